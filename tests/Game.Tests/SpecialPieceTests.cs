/*
 * Places pieces on a quiet board, fires them and compares the cells that Watch records, with their
 * frames, to a shape written as text and expanded by Area. A piece is fired alone with Brust, as a
 * pair with CombineBrust, or by a real move with Drag. Before CombineBrust, Item.Swap_A must be
 * the pressed piece and Item.Swap_B the entered one, which is the centre. Match.SpecialEffect is
 * the hold on the cascade: tests raise it themselves to keep falling pieces from adding bursts, or
 * leave it down to watch the ability raise and release it.
 */
namespace Threematch.Game.Tests;

/// <summary>
/// What the line, cross, bomb and bonus pieces and their pairs burst, and when their cells complete, on the
/// 60 Hz frame clock. The cascade is held where the test only looks at the ability's own cells.
/// </summary>
public sealed class SpecialPieceTests : AbilityTest
{
    /// <summary>
    /// Each row is name, kind, x, y and expected cells. In the cell text, dl:n is the diagonal
    /// where x - y = n and dr:n the one where x + y = n, so (4,4) lies on dl:0 and dr:8. sq:x,y,r
    /// is the square reaching r cells each way from (x,y), and a bare pair is one cell.
    /// </summary>
    public static readonly TheoryData<string, ItemType, int, int, string> SoloCases = new()
    {
        { "a row piece clears its row", ItemType.Line_X, 4, 4, "row:4" },
        { "a row piece at the left edge fires only right", ItemType.Line_X, 0, 4, "row:4" },
        { "a column piece clears its column", ItemType.Line_Y, 4, 0, "col:4" },
        { "a cross clears an X, not a plus", ItemType.Line_C, 4, 4, "dl:0 dr:8" },
        { "a cross in a corner clears one diagonal", ItemType.Line_C, 0, 0, "dl:0" },
        { "a bomb at the centre: the 8 neighbours and 4 tips", ItemType.Bomb, 4, 4, "sq:4,4,1 4,2 4,6 2,4 6,4" },
        { "a bomb at the edge", ItemType.Bomb, 0, 4, "sq:0,4,1 0,2 0,6 2,4" },
        { "a bomb in a corner", ItemType.Bomb, 0, 0, "sq:0,0,1 0,2 2,0" },
        { "a bonus cross hits its diagonal neighbours", ItemType.BonusCross, 4, 4, "4,4 3,3 5,3 3,5 5,5" },
        { "a bonus bomb hits its orthogonal neighbours", ItemType.BonusBomb, 4, 4, "4,4 4,3 4,5 3,4 5,4" },
    };

    [Theory]
    [MemberData(nameof(SoloCases))]
    public void A_piece_bursting_alone_bursts_its_cells(string name, ItemType kind, int x, int y, string cells)
    {
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
        StartStage(Calm);
        Match.SpecialEffect = true;
        // The bonus pieces carry no colour, unlike the others.
        Put(x, y, kind, kind is ItemType.BonusCross or ItemType.BonusBomb ? ColorType.None : ColorType.RED);
        Cell(x, y).Brust(false, 0f, true, false);
        // 45 frames reach past the slowest solo piece here, the bomb, whose last cells go at frame
        // 37.
        var burst = Watch(45);
        Assert.Equal(Show(Area(cells)), Show(burst.Keys));
    }

    [Fact]
    public void A_beam_goes_one_cell_a_frame_and_a_bomb_one_ring_a_frame_after_0_6_s()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        Put(2, 2, ItemType.Line_X);
        Put(6, 6, ItemType.Bomb);
        Cell(2, 2).Brust(false, 0f, true, false);
        Cell(6, 6).Brust(false, 0f, true, false);
        var burst = Watch(45);
        // Index is x, value is the frame. From x = 2 the piece's own cell and both neighbours go
        // at frame 0; after that each further cell costs one frame, so x = 0 goes at 1 and x = 8
        // at 5.
        Assert.Equal(new[] { 1, 0, 0, 0, 1, 2, 3, 4, 5 }, Enumerable.Range(0, 9).Select(x => burst[(x, 2)]));
        // ring 1 at 0.6 s, the tips in the next frame
        Assert.All(Area("sq:6,6,1").Where(c => c != (6, 6)), c => Assert.Equal(36, burst[c]));
        // The tips lie two cells out, one step beyond the ring: 0.6 s at 60 Hz is frame 36, so
        // they go at 37.
        Assert.All(Area("6,4 6,8 4,6 8,6"), c => Assert.Equal(37, burst[c]));
    }

    [Fact]
    public void A_beam_bursts_a_spiral_or_a_sugar_tree_and_stops_there()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        Put(2, 2, ItemType.Line_X);
        Put(5, 2, ItemType.Spiral, ColorType.None);
        Put(2, 6, ItemType.Line_X);
        // The piece is removed first so that the tree stands in an empty cell.
        Cell(5, 6).ItemDestroy();
        var tree = Cell(5, 6).GenPanel(PanelType.S_Tree, 3, 0, null)!;
        Cell(2, 2).Brust(false, 0f, true, false);
        Cell(2, 6).Brust(false, 0f, true, false);
        var burst = Watch(30);
        // The two obstacles differ: the spiral's cell (5,2) is itself among the burst cells, while
        // the tree's cell (5,6) is not, and the row past either one stays whole.
        Assert.Equal(Show(Area("0,2 1,2 2,2 3,2 4,2 5,2 0,6 1,6 2,6 3,6 4,6")), Show(burst.Keys));
        // hit by the beam (and by the burst beside it, as sugar trees are)
        Assert.True(tree.Defence < 3);
    }

    public static readonly TheoryData<string, ItemType, string> JamCases = new()
    {
        // the piece at (4,4) on a jam cell => the cells that have jam afterwards
        { "a row beam carries jam along its row", ItemType.Line_X, "row:4" },
        { "a bomb puts jam into every cell of its rings", ItemType.Bomb, "sq:4,4,1 4,2 4,6 2,4 6,4" },
        { "a bonus bomb never spreads jam", ItemType.BonusBomb, "4,4" },
        { "a bonus cross never spreads jam", ItemType.BonusCross, "4,4" },
    };

    [Theory]
    [MemberData(nameof(JamCases))]
    public void Jam_travels_with_an_ability_from_a_jam_cell(string name, ItemType kind, string cells)
    {
        _ = name;
        StartStage(Calm);
        Match.SpecialEffect = true;
        Put(4, 4, kind, kind is ItemType.BonusCross or ItemType.BonusBomb ? ColorType.None : ColorType.RED);
        // The jam has to lie under the piece before it bursts, since the ability picks it up from
        // its own cell.
        Cell(4, 4).GenPanel(PanelType.Jam, -1, 0, null);
        Cell(4, 4).Brust(false, 0f, true, false);
        Frame(60);
        // Reads the jam cells of the whole board, so jam that spread too far fails as surely as
        // jam that is missing. For the bonus pieces only the starting cell remains.
        Assert.Equal(Show(Area(cells)), Show(Match.m_ListBoard.Where(b => b.m_IsJamBoard).Select(b => (b.X, b.Y))));
    }

    [Theory]
    [InlineData(ItemType.Line_X, ItemType.Line_Y, "row:4 col:5")]
    [InlineData(ItemType.Bomb, ItemType.Bomb, "sq:5,4,3")]
    public void A_pair_centred_on_a_jam_cell_spreads_jam_over_its_cells(ItemType pressed, ItemType entered, string cells)
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        var a = Put(4, 4, pressed);
        var b = Put(5, 4, entered, ColorType.BLUE);
        // Only the entered cell has jam. The pressed cell (4,4) has none, so the spread must come
        // from the pair's centre.
        Cell(5, 4).GenPanel(PanelType.Jam, -1, 0, null);
        Item.Swap_A = a;
        Item.Swap_B = b;
        Cell(4, 4).CombineBrust(entered);
        Frame(90);
        Assert.Equal(Show(Area(cells)), Show(Match.m_ListBoard.Where(c => c.m_IsJamBoard).Select(c => (c.X, c.Y))));
    }

    /// <summary>
    /// Frames are seconds times 60: 18 is 0.3 s, 24 is 0.4 s, 36 is 0.6 s, 54 is 0.9 s and 120 is 2
    /// s. Zero means that the cell completes within the firing call, before a frame has run.
    /// </summary>
    public static readonly TheoryData<ItemType, ItemType, int, int> CompletionCases = new()
    {
        // firing kind, partner (None: bursting alone) => frame its cell completes, frame the partner's does (-1: not asked)
        { ItemType.Line_X, ItemType.None, 0, -1 },
        { ItemType.Line_C, ItemType.None, 0, -1 },
        { ItemType.Bomb, ItemType.None, 36, -1 },
        { ItemType.BonusCross, ItemType.None, 0, -1 },
        { ItemType.BonusBomb, ItemType.None, 18, -1 },
        { ItemType.Ghost, ItemType.None, 120, -1 },
        { ItemType.Rainbow, ItemType.None, 91, -1 },
        { ItemType.Butterfly, ItemType.None, 0, -1 },
        { ItemType.Line_X, ItemType.Line_Y, 1, 0 },
        { ItemType.Line_C, ItemType.Line_C, 1, 0 },
        { ItemType.Bomb, ItemType.Line_X, 24, 24 },
        { ItemType.Bomb, ItemType.Line_C, 24, 24 },
        { ItemType.Bomb, ItemType.Bomb, 54, 54 },
        { ItemType.Bomb, ItemType.Butterfly, 0, -1 },
        { ItemType.Ghost, ItemType.Normal, 120, 0 },
        { ItemType.Rainbow, ItemType.Line_X, 1, -1 },
        { ItemType.Rainbow, ItemType.Normal, 91, 90 },
        { ItemType.Rainbow, ItemType.Rainbow, 54, 54 },
        { ItemType.Butterfly, ItemType.Butterfly, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void A_firing_cell_completes_on_its_frame(ItemType kind, ItemType partner, int frame, int partnerFrame)
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        var piece = Put(4, 4, kind, kind is ItemType.Ghost or ItemType.Rainbow ? ColorType.None : ColorType.RED);
        Item? other = null;
        if (partner == ItemType.None) Cell(4, 4).Brust(false, 0f, true, false);
        else
        {
            other = Put(5, 4, partner, ColorType.BLUE);
            // the pressed piece fires; the entered one is the pair's centre
            Item.Swap_A = piece;
            Item.Swap_B = other;
            Cell(4, 4).CombineBrust(partner);
        }
        // The limit of 150 frames leaves room past 120, the latest completion in the table.
        if (partnerFrame < 0) Assert.Equal(frame, CompletionFrame(piece, 150));
        else
        {
            var seen = new Dictionary<Item, int>();
            // Pass 0 looks before any frame has run, which is how a completion at frame 0 is told
            // from one at frame 1. The loop ends early once both pieces are seen.
            for (int f = 0; f <= 150 && seen.Count < 2; f++)
            {
                if (f > 0) Frame();
                // A piece counts as complete when its sprite object goes inactive, and only the
                // first such frame is kept.
                foreach (var p in new[] { piece, other! })
                    if (!seen.ContainsKey(p) && !p.m_SpriteRender!.gameObject.activeSelf) seen[p] = f;
            }
            // A piece that never completes shows as -1 and fails the comparison with a readable
            // pair instead of a missing key.
            Assert.Equal((frame, partnerFrame), (seen.GetValueOrDefault(piece, -1), seen.GetValueOrDefault(other!, -1)));
        }
    }

    [Fact]
    public void A_bomb_and_line_pair_centred_on_the_top_row_sweeps_what_lies_on_the_field()
    {
        StartStage(Calm);
        Put(4, 1, ItemType.Bomb);
        // The centre is (4,0), so the three rows would be -1, 0 and 1. Row -1 is off the field and
        // must be left out without an error.
        Put(4, 0, ItemType.Line_X, ColorType.BLUE);
        Drag(Cell(4, 1), Cell(4, 0));
        bool held = false;
        // The condition becomes true once the hold has been seen up and is down again. The latch
        // in held is needed because the hold is also down before the pair fires; without it the
        // watch would end at once. Ending at the release keeps the cascade's own bursts out of the
        // result.
        var burst = Watch(100, () => (held |= Match.SpecialEffect) && !Match.SpecialEffect);
        Assert.Equal(Show(Area("row:0 row:1 col:3 col:4 col:5")), Show(burst.Keys));
    }

    /// <summary>
    /// With the centre at (5,4) the diagonals are dl:1 (5 - 4) and dr:9 (5 + 4). Three wide means
    /// one more on each side: dl:0 to dl:2 and dr:8 to dr:10.
    /// </summary>
    public static readonly TheoryData<string, ItemType, ItemType, string> PairCases = new()
    {
        // pressed at (4,4) onto entered at (5,4), which is the centre B
        { "line and line: the row and the column through B", ItemType.Line_X, ItemType.Line_Y, "row:4 col:5" },
        { "cross and line: row, column and both diagonals through B", ItemType.Line_C, ItemType.Line_X, "row:4 col:5 dl:1 dr:9" },
        { "a line pressed onto a cross fires the cross", ItemType.Line_Y, ItemType.Line_C, "row:4 col:5 dl:1 dr:9" },
        { "bomb and line: three rows and three columns", ItemType.Bomb, ItemType.Line_X, "row:3 row:4 row:5 col:4 col:5 col:6" },
        { "a line pressed onto a bomb fires the bomb", ItemType.Line_Y, ItemType.Bomb, "row:3 row:4 row:5 col:4 col:5 col:6" },
        { "bomb and cross: both diagonals three wide", ItemType.Bomb, ItemType.Line_C, "dl:0 dl:1 dl:2 dr:8 dr:9 dr:10" },
        { "bomb and bomb: the 7 x 7 square around B", ItemType.Bomb, ItemType.Bomb, "sq:5,4,3" },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void A_swapped_pair_bursts_its_cells(string name, ItemType pressed, ItemType entered, string cells)
    {
        _ = name;
        StartStage(Calm);
        Put(4, 4, pressed);
        Put(5, 4, entered, ColorType.BLUE);
        // the pairs that do not hold the cascade themselves are held by the test, so only their own cells burst
        bool holds = pressed == ItemType.Bomb && entered is ItemType.Line_X or ItemType.Line_C
            || entered == ItemType.Bomb && pressed is ItemType.Line_Y;
        // For pairs that hold the cascade the flag must start down, or the watch could not see
        // them raise and release it.
        Match.SpecialEffect = !holds;
        Drag(Cell(4, 4), Cell(5, 4));
        bool held = false;
        // When holds is false the condition never becomes true and the watch runs its full 100
        // frames under the test's own hold.
        var burst = Watch(100, () => holds && (held |= Match.SpecialEffect) && !Match.SpecialEffect);
        Assert.Equal(Show(Area(cells)), Show(burst.Keys));
        Assert.Equal(BoardText.Moves - 1, MovesLeft);
    }

    [Fact]
    public void A_pair_of_bombs_in_a_corner_bursts_what_lies_on_the_field_in_three_rings_0_1_s_apart()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        var a = Put(0, 1, ItemType.Bomb);
        var b = Put(0, 0, ItemType.Bomb, ColorType.BLUE);
        Item.Swap_A = a;
        Item.Swap_B = b;
        Cell(0, 1).CombineBrust(ItemType.Bomb);
        var burst = Watch(80);
        Assert.Equal(Show(Area("sq:0,0,3")), Show(burst.Keys));
        // the rings start when the blast does (0.9 s), then 0.1 s apart
        Assert.Equal(54, burst[(1, 1)]);
        // 0.1 s is 6 frames, so the rings fall at 54, 60 and 66; one cell on the diagonal stands
        // for each ring.
        Assert.Equal(60, burst[(2, 2)]);
        Assert.Equal(66, burst[(3, 3)]);
    }

    [Fact]
    public void A_bomb_pair_holds_the_cascade_for_0_9_s_while_its_beams_run()
    {
        StartStage(Calm);
        Put(4, 4, ItemType.Bomb);
        var line = Put(5, 4, ItemType.Line_X, ColorType.BLUE);
        Item.Swap_A = Piece(4, 4);
        Item.Swap_B = line;
        Cell(4, 4).CombineBrust(ItemType.Line_X);
        var held = new List<bool>();
        // The flag is read before each frame, so entry 0 is the state straight after firing and
        // 0.9 s gives 54 entries.
        for (int f = 0; f < 60; f++) { held.Add(Match.SpecialEffect); Frame(); }
        Assert.Equal(54, held.Count(h => h));
        // Together with the count, this proves one unbroken run from the start that is not raised
        // again later in the 60 frames.
        Assert.True(held.Take(54).All(h => h));
    }

    [Fact]
    public void A_pair_reports_the_combination_goal_and_its_partner_only_its_own()
    {
        StartStage(Calm, tweak: s =>
        {
            s.isOrderSMission = true;
            s.missionInfo.Add(new MissionInfo(MissionType.OrderS, MissionKind.Bomb, 10));
            s.missionInfo.Add(new MissionInfo(MissionType.OrderS, MissionKind.Bomb_Bomb, 10));
        });
        Put(4, 4, ItemType.Bomb);
        Put(5, 4, ItemType.Bomb, ColorType.BLUE);
        Drag(Cell(4, 4), Cell(5, 4));
        RunUntilWaiting(900);
        // The counts run down from 10. Two bombs leave 8 on the Bomb goal, and one pair leaves 9
        // on Bomb_Bomb; 8 there would mean the partner reported the pair as well.
        int Left(MissionKind k) => Mission.List_MsInfo_PC.Single(m => m.kind == k).count;
        // both bombs count as bombs, the firing one also as the pair
        Assert.Equal(8, Left(MissionKind.Bomb));
        Assert.Equal(9, Left(MissionKind.Bomb_Bomb));
    }
}
