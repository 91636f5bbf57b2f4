using System.Numerics;
using System.Reflection;

namespace Threematch.Engine;

/// <summary>What a track of a clip drives on its object.</summary>
public enum AnimProperty { PositionX, PositionY, ScaleX, ScaleY, Scale, RotationZ, Alpha }

/// <summary>
/// One animated value of a clip: a curve over the clip's seconds driving a property of the animator's object or of
/// a child by path. A relative track adds its value to the object's resting position (or rotation), or multiplies
/// its resting scale or alpha, the pose the object had when the animator first saw it.
/// </summary>
public sealed record AnimationTrack(AnimProperty property, AnimationCurve curve, string path = "", bool relative = false);

/// <summary>A named method called on the components of the animator's object when the clip passes its time.</summary>
public readonly record struct AnimationEvent(float time, string method);

/// <summary>A keyframed clip: tracks, events and a length in seconds; looping or once.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly bool loop;
    public readonly AnimationTrack[] tracks;
    public readonly AnimationEvent[] events;

    public AnimationClip(string name, float length, bool loop = false, AnimationTrack[]? tracks = null, AnimationEvent[]? events = null)
    {
        this.name = name;
        this.length = MathF.Max(0f, length);
        this.loop = loop;
        this.tracks = tracks ?? Array.Empty<AnimationTrack>();
        this.events = events ?? Array.Empty<AnimationEvent>();
        Array.Sort(this.events, (a, b) => a.time.CompareTo(b.time));
    }
}

/// <summary>A move to another state when every condition holds; with an exit time, only once the clip got that far (normalized).</summary>
public sealed record AnimatorTransition(string to, (string parameter, bool value)[] conditions, float? exitTime = null);

/// <summary>A state of a controller: a clip (none: a state that holds still) and the transitions out of it.</summary>
public sealed record AnimatorState(string name, AnimationClip? clip, AnimatorTransition[]? transitions = null)
{
    public AnimatorTransition[] Transitions { get; } = transitions ?? Array.Empty<AnimatorTransition>();
    public float Length => clip?.length ?? 0f;
}

/// <summary>
/// The states an animator runs, the one it enters first, transitions from any state, and the bool parameters
/// with their defaults. Shared by every animator that uses it; holds no running state.
/// </summary>
public sealed class AnimatorController
{
    public readonly AnimatorState[] states;
    public readonly string defaultState;
    public readonly AnimatorTransition[] anyState;
    public readonly string[] parameters;

    public AnimatorController(string defaultState, AnimatorState[] states, string[]? parameters = null, AnimatorTransition[]? anyState = null)
    {
        this.states = states;
        this.defaultState = defaultState;
        this.parameters = parameters ?? Array.Empty<string>();
        this.anyState = anyState ?? Array.Empty<AnimatorTransition>();
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public AnimatorState? Find(int hash)
    {
        foreach (var s in states) if (Animator.StringToHash(s.name) == hash) return s;
        return null;
    }
}

/// <summary>The state an animator layer is in: its name's hash, length in seconds and normalized time (1 per pass).</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, float length, float normalizedTime, string name)
{
    public bool IsName(string n) => n == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: one layer, bool parameters by name, the current state's
/// clip applied every frame on game time, animation events calling named methods on the object's components as the
/// clip passes them, and transitions taken when their conditions hold. Playing a state restarts it at a
/// normalized time and poses the object at once. Stops advancing while its object is inactive.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;
    private readonly Dictionary<(Transform, AnimProperty), float> _rest = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    public float speed = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools.Clear();
            if (value != null) foreach (var p in value.parameters) _bools[p] = false;
            _state = value?.Find(value.defaultState);
            _time = 0f;
        }
    }

    public static int StringToHash(string name)
    {
        // a stable hash: the same name gives the same number in every run
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        // conditions are checked at once, so a state chosen by a switch is current before the next update
        TakeTransition(checkExitTime: false);
    }

    public bool HasParameter(string name) => _controller != null && Array.IndexOf(_controller.parameters, name) >= 0;

    /// <summary>The current state (layer 0; the only layer).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var s = _state;
        if (s == null) return default;
        float len = s.Length;
        return new AnimatorStateInfo(StringToHash(s.name), len, len > 0 ? _time / len : 1f, s.name);
    }

    public bool HasState(string name) => _controller?.Find(name) != null;

    /// <summary>Plays a state by name from a normalized time; layer -1 means the first layer.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var s = _controller?.Find(stateName);
        if (s == null) { Log.Warning($"animator on '{name}': no state '{stateName}'"); return; }
        Enter(s, normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        var s = _controller?.Find(stateHash);
        if (s != null) Enter(s, normalizedTime);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        _time = s.Length * Math.Max(0f, normalizedTime);
        Apply();
    }


    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Advance(Time.deltaTime * speed);

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds: poses, events, transitions.</summary>
    public void Advance(float dt)
    {
        var s = _state;
        if (s == null) return;
        float before = _time;
        _time += dt;
        var clip = s.clip;
        if (clip != null && clip.length > 0f)
        {
            if (clip.loop)
            {
                FireEvents(clip, before, MathF.Min(_time, clip.length), includeStart: before == 0f);
                while (_time >= clip.length && ReferenceEquals(_state, s))
                {
                    _time -= clip.length;
                    FireEvents(clip, 0f, MathF.Min(_time, clip.length), includeStart: true);
                }
            }
            else FireEvents(clip, before, _time, includeStart: before == 0f);
        }
        if (!ReferenceEquals(_state, s)) return; // an event played another state
        Apply();
        TakeTransition(checkExitTime: true);
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var ev = clip.events;
        var s = _state;
        for (int i = 0; i < ev.Length; i++)
        {
            float t = ev[i].time;
            // the same tolerance on both ends, so stepped time never fires an event twice or skips it
            bool passed = (t > from + 1e-5f || (includeStart && t <= from + 1e-5f)) && t <= to + 1e-5f;
            if (!passed) continue;
            SendEvent(ev[i].method);
            if (!ReferenceEquals(_state, s) || !gameObject.activeInHierarchy) return;
        }
    }

    private void SendEvent(string method)
    {
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var key = (c.GetType(), method);
            if (!Methods.TryGetValue(key, out var m))
            {
                m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                Methods[key] = m;
            }
            if (m == null) continue;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
    }

    private void TakeTransition(bool checkExitTime)
    {
        var c = _controller;
        var s = _state;
        if (c == null || s == null) return;
        for (int guard = 0; guard < 4; guard++)
        {
            var next = Pick(c.anyState, s, checkExitTime, any: true) ?? Pick(s.Transitions, s, checkExitTime, any: false);
            if (next == null) return;
            var target = c.Find(next.to);
            if (target == null) return;
            _state = s = target;
            _time = 0f;
            Apply();
        }
    }

    private AnimatorTransition? Pick(AnimatorTransition[] list, AnimatorState from, bool checkExitTime, bool any)
    {
        foreach (var t in list)
        {
            if (any && t.to == from.name) continue;
            if (t.exitTime is float exit)
            {
                if (!checkExitTime) continue;
                float len = from.Length;
                float norm = len > 0 ? _time / len : 1f;
                if (norm < exit - 1e-5f) continue;
            }
            bool ok = true;
            foreach (var (p, v) in t.conditions) if (GetBool(p) != v) { ok = false; break; }
            if (ok && (t.conditions.Length > 0 || t.exitTime != null)) return t;
        }
        return null;
    }

    private void Apply()
    {
        var clip = _state?.clip;
        if (clip == null) return;
        float t = clip.length > 0 ? MathF.Min(_time, clip.length) : 0f;
        foreach (var track in clip.tracks)
        {
            var target = track.path.Length == 0 ? transform : transform.Find(track.path);
            if (target == null) continue;
            float v = track.curve.Evaluate(t);
            if (track.relative) v = Relative(target, track.property, v);
            Set(target, track.property, v);
        }
    }

    private float Relative(Transform t, AnimProperty p, float v)
    {
        if (!_rest.TryGetValue((t, p), out float rest)) _rest[(t, p)] = rest = Get(t, p);
        return p is AnimProperty.PositionX or AnimProperty.PositionY or AnimProperty.RotationZ ? rest + v : rest * v;
    }

    /// <summary>Forgets the resting poses of relative tracks, so they are read again (the object was moved for good).</summary>
    public void Rebase() => _rest.Clear();

    private static float Get(Transform t, AnimProperty p)
    {
        switch (p)
        {
            case AnimProperty.PositionX: return t.localPosition.X;
            case AnimProperty.PositionY: return t.localPosition.Y;
            case AnimProperty.ScaleX: case AnimProperty.Scale: return t.localScale.X;
            case AnimProperty.ScaleY: return t.localScale.Y;
            case AnimProperty.RotationZ: return t.localEulerAngles.Z;
            default:
                var panel = t.gameObject.GetComponent<UIPanel>();
                if (panel != null) return panel.alpha;
                var col = t.gameObject.GetComponent<IColored>();
                return col?.Color.a ?? 1f;
        }
    }

    private static void Set(Transform t, AnimProperty p, float v)
    {
        switch (p)
        {
            case AnimProperty.PositionX: { var lp = t.localPosition; t.localPosition = new Vector3(v, lp.Y, lp.Z); break; }
            case AnimProperty.PositionY: { var lp = t.localPosition; t.localPosition = new Vector3(lp.X, v, lp.Z); break; }
            case AnimProperty.ScaleX: { var s = t.localScale; t.localScale = new Vector3(v, s.Y, s.Z); break; }
            case AnimProperty.ScaleY: { var s = t.localScale; t.localScale = new Vector3(s.X, v, s.Z); break; }
            case AnimProperty.Scale: { var s = t.localScale; t.localScale = new Vector3(v, v, s.Z); break; }
            case AnimProperty.RotationZ: { var e = t.localEulerAngles; t.localEulerAngles = new Vector3(e.X, e.Y, v); break; }
            default:
                var panel = t.gameObject.GetComponent<UIPanel>();
                if (panel != null) { panel.alpha = v; break; }
                var col = t.gameObject.GetComponent<IColored>();
                if (col != null) { var c = col.Color; c.a = v; col.Color = c; }
                break;
        }
    }
}
