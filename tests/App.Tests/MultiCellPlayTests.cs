using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>Belts, cakes and jelly monsters played from outside: hand-made stage files in Stages/, scripts, the dumped board.</summary>
public class MultiCellPlayTests
{
    private static List<JsonElement> Play(string stage, string script) => BlockerPlayTests.Play(stage, script);

    private static JsonElement Cell(JsonElement dump, int x, int y) => BlockerPlayTests.Cell(dump, x, y);

    private static string Colour(JsonElement dump, int x, int y) => Cell(dump, x, y).GetProperty("color").GetString()!;

    [Fact]
    public void A_belt_moves_every_piece_one_cell_along_after_a_move()
    {
        // the bottom row is one belt from the left edge to the right edge; the move is made in the top row
        var d = Play("belt.json", "settle\ndump\nswap 3 0 2 0\nsettle\ndump\n");
        for (int x = 0; x < 9; x++)
            Assert.Equal(Colour(d[0], (x + 8) % 9, 8), Colour(d[1], x, 8));
        Assert.Equal(19, d[1].GetProperty("movesLeft").GetInt32());
    }

    private static List<(int X, int Y, int Defence)> Cake(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray()
            .SelectMany(c => c.GetProperty("panels").EnumerateArray()
                .Where(p => p.GetProperty("type").GetString()!.StartsWith("Cake_"))
                .Select(p => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32(), p.GetProperty("defence").GetInt32())))
            .ToList();

    private static int Goal(JsonElement dump) => dump.GetProperty("goals")[0].GetProperty("count").GetInt32();

    [Fact]
    public void A_cake_blasts_at_its_eighth_hit_and_the_blast_meets_the_goal_no_match_could_reach()
    {
        // four swaps each make a line along one side of the cake; the one bread block is walled in by fixed blocks
        var d = Play("cake.json", "settle\ndump\nswap 2 1 2 2\nsettle\ndump\nswap 6 2 5 2\nsettle\ndump\nswap 1 5 2 5\nsettle\ndump\nswap 5 6 5 5\nsettle\ndump\n");
        Assert.Equal(new[] { 3, 3, 3, 3 }, Cake(d[0]).Select(q => q.Defence));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(4, Cake(d[i]).Count);
            Assert.Equal(1, Goal(d[i]));
        }
        Assert.Empty(Cake(d[4]));
        Assert.Equal(0, Goal(d[4]));
    }

    private static List<(int X, int Y)> Monsters(JsonElement dump) =>
        dump.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("piece").GetString() == "JellyMon")
            .Select(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32())).ToList();

    [Fact]
    public void A_full_jelly_monster_tapped_and_sent_to_a_tapped_cell_jumps_there_and_blasts()
    {
        // four moves feed the monster its eleven pieces (with the cascades of seed 3); taps use no move
        var d = Play("jellymon.json", "settle\nswap 2 4 2 5\nsettle\nswap 3 2 4 2\nsettle\nswap 4 3 5 3\nsettle\nswap 3 2 4 2\nsettle\ndump\n"
            + "tap 4 4\ndump\ntap 0 0\nsettle\ndump\n");
        Assert.Equal(new[] { (4, 4) }, Monsters(d[0]));
        // selected: still where it was, no move used
        Assert.Equal(new[] { (4, 4) }, Monsters(d[1]));
        Assert.Equal("Wait", d[1].GetProperty("step").GetString());
        // it jumped to the top-left corner, blasted its neighbours and fell into the gaps below it
        var after = Assert.Single(Monsters(d[2]));
        Assert.Equal(0, after.X);
        Assert.True(d[2].GetProperty("score").GetInt64() > d[1].GetProperty("score").GetInt64());
        Assert.Equal(d[0].GetProperty("movesLeft").GetInt32(), d[2].GetProperty("movesLeft").GetInt32());
    }
}
