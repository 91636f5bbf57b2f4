/*
 * Plays swaps of rainbows and butterflies on prepared stages and compares dumps taken before and
 * after. Play runs the game once and returns the dumps in script order, so d[0] is the settled
 * board before the swap; Cells, Count and Goal read pieces and goal counters from one dump. Goal
 * counters run down, so progress is the earlier count less the later one.
 */
using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>Rainbow and butterfly moves played from outside: hand-made stage files in Stages/, swaps, the dumped board.</summary>
public class RainbowButterflyPlayTests
{
    private static string StageFile(string name) => Path.Combine(AppContext.BaseDirectory, "Stages", name);

    /// <summary>
    /// Seed 3 is fixed so that refills repeat from run to run. Each element is cloned to outlive
    /// its JsonDocument, and the list is built before the run is disposed.
    /// </summary>
    private static List<JsonElement> Play(string stage, string script)
    {
        using var run = new AppRun();
        var scriptFile = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(scriptFile, script);
        var (code, _, err) = run.Run($"--headless --seed 3 --stage-file \"{StageFile(stage)}\" --script \"{scriptFile}\" --state-out \"{run.StateOut}\"");
        Assert.True(code == 0, err);
        return File.ReadAllLines(run.StateOut).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static IEnumerable<JsonElement> Cells(JsonElement dump) => dump.GetProperty("cells").EnumerateArray();

    private static int Count(JsonElement dump, string piece, string color) =>
        Cells(dump).Count(c => c.GetProperty("piece").GetString() == piece && c.GetProperty("color").GetString() == color);

    /// <summary>
    /// Returns what is still to be collected; First throws if the stage has no goal of that kind.
    /// </summary>
    private static int Goal(JsonElement dump, string kind) =>
        dump.GetProperty("goals").EnumerateArray().First(g => g.GetProperty("kind").GetString() == kind).GetProperty("count").GetInt32();

    [Fact]
    public void A_rainbow_swapped_with_a_plain_piece_lowers_that_colours_goal_by_at_least_its_pieces_on_the_board()
    {
        var d = Play("rainbow_plain.json", "settle\ndump\nswap 4 4 5 4\nsettle\ndump\n");
        Assert.Equal("Rainbow", Cells(d[0]).ElementAt(4 + 9 * 4).GetProperty("piece").GetString());
        int yellows = Count(d[0], "Normal", "YELLOW");
        // Guards the test itself: with few yellows on the board, the comparison below would prove
        // little.
        Assert.True(yellows >= 15, $"{yellows}");
        // At least, not exactly: refills may fall into further yellow lines before the board
        // settles.
        Assert.True(Goal(d[0], "Yellow") - Goal(d[1], "Yellow") >= yellows, $"{Goal(d[0], "Yellow")} -> {Goal(d[1], "Yellow")}");
        Assert.Equal(19, d[1].GetProperty("movesLeft").GetInt32());
    }

    [Fact]
    public void Two_rainbows_empty_every_cell_and_the_board_refills()
    {
        var d = Play("rainbow_rainbow.json", "settle\ndump\nswap 4 4 5 4\nsettle\ndump\n");
        int reds = Count(d[0], "Normal", "RED");
        Assert.True(Goal(d[0], "Red") - Goal(d[1], "Red") >= reds, $"{Goal(d[0], "Red")} -> {Goal(d[1], "Red")}");
        // every piece on the board burst (60 points each) and every cell holds a new one
        Assert.True(d[1].GetProperty("score").GetInt32() - d[0].GetProperty("score").GetInt32() >= 81 * 60);
        Assert.All(Cells(d[1]), c => Assert.NotEqual("None", c.GetProperty("piece").GetString()));
        // Both swapped rainbows must be used up, and the refill must not have brought a new one.
        Assert.DoesNotContain(Cells(d[1]), c => c.GetProperty("piece").GetString() == "Rainbow");
    }

    [Fact]
    public void Two_butterflies_on_a_stage_with_a_colour_goal_land_on_three_pieces_of_that_colour()
    {
        // The dump after 22 frames has to catch the butterflies in flight; if their timing
        // changes, this number must change with it. The last dump shows the settled result.
        var d = Play("butterfly_pair.json", "settle\ndump\nswap 4 4 5 4\nframes 22\ndump\nsettle\ndump\n");
        // in the air: the two butterflies are going, their three targets are held for them
        var held = Cells(d[1]).Where(c => c.GetProperty("bursting").GetBoolean() && c.GetProperty("piece").GetString() != "Butterfly").ToList();
        Assert.Equal(3, held.Count);
        Assert.All(held, c => Assert.Equal(("Normal", "GREEN"), (c.GetProperty("piece").GetString(), c.GetProperty("color").GetString())));
        // Three targets give a drop of three, and cascades may add more.
        Assert.True(Goal(d[0], "Green") - Goal(d[2], "Green") >= 3);
        Assert.Equal(0, Count(d[2], "Butterfly", "BLUE"));
    }
}
