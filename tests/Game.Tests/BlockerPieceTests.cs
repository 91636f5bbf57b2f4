/*
 * Plays stages holding blockers and goal pieces, and checks what bursts, what is counted towards a
 * goal and which sounds are heard. A test marks cells of the calm board with text tokens, adds
 * goals through Goal, then bursts a cell or makes a move and runs frames until the board waits
 * again. Goals are read back through GoalLeft as what remains, so a counted piece lowers the
 * number. Sounds are looked up from a time noted beforehand, which keeps earlier ones out.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The pieces stage rules bring in: how each answers bursts, what it reports, the time bomb's count, food collection.</summary>
public sealed class BlockerPieceTests : MatchTest
{
    /// <summary>Swapping (2,0) with (3,0) lines up three reds in the top row.</summary>
    private static readonly string OneMove = BoardText.With(BoardText.With(Calm, 1, 0, "R"), 3, 0, "R");

    /// <summary>
    /// Adds a goal to the stage and raises the matching stage flag for OrderS, Food and Bear. Other
    /// types, such as OrderN, only get the list entry. It must run before the stage starts, hence
    /// its use inside tweak.
    /// </summary>
    private static void Goal(Stage s, MissionType type, MissionKind kind, int count)
    {
        s.missionInfo.Add(new MissionInfo(type, kind, count));
        switch (type)
        {
            case MissionType.OrderS: s.isOrderSMission = true; break;
            case MissionType.Food: s.isFoodMission = true; break;
            case MissionType.Bear: s.isBearMission = true; break;
        }
    }

    /// <summary>
    /// Looks up the goal's family from its kind, so callers need not repeat the type they passed to
    /// Goal.
    /// </summary>
    private int GoalLeft(MissionKind kind) => Mission.GetMissionLeftCnt(StageCheck.FamilyOf(kind), kind);

    [Theory]
    // token, gone after a burst beside it, gone after a burst on it (a match, a beam, a blast), goal, its sound
    [InlineData("$", true, true, MissionKind.Spiral, "spiral_destroy")]
    [InlineData("&", true, true, MissionKind.Donut, "defense_destroy")]
    [InlineData("Rt", false, true, MissionKind.TimeBomb, "timebomb_destroy")]
    [InlineData("f1", false, false, MissionKind.StrawberryCake, null)]
    [InlineData("Rj", false, true, MissionKind.Bear, "bear_destroy")]
    [InlineData("Rk", false, true, MissionKind.None, "combo1")]
    [InlineData("Rc", false, true, MissionKind.None, "combo1")]
    [InlineData("Rm", false, true, MissionKind.None, "combo1")]
    public void Each_blocker_answers_a_burst_beside_it_and_on_it(string token, bool besideClears, bool onClears, MissionKind goal, string? sound)
    {
        // A new stage is laid for both cases, so the burst of the first cannot affect the second.
        foreach (bool beside in new[] { false, true })
        {
            StartStage(BoardText.With(Calm, 4, 4, token), tweak: s =>
            {
                // A count of 3 leaves 2 after one clear, so the goal is not completed by the burst
                // under test.
                if (goal != MissionKind.None) Goal(s, StageCheck.FamilyOf(goal), goal, 3);
                s.Mystery_SettingType = MysterySettingType.Mystery_Empty; // a burst mystery always turns plain
            });
            var kind = Piece(4, 4).m_ItemType;
            int before = goal == MissionKind.None ? 0 : GoalLeft(goal);
            float since = Time.time;

            // the piece above bursts as a match would burst it; or the blocker's own cell bursts as an ability bursts it
            if (beside) Cell(4, 3).Brust(false, 0f, true, true);
            else Cell(4, 4).Brust(true, 0f, true, false);
            // The burst begins while the board may still count as waiting; these frames let it get
            // under way before the wait is checked.
            Frame(30);
            RunUntilWaiting();

            bool cleared = beside ? besideClears : onClears;
            // nothing spawns on this board: a cleared cell takes the piece that stood above it
            var now = Cell(4, 4).m_Item;
            // Types are compared, not instances, so a mystery that turned into a plain piece
            // counts as gone, as does an empty cell.
            Assert.True(cleared == (now == null || now.m_ItemType != kind), $"{token} beside={beside}: {now?.m_ItemType}");
            if (goal != MissionKind.None) Assert.Equal(cleared ? before - 1 : before, GoalLeft(goal));
            if (sound != null && cleared) Assert.True(Played(sound, since), $"{token}: {sound}");
        }
    }

    [Fact]
    public void A_line_pieces_beam_bursts_the_blockers_in_its_row_passes_over_food_and_stops_at_a_spiral()
    {
        var grid = Calm;
        // Row 4 from the left: line piece, donut at 2, time bomb at 4, food at 6, spiral at 7,
        // donut at 8. The spiral stands before the last donut to show where the beam ends.
        foreach (var (x, t) in new[] { (0, "R-"), (2, "&"), (4, "Bt"), (6, "f2"), (7, "$"), (8, "&") }) grid = BoardText.With(grid, x, 4, t);
        StartStage(grid, tweak: s =>
        {
            Goal(s, MissionType.OrderN, MissionKind.Spiral, 1);
            Goal(s, MissionType.OrderN, MissionKind.Donut, 2);
            Goal(s, MissionType.OrderS, MissionKind.TimeBomb, 1);
        });
        var food = Piece(6, 4);
        var lastDonut = Piece(8, 4);

        Cell(0, 4).Brust(false, 0f, true, false);
        Frame(120);
        RunUntilWaiting(2000);

        // Of the two donuts only the one at column 2 was reached, so one is left, while the single
        // spiral and time bomb are both counted.
        Assert.Equal((0, 1, 0), (GoalLeft(MissionKind.Spiral), GoalLeft(MissionKind.Donut), GoalLeft(MissionKind.TimeBomb)));
        // the spiral stopped the beam: the donut behind it stands
        Assert.Same(lastDonut, Cell(8, 4).m_Item);
        // food cannot burst: the beam leaves it
        Assert.True(food.gameObject.activeSelf);
        Assert.Equal(ItemType.Misson_Food2, food.m_ItemType);
    }

    [Fact]
    public void A_second_report_of_a_piece_counts_once()
    {
        StartStage(BoardText.With(Calm, 4, 4, "Rj"), tweak: s => Goal(s, MissionType.Bear, MissionKind.Bear, 3));
        var bear = Piece(4, 4);
        bear.MissionApply();
        bear.MissionApply();
        // 3 - 1 = 2: the second call on the same piece must not lower the count to 1.
        Assert.Equal(2, GoalLeft(MissionKind.Bear));
    }

    [Theory]
    // the stage's first count, the count after one move, whether that move ticks, whether it fails the stage
    [InlineData(9, 8, false, false)]
    [InlineData(6, 5, true, false)]
    [InlineData(1, 0, true, true)]
    public void A_time_bomb_counts_down_once_per_move_ticks_from_5_and_fails_the_stage_at_0(int first, int after, bool ticks, bool fails)
    {
        // Noted before the stage is laid, so a tick made while the bomb is being created would be
        // caught too.
        float start = Time.time;
        // The bomb stands in the far corner from the top-row match, so the move lowers its count
        // without bursting it.
        StartStage(BoardText.With(OneMove, 8, 8, "Rt"), tweak: s => s.TimeBomb_FirstCount = first);
        var bomb = Assert.IsType<TimeBombItem>(Piece(8, 8));
        Assert.Equal(first, bomb.m_TimeBombCnt);
        Assert.Equal(first.ToString(), bomb.m_TextMesh!.text);
        Assert.False(Played("timebomb_ticking", start), "a new bomb does not pulse");
        Assert.Equal(1, TimeBombItem.m_Count);

        float since = Time.time;
        Drag(Cell(2, 0), Cell(3, 0));
        RunUntilWaiting(2000);

        Assert.Equal(after, bomb.m_TimeBombCnt);
        Assert.Equal(after.ToString(), bomb.m_TextMesh.text);
        // From 9 the move gives 8 and stays silent; from 6 it gives 5, the first count that ticks.
        Assert.Equal(ticks, Played("timebomb_ticking", since));
        Assert.Equal(fails, Match.m_MatchState == MatchState.GameFail);
        if (fails) Assert.Equal(FailType.TimeBombOver, Mission.m_FailType);
        else Assert.True(Waiting);
    }

    [Fact]
    public void A_copied_time_bomb_keeps_its_count()
    {
        StartStage(BoardText.With(Calm, 8, 8, "Rt"), tweak: s => s.TimeBomb_FirstCount = 12);
        // Both calls pass 4 as the count and differ only in the last argument: true keeps the 4,
        // false takes the stage's first count of 12.
        var copy = (TimeBombItem)Cell(0, 0).GenItem(ItemType.TimeBomb, ColorType.RED, 4, false, false, true)!;
        Assert.Equal(4, copy.m_TimeBombCnt);
        var fresh = (TimeBombItem)Cell(1, 0).GenItem(ItemType.TimeBomb, ColorType.RED, 4, false, false, false)!;
        Assert.Equal(12, fresh.m_TimeBombCnt);
        // The bomb laid with the stage plus the two generated here.
        Assert.Equal(3, TimeBombItem.m_Count);
    }

    [Fact]
    public void Food_is_collected_only_on_a_food_arrival_cell_half_a_second_after_it_arrives()
    {
        float since = Time.time;
        // Two equal foods in the bottom row: only the one at column 2 stands on a cell marked [a],
        // so the other serves as the control.
        var grid = BoardText.With(BoardText.With(Calm, 2, 8, "f1[a]"), 6, 8, "f1");
        var stage = BoardText.Parse(grid);
        Goal(stage, MissionType.Food, MissionKind.StrawberryCake, 2);
        Match.StartGame(stage);
        // 20 frames are a third of a second, inside the half-second delay: the cell is already
        // busy, but the sound has not played.
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(Cell(2, 8).m_ItemBrusting, "the cell is taking the food");
        Assert.False(Played("object_down", since));
        RunUntilWaiting();

        Assert.True(Played("object_down", since));
        Assert.Equal(1, GoalLeft(MissionKind.StrawberryCake));
        Assert.NotEqual(ItemType.Misson_Food1, Cell(2, 8).m_Item?.m_ItemType ?? ItemType.None);
        Assert.Equal(ItemType.Misson_Food1, Piece(6, 8).m_ItemType);
        // The collected food has left the static count; the one at column 6 remains.
        Assert.Equal(1, FoodItem.m_Count);
    }

    private sealed class RecordingBottle : Panel, IBottleCage
    {
        /// <summary>
        /// Static, so that both cages write to one list and their order can be compared.
        /// </summary>
        public static readonly List<(RecordingBottle Cage, Item Key)> Opened = new();
        public void BottleBrust(Item key) => Opened.Add((this, key));
    }

    [Fact]
    public void A_key_burst_opens_every_bottle_cage_on_the_board_last_first()
    {
        StartStage(BoardText.With(Calm, 4, 4, "Rk"));
        var a = new GameObject("A").AddComponent<RecordingBottle>();
        var b = new GameObject("B").AddComponent<RecordingBottle>();
        Board.m_ListBottlePanel.Add(a);
        Board.m_ListBottlePanel.Add(b);
        var key = Piece(4, 4);

        Cell(4, 4).Brust(true, 0f, true, false);
        Frame();

        // The cages were added as a, then b, and are opened as b, then a, both receiving the key
        // that burst.
        Assert.Equal(new[] { (b, key), (a, key) }, RecordingBottle.Opened);
        // Both lists outlive the stage's use here, so they are emptied for the tests that follow.
        RecordingBottle.Opened.Clear();
        Board.m_ListBottlePanel.Clear();
    }
}
