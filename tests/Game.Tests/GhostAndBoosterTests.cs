/*
 * Fires ghosts and boosters on a running match field and looks at the board on exact frames, 60 to
 * the second. A test lays its board with GhostRow or StartStage, places special pieces with Put,
 * then sets them off through Brust, a drag, or an AbilityManager coroutine hosted by the HUD.
 * Match.SpecialEffect is the shared hold on the cascade, and several tests check when it is raised
 * and released. The last two cut abilities short, by ending the match and by starting another
 * stage, and then step past the time at which they would have acted.
 */
namespace Threematch.Game.Tests;

/// <summary>The ghost's targets and its hold of the cascade, the three boosters, and the end of a match stopping every ability.</summary>
public sealed class GhostAndBoosterTests : AbilityTest
{
    /// <summary>The bottom row only, so nothing falls: a ghost at its centre and plain pieces at the given columns.</summary>
    private void GhostRow(params int[] plain)
    {
        // Colours go round in the order of the arguments, so GhostRow(0, 2, 6) lays "R . Y . . . G
        // . .". Column 4 belongs to the ghost, which Put sets there after the stage has settled;
        // with no arguments the ghost is alone.
        var row = Enumerable.Repeat(".", 9).ToArray();
        var colours = "RYGBP";
        for (int i = 0; i < plain.Length; i++) row[plain[i]] = colours[i % colours.Length].ToString();
        var grid = string.Join("\n", Enumerable.Repeat(". . . . . . . . .", 8)) + "\n" + string.Join(' ', row);
        StartStage(grid);
        Put(4, 8, ItemType.Ghost, ColorType.None);
    }

    /// <summary>
    /// A lazy query: each use walks the board again, so the same property shows no bombs before the
    /// conversion and the new ones after it.
    /// </summary>
    private IEnumerable<Board> Bombs => Match.m_ListBoard.Where(b => b.m_Item is BombItem);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void A_ghost_turns_up_to_three_plain_pieces_into_bombs_and_completes_after_2_s(int plain, int bombs)
    {
        // Five columns offer more targets than the limit of three, and none of them is the ghost's
        // own column 4.
        var columns = new[] { 0, 2, 6, 8, 1 }.Take(plain).ToArray();
        GhostRow(columns);
        var ghost = Piece(4, 8);
        // The second argument is the wait before the burst in seconds; 0 starts the ghost's clock
        // here, and the frame counts below run from this call.
        Cell(4, 8).Brust(false, 0f, true, false);
        Assert.True(Match.SpecialEffect);
        // the bombs appear after 0.3 s + 0.8 s
        Frame(65);
        // 1.1 s is 66 frames, so 65 frames stop one short of the conversion and the single frame
        // after them must bring every bomb.
        Assert.Empty(Bombs);
        Frame();
        Assert.Equal(bombs, Bombs.Count());
        Assert.All(Bombs, b => Assert.Contains(b.X, columns));
        // CompletionFrame starts counting here, with 66 of the ghost's 120 frames already spent,
        // which leaves 54.
        Assert.Equal(120 - 66, CompletionFrame(ghost, 120));
        Assert.False(Match.SpecialEffect);
    }

    [Fact]
    public void A_ghost_never_picks_a_bursting_piece()
    {
        GhostRow(0, 2, 6);
        // two of the three are bursting (their burst waits a while) when the ghost picks
        Cell(0, 8).Brust(false, 1.5f, true, false);
        // A wait of 1.5 s is 90 frames, longer than the 66 stepped below, so both pieces are still
        // in their cells, already bursting, when the ghost chooses. Both calls must come before
        // the ghost's.
        Cell(2, 8).Brust(false, 1.5f, true, false);
        Cell(4, 8).Brust(false, 0f, true, false);
        Frame(66);
        Assert.Equal(new[] { 6 }, Bombs.Select(b => b.X));
    }

    [Fact]
    public void A_ghost_skips_a_target_whose_piece_has_changed_since_it_picked_it()
    {
        GhostRow(0);
        Cell(4, 8).Brust(false, 0f, true, false);
        // Frame 30 lies between the ghost's choice and its conversion on frame 66. With one plain
        // piece on the board, column 0 is certain to be the target, and the 36 frames stepped
        // after the exchange end exactly on the conversion.
        Frame(30);
        // after the pick, before the conversion: another piece takes the cell (the pool may hand out the same object)
        Put(0, 8, ItemType.Normal, ColorType.GREEN);
        Frame(36);
        Assert.Empty(Bombs);
        Assert.IsType<NormalItem>(Piece(0, 8));
    }

    [Fact]
    public void A_ghost_swapped_onto_a_line_piece_fires_the_line()
    {
        StartStage(Calm);
        Put(4, 4, ItemType.Ghost, ColorType.None);
        Put(5, 4, ItemType.Line_Y, ColorType.BLUE);
        Drag(Cell(5, 4), Cell(4, 4));
        var burst = Watch(20);
        // the ghost fires although the line was pressed; the line's beam clears its column
        Assert.Equal(ItemType.Line_Y, Piece(4, 4).m_Conbinetype);
        // Other cells may burst within these 20 frames, so column 5 only has to be contained in
        // the result. The check after it repeats this cell by cell, so that a failure names the
        // missing cell.
        Assert.Superset(Area("col:5"), new SortedSet<(int, int)>(burst.Keys));
        Assert.All(Area("col:5"), c => Assert.True(burst.ContainsKey(c), $"{c}"));
    }

    [Fact]
    public void The_first_holding_ability_to_end_releases_the_hold_for_both()
    {
        GhostRow();
        Put(0, 8, ItemType.Ghost, ColorType.None);
        Cell(4, 8).Brust(false, 0f, true, false);
        Frame(30);
        Cell(0, 8).Brust(false, 0f, true, false);
        // The second ghost starts 30 frames after the first. These 89 frames reach frame 119 of
        // the first, and the next one completes its 120 while the second still has 30 to go.
        Frame(89);
        Assert.True(Match.SpecialEffect);
        Frame();
        // the first ghost is done; the second still runs for 0.5 s, but the cascade goes on
        Assert.False(Match.SpecialEffect);
        Assert.True(Cell(0, 8).m_ItemBrusting);
    }

    [Theory]
    [InlineData(UI_ThreeMatch.CashItem.Hammer, "4,4")]
    [InlineData(UI_ThreeMatch.CashItem.Bomb, "row:4 col:4")]
    public void A_booster_bursts_its_cells(UI_ThreeMatch.CashItem booster, string cells)
    {
        StartStage(Calm);
        // The test starts the ability's coroutine directly, so it raises the hold by hand first.
        Match.SpecialEffect = true;
        var am = AbilityManager.Instance!;
        Hud.StartCoroutine(booster == UI_ThreeMatch.CashItem.Hammer ? am.Hammer(Cell(4, 4), null) : am.CrossBomb(Cell(4, 4), null));
        var burst = Watch(30);
        // Equality catches an extra cell as well as a missing one. The cross covers 9 + 9 - 1 = 17
        // cells, its centre counted once.
        Assert.Equal(Show(Area(cells)), Show(burst.Keys));
        Assert.Equal(2, Match.ComboCnt);
    }

    [Fact]
    public void Colour_thunder_bursts_every_piece_of_the_colour_1_s_later_and_leaves_jelly_monsters()
    {
        StartStage(Calm);
        Match.SpecialEffect = true;
        Put(8, 8, ItemType.JellyMon, ColorType.RED);
        // Taken after Put, so the red jelly monster at (8,8) is on the board and is left out by
        // its item type. The list is fixed before the burst, when the cells still hold their
        // pieces.
        var reds = Match.m_ListBoard.Where(b => b.m_Item is { m_ItemType: ItemType.Normal, m_Color: ColorType.RED }).Select(b => (b.X, b.Y)).ToList();
        Assert.Contains((4, 4), reds);
        var pieces = reds.Select(c => Piece(c.X, c.Y)).ToList();
        Hud.StartCoroutine(AbilityManager.Instance!.ColorThunder(Cell(4, 4), null));
        // One frame short of a second: the reds are already marked as bursting but their sprites
        // still show, and the 60th frame hides them.
        var burst = Watch(59);
        Assert.Equal(Show(reds), Show(burst.Keys));
        Assert.All(pieces, p => Assert.True(p.m_SpriteRender!.gameObject.activeSelf));
        Frame();
        Assert.All(pieces, p => Assert.False(p.m_SpriteRender!.gameObject.activeSelf));
        Assert.IsType<JellyMon>(Piece(8, 8));
    }

    [Fact]
    public void The_end_of_a_match_stops_every_ability_and_its_pending_bursts()
    {
        StartStage(Calm);
        Hud.StartCoroutine(AbilityManager.Instance!.ColorThunder(Cell(4, 4), null));
        Put(0, 0, ItemType.Bomb);
        Cell(0, 0).Brust(false, 0f, true, false);
        // The piece itself is kept, so the later Assert.Same notices a neighbour that was burst
        // and replaced by a similar one.
        var bombNeighbour = Piece(1, 1);
        Frame(10);
        Match.EndGame();
        // With the 10 frames before the end this makes 100, well past the 60 after which the
        // thunder would have hidden its pieces.
        Frame(90);
        Assert.False(Match.SpecialEffect);
        Assert.Same(bombNeighbour, Piece(1, 1));
        Assert.False(Cell(1, 1).m_ItemBrusting);
        Assert.All(Match.m_ListBoard.Where(b => b.m_Item is NormalItem), b => Assert.True(b.m_Item!.m_SpriteRender!.gameObject.activeSelf));
    }

    [Fact]
    public void A_new_stage_stops_a_running_ghost_so_nothing_turns_into_bombs_on_the_new_board()
    {
        GhostRow(0, 2, 6);
        Cell(4, 8).Brust(false, 0f, true, false);
        Frame(30);
        StartStage(Calm);
        // At least 120 frames have now passed since the ghost burst, so both its conversion on
        // frame 66 and its completion would have fallen on the new board.
        Frame(90);
        Assert.Empty(Bombs);
        Assert.False(Match.SpecialEffect);
    }
}
