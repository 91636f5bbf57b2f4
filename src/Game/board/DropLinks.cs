namespace Threematch;

/// <summary>
/// The links that gravity follows, on a stage record before set-up or on the set-up cells, and the loops among
/// them. Two walks follow links from cell to cell: the per-frame pass (a cell asks the cell it takes its pieces
/// from, stepping over holes, a warp exit asking its entrance), and the stage start's search for the chain ends
/// (a cell visits every neighbour that takes from it, a warp entrance its exit). Neither walk enters a fixed cell
/// (holes, spawn cells, dispensers, blocks), the pass never enters a cell with several sides, and the pass stops
/// where a chain would bend through an unplayed cell. A loop in either walk would never end, so a stage whose
/// links loop is refused; links that pass only through cells the walks never enter are no loop.
/// </summary>
public static class DropLinks
{
    private const int Cells = Stage.CellCount;
    private const int W = MatchDefine.MaxX, H = MatchDefine.MaxY;

    /// <summary>One cell as gravity sees it.</summary>
    private struct Cell
    {
        public DROP_DIR[] Sides;
        public bool Fixed, Hole, Floor, WarpOut, WarpIn;
        /// <summary>The paired entrance of a warp exit, the paired exit of a warp entrance; -1 when none.</summary>
        public int Entrance, Exit;
        public DROP_DIR Side => Sides[0];
        public bool Single => Sides.Length == 1;
    }

    /// <summary>The cells of the first loop as "(x,y)" text, or null when the record's links never loop.</summary>
    public static string? FindLoop(Stage stage) => Describe(Loop(FromRecord(stage)));

    /// <summary>The indexes of the first loop among the set-up cells, or null.</summary>
    public static List<int>? FindLoop(IReadOnlyList<Board> cells) => Loop(FromCells(cells));

    /// <summary>The indexes of the first loop of the record, or null.</summary>
    public static List<int>? FindLoopCells(Stage stage) => Loop(FromRecord(stage));

    public static string? Describe(List<int>? loop)
    {
        if (loop == null) return null;
        var text = new System.Text.StringBuilder();
        foreach (int i in loop) text.Append(text.Length == 0 ? "" : " ").Append('(').Append(i % W).Append(',').Append(i / W).Append(')');
        return text.ToString();
    }

    // ---- the two models ---------------------------------------------------------------------------------

    private static Cell[] FromRecord(Stage stage)
    {
        var cells = new Cell[Cells];
        for (int i = 0; i < Cells; i++)
        {
            var sides = new List<DROP_DIR>();
            var dirs = stage.isUseGravity && stage.DropDirs != null && i < stage.DropDirs.Count ? stage.DropDirs[i] : null;
            if (!stage.isUseGravity) sides.Add(DROP_DIR.U);
            else if (dirs != null) foreach (var d in dirs) if (d != DROP_DIR.List) sides.Add(d);
            if (sides.Count == 0) sides.Add(DROP_DIR.U);
            ref var c = ref cells[i];
            c.Sides = sides.ToArray();
            c.Entrance = c.Exit = -1;
            var list = stage.panels != null && i < stage.panels.Length ? stage.panels[i]?.listinfo : null;
            if (list == null) continue;
            foreach (var p in list)
            {
                if (p == null) continue;
                switch (p.paneltype)
                {
                    case PanelType.Default_Full: c.Floor = true; continue;
                    case PanelType.Default_Empty: c.Hole = true; break;
                    case PanelType.Warp_Out:
                        if (!c.WarpOut) c.Entrance = FirstWith(stage, PanelType.Warp_In, p.value);
                        c.WarpOut = true;
                        continue;
                    case PanelType.Warp_In:
                        if (!c.WarpIn) c.Exit = FirstWith(stage, PanelType.Warp_Out, p.value);
                        c.WarpIn = true;
                        continue;
                }
                if (IsFixedKind(p.paneltype)) c.Fixed = true;
            }
        }
        return cells;
    }

    private static Cell[] FromCells(IReadOnlyList<Board> boards)
    {
        var cells = new Cell[boards.Count];
        var index = new Dictionary<Board, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < boards.Count; i++) index[boards[i]] = i;
        int IndexOf(Board? b) => b != null && index.TryGetValue(b, out var i) ? i : -1;
        for (int i = 0; i < boards.Count; i++)
        {
            var b = boards[i];
            ref var c = ref cells[i];
            // the current side first, as the walks read it
            var sides = new List<DROP_DIR>(b.PossibleDrop_Dirs);
            if (sides.Count == 0) sides.Add(DROP_DIR.U);
            if (sides.Remove(b.Drop_Dir)) sides.Insert(0, b.Drop_Dir);
            c.Sides = sides.ToArray();
            c.Fixed = b.IsPanelFixed;
            c.Hole = b.IsEmptyPanel;
            c.Floor = b.m_DefaultPanel != null;
            c.WarpOut = b.m_IsWarpOutBoard;
            c.WarpIn = b.m_IsWarpInBoard;
            c.Entrance = b.m_IsWarpOutBoard ? IndexOf(b.m_WarpInBoard) : -1;
            c.Exit = b.m_IsWarpInBoard ? IndexOf(b.m_WarpOutBoard) : -1;
        }
        return cells;
    }

    // A kind whose panel holds no piece and is never removed makes its cell fixed (Board.IsPanelFixed).
    private static readonly HashSet<PanelType> FixedKinds = BuildFixedKinds();

    private static HashSet<PanelType> BuildFixedKinds()
    {
        var set = new HashSet<PanelType>();
        foreach (var t in PanelTemplates.All)
            if (!t.Data.ItemExist && !t.Data.PanelDestroy) set.Add(t.Data.Type);
        return set;
    }

    private static bool IsFixedKind(PanelType type) => FixedKinds.Contains(type);

    // The first cell in index order with a panel of that kind and value, as the set-up pairs warps.
    private static int FirstWith(Stage stage, PanelType type, int value)
    {
        for (int j = 0; j < stage.panels.Length; j++)
        {
            var list = stage.panels[j]?.listinfo;
            if (list == null) continue;
            foreach (var q in list)
                if (q != null && q.paneltype == type && q.value == value) return j;
        }
        return -1;
    }

    private static int Neighbour(int i, DROP_DIR side)
    {
        int x = i % W, y = i / W;
        switch (side)
        {
            case DROP_DIR.U: y--; break;
            case DROP_DIR.D: y++; break;
            case DROP_DIR.L: x--; break;
            case DROP_DIR.R: x++; break;
            default: return -1;
        }
        return x >= 0 && x < W && y >= 0 && y < H ? x + W * y : -1;
    }

    // ---- the loops --------------------------------------------------------------------------------------

    private static List<int>? Loop(Cell[] cells) =>
        cells.Length != Cells ? null : HoleLoop(cells) ?? PassLoop(cells) ?? StartWalkLoop(cells);

    /// <summary>The cell a cell takes its pieces from, over holes (Board.GetDropBoard); -2 when the holes lead round in a ring.</summary>
    private static int DropBoard(Cell[] cells, int i)
    {
        if (cells[i].WarpOut && cells[i].Entrance >= 0) return cells[i].Entrance;
        int b = Neighbour(i, cells[i].Side);
        for (int steps = 0; b >= 0 && cells[b].Hole; steps++)
        {
            if (steps > Cells) return -2;
            int next = Neighbour(b, cells[b].Side);
            if (next >= 0 && !cells[next].Single) break;
            b = next;
        }
        return b;
    }

    // Holes that feed each other in a ring: the step over holes would never end.
    private static List<int>? HoleLoop(Cell[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            if (DropBoard(cells, i) != -2) continue;
            var seen = new List<int>();
            int b = Neighbour(i, cells[i].Side);
            while (!seen.Contains(b)) { seen.Add(b); b = Neighbour(b, cells[b].Side); }
            return seen.GetRange(seen.IndexOf(b), seen.Count - seen.IndexOf(b));
        }
        return null;
    }

    /// <summary>The next cell the per-frame pass enters from this one, or -1 where the pass stops.</summary>
    private static int PassNext(Cell[] cells, int c)
    {
        int d = DropBoard(cells, c);
        if (d < 0 || !cells[d].Single || cells[d].Fixed) return -1;
        // entered from c, d stops at once where c's own source is an unplayed cell turned another way
        int passed = Neighbour(c, cells[c].Side);
        if (passed >= 0 && !cells[passed].Floor && cells[c].Side != cells[passed].Side) return -1;
        return d;
    }

    // Each cell leads the pass to at most one next cell, so a walk either stops or enters one ring.
    private static List<int>? PassLoop(Cell[] cells)
    {
        var state = new byte[cells.Length]; // 0 unseen, 1 on this walk, 2 done
        for (int start = 0; start < cells.Length; start++)
        {
            if (state[start] != 0) continue;
            int i = start;
            while (i >= 0 && state[i] == 0) { state[i] = 1; i = PassNext(cells, i); }
            if (i >= 0 && state[i] == 1)
            {
                var ring = new List<int>();
                int j = i;
                do { ring.Add(j); j = PassNext(cells, j); } while (j != i);
                return ring;
            }
            for (i = start; i >= 0 && state[i] == 1; i = PassNext(cells, i)) state[i] = 2;
        }
        return null;
    }

    private static readonly DROP_DIR[] NeighbourOrder = { DROP_DIR.U, DROP_DIR.D, DROP_DIR.R, DROP_DIR.L };

    /// <summary>The cells the stage start's search for chain ends visits from b (MatchManager.FindListDropBoards).</summary>
    private static IEnumerable<int> StartWalkNext(Cell[] cells, int b)
    {
        if (!cells[b].Fixed)
            foreach (var dir in NeighbourOrder)
            {
                int n = Neighbour(b, dir);
                if (n < 0 || cells[n].Fixed || !cells[n].Single) continue;
                if (Neighbour(n, cells[n].Side) != b) continue;
                if (cells[n].WarpOut && cells[n].Side != cells[b].Side) continue;
                if (cells[b].WarpIn && cells[n].Side == cells[b].Side) continue;
                yield return n;
            }
        int exit = cells[b].WarpIn ? cells[b].Exit : -1;
        if (exit >= 0 && !cells[exit].Fixed) yield return exit;
    }

    private static List<int>? StartWalkLoop(Cell[] cells)
    {
        var state = new byte[cells.Length];
        var path = new List<int>();
        for (int root = 0; root < cells.Length; root++)
        {
            if (state[root] != 0) continue;
            var stack = new Stack<IEnumerator<int>>();
            state[root] = 1;
            path.Add(root);
            stack.Push(StartWalkNext(cells, root).GetEnumerator());
            while (stack.Count > 0)
            {
                var it = stack.Peek();
                if (!it.MoveNext())
                {
                    stack.Pop();
                    state[path[^1]] = 2;
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                int n = it.Current;
                if (state[n] == 1) return path.GetRange(path.IndexOf(n), path.Count - path.IndexOf(n));
                if (state[n] == 2) continue;
                state[n] = 1;
                path.Add(n);
                stack.Push(StartWalkNext(cells, n).GetEnumerator());
            }
        }
        return null;
    }
}
