namespace Threematch;

/// <summary>After each move every belt cell first parks its piece, then all of them move one cell along the belt.</summary>
public sealed class ConveyerBeltStep : BaseStep
{
    /// <summary>Belt cells whose move has not ended.</summary>
    public int MoveCnt;

    private readonly Action _oneDone;

    public ConveyerBeltStep(MatchManager matchMgr) : base(matchMgr)
    {
        _oneDone = () => MoveCnt--;
    }

    public override void Step_Play()
    {
        MoveCnt = 0;
        var belts = Board.m_ListConveyerBeltPanel;
        if (belts.Count == 0)
        {
            MatchMgr.SetStep(StepType.Chameleon);
            return;
        }
        // every piece is parked before any moves, so a piece is never carried twice
        for (int i = 0; i < belts.Count; i++)
            if (belts[i] is ConveyerBeltPanel belt) belt.ConveyerBeltInItSetting();
        for (int i = 0; i < belts.Count; i++)
        {
            if (belts[i] is not ConveyerBeltPanel belt) continue;
            MoveCnt++;
            belt.ConveyerBeltMove(_oneDone);
        }
    }

    public override void Step_Process()
    {
        if (MoveCnt > 0) return;
        var belts = Board.m_ListConveyerBeltPanel;
        for (int i = 0; i < belts.Count; i++)
            if (belts[i] is ConveyerBeltPanel belt) belt.SetArrow(false);
        MatchMgr.SetStep(StepType.Chameleon);
    }
}
