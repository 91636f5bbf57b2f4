using Threematch.Engine;

namespace Threematch;

/// <summary>Jelly bears climb one cell toward their source. The climb comes with the blocker steps' issue.</summary>
public sealed class BearJumpStep : BaseStep
{
    public readonly List<Item> Bears = new();
    /// <summary>Jumps running.</summary>
    public int JumpCnt;
    public Board? board, top_board;

    public BearJumpStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        JumpCnt = 0;
        board = null;
        top_board = null;
    }

    public override void Step_Play()
    {
        Bears.Clear();
        JumpCnt = 0;
        var stage = MatchMgr.m_CSD;
        var mission = Mission;
        if (stage != null && stage.isBearMission && Item.LiveCount(ItemType.JellyBear) > 0
            && (mission == null || mission.GetMissionLeftCnt(MissionType.Bear, MissionKind.Bear) <= 0))
        {
            // the goal is met: no bear climbs any more; the next frame hands over
            ReplaceBear();
        }
    }

    public override void Step_Process()
    {
        if (JumpCnt <= 0) MatchMgr.SetStep(StepType.BearSpawn);
    }

    /// <summary>Every jelly bear on the board becomes a plain piece of its colour (not counted for the goal).</summary>
    public void ReplaceBear()
    {
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            var item = b.m_Item;
            if (item == null || item.m_ItemType != ItemType.JellyBear) continue;
            b.GenItem(ItemType.Normal, item.m_Color, 0, false, false, false);
            SoundManager.Instance.PlayEffect("bear_goal");
        }
    }
}
