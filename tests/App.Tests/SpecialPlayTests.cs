using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>
/// Special pieces through the play driver, on the hand-made stages in Stages/ (no spawn on the first two, so
/// the cells the abilities clear are not refilled from above while the dump looks).
/// </summary>
public class SpecialPlayTests
{
    private static List<JsonElement> Play(string stage, string script, out string err)
    {
        using var run = new AppRun();
        var scriptFile = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(scriptFile, script);
        var stageFile = Path.Combine(AppContext.BaseDirectory, "Stages", stage);
        var (code, _, e) = run.Run($"--headless --seed 5 --stage-file \"{stageFile}\" --script \"{scriptFile}\" --state-out \"{run.StateOut}\"");
        err = e;
        Assert.True(code == 0, e);
        return File.ReadAllLines(run.StateOut).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static JsonElement CellAt(JsonElement dump, int x, int y) => dump.GetProperty("cells")[x + 9 * y];

    /// <summary>Bursting now, or already gone.</summary>
    private static bool Cleared(JsonElement cell) => cell.GetProperty("bursting").GetBoolean() || cell.GetProperty("piece").GetString() == "None";

    [Fact]
    public void A_line_of_four_makes_a_line_piece_and_a_swap_that_fires_it_clears_its_line()
    {
        // four reds in the bottom row when (2,7) drops into (2,8); then the line piece moves up into a red line of three
        var dumps = Play("line-four.json", "settle\nswap 2 7 2 8\nsettle\ndump\nswap 2 8 2 7\nframes 24\ndump\nsettle\ndump\n", out _);
        var made = CellAt(dumps[0], 2, 8);
        Assert.Equal(("Line_Y", "RED"), (made.GetProperty("piece").GetString(), made.GetProperty("color").GetString()));
        Assert.Equal(19, dumps[0].GetProperty("movesLeft").GetInt32());
        // a horizontal four makes the column piece: its whole column is cleared
        Assert.All(Enumerable.Range(0, 9), y => Assert.True(Cleared(CellAt(dumps[1], 2, y)), $"(2,{y})"));
        Assert.False(Cleared(CellAt(dumps[1], 5, 4)));
        Assert.Equal(18, dumps[2].GetProperty("movesLeft").GetInt32());
        Assert.True(dumps[2].GetProperty("score").GetInt32() > dumps[0].GetProperty("score").GetInt32() + 9 * 60);
    }

    [Fact]
    public void A_bomb_and_bomb_swap_clears_the_7_x_7_square_around_the_entered_bomb()
    {
        var dumps = Play("bomb-bomb.json", "settle\nswap 4 3 5 3\nframes 75\ndump\n", out _);
        var d = dumps[0];
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                bool inside = x >= 2 && y <= 6;
                Assert.True(inside == Cleared(CellAt(d, x, y)), $"({x},{y}) {(inside ? "kept" : "cleared")}");
            }
    }

    [Fact]
    public void A_cleared_stage_with_moves_left_bursts_its_bonus_pieces_before_the_match_is_clear()
    {
        var script = "settle\nswap 2 7 2 8\n" + string.Concat(Enumerable.Repeat("frames 10\ndump\n", 60)) + "settle\ndump\n";
        var dumps = Play("bonus-time.json", script, out _);
        static bool Bonus(JsonElement c) => c.GetProperty("piece").GetString() is "BonusBomb" or "BonusCross";
        int bursting = dumps.FindIndex(d => d.GetProperty("matchState").GetString() == "BonusTime"
            && d.GetProperty("cells").EnumerateArray().Any(c => Bonus(c) && c.GetProperty("bursting").GetBoolean()));
        int clear = dumps.FindIndex(d => d.GetProperty("matchState").GetString() == "GameClear");
        Assert.True(bursting >= 0, "no bonus piece seen bursting");
        Assert.True(clear > bursting, $"clear at dump {clear}, bonus burst at {bursting}");
        // ten moves were left: ten bonus pieces at most on the board at once, none once the match is clear
        Assert.All(dumps, d => Assert.InRange(d.GetProperty("cells").EnumerateArray().Count(Bonus), 0, 10));
        Assert.DoesNotContain(dumps[^1].GetProperty("cells").EnumerateArray(), Bonus);
    }
}
