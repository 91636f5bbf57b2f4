/*
 * Tests the way stage and weight files travel between disk and objects: parsing and writing, the
 * checks of StageCheck, the loaders of DataManager and the writes of KFileMgr. StageFolderTest
 * gives each test its own scratch folder and puts the static roots, hooks and log switches back in
 * Dispose. StageFileTests mostly starts from ValidStage, breaks or changes one thing, and looks at
 * the loaded result and the log; its tests of shipped data read the real content folder instead.
 * KFileMgrTests points KFileMgr.Root at a folder inside the scratch folder and checks which paths
 * may be written and what a failed write leaves behind.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>A scratch content folder and stage folder per test; the real ones come back afterwards.</summary>
public abstract class StageFolderTest : HeadlessTest
{
    /// <summary>
    /// The fresh Guid gives each test a folder of its own, so leftovers or a parallel run cannot
    /// collide.
    /// </summary>
    protected readonly string Temp = Path.Combine(Path.GetTempPath(), "tm-stage-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real root before
    /// UseScratchContent can replace it.
    /// </summary>
    private readonly string _content = Resources.ContentRoot;

    protected StageFolderTest()
    {
        Directory.CreateDirectory(Temp);
        // The loaders report a refused file through the error log, so tests that read Logged need
        // it switched on.
        Util.Debug.bLogError = true;
    }

    /// <summary>Reads resources from the scratch folder instead of content/.</summary>
    protected void UseScratchContent() => Resources.ContentRoot = Temp;

    protected void WriteResource(string path, string text)
    {
        var full = Path.Combine(Temp, path);
        // Creates the folders on the way, so a test can name a nested resource path directly.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A stage that passes the check: four colours, one red goal, plain floor.</summary>
    protected static Stage ValidStage()
    {
        var s = new Stage { limit_Move = 20, scoreStar1 = 1000, scoreStar2 = 2000, scoreStar3 = 3000, isOrderNMission = true };
        // Index i stands for the colour with value i + 1, so this turns on colours 1 to 4. Red
        // must be among them for the goal below to be possible, and orange must not be, as two
        // tests rely on it.
        for (int i = 0; i < 4; i++) s.appearColor[i] = true;
        for (int i = 0; i < Stage.CellCount; i++)
        {
            // Each cell needs its floor panel. Tests that add a panel therefore add it on top of
            // this one.
            s.panels[i].listinfo.Add(new PanelData(PanelType.Default_Full, -1));
            s.colors[i] = ColorType.Rnd;
        }
        Array.Fill(s.defaultSpawnLine, true);
        s.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, 10));
        return s;
    }

    public override void Dispose()
    {
        Resources.ContentRoot = _content;
        // Root and BeforeReplace are static; a hook left behind would run in the next test that
        // writes a file.
        KFileMgr.Root = null;
        KFileMgr.BeforeReplace = null;
        Util.Debug.bLogError = Util.Debug.bLogException = false;
        // A scratch folder that cannot be removed is left in place, so that cleaning up does not
        // fail a test that passed.
        try { Directory.Delete(Temp, true); } catch (IOException) { }
        base.Dispose();
    }
}

public class StageFileTests : StageFolderTest
{
    // Enumerations as numbers: the same record as the shared options write it, without names.
    private static readonly JsonSerializerOptions ByNumber = new() { IncludeFields = true };

    [Fact]
    public void A_stage_reads_the_same_by_member_name_and_by_number_and_round_trips()
    {
        var s = ValidStage();
        s.isUseGravity = true;
        // A new stage has no drop lists, so they are created before one of them is replaced below.
        s.CreateGravity();
        s.DropDirs[4] = new[] { DROP_DIR.List, DROP_DIR.L, DROP_DIR.R };
        s.items[10] = ItemType.Donut;
        s.items[11] = ItemType.Misson_Food6;
        s.colors[12] = ColorType.ORANGE;
        // The value text contains quotes of its own, so it also tests that escaping survives the
        // round trip.
        s.panels[13].listinfo.Add(new PanelData(PanelType.Creator_Key_TimeBomb, 2, 7, "{\"x\":1}"));
        s.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Bread, 3));
        s.Mystery_SettingType = MysterySettingType.Mystery_Bear;
        s.S_Tree_SettingType = S_TreeSettingType.Last_Test;
        s.JewelTreeItem[2] = ItemType.Ghost;
        s.focus.Add(40);

        var byName = Json.Serialize(s);
        // Members are stored under their names, which makes the names part of the file format:
        // renaming one would stop the files that use it from parsing.
        Assert.Contains("\"Misson_Food6\"", byName);
        Assert.Contains("\"Creator_Key_TimeBomb\"", byName);
        Assert.DoesNotContain(" ", byName);
        Assert.DoesNotContain("\n", byName);
        var byNumber = JsonSerializer.Serialize(s, ByNumber);
        // Panel numbers can be negative, and reading by number must cope with that.
        Assert.Contains("\"paneltype\":-28", byNumber);

        var a = DataManager.ParseStage(byName);
        var b = DataManager.ParseStage(byNumber);
        Assert.Null(StageCheck.Validate(a));
        // Comparing the written text compares every stored member at once, with no need for
        // equality on Stage.
        Assert.Equal(byName, Json.Serialize(a));
        Assert.Equal(byName, Json.Serialize(b));
    }

    [Fact]
    public void A_file_with_only_the_move_limit_keeps_every_default()
    {
        var s = DataManager.ParseStage("{\"limit_Move\":12}")!;
        Assert.Equal(12, s.limit_Move);
        Assert.Empty(s.DropDirs);
        // The board is 9 by 9, and cell (x, y) has index y * 9 + x throughout these tests.
        Assert.Equal(81, s.panels.Length);
        Assert.All(s.panels, p => Assert.Empty(p.listinfo));
        Assert.All(s.items, t => Assert.Equal(ItemType.Normal, t));
        Assert.All(s.colors, c => Assert.Equal(ColorType.None, c));
        Assert.All(s.defaultSpawnLine, on => Assert.False(on));
        // Unlike defaultSpawnLine above, these rows start switched on, so a file that leaves them
        // out gets true.
        Assert.All(s.KeySpawnLineY!, on => Assert.True(on));
        Assert.Equal(15, s.TimeBomb_FirstCount);
        Assert.Equal(new[] { ItemType.Line_X, ItemType.Line_X, ItemType.Line_X, ItemType.Line_X }, s.JewelTreeItem);
        Assert.All(s.JewelTreeItemColor, c => Assert.Equal(ColorType.Rnd, c));

        // Short arrays replace the default whole, and numbers read as the members they stand for.
        var t = DataManager.ParseStage("{\"items\":[0,1,20],\"appearColor\":[true]}")!;
        // ParseStage accepts three items because it only parses. The length is StageCheck's
        // business, as the short cell array case below shows.
        Assert.Equal(new[] { ItemType.Normal, ItemType.Line_X, ItemType.Donut }, t.items);
        Assert.Single(t.appearColor);
    }

    [Fact]
    public void CreateGravity_appends_one_list_from_above_per_cell()
    {
        var s = new Stage();
        s.CreateGravity();
        Assert.Equal(81, s.DropDirs.Count);
        Assert.All(s.DropDirs, d => Assert.Equal(new[] { DROP_DIR.U }, d));
        // A second call adds another 81 lists instead of replacing the first, so it belongs on a
        // stage whose DropDirs is empty.
        s.CreateGravity();
        Assert.Equal(162, s.DropDirs.Count);
    }

    // Each case breaks one thing in a sound stage file.
    [Theory]
    [InlineData("short cell array", "items has 80 cells")]
    [InlineData("colour out of range", "colors[5] is unknown colour 9")]
    [InlineData("unknown kind number", "items[3] is unknown kind 8")]
    [InlineData("unknown panel name", "does not parse")]
    [InlineData("a stack past its capacity", "panels[40] stacks 17 panels")]
    [InlineData("sideways loop", "drop links loop through cells")]
    [InlineData("warp to itself", "drop links loop through cells (4,4)")]
    [InlineData("warp exit above its entrance", "drop links loop through cells")]
    [InlineData("up and down loop", "drop links loop through cells")]
    [InlineData("holes in a ring", "drop links loop through cells")]
    [InlineData("goal family off", "OrderN goals are not switched on")]
    [InlineData("goal colour absent", "colour Orange neither appears on the stage nor stands on the board")]
    [InlineData("no moves", "limit_Move 0")]
    [InlineData("stars fall", "star scores")]
    [InlineData("one colour", "only 1 appearing colours")]
    [InlineData("gravity without rows", "defaultSpawnLineY is missing")]
    [InlineData("drop list without side", "DropDirs[7] has no side")]
    [InlineData("cut off text", "does not parse")]
    [InlineData("missing file", "no stage file")]
    [InlineData("jewel tree quarter alone", "JewelTree_D without its JewelTree_A at (3, 3)")]
    [InlineData("cake quarter alone", "Cake_B without its Cake_A at (-1, 2)")]
    [InlineData("mystery setting outside its table", "Mystery_SettingType 10 is unknown")]
    public void A_broken_stage_file_gives_none_and_is_logged_with_its_number(string fault, string reason)
    {
        UseScratchContent();
        // Edits the JSON tree of a sound stage, so that faults no Stage object could hold, such as
        // an unknown panel name, can be written too.
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        // Stays null unless a case supplies raw text; the edited tree is written otherwise.
        string? text = null;
        switch (fault)
        {
            case "short cell array": node["items"]!.AsArray().RemoveAt(80); break;
            case "colour out of range": node["colors"]![5] = 9; break;
            case "unknown kind number": node["items"]![3] = 8; break;
            case "unknown panel name": node["panels"]![0]!["listinfo"]![0]!["paneltype"] = "Default_Half"; break;
            case "a stack past its capacity":
                // The cell already has its floor, so adding the full capacity goes one over: 16
                // more make the 17 in the message.
                for (int i = 0; i < StageCheck.MaxPanelsPerCell; i++)
                    node["panels"]![40]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"Wafer_floor\",\"defence\":1}"));
                break;
            // Each pair names a cell and the side it is fed from. Cell 10 is fed from its right,
            // which is 11, and 11 from its left, which is 10, so each waits for the other.
            case "sideways loop": Gravity(node, (10, "R"), (11, "L")); break;
            // The same loop upright: 10 is fed from below by 19, and 19 from above by 10.
            case "up and down loop": Gravity(node, (10, "D"), (19, "U")); break;
            case "warp to itself":
                Gravity(node);
                // Entrance and exit share the value 1 and so belong together; both lie in cell 40,
                // which makes (4,4) feed itself.
                node["panels"]![40]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"Warp_In\",\"defence\":1,\"value\":1}"));
                node["panels"]![40]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"Warp_Out\",\"defence\":1,\"value\":1}"));
                break;
            case "warp exit above its entrance":
                Gravity(node);
                // The exit is cell 13, (4,1), and the entrance cell 58, (4,6). What enters at the
                // bottom comes out above and falls down column 4 to the entrance again.
                node["panels"]![13]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"Warp_Out\",\"defence\":1,\"value\":2}"));
                node["panels"]![58]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"Warp_In\",\"defence\":1,\"value\":2}"));
                break;
            case "holes in a ring":
                // The four cells form a square: 30 is fed by 31, 31 by 40, 40 by 39 and 39 by 30.
                // They are then made empty cells, to show that links through holes are followed as
                // well.
                Gravity(node, (30, "R"), (31, "D"), (40, "L"), (39, "U"));
                foreach (int c in new[] { 30, 31, 39, 40 }) node["panels"]![c]!["listinfo"] = JsonNode.Parse("[{\"paneltype\":\"Default_Empty\",\"defence\":-1}]");
                break;
            case "goal family off": node["isOrderNMission"] = false; break;
            case "goal colour absent": node["missionInfo"]![0]!["kind"] = "Orange"; break;
            case "no moves": node["limit_Move"] = 0; break;
            // The third star now needs 1500 points, less than the 2000 of the second.
            case "stars fall": node["scoreStar3"] = 1500; break;
            case "one colour": node["appearColor"] = JsonNode.Parse("[true,false,false,false,false,false]"); break;
            case "gravity without rows":
                node["isUseGravity"] = true;
                // The drop lists are filled in properly, so the missing spawn rows are the only
                // fault left to report.
                node["DropDirs"] = JsonNode.Parse("[" + string.Join(",", Enumerable.Repeat("[\"U\"]", 81)) + "]");
                node["defaultSpawnLineY"] = null;
                break;
            case "drop list without side":
                // Gravity stays off here, so drop lists are checked even on a stage that does not
                // use them. Cell 7 then gets List alone, which names no side.
                node["DropDirs"] = JsonNode.Parse("[" + string.Join(",", Enumerable.Repeat("[0]", 81)) + "]");
                node["DropDirs"]![7] = JsonNode.Parse("[\"List\"]");
                break;
            // The first 500 characters end in the middle of the JSON, so the parser and not the
            // stage check must refuse it.
            case "cut off text": text = node.ToJsonString()[..500]; break;
            case "jewel tree quarter alone":
                // Cell 40 is (4,4), and the D quarter expects its A one step up and to the left,
                // at (3,3).
                node["panels"]![40]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"JewelTree_D\",\"defence\":1}"));
                break;
            case "cake quarter alone":
                // Cell 18 is (0,2), so the matching A would be at x = -1. The check has to report
                // a partner off the board instead of indexing it.
                node["panels"]![18]!["listinfo"]!.AsArray().Add(JsonNode.Parse("{\"paneltype\":\"Cake_B\",\"defence\":1}"));
                break;
            case "mystery setting outside its table": node["Mystery_SettingType"] = 10; break;
        }
        const int stage = 37;
        // For the missing file nothing is written, and the scratch folder holds no stage at all.
        if (fault != "missing file") WriteResource($"Data/Stage/{stage}.txt", text ?? node.ToJsonString());

        Assert.Null(DataManager.LoadStage(stage, 0));
        // Assert.Single counts entries of all levels, so a second message about the same fault
        // would fail too.
        var (level, message) = Assert.Single(Logged);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"Stage {stage}:", message);
        Assert.Contains(reason, message);
    }

    /// <summary>Gravity on, every cell fed from above but the given ones.</summary>
    private static void Gravity(JsonObject node, params (int cell, string side)[] sides)
    {
        node["isUseGravity"] = true;
        // One list per cell, all fed from above; the given cells are overwritten before the whole
        // DropDirs array is replaced.
        var dirs = Enumerable.Repeat("[\"U\"]", 81).ToArray();
        foreach (var (cell, side) in sides) dirs[cell] = $"[\"{side}\"]";
        node["DropDirs"] = JsonNode.Parse("[" + string.Join(",", dirs) + "]");
    }

    public static TheoryData<string> Unreadable => new() { "past 1 MB", "a pipe", "a link to an endless device", "a folder" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_stage_file_that_is_no_sane_regular_file_is_refused_unread_with_its_number(string kind)
    {
        UseScratchContent();
        var full = Path.Combine(Temp, "Data/Stage/37.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        switch (kind)
        {
            case "past 1 MB":
                // a sound record padded with spaces past the cap
                File.WriteAllText(full, Json.Serialize(ValidStage()) + new string(' ', (int)DataManager.MaxStageFileBytes));
                break;
            case "a pipe":
                // Opening a pipe for reading waits for a writer, and there is none, so the loader
                // must recognise it before it opens it. The case needs the mkfifo command on the
                // machine.
                using (var p = System.Diagnostics.Process.Start("mkfifo", $"\"{full}\"")) p.WaitForExit();
                break;
            // The link looks like an ordinary path, but reading its target never reaches an end.
            case "a link to an endless device": File.CreateSymbolicLink(full, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(full); break;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Null(DataManager.LoadStage(37, 0));
        // The loader must turn each of these down without trying to read it through; five seconds
        // is a generous limit for that.
        Assert.True(watch.ElapsedMilliseconds < 5000);
        if (kind == "a folder") return; // a folder is no stage file at all
        var (_, message) = Assert.Single(Logged);
        Assert.StartsWith("Stage 37: stage file refused", message);
    }

    [Fact]
    public void A_fifth_goal_passes_the_check_and_is_logged_and_ignored_when_the_stage_starts()
    {
        var s = ValidStage();
        // With the red goal of ValidStage these make five. Orange comes last and is the one left
        // out when the mission starts.
        foreach (var kind in new[] { MissionKind.Yellow, MissionKind.Green, MissionKind.Blue, MissionKind.Orange })
            s.missionInfo.Add(new MissionInfo(MissionType.OrderN, kind, 5));
        // The orange goal passes only if the check does not ask for its colour here, or finds it;
        // more goals than the game shows is no reason to refuse the file.
        Assert.Null(StageCheck.Validate(s));

        var mission = new GameObject("MissionManager").AddComponent<MissionManager>();
        mission.MissionSetting(s);
        Assert.Equal(new[] { MissionKind.Red, MissionKind.Yellow, MissionKind.Green, MissionKind.Blue }, mission.List_MsInfo_PC.Select(m => m.kind));
        Assert.Contains(Logged, l => l.message == "미션갯수가 4개 초과!!!!");
    }

    [Theory]
    [InlineData(false, false, "neither appears")]
    [InlineData(true, false, null)]
    [InlineData(false, true, null)]
    public void A_colour_goal_is_impossible_only_when_its_colour_neither_appears_nor_stands_on_the_board(bool appears, bool placed, string? reason)
    {
        var s = ValidStage();
        s.missionInfo[0] = new MissionInfo(MissionType.OrderN, MissionKind.Orange, 3);
        // appearColor starts at colour value 1, hence the minus one.
        s.appearColor[(int)ColorType.ORANGE - 1] = appears;
        // A single placed piece is enough to make the goal possible, even if the colour never
        // spawns.
        if (placed) s.colors[70] = ColorType.ORANGE;
        var problem = StageCheck.Validate(s);
        if (reason == null) Assert.Null(problem);
        else Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_stage_without_gravity_may_hold_null_rows_as_the_editor_writes_them()
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        // Clears all eight row arrays. With gravity on, a null defaultSpawnLineY is refused, as
        // the gravity without rows case shows; here it must load without a log line and stay null.
        foreach (var k in new[] { "default", "food", "Spiral", "Donut", "TimeBomb", "Mystery", "Chameleon", "Key" })
            node[k + "SpawnLineY"] = null;
        // The other tests write .txt; this one shows that a .json stage is found as well.
        WriteResource("Data/Stage/5.json", node.ToJsonString());

        var s = DataManager.LoadStage(5, 0);
        Assert.NotNull(s);
        Assert.Null(s!.defaultSpawnLineY);
        Assert.Empty(Logged);
    }

    public static IEnumerable<object[]> Shipped => Enumerable.Range(1, 10).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_stage_loads_and_is_a_plain_stage_that_rises_gently(int n)
    {
        // Reads the real content folder, since UseScratchContent is not called.
        var s = DataManager.LoadStage(n, 0);
        Assert.NotNull(s);
        Assert.Empty(Logged);
        // Every key, in the order and form the editor's save writes them.
        Assert.Equal(Resources.LoadText("Data/Stage/" + n), Json.Serialize(s));

        int colours = s!.appearColor.Count(c => c);
        // Stages 1 to 5 use four colours and stages 6 to 10 use five.
        Assert.Equal(n <= 5 ? 4 : 5, colours);
        Assert.InRange(s.limit_Move, 20, 30);
        Assert.InRange(s.missionInfo.Count, 1, 4);
        Assert.All(s.missionInfo, m => Assert.Equal(MissionType.OrderN, m.type));
        Assert.All(s.panels, p => Assert.Equal(PanelType.Default_Full, Assert.Single(p.listinfo).paneltype));
        // Stage 1 has nothing before it to compare with.
        if (n > 1)
        {
            var before = DataManager.LoadStage(n - 1, 0)!;
            // The limit may be at most 2 above the stage before, and the next line requires that
            // the third star's score does not fall.
            Assert.True(s.limit_Move <= before.limit_Move + 2, "moves may give a little back, never much");
            Assert.True(s.scoreStar3 >= before.scoreStar3);
        }
    }

    [Fact]
    public void Both_shipped_weight_files_load_with_their_totals()
    {
        var m = DataManager.LoadMysteryData(0);
        var t = DataManager.LoadSTreeData(0);
        Assert.Empty(Logged);
        Assert.NotNull(m);
        Assert.NotNull(t);
        // One row for each mystery setting, 0 to 9, which is why setting 10 is refused in the
        // broken stage cases.
        Assert.Equal(10, m!.total.Length);
        for (int r = 0; r < 10; r++)
        {
            Assert.Equal(m.List_Prob[r].Sum(), m.total[r]);
            // Belt cells draw from the piece outcomes only, so every row needs some.
            Assert.InRange(m.totalonlyItem[r], 1, m.total[r]);
        }
        // The blocker-free settings give no panels; the hard one gives the most.
        var row = (MysterySettingType k) => m.List_Prob[(int)k];
        // Equal totals mean that panel outcomes have no weight in this row.
        Assert.Equal(m.total[(int)MysterySettingType.Mystery_Candy], m.totalonlyItem[(int)MysterySettingType.Mystery_Candy]);
        Assert.Equal(0, row(MysterySettingType.Mystery_Special)[(int)MysteryItemType.Normal]);
        Assert.True(row(MysterySettingType.Mystery_Bear)[(int)MysteryItemType.JellyBear] > row(MysterySettingType.Mystery_Basic)[(int)MysteryItemType.JellyBear]);
        Assert.True(row(MysterySettingType.Mystery_Icecream)[(int)MysteryItemType.IceCream] > 0);
        // The total minus the piece-only total is the weight of the panel outcomes, which are the
        // blockers.
        Assert.True(m.total[3] - m.totalonlyItem[3] > m.total[1] - m.totalonlyItem[1], "hard leaves more blockers than easy");

        Assert.Equal(5, t!.total.Length);
        for (int r = 0; r < 5; r++) Assert.Equal(t.List_Prob[r].Sum(), t.total[r]);
        Assert.All(t.total, x => Assert.True(x > 0));
    }

    [Fact]
    public void Totals_add_all_weights_and_the_piece_outcomes_apart()
    {
        var m = new MysteryData();
        m.List_Prob[0][(int)MysteryItemType.Normal] = 10;
        m.List_Prob[0][(int)MysteryItemType.Bread1] = 10;
        m.List_Prob[1][(int)MysteryItemType.Chameleon] = 4;
        m.List_Prob[1][(int)MysteryItemType.Normal_Lolly] = 3;
        m.List_Prob[1][(int)MysteryItemType.JellyBear] = 2;
        m.InitTotal();
        // Row 0 has 10 on Normal, a piece, and 10 on Bread1, a panel: 20 in all and 10 for pieces.
        Assert.Equal(20, m.total[0]);
        Assert.Equal(10, m.totalonlyItem[0]);
        // Row 1 is 4 + 3 + 2 = 9. The piece total is 6, so Chameleon and JellyBear count as pieces
        // and Normal_Lolly does not.
        Assert.Equal(9, m.total[1]);
        Assert.Equal(6, m.totalonlyItem[1]);

        var t = new S_TreeData();
        t.List_Prob[4] = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };
        t.InitTotal();
        // 1 to 15 add up to 15 * 16 / 2 = 120. The rows left alone total 0.
        Assert.Equal(120, t.total[4]);
        Assert.Equal(0, t.total[0]);

        // Totals are computed, never written to the file.
        Assert.DoesNotContain("total", Json.Serialize(m));
    }

    [Theory]
    [InlineData("mystery", "missing")]
    [InlineData("mystery", "cut off")]
    [InlineData("mystery", "short row")]
    [InlineData("tree", "missing")]
    [InlineData("tree", "cut off")]
    [InlineData("tree", "nine rows")]
    public void A_broken_weight_file_gives_none_and_is_logged(string file, string fault)
    {
        UseScratchContent();
        bool mystery = file == "mystery";
        // The sound shapes are 10 rows of 21 weights for the mystery table and 5 rows of 15 for
        // the tree table. Nine rows are therefore wrong for the tree, and a short row has 20
        // instead of 21.
        int rows = mystery ? 10 : 5, cols = mystery ? 21 : 15;
        if (fault == "nine rows") rows = 9;
        var table = Enumerable.Range(0, rows).Select(r => Enumerable.Repeat(1, r == 2 && fault == "short row" ? cols - 1 : cols).ToArray()).ToList();
        // The anonymous object writes only List_Prob, the one member the file needs, because
        // totals are computed on loading.
        var text = Json.Serialize(new { List_Prob = table });
        if (fault == "cut off") text = text[..20];
        if (fault != "missing") WriteResource(mystery ? "Data/Stage/Item/MysteryData.json" : "Data/Stage/Item/S_TreeData.json", text);

        object? loaded = mystery ? DataManager.LoadMysteryData(0) : DataManager.LoadSTreeData(0);
        Assert.Null(loaded);
        var errors = Logged.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToList();
        Assert.Single(errors);
        // The same line is expected for each fault, not just for a missing file. The mystery text
        // is compared by its start only, the tree text in full.
        if (mystery) Assert.StartsWith("MysteryData.txt 파일이 존재하지 않습니다.", errors[0]);
        else Assert.Equal("S_TreeData.txt 파일이 존재하지 않습니다.", errors[0]);
    }
}

public class KFileMgrTests : StageFolderTest
{
    // The stage folder sits one level inside the scratch folder, so anything that escapes it still lands in scratch.
    private readonly string Stages;

    public KFileMgrTests()
    {
        // Set here and not in an initialiser, because a field initialiser cannot read the
        // inherited Temp. The base constructor has already created Temp.
        Stages = Path.Combine(Temp, "Stage");
        Directory.CreateDirectory(Stages);
        KFileMgr.Root = Stages;
    }

    [Fact]
    public void SaveStage_writes_the_set_letter_folder_with_a_byte_order_mark_and_reads_back()
    {
        // The letter folder has to exist first, since saving does not create it.
        Directory.CreateDirectory(Path.Combine(Stages, "B"));
        var s = ValidStage();
        // The set number counts letters from A, so 1 goes to folder B.
        DataManager.SaveStage(12, s, 1);

        var bytes = File.ReadAllBytes(Path.Combine(Stages, "B", "12.txt"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // The three mark bytes are skipped by hand because GetString would keep them as a
        // character and the texts would differ.
        var text = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.Equal(Json.Serialize(s), text);
        Assert.Contains("\"Default_Full\"", text);
        // The path is relative to KFileMgr.Root, and reading must cope with the byte order mark.
        Assert.Null(StageCheck.Validate(DataManager.LoadFromFile<Stage>("B/12.txt")));
        // One file in the folder means that the temporary file of the write is gone.
        Assert.Equal("12.txt", Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(Stages, "B")))));
    }

    /// <summary>
    /// The cases climb with either slash, climb through a subfolder, or start from an absolute
    /// path. The backslash must count as a separator on every system.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("A/../../outside.txt")]
    [InlineData("{scratch}/outside.txt")]
    [InlineData("")]
    public void A_path_that_leaves_the_stage_folder_is_refused(string path)
    {
        // Attribute arguments must be constants, so the scratch path is put in at run time.
        path = path.Replace("{scratch}", Temp);
        Assert.ThrowsAny<Exception>(() => KFileMgr.File_Create_String(path, "x"));
        Assert.ThrowsAny<Exception>(() => KFileMgr.File_Read_String(path));
        // The climbing and absolute cases would land at this path, so this catches a write that
        // happened before the exception.
        Assert.False(File.Exists(Path.Combine(Temp, "outside.txt")));
        // The empty path must be refused too, but its exception type is left open.
        if (path.Length > 0) Assert.Throws<UnauthorizedAccessException>(() => KFileMgr.Resolve(path));
    }

    /// <summary>
    /// The folder letter is 'A' plus the set, and 'A' is 65: -18 gives 47, a slash; -19 gives 46, a
    /// dot; 27 gives 92, a backslash; 26 gives 91, the first character after 'Z'.
    /// </summary>
    [Theory]
    [InlineData(-18)] // '/'
    [InlineData(-19)] // '.'
    [InlineData(27)]  // '\'
    [InlineData(26)]
    public void A_set_that_is_no_letter_is_refused(int set)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.SaveStage(1, ValidStage(), set));
        // The scratch folder still holds just the Stage folder, and that is empty, so nothing was
        // written in either place.
        Assert.Single(Directory.GetFileSystemEntries(Temp));
        Assert.Empty(Directory.GetFileSystemEntries(Stages));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_or_not_at_all()
    {
        var dir = Path.Combine(Stages, "A");
        Directory.CreateDirectory(dir);
        KFileMgr.File_Create_String("A/3.txt", "old");

        // A failure after the temporary file is written, before it replaces the target.
        KFileMgr.BeforeReplace = tmp =>
        {
            // The temporary file lies beside its target, so putting it in place stays within one
            // folder.
            Assert.Equal(dir, Path.GetDirectoryName(tmp));
            Assert.Equal("old", File.ReadAllText(Path.Combine(dir, "3.txt")));
            throw new IOException("power cut");
        };
        // The backslash path must lead to the same file as A/3.txt, and the hook's exception must
        // reach the caller.
        Assert.Throws<IOException>(() => KFileMgr.File_Create_String("A\\3.txt", "new"));
        Assert.Equal("old", KFileMgr.File_Read_String("A/3.txt"));
        // Only 3.txt is left, so the failed write removed its temporary file.
        Assert.Single(Directory.GetFiles(dir));

        // The hook would throw again on the next write, so it is cleared before the successful
        // one.
        KFileMgr.BeforeReplace = null;
        // An absolute path is accepted as long as it stays inside the stage folder.
        KFileMgr.File_Create_String(Path.Combine(dir, "3.txt"), "new");
        Assert.Equal("new", KFileMgr.File_Read_String("A/3.txt"));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_without_creating_it()
    {
        // Set 2 is folder C, which was never made. The save must fail and leave the folder absent,
        // so a wrong set cannot start a new one unnoticed.
        Assert.Throws<DirectoryNotFoundException>(() => DataManager.SaveStage(4, ValidStage(), 2));
        Assert.False(Directory.Exists(Path.Combine(Stages, "C")));
    }
}
