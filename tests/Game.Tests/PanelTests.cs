/*
 * Panels are stacked on single cells of a CellRig, hit through Board.PanelBrust or Panel.Brust,
 * and checked after enough frames for the hit to end. Time moves only with Frame, at 60 frames a
 * second, so 9 frames are 0.15 s and 15 frames are 0.25 s. Stack and Describe share one text form,
 * bottom panel first, so a cell's state before and after a hit can be compared as strings. Later
 * tests cover pooled reuse, presses with an armed booster and the live counters.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Records the cells an armed booster is applied to.</summary>
internal sealed class BoosterHud : UI_ThreeMatch
{
    /// <summary>
    /// The override only records the cell, so a test can count how often a press reached the
    /// booster.
    /// </summary>
    public readonly List<Board> Used = new();
    public override void CashItemUse(Board board) => Used.Add(board);
}

public class PanelTests : HeadlessTest
{
    /// <summary>Builds a stack bottom first from "Type:defence" entries.</summary>
    private static void Stack(Board b, string stack)
    {
        // The last entry ends up on top, where a hit looks first. An empty string adds no panel,
        // which gives the bare cell of the last data row.
        foreach (var entry in stack.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            b.GenPanel(Enum.Parse<PanelType>(parts[0]), int.Parse(parts[1]), 0, null);
        }
    }

    /// <summary>
    /// Lists the panels in the order Stack takes them, so an unchanged stack reads back as the very
    /// same text.
    /// </summary>
    private static string Describe(Board b) =>
        string.Join(" ", b.m_ListPanel.Select(p => p.m_PanelType + ":" + p.Defence));

    // Expected: the stack after the hit has run its course (0.25 s), and the points it scored.
    [Theory]
    [InlineData("Bread_Block:2", false, "Bread_Block:1", 100)]                        // a layer off
    [InlineData("Bread_Block:1", false, "", 100)]                                    // 0 left: removed
    [InlineData("Wafer_floor:-1", false, "Wafer_floor:-1", 0)]                       // -1: never hit, stays
    [InlineData("Bread_Block:2 Wafer_floor:0", false, "Bread_Block:2 Wafer_floor:0", 0)] // 0 on top stops the hit: nothing below is hit
    [InlineData("Bread_Block:1 Jam:-1", false, "Jam:-1", 100)]                       // jam is passed over
    [InlineData("Bread_Block:2 Lolly_Cage:1", false, "Bread_Block:2", 100)]          // the top panel takes it
    [InlineData("Bread_Block:2 Lolly_Cage:1", true, "Bread_Block:1 Lolly_Cage:1", 100)] // a neighbour's hit passes over a cage that ignores neighbours
    [InlineData("Bread_Block:2 MagicColor:-1", false, "Bread_Block:2 MagicColor:-1", 0)] // a marker stops it unhit
    [InlineData("JewelTree_A:1", false, "JewelTree_A:1", 0)]                        // refused once its jewel has grown: nothing changes, nothing scores
    [InlineData("", false, "", 0)]
    public void A_hit_reaches_at_most_one_panel_and_removes_it_at_0(string stack, bool fromNeighbour, string after, int score)
    {
        var rig = new CellRig();
        var b = rig[4, 4];
        Stack(b, stack);
        // A null source is a direct hit on the cell; a neighbour's hit passes the cell it came
        // from, here the one above.
        b.PanelBrust(fromNeighbour ? rig[4, 3] : null);
        Frame(40);
        Assert.Equal(after, Describe(b));
        Assert.Equal(score, rig.Match.GameScore);
        // Both the flag and the counter must return to rest even when the hit was refused or met
        // nothing, or the cell would still count as busy.
        Assert.False(b.m_PanelBrusting);
        Assert.Equal(0, b.m_PanelBrusting_Ctn);
    }

    /// <summary>
    /// Follows three overlapping hits on one panel, 3 to 2 to 1 to 0, started at frames 0, 9 and
    /// 18. The flag m_PanelBrusting blocks a new hit for the first 0.15 s only, while
    /// m_PanelBrusting_Ctn counts hits until they have fully ended, so it is still 1 when the flag
    /// has already fallen.
    /// </summary>
    [Fact]
    public void A_taken_hit_hides_a_finished_panel_at_once_and_the_cell_takes_the_next_hit_after_015_seconds()
    {
        var rig = new CellRig();
        var b = rig[2, 2];
        Stack(b, "Bread_Block:3");
        var bread = b.m_ListPanel[0];
        b.PanelBrust(null);
        Assert.Equal(2, bread.Defence);
        Assert.True(b.m_PanelBrusting);
        b.PanelBrust(null);                 // ignored while the first hit is in its first phase
        Assert.Equal(2, bread.Defence);
        Frame(9);                           // 0.15 s
        Assert.False(b.m_PanelBrusting);
        Assert.Equal(1, b.m_PanelBrusting_Ctn);
        b.PanelBrust(null);
        Assert.Equal(1, bread.Defence);
        // Set to false by hand so that the true at the end can only come from the hits running
        // out.
        b.m_MatchingCheck = false;
        Frame(9);
        b.PanelBrust(null);
        Assert.Equal(0, bread.Defence);
        Assert.False(bread.m_SpriteRender!.gameObject.activeSelf); // hidden at once
        Assert.Contains(bread, b.m_ListPanel);                       // removed only after its destroy time
        // 16 frames are about 0.27 s, just past the destroy time of 0.25 s.
        Frame(16);
        Assert.DoesNotContain(bread, b.m_ListPanel);
        Assert.False(bread.gameObject.activeSelf);
        Assert.True(b.m_MatchingCheck);
        Assert.Equal(0, b.m_PanelBrusting_Ctn);
    }

    /// <summary>
    /// Two equal floors take the same direct hit, so the piece above is the only difference: the
    /// Spiral shields its floor at 2, the plain red piece lets it drop to 1.
    /// </summary>
    [Fact]
    public void A_floor_under_a_piece_that_neighbour_bursts_destroy_is_not_hit()
    {
        var rig = new CellRig();
        var b = rig[1, 1];
        Stack(b, "Wafer_floor:2");
        b.GenItem(ItemType.Spiral, ColorType.None, 0, false, false, false);
        b.PanelBrust(null);
        Frame(20);
        Assert.Equal("Wafer_floor:2", Describe(b));
        // the same floor under a plain piece is hit
        var c = rig[2, 1];
        Stack(c, "Wafer_floor:2");
        c.GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false);
        c.PanelBrust(null);
        Frame(20);
        Assert.Equal("Wafer_floor:1", Describe(c));
    }

    [Theory]
    [InlineData(PanelType.Bread_Block, 2, true, 1)]
    [InlineData(PanelType.Lolly_Cage, 1, true, 0)]
    [InlineData(PanelType.JewelTree_A, 1, false, 1)]
    public void The_hit_completion_says_whether_the_hit_was_taken_and_names_the_panel(PanelType type, int defence, bool taken, int after)
    {
        // Brust is called on the panel itself, past the cell's choice of which panel takes the
        // hit.
        var rig = new CellRig();
        var panel = rig[0, 0].GenPanel(type, defence, 0, null)!;
        var calls = new List<(bool, Panel)>();
        panel.Brust(null, (t, p) => calls.Add((t, p)));
        // a jewel tree answers when its jewel has grown
        Frame(40);
        // Assert.Single also proves that the completion ran once, for a refused hit as well as for
        // a taken one.
        Assert.Equal((taken, panel), Assert.Single(calls));
        Assert.Equal(after, panel.Defence);
    }

    /// <summary>
    /// Sprites are numbered by defence, so 3 shows Panel_Bread_3 and 1 shows Panel_Bread_1; a
    /// number outside the list, such as 0 or 99, leaves the current sprite in place.
    /// </summary>
    [Fact]
    public void Init_binds_a_pooled_panel_again_and_the_sprite_follows_the_defence_within_its_list()
    {
        var rig = new CellRig();
        var b = rig[3, 3];
        var bread = b.GenPanel(PanelType.Bread_Block, 3, 7, "extra")!;
        Assert.Same(b, bread.m_Board);
        Assert.Equal((PanelType.Bread_Block, 3, 7), (bread.m_PanelType, bread.Defence, bread.Value));
        Assert.Equal("Panel_Bread_3", bread.m_SpriteRender!.spriteName);
        bread.SetSprite(0);
        bread.SetSprite(99);
        Assert.Equal("Panel_Bread_3", bread.m_SpriteRender.spriteName);
        bread.SetSprite(1);
        Assert.Equal("Panel_Bread_1", bread.m_SpriteRender.spriteName);

        // The panel is returned to the pool with a changed destroy time and a hidden sprite, so
        // the checks after reuse fail if Init leaves either of them behind.
        bread.PanelDestoryTime = 3f;
        bread.SetVisible(false);
        b.PanelDestroy(bread);
        var again = rig[4, 4].GenPanel(PanelType.Bread_Block, 1, 0, null)!;
        Assert.Same(bread, again); // the pool hands the same object out again, bound afresh
        Assert.Equal((1, 0.25f), (again.Defence, again.PanelDestoryTime));
        Assert.True(again.m_SpriteRender!.gameObject.activeSelf);

        again.PlaySpriteTweenScale(1.5f);
        // The scale reaches 1.5 after 18 frames (0.3 s) and must be back at 1 by frame 48.
        Frame(18);
        Assert.Equal(1.5f, again.m_SpriteRender.transform.localScale.X, 2);
        Frame(30);
        Assert.Equal(1f, again.m_SpriteRender.transform.localScale.X, 3);
    }

    [Fact]
    public void Pressing_a_panel_hands_its_cell_to_an_armed_booster_only_while_the_match_waits_for_a_move()
    {
        var rig = new CellRig();
        var hud = new GameObject("Hud").AddComponent<BoosterHud>();
        var b = rig[5, 5];
        var floor = b.GenPanel(PanelType.Wafer_floor, 1, 0, null)!;
        // The picker answers with the floor panel for any position, so the pressed point does not
        // matter.
        Input.Picker = _ => floor.gameObject;

        // Press, release and one frame make a full tap; input is simulated first and handled as
        // the frame runs.
        void Press() { Input.SimulatePress(Vector2.Zero); Input.SimulateRelease(Vector2.Zero); Frame(); }

        rig.Match.m_StepType = StepType.Wait;
        rig.Match.m_TouchState = TouchState.Switching;
        Press();
        Assert.Empty(hud.Used);
        rig.Match.m_TouchState = TouchState.CashItemUse;
        // unlike a piece press, the match state is not asked
        rig.Match.m_MatchState = MatchState.PrepareGame;
        Press();
        Assert.Same(b, Assert.Single(hud.Used));
        // The booster is still armed here, so the step alone must hold the press back and the
        // count stays at one.
        rig.Match.m_StepType = StepType.Matching;
        Press();
        Assert.Single(hud.Used);
    }

    /// <summary>
    /// Counts are kept per panel type: two blocks and one creator give (2, 1), destroying one block
    /// leaves 1, and clearing the cells brings both to 0. A type that was not generated reads 0.
    /// </summary>
    [Fact]
    public void Ice_cream_live_counters_follow_the_pool()
    {
        var rig = new CellRig();
        var a = rig[0, 0].GenPanel(PanelType.IceCream_Block, 1, 0, null)!;
        rig[1, 0].GenPanel(PanelType.IceCream_Block, 1, 0, null);
        rig[2, 0].GenPanel(PanelType.IceCream_Creator, -1, 0, null);
        Assert.Equal((2, 1), (Panel.LiveCount(PanelType.IceCream_Block), Panel.LiveCount(PanelType.IceCream_Creator)));
        rig[0, 0].PanelDestroy(a);
        Assert.Equal(1, Panel.LiveCount(PanelType.IceCream_Block));
        rig.InitCells();
        Assert.Equal((0, 0), (Panel.LiveCount(PanelType.IceCream_Block), Panel.LiveCount(PanelType.IceCream_Creator)));
        Assert.Equal(0, Panel.LiveCount(PanelType.Bread_Block));
    }
}
