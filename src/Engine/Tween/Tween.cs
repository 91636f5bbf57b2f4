namespace Threematch.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Odd loops play backwards, so two loops end where the tween began.</summary>
    Yoyo,
}

/// <summary>
/// What tweeners and sequences share: a position on a timeline of delay + duration x loops, moved by the
/// runner (or by the sequence the tween sits in), callbacks, and control. A tween starts on the Update after
/// the frame it was made in, and kills itself once it completes.
/// The runtime reuses tween objects: once a tween has ended (completed or killed) its object goes back to a pool
/// and may play another tween, so a reference is good until the tween ends. To keep one longer, keep its
/// <see cref="Handle"/>, which does nothing once that tween has ended.
/// </summary>
public abstract class Tween
{
    /// <summary>
    /// Slack on time comparisons inside a timeline: the same as <see cref="Time.HasPassed"/> uses, so a tween
    /// of 0.5 s ends on frame 30, as a wait of 0.5 s started beside it does.
    /// </summary>
    internal const float Eps = (float)Time.Slack;

    internal Sequence? parent;
    internal bool killed, paused, started, completeFired;
    internal long createdFrame;
    /// <summary>Position on the timeline; negative until it first moves (and after a rewind).</summary>
    internal float elapsed = -1f;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Action? onComplete, onUpdate;
    internal object? target;
    internal GameObject? targetGo;

    // re-entrancy: a callback fired while this tween moves may kill or complete it
    private int _busy;
    private bool _halt, _completeOnHalt, _completing;

    /// <summary>Raised each time the object goes back to its pool, so handles of the use that ended go stale.</summary>
    internal int stamp;
    /// <summary>In its pool, between two uses.</summary>
    internal bool free;

    private protected Tween() { }

    /// <summary>Starts a use: every field as new, then listed with the runner.</summary>
    internal void Begin(object? target)
    {
        parent = null;
        killed = paused = started = completeFired = free = false;
        elapsed = -1f;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        onComplete = onUpdate = null;
        _busy = 0;
        _halt = _completeOnHalt = _completing = false;
        SetTargetObject(target);
        TweenRunner.Add(this);
    }

    /// <summary>Ends the use for good (the object is going back to its pool): handles go stale, references drop.</summary>
    internal virtual void End()
    {
        stamp++;
        free = true;
        killed = true;
        parent = null;
        onComplete = onUpdate = null;
        target = null;
        targetGo = null;
    }

    /// <summary>A handle to this use of the tween: safe to keep after the tween has ended.</summary>
    public TweenHandle Handle => new(this);

    // ---- state --------------------------------------------------------------------------------
    /// <summary>The object used for kill-by-target (a Transform, a sprite, a GameObject... or null).</summary>
    public object? Target => target;
    /// <summary>Not yet completed nor killed.</summary>
    public bool IsActive => !killed && (parent == null || parent.IsActive);
    /// <summary>Active and not paused (a tween in a sequence plays when its sequence does).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsActive) return false;
            var root = this;
            while (root.parent != null) root = root.parent;
            return !root.paused;
        }
    }
    /// <summary>Length of one loop in seconds (a speed-based tween knows it once it has started).</summary>
    public abstract float Duration { get; }
    public float Delay => delay;
    /// <summary>Loop count; -1 is endless.</summary>
    public int Loops => loops;
    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => elapsed < 0 ? 0 : elapsed;

    // ---- control ------------------------------------------------------------------------------
    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end, firing the callbacks
    /// it would have fired on the way (an endless tween has no end and is just killed). A tween inside a sequence
    /// stops acting while its sequence plays on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        // while completing, callbacks that kill it again change nothing: it dies once the end is reached
        if (killed || _completing) return;
        if (_busy > 0)
        {
            // asked from a callback of our own move: finish that move first
            _halt = true;
            _completeOnHalt |= complete;
            return;
        }
        Finish(complete);
    }

    private void Finish(bool complete)
    {
        if (complete && !IsEndless)
        {
            _completing = true;
            try { GoTo(FullFinite, true); }
            finally { _completing = false; }
        }
        killed = true;
    }

    /// <summary>Jumps to the end, fires the callbacks and kills the tween. No effect on an endless tween.</summary>
    public void Complete()
    {
        if (killed || IsEndless) return;
        Kill(true);
    }

    /// <summary>Freezes the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween is over.</summary>
    public WaitWhile WaitForCompletion()
    {
        var handle = Handle;
        return new WaitWhile(() => handle.IsActive);
    }

    // ---- timeline -----------------------------------------------------------------------------
    internal int EffectiveLoops => loops < 1 ? 1 : loops;
    /// <summary>Endless loops only count on a top-level tween that has a length; elsewhere it plays once.</summary>
    internal virtual bool IsEndless => loops < 0 && parent == null && Duration > 0f;
    /// <summary>End of the timeline as if the loops were finite.</summary>
    internal virtual float FullFinite => delay + Duration * EffectiveLoops;

    internal void SetTargetObject(object? value)
    {
        target = value;
        targetGo = value switch
        {
            GameObject go => go,
            Transform tf => tf.gameObject,
            Component c => c.gameObject,
            _ => null,
        };
    }

    /// <summary>The object it acts on was destroyed: the tween dies silently.</summary>
    internal virtual bool TargetGone => targetGo != null && targetGo.destroyed;

    /// <summary>Target (or the object written to) lies in the subtree of <paramref name="root"/>.</summary>
    internal virtual bool LiesUnder(GameObject root) => IsUnder(targetGo, root);

    internal static bool IsUnder(GameObject? go, GameObject root)
    {
        if (go == null) return false;
        var r = root.transform;
        for (var t = go.transform; t != null; t = t.parent) if (t == r) return true;
        return false;
    }

    /// <summary>Runner step of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        GoTo((elapsed < 0 ? 0 : elapsed) + dt, true);
        if (killed) return;
        if (IsEndless) WrapEndless();
        else if (elapsed >= FullFinite) killed = true;
    }

    /// <summary>Keeps the position of an endless tween small; a whole number of loop pairs changes nothing.</summary>
    private protected virtual void WrapEndless() { }

    /// <summary>Captures start values (tweener); runs once when the timeline first reaches the end of the delay.</summary>
    private protected virtual void Startup() { }

    /// <summary>Moves to position <paramref name="t"/> (negative: before the start) in either direction.</summary>
    internal void GoTo(float t, bool callbacks)
    {
        bool endless = IsEndless;
        float full = endless ? float.PositiveInfinity : FullFinite;
        if (Time.HasPassed(t, full)) t = full;
        if (t >= delay && !started)
        {
            started = true;
            Startup();
            endless = IsEndless;
            full = endless ? float.PositiveInfinity : FullFinite;
            if (Time.HasPassed(t, full)) t = full;
        }
        if (t == elapsed) return;

        float prev = elapsed;
        _busy++;
        try { Move(prev, t, callbacks); }
        finally { _busy--; }
        elapsed = t;

        if (!_halt && !killed)
        {
            if (callbacks && onUpdate != null && t >= delay)
            {
                Invoke(onUpdate);
                if (killed) return;
            }
            if (!endless && t >= full)
            {
                if (!completeFired)
                {
                    completeFired = true;
                    if (callbacks && onComplete != null) Invoke(onComplete);
                }
            }
            else completeFired = false;
        }

        if (_halt && _busy == 0)
        {
            bool complete = _completeOnHalt;
            _halt = _completeOnHalt = false;
            if (!killed) Finish(complete);
        }
    }

    /// <summary>A kill was asked during the current move: stop firing anything more.</summary>
    internal bool Halted => _halt || killed;

    /// <summary>Shows the state at <paramref name="t"/>, coming from <paramref name="from"/>.</summary>
    private protected abstract void Move(float from, float t, bool callbacks);

    internal static void Invoke(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>
/// A tween kept past the frame it was made in. It names one use of the tween object: once that tween has ended,
/// the handle reads as inactive and its controls do nothing, even when the object plays another tween since.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _stamp;

    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _stamp = tween?.stamp ?? 0;
    }

    public static implicit operator TweenHandle(Tween? tween) => new(tween);

    /// <summary>The tween of this use, while it has not gone back to its pool.</summary>
    public Tween? Tween => _tween != null && _tween.stamp == _stamp ? _tween : null;
    public bool IsActive => Tween is { IsActive: true };
    public bool IsPlaying => Tween is { IsPlaying: true };

    public void Kill(bool complete = false) => Tween?.Kill(complete);
    public void Complete() => Tween?.Complete();
    public void Pause() => Tween?.Pause();
    public void Play() => Tween?.Play();

    public bool Equals(TweenHandle other) => _tween == other._tween && _stamp == other._stamp;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _stamp);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
