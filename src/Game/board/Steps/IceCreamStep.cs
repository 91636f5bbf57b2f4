using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// Ice cream spreads onto a neighbour after moves that hit none: once every stage interval of moves, from ice
/// cream blocks and ice-cream sources alike. The two interval tests are joined by AND, so a family the stage
/// does not hold (its counter stays 0) never holds the other back unless its own stage interval is above 0.
/// </summary>
public sealed class IceCreamStep : BaseStep
{
    public const float GrowTime = 0.5f;
    public const float GrowFrom = 0.25f;

    /// <summary>Moves since the last spreading while ice cream blocks exist.</summary>
    public int IceCream_Interval;
    /// <summary>The same while ice-cream sources exist.</summary>
    public int IceCreamCreator_Interval;

    /// <summary>The (source, target) pairs of the last spreading; a cell beside two sources is in it twice.</summary>
    public readonly List<(Panel Source, Board Target)> List_Entry = new();

    public IceCreamStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        IceCream_Interval = 0;
        IceCreamCreator_Interval = 0;
        IceCreamPanel.m_IceCreamBrust = false;
    }

    public override void Step_Play()
    {
        bool blocks = IceCreamPanel.m_Count > 0, sources = IceCreamCreatorPanel.m_Count > 0;
        if (!blocks && !sources)
        {
            MatchMgr.SetStep(StepType.ConveyerBelt);
            return;
        }
        if (IceCreamPanel.m_IceCreamBrust)
        {
            // no spreading in a move that damaged ice cream
            IceCream_Interval = 0;
            IceCreamCreator_Interval = 0;
            IceCreamPanel.m_IceCreamBrust = false;
            MatchMgr.SetStep(StepType.ConveyerBelt);
            return;
        }
        if (blocks) IceCream_Interval++;
        if (sources) IceCreamCreator_Interval++;
        var stage = MatchMgr.m_CSD;
        int every = stage?.IceCream_Interval ?? 1, everySource = stage?.IceCreamCreator_Interval ?? 1;
        if (IceCream_Interval < every && IceCreamCreator_Interval < everySource)
        {
            MatchMgr.SetStep(StepType.ConveyerBelt);
            return;
        }
        IceCream_Interval = 0;
        IceCreamCreator_Interval = 0;
        Spread();
        MatchMgr.SetStep(StepType.ConveyerBelt);
    }

    /// <summary>Every pair of an uncaged source and a neighbour it may spread to, sources in cell and stack order.</summary>
    public List<(Panel Source, Board Target)> CollectEntries()
    {
        List_Entry.Clear();
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.IsPanelCage) continue;
            var stack = cell.m_ListPanel;
            for (int j = 0; j < stack.Count; j++)
            {
                var p = stack[j];
                if (p is not (IceCreamPanel or IceCreamCreatorPanel)) continue;
                var targets = GetCopyPossibleNeighbor(cell, _neighbours);
                for (int k = 0; k < targets.Count; k++) List_Entry.Add((p, targets[k]));
            }
        }
        return List_Entry;
    }

    /// <summary>One spreading: a uniformly drawn pair; the target's piece goes, ice cream of the source's layers comes.</summary>
    public void Spread()
    {
        var entries = CollectEntries();
        if (entries.Count == 0) return;
        var (source, target) = entries[Rng.Range(0, entries.Count)];
        int d = source is IceCreamCreatorPanel ? 1 : source.Defence;
        target.ItemDestroy();
        var panel = target.GenPanel(PanelType.IceCream_Block, d, 0, null);
        if (d < 1) Util.Debug.LogError("이게머지? defence가 0인 아이스크림을 복사???");
        if (panel != null)
        {
            var t = panel.transform;
            t.localScale = new System.Numerics.Vector3(GrowFrom, GrowFrom, GrowFrom);
            t.DOScale(1f, GrowTime).SetEase(Ease.OutBack);
        }
        Mission?.MissionPlusCount(MissionType.IceCream, MissionKind.IceCream, d);
        SoundManager.Instance.PlayEffect("icecream_grows");
    }

    /// <summary>The neighbours top, bottom, left, right that ice cream may spread to.</summary>
    public static List<Board> GetCopyPossibleNeighbor(Board bd) => GetCopyPossibleNeighbor(bd, new List<Board>(4));

    // the neighbours of one source at a time: the pass after every move makes no list per source
    private readonly List<Board> _neighbours = new(4);

    /// <summary>The same into <paramref name="list"/>, emptied first.</summary>
    public static List<Board> GetCopyPossibleNeighbor(Board bd, List<Board> list)
    {
        list.Clear();
        if (isCopyPossible(bd.Top)) list.Add(bd.Top!);
        if (isCopyPossible(bd.Bottom)) list.Add(bd.Bottom!);
        if (isCopyPossible(bd.Left)) list.Add(bd.Left!);
        if (isCopyPossible(bd.Right)) list.Add(bd.Right!);
        return list;
    }

    /// <summary>A plain piece that may burst now, on panels that may all be destroyed, off the belts.</summary>
    public static bool isCopyPossible(Board? bd) =>
        bd != null && bd.IsNowItemBrust && bd.m_Item is NormalItem { m_ItemType: ItemType.Normal }
        && bd.IsPanelDestory && !bd.m_IsConveyerBeltBoard;
}
