using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The steps that make the board's blockers act once per move: ice cream, chameleons, magic colours, bears.</summary>
public sealed class BlockerStepTests : MatchTest
{
    /// <summary>The chain after a move, as the swap starts it; then the board settles.</summary>
    private void AfterMove()
    {
        BaseStep.isItemStep = true;
        Match.SetStep(StepType.TimeBomb);
        Frame(60);
        RunUntilWaiting();
    }

    private static string Grid(params (int X, int Y, string Token)[] cells)
    {
        var g = Calm;
        foreach (var (x, y, t) in cells) g = BoardText.With(g, x, y, t);
        return g;
    }

    private static void IceCreamGoal(Stage s)
    {
        s.isIceCreamMission = true;
        s.missionInfo.Add(new MissionInfo(MissionType.IceCream, MissionKind.IceCream, 0));
    }

    private static void Bears(Stage s, int goal = 10, int max = 3, int every = 1)
    {
        s.isBearMission = true;
        s.missionInfo.Add(new MissionInfo(MissionType.Bear, MissionKind.Bear, goal));
        s.Bear_MaxExist = max;
        s.Bear_Interval = every;
    }

    private static void GravityDown(Stage s)
    {
        s.isUseGravity = true;
        s.DropDirs.Clear();
        for (int i = 0; i < Stage.CellCount; i++) s.DropDirs.Add(new[] { DROP_DIR.D });
    }

    private IceCreamStep IceCream => (IceCreamStep)Match.m_DicStep[StepType.IceCream];

    // ---- ice cream ------------------------------------------------------------------------------------

    [Theory]
    // with a source on the board, the stage's two intervals, spreadings after one and after two moves
    [InlineData(false, 2, 1, 0, 1)]
    // a family the stage does not hold keeps its counter at 0: with its interval 0 the AND lets every move spread
    [InlineData(false, 3, 0, 1, 2)]
    // a source counts its own interval: 1 spreads every move whatever the blocks' interval
    [InlineData(true, 3, 1, 1, 2)]
    [InlineData(true, 2, 2, 0, 1)]
    public void Ice_cream_spreads_when_both_interval_tests_fail(bool source, int every, int everySource, int afterOne, int afterTwo)
    {
        var cells = new List<(int, int, string)> { (4, 4, ".[e]") };
        if (source) cells.Add((0, 8, ".[E]"));
        StartStage(Grid(cells.ToArray()), tweak: s =>
        {
            s.IceCream_Interval = every;
            s.IceCreamCreator_Interval = everySource;
            IceCreamGoal(s);
        });
        int start = IceCreamPanel.m_Count;
        AfterMove();
        Assert.Equal(start + afterOne, IceCreamPanel.m_Count);
        AfterMove();
        Assert.Equal(start + afterTwo, IceCreamPanel.m_Count);
        // the goal rises by the layers spread
        Assert.Equal(start + afterTwo, Mission.GetMissionLeftCnt(MissionType.IceCream, MissionKind.IceCream));
    }

    [Fact]
    public void A_move_that_hits_ice_cream_resets_both_intervals_and_nothing_spreads()
    {
        StartStage(Grid((4, 4, ".[e2]")), tweak: s => { s.IceCream_Interval = 1; IceCreamGoal(s); });
        IceCream.IceCream_Interval = 5;
        Cell(4, 3).Brust(false, 0f, true, true);
        Frame(30);
        AfterMove();
        Assert.Equal(1, Cell(4, 4).GetPanel(PanelType.IceCream_Block)!.Defence);
        Assert.Equal(1, IceCreamPanel.m_Count);
        Assert.Equal(0, IceCream.IceCream_Interval);
        Assert.False(IceCreamPanel.m_IceCreamBrust);
        AfterMove();
        Assert.Equal(2, IceCreamPanel.m_Count);
    }

    [Fact]
    public void Ice_cream_spreads_only_onto_plain_pieces_off_belts_and_a_caged_source_spreads_nothing()
    {
        // above a line piece, below a spiral, left a caged piece, right a plain piece
        StartStage(Grid((4, 4, ".[e]"), (4, 3, "R-"), (4, 5, "$"), (3, 4, "Y[i]"), (2, 2, ".[e]"), (2, 2, ".[ei]")));
        Assert.Equal(new[] { Cell(5, 4) }, IceCreamStep.GetCopyPossibleNeighbor(Cell(4, 4)));
        Cell(5, 4).m_IsConveyerBeltBoard = true;
        Assert.Empty(IceCreamStep.GetCopyPossibleNeighbor(Cell(4, 4)));
        // the caged ice cream at (2,2) has plain neighbours but gives no entry
        Assert.Empty(IceCream.CollectEntries());
        Cell(5, 4).m_IsConveyerBeltBoard = false;
        Assert.Equal(new[] { Cell(5, 4) }, IceCream.CollectEntries().Select(e => e.Target));
    }

    [Fact]
    public void A_cell_beside_two_sources_has_two_entries_and_a_source_spreads_one_layer()
    {
        StartStage(Grid((3, 4, ".[e3]"), (5, 4, ".[E]"), (4, 3, "R[i]"), (4, 5, "R[i]"),
            (3, 3, "Y[i]"), (3, 5, "Y[i]"), (2, 4, "B[i]"), (5, 3, "B[i]"), (5, 5, "B[i]"), (6, 4, "G[i]")),
            tweak: IceCreamGoal);
        var entries = IceCream.CollectEntries();
        Assert.Equal(new[] { Cell(4, 4), Cell(4, 4) }, entries.Select(e => e.Target));

        // the second entry is the source's: the new ice cream has one layer, not the block's three
        Random.Answer(0, 2, 1);
        IceCream.Spread();
        Assert.Equal(1, Cell(4, 4).GetPanel(PanelType.IceCream_Block)!.Defence);
        Assert.Null(Cell(4, 4).m_Item);
        Assert.Equal(4, Mission.GetMissionLeftCnt(MissionType.IceCream, MissionKind.IceCream));
    }

    // ---- belts ------------------------------------------------------------------------------------------

    private sealed class RecordingBelt : ConveyerBeltPanel
    {
        public static readonly List<string> Calls = new();
        public static readonly List<Action> Pending = new();
        public string Name = "";
        public override void ConveyerBeltInItSetting() => Calls.Add("park " + Name);
        public override void ConveyerBeltMove(Action complete) { Calls.Add("move " + Name); Pending.Add(complete); }
        public override void SetArrow(bool on) => Calls.Add("arrow " + Name + " " + on);
    }

    [Fact]
    public void Every_belt_parks_its_piece_before_any_moves_and_the_step_waits_for_every_move()
    {
        StartStage(Calm);
        foreach (var n in new[] { "a", "b" })
        {
            var belt = new GameObject("Belt").AddComponent<RecordingBelt>();
            belt.Name = n;
            Board.m_ListConveyerBeltPanel.Add(belt);
        }
        Match.SetStep(StepType.ConveyerBelt);
        Assert.Equal(new[] { "park a", "park b", "move a", "move b" }, RecordingBelt.Calls);
        RecordingBelt.Pending[0]();
        Frame();
        Assert.Equal(StepType.ConveyerBelt, Match.m_StepType);
        RecordingBelt.Pending[1]();
        Frame();
        Assert.NotEqual(StepType.ConveyerBelt, Match.m_StepType);
        Assert.Equal(new[] { "arrow a False", "arrow b False" }, RecordingBelt.Calls.Skip(4));
        Board.m_ListConveyerBeltPanel.Clear();
        RecordingBelt.Calls.Clear();
        RecordingBelt.Pending.Clear();
    }

    // ---- chameleons and magic colours -------------------------------------------------------------------

    [Fact]
    public void Chameleons_all_change_colour_and_the_step_hands_over_after_04_seconds()
    {
        StartStage(Grid((1, 1, "Rc"), (4, 4, "Yc"), (7, 7, "Gc")));
        var before = new[] { Piece(1, 1).m_Color, Piece(4, 4).m_Color, Piece(7, 7).m_Color };
        float since = Time.time;
        BaseStep.isItemStep = true;
        Match.SetStep(StepType.TimeBomb);
        Assert.Equal(StepType.Chameleon, Match.m_StepType);
        Assert.Equal(3, ((ChameleonStep)Match.m_Step!).AnimCnt);
        Assert.True(Played("chameleon_changed", since));
        while (Match.m_StepType == StepType.Chameleon) Frame();
        Assert.InRange(Time.time - since, 0.39f, 0.45f);

        var after = new[] { Piece(1, 1).m_Color, Piece(4, 4).m_Color, Piece(7, 7).m_Color };
        for (int i = 0; i < 3; i++) Assert.NotEqual(before[i], after[i]);
        // back to the normal look of the new colour, fully shown
        Assert.Equal(ItemSpec.Colours("Item_Chameleon")[(int)after[1] - 1], Piece(4, 4).m_SpriteRender!.spriteName);
        Assert.Equal(Color.White, Piece(4, 4).m_SpriteRender!.color);
        Assert.True(Cell(4, 4).m_MatchingCheck, "a changed cell is tested for lines");
        RunUntilWaiting();
    }

    [Fact]
    public void A_piece_on_a_magic_colour_cell_spins_into_another_colour_and_ends_upright()
    {
        StartStage(Grid((4, 4, "R[m]"), (6, 6, "Y[m]")));
        var before = Piece(4, 4).m_Color;
        AfterMove();
        Assert.NotEqual(before, Piece(4, 4).m_Color);
        Assert.NotEqual(ColorType.YELLOW, Piece(6, 6).m_Color);
        Assert.Equal(System.Numerics.Vector3.One, Piece(4, 4).transform.localScale);
        Assert.Equal(0f, Piece(4, 4).transform.localEulerAngles.Z, 3);
    }

    // ---- jelly bears ------------------------------------------------------------------------------------

    [Fact]
    public void Bears_under_each_other_climb_together_in_one_walk()
    {
        StartStage(Grid((4, 5, "Rj"), (4, 6, "Yj")), tweak: s => Bears(s));
        var above = Piece(4, 4);
        AfterMove();
        Assert.Equal((ItemType.JellyBear, ColorType.RED), (Piece(4, 4).m_ItemType, Piece(4, 4).m_Color));
        Assert.Equal((ItemType.JellyBear, ColorType.YELLOW), (Piece(4, 5).m_ItemType, Piece(4, 5).m_Color));
        Assert.Same(above, Piece(4, 6));
        Assert.Same(Cell(4, 6), above.m_Board);
    }

    [Fact]
    public void A_bear_never_trades_with_a_bear_and_climbs_at_most_once_a_turn()
    {
        // pieces come from below: the walk reaches a climbed bear again
        StartStage(Grid((4, 3, "Bj"), (4, 5, "Yj"), (4, 6, "Gj")), tweak: s => { Bears(s); GravityDown(s); });
        AfterMove();
        Assert.Equal(ItemType.JellyBear, Piece(4, 4).m_ItemType); // the blue one climbed once
        Assert.Equal(ColorType.BLUE, Piece(4, 4).m_Color);
        Assert.NotEqual(ItemType.JellyBear, Piece(4, 3).m_ItemType);
        Assert.Equal(ColorType.YELLOW, Piece(4, 5).m_Color); // held by the green bear below it
        Assert.Equal(ItemType.JellyBear, Piece(4, 7).m_ItemType);
        Assert.Equal(ColorType.GREEN, Piece(4, 7).m_Color);
    }

    [Fact]
    public void A_bear_at_the_top_of_its_chain_turns_plain_without_counting()
    {
        StartStage(Grid((4, 0, "Rj")), tweak: s => Bears(s, goal: 2));
        float since = Time.time;
        AfterMove();
        Assert.Equal((ItemType.Normal, ColorType.RED), (Piece(4, 0).m_ItemType, Piece(4, 0).m_Color));
        Assert.Equal(2, Mission.GetMissionLeftCnt(MissionType.Bear, MissionKind.Bear));
        Assert.True(Played("bear_goal", since));
    }

    [Fact]
    public void A_met_bear_goal_turns_every_bear_plain_and_brings_no_more()
    {
        StartStage(Grid((4, 5, "Rj"), (1, 1, "Yj"), (2, 2, "G[h]")), tweak: s => Bears(s, goal: 0));
        AfterMove();
        Assert.Equal(0, JellyBearItem.m_Count);
        Assert.Equal(ItemType.Normal, Piece(4, 5).m_ItemType);
        AfterMove();
        Assert.Equal(0, JellyBearItem.m_Count);
    }

    [Fact]
    public void On_a_stage_without_a_bear_goal_the_gate_turns_every_bear_plain_whenever_a_cascade_ends_without_a_move()
    {
        // the first cascade of the stage is one: no goal wants bears, so the placed bear is plain when play waits
        StartStage(Grid((4, 5, "Rj")));
        Assert.Equal((ItemType.Normal, ColorType.RED), (Piece(4, 5).m_ItemType, Piece(4, 5).m_Color));
        Assert.Equal(0, JellyBearItem.m_Count);
    }

    [Theory]
    // the piece on the only start cell; whether a bear appears there
    [InlineData("G", true)]
    [InlineData("G-", true)] // a special piece gets the bear when it is the last candidate
    [InlineData("f1", false)] // never on food, a key, a time bomb, a donut or a spiral: it would count their goal
    [InlineData("Gk", false)]
    [InlineData("Gt", false)]
    [InlineData("&", false)]
    [InlineData("$", false)]
    public void A_bear_appears_on_a_start_cell_unless_its_piece_must_stay(string token, bool appears)
    {
        StartStage(Grid((2, 2, token + "[h]")), tweak: s =>
        {
            Bears(s);
            s.isOrderNMission = s.isFoodMission = s.isOrderSMission = true;
        });
        int bears = JellyBearItem.m_Count;
        var piece = Piece(2, 2);
        AfterMove();
        Assert.Equal(appears, Piece(2, 2).m_ItemType == ItemType.JellyBear && !ReferenceEquals(piece, Piece(2, 2)));
        Assert.Equal(bears + (appears ? 1 : 0), JellyBearItem.m_Count);
    }

    [Fact]
    public void A_bear_never_appears_on_a_bear()
    {
        // the bear on the start cell cannot climb: the cell above is caged
        StartStage(Grid((2, 2, "Gj[h]"), (2, 1, "Y[i]")), tweak: s => Bears(s));
        var bear = Piece(2, 2);
        AfterMove();
        Assert.Same(bear, Piece(2, 2));
        Assert.Equal(1, JellyBearItem.m_Count);
    }

    [Fact]
    public void A_special_start_cell_is_passed_over_while_another_candidate_is_left()
    {
        StartStage(Grid((2, 2, "G-[h]"), (6, 2, "Y[h]")), tweak: s => Bears(s, max: 1));
        // the special cell is drawn first and passed over; the plain one takes the bear
        Random.Answer(0, 2, 0);
        AfterMove();
        Assert.Equal(ItemType.Line_X, Piece(2, 2).m_ItemType);
        Assert.Equal(ItemType.JellyBear, Piece(6, 2).m_ItemType);
        // at the stage's maximum no further bear comes
        AfterMove();
        Assert.Equal(1, JellyBearItem.m_Count);
    }
}
