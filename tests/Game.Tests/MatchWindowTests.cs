/*
 * Plays the windows around a match as a player would, with simulated clicks and the back key, and
 * checks what each press does to the match. The constructor builds the window layer on the scene's
 * UI root and spawns recorders for analytics and the tutorial. Begin starts a stage and stops at
 * its mission window, BeginPlaying taps that window away and waits for the board, and FailByMoves
 * goes on from there to the continue offer. Windows animate, so the frame counts matter: about 20
 * frames cover an opening and 30 a closing, at 60 frames a second.
 */
using Threematch.Engine;
using Language = Threematch.TableDataManager.Language;

namespace Threematch.Game.Tests;

/// <summary>The windows around a match: the mission window starting play, pause, continue and game over.</summary>
public sealed class MatchWindowTests : MatchTest
{
    /// <summary>Records the end-of-match reports with the stage record that was running when each was made.</summary>
    private sealed class RecordingAnalytics : FirebaseManager
    {
        /// <summary>
        /// m_CSD is read at the moment of the call, so a report made after a restart would carry
        /// the new stage record and fail the comparison in the replay test.
        /// </summary>
        public readonly List<(string what, Stage? running)> Events = new();
        public override void LogEvent_Fail(int stage, int failcnt, int playcnt) => Events.Add(("fail", MatchManager.Instance?.m_CSD));
        public override void LogEvent_PlayTime(int stage, int playtime) => Events.Add(("playtime", MatchManager.Instance?.m_CSD));
    }

    /// <summary>Records when the stage's tutorial is asked for, with the match state at that moment.</summary>
    private sealed class RecordingTutorial : TutorialManager
    {
        public readonly List<MatchState> Asked = new();
        public override bool Tutorial_Start(int stage, int page, int pageCount)
        {
            // The state is noted at the time of the call, which lets a test prove that the
            // question comes before play begins. With false returned, the match goes on to play
            // without further input.
            Asked.Add(MatchManager.Instance!.m_MatchState);
            return false;
        }
    }

    private readonly WindowManager _wm;
    private readonly RecordingAnalytics _analytics;
    private readonly RecordingTutorial _tutorial;

    public MatchWindowTests()
    {
        // The order counts: the UI root must be found before the window layer is built on it, and
        // the language is chosen before its text table is loaded, because the tests compare
        // English labels. The last frame lets the spawned components settle before a test opens a
        // window.
        GameArt.EnsureRegistered();
        var root = FindRoot();
        _wm = SceneKit.Spawn<WindowManager>("WindowManager", null, w => ScreenBuilders.BuildWindowLayer(root, w));
        _analytics = SceneKit.Spawn<RecordingAnalytics>("Firebase");
        _tutorial = SceneKit.Spawn<RecordingTutorial>("Tutorial");
        TableDataManager.Instance.SetCurrentLanguage((int)Language.EN);
        TableDataManager.Instance.Load_LocalizingTable();
        TableDataManager.Instance.Load_BuyGold();
        Frame();
    }

    public override void Dispose()
    {
        // The plain tap case registers its own mission window template. Without the reset that
        // template would still be in use in the next test.
        WindowTemplates.Reset();
        base.Dispose();
    }

    private static UIRoot FindRoot()
    {
        foreach (var go in Scene.RootObjects)
        {
            // The search includes inactive objects, so a hidden UI root is found too. The first
            // one wins, and a scene without one throws instead of passing null on.
            var r = go.GetComponentInChildren<UIRoot>(true);
            if (r != null) return r;
        }
        throw new InvalidOperationException("no UI root");
    }

    private T Shown<T>(WindowIds id) where T : class
    {
        // Checked first, so a window that did not open fails with its id instead of a null
        // reference later in the test.
        Assert.True(_wm.IsActive(id), id + " is not shown");
        return _wm.GetWindow<T>(id)!;
    }

    private static void Click(Component window, string path)
    {
        // The path is relative to the window. The target's UI position is turned into a screen
        // point, so the click goes through the normal input path, and the one frame after it lets
        // the press be handled. A caller that needs the closing to finish must add its own frames.
        var target = window.transform.Find(path) ?? throw new InvalidOperationException("no " + path);
        Input.SimulateClick(Camera.UIToScreen(target.position));
        Frame();
    }

    private static void BackKey()
    {
        Input.SimulateKey(Key.Escape);
        Frame();
    }

    /// <summary>Starts a stage from a grid: its mission window opens and the match waits in PrepareGame.</summary>
    private MissionWindow Begin(int stageNumber = 1)
    {
        Match.m_StageIndex = stageNumber;
        // StartGame takes the parsed grid here, while a replay loads the stage again by itself.
        // The stage number still matters, since titles and saved records go by it.
        Match.StartGame(BoardText.Parse(MatchTest.Calm));
        Frame(20); // the open animation has ended
        return Shown<MissionWindow>(WindowIds.mission_window);
    }

    /// <summary>Starts a stage, taps its mission window away and lets the board settle.</summary>
    private void BeginPlaying()
    {
        Click(Begin(), "Frame");
        // Play begins only after the closing animation, so these frames must pass before it makes
        // sense to wait for the board.
        Frame(30);
        RunUntilWaiting();
    }

    public enum Closing { AnimatedTap, AnimatedTimer, PlainTap, AnimatedBackKey }

    [Theory]
    [InlineData(Closing.AnimatedTap)]
    [InlineData(Closing.AnimatedTimer)]
    [InlineData(Closing.PlainTap)]
    [InlineData(Closing.AnimatedBackKey)]
    public void Play_starts_only_when_the_mission_window_has_closed(Closing how)
    {
        // The template has to be registered before Begin opens the window. It consists of a frame
        // with a click handler and has no mission entries or title, which is why the label checks
        // below leave this case out.
        if (how == Closing.PlainTap)
            WindowTemplates.Register(WindowIds.mission_window, WindowKit.Define<MissionWindow>(WindowIds.mission_window,
                (root, w) => WindowKit.Frame(root, 500, 500, -1, null).frame.gameObject.AddComponent<UIButton>().onClick += w.Click_MissionPop));
        var window = Begin();
        if (how != Closing.PlainTap)
        {
            var red = Assert.Single(window.m_mission, e => e.activeSelf);
            Assert.Equal("999", red.GetComponentInChildren<UILabel>(true)!.text);
            Assert.Equal("Mission", window.m_title!.text);
        }
        // With the 20 frames in Begin, the window has now been open for 80 frames, and the match
        // must still be held back.
        Frame(60);
        Assert.Equal(MatchState.PrepareGame, Match.m_MatchState);
        Assert.Empty(_tutorial.Asked);

        switch (how)
        {
            // The window closes by itself after three seconds, or 180 frames. 80 have passed, so
            // 103 more reach frame 183, just beyond the limit and still inside the closing
            // animation.
            case Closing.AnimatedTimer: Frame(3 * 60 - 80 + 3); break;
            case Closing.AnimatedBackKey: BackKey(); break;
            default: Click(window, "Frame"); break;
        }
        if (how != Closing.PlainTap)
        {
            // the close animation plays first; the board is still being prepared meanwhile
            Assert.True(window.gameObject.activeSelf);
            Assert.Equal(MatchState.PrepareGame, Match.m_MatchState);
            Frame(30);
        }

        Assert.False(_wm.IsActive(WindowIds.mission_window));
        // A closed window left in this list would still stand in line for the back key.
        Assert.DoesNotContain(window, _wm.m_backWindowList);
        // the tutorial is asked for once, before play begins
        Assert.Equal(new[] { MatchState.PrepareGame }, _tutorial.Asked);
        Assert.NotEqual(MatchState.PrepareGame, Match.m_MatchState);
        RunUntilWaiting();
        Assert.Equal(BoardText.Moves, MovesLeft);
    }

    [Fact]
    public void Pause_resumes_by_button_and_back_key_and_quits_to_the_map()
    {
        BeginPlaying();
        var field = Match.GameField!;
        var pause = _wm.Open<PauseWindow>(WindowIds.pause_window)!;
        Frame(20);
        Assert.Equal(("Pause", "Resume", "Retry", "Quit"), (pause.m_title!.text, pause.m_resume!.text, pause.m_replay!.text, pause.m_quit!.text));

        Click(pause, "Btn_Resume");
        Frame(30);
        Assert.False(_wm.IsActive(WindowIds.pause_window));
        Assert.True(Waiting);

        _wm.Open(WindowIds.pause_window);
        Frame(20);
        BackKey();
        Frame(30);
        Assert.False(_wm.IsActive(WindowIds.pause_window));
        Assert.True(Waiting && field.activeSelf);
        Assert.Empty(_analytics.Events);

        _wm.Open(WindowIds.pause_window);
        Frame(20);
        // The same pause variable is used after two closings, so the test relies on the manager
        // opening the same window instance again.
        Click(pause, "Btn_Quit");
        Assert.True(field.activeSelf); // the match is left once the window has hidden
        Frame(30);
        Assert.False(_wm.IsActive(WindowIds.pause_window));
        Assert.False(field.activeSelf);
        // Leaving from the pause makes one report, the failure. Giving up after a failed match
        // makes two, with the play time as the second.
        Assert.Equal("fail", Assert.Single(_analytics.Events).what);
    }

    [Fact]
    public void The_sound_switches_store_and_show_their_state()
    {
        BeginPlaying();
        var pause = _wm.Open<PauseWindow>(WindowIds.pause_window)!;
        Frame(20);
        Assert.True(pause.m_effectOn!.gameObject.activeSelf && pause.m_bgSoundOn!.gameObject.activeSelf);

        Click(pause, "Btn_Effect");
        Click(pause, "Btn_BGM");
        // The default passed is 1 and the expected value 0, so a switch that stored nothing would
        // fail here. The check after switching back turns this round, with default 0 and expected
        // 1.
        Assert.Equal((0, 0), (SecurityPlayerPrefs.GetInt(PrefKeys.Effect, 1), SecurityPlayerPrefs.GetInt(PrefKeys.Bgm, 1)));
        Assert.True(pause.m_effectOff!.gameObject.activeSelf && !pause.m_effectOn.gameObject.activeSelf);
        Assert.True(pause.m_bgSoundOff!.gameObject.activeSelf && !pause.m_bgSoundOn.gameObject.activeSelf);
        Assert.False(SoundManager.Instance.isEffect);

        Click(pause, "Btn_Effect");
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(PrefKeys.Effect, 0));
        Assert.True(SoundManager.Instance.isEffect && pause.m_effectOn.gameObject.activeSelf);
    }

    /// <summary>
    /// The two rows mark the edge: a restart with 5 moves left is booked as a failure, one with 6
    /// is not. The analytics report is made in both cases.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 0)]
    public void Replay_from_the_pause_counts_the_failure_before_the_restart(int movesLeft, int failures)
    {
        BeginPlaying();
        var old = Stage;
        old.limit_Move = movesLeft;
        var pause = _wm.Open<PauseWindow>(WindowIds.pause_window)!;
        Frame(20);

        Click(pause, "Btn_Replay");

        // the failure and the report belong to the match that was running
        Assert.Equal(failures, StageSaveData.Load(1).FailCount);
        Assert.Same(old, Assert.Single(_analytics.Events).running);
        // the stage started again from its file, and its mission window is the one window left open
        Assert.NotSame(old, Stage);
        Assert.Equal(MatchState.PrepareGame, Match.m_MatchState);
        // No frames are added after the click: a replay removes the pause window at once, unlike
        // Quit, which lets it animate out first.
        Assert.False(_wm.IsActive(WindowIds.pause_window));
        var mission = Shown<MissionWindow>(WindowIds.mission_window);
        Assert.Equal(new BackBaseWindow[] { mission }, _wm.m_backWindowList);
        // These frames outlast a closing animation, so a late end of the pause window would show
        // here if it took the mission window or the background with it.
        Frame(60);
        Assert.True(_wm.IsActive(WindowIds.mission_window));
        Assert.True(_wm.m_background!.activeSelf);
    }

    private GameContinueWindow FailByMoves()
    {
        // The fail type and the empty move count are written before the state changes, because the
        // offer is built from them. Setting the state directly skips the Mission step, so no move
        // has to be played.
        Mission.m_FailType = FailType.Limit_Move;
        Stage.limit_Move = 0;
        Match.SetMatchState(MatchState.GameFail);
        Frame(20);
        return Shown<GameContinueWindow>(WindowIds.game_continue_window);
    }

    [Fact]
    public void A_free_continue_gives_five_moves_and_play_goes_on()
    {
        BeginPlaying();
        var window = FailByMoves();
        // Type 0 stands for no failure before this one, while the fail count already includes the
        // current failure and is 1.
        Assert.Equal((0, 1), (window.m_continueType, window.m_failCnt));
        Assert.Equal(GameContinueWindow.FreeText, window.m_continueGoldLabel!.text);
        Assert.True(window.m_continueList[0].activeSelf);
        Assert.Equal("Level 1", window.m_title!.text);

        Click(window, "Btn_Continue");
        Frame(60);
        Assert.False(_wm.IsActive(WindowIds.game_continue_window));
        RunUntilWaiting();
        Assert.Equal(MissionManager.ContinueMoves, MovesLeft);
    }

    public enum Second { SamePressAgainInTheFrame, SamePressNextFrame, GiveUpAfterATenthSecond, BackKeyAfterATenthSecond }

    // A double click, or keep playing and then give up at once: the second press meets a window already closing.
    [Theory]
    [InlineData(Second.SamePressAgainInTheFrame)]
    [InlineData(Second.SamePressNextFrame)]
    [InlineData(Second.GiveUpAfterATenthSecond)]
    [InlineData(Second.BackKeyAfterATenthSecond)]
    public void A_closing_continue_window_takes_no_second_press_so_the_continue_is_given_once(Second second)
    {
        BeginPlaying();
        var window = FailByMoves();
        // Both points are taken before the first press, while the window is at rest, so that the
        // later clicks land on the same places although the window is already closing.
        var keep = Camera.UIToScreen(window.transform.Find("Btn_Continue")!.position);
        var giveUp = Camera.UIToScreen(window.transform.Find("Btn_EndGame")!.position);

        Input.SimulateClick(keep);
        switch (second)
        {
            // Both clicks are queued before the single frame runs, so one frame has to deal with
            // the two of them.
            case Second.SamePressAgainInTheFrame: Input.SimulateClick(keep); Frame(); break;
            case Second.SamePressNextFrame: Frame(); Input.SimulateClick(keep); Frame(); break;
            // Six frames are a tenth of a second, well inside the closing animation.
            case Second.GiveUpAfterATenthSecond: Frame(6); Input.SimulateClick(giveUp); Frame(); break;
            case Second.BackKeyAfterATenthSecond: Frame(6); BackKey(); break;
        }
        Frame(60);
        RunUntilWaiting();

        // A second press that got through would show as game over, as a changed match state or as
        // a move count other than one grant.
        Assert.False(_wm.IsActive(WindowIds.game_continue_window));
        Assert.False(_wm.IsActive(WindowIds.game_over_window));
        Assert.Equal(MatchState.Playing, Match.m_MatchState);
        Assert.Equal(MissionManager.ContinueMoves, MovesLeft);
    }

    [Fact]
    public void A_window_opened_again_during_its_close_takes_presses_again()
    {
        BeginPlaying();
        var window = FailByMoves();
        window.Close();
        Assert.True(window.IsClosing);
        // Opening must clear IsClosing, as a closing window ignores presses and the click on
        // Btn_Continue below would be lost.
        _wm.Open(WindowIds.game_continue_window);
        Assert.False(window.IsClosing);
        Click(window, "Btn_Continue");
        Frame(60);
        RunUntilWaiting();
        Assert.Equal(MissionManager.ContinueMoves, MovesLeft);
    }

    /// <summary>Rewarded videos that are ready on demand; the reward runs only when the test says it was watched.</summary>
    private sealed class VideoAds : AdManager
    {
        public bool Ready;
        public readonly List<string> Requested = new();
        public Action? Reward;
        public override bool IsAdRewardedReady => Ready;
        public override void ShowRewardedVideo(string placement, Action? reward)
        {
            Requested.Add(placement);
            // The reward is kept and not run, so a test can check that the offer stays open until
            // the video has been watched.
            Reward = reward;
        }

        public int Interstitials;
        public override void ShowInterstitial(Action? completion)
        {
            Interstitials++;
            // Completes within the call, because the exit from game over goes on only from this
            // callback.
            completion?.Invoke();
        }
    }

    /// <summary>
    /// The count of 2 is made up of one at the replay from the pause and one at the exit from game
    /// over. Nine cleared stages are one too few, and the ads-free setting suppresses both.
    /// </summary>
    [Theory]
    [InlineData(9, false, 0)]
    [InlineData(10, false, 2)]
    [InlineData(10, true, 0)]
    public void Interstitials_come_at_replays_and_exits_once_ten_stages_are_cleared(int cleared, bool adsFree, int expected)
    {
        var ads = SceneKit.Spawn<VideoAds>("Ads");
        SceneKit.Spawn<StageItemManager>("StageItemManager", null, m => m.TotalnowStage = cleared);
        SecurityPlayerPrefs.SetInt(PrefKeys.AdsFree, adsFree ? 1 : 0);
        BeginPlaying();
        _wm.Open(WindowIds.pause_window);
        Frame(20);
        Click(_wm.GetWindow<PauseWindow>(WindowIds.pause_window)!, "Btn_Replay");
        Click(Shown<MissionWindow>(WindowIds.mission_window), "Frame");
        Frame(30);
        RunUntilWaiting();
        FailByMoves();
        // The first back key gives up the continue offer. The frames after it let game over open,
        // so that the second one reaches that window.
        BackKey();
        Frame(30);
        BackKey(); // game over: the exit, after its interstitial
        Frame(30);
        Assert.False(_wm.IsActive(WindowIds.game_over_window));
        Assert.False(Match.GameField!.activeSelf);
        Assert.Equal(expected, ads.Interstitials);
    }

    public enum Pay { Free, Video, Gold, Shop }

    /// <summary>
    /// Stage 20 is still free, even at the second failure. From stage 21 a ready video pays for the
    /// first failure; without one it costs 900 gold. The second costs 1,500, exactly what the
    /// player owns, and the fourth costs 2,000, which is too much and leads to the shop although a
    /// video is ready.
    /// </summary>
    [Theory]
    [InlineData(20, 2, true, Pay.Free, "FREE")]
    [InlineData(21, 1, true, Pay.Video, "900")]
    [InlineData(21, 1, false, Pay.Gold, "900")]
    [InlineData(21, 2, false, Pay.Gold, "1,500")]
    [InlineData(21, 4, true, Pay.Shop, "2,000")]
    public void The_continue_is_paid_by_stage_failure_and_video(int stage, int failure, bool video, Pay pay, string price)
    {
        var ads = SceneKit.Spawn<VideoAds>("Ads", null, a => a.Ready = video);
        SecurityPlayerPrefs.SetInt(PrefKeys.MyGold, 1500);
        BeginPlaying();
        // Changed only once the board is running, so the calm board stays in play while the offer
        // is worked out for stage 20 or 21. The failure itself adds one to CountineFail, hence
        // failure - 1: for the fourth failure it is set to 3.
        Match.m_StageIndex = stage;
        Match.CountineFail = failure - 1;
        var window = FailByMoves();
        Assert.Equal(price, window.m_continueGoldLabel!.text);
        Assert.Equal(pay == Pay.Video, window.m_freeContinue!.gameObject.activeSelf);
        Assert.Equal(pay != Pay.Video, window.m_continuGold!.activeSelf);
        // The player's gold is shown only where gold is the price. Its label is filled in all
        // cases, so the text can be checked even while its parent is hidden.
        Assert.Equal(pay is Pay.Gold or Pay.Shop, window.m_nowgold!.transform.parent!.gameObject.activeSelf);
        Assert.Equal("1,500", window.m_nowgold.text);

        Click(window, "Btn_Continue");
        if (pay == Pay.Video)
        {
            Assert.Equal(new[] { GameContinueWindow.VideoPlacement }, ads.Requested);
            Frame(30);
            Assert.True(_wm.IsActive(WindowIds.game_continue_window)); // nothing until the video was watched
            ads.Reward!();
        }
        Frame(60);
        if (pay == Pay.Shop)
        {
            // too little gold: the shop opens over the offer, and nothing is charged
            Assert.True(_wm.IsActive(WindowIds.shop_window) && _wm.IsActive(WindowIds.game_continue_window));
            Assert.Equal(1500, SecurityPlayerPrefs.GetInt(PrefKeys.MyGold, 0));
            return;
        }
        Assert.False(_wm.IsActive(WindowIds.game_continue_window));
        // The price is read back from its label, so "1,500" needs the thousands separator allowed
        // and a fixed culture. Gold leaves 1500 - 900 = 600 or 1500 - 1500 = 0; a free or video
        // continue leaves all 1500.
        int left = pay == Pay.Gold ? 1500 - int.Parse(price, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture) : 1500;
        Assert.Equal(left, SecurityPlayerPrefs.GetInt(PrefKeys.MyGold, 0));
        RunUntilWaiting();
        Assert.Equal(MissionManager.ContinueMoves, MovesLeft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Giving_up_leads_to_game_over_and_from_there_to_the_map_or_a_replay(bool replay)
    {
        BeginPlaying();
        var field = Match.GameField!;
        var old = Stage;
        var window = FailByMoves();

        // The flag picks the way of giving up as well as the way out of game over, so the two runs
        // cover the buttons and the back key on both windows.
        if (replay) Click(window, "Btn_EndGame");
        else BackKey(); // the back key gives up too
        Frame(30);
        Assert.False(_wm.IsActive(WindowIds.game_continue_window));
        var over = Shown<GameOverWindow>(WindowIds.game_over_window);
        // Both reports are already made when game over opens, the failure first, whichever way out
        // is taken next.
        Assert.Equal(new[] { "fail", "playtime" }, _analytics.Events.Select(e => e.what));

        if (replay) Click(over, "Btn_Replay");
        else BackKey();
        Frame(30);
        Assert.False(_wm.IsActive(WindowIds.game_over_window));
        if (replay)
        {
            // A replay loads a new stage record and stops at its mission window again, so the
            // match is back in PrepareGame and not yet in play.
            Assert.NotSame(old, Stage);
            Assert.True(_wm.IsActive(WindowIds.mission_window));
            Assert.Equal(MatchState.PrepareGame, Match.m_MatchState);
        }
        else
        {
            Assert.False(field.activeSelf);
        }
    }
}
