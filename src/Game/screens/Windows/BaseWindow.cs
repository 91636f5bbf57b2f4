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

    /// <summary>Runs on every open, after the window is shown.</summary>
    public abstract void OnInit();

    protected override void OnEnable()
    {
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
            _closeNow ??= CloseNow;
            ani.EndAniCall += _closeNow;
            ani.CloseAni();
            return;
        }
        CloseNow();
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
