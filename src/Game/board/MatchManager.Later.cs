using System.Collections;

namespace Threematch;

/// <summary>
/// Operations of the controller that a later board issue fills in (gravity arrows). Each does the least that
/// lets a turn run meanwhile.
/// </summary>
public partial class MatchManager
{
    public void ShowGravity() { }
    /// <summary>The stage uses only the default gravity (every piece falls from above).</summary>
    public bool UseDefaultGravity() => true;
    /// <summary>The gravity arrow of every chain head plays once.</summary>
    public void PlayGravityArrows() { }

    // the drop starts and the chain heads are in MatchManager.Gravity.cs
}
