/*
 * Plays the world map in the booted main scene: Progress writes the saved state first, Boot then
 * loads it, and clicks, drags and frames do the rest. The static helpers look up nodes, stars and
 * the marker on the rows laid out at that moment, so a stage scrolled away has no node to ask.
 * Three of the reveal tests start from ClearGoldBoxStage, which leaves stage 5 newly cleared, and
 * differ in how the player goes on. Gold, the map's counters and the stored "CurrentStage" tell
 * whether unlock and gift came exactly once.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The world map in the main scene: starting stages from it, scrolling it, and the star reveal after a clear.</summary>
public class WorldMapTests : MainSceneTest
{
    /// <summary>
    /// Fails with the stage number when its row is not laid out. A test that expects a missing node
    /// asks FindStageToStageIndex itself.
    /// </summary>
    private static Transform Node(int stage) =>
        (Map.FindStageToStageIndex(stage) ?? throw new Xunit.Sdk.XunitException($"stage {stage} is not laid out")).transform;

    private static Transform NodeButton(int stage) => Node(stage).Find("Button")!;

    /// <summary>
    /// Slots count from 0, so two stars means that slots 0 and 1 are shown.
    /// </summary>
    private static bool StarShown(int stage, int slot) => Map.FindStageToStageIndex(stage)!.m_Stars[slot].gameObject.activeSelf;

    /// <summary>
    /// Reads the stage from the node the marker hangs under, so it tells where the marker really is
    /// and not what the counters say. Null when it is hidden or under no node.
    /// </summary>
    private static int? MarkerStage() =>
        Map.m_MyCharacter!.activeInHierarchy ? Map.m_MyCharacter.GetComponentInParent<StageItem>()?.StageData?.StageNum : null;

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, true)]   // the newest open stage
    [InlineData(5, false)]  // closed: its cover takes the press
    public void A_click_on_an_open_node_starts_its_stage_and_a_closed_one_does_nothing(int stage, bool starts)
    {
        // The number of cleared stages, then the best stars of stages 1, 2 and 3. Stage 4 is thus
        // the newest open one and stage 5 the first closed.
        Progress(3, 3, 2, 1);
        Boot();
        Assert.Equal(4, MarkerStage());
        Assert.Equal(new[] { true, true, true }, new[] { 0, 1, 2 }.Select(i => StarShown(1, i)));
        Assert.Equal(new[] { true, false, false }, new[] { 0, 1, 2 }.Select(i => StarShown(3, i)));
        Assert.Equal(stage >= 5, Node(stage).Find("Cover")!.gameObject.activeSelf);

        Click(NodeButton(stage));
        Frame(3);
        Assert.Equal(starts ? GAMESTATE.ThreeMatch : GAMESTATE.WorldMap, Gm.GetGameState());
        if (starts) Assert.Equal(stage, Match.m_StageIndex);
    }

    [Fact]
    public void A_drag_scrolls_the_rows_without_starting_the_stage_under_the_finger_and_the_wheel_moves_a_row_a_notch()
    {
        Progress(40, Enumerable.Repeat(2, 40).ToArray());
        Boot();
        Frame(60); // the spring has brought the newest row into view
        var view = Map.m_ScrollView!;
        float before = view.position;
        var start = ScreenOf(NodeButton(41));
        Input.SimulatePress(start);
        Frame();
        // Six moves of 40, one a frame, make 240 in all. The press began on the button of stage
        // 41, which is open, so without the drag it would have started that stage.
        for (int k = 1; k <= 6; k++) { Input.SimulateMove(start - new Vector2(0, 40 * k)); Frame(); }
        Input.SimulateRelease(start - new Vector2(0, 240));
        Frame(90);
        Assert.Equal(GAMESTATE.WorldMap, Gm.GetGameState());
        Assert.True(view.position > before + 100, $"the list moved from {before} to {view.position} ({start})");

        // every row still shows the row it stands at: stage numbers fall by four a row going down
        var shown = Map.m_NewStageItemLiens.Where(l => l.gameObject.activeSelf)
            .OrderByDescending(l => l.transform.position.Y).Select(l => l.Items[0].StageData!.StageNum).ToList();
        // Sorted from the top, the first stage of each row is four more than that of the row
        // above, such as 41 after 37.
        for (int i = 1; i < shown.Count; i++) Assert.Equal(shown[i - 1] + 4, shown[i]);

        float at = view.position;
        var centre = Camera.UIToScreen(view.transform.TransformPoint(new Vector3(view.clipCenterLocal, 0)));
        Input.Enqueue(new InputEvent(InputEventKind.Move, centre));
        // The move before it puts the pointer over the middle of the list, so the wheel reaches
        // it; a notch of -1 adds one row spacing to the position.
        Input.Enqueue(new InputEvent(InputEventKind.Wheel, centre, Wheel: -1));
        Frame(60);
        Assert.Equal(at + WorldMapBuilder.RowSpacing, view.position, 1);
    }

    /// <summary>
    /// Stage 2 is replayed for three stars over an old best of 1 or 3. Either way three stages stay
    /// cleared, the marker stays on 4 and no gift comes.
    /// </summary>
    [Theory]
    [InlineData(1, true)]   // a replay with more stars animates from the old count
    [InlineData(3, false)]  // no more stars: nothing to reveal
    public void A_replay_reveals_only_new_stars_one_by_one_and_moves_nothing(int bestBefore, bool reveals)
    {
        Progress(3, 3, bestBefore, 1);
        Boot();
        // The score is the stage's own limit for three stars.
        var w = ClearStage(2, s => s.scoreStar3);
        UntilButtons(w);
        Click(w.transform.Find("Btn_Exit")!);
        Until(() => Gm.GetGameState() == GAMESTATE.WorldMap, 300, "the map");
        // Taken as the map appears; the 0.01 subtracted below lets a star_c played at that very
        // moment count.
        float t0 = Time.time;
        Frame();

        Assert.Equal(reveals, Played("star_c", t0 - 0.01f));
        if (reveals)
        {
            // slot 1 shows first, slot 2 a step later; the input waits for the reveal
            Assert.True(StarShown(2, 1));
            Assert.False(StarShown(2, 2));
            Assert.False(Gm.IsTouch);
            // StarStep is in seconds, so times 60 gives frames, and one more makes sure the step
            // has passed.
            Frame((int)(StageItem.StarStep * 60) + 1);
            Assert.True(StarShown(2, 2));
            Frame(40);
        }
        Assert.True(Gm.IsTouch);
        Assert.All(new[] { 0, 1, 2 }, i => Assert.True(StarShown(2, i)));
        Assert.Equal(3, Map.TotalnowStage);
        Assert.Equal(4, MarkerStage());
        Assert.False(Windows.IsActive(WindowIds.special_gift_window));
        Assert.Equal(0, Map.rewardstar);
    }

    /// <summary>Stages 1 to 4 cleared with three stars; stage 5 (a gold box) cleared with one; then that result button.</summary>
    private static void ClearGoldBoxStage(Func<GameResultWindow, Transform> button)
    {
        Progress(4, 3, 3, 3, 3);
        Boot();
        var w = ClearStage(5, 0);
        // Later totals build on these 10: with the 100 of the box they come to 110.
        Assert.Equal(10, Data.MyGold); // the first star's gold
        UntilButtons(w);
        Click(button(w));
    }

    /// <summary>
    /// Returns as soon as the map state is set, so the caller sees the reveal from its start.
    /// </summary>
    private static void ExitToMap()
    {
        ClearGoldBoxStage(w => w.transform.Find("Btn_Exit")!);
        Until(() => Gm.GetGameState() == GAMESTATE.WorldMap, 300, "the map");
    }

    /// <summary>The map shown again after a visit to the match screen; the gift must not come twice.</summary>
    private static void VisitAgainAndAssertGoldStays(int gold)
    {
        // Changes the state directly and plays no stage, so only the map's own opening could give
        // anything.
        Gm.SetGameState(GAMESTATE.ThreeMatch);
        Gm.SetGameState(GAMESTATE.WorldMap);
        // A gift still due on a revisit shows within 10 frames in the mid-reveal test, so 60 would
        // bring out a second one.
        Frame(60);
        Assert.False(Windows.IsActive(WindowIds.special_gift_window));
        Assert.Equal(gold, Data.MyGold);
    }

    [Fact]
    public void First_clear_of_a_gold_box_stage_by_exit_reveals_the_star_then_gives_the_gift_once_and_walks_the_marker_on()
    {
        ExitToMap();
        Frame();
        Assert.True(StarShown(5, 0));
        Assert.False(Windows.IsActive(WindowIds.special_gift_window));
        // the counters advanced as the reveal began, before anything animated
        Assert.Equal(5, Map.TotalnowStage);
        Assert.Equal(5, SecurityPlayerPrefs.GetInt("CurrentStage", 0));

        // The limit comes to 94 frames, within which the star reveal must end and the window open.
        Until(() => Windows.IsActive(WindowIds.special_gift_window), 3 * 18 + 30 + 10, "the gift window");
        var entry = Map.Map.Entry(5)!;
        Assert.True(entry.isGoldBoxOpen);
        // The gold is already there when the window shows; closing it adds nothing.
        Assert.Equal(110, Data.MyGold);
        Frame(10);
        Assert.Equal(6, MarkerStage());
        // At zero offset from its node the marker has finished its walk and stands on stage 6.
        Assert.Equal(Vector3.Zero, Map.m_MyCharacter!.transform.localPosition);
        Assert.False(Node(6).Find("Cover")!.gameObject.activeSelf);
        Assert.True(Node(7).Find("Cover")!.gameObject.activeSelf);

        Input.SimulateKey(Key.Escape);
        UntilClosed(WindowIds.special_gift_window);
        Frame(30);
        Assert.Equal("110", WorldMapUI.instance!.MyGold!.text);
        Assert.True(Gm.IsTouch);

        VisitAgainAndAssertGoldStays(110);
    }

    /// <summary>
    /// Next skips the map, so no gift window may show; the box must still be paid and the counters
    /// moved before stage 6 runs.
    /// </summary>
    [Fact]
    public void First_clear_of_a_gold_box_stage_by_next_gives_the_gold_at_once_and_starts_the_next_stage()
    {
        ClearGoldBoxStage(w => w.m_nextLevel!.transform);
        Until(() => Gm.GetGameState() == GAMESTATE.ThreeMatch && Match.m_StageIndex == 6, 300, "stage 6");
        Assert.Equal(110, Data.MyGold);
        Assert.True(Map.Map.Entry(5)!.isGoldBoxOpen);
        Assert.Equal(5, Map.TotalnowStage);
        // This index counts from 0, so 5 means stage 6.
        Assert.Equal(5, Map.nowplaystage); // stage 6 is being played
        Assert.False(Windows.IsActive(WindowIds.special_gift_window));
        // The flag is static, and left set it would carry over into the next clear.
        Assert.False(StageItem.isNextPlayButtonClick);
    }

    [Fact]
    public void Leaving_the_map_mid_reveal_keeps_the_unlock_reopens_the_input_and_gives_the_gift_on_the_next_visit()
    {
        ExitToMap();
        Frame(5);
        Assert.False(Gm.IsTouch); // the reveal runs
        Click(NodeButton(3));     // the player starts another stage meanwhile
        Frame(3);
        Assert.Equal(GAMESTATE.ThreeMatch, Gm.GetGameState());
        Assert.True(Gm.IsTouch);
        // The counters moved before the animation, so leaving costs no progress. Only the gift is
        // still due, and the gold stays at 10.
        Assert.Equal(5, Map.TotalnowStage);
        Assert.Equal(5, SecurityPlayerPrefs.GetInt("CurrentStage", 0));
        Assert.False(Map.Map.Entry(5)!.isGoldBoxOpen);
        Assert.Equal(10, Data.MyGold);

        Match.EndGame();
        // The star was already counted on the first visit, so the gift has no reveal to wait for
        // and must come within 10 frames.
        Until(() => Windows.IsActive(WindowIds.special_gift_window), 10, "the gift window");
        Assert.Equal(110, Data.MyGold);
        Input.SimulateKey(Key.Escape);
        UntilClosed(WindowIds.special_gift_window);
        VisitAgainAndAssertGoldStays(110);
    }

    [Fact]
    public void A_reveal_whose_node_is_not_laid_out_still_advances_the_counters_and_gives_the_gift()
    {
        Progress(49, Enumerable.Repeat(3, 49).ToArray());
        Boot();
        Frame(90); // the spring has brought the newest row into view
        var view = Map.m_ScrollView!;
        // Scrolls back to the start in steps with a frame after each, so the rows are laid out
        // anew on the way and stage 50 loses its node.
        for (float p = view.position; p > view.minPosition; p -= 150) { view.position = p; Frame(); }
        Frame(5);
        Assert.Null(Map.FindStageToStageIndex(50));
        int gold = Data.MyGold;

        // Index 49 is stage 50, which has a gold box. These settings and the call below act out a
        // first clear with two stars, without playing a match.
        Map.nowplaystage = 49;
        Map.IsNewStageClear = true;
        StageItem.isNextPlayButtonClick = false;
        Map.StageSartSetting(2);

        // No frame runs between the call and these checks: with no node to animate, counters,
        // stars, gift and input are all settled inside the call.
        Assert.Equal((50, 50), (Map.TotalnowStage, Map.CurrentStage));
        Assert.Equal(50, SecurityPlayerPrefs.GetInt("CurrentStage", 0));
        var entry = Map.Map.Entry(50)!;
        Assert.Equal(2, entry.StarCount);
        Assert.True(entry.isGoldBoxOpen);
        Assert.Equal(gold + entry.Gold, Data.MyGold);
        Assert.True(Map.Map.Entry(51)!.StageOpne);
        Assert.True(Gm.IsTouch);
    }
}
