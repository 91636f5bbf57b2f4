namespace Threematch;

/// <summary>
/// Gravity of the controller: where the per-frame passes start (computed once per stage, after the panels are
/// placed), the chain heads that carry the gravity arrows, and the pass itself that the Matching step runs once
/// per frame. A stage whose links loop is refused before set-up; the walks here still stop at a loop, so no file can
/// make them run without end.
/// </summary>
public partial class MatchManager
{
    /// <summary>One gravity pass: every drop start pulls its chain, in list order.</summary>
    public void Drop()
    {
        var starts = m_ListDropStart;
        for (int i = 0; i < starts.Count; i++) starts[i].GravityDropItemRow(null);
    }

    /// <summary>The drop starts of a stage that marks none: every cell with several sides, and the sinks below every chain head.</summary>
    public void GetBoardDropStartSetting()
    {
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var b = m_ListBoard[i];
            if (b.IsPanelFixed) continue;
            if (b.PossibleDrop_Dirs.Count >= 2) m_ListDropStart.Add(b);
            var source = b.Drop;
            if (source != null && !source.IsPanelFixed && source.PossibleDrop_Dirs.Count <= 1) continue;
            var sinks = FindListDropBoards(b);
            for (int j = 0; j < sinks.Count; j++)
                if (!m_ListDropStart.Contains(sinks[j])) m_ListDropStart.Add(sinks[j]);
        }
    }

    /// <summary>The sinks downstream of <paramref name="b"/>: the last cells of the chains that take from it (b itself when none).</summary>
    public List<Board> FindListDropBoards(Board b) => FindListDropBoards(b, new HashSet<Board>(ReferenceEqualityComparer.Instance));

    // onPath: the cells the walk came through; meeting one again means the links loop (the stage check refuses that)
    private List<Board> FindListDropBoards(Board b, HashSet<Board> onPath)
    {
        var result = new List<Board>();
        if (!onPath.Add(b))
        {
            Util.Debug.LogError($"Stage {m_StageIndex}: drop links loop through cell ({b.X},{b.Y}); the walk stops there");
            return result;
        }
        if (!b.IsPanelFixed)
        {
            for (int i = 0; i < 4; i++)
            {
                var n = b[i];
                if (n == null || n.IsPanelFixed) continue;
                if (n.PossibleDrop_Dirs.Count >= 2)
                {
                    // the cell feeding a cell with several sides ends its own chain there
                    if (IsCheckSameDirection(n.PossibleDrop_Dirs, b.Drop_Dir)) result.Add(b);
                    continue;
                }
                if (n.Drop != b) continue;
                if (n.m_IsWarpOutBoard && n.Drop_Dir != b.Drop_Dir) continue;
                if (b.m_IsWarpInBoard && n.Drop_Dir == b.Drop_Dir) continue;
                if (n.m_IsWarpOutBoard && !result.Contains(b)) result.Add(b);
                AddSinks(result, n, onPath);
            }
        }
        var exit = b.m_IsWarpInBoard ? b.m_WarpOutBoard : null;
        if (exit != null && !exit.IsPanelFixed) AddSinks(result, exit, onPath);
        if (result.Count == 0) result.Add(b);
        onPath.Remove(b);
        return result;
    }

    private void AddSinks(List<Board> result, Board n, HashSet<Board> onPath)
    {
        var sub = FindListDropBoards(n, onPath);
        if (sub.Count == 0) result.Add(n);
        result.AddRange(sub);
    }

    /// <summary>Whether the side list holds that side.</summary>
    public bool IsCheckSameDirection(List<DROP_DIR> sides, DROP_DIR side)
    {
        for (int i = 0; i < sides.Count; i++)
            if (sides[i] == side) return true;
        return false;
    }

    /// <summary>The chain heads: cells none of whose side cells exists, other than spawn cells.</summary>
    public void GetGravitySetting()
    {
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var b = m_ListBoard[i];
            bool head = true;
            for (int d = 0; d < b.PossibleDrop_Dirs.Count && head; d++)
            {
                var s = b[b.PossibleDrop_Dirs[d]];
                if (s != null && !s.m_IsCreatorEmpty) head = false;
            }
            if (head) m_ListDropHead.Add(b);
        }
    }
}
