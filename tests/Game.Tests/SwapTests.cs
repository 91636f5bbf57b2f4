/*
 * Tests a player's swap of two neighbouring pieces and the combo count that goes with it. A case
 * builds a board from a text grid with StartStage, starts a swap through Match.Switching or Drag,
 * and steps frames until isSwitching drops. It then compares pieces, cells, moves left, step type
 * and sounds with what that outcome calls for. RunUntilWaiting afterwards lets the cascade settle,
 * so effects that must last or be reset can be checked too.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The player's swap: refusals, the move back, a booked move, combinations and combos.</summary>
public sealed class SwapTests : MatchTest
{
    /// <summary>A piece that combines with any partner and records what it fired with.</summary>
    private sealed class CombiningItem : NormalItem
    {
        /// <summary>
        /// Holds the type argument of each CombineBrust call in order, so a test sees both the
        /// partner's type and how often the piece fired.
        /// </summary>
        public readonly List<ItemType> Fired = new();
        public override bool CheckCombine(ItemType type) => true;

        public override void CombineBrust(ItemType type, Action? complete)
        {
            Fired.Add(type);
            // Hands the callback on to the base; without this call, complete would be dropped
            // here.
            base.CombineBrust(type, complete);
        }
    }

    private sealed class RecordingTutorial : TutorialManager
    {
        public readonly List<(Item a, Item b, StepType step)> Moves = new();
        /// <summary>
        /// Notes the step type at the moment of the call, because it has already changed by the
        /// time the test can look.
        /// </summary>
        public override void SwitchingApply(Item a, Item b) => Moves.Add((a, b, MatchManager.Instance!.m_StepType));
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter; C# rejects a less
    /// accessible parameter type.
    /// </summary>
    public enum Refusal { CageOnPressed, CageOnEntered, PieceMayNotSwitch, SwapRunning }

    [Theory]
    [InlineData(Refusal.CageOnPressed)]
    [InlineData(Refusal.CageOnEntered)]
    [InlineData(Refusal.PieceMayNotSwitch)]
    [InlineData(Refusal.SwapRunning)]
    public void A_refused_swap_changes_nothing(Refusal refusal)
    {
        var grid = MatchTests.Calm;
        // Cages are part of the grid text, so they must be written in before StartStage builds the
        // board.
        if (refusal == Refusal.CageOnPressed) grid = BoardText.With(grid, 0, 2, "R[i]");
        if (refusal == Refusal.CageOnEntered) grid = BoardText.With(grid, 1, 2, "Y[l]");
        StartStage(grid);
        var a = Piece(0, 2);
        var b = Piece(1, 2);
        // Guards the setup: the pressed cell carries a panel in its own case and in no other, so a
        // refusal is not credited to the wrong cause.
        Assert.Equal(refusal == Refusal.CageOnPressed, Cell(0, 2).m_ListPanel.Count > 0);
        if (refusal == Refusal.PieceMayNotSwitch) b.Switch = false;
        if (refusal == Refusal.SwapRunning)
        {
            // Starts another swap elsewhere on the board, so the one under test arrives while
            // isSwitching is set.
            Match.Switching(Piece(5, 5), Piece(6, 5));
            Frame();
        }
        // Taken after the other swap has had its frame, so that swap's own blockchange sound does
        // not count against the refused one.
        float since = Time.time;

        Match.Switching(a, b);
        Frame(3);

        // Three frames later only the unrelated swap may still be running; in the other cases
        // nothing may have started.
        Assert.Equal(refusal == Refusal.SwapRunning, Match.isSwitching);
        Assert.False(Played("blockchange", since));
        Assert.Same(a, Cell(0, 2).m_Item);
        Assert.Same(b, Cell(1, 2).m_Item);
        Assert.Equal(Cell(0, 2).transform.position, a.transform.position);
        Assert.Equal(Cell(1, 2).transform.position, b.transform.position);
        RunUntilWaiting();
        // Holds for the running swap as well: it forms no line on this board, so it gives no move
        // away either.
        Assert.Equal(BoardText.Moves, MovesLeft);
    }

    [Fact]
    public void A_swap_that_forms_no_line_moves_over_and_back_without_using_a_move()
    {
        StartStage(MatchTests.Calm);
        var from = Cell(4, 4);
        var to = Cell(5, 4);
        var a = from.m_Item!;
        var b = to.m_Item!;
        float since = Time.time;
        bool aReachedB = false, bReachedA = false;

        Drag(from, to);
        Assert.True(Match.isSwitching);
        Assert.True(Played("blockchange", since));
        // The cap of 120 frames keeps a swap that never ends from hanging the run; the assertion
        // after the loop then fails.
        for (int i = 0; i < 120 && Match.isSwitching; i++)
        {
            Assert.Equal(StepType.Wait, Match.m_StepType);
            // Each piece stands on the other's cell only for part of the swap, so the flags gather
            // over frames. The comparison is exact: some frame must end precisely on the cell's
            // position.
            aReachedB |= a.transform.position == to.transform.position;
            bReachedA |= b.transform.position == from.transform.position;
            Frame();
        }

        Assert.False(Match.isSwitching);
        Assert.True(aReachedB && bReachedA, "both pieces reach the other's cell before going back");
        Assert.True(Played("popup", since));
        Assert.True(Waiting);
        Assert.Equal(BoardText.Moves, MovesLeft);
        Assert.False(BaseStep.isItemStep);
        Assert.Same(a, from.m_Item);
        Assert.Same(b, to.m_Item);
        // The link runs both ways, from cell to piece and from piece to cell, and both must be
        // back as they were.
        Assert.Same(from, a.m_Board);
        Assert.Same(to, b.m_Board);
        Assert.Equal(from.transform.position, a.transform.position);
        Assert.Equal(to.transform.position, b.transform.position);
        Assert.Equal(Vector3.One, a.transform.localScale);
    }

    [Fact]
    public void A_swap_that_forms_a_line_books_one_move_and_hands_over_to_the_cascade()
    {
        StartStage(MatchTests.OneSwapFromALine);
        var tutorial = new GameObject("Tutorial").AddComponent<RecordingTutorial>();
        tutorial.isTutorial = true;
        int moveEvents = 0;
        // Kept in a variable so that the very same delegate can be removed at the end; the event
        // is static and would otherwise keep calling into this test.
        Action onMove = () => moveEvents++;
        MatchManager.SwitchingApply += onMove;
        var from = Cell(3, 0);
        var to = Cell(2, 0);
        var a = from.m_Item!;
        var b = to.m_Item!;
        float since = Time.time;

        // only the piece that lands at (2,0) is in a line: that is enough
        Drag(from, to);
        // Stops on the first frame after the swap ends, before the cascade changes the board, so
        // the pieces can still be checked in their new cells.
        for (int i = 0; i < 120 && Match.isSwitching; i++) Frame();

        Assert.Equal(StepType.Matching, Match.m_StepType);
        Assert.Same(b, from.m_Item);
        Assert.Same(a, to.m_Item);
        Assert.Same(to, a.m_Board);
        Assert.Same(from, b.m_Board);
        Assert.True(from.m_MatchingCheck && to.m_MatchingCheck);
        Assert.Equal(BoardText.Moves - 1, MovesLeft);
        Assert.True(BaseStep.isItemStep);
        Assert.Equal(1, moveEvents);
        // The tutorial is told once, with the pieces in the order dragged, while the step is still
        // Wait; the change to Matching comes after.
        Assert.Equal((a, b, StepType.Wait), Assert.Single(tutorial.Moves));
        Assert.False(Played("popup", since));
        // the moved piece ends on its new cell (the cascade then bursts it with its line)
        Assert.Equal(to.transform.position, a.transform.position);

        RunUntilWaiting();
        Assert.True(Waiting);
        // The cascade that follows costs nothing further: the swap stays at one move, and
        // isItemStep falls again once the board is at rest.
        Assert.Equal(BoardText.Moves - 1, MovesLeft);
        Assert.False(BaseStep.isItemStep);
        MatchManager.SwitchingApply -= onMove;
    }

    [Fact]
    public void A_pair_that_combines_fires_without_a_line_test_uses_a_move_and_raises_the_combo()
    {
        StartStage(MatchTests.Calm);
        var cell = Cell(4, 4);
        var partner = Piece(4, 5);
        // The cell is emptied first, then the test piece is tied in by hand from both sides:
        // m_Item on the cell, and the cell passed to Init.
        cell.ItemDestroy();
        var go = new GameObject("Combining", Match.GameField!.transform);
        var combining = go.AddComponent<CombiningItem>();
        cell.m_Item = combining;
        combining.Init(cell, ItemType.Rainbow, ColorType.None, 0, false);
        combining.transform.position = cell.transform.position;

        Match.Switching(combining, partner);
        for (int i = 0; i < 120 && Match.isSwitching; i++) Frame();

        // One entry only, and it is the partner's type, not the Rainbow type of the piece itself.
        Assert.Equal(new[] { ItemType.Normal }, combining.Fired);
        Assert.Same(combining, cell.m_Item); // the cells keep their pieces
        Assert.Same(partner, Cell(4, 5).m_Item);
        Assert.False(combining.m_BrustEffect);
        Assert.False(combining.m_BrustArround);
        // The count rests at 1, so a single combination raises it to 2.
        Assert.Equal(2, Match.ComboCnt);
        Assert.Equal(StepType.Matching, Match.m_StepType);
        Assert.Equal(BoardText.Moves - 1, MovesLeft);
        RunUntilWaiting();
        Assert.Equal(1, Match.ComboCnt); // the settled cascade resets it
    }

    /// <summary>
    /// Sound and count are separate: at 7 in play the sound stays at combo5 while the count goes on
    /// to 8, and at 3 in bonus time combo3 sounds but the count remains 3.
    /// </summary>
    [Theory]
    [InlineData(1, MatchState.Playing, "combo1", 2)]
    [InlineData(5, MatchState.Playing, "combo5", 6)]
    [InlineData(7, MatchState.Playing, "combo5", 8)]
    [InlineData(3, MatchState.BonusTime, "combo3", 3)]
    public void ComboPlus_sounds_the_count_up_to_five_and_counts_only_in_play(int combo, MatchState state, string sound, int after)
    {
        StartStage(MatchTests.Calm);
        Match.m_MatchState = state;
        Match.ComboCnt = combo;
        float since = Time.time;
        Match.ComboPlus(true);
        Assert.True(Played(sound, since));
        Assert.Equal(after, Match.ComboCnt);
    }

    /// <summary>
    /// The caption needs both a count of at least 4 and the Playing state, so 6 in bonus time shows
    /// none. The count returns to 1 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(3, MatchState.Playing, false)]
    [InlineData(4, MatchState.Playing, true)]
    [InlineData(6, MatchState.BonusTime, false)]
    public void A_settled_cascade_shows_the_caption_from_combo_4_and_resets_the_count(int combo, MatchState state, bool caption)
    {
        StartStage(MatchTests.Calm);
        Match.m_MatchState = state;
        Match.ComboCnt = combo;
        Match.ComboText();
        Assert.Equal(caption ? new[] { combo } : Array.Empty<int>(), Hud.ComboCaptions);
        Assert.Equal(caption, Match.IsShowComboText);
        Assert.Equal(1, Match.ComboCnt);
    }
}
