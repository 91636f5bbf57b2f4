/*
 * Checks how the mission manager counts goals and moves and how those counts end or resume a
 * match. Set-up tests build a stage with WithGoals and hand it straight to MissionSetting, while
 * the turn and continue tests play a started stage. Two goal lists run side by side:
 * List_MsInfo_PC drops as soon as a piece is reported, and List_MsInfo_UI, for icon goals, follows
 * when the icon lands. The recording HUD can hold icons in flight, which makes the gap between the
 * lists visible.
 */
namespace Threematch.Game.Tests;

public class GoalTests : MatchTest
{
    /// <summary>
    /// Replaces whatever goals the parsed grid brought with the given ones, in order, because the
    /// tests address goals by index. The tweak runs last and can still change panels, pieces and
    /// family flags.
    /// </summary>
    private static Stage WithGoals(string grid, Action<Stage>? tweak, params MissionInfo[] goals)
    {
        var stage = BoardText.Parse(grid);
        stage.missionInfo.Clear();
        stage.missionInfo.AddRange(goals);
        tweak?.Invoke(stage);
        return stage;
    }

    /// <summary>
    /// The count may stay 0 for goals that set-up computes from the board; colour goals need one,
    /// since set-up keeps it.
    /// </summary>
    private static MissionInfo Goal(MissionType type, MissionKind kind, int count = 0) => new(type, kind, count);

    public static IEnumerable<object[]> ComputedGoals()
    {
        // name, stage, the goal's count after set-up
        yield return new object[] { "ice cages: their defence", WithGoals("R[i] G[i] B\nY P[i] O", null, Goal(MissionType.OrderN, MissionKind.IceCage)), 3 };
        // Bread adds up its defence, 3 + 2 = 5, while the two crackers below, also with defence 3
        // each, count as 2 and not 6. Panels 0 and 1 are the first two cells of the top row.
        yield return new object[] { "bread: the sum of its defence", WithGoals("R G", s =>
        {
            s.panels[0].listinfo.Add(new PanelData(PanelType.Bread_Block, 3));
            s.panels[1].listinfo.Add(new PanelData(PanelType.Bread_Block, 2));
        }, Goal(MissionType.OrderN, MissionKind.Bread)), 5 };
        yield return new object[] { "crackers: counted, defence not", WithGoals("R G", s =>
        {
            s.panels[0].listinfo.Add(new PanelData(PanelType.Cracker, 3));
            s.panels[1].listinfo.Add(new PanelData(PanelType.Cracker, 3));
        }, Goal(MissionType.OrderN, MissionKind.Cracker)), 2 };
        // The family flag is what makes set-up count the wafers. The last case leaves it unset on
        // a board with two wafers, and the record's 9 stands.
        yield return new object[] { "wafer", WithGoals("R[w] G[w] B[w]", s => s.isWaferMission = true, Goal(MissionType.Wafer, MissionKind.Wafer)), 3 };
        yield return new object[] { "time bombs in the piece list", WithGoals("R G B", s =>
        {
            s.isOrderSMission = true;
            s.items[0] = s.items[2] = ItemType.TimeBomb;
        }, Goal(MissionType.OrderS, MissionKind.TimeBomb)), 2 };
        // Six cells are laid and the one marked [x] is left out, which gives 5; the empty space
        // around the small grid adds nothing.
        yield return new object[] { "jam: every cell but holes and fixed blocks", WithGoals("R G B\nY .[x] O", s => s.isJamMission = true, Goal(MissionType.Jam, MissionKind.Jam)), 5 };
        yield return new object[] { "a colour keeps the record's count", WithGoals("R G", null, Goal(MissionType.OrderN, MissionKind.Red, 7)), 7 };
        yield return new object[] { "a family switched off keeps the record's count", WithGoals("R[w] G[w]", null, Goal(MissionType.Wafer, MissionKind.Wafer, 9)), 9 };
    }

    [Theory]
    [MemberData(nameof(ComputedGoals))]
    public void The_goal_set_up_counts_what_the_board_holds(string name, Stage stage, int expected)
    {
        // Set-up needs only the stage record, so no match is started.
        Mission.MissionSetting(stage);
        Assert.True(expected == Mission.List_MsInfo_PC[0].count, name);
        Assert.Equal(expected, Mission.List_MsInfo_UI[0].count);
        // The computed count is also written back into the stage's own record, so a stage passed
        // to set-up does not keep its old numbers.
        Assert.Equal(expected, stage.missionInfo[0].count);
    }

    [Fact]
    public void At_most_four_goals_are_taken_and_the_lists_are_copies()
    {
        var stage = WithGoals("R G", null,
            Goal(MissionType.OrderN, MissionKind.Red, 1), Goal(MissionType.OrderN, MissionKind.Green, 2),
            Goal(MissionType.OrderN, MissionKind.Blue, 3), Goal(MissionType.OrderN, MissionKind.Yellow, 4),
            Goal(MissionType.OrderN, MissionKind.Purple, 5));
        // Five goals go in and the purple one, fifth in order, is dropped.
        Mission.MissionSetting(stage);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Mission.List_MsInfo_PC.Select(g => g.count));
        // Separate objects let one list fall ahead of the other, and keep play from counting down
        // the stage's own record.
        Assert.NotSame(Mission.List_MsInfo_PC[0], Mission.List_MsInfo_UI[0]);
        Assert.NotSame(stage.missionInfo[0], Mission.List_MsInfo_PC[0]);
    }

    [Fact]
    public void A_report_counts_at_once_and_shows_when_its_icon_lands()
    {
        // Without this the HUD lands each icon inside the report itself, and the two lists would
        // never be seen apart.
        Hud.HoldIcons = true;
        // Indices used below: 0 and 1 are the red goals, 2 is jam, 3 is green. Jam starts at 0 and
        // set-up raises it to 2, one for each cell.
        Mission.MissionSetting(WithGoals("R G", s => s.isJamMission = true,
            Goal(MissionType.OrderN, MissionKind.Red, 3), Goal(MissionType.OrderN, MissionKind.Red, 2),
            Goal(MissionType.Jam, MissionKind.Jam, 0), Goal(MissionType.OrderN, MissionKind.Green, 9)));
        // the jam goal covers the two cells, raised by two (as spreading ice cream raises its goal)
        Mission.MissionPlusCount(MissionType.Jam, MissionKind.Jam, 2);
        Assert.Equal((4, 4), (Mission.List_MsInfo_PC[2].count, Mission.List_MsInfo_UI[2].count));
        var go = Match.gameObject;

        // two goals of one kind: the first until it is done, then the second; the surplus is dropped
        for (int i = 0; i < 6; i++) Mission.MissionApply(go, MissionType.OrderN, MissionKind.Red);
        // Six reports meet goals of 3 and 2: three go to the first, two to the second, and the
        // sixth changes nothing.
        Assert.Equal((0, 0), (Mission.List_MsInfo_PC[0].count, Mission.List_MsInfo_PC[1].count));
        Assert.Equal((3, 2), (Mission.List_MsInfo_UI[0].count, Mission.List_MsInfo_UI[1].count));
        // The sequence number counts the icons of one goal from 0, so the first red goal gets 0,
        // 1, 2 whatever the second one sends.
        Assert.Equal(new[] { 0, 1, 2 }, Hud.IconsInFlight.Where(f => f.Index == 0).Select(f => f.Sequence));
        // Landing calls each stored callback with its goal index, which lowers the shown count by
        // one, and then empties the list, so the icon checks below start from nothing.
        Hud.LandIcons();
        Assert.Equal((0, 0), (Mission.List_MsInfo_UI[0].count, Mission.List_MsInfo_UI[1].count));

        // jam shows at once, no icon flies
        Mission.MissionApply(go, MissionType.Jam, MissionKind.Jam);
        Assert.Equal((3, 3), (Mission.List_MsInfo_PC[2].count, Mission.List_MsInfo_UI[2].count));
        Assert.Empty(Hud.IconsInFlight);

        // the seventh icon of one goal gets sequence 0 again; a family the stage does not use counts nothing
        for (int i = 0; i < 7; i++) Mission.MissionApply(go, MissionType.OrderN, MissionKind.Green);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0 }, Hud.IconsInFlight.Select(f => f.Sequence));
        // The kind matches the green goal but the type does not, so that goal stays at 9 - 7 = 2.
        Mission.MissionApply(go, MissionType.Food, MissionKind.Green);
        Assert.Equal(2, Mission.List_MsInfo_PC[3].count);
        // Jam still needs 3 and green 2, so the finished red goals alone do not clear the mission.
        Assert.False(Mission.CheckMissionClear());
    }

    [Fact]
    public void The_move_warning_shows_each_time_exactly_five_are_left()
    {
        StartStage(MatchTests.OneSwapFromALine, tweak: s => s.limit_Move = 7);
        // Eight calls against seven moves: the last finds the limit at 0, leaves it there and
        // sends no further number to the HUD.
        for (int i = 0; i < 8; i++) Mission.MoveLimitApply();
        Assert.Equal(0, MovesLeft);
        Assert.Equal(1, Hud.MoveWarnings);
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1, 0 }, Hud.MovesShown.Skip(Hud.MovesShown.Count - 7));

        // added moves come one at a time, 0.15 s apart, the first at once; passing 5 again warns again
        Mission.MoveAddCnt(MissionManager.MoveAddType.TruckStat, 6);
        // The first of the six moves is in place before any frame runs. Nine frames are 0.15 s and
        // bring the second; the other four need 36 frames, which the 60 stepped below cover.
        Assert.Equal(1, MovesLeft);
        Assert.Equal(MissionManager.MoveAddType.TruckStat, Mission.m_MoveAddtype);
        Frame(9);
        Assert.Equal(2, MovesLeft);
        Frame(60);
        Assert.Equal(6, MovesLeft);
        Assert.Equal(MissionManager.MoveAddType.None, Mission.m_MoveAddtype);
        Mission.MoveLimitApply();
        // One warning more than before, in total, for the climb through 5 to 6 and this step back
        // down to 5.
        Assert.Equal(2, Hud.MoveWarnings);
    }

    [Theory]
    [InlineData("every goal met clears", 3, 20, MatchState.GameClear, FailType.None)]
    [InlineData("a goal left plays on", 4, 20, MatchState.Playing, FailType.None)]
    [InlineData("the last move without the goal fails", 4, 1, MatchState.GameFail, FailType.Limit_Move)]
    [InlineData("the last move that meets the goal clears", 3, 1, MatchState.GameClear, FailType.None)]
    [InlineData("no goals clears at the first Mission step, before any move", 0, 20, MatchState.GameClear, FailType.None)]
    public void A_turn_ends_in_clear_fail_or_the_next_wait(string name, int reds, int moves, MatchState state, FailType fail)
    {
        StartStage(MatchTests.OneSwapFromALine, tweak: s =>
        {
            // The swap bursts three reds. A goal of 3 is met and clears even on the last move,
            // while a goal of 4 keeps one open: play goes on with moves left and fails when the
            // limit was 1.
            s.limit_Move = moves;
            s.missionInfo.Clear();
            if (reds > 0) s.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, reds));
        });
        bool clearedAtOnce = reds == 0;
        // StartStage also returns when the match has ended, so a stage without goals has already
        // cleared here, and the later wait returns at once.
        Assert.Equal(clearedAtOnce, Ended);
        // the swap lines up the three reds of the top row
        if (!clearedAtOnce) Drag(Cell(3, 0), Cell(2, 0));
        RunUntilWaiting();
        Assert.True(state == Match.m_MatchState, $"{name}: {Match.m_MatchState}");
        Assert.Equal(fail, Mission.m_FailType);
        // A stage that clears before any swap spends no move; every other case spends exactly one.
        Assert.Equal(clearedAtOnce ? moves : moves - 1, MovesLeft);
    }

    /// <summary>
    /// Types 0, 2 and 6 add five moves, so type 6 takes 2 to 7. Types 3 and 8 add none and leave
    /// the match failed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, true)]
    [InlineData(2, 3, 8, true)]
    [InlineData(5, 7, 7, true)]   // a time bomb with moves to spare adds none
    [InlineData(5, 2, 5, true)]   // ... and otherwise tops the limit up to 5
    [InlineData(6, 2, 7, true)]
    [InlineData(7, 4, 7, false)]  // the mission window's video: three moves, play not started
    [InlineData(3, 4, 4, false)]
    [InlineData(8, 4, 4, false)]
    public void A_continue_adds_its_moves_and_resumes_play(int type, int movesBefore, int movesAfter, bool resumes)
    {
        StartStage(MatchTests.OneSwapFromALine);
        // Set only once the board waits, so a limit of 0 cannot influence the start of the stage.
        Stage.limit_Move = movesBefore;
        // a time bomb's failure leaves its flag set; the continue after it clears it
        Mission.IsTimeBombOver = type is 5 or 6;
        // The failure is set by hand, without playing a losing turn, so that a return to Playing
        // can only come from the continue.
        Match.m_MatchState = MatchState.GameFail;
        // Its effects are spread over frames. Two flights of 0.8 s and five moves 0.15 s apart,
        // the first at once, come to 2.2 s even one after another, within the 150 frames (2.5 s)
        // stepped next.
        Mission.ContinueBonus(type);
        // a later continue first flies its bomb and rainbow in, 0.8 s each
        Frame(150);
        Assert.Equal(movesAfter, MovesLeft);
        Assert.Equal(MissionManager.MoveAddType.None, Mission.m_MoveAddtype);
        Assert.Equal(resumes ? MatchState.Playing : MatchState.GameFail, Match.m_MatchState);
        if (type is 5 or 6) Assert.False(Mission.IsTimeBombOver);
    }
}
