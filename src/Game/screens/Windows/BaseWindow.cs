using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Base of every window: a component on the root of a window template. The window manager sets its depth;
/// <see cref="OpenCall"/> and <see cref="CloseCall"/> run once when the window is shown and hidden.
/// </summary>
public abstract class BaseWindow : Component
{
    /// <summary>The window's stacking depth, set when it opens.</summary>
    public int Depth;
    /// <summary>Runs once when the window's object becomes active, then is cleared.</summary>
    public Action? OpenCall;
    /// <summary>Runs once when the window's object becomes inactive, then is cleared.</summary>
    public Action? CloseCall;

    private Action? _closeNow;
    // Over every widget of the window while its close animation plays: a press then (the second click of a double
    // click, a quick press on another button) reaches nothing, so no action runs twice in one opening.
    private GameObject? _closeGuard;

    /// <summary>The close animation has begun and the window is not yet hidden: it takes no press and no back key.</summary>
    public bool IsClosing => _closeGuard != null && GameObject.Alive(_closeGuard) && _closeGuard.activeSelf;

    /// <summary>Runs on every open, after the window is shown.</summary>
    public abstract void OnInit();

    protected override void OnEnable()
    {
        GuardPresses(false);
        var call = OpenCall;
        OpenCall = null;
        call?.Invoke();
    }

    protected override void OnDisable()
    {
        var call = CloseCall;
        CloseCall = null;
        call?.Invoke();
    }

    /// <summary>
    /// Closes this window: through its close animation when its root carries one (it stays shown and stacked
    /// until the animation ends), otherwise at once.
    /// </summary>
    public void Close()
    {
        var ani = GetComponent<IAniWindow>();
        if (ani != null && gameObject.activeInHierarchy)
        {
            GuardPresses(true);
            _closeNow ??= CloseNow;
            ani.EndAniCall += _closeNow;
            ani.CloseAni();
            return;
        }
        CloseNow();
    }

    /// <summary>The window was opened again during its close animation: it takes presses again.</summary>
    public void CloseCancelled() => GuardPresses(false);

    private void GuardPresses(bool on)
    {
        if (!on)
        {
            if (_closeGuard != null && GameObject.Alive(_closeGuard)) _closeGuard.SetActive(false);
            return;
        }
        if (_closeGuard == null || !GameObject.Alive(_closeGuard))
        {
            _closeGuard = new GameObject("CloseGuard", transform);
            var widget = _closeGuard.AddComponent<UIWidget>();
            widget.depth = int.MaxValue / 2;
            widget.alpha = 0f;
            _closeGuard.AddComponent<BoxCollider>().coversScreen = true;
        }
        _closeGuard.SetActive(true);
    }

    private void CloseNow()
    {
        var wm = WindowManager.Instance;
        if (wm != null) wm.Close(this);
        else WindowManager.SetActive(gameObject, false);
    }
}

/// <summary>A window that joins the back stack and answers the back key. Every window of the game is one.</summary>
public abstract class BackBaseWindow : BaseWindow
{
    public abstract void BackButtonClick();
}
