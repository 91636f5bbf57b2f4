/*
 * Checks the cell model without running a turn: neighbour lookups, panel flags, piece creation and
 * falls, colour draws, special panels, mystery outcomes, drop-source rings and area queries. Most
 * tests build a CellRig, which creates the managers and 81 cells, then place pieces and panels on
 * cells and read back the state. Timed work moves on when a test calls Frame. Board keeps lists
 * and counts in static members, and Rng.Source and the error-log switch are static too, so the rig
 * resets the former and the tests restore the latter in finally blocks.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Counts the goal reports it receives.</summary>
internal sealed class CountingMissions : MissionManager
{
    /// <summary>
    /// Reports are stored in the order they arrive. The override does not call the base method, so
    /// a report changes no goal count.
    /// </summary>
    public readonly List<(MissionType type, MissionKind kind)> Reports = new();
    public override void MissionApply(GameObject obj, MissionType type, MissionKind kind) => Reports.Add((type, kind));
}

/// <summary>
/// The 81 cells with the managers they work with, initialised for a stage, without the turn steps running:
/// enough to drive the cell model, the factories and the panels directly.
/// </summary>
internal sealed class CellRig
{
    public readonly ObjectPool Pool;
    public readonly MatchManager Match;
    public readonly ItemManager Items;
    public readonly PanelManager Panels;
    public readonly CountingMissions Missions;
    public readonly Stage Stage;

    /// <summary>
    /// Without a stage the rig uses an empty one. The live counts of pieces and panels are static
    /// and are reset first, so that nothing left by an earlier rig is counted. Cells are
    /// initialised last, when the managers, the stage and the colours they may need are in place.
    /// </summary>
    public CellRig(Stage? stage = null)
    {
        Item.ResetLiveCounts();
        Panel.ResetLiveCounts();
        Pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        var field = new GameObject("GameField");
        Missions = new GameObject("MissionManager").AddComponent<CountingMissions>();
        Items = new GameObject("ItemManager").AddComponent<ItemManager>();
        Panels = new GameObject("PanelManager").AddComponent<PanelManager>();
        Match = new GameObject("MatchManager").AddComponent<MatchManager>();
        Match.GameField = field;
        // Cells are added in order of index, x + 9 * y, since lookups by coordinate and by index
        // have to meet the same cell.
        for (int i = 0; i < Stage.CellCount; i++)
            Match.m_ListBoard.Add(new GameObject("Board", field.transform).AddComponent<Board>());
        Stage = stage ?? new Stage();
        // Init reads a cell's drop sides from the stage, so a stage without any gets the default
        // gravity first; sides a test has set are kept.
        if (Stage.DropDirs.Count == 0) Stage.CreateGravity();
        Match.m_CSD = Stage;
        // The order matters: the colour tests treat the last entry, BLUE, as the one held back
        // when m_CrazyColorProb is above 0.
        Match.m_AppearColor = new List<ColorType> { ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.BLUE };
        // the steps stay out of it: a finished panel hit would otherwise start the cascade
        Match.m_StepType = StepType.Matching;
        InitCells();
    }

    /// <summary>
    /// Also called by tests a second time to stand for the start of the next stage. Init resets the
    /// cells one by one, while the two static calls deal with what cells share, such as the warp
    /// count and the panel lists.
    /// </summary>
    public void InitCells()
    {
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
                this[x, y].Init(x, y, Stage);
        Board.AddMgrVarClear();
        Board.SpecialPanelDestory();
    }

    /// <summary>
    /// The null-forgiving mark assumes coordinates within 0 to 8; tests of positions off the grid
    /// call Match.GetBoard instead.
    /// </summary>
    public Board this[int x, int y] => Match.GetBoard(x, y)!;
}

public class BoardTests : HeadlessTest
{
    // ---- neighbours ----------------------------------------------------------------------------------

    public static IEnumerable<object?[]> Neighbours()
    {
        // integer order: top, bottom, right, left
        yield return new object?[] { "int 0", 4, 4, (Func<Board, Board?>)(b => b[0]), (4, 3) };
        // Rows grow downwards, so the bottom neighbour of (4, 4) is (4, 5).
        yield return new object?[] { "int 1", 4, 4, (Func<Board, Board?>)(b => b[1]), (4, 5) };
        yield return new object?[] { "int 2", 4, 4, (Func<Board, Board?>)(b => b[2]), (5, 4) };
        yield return new object?[] { "int 3", 4, 4, (Func<Board, Board?>)(b => b[3]), (3, 4) };
        yield return new object?[] { "int 4", 4, 4, (Func<Board, Board?>)(b => b[4]), null };
        yield return new object?[] { "int -1", 4, 4, (Func<Board, Board?>)(b => b[-1]), null };
        // drop sides: U, D, L, R (left before right)
        yield return new object?[] { "U", 4, 4, (Func<Board, Board?>)(b => b[DROP_DIR.U]), (4, 3) };
        yield return new object?[] { "D", 4, 4, (Func<Board, Board?>)(b => b[DROP_DIR.D]), (4, 5) };
        yield return new object?[] { "L", 4, 4, (Func<Board, Board?>)(b => b[DROP_DIR.L]), (3, 4) };
        yield return new object?[] { "R", 4, 4, (Func<Board, Board?>)(b => b[DROP_DIR.R]), (5, 4) };
        // List is a mark in a side list and not a direction, so it leads to no cell.
        yield return new object?[] { "List", 4, 4, (Func<Board, Board?>)(b => b[DROP_DIR.List]), null };
        yield return new object?[] { "TOPRIGHT", 4, 4, (Func<Board, Board?>)(b => b[SQR_DIR.TOPRIGHT]), (5, 3) };
        yield return new object?[] { "TOPLEFT", 4, 4, (Func<Board, Board?>)(b => b[SQR_DIR.TOPLEFT]), (3, 3) };
        yield return new object?[] { "BOTTOMLEFT", 4, 4, (Func<Board, Board?>)(b => b[SQR_DIR.BOTTOMLEFT]), (3, 5) };
        yield return new object?[] { "BOTTOMRIGHT", 4, 4, (Func<Board, Board?>)(b => b[SQR_DIR.BOTTOMRIGHT]), (5, 5) };
        yield return new object?[] { "NONE", 4, 4, (Func<Board, Board?>)(b => b[SQR_DIR.NONE]), null };
        // off the grid
        yield return new object?[] { "corner top", 0, 0, (Func<Board, Board?>)(b => b.Top), null };
        yield return new object?[] { "corner left", 0, 0, (Func<Board, Board?>)(b => b[DROP_DIR.L]), null };
        yield return new object?[] { "corner top-left", 0, 0, (Func<Board, Board?>)(b => b[SQR_DIR.TOPLEFT]), null };
        yield return new object?[] { "corner bottom-right", 8, 8, (Func<Board, Board?>)(b => b.BottomRight), null };
        // Adding 1 to the index would be wrong here: (8, 3) is index 35, and 36 is (0, 4) on the
        // next row. The lookup has to stop at the edge.
        yield return new object?[] { "edge right", 8, 3, (Func<Board, Board?>)(b => b[2]), null };
    }

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbour_lookups_follow_their_own_orders_and_give_none_off_the_grid(string name, int x, int y, Func<Board, Board?> look, (int, int)? expected)
    {
        var rig = new CellRig();
        var found = look(rig[x, y]);
        // A row without an expected cell passes when the lookup gives null; otherwise both
        // coordinates must agree. The name is the failure message, as the lookup itself is an
        // unreadable delegate.
        Assert.True(expected == null ? found == null : found != null && (found.X, found.Y) == expected.Value, name);
    }

    [Fact]
    public void Cells_sit_at_their_index_and_place_and_GetBoard_refuses_coordinates_off_the_grid()
    {
        var rig = new CellRig();
        var b = rig[3, 2];
        // Index 21, and a place of 2.16 to the right and 1.44 down: y is negated because rows
        // count downwards.
        Assert.Equal(3 + 9 * 2, b.Index);
        Assert.Equal(new Vector3(0.72f * 3, -0.72f * 2, 0), b.transform.localPosition);
        Assert.Same(rig.Match.m_ListBoard[b.Index], b);
        // Both axes need their own check. (9, 0) would give index 9, which is the cell (0, 1), and
        // (-1, 4) would give 35, which is (8, 3).
        Assert.Null(rig.Match.GetBoard(9, 0));
        Assert.Null(rig.Match.GetBoard(0, -1));
        Assert.Null(rig.Match.GetBoard(-1, 4));
        Assert.Null(rig.Match.GetBoard(4, 9));
    }

    [Fact]
    public void Init_takes_the_side_list_without_its_drop_start_mark()
    {
        var stage = new Stage { isUseGravity = true };
        stage.CreateGravity();
        // Index 10 is the cell (1, 1). The mark comes first here, so the first real side, L, has
        // to become index 0 of the cell's own list.
        stage.DropDirs[10] = new[] { DROP_DIR.List, DROP_DIR.L, DROP_DIR.U };
        var rig = new CellRig(stage);
        var b = rig[1, 1];
        Assert.True(b.isListDrop);
        Assert.Equal(new[] { DROP_DIR.L, DROP_DIR.U }, b.PossibleDrop_Dirs);
        Assert.Equal(DROP_DIR.L, b.Drop_Dir);
        // Setting the side selects its place in the list without the mark: U is at 1, where the
        // stage's record has it at 2.
        b.Drop_Dir = DROP_DIR.U;
        Assert.Equal(1, b.SeleteDropIndex);
        Assert.False(rig[2, 1].isListDrop);
        // a stage that never changes the list keeps the cell's copy apart from the record
        Assert.Equal(3, stage.DropDirs[10].Length);
    }

    // ---- panel flags --------------------------------------------------------------------------------
    // A panel is written as the flags it has OFF: E ItemExist, D ItemDrop, M ItemMatch, S ItemSwitch,
    // B ItemBrust, P PanelBrust, X PanelDestroy, A ArountBrust, T TogetherMission; "." is a panel with every
    // flag on. Expected, in order: ItemExist ItemDrop ItemMatch ItemSwitch ItemBrust PanelBrust PanelDestroy
    // | ArountBrust TogetherMission | Cage Fixed NeverMission.
    [Theory]
    [InlineData("", "1111111|00|000")]            // empty stack: every AND passes, every OR and "some" test fails
    [InlineData(".", "1111111|11|000")]
    [InlineData(". D", "1011111|11|100")]          // a cage: a piece, but it cannot fall
    [InlineData("EDMSBPXAT", "0000000|00|011")]   // a hole: no piece, never removed, no mission floor
    [InlineData("EX", "0111110|11|010")]           // no piece and permanent: fixed
    [InlineData("E", "0111111|11|000")]            // no piece but removable: a block, not fixed
    [InlineData("A .", "1111111|11|000")]          // OR: one panel reacting to neighbours is enough
    [InlineData("A A", "1111111|01|000")]
    [InlineData("T TX", "1111110|10|001")]         // OR on TogetherMission; a permanent one without it never carries a floor
    [InlineData("M S B P", "1100001|11|000")]      // AND: one panel without a flag takes it from the cell
    public void A_cell_ANDs_seven_flags_of_its_stack_and_ORs_two(string stack, string expected)
    {
        // A bare cell is enough, because these getters work from the panels put on it by hand.
        var go = new GameObject("Cell");
        var b = go.AddComponent<Board>();
        // the floor tile is no part of the stack, whatever its flags
        b.m_DefaultPanel = MakePanel("EDMSBPXAT");
        // Panels are split at spaces, so ". D" is two panels and "EX" is one. An empty string adds
        // none.
        foreach (var p in stack.Split(' ', StringSplitOptions.RemoveEmptyEntries)) b.m_ListPanel.Add(MakePanel(p));

        string B(bool v) => v ? "1" : "0";
        // The string is built in the order given above the rows. For ". D" the second panel lacks
        // ItemDrop, so the second digit is 0, and a cell with a piece that cannot fall also gives
        // 1 for the cage.
        var got = B(b.IsPanelItemExist) + B(b.IsPanelItemDrop) + B(b.IsPanelItemMatch) + B(b.IsPanelItemSwitch)
                  + B(b.IsPanelItemBrust) + B(b.IsPanelBrust) + B(b.IsPanelDestory) + "|"
                  + B(b.IsPanelArountBrust) + B(b.IsPanelTogetherMission) + "|"
                  + B(b.IsPanelCage) + B(b.IsPanelFixed) + B(b.IsPanelNeverMission);
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The flags are set directly on a plain Panel, so the expected results do not depend on the
    /// defaults of any panel type. Letters are case sensitive, and "." contains none of them, which
    /// leaves every flag on.
    /// </summary>
    private static Panel MakePanel(string off)
    {
        var p = new GameObject("Panel").AddComponent<Panel>();
        p.ItemExist = !off.Contains('E');
        p.ItemDrop = !off.Contains('D');
        p.ItemMatch = !off.Contains('M');
        p.ItemSwitch = !off.Contains('S');
        p.ItemBrust = !off.Contains('B');
        p.PanelBrust = !off.Contains('P');
        p.PanelDestroy = !off.Contains('X');
        p.ArountBrust = !off.Contains('A');
        p.TogetherMission = !off.Contains('T');
        return p;
    }

    [Fact]
    public void Cell_predicates_combine_the_piece_with_the_stack()
    {
        var rig = new CellRig();
        var b = rig[2, 2];
        // The cell starts without a piece, so the predicates below change because of the piece and
        // then the cage.
        Assert.True(b.IsNowItemEmpty);
        var piece = b.GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false)!;
        Assert.True(b.IsNowMatchSwitch && b.IsNowItemDrop && b.IsNowItemBrust && b.IsCondItemDrop);
        b.GenPanel(PanelType.Ice_Cage, 1, 0, null);
        // caged: matches, but may not be swapped, fall nor burst; the cage itself can be hit and removed
        Assert.True(b.IsNowItemMatch);
        Assert.False(b.IsNowItemSwitch || b.IsNowItemDrop || b.IsNowItemBrust || b.IsCondItemDrop);
        Assert.True(b.IsPanelCage && b.IsNowBoardBrust && b.IsNowPanelBrustDestroy);
        // While a panel hit is running the cell takes no second one, although the cage could still
        // be hit by its flags.
        b.m_PanelBrusting = true;
        Assert.False(b.IsNowBoardBrust);
        // The cage limits the cell and leaves the piece's own flag as it was.
        Assert.True(piece.Match);
    }

    // ---- pieces ---------------------------------------------------------------------------------------

    [Fact]
    public void A_falling_piece_starts_one_cell_toward_its_source_and_grows_in_over_013_seconds()
    {
        var stage = new Stage { isUseGravity = true };
        stage.CreateGravity();
        // This cell takes its pieces from the left, unlike its neighbours with the default side U,
        // so the two pieces must start on different sides.
        stage.DropDirs[4 + 9 * 4] = new[] { DROP_DIR.L };
        var rig = new CellRig(stage);
        var up = rig[3, 3].GenItem(ItemType.Normal, ColorType.RED, 0, true, false, false)!;
        var fromLeft = rig[4, 4].GenItem(ItemType.Normal, ColorType.RED, 0, true, false, false)!;
        // One cell is 0.72 wide. Default gravity gives side U, so the piece starts 0.72 above its
        // cell.
        Assert.Equal(rig[3, 3].GetBoardPos() + new Vector3(0, 0.72f, 0), up.transform.position);
        Assert.Equal(rig[4, 4].GetBoardPos() + new Vector3(-0.72f, 0, 0), fromLeft.transform.position);
        Assert.True(up.m_CreateAnim);
        // Growth starts at a scale of 0.3 and has to end at exactly full size, when m_CreateAnim
        // is cleared.
        Assert.Equal(0.3f, up.transform.localScale.X, 3);
        Frame(7); // 0.117 s
        Assert.True(up.m_CreateAnim);
        Frame(1); // 0.133 s
        Assert.False(up.m_CreateAnim);
        Assert.Equal(1f, up.transform.localScale.X, 3);
        // not falling: on the cell at once
        var still = rig[5, 5].GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false)!;
        Assert.Equal(rig[5, 5].GetBoardPos(), still.transform.position);
        Assert.False(still.m_CreateAnim);
    }

    [Theory]
    [InlineData(ItemType.Normal, ItemType.Line_X, true)]
    [InlineData(ItemType.JellyBear, ItemType.Line_X, true)]
    [InlineData(ItemType.JellyBear, ItemType.Normal, false)] // a bear turned plain is no collected bear
    [InlineData(ItemType.Spiral, ItemType.Normal, true)]
    public void Replacing_a_piece_reports_it_to_the_goals_except_a_bear_turned_plain(ItemType old, ItemType replacement, bool reported)
    {
        var rig = new CellRig();
        var b = rig[1, 1];
        // The second GenItem on the same cell is the replacement. It has to take the first piece
        // off the cell, switch its object off and link the new piece and the cell both ways.
        var first = b.GenItem(old, ColorType.BLUE, 0, false, false, false)!;
        var made = b.GenItem(replacement, ColorType.RED, 0, false, false, false);
        // The flag on the old piece tells whether it was reported. A bear replaced by a line piece
        // is reported; the same bear turned Normal is not, or it would count towards the bear
        // goal.
        Assert.Equal(reported, first.m_MissionApplied);
        Assert.False(first.gameObject.activeSelf);
        Assert.Same(made, b.m_Item);
        Assert.Same(b, made!.m_Board);
        // None makes nothing and leaves the piece
        Assert.Null(b.GenItem(ItemType.None, ColorType.RED, 0, false, false, false));
        Assert.Same(made, b.m_Item);
    }

    [Fact]
    public void A_fall_started_on_an_inactive_piece_still_completes()
    {
        var rig = new CellRig();
        var b = rig[2, 2];
        var piece = b.GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false)!;
        // The cell starts the fall, not the piece, because a coroutine needs an active object to
        // run on.
        piece.gameObject.SetActive(false);
        int done = 0;
        b.StartCoroutine(piece.DropAnim(b.GetBoardPos() + new Vector3(0, -0.72f, 0), false, false, b, () => done++, DROP_DIR.U));
        // No frame has passed yet, so the fall must have completed at once. Without the callback,
        // whoever waits for the piece to land would wait without end.
        Assert.Equal(1, done);
        Assert.Equal(b.GetBoardPos() + new Vector3(0, -0.72f, 0), piece.transform.position);

        // an active piece that grows in first falls once the growth is over, and its completion runs once
        var grown = rig[4, 4].GenItem(ItemType.Normal, ColorType.RED, 0, true, false, false)!;
        // The counter shows a completion that is called twice as well as one that is missing.
        int landed = 0;
        rig[4, 4].StartCoroutine(grown.DropAnim(rig[4, 4].GetBoardPos(), true, false, rig[4, 4], () => landed++, DROP_DIR.U));
        Frame(60);
        Assert.Equal(1, landed);
        Assert.Equal(rig[4, 4].GetBoardPos(), grown.transform.position);
    }

    [Fact]
    public void Reinitialising_a_cell_cancels_its_pending_work()
    {
        var rig = new CellRig();
        var b = rig[3, 3];
        int burst = 0;
        // Both delays are longer than the three frames (0.05 s) that pass before Init, so both are
        // still pending when the cell is reset.
        b.DelayOnCell(0.2f, () => burst++);
        b.JamPanelCreate(0.1f);
        b.m_NextItemType = ItemType.Bomb;
        b.m_MatchingCheck = true;
        Frame(3);
        b.Init(3, 3, rig.Stage);
        // Half a second is well past both delays. Work that survived the reset would show here as
        // a burst or as jam on the new stage's cell.
        Frame(30);
        Assert.Equal(0, burst);
        Assert.False(b.m_IsJamBoard);
        Assert.Equal(ItemType.None, b.m_NextItemType);
        Assert.False(b.m_MatchingCheck);
        // the same delay on a cell left alone runs
        rig[4, 4].DelayOnCell(0.2f, () => burst++);
        // 15 frames are 0.25 s, past the delay of 0.2 s. This shows that Init cancelled the other
        // one, and not that delays fail to run.
        Frame(15);
        Assert.Equal(1, burst);
    }

    // ---- colours ---------------------------------------------------------------------------------------

    /// <summary>Plays back a list of draws, then repeats the last one.</summary>
    private sealed class ScriptedRandom : IRandomSource
    {
        /// <summary>
        /// Needs at least one value, since the last one is repeated once the list is used up.
        /// </summary>
        private readonly int[] _draws;
        private int _next;
        /// <summary>
        /// Counts the integer draws, which lets a test prove that a loop of redraws ends. Float
        /// draws are not counted.
        /// </summary>
        public int Calls;
        public ScriptedRandom(params int[] draws) { _draws = draws; }
        public int Range(int min, int max)
        {
            Calls++;
            int v = _draws[Math.Min(_next++, _draws.Length - 1)];
            // The upper limit is exclusive, as for the real source, so a draw of 9 in a range of 0
            // to 2 becomes 1. The inner Max keeps an empty range from making Clamp throw.
            return Math.Clamp(v, min, Math.Max(min, max - 1));
        }
        public float Range(float min, float max) => min;
    }

    [Theory]
    [InlineData(new[] { ColorType.RED }, 0, ColorType.RED)]                    // one colour: keeps its own, goes on
    [InlineData(new[] { ColorType.RED }, 5, ColorType.RED)]                    // ... also when that colour is the crazy one
    [InlineData(new[] { ColorType.RED, ColorType.BLUE }, 0, ColorType.BLUE)]   // the draws keep giving RED: bounded, then the other one
    [InlineData(new[] { ColorType.BLUE, ColorType.RED }, 3, ColorType.BLUE)]   // crazy RED never allowed by the draw: the first other colour
    public void Picking_another_colour_is_bounded(ColorType[] colours, int crazy, ColorType expected)
    {
        var rig = new CellRig();
        // The source is static and shared by all code that draws, so it is put back in finally
        // even when an assertion fails.
        var old = Rng.Source;
        try
        {
            rig.Match.m_AppearColor = new List<ColorType>(colours);
            rig.Match.m_CrazyColorProb = crazy;
            var piece = rig[0, 0].GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false)!;
            // every draw answers the highest index allowed... for RED-first lists index 0, i.e. RED
            var scripted = new ScriptedRandom(colours[0] == ColorType.RED ? 0 : 9);
            Rng.Source = scripted;
            piece.SetColorRandomOther();
            Assert.Equal(expected, piece.m_Color);
            // The scripted source repeats one answer, so redrawing until the colour differs would
            // hang. The bound proves that the method gives up and takes its fallback.
            Assert.True(scripted.Calls <= 2 * Item.MaxColorDraws);
        }
        finally { Rng.Source = old; }
    }

    [Fact]
    public void Without_crazy_colour_every_appearing_colour_is_drawn_and_with_it_the_last_one_only_by_chance()
    {
        var rig = new CellRig();
        var old = Rng.Source;
        try
        {
            // A fixed seed makes the counts below the same on every run.
            Rng.Seed(7);
            var piece = rig[0, 0].GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false)!;
            var seen = new HashSet<int>();
            for (int i = 0; i < 400; i++) seen.Add(piece.GetColorRandom(true));
            Assert.Equal(4, seen.Count);

            // With a crazy colour set and false passed, the last colour, BLUE, must not come up in
            // 400 draws.
            rig.Match.m_CrazyColorProb = 3;
            int blue = 0;
            for (int i = 0; i < 400; i++) if (piece.GetColorRandom(false) == (int)ColorType.BLUE) blue++;
            Assert.Equal(0, blue);
            rig.Match.m_CrazyColorProb = 10;
            for (int i = 0; i < 400; i++) if (piece.GetColorRandom(true) == (int)ColorType.BLUE) blue++;
            // The count was 0 before the second loop, so it holds that loop's draws alone. The
            // band lies around 100, a quarter of 400.
            Assert.InRange(blue, 60, 140);
        }
        finally { Rng.Source = old; }
    }

    // ---- panels on cells -------------------------------------------------------------------------------

    [Fact]
    public void Panels_stand_at_their_depth_and_mark_their_cell()
    {
        var rig = new CellRig();
        var b = rig[4, 4];
        // The floor tile goes to m_DefaultPanel and stays out of m_ListPanel, so its flags take no
        // part in the cell's flags.
        var floor = b.DefaultPanel(PanelType.Default_Full, -1, 0, null)!;
        Assert.Equal(1.0f, floor.transform.localPosition.Z, 4);
        Assert.Empty(b.m_ListPanel);
        var cage = b.GenPanel(PanelType.Lolly_Cage, 1, 0, null)!;
        Assert.Equal(-0.6f, cage.transform.localPosition.Z, 4);
        Assert.Equal(-0.7f, b.GenPanel(PanelType.Creator_Food, 1, 0, null)!.transform.localPosition.Z, 4);
        Assert.True(b.m_IsCreatorFood);
        // The top panel is the one added last, here the food creator placed after the cage.
        Assert.Same(b.m_ListPanel[^1], b.TopPanel);
        Assert.Same(cage, b.GetPanel(PanelType.Lolly_Cage));
        Assert.Same(cage, b.GetPanel<LollyCagePanel>());

        rig[0, 0].GenPanel(PanelType.Jam, -1, 0, null);
        rig[0, 1].GenPanel(PanelType.Creator_Empty, -1, 0, null);
        rig[0, 2].GenPanel(PanelType.Ring, 1, 0, null);
        rig[0, 3].GenPanel(PanelType.Bottle_Cage, 2, 0, null);
        rig[0, 4].GenPanel(PanelType.MagicColor, -1, 0, null);
        Assert.True(rig[0, 0].m_IsJamBoard && rig[0, 1].m_IsCreatorEmpty && rig[0, 2].m_IsRingBoard);
        // Board keeps these lists for all cells together, so that rings, bottles and magic colours
        // can be found without a search of the grid.
        Assert.Single(Board.m_ListRingPanel);
        Assert.Single(Board.m_ListBottlePanel);
        Assert.Same(rig[0, 4], Assert.Single(Board.m_ListMagicColorBoard));

        // the next stage leaves nothing of this one
        rig.InitCells();
        Assert.Empty(b.m_ListPanel);
        Assert.Null(b.m_DefaultPanel);
        Assert.False(b.m_IsCreatorFood || rig[0, 0].m_IsJamBoard);
        Assert.Empty(Board.m_ListRingPanel);
        Assert.False(cage.gameObject.activeSelf);
    }

    [Fact]
    public void The_four_cells_of_a_jewel_tree_share_its_A_panel()
    {
        var rig = new CellRig();
        // The A panel is placed first at the top left. B to its right, C below and D across the
        // corner make no panel of their own but return A's, so the four cells share one defence.
        var a = rig[2, 2].GenPanel(PanelType.JewelTree_A, 1, 0, null)!;
        Assert.Same(a, rig[3, 2].GenPanel(PanelType.JewelTree_B, 1, 0, null));
        Assert.Same(a, rig[2, 3].GenPanel(PanelType.JewelTree_C, 1, 0, null));
        Assert.Same(a, rig[3, 3].GenPanel(PanelType.JewelTree_D, 1, 0, null));
        foreach (var b in new[] { rig[3, 2], rig[2, 3], rig[3, 3] }) Assert.Same(a, Assert.Single(b.m_ListPanel));
    }

    [Fact]
    public void Warp_entrances_pair_with_the_first_exit_of_their_value_and_are_counted()
    {
        var stage = new Stage();
        // The third value, 5, is what pairs warps. Cells 2 and 7 are both exits with it, which
        // tests that the first one is taken.
        stage.panels[2].listinfo.Add(new PanelData(PanelType.Warp_Out, 1, 5));
        stage.panels[7].listinfo.Add(new PanelData(PanelType.Warp_Out, 1, 5));
        stage.panels[60].listinfo.Add(new PanelData(PanelType.Warp_In, 1, 5));
        stage.panels[61].listinfo.Add(new PanelData(PanelType.Warp_In, 1, 5));
        // No exit has the value 9, so this entrance must stay without a partner.
        stage.panels[62].listinfo.Add(new PanelData(PanelType.Warp_In, 1, 9));
        var rig = new CellRig(stage);
        foreach (var i in new[] { 2, 7, 60, 61, 62 })
        {
            var b = rig.Match.m_ListBoard[i];
            var p = stage.panels[i].listinfo[0];
            b.GenSpecialPanel(p.paneltype, p.defence, p.value, p.addData);
            // Special panels are kept apart from the stack, so they cannot change its flags.
            Assert.Empty(b.m_ListPanel);
        }
        var exit = rig.Match.m_ListBoard[2];
        Assert.Same(exit, rig.Match.m_ListBoard[60].m_WarpOutBoard);
        Assert.Same(exit, rig.Match.m_ListBoard[61].m_WarpOutBoard);
        Assert.Null(rig.Match.m_ListBoard[62].m_WarpOutBoard);
        // Two entrances lead to the exit at cell 2, but it points back to one, the first, at cell
        // 60.
        Assert.Same(rig.Match.m_ListBoard[60], exit.m_WarpInBoard);
        // The count takes in the entrances, 60, 61 and the unpaired 62, while the list below holds
        // all five warp panels.
        Assert.Equal(3, Board.m_WarpCount);
        Assert.Equal(5, Board.m_ListWarpPanel.Count);
        // the exit panel sits at the entry edge, the entrance panel at the exit edge (side U: below)
        Assert.Equal(0.36f, exit.m_WarpOutPanel!.transform.localPosition.Y, 4);
        Assert.Equal(-0.36f, rig.Match.m_ListBoard[60].m_WarpInPanel!.transform.localPosition.Y, 4);

        // A type that belongs in the stack is refused with null.
        Assert.Null(rig[0, 0].GenSpecialPanel(PanelType.Bread_Block, 1, 0, null));
        rig.InitCells();
        Assert.Equal(0, Board.m_WarpCount);
        Assert.Empty(Board.m_ListWarpPanel);
    }

    [Fact]
    public void A_belt_cell_passes_to_the_belt_on_its_out_side_and_the_end_or_the_edge_to_none()
    {
        var rig = new CellRig();
        // Places a belt panel whose settings come as JSON in the added data, the way a stage file
        // gives them. Dir_In stays Left throughout, as the lookup tested here follows Dir_Out.
        Panel Belt(int x, int y, ConveyerBeltType type, ConveyerBeltDir dirOut) =>
            rig[x, y].GenSpecialPanel(PanelType.ConveyerBelt, -1, 0,
                $"{{\"Type\":\"{type}\",\"Dir_In\":\"Left\",\"Dir_Out\":\"{dirOut}\",\"WaropIndex\":0}}")!;
        var start = Belt(0, 4, ConveyerBeltType.Start, ConveyerBeltDir.Right);
        var mid = Belt(1, 4, ConveyerBeltType.Mid, ConveyerBeltDir.Bottom);
        var end = Belt(1, 5, ConveyerBeltType.End, ConveyerBeltDir.Right);
        var off = Belt(8, 0, ConveyerBeltType.Mid, ConveyerBeltDir.Top);
        // From (0, 4) the side Right leads to (1, 4), and Bottom leads on from there to (1, 5). An
        // End belt has no next one, and Top from (8, 0) leaves the grid.
        Assert.Same(mid, rig.Match.GetNextCoveyerBelt(start));
        Assert.Same(end, rig.Match.GetNextCoveyerBelt(mid));
        Assert.Null(rig.Match.GetNextCoveyerBelt(end));
        Assert.Null(rig.Match.GetNextCoveyerBelt(off));
        Assert.Same(start, rig[0, 4].GetConveyerBeltPanel());
        Assert.True(rig[0, 4].m_IsConveyerBeltBoard);
        Assert.Empty(rig[0, 4].m_ListPanel);
        Assert.Equal(0.23f, start.transform.localPosition.Z, 4);
    }

    [Fact]
    public void Jam_spreads_only_where_the_cell_can_take_it()
    {
        var rig = new CellRig();
        var b = rig[1, 1];
        // A delay of 0 makes the jam at once, with no frame in between. The second call finds jam
        // there and must not stack another panel.
        b.JamPanelCreate(0);
        Assert.True(b.m_IsJamBoard);
        Assert.Single(b.m_ListPanel);
        b.JamPanelCreate(0);
        Assert.Single(b.m_ListPanel);

        // the cell becomes fixed while the spread waits: nothing is made
        var c = rig[2, 2];
        // Whether the cell can take jam has to be tested when the wait ends, because the cell may
        // change during it. 20 frames are 0.33 s, past the 0.2 s.
        c.JamPanelCreate(0.2f);
        c.GenPanel(PanelType.Fixed_Block, -1, 0, null);
        Frame(20);
        Assert.False(c.m_IsJamBoard);

        // a beam carrying jam goes on through a cell that never carries a mission floor, without leaving jam there
        Assert.False(rig[3, 3].JamPanelCreateCountinue(false));
        Assert.True(c.JamPanelCreateCountinue(true));
        Assert.False(c.m_IsJamBoard);
        var bread = rig[4, 4];
        bread.GenPanel(PanelType.Bread_Block, 2, 0, null);
        // Bread ends the jam for the rest of the beam, unlike the fixed block, which lets it
        // through.
        Assert.False(bread.JamPanelCreateCountinue(true));
        Assert.True(rig[5, 5].JamPanelCreateCountinue(true));
        Assert.True(rig[5, 5].m_IsJamBoard);
    }

    // ---- mystery -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 3, MysteryItemType.Bread1)]
    [InlineData(true, new[] { 0, 0, 0, 0, 0, 5, 0, 0, 0, 0, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 4 }, 3, MysteryItemType.Chameleon)] // belt: only pieces count
    [InlineData(true, new[] { 2, 0, 0, 0, 0, 5, 0, 0, 0, 0, 10, 0, 0, 0, 0, 0, 0, 7, 0, 9, 0 }, 8, MysteryItemType.Spiral)]   // lolly cage (19) excluded too
    [InlineData(false, new[] { 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 1, MysteryItemType.Line)]
    public void The_mystery_draw_walks_the_counted_weights(bool belt, int[] weights, int draw, MysteryItemType expected)
    {
        // Columns are walked until the running sum passes the draw. In the third row the belt
        // leaves out columns 10 and 19, so the counted weights are 2, 5 and 7 in columns 0, 5 and
        // 17. A draw of 8 lies past the first 7 and lands in column 17, the spiral.
        var data = new MysteryData();
        data.List_Prob[0] = weights;
        data.InitTotal();
        Assert.Equal(expected, Board.DrawMystery(data, 0, belt, new ScriptedRandom(draw)));
    }

    [Fact]
    public void A_mystery_without_weights_turns_into_a_plain_piece_and_with_them_into_its_outcome()
    {
        var rig = new CellRig();
        var b = rig[3, 3];
        // Without data there is nothing to draw from, and the cell must still end up with a piece
        // a player can match, in the colour passed in.
        rig.Items.m_MysteryData = null;
        b.GenItem(ItemType.Mystery, ColorType.GREEN, 0, false, false, false);
        b.MysteryChange(ColorType.GREEN);
        Assert.Equal(ItemType.Normal, b.m_Item!.m_ItemType);
        Assert.Equal(ColorType.GREEN, b.m_Item.m_Color);

        var data = new MysteryData();
        // One column holds all the weight, so the outcome is certain whatever the random source
        // gives.
        data.List_Prob[0][(int)MysteryItemType.Bomb_Ice] = 1;
        data.InitTotal();
        rig.Items.m_MysteryData = data;
        // The cell holds a plain piece by now; MysteryChange replaces whatever piece is there.
        b.MysteryChange(ColorType.GREEN);
        Assert.Equal(ItemType.Bomb, b.m_Item!.m_ItemType);
        Assert.Equal(PanelType.Ice_Cage, Assert.Single(b.m_ListPanel).m_PanelType);

        // A new row drops the weight set before, and InitTotal follows each change to the weights.
        data.List_Prob[0] = new int[MysteryData.Columns];
        data.List_Prob[0][(int)MysteryItemType.Bread3] = 1;
        data.InitTotal();
        // A fresh cell is used because the first one already carries the ice cage, which
        // Assert.Single would count.
        var c = rig[5, 5];
        c.GenItem(ItemType.Mystery, ColorType.GREEN, 0, false, false, false);
        c.MysteryChange(ColorType.GREEN);
        Assert.Null(c.m_Item);
        Assert.Equal(3, Assert.Single(c.m_ListPanel).Defence);
    }

    // ---- drop-source cycles ----------------------------------------------------------------------------

    public static IEnumerable<object?[]> DropCycles()
    {
        // two cells feeding each other
        yield return new object?[] { "up and down", (Action<Stage>)(s => { s.DropDirs[9] = new[] { DROP_DIR.D }; s.DropDirs[18] = new[] { DROP_DIR.U }; }), new[] { 9, 18 } };
        // a ring of four around a square
        yield return new object?[] { "square", (Action<Stage>)(s =>
        {
            // A side names where a cell's pieces come from. Cell 10 takes from 11 on its right, 11
            // from 20 below, 20 from 19 on its left, and 19 from 10 above, which closes the ring.
            s.DropDirs[10] = new[] { DROP_DIR.R }; s.DropDirs[11] = new[] { DROP_DIR.D };
            s.DropDirs[20] = new[] { DROP_DIR.L }; s.DropDirs[19] = new[] { DROP_DIR.U };
        }), new[] { 10, 11, 19, 20 } };
        // a warp from the bottom of a column back to its top
        yield return new object?[] { "warp loop", (Action<Stage>)(s =>
        {
            // The exit is at the top of column 3 and the entrance at its bottom, cell 75. Each
            // cell takes from the one above, and the top one takes from the bottom through the
            // warp, so all nine cells are in the ring.
            s.panels[3].listinfo.Add(new PanelData(PanelType.Warp_Out, 1, 1));
            s.panels[3 + 9 * 8].listinfo.Add(new PanelData(PanelType.Warp_In, 1, 1));
        }), new[] { 3, 12, 21, 30, 39, 48, 57, 66, 75 } };
        // a cell with two sides ends every walk
        yield return new object?[] { "two sides", (Action<Stage>)(s => { s.DropDirs[9] = new[] { DROP_DIR.D, DROP_DIR.L }; s.DropDirs[18] = new[] { DROP_DIR.U }; }), null };
        yield return new object?[] { "plain gravity", (Action<Stage>)(_ => { }), null };
        // a drop-start mark is no second side
        yield return new object?[] { "marked start", (Action<Stage>)(s => { s.DropDirs[9] = new[] { DROP_DIR.List, DROP_DIR.D }; s.DropDirs[18] = new[] { DROP_DIR.U }; }), new[] { 9, 18 } };
    }

    /// <summary>A gravity stage of that shape on the cells, its warps placed; with floors, every cell a played one.</summary>
    private static (Stage, CellRig) RingRig(Action<Stage> shape, bool floors)
    {
        // The shape is applied before the rig is built, because Init copies the drop sides from
        // the stage. Warps follow afterwards, as the rig itself places no panels.
        var stage = new Stage { isUseGravity = true };
        stage.CreateGravity();
        shape(stage);
        var rig = new CellRig(stage);
        for (int i = 0; i < Stage.CellCount; i++)
        {
            if (floors) rig.Match.m_ListBoard[i].DefaultPanel(PanelType.Default_Full, -1, 0, null);
            foreach (var p in stage.panels[i].listinfo)
                rig.Match.m_ListBoard[i].GenSpecialPanel(p.paneltype, p.defence, p.value, p.addData);
        }
        return (stage, rig);
    }

    [Theory]
    [MemberData(nameof(DropCycles))]
    public void A_ring_of_drop_sources_is_refused_with_the_stage_and_its_cells(string name, Action<Stage> shape, int[]? ring)
    {
        var (stage, rig) = RingRig(shape, floors: false);

        // The search exists for the stage's record and for the placed cells. Both have to find the
        // same ring.
        var fromRecord = Board.FindDropCycle(stage);
        var fromCells = Board.FindDropCycle(rig.Match.m_ListBoard);
        bool wasOn = Util.Debug.bLogError;
        // The refusal is read back from the log, so error logging is switched on for the call and
        // restored afterwards.
        Util.Debug.bLogError = true;
        try
        {
            // True means that no ring was found and the stage may be played.
            bool ok = Board.CheckDropCycle(42, rig.Match.m_ListBoard);
            Assert.Equal(ring == null, ok);
            if (ring == null)
            {
                Assert.Null(fromRecord);
                Assert.Null(fromCells);
                Assert.DoesNotContain(Logged, l => l.message.Contains("cycle"));
                return;
            }
            // The search may enter a ring at any of its cells, so the indices are sorted before
            // they are compared.
            Assert.Equal(ring, fromRecord!.OrderBy(i => i).ToArray());
            Assert.Equal(ring, fromCells!.Select(b => b.Index).OrderBy(i => i).ToArray());
            var line = Assert.Single(Logged, l => l.message.Contains("cycle")).message;
            Assert.Contains("Stage 42", line);
            // Cells are named by coordinates in the message: index 18 becomes (0,2).
            foreach (var i in ring) Assert.Contains($"({i % 9},{i / 9})", line);
        }
        finally { Util.Debug.bLogError = wasOn; }
        // The name labels the row in the test report; this line merely uses the parameter.
        Assert.NotNull(name);
    }

    // The stage check refuses these rings; the walks themselves must still stop on one, so no file can crash the game.
    [Theory]
    [MemberData(nameof(DropCycles))]
    public void Gravity_walks_over_a_ring_stop_and_log_instead_of_running_without_end(string name, Action<Stage> shape, int[]? ring)
    {
        // played cells everywhere: no bend through an unplayed cell stops the pass
        var (_, rig) = RingRig(shape, floors: true);
        Board.ResetLoopLog();
        bool wasOn = Util.Debug.bLogError;
        Util.Debug.bLogError = true;
        try
        {
            // The list of drop starts is emptied and built again before Drop, so the pass works
            // from this rig's cells.
            rig.Match.m_ListDropStart.Clear();
            rig.Match.GetBoardDropStartSetting();
            rig.Match.Drop();
            // Starts the row walk from every cell, so a ring is also entered in places the pass
            // above may not reach.
            foreach (var b in rig.Match.m_ListBoard) b.GravityDropItemRow(null);
        }
        finally { Util.Debug.bLogError = wasOn; }
        // Getting here at all shows that the walks ended. The log must mention a loop for the
        // shapes with a ring and stay silent for the others.
        Assert.Equal(ring != null, Logged.Exists(l => l.message.Contains("loop")));
        Assert.NotNull(name);
    }

    // ---- area queries ----------------------------------------------------------------------------------

    [Fact]
    public void Area_queries_clip_to_the_grid()
    {
        var rig = new CellRig();
        // The line starts with the cell itself and runs to the edge, here x 4 to 8.
        Assert.Equal(new[] { 40, 41, 42, 43, 44 }, rig[4, 4].GetBoardDir(SQR_DIR.RIGHT).Select(b => b.Index));
        // The length counts the cell itself, so 2 gives the cell and one neighbour.
        Assert.Equal(new[] { 40, 31 }, rig[4, 4].GetBoardDir(SQR_DIR.TOP, 2).Select(b => b.Index));
        // In the corner, four of the nine cells of the square lie on the grid, and they come row
        // by row.
        Assert.Equal(new[] { 0, 1, 9, 10 }, rig[0, 0].GetBoardAround(1).Select(b => b.Index));
        // True leaves out the middle: 9 cells less 1. Radius 2 below gives 5 by 5.
        Assert.Equal(8, rig[4, 4].GetBoardAround(1, true).Count);
        Assert.Equal(25, rig[4, 4].GetBoardAround(2).Count);
        // The middle is a block of 2 by 2 here, so a border of 1 makes 4 by 4; without the block,
        // 12 are left.
        Assert.Equal(16, rig[4, 4].GetBoardAround2X2(1).Count);
        Assert.Equal(12, rig[4, 4].GetBoardAround2X2(1, true).Count);
    }
}
