namespace Threematch;

/// <summary>The stage is lost (moves, time bomb or shuffle); the fail type was set on the way in.</summary>
public sealed class FailStep : BaseStep
{
    public FailStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play() => MatchMgr.SetMatchState(MatchState.GameFail);
}
