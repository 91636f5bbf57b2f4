/*
 * Checks the script commands that leave a finished match, first in the parser alone and then in a
 * headless run of the game. That run clears stage 1, exits to the map, dumps, starts stage 2 from
 * the map and dumps again. The two dumped lines are read in that order.
 */
using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>The play driver past a match: the result window's buttons and the world map's stage nodes.</summary>
public class MapDriverTests
{
    /// <summary>
    /// The map cases sit on both edges of the accepted range: 300 is read, while 0 and 301 are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("result next", true)]
    [InlineData("result restart", true)]
    [InlineData("result exit", true)]
    [InlineData("map 300", true)]
    [InlineData("result", false)]
    [InlineData("result quit", false)]
    [InlineData("map 0", false)]
    [InlineData("map 301", false)]
    [InlineData("map 2 3", false)]
    public void Result_and_map_lines_are_read_and_bad_ones_refused_with_their_number(string line, bool ok)
    {
        if (ok)
        {
            var c = Assert.Single(PlayDriver.ParseScript(line, "s.txt"));
            Assert.Equal(line.StartsWith("map") ? PlayDriver.CommandKind.Map : PlayDriver.CommandKind.Result, c.Kind);
            return;
        }
        var e = Assert.Throws<PlayDriver.DriverException>(() => PlayDriver.ParseScript("settle\n" + line, "s.txt"));
        Assert.Equal(Program.ExitUsage, e.Code);
        Assert.Contains("s.txt line 2", e.Message);
    }

    [Fact]
    public void Stage_1_cleared_then_exit_shows_the_map_with_its_stars_and_the_marker_on_stage_2_and_map_2_starts_stage_2()
    {
        using var run = new AppRun();
        var script = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(script, StageOneClear.Script("result exit", "frames 60", "dump", "map 2", "dump"));
        var (code, _, err) = run.Run("--headless " + StageOneClear.Args(run, script));
        Assert.True(code == 0, err);

        var lines = File.ReadAllLines(run.StateOut);
        Assert.Equal(2, lines.Length);
        using (var doc = JsonDocument.Parse(lines[0]))
        {
            var d = doc.RootElement;
            Assert.Equal("WorldMap", d.GetProperty("gameState").GetString());
            var map = d.GetProperty("map");
            Assert.Equal(2, map.GetProperty("newestStage").GetInt32());
            Assert.Equal(2, map.GetProperty("markerStage").GetInt32());
            var stars = map.GetProperty("stars").EnumerateArray().Select(s => s.GetInt32()).ToList();
            // The list has an entry for the newly opened stage as well, with 0 stars since it has
            // not been won.
            Assert.Equal(2, stars.Count);
            Assert.InRange(stars[0], 1, 3);
            Assert.Equal(0, stars[1]);
            Assert.Equal(stars[0], map.GetProperty("totalStars").GetInt32());
            // Gold depends on the stars won: 10 for one, 30 for two, 60 for three. Two stars give
            // index 1 and so 30; the range check above keeps the index within the array.
            Assert.Equal(new[] { 10, 30, 60 }[stars[0] - 1], map.GetProperty("gold").GetInt32());
            Assert.Equal(1, map.GetProperty("topStage").GetInt32());
        }
        using (var doc = JsonDocument.Parse(lines[1]))
        {
            var d = doc.RootElement;
            Assert.Equal("ThreeMatch", d.GetProperty("gameState").GetString());
            Assert.Equal(2, d.GetProperty("stage").GetInt32());
            Assert.Equal("Playing", d.GetProperty("matchState").GetString());
            // During a match the map key is present with a null value; GetProperty would throw if
            // it were missing.
            Assert.Equal(JsonValueKind.Null, d.GetProperty("map").ValueKind);
        }
    }
}
