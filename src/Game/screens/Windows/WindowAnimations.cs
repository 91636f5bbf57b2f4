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
/// The animator of a window or a button: named bool switches, each of which may play a keyframed clip when it turns
/// on; a clip's end calls its end event by name on the components of the object (an animation event). An entry clip
/// plays on every enable. The clips run on the runtime's <see cref="Animator"/>, as offsets from the pose the object
/// had when it was made.
/// </summary>
public sealed class SwitchAnimator : Component
{
    private sealed record Clip(string parameter, AnimationClip clip, string? endEvent);

    private readonly List<Clip> _clips = new();
    private Animator? _animator;
    private Vector3 _restPosition, _restScale;
    private bool _rested, _built;
    private const string Entry = "Entry", Rest = "Rest";

    /// <summary>Played on every enable (the entry state).</summary>
    public AnimationClip? entryClip;

    public UIPanel? Panel => GetComponent<UIPanel>();
    public Vector3 RestPosition => _restPosition;
    public Vector3 RestScale => _restScale;
    public Animator? Animator => _animator;

    /// <summary>A clip plays now (the entry or a switch's clip, before its end).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_animator == null || !_built) return false;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return !info.IsName(Rest) && info.length > 0f && info.normalizedTime < 1f;
        }
    }

    /// <summary>Adds a clip that plays when <paramref name="parameter"/> turns on.</summary>
    public SwitchAnimator AddClip(string parameter, AnimationClip clip, string? endEvent = null)
    {
        _clips.Add(new Clip(parameter, clip, endEvent));
        _built = false;
        return this;
    }

    protected override void Awake() => TakeRest();

    private void TakeRest()
    {
        if (_rested) return;
        _rested = true;
        _restPosition = transform.localPosition;
        _restScale = transform.localScale;
    }

    private Animator Build()
    {
        TakeRest();
        _animator ??= GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        if (_built) return _animator;
        _built = true;
        var states = new List<AnimatorState> { new(Rest, RestPose) };
        if (entryClip != null) states.Add(new AnimatorState(Entry, entryClip, new[] { new AnimatorTransition(Rest, Array.Empty<(string, bool)>(), exitTime: 1f) }));
        var names = new List<string>();
        foreach (var c in _clips)
        {
            // the end event is an animation event at the clip's last moment
            var clip = c.endEvent == null ? c.clip
                : new AnimationClip(c.clip.name, c.clip.length, false, c.clip.tracks, c.clip.events.Append(new AnimationEvent(c.clip.length, c.endEvent)).ToArray());
            states.Add(new AnimatorState(c.parameter, clip));
            if (!names.Contains(c.parameter)) names.Add(c.parameter);
        }
        var bools = new Dictionary<string, bool>();
        foreach (var n in names) bools[n] = _animator.GetBool(n);
        _animator.runtimeAnimatorController = new AnimatorController(Rest, states.ToArray(), names.ToArray());
        foreach (var (n, v) in bools) if (v) _animator.SetBool(n, true);
        return _animator;
    }

    protected override void OnEnable()
    {
        StopAndReset();
        if (entryClip != null) Build().Play(Entry, -1, 0f);
    }

    public bool GetBool(string name) => _animator != null && _animator.GetBool(name);

    public void SetBool(string name, bool value)
    {
        var a = Build();
        if (a.GetBool(name) == value) return;
        a.SetBool(name, value);
        if (!value) return;
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].parameter != name) continue;
            a.Play(name, -1, 0f);
            return;
        }
    }

    /// <summary>Ends the running clip where it is and puts the object back in its resting pose.</summary>
    public void Stop()
    {
        TakeRest();
        Build().Play(Rest, -1, 0f);
        transform.localPosition = _restPosition;
        transform.localScale = _restScale;
    }

    /// <summary>Some switch is on (a close clip plays or has played without its end yet).</summary>
    public bool AnySwitchOn
    {
        get
        {
            if (_animator == null) return false;
            foreach (var c in _clips) if (_animator.GetBool(c.parameter)) return true;
            return false;
        }
    }

    /// <summary>Stops the running clip and turns every switch off, as on a fresh enable without its entry clip.</summary>
    public void StopAndReset()
    {
        Stop();
        foreach (var c in _clips) _animator!.SetBool(c.parameter, false);
    }

    /// <summary>Turns a switch off without playing anything (an end event resetting it).</summary>
    public void ResetBool(string name) => Build().SetBool(name, false);

    // ---- the clips the game's windows use ---------------------------------------------------------
    private static AnimationTrack Rel(AnimProperty p, params (float t, float v)[] keys) => new(p, AnimationCurve.Flat(keys), relative: true);

    private static AnimationTrack RelLinear(AnimProperty p, float t0, float v0, float t1, float v1) =>
        new(p, AnimationCurve.Linear(t0, v0, t1, v1), relative: true);

    /// <summary>The resting pose: no offset, full size, fully shown.</summary>
    private static readonly AnimationClip RestPose = new(Rest, 0f, tracks: new[]
    {
        Rel(AnimProperty.PositionY, (0f, 0f)), Rel(AnimProperty.Scale, (0f, 1f)), Rel(AnimProperty.Alpha, (0f, 1f)),
    });

    /// <summary>Grows in from a little smaller with an overshoot and fades in.</summary>
    public static readonly AnimationClip PopIn = new("PopIn", 0.22f, tracks: new[]
    {
        new AnimationTrack(AnimProperty.Scale, new AnimationCurve(new Keyframe(0f, 0.82f, 0f, 3.2f), new Keyframe(0.14f, 1.035f), new Keyframe(0.22f, 1f)), relative: true),
        Rel(AnimProperty.Alpha, (0f, 0f), (0.14f, 1f), (0.22f, 1f)),
        Rel(AnimProperty.PositionY, (0f, 0f)),
    });

    /// <summary>Drops away downwards and fades out.</summary>
    public static readonly AnimationClip DropOut = SlideOut("DropOut", -260f);

    /// <summary>Rises away upwards and fades out.</summary>
    public static readonly AnimationClip RiseOut = SlideOut("RiseOut", 180f);

    // a small pull back first, then away, as a back ease does
    private static AnimationClip SlideOut(string name, float dy) => new(name, 0.25f, tracks: new[]
    {
        new AnimationTrack(AnimProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.08f, -0.06f * dy), new Keyframe(0.25f, dy, 5.5f * dy, 5.5f * dy)), relative: true),
        new AnimationTrack(AnimProperty.Alpha, new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.25f, 0f, -8f, -8f)), relative: true),
        Rel(AnimProperty.Scale, (0f, 1f)),
    });

    /// <summary>A button pressed down and springing back.</summary>
    public static readonly AnimationClip Press = new("Press", 0.3f, tracks: new[]
    {
        Rel(AnimProperty.Scale, (0f, 1f), (0.08f, 0.88f), (0.2f, 1.06f), (0.3f, 1f)),
    });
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
