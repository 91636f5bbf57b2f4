namespace Threematch;

/// <summary>Ice cream spreads to a neighbour every few moves. The spreading comes with the blocker steps' issue.</summary>
public sealed class IceCreamStep : BaseStep
{
    public int IceCream_Interval;
    public int IceCreamCreator_Interval;

    public IceCreamStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        IceCream_Interval = 0;
        IceCreamCreator_Interval = 0;
    }

    public override void Step_Play()
    {
        // without ice cream there is nothing to spread; with it the spreading lands with its issue
        MatchMgr.SetStep(StepType.ConveyerBelt);
    }
}
