using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Gravity on one cell: the look-ups along the drop chains and the step the per-frame pass runs on every cell
/// of a chain, from its sink toward its source. Each cell pulls from its source; chains begin at the top edge,
/// spawn cells, dispensers and warp exits, and a cell that nothing reaches straight takes a piece diagonally.
/// The per-frame paths walk the side lists by index, so the pass allocates nothing once warm.
/// </summary>
public partial class Board
{
    private Action? _dropDone, _warpArrived;

    // ==== look-ups ======================================================================================

    /// <summary>The source: the neighbour on the current side.</summary>
    public Board? Drop => this[Drop_Dir];

    /// <summary>A warp exit's entrance cell, otherwise <see cref="Drop"/>.</summary>
    public Board? RealDrop => IsWarpExit ? m_WarpInBoard : Drop;

    // An exit whose entrance is missing acts as a plain cell.
    private bool IsWarpExit => m_IsWarpOutBoard && m_WarpInBoard != null;

    private int SideCount => PossibleDrop_Dirs.Count;

    /// <summary>The cells on all possible sides, in side-list order; none for a side off the grid.</summary>
    public List<Board> Drops
    {
        get
        {
            var list = new List<Board>(PossibleDrop_Dirs.Count);
            for (int i = 0; i < PossibleDrop_Dirs.Count; i++)
            {
                var b = this[PossibleDrop_Dirs[i]];
                if (b != null) list.Add(b);
            }
            return list;
        }
    }

    /// <summary>Whether <paramref name="b"/> is the cell on one of this cell's possible sides.</summary>
    public bool IsInDrops(Board? b)
    {
        if (b == null) return false;
        for (int i = 0; i < PossibleDrop_Dirs.Count; i++)
            if (this[PossibleDrop_Dirs[i]] == b) return true;
        return false;
    }

    /// <summary>The source's left neighbour as seen along the fall.</summary>
    public Board? DropLeft
    {
        get
        {
            var s = Drop;
            if (s == null) return null;
            return Drop_Dir switch
            {
                DROP_DIR.U => s.Left,
                DROP_DIR.D => s.Right,
                DROP_DIR.L => s.Bottom,
                DROP_DIR.R => s.Top,
                _ => null,
            };
        }
    }

    /// <summary>The source's right neighbour as seen along the fall.</summary>
    public Board? DropRight
    {
        get
        {
            var s = Drop;
            if (s == null) return null;
            return Drop_Dir switch
            {
                DROP_DIR.U => s.Right,
                DROP_DIR.D => s.Left,
                DROP_DIR.L => s.Top,
                DROP_DIR.R => s.Bottom,
                _ => null,
            };
        }
    }

    /// <summary>
    /// The cell this one takes its pieces from: a warp exit's entrance; otherwise the source, stepping on over
    /// holes whose own source is none or has at most one side (pieces fall past holes). None past the grid edge.
    /// </summary>
    public Board? GetDropBoard()
    {
        if (IsWarpExit) return m_WarpInBoard;
        var b = Drop;
        for (int steps = 0; b != null && b.IsEmptyPanel; steps++)
        {
            // holes feeding each other in a ring (the stage check refuses them): no source at all
            if (steps > MatchDefine.MaxX * MatchDefine.MaxY) { RefuseLoop(); return null; }
            var next = b.Drop;
            if (next != null && next.SideCount > 1) break;
            b = next;
        }
        return b;
    }

    // Whether neighbour n takes pieces from this cell: this is its source, or one of its several sides.
    private bool IsTakenFromBy(Board n) => n.Drop == this || (n.SideCount > 1 && n.IsInDrops(this));

    private bool IsDropReference(Board? n) => n != null && !IsPanelFixed && !n.IsPanelFixed && IsTakenFromBy(n);

    private bool IsGravityReference(Board? n) => n != null && !n.m_IsCreatorEmpty && IsTakenFromBy(n);

    /// <summary>The orthogonal neighbours (Top, Bottom, Right, Left) that take pieces from this cell; none fixed.</summary>
    public List<Board> DropReference()
    {
        var list = new List<Board>(4);
        for (int i = 0; i < 4; i++)
            if (IsDropReference(this[i])) list.Add(this[i]!);
        return list;
    }

    /// <summary>The same without the fixed test, leaving out spawn cells.</summary>
    public List<Board> GravityReference()
    {
        var list = new List<Board>(4);
        for (int i = 0; i < 4; i++)
            if (IsGravityReference(this[i])) list.Add(this[i]!);
        return list;
    }

    /// <summary>Some cell of <see cref="GravityReference"/> holds a piece.</summary>
    public bool AnyGravityReferenceHoldsPiece()
    {
        for (int i = 0; i < 4; i++)
        {
            var n = this[i];
            if (n != null && n.m_Item != null && IsGravityReference(n)) return true;
        }
        return false;
    }

    /// <summary>
    /// One cell onward along the fall, 0.02 nearer: where a piece leaves through a warp entrance (and, backwards,
    /// where it appears at an exit).
    /// </summary>
    public Vector3 GetWarpDropVector() => Drop_Dir switch
    {
        DROP_DIR.U => new Vector3(0, -Size, 0.02f),
        DROP_DIR.D => new Vector3(0, Size, 0.02f),
        DROP_DIR.L => new Vector3(Size, 0, 0.02f),
        DROP_DIR.R => new Vector3(-Size, 0, 0.02f),
        _ => new Vector3(0, 1, 0),
    };

    /// <summary>Whether <paramref name="s"/> lies on a line that feeds this cell: it is a side cell of one of this cell's side cells.</summary>
    public bool IsCheckDropLine(Board s)
    {
        for (int i = 0; i < PossibleDrop_Dirs.Count; i++)
        {
            var d = this[PossibleDrop_Dirs[i]];
            if (d != null && d.IsInDrops(s)) return true;
        }
        return false;
    }

    // ==== the gravity step ==============================================================================

    /// <summary>
    /// One gravity step for this cell: the pass calls it with no <paramref name="below"/>, and each cell calls it
    /// on its source with itself. Whether the cell has or receives a piece (or its chain delivers) and can pass
    /// pieces on.
    /// </summary>
    public bool GravityDropItemRow(Board? below)
    {
        // a chain of distinct cells is at most the board deep: deeper, the links loop (the stage check refuses
        // such a stage; this keeps a stage that slipped past it from overflowing the stack)
        if (_walkDepth >= MatchDefine.MaxX * MatchDefine.MaxY) { RefuseLoop(); return false; }
        _walkDepth++;
        try { return GravityStep(below); }
        finally { _walkDepth--; }
    }

    private static int _walkDepth;
    private static bool _loopLogged;

    /// <summary>Logs, once per stage, that gravity stopped a walk whose links loop.</summary>
    private void RefuseLoop()
    {
        if (_loopLogged) return;
        _loopLogged = true;
        Util.Debug.LogError($"Stage {Mgr?.m_StageIndex}: gravity links loop through cell ({X},{Y}); the walk stops there");
    }

    /// <summary>A new stage may log a loop again.</summary>
    public static void ResetLoopLog() => _loopLogged = false;

    private bool GravityStep(Board? below)
    {
        if (IsPanelFixed) return false;
        if (below != null)
        {
            // a chain bends inside cells that are not played only where the sides agree
            var passed = below.Drop;
            if (passed != null && passed.m_DefaultPanel == null && below.Drop_Dir != passed.Drop_Dir) return false;
        }
        if (SideCount > 1)
        {
            if (!IsNowItemEmpty) return false;
            ChangeDropDir(this);
        }

        _drop = GetDropBoard();
        IsCrtItemExist = false;
        IsTopDropPossible = false;

        if (!IsNowItemEmpty)
        {
            if (_drop != null && _drop.SideCount == 1) _drop.GravityDropItemRow(this);
            IsCrtItemExist = true;
        }
        else if (_drop == null)
        {
            IsCrtItemExist = TopSpawnItem();
        }
        else
        {
            var source = _drop;
            if (CreatorSpawnItem(source)) IsCrtItemExist = true;
            else if (source.IsNowItemDrop)
            {
                IsCrtItemExist = true;
                ItemDrop(source, false);
            }

            if (source.SideCount == 1)
            {
                IsTopDropPossible = source.GravityDropItemRow(this);
                if (!IsTopDropPossible && m_Item == null)
                {
                    Side = SideDrop(this);
                    if (Side != null)
                    {
                        if (Side.CheckLastDrop())
                        {
                            IsCrtItemExist = true;
                            ItemDrop(Side, true);
                        }
                    }
                    else
                    {
                        var straight = Drop;
                        if (straight != null && straight.IsEmptyPanel && !m_IsWarpInBoard
                            && (CreatorSpawnItem_Side(DropLeft) || CreatorSpawnItem_Side(DropRight)))
                            IsCrtItemExist = true;
                    }
                }
            }
        }
        return (IsCrtItemExist || IsTopDropPossible) && IsCondItemDrop;
    }

    /// <summary>
    /// For a cell with several sides: a uniformly random side, unless its cell holds a piece that cannot fall
    /// now; then the last side in list order whose cell holds a piece that can (the random side stays when none can).
    /// </summary>
    public void ChangeDropDir(Board c)
    {
        int n = c.PossibleDrop_Dirs.Count;
        if (n < 2) return;
        c.SeleteDropIndex = Rng.Range(0, n);
        var chosen = c[c.PossibleDrop_Dirs[c.SeleteDropIndex]];
        if (chosen == null || chosen.IsNowItemDrop) return;
        for (int i = 0; i < n; i++)
        {
            var b = c[c.PossibleDrop_Dirs[i]];
            if (b != null && b.IsNowItemDrop) c.SeleteDropIndex = i;
        }
    }

    /// <summary>
    /// The side cell that slides a piece diagonally into <paramref name="c"/>: the preferred side first; taking
    /// from the other side flips the preference. None when neither qualifies.
    /// </summary>
    public Board? SideDrop(Board c)
    {
        bool left = c.Side_Dir == SQR_DIR.TOPLEFT;
        var first = left ? c.DropLeft : c.DropRight;
        var second = left ? c.DropRight : c.DropLeft;
        if (SideQualifies(c, first)) return first;
        if (SideQualifies(c, second))
        {
            c.Side_Dir = left ? SQR_DIR.TOPRIGHT : SQR_DIR.TOPLEFT;
            return second;
        }
        return null;
    }

    private static bool SideQualifies(Board c, Board? s)
    {
        if (s == null || !s.IsNowItemDrop) return false;
        if (s.SideCount == 1 && c.SideCount == 1 && s.Drop_Dir == c.Drop_Dir) return true;
        return c.IsCheckDropLine(s);
    }

    /// <summary>
    /// Whether a piece may leave this cell sideways, and whether a piece that just reached it stops here: no
    /// straight receiver of this cell waits empty for it. A warp entrance asks its exit.
    /// </summary>
    public bool CheckLastDrop()
    {
        if (m_IsWarpInBoard)
        {
            bool ok = ReceiverDone(m_WarpOutBoard);
            if (ok)
            {
                m_WarpInPanel?.PlayEffect();
                m_WarpOutBoard?.m_WarpOutPanel?.PlayEffect();
            }
            return ok;
        }
        for (int i = 0; i < 4; i++)
        {
            var r = this[i];
            if (IsDropReference(r) && !ReceiverDone(r)) return false;
        }
        return true;
    }

    private static bool ReceiverDone(Board? r)
    {
        if (r == null) return true;
        if (!r.IsEmptyPanel && (!r.IsCondItemDrop || (r.m_Item != null && r.m_ItemBrusting))) return true;
        if (r.IsNowItemEmpty) return false;
        if (r.m_IsWarpInBoard) return r.CheckLastDrop();
        return true;
    }

    // ==== refill, dispensers, warps =========================================================================

    private static bool Allows(bool[]? line, int i, bool whenMissing) =>
        line == null ? whenMissing : i >= 0 && i < line.Length && line[i];

    /// <summary>A new piece in this cell at the top of a chain, if its column (and, with gravity, its row) may spawn.</summary>
    public bool TopSpawnItem()
    {
        var stage = m_CSD;
        if (stage == null) return false;
        if (!Allows(stage.defaultSpawnLine, X, false)) return false;
        if (stage.isUseGravity && !Allows(stage.defaultSpawnLineY, Y, true)) return false;

        if (isTutorialSeed && List_Seed.Count > 0)
        {
            var seed = List_Seed[0];
            List_Seed.RemoveAt(0);
            if (List_Seed.Count == 0) isTutorialSeed = false;
            return SpawnFalling(ItemType.Normal, seed);
        }
        if (isTutorialSeed) isTutorialSeed = false;

        if (FoodSpawn(true)) return StartCreatedFall();

        var f = Factory;
        var type = ItemType.Normal;
        var color = ColorType.Rnd;
        if (f != null)
        {
            if (f.IsCreateSpiral(this, true)) { type = ItemType.Spiral; color = ColorType.None; }
            else if (f.IsCreateDonut(this)) { type = ItemType.Donut; color = ColorType.None; }
            else if (f.IsCreateTimeBomb(this, true)) type = ItemType.TimeBomb;
            else if (f.IsCreateMystery(this)) type = ItemType.Mystery;
            else if (f.IsCreateChameleon(this)) type = ItemType.Chameleon;
            else if (f.IsCreateKey(this, true)) type = ItemType.Key;
        }
        return SpawnFalling(type, color);
    }

    // The goals' food spawn (it creates the piece falling); none while the goals cannot make one.
    private bool FoodSpawn(bool istop)
    {
        var mission = MissionManager.Instance;
        return mission != null && mission.CreatFoodItem(this, istop) && m_Item != null;
    }

    private bool SpawnFalling(ItemType type, ColorType color)
    {
        if (GenItem(type, color, 0, true, false, false) == null) return false;
        return StartCreatedFall();
    }

    private bool StartCreatedFall()
    {
        ItemDropAnim(true, false);
        return true;
    }

    /// <summary>
    /// Lets <paramref name="source"/> give this cell a piece: through the warp when this cell is an exit,
    /// otherwise by the spawn cell or dispenser the source is. Whether a piece was given.
    /// </summary>
    public bool CreatorSpawnItem(Board source)
    {
        if (IsWarpExit)
        {
            var entrance = m_WarpInBoard!;
            if (!entrance.IsNowItemDrop) return false;
            entrance.m_WarpInPanel?.PlayEffect();
            m_WarpOutPanel?.PlayEffect();
            WarpOutItemCreate(entrance);
            WarpInItemDestroy(entrance);
            return true;
        }
        if (source.m_IsCreatorEmpty) return TopSpawnItem();

        var f = Factory;
        PanelType dispenser;
        ItemType type = ItemType.Normal;
        ColorType color = ColorType.Rnd;
        bool food = false;
        if (source.m_IsCreatorFood)
        {
            dispenser = PanelType.Creator_Food;
            food = FoodSpawn(false);
        }
        else if (source.m_IsCreatorSprial)
        {
            dispenser = PanelType.Creator_Sprial;
            if (f != null && f.IsCreateSpiral(this, false)) { type = ItemType.Spiral; color = ColorType.None; }
        }
        else if (source.m_IsCreatorTimeBomb)
        {
            dispenser = PanelType.Creator_TimeBomb;
            if (f != null && f.IsCreateTimeBomb(this, false)) type = ItemType.TimeBomb;
        }
        else if (source.m_IsCreatorFoodSprial)
        {
            dispenser = PanelType.Creator_Food_Sprial;
            food = FoodSpawn(false);
            if (!food && f != null && f.IsCreateSpiral(this, false)) { type = ItemType.Spiral; color = ColorType.None; }
        }
        else if (source.m_IsCreatorFoodTimeBomb)
        {
            dispenser = PanelType.Creator_Food_TimeBomb;
            food = FoodSpawn(false);
            if (!food && f != null && f.IsCreateTimeBomb(this, false)) type = ItemType.TimeBomb;
        }
        else if (source.m_IsCreatorSprialTimeBomb)
        {
            dispenser = PanelType.Creator_Sprial_TimeBomb;
            if (f != null && f.IsCreateSpiral(this, false)) { type = ItemType.Spiral; color = ColorType.None; }
            else if (f != null && f.IsCreateTimeBomb(this, false)) type = ItemType.TimeBomb;
        }
        else if (source.m_IsCreatorKey)
        {
            dispenser = PanelType.Creator_Key;
            if (f != null && f.IsCreateKey(this, false)) type = ItemType.Key;
        }
        else if (source.m_IsCreatorKeyFood)
        {
            dispenser = PanelType.Creator_Key_Food;
            if (f != null && f.IsCreateKey(this, false)) type = ItemType.Key;
            else food = FoodSpawn(false);
        }
        else if (source.m_IsCreatorKeyTimeBomb)
        {
            dispenser = PanelType.Creator_Key_TimeBomb;
            if (f != null && f.IsCreateKey(this, false)) type = ItemType.Key;
            else if (f != null && f.IsCreateTimeBomb(this, false)) type = ItemType.TimeBomb;
        }
        else return false;

        if (!food && GenItem(type, color, 0, true, false, false) == null) return false;
        source.GetPanel(dispenser)?.AddAction();
        ItemDropAnim(true, false);
        return true;
    }

    /// <summary>A spawn cell beside the source spawns straight into this cell (below a hole); false for any other cell.</summary>
    public bool CreatorSpawnItem_Side(Board? side) => side != null && side.m_IsCreatorEmpty && TopSpawnItem();

    /// <summary>Moves the source's piece into this cell and starts its fall; <paramref name="side"/> marks a diagonal slide.</summary>
    public void ItemDrop(Board source, bool side)
    {
        var item = source.m_Item;
        if (item == null) return;
        source.m_Item = null;
        m_Item = item;
        item.m_Board = this;
        ItemDropAnim(false, side);
    }

    /// <summary>
    /// The cell receives its piece: <see cref="m_DropAnim"/> holds until the fall ends; then the cell re-chooses
    /// its side and is marked for the match test.
    /// </summary>
    public void ItemDropAnim(bool create, bool side)
    {
        var item = m_Item;
        if (item == null) return;
        m_DropAnim = true;
        // the routine runs on the cell, so a fall that begins while the piece is inactive still completes
        if (StartCoroutine(item.DropAnim(GetBoardPos(), create, side, this, _dropDone ??= OnDropDone, Drop_Dir)) == null)
        {
            item.transform.position = GetBoardPos();
            OnDropDone();
        }
    }

    private void OnDropDone()
    {
        ChangeDropDir(this);
        m_DropAnim = false;
        m_MatchingCheck = true;
    }

    /// <summary>On a warp exit: a copy of the entrance's piece appears one cell back and falls in, keeping its speeds.</summary>
    public void WarpOutItemCreate(Board entrance)
    {
        var from = entrance.m_Item;
        if (from == null) return;
        var item = GenItem(from.m_ItemType, from.m_Color, from.m_Value, false, false, true);
        if (item == null) return;
        item.m_ItemDrop.Copy(from.m_ItemDrop);
        item.m_WarpPassCount = from.m_WarpPassCount + 1;
        var pos = GetBoardPos();
        item.transform.position = pos - GetWarpDropVector();
        m_DropAnim = true;
        if (StartCoroutine(item.DropAnim(pos + new Vector3(0, 0, 0.01f), false, false, this, _warpArrived ??= OnWarpArrived, Drop_Dir)) == null)
            OnWarpArrived();
    }

    private void OnWarpArrived()
    {
        m_MatchingCheck = true;
        m_DropAnim = false;
        if (m_Item != null) m_Item.transform.position = GetBoardPos();
    }

    /// <summary>On a warp exit: the entrance's piece leaves it, falls one cell onward out of sight and goes back to the pool.</summary>
    public void WarpInItemDestroy(Board entrance)
    {
        var item = entrance.m_Item;
        if (item == null) return;
        entrance.m_Item = null;
        var pos = entrance.GetBoardPos();
        item.transform.position = pos + new Vector3(0, 0, 0.01f);
        Action gone = item.Destroy;
        if (entrance.StartCoroutine(item.DropAnim(pos + entrance.GetWarpDropVector(), false, false, null, gone, Drop_Dir)) == null)
            gone();
    }
}
