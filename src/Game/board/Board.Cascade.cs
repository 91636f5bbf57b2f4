namespace Threematch;

/// <summary>
/// The runs of equal colour through a cell, which the match test (MatchingStep), the swap, the shuffle and the
/// stage start build on. A piece still falling in, or a cell bursting, breaks a run.
/// </summary>
public partial class Board
{
    /// <summary>
    /// The cells that form a line with this cell's piece: the left and right runs together when they hold at
    /// least <paramref name="n"/> cells, then the upper and lower runs the same way; the cell itself is not in it.
    /// Empty when the cell has no piece or its piece never matches (this cell's panels are not asked).
    /// Callers use n = 2: a non-empty answer means a line of three or more.
    /// </summary>
    public List<Board> FindMatchesAround(int n)
    {
        var result = new List<Board>();
        CollectMatchesAround(n, result, new List<Board>());
        return result;
    }

    private void CollectMatchesAround(int n, List<Board> result, List<Board> run)
    {
        if (m_Item == null || !m_Item.Match) return;
        var color = m_Item.m_Color;
        FindMatches_Dir_Recursive(color, run, SQR_DIR.LEFT);
        FindMatches_Dir_Recursive(color, run, SQR_DIR.RIGHT);
        if (run.Count >= n) AddNew(result, run);
        run.Clear();
        FindMatches_Dir_Recursive(color, run, SQR_DIR.TOP);
        FindMatches_Dir_Recursive(color, run, SQR_DIR.BOTTOM);
        if (run.Count >= n) AddNew(result, run);
    }

    // scratch of CountMatchesAround: the board runs on one thread, and no caller keeps them
    private static readonly List<Board> s_CountRun = new(16), s_CountResult = new(16);

    /// <summary>How many cells <see cref="FindMatchesAround"/> would return, without making its lists.</summary>
    public int CountMatchesAround(int n)
    {
        s_CountResult.Clear();
        s_CountRun.Clear();
        CollectMatchesAround(n, s_CountResult, s_CountRun);
        int count = s_CountResult.Count;
        s_CountResult.Clear();
        s_CountRun.Clear();
        return count;
    }

    private static void AddNew(List<Board> into, List<Board> from)
    {
        for (int i = 0; i < from.Count; i++)
            if (!into.Contains(from[i])) into.Add(from[i]);
    }

    /// <summary>The run through the cell to the left then to the right; emptied when it holds fewer than two cells.</summary>
    public void FindMatchesHorizontal(List<Board> list)
    {
        list.Clear();
        if (m_Item == null) return;
        FindMatches_Dir_Recursive(m_Item.m_Color, list, SQR_DIR.LEFT);
        FindMatches_Dir_Recursive(m_Item.m_Color, list, SQR_DIR.RIGHT);
        if (list.Count < 2) list.Clear();
    }

    /// <summary>The run through the cell upward then downward; emptied when it holds fewer than two cells.</summary>
    public void FindMatchesVertical(List<Board> list)
    {
        list.Clear();
        if (m_Item == null) return;
        FindMatches_Dir_Recursive(m_Item.m_Color, list, SQR_DIR.TOP);
        FindMatches_Dir_Recursive(m_Item.m_Color, list, SQR_DIR.BOTTOM);
        if (list.Count < 2) list.Clear();
    }

    /// <summary>
    /// Appends the cells after this one toward <paramref name="dir"/> for as long as each holds a matching piece
    /// of that colour that is neither bursting nor still moving in.
    /// </summary>
    public void FindMatches_Dir_Recursive(ColorType color, List<Board> list, SQR_DIR dir)
    {
        for (var b = this[dir]; b != null; b = b[dir])
        {
            if (b.m_Item == null || !b.IsNowItemMatch || b.m_ItemBrusting || b.m_DropAnim || b.m_Item.m_Color != color) return;
            list.Add(b);
        }
    }
}
