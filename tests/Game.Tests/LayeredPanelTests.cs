/*
 * Places single-cell panels with board tokens such as "R[i2]" (a red piece under an ice cage of
 * two layers), hits them, and checks layers, sprites, sounds and goals. Most tests start from the
 * Calm board, change a cell or two, call PanelBrust or Brust directly, then run frames before
 * looking, since removal and sound may come later than the hit. Goal adds the mission that a
 * panel's hits are counted against, and GoalLeft reads what remains.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The single-cell panels: their layers, what they let the piece do, their goals and their quirks.</summary>
public sealed class LayeredPanelTests : MatchTest
{
    /// <summary>
    /// Adds a goal for the kind with a count of 0; once the stage starts, the number left equals
    /// the layers on the board, 3 for ".[b3]". Wafer, ice cream and jam goals also need their own
    /// stage flag next to the general one.
    /// </summary>
    private static void Goal(Stage s, MissionKind kind)
    {
        var type = StageCheck.FamilyOf(kind);
        s.missionInfo.Add(new MissionInfo(type, kind, 0));
        s.isOrderNMission = true;
        if (type == MissionType.Wafer) s.isWaferMission = true;
        if (type == MissionType.IceCream) s.isIceCreamMission = true;
        if (type == MissionType.Jam) s.isJamMission = true;
    }

    private int GoalLeft(MissionKind kind) => Mission.GetMissionLeftCnt(StageCheck.FamilyOf(kind), kind);

    /// <summary>
    /// The digit in the token is the number of layers and so equals the hits column; the last two
    /// columns name the goal that is counted and the sound that must be heard.
    /// </summary>
    [Theory]
    // token on (4,4), its kind, hits to remove it, its goal, the sound of a hit
    [InlineData(".[b3]", PanelType.Bread_Block, 3, MissionKind.Bread, "bread_destroy")]
    [InlineData("R[i2]", PanelType.Ice_Cage, 2, MissionKind.IceCage, "ice_crush")]
    [InlineData("R[l2]", PanelType.Lolly_Cage, 2, MissionKind.LollyCage, "cage_destroy")]
    [InlineData("R[w2]", PanelType.Wafer_floor, 2, MissionKind.Wafer, "w_crush")]
    [InlineData(".[e2]", PanelType.IceCream_Block, 2, MissionKind.IceCream, "icecream_removed")]
    [InlineData(".[t2]", PanelType.S_Tree, 2, MissionKind.S_Tree, "defense_destroy")]
    [InlineData(".[c1]", PanelType.Cracker, 1, MissionKind.Cracker, "cracker_destroy")]
    public void A_layered_panel_loses_one_layer_per_hit_counts_each_and_goes_after_the_last(string token, PanelType type, int hits, MissionKind goal, string sound)
    {
        StartStage(BoardText.With(Calm, 4, 4, token), tweak: s => Goal(s, goal));
        var cell = Cell(4, 4);
        var panel = cell.GetPanel(type)!;
        int before = GoalLeft(goal);
        Assert.Equal(hits, before);
        for (int h = 1; h <= hits; h++)
        {
            // Taken anew for each hit, so a sound played by an earlier hit cannot satisfy the
            // check.
            float since = Time.time;
            cell.PanelBrust(null);
            Frame(20);
            Assert.True(Played(sound, since), $"hit {h}: {sound}");
            Assert.Equal(before - h, GoalLeft(goal));
            if (h < hits)
            {
                Assert.Same(panel, cell.GetPanel(type));
                Assert.Equal(hits - h, panel.Defence);
                // The sprite index is the layers left minus one: a bread block of 3 has 2 left
                // after the first hit and shows List_Sprite[1].
                Assert.Equal(panel.List_Sprite[hits - h - 1], panel.m_SpriteRender!.spriteName);
            }
        }
        Assert.Null(cell.GetPanel(type));
        RunUntilWaiting();
    }

    /// <summary>
    /// Cages hold the piece still but let it match; floors, jam and the like change nothing for it;
    /// blocks leave no room for a piece. Of these panels, only bread, ice cream, tree and cracker
    /// are reached by a burst next to them.
    /// </summary>
    [Theory]
    // token, whether the cell may hold a piece, let it fall, be swapped, match; whether a hit from a neighbour reaches it
    [InlineData("R[i]", true, false, false, true, false)]
    [InlineData("R[l]", true, false, false, true, false)]
    [InlineData("R[w]", true, true, true, true, false)]
    [InlineData("R[j]", true, true, true, true, false)]
    [InlineData("R[m]", true, true, true, true, false)]
    [InlineData(".[b]", false, false, false, false, true)]
    [InlineData(".[e]", false, false, false, false, true)]
    [InlineData(".[t]", false, false, false, false, true)]
    [InlineData(".[c]", false, false, false, false, true)]
    [InlineData(".[E]", false, false, false, false, false)]
    [InlineData(".[x]", false, false, false, false, false)]
    public void What_a_panel_lets_its_piece_do(string token, bool exist, bool drop, bool swap, bool match, bool neighbours)
    {
        StartStage(BoardText.With(Calm, 4, 4, token));
        var c = Cell(4, 4);
        Assert.Equal((exist, drop, swap, match), (c.IsPanelItemExist, c.IsPanelItemDrop, c.IsPanelItemSwitch, c.IsPanelItemMatch));
        Assert.Equal(neighbours, c.IsPanelArountBrust);
    }

    [Fact]
    public void A_cracker_beside_a_burst_of_another_colour_stays_and_one_of_its_colour_breaks_it()
    {
        // a green cracker under a red piece and over a green one
        StartStage(BoardText.With(BoardText.With(BoardText.With(Calm, 4, 4, ".[c3]"), 4, 3, "R"), 4, 5, "G"),
            tweak: s => Goal(s, MissionKind.Cracker));
        // The digit of a cracker token is its colour, not its layers: 3 is green, and the goal
        // below counts just one.
        var cracker = (CrackerPanel)Cell(4, 4).GetPanel(PanelType.Cracker)!;
        Assert.Equal(ColorType.GREEN, cracker.m_Color);

        Cell(4, 3).Brust(false, 0f, true, true);
        Frame(30);
        RunUntilWaiting();
        // The red burst at (4,3) touches the cracker, so only the colour keeps it whole; the same
        // object must still be there and the goal unchanged.
        Assert.Same(cracker, Cell(4, 4).GetPanel(PanelType.Cracker));
        Assert.Equal(1, GoalLeft(MissionKind.Cracker));

        Cell(4, 5).Brust(false, 0f, true, true);
        Frame(30);
        RunUntilWaiting();
        Assert.Null(Cell(4, 4).GetPanel(PanelType.Cracker));
        Assert.Equal(0, GoalLeft(MissionKind.Cracker));
    }

    [Fact]
    public void A_direct_hit_breaks_a_cracker_of_any_colour_and_a_cracker_of_colour_7_takes_a_stage_colour()
    {
        StartStage(BoardText.With(BoardText.With(Calm, 4, 4, ".[c6]"), 1, 1, ".[c7]"));
        var random = (CrackerPanel)Cell(1, 1).GetPanel(PanelType.Cracker)!;
        // Colour 7 stands for a draw at stage start, so the test accepts whichever of the stage's
        // colours came up.
        Assert.Contains(random.m_Color, Match.m_AppearColor);
        // A cracker picks its sprite by colour, not by layers: colour 3 shows List_Sprite[2].
        Assert.Equal(random.List_Sprite[(int)random.m_Color - 1], random.m_SpriteRender!.spriteName);

        // A null argument makes this a direct hit with no neighbour's colour to compare, so the
        // cracker breaks whatever its own colour is.
        Cell(4, 4).PanelBrust(null);
        Frame(20);
        Assert.Null(Cell(4, 4).GetPanel(PanelType.Cracker));
    }

    /// <summary>
    /// Each row leaves at most one weight above zero, so the draw has a single possible result and
    /// needs no fixed seed. With no weights at all the tree falls back to a normal piece.
    /// </summary>
    [Theory]
    // weights of the stage's row (only the non-zero ones), the piece the tree leaves
    [InlineData(new int[0], ItemType.Normal)]
    [InlineData(new[] { 6, 5 }, ItemType.Donut)]
    [InlineData(new[] { 14, 3 }, ItemType.Key)]
    [InlineData(new[] { 5, 1 }, ItemType.Rainbow)]
    public void A_tree_leaves_the_piece_its_weights_draw_on_its_cell(int[] weight, ItemType piece)
    {
        // pairs of (index, weight)
        StartStage(BoardText.With(Calm, 4, 4, ".[t]"));
        var data = new S_TreeData();
        // Even positions hold the index and odd ones the weight: { 14, 3 } sets entry 14 to 3.
        for (int i = 0; i + 1 < weight.Length; i += 2) data.List_Prob[0][weight[i]] = weight[i + 1];
        // Must follow the loop, so that the totals are taken from the weights just written.
        data.InitTotal();
        ItemManager.Instance!.m_S_TreeData = data;

        Cell(4, 4).PanelBrust(null);
        // Read before any frame has passed: the new piece is made inside the hit itself, while the
        // tree may take up to 30 frames to go.
        var made = Piece(4, 4);
        Assert.Equal(piece, made.m_ItemType);
        // Normal pieces and keys carry one of the stage's colours; the donut and the rainbow have
        // none.
        if (piece is ItemType.Normal or ItemType.Key) Assert.Contains(made.m_Color, Match.m_AppearColor);
        else Assert.Equal(ColorType.None, made.m_Color);
        Frame(30);
        Assert.Null(Cell(4, 4).GetPanel(PanelType.S_Tree));
        Assert.Same(made, Cell(4, 4).m_Item);
    }

    [Fact]
    public void The_floor_shows_two_sprites_like_a_checkerboard()
    {
        StartStage(Calm);
        string Floor(int x, int y) => Cell(x, y).m_DefaultPanel!.m_SpriteRender!.spriteName!;
        // Cells whose x + y is even share one sprite and odd ones the other: (0,0) and (1,1)
        // against (1,0) and (0,1).
        Assert.Equal(Floor(0, 0), Floor(1, 1));
        Assert.NotEqual(Floor(0, 0), Floor(1, 0));
        Assert.Equal(Floor(1, 0), Floor(0, 1));
    }

    [Fact]
    public void A_hit_on_a_warp_is_taken_and_scores_but_never_removes_it()
    {
        StartStage(Calm);
        var warp = Cell(4, 4).GenSpecialPanel(PanelType.Warp_In, 1, 1, null)!;
        // Starts as null so that a callback that never runs fails the check, just as a refused hit
        // does.
        bool? taken = null;
        warp.Brust(null, (t, p) => taken = t);
        Assert.True(taken);
        Assert.Equal(1, warp.Defence);
        Assert.True(warp.DestoryScore > 0);
        // a piece passing plays its particles
        warp.PlayEffect();
        Assert.True(((WarpPanel)warp).Particle!.isPlaying);
    }

    [Fact]
    public void Jam_spreading_into_a_cell_reports_the_jam_goal_once_and_jam_is_never_hit()
    {
        StartStage(BoardText.With(Calm, 4, 4, "R[j]"), tweak: s => Goal(s, MissionKind.Jam));
        int before = GoalLeft(MissionKind.Jam);
        Cell(5, 5).JamPanelCreate(0f);
        // The repeat is deliberate: the cell already has jam, so the second call must not count
        // towards the goal again.
        Cell(5, 5).JamPanelCreate(0f);
        Assert.Equal(before - 1, GoalLeft(MissionKind.Jam));
        Assert.True(Cell(5, 5).m_IsJamBoard);

        Cell(4, 4).PanelBrust(null);
        Frame(20);
        Assert.NotNull(Cell(4, 4).GetPanel(PanelType.Jam));
        // The counter of panels being burst must be back at 0, so the ignored hit leaves nothing
        // pending on the cell.
        Assert.Equal(0, Cell(4, 4).m_PanelBrusting_Ctn);
    }

    [Fact]
    public void A_dispenser_turns_its_handle_once_for_each_piece_it_hands_out()
    {
        StartStage(Calm);
        var creator = (CreatorPanel)Cell(4, 4).GenPanel(PanelType.Creator_Key, -1, 0, null)!;
        Assert.NotNull(creator.sr_handle);
        creator.AddAction();
        // Ten frames catch the handle in mid-turn; after thirty more it must be back at exactly 0,
        // having turned once.
        Frame(10);
        Assert.NotEqual(0f, creator.sr_handle!.transform.localEulerAngles.Z);
        Frame(30);
        Assert.Equal(0f, creator.sr_handle.transform.localEulerAngles.Z);
    }

    [Fact]
    public void An_ice_cream_source_turns_150_degrees_a_second_clockwise()
    {
        StartStage(BoardText.With(Calm, 4, 4, ".[E]"));
        var sprite = Cell(4, 4).GetPanel(PanelType.IceCream_Creator)!.m_SpriteRender!.transform;
        float z = sprite.localEulerAngles.Z;
        Frame(60);
        // Clockwise rotation lowers the z angle, so old minus new is positive for the expected
        // direction.
        float turned = z - sprite.localEulerAngles.Z;
        // Brings the difference into 0 to 360, as the angle may wrap and % keeps the sign in C#.
        // Going from 0 to 210 gives -210, which becomes 150. The five degrees either way allow for
        // frame timing.
        Assert.InRange(((turned % 360) + 360) % 360, 145f, 155f);
    }
}
