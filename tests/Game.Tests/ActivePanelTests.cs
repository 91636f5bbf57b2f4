/*
 * Runs whole stages on a 9 x 9 board and checks three panels that react to play: jewel trees,
 * colour rings and bottle cages. Each test describes a stage by a text grid plus a tweak that
 * edits the stage data before the board is built, then bursts or hits cells and advances frames
 * until the panel's routine has finished. Panels work over several frames, so the number of frames
 * run is part of what is tested; 60 frames make one second. Goals and in-flight counters are read
 * alongside the panels, because they have to change in step with them.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Jewel trees that throw pieces, colour rings that take a piece of their colour, bottle cages opened by keys.</summary>
public sealed class ActivePanelTests : MatchTest
{
    /// <summary>
    /// Starts from the Calm board and replaces one cell at a time, so a later entry for the same
    /// cell wins.
    /// </summary>
    private static string Grid(params (int X, int Y, string Token)[] cells)
    {
        var g = Calm;
        foreach (var (x, y, t) in cells) g = BoardText.With(g, x, y, t);
        return g;
    }

    /// <summary>
    /// The cell index is x + 9 * y, so (4, 4) is 40. What defence means depends on the panel:
    /// layers for a cage, but the colour for a ring.
    /// </summary>
    private static Action<Stage> Panel(int x, int y, PanelType type, int defence) => s =>
        s.panels[x + MatchDefine.MaxX * y].listinfo.Add(new PanelData(type, defence));

    private static Action<Stage> All(params Action<Stage>[] tweaks) => s => { foreach (var t in tweaks) t(s); };

    // ---- jewel trees ------------------------------------------------------------------------------------

    private static Action<Stage> Tree(int x, int y) => s =>
    {
        var types = new[] { PanelType.JewelTree_A, PanelType.JewelTree_B, PanelType.JewelTree_C, PanelType.JewelTree_D };
        // The tree fills a 2 x 2 block in reading order. For (3, 3) the cells are 30, 31, 39 and
        // 40, and their pieces are removed because the tree occupies them.
        for (int q = 0; q < 4; q++)
        {
            int i = x + q % 2 + MatchDefine.MaxX * (y + q / 2);
            s.panels[i].listinfo.Add(new PanelData(types[q], 1));
            s.items[i] = ItemType.None;
        }
        // The two arrays are read in pairs by index: the first jewel is a red Line_X, the second a
        // yellow Line_Y, and so on.
        s.JewelTreeItem = new[] { ItemType.Line_X, ItemType.Line_Y, ItemType.Bomb, ItemType.Line_C };
        s.JewelTreeItemColor = new[] { ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.BLUE };
    };

    /// <summary>One hit on the tree from its cell (x, y) and the frames until its routine has ended; whether it was taken.</summary>
    private bool HitTree(int x, int y)
    {
        var tree = Cell(x, y).GetPanel<JewelTreePanel>()!;
        bool? taken = null;
        tree.Brust(null, (t, _) => taken = t);
        // The result arrives through the callback once the routine ends. The wait is capped at 600
        // frames; if no answer has come by then, reading the value below throws.
        for (int i = 0; i < 600 && taken == null; i++) Frame();
        return taken!.Value;
    }

    [Theory]
    // plain pieces left on the board, pieces thrown
    [InlineData(70, 4)]
    [InlineData(2, 2)]
    public void The_fourth_jewel_throws_the_stages_pieces_onto_distinct_plain_pieces(int plain, int thrown)
    {
        // with two plain pieces only, every other piece is a spiral
        string grid = plain >= 70 ? Calm : string.Join("\n", Enumerable.Range(0, 9).Select(y =>
            string.Join(" ", Enumerable.Range(0, 9).Select(x => (x, y) is (0, 8) or (8, 8) ? "R" : "$"))));
        StartStage(grid, tweak: Tree(3, 3));
        var tree = Cell(3, 3).GetPanel<JewelTreePanel>()!;
        // The four quarters answer with one shared panel object, so a hit on any quarter counts
        // for the whole tree.
        Assert.Same(tree, Cell(4, 4).GetPanel<JewelTreePanel>());
        // Keeps the piece references themselves. A thrown piece replaces the object in its cell,
        // so comparing references later finds the cells that were hit.
        var before = Enumerable.Range(0, 81).Select(i => Cell(i % 9, i / 9).m_Item).ToArray();
        for (int h = 1; h <= 3; h++)
        {
            // Alternates between (4, 3) and (3, 3), which shows that the count belongs to the tree
            // and not to the quarter.
            Assert.False(HitTree(3 + h % 2, 3));
            Assert.Equal(h, tree.JewelCnt);
            Assert.Equal(h, tree.m_ListJewel.Count(j => j.gameObject.activeSelf));
        }
        Assert.False(HitTree(4, 4));
        Assert.Equal(0, tree.JewelCnt);
        Assert.All(tree.m_ListJewel, j => Assert.False(j.gameObject.activeSelf));
        // The tree is not used up by throwing: its count returns to 0 while its defence stays at
        // 1.
        Assert.Equal(1, tree.Defence);

        var changed = Enumerable.Range(0, 81).Where(i => Cell(i % 9, i / 9).m_Item != before[i]).ToList();
        Assert.Equal(thrown, changed.Count);
        var stage = Stage;
        var landed = changed.Select(i => (Cell(i % 9, i / 9).m_Item!.m_ItemType, Cell(i % 9, i / 9).m_Item!.m_Color)).ToList();
        var expected = Enumerable.Range(0, 4).Select(k => (stage.JewelTreeItem[k], stage.JewelTreeItemColor[k])).ToList();
        Assert.All(landed, l => Assert.Contains(l, expected));
        // Each landed pair differs from the others, so no jewel was thrown twice. With only two
        // plain pieces, two of the four jewels land.
        Assert.Equal(thrown, landed.Distinct().Count());
        foreach (var i in changed)
        {
            // Accepts subclasses of NormalItem as well; it is the replaced piece that is checked,
            // not the new one.
            Assert.IsType<NormalItem>(before[i], exactMatch: false);
            Assert.False(Cell(i % 9, i / 9).m_ItemBrusting);
            Assert.True(Cell(i % 9, i / 9).m_MatchingCheck);
        }
    }

    [Fact]
    public void A_tree_refuses_hits_while_a_jewel_grows()
    {
        StartStage(Calm, tweak: Tree(3, 3));
        var tree = Cell(3, 3).GetPanel<JewelTreePanel>()!;
        tree.Brust(null, null);
        bool? second = null;
        tree.Brust(Cell(3, 2), (t, _) => second = t);
        // No frame has run since the second hit, so the refusal has to come back at once. A null
        // here would mean that the callback was not called, and would fail too.
        Assert.False(second);
        Frame(40);
        Assert.Equal(1, tree.JewelCnt);
    }

    // ---- colour rings -----------------------------------------------------------------------------------

    [Theory]
    // the feeding piece's colour: the ring's own turns into a line piece, another does nothing
    [InlineData(ColorType.RED, true)]
    [InlineData(ColorType.YELLOW, false)]
    public void A_ring_takes_only_a_plain_piece_of_its_colour_and_turns_it_into_a_line_piece(ColorType feed, bool taken)
    {
        // Cell 40 is emptied in the stage data as well as in the grid, so the ring starts without
        // a piece. Its colour is passed in the defence slot.
        StartStage(Grid((4, 4, ".")), tweak: All(Panel(4, 4, PanelType.Ring, (int)ColorType.RED), s => s.items[40] = ItemType.None));
        var ring = Cell(4, 4).GetPanel<RingPanel>()!;
        Assert.Equal(ColorType.RED, ring.m_Color);
        Assert.Null(Cell(4, 4).m_Item);
        var piece = Piece(4, 3);
        // The colour is set after the start, because the start itself avoids putting the ring's
        // colour next to it.
        piece.SetColor(feed);
        // Starts a matching pass by hand, without a player's move, so that the ring examines its
        // neighbours.
        Match.SetStep(StepType.Matching);
        Frame(60);
        if (taken)
        {
            Assert.Null(Cell(4, 4).GetPanel<RingPanel>());
            Assert.False(Cell(4, 4).m_IsRingBoard);
            Assert.DoesNotContain(ring, Board.m_ListRingPanel);
            var line = Piece(4, 4);
            Assert.Contains(line.m_ItemType, new[] { ItemType.Line_X, ItemType.Line_Y });
            Assert.Equal(ColorType.RED, line.m_Color);
            // The ring has left the board by now, but the reference taken earlier still gives its
            // score.
            Assert.Contains(Hud.ScoreTexts, s => s.Color == ColorType.RED && s.Score == ring.DestoryScore);
        }
        else
        {
            Assert.Same(ring, Cell(4, 4).GetPanel<RingPanel>());
            Assert.Same(piece, Piece(4, 3));
            Assert.Null(Cell(4, 4).m_Item);
        }
        RunUntilWaiting();
    }

    [Fact]
    public void No_ring_is_fed_by_the_pieces_placed_at_the_start()
    {
        // the piece above the ring has the ring's colour as placed
        StartStage(Grid((4, 4, "."), (4, 3, "R")), tweak: All(Panel(4, 4, PanelType.Ring, (int)ColorType.RED), s => s.items[40] = ItemType.None));
        // The grid asked for red, so the piece was given another colour while the board was being
        // set up.
        Assert.NotEqual(ColorType.RED, Piece(4, 3).m_Color);
        Assert.NotNull(Cell(4, 4).GetPanel<RingPanel>());
    }

    // ---- bottle cages -----------------------------------------------------------------------------------

    private static Action<Stage> BottleGoal => s => s.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Bottle, 0));

    private int BottlesLeft => Mission.GetMissionLeftCnt(MissionType.OrderN, MissionKind.Bottle);

    [Fact]
    public void A_burst_key_flies_to_every_cage_and_each_loses_a_layer_when_it_lands()
    {
        StartStage(Grid((1, 1, "Rk")), tweak: All(Panel(6, 6, PanelType.Bottle_Cage, 2), Panel(2, 7, PanelType.Bottle_Cage, 1), BottleGoal));
        // The two cages have 2 and 1 layers, and the goal counts layers, not cages.
        Assert.Equal(3, BottlesLeft);
        float since = Time.time;
        Cell(1, 1).Brust(false, 0f, true, true);
        Frame(6);
        // A key is on its way: the counter already marks the cell as busy, while the cage loses
        // its layer only on landing.
        Assert.Equal(1, Cell(6, 6).m_PanelBrusting_Ctn);
        Assert.Equal(2, Cell(6, 6).GetPanel<BottleCagePanel>()!.Defence);
        var cage = Cell(6, 6).GetPanel<BottleCagePanel>()!;
        while (cage.Defence == 2) Frame();
        // Measured in game time from the burst, so it covers the whole flight to the cage.
        Assert.InRange(Time.time - since, 0.68f, 0.76f);
        Frame();
        Assert.Null(Cell(2, 7).GetPanel<BottleCagePanel>());
        Assert.Equal(0, Cell(6, 6).m_PanelBrusting_Ctn);
        // One layer from each cage is gone, 3 - 2 = 1, and the larger cage keeps its last one.
        Assert.Equal(1, BottlesLeft);
        RunUntilWaiting();
    }

    [Fact]
    public void Each_flight_counts_its_own_arrival()
    {
        StartStage(Grid((1, 1, "Rk"), (1, 5, "Yk")), tweak: All(Panel(6, 6, PanelType.Bottle_Cage, 3), BottleGoal));
        var cage = Cell(6, 6).GetPanel<BottleCagePanel>()!;
        Cell(1, 1).Brust(false, 0f, true, true);
        Frame(18); // 0.3 s later the second key bursts
        Cell(1, 5).Brust(false, 0f, true, true);
        while (cage.Defence == 3) Frame();
        // the first key has landed; the second is still on its way
        Frame(6);
        // Six frames, 0.1 s, after the first landing, the second key still has about 0.2 s to fly,
        // so just one layer is gone.
        Assert.Equal(2, cage.Defence);
        Assert.Equal(1, Cell(6, 6).m_PanelBrusting_Ctn);
        // Together with the six frames above this makes 0.4 s, more than the 0.3 s between the two
        // bursts, so the second key has landed.
        Frame(18);
        Assert.Equal(1, cage.Defence);
        Assert.Equal(0, Cell(6, 6).m_PanelBrusting_Ctn);
    }

    [Fact]
    public void Two_keys_together_open_a_one_layer_cage_once_and_the_last_cage_frees_the_keys_left()
    {
        StartStage(Grid((1, 1, "Rk"), (1, 3, "Yk"), (7, 1, "Gk")), tweak: All(Panel(6, 6, PanelType.Bottle_Cage, 1), BottleGoal));
        Cell(1, 1).Brust(false, 0f, true, true);
        // Burst in the same frame as the first, so both keys head for a cage that has a single
        // layer left to lose.
        Cell(1, 3).Brust(false, 0f, true, true);
        Frame(60);
        Assert.Null(Cell(6, 6).GetPanel<BottleCagePanel>());
        Assert.Empty(Board.m_ListBottlePanel);
        // The second arrival finds nothing to open and must not push the goal below zero; the
        // in-flight counter still has to return to 0.
        Assert.Equal(0, BottlesLeft);
        Assert.Equal(0, Cell(6, 6).m_PanelBrusting_Ctn);
        // the key nobody burst is a plain green piece now
        Assert.Equal((ItemType.Normal, ColorType.GREEN), (Piece(7, 1).m_ItemType, Piece(7, 1).m_Color));
        RunUntilWaiting();
        // The key count is static and includes the key that turned plain, so it has to be back at
        // 0 once the board is at rest.
        Assert.Equal(0, KeyItem.m_Count);
    }
}
