using Threematch.Engine;

namespace Threematch;

/// <summary>The title root with its loading bar. Its look and play button come with the screens issue.</summary>
public class UI_Main : UI_Base
{
    public static UI_Main? Instance { get; private set; }

    public UISprite? Progress_bar;
    public UISprite? Progress_barbg;
    public UILabel? Porcess_txt;
    public int m_MaxProcess = 10;
    public int m_Process;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    public override void StartUI() { }
    public override void EndUI() { }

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
        m_Process++;
        if (Progress_bar != null) Progress_bar.fillAmount = Progress;
        if (m_Process >= m_MaxProcess) Porcess_txt?.gameObject.SetActive(true);
    }

    public void ProgressLoadingEnd()
    {
        Porcess_txt?.gameObject.SetActive(false);
        Progress_bar?.gameObject.SetActive(false);
        Progress_barbg?.gameObject.SetActive(false);
        SoundManager.Instance.PlayBGM("intro_bgm", true, 0.5f);
        ChanageState();
    }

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
}
