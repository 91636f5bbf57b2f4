namespace Threematch;

/// <summary>
/// What the belt step asks of every belt cell after a move. The belt's own moves come with the belt issue; until
/// then a belt keeps its piece where it is and ends its move at once, so the step hands over in the same frame.
/// </summary>
public partial class ConveyerBeltPanel
{
    /// <summary>Parks the cell's piece before the belt moves.</summary>
    public virtual void ConveyerBeltInItSetting() { }

    /// <summary>Moves the parked piece one cell along the belt; <paramref name="complete"/> when it has arrived.</summary>
    public virtual void ConveyerBeltMove(Action complete) => complete();

    /// <summary>Shows or hides the belt's arrows.</summary>
    public virtual void SetArrow(bool on) { }
}
