using System.Numerics;
using System.Reflection;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>A close animation on a window's root: its end event runs the <see cref="EndAniCall"/> actions once.</summary>
public interface IAniWindow
{
    event Action EndAniCall;
    void CloseAni();
    /// <summary>Drops a close animation under way and its pending actions (the window was shown again or hidden).</summary>
    void CancelClose();
}

/// <summary>
/// The animator of a window or a button: named bool switches, each of which may play a clip (a tween made in
/// code) when it turns on; a clip's end calls its end event by name on the components of the object, as an
/// animation event does. An entry clip plays on every enable, from the pose the object had when it was made.
/// </summary>
public sealed class SwitchAnimator : Component
{
    private sealed class Clip
    {
        public required string parameter;
        public required Func<SwitchAnimator, Tween> play;
        public string? endEvent;
    }

    private readonly Dictionary<string, bool> _switches = new(StringComparer.Ordinal);
    private readonly List<Clip> _clips = new();
    private TweenHandle _running;
    private Vector3 _restPosition, _restScale;
    private float _restAlpha = 1f;
    private bool _rested;

    /// <summary>Played on every enable (the entry state).</summary>
    public Func<SwitchAnimator, Tween>? entryClip;

    public UIPanel? Panel => GetComponent<UIPanel>();
    public Vector3 RestPosition => _restPosition;
    public Vector3 RestScale => _restScale;
    /// <summary>The clip that plays now, if any.</summary>
    public bool IsPlaying => _running.IsActive;

    /// <summary>Adds a clip that plays when <paramref name="parameter"/> turns on.</summary>
    public SwitchAnimator AddClip(string parameter, Func<SwitchAnimator, Tween> play, string? endEvent = null)
    {
        _clips.Add(new Clip { parameter = parameter, play = play, endEvent = endEvent });
        return this;
    }

    protected override void Awake() => TakeRest();

    private void TakeRest()
    {
        if (_rested) return;
        _rested = true;
        _restPosition = transform.localPosition;
        _restScale = transform.localScale;
        var panel = Panel;
        if (panel != null) _restAlpha = panel.alpha;
    }

    protected override void OnEnable()
    {
        StopAndReset();
        if (entryClip != null) _running = entryClip(this).SetTarget(this);
    }

    public bool GetBool(string name) => _switches.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (GetBool(name) == value) return;
        _switches[name] = value;
        if (!value) return;
        for (int i = 0; i < _clips.Count; i++)
        {
            var clip = _clips[i];
            if (clip.parameter != name) continue;
            Stop();
            var tween = clip.play(this).SetTarget(this);
            var ended = clip.endEvent;
            _running = tween;
            tween.OnComplete(() =>
            {
                if (_running == tween) _running = default;
                if (ended != null) SendEvent(ended);
            });
            return;
        }
    }

    /// <summary>Ends the running clip where it is and puts the object back in its resting pose.</summary>
    public void Stop()
    {
        TakeRest();
        var running = _running;
        _running = default;
        running.Kill();
        Tweens.Kill(this);
        Tweens.Kill(transform);
        var panel = Panel;
        if (panel != null) { Tweens.Kill(panel); panel.alpha = _restAlpha; }
        transform.localPosition = _restPosition;
        transform.localScale = _restScale;
    }

    /// <summary>Some switch is on (a close clip plays or has played without its end yet).</summary>
    public bool AnySwitchOn
    {
        get
        {
            foreach (var on in _switches.Values) if (on) return true;
            return false;
        }
    }

    /// <summary>Stops the running clip and turns every switch off, as on a fresh enable without its entry clip.</summary>
    public void StopAndReset()
    {
        Stop();
        foreach (var key in _switches.Keys.ToArray()) _switches[key] = false;
    }

    /// <summary>Turns a switch off without playing anything (an end event resetting it).</summary>
    public void ResetBool(string name) => _switches[name] = false;

    private void SendEvent(string method)
    {
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var m = comps[i].GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m == null) continue;
            try { m.Invoke(comps[i], null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
    }

    // ---- the clips the game's windows use ---------------------------------------------------------
    /// <summary>Grows in from a little smaller and fades in.</summary>
    public static Tween PopIn(SwitchAnimator a)
    {
        var panel = a.Panel;
        var s = Tweens.Sequence();
        s.Append(a.transform.DOScale(a.RestScale, 0.22f).From(a.RestScale * 0.82f).SetEase(Ease.OutBack));
        if (panel != null) s.Join(Tweens.To(() => panel.alpha, v => panel.alpha = v, 1f, 0.14f).From(0f).SetTarget(panel));
        return s;
    }

    /// <summary>Drops away downwards and fades out.</summary>
    public static Tween DropOut(SwitchAnimator a) => SlideOut(a, -260f);

    /// <summary>Rises away upwards and fades out.</summary>
    public static Tween RiseOut(SwitchAnimator a) => SlideOut(a, 180f);

    private static Tween SlideOut(SwitchAnimator a, float dy)
    {
        var panel = a.Panel;
        var s = Tweens.Sequence();
        s.Append(a.transform.DOLocalMoveY(a.RestPosition.Y + dy, 0.25f).SetEase(Ease.InBack));
        if (panel != null) s.Join(Tweens.To(() => panel.alpha, v => panel.alpha = v, 0f, 0.25f).SetEase(Ease.InQuad).SetTarget(panel));
        return s;
    }

    /// <summary>A button pressed down and springing back.</summary>
    public static Tween Press(SwitchAnimator a)
    {
        var s = Tweens.Sequence();
        s.Append(a.transform.DOScale(a.RestScale * 0.88f, 0.08f));
        s.Append(a.transform.DOScale(a.RestScale * 1.06f, 0.12f).SetEase(Ease.OutBack));
        s.Append(a.transform.DOScale(a.RestScale, 0.1f));
        return s;
    }
}

/// <summary>Shared plumbing of the three close-animation components.</summary>
public abstract class WindowCloseAnimation : Component, IAniWindow
{
    /// <summary>The animator, taken from the object when the component starts (or when first needed).</summary>
    public SwitchAnimator? ani;
    private readonly List<Action> _endAniCall = new();

    public event Action EndAniCall
    {
        add => _endAniCall.Add(value);
        remove => _endAniCall.Remove(value);
    }

    /// <summary>Actions waiting for the end of the animation (tests read it).</summary>
    public int PendingEndCalls => _endAniCall.Count;

    protected abstract string CloseSwitch { get; }
    /// <summary>The end event of the close clip, called at once when there is no clip to play.</summary>
    protected abstract void CloseEnded();

    protected override void Start() => ani ??= GetComponent<SwitchAnimator>();

    public void CloseAni()
    {
        ani ??= GetComponent<SwitchAnimator>();
        // without an animator no end event would ever come, and the window would never close
        if (ani == null) { CloseEnded(); return; }
        ani.SetBool(CloseSwitch, true);
        if (!ani.IsPlaying && ani.GetBool(CloseSwitch)) CloseEnded(); // no clip for the switch
    }

    public void CancelClose()
    {
        _endAniCall.Clear();
        if (ani != null && ani.AnySwitchOn) ani.StopAndReset();
    }

    /// <summary>The end event: resets the switch, then runs the waiting actions once.</summary>
    protected void EndAnimation(string resetSwitch)
    {
        ani?.ResetBool(resetSwitch);
        if (_endAniCall.Count == 0) return;
        var calls = _endAniCall.ToArray();
        _endAniCall.Clear();
        foreach (var call in calls)
        {
            try { call(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Drops the window down ("TO_BOTTOM"); the animation's end calls <see cref="Popup_pop"/>.</summary>
public sealed class Banner : WindowCloseAnimation
{
    protected override string CloseSwitch => "TO_BOTTOM";
    protected override void CloseEnded() => Popup_pop();
    public void Popup_pop() => EndAnimation("TO_BOTTOM");
}

/// <summary>
/// Drops the window down ("TO_BOTTOM", ending in <see cref="Popup_pop_WorldMap"/>), or, with "COMEBACK_GAME",
/// sends it back to the game (ending in <see cref="Popup_pop_Game"/>).
/// </summary>
public sealed class Parent : WindowCloseAnimation
{
    protected override string CloseSwitch => "TO_BOTTOM";
    protected override void CloseEnded() => Popup_pop_WorldMap();
    public void Popup_pop_WorldMap() => EndAnimation("TO_BOTTOM");
    public void Popup_pop_Game() => EndAnimation("COMEBACK_GAME");
}

/// <summary>Lifts the window away ("TO_TOP"); the animation's end calls <see cref="Popup_pop"/>.</summary>
public sealed class Child : WindowCloseAnimation
{
    protected override string CloseSwitch => "TO_TOP";
    protected override void CloseEnded() => Popup_pop();
    public void Popup_pop() => EndAnimation("TO_TOP");
}
