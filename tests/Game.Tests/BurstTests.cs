/*
 * Checks what happens on a cell when its piece bursts, both in a match and when Brust is called
 * directly. The match tests lay out a line with Shape, mark one of its cells through TestMarked
 * and let the cascade find the rest; the last two tests burst a single cell themselves. Results
 * are read from the floating scores, gathered by Texts, and from the state of the cells some
 * frames later.
 */
using Threematch.Engine;
using static Threematch.Game.Tests.MatchDetectionTests;

namespace Threematch.Game.Tests;

/// <summary>What a burst does on its cell: its score gathered into one number, the panel hit, the neighbours, the restart of the cascade.</summary>
public sealed class BurstTests : MatchTest
{
    /// <summary>
    /// Marks the cells for testing and runs one frame. The step is set only when it is not already
    /// Matching, so a call in the middle of a cascade does not enter that step anew.
    /// </summary>
    private void TestMarked(params Board[] cells)
    {
        foreach (var b in cells) b.m_MatchingCheck = true;
        if (Match.m_StepType != StepType.Matching) Match.SetStep(StepType.Matching);
        Frame();
    }

    /// <summary>The floating scores shown since index <paramref name="from"/>, by cell.</summary>
    private List<(int Score, int X, int Y, ColorType Color)> Texts(int from = 0)
    {
        var list = new List<(int, int, int, ColorType)>();
        for (int i = from; i < Hud.ScoreTexts.Count; i++)
        {
            var t = Hud.ScoreTexts[i];
            // Single throws when no cell, or more than one, lies at the text's position, so a
            // misplaced score fails the test.
            var cell = Match.m_ListBoard.Single(b => b.GetBoardPos() == t.At);
            list.Add((t.Score, cell.X, cell.Y, t.Color));
        }
        return list;
    }

    [Fact]
    public void Each_matched_cell_shows_its_own_score_times_the_combo()
    {
        StartStage(Shape("0,8 1,8 2,8 6,8 7,8 8,8"));

        TestMarked(Cell(1, 8));
        Frame();
        var first = Texts();
        Assert.Equal(new[] { (60, 0, 8, ColorType.PURPLE), (60, 1, 8, ColorType.PURPLE), (60, 2, 8, ColorType.PURPLE) }, first);

        // the second line of the same cascade bursts with the combo raised by the first
        TestMarked(Cell(7, 8));
        Frame();
        // 60 points at a combo of 2 make 120; index 3 skips the texts of the first line.
        Assert.Equal(new[] { (120, 6, 8, ColorType.PURPLE), (120, 7, 8, ColorType.PURPLE), (120, 8, 8, ColorType.PURPLE) }, Texts(3));
        Assert.Equal(3 * 60 + 3 * 120, Match.GameScore);
    }

    [Fact]
    public void A_floor_under_a_matched_piece_is_hit_once_and_adds_to_the_same_number()
    {
        StartStage(BoardText.With(Shape("2,8 4,8"), 3, 8, "P[w]"));
        var wafer = Cell(3, 8).GetPanel(PanelType.Wafer_floor);
        Assert.NotNull(wafer);

        TestMarked(Cell(3, 8));
        Frame();

        // The piece's 60 and the floor's 100 come out as one number, and the count of three shows
        // that the floor adds no text of its own.
        Assert.Contains((160, 3, 8, ColorType.PURPLE), Texts());
        Assert.Equal(3, Texts().Count);
        Frame(30);
        Assert.Null(Cell(3, 8).GetPanel(PanelType.Wafer_floor));
    }

    [Fact]
    public void A_burst_on_a_caged_piece_hits_the_cage_once_and_leaves_the_piece()
    {
        StartStage(BoardText.With(Shape("2,8 4,8"), 3, 8, "P[i]"));
        var caged = Piece(3, 8);

        TestMarked(Cell(2, 8));
        Frame(30);

        // The burst was spent on the cage, so the same piece object is still there and the number
        // is 100 without a colour.
        Assert.Same(caged, Cell(3, 8).m_Item);
        Assert.Null(Cell(3, 8).GetPanel(PanelType.Ice_Cage));
        Assert.Contains((100, 3, 8, ColorType.None), Texts());
    }

    [Fact]
    public void A_line_piece_in_a_match_bursts_a_tenth_of_a_second_after_the_plain_ones()
    {
        StartStage(BoardText.With(Shape("2,8 3,8"), 4, 8, "P-"));

        TestMarked(Cell(3, 8));

        // a plain piece has given its points at once; the line piece waits
        Assert.False(Cell(2, 8).m_ItemScoreDelay);
        Assert.True(Cell(4, 8).m_ItemScoreDelay);
        // Five frames since the match was tested are 0.083 s, still short of 0.1 s; the next four
        // make 0.15 s and pass it.
        Frame(4);
        Assert.True(Cell(4, 8).m_ItemScoreDelay);
        Frame(4);
        Assert.False(Cell(4, 8).m_ItemScoreDelay);
    }

    [Fact]
    public void A_burst_touches_a_blocker_beside_it()
    {
        StartStage(Shape("2,8 3,8 4,8"));
        var donut = Cell(3, 7).GenItem(ItemType.Donut, ColorType.None, 0, false, false, false)!;

        TestMarked(Cell(3, 8));
        Frame(30);

        Assert.NotSame(donut, Cell(3, 7).m_Item);
        Assert.Contains((100, 3, 7, ColorType.None), Texts());
    }

    [Fact]
    public void A_burst_mystery_piece_changes_after_a_fifth_of_a_second_and_is_tested_again()
    {
        StartStage(MatchTests.OneSwapFromALine);
        var mystery = Cell(4, 4).GenItem(ItemType.Mystery, ColorType.RED, 0, false, false, false)!;

        Cell(4, 4).Brust(false, 0f, false, false);
        int frames = 0;
        // The cap of 60 frames ends the loop if the piece does not change, so the range check
        // below fails instead of the test hanging.
        while (Cell(4, 4).m_Item == mystery && frames < 60) { Frame(); frames++; }

        Assert.InRange(frames, 12, 13); // 0.2 s at 60 frames a second
        var outcome = Cell(4, 4).m_Item!;
        Assert.NotEqual(ItemType.Mystery, outcome.m_ItemType);
        Assert.Equal(ColorType.RED, outcome.m_Color);
        Assert.True(Cell(4, 4).m_MatchingCheck);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.1f)] // a beam's delay runs before the burst starts: the cell is not taken meanwhile
    public void A_burst_outside_the_cascade_starts_it_again_and_the_board_settles(bool rangebrust, float delay)
    {
        StartStage(MatchTests.OneSwapFromALine);
        var piece = Piece(4, 4);

        Cell(4, 4).Brust(rangebrust, delay, true, false);
        // Only the third case, a range burst with a delay, expects false here; the first two take
        // the cell within the call itself.
        Assert.Equal(!(rangebrust && delay > 0f), Cell(4, 4).m_ItemBrusting);
        Assert.Equal(StepType.Wait, Match.m_StepType);
        bool cascaded = false;
        for (int i = 0; i < 60 && !cascaded; i++)
        {
            Frame();
            cascaded = Match.m_StepType == StepType.Matching;
        }

        Assert.True(cascaded);
        Assert.NotSame(piece, Cell(4, 4).m_Item);
        Assert.Contains((60, 4, 4, ColorType.RED), Texts());
        RunUntilWaiting();
    }
}
