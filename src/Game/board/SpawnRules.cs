namespace Threematch;

/// <summary>
/// The six timed spawn rules: whether a spiral, donut, time bomb, mystery, chameleon or key piece may appear
/// in a cell now instead of a plain piece. After a move in which a kind spawned it rests until its interval
/// has passed (counting that move as 1); then up to its spawn count may appear in that window, any number while
/// fewer than its minimum are on the board, and none while its maximum are.
/// </summary>
public partial class ItemManager
{
    public int Spiral_Interval, Spiral_SpawnCnt;
    public bool Spiral_Create;
    public int Donut_Interval, Donut_SpawnCnt;
    public bool Donut_Create;
    public int TimeBomb_Interval, TimeBomb_SpawnCnt;
    public bool TimeBomb_Create;
    public int Mystery_Interval, Mystery_SpawnCnt;
    public bool Mystery_Create;
    public int Chameleon_Interval, Chameleon_SpawnCnt;
    public bool Chameleon_Create;
    public int Key_Interval, Key_SpawnCnt;
    public bool Key_Create;

    /// <summary>How a kind reads its spawn lines.</summary>
    private enum LineRule
    {
        /// <summary>Spiral, time bomb, key: a dispenser may spawn in any column; a top spawn needs the column (and, with gravity, the row).</summary>
        ColumnOrDispenser,
        /// <summary>Donut, mystery, chameleon: top spawns only; the column and, with gravity, the row must be set.</summary>
        TopOnly,
    }

    public bool IsCreateSpiral(Board board, bool istop)
    {
        var s = board.m_CSD;
        if (s == null) return false;
        return Rule(board, istop, LineRule.ColumnOrDispenser, s.SpiralSpawnLine, s.SpiralSpawnLineY, ItemType.Spiral,
            s.Spiral_MinExist, s.Spiral_MaxExist, s.Spiral_Interval, s.Spiral_SpawnCnt, false,
            Spiral_Interval, ref Spiral_SpawnCnt, ref Spiral_Create);
    }

    public bool IsCreateDonut(Board board)
    {
        var s = board.m_CSD;
        if (s == null) return false;
        return Rule(board, true, LineRule.TopOnly, s.DonutSpawnLine, s.DonutSpawnLineY, ItemType.Donut,
            s.Donut_MinExist, s.Donut_MaxExist, s.Donut_Interval, s.Donut_SpawnCnt, false,
            Donut_Interval, ref Donut_SpawnCnt, ref Donut_Create);
    }

    public bool IsCreateTimeBomb(Board board, bool istop)
    {
        var s = board.m_CSD;
        if (s == null) return false;
        return Rule(board, istop, LineRule.ColumnOrDispenser, s.TimeBombSpawnLine, s.TimeBombSpawnLineY, ItemType.TimeBomb,
            s.TimeBomb_MinExist, s.TimeBomb_MaxExist, s.TimeBomb_Interval, s.TimeBomb_SpawnCnt, true,
            TimeBomb_Interval, ref TimeBomb_SpawnCnt, ref TimeBomb_Create);
    }

    public bool IsCreateMystery(Board board)
    {
        var s = board.m_CSD;
        if (s == null) return false;
        return Rule(board, true, LineRule.TopOnly, s.MysterySpawnLine, s.MysterySpawnLineY, ItemType.Mystery,
            s.Mystery_MinExist, s.Mystery_MaxExist, s.Mystery_Interval, s.Mystery_SpawnCnt, true,
            Mystery_Interval, ref Mystery_SpawnCnt, ref Mystery_Create);
    }

    public bool IsCreateChameleon(Board board)
    {
        var s = board.m_CSD;
        if (s == null) return false;
        return Rule(board, true, LineRule.TopOnly, s.ChameleonSpawnLine, s.ChameleonSpawnLineY, ItemType.Chameleon,
            s.Chameleon_MinExist, s.Chameleon_MaxExist, s.Chameleon_Interval, s.Chameleon_SpawnCnt, true,
            Chameleon_Interval, ref Chameleon_SpawnCnt, ref Chameleon_Create);
    }

    public bool IsCreateKey(Board board, bool istop)
    {
        var s = board.m_CSD;
        if (s == null) return false;
        // keys open bottle cages: none spawn once every bottle is gone
        if (!LinesAllow(board, istop, LineRule.ColumnOrDispenser, s.KeySpawnLine, s.KeySpawnLineY)) return false;
        if (Board.m_ListBottlePanel.Count == 0) return false;
        return Rule(board, istop, null, s.KeySpawnLine, s.KeySpawnLineY, ItemType.Key,
            s.Key_MinExist, s.Key_MaxExist, s.Key_Interval, s.Key_SpawnCnt, true,
            Key_Interval, ref Key_SpawnCnt, ref Key_Create);
    }

    // Called once per valid move by the swap, in this order.
    public void Donut_IntervalApply() => IntervalApply(ref Donut_Create, ref Donut_SpawnCnt, ref Donut_Interval);
    public void Spiral_IntervalApply() => IntervalApply(ref Spiral_Create, ref Spiral_SpawnCnt, ref Spiral_Interval);
    public void TimeBomb_IntervalApply() => IntervalApply(ref TimeBomb_Create, ref TimeBomb_SpawnCnt, ref TimeBomb_Interval);
    public void Mystery_IntervalApply() => IntervalApply(ref Mystery_Create, ref Mystery_SpawnCnt, ref Mystery_Interval);
    public void Chameleon_IntervalApply() => IntervalApply(ref Chameleon_Create, ref Chameleon_SpawnCnt, ref Chameleon_Interval);
    public void Key_IntervalApply() => IntervalApply(ref Key_Create, ref Key_SpawnCnt, ref Key_Interval);

    // Not called by the game: each counts one spawn of its kind.
    public void Spiral_ItemCreateApply() { Spiral_Create = true; Spiral_SpawnCnt++; }
    public void Donut_ItemCreateApply() { Donut_Create = true; Donut_SpawnCnt++; }
    public void TimeBomb_ItemCreateApply() { TimeBomb_Create = true; TimeBomb_SpawnCnt++; }
    public void Mystery_ItemCreateApply() { Mystery_Create = true; Mystery_SpawnCnt++; }
    public void Chameleon_ItemCreateApply() { Chameleon_Create = true; Chameleon_SpawnCnt++; }
    public void Key_ItemCreateApply() { Key_Create = true; Key_SpawnCnt++; }

    private static void IntervalApply(ref bool create, ref int spawnCnt, ref int interval)
    {
        if (create)
        {
            create = false;
            spawnCnt = 0;
            interval = 1;
        }
        else interval++;
    }

    private bool Rule(Board board, bool istop, LineRule? lines, bool[]? column, bool[]? row, ItemType kind,
        int minExist, int maxExist, int intervalSetting, int spawnCntSetting, bool notInBonus,
        int interval, ref int spawnCnt, ref bool create)
    {
        if (lines != null && !LinesAllow(board, istop, lines.Value, column, row)) return false;
        int live = Item.LiveCount(kind);
        if (live >= maxExist || interval < intervalSetting) return false;
        if (live >= minExist && spawnCnt >= spawnCntSetting) return false;
        if (notInBonus)
        {
            var mgr = MatchMgr ?? MatchManager.Instance;
            if (mgr != null && mgr.m_MatchState == MatchState.BonusTime) return false;
        }
        create = true;
        spawnCnt++;
        return true;
    }

    private static bool LinesAllow(Board board, bool istop, LineRule rule, bool[]? column, bool[]? row)
    {
        var s = board.m_CSD!;
        bool col = Flag(column, board.X, false);
        bool rowSet = Flag(row, board.Y, true);
        if (rule == LineRule.ColumnOrDispenser)
        {
            if (col) return !(s.isUseGravity && !rowSet && istop);
            return !istop;
        }
        if (!istop || !col) return false;
        return !s.isUseGravity || rowSet;
    }

    // A missing row line reads as "every row" (it is only written without gravity); a short line as "not set".
    private static bool Flag(bool[]? line, int i, bool whenMissing)
    {
        if (line == null) return whenMissing;
        return i >= 0 && i < line.Length && line[i];
    }
}
