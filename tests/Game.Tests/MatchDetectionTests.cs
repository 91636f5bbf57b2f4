using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The match test of the cascade: which shape the runs through a marked cell form, which piece it makes and where.</summary>
public sealed class MatchDetectionTests : MatchTest
{
    /// <summary>
    /// Purple pieces at the given cells ("x,y x,y ...") on a board without any line; its top row keeps one
    /// move, so the stage start has no reason to shuffle.
    /// </summary>
    public static string Shape(string purple, string token = "P")
    {
        var grid = MatchTests.OneSwapFromALine;
        foreach (var (x, y) in Cells(purple)) grid = BoardText.With(grid, x, y, token);
        return grid;
    }

    public static IEnumerable<(int X, int Y)> Cells(string list)
    {
        foreach (var c in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = c.Split(',');
            yield return (int.Parse(p[0]), int.Parse(p[1]));
        }
    }

    /// <summary>Marks the cells for a test as a swap or a fall would, and runs the cascade's next pass.</summary>
    private void TestMarked(string marks)
    {
        foreach (var (x, y) in Cells(marks)) Cell(x, y).m_MatchingCheck = true;
        Match.SetStep(StepType.Matching);
        Frame();
    }

    /// <summary>Steps until the cell holds a piece of that kind (the recorded piece forms when the burst ends).</summary>
    private Item WaitForPiece(Board cell, ItemType type, int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (cell.m_Item != null && cell.m_Item.m_ItemType == type) return cell.m_Item;
            Frame();
        }
        throw new Xunit.Sdk.XunitException($"no {type} formed on ({cell.X},{cell.Y})");
    }

    [Theory]
    [InlineData("five in a row", "2,8 3,8 4,8 5,8 6,8", "4,8", "4,8", ItemType.Rainbow, "5m")]
    [InlineData("five in a column", "4,4 4,5 4,6 4,7 4,8", "4,6", "4,6", ItemType.Rainbow, "5m")]
    [InlineData("L, corner bottom right", "2,8 3,8 4,8 4,7 4,6", "4,8", "4,8", ItemType.Bomb, "tm")]
    [InlineData("L, corner top left", "2,6 3,6 4,6 2,7 2,8", "2,6", "2,6", ItemType.Bomb, "tm")]
    [InlineData("T", "2,8 3,8 4,8 3,7 3,6", "3,8", "3,8", ItemType.Line_C, "tm")]
    [InlineData("cross", "3,7 4,7 5,7 4,6 4,8", "4,7", "4,7", ItemType.Line_C, "tm")]
    [InlineData("vertical four", "4,5 4,6 4,7 4,8", "4,7", "4,7", ItemType.Line_X, "4m")]
    [InlineData("horizontal four", "2,8 3,8 4,8 5,8", "3,8", "3,8", ItemType.Line_Y, "4m")]
    // the rank loop runs outside the cell loop: the T's centre wins over the four's earlier cell
    [InlineData("T over a four", "1,8 2,8 3,8 4,8 2,7 2,6", "1,8 2,8", "2,8", ItemType.Line_C, "tm")]
    public void A_shape_forms_its_piece_on_its_landing_cell(string shape, string purple, string marks, string landing, ItemType piece, string sound)
    {
        StartStage(Shape(purple));
        var (lx, ly) = Cells(landing).Single();
        float since = Time.time;

        TestMarked(marks);

        foreach (var b in Match.m_ListBoard)
            Assert.True((b.X == lx && b.Y == ly ? piece : ItemType.None) == b.m_NextItemType, $"{shape}: ({b.X},{b.Y}) records {b.m_NextItemType}");
        foreach (var (x, y) in Cells(purple)) Assert.True(Cell(x, y).m_ItemBrusting, $"{shape}: ({x},{y}) bursts");
        Assert.True(Played(sound, since), shape);
        Assert.Equal(2, Match.ComboCnt);

        var formed = WaitForPiece(Cell(lx, ly), piece);
        Assert.Equal(piece == ItemType.Rainbow ? ColorType.None : ColorType.PURPLE, formed.m_Color);
        // the formed piece is tested at the next pass, except a rainbow, which never matches
        Assert.Equal(piece != ItemType.Rainbow, Cell(lx, ly).m_MatchingCheck);
    }

    [Fact]
    public void A_three_bursts_without_a_special_piece_or_a_shape_sound()
    {
        StartStage(Shape("2,8 3,8 4,8"));
        float since = Time.time;

        TestMarked("3,8");

        Assert.All(Match.m_ListBoard, b => Assert.Equal(ItemType.None, b.m_NextItemType));
        foreach (var x in new[] { 2, 3, 4 }) Assert.True(Cell(x, 8).m_ItemBrusting);
        Assert.False(Played("4m", since) || Played("tm", since) || Played("5m", since));
        Assert.True(Played("combo1", since));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(11, 11)] // a full monster eats nothing
    public void A_special_piece_lands_on_the_first_burstable_cell_when_the_tested_piece_keeps_its_cell(int eaten, int eatenAfter)
    {
        StartStage(Shape("2,8 3,8 4,8 5,8"));
        // a jelly monster never bursts and keeps its cell: the four's piece goes to the left run's first cell
        var mon = (JellyMon)Cell(3, 8).GenItem(ItemType.JellyMon, ColorType.PURPLE, 0, false, false, false)!;
        mon.m_EatCnt = eaten;

        TestMarked("3,8");

        Assert.Equal(eatenAfter, mon.m_EatCnt);
        Assert.Equal(ItemType.Line_Y, Cell(2, 8).m_NextItemType);
        Assert.Equal(ItemType.None, Cell(3, 8).m_NextItemType);
        WaitForPiece(Cell(2, 8), ItemType.Line_Y);
        Assert.Same(mon, Cell(3, 8).m_Item);
    }

    [Fact]
    public void One_swap_forms_two_shapes_and_raises_the_combo_once()
    {
        // (3,7) purple down to (3,8) makes a row of four; the orange going up makes an L cornered at (3,7)
        var grid = Shape("1,8 2,8 4,8 3,7");
        foreach (var (x, y) in Cells("3,8 1,7 2,7 3,6 3,5")) grid = BoardText.With(grid, x, y, "O");
        StartStage(grid);

        Drag(Cell(3, 7), Cell(3, 8));
        for (int i = 0; i < 120 && Cell(3, 8).m_NextItemType == ItemType.None; i++) Frame();

        Assert.Equal(ItemType.Line_Y, Cell(3, 8).m_NextItemType);
        Assert.Equal(ItemType.Bomb, Cell(3, 7).m_NextItemType);
        Assert.Equal(2, Match.ComboCnt);
        Assert.Equal(ColorType.PURPLE, WaitForPiece(Cell(3, 8), ItemType.Line_Y).m_Color);
        Assert.Equal(ColorType.ORANGE, Cell(3, 7).m_Item!.m_Color);
        Assert.Equal(ItemType.Bomb, Cell(3, 7).m_Item!.m_ItemType);
    }

    [Fact]
    public void The_combo_rises_once_per_frame_that_finds_a_match()
    {
        StartStage(Shape("0,8 1,8 2,8 6,8 7,8 8,8 4,3 4,4 4,5"));

        TestMarked("1,8 7,8"); // two separate lines in one frame
        Assert.Equal(2, Match.ComboCnt);
        Frame();
        Assert.Equal(2, Match.ComboCnt); // a frame without a match leaves it
        Cell(4, 4).m_MatchingCheck = true;
        Frame();
        Assert.Equal(3, Match.ComboCnt);

        RunUntilWaiting();
        Assert.Equal(1, Match.ComboCnt); // the settled cascade starts the count over
    }

    [Fact]
    public void A_match_touching_jam_spreads_it_into_all_its_cells()
    {
        StartStage(Shape("2,8 3,8 4,8"));
        Cell(4, 8).GenPanel(PanelType.Jam, -1, 0, null);

        TestMarked("3,8");

        foreach (var x in new[] { 2, 3, 4 }) Assert.True(Cell(x, 8).m_IsJamBoard, $"({x},8)");
        Assert.False(Cell(5, 8).m_IsJamBoard);
    }

    public enum Break { Nothing, Falling, Bursting }

    [Theory]
    [InlineData(Break.Nothing, 3)]
    [InlineData(Break.Falling, 0)]
    [InlineData(Break.Bursting, 0)]
    public void A_falling_or_bursting_cell_breaks_a_run(Break brk, int run)
    {
        StartStage(Shape("2,8 3,8 4,8 5,8"));
        if (brk == Break.Falling) Cell(4, 8).m_DropAnim = true;
        if (brk == Break.Bursting) Cell(4, 8).m_ItemBrusting = true;
        var list = new List<Board>();

        Cell(2, 8).FindMatchesHorizontal(list);

        Assert.Equal(run, list.Count);
        Cell(4, 8).m_DropAnim = Cell(4, 8).m_ItemBrusting = false;
    }

    [Fact]
    public void The_line_test_of_a_piece_that_cannot_match_is_empty_though_its_neighbours_form_a_line()
    {
        StartStage(Shape("2,8 3,8 4,8 5,8"));
        Assert.Equal(3, Cell(2, 8).FindMatchesAround(2).Count);

        Piece(2, 8).Match = false;

        Assert.Empty(Cell(2, 8).FindMatchesAround(2));
        Piece(2, 8).Match = true;
    }
}
