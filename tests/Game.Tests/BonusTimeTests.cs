namespace Threematch.Game.Tests;

/// <summary>Bonus time after a clear, and the special pieces that fly in for a continue or a gift.</summary>
public sealed class BonusTimeTests : AbilityTest
{
    /// <summary>Every goal met with <paramref name="moves"/> left: the Mission step starts bonus time.</summary>
    private void Clear(int moves)
    {
        Stage.limit_Move = moves;
        Mission.List_MsInfo_PC[0].count = 0;
        Match.SetStep(StepType.Mission);
        Assert.Equal(MatchState.BonusTime, Match.m_MatchState);
    }

    /// <summary>Steps until the match is cleared; the bonus pieces seen on the way, by their binding.</summary>
    private HashSet<int> RunToClear(int maxFrames = 1200)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < maxFrames && Match.m_MatchState != MatchState.GameClear; i++)
        {
            Frame();
            foreach (var b in Match.m_ListBoard)
                if (b.m_Item is BonusBombItem or BonusCrossItem) seen.Add(b.m_Item.m_BindStamp);
        }
        Assert.Equal(MatchState.GameClear, Match.m_MatchState);
        return seen;
    }

    private int CreationScores => Hud.ScoreTexts.Count(t => t.Score == 100);

    [Fact]
    public void With_no_move_left_the_special_pieces_burst_after_2_s_without_bonus_caption_or_music()
    {
        StartStage(Calm);
        Put(4, 4, ItemType.Line_X);
        float since = Engine.Time.time;
        Clear(0);
        var burst = Watch(130);
        Assert.Equal(120, burst[(4, 4)]);
        RunToClear();
        Assert.False(Played("bonus_time", since));
        Assert.DoesNotContain(Hud.MovesShown, m => m < BoardText.Moves - 1);
    }

    [Fact]
    public void Every_move_left_becomes_one_bonus_piece_on_its_own_plain_piece()
    {
        StartStage(Calm);
        float since = Engine.Time.time;
        Hud.MovesShown.Clear();
        Clear(5);
        var bonus = RunToClear();
        Assert.Equal(5, bonus.Count);
        Assert.Equal(5, CreationScores);
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, Hud.MovesShown);
        Assert.True(Played("bonus_time", since));
        // the stage record keeps its moves; only the display counted down
        Assert.Equal(5, MovesLeft);
    }

    [Fact]
    public void A_cell_waiting_for_its_bonus_piece_is_not_picked_again()
    {
        StartStage("R . . . . . . . Y");
        // both picks would take the first plain cell if the waiting one could be picked twice
        Random.Answer(0, 2, 0, 0);
        Clear(2);
        var bonus = RunToClear();
        Assert.Equal(2, bonus.Count);
        Assert.Equal(2, CreationScores);
    }

    [Fact]
    public void Without_plain_pieces_the_specials_burst_first_then_the_pieces_the_cascade_brings_are_converted()
    {
        // one column refilled from the top edge; the pieces there become line pieces
        var column = string.Join("\n", Enumerable.Range(0, 9).Select(_ => ". # # # # # # # #"));
        StartStage(column, tweak: s =>
        {
            Array.Fill(s.defaultSpawnLine, true);
            for (int c = 0; c < 4; c++) s.appearColor[c] = true;
        });
        for (int y = 0; y < 9; y++) Put(0, y, ItemType.Line_Y, (ColorType)(y % 4 + 1));
        Hud.MovesShown.Clear();
        Clear(3);
        var bonus = RunToClear(2400);
        Assert.Equal(3, bonus.Count);
        Assert.Equal(new[] { 2, 1, 0 }, Hud.MovesShown);
    }

    [Fact]
    public void A_board_that_can_bring_no_plain_piece_ends_bonus_time_with_the_moves_unused()
    {
        StartStage("R- . . . . . . . Y|");
        Hud.MovesShown.Clear();
        Clear(4);
        var bonus = RunToClear();
        Assert.Empty(bonus);
        Assert.Empty(Hud.MovesShown);
    }

    [Theory]
    [InlineData(0, new ItemType[0])]
    [InlineData(1, new[] { ItemType.Bomb })]
    [InlineData(2, new[] { ItemType.Bomb, ItemType.Rainbow })]
    public void A_continue_flies_in_its_pieces_before_play_resumes(int continueType, ItemType[] pieces)
    {
        StartStage(CombineTableTests.NoMove);
        bool resumed = false;
        var plainBefore = Match.m_ListBoard.Count(b => b.m_Item is { m_ItemType: ItemType.Normal });
        Match.StartCoroutine(Match.Co_Continue_BonusItem(continueType, () => resumed = true));
        // each piece flies 0.8 s; the cell it lands on is kept out of play meanwhile
        for (int i = 0; i < 48 * pieces.Length + 2 && !resumed; i++) Frame();
        Assert.True(resumed);
        var kinds = Match.m_ListBoard.Select(b => b.m_Item!.m_ItemType).Where(t => t != ItemType.Normal).OrderBy(t => t);
        Assert.Equal(pieces.OrderBy(t => t), kinds);
        Assert.Equal(plainBefore - pieces.Length, Match.m_ListBoard.Count(b => b.m_Item is { m_ItemType: ItemType.Normal }));
        Assert.All(Match.m_ListBoard, b => Assert.False(b.m_DropAnim || b.m_ItemBrusting));
    }

    [Theory]
    [InlineData(0, ItemType.Line_X)]
    [InlineData(3, ItemType.Bomb)]
    [InlineData(4, ItemType.Rainbow)]
    public void A_gift_flies_its_piece_onto_a_plain_piece(int item, ItemType kind)
    {
        StartStage(CombineTableTests.NoMove);
        Match.adReward_Item(item);
        Frame(50);
        Assert.Single(Match.m_ListBoard, b => b.m_Item!.m_ItemType == kind);
    }

    [Fact]
    public void A_gift_on_a_board_without_plain_pieces_places_nothing()
    {
        StartStage("R- . . . . . . . Y|");
        Match.adReward_Item(3);
        Frame(60);
        Assert.DoesNotContain(Match.m_ListBoard, b => b.m_Item is BombItem);
    }
}
