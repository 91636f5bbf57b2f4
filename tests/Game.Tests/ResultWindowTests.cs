using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The result window in the main scene: what opening it settles and stores, its count-up, its buttons and the video.</summary>
public class ResultWindowTests : MainSceneTest
{
    /// <summary>Rewarded videos ready on demand; a request is answered when the test says it was watched.</summary>
    private sealed class VideoAds : AdManager
    {
        public readonly List<string> Requested = new();
        public Action? Reward;
        public int Interstitials;
        public override bool IsAdRewardedReady => true;
        public override void ShowRewardedVideo(string placement, Action? reward) { Requested.Add(placement); Reward = reward; }
        public override void ShowInterstitial(Action? completion) { Interstitials++; completion?.Invoke(); }
    }

    private static VideoAds Ads() => SceneKit.Spawn<VideoAds>("VideoAds");

    private void UseFileStore()
    {
        Store = new KeyValueStore(Path.Combine(DataDir, "store"));
        SecurityPlayerPrefs.Store = Store;
    }

    /// <summary>Reads a stored int from what is on disk now, as a run after a crash would.</summary>
    private int OnDisk(string key)
    {
        var live = SecurityPlayerPrefs.Store;
        SecurityPlayerPrefs.Store = new KeyValueStore(Path.Combine(DataDir, "store"));
        try { return SecurityPlayerPrefs.GetInt(key, -1); }
        finally { SecurityPlayerPrefs.Store = live; }
    }

    [Theory]
    // cleared, played stage, its best before, score mark (1 none, 2, 3), star 2 and 3 marks swapped
    //   → stars, gold, total stars added, "CurrentStage" stored after
    [InlineData(0, 1, 0, 3, false, 3, 60, 3, 1)]   // first clear with three stars: 10 + 20 + 30
    [InlineData(3, 2, 2, 3, false, 3, 30, 1, 3)]   // a two-star stage replayed for three: only the third pays
    [InlineData(3, 2, 3, 1, false, 1, 0, 0, 3)]    // no more stars than the best: nothing
    [InlineData(3, 4, 0, 3, true, 2, 30, 2, 4)]    // a score on the third mark but below the second: two stars
    public void Opening_settles_the_stage_pays_gold_only_for_new_stars_and_flushes_it_all(
        int cleared, int stage, int bestBefore, int mark, bool swapMarks, int stars, int gold, int starsAdded, int storedStage)
    {
        UseFileStore();
        var best = new int[cleared];
        Array.Fill(best, 3);
        if (stage <= cleared) best[stage - 1] = bestBefore;
        Progress(cleared, best);
        Boot();
        var ads = Ads();
        int starsBefore = Data.MyStar;

        var w = ClearStage(stage, s => mark switch { 3 => swapMarks ? s.scoreStar2 - 1 : s.scoreStar3, 2 => s.scoreStar2, _ => 0 },
            s => { if (swapMarks) (s.scoreStar2, s.scoreStar3) = (s.scoreStar3 + 1000, s.scoreStar2 - 1000); });

        Assert.Equal(stars, w.m_starCnt);
        Assert.Equal(gold, w.m_totalRewardGold);
        Assert.Equal(gold, Data.MyGold);
        Assert.Equal(starsBefore + starsAdded, Data.MyStar);
        var record = Data.SSD_GetData(stage);
        Assert.Equal(Math.Max(stars, bestBefore), record.BestStartCnt);
        Assert.Equal(Math.Max(Match.GameScore, stage <= cleared ? 1000 * bestBefore : 0), record.BestScore);
        Assert.Equal(Math.Max(stars, bestBefore), Map.rewardstar);
        Assert.Equal(stage == cleared + 1, Map.IsNewStageClear);
        Assert.Equal("Level " + stage, w.m_titleTxt!.text);
        Assert.Equal("Score: " + Match.GameScore, w.m_myScore!.text);
        // on disk already: a crash from here on loses neither the gold nor the unlock
        Assert.Equal(gold, OnDisk("MyGold"));
        Assert.Equal(storedStage, OnDisk("CurrentStage"));

        // the stars land one by one and the gold counts up; the video shows only when stars paid
        UntilButtons(w);
        Assert.Equal(stars, w.m_resultStar.Count(s => s.gameObject.activeSelf));
        Assert.Equal(stars, w.StartCount);
        Assert.Equal("+" + gold, w.m_rewardGold!.text);
        Assert.Equal(gold > 0, w.m_adObj!.activeSelf);
        Assert.Empty(ads.Requested);
    }

    [Fact]
    public void The_five_times_video_shows_five_times_the_star_gold_and_pays_the_rest_once()
    {
        Progress(3, 3, 2, 3);
        Boot();
        var ads = Ads();
        var w = ClearStage(2, s => s.scoreStar3);
        UntilButtons(w);
        Assert.Equal(30, Data.MyGold);
        Click(w.m_adObj!.transform);
        Assert.Equal(new[] { GameResultWindow.VideoPlacement }, ads.Requested);
        Click(w.m_adObj.transform); // the cover takes a second press
        Assert.Single(ads.Requested);

        ads.Reward!();
        Frame(60);
        Assert.Equal("+150", w.m_rewardGold!.text);
        Assert.Equal(150, Data.MyGold);
    }

    [Theory]
    [InlineData("exit", 3, GAMESTATE.WorldMap, 0)]
    [InlineData("back", 3, GAMESTATE.WorldMap, 0)]     // the back key is the exit
    [InlineData("restart", 3, GAMESTATE.ThreeMatch, 4)]
    [InlineData("next", 3, GAMESTATE.ThreeMatch, 5)]   // the newest stage cleared: straight into the next one
    [InlineData("next", 5, GAMESTATE.WorldMap, 0)]     // an older stage: the player stays on the map
    [InlineData("exit", 12, GAMESTATE.WorldMap, 0)]    // ten stages cleared: an interstitial first
    public void The_buttons_restart_go_on_or_leave_once_the_window_has_closed(string button, int cleared, GAMESTATE after, int stageAfter)
    {
        var best = new int[cleared];
        Array.Fill(best, 1);
        Progress(cleared, best);
        Boot();
        var ads = Ads();
        int stage = cleared == 5 ? 2 : cleared + 1;
        var w = ClearStage(stage, 0);
        UntilButtons(w);
        switch (button)
        {
            case "exit": Click(w.transform.Find("Btn_Exit")!); break;
            case "back": Input.SimulateKey(Key.Escape); Frame(); break;
            case "restart": Click(w.m_restart!.transform); break;
            case "next": Click(w.m_nextLevel!.transform); Click(w.m_nextLevel.transform); break;
        }
        UntilClosed(WindowIds.game_result_window);
        Frame(5);
        Assert.Equal(after, Gm.GetGameState());
        if (after == GAMESTATE.ThreeMatch) Assert.Equal(stageAfter, Match.m_StageIndex);
        Assert.Equal(cleared > 9 && button != "restart" ? 1 : 0, ads.Interstitials);
    }

    [Fact]
    public void Quitting_from_the_quit_window_flushes_the_store()
    {
        UseFileStore();
        Progress(2, 3, 3);
        Boot();
        Data.AddGold(77);
        Assert.NotEqual(77, OnDisk("MyGold"));
        var quit = Windows.Open<GameQuitWindow>(WindowIds.game_quit_window)!;
        quit.GameQuit();
        Assert.Equal(77, OnDisk("MyGold"));
    }
}
