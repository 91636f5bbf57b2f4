namespace Threematch;

/// <summary>
/// The belts move their pieces one cell: every belt cell parks its piece first, then all cells move at once;
/// the step hands over when the last moved piece has landed.
/// </summary>
public sealed class ConveyerBeltStep : BaseStep
{
    /// <summary>Belt cells whose move has not ended.</summary>
    public int MoveCnt;

    public ConveyerBeltStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        MoveCnt = 0;
        var belts = Board.m_ListConveyerBeltPanel;
        if (belts.Count == 0)
        {
            MatchMgr.SetStep(StepType.Chameleon);
            return;
        }
        foreach (var p in belts)
            if (p is ConveyerBeltPanel belt) belt.ConveyerBeltInItSetting();
        foreach (var p in belts)
        {
            if (p is not ConveyerBeltPanel belt) continue;
            MoveCnt++;
            belt.ConveyerBeltMove(() => MoveCnt--);
        }
    }

    public override void Step_Process()
    {
        if (MoveCnt > 0) return;
        foreach (var p in Board.m_ListConveyerBeltPanel)
            if (p is ConveyerBeltPanel belt) belt.SetArrow(false);
        MatchMgr.SetStep(StepType.Chameleon);
    }
}
