namespace Threematch;

/// <summary>
/// The stage record: one JSON file per stage. Its public fields are the file's keys, in this order; a key the
/// file lacks keeps the default here, and an array in the file replaces the default array whole. Cells are
/// indexed x + 9y (x the column from the left, y the row from the top).
/// </summary>
public class Stage
{
    public const int CellCount = MatchDefine.MaxX * MatchDefine.MaxY;

    /// <summary>Per cell, the sides from which its falling pieces may come; <see cref="DROP_DIR.List"/> marks a drop start.</summary>
    public List<DROP_DIR[]> DropDirs = new();
    /// <summary>The stage uses <see cref="DropDirs"/> and the Y spawn rows; without it the match start calls <see cref="CreateGravity"/>.</summary>
    public bool isUseGravity;
    /// <summary>Per cell the panel stack, bottom first.</summary>
    public Pannels[] panels = NewPanels();
    /// <summary>Per cell the piece placed at the start.</summary>
    public ItemType[] items = Filled(CellCount, ItemType.Normal);
    /// <summary>Per cell the colour of that piece (<see cref="ColorType.Rnd"/> for a random stage colour).</summary>
    public ColorType[] colors = Filled(CellCount, ColorType.None);
    /// <summary>Cells whose pieces are highlighted at the stage's first wait.</summary>
    public List<int> focus = new();

    // By column: the kind may spawn at the top of that column.
    public bool[] defaultSpawnLine = new bool[MatchDefine.MaxX];
    public bool[] foodSpawnLine = new bool[MatchDefine.MaxX];
    public bool[] SpiralSpawnLine = new bool[MatchDefine.MaxX];
    public bool[] DonutSpawnLine = new bool[MatchDefine.MaxX];
    public bool[] TimeBombSpawnLine = new bool[MatchDefine.MaxX];
    public bool[] MysterySpawnLine = new bool[MatchDefine.MaxX];
    public bool[] ChameleonSpawnLine = new bool[MatchDefine.MaxX];
    public bool[] KeySpawnLine = new bool[MatchDefine.MaxX];

    // By row, read only with isUseGravity. The stage editor writes null for all eight on a stage without gravity.
    public bool[]? defaultSpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? foodSpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? SpiralSpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? DonutSpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? TimeBombSpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? MysterySpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? ChameleonSpawnLineY = Filled(MatchDefine.MaxY, true);
    public bool[]? KeySpawnLineY = Filled(MatchDefine.MaxY, true);

    /// <summary>The colours RED to ORANGE (position = colour - 1) that appear on the stage.</summary>
    public bool[] appearColor = new bool[MatchDefine.MaxColor];

    /// <summary>The three score marks of the gauge.</summary>
    public long scoreStar1, scoreStar2, scoreStar3;
    /// <summary>The move limit; during a match the moves left.</summary>
    public int limit_Move;
    /// <summary>Carried in the file; nothing in the game reads it.</summary>
    public MissionType missionType = MissionType.OrderN;

    // The goal families switched on for the stage.
    public bool isOrderNMission, isOrderSMission, isWaferMission, isFoodMission, isBearMission, isIceCreamMission, isJamMission;

    /// <summary>The goals, at most four.</summary>
    public List<MissionInfo> missionInfo = new();

    public int food_MaxExist, food_Interval, food_SpawnCnt;
    public int Spiral_MinExist, Spiral_MaxExist, Spiral_Interval, Spiral_SpawnCnt;
    public int Donut_MinExist, Donut_MaxExist, Donut_Interval, Donut_SpawnCnt;
    public int TimeBomb_MinExist, TimeBomb_MaxExist, TimeBomb_Interval, TimeBomb_SpawnCnt;
    /// <summary>The move counter a new time bomb starts with.</summary>
    public int TimeBomb_FirstCount = 15;
    public int Bear_MaxExist, Bear_Interval;
    /// <summary>Moves without an ice-cream hit before the ice cream grows.</summary>
    public int IceCream_Interval = 1;
    public int IceCreamCreator_Interval = 1;

    /// <summary>The row of the mystery weight file this stage uses.</summary>
    public MysterySettingType Mystery_SettingType = MysterySettingType.Mystery_Basic;
    public int Mystery_MinExist, Mystery_MaxExist, Mystery_Interval, Mystery_SpawnCnt;
    public int Chameleon_MinExist, Chameleon_MaxExist, Chameleon_Interval, Chameleon_SpawnCnt;
    public int Key_MinExist, Key_MaxExist, Key_Interval, Key_SpawnCnt;

    /// <summary>The row of the jewel-tree weight file this stage uses.</summary>
    public S_TreeSettingType S_Tree_SettingType = S_TreeSettingType.Basic;
    /// <summary>The pieces a jewel tree releases, and their colours.</summary>
    public ItemType[] JewelTreeItem = Filled(4, ItemType.Line_X);
    public ColorType[] JewelTreeItemColor = Filled(4, ColorType.Rnd);

    /// <summary>
    /// Appends one list {U} per cell: every piece falls from above. The match start calls it only for a stage
    /// without its own gravity; on a record that already holds lists it appends 81 more.
    /// </summary>
    public void CreateGravity()
    {
        for (int i = 0; i < CellCount; i++) DropDirs.Add(new[] { DROP_DIR.U });
    }

    private static Pannels[] NewPanels()
    {
        var a = new Pannels[CellCount];
        for (int i = 0; i < a.Length; i++) a[i] = new Pannels();
        return a;
    }

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }
}

/// <summary>One cell's panels, bottom first.</summary>
public class Pannels
{
    public List<PanelData> listinfo = new();
}

/// <summary>One panel of a cell as the stage file gives it.</summary>
public class PanelData
{
    public PanelType paneltype;
    /// <summary>Hits left; -1 for a panel that stays, such as a base floor.</summary>
    public int defence;
    /// <summary>An extra number, such as the pair number of a warp.</summary>
    public int value;
    /// <summary>Extra data, such as a conveyer-belt cell record as JSON text.</summary>
    public string? addData;

    public PanelData() { }

    public PanelData(PanelType paneltype, int defence, int value = 0, string? addData = null)
    {
        this.paneltype = paneltype;
        this.defence = defence;
        this.value = value;
        this.addData = addData;
    }
}

/// <summary>One world-map entry, built at run time from the player's progress; never stored.</summary>
public class StageData
{
    public int StageNum;
    public bool StageOpne;
    public bool isGoldBox;
    public bool isGoldBoxOpen;
    public int Gold;
    public int StarCount;
}
