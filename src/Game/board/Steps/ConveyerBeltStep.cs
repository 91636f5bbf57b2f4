namespace Threematch;

/// <summary>The belts move their pieces one cell. The belt moves come with the conveyer-belt issue.</summary>
public sealed class ConveyerBeltStep : BaseStep
{
    /// <summary>Belt cells whose move has not ended.</summary>
    public int MoveCnt;

    public ConveyerBeltStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        MoveCnt = 0;
        if (Board.m_ListConveyerBeltPanel.Count == 0) MatchMgr.SetStep(StepType.Chameleon);
    }

    public override void Step_Process()
    {
        if (MoveCnt <= 0) MatchMgr.SetStep(StepType.Chameleon);
    }
}
