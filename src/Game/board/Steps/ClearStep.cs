namespace Threematch;

/// <summary>Every goal is met: bonus time starts (during bonus time the bonus routine waits for this step).</summary>
public sealed class ClearStep : BaseStep
{
    public ClearStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        if (MatchMgr.m_MatchState == MatchState.Playing) MatchMgr.SetMatchState(MatchState.BonusTime);
    }
}
