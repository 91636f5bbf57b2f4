using Threematch.Engine;

namespace Threematch.Game.Tests;

public class MoveSearchTests : MatchTest
{
    /// <summary>Exactly two moves: (3,0) left into the red row, and (2,0) down into the blue row below.</summary>
    public const string TwoMoves = @"
        R R B R
        G B G B";

    /// <summary>Three colours, no line, no move.</summary>
    public const string NoMove = @"
        R R G
        G B G
        R- R B";

    /// <summary>The moves the search offers, each swap once as "x,y-x,y" with the smaller index first.</summary>
    private SortedSet<string> SearchMoves()
    {
        var moves = new SortedSet<string>();
        foreach (var bd in Match.m_ListBoard)
            foreach (var other in Match.GetCanSwitching(bd))
                moves.Add(Pair(bd, other));
        return moves;
    }

    private static string Pair(Board a, Board b) =>
        a.Index < b.Index ? $"{a.X},{a.Y}-{b.X},{b.Y}" : $"{b.X},{b.Y}-{a.X},{a.Y}";

    /// <summary>Every neighbour pair tried by trading colours: the swaps after which either cell stands in a line of three.</summary>
    private SortedSet<string> TriedMoves()
    {
        var moves = new SortedSet<string>();
        foreach (var a in Match.m_ListBoard)
            foreach (var b in new[] { a.Right, a.Bottom })
            {
                if (b == null || !a.IsNowItemSwitch || !b.IsNowItemSwitch) continue;
                var (ca, cb) = (a.m_Item!.m_Color, b.m_Item!.m_Color);
                a.m_Item.m_Color = cb;
                b.m_Item.m_Color = ca;
                if (a.FindMatchesAround(2).Count > 0 || b.FindMatchesAround(2).Count > 0) moves.Add(Pair(a, b));
                a.m_Item.m_Color = ca;
                b.m_Item.m_Color = cb;
            }
        return moves;
    }

    [Theory]
    [InlineData(TwoMoves, "2,0-2,1|2,0-3,0")]
    [InlineData(NoMove, "")]
    [InlineData(MatchTests.OneSwapFromALine, null)]
    [InlineData("* * * * * * * * *\n* * * * * * * * *\n* * * * * * * * *\n* * * * * * * * *\n* * * * * * * * *\n* * * * * * * * *", null)]
    public void The_search_finds_exactly_the_swaps_that_make_a_line(string grid, string? expected)
    {
        StartStage(grid);
        var found = SearchMoves();
        if (expected != null) Assert.Equal(expected, string.Join('|', found));
        Assert.Equal(TriedMoves(), found);
        Assert.Equal(found.Count == 0, Match.NoPossibleMove());
    }

    [Fact]
    public void The_hint_shows_the_line_and_the_highest_moving_piece_after_three_idle_seconds()
    {
        StartStage(TwoMoves);
        // (3,0) has the higher index of the two moving pieces; it would move LEFT into the red pair
        Assert.Equal(new[] { "0,0", "1,0", "3,0" }, Match.GetHintBoard().Select(b => $"{b.X},{b.Y}").Order());

        Frame(170);
        Assert.False(Match.m_HintOffer);
        Frame(15);
        Assert.True(Match.m_HintOffer);
        Assert.Equal(3, Match.List_HintItem.Count);
        var piece = Piece(3, 0);
        Frame(20);
        Assert.True(piece.transform.localScale.X > 1.05f, "the hint pieces pulse");

        // the hint ends with the first frame out of Wait (a step that returns to Wait within the frame is not seen)
        Match.m_StepType = StepType.Matching;
        Frame();
        Match.m_StepType = StepType.Wait;
        Assert.False(Match.m_HintOffer);
        Assert.Empty(Match.List_HintItem);
        Assert.Equal(1f, piece.transform.localScale.X);
        Frame(20);
        Assert.Equal(1f, piece.transform.localScale.X);
    }

    [Theory]
    [InlineData(1, true)]    // a piece on the focus cell: it pulses and holds the hint back
    [InlineData(4, false)]   // a focus cell without a piece: no flag, so the hint still comes
    public void The_focus_flag_is_set_only_with_a_focus_piece(int focusCell, bool focused)
    {
        StartStage("R R B R #\nG B G B #", tweak: s => s.focus.Add(focusCell));
        Assert.Equal(focused, Match.m_IsFocus);
        Assert.Equal(focused ? 1 : 0, Match.List_FocusItem.Count);
        Frame(200);
        Assert.Equal(!focused, Match.m_HintOffer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_without_a_move_shuffles_into_one_that_has_a_move(bool animated)
    {
        if (!animated) Match.m_ShuffleOn = true;
        StartStage(NoMove);
        var line = Piece(0, 2);
        if (animated)
        {
            Assert.True(Match.NoPossibleMove());
            Match.m_ShuffleOn = true;
            float since = Time.time;
            Match.SetStep(StepType.Wait);
            Assert.Equal(MatchState.Shuffling, Match.m_MatchState);
            RunUntilWaiting();
            Assert.Equal(1, Hud.ShuffleCaptions);
            Assert.True(Played("shuffle", since));
        }
        else Assert.Equal(0, Hud.ShuffleCaptions);

        Assert.True(Waiting);
        Assert.False(Match.NoPossibleMove());
        Assert.Equal(ColorType.RED, line.m_Color);
        Assert.Same(line, Piece(0, 2));
        Assert.All(Match.m_ListBoard.Where(b => b.m_Item != null), b => Assert.Equal(1f, b.m_Item!.transform.localScale.X));
    }

    [Theory]
    [InlineData("R G\nG R", false)]   // two colours on 2 x 2: no line can ever stand
    [InlineData("R G R", true)]        // one colour: each recolouring gives up after its bounded draws
    public void A_board_that_no_shuffle_can_mend_fails_the_stage(string grid, bool redOnly)
    {
        StartStage(grid, tweak: s => { if (redOnly) s.appearColor = new[] { true, false, false, false, false, false }; });
        Match.m_ShuffleOn = true;
        Match.SetStep(StepType.Wait);
        RunUntilWaiting(200);
        Assert.Equal(MatchState.GameFail, Match.m_MatchState);
        Assert.Equal(FailType.ShufflingOver, Mission.m_FailType);
        Assert.Equal(MatchManager.MaxShufflePasses, Match.tryCount);
    }

    [Fact]
    public void A_recolouring_pass_changes_every_plain_piece_and_no_other()
    {
        StartStage("R G B-\nG R B|", tweak: s => s.appearColor = new[] { true, false, true, false, false, false });
        Assert.Equal(new[] { ColorType.RED, ColorType.GREEN }, Match.m_AppearColor);
        Match.ShuffleRecolourPass();
        // with two colours the only other colour is the one each plain piece did not have
        Assert.Equal(new[] { ColorType.GREEN, ColorType.RED, ColorType.RED, ColorType.GREEN },
            new[] { Piece(0, 0), Piece(1, 0), Piece(0, 1), Piece(1, 1) }.Select(p => p.m_Color));
        Assert.Equal(ColorType.BLUE, Piece(2, 0).m_Color);
        Assert.Equal(ColorType.BLUE, Piece(2, 1).m_Color);
    }
}
