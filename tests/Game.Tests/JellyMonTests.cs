/*
 * Plays the jelly monster through real touches on a started stage: feeding, selecting, sending,
 * landing and refusing. A tap on a full monster stores it in the static JellyMon.m_BrustJellyMon,
 * moves Match.m_TouchState to JellyMonDrop and raises the HUD's selecting flag. The next tap
 * either cancels, is refused, or sends the monster, and JellyMon_Fly then stays true until the
 * blast is over. The tests check these states together because they have to change in step.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The jelly monster: eats matched pieces, is tapped when full, sent to a tapped cell, jumps there and blasts around it.</summary>
public sealed class JellyMonTests : MatchTest
{
    /// <summary>
    /// Builds a stage tweak that overwrites one cell. Items and colours are parallel arrays stored
    /// row by row, so both are written at x + MaxX * y.
    /// </summary>
    private static Action<Stage> Monster(int x, int y, ColorType colour) => s =>
    {
        s.items[x + MatchDefine.MaxX * y] = ItemType.JellyMon;
        s.colors[x + MatchDefine.MaxX * y] = colour;
    };

    /// <summary>
    /// Fails if the cell holds anything else; with exactMatch off, a subclass of JellyMon is
    /// accepted too.
    /// </summary>
    private JellyMon Mon(int x, int y) => Assert.IsType<JellyMon>(Piece(x, y), exactMatch: false);

    /// <summary>A press and its release on a cell, in one frame.</summary>
    private void Tap(Board b)
    {
        Press(b);
        Release(b);
        Frame();
    }

    /// <summary>
    /// Fills the monster directly through CopyJellyMon, which needs no matches and no eating
    /// animation, so it can be tapped right away.
    /// </summary>
    private JellyMon Full(int x, int y)
    {
        var mon = Mon(x, y);
        mon.CopyJellyMon(JellyMon.MaxEatCnt);
        return mon;
    }

    [Fact]
    public void The_eleventh_eaten_piece_makes_it_full_when_its_eating_ends()
    {
        // a swap of (2,1) down makes a red line with the monster at (3,2)
        var grid = BoardText.With(BoardText.With(Calm, 2, 1, "R"), 2, 2, "P");
        StartStage(BoardText.With(grid, 4, 2, "R"), tweak: Monster(3, 2, ColorType.RED));
        var mon = Mon(3, 2);
        // Starts at 9 so that the two other red pieces of the line bring it to 11, the count at
        // which it is full.
        mon.m_EatCnt = 9;
        Drag(Cell(2, 1), Cell(2, 2));
        // the two other pieces of the line fly into it
        for (int i = 0; i < 60 && mon.m_EatCnt == 9; i++) Frame();
        Assert.Equal(11, mon.m_EatCnt);
        // The full flag is set while the eating animation still runs; the sprite and effects
        // follow only when animplay drops.
        Assert.True(mon.m_IsFull);
        Assert.True(mon.animplay);
        Assert.False(mon.TouchEffect!.activeSelf, "the full look waits for the eating to end");
        while (mon.animplay) Frame();
        Assert.Equal("Item_JellyMonFull_1", mon.m_SpriteRender!.spriteName);
        Assert.True(mon.TouchEffect!.activeSelf);
        Assert.True(mon.TutorialEffect!.activeSelf);
        RunUntilWaiting();
        // The monster took part in the match but is not consumed by it, so the same object is
        // still on its cell.
        Assert.Same(mon, Piece(3, 2));
    }

    [Theory]
    // eaten, full
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_tap_selects_only_a_full_monster_and_a_second_tap_cancels(int eaten, bool full)
    {
        // The two rows sit on either side of the limit: 10 eaten leaves the monster hungry and the
        // tap without effect, 11 makes it selectable.
        StartStage(Calm, tweak: Monster(4, 4, ColorType.RED));
        var mon = Mon(4, 4);
        mon.CopyJellyMon(eaten);
        Assert.Equal(full, mon.m_IsFull);
        Tap(Cell(4, 4));
        Assert.Equal(full ? TouchState.JellyMonDrop : TouchState.Switching, Match.m_TouchState);
        Assert.Equal(full ? mon : null, JellyMon.m_BrustJellyMon);
        Assert.Equal(full, Hud.m_JellyMonSelecting);
        // For the full monster this tap cancels the selection; for the hungry one it is simply a
        // second tap without effect. Both rows must end in the same idle state.
        Tap(Cell(4, 4));
        Assert.Equal(TouchState.Switching, Match.m_TouchState);
        Assert.Null(JellyMon.m_BrustJellyMon);
        Assert.False(Hud.m_JellyMonSelecting);
    }

    [Fact]
    public void Tapping_another_full_monster_cancels_the_selection_and_a_cell_with_a_monster_is_no_target()
    {
        StartStage(Calm, tweak: s => { Monster(1, 1, ColorType.RED)(s); Monster(6, 6, ColorType.BLUE)(s); });
        Full(1, 1);
        var other = Full(6, 6);
        Tap(Cell(1, 1));
        Assert.Equal(TouchState.JellyMonDrop, Match.m_TouchState);
        // The second full monster is neither a target nor the new selection: the tap only clears
        // the first one, so another tap would be needed to select it.
        Tap(Cell(6, 6));
        Assert.Equal(TouchState.Switching, Match.m_TouchState);
        Assert.Null(JellyMon.m_BrustJellyMon);
        Assert.False(JellyMon.JellyMon_Fly);
        Assert.Same(other, Piece(6, 6));
    }

    [Fact]
    public void A_sent_monster_jumps_blasts_around_the_cell_and_stays_there_empty_in_a_new_colour()
    {
        StartStage(Calm, tweak: Monster(1, 1, ColorType.RED));
        var mon = Full(1, 1);
        Tap(Cell(1, 1));
        // Remembers the eight neighbouring pieces before the blast. They are compared by reference
        // and by position with a second GetBoardAround call later, so both calls must use the same
        // arguments.
        var ring = Cell(6, 6).GetBoardAround(1, true).Select(b => b.m_Item).ToList();
        var target = Piece(6, 6);
        // Taken just before the sending tap, so the times below cover the flight and the blast
        // together.
        float since = Time.time;
        Tap(Cell(6, 6));
        Assert.True(JellyMon.JellyMon_Fly);
        Assert.False(mon.TouchEffect!.activeSelf);
        Assert.False(Hud.m_JellyMonSelecting);
        // no swap while it flies or blasts
        Drag(Cell(3, 3), Cell(3, 4));
        Assert.False(Match.isSwitching);
        // landed, blasting: still no swap
        while (Time.time - since < 1.05f) Frame();
        Assert.True(JellyMon.JellyMon_Fly);
        Drag(Cell(3, 3), Cell(3, 4));
        Assert.False(Match.isSwitching);
        while (JellyMon.JellyMon_Fly) Frame();
        // The lower bound keeps the fly flag from dropping before the blast is done, the upper one
        // keeps swaps from being blocked for too long.
        Assert.InRange(Time.time - since, 1.05f, 1.5f);
        Assert.Equal(TouchState.Switching, Match.m_TouchState);
        Assert.Equal(StepType.Matching, Match.m_StepType);
        // Looked up on the board again, since the check is about whatever monster now occupies the
        // target cell; its eaten count must have gone back to 0.
        var settled = Mon(6, 6);
        Assert.Equal(0, settled.m_EatCnt);
        Assert.NotSame(target, Piece(6, 6));
        Assert.Null(JellyMon.m_BrustJellyMon);
        // The vacated cell may be empty or already refilled, so a missing piece is read as None;
        // only a monster left behind is wrong.
        Assert.NotEqual(ItemType.JellyMon, Cell(1, 1).m_Item?.m_ItemType ?? ItemType.None);
        Assert.False(mon.gameObject.activeSelf && mon == Cell(1, 1).m_Item);
        // the eight neighbours burst
        var around = Cell(6, 6).GetBoardAround(1, true);
        for (int i = 0; i < around.Count; i++) Assert.NotSame(ring[i], around[i].m_Item);
        Assert.Equal(ItemType.None, Cell(6, 6).m_NextItemType);
        RunUntilWaiting();
        // one monster on the board, fallen into the blasted cells below it
        Assert.Single(Match.m_ListBoard, b => b.m_Item is JellyMon);
    }

    [Fact]
    public void A_monster_dropped_on_a_caged_piece_leaves_no_mark_and_the_replaced_piece_is_counted()
    {
        // the red piece at (6,6) is caged: it cannot burst now
        StartStage(BoardText.With(Calm, 6, 6, "R[i]"), tweak: s =>
        {
            Monster(1, 1, ColorType.BLUE)(s);
            // A red goal of 50 is large enough to stay open, so one counted piece shows as a drop
            // in the number left.
            s.missionInfo[0] = new MissionInfo(MissionType.OrderN, MissionKind.Red, 50);
        });
        Full(1, 1);
        Tap(Cell(1, 1));
        int before = Mission.GetMissionLeftCnt(MissionType.OrderN, MissionKind.Red);
        Tap(Cell(6, 6));
        while (JellyMon.JellyMon_Fly) Frame();
        Assert.Equal(ItemType.JellyMon, Piece(6, 6).m_ItemType);
        // The next-item mark on the target must be gone even though the caged piece could not
        // burst in the usual way.
        Assert.Equal(ItemType.None, Cell(6, 6).m_NextItemType);
        Assert.True(Mission.GetMissionLeftCnt(MissionType.OrderN, MissionKind.Red) < before, "the caged red piece was reported");
        RunUntilWaiting();
    }

    [Theory]
    // a hungry monster is no target; a press that moved onto another piece before its release sends nothing
    [InlineData("hungry monster")]
    [InlineData("dragged")]
    public void A_selected_monster_is_not_sent_by_a_refused_touch(string touch)
    {
        // Only the monster at (1,1) is filled below; the one at (6,6) stays hungry.
        StartStage(Calm, tweak: s => { Monster(1, 1, ColorType.RED)(s); Monster(6, 6, ColorType.BLUE)(s); });
        var mon = Full(1, 1);
        Tap(Cell(1, 1));
        if (touch == "hungry monster") Tap(Cell(6, 6));
        else
        {
            Press(Cell(4, 4));
            MoveTo(Cell(4, 5));
            Release(Cell(4, 5));
            Frame();
        }
        // Long enough for a wrongly sent monster to have left (1,1). The refused touch must also
        // keep the selection, unlike a tap on a full monster, which cancels it.
        Frame(70);
        Assert.False(JellyMon.JellyMon_Fly);
        Assert.Same(mon, Piece(1, 1));
        Assert.Equal(TouchState.JellyMonDrop, Match.m_TouchState);
        Assert.Same(mon, JellyMon.m_BrustJellyMon);
    }

    [Fact]
    public void A_stale_selection_returns_the_touch_state_to_switching()
    {
        StartStage(Calm, tweak: Monster(1, 1, ColorType.RED));
        Full(1, 1);
        Tap(Cell(1, 1));
        // the selected monster is gone from the board
        Cell(1, 1).ItemDestroy();
        // With the selected monster destroyed there is nothing to send, so this tap has to clear
        // the selection; otherwise the touch state would stay in JellyMonDrop.
        Tap(Cell(6, 6));
        Assert.Equal(TouchState.Switching, Match.m_TouchState);
        Assert.Null(JellyMon.m_BrustJellyMon);
        Assert.False(JellyMon.JellyMon_Fly);
        Assert.False(Hud.m_JellyMonSelecting);
    }

    [Fact]
    public void A_monster_never_bursts_and_a_full_copy_from_the_belt_shows_its_full_look_at_once()
    {
        StartStage(Calm, tweak: Monster(4, 4, ColorType.GREEN));
        var mon = Mon(4, 4);
        Cell(4, 4).Brust(true, 0f, true, false);
        Frame(30);
        Assert.Same(mon, Piece(4, 4));
        mon.CopyJellyMon(12);
        // The number in the sprite name goes with the colour: 3 for this green monster, 1 for the
        // red one in the first test. No frame passes after the copy, so the look must change
        // inside the call.
        Assert.Equal("Item_JellyMonFull_3", mon.m_SpriteRender!.spriteName);
        Assert.True(mon.TouchEffect!.activeSelf);
    }
}
