using System.Collections;

namespace Threematch;

/// <summary>
/// Operations of the controller that a later board issue fills in (gravity arrows). Each does the least that
/// lets a turn run meanwhile.
/// </summary>
public partial class MatchManager
{
    /// <summary>The gravity arrows of every chain head play, rippling down their chains.</summary>
    public void ShowGravity()
    {
        for (int i = 0; i < m_ListDropHead.Count; i++)
            (m_ListDropHead[i].m_GravityDisplayer as GravityDisplayer)?.Play();
    }

    /// <summary>No arrow of a side other than from above has played since the stage start.</summary>
    public bool UseDefaultGravity() => GravityDisplayer.useDefaultGravity;

    /// <summary>The gravity arrow of every chain head plays once.</summary>
    public void PlayGravityArrows() => ShowGravity();

    // the drop starts and the chain heads are in MatchManager.Gravity.cs
}
