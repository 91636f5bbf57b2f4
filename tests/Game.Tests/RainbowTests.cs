/*
 * Plays rainbow abilities on a prepared board and checks which cells burst and on exactly which
 * frame, so 1.5 s is asserted as 90 frames. The board tests start a stage, place their pieces,
 * trigger the ability by a burst, a combine or a drag, then step frames while recording when cells
 * burst or sprites vanish. Expected targets are captured before the trigger, because the board
 * changes under the queries. Some tests raise Match.SpecialEffect themselves to hold the cascade,
 * while the conversion test reads that flag to learn when the ability has let go.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// The rainbow's colour burst with its comets, the conversion in chains of comet hops, and two rainbows blasting
/// the board ring by ring, on the 60 Hz frame clock.
/// </summary>
public sealed class RainbowTests : AbilityTest
{
    private static IEnumerable<(int X, int Y)> CellsOf(IEnumerable<Board> cells) => cells.Select(b => (b.X, b.Y));

    /// <summary>
    /// Evaluated lazily against the live board, so a caller that wants the state before a burst
    /// must call ToList first. Empty cells are dropped before the test runs, so it never receives
    /// null.
    /// </summary>
    private IEnumerable<Board> Where(Func<Item, bool> test) => Match.m_ListBoard.Where(b => b.m_Item != null && test(b.m_Item));

    /// <summary>The comets in flight: what each flies to.</summary>
    private static List<(RainbowConvertEffect Comet, GameObject? End)> Comets() =>
        Scene.FindObjectsOfType<RainbowConvertEffect>().Where(c => c.End != null).Select(c => (c, c.End)).ToList();

    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(11, new[] { 11 })]
    [InlineData(15, new[] { 7, 8 })]
    [InlineData(25, new[] { 12, 13 })]
    [InlineData(35, new[] { 8, 8, 8, 11 })]
    [InlineData(45, new[] { 11, 11, 11, 12 })]
    [InlineData(53, new[] { 10, 10, 10, 10, 13 })]
    [InlineData(100, new[] { 20, 20, 20, 20, 20 })]
    public void A_conversion_splits_its_cells_into_chains_rounding_halves_to_even(int cells, int[] chains)
    {
        // In each row the sizes add up to the cell count and the last chain takes the remainder:
        // 35 cells give three chains of 8, which leaves 11. Zero cells still give one chain, of
        // size 0.
        Assert.Equal(chains, AbilityManager.ConvertChainSizes(cells));
    }

    [Fact]
    public void A_colour_burst_without_pieces_of_its_colour_completes_after_1_5_s_and_a_frame()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        // The rainbow has no colour of its own, so leaving a single entry here settles which
        // colour the burst picks.
        Match.m_AppearColor.Clear();
        Match.m_AppearColor.Add(ColorType.PURPLE);
        var rainbow = Put(4, 4, ItemType.Rainbow, ColorType.None);
        // The list is copied now; a lazy query would read the board only after the burst and
        // compare it with itself.
        var before = Match.m_ListBoard.Select(b => b.m_Item).ToList();
        Cell(4, 4).Brust(false, 0f, true, false);
        Assert.Equal(91, CompletionFrame(rainbow, 120));
        // Compares piece by piece in board order. The filter keeps nulls, so the lengths agree
        // only while the rainbow is still the item of one cell.
        Assert.Equal(before.Where(p => p != rainbow), Match.m_ListBoard.Select(b => b.m_Item).Where(p => p != rainbow));
        Assert.All(Match.m_ListBoard.Where(b => b != Cell(4, 4)), b => Assert.False(b.m_ItemBrusting));
    }

    [Fact]
    public void A_colour_burst_sends_comets_to_its_colour_and_bursts_them_together_skipping_bursting_pieces_jelly_monsters_and_rainbows()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        Match.m_AppearColor.Clear();
        Match.m_AppearColor.Add(ColorType.RED);
        // The jelly monster and the rainbow below are both red, so only their type can spare them
        // from the burst.
        Put(8, 8, ItemType.JellyMon, ColorType.RED);
        var redRainbow = Put(0, 8, ItemType.Rainbow, ColorType.RED);
        Put(4, 4, ItemType.Rainbow, ColorType.None);
        // bursting (its burst waits) when the comets leave
        Cell(4, 0).Brust(false, 3f, true, false);
        // (4,0) is left out because its own burst waits 3 s, or 180 frames, well past the 91
        // frames this test runs.
        var targets = CellsOf(Where(p => p.m_ItemType == ItemType.Normal && p.m_Color == ColorType.RED)).Where(c => c != (4, 0)).ToList();
        Cell(4, 4).Brust(false, 0f, true, false);

        Frame(31);
        // The red rainbow at (0,8) does get a comet although it won't burst; the jelly monster
        // gets none. These comets end at the piece itself, not at its cell.
        Assert.Equal(Show(targets.Append((0, 8))), Show(Comets().Select(c => c.End!.GetComponent<Item>()!.m_Board!).Select(b => (b.X, b.Y))));
        var burst = Watch(60);
        // everything that burst, burst at 1.5 s
        Assert.Equal(Show(targets), Show(burst.Where(kv => kv.Value == 59).Select(kv => kv.Key)));
        // The check above looks at frame 59 only (31 + 59 = 90, or 1.5 s), so the two spared
        // pieces are checked separately.
        Assert.False(Cell(8, 8).m_ItemBrusting);
        Assert.False(Cell(0, 8).m_ItemBrusting);
        Assert.Same(redRainbow, Piece(0, 8));
    }

    [Fact]
    public void A_colour_burst_follows_a_target_that_fell_and_skips_one_the_pool_handed_out_again()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        Match.m_AppearColor.Clear();
        Match.m_AppearColor.Add(ColorType.RED);
        Put(4, 4, ItemType.Rainbow, ColorType.None);
        var fell = Piece(0, 0);
        var recycled = Piece(8, 0);
        // Empties the cell under (0,0), so that the piece there has somewhere to fall once its
        // comet is on the way.
        Cell(0, 1).ItemDestroy();
        Cell(4, 4).Brust(false, 0f, true, false);
        Frame(31);

        // while the comets fly: one target falls a cell, another is burst elsewhere and comes back as a new piece
        Cell(0, 1).ItemDrop(Cell(0, 0), false);
        Cell(8, 0).ItemDestroy();
        var taken = new List<Item>();
        // Draws from the pool until it hands back the very object just destroyed. The limit of 200
        // turns a pool that never returns it into a failed assertion instead of an endless loop.
        while (taken.Count < 200 && (taken.Count == 0 || taken[^1] != recycled))
            taken.Add(ItemManager.Instance!.CreateItem(ItemType.Normal)!);
        Assert.Same(recycled, taken[^1]);
        foreach (var other in taken.SkipLast(1)) other.Destroy();
        Cell(7, 0).ItemDestroy();
        // The comet's target is now the same object living as a green piece in another cell, so
        // comparing references alone could not tell that the old target is gone.
        Cell(7, 0).m_Item = recycled;
        recycled.Init(Cell(7, 0), ItemType.Normal, ColorType.GREEN, 0, false);
        recycled.transform.position = Cell(7, 0).GetBoardPos();

        var burst = Watch(60);
        Assert.Equal(59, burst[(0, 1)]);
        Assert.False(burst.ContainsKey((7, 0)));
        Assert.Same(recycled, Piece(7, 0));
        // A scale other than 1 would show that the comet's arrival had still animated the new
        // piece.
        Assert.Equal(1f, recycled.m_SpriteRender!.transform.localScale.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rainbow_swapped_with_a_plain_piece_bursts_every_piece_of_the_partners_colour_together(bool rainbowPressed)
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        var rainbow = Put(4, 4, ItemType.Rainbow, ColorType.None);
        // the partner at (5,4) is yellow
        var yellows = Where(p => p.m_Color == ColorType.YELLOW).Select(b => b.m_Item!).ToList();
        if (rainbowPressed) Drag(Cell(4, 4), Cell(5, 4));
        else Drag(Cell(5, 4), Cell(4, 4));
        var hidden = new Dictionary<Item, int>();
        // Stops once the rainbow's sprite is hidden. Pieces are checked after each frame, so one
        // vanishing together with the rainbow still counts, and one vanishing later makes the
        // count below fall short.
        for (int f = 0; f < 120 && rainbow.m_SpriteRender!.gameObject.activeSelf; f++)
        {
            Frame();
            foreach (var p in yellows)
                if (!hidden.ContainsKey(p) && !p.m_SpriteRender!.gameObject.activeSelf) hidden[p] = f;
        }
        Assert.Equal(yellows.Count, hidden.Count);
        Assert.Single(hidden.Values.Distinct());
    }

    [Fact]
    public void A_rainbow_with_a_line_turns_plain_pieces_and_lines_of_its_colour_into_lines_by_comet_hops_and_bursts_the_line_first()
    {
        StartStage(Calm);
        var rainbow = Put(4, 4, ItemType.Rainbow, ColorType.None);
        var partner = Put(5, 4, ItemType.Line_X, ColorType.YELLOW);
        Put(1, 0, ItemType.Line_Y, ColorType.YELLOW);
        var untouched = new[] { Put(5, 0, ItemType.Line_C, ColorType.YELLOW), Put(1, 2, ItemType.Bomb, ColorType.YELLOW), Put(5, 2, ItemType.JellyMon, ColorType.YELLOW) };
        // The partner is yellow too but stays out, being a Line_X; the Line_Y at (1,0) is
        // collected and converted again.
        var collected = CellsOf(Where(p => p.m_Color == ColorType.YELLOW && p.m_ItemType is ItemType.Normal or ItemType.Line_Y)).ToList();
        Assert.Equal(14, collected.Count);
        // No drag takes place here, so the test sets the swapped pair itself before calling
        // CombineBrust.
        Item.Swap_A = rainbow;
        Item.Swap_B = partner;
        Cell(4, 4).CombineBrust(ItemType.Line_X);
        Assert.True(Match.SpecialEffect);

        // one chain of 14 hops, each launched when the one before arrived: one comet per cell
        var launches = new HashSet<(RainbowConvertEffect, GameObject?)>();
        int frame = 0;
        for (; frame < 400 && Match.SpecialEffect; frame++)
        {
            // A comet is seen on many frames, but the set keeps each pair of comet and end once.
            // Sampling before the frame step also catches a comet launched by the call itself.
            foreach (var c in Comets()) launches.Add(c);
            Frame();
        }
        // Conversion comets end at a cell, so Board is read here where the colour burst reads
        // Item.
        Assert.Equal(Show(collected), Show(launches.Select(l => l.Item2!.GetComponent<Board>()!).Select(b => (b.X, b.Y))));
        Assert.Equal(collected.Count, launches.Count);
        Assert.All(untouched, p => Assert.Same(p, p.m_Board!.m_Item));

        // the hold ends with the burst requests: the line fires at once, the converted lines 0.05 s apart
        var converted = collected.Select(c => Piece(c.X, c.Y)).ToList();
        Assert.All(converted, p => Assert.True(p.m_ItemType is ItemType.Line_X or ItemType.Line_Y && p.m_Color == ColorType.YELLOW));
        var hidden = new Dictionary<Item, int>();
        for (int f = 0; f < 60; f++)
        {
            foreach (var p in converted.Append(partner))
                if (!hidden.ContainsKey(p) && !p.m_SpriteRender!.gameObject.activeSelf) hidden[p] = f;
            Frame();
        }
        int first = hidden[partner];
        // 0.05 s is 3 frames, so the 14 lines vanish at first + 3 up to first + 42. Sorting leaves
        // open which line goes when, but two on the same frame would fail.
        Assert.Equal(Enumerable.Range(1, converted.Count).Select(i => first + 3 * i), converted.Select(p => hidden[p]).OrderBy(f => f));
    }

    [Fact]
    public void A_rainbow_with_a_line_and_no_other_piece_of_its_colour_bursts_only_the_line_after_0_2_s_a_frame_and_0_7_s()
    {
        StartStage(Calm);
        var rainbow = Put(4, 4, ItemType.Rainbow, ColorType.None);
        var partner = Put(5, 4, ItemType.Line_X, ColorType.ORANGE);
        Item.Swap_A = rainbow;
        Item.Swap_B = partner;
        Cell(4, 4).CombineBrust(ItemType.Line_X);
        // the cascade is held again once the ability lets go, so only the line's row bursts
        var burst = Watch(80, () =>
        {
            Match.SpecialEffect = true;
            return false;
        });
        // 0.2 s, the frame of the empty chain, 0.7 s: the line fires and its beam starts beside it
        Assert.Equal(12 + 1 + 42, burst[(6, 4)]);
        Assert.Equal(Show(Area("row:4")), Show(burst.Keys));
    }

    [Fact]
    public void Two_rainbows_from_a_corner_burst_all_81_cells_in_rings_0_1_s_apart_and_hold_the_cascade_until_after_the_last()
    {
        StartStage(Calm);
        var pressed = Put(1, 0, ItemType.Rainbow, ColorType.None);
        var entered = Put(0, 0, ItemType.Rainbow, ColorType.None);
        Item.Swap_A = pressed;
        Item.Swap_B = entered;
        Cell(1, 0).CombineBrust(ItemType.Rainbow);
        var held = new List<bool>();
        var burst = Watch(110, () => { held.Add(Match.SpecialEffect); return false; });
        Assert.Equal(81, burst.Count);
        Assert.Equal(54, burst[(0, 0)]);
        // (r, r) lies in ring r. Ring 1 shares frame 54 with the corner, and each further ring
        // adds 6 frames, so ring 8 bursts at 54 + 42 = 96.
        for (int r = 1; r <= 8; r++) Assert.Equal(54 + 6 * (r - 1), burst[(r, r)]);
        // ring 8 at 96, its pause ends at 102
        Assert.True(held[101]);
        Assert.False(held[102]);
    }
}
