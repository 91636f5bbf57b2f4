using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// Every few moves a new jelly bear appears on a bear-start cell, while fewer than the stage allows stand on the
/// board and the bear goal still wants bears (or the stage has none).
/// </summary>
public sealed class BearSpawnStep : BaseStep
{
    public const float GrowTime = 0.5f;

    /// <summary>Candidate bear-start panels, by their index in the start list.</summary>
    public readonly List<int> List_PanelIndex = new();
    /// <summary>Appearances running.</summary>
    public int SpwanCnt;
    /// <summary>Moves counted toward the next bear.</summary>
    public int Bear_Interval;

    private readonly Action _oneDone;

    public BearSpawnStep(MatchManager matchMgr) : base(matchMgr)
    {
        _oneDone = () => SpwanCnt--;
    }

    public override void Step_Init()
    {
        SpwanCnt = 0;
        Bear_Interval = 0;
    }

    public override void Step_Play()
    {
        SpwanCnt = 0;
        var stage = MatchMgr.m_CSD;
        var starts = Board.m_ListBearStartPanel;
        var mission = Mission;
        bool wanted = stage != null && (!stage.isBearMission || (mission != null && mission.GetMissionLeftCnt(MissionType.Bear, MissionKind.Bear) > 0));
        if (starts.Count == 0 || !wanted || JellyBearItem.m_Count >= stage!.Bear_MaxExist)
        {
            SpecialItemStep_After();
            return;
        }
        Bear_Interval++;
        if (Bear_Interval < stage.Bear_Interval)
        {
            SpecialItemStep_After();
            return;
        }
        Bear_Interval = 0;
        var panel = ChooseStart(starts);
        // no start could take a bear: the next frame hands over
        if (panel == null) return;
        panel.m_Board!.GenItem(ItemType.JellyBear, ColorType.Rnd, 0, false, false, false);
        SpwanCnt++;
        JellyBearSpawn(panel, _oneDone);
    }

    public override void Step_Process()
    {
        if (SpwanCnt <= 0) SpecialItemStep_After();
    }

    /// <summary>
    /// Start panels drawn in random order: the first whose cell holds a piece a bear may replace; a cell with a
    /// line, cross, bomb or rainbow piece only when it is the last one drawn. A cell with a bear, or with a piece
    /// whose replacement would count a goal the player did not earn (food, key, time bomb, donut, spiral), never.
    /// </summary>
    public Panel? ChooseStart(List<Panel> starts)
    {
        List_PanelIndex.Clear();
        for (int i = 0; i < starts.Count; i++) List_PanelIndex.Add(i);
        while (List_PanelIndex.Count > 0)
        {
            int pick = Rng.Range(0, List_PanelIndex.Count);
            var panel = starts[List_PanelIndex[pick]];
            List_PanelIndex.RemoveAt(pick);
            var piece = panel.m_Board?.m_Item;
            if (piece == null || piece.m_ItemType == ItemType.JellyBear || IsNeverReplaced(piece.m_ItemType)) continue;
            if (List_PanelIndex.Count == 0) return panel;
            if (piece.m_ItemType is ItemType.Line_X or ItemType.Line_Y or ItemType.Line_C or ItemType.Bomb or ItemType.Rainbow) continue;
            return panel;
        }
        return null;
    }

    /// <summary>Pieces a bear never replaces: replacing reports them to the goals as if the player had cleared them.</summary>
    public static bool IsNeverReplaced(ItemType t) => t is ItemType.Key or ItemType.TimeBomb or ItemType.Donut or ItemType.Spiral
        or (>= ItemType.Misson_Food1 and <= ItemType.Misson_Food6);

    /// <summary>The start pulses and the new bear grows in; then its cell is tested for matches.</summary>
    public void JellyBearSpawn(Panel panel, Action complete)
    {
        SoundManager.Instance.PlayEffect("bear_jump");
        panel.PlaySpriteTweenScale(1.5f);
        var cell = panel.m_Board!;
        var bear = cell.m_Item;
        if (bear == null)
        {
            complete();
            return;
        }
        bear.transform.localScale = System.Numerics.Vector3.Zero;
        bear.transform.DOScale(1f, GrowTime).SetEase(Ease.OutBack).OnComplete(CellsDone.Of(cell, null, complete));
    }
}
