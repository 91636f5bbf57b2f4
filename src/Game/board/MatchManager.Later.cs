using System.Collections;

namespace Threematch;

/// <summary>
/// Operations of the controller that the next board issues fill in (bonus time and the continue's
/// bonus pieces; gravity arrows). Each does the least that lets a turn run meanwhile:
/// bonus time ends the match as cleared at once.
/// </summary>
public partial class MatchManager
{
    /// <summary>Bonus time: the moves left become bonus pieces that burst; then the match is cleared.</summary>
    public IEnumerator Co_BonusTime()
    {
        SetMatchState(MatchState.GameClear);
        yield break;
    }

    /// <summary>The continue's bonus pieces (none, a bomb, a bomb and a rainbow), then <paramref name="complete"/>.</summary>
    public IEnumerator Co_Continue_BonusItem(int continueType, Action complete)
    {
        complete();
        yield break;
    }

    public void ShowGravity() { }
    /// <summary>The stage uses only the default gravity (every piece falls from above).</summary>
    public bool UseDefaultGravity() => true;
    /// <summary>The gravity arrow of every chain head plays once.</summary>
    public void PlayGravityArrows() { }

    // the drop starts and the chain heads are in MatchManager.Gravity.cs
}
