using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// Where butterflies fly (the stage's goals first, in their precedence), how they fly (1 s, shrinking and swaying
/// back onto the straight path) and what they do on arrival, alone or carrying a line or a bomb.
/// </summary>
public sealed class ButterflyTests : AbilityTest
{
    private AbilityManager Abilities => AbilityManager.Instance!;

    /// <summary>Replaces the stage's goals ("Wafer:2 Red:0").</summary>
    private void Goals(string goals)
    {
        Mission.List_MsInfo_PC.Clear();
        foreach (var g in goals.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = g.Split(':');
            Mission.List_MsInfo_PC.Add(new MissionInfo(MissionType.OrderN, Enum.Parse<MissionKind>(parts[0]), int.Parse(parts[1])));
        }
    }

    /// <summary>The calm board with the tokens at the given cells replaced ("2,2=R[w] 6,6=B[b]").</summary>
    private static string CalmWith(string changes)
    {
        var grid = Calm;
        foreach (var c in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (at, token) = (c[..c.IndexOf('=')], c[(c.IndexOf('=') + 1)..]);
            var xy = at.Split(',').Select(int.Parse).ToArray();
            grid = BoardText.With(grid, xy[0], xy[1], token);
        }
        return grid;
    }

    private IEnumerable<(int X, int Y)> CellsHolding(ItemType type, ColorType color) =>
        Match.m_ListBoard.Where(b => b.m_Item is { } p && p.m_ItemType == type && p.m_Color == color).Select(b => (b.X, b.Y));

    /// <summary>The butterflies in the air: pieces out of the pool that stand in no cell.</summary>
    private List<ButterFlyItem> Flying() =>
        Scene.FindObjectsOfType<ButterFlyItem>().Where(f => f.m_Board?.m_Item != f).ToList();

    public static readonly TheoryData<string, string, bool, string> TargetCases = new()
    {
        // board changes, goals, jam carried => candidate cells ("blue" for every blue plain piece)
        // an open wafer goal comes before every other goal
        { "2,2=R[w] 6,6=B[w]", "Red:5 Wafer:2", false, "2,2 6,6" },
        // with no wafer cell it skips jam and food and goes straight to the other goals
        { "", "Wafer:2 Blue:5", true, "blue" },
        // an open food goal: the cells the food falls into
        { "4,0=f1", "StrawberryCake:1 Blue:5", false, "4,1" },
        // the other open goals, in goal order, all together
        { "0,0=R[b] 8,8=R[b]", "Red:0 Blue:5 Bread:2", false, "blue 0,0 8,8" },
        // no goal has a candidate: keys, when the stage has no bottle goal
        { "2,2=Rk", "Orange:5", false, "2,2" },
        // a bottle goal, even a finished one, keeps them off keys: the panels that can be hit
        { "2,2=Rk 6,6=B[b]", "Orange:5 Bottle:0", false, "6,6" },
        // nothing else: every piece that can burst
        { "", "Orange:5", false, "sq:4,4,4" },
    };

    [Theory]
    [MemberData(nameof(TargetCases))]
    public void A_butterfly_goes_for_the_goals_first_in_their_order(string changes, string goals, bool jam, string expected)
    {
        StartStage(CalmWith(changes));
        Goals(goals);
        var want = new SortedSet<(int, int)>();
        foreach (var token in expected.Split(' '))
            if (token == "blue") want.UnionWith(CellsHolding(ItemType.Normal, ColorType.BLUE));
            else want.UnionWith(Area(token));
        var got = Abilities.FlyTargets(jam, new List<Board>());
        Assert.Equal(Show(want), Show(got.Select(b => (b.X, b.Y))));
        Assert.Equal(got.Count, got.Distinct().Count());
    }

    [Fact]
    public void A_board_with_nothing_to_burst_or_hit_sends_no_butterfly_and_the_pair_is_still_consumed()
    {
        StartStage(string.Join("\n", Enumerable.Repeat(". . . . . . . . .", 9)));
        Goals("Orange:5");
        Match.SpecialEffect = true;
        var a = Put(4, 4, ItemType.Butterfly, ColorType.RED);
        var b = Put(5, 4, ItemType.Butterfly, ColorType.BLUE);
        Assert.Equal(new[] { Cell(4, 4), Cell(5, 4) }, Abilities.FlyTargets(false, new List<Board>()));
        Item.Swap_A = a;
        Item.Swap_B = b;
        Cell(4, 4).CombineBrust(ItemType.Butterfly);
        Assert.Empty(Flying());
        Frame(20);
        Assert.Null(Cell(4, 4).m_Item);
        Assert.Null(Cell(5, 4).m_Item);
    }

    [Fact]
    public void A_cake_with_two_finished_parts_offers_only_its_two_remaining_cells_once_each()
    {
        StartStage(string.Join("\n", Enumerable.Repeat(". . . . . . . . .", 9)));
        Goals("Orange:5");
        var quarters = new[] { (2, 2, PanelType.Cake_A), (3, 2, PanelType.Cake_B), (2, 3, PanelType.Cake_C), (3, 3, PanelType.Cake_D) };
        foreach (var (x, y, type) in quarters) Cell(x, y).GenPanel(type, 3, 0, null);
        Cell(3, 2).GetPanel(PanelType.Cake_B)!.Defence = -1;
        Cell(3, 3).GetPanel(PanelType.Cake_D)!.Defence = -1;
        var got = Abilities.FlyTargets(false, new List<Board>());
        Assert.Equal("2,2 2,3", Show(got.Select(b => (b.X, b.Y))));
    }

    [Fact]
    public void A_butterfly_from_jam_flies_to_a_cell_that_can_take_jam_and_leaves_jam_there()
    {
        var grid = string.Join("\n", Enumerable.Range(0, 9).Select(y =>
            string.Join(' ', Calm.Split('\n', StringSplitOptions.RemoveEmptyEntries)[y].Trim().Split(' ').Select((t, x) => x == 3 && y == 3 ? t : t + "[j]"))));
        StartStage(grid);
        Goals("Blue:50");
        Match.SpecialEffect = true;
        Put(0, 0, ItemType.Butterfly, ColorType.RED);
        Assert.False(Cell(3, 3).m_IsJamBoard);
        Cell(0, 0).Brust(false, 0f, true, false);
        Assert.True(Cell(3, 3).m_DropAnim);
        Frame(60);
        Assert.True(Cell(3, 3).m_IsJamBoard);
        Assert.True(Cell(3, 3).m_ItemBrusting);
        Assert.False(Cell(3, 3).m_DropAnim);
    }

    [Fact]
    public void Two_butterflies_send_three_to_three_different_cells_reserved_as_each_picks()
    {
        StartStage(CalmWith("1,1=O 4,4=O 7,7=O"));
        Goals("Orange:3");
        Match.SpecialEffect = true;
        var a = Put(4, 6, ItemType.Butterfly, ColorType.RED);
        var b = Put(5, 6, ItemType.Butterfly, ColorType.BLUE);
        Item.Swap_A = a;
        Item.Swap_B = b;
        Cell(4, 6).CombineBrust(ItemType.Butterfly);
        var flying = Flying();
        Assert.Equal(3, flying.Count);
        Assert.Equal(new[] { ColorType.RED, ColorType.RED, ColorType.BLUE }, flying.Select(f => f.m_Color).OrderBy(c => c));
        var targets = new[] { Cell(1, 1), Cell(4, 4), Cell(7, 7) };
        var pieces = targets.Select(c => c.m_Item!).ToList();
        Assert.All(targets, c => Assert.True(c.m_DropAnim && c.m_PanelBrusting));
        Frame(60);
        // each orange piece burst on its butterfly's arrival; every butterfly is back in the pool
        Assert.All(pieces, p => Assert.False(p.m_SpriteRender!.gameObject.activeSelf));
        Assert.Empty(Flying());
    }

    [Fact]
    public void A_flight_shrinks_and_sways_and_ends_exactly_on_its_target_after_1_s()
    {
        StartStage(CalmWith("2,1=O"));
        Goals("Orange:1");
        Match.SpecialEffect = true;
        Put(7, 7, ItemType.Butterfly, ColorType.GREEN);
        var target = Piece(2, 1);
        Cell(7, 7).Brust(false, 0f, true, false);
        var fly = Assert.Single(Flying());
        var t = fly.transform;
        var from = t.position;
        var to = Cell(2, 1).GetBoardPos() + new Vector3(0, 0, -1);
        Assert.Equal(Cell(7, 7).GetBoardPos().Z - 1f, from.Z, 4);
        // flying left: not mirrored
        Assert.Equal(2f, t.localScale.X, 4);

        Frame(30);
        Assert.Equal(1.5f, t.localScale.Y, 4);
        // half way along the straight path, a quarter of a unit to the side
        var mid = (from + to) / 2;
        Assert.Equal(0.25f, Vector3.Distance(mid, t.position), 2);
        var offset = t.position - t.localPosition;
        Frame(29);
        Assert.True(target.m_SpriteRender!.gameObject.activeSelf);
        Frame();
        Assert.False(target.m_SpriteRender!.gameObject.activeSelf);
        Assert.False(fly.gameObject.activeSelf);
        Assert.True(Vector3.Distance(to, t.localPosition + offset) < 1e-4f, $"{t.localPosition + offset} vs {to}");
        Assert.Equal(0f, t.localEulerAngles.Z);
    }

    [Fact]
    public void A_carried_bomb_blasts_around_the_target_0_6_s_after_the_arrival()
    {
        StartStage(CalmWith("4,2=O"));
        Goals("Orange:1");
        Match.SpecialEffect = true;
        var bomb = Put(6, 6, ItemType.Bomb, ColorType.RED);
        var butterfly = Put(7, 6, ItemType.Butterfly, ColorType.BLUE);
        var target = Piece(4, 2);
        Item.Swap_A = bomb;
        Item.Swap_B = butterfly;
        Cell(6, 6).CombineBrust(ItemType.Butterfly);
        var fly = Assert.Single(Flying());
        var burst = Watch(100);
        // the arrival at 1 s, the blink and the explosion, the ring at 1.6 s, the tips a frame later
        var ring = Area("sq:4,2,1");
        ring.Remove((4, 2));
        Assert.All(ring, c => Assert.Equal(96, burst[c]));
        Assert.All(Area("4,0 4,4 2,2 6,2"), c => Assert.Equal(97, burst[c]));
        Assert.False(target.m_SpriteRender!.gameObject.activeSelf);
        Assert.False(fly.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_line_and_a_butterfly_send_one_butterfly_of_its_own_colour_that_fires_the_line_where_it_lands(bool linePressed)
    {
        StartStage(CalmWith("2,2=O"));
        Goals("Orange:1");
        Match.SpecialEffect = true;
        var line = Put(6, 6, ItemType.Line_Y, ColorType.RED);
        var butterfly = Put(7, 6, ItemType.Butterfly, ColorType.BLUE);
        Item.Swap_A = linePressed ? line : butterfly;
        Item.Swap_B = linePressed ? butterfly : line;
        Cell(6, 6).CombineBrust(ItemType.Butterfly);
        Assert.Equal(ColorType.BLUE, Assert.Single(Flying()).m_Color);
        var burst = Watch(75);
        // both pieces consumed at once; the column through the target from the arrival on
        Assert.Equal(0, burst[(6, 6)]);
        Assert.Equal(0, burst[(7, 6)]);
        Assert.All(Area("col:2").Where(c => c != (2, 2)), c => Assert.InRange(burst[c], 60, 70));
    }

    [Fact]
    public void A_new_stage_takes_back_a_butterfly_in_the_air_so_it_bursts_nothing_on_the_new_board()
    {
        StartStage(CalmWith("2,1=O"));
        Goals("Orange:1");
        Put(7, 7, ItemType.Butterfly, ColorType.GREEN);
        Cell(7, 7).Brust(false, 0f, true, false);
        var fly = Assert.Single(Flying());
        Frame(30);
        StartStage(Calm);
        var piece = Piece(2, 1);
        Frame(60);
        Assert.False(fly.gameObject.activeSelf);
        Assert.Same(piece, Piece(2, 1));
        Assert.True(piece.m_SpriteRender!.gameObject.activeSelf);
        Assert.False(Cell(2, 1).m_ItemBrusting);
    }
}
