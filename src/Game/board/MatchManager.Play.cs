namespace Threematch;

/// <summary>The start of play after the stage set-up, and the test of a board that waits for the player.</summary>
public partial class MatchManager
{
    /// <summary>
    /// What the mission window's closing does: the window closes as its own button would close it and, when the
    /// stage is still being prepared, play begins (the board settles, then waits for the first move) and the
    /// stage's tutorial starts. The match windows call it from the window's close; the play driver calls it
    /// directly.
    /// </summary>
    public void MissionWindowClosed()
    {
        var windows = WindowManager.Instance;
        if (windows != null && windows.IsActive(WindowIds.mission_window))
            windows.GetWindow<MissionWindow>(WindowIds.mission_window)?.ExitClick();
        if (m_MatchState != MatchState.PrepareGame || m_CSD == null) return;
        SetMatchState(MatchState.Playing);
        TutorialCheck();
    }

    /// <summary>The board waits for a move: playing, Wait current, no swap nor jelly-monster jump running.</summary>
    public bool IsWaitingForMove => m_CSD != null && m_MatchState == MatchState.Playing && m_StepType == StepType.Wait
        && m_Step is WaitStep && !isSwitching && !JellyMon.JellyMon_Fly;

    /// <summary>The match has ended, cleared or failed.</summary>
    public bool IsMatchEnded => m_MatchState is MatchState.GameClear or MatchState.GameFail;
}
