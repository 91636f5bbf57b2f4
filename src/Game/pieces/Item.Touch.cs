namespace Threematch;

/// <summary>
/// The touch handling of every piece: press, entering a neighbour while held, release to the pressed piece.
/// A piece reacts only while the match is being played and waits for a move; what a touch does then follows the
/// controller's touch state.
/// </summary>
public abstract partial class Item
{
    /// <summary>Touches count only while the match is played and Wait is the current step.</summary>
    public static bool TouchAllowed(MatchManager? mgr) =>
        mgr != null && mgr.m_MatchState == MatchState.Playing && mgr.m_StepType == StepType.Wait;

    private MatchManager? TouchMgr => m_MatchMgr ?? MatchManager.Instance;

    protected override void OnPointerDown() => TouchPress();

    protected override void OnPointerEnter() => TouchEnter();

    /// <summary>The touch-release hook: the release of a press that began on this piece.</summary>
    protected override void OnPointerUp()
    {
        var mgr = TouchMgr;
        if (!TouchAllowed(mgr)) return;
        switch (mgr!.m_TouchState)
        {
            case TouchState.JellyMonDrop:
                JellyMon.JellyMonDrop(m_Board);
                break;
            case TouchState.Switching:
                SwitchStart = false;
                break;
        }
    }

    /// <summary>A press on this piece.</summary>
    public void TouchPress()
    {
        var mgr = TouchMgr;
        if (!TouchAllowed(mgr)) return;
        RaiseOnClickItem();
        switch (mgr!.m_TouchState)
        {
            case TouchState.Switching:
                Swap_A = this;
                SwitchStart = true;
                SwitchingTouch = false;
                break;
            case TouchState.JellyMonDrop:
                Swap_A = this;
                SwitchingTouch = false;
                break;
            case TouchState.CashItemUse:
                if (m_Board != null) (m_UIMgr ?? UI_ThreeMatch.Instance)?.CashItemUse(m_Board);
                break;
        }
    }

    /// <summary>The held touch entered this piece.</summary>
    public void TouchEnter()
    {
        var mgr = TouchMgr;
        if (!TouchAllowed(mgr)) return;
        switch (mgr!.m_TouchState)
        {
            case TouchState.Switching:
                // only an orthogonal neighbour of the pressed piece, and only once per press
                if (!SwitchStart || Swap_A == null || Swap_A == this || !Swap_A.CheackNeighbor(this)) return;
                Swap_B = this;
                SwitchStart = false;
                SwitchingTouch = true;
                mgr.Switching(Swap_A, Swap_B);
                break;
            case TouchState.JellyMonDrop:
                if (Swap_A == this) return;
                Swap_B = this;
                SwitchingTouch = true;
                break;
        }
    }
}
