/*
 * Runs the game headless on a stage file and a script of swaps, then checks the board states it
 * dumped. Play writes the script, starts the game and returns the dumps in the order of the
 * script's dump lines, so d[0] and d[1] are the first and second dump of that test. Cell, Panels
 * and Goal read single values out of such a dump.
 */
using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>Blocker stages played from outside: hand-made stage files in Stages/, scripts of swaps, the dumped board.</summary>
public class BlockerPlayTests
{
    private static string StageFile(string name) => Path.Combine(AppContext.BaseDirectory, "Stages", name);

    /// <summary>Plays the stage by the script; one parsed dump per dump line.</summary>
    internal static List<JsonElement> Play(string stage, string script)
    {
        using var run = new AppRun();
        var scriptFile = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(scriptFile, script);
        var (code, _, err) = run.Run($"--headless --seed 3 --stage-file \"{StageFile(stage)}\" --script \"{scriptFile}\" --state-out \"{run.StateOut}\"");
        Assert.True(code == 0, err);
        // Clone copies each element out of its JsonDocument, so a dump stays usable on its own
        // after the run has been disposed.
        return File.ReadAllLines(run.StateOut).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Cells are listed row by row, nine to a row: cell (8, 4) is index 8 + 9 * 4 = 44.
    /// </summary>
    internal static JsonElement Cell(JsonElement dump, int x, int y) => dump.GetProperty("cells")[x + 9 * y];

    private static List<(string Type, int Defence)> Panels(JsonElement cell) =>
        cell.GetProperty("panels").EnumerateArray().Select(p => (p.GetProperty("type").GetString()!, p.GetProperty("defence").GetInt32())).ToList();

    /// <summary>
    /// First throws when no goal has that kind, so a finished goal must still be listed, with count
    /// 0.
    /// </summary>
    private static int Goal(JsonElement dump, string kind) =>
        dump.GetProperty("goals").EnumerateArray().First(g => g.GetProperty("kind").GetString() == kind).GetProperty("count").GetInt32();

    [Fact]
    public void A_swap_beside_a_donut_removes_it_and_lowers_its_goal()
    {
        var d = Play("donut.json", "settle\ndump\nswap 3 0 2 0\nsettle\ndump\n");
        Assert.Equal("Donut", Cell(d[0], 1, 1).GetProperty("piece").GetString());
        Assert.Equal(2, Goal(d[0], "Donut"));
        Assert.NotEqual("Donut", Cell(d[1], 1, 1).GetProperty("piece").GetString());
        // One donut gone takes the goal from 2 to 1; a lower count passes too, as falling pieces
        // may remove another.
        Assert.True(Goal(d[1], "Donut") <= 1);
    }

    [Fact]
    public void A_time_bomb_fails_the_stage_when_it_reaches_0_with_moves_left()
    {
        var d = Play("timebomb.json", "settle\nswap 3 0 2 0\nsettle\ndump\nswap 3 8 2 8\nsettle\ndump\n");
        Assert.Equal("Playing", d[0].GetProperty("matchState").GetString());
        Assert.Equal("TimeBomb", Cell(d[0], 8, 4).GetProperty("piece").GetString());
        Assert.Equal("GameFail", d[1].GetProperty("matchState").GetString());
        // With 18 moves left after the two swaps, the failure cannot come from running out of
        // moves.
        Assert.Equal(18, d[1].GetProperty("movesLeft").GetInt32());
    }

    [Fact]
    public void A_match_on_jam_spreads_jam_along_the_line()
    {
        var d = Play("jam.json", "settle\ndump\nswap 3 0 2 0\nsettle\ndump\n");
        Assert.Contains(("Jam", -1), Panels(Cell(d[0], 0, 0)));
        Assert.DoesNotContain(Panels(Cell(d[0], 1, 0)), p => p.Type == "Jam");
        Assert.Equal(80, Goal(d[0], "Jam"));
        foreach (int x in new[] { 0, 1, 2 }) Assert.Contains(("Jam", -1), Panels(Cell(d[1], x, 0)));
        // The line covers three cells and the first already had jam, so two new ones bring 80 down
        // to at most 78.
        Assert.True(Goal(d[1], "Jam") <= 78);
    }

    [Fact]
    public void A_bread_block_of_two_layers_needs_two_hits()
    {
        // The swaps are in rows 0 and 2, above and below the bread at (1, 1), with a dump after
        // each.
        var d = Play("bread.json", "settle\nswap 3 0 2 0\nsettle\ndump\nswap 3 2 2 2\nsettle\ndump\n");
        Assert.Equal(new[] { ("Bread_Block", 1) }, Panels(Cell(d[0], 1, 1)));
        Assert.Equal(1, Goal(d[0], "Bread"));
        Assert.Empty(Panels(Cell(d[1], 1, 1)));
        Assert.Equal(0, Goal(d[1], "Bread"));
    }
}
