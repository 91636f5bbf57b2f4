namespace Threematch;

/// <summary>No move is possible: the match state Shuffling starts the shuffle.</summary>
public sealed class ShufflingStep : BaseStep
{
    public ShufflingStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play() => MatchMgr.SetMatchState(MatchState.Shuffling);
}
