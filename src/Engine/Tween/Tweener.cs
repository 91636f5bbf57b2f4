using System.Numerics;

namespace Threematch.Engine.Tweening;

/// <summary>How an absolute z rotation reaches its angle.</summary>
public enum RotateMode
{
    /// <summary>The short way round (350 to 10 turns +20); it ends on the given angle.</summary>
    Fast,
    /// <summary>Straight from the current number to the given one (0 to 720 turns twice).</summary>
    FastBeyond360,
}

internal enum TweenKind : byte { Position, LocalPosition, Scale, LocalRotation, Rotation, Color, Float, Vector }

/// <summary>
/// A tween of one value: a transform's position, scale or z rotation, a tint, or anything behind a getter and a
/// setter. Values are kept as four floats and a mask of the components it drives, so a move of one axis, a 2D
/// move that keeps z and an alpha fade are the same machinery.
/// </summary>
public sealed class Tweener : Tween
{
    private TweenKind _kind;
    private byte _mask;
    private Transform? _tf;
    private IColored? _colored;
    private Func<float>? _getF;
    private Action<float>? _setF;
    private Func<Vector3>? _getV;
    private Action<Vector3>? _setV;
    private GameObject? _writeGo;

    private Vector4 _endArg;
    private float _duration;
    internal Ease ease = Eases.Default;
    internal bool relative, blendable, speedBased;
    internal RotateMode rotateMode = RotateMode.Fast;

    private bool _captured;
    private Vector4 _start, _end, _change, _blendLast;

    private Tweener() { }

    /// <summary>A fresh object for the pool to hand out.</summary>
    internal static Tweener Blank() => new();

    /// <summary>A tweener from the pool, set up as new and running.</summary>
    private static Tweener Make(TweenKind kind, byte mask, Vector4 end, float duration, object? target,
        Transform? tf = null, IColored? colored = null,
        Func<float>? getF = null, Action<float>? setF = null, Func<Vector3>? getV = null, Action<Vector3>? setV = null)
    {
        var t = TweenRunner.RentTweener();
        t._kind = kind;
        t._mask = mask;
        t._endArg = end;
        t._duration = duration < 0 ? 0 : duration;
        t._tf = tf;
        t._colored = colored;
        t._getF = getF; t._setF = setF; t._getV = getV; t._setV = setV;
        t._writeGo = tf != null ? tf.gameObject : (colored as Component)?.gameObject;
        t.ease = Eases.Default;
        t.relative = t.blendable = t.speedBased = false;
        t.rotateMode = RotateMode.Fast;
        t._captured = false;
        t._start = t._end = t._change = t._blendLast = Vector4.Zero;
        t.Begin(target);
        return t;
    }

    internal override void End()
    {
        base.End();
        _tf = null;
        _colored = null;
        _getF = null; _setF = null; _getV = null; _setV = null;
        _writeGo = null;
    }

    internal static Tweener OfTransform(Transform tf, TweenKind kind, byte mask, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(tf);
        return Make(kind, mask, end, duration, tf, tf: tf);
    }

    internal static Tweener OfColor(IColored colored, byte mask, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        return Make(TweenKind.Color, mask, end, duration, colored, colored: colored);
    }

    internal static Tweener OfFloat(Func<float> get, Action<float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Make(TweenKind.Float, 1, new Vector4(end, 0, 0, 0), duration, null, getF: get, setF: set);
    }

    internal static Tweener OfVector(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Make(TweenKind.Vector, 7, new Vector4(end, 0), duration, null, getV: get, setV: set);
    }

    // ---- options ------------------------------------------------------------------------------
    public Tweener SetEase(Ease value) { ease = value; return this; }

    /// <summary>
    /// Reads the duration argument as a speed (units, degrees or colour steps per second); the duration becomes
    /// distance / speed when the tween starts.
    /// </summary>
    public Tweener SetSpeedBased(bool value = true) { speedBased = value; return this; }

    /// <summary>The end value is an offset from the value at the start. Call it before <see cref="From(bool)"/>.</summary>
    public Tweener SetRelative(bool value = true) { relative = value; return this; }

    /// <summary>
    /// Plays from the given end value to the current one: the current value is read now and the target jumps to
    /// the given one at once, so it never shows the end for a frame first.
    /// </summary>
    public Tweener From(bool isRelative = false)
    {
        if (!CanFrom()) return this;
        relative |= isRelative;
        var cur = Read();
        _end = cur;
        _start = relative ? cur + _endArg : Merge(cur, _endArg);
        Captured();
        return this;
    }

    /// <summary>Starts at <paramref name="value"/> (jumping there now) and plays to the end value.</summary>
    public Tweener From(float value) => FromValue(new Vector4(value));
    public Tweener From(Vector2 value) => FromValue(new Vector4(value.X, value.Y, 0, 0));
    public Tweener From(Vector3 value) => FromValue(new Vector4(value, 0));
    public Tweener From(Color value) => FromValue(new Vector4(value.r, value.g, value.b, value.a));

    private Tweener FromValue(Vector4 from)
    {
        if (!CanFrom()) return this;
        var cur = Read();
        _start = Merge(cur, from);
        _end = relative ? cur + _endArg : Merge(cur, _endArg);
        Captured();
        return this;
    }

    private bool CanFrom()
    {
        if (blendable) { Log.Warning("a blendable tween plays from where it is; From() ignored"); return false; }
        if (elapsed >= 0) { Log.Warning("From() on a tween that already runs is ignored"); return false; }
        return true;
    }

    private void Captured()
    {
        _change = _end - _start;
        if (IsAngle && rotateMode == RotateMode.Fast && !relative) _change.X = DeltaAngle(_start.X, _end.X);
        _captured = true;
        Write(_start);
    }

    /// <summary>In a sequence the layout needs the length up front, so the speed is read as a duration there.</summary>
    internal void DropSpeed()
    {
        Log.Warning("a speed-based tween inside a sequence takes its speed argument as a duration");
        speedBased = false;
    }

    // ---- timeline -----------------------------------------------------------------------------
    private bool SpeedPending => speedBased && !started;
    public override float Duration => SpeedPending ? 0f : _duration;
    internal override bool IsEndless => loops < 0 && parent == null && (SpeedPending || _duration > 0f);
    internal override float FullFinite => SpeedPending ? float.PositiveInfinity : base.FullFinite;

    internal override bool TargetGone => base.TargetGone || (_writeGo != null && _writeGo.destroyed);
    internal override bool LiesUnder(GameObject root) => base.LiesUnder(root) || IsUnder(_writeGo, root);

    private protected override void Startup()
    {
        if (!_captured)
        {
            if (blendable) { _start = Vector4.Zero; _end = _endArg; _blendLast = Vector4.Zero; }
            else
            {
                var cur = Read();
                _start = cur;
                _end = relative ? cur + _endArg : Merge(cur, _endArg);
            }
            _change = _end - _start;
            if (IsAngle && rotateMode == RotateMode.Fast && !relative && !blendable) _change.X = DeltaAngle(_start.X, _end.X);
            _captured = true;
        }
        if (speedBased)
        {
            float speed = _duration;
            _duration = speed > 0 ? Masked(_change).Length() / speed : 0f;
        }
    }

    private protected override void WrapEndless()
    {
        float pair = 2f * _duration;
        float body = elapsed - delay;
        if (pair > 0 && body >= pair) elapsed -= MathF.Floor(body / pair) * pair;
    }

    private protected override void Move(float from, float t, bool callbacks)
    {
        if (t < delay)
        {
            // stepped back before the start (a sequence rewinding): show the start value again
            if (started && from >= delay) Render(0f);
            return;
        }
        float d = _duration;
        bool endless = IsEndless;
        int loopCount = EffectiveLoops;
        if (d <= 0f || (!endless && t >= FullFinite))
        {
            bool back = loopType == LoopType.Yoyo && ((loopCount - 1) & 1) == 1;
            Render(back ? 0f : 1f);
            return;
        }
        float body = t - delay;
        int k = (int)MathF.Floor(body / d);
        float local = body - k * d;
        if (!endless && k >= loopCount) { k = loopCount - 1; local = d; }
        if (local < 0) local = 0;
        float u = local / d;
        if (loopType == LoopType.Yoyo && (k & 1) == 1) u = 1f - u;
        Render(u);
    }

    /// <summary>Writes the value at progress <paramref name="u"/>; the ends are written exactly.</summary>
    private void Render(float u)
    {
        if (_writeGo != null && _writeGo.destroyed) { killed = true; return; }
        var v = u >= 1f ? _end : u <= 0f ? _start : _start + _change * Eases.Evaluate(ease, u);
        if (blendable)
        {
            // add only what changed since last time, so other moves on the same transform add up
            var delta = v - _blendLast;
            _blendLast = v;
            Write(Read() + delta);
        }
        else Write(v);
    }

    // ---- values -------------------------------------------------------------------------------
    private bool IsAngle => _kind is TweenKind.LocalRotation or TweenKind.Rotation;

    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Position: return new Vector4(_tf!.position, 0);
            case TweenKind.LocalPosition: return new Vector4(_tf!.localPosition, 0);
            case TweenKind.Scale: return new Vector4(_tf!.localScale, 0);
            case TweenKind.LocalRotation: return new Vector4(_tf!.localEulerAngles.Z, 0, 0, 0);
            case TweenKind.Rotation: return new Vector4(_tf!.eulerZ, 0, 0, 0);
            case TweenKind.Color: { var c = _colored!.Color; return new Vector4(c.r, c.g, c.b, c.a); }
            case TweenKind.Float: return new Vector4(_getF!(), 0, 0, 0);
            default: return new Vector4(_getV!(), 0);
        }
    }

    private void Write(Vector4 v)
    {
        switch (_kind)
        {
            case TweenKind.Position: _tf!.position = Xyz(Merge(new Vector4(_tf.position, 0), v)); break;
            case TweenKind.LocalPosition: _tf!.localPosition = Xyz(Merge(new Vector4(_tf.localPosition, 0), v)); break;
            case TweenKind.Scale: _tf!.localScale = Xyz(Merge(new Vector4(_tf.localScale, 0), v)); break;
            case TweenKind.LocalRotation: { var e = _tf!.localEulerAngles; e.Z = v.X; _tf.localEulerAngles = e; break; }
            case TweenKind.Rotation:
            {
                var e = _tf!.localEulerAngles;
                e.Z = v.X - (_tf.parent?.eulerZ ?? 0f);
                _tf.localEulerAngles = e;
                break;
            }
            case TweenKind.Color:
            {
                var c = _colored!.Color;
                var m = Merge(new Vector4(c.r, c.g, c.b, c.a), v);
                _colored.Color = new Color(m.X, m.Y, m.Z, m.W);
                break;
            }
            case TweenKind.Float: _setF!(v.X); break;
            default: _setV!(_mask == 7 ? Xyz(v) : Xyz(Merge(new Vector4(_getV!(), 0), v))); break;
        }
    }

    /// <summary>The driven components of <paramref name="v"/> over <paramref name="cur"/>.</summary>
    private Vector4 Merge(Vector4 cur, Vector4 v)
    {
        if ((_mask & 1) != 0) cur.X = v.X;
        if ((_mask & 2) != 0) cur.Y = v.Y;
        if ((_mask & 4) != 0) cur.Z = v.Z;
        if ((_mask & 8) != 0) cur.W = v.W;
        return cur;
    }

    private Vector4 Masked(Vector4 v) => Merge(Vector4.Zero, v);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
