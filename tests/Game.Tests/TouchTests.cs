using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The touch on pieces: press, entering another piece while held, release, in every match state that matters.</summary>
public sealed class TouchTests : MatchTest
{
    public enum Gesture
    {
        Press,
        /// <summary>Press on (4,4), then onto its right neighbour.</summary>
        EnterNeighbour,
        /// <summary>Press on (4,4), then onto the diagonal (5,5).</summary>
        EnterDiagonal,
        /// <summary>Press on (4,4), off the board and back onto (4,4).</summary>
        EnterSelf,
        /// <summary>Press on (4,4), onto (5,4), then onto (4,5).</summary>
        EnterTwoNeighbours,
        PressRelease,
        /// <summary>Press during play; the step changes before the release.</summary>
        ReleaseAfterStepChange,
    }

    [Flags]
    public enum Seen
    {
        None = 0,
        Click = 1,          // OnClickItem raised with the pressed piece
        SwapA = 2,          // Swap_A is the pressed piece
        SwitchStart = 4,    // a swap may still start
        SwitchingTouch = 8, // the touch reached a second piece
        SwapB = 16,         // Swap_B is the first piece entered
        Swap = 32,          // the swap routine started
        Cash = 64,          // the booster got the pressed cell
    }

    public static readonly TheoryData<MatchState, StepType, TouchState, Gesture, Seen> Cases = new()
    {
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.Press, Seen.Click | Seen.SwapA | Seen.SwitchStart },
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.EnterNeighbour, Seen.Click | Seen.SwapA | Seen.SwitchingTouch | Seen.SwapB | Seen.Swap },
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.EnterDiagonal, Seen.Click | Seen.SwapA | Seen.SwitchStart },
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.EnterSelf, Seen.Click | Seen.SwapA | Seen.SwitchStart },
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.EnterTwoNeighbours, Seen.Click | Seen.SwapA | Seen.SwitchingTouch | Seen.SwapB | Seen.Swap },
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.PressRelease, Seen.Click | Seen.SwapA },
        { MatchState.Playing, StepType.Wait, TouchState.Switching, Gesture.ReleaseAfterStepChange, Seen.Click | Seen.SwapA | Seen.SwitchStart },
        { MatchState.Playing, StepType.Wait, TouchState.JellyMonDrop, Gesture.Press, Seen.Click | Seen.SwapA },
        { MatchState.Playing, StepType.Wait, TouchState.JellyMonDrop, Gesture.EnterDiagonal, Seen.Click | Seen.SwapA | Seen.SwitchingTouch | Seen.SwapB },
        { MatchState.Playing, StepType.Wait, TouchState.JellyMonDrop, Gesture.EnterSelf, Seen.Click | Seen.SwapA },
        { MatchState.Playing, StepType.Wait, TouchState.CashItemUse, Gesture.EnterNeighbour, Seen.Click | Seen.Cash },
        { MatchState.Playing, StepType.Wait, TouchState.NotTouch, Gesture.EnterNeighbour, Seen.Click },
        { MatchState.PrepareGame, StepType.Wait, TouchState.Switching, Gesture.EnterNeighbour, Seen.None },
        { MatchState.GameFail, StepType.Wait, TouchState.Switching, Gesture.EnterNeighbour, Seen.None },
        { MatchState.Playing, StepType.Matching, TouchState.Switching, Gesture.EnterNeighbour, Seen.None },
        { MatchState.Playing, StepType.Mission, TouchState.CashItemUse, Gesture.Press, Seen.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_touch_does_what_the_state_allows(MatchState state, StepType step, TouchState touch, Gesture gesture, Seen expected)
    {
        StartStage(MatchTests.Calm);
        Match.m_MatchState = state;
        Match.m_StepType = step;
        Match.m_TouchState = touch;
        var pressed = Cell(4, 4);
        var right = Cell(5, 4);
        var item = pressed.m_Item!;
        var entered = (gesture == Gesture.EnterDiagonal ? Cell(5, 5) : right).m_Item!;
        var clicks = new List<Item>();
        Action<Item> onClick = clicks.Add;
        Item.AddOnClickItem(onClick);
        try
        {
            Press(pressed);
            switch (gesture)
            {
                case Gesture.EnterNeighbour:
                    MoveTo(right);
                    break;
                case Gesture.EnterDiagonal:
                    MoveTo(Cell(5, 5));
                    break;
                case Gesture.EnterSelf:
                    Input.SimulateMove(new System.Numerics.Vector2(-1000, -1000));
                    MoveTo(pressed);
                    break;
                case Gesture.EnterTwoNeighbours:
                    MoveTo(right);
                    MoveTo(Cell(4, 5));
                    break;
                case Gesture.PressRelease:
                    Release(pressed);
                    break;
            }
            Frame();
            if (gesture == Gesture.ReleaseAfterStepChange)
            {
                Match.m_StepType = StepType.Matching;
                Release(pressed);
                Frame();
            }
        }
        finally { Item.RemoveOnClickItem(onClick); }

        var seen = Seen.None;
        if (clicks.Count == 1 && clicks[0] == item) seen |= Seen.Click;
        if (Item.Swap_A == item) seen |= Seen.SwapA;
        if (Item.SwitchStart) seen |= Seen.SwitchStart;
        if (Item.SwitchingTouch) seen |= Seen.SwitchingTouch;
        if (Item.Swap_B != null && Item.Swap_B == entered) seen |= Seen.SwapB;
        if (Match.isSwitching) seen |= Seen.Swap;
        if (Hud.CashCells.Count == 1 && Hud.CashCells[0] == pressed) seen |= Seen.Cash;
        Assert.Equal(expected, seen);
    }
}

/// <summary>Markers drawn half a cell off their centre lie over the pieces: presses and drags must reach those pieces.</summary>
public sealed class MarkerPressTests : MatchTest
{
    public static readonly TheoryData<PanelType, int, float> OffCentre = new()
    {
        // the marked cell (4,4) pressed a quarter cell above and below its centre, and the cells above and below
        // it pressed a quarter cell toward it: every point a marker's box could cover
        { PanelType.FoodArrive, 4, 0.25f }, { PanelType.FoodArrive, 4, -0.25f }, { PanelType.FoodArrive, 5, -0.3f }, { PanelType.FoodArrive, 3, 0.3f },
        { PanelType.Warp_In, 4, 0.25f }, { PanelType.Warp_In, 4, -0.25f }, { PanelType.Warp_In, 5, -0.3f }, { PanelType.Warp_In, 3, 0.3f },
        { PanelType.Warp_Out, 4, 0.25f }, { PanelType.Warp_Out, 4, -0.25f }, { PanelType.Warp_Out, 5, -0.3f }, { PanelType.Warp_Out, 3, 0.3f },
        { PanelType.JellyBearStart, 4, 0.25f }, { PanelType.JellyBearStart, 4, -0.25f }, { PanelType.JellyBearStart, 5, -0.3f }, { PanelType.JellyBearStart, 3, 0.3f },
    };

    private void StartWithMarker(PanelType marker) =>
        StartStage(MatchTests.Calm, tweak: s => s.panels[4 + 9 * 4].listinfo.Add(new PanelData(marker, 1, 1)));

    /// <summary>The window point a fraction of a cell below (positive) or above the cell's centre.</summary>
    private Vector2 Point(Board b, float cells)
    {
        float cell = Screen(Cell(4, 5)).Y - Screen(Cell(4, 4)).Y;
        return Screen(b) + new Vector2(0, cells * cell);
    }

    [Theory]
    [MemberData(nameof(OffCentre))]
    public void A_drag_from_an_off_centre_point_under_a_marker_swaps_the_piece_there(PanelType marker, int row, float offset)
    {
        StartWithMarker(marker);
        var from = Cell(4, row);
        var to = Cell(5, row);
        var a = from.m_Item;
        var b = to.m_Item;

        Input.SimulatePress(Point(from, offset));
        Input.SimulateMove(Point(to, offset));
        Input.SimulateRelease(Point(to, offset));
        Frame();

        Assert.Same(a, Item.Swap_A);
        Assert.Same(b, Item.Swap_B);
        Assert.True(Match.isSwitching || Item.SwitchingTouch, "the swap did not start");
    }

    [Theory]
    [InlineData(PanelType.FoodArrive)]
    [InlineData(PanelType.Warp_Out)]
    public void With_a_booster_armed_a_press_hands_over_the_cell_under_the_point(PanelType marker)
    {
        StartWithMarker(marker);
        Match.m_TouchState = TouchState.CashItemUse;
        foreach (var (cell, offset) in new[] { (Cell(4, 4), 0.3f), (Cell(4, 4), -0.3f), (Cell(4, 5), -0.3f), (Cell(4, 3), 0.3f) })
        {
            Hud.CashCells.Clear();
            Input.SimulateClick(Point(cell, offset));
            Frame();
            Assert.Equal(new[] { cell }, Hud.CashCells.Distinct());
        }
    }
}
