using Threematch.Engine;

namespace Threematch;

public enum WindowIds
{
    none = 0, ad_free_window = 1, daily_reward_window = 2, game_center_window = 3, game_continue_window = 4,
    game_info_window = 5, game_over_window = 6, game_quit_window = 7, game_result_window = 8, item_buy_window = 9,
    language_window = 10, mission_window = 11, notice_window = 12, big_notice_window = 13, one_button_window = 14,
    option_window = 15, pause_window = 16, privacy_policy_window = 17, rate_window = 18, shar_window = 19,
    shop_window = 20, special_gift_window = 21, terms_of_service_window = 22, two_button_window = 23, end = 24,
}

/// <summary>Compares window ids by their numbers, so a dictionary keyed by them never boxes.</summary>
public sealed class WindowIdComparer : IEqualityComparer<WindowIds>
{
    public static readonly WindowIdComparer Instance = new();
    public bool Equals(WindowIds x, WindowIds y) => (int)x == (int)y;
    public int GetHashCode(WindowIds obj) => (int)obj;
}

/// <summary>
/// The scene's owner of windows: makes each window from its template on first use and only shows and hides
/// it afterwards, stacks the shown ones ten depth units apart with the dimmer directly under the top one, and
/// answers the back key and the return from the background.
/// </summary>
public class WindowManager : Component
{
    public const string TemplatePath = "ui/{0}";
    public const int DepthStep = 10;

    private static WindowManager? instance;
    public static WindowManager? Instance => instance;

    /// <summary>Parent of every window made from a template.</summary>
    public GameObject? m_windowRoot;
    /// <summary>The dimmer under the top window (an object with a UI panel).</summary>
    public GameObject? m_background;
    /// <summary>The shown back-key windows in opening order; the last one is on top.</summary>
    public readonly List<BackBaseWindow> m_backWindowList = new();
    /// <summary>Every window made so far; windows are never destroyed.</summary>
    public readonly Dictionary<WindowIds, BaseWindow> m_windowList = new(WindowIdComparer.Instance);
    /// <summary>Set while the application is in the background.</summary>
    public bool isPause;

    protected override void Awake()
    {
        instance = this;
        // the state output names the windows shown, bottom first
        StateOutput.Register("windows", () =>
        {
            var shown = new List<string>();
            foreach (var w in m_backWindowList)
                if (w != null && GameObject.Alive(w.gameObject) && w.gameObject.activeInHierarchy)
                    foreach (var (id, made) in m_windowList)
                        if (made == w) shown.Add(id.ToString());
            return shown;
        });
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- opening -------------------------------------------------------------------------------
    /// <summary>
    /// Shows the window of <paramref name="id"/>, making it on first use, puts it on top and returns it once its
    /// <see cref="BaseWindow.OnInit"/> has run; none when it has no template, its template makes no window, or
    /// the window is no <typeparamref name="T"/>.
    /// </summary>
    public T? Open<T>(WindowIds id) where T : class
    {
        if (!m_windowList.TryGetValue(id, out var window) || !GameObject.Alive(window.gameObject))
        {
            m_windowList.Remove(id);
            var template = Load(string.Format(TemplatePath, id.ToString()));
            if (template == null)
            {
                Util.Debug.LogError("window template missing: " + id);
                return null;
            }
            var go = AddChild_No_Position(m_windowRoot, template, -1);
            var made = go.GetComponent<BaseWindow>();
            if (made == null)
            {
                // nothing is registered, and the stray object does not stay on screen
                GameObject.Destroy(go);
                go.SetActive(false);
                Util.Debug.LogError("window template carries no window: " + id);
                return null;
            }
            m_windowList[id] = window = made;
        }

        // a window opened again while its close animation plays stays open
        window.GetComponent<IAniWindow>()?.CancelClose();
        window.CloseCancelled();
        SetActive(window.gameObject, true);
        SoundManager.Instance.PlayEffect("popup");

        if (window is BackBaseWindow back)
        {
            m_backWindowList.Remove(back);
            int top = int.MinValue;
            for (int i = 0; i < m_backWindowList.Count; i++)
            {
                var w = m_backWindowList[i];
                if (w != null && GameObject.Alive(w.gameObject) && w.Depth > top) top = w.Depth;
            }
            int depth = top == int.MinValue ? DepthStep : top + DepthStep;
            UIPanel.ShiftDepth(back.gameObject, depth - back.Depth);
            back.Depth = depth;
            m_backWindowList.Add(back);
        }

        window.OnInit();
        BackgroundSetting();
        return window as T;
    }

    public void Open(WindowIds id) => Open<BaseWindow>(id);

    /// <summary>The window of <paramref name="id"/> if it was made; never makes one.</summary>
    public T? GetWindow<T>(WindowIds id) where T : class
    {
        if (!m_windowList.TryGetValue(id, out var window) || !GameObject.Alive(window.gameObject)) return null;
        return window.GetComponent<T>();
    }

    public bool IsActive(WindowIds id) =>
        m_windowList.TryGetValue(id, out var window) && GameObject.Alive(window.gameObject) && window.gameObject.activeSelf;

    // ---- closing -------------------------------------------------------------------------------
    /// <summary>Hides the window at once (no animation), takes it off the back stack and re-dims.</summary>
    public void Close(BaseWindow? window)
    {
        if (window == null || !GameObject.Alive(window.gameObject)) return;
        SetActive(window.gameObject, false);
        SoundManager.Instance.PlayEffect("popup");
        if (window is BackBaseWindow back) m_backWindowList.Remove(back);
        BackgroundSetting();
    }

    public void Close(WindowIds id)
    {
        if (m_windowList.TryGetValue(id, out var window)) Close(window);
    }

    /// <summary>
    /// Hides every shown window silently and without animation, and re-dims once. It walks a copy, because a
    /// window's close callback may open or close others (or call this again).
    /// </summary>
    public void CloseAll()
    {
        var shown = new List<BaseWindow>(m_windowList.Count);
        foreach (var w in m_windowList.Values)
            if (GameObject.Alive(w.gameObject) && w.gameObject.activeSelf) shown.Add(w);
        for (int i = 0; i < shown.Count; i++)
        {
            var w = shown[i];
            if (!GameObject.Alive(w.gameObject) || !w.gameObject.activeSelf) continue; // a callback closed it already
            w.GetComponent<IAniWindow>()?.CancelClose();
            SetActive(w.gameObject, false);
            if (w is BackBaseWindow back) m_backWindowList.Remove(back);
        }
        BackgroundSetting();
    }

    // ---- the dimmer ----------------------------------------------------------------------------
    /// <summary>Puts the dimmer directly under the top window, or hides it when no window is stacked.</summary>
    public void BackgroundSetting()
    {
        var panel = m_background != null ? m_background.GetComponent<UIPanel>() : null;
        if (m_backWindowList.Count == 0)
        {
            SetActive(m_background, false);
            if (panel != null) panel.depth = DepthStep;
            return;
        }
        SetActive(m_background, true);
        var top = m_backWindowList[^1];
        if (top == null || !GameObject.Alive(top.gameObject)) return;
        var topPanel = top.GetComponent<UIPanel>();
        if (panel != null) panel.depth = (topPanel != null ? topPanel.depth : top.Depth) - 1;
    }

    // ---- the back key and the background --------------------------------------------------------
    protected override void Update()
    {
        if (Input.BackKeyDown) BackKey();
    }

    /// <summary>What the back key does: the top window's back action, else the screen's own.</summary>
    public void BackKey()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.isTutorial)
        {
            tutorial.OnClick_Skip();
            return;
        }
        var gm = GameManager.Instance;
        if (gm != null && !gm.IsTouch) return;

        if (m_backWindowList.Count > 0)
        {
            for (int i = m_backWindowList.Count - 1; i >= 0; i--)
            {
                var w = m_backWindowList[i];
                if (w == null || !GameObject.Alive(w.gameObject) || !w.gameObject.activeInHierarchy)
                {
                    m_backWindowList.RemoveAt(i); // hidden some other way
                    continue;
                }
                // a window on its way out answers nothing more: its action has run once for this opening
                if (w.IsClosing) return;
                w.BackButtonClick();
                return;
            }
            BackgroundSetting();
            return;
        }

        switch (gm != null ? gm.GetGameState() : GAMESTATE.Main)
        {
            case GAMESTATE.ThreeMatch:
                var match = MatchManager.Instance;
                if (match == null) return;
                if ((match.m_StepType == StepType.Wait && !match.isSwitching) || match.m_MatchState == MatchState.GameClear)
                    Open(WindowIds.pause_window);
                break;
            case GAMESTATE.WorldMap:
                var menu = MenuManager.Instance;
                if (menu != null && menu.isOpen) menu.CloseMenu();
                else Open(WindowIds.game_quit_window);
                break;
            default:
                Open(WindowIds.game_quit_window);
                break;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            isPause = true;
            return;
        }
        if (!isPause) return;
        // while a full-screen ad shows, the next return is judged again
        if (AdManager.Instance != null && AdManager.Instance.IsShowAd) return;
        isPause = false;
        var gm = GameManager.Instance;
        if (gm == null || gm.GetGameState() != GAMESTATE.ThreeMatch) return;
        if (TutorialManager.Instance != null && TutorialManager.Instance.isTutorial) return;
        var match = MatchManager.Instance;
        if (match == null) return;
        if (match.m_MatchState is MatchState.BonusTime or MatchState.GameClear or MatchState.GameFail) return;
        Open(WindowIds.pause_window);
    }

    // ---- making windows --------------------------------------------------------------------------
    /// <summary>The window template registered under a path ("ui/pause_window"), or none.</summary>
    internal static Template? Load(string path) => WindowTemplates.Find(path);

    /// <summary>
    /// Makes the template under <paramref name="parent"/> keeping its own local placement, named exactly as the
    /// template, at scale 1, and shows it. Layers are not a thing of this runtime, so the layer argument is kept
    /// for its callers only.
    /// </summary>
    public static GameObject AddChild_No_Position(GameObject? parent, Template template, int layer)
    {
        var go = template.Instantiate(parent?.transform);
        go.name = template.Name;
        go.transform.localScale = System.Numerics.Vector3.One;
        go.SetActive(true);
        return go;
    }

    internal static void SetActive(GameObject? go, bool active)
    {
        if (go == null || !GameObject.Alive(go) || go.activeSelf == active) return;
        go.SetActive(active);
    }
}
