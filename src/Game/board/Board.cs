using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// One cell of the 9 x 9 field. The match controller makes the 81 cells once and re-initialises them for every
/// stage (<see cref="Init"/>); they are never destroyed. A cell holds at most one piece, one floor tile and a
/// stack of panels (the last is the top), knows the sides its falling pieces come from, carries the flags of the
/// special panels on it and the per-move state the cascade reads.
/// </summary>
public partial class Board : Component
{
    public const float Size = MatchDefine.BoardWidth;
    public const float Half = MatchDefine.BoardWidth * 0.5f;
    /// <summary>Depth of the edge masks over the cell.</summary>
    public const float MaskDepth = 1.01f;
    /// <summary>Depth of a conveyer-belt panel over the cell.</summary>
    public const float BeltDepth = 0.23f;
    /// <summary>Seconds a new piece takes to grow from 0.3 to full size.</summary>
    public const float CreateGrowTime = 0.13f;

    public MatchManager? MatchMgr;
    public ItemManager? ItemMgr;
    public int X { get; private set; }
    public int Y { get; private set; }
    public Stage? m_CSD;
    /// <summary>The floor tile of a played cell; not in the stack, so no stack predicate sees it.</summary>
    public Panel? m_DefaultPanel;
    /// <summary>The template of the edge masks; the cell has a plain one unless the scene gives another.</summary>
    public Template? m_MaskTemplate;
    public GameObject? m_MaskX, m_MaskY;
    /// <summary>The panel stack, bottom first; the last element is the top panel.</summary>
    public readonly List<Panel> m_ListPanel = new();
    public Item? m_Item;

    public bool m_IsCreatorEmpty;
    public bool m_IsCreatorFood, m_IsCreatorSprial, m_IsCreatorTimeBomb, m_IsCreatorFoodSprial, m_IsCreatorFoodTimeBomb,
        m_IsCreatorSprialTimeBomb, m_IsCreatorKey, m_IsCreatorKeyFood, m_IsCreatorKeyTimeBomb;
    public bool m_IsWarpInBoard;
    /// <summary>On an exit: the paired entrance.</summary>
    public Board? m_WarpInBoard;
    public bool m_IsWarpOutBoard;
    /// <summary>On an entrance: the paired exit.</summary>
    public Board? m_WarpOutBoard;
    public Panel? m_WarpInPanel, m_WarpOutPanel;
    public bool m_IsConveyerBeltBoard, m_IsCakeBoard, m_IsJamBoard, m_IsRingBoard;

    /// <summary>The special piece to form here when the piece completes its burst; None for none.</summary>
    public ItemType m_NextItemType = ItemType.None;
    public bool m_isMatchBrust;
    public bool m_ItemBrusting;
    public bool m_PanelBrusting;
    public int m_PanelBrusting_Ctn;
    public bool m_DropAnim;
    public bool m_MatchingCheck;
    public Item? CoveyerItem;
    public bool isListDrop;
    public readonly List<DROP_DIR> PossibleDrop_Dirs = new();
    public int SeleteDropIndex;
    /// <summary>The cell's gravity arrow; the arrow registers itself here.</summary>
    public Component? m_GravityDisplayer;

    // gravity state
    public Board? _drop;
    public bool IsCrtItemExist;
    public bool IsTopDropPossible = true;
    public Board? Side;
    public SQR_DIR Side_Dir = SQR_DIR.TOPLEFT;
    public readonly List<Board> List_Around = new(4);

    // score gathering
    public bool ScoreShowing;
    public int m_BrustScore;
    public bool m_ItemScoreDelay;
    public bool m_PanelScoreDelay;

    // ---- statics, refilled while a stage's panels are placed ----------------------------------------
    public static readonly List<Board> m_ListMagicColorBoard = new();
    public static readonly List<Panel> m_ListBottlePanel = new();
    public static readonly List<Panel> m_ListRingPanel = new();
    public static int m_WarpCount;
    public static readonly List<Panel> m_ListWarpPanel = new();
    public static readonly List<Panel> m_ListFoodArvPanel = new();
    public static readonly List<Panel> m_ListBearStartPanel = new();
    public static readonly List<Panel> m_ListConveyerBeltPanel = new();
    public static bool isTutorialSeed;
    /// <summary>Colours the next refills take, set by the tutorial.</summary>
    public static readonly List<ColorType> List_Seed = new();

    private MatchManager? Mgr => MatchMgr ??= MatchManager.Instance;
    private ItemManager? Factory => ItemMgr ??= ItemManager.Instance;

    protected override void Start()
    {
        MatchMgr = MatchManager.Instance;
        ItemMgr = ItemManager.Instance;
    }

    // ==== look-ups ===================================================================================

    public int Index => X + MatchDefine.MaxX * Y;

    /// <summary>Same column and row.</summary>
    public bool Equals(Board? other) => other != null && other.X == X && other.Y == Y;

    public Vector3 GetBoardPos() => transform.position;

    private Board? At(int dx, int dy) => Mgr?.GetBoard(X + dx, Y + dy);

    // y grows downward on the grid
    public Board? Top => At(0, -1);
    public Board? Bottom => At(0, 1);
    public Board? Left => At(-1, 0);
    public Board? Right => At(1, 0);
    public Board? TopLeft => At(-1, -1);
    public Board? TopRight => At(1, -1);
    public Board? BottomLeft => At(-1, 1);
    public Board? BottomRight => At(1, 1);

    /// <summary>The neighbour on a drop side: U top, D bottom, L left, R right; none for List.</summary>
    public Board? this[DROP_DIR dir] => dir switch
    {
        DROP_DIR.U => Top,
        DROP_DIR.D => Bottom,
        DROP_DIR.L => Left,
        DROP_DIR.R => Right,
        _ => null,
    };

    /// <summary>The neighbour in one of the eight directions; none for NONE.</summary>
    public Board? this[SQR_DIR dir] => dir switch
    {
        SQR_DIR.TOP => Top,
        SQR_DIR.BOTTOM => Bottom,
        SQR_DIR.LEFT => Left,
        SQR_DIR.RIGHT => Right,
        SQR_DIR.TOPRIGHT => TopRight,
        SQR_DIR.TOPLEFT => TopLeft,
        SQR_DIR.BOTTOMLEFT => BottomLeft,
        SQR_DIR.BOTTOMRIGHT => BottomRight,
        _ => null,
    };

    /// <summary>The four neighbours by number: 0 top, 1 bottom, 2 right, 3 left (right before left, unlike DROP_DIR).</summary>
    public Board? this[int i] => i switch
    {
        0 => Top,
        1 => Bottom,
        2 => Right,
        3 => Left,
        _ => null,
    };

    /// <summary>The side the cell's falling pieces come from now.</summary>
    public DROP_DIR Drop_Dir
    {
        get => SeleteDropIndex >= 0 && SeleteDropIndex < PossibleDrop_Dirs.Count ? PossibleDrop_Dirs[SeleteDropIndex] : DROP_DIR.U;
        set
        {
            int i = PossibleDrop_Dirs.IndexOf(value);
            if (i >= 0) SeleteDropIndex = i;
        }
    }

    /// <summary>The first panel of that kind in the stack, bottom first.</summary>
    public Panel? GetPanel(PanelType type)
    {
        for (int i = 0; i < m_ListPanel.Count; i++)
            if (m_ListPanel[i].m_PanelType == type) return m_ListPanel[i];
        return null;
    }

    /// <summary>The first panel of class T in the stack, bottom first.</summary>
    public T? GetPanel<T>() where T : Panel
    {
        for (int i = 0; i < m_ListPanel.Count; i++)
            if (m_ListPanel[i] is T t) return t;
        return null;
    }

    /// <summary>The belt panel whose cell is this one.</summary>
    public Panel? GetConveyerBeltPanel()
    {
        for (int i = 0; i < m_ListConveyerBeltPanel.Count; i++)
            if (m_ListConveyerBeltPanel[i].m_Board == this) return m_ListConveyerBeltPanel[i];
        return null;
    }

    // ==== area queries (targets of abilities) ============================================================

    /// <summary>The ray of cells from this one (included) toward <paramref name="dir"/> to the edge; at most <paramref name="limit"/> cells when above 0.</summary>
    public List<Board> GetBoardDir(SQR_DIR dir, int limit = 0)
    {
        var list = new List<Board>();
        for (Board? b = this; b != null; b = dir == SQR_DIR.NONE ? null : b[dir])
        {
            list.Add(b);
            if (limit > 0 && list.Count >= limit) break;
        }
        return list;
    }

    /// <summary>The square of side 2 range + 1 around the cell, row by row from the top; only its ring with <paramref name="onlyBoundary"/>.</summary>
    public List<Board> GetBoardAround(int range, bool onlyBoundary = false) => Square(-range, range, onlyBoundary);

    /// <summary>The same around the 2 x 2 block whose top-left cell is this one.</summary>
    public List<Board> GetBoardAround2X2(int range, bool onlyBoundary = false) => Square(-range, range + 1, onlyBoundary);

    private List<Board> Square(int from, int to, bool onlyBoundary)
    {
        var list = new List<Board>();
        var mgr = Mgr;
        if (mgr == null) return list;
        for (int dy = from; dy <= to; dy++)
            for (int dx = from; dx <= to; dx++)
            {
                if (onlyBoundary && dx != from && dx != to && dy != from && dy != to) continue;
                var b = mgr.GetBoard(X + dx, Y + dy);
                if (b != null) list.Add(b);
            }
        return list;
    }

    // ==== predicates ====================================================================================
    // The stack is m_ListPanel (the floor tile is not in it). An empty stack passes every "all" test and fails
    // every "some" test.

    public bool IsItemExist => m_Item != null;
    public bool IsItemMatch => m_Item != null && m_Item.Match;
    public bool IsItemSwitch => m_Item != null && m_Item.Switch;
    public bool IsItemDrop => m_Item != null && m_Item.Drop;
    public bool IsItemBrust => m_Item != null && m_Item.m_Brust;
    public bool IsItemArountBrust => m_Item != null && m_Item.ArountBrust;
    public bool IsItemHaveNextItem => m_Item != null && m_Item.HaveNextItem;

    public bool IsPanelItemExist { get { foreach (var p in m_ListPanel) if (!p.ItemExist) return false; return true; } }
    public bool IsPanelItemDrop { get { foreach (var p in m_ListPanel) if (!p.ItemDrop) return false; return true; } }
    public bool IsPanelItemMatch { get { foreach (var p in m_ListPanel) if (!p.ItemMatch) return false; return true; } }
    public bool IsPanelItemSwitch { get { foreach (var p in m_ListPanel) if (!p.ItemSwitch) return false; return true; } }
    public bool IsPanelItemBrust { get { foreach (var p in m_ListPanel) if (!p.ItemBrust) return false; return true; } }
    public bool IsPanelBrust { get { foreach (var p in m_ListPanel) if (!p.PanelBrust) return false; return true; } }
    public bool IsPanelDestory { get { foreach (var p in m_ListPanel) if (!p.PanelDestroy) return false; return true; } }

    public bool IsPanelArountBrust { get { foreach (var p in m_ListPanel) if (p.ArountBrust) return true; return false; } }
    public bool IsPanelTogetherMission { get { foreach (var p in m_ListPanel) if (p.TogetherMission) return true; return false; } }

    /// <summary>Some panel holds the piece in place: a piece may stand, none may fall out.</summary>
    public bool IsPanelCage { get { foreach (var p in m_ListPanel) if (p.ItemExist && !p.ItemDrop) return true; return false; } }
    /// <summary>Some permanent panel allows no piece: the cell takes no part in play.</summary>
    public bool IsPanelFixed { get { foreach (var p in m_ListPanel) if (!p.ItemExist && !p.PanelDestroy) return true; return false; } }
    /// <summary>Some permanent panel never carries a mission floor.</summary>
    public bool IsPanelNeverMission { get { foreach (var p in m_ListPanel) if (!p.TogetherMission && !p.PanelDestroy) return true; return false; } }

    public Panel? TopPanel => m_ListPanel.Count > 0 ? m_ListPanel[^1] : null;
    public bool IsPanelBrustDestroy => TopPanel is { PanelBrust: true, PanelDestroy: true };
    public bool IsNowPanelBrust => TopPanel is { PanelBrust: true };

    public bool IsNowItemEmpty => m_Item == null && IsPanelItemExist;
    public bool IsNowItemMatch => IsItemMatch && IsPanelItemMatch;
    public bool IsNowItemSwitch => IsItemSwitch && IsPanelItemSwitch;
    public bool IsNowMatchSwitch => IsItemMatch && IsNowItemSwitch;
    public bool IsNowItemBrust => m_Item != null && IsPanelItemBrust && IsItemBrust && !m_ItemBrusting;
    public bool IsNowPanelBrustDestroy => IsPanelBrustDestroy && !m_PanelBrusting;
    public bool IsNowBoardBrust => IsNowItemBrust || (IsPanelBrustDestroy && !m_PanelBrusting);

    /// <summary>A piece at a warp entrance that has passed as many warps as there are entrances stays put.</summary>
    private bool HeldAtWarp => m_IsWarpInBoard && m_Item != null && m_Item.m_WarpPassCount >= m_WarpCount;

    public bool IsNowItemDrop => !m_ItemBrusting && !m_DropAnim && IsItemDrop && IsPanelItemDrop && !HeldAtWarp;

    public bool IsCondItemDrop => IsPanelItemExist && IsPanelItemDrop && (m_Item == null || (m_Item.Drop && !HeldAtWarp));

    /// <summary>Some panel is a hole.</summary>
    public bool IsEmptyPanel { get { foreach (var p in m_ListPanel) if (p.m_PanelType == PanelType.Default_Empty) return true; return false; } }

    public bool IsJamPanelPossible => !IsPanelFixed && IsPanelItemExist && IsPanelItemBrust && !IsPanelNeverMission;

    // ==== pieces ======================================================================================

    /// <summary>The unit vector toward the cell's current source side (world y is up).</summary>
    public Vector3 GetDropVector() => Drop_Dir switch
    {
        DROP_DIR.D => new Vector3(0, -1, 0),
        DROP_DIR.L => new Vector3(-1, 0, 0),
        DROP_DIR.R => new Vector3(1, 0, 0),
        _ => new Vector3(0, 1, 0),
    };

    /// <summary>
    /// Puts a new piece into the cell and returns it. The piece it replaces is reported to the goals first,
    /// except a jelly bear turned into a plain piece. A falling piece starts one cell toward the source and
    /// grows in; the caller starts the fall.
    /// </summary>
    public Item? GenItem(ItemType type, ColorType color, int val, bool falling, bool score, bool copy)
    {
        if (type == ItemType.None) return null;
        if (m_Item != null)
        {
            if (!(m_Item.m_ItemType == ItemType.JellyBear && type == ItemType.Normal)) m_Item.MissionApply();
            ItemDestroy();
        }
        var item = Factory?.CreateItem(type);
        if (item == null) return null;
        m_Item = item;
        item.Init(this, type, color, val, copy);
        if (falling)
        {
            item.transform.position = GetBoardPos() + GetDropVector() * Size;
            item.PlayCreateGrow(CreateGrowTime);
        }
        else item.transform.position = GetBoardPos();
        if (score) Mgr?.ScoreTextShow(item.CreateScore, this, item.m_Color);
        return item;
    }

    /// <summary>A free piece at the cell, owned by it but not put into it (merge and flight animations).</summary>
    public Item? CreateItem(ItemType type, ColorType color)
    {
        var item = Factory?.CreateItem(type);
        if (item == null) return null;
        item.Init(this, type, color, 0, false);
        item.transform.position = GetBoardPos();
        return item;
    }

    /// <summary>Returns the cell's piece to the pool and empties the cell.</summary>
    public void ItemDestroy()
    {
        if (m_Item != null)
        {
            var item = m_Item;
            m_Item = null;
            item.Destroy();
        }
        m_DropAnim = false;
    }

    /// <summary>
    /// Turns a burst mystery piece into a weighted-random outcome. On a belt cell only the piece outcomes count.
    /// Without weights (the file failed to load) the outcome is a plain piece.
    /// </summary>
    public void MysteryChange(ColorType color)
    {
        var data = Factory?.m_MysteryData;
        int row = m_CSD != null ? (int)m_CSD.Mystery_SettingType : 0;
        var outcome = MysteryItemType.Normal;
        if (data == null || row < 0 || row >= data.List_Prob.Count || data.List_Prob[row] == null)
        {
            Util.Debug.LogError("MysteryData 가 없어 일반 블록으로 바뀝니다.");
        }
        else outcome = DrawMystery(data, row, m_IsConveyerBeltBoard, Rng.Source);
        ApplyMystery(outcome, color);
    }

    /// <summary>The weighted draw of a mystery outcome from one row; Normal when no index qualifies.</summary>
    public static MysteryItemType DrawMystery(MysteryData data, int row, bool onlyItems, IRandomSource rng)
    {
        var weights = data.List_Prob[row];
        int total = onlyItems ? data.totalonlyItem[row] : data.total[row];
        int r = rng.Range(0, total);
        int sum = 0;
        for (int i = 0; i < weights.Length && i < (int)MysteryItemType.Last; i++)
        {
            if (onlyItems && !IsPieceOutcome((MysteryItemType)i)) continue;
            sum += weights[i];
            if (r < sum) return (MysteryItemType)i;
        }
        return MysteryItemType.Normal;
    }

    /// <summary>The outcomes that leave only a piece (no cage, bread or ice cream): all a belt cell may take.</summary>
    public static bool IsPieceOutcome(MysteryItemType t) =>
        t <= MysteryItemType.Rainbow || t == MysteryItemType.JellyBear || t == MysteryItemType.Spiral
        || t == MysteryItemType.TimeBomb || t == MysteryItemType.Chameleon;

    private void ApplyMystery(MysteryItemType outcome, ColorType color)
    {
        switch (outcome)
        {
            case >= MysteryItemType.Normal and <= MysteryItemType.Rainbow:
                MysteryPiece((int)outcome, color);
                break;
            case >= MysteryItemType.Normal_Ice and <= MysteryItemType.Rainbow_Ice:
                MysteryPiece((int)outcome - (int)MysteryItemType.Normal_Ice, color);
                GenPanel(PanelType.Ice_Cage, 1, 0, null);
                break;
            case >= MysteryItemType.Bread1 and <= MysteryItemType.Bread5:
                ItemDestroy();
                GenPanel(PanelType.Bread_Block, (int)outcome - (int)MysteryItemType.Bread1 + 1, 0, null);
                break;
            case MysteryItemType.IceCream:
                ItemDestroy();
                GenPanel(PanelType.IceCream_Block, 1, 0, null);
                break;
            case MysteryItemType.JellyBear:
                GenItem(ItemType.JellyBear, color, 0, false, false, false);
                break;
            case MysteryItemType.Spiral:
                GenItem(ItemType.Spiral, ColorType.None, 0, false, false, false);
                break;
            case MysteryItemType.TimeBomb:
                GenItem(ItemType.TimeBomb, color, 0, false, false, false);
                break;
            case MysteryItemType.Normal_Lolly:
                GenItem(ItemType.Normal, color, 0, false, false, false);
                GenPanel(PanelType.Lolly_Cage, 1, 0, null);
                break;
            case MysteryItemType.Chameleon:
                GenItem(ItemType.Chameleon, color, 0, false, false, false);
                break;
        }
    }

    // The piece rows 0..4 of the outcome table (also under an ice cage).
    private void MysteryPiece(int piece, ColorType color)
    {
        switch ((MysteryItemType)piece)
        {
            case MysteryItemType.Normal: GenItem(ItemType.Normal, color, 0, false, false, false); break;
            case MysteryItemType.Line:
                GenItem(Rng.Range(0, 2) == 0 ? ItemType.Line_X : ItemType.Line_Y, color, 0, false, false, false);
                break;
            case MysteryItemType.Bomb: GenItem(ItemType.Bomb, color, 0, false, false, false); break;
            case MysteryItemType.XLine: GenItem(ItemType.Line_X, color, 0, false, false, false); break;
            case MysteryItemType.Rainbow: GenItem(ItemType.Rainbow, ColorType.None, 0, false, false, false); break;
        }
    }

    // ==== panels ======================================================================================

    private Panel? MakePanel(PanelType type, int defence, int value, string? addData, Vector3 local)
    {
        var mgr = PanelManager.Instance;
        var panel = mgr?.CreatePanel(type, transform);
        if (panel == null) return null;
        panel.transform.localPosition = local;
        panel.transform.localEulerAngles = Vector3.Zero;
        panel.Init(this, type, defence, value, addData);
        return panel;
    }

    private static Vector3 OnCell(PanelType type) => new(0, 0, Panel.DepthOf(type));

    /// <summary>Makes the floor tile (not part of the stack).</summary>
    public Panel? DefaultPanel(PanelType type, int defence, int value, string? addData)
    {
        m_DefaultPanel = MakePanel(type, defence, value, addData, OnCell(type));
        return m_DefaultPanel;
    }

    /// <summary>Makes a panel, pushes it on top of the stack and records what its kind marks on the cell.</summary>
    public Panel? GenPanel(PanelType type, int defence, int value, string? addData)
    {
        var panel = MakePanel(type, defence, value, addData, OnCell(type));
        if (panel == null) return null;
        m_ListPanel.Add(panel);
        switch (type)
        {
            case PanelType.Creator_Food: m_IsCreatorFood = true; break;
            case PanelType.Creator_Sprial: m_IsCreatorSprial = true; break;
            case PanelType.Creator_TimeBomb: m_IsCreatorTimeBomb = true; break;
            case PanelType.Creator_Food_Sprial: m_IsCreatorFoodSprial = true; break;
            case PanelType.Creator_Food_TimeBomb: m_IsCreatorFoodTimeBomb = true; break;
            case PanelType.Creator_Sprial_TimeBomb: m_IsCreatorSprialTimeBomb = true; break;
            case PanelType.Creator_Key: m_IsCreatorKey = true; break;
            case PanelType.Creator_Key_Food: m_IsCreatorKeyFood = true; break;
            case PanelType.Creator_Key_TimeBomb: m_IsCreatorKeyTimeBomb = true; break;
            case PanelType.Bottle_Cage: m_ListBottlePanel.Add(panel); break;
            case >= PanelType.Cake_A and <= PanelType.Cake_D: m_IsCakeBoard = true; break;
            case PanelType.MagicColor: m_ListMagicColorBoard.Add(this); break;
            case PanelType.Ring:
                m_IsRingBoard = true;
                m_ListRingPanel.Add(panel);
                break;
            case PanelType.JewelTree_B: return ShareJewelTree(panel, Left);
            case PanelType.JewelTree_C: return ShareJewelTree(panel, Top);
            case PanelType.JewelTree_D: return ShareJewelTree(panel, TopLeft);
            case PanelType.Jam: m_IsJamBoard = true; break;
            case PanelType.Creator_Empty: m_IsCreatorEmpty = true; break;
        }
        return panel;
    }

    // All four cells of a jewel tree hold the one A panel of its top-left cell.
    private Panel ShareJewelTree(Panel own, Board? from)
    {
        var a = from?.GetPanel(PanelType.JewelTree_A);
        if (a == null)
        {
            Util.Debug.LogError("보석나무 A 패널이 없습니다: " + X + "," + Y);
            return own;
        }
        m_ListPanel.Remove(own);
        RestorePanel(own);
        m_ListPanel.Add(a);
        return a;
    }

    /// <summary>Places the five kinds that need their own position, turn or pairing; none is pushed on the stack.</summary>
    public Panel? GenSpecialPanel(PanelType type, int defence, int value, string? addData)
    {
        Panel? panel;
        switch (type)
        {
            case PanelType.ConveyerBelt:
                panel = MakePanel(type, defence, value, addData, new Vector3(0, 0, BeltDepth));
                if (panel == null) return null;
                m_ListConveyerBeltPanel.Add(panel);
                m_IsConveyerBeltBoard = true;
                return panel;
            case PanelType.JellyBearStart:
                panel = MakePanel(type, defence, value, addData, new Vector3(0, -Half, Panel.DepthOf(type)));
                if (panel == null) return null;
                m_ListBearStartPanel.Add(panel);
                return panel;
            case PanelType.FoodArrive:
                panel = MakePanel(type, defence, value, addData, GetDropPanelPostion(type, 0f));
                if (panel == null) return null;
                m_ListFoodArvPanel.Add(panel);
                SetDropRotation(panel.transform);
                return panel;
            case PanelType.Warp_Out:
            {
                var exitEdge = GetDropPanelPostion(type, 0f);
                panel = MakePanel(type, defence, value, addData, new Vector3(-exitEdge.X, -exitEdge.Y, Panel.DepthOf(type)));
                if (panel == null) return null;
                m_WarpOutPanel = panel;
                m_ListWarpPanel.Add(panel);
                SetDropRotation(panel.transform);
                m_IsWarpOutBoard = true;
                m_WarpInBoard = FindStagePanel(PanelType.Warp_In, value);
                return panel;
            }
            case PanelType.Warp_In:
                panel = MakePanel(type, defence, value, addData, GetDropPanelPostion(type, 0f));
                if (panel == null) return null;
                m_WarpInPanel = panel;
                m_ListWarpPanel.Add(panel);
                SetDropRotation(panel.transform);
                m_IsWarpInBoard = true;
                m_WarpOutBoard = FindStagePanel(PanelType.Warp_Out, value);
                m_WarpCount++;
                return panel;
            default:
                Util.Debug.LogError("특수한 패널 추가 ..");
                return null;
        }
    }

    // The first cell, in index order, whose stage panel list holds a panel of that kind and value.
    private Board? FindStagePanel(PanelType type, int value)
    {
        var mgr = Mgr;
        if (m_CSD?.panels == null || mgr == null) return null;
        for (int i = 0; i < m_CSD.panels.Length && i < mgr.m_ListBoard.Count; i++)
        {
            var list = m_CSD.panels[i]?.listinfo;
            if (list == null) continue;
            foreach (var p in list)
                if (p != null && p.paneltype == type && p.value == value) return mgr.m_ListBoard[i];
        }
        return null;
    }

    /// <summary>The top or bottom edge mask, one cell above or below (<paramref name="y"/> = ±0.72).</summary>
    public void MaskPanelX(float y)
    {
        if (m_MaskX != null) return;
        m_MaskX = MakeMask(new Vector3(0, y, MaskDepth));
    }

    /// <summary>The left or right edge mask, one cell beside (<paramref name="x"/> = ±0.72).</summary>
    public void MaskPanelY(float x)
    {
        if (m_MaskY != null) return;
        m_MaskY = MakeMask(new Vector3(x, 0, MaskDepth));
    }

    private GameObject MakeMask(Vector3 local)
    {
        var template = m_MaskTemplate ?? BoardArt.EdgeMask;
        var go = template.Instantiate(transform);
        go.transform.localPosition = local;
        var mask = go.GetComponentInChildren<Mask>(true);
        if (mask != null) mask.transform.localPosition = BoardArt.EdgeMaskOffset - new Vector3(0, 0, local.Z);
        return go;
    }

    /// <summary>Turns a panel by the cell's current side: U 0, D 180, L 90, R -90 degrees.</summary>
    public void SetDropRotation(Transform t)
    {
        float z = Drop_Dir switch
        {
            DROP_DIR.D => 180f,
            DROP_DIR.L => 90f,
            DROP_DIR.R => -90f,
            _ => 0f,
        };
        t.localEulerAngles = new Vector3(0, 0, z);
    }

    /// <summary>The local offset of a panel at the edge where pieces leave the cell.</summary>
    public Vector3 GetDropPanelPostion(PanelType type, float margin)
    {
        float d = margin + Half, z = Panel.DepthOf(type);
        return Drop_Dir switch
        {
            DROP_DIR.U => new Vector3(0, -d, z),
            DROP_DIR.D => new Vector3(0, d, z),
            DROP_DIR.L => new Vector3(d, 0, z),
            DROP_DIR.R => new Vector3(-d, 0, z),
            _ => Vector3.Zero,
        };
    }

    public Vector3 GetDropPanelPostion(PanelType type, float x, float y) => new(x, y, Panel.DepthOf(type));

    private static void RestorePanel(Panel? panel)
    {
        if (panel == null) return;
        if (ObjectPool.Instance != null) ObjectPool.Instance.Restore(panel.gameObject);
        else panel.gameObject.SetActive(false);
    }

    /// <summary>Returns the floor tile and every stacked panel to the pool, removes the masks, empties the stack.</summary>
    public void PanelDestroy()
    {
        RestorePanel(m_DefaultPanel);
        m_DefaultPanel = null;
        for (int i = 0; i < m_ListPanel.Count; i++) RestorePanel(m_ListPanel[i]);
        m_ListPanel.Clear();
        if (m_MaskX != null) GameObject.Destroy(m_MaskX);
        if (m_MaskY != null) GameObject.Destroy(m_MaskY);
        m_MaskX = m_MaskY = null;
    }

    /// <summary>Removes the first stacked panel of that kind and returns it to the pool.</summary>
    public void PanelDestroy(PanelType type) => PanelDestroy(GetPanel(type));

    /// <summary>Removes that panel from the stack and returns it to the pool.</summary>
    public void PanelDestroy(Panel? panel)
    {
        if (panel == null) return;
        m_ListPanel.Remove(panel);
        RestorePanel(panel);
    }

    /// <summary>Empties the magic-colour, bottle and ring lists (stage start).</summary>
    public static void AddMgrVarClear()
    {
        m_ListMagicColorBoard.Clear();
        m_ListBottlePanel.Clear();
        m_ListRingPanel.Clear();
    }

    /// <summary>No warps any more; the warp, food-arrival, bear-start and belt panels go back to the pool (stage start).</summary>
    public static void SpecialPanelDestory()
    {
        m_WarpCount = 0;
        RestoreAll(m_ListWarpPanel);
        RestoreAll(m_ListFoodArvPanel);
        RestoreAll(m_ListBearStartPanel);
        RestoreAll(m_ListConveyerBeltPanel);
    }

    private static void RestoreAll(List<Panel> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && GameObject.Alive(list[i].gameObject) && list[i].gameObject.activeSelf) RestorePanel(list[i]);
        list.Clear();
    }

    // ==== panel hits ===================================================================================

    /// <summary>Seconds after a taken hit before the cell accepts the next one.</summary>
    public const float PanelHitGap = 0.15f;

    private Panel.Complete? _panelHitDone;

    /// <summary>
    /// Hits the stack once. <paramref name="arroundRoot"/> is the neighbour whose burst causes the hit, or none for
    /// a direct hit. From the top down: a neighbour's hit passes over panels that do not react to neighbours, every
    /// hit passes over jam; the first other panel takes the hit unless it cannot be hit, has no defence left or is
    /// a floor or block under a piece that neighbour bursts destroy (that piece takes the hit instead).
    /// </summary>
    public void PanelBrust(Board? arroundRoot)
    {
        if (m_PanelBrusting || m_ListPanel.Count == 0) return;
        for (int i = m_ListPanel.Count - 1; i >= 0; i--)
        {
            var p = m_ListPanel[i];
            if (arroundRoot != null && !p.ArountBrust) continue;
            if (p.m_PanelType == PanelType.Jam) continue;
            if (!p.PanelBrust || p.Defence <= 0 || ((int)p.m_PanelType > 0 && IsItemArountBrust)) return;
            m_PanelBrusting = true;
            m_PanelBrusting_Ctn++;
            m_PanelScoreDelay = true;
            ShowSore_Init(this, ColorType.None);
            p.Brust(arroundRoot, _panelHitDone ??= OnPanelHit);
            return;
        }
    }

    private void OnPanelHit(bool taken, Panel panel)
    {
        if (taken) m_BrustScore += panel.DestoryScore;
        m_PanelScoreDelay = false;
        StartCoroutine(Co_PanelBrustComplete(panel, taken, panel.Defence == 0));
    }

    // every panel hit starts it: a body from a pool (Board.Bodies.cs), not a new iterator each time
    private IEnumerator Co_PanelBrustComplete(Panel panel, bool taken, bool destroy) => PanelHitBody.Rent(this, panel, taken, destroy);

    /// <summary>After a taken hit: the gap, the rest of the panel's destroy time, the goal report, the next pass.</summary>
    private void PanelHitGapOver() => m_PanelBrusting = false;

    private void PanelHitOver(Panel panel, bool destroy)
    {
        panel.MissionApply();
        if (destroy) PanelDestroy(panel);
        m_PanelBrusting_Ctn--;
        m_MatchingCheck = true;
        var mgr = Mgr;
        if (mgr != null && mgr.m_StepType != StepType.Matching) mgr.SetStep(StepType.Matching);
    }

    /// <summary>Starts the cell's score display unless it runs already: one floating number per cell for what its bursts and hits gather.</summary>
    public void ShowSore_Init(Board cell, ColorType color)
    {
        if (cell.ScoreShowing) return;
        cell.ScoreShowing = true;
        if (cell.StartCoroutine(Co_ShowScore(cell, color)) == null) cell.ScoreShowing = false;
    }

    private static IEnumerator Co_ShowScore(Board cell, ColorType color) => ShowScoreBody.Rent(cell, color);

    // ==== jam ========================================================================================

    /// <summary>Spreads jam here after <paramref name="delay"/> seconds, if the cell can still take it then.</summary>
    public void JamPanelCreate(float delay)
    {
        if (m_IsJamBoard) return;
        StartCoroutine(Co_JamPanelCreate(delay));
    }

    // every beam and blast over jam starts it on the cells it reaches: a body from a pool
    private IEnumerator Co_JamPanelCreate(float delay) => JamBody.Rent(this, delay);

    private void JamNow()
    {
        if (IsJamPanelPossible && !m_IsJamBoard) GenJam();
    }

    private void GenJam()
    {
        var jam = GenPanel(PanelType.Jam, -1, 0, null);
        jam?.Create();
    }

    /// <summary>
    /// For a beam that carries jam: spreads it here at once when the cell can take it, and says whether the
    /// beam keeps carrying it (jam was possible here, or the cell never carries a mission floor).
    /// </summary>
    public bool JamPanelCreateCountinue(bool jam)
    {
        if (!jam) return false;
        bool possible = IsJamPanelPossible;
        if (possible && !m_IsJamBoard) GenJam();
        return possible || IsPanelNeverMission;
    }

    // ==== life cycle ===================================================================================

    /// <summary>Re-initialises the cell for a stage (called for all 81 in index order).</summary>
    public void Init(int x, int y, Stage stage)
    {
        X = x;
        Y = y;
        m_CSD = stage;
        PossibleDrop_Dirs.Clear();
        int index = x + MatchDefine.MaxX * y;
        if (stage.DropDirs != null && index < stage.DropDirs.Count && stage.DropDirs[index] != null)
            PossibleDrop_Dirs.AddRange(stage.DropDirs[index]);
        isListDrop = PossibleDrop_Dirs.Remove(DROP_DIR.List);
        while (PossibleDrop_Dirs.Remove(DROP_DIR.List)) { }
        if (PossibleDrop_Dirs.Count == 0) PossibleDrop_Dirs.Add(DROP_DIR.U);
        SeleteDropIndex = 0;

        transform.localPosition = new Vector3(Size * x, -Size * y, 0);

        m_ItemBrusting = false;
        m_PanelBrusting = false;
        m_PanelBrusting_Ctn = 0;
        m_DropAnim = false;
        ItemDestroy();
        PanelDestroy();

        m_WarpInBoard = m_WarpOutBoard = null;
        m_WarpInPanel = m_WarpOutPanel = null;
        m_IsWarpInBoard = m_IsWarpOutBoard = false;
        m_IsCreatorEmpty = m_IsCreatorFood = m_IsCreatorSprial = m_IsCreatorTimeBomb = m_IsCreatorFoodSprial =
            m_IsCreatorFoodTimeBomb = m_IsCreatorSprialTimeBomb = m_IsCreatorKey = m_IsCreatorKeyFood = m_IsCreatorKeyTimeBomb = false;
        m_IsConveyerBeltBoard = m_IsCakeBoard = m_IsJamBoard = m_IsRingBoard = false;

        // Nothing of the previous stage may act on this cell any more: its routines (pending jam, bursts,
        // score display) and the delays it runs as tweens (serial beam bursts) end here.
        StopAllCoroutines();
        Tweens.Kill(this);
        // The per-move marks and the score gathering belong to the routines just stopped: a stage restarted in
        // the middle of a turn must not inherit a special piece to form, a match mark or a score display that
        // never ends.
        m_NextItemType = ItemType.None;
        m_isMatchBrust = false;
        m_MatchingCheck = false;
        ScoreShowing = false;
        m_BrustScore = 0;
        m_ItemScoreDelay = false;
        m_PanelScoreDelay = false;

        Side_Dir = Rng.Range(0, 2) == 0 ? SQR_DIR.TOPLEFT : SQR_DIR.TOPRIGHT;
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds as a tween interval owned by the cell,
    /// so re-initialising the cell cancels it.
    /// </summary>
    public Sequence DelayOnCell(float delay, Action action) =>
        Tweens.DelayedCall(delay, action).SetTarget(this);

    // CheckLastDrop, whether a piece that reached this cell stops here, is in Board.Gravity.cs

    // ==== drop-source cycles =============================================================================
    // Gravity walks from a cell to the cell it takes from, and the stage start walks from a cell to the cells that
    // take from it. A ring of the links those walks follow would never end, so a stage whose links close one is
    // refused (DropLinks holds the links and the search); links through cells the walks never enter are no ring.

    /// <summary>The cells of the first ring of links gravity follows, in walking order, or none when there is no ring.</summary>
    public static List<Board>? FindDropCycle(IReadOnlyList<Board> cells)
    {
        var ring = DropLinks.FindLoop(cells);
        if (ring == null) return null;
        var list = new List<Board>(ring.Count);
        foreach (int i in ring) list.Add(cells[i]);
        return list;
    }

    /// <summary>The same test on a stage record, before any cell is set up. Cell indexes of the ring, or none.</summary>
    public static List<int>? FindDropCycle(Stage stage) => DropLinks.FindLoopCells(stage);

    /// <summary>
    /// True when the cells' sources form no ring; otherwise writes the stage and the cells of the ring to the
    /// debug log and returns false, and the stage must not be played.
    /// </summary>
    public static bool CheckDropCycle(int stage, IReadOnlyList<Board> cells)
    {
        var ring = FindDropCycle(cells);
        if (ring == null) return true;
        var text = new System.Text.StringBuilder();
        text.Append("Stage ").Append(stage).Append(": drop sources form a cycle through cells");
        foreach (var b in ring) text.Append(" (").Append(b.X).Append(',').Append(b.Y).Append(')');
        Util.Debug.LogError(text.ToString());
        return false;
    }
}

/// <summary>A cell as the tutorial names it: whether it takes the touch, its column and row, and an offset.</summary>
public class BoardInfo
{
    public bool touch;
    public Vector2 coordinate;
    public Vector2 addPos;
}
