namespace Threematch;

/// <summary>Chameleon pieces change colour. The colour change comes with the blocker steps' issue.</summary>
public sealed class ChameleonStep : BaseStep
{
    public Board? board;
    /// <summary>Colour changes running.</summary>
    public int AnimCnt;

    public ChameleonStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        AnimCnt = 0;
        if (Item.LiveCount(ItemType.Chameleon) <= 0) MatchMgr.SetStep(StepType.MagicColor);
    }

    public override void Step_Process()
    {
        if (AnimCnt <= 0) MatchMgr.SetStep(StepType.MagicColor);
    }
}
