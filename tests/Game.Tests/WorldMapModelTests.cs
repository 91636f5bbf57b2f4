namespace Threematch.Game.Tests;

/// <summary>The world map's progress apart from its view: the entries, the row placement maths, the marker's move.</summary>
public class WorldMapModelTests : PrefsTest
{
    /// <summary>Gold boxes on stage 5 and on every tenth stage, as the content table has them.</summary>
    private static readonly List<GoldBoxStage> Boxes =
        new[] { 5 }.Concat(Enumerable.Range(1, 30).Select(i => i * 10)).Select((s, i) => new GoldBoxStage { index = i, stage = s, gold = 100 + s }).ToList();

    private static int Best(int stage) => stage % 3 + 1;

    private static StageMap Built(int cleared)
    {
        var map = new StageMap();
        map.Init(cleared, Best, Boxes);
        return map;
    }

    [Theory]
    [InlineData(0, 1, 0, 0)]     // nothing cleared: only stage 1 is open
    [InlineData(3, 4, 3, 0)]
    [InlineData(4, 5, 4, 0)]     // stage 5 is open but not cleared: its box is still to give
    [InlineData(150, 151, 150, 16)]
    [InlineData(299, 300, 299, 30)] // stage 300 is open, its box is still to give
    [InlineData(300, 300, 300, 31)] // everything cleared
    public void Init_opens_the_stages_up_to_the_newest_and_counts_cleared_stages_stars_and_gold_boxes(int cleared, int open, int withStars, int boxesGiven)
    {
        var map = Built(cleared);

        Assert.Equal(300, map.m_StageDatas.Count);
        Assert.Equal((cleared, cleared), (map.CurrentStage, map.TotalnowStage));
        Assert.Equal(Enumerable.Range(1, 300), map.m_StageDatas.Select(e => e.StageNum));
        Assert.Equal(open, map.m_StageDatas.Count(e => e.StageOpne));
        Assert.All(map.m_StageDatas.Take(open), e => Assert.True(e.StageOpne));
        for (int s = 1; s <= 300; s++) Assert.Equal(s <= withStars ? Best(s) : 0, map.Entry(s)!.StarCount);
        Assert.Equal(31, map.m_StageDatas.Count(e => e.isGoldBox));
        Assert.Equal(boxesGiven, map.m_StageDatas.Count(e => e.isGoldBoxOpen));
        Assert.All(map.m_StageDatas.Where(e => e.isGoldBoxOpen), e => Assert.True(e.StageNum <= cleared));
        Assert.Equal(105, map.Entry(5)!.Gold);
        Assert.Equal(0, map.Entry(6)!.Gold);
        Assert.Equal(cleared == 300, map.isLastStage);
    }

    [Theory]
    [InlineData(100f, 200, 0)]   // 0.5 goes to 0
    [InlineData(300f, 200, 2)]   // 1.5 goes to 2
    [InlineData(500f, 200, 2)]   // 2.5 goes to 2
    [InlineData(-500f, 200, 2)]  // unsigned
    [InlineData(-700f, 200, 4)]  // 3.5 goes to 4
    [InlineData(-701f, 200, 4)]
    [InlineData(699f, 200, 3)]
    public void PostionToIndex_rounds_to_the_nearest_row_with_halves_to_even(float y, int spacing, int row) =>
        Assert.Equal(row, StageMap.PostionToIndex(y, spacing));

    [Theory]
    // height, spacing, cleared stages → start y (rows laid from there) and the panel's target y
    [InlineData(1280f, 200, 0, 470f, 470f)]      // newest stage in the first row: 70 lower
    [InlineData(1280f, 200, 3, 470f, 470f)]
    [InlineData(1280f, 200, 4, 540f, 540f)]
    [InlineData(1280f, 200, 15, 540f, 540f)]     // the newest row is fourth from the top at most: no scroll yet
    [InlineData(1280f, 200, 16, 540f, 740f)]
    [InlineData(1280f, 200, 280, 540f, 13940f)]
    [InlineData(1280f, 200, 284, 740f, 14140f)]  // near the end the start moves so the last rows stay filled
    [InlineData(1280f, 200, 299, 140f, 14740f)]
    [InlineData(1180f, 200, 40, 490f, 1890f)]
    public void The_placement_brings_the_newest_open_stage_to_the_fourth_row(float height, int spacing, int cleared, float startY, float target)
    {
        var (start, y) = StageMap.Placement(height, spacing, cleared, 300);
        Assert.Equal(startY, start.Y, 3);
        Assert.Equal(target, y, 3);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(74, 296, 296)]   // the last row: stages 297 to 300
    [InlineData(75, -1, -1)]     // past the end: the row hides
    [InlineData(-74, -1, 296)]   // the recycled list's rows below the first have negative indexes
    public void A_row_shows_four_entries_from_its_number_times_four(int row, int placedFirst, int filledFirst)
    {
        Assert.Equal(placedFirst, StageMap.PlacedRowFirst(row, 4, 300));
        Assert.Equal(filledFirst, StageMap.FilledRowFirst(row, 4, 300));
    }

    [Theory]
    // newest open index, stage played, cleared the newest → moved, counters after, stored "CurrentStage"
    [InlineData(10, 10, true, true, 11, 11)]
    [InlineData(298, 298, true, true, 299, 299)]   // stage 299 cleared: stage 300 opens
    [InlineData(299, 299, true, false, 299, -1)]   // stage 300 cleared: the marker stays on it
    [InlineData(10, 4, true, false, 10, -1)]       // a replay of an older stage moves nothing
    [InlineData(10, 10, false, false, 10, -1)]     // not cleared
    public void The_marker_moves_on_only_after_the_newest_stage_is_cleared_and_never_past_the_last(
        int newest, int played, bool cleared, bool moves, int after, int stored)
    {
        var map = Built(newest);
        map.nowplaystage = played;
        map.IsNewStageClear = cleared;

        Assert.Equal(moves, map.NextStageMove());
        Assert.Equal((after, after), (map.CurrentStage, map.TotalnowStage));
        Assert.Equal(stored, SecurityPlayerPrefs.GetInt("CurrentStage", -1));
        Assert.Equal(moves ? false : cleared, map.IsNewStageClear);
        Assert.Equal(Math.Min(after + 1, 300), map.m_StageDatas.Count(e => e.StageOpne));
    }

    [Fact]
    public void A_star_reveal_raises_only_to_more_stars_and_a_gold_box_gives_once()
    {
        var map = Built(4);
        map.nowplaystage = 4;
        Assert.Null(map.RevealStars(0));
        var (entry, start) = map.RevealStars(2)!.Value;
        Assert.Equal((5, 0, 2), (entry.StageNum, start, entry.StarCount));
        Assert.Null(map.RevealStars(2));
        Assert.Equal((2, 3), (map.RevealStars(3)!.Value.startStar, entry.StarCount));

        Assert.Same(entry, map.PendingGift());
        Assert.Equal(105, StageMap.TakeGift(entry));
        Assert.Equal(0, StageMap.TakeGift(entry));
        Assert.Null(map.PendingGift());
    }

    [Theory]
    // daily due, ad-free, ad-free offer due, rated, cleared, rating due → the one popup
    [InlineData(true, false, true, false, 30, true, WindowIds.daily_reward_window)]
    [InlineData(false, false, true, false, 30, true, WindowIds.ad_free_window)]
    [InlineData(false, true, true, false, 30, true, WindowIds.rate_window)]
    [InlineData(false, false, false, false, 99, true, WindowIds.rate_window)]
    [InlineData(false, false, false, false, 100, true, WindowIds.none)]
    [InlineData(false, false, false, true, 30, true, WindowIds.none)]
    [InlineData(false, false, false, false, 30, false, WindowIds.none)]
    public void The_map_opens_at_most_one_popup_daily_reward_first(bool daily, bool adsFree, bool adRemove, bool rated, int cleared, bool rateDue, WindowIds popup) =>
        Assert.Equal(popup, UI_WorldMap.StartPopup(daily, adsFree, adRemove, rated, cleared, rateDue));
}
