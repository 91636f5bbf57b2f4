namespace Threematch;

/// <summary>Pieces on magic-colour cells change colour. The colour change comes with the blocker steps' issue.</summary>
public sealed class MagicColorStep : BaseStep
{
    /// <summary>Colour changes running.</summary>
    public int AnimCnt;

    public MagicColorStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        AnimCnt = 0;
        if (Board.m_ListMagicColorBoard.Count == 0) MatchMgr.SetStep(StepType.BearJump);
    }

    public override void Step_Process()
    {
        if (AnimCnt <= 0) MatchMgr.SetStep(StepType.BearJump);
    }
}
