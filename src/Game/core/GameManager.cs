/*
 * Drives the main scene through a single shared instance: start-up, the switch between main, world
 * map and match screens, match entry, developer folders, the update notice and achievement
 * reporting. Awake publishes the instance and sizes the cameras, then Start shows the main screen
 * and launches a coroutine that loads player data before the tables and requests the ads last.
 * Each screen is a UI root tagged with a GAMESTATE, and the current one is the source of the game
 * state. Player progress lives in m_GameData and is mirrored to SecurityPlayerPrefs, so code that
 * changes a counter here writes both.
 */
using System.Collections;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

public enum GAMESTATE { Main = 0, WorldMap = 1, ThreeMatch = 2 }

/// <summary>
/// Controller of the main scene: owns the player data and the screen roots, runs the start-up routine
/// one step a frame, switches the screen states and enters matches.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null outside that span and callers have to
    /// allow for that.
    /// </summary>
    public static GameManager? Instance { get; private set; }

    public Camera? m_uICamera;
    public Camera? m_matchCamera;
    /// <summary>
    /// SetGameState activates each root whose state matches and deactivates the rest. Give each
    /// state one root: with two matches both would be active and only the later one would become
    /// current.
    /// </summary>
    public List<UI_Base> m_uiRootInfo = new();
    public GameData m_GameData = new();
    /// <summary>
    /// Can still refer to a screen whose game object has been destroyed, which is why SetGameState
    /// tests GameObject.Alive as well as null.
    /// </summary>
    public UI_Base? m_CrruntUI;
    /// <summary>
    /// When set, StartProcess leaves out the first title step and ends in the match screen, without
    /// the time and ad steps.
    /// </summary>
    public bool isPlayFromEditor;
    public bool IsTouch { get; set; }

    /// <summary>Settings of the program's own: version and store links.</summary>
    public sealed class AppSettings
    {
        public string version = "1.0.0";
        public string storePage = "";
        public string moreGamesPage = "";
    }

    /// <summary>
    /// In the achievement lists position matters: the player's counter for a type is used as the
    /// index of the next id to report, so reordering a list changes what existing players are
    /// credited with.
    /// </summary>
    public sealed class ServiceIds
    {
        public string leaderboardScore = "", leaderboardStage = "", leaderboardStar = "";
        public List<string> achievementsClearStage = new(), achievementsStar = new(), achievementsCombo = new(), achievementsScore = new();
    }

    public sealed class DeveloperSettings
    {
        /// <summary>The folder, inside the game's data folder, where the developer switch folders are looked for.</summary>
        public string downloadFolder = "Download";
    }

    public static readonly AppSettings App = GameSettings.Load<AppSettings>("App");
    private static readonly ServiceIds Ids = GameSettings.Load<ServiceIds>("GameServices");

    protected override void Awake()
    {
        Instance = this;
        TweenRunner.SetCapacity(3000, 1000);
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        IsTouch = true;
        CameraOrthographicSize();
    }

    protected override void Start()
    {
        // The main screen goes up before the routine starts, so the loading steps have a screen to
        // report progress on.
        SetGameState(GAMESTATE.Main);
        StartCoroutine(StartProcess(), nameof(StartProcess));
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the field, so destroying an older one cannot wipe out
        // a newer one that has already taken its place.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Minimised, focus lost, an ad over the game: as a phone game's store does, the progress goes to disk now,
    /// since the player may never come back to an orderly exit.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        // A disk or permission failure is logged and play continues; any other exception still
        // propagates.
        try { SecurityPlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"store not saved at pause: {e.Message}"); }
    }

    public void Init()
    {
        IsTouch = true;
        CameraOrthographicSize();
    }

    // ---- cameras -----------------------------------------------------------------------------
    /// <summary>Orthographic sizes of the match and UI cameras for a screen of that shape.</summary>
    public static (float match, float ui) CameraSizes(float screenHeight, float screenWidth)
    {
        // The shape is height over width, and rounding it first is what lets the next line compare
        // doubles for equality: 1920 by 1080 is 1.777..., which becomes exactly 1.78.
        double aspect = Round2(screenHeight / (double)screenWidth);
        if (aspect == 1.78 || aspect == 1.33) return (6f, 1.0344827f);
        // Taller screens get a larger view, with floors of 5.8 and 1.0. For 2400 by 1080 the
        // aspect is 2.22, giving 7.49 and 1.29; for an aspect of 1.2 the products are 4.05 and
        // 0.70, so both floors apply.
        return ((float)Math.Max(5.8, Round2(aspect * 3.375)), (float)Math.Max(1.0, Round2(aspect * 0.58189654)));
    }

    /// <summary>
    /// Halves round outward, so 0.125 becomes 0.13, where the default banker's rounding would give
    /// 0.12.
    /// </summary>
    private static double Round2(double v) => Math.Round(v, 2, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Sizes are computed only when this is called, so it has to run again after the screen changes
    /// shape.
    /// </summary>
    public void CameraOrthographicSize()
    {
        var (match, ui) = CameraSizes(Screen.height, Screen.width);
        var world = m_matchCamera ?? Camera.World;
        var uiCam = m_uICamera ?? Camera.UI;
        world.orthographicSize = match;
        uiCam.orthographicSize = ui;
    }

    // ---- start-up ------------------------------------------------------------------------------
    private IEnumerator StartProcess()
    {
        // The title may be absent, so its calls are conditional. Each yield ends the frame, which
        // lets the progress be drawn between the blocking steps.
        var title = UI_Main.Instance;
        Util.Debug.Log("RR-StartProcess1");
        if (!isPlayFromEditor)
        {
            title?.ProgressLoading();
            title?.ProgressState();
            yield return null;
        }

        Util.Debug.Log("RR-Process 2");
        title?.ProgressState();
        yield return null;

        Util.Debug.Log("RR-Process 3");
        // Has to come before the tables, because the language setting below reads GamePlayFirst
        // from the loaded data.
        MyDataload();
        title?.ProgressState();
        yield return null;

        Util.Debug.Log("RR-Process 4");
        var tables = TableDataManager.Instance;
        // The language is chosen before the localizing table is loaded.
        tables.StartLanguageSetting(m_GameData.GamePlayFirst, LanguageCode());
        tables.Load_LocalizingTable();
        tables.Load_GoldBox();
        tables.Load_Shop();
        tables.Load_DailyReward();
        tables.Load_BuyGold();
        tables.Load_Achivement();
        tables.Load_FreeCoinReward();
        tables.Load_FreeBoxReward();
        title?.ProgressState();
        yield return null;

        Util.Debug.Log("RR-Process 5");
        if (isPlayFromEditor)
        {
            SetGameState(GAMESTATE.ThreeMatch);
            yield break;
        }
        // Start already showed this screen, so this returns at once unless the state has changed
        // in the meantime.
        SetGameState(GAMESTATE.Main);
        title?.ProgressState();
        yield return null;

        Util.Debug.Log("RR-Process 6");
        TimeManager.Instance?.Init();
        title?.ProgressState();
        yield return null;

        Util.Debug.Log("RR-Process 8");
        // The ad requests are spread over one frame each, and a missing AdManager only makes these
        // steps empty.
        AdManager.Instance?.LoadNativeAd();
        yield return null;
        Util.Debug.Log("RR-Process 9");
        AdManager.Instance?.LoadInterstitial();
        yield return null;
        Util.Debug.Log("RR-Process 10");
        AdManager.Instance?.LoadRewardedVideo();
        yield return null;
        Util.Debug.Log("RR-Process 11");
        AdManager.Instance?.LoadBanner();
        yield return null;

        Util.Debug.Log("RR-Process 12");
        title?.ProgressLoadingEnd();
    }

    /// <summary>
    /// Clears the first-play flag in the store only. The copy in m_GameData is left as loaded, so
    /// the rest of this start-up still sees a first play.
    /// </summary>
    public void MyDataload()
    {
        m_GameData.LoadData_PlayerPrefs(false);
        if (m_GameData.GamePlayFirst) SecurityPlayerPrefs.SetInt("GamePalyFirst", 0);
    }

    // ---- screen states -------------------------------------------------------------------------
    public void SetGameState(GAMESTATE state)
    {
        // Asking for the state already showing does nothing, so EndUI and StartUI are not run
        // again.
        if (m_CrruntUI != null && GameObject.Alive(m_CrruntUI.gameObject) && m_CrruntUI.m_GameState == state) return;
        // The old screen ends while its object is still active; the loop below then deactivates
        // it.
        if (m_CrruntUI != null && GameObject.Alive(m_CrruntUI.gameObject)) m_CrruntUI.EndUI();
        foreach (var root in m_uiRootInfo)
        {
            if (root == null || !GameObject.Alive(root.gameObject)) continue;
            bool mine = root.m_GameState == state;
            root.gameObject.SetActive(mine);
            if (mine) m_CrruntUI = root;
        }
        // Runs after the new root is active and current, so GetGameState called from within
        // StartUI already returns the new state.
        if (m_CrruntUI != null && GameObject.Alive(m_CrruntUI.gameObject)) m_CrruntUI.StartUI();
    }

    /// <summary>
    /// Falls back to Main when there is no current screen, whereas EqualCurrentGameState answers
    /// false for every state in that case.
    /// </summary>
    public GAMESTATE GetGameState() => m_CrruntUI?.m_GameState ?? GAMESTATE.Main;

    public static bool EqualCurrentGameState(GAMESTATE state)
    {
        if (Instance == null)
        {
            Util.Debug.LogError("GameManager Instance is NOT Created. CANNOT fount GameState");
            return false;
        }
        return Instance.m_CrruntUI != null && Instance.m_CrruntUI.m_GameState == state;
    }

    // ---- match start -------------------------------------------------------------------------
    public void GameStart(int stage)
    {
        // The background is set immediately, while the match itself starts a frame later in the
        // coroutine.
        MatchManager.Instance?.SetBackground(stage);
        StartCoroutine(Co_GameStart(stage), nameof(Co_GameStart));
    }

    private IEnumerator Co_GameStart(int stage)
    {
        yield return null;
        Util.Debug.Log("RR- Co_GameStart: " + stage);
        // Stage numbers start at 1 but this index starts at 0, so stage 1 is stored as 0. It is
        // set before StartGame runs.
        if (StageItemManager.Instance != null) StageItemManager.Instance.nowplaystage = stage - 1;
        MatchManager.Instance?.StartGame(stage);
    }

    // ---- language ------------------------------------------------------------------------------
    /// <summary>The system language as the game's code: fr, de, ja, ko, zh_CN, zh_TW, else en.</summary>
    public static string LanguageCode() => LanguageCode(Application.systemLanguage);

    public static string LanguageCode(string cultureName)
    {
        // Accepts both separators and ignores case: "ko-KR" gives ko, "zh_Hant_HK" gives zh_TW, a
        // bare "zh" gives zh_CN, and an empty name falls through to en.
        var parts = cultureName.Replace('_', '-').Split('-');
        var lang = parts[0].ToLowerInvariant();
        switch (lang)
        {
            case "fr": case "de": case "ja": case "ko": return lang;
            case "zh":
                var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToList();
                bool traditional = rest.Contains("HANT") || rest.Contains("TW") || rest.Contains("HK") || rest.Contains("MO");
                return traditional ? "zh_TW" : "zh_CN";
            default: return "en";
        }
    }

    // ---- developer switches --------------------------------------------------------------------
    /// <summary>The developer folder: a folder of the game's own data folder, never a shared one.</summary>
    public static string DeveloperFolder()
    {
        var s = GameSettings.Load<DeveloperSettings>("Developer");
        // a null or empty setting means the default folder
        var name = Path.GetFileName((s.downloadFolder ?? "").Trim('/', '\\'));
        // Only the last segment of the setting was kept, so "a/b/" means "b". The dot names are
        // replaced because they would resolve to the data folder itself or its parent.
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") name = "Download";
        return Path.Combine(Application.persistentDataPath, name);
    }

    /// <summary>Acts on the developer folders; true when it did.</summary>
    public bool ModeCheck()
    {
        var baseDir = DeveloperFolder();
        var stageDir = Path.Combine(baseDir, "pzl_stage");
        if (Directory.Exists(stageDir))
        {
            int largest = 0;
            foreach (var sub in Directory.GetDirectories(stageDir))
            {
                // the number comes from the sub-folder's own name, not from digits elsewhere in its path
                var digits = new string(Path.GetFileName(sub).Where(char.IsAsciiDigit).ToArray());
                // Without leading zeros the length shows whether the number fits: nine digits
                // always fit an int. A folder named "stage_0120" gives 120, and one without digits
                // gives 0.
                var significant = digits.TrimStart('0');
                // every number past the last stage opens them all, however long: one too long for an int too
                int v = significant.Length == 0 ? 0
                    : significant.Length > 9 ? int.MaxValue : int.Parse(significant, System.Globalization.CultureInfo.InvariantCulture);
                Util.Debug.Log("ModeCheck: " + digits);
                largest = Math.Max(largest, v);
            }
            // Once pzl_stage exists this branch always returns, so pzl_delete is considered only
            // in its absence.
            if (largest <= 0) return false;
            int last = StageItemManager.Instance?.LastStage ?? 300;
            int n = Math.Min(largest, last);
            for (int stage = 1; stage <= n; stage++)
            {
                // The existing record is loaded first so that its play, clear and fail counts
                // survive; only score and stars are replaced.
                var record = StageSaveData.Load(stage);
                record.BestScore = 9999;
                record.BestStartCnt = 3;
                m_GameData.SetBestStarCount(stage, 3, false);
                record.Save(stage);
            }
            SecurityPlayerPrefs.SetInt("CurrenPart", 0);
            // Stored from 0, so opening 120 stages writes 119.
            SecurityPlayerPrefs.SetInt("CurrentStage", n - 1);
            int covers = UI_ThreeMatch.Instance != null ? UI_ThreeMatch.Instance.m_ItemCovers.Count : 3;
            for (int i = 0; i < covers; i++) SecurityPlayerPrefs.SetBool("ItemCovers" + i, false);
            m_GameData.CurrentStage = SecurityPlayerPrefs.GetInt("CurrentStage", 0);
            // Comes last, once the records and current stage it follows are written.
            StageItemManager.Instance?.Init(true);
            return true;
        }
        if (Directory.Exists(Path.Combine(baseDir, "pzl_delete")))
        {
            SecurityPlayerPrefs.DeleteAll();
            Application.Quit();
            return true;
        }
        return false;
    }

    // ---- update notice -------------------------------------------------------------------------
    public void UpdateCheck()
    {
        var remote = FirebaseManager.Instance;
        if (remote == null) return;
        var remoteVersion = remote.GetRemoteConfigString("app_ver");
        // Compared as text, character by character: "1.0.1" is above "1.0.0" and brings up the
        // notice, while an equal, lower or missing version ends here.
        if (string.IsNullOrEmpty(remoteVersion) || string.CompareOrdinal(remoteVersion, App.version) <= 0) return;
        var skip = SecurityPlayerPrefs.GetString("notice_skip", "");
        // An empty or unreadable date does not hold the notice back.
        if (skip.Length > 0 && StoredDate.TryReadLocal(skip, out var day))
        {
            // the whole date: the same day and month a year later is another day
            if (day.Date == Clock.Current.Now.Date) return;
        }
        var text = remote.GetRemoteConfigString($"language_{LanguageCode()}");
        // A language without its own text gets the English one.
        if (string.IsNullOrEmpty(text)) text = remote.GetRemoteConfigString("language_en");
        var window = WindowManager.Instance?.Open<BigNoticeWindow>(WindowIds.big_notice_window);
        window?.notice_setting(text, () =>
        {
            // The remote version is read again when the callback runs, not remembered from when
            // the window opened.
            if (string.CompareOrdinal(remote.GetRemoteConfigString("app_ver"), App.version) > 0)
                Util.Debug.Log("store page: " + App.storePage);
        });
    }

    // ---- achievements and leaderboards ----------------------------------------------------------
    public void GPGS_LeaderBoardUpdate(int type, long value)
    {
        // Without the login flag nothing is reported, and the best score is not stored either.
        if (!m_GameData.LoginChk) return;
        var gpgs = GPGS_Manager.Instance;
        switch (type)
        {
            case 0:
                m_GameData.MyBestScore = (int)value;
                SecurityPlayerPrefs.SetInt("GPGSmybestscore", (int)value);
                gpgs?.ReportScore(Ids.leaderboardScore, value);
                break;
            case 2: gpgs?.ReportScore(Ids.leaderboardStage, value); break;
            case 3: gpgs?.ReportScore(Ids.leaderboardStar, value); break;
        }
    }

    public void GPGS_AchivenmentCompare(int type, long value)
    {
        if (!m_GameData.LoginChk) return;
        // The counter is the number of achievements of this type already credited, and so also the
        // offset of the next one among the type's rows.
        int counter;
        switch (type)
        {
            case 0: counter = m_GameData.NowClearStageIndex; break;
            case 2: counter = m_GameData.NowMyStarIndex; break;
            case 3: counter = m_GameData.NowComboIndex; break;
            case 4: counter = m_GameData.NowClearPointIndex; break;
            default: return;
        }
        var rows = TableDataManager.Instance.AchievementRows();
        bool success = false;
        for (int p = 0; p < rows.Count && !success; p++)
        {
            if (rows[p].type != type) continue;
            // With star rows at 5 to 8 and a counter of 2, the first match p = 5 looks at row 7,
            // whose value must be at most the player's. An offset that runs into another type's
            // rows fails the type test. This relies on a type's rows being adjacent and in rising
            // order.
            int q = p + counter;
            if (q < rows.Count && rows[q].type == type && rows[q].value <= value) success = true;
        }
        // Credits one achievement per call, even when the value has passed several thresholds.
        if (success) GPGS_AchivementUpdate(type);
    }

    /// <summary>
    /// Credits the next achievement without testing login or threshold; GPGS_AchivenmentCompare
    /// does that before calling.
    /// </summary>
    public void GPGS_AchivementUpdate(int type)
    {
        List<string> ids;
        string key;
        switch (type)
        {
            case 0: ids = Ids.achievementsClearStage; key = "GPGSclearstageindex"; break;
            case 2: ids = Ids.achievementsStar; key = "GPGSmystarindex"; break;
            case 3: ids = Ids.achievementsCombo; key = "GPGScomboindex"; break;
            case 4: ids = Ids.achievementsScore; key = "GPGSclearpoint"; break;
            default: return;
        }
        int counter = type switch
        {
            0 => m_GameData.NowClearStageIndex,
            2 => m_GameData.NowMyStarIndex,
            3 => m_GameData.NowComboIndex,
            _ => m_GameData.NowClearPointIndex,
        };
        // The id lists are separate from the table and may be shorter or empty; past their end
        // neither the counter nor the store changes.
        if (counter >= ids.Count) return;
        var id = ids[counter];
        counter++;
        switch (type)
        {
            case 0: m_GameData.NowClearStageIndex = counter; break;
            case 2: m_GameData.NowMyStarIndex = counter; break;
            case 3: m_GameData.NowComboIndex = counter; break;
            default: m_GameData.NowClearPointIndex = counter; break;
        }
        // Keeps the stored counter equal to the one in memory, so the next session continues with
        // the following id.
        SecurityPlayerPrefs.SetInt(key, counter);
        GPGS_Manager.Instance?.TestResetupPopups();
        GPGS_Manager.Instance?.ReportProgress(id, 100);
    }
}
