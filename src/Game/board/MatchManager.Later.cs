using System.Collections;

namespace Threematch;

/// <summary>
/// Operations of the controller that the next board issues fill in (move search, hint, focus and shuffle;
/// bonus time; gravity set-up; gravity arrows). Each does the least that lets a turn run meanwhile: a move always
/// exists, nothing pulses, and bonus time ends the match as cleared at once.
/// </summary>
public partial class MatchManager
{
    /// <summary>True when no possible move exists on the board.</summary>
    public bool ShufflingCheck() => false;

    /// <summary>Makes sure a move exists after the pieces are placed.</summary>
    public void start_Shuffling() { }

    public IEnumerator Co_Shuffling()
    {
        yield break;
    }

    /// <summary>Bonus time: the moves left become bonus pieces that burst; then the match is cleared.</summary>
    public IEnumerator Co_BonusTime()
    {
        SetMatchState(MatchState.GameClear);
        yield break;
    }

    public void FocusShow() { }
    public void FocusInit() => m_IsFocus = false;
    public void HintInit() => m_HintOffer = false;
    public void HintOffer() { }

    public void ShowGravity() { }
    /// <summary>The stage uses only the default gravity (every piece falls from above).</summary>
    public bool UseDefaultGravity() => true;
    /// <summary>The gravity arrow of every chain head plays once.</summary>
    public void PlayGravityArrows() { }

    /// <summary>The drop starts of a stage that marks none.</summary>
    public void GetBoardDropStartSetting() { }
    /// <summary>The heads of the drop chains.</summary>
    public void GetGravitySetting() { }
}
