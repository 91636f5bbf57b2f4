/*
 * Runs the game without a display, from a fresh preference store and a data folder of its own for
 * each test. Some tests load the main scene and step frames, reading the traced start-up lines,
 * the game state and the stored values. Others spawn a lone GameManager and call one of its
 * methods directly. The store, folder, language and log switches are static, so the constructor
 * sets them before any scene is loaded and Dispose undoes the store, the switch and the log
 * handler.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The main scene from its first frame: start-up order, screen states, developer switches.</summary>
public class StartupTests : HeadlessTest
{
    /// <summary>
    /// Kept as a field so that the wipe test can write to and count the raw store, beside
    /// SecurityPlayerPrefs.
    /// </summary>
    private readonly KeyValueStore _store = new(null);
    /// <summary>
    /// The random part keeps the tests' folders apart, as xUnit builds a new instance for each
    /// test.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tm-start-" + Guid.NewGuid().ToString("N"));
    private readonly List<(long frame, string line)> _trace = new();

    /// <summary>
    /// With an empty store every test begins as a first run, unless it writes GamePalyFirst itself.
    /// </summary>
    public StartupTests()
    {
        SecurityPlayerPrefs.Store = _store;
        Application.persistentDataPath = _data;
        Application.systemLanguage = "en-US";
        TimeManager.ServerHost = "127.0.0.1"; // nothing answers there: start-up goes on without network time
        TimeManager.ServerPort = 9;
        Util.Debug.bLog = true;
        Log.Written += Trace;
    }

    /// <summary>
    /// Keeps only the start-up lines, each with its frame number, so a test can check the pace as
    /// well as the order.
    /// </summary>
    private void Trace(LogLevel level, string line)
    {
        if (line.StartsWith("RR-", StringComparison.Ordinal)) _trace.Add((Time.frameCount, line));
    }

    public override void Dispose()
    {
        // The event is static: a handler left on it would go on collecting lines from later tests.
        Log.Written -= Trace;
        Util.Debug.bLog = false;
        SecurityPlayerPrefs.Store = null;
        base.Dispose();
        // Many tests never create the folder. The exception for a missing directory is an
        // IOException, so that case is swallowed here too.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Twenty frames cover the twelve traced steps of a first run, which take one frame each, with
    /// some left over for the match to begin.
    /// </summary>
    private void StartGame()
    {
        GameScenes.Register();
        Scene.LoadNow(GameScenes.Main);
        Frame(20);
    }

    [Fact]
    public void Nothing_of_the_match_HUD_shows_before_the_stage_start_has_laid_it_out()
    {
        // Loads the scene without StartGame, because that would run twenty frames before the first
        // look at the HUD.
        GameScenes.Register();
        Scene.LoadNow(GameScenes.Main);
        // Guards against an empty pass: if the HUD never became active, the checks in the loop
        // would never run.
        bool seen = false;
        for (int frame = 0; frame < 60; frame++)
        {
            Frame();
            var hud = UI_ThreeMatch.Instance;
            if (hud?.m_threeMatchObject == null || !hud.m_threeMatchObject.activeInHierarchy) continue;
            seen = true;
            // shown only with a stage set up, and with every anchored widget already where its anchor puts it
            Assert.True(MatchManager.Instance!.m_CSD != null, $"frame {frame}: {GameManager.Instance?.GetGameState()} {hud.gameObject.activeSelf}");
            foreach (var anchor in hud.m_threeMatchObject.GetComponentsInChildren<UIAnchor>())
            {
                // Read before Apply, which sets the position again. A widget already in place does
                // not move, so a difference means it was shown before its layout.
                var at = anchor.transform.position;
                anchor.Apply();
                Assert.Equal(at, anchor.transform.position);
            }
        }
        Assert.True(seen, "the HUD never showed");
    }

    [Fact]
    public void A_stage_refused_at_set_up_opens_no_window_and_returns_to_the_world_map()
    {
        StartGame();
        // Start-up has already led into stage 1, so its windows are closed first; one still open
        // would spoil the check below.
        WindowManager.Instance!.CloseAll();
        var stage = new Stage { isUseGravity = true, limit_Move = 20 };
        stage.CreateGravity();
        // Cell 10 drops right and cell 11 drops left, so the two point at each other. The
        // directions are written after CreateGravity has set up the table.
        stage.DropDirs[10] = new[] { DROP_DIR.R };
        stage.DropDirs[11] = new[] { DROP_DIR.L };

        MatchManager.Instance!.StartGame(stage);
        // Waits long enough for a window that opens with a delay to show itself.
        Frame(120);

        Assert.False(WindowManager.Instance.IsActive(WindowIds.mission_window));
        Assert.Equal(GAMESTATE.WorldMap, GameManager.Instance!.GetGameState());
        Assert.NotEqual(MatchState.Playing, MatchManager.Instance.m_MatchState);
    }

    [Fact]
    public void An_application_pause_saves_the_store_to_disk()
    {
        var dir = Path.Combine(_data, "store");
        // Swapped in before start-up, so that what start-up writes goes to a store with a folder
        // on disk.
        SecurityPlayerPrefs.Store = new KeyValueStore(dir);
        StartGame();
        // Start-up alone writes no file, so the one read below must come from the pause.
        Assert.False(File.Exists(Path.Combine(dir, KeyValueStore.FileName)));

        Runtime.SetExternalPause(true);
        Frame();
        Runtime.SetExternalPause(false);
        Frame();

        // A new store on the same folder can know only what was saved. The defaults, 1 and 0,
        // differ from the expected 0 and 2, so a missing key fails the test.
        SecurityPlayerPrefs.Store = new KeyValueStore(dir);
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("GamePalyFirst", 1));
        Assert.Equal(2, SecurityPlayerPrefs.GetInt("MyItem0", 0));
    }

    [Fact]
    public void The_first_run_steps_through_start_up_a_frame_at_a_time_into_stage_1()
    {
        StartGame();
        // The whole list is compared, so an extra, missing or swapped step fails. The step numbers
        // go from 6 straight to 8.
        var lines = _trace.Select(t => t.line).ToList();
        Assert.Equal(new[]
        {
            "RR-StartProcess1", "RR-Process 2", "RR-Process 3", "RR-Process 4", "RR-Process 5", "RR-Process 6",
            "RR-Process 8", "RR-Process 9", "RR-Process 10", "RR-Process 11", "RR-Process 12", "RR- Co_GameStart: 1",
        }, lines);
        // one step a frame, and the match starts one frame after loading ends
        for (int i = 1; i < _trace.Count; i++) Assert.Equal(_trace[i - 1].frame + 1, _trace[i].frame);

        Assert.Equal(GAMESTATE.ThreeMatch, GameManager.Instance!.GetGameState());
        Assert.Equal(1, MatchManager.Instance!.m_StageIndex);
        Assert.Equal(0.6f, UI_Main.Instance!.Progress, 3);
        // The stored flag is cleared during the first run, which makes the next run a later one,
        // while the flag in memory keeps its value.
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("GamePalyFirst", 1));
        Assert.True(GameManager.Instance.m_GameData.GamePlayFirst); // stays set for the rest of this run
    }

    [Fact]
    public void A_later_run_ends_on_the_world_map()
    {
        StartGame();
        // Restarts the runtime but leaves the store alone, so the second start finds GamePalyFirst
        // already at 0.
        Runtime.Init(new HeadlessBackend());
        // Drops the first run's lines, which do contain a Co_GameStart.
        _trace.Clear();
        StartGame();
        Assert.Equal(GAMESTATE.WorldMap, GameManager.Instance!.GetGameState());
        Assert.DoesNotContain(_trace, t => t.line.StartsWith("RR- Co_GameStart", StringComparison.Ordinal));
    }

    [Fact]
    public void Played_from_the_editor_the_bar_stays_hidden_and_start_up_stops_in_the_match_state()
    {
        GameScenes.Register();
        Scene.LoadNow(GameScenes.Main);
        // Has to be set between loading the scene, which creates the manager, and the first frame,
        // when start-up begins to run.
        GameManager.Instance!.isPlayFromEditor = true;
        Frame(12);
        Assert.Equal("RR-Process 5", _trace[^1].line);
        Assert.Equal(_trace[0].frame, _trace[1].frame); // no frame waited before the second step
        Assert.Equal(GAMESTATE.ThreeMatch, GameManager.Instance.GetGameState());
        Assert.False(UI_Main.Instance!.Progress_barbg!.gameObject.activeSelf && UI_Main.Instance.Progress > 0.5f);
    }

    /// <summary>
    /// Counts both calls, so a test can tell a skipped switch from one that ended and restarted the
    /// same root.
    /// </summary>
    private sealed class CountingRoot : UI_Base
    {
        public int Starts, Ends;
        public override void StartUI() => Starts++;
        public override void EndUI() => Ends++;
    }

    [Fact]
    public void Selecting_the_current_state_runs_neither_end_nor_start_and_a_switch_shows_only_its_root()
    {
        var gm = SceneKit.Spawn<GameManager>("gm");
        var a = SceneKit.Spawn<CountingRoot>("a", null, r => r.m_GameState = GAMESTATE.WorldMap);
        var b = SceneKit.Spawn<CountingRoot>("b", null, r => r.m_GameState = GAMESTATE.ThreeMatch);
        // No scene is loaded here, so the list of roots is filled by hand.
        gm.m_uiRootInfo.AddRange(new UI_Base[] { a, b });
        gm.SetGameState(GAMESTATE.WorldMap);
        gm.SetGameState(GAMESTATE.WorldMap);
        // The second call with the same state changed nothing: one start, no end.
        Assert.Equal((1, 0), (a.Starts, a.Ends));
        gm.SetGameState(GAMESTATE.ThreeMatch);
        Assert.Equal((1, 1), (a.Starts, a.Ends));
        Assert.Equal(1, b.Starts);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        GameObject.DestroyImmediate(a.gameObject); // a destroyed root is passed over
        gm.SetGameState(GAMESTATE.WorldMap);
        // No live root for WorldMap is left, so the state stays at ThreeMatch instead of changing
        // to a screen that is gone.
        Assert.Equal(GAMESTATE.ThreeMatch, gm.GetGameState());
    }

    [Theory]
    [InlineData(1920, 1080, 6f, 1.0344827f)]   // 16:9 phone
    [InlineData(2048, 1536, 6f, 1.0344827f)]   // 4:3 tablet
    [InlineData(2160, 1080, 6.75f, 1.16f)]     // 2:1 phone
    [InlineData(1280, 1280, 5.8f, 1f)]         // square: both floors hold
    [InlineData(2400, 1080, 7.49f, 1.29f)]     // 20:9
    public void Camera_sizes_follow_the_screen_shape(int height, int width, float match, float ui)
    {
        // Height comes before width, in the rows as in the call. 1920 by 1080 and 2048 by 1536
        // give the same pair, while longer screens get larger sizes: 6.75 at 2:1 and 7.49 at 20:9.
        // Sizes are compared to four decimals.
        var (m, u) = GameManager.CameraSizes(height, width);
        Assert.Equal(match, m, 4);
        Assert.Equal(ui, u, 4);
    }

    /// <summary>
    /// For most languages the region is ignored, so de-AT gives de. Chinese is split by script or
    /// region: zh-Hans-SG gives zh_CN and zh-Hant-HK gives zh_TW. A language without a code of its
    /// own, or an empty name, falls back to en.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr")]
    [InlineData("de-AT", "de")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("zh-CN", "zh_CN")]
    [InlineData("zh-Hans-SG", "zh_CN")]
    [InlineData("zh-TW", "zh_TW")]
    [InlineData("zh-Hant-HK", "zh_TW")]
    [InlineData("es-ES", "en")]
    [InlineData("", "en")]
    public void The_system_language_maps_to_the_game_code(string culture, string code) =>
        Assert.Equal(code, GameManager.LanguageCode(culture));

    /// <summary>
    /// Asks for the developer folder at each call, so a test may change persistentDataPath first
    /// and still get the right path.
    /// </summary>
    private string DevFolder(params string[] parts) => Path.Combine(new[] { GameManager.DeveloperFolder() }.Concat(parts).ToArray());

    [Fact]
    public void The_stage_folder_opens_stages_up_to_the_last_one_and_only_it_acts_when_both_exist()
    {
        Directory.CreateDirectory(DevFolder("pzl_stage", "12"));
        // Folder 12 alone would give a current stage of 11. Here 700 decides and is capped at
        // stage 300, which is stored counting from zero as 299.
        Directory.CreateDirectory(DevFolder("pzl_stage", "700"));
        Directory.CreateDirectory(DevFolder("pzl_delete"));
        SecurityPlayerPrefs.SetInt("MyGold", 77);
        var gm = SceneKit.Spawn<GameManager>("gm");
        // ModeCheck also updates the map's own stage count, checked below through TotalnowStage.
        SceneKit.Spawn<StageItemManager>("map");

        Assert.True(gm.ModeCheck());
        Assert.Equal(299, SecurityPlayerPrefs.GetInt("CurrentStage", 0));
        Assert.Equal(299, StageItemManager.Instance!.TotalnowStage);
        Assert.Equal(3, gm.m_GameData.GetBestStarCount(300));
        var last = StageSaveData.Load(300);
        Assert.Equal((9999, 3), (last.BestScore, last.BestStartCnt));
        // Records are filled up to stage 300 and no further.
        Assert.Equal(0, StageSaveData.Load(301).BestScore);
        // The default is true, so false can only come from a stored value.
        Assert.False(SecurityPlayerPrefs.GetBool("ItemCovers0", true));
        Assert.Equal(77, SecurityPlayerPrefs.GetInt("MyGold", 0)); // the wipe folder was not acted on
        Assert.False(Application.QuitRequested);
    }

    // Every number past the last stage opens them all alike, one too long for an int too.
    [Theory]
    [InlineData("301", 299)]
    [InlineData("2147483647", 299)]
    [InlineData("2147483648", 299)]
    [InlineData("99999999999999999999999", 299)]
    [InlineData("0007", 6)]
    [InlineData("12", 11)]
    public void A_stage_sub_folder_number_past_the_last_stage_opens_every_stage(string folder, int currentStage)
    {
        Directory.CreateDirectory(DevFolder("pzl_stage", folder));
        var gm = SceneKit.Spawn<GameManager>("gm");
        SceneKit.Spawn<StageItemManager>("map");
        Assert.True(gm.ModeCheck());
        // The stored value is the folder number less one: 0007 is read as 7 and gives 6. Numbers
        // above 300 count as 300, even 2147483648, which is one more than an int can hold.
        Assert.Equal(currentStage, SecurityPlayerPrefs.GetInt("CurrentStage", 0));
    }

    [Theory]
    [InlineData("{\"downloadFolder\":null}")]
    [InlineData("{\"downloadFolder\":\"\"}")]
    [InlineData("{\"downloadFolder\":\"../..\"}")]
    public void A_null_or_unusable_developer_folder_setting_means_the_default_folder(string setting)
    {
        var dir = Path.Combine(_data, "settings");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Developer.json"), setting);
        // The variable belongs to the whole process, so it is cleared in the finally block;
        // otherwise later tests would read this settings folder.
        Environment.SetEnvironmentVariable(GameSettings.OverrideEnvironment, dir);
        try
        {
            Assert.Equal(Path.Combine(_data, "Download"), GameManager.DeveloperFolder());
            // The default folder has not been created, so there is no switch to act on.
            Assert.False(SceneKit.Spawn<GameManager>("gm").ModeCheck());
        }
        finally { Environment.SetEnvironmentVariable(GameSettings.OverrideEnvironment, null); }
    }

    // The first run follows the system language and stores it; a later run keeps the stored one.
    [Theory]
    [InlineData("ja-JP", true, "ja")]
    [InlineData("de-DE", true, "de")]
    [InlineData("ja-JP", false, "fr")]
    public void Start_up_chooses_the_language_from_the_system_on_the_first_run_only(string system, bool firstRun, string expected)
    {
        Application.systemLanguage = system;
        if (!firstRun)
        {
            // Together with the stored fr this imitates an earlier run, so the Japanese system
            // language must have no effect.
            SecurityPlayerPrefs.SetInt("GamePalyFirst", 0);
            TableDataManager.Instance.LocalTextSetting("fr");
        }
        StartGame();
        var tables = TableDataManager.Instance;
        // Read before the next call, which changes CurrentLanguage. That call is only a way to
        // turn the expected code into its enum value for the comparison.
        var chosen = tables.CurrentLanguage;
        tables.LocalTextSetting(expected);
        Assert.Equal(tables.CurrentLanguage, chosen);
        Assert.Equal((int)chosen, SecurityPlayerPrefs.GetInt("CurrenLanguage", -1));
    }

    [Fact]
    public void The_stage_number_comes_from_the_sub_folder_name_not_the_rest_of_its_path()
    {
        // Puts digits into the parent path while the sub-folder has none. A search of the whole
        // path would find 2024 and open stages.
        Application.persistentDataPath = _data + "-2024";
        try
        {
            Directory.CreateDirectory(DevFolder("pzl_stage", "stage"));
            var gm = SceneKit.Spawn<GameManager>("gm");
            Assert.False(gm.ModeCheck());
            Assert.Equal(0, SecurityPlayerPrefs.GetInt("CurrentStage", 0));
        }
        finally
        {
            // Dispose removes only _data, so this second folder is deleted here.
            try { Directory.Delete(_data + "-2024", true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_wipe_folder_deletes_every_preference_and_quits()
    {
        Directory.CreateDirectory(DevFolder("pzl_delete"));
        // Written straight to the store, past SecurityPlayerPrefs, to show that the wipe empties
        // the whole store and not just the game's own keys.
        _store.SetString("not-ours", "x");
        SecurityPlayerPrefs.SetInt("MyGold", 5);
        var gm = SceneKit.Spawn<GameManager>("gm");
        Assert.True(gm.ModeCheck());
        Assert.Equal(0, _store.Count);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void No_developer_folder_does_nothing()
    {
        var gm = SceneKit.Spawn<GameManager>("gm");
        Assert.False(gm.ModeCheck());
    }

    [Fact]
    public void One_achievement_check_reports_at_most_one_achievement()
    {
        var gm = SceneKit.Spawn<GameManager>("gm");
        SceneKit.Spawn<GPGS_Manager>("gpgs");
        gm.m_GameData.LoginChk = true;
        var rows = TableDataManager.Instance.AchievementRows();
        rows.Clear();
        // Three goals of type 0 replace the table's rows. The value 25 used below passes all
        // three, so only the limit of one report per check holds the others back.
        foreach (var v in new[] { 1, 10, 20 }) rows.Add(new GPGSAchivement { type = 0, value = v });

        gm.GPGS_AchivenmentCompare(0, 25);
        Assert.Single(GPGS_Manager.Instance!.Reports);
        Assert.Equal(1, gm.m_GameData.NowClearStageIndex);
        // The same call again reports the next goal, so progress is remembered between checks and
        // no goal is sent twice.
        gm.GPGS_AchivenmentCompare(0, 25);
        Assert.Equal(2, GPGS_Manager.Instance.Reports.Count);
        Assert.NotEqual(GPGS_Manager.Instance.Reports[0], GPGS_Manager.Instance.Reports[1]);

        // Without a login neither the achievement check nor the leader board adds a report, though
        // the goal of 20 is still open.
        gm.m_GameData.LoginChk = false;
        gm.GPGS_AchivenmentCompare(0, 25);
        gm.GPGS_LeaderBoardUpdate(0, 500);
        Assert.Equal(2, GPGS_Manager.Instance.Reports.Count);
    }
}
