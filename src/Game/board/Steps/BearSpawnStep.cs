namespace Threematch;

/// <summary>A new jelly bear appears on a bear-start cell every few moves. The appearance comes with the blocker steps' issue.</summary>
public sealed class BearSpawnStep : BaseStep
{
    public readonly List<int> List_PanelIndex = new();
    /// <summary>Appearances running.</summary>
    public int SpwanCnt;
    /// <summary>Moves counted toward the next bear.</summary>
    public int Bear_Interval;

    public BearSpawnStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        SpwanCnt = 0;
        Bear_Interval = 0;
    }

    public override void Step_Play()
    {
        SpwanCnt = 0;
        SpecialItemStep_After();
    }

    public override void Step_Process()
    {
        if (SpwanCnt <= 0) SpecialItemStep_After();
    }
}
