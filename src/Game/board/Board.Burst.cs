using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The cell's burst operations: everything that removes a piece goes through here, so the order is always the
/// same: the piece's own burst, the hit on the cell's top panel, the touches on the four neighbours, the report to
/// the goals, the special piece that match detection recorded, the mystery change. The panel hit itself and the
/// score display are in Board.cs.
/// </summary>
public partial class Board
{
    /// <summary>Seconds a burst mystery piece waits before it turns into its outcome.</summary>
    public const float MysteryChangeDelay = 0.2f;

    // What the pending burst was asked for; one burst runs per cell at a time (m_ItemBrusting guards it).
    private bool _burstSound, _burstCombo;
    private Item? _burstingItem;
    private Action? _delayedBurst, _itemBurstDone, _combineBurstDone, _aroundBurstDone, _takeDone;

    // the cell's calls handed to pieces and timers, made with the cell: a cell's first burst or fall, perhaps
    // long into play, would otherwise make them in the middle of a cascade
    public Board()
    {
        _delayedBurst = DelayedBurst;
        _itemBurstDone = ItemBurstDone;
        _combineBurstDone = CombineBurstDone;
        _aroundBurstDone = AroundBurstDone;
        _takeDone = TakeDone;
        _dropDone = OnDropDone;
        _warpArrived = OnWarpArrived;
        _panelHitDone = OnPanelHit;
    }

    // The waits of the bursts take a handful of lengths (destroy times, line delays): one object each, so a
    // cascade frame does not make a new one per burst.
    private static readonly Dictionary<float, WaitForSeconds> s_Waits = new();

    private static WaitForSeconds Wait(float seconds)
    {
        if (!s_Waits.TryGetValue(seconds, out var w)) s_Waits[seconds] = w = new WaitForSeconds(seconds);
        return w;
    }

    /// <summary>
    /// Bursts the cell. With <paramref name="rangebrust"/> and a delay the delay runs as a tween interval owned by
    /// the cell and the burst follows without further delay (serial beams); otherwise the burst routine waits
    /// the delay itself.
    /// </summary>
    public void Brust(bool rangebrust, float delay, bool sound, bool comboscore)
    {
        _burstSound = sound;
        _burstCombo = comboscore;
        if (rangebrust && delay > 0f)
        {
            DelayOnCell(delay, _delayedBurst ??= DelayedBurst);
            return;
        }
        StartCoroutine(Co_Brust(delay, sound, comboscore));
    }

    private void DelayedBurst() => StartCoroutine(Co_Brust(0f, _burstSound, _burstCombo));

    // every burst starts these routines: they are bodies from a pool (Board.Bodies.cs), not new iterators
    private IEnumerator Co_Brust(float delay, bool sound, bool comboscore) => BurstBody.Rent(this, delay, sound, comboscore);

    private void ItemBurstDone()
    {
        var item = _burstingItem ?? m_Item;
        if (item != null) m_BrustScore += item.GetDestoryScore(_burstCombo);
        m_ItemScoreDelay = false;
        PanelBrust(null);
        StartCoroutine(Co_ItemBrustComplete());
    }

    /// <summary>
    /// Bursts the cell's special piece as the active half of a swapped pair whose partner is of that kind.
    /// Nothing when the piece is bursting already.
    /// </summary>
    public void CombineBrust(ItemType type)
    {
        var item = m_Item;
        if (item == null || m_ItemBrusting) return;
        m_ItemBrusting = true;
        m_ItemScoreDelay = true;
        ShowSore_Init(this, item.m_Color);
        _burstingItem = item;
        item.CombineBrust(type, _combineBurstDone ??= CombineBurstDone);
    }

    private void CombineBurstDone()
    {
        var item = _burstingItem ?? m_Item;
        if (item != null) m_BrustScore += item.GetDestoryScore(false);
        m_ItemScoreDelay = false;
        PanelBrust(null);
        StartCoroutine(Co_ItemBrustComplete());
    }

    /// <summary>What follows every piece burst on this cell, once the piece has played its own.</summary>
    public IEnumerator Co_ItemBrustComplete() => BurstCompleteBody.Rent(this);

    /// <summary>Touches the four neighbours after a burst: blockers beside it burst, reacting panels are hit.</summary>
    public void AroundBrust()
    {
        List_Around.Clear();
        if (Top is { } top) List_Around.Add(top);
        if (Bottom is { } bottom) List_Around.Add(bottom);
        if (Left is { } left) List_Around.Add(left);
        if (Right is { } right) List_Around.Add(right);
        for (int i = 0; i < List_Around.Count; i++)
        {
            var n = List_Around[i];
            if (n.IsNowItemBrust && n.IsItemArountBrust)
            {
                var piece = n.m_Item!;
                n.m_ItemBrusting = true;
                n.m_ItemScoreDelay = true;
                ShowSore_Init(n, piece.m_Color);
                n._burstingItem = piece;
                piece.Brust(n._aroundBurstDone ??= n.AroundBurstDone);
            }
            else if (n.IsPanelArountBrust) n.PanelBrust(this);
        }
    }

    private void AroundBurstDone()
    {
        var item = _burstingItem ?? m_Item;
        if (item != null) m_BrustScore += item.GetDestoryScore(false);
        m_ItemScoreDelay = false;
        StartCoroutine(Co_ItemBrustComplete());
    }

    /// <summary>Collects the cell's piece (food on a food-arrival cell).</summary>
    public void Take()
    {
        var item = m_Item;
        if (item == null || m_ItemBrusting) return;
        m_ItemBrusting = true;
        _burstingItem = item;
        item.Take(_takeDone ??= TakeDone);
    }

    private void TakeDone() => StartCoroutine(Co_Take());

    private IEnumerator Co_Take()
    {
        var item = _burstingItem ?? m_Item;
        if (item != null)
        {
            item.SetVisible(false);
            item.MissionApply();
            Mgr?.ScoreTextShow(item.GetDestoryScore(false), this, item.m_Color);
            if (item.ItemDestoryTime > 0f) yield return Wait(item.ItemDestoryTime);
        }
        _burstingItem = null;
        ItemDestroy();
        m_ItemBrusting = false;
    }
}
