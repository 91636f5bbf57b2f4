/*
 * Checks what a stage start does to the board, the move count and the screen. The easing tests
 * write a fail count to the saved stage record, start the calm board through Start, then read
 * moves, colours and crazy chance from Match. The count has to be saved before the start, because
 * the start reads it. The other tests cover a start with no stage file, where the screen returns
 * to the world map, and the set-up of panels, border and reward box.
 */
using Threematch.Engine;
using Xunit;

namespace Threematch.Game.Tests;

public sealed class StageStartTests : MatchTest
{
    /// <summary>
    /// Read both ways: Start turns letters into colours, Text turns colours back into letters.
    /// </summary>
    private static readonly Dictionary<char, ColorType> Letters = new()
    {
        ['R'] = ColorType.RED, ['Y'] = ColorType.YELLOW, ['G'] = ColorType.GREEN,
        ['B'] = ColorType.BLUE, ['P'] = ColorType.PURPLE, ['O'] = ColorType.ORANGE,
    };

    /// <summary>
    /// Keeps the order of the list, so a comparison with its result checks order as well as
    /// content. First throws on a colour that has no letter.
    /// </summary>
    private static string Text(IEnumerable<ColorType> colours) =>
        string.Concat(colours.Select(c => Letters.First(l => l.Value == c).Key));

    /// <summary>
    /// Loads the record, changes one field and saves it back, so the rest of the stage's record is
    /// kept.
    /// </summary>
    private static void SetFailCount(int stage, int failCount)
    {
        var record = StageSaveData.Load(stage);
        record.FailCount = failCount;
        record.Save(stage);
    }

    /// <summary>Starts the calm board as stage <paramref name="number"/> with the colours and colour goals given as letters.</summary>
    private void Start(int number, string appear, string goals)
    {
        StartStage(Calm, number, s =>
        {
            Array.Clear(s.appearColor);
            // The enum value less one is the index into appearColor. The array is cleared first,
            // so only the listed colours appear.
            foreach (var ch in appear) s.appearColor[(int)Letters[ch] - 1] = true;
            s.missionInfo.Clear();
            // The cast needs MissionKind to number the colours as ColorType does.
            foreach (var ch in goals) s.missionInfo.Add(new MissionInfo(MissionType.OrderN, (MissionKind)Letters[ch], 30));
        });
        Frame(120); // the added moves come one every 0.15 s
    }

    [Theory]
    // fails, stage, appearing, colour goals, moves added, colours after (crazy colour last), crazy chance
    [InlineData(0, 5, "RYGBPO", "R", 0, "RYGBPO", 0)]
    [InlineData(2, 5, "RYGBPO", "R", 0, "RYGBPO", 0)]
    [InlineData(3, 5, "RYGBPO", "R", 3, "RYGBPO", 0)]
    [InlineData(4, 5, "RYGBPO", "R", 3, "RYGBPO", 7)]
    [InlineData(5, 5, "RYGBPO", "RO", 3, "RYGBOP", 5)]   // a goal colour is never taken: purple is the crazy one
    [InlineData(6, 5, "RYGBPO", "R", 3, "RYGBPO", 3)]
    [InlineData(6, 5, "RYGB", "R", 3, "RYGB", 0)]        // four colours: none is touched, none is crazy
    [InlineData(7, 5, "RYGBP", "R", 3, "RYGB", 0)]
    [InlineData(7, 5, "RYGB", "R", 3, "RYGB", 0)]
    [InlineData(8, 5, "RYGBPO", "P", 5, "RYGPB", 7)]
    [InlineData(10, 5, "RYGBPO", "R", 5, "RYGBP", 3)]
    [InlineData(9, 5, "RYGBP", "R", 5, "RYGB", 0)]       // five colours lose one at most
    [InlineData(12, 5, "RYGBPO", "R", 5, "RYGB", 0)]
    [InlineData(12, 5, "RYGBPO", "PO", 5, "RYPO", 0)]    // the two highest colours that are no goal go
    [InlineData(12, 10001, "RYGBPO", "R", 0, "RYGBPO", 0)] // stages above 10000 never ease
    public void A_often_failed_stage_gets_moves_and_loses_colours(int fails, int stage, string appear, string goals,
        int moves, string after, int chance)
    {
        // The rows show the steps: 3 fails add three moves, 4 to 6 also make one colour crazy at
        // 7, 5, then 3, and 8 fails add five moves. With 8 fails and goal P, orange is dropped as
        // the highest colour that is no goal, and blue, the next one, moves to the end as the
        // crazy colour: RYGPB.
        SetFailCount(stage, fails);
        Start(stage, appear, goals);
        Assert.Equal(BoardText.Moves + moves, MovesLeft);
        Assert.Equal(after, Text(Match.m_AppearColor));
        Assert.Equal(chance, Match.m_CrazyColorProb);
    }

    [Fact]
    public void A_clear_resets_the_count_so_the_next_start_is_not_eased()
    {
        SetFailCount(4, 11);
        Start(4, "RYGBPO", "R");
        // Shows that 11 fails really ease this stage; without it the unchanged second start would
        // prove nothing.
        Assert.Equal("RYGB", Text(Match.m_AppearColor));

        Match.SetMatchState(MatchState.GameClear);
        Assert.Equal(0, StageSaveData.Load(4).FailCount);

        Start(4, "RYGBPO", "R");
        Assert.Equal(BoardText.Moves, MovesLeft);
        Assert.Equal("RYGBPO", Text(Match.m_AppearColor));
        Assert.Equal(0, Match.m_CrazyColorProb);
    }

    /// <summary>
    /// A bare screen root that counts its starts, so the switch to the map can be seen without the
    /// real screens.
    /// </summary>
    private sealed class Root : UI_Base
    {
        public int Starts;
        public override void StartUI() => Starts++;
        public override void EndUI() { }
    }

    [Fact]
    public void A_stage_without_a_file_logs_its_number_and_returns_to_the_world_map()
    {
        // A real match comes first, so that there is something to leave behind when the next start
        // fails.
        StartStage(Calm, 3);
        var gm = SceneKit.Spawn<GameManager>("gm");
        var map = SceneKit.Spawn<Root>("map", null, r => r.m_GameState = GAMESTATE.WorldMap);
        var match = SceneKit.Spawn<Root>("match", null, r => r.m_GameState = GAMESTATE.ThreeMatch);
        gm.m_uiRootInfo.AddRange(new UI_Base[] { map, match });
        // Begins in the match state, so that the return to the map is a real change of state.
        gm.SetGameState(GAMESTATE.ThreeMatch);
        var old = Match.m_CSD;
        // A static switch, so the finally block turns it off again even when StartGame throws.
        Util.Debug.bLogError = true;
        try
        {
            Match.StartGame(987654);
        }
        finally
        {
            Util.Debug.bLogError = false;
        }

        Assert.Equal(GAMESTATE.WorldMap, gm.GetGameState());
        Assert.Equal(1, map.Starts);
        Assert.Contains(Logged, l => l.level == LogLevel.Error && l.message.Contains("987654"));
        // the previous match does not go on under the map
        Assert.Null(Match.m_Step);
        // The failed start leaves the earlier stage data in place.
        Assert.Same(old, Match.m_CSD);
        Assert.Equal(MatchState.PrepareGame, Match.m_MatchState);
        Assert.False(Match.GameField!.activeSelf);

        // the next stage that has a file is played as usual
        StartStage(Calm, 3);
        Assert.True(Match.GameField.activeSelf);
    }

    [Fact]
    public void A_stage_start_rearms_the_reward_box_outlines_the_field_and_pairs_each_belt_with_its_end()
    {
        string Belt(ConveyerBeltType type) =>
            Json.Serialize(new ConveyerBeltInfo { Type = type, Dir_In = ConveyerBeltDir.Left, Dir_Out = ConveyerBeltDir.Right, WaropIndex = 0 });
        StartStage(Calm, 3, s =>
        {
            // Panels 0, 1 and 2 are the cells (0,0), (1,0) and (2,0), so the three pieces form one
            // belt running right, all with the same WaropIndex.
            s.panels[0].listinfo.Add(new PanelData { paneltype = PanelType.ConveyerBelt, defence = -1, addData = Belt(ConveyerBeltType.Start) });
            s.panels[1].listinfo.Add(new PanelData { paneltype = PanelType.ConveyerBelt, defence = -1, addData = Belt(ConveyerBeltType.Mid) });
            s.panels[2].listinfo.Add(new PanelData { paneltype = PanelType.ConveyerBelt, defence = -1, addData = Belt(ConveyerBeltType.End) });
        });
        Assert.Equal(1, RewardBox.Instance!.Armed);
        Assert.Equal(81, Border.Instance!.Points.Count);
        var start = Assert.IsType<ConveyerBeltPanel>(Cell(0, 0).GetConveyerBeltPanel());
        // The start piece is linked to the cell of the end piece, past the middle one.
        Assert.Same(Cell(2, 0), start.EndBoard);
    }
}
