using System.Collections;
using System.Globalization;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The title root: the loading bar that start-up fills, the play button, and a smaller bottom group on screens
/// wider than 2:3. Its buttons take no press until loading has ended.
/// </summary>
public class UI_Main : UI_Base
{
    public static UI_Main? Instance { get; private set; }

    /// <summary>A screen wider than this height-to-width ratio gets the smaller bottom group.</summary>
    public const float WideRatio = 1.5f;
    public const string ButtonSwitch = "BUTTON_MOVE";

    public UIAnchor? Bottom_Anchor;
    public UISprite? Progress_bar;
    public UISprite? Progress_barbg;
    public UILabel? Porcess_txt;
    /// <summary>The play button, with its animator.</summary>
    public UISprite? titelbtn;
    public int m_MaxProcess = 10;
    public int m_Process;

    /// <summary>The bottom anchor's offset as a share of the visible area, added to its authored offset.</summary>
    public Vector2 Bottom_AnchorRelative { get; private set; }
    /// <summary>Loading has ended: the buttons take presses.</summary>
    public bool IsLoaded { get; private set; }

    private Vector2 _anchorAuthored;
    private Routine? _playstart;

    protected override void Awake()
    {
        Instance = this;
        if (Bottom_Anchor != null) _anchorAuthored = Bottom_Anchor.offset;
        SetButtonsEnabled(false);
        float ratio = Screen.height / (float)Screen.width;
        Util.Debug.Log("화면 비율 : " + ratio.ToString(CultureInfo.InvariantCulture));
        ApplyScreenRatio(ratio);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    public override void StartUI() { }
    public override void EndUI() { }

    // the texts load during start-up, after the title's labels first showed: until then they stay empty
    protected override void Start() => RefreshTexts();

    private bool _textsShown;

    /// <summary>Shows the title's labels in the current language and its font, once the text table is loaded.</summary>
    private void RefreshTexts()
    {
        if (_textsShown) return;
        bool loaded = TableDataManager.Instance.m_LocalizingData.Count > 0;
        foreach (var loc in gameObject.GetComponentsInChildren<TextLocalization>(true))
        {
            if (loaded) loc.TextSetting();
            else if (loc.Text != null) loc.Text.text = "";
        }
        if (!loaded) return;
        foreach (var font in gameObject.GetComponentsInChildren<FontManager>(true)) font.FontSetting();
        _textsShown = true;
    }

    /// <summary>Below a ratio of 1.5 the bottom group shrinks to 0.8 and rises by a tenth of the screen.</summary>
    public void ApplyScreenRatio(float ratio)
    {
        if (ratio >= WideRatio || Bottom_Anchor == null) return;
        Bottom_Anchor.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        Bottom_AnchorRelative = new Vector2(0f, 0.1f);
        var visible = UIRoot.VisibleSize;
        Bottom_Anchor.offset = _anchorAuthored + Bottom_AnchorRelative * visible;
    }

    // ---- loading -----------------------------------------------------------------------------
    /// <summary>Fill of the loading bar, 0 to 1.</summary>
    public float Progress => m_MaxProcess <= 0 ? 0 : (float)m_Process / m_MaxProcess;

    public void ProgressLoading()
    {
        if (Progress_bar != null) { Progress_bar.fillAmount = 0; Progress_bar.gameObject.SetActive(true); }
        Progress_barbg?.gameObject.SetActive(true);
        Porcess_txt?.gameObject.SetActive(false);
    }

    public void ProgressState()
    {
        RefreshTexts();
        m_Process++;
        if (Progress_bar != null) Progress_bar.fillAmount = Progress;
        if (m_Process >= m_MaxProcess) ProgresstxtDisplay();
    }

    public void ProgresstxtDisplay() => Porcess_txt?.gameObject.SetActive(true);

    public void ProgressLoadingEnd()
    {
        Porcess_txt?.gameObject.SetActive(false);
        Progress_bar?.gameObject.SetActive(false);
        Progress_barbg?.gameObject.SetActive(false);
        IsLoaded = true;
        SetButtonsEnabled(true);
        SoundManager.Instance.PlayBGM("intro_bgm", true, 0.5f);
        ChanageState();
    }

    /// <summary>Leaves the title: the very first run goes straight into its first match, every later one to the map.</summary>
    public void ChanageState()
    {
        SoundManager.Instance.PlayEffect("play_click");
        StageItemManager.Instance?.Init(false);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (!gm.m_GameData.GamePlayFirst)
        {
            gm.SetGameState(GAMESTATE.WorldMap);
        }
        else
        {
            gm.SetGameState(GAMESTATE.ThreeMatch);
            gm.GameStart((StageItemManager.Instance?.TotalnowStage ?? 0) + 1);
        }
    }

    // ---- buttons -------------------------------------------------------------------------------
    /// <summary>The play button: its press animation, then the title is left half a second later.</summary>
    public void PlayClick()
    {
        if (!IsLoaded) return;
        // a second press while the first is under way would start the match twice
        if (_playstart != null && !_playstart.IsDone) return;
        titelbtn?.GetComponent<SwitchAnimator>()?.SetBool(ButtonSwitch, true);
        _playstart = StartCoroutine(Playstart(), nameof(Playstart));
    }

    private IEnumerator Playstart()
    {
        yield return new WaitForSeconds(0.5f);
        titelbtn?.GetComponent<SwitchAnimator>()?.ResetBool(ButtonSwitch);
        ChanageState();
    }

    /// <summary>The developer buttons: "Button 1" to the world map, "Button 2" into the match screen.</summary>
    public void ButtonClick(GameObject button)
    {
        if (!IsLoaded || button == null) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (button.name == "Button 1") gm.SetGameState(GAMESTATE.WorldMap);
        else if (button.name == "Button 2") gm.SetGameState(GAMESTATE.ThreeMatch);
    }

    private void SetButtonsEnabled(bool on)
    {
        if (titelbtn == null) return;
        var button = titelbtn.GetComponent<UIButton>();
        if (button != null) button.isEnabled = on;
    }
}
