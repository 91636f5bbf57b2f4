namespace Threematch;

/// <summary>The touch state, and with it whether the field's panels take presses (only while a booster is armed).</summary>
public partial class MatchManager
{
    private TouchState _touchState = TouchState.Switching;

    /// <summary>A booster is armed: a press hands the cell under it to the booster, panels included.</summary>
    public bool PanelsTakePresses => _touchState == TouchState.CashItemUse;

    private void ApplyTouchState(TouchState value)
    {
        bool before = PanelsTakePresses;
        _touchState = value;
        if (PanelsTakePresses != before) Panel.SetAllPressable(GameField, PanelsTakePresses);
    }
}
