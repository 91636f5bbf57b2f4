namespace Threematch;

/// <summary>
/// Base of the turn steps. A step is made current by <see cref="MatchManager.SetStep"/>, which runs its
/// <see cref="Step_Play"/>; while it is current the controller runs its <see cref="Step_Process"/> every frame.
/// A step hands over at once inside <see cref="Step_Play"/>, or counts the animations it started and hands over
/// from <see cref="Step_Process"/> in the first frame in which none is left.
/// </summary>
public abstract class BaseStep
{
    public MatchManager MatchMgr;
    public MissionManager? MissionMgr;

    /// <summary>A valid player move happened since the last Mission step: the chain of special steps runs once.</summary>
    public static bool isItemStep;

    protected BaseStep(MatchManager matchMgr)
    {
        MatchMgr = matchMgr;
        MissionMgr = MissionManager.Instance;
    }

    /// <summary>The goals object; taken when the step was made, or found now if it came later.</summary>
    protected MissionManager? Mission => MissionMgr ??= MissionManager.Instance;

    /// <summary>Per stage: back to the step's start values.</summary>
    public virtual void Step_Init() { }

    /// <summary>The step has just been made current (again).</summary>
    public virtual void Step_Play() { }

    /// <summary>Every frame while the step is current.</summary>
    public virtual void Step_Process() { }

    /// <summary>
    /// The gate of the special steps: false when a move was made since the last Mission step (the chain runs);
    /// otherwise finished bear goals turn the bears into plain pieces, Mission becomes current and the answer is true.
    /// </summary>
    public bool SpecialItmeStep_Before()
    {
        if (isItemStep) return false;
        var mission = Mission;
        int bearsLeft = mission != null ? mission.GetMissionLeftCnt(MissionType.Bear, MissionKind.Bear) : 0;
        if (bearsLeft <= 0 && Item.LiveCount(ItemType.JellyBear) > 0)
        {
            if (MatchMgr.m_DicStep.TryGetValue(StepType.BearJump, out var step) && step is BearJumpStep bears)
                bears.ReplaceBear();
        }
        MatchMgr.SetStep(StepType.Mission);
        return true;
    }

    /// <summary>The end of the special chain: Mission becomes current.</summary>
    public void SpecialItemStep_After() => MatchMgr.SetStep(StepType.Mission);

    /// <summary>
    /// Food pieces standing on food-arrival cells are collected, once a frame during the cascade: the arrival
    /// pulses and the cell takes the piece, unless it is still falling in or already going.
    /// </summary>
    public void CheckFood()
    {
        var arrivals = Board.m_ListFoodArvPanel;
        for (int i = 0; i < arrivals.Count; i++)
        {
            var panel = arrivals[i];
            var cell = panel.m_Board;
            if (cell == null || cell.m_Item is not FoodItem || cell.m_DropAnim || cell.m_ItemBrusting) continue;
            panel.PlaySpriteTweenScale(1.5f);
            cell.Take();
        }
    }

    /// <summary>
    /// Every colour ring, from the last to the first, takes an idle plain piece of its colour from the first of
    /// its cell's source cells that holds one; the ring then leaves the list and its cell loses the ring mark.
    /// </summary>
    public void CheckRing()
    {
        var rings = Board.m_ListRingPanel;
        for (int i = rings.Count - 1; i >= 0; i--)
        {
            if (i >= rings.Count || rings[i] is not RingPanel ring || ring.m_Board == null) continue;
            var cell = ring.m_Board;
            var sources = cell.Drops;
            for (int s = 0; s < sources.Count; s++)
            {
                var src = sources[s];
                var piece = src.m_Item;
                if (piece == null || src.m_ItemBrusting || src.m_DropAnim || piece.m_ItemType != ItemType.Normal) continue;
                if (piece.m_Color != ring.m_Color) continue;
                cell.SeleteDropIndex = s;
                ring.Brust(src, (_, p) =>
                {
                    cell.m_IsRingBoard = false;
                    Board.m_ListRingPanel.Remove(p);
                });
                break;
            }
        }
    }
}
