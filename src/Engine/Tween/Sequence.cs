namespace Threematch.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. The sequence drives the tweens put into it (the runner no
/// longer does). The layout is fixed when the sequence first moves; after that it cannot be changed.
/// A move that jumps over several items is cut at every item boundary, so callbacks and the ends of tweens
/// happen in time order even on a long frame. Callbacks fire on forward play only; a yoyo's backward half
/// and the rewind of a restarting loop only move the tweens.
/// </summary>
public sealed class Sequence : Tween
{
    private enum Op : byte { Append, Join, Insert, Interval, AppendCallback, InsertCallback }

    private sealed class Item
    {
        public Op op;
        public float time;
        public Tween? tween;
        public Action? callback;
        public float start, end;
        public bool passed;
    }

    /// <summary>Room for the longest sequences play builds (a big merge), so a pooled sequence never grows its lists.</summary>
    private const int ItemRoom = 32;

    private readonly List<Item> _ops = new(ItemRoom);
    /// <summary>
    /// Items of ended sequences, shared by all: pooled sequences take turns at long and short timelines, and a
    /// spare list per object would keep growing until every object had held the longest one.
    /// </summary>
    private static readonly Stack<Item> Spare = new(256);
    /// <summary>Items with a place on the timeline (no intervals), ordered by start; equal starts keep insertion order.</summary>
    private readonly List<Item> _timeline = new(ItemRoom);
    private bool _laidOut;
    private float _duration;
    private int _loopIndex;

    public Sequence() { Begin(null); }

    private Sequence(bool blank) { }

    /// <summary>A fresh object for the pool to hand out.</summary>
    internal static Sequence Blank() => new(blank: true);

    /// <summary>A sequence from the pool, empty and running.</summary>
    internal static Sequence Make()
    {
        var s = TweenRunner.RentSequence();
        s._laidOut = false;
        s._duration = 0;
        s._loopIndex = 0;
        s.Begin(null);
        return s;
    }

    /// <summary>The tweens inside end with the sequence and go back to their pools; the items are kept.</summary>
    internal override void End()
    {
        base.End();
        for (int i = 0; i < _ops.Count; i++)
        {
            var it = _ops[i];
            if (it.tween != null) TweenRunner.Release(it.tween);
            it.tween = null;
            it.callback = null;
            it.passed = false;
            Spare.Push(it);
        }
        _ops.Clear();
        _timeline.Clear();
    }

    // ---- building -----------------------------------------------------------------------------
    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Add(Op.Append, 0, tween, null);
    /// <summary>Adds <paramref name="tween"/> at the start of the last item added, so both play together.</summary>
    public Sequence Join(Tween tween) => Add(Op.Join, 0, tween, null);
    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) => Add(Op.Insert, time, tween, null);
    /// <summary>Extends the end by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds) => Add(Op.Interval, seconds, null, null);
    /// <summary>Calls <paramref name="callback"/> when the time reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => Add(Op.AppendCallback, 0, null, callback ?? throw new ArgumentNullException(nameof(callback)));
    /// <summary>Calls <paramref name="callback"/> when the time passes <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback) => Add(Op.InsertCallback, time, null, callback ?? throw new ArgumentNullException(nameof(callback)));

    private Sequence Add(Op op, float time, Tween? tween, Action? callback)
    {
        if (_laidOut) throw new InvalidOperationException("a sequence cannot change once it has started");
        if (op is Op.Append or Op.Join or Op.Insert)
        {
            ArgumentNullException.ThrowIfNull(tween);
            Adopt(tween);
        }
        var item = Spare.Count > 0 ? Spare.Pop() : new Item();
        item.op = op;
        item.time = time < 0 ? 0 : time;
        item.tween = tween;
        item.callback = callback;
        item.start = item.end = 0;
        item.passed = false;
        _ops.Add(item);
        return this;
    }

    private void Adopt(Tween t)
    {
        for (Tween? p = this; p != null; p = p.parent)
            if (p == t) throw new ArgumentException("a sequence cannot contain itself");
        if (t.parent != null) throw new ArgumentException("the tween already sits in a sequence");
        if (t.killed) throw new ArgumentException("the tween was killed");
        if (t.elapsed >= 0) throw new ArgumentException("the tween already runs on its own");
        if (t is Tweener { speedBased: true } tw) tw.DropSpeed();
        if (t.loops < 0) Log.Warning("endless loops inside a sequence play once");
        t.parent = this;
    }

    // ---- layout -------------------------------------------------------------------------------
    /// <summary>Length of one loop. Reading it fixes the layout, as starting does.</summary>
    public override float Duration { get { Layout(); return _duration; } }

    private void Layout()
    {
        if (_laidOut) return;
        _laidOut = true;
        float end = 0, last = 0;
        for (int i = 0; i < _ops.Count; i++)
        {
            var it = _ops[i];
            float len = it.tween?.FullFinite ?? 0f; // a nested sequence lays itself out here
            switch (it.op)
            {
                case Op.Append: it.start = end; break;
                case Op.Join: it.start = last; break;
                case Op.Insert: case Op.InsertCallback: it.start = it.time; break;
                case Op.Interval: last = end; end += it.time; continue;
                default: it.start = end; break; // AppendCallback
            }
            it.end = it.start + len;
            last = it.start;
            if (it.end > end) end = it.end;
            int at = _timeline.Count;
            while (at > 0 && _timeline[at - 1].start > it.start) at--;
            _timeline.Insert(at, it);
        }
        _duration = end;
    }

    // ---- moving -------------------------------------------------------------------------------
    private bool Reversed(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    private protected override void Move(float from, float t, bool callbacks)
    {
        Layout();
        if (t > from) MoveForward(from, t, callbacks);
        else MoveBackward(from, t, callbacks);
    }

    private void MoveForward(float from, float to, bool cb)
    {
        if (to < delay) return;
        float d = _duration;
        int lastLoop = IsEndless ? int.MaxValue : EffectiveLoops - 1;
        float p;
        if (from < delay) { p = delay; _loopIndex = 0; }
        else p = from;
        while (true)
        {
            float ls = delay + _loopIndex * d, le = ls + d;
            float seg = to < le ? to : le;
            float a = Clamp(p - ls, d), b = Clamp(seg - ls, d);
            if (Reversed(_loopIndex)) Play(d - a, d - b, cb); else Play(a, b, cb);
            if (Halted) return;
            if (seg < le || _loopIndex >= lastLoop || d <= 0f) return;
            _loopIndex++;
            p = le;
            if (loopType == LoopType.Restart) Rewind();
            else if (!Reversed(_loopIndex)) ResetCallbacks(); // every forward half fires them again
        }
    }

    private void MoveBackward(float from, float to, bool cb)
    {
        if (from < delay) return; // still in the delay: nothing was shown yet
        float d = _duration;
        float p = from;
        while (true)
        {
            float ls = delay + _loopIndex * d;
            float seg = to > ls ? to : ls;
            float a = Clamp(p - ls, d), b = Clamp(seg - ls, d);
            if (Reversed(_loopIndex)) Play(d - a, d - b, cb); else Play(a, b, cb);
            if (Halted) return;
            if (to >= ls) return;
            if (_loopIndex == 0 || d <= 0f) { Rewind(); return; }
            _loopIndex--;
            p = ls;
            // the loop before ended at its end
            if (loopType == LoopType.Restart) Play(0, d, false);
        }
    }

    private static float Clamp(float x, float d) => x < 0 ? 0 : x > d ? d : x;

    /// <summary>Moves the timeline from <paramref name="a"/> to <paramref name="b"/>, stopping at every item boundary between.</summary>
    private void Play(float a, float b, bool cb)
    {
        float cur = a;
        if (b >= a)
        {
            while (true)
            {
                float next = b;
                for (int i = 0; i < _timeline.Count; i++)
                {
                    var it = _timeline[i];
                    if (it.start > cur && it.start < next) next = it.start;
                    if (it.tween != null)
                    {
                        float body = it.start + it.tween.delay;
                        if (body > cur && body < next) next = body;
                        if (it.end > cur && it.end < next) next = it.end;
                    }
                }
                StepForward(next, cb);
                if (Halted || next >= b) return;
                cur = next;
            }
        }
        while (true)
        {
            float next = b;
            for (int i = 0; i < _timeline.Count; i++)
            {
                var it = _timeline[i];
                if (it.start < cur && it.start > next) next = it.start;
                if (it.tween != null)
                {
                    float body = it.start + it.tween.delay;
                    if (body < cur && body > next) next = body;
                    if (it.end < cur && it.end > next) next = it.end;
                }
            }
            StepBackward(next, cb);
            if (Halted || next <= b) return;
            cur = next;
        }
    }

    private void StepForward(float time, bool cb)
    {
        for (int i = 0; i < _timeline.Count; i++)
        {
            var it = _timeline[i];
            if (time < it.start - Eps) return; // ordered by start: the rest lies ahead too
            if (it.tween == null)
            {
                if (it.passed) continue;
                it.passed = true;
                if (cb) { Invoke(it.callback!); if (Halted) return; }
                continue;
            }
            var tw = it.tween;
            if (tw.killed) continue;
            float ct = time - it.start;
            if (ct < 0) ct = 0;
            float full = it.end - it.start;
            if (ct > full) ct = full;
            if (ct == tw.elapsed) continue;
            tw.GoTo(ct, cb);
            if (Halted) return;
        }
    }

    /// <summary>Backward: later items first, so where two items drive one value the earlier one's shows.</summary>
    private void StepBackward(float time, bool cb)
    {
        for (int i = _timeline.Count - 1; i >= 0; i--)
        {
            var it = _timeline[i];
            bool before = time < it.start - Eps;
            if (it.tween == null) { if (before) it.passed = false; continue; }
            var tw = it.tween;
            if (tw.killed || tw.elapsed < 0) continue;
            float ct;
            if (before) ct = -1f;
            else
            {
                ct = time - it.start;
                if (ct < 0) ct = 0;
                float full = it.end - it.start;
                if (ct > full) ct = full;
            }
            if (ct == tw.elapsed) continue;
            tw.GoTo(ct, cb);
            if (Halted) return;
        }
    }

    /// <summary>Everything back before its start (a restarting loop), latest first.</summary>
    private void Rewind() => StepBackward(-1f, false);

    private void ResetCallbacks()
    {
        for (int i = 0; i < _timeline.Count; i++) if (_timeline[i].tween == null) _timeline[i].passed = false;
    }

    private protected override void WrapEndless()
    {
        if (_loopIndex < 2) return;
        int shift = _loopIndex & ~1;
        _loopIndex -= shift;
        elapsed -= shift * _duration;
    }

    // ---- targets ------------------------------------------------------------------------------
    /// <summary>Kills the tweens inside whose target lies under <paramref name="root"/>; the sequence plays on.</summary>
    internal int KillNested(GameObject? root, object? target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _ops.Count; i++)
        {
            var tw = _ops[i].tween;
            if (tw == null || tw.killed) continue;
            bool hit = root != null ? tw.LiesUnder(root) : ReferenceEquals(tw.target, target);
            if (hit) { tw.Kill(complete); n++; }
            else if (tw is Sequence s) n += s.KillNested(root, target, complete);
        }
        return n;
    }

    internal bool HasNested(object target)
    {
        for (int i = 0; i < _ops.Count; i++)
        {
            var tw = _ops[i].tween;
            if (tw == null || tw.killed) continue;
            if (ReferenceEquals(tw.target, target)) return true;
            if (tw is Sequence s && s.HasNested(target)) return true;
        }
        return false;
    }
}
