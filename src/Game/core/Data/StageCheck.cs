namespace Threematch;

/// <summary>
/// Checks a record read from a stage or weight file before the game uses it, so that a broken file is refused
/// at load time instead of failing somewhere in the middle of a match. Each check gives the first problem it
/// finds as a short text, or null when the record is sound.
/// </summary>
public static partial class StageCheck
{
    public const int MaxMissions = 4;
    /// <summary>Panels one cell can stack: its floor, a mission floor, a block or cage, its markers and dispenser.</summary>
    public const int MaxPanelsPerCell = 16;
    public const int MaxMoves = 999;
    private const int Cells = Stage.CellCount;

    public static string? Validate(Stage? s)
    {
        if (s == null) return "no record";

        if (s.DropDirs == null) return "DropDirs is null";
        if (s.isUseGravity ? s.DropDirs.Count != Cells : s.DropDirs.Count != 0 && s.DropDirs.Count != Cells)
            return $"DropDirs has {s.DropDirs.Count} cells, needs {Cells}" + (s.isUseGravity ? "" : " or none");
        for (int i = 0; i < s.DropDirs.Count; i++)
        {
            var dirs = s.DropDirs[i];
            if (dirs == null || dirs.Length == 0) return $"DropDirs[{i}] is empty";
            bool side = false;
            foreach (var d in dirs)
            {
                if (!Enum.IsDefined(d)) return $"DropDirs[{i}] holds unknown side {(int)d}";
                if (d != DROP_DIR.List) side = true;
            }
            if (!side) return $"DropDirs[{i}] has no side to drop from";
        }

        if (s.panels == null || s.panels.Length != Cells) return $"panels has {s.panels?.Length ?? 0} cells, needs {Cells}";
        for (int i = 0; i < Cells; i++)
        {
            var list = s.panels[i]?.listinfo;
            if (list == null) return $"panels[{i}] has no list";
            if (list.Count > MaxPanelsPerCell) return $"panels[{i}] stacks {list.Count} panels, a cell holds at most {MaxPanelsPerCell}";
            foreach (var p in list)
            {
                if (p == null) return $"panels[{i}] holds an empty entry";
                if (!Enum.IsDefined(p.paneltype)) return $"panels[{i}] holds unknown panel type {(int)p.paneltype}";
            }
        }

        if (s.items == null || s.items.Length != Cells) return $"items has {s.items?.Length ?? 0} cells, needs {Cells}";
        for (int i = 0; i < Cells; i++)
            if (!Enum.IsDefined(s.items[i])) return $"items[{i}] is unknown kind {(int)s.items[i]}";

        if (s.colors == null || s.colors.Length != Cells) return $"colors has {s.colors?.Length ?? 0} cells, needs {Cells}";
        for (int i = 0; i < Cells; i++)
            if (!Enum.IsDefined(s.colors[i])) return $"colors[{i}] is unknown colour {(int)s.colors[i]}";

        if (s.focus == null) return "focus is null";
        foreach (var f in s.focus)
            if (f < 0 || f >= Cells) return $"focus cell {f} is off the board";

        var line = Lines(s.defaultSpawnLine, "defaultSpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.foodSpawnLine, "foodSpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.SpiralSpawnLine, "SpiralSpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.DonutSpawnLine, "DonutSpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.TimeBombSpawnLine, "TimeBombSpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.MysterySpawnLine, "MysterySpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.ChameleonSpawnLine, "ChameleonSpawnLine", MatchDefine.MaxX, false)
                   ?? Lines(s.KeySpawnLine, "KeySpawnLine", MatchDefine.MaxX, false)
                   // The rows may be null (the editor drops them without gravity), but gravity reads them.
                   ?? Lines(s.defaultSpawnLineY, "defaultSpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.foodSpawnLineY, "foodSpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.SpiralSpawnLineY, "SpiralSpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.DonutSpawnLineY, "DonutSpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.TimeBombSpawnLineY, "TimeBombSpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.MysterySpawnLineY, "MysterySpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.ChameleonSpawnLineY, "ChameleonSpawnLineY", MatchDefine.MaxY, !s.isUseGravity)
                   ?? Lines(s.KeySpawnLineY, "KeySpawnLineY", MatchDefine.MaxY, !s.isUseGravity);
        if (line != null) return line;

        // New random pieces need a second colour to change to when they would start in a line of three.
        if (s.appearColor == null || s.appearColor.Length != MatchDefine.MaxColor)
            return $"appearColor has {s.appearColor?.Length ?? 0} entries, needs {MatchDefine.MaxColor}";
        int colours = 0;
        foreach (var on in s.appearColor) if (on) colours++;
        if (colours < 2) return $"only {colours} appearing colours, needs at least 2";

        if (s.limit_Move < 1 || s.limit_Move > MaxMoves) return $"limit_Move {s.limit_Move} is not within 1 to {MaxMoves}";
        if (s.scoreStar1 <= 0 || s.scoreStar2 < s.scoreStar1 || s.scoreStar3 < s.scoreStar2)
            return $"star scores {s.scoreStar1}, {s.scoreStar2}, {s.scoreStar3} do not rise from above 0";

        if (!Enum.IsDefined(s.missionType)) return $"missionType {(int)s.missionType} is unknown";
        if (s.missionInfo == null) return "missionInfo is null";
        // goals past the fourth are logged and ignored when the stage starts, so only the first four must be sound
        for (int i = 0; i < s.missionInfo.Count && i < MaxMissions; i++)
        {
            var goal = CheckGoal(s, s.missionInfo[i]);
            if (goal != null) return $"goal {i}: {goal}";
        }

        var quarters = CheckQuarters(s);
        if (quarters != null) return quarters;

        // gravity would follow a loop of its links for ever
        var loop = DropLinks.FindLoop(s);
        if (loop != null) return "drop links loop through cells " + loop;

        if (!Enum.IsDefined(s.Mystery_SettingType)) return $"Mystery_SettingType {(int)s.Mystery_SettingType} is unknown";
        if (!Enum.IsDefined(s.S_Tree_SettingType)) return $"S_Tree_SettingType {(int)s.S_Tree_SettingType} is unknown";
        if (s.JewelTreeItem == null || s.JewelTreeItem.Length != 4) return "JewelTreeItem needs 4 pieces";
        foreach (var t in s.JewelTreeItem) if (!Enum.IsDefined(t)) return $"JewelTreeItem holds unknown kind {(int)t}";
        if (s.JewelTreeItemColor == null || s.JewelTreeItemColor.Length != 4) return "JewelTreeItemColor needs 4 colours";
        foreach (var c in s.JewelTreeItemColor) if (!Enum.IsDefined(c)) return $"JewelTreeItemColor holds unknown colour {(int)c}";
        return CheckBlockers(s) ?? CheckMultiCell(s);
    }

    /// <summary>
    /// A 2 x 2 jewel tree or cake: its B, C and D quarters take the A quarter of their left, top and top-left
    /// neighbour, so a quarter without its A there would leave the panel without its tree or cake.
    /// </summary>
    private static string? CheckQuarters(Stage s)
    {
        foreach (var a in new[] { PanelType.JewelTree_A, PanelType.Cake_A })
        {
            for (int i = 0; i < Stage.CellCount; i++)
            {
                var list = s.panels[i]?.listinfo;
                if (list == null) continue;
                foreach (var p in list)
                {
                    int part = (int)p.paneltype - (int)a; // 1 B, 2 C, 3 D
                    if (part is < 1 or > 3) continue;
                    int x = i % MatchDefine.MaxX - (part == 2 ? 0 : 1);
                    int y = i / MatchDefine.MaxX - (part == 1 ? 0 : 1);
                    bool found = false;
                    if (x >= 0 && y >= 0)
                        foreach (var q in s.panels[x + y * MatchDefine.MaxX]?.listinfo ?? new List<PanelData>())
                            if (q.paneltype == a) found = true;
                    if (!found) return $"cell {i}: {p.paneltype} without its {a} at ({x}, {y})";
                }
            }
        }
        return null;
    }

    private static string? CheckGoal(Stage s, MissionInfo? m)
    {
        if (m == null) return "empty";
        if (!Enum.IsDefined(m.type)) return $"unknown type {(int)m.type}";
        if (!Enum.IsDefined(m.kind) || m.kind == MissionKind.None) return $"unknown kind {(int)m.kind}";
        if (FamilyOf(m.kind) != m.type) return $"kind {m.kind} is no {m.type} goal";
        // A goal whose family is off never receives a report, so the stage could never be cleared.
        if (!FamilyOn(s, m.type)) return $"{m.type} goals are not switched on";
        if (m.count < 0) return $"count {m.count} below 0";
        // a colour goal is impossible only when its colour neither drops in nor stands on the board at the start
        if (m.kind >= MissionKind.Red && m.kind <= MissionKind.Orange && !s.appearColor[(int)m.kind - 1] && !PlacedColour(s, (int)m.kind))
            return $"colour {m.kind} neither appears on the stage nor stands on the board";
        return null;
    }

    private static bool PlacedColour(Stage s, int colour)
    {
        for (int i = 0; i < Cells; i++)
            if ((int)s.colors[i] == colour && s.items[i] != ItemType.None) return true;
        return false;
    }

    /// <summary>The goal family that counts a kind.</summary>
    public static MissionType FamilyOf(MissionKind kind) => kind switch
    {
        <= MissionKind.S_Tree => MissionType.OrderN,
        <= MissionKind.TimeBomb => MissionType.OrderS,
        MissionKind.Wafer => MissionType.Wafer,
        <= MissionKind.Hamburger => MissionType.Food,
        MissionKind.Bear => MissionType.Bear,
        MissionKind.IceCream => MissionType.IceCream,
        _ => MissionType.Jam,
    };

    private static bool FamilyOn(Stage s, MissionType type) => type switch
    {
        MissionType.OrderN => s.isOrderNMission,
        MissionType.OrderS => s.isOrderSMission,
        MissionType.Wafer => s.isWaferMission,
        MissionType.Food => s.isFoodMission,
        MissionType.Bear => s.isBearMission,
        MissionType.IceCream => s.isIceCreamMission,
        _ => s.isJamMission,
    };

    private static string? Lines(bool[]? line, string name, int length, bool mayBeNull)
    {
        if (line == null) return mayBeNull ? null : name + " is missing";
        return line.Length == length ? null : $"{name} has {line.Length} entries, needs {length}";
    }

    public static string? Validate(MysteryData? d) =>
        d == null ? "no record" : Weights(d.List_Prob, MysteryData.Rows, MysteryData.Columns);

    public static string? Validate(S_TreeData? d) =>
        d == null ? "no record" : Weights(d.List_Prob, S_TreeData.Rows, S_TreeData.Columns);

    // The draws index a row by the stage's setting and walk all its columns.
    private static string? Weights(List<int[]>? rows, int count, int columns)
    {
        if (rows == null || rows.Count != count) return $"List_Prob has {rows?.Count ?? 0} rows, needs {count}";
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row == null || row.Length != columns) return $"row {r} has {row?.Length ?? 0} weights, needs {columns}";
            foreach (var w in row) if (w < 0) return $"row {r} holds a negative weight {w}";
        }
        return null;
    }
}
