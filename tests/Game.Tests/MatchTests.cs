/*
 * Drives the match controller through its steps, from the stage start to the end of a turn and a
 * restart in the middle of one. The tests set up a board, write a condition straight into Match,
 * Mission or Stage, and read back the current step, the match state and the saved record. Animated
 * work moves on only while Frame or RunUntilWaiting runs. BaseStep.isItemStep and
 * Util.Debug.bLogError are static and shared with the code under test, so Dispose puts the logging
 * switch back.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The match controller: the step machine, the end of a turn, the stage start and a restart mid-turn.</summary>
public sealed class MatchTests : MatchTest
{
    /// <summary>Swapping (3,0) with (2,0) puts three reds in the top row.</summary>
    public const string OneSwapFromALine = @"
        R R Y R B G Y B G
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R";

    /// <summary>
    /// Takes the place of a step in m_DicStep and counts its plays. It hands over to no other step,
    /// so a chain that reaches it ends there.
    /// </summary>
    private sealed class CountingStep : BaseStep
    {
        public int Plays;
        public CountingStep(MatchManager m) : base(m) { }
        public override void Step_Play() => Plays++;
    }

    public override void Dispose()
    {
        // The ring test turns this static switch on; left on, it would carry over into the next
        // test.
        Util.Debug.bLogError = false;
        base.Dispose();
    }

    [Fact]
    public void The_stage_starts_with_its_pieces_and_waits_for_the_first_move()
    {
        StartStage(Calm);
        Assert.Equal(ColorType.RED, Piece(0, 0).m_Color);
        Assert.Equal(ColorType.GREEN, Piece(0, 1).m_Color);
        Assert.Same(Cell(4, 4), Piece(4, 4).m_Board);
        Assert.Equal(Cell(4, 4).transform.position, Piece(4, 4).transform.position);
        var state = StateOutput.Collect().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal("Playing", state["matchState"]);
        Assert.Equal("Wait", state["step"]);
        Assert.Equal(BoardText.Moves, state["movesLeft"]);
    }

    [Fact]
    public void SetStep_replays_the_current_step_and_a_chain_runs_inside_one_call()
    {
        StartStage(Calm);
        var wait = new CountingStep(Match);
        // Replaced only after the stage start, so the plays of the start itself are not counted.
        Match.m_DicStep[StepType.Wait] = wait;

        Match.SetStep(StepType.Wait);
        Match.SetStep(StepType.Wait);
        Assert.Equal(2, wait.Plays);
        Assert.Same(wait, Match.m_Step);

        // no move since the last Mission step: the gate goes straight to Mission, which hands over to Wait
        Match.SetStep(StepType.TimeBomb);
        Assert.Equal(3, wait.Plays);
        Assert.Equal(StepType.Wait, Match.m_StepType);
        Assert.Same(wait, Match.m_Step);

        // after a move the chain runs step by step; the bear step hands over from its next frame
        BaseStep.isItemStep = true;
        // With the flag set, this call returns at BearJump with the count still at 3. The next
        // frame carries the chain on to Wait, the fourth play, and by then the flag is cleared.
        Match.SetStep(StepType.TimeBomb);
        Assert.Equal(StepType.BearJump, Match.m_StepType);
        Assert.IsType<BearJumpStep>(Match.m_Step);
        Frame();
        Assert.Equal(4, wait.Plays);
        Assert.False(BaseStep.isItemStep);
    }

    /// <summary>
    /// The rows fix the precedence: a marked cell comes before met goals, and a time bomb before
    /// the move limit. The last row has both failures and reports TimeBombOver. The failing rows
    /// alone raise the stored count, from 2 to 3.
    /// </summary>
    public static readonly TheoryData<string, bool, bool, int, bool, StepType, MatchState, FailType, int> MissionCases = new()
    {
        // case, marked cell, goals met, moves left, time bomb over => step, state, fail type, stored fail count (2 before)
        { "a marked cell goes back to the cascade, even with every goal met", true, true, 5, false, StepType.Matching, MatchState.Playing, FailType.None, 2 },
        { "every goal met starts bonus time", false, true, 5, false, StepType.Clear, MatchState.BonusTime, FailType.None, 2 },
        { "goals and moves left wait for the next move", false, false, 5, false, StepType.Wait, MatchState.Playing, FailType.None, 2 },
        { "no move left fails", false, false, 0, false, StepType.Fail, MatchState.GameFail, FailType.Limit_Move, 3 },
        { "an exploded time bomb fails with moves left", false, false, 5, true, StepType.Fail, MatchState.GameFail, FailType.TimeBombOver, 3 },
        { "a time bomb at 0 with the last move fails by the bomb", false, false, 0, true, StepType.Fail, MatchState.GameFail, FailType.TimeBombOver, 3 },
    };

    [Theory]
    [MemberData(nameof(MissionCases))]
    public void The_Mission_step_ends_the_turn(string name, bool marked, bool goalsMet, int moves, bool bombOver,
        StepType step, MatchState state, FailType fail, int failCount)
    {
        _ = name;
        StartStage(Calm, stageNumber: 7);
        // Must use the number given to StartStage, because the failure is booked on the running
        // stage and read back from record 7.
        GameManager_Record(7, failCount: 2);
        Cell(3, 3).m_MatchingCheck = marked;
        // The count is what is still to be collected, so 0 means met. The conditions are written
        // before SetStep, which decides the turn within that one call, without a frame.
        Mission.List_MsInfo_PC[0].count = goalsMet ? 0 : 5;
        Stage.limit_Move = moves;
        Mission.IsTimeBombOver = bombOver;

        Match.SetStep(StepType.Mission);

        Assert.Equal(step, Match.m_StepType);
        Assert.Equal(state, Match.m_MatchState);
        Assert.Equal(fail, Mission.m_FailType);
        Assert.Equal(failCount, StageSaveData.Load(7).FailCount);
        Assert.Equal(state == MatchState.GameFail ? 1 : 0, Match.CountineFail);
        Assert.False(BaseStep.isItemStep);
    }

    private static void GameManager_Record(int stage, int failCount)
    {
        // Loads the record first and changes one field, so its other values are saved back as they
        // were.
        var record = StageSaveData.Load(stage);
        record.FailCount = failCount;
        record.Save(stage);
    }

    /// <summary>
    /// For the move limit the type is the number of earlier failures, capped at 2: 1 gives 1, 3
    /// gives 2. A time bomb gives 5 with 0 or 3 failures before.
    /// </summary>
    [Theory]
    [InlineData(FailType.Limit_Move, 0, 0)]
    [InlineData(FailType.Limit_Move, 1, 1)] // also after one time-bomb failure: every failure counts
    [InlineData(FailType.Limit_Move, 2, 2)]
    [InlineData(FailType.Limit_Move, 3, 2)]
    [InlineData(FailType.TimeBombOver, 0, 5)]
    [InlineData(FailType.TimeBombOver, 3, 5)]
    public void The_continue_type_follows_the_failure_and_the_failures_before(FailType type, int before, int expected)
    {
        Assert.Equal(expected, MatchManager.ContinueType(type, before));
    }

    /// <summary>
    /// 10003 loses its 10000 and becomes "S 3", while 10000 itself is the edge and keeps its plain
    /// number.
    /// </summary>
    [Theory]
    [InlineData(10003, "S 3")]
    [InlineData(10000, "10000")]
    [InlineData(123, "123")]
    public void The_stage_label_shortens_the_special_stages(int stage, string label)
    {
        Assert.Equal(label, MatchManager.GetStageText(stage));
    }

    [Fact]
    public void A_restart_mid_turn_leaves_nothing_of_the_old_turn_running()
    {
        StartStage(OneSwapFromALine);
        var a = Piece(3, 0);
        var b = Piece(2, 0);
        Match.Switching(a, b);
        // Two frames leave the swap half done; the check of isSwitching proves that the restart
        // really interrupts it.
        Frame(2);
        Assert.True(Match.isSwitching);

        // the old swap would book a move and make Matching current if anything of it went on
        Match.m_StageIndex = 2;
        Match.StartGame(BoardText.Parse(Calm));
        Assert.Null(Match.m_Step);
        Assert.False(Match.isSwitching);

        RunUntilWaiting();
        // The extra frames give a leftover of the old swap time to show, as a spent move or as a
        // piece off its cell or still scaled.
        Frame(60);
        Assert.True(Waiting);
        Assert.Equal(BoardText.Moves, MovesLeft);
        Assert.False(BaseStep.isItemStep);
        foreach (var cell in Match.m_ListBoard)
        {
            Assert.NotNull(cell.m_Item);
            Assert.Equal(cell.transform.position, cell.m_Item!.transform.position);
            Assert.Equal(Vector3.One, cell.m_Item.transform.localScale);
            Assert.Same(cell, cell.m_Item.m_Board);
        }
    }

    [Fact]
    public void Random_colours_never_start_in_a_line_and_fixed_ones_keep_theirs()
    {
        const string grid = @"
            R R R * * * * * *
            * * * * * * * * *
            * * * * * * * * *
            * * * * * * * * *
            * * * * * * * * *
            * * * * * * * * *
            * * * * * * * * *
            * * * * * * * * *
            * * * * * * * * *";
        var stage = BoardText.Parse(grid, ColorType.RED, ColorType.YELLOW, ColorType.GREEN);
        // the first three random pieces, (3,0) to (5,0), are drawn red: the top row starts as six reds
        Random.Answer(0, 3, 0, 0, 0);
        Match.m_StageIndex = 1;
        Match.StartGame(stage);
        // With no scripted draw left over, the six reds checked next are the start line that the
        // setup must break up.
        Assert.Equal(0, Random.Pending);
        for (int x = 0; x < 6; x++) Assert.Equal(ColorType.RED, Piece(x, 0).m_Color);
        RunUntilWaiting();
        for (int x = 0; x < 3; x++) Assert.Equal(ColorType.RED, Piece(x, 0).m_Color);
        Assert.NotEqual(ColorType.RED, Piece(3, 0).m_Color);
        foreach (var cell in Match.m_ListBoard)
        {
            // Fixed colours may not be redrawn, so the checks for no line and for the stage's
            // three colours cover the random cells alone.
            if (stage.colors[cell.Index] != ColorType.Rnd) continue;
            Assert.Empty(cell.FindMatchesAround(2));
            Assert.Contains(cell.m_Item!.m_Color, new[] { ColorType.RED, ColorType.YELLOW, ColorType.GREEN });
        }
    }

    [Fact]
    public void A_stage_whose_drop_sources_form_a_ring_is_not_set_up()
    {
        Util.Debug.bLogError = true;
        var stage = BoardText.Parse(Calm);
        stage.isUseGravity = true;
        // Entries are added in cell index order, so entry 0 belongs to (0,0) and can be replaced
        // below.
        for (int i = 0; i < Stage.CellCount; i++) stage.DropDirs.Add(new[] { DROP_DIR.U });
        stage.DropDirs[0] = new[] { DROP_DIR.D }; // (0,0) is fed from (0,1), which is fed from (0,0)
        Match.m_StageIndex = 5;
        Match.StartGame(stage);
        Frame(10);

        Assert.Equal(MatchState.PrepareGame, Match.m_MatchState);
        Assert.Null(Match.m_Step);
        Assert.All(Match.m_ListBoard, c => Assert.Null(c.m_Item));
        Assert.Contains(Logged, l => l.message.Contains("Stage 5") && l.message.Contains("(0,0)") && l.message.Contains("(0,1)"));
    }

    [Theory]
    [InlineData(0, 0f, 0f)] // the full field: cell (4, 4) at the centre
    [InlineData(2, -0.72f, 0f)] // two empty columns on the left: half a cell per column to the left
    [InlineData(-1, 0f, 0.36f)] // an empty top row and none at the bottom: half a cell up
    public void The_used_cells_are_centred(int emptyLeft, float dx, float dy)
    {
        var rows = Calm.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        // A positive emptyLeft blanks that many leading cells in each row; -1 is only a marker for
        // the empty top row.
        if (emptyLeft > 0) rows = rows.Select(r => string.Join(' ', r.Split(' ').Select((t, i) => i < emptyLeft ? "#" : t))).ToList();
        if (emptyLeft < 0) rows[0] = "# # # # # # # # #";
        StartStage(string.Join('\n', rows));
        var at = Match.GameField!.transform.position;
        // A cell measures 0.72, so the full field starts 4 * 0.72 = 2.88 from the centre. With two
        // empty columns the middle of columns 2 to 8 is column 5, one cell further right, so the
        // field moves by -0.72.
        Assert.Equal(-2.88f + dx, at.X, 3);
        Assert.Equal(2.88f + dy, at.Y, 3);
        Assert.Equal(emptyLeft < 0 ? 1 : 0, Match.TopEmptyCnt);
    }
}
