using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// The pause over a running match: resume, replay the stage, quit to the world map, and the sound and music
/// switches. Replay and quit act when the window has hidden (through <see cref="BaseWindow.CloseCall"/>).
/// </summary>
public class PauseWindow : BackBaseWindow
{
    public UILabel? m_title, m_resume, m_replay, m_quit;
    public UISprite? m_effectOff, m_effectOn, m_bgSoundOff, m_bgSoundOn;

    /// <summary>A replay counts as a failure of the stage when this many moves or fewer are left.</summary>
    public const int ReplayFailMoves = 5;

    private Action? _restart, _leave;

    public override void OnInit()
    {
        var tables = TableDataManager.Instance;
        if (m_title != null) m_title.text = tables.GetLocalizeText(TextRows.PauseTitle);
        if (m_resume != null) m_resume.text = tables.GetLocalizeText(TextRows.Resume);
        if (m_replay != null) m_replay.text = tables.GetLocalizeText(TextRows.Replay);
        if (m_quit != null) m_quit.text = tables.GetLocalizeText(TextRows.Quit);
        optionchk();
    }

    /// <summary>The two switches as the stored preferences have them.</summary>
    public void optionchk()
    {
        bool effect = SecurityPlayerPrefs.GetInt(PrefKeys.Effect, 1) == 1;
        Show(m_effectOn, effect);
        Show(m_effectOff, !effect);
        bool music = SecurityPlayerPrefs.GetInt(PrefKeys.Bgm, 1) == 1;
        Show(m_bgSoundOn, music);
        Show(m_bgSoundOff, !music);
    }

    private static void Show(UISprite? s, bool on)
    {
        if (s != null) s.gameObject.SetActive(on);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsAdsFree) return;
        var ads = AdManager.Instance;
        ads?.Banner_Top_Hide();
        ads?.Banner_Bottom_Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsAdsFree) return;
        var ads = AdManager.Instance;
        if (ads == null) return;
        if (GameManager.Instance != null && GameManager.EqualCurrentGameState(GAMESTATE.ThreeMatch)) ads.Banner_Top_Show();
        ads.Banner_Bottom_Hide();
    }

    // ---- buttons ----------------------------------------------------------------------------------
    public void ResumeClick() => Close();
    public override void BackButtonClick() => ResumeClick();

    public void EffectSoundSetting()
    {
        var data = Data;
        var sound = SoundManager.Instance;
        if (data.Effect_Snd)
        {
            sound.isEffect = false;
            data.SetEffectSnd(false);
        }
        else
        {
            sound.isEffect = true;
            sound.PlayEffect("button_click");
            data.SetEffectSnd(true);
        }
        Show(m_effectOn, data.Effect_Snd);
        Show(m_effectOff, !data.Effect_Snd);
    }

    public void BGSoundSetting()
    {
        var data = Data;
        var sound = SoundManager.Instance;
        if (!data.Bg_Snd)
        {
            sound.isBGM = true;
            sound.PlayEffect("button_click");
            sound.PlayBGM(Rng.Range(0, 2) == 1 ? "play_bgm2" : "play_bgm1", true, true, 0.5f);
            data.SetBgSnd(true);
        }
        else
        {
            sound.isBGM = false;
            sound.PlayEffect("button_click");
            sound.StopBGM(false);
            data.SetBgSnd(false);
        }
        Show(m_bgSoundOn, data.Bg_Snd);
        Show(m_bgSoundOff, !data.Bg_Snd);
    }

    /// <summary>
    /// Restarts the running stage. The failure is counted and the end of the match reported first, from the
    /// match as it stands; then every window closes, and hiding this one restarts the stage (whose mission
    /// window opens after all the others are gone, so it stays).
    /// </summary>
    public void Replay()
    {
        if (WantsInterstitial()) AdManager.Instance?.ShowInterstitial(null);
        SoundManager.Instance.PlayEffect("play_click");
        var match = MatchManager.Instance;
        if (match != null)
        {
            if (match.m_CSD != null && match.m_CSD.limit_Move <= ReplayFailMoves) match.StageFailCount(true);
            match.Analytics_GameEnd(false);
        }
        CloseCall = _restart ??= Restart;
        // no close of its own first: a window without a close animation would restart at once, and closing all
        // afterwards would take the new mission window away again
        var wm = WindowManager.Instance;
        if (wm != null) wm.CloseAll();
        else Close();
    }

    private static void Restart()
    {
        var match = MatchManager.Instance;
        match?.StartGame(match.m_StageIndex);
    }

    /// <summary>Leaves the match for the world map once the window has hidden.</summary>
    public void QuitClick()
    {
        CloseCall = _leave ??= LeaveMatch;
        if (WantsInterstitial()) AdManager.Instance?.ShowInterstitial(null);
        MatchManager.Instance?.Analytics_GameEnd(false);
        Close();
    }

    // ---- shared by the match windows ----------------------------------------------------------------------
    /// <summary>The player's data, or an empty set when no game manager runs (a bare match scene).</summary>
    internal static GameData Data => GameManager.Instance?.m_GameData ?? LooseData();

    private static GameData? _loose;
    private static KeyValueStore? _looseStore;

    // Without a game manager the values the match windows read come from the store, once per store.
    private static GameData LooseData()
    {
        var store = SecurityPlayerPrefs.Store;
        if (_loose != null && ReferenceEquals(store, _looseStore)) return _loose;
        _looseStore = store;
        return _loose = new GameData
        {
            MyGold = SecurityPlayerPrefs.GetInt(PrefKeys.MyGold, 0),
            AdsFreeChk = SecurityPlayerPrefs.GetInt(PrefKeys.AdsFree, 0) == 1,
            Bg_Snd = SecurityPlayerPrefs.GetInt(PrefKeys.Bgm, 1) == 1,
            Effect_Snd = SecurityPlayerPrefs.GetInt(PrefKeys.Effect, 1) == 1,
        };
    }

    internal static bool IsAdsFree => Data.AdsFreeChk;

    /// <summary>Stage exits and replays show an interstitial once ten stages are cleared, unless the player is ad-free.</summary>
    internal static bool WantsInterstitial() =>
        !IsAdsFree && (StageItemManager.Instance?.TotalnowStage ?? 0) > 9;

    /// <summary>Back to the world map, unless the match screen was left some other way meanwhile.</summary>
    internal static void LeaveMatch()
    {
        if (GameManager.Instance != null && !GameManager.EqualCurrentGameState(GAMESTATE.ThreeMatch)) return;
        MatchManager.Instance?.EndGame();
    }

    // ---- the template ---------------------------------------------------------------------------------------
    internal static Template BuildTemplate() => Define<PauseWindow>(WindowIds.pause_window, (root, w) =>
    {
        MatchWindowArt.EnsureRegistered();
        var frame = Frame(root, 600, 760, NoTitleText, w.ResumeClick);
        w.m_title = frame.title;

        // the two switches side by side, each a round button with its on and off faces
        w.m_effectOn = Switch(root, "Btn_Effect", -110, 185, "Switch_Sound_On", "Switch_Sound_Off", w.EffectSoundSetting, out w.m_effectOff);
        w.m_bgSoundOn = Switch(root, "Btn_BGM", 110, 185, "Switch_Music_On", "Switch_Music_Off", w.BGSoundSetting, out w.m_bgSoundOff);
        Body(root.transform, "EffectCaption", TextRows.LabelSound, -110, 90, 200, 30);
        Body(root.transform, "BGMCaption", TextRows.LabelMusic, 110, 90, 200, 30);

        w.m_resume = ButtonText(Button(root.transform, "Btn_Resume", "Btn_Green", 380, 104, 0, -20, ButtonDepth, -1, w.ResumeClick).GetComponent<UISprite>()!, -1);
        w.m_replay = ButtonText(Button(root.transform, "Btn_Replay", "Btn_Yellow", 380, 104, 0, -145, ButtonDepth, -1, w.Replay).GetComponent<UISprite>()!, -1);
        w.m_quit = ButtonText(Button(root.transform, "Btn_Quit", "Btn_Red", 380, 104, 0, -270, ButtonDepth, -1, w.QuitClick).GetComponent<UISprite>()!, -1);
        DropOrReturn(root);
    });

    private static UISprite Switch(GameObject root, string name, float x, float y, string on, string off, Action onClick, out UISprite offFace)
    {
        var button = Sprite(root.transform, name, "", 120, 120, x, y, ContentDepth);
        button.gameObject.AddComponent<UIButton>().onClick += onClick;
        var onFace = Sprite(button.transform, "On", on, 120, 120, 0, 0, ContentDepth + 1);
        offFace = Sprite(button.transform, "Off", off, 120, 120, 0, 0, ContentDepth + 1);
        offFace.gameObject.SetActive(false);
        return onFace;
    }
}
