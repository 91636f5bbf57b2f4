using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The butterflies: one takes off from its cell, picks the cell that serves the stage's goals best and flies
/// there in a second, where it bursts that cell, alone or carrying a line, cross or bomb. Each flight reserves its
/// target as it picks it, so the three of a butterfly pair go to three different cells.
/// </summary>
public partial class AbilityManager
{
    public const float ButterflyFlightTime = 1f;
    public const float ButterflyStartScale = 2f;
    public const float ButterflyMidScale = 1.5f;
    public const int ButterflyPairFlights = 3;

    public void Ability_Butterfly(Board cell, ColorType color, ItemType combine) =>
        StartCoroutine(Co_Ability_Butterfly(cell, color, combine));

    /// <summary>Two butterflies: both consumed, then three flights from the entered one's cell. The arguments are not used.</summary>
    public void Ability_ButterflyButterfly(Board cell, ColorType color)
    {
        var a = CellA;
        var b = CellB;
        var colorA = Item.Swap_A?.m_Color ?? ColorType.None;
        var colorB = Item.Swap_B?.m_Color ?? ColorType.None;
        Consume(a, b);
        if (b == null) return;
        // each flight picks and reserves its target before the next one starts
        StartCoroutine(Co_Ability_Butterfly(b, colorA, ItemType.Butterfly));
        StartCoroutine(Co_Ability_Butterfly(b, colorA, ItemType.Butterfly));
        StartCoroutine(Co_Ability_Butterfly(b, colorB, ItemType.Butterfly));
    }

    public void Ability_LineXButterfly() => LineButterfly(ItemType.Line_X);
    public void Ability_LineYButterfly() => LineButterfly(ItemType.Line_Y);
    public void Ability_CrossButterfly() => LineButterfly(ItemType.Line_C);

    /// <summary>The butterfly carries the bomb; only the butterfly is consumed (the bomb finishes by itself). The cell is not used.</summary>
    public void Ability_BombButterfly(Board cell)
    {
        var (_, fly) = SplitButterflyPair();
        var color = fly?.m_Item?.m_Color ?? ColorType.None;
        fly?.CombineBrust(ItemType.None);
        if (CellB is { } b) StartCoroutine(Co_Ability_Butterfly(b, color, ItemType.Bomb));
    }

    /// <summary>A line or cross with a butterfly: both consumed, the line first; the butterfly keeps its own colour.</summary>
    private void LineButterfly(ItemType carried)
    {
        var (line, fly) = SplitButterflyPair();
        var color = fly?.m_Item?.m_Color ?? ColorType.None;
        line?.CombineBrust(ItemType.None);
        fly?.CombineBrust(ItemType.None);
        if (CellB is { } b) StartCoroutine(Co_Ability_Butterfly(b, color, carried));
    }

    /// <summary>The swap cells as (the other piece's, the butterfly's), whichever was pressed.</summary>
    private static (Board? Other, Board? Butterfly) SplitButterflyPair() =>
        Item.Swap_A is ButterFlyItem ? (CellB, CellA) : (CellA, CellB);

    // ---- the flight -----------------------------------------------------------------------------------

    /// <summary>Keeps everything else off a cell: no burst, no hit, no fall into or out of it.</summary>
    private static void Reserve(Board cell, bool on)
    {
        cell.m_ItemBrusting = on;
        cell.m_PanelBrusting = on;
        cell.m_DropAnim = on;
    }

    /// <summary>
    /// One flight: pick and reserve the target, then fly to it in 1 s, shrinking from 2 to 1 and swaying to one
    /// side and back; the sequence's end is the arrival. Without a target nothing flies.
    /// </summary>
    public IEnumerator Co_Ability_Butterfly(Board start, ColorType color, ItemType carried) => ButterflyBody.Rent(this, start, color, carried);

    private static Vector3 Facing(float facing, float s) => new(facing * s, s, s);

    /// <summary>
    /// The butterfly landed: the target is free again (with jam, when it came from jam) and bursts; a carried
    /// line or cross fires from it, a carried bomb blasts around it first and bursts it at the blast.
    /// </summary>
    private void ButterflyArrived(ButterflyFlight flight)
    {
        var target = flight.Target;
        Reserve(target, false);
        if (flight.Jam) target.JamPanelCreate(0f);
        if (flight.Carried == ItemType.Bomb)
        {
            Reserve(target, true);
            StartCoroutine(Co_Ability_Bomb(target, flight.Fly, 1, flight.BombDone));
            return;
        }
        target.Brust(false, 0f, true, true);
        switch (flight.Carried)
        {
            case ItemType.Line_X: StartCoroutine(Co_Ability_LineX(target, flight.Color)); break;
            case ItemType.Line_Y: StartCoroutine(Co_Ability_LineY(target, flight.Color)); break;
            case ItemType.Line_C: StartCoroutine(Co_Ability_Cross(target, flight.Color)); break;
        }
        var fly = flight.Fly;
        flight.Release();
        Land(fly);
    }

    /// <summary>The carried bomb's blast started: the target bursts and the butterfly lands.</summary>
    private void ButterflyBombDone(ButterflyFlight flight)
    {
        var target = flight.Target;
        var fly = flight.Fly;
        flight.Release();
        Reserve(target, false);
        target.Brust(false, 0f, true, true);
        Land(fly);
    }

    /// <summary>Back to the pool, upright, so the piece comes out again like any other.</summary>
    private void Land(ButterFlyItem? fly)
    {
        if (fly == null) return;
        fly.transform.localEulerAngles = Vector3.Zero;
        fly.Destroy();
    }

    // ---- the choice of target -------------------------------------------------------------------------

    private static bool IsFoodGoal(MissionKind k) => k is >= MissionKind.StrawberryCake and <= MissionKind.Hamburger;

    private static bool HasOpenGoal(List<MissionInfo>? goals, Func<MissionKind, bool> kind)
    {
        if (goals == null) return false;
        for (int i = 0; i < goals.Count; i++) if (kind(goals[i].kind) && goals[i].count > 0) return true;
        return false;
    }

    /// <summary>
    /// The cell a butterfly goes for, in stages, stopping at the first that yields any: an open wafer goal (or,
    /// without one, jam when the butterfly carries it, else an open food goal); the other open goals in goal
    /// order; the keys, when the stage has no bottle goal at all; any panel that can be hit and destroyed now;
    /// any piece that can burst now. A random element of the list, so a cell listed twice is twice as likely.
    /// </summary>
    public Board? GetFlyTargetBoard(bool jam)
    {
        var list = FlyTargets(jam, _flyTargets);
        var target = list.Count == 0 ? null : list[Rng.Range(0, list.Count)];
        list.Clear();
        return target;
    }

    // every flight picks its target from this list, emptied again at once
    private readonly List<Board> _flyTargets = new();

    /// <summary>The candidate list <see cref="GetFlyTargetBoard"/> draws from, appended to <paramref name="list"/>.</summary>
    public List<Board> FlyTargets(bool jam, List<Board> list)
    {
        var goals = MissionManager.Instance?.List_MsInfo_PC;
        if (HasOpenGoal(goals, k => k == MissionKind.Wafer)) GetMissionTargetBoards(MissionKind.Wafer, list);
        else if (jam) GetMissionTargetBoards(MissionKind.Jam, list);
        else if (HasOpenGoal(goals, IsFoodGoal)) GetMissionTargetBoards(MissionKind.StrawberryCake, list);

        if (list.Count == 0 && goals != null)
            for (int i = 0; i < goals.Count; i++)
            {
                var k = goals[i].kind;
                if (k is MissionKind.Wafer or MissionKind.Jam || IsFoodGoal(k) || goals[i].count <= 0) continue;
                GetMissionTargetBoards(k, list);
            }

        if (list.Count == 0 && (goals == null || !goals.Exists(g => g.kind == MissionKind.Bottle)))
            GetMissionTargetBoards(MissionKind.Bottle, list);

        var cells = Match?.m_ListBoard;
        if (list.Count == 0 && cells != null)
            for (int i = 0; i < cells.Count; i++)
            {
                var b = cells[i];
                if (b.m_ItemBrusting || !b.IsNowPanelBrustDestroy) continue;
                var quarter = CakeQuarter(b);
                if (quarter == PanelType.Cake_A) GetRemainCakeBoard(b, list);
                else if (quarter == null) list.Add(b);
            }

        if (list.Count == 0 && cells != null)
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].IsNowItemBrust) list.Add(cells[i]);
        return list;
    }

    /// <summary>Appends, in field index order, the cells that serve one goal kind.</summary>
    public void GetMissionTargetBoards(MissionKind kind, List<Board> list)
    {
        var cells = Match?.m_ListBoard;
        if (cells == null) return;
        for (int i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            var piece = b.m_Item;
            switch (kind)
            {
                case >= MissionKind.Red and <= MissionKind.Orange:
                    if (piece is { m_ItemType: ItemType.Normal } && (int)piece.m_Color == (int)kind && b.IsNowItemBrust) list.Add(b);
                    break;
                case MissionKind.Donut or MissionKind.Spiral:
                    if (piece?.m_ItemType is ItemType.Donut or ItemType.Spiral && b.IsNowItemBrust) list.Add(b);
                    break;
                case MissionKind.Bread or MissionKind.LollyCage or MissionKind.IceCage or MissionKind.Cracker
                    or MissionKind.S_Tree or MissionKind.IceCream:
                    if (!b.m_ItemBrusting && !b.m_PanelBrusting && b.GetPanel(PanelOfGoal(kind)) != null) list.Add(b);
                    break;
                case MissionKind.Bottle:
                    if (piece?.m_ItemType == ItemType.Key && b.IsNowItemBrust) list.Add(b);
                    break;
                case MissionKind.TimeBomb:
                    if (piece?.m_ItemType == ItemType.TimeBomb && b.IsNowItemBrust) list.Add(b);
                    break;
                case MissionKind.Bear:
                    if (piece?.m_ItemType == ItemType.JellyBear && b.IsNowItemBrust) list.Add(b);
                    break;
                case MissionKind.Wafer:
                    if (!b.m_ItemBrusting && b.GetPanel(PanelType.Wafer_floor) != null && b.IsNowPanelBrustDestroy) list.Add(b);
                    break;
                case >= MissionKind.StrawberryCake and <= MissionKind.Hamburger:
                    if (piece?.m_ItemType is >= ItemType.Misson_Food1 and <= ItemType.Misson_Food6) FoodTargets(b, list);
                    break;
                case MissionKind.Jam:
                    if (IsJamTarget(b)) list.Add(b);
                    break;
            }
        }
    }

    private static PanelType PanelOfGoal(MissionKind kind) => kind switch
    {
        MissionKind.Bread => PanelType.Bread_Block,
        MissionKind.LollyCage => PanelType.Lolly_Cage,
        MissionKind.IceCage => PanelType.Ice_Cage,
        MissionKind.Cracker => PanelType.Cracker,
        MissionKind.S_Tree => PanelType.S_Tree,
        _ => PanelType.IceCream_Block,
    };

    /// <summary>The cells a food piece falls into that can be hit now; a cake among them offers what is left of it.</summary>
    private static void FoodTargets(Board food, List<Board> list)
    {
        var below = food.DropReference();
        for (int i = 0; i < below.Count; i++)
        {
            var n = below[i];
            if (!n.IsNowBoardBrust) continue;
            if (CakeQuarter(n) != null)
            {
                if (CakeTopLeft(n) is { } a) GetRemainCakeBoard(a, list);
            }
            else list.Add(n);
        }
    }

    /// <summary>A cell jam can still spread into.</summary>
    private static bool IsJamTarget(Board b)
    {
        if (b.m_ItemBrusting || b.IsPanelNeverMission || b.m_IsJamBoard) return false;
        if (b.m_ListPanel.Count == 0) return true;
        var first = b.m_ListPanel[0];
        return first.PanelBrust && first.Defence > 0;
    }

    // ---- cakes --------------------------------------------------------------------------------------------

    /// <summary>The cake quarter on the cell (A top left, B right of it, C below it, D below right), or null.</summary>
    private static PanelType? CakeQuarter(Board b)
    {
        for (int i = 0; i < b.m_ListPanel.Count; i++)
            if (b.m_ListPanel[i].m_PanelType is PanelType.Cake_A or PanelType.Cake_B or PanelType.Cake_C or PanelType.Cake_D)
                return b.m_ListPanel[i].m_PanelType;
        return null;
    }

    /// <summary>The cell of the cake's A quarter, seen from any of its four cells.</summary>
    private static Board? CakeTopLeft(Board b) => CakeQuarter(b) switch
    {
        PanelType.Cake_A => b,
        PanelType.Cake_B => b.Left,
        PanelType.Cake_C => b.Top,
        PanelType.Cake_D => b.TopLeft,
        _ => null,
    };

    /// <summary>
    /// Appends the cake's cells that still take hits: the A quarter's cell, then right, below and below right,
    /// each unless its quarter is finished (defence -1).
    /// </summary>
    public static void GetRemainCakeBoard(Board a, List<Board> list)
    {
        AddCakePart(a, list);
        AddCakePart(a.Right, list);
        AddCakePart(a.Bottom, list);
        AddCakePart(a.BottomRight, list);
    }

    private static void AddCakePart(Board? b, List<Board> list)
    {
        if (b == null) return;
        for (int i = 0; i < b.m_ListPanel.Count; i++)
        {
            var p = b.m_ListPanel[i];
            if (p.m_PanelType is PanelType.Cake_A or PanelType.Cake_B or PanelType.Cake_C or PanelType.Cake_D)
            {
                if (p.Defence != -1) list.Add(b);
                return;
            }
        }
    }
}
