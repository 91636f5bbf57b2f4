namespace Threematch.Engine.Tweening;

/// <summary>
/// Advances every running tween once a frame, after routines. The list is walked by index and compacted in
/// place, so tweens may be made or killed from any callback without allocation.
/// </summary>
public static class TweenRunner
{
    private static readonly List<Tween> Running = new(256);
    /// <summary>Objects of ended tweens and sequences, ready for the next one.</summary>
    private static readonly Stack<Tweener> FreeTweeners = new(256);
    private static readonly Stack<Sequence> FreeSequences = new(64);

    internal static Tweener RentTweener() => FreeTweeners.Count > 0 ? FreeTweeners.Pop() : Tweener.Blank();
    internal static Sequence RentSequence() => FreeSequences.Count > 0 ? FreeSequences.Pop() : Sequence.Blank();

    /// <summary>Hands an ended top-level tween back to its pool (a sequence hands back the tweens inside it too).</summary>
    internal static void Release(Tween t)
    {
        if (t.free) return;
        t.End();
        if (t is Tweener tw) FreeTweeners.Push(tw);
        else if (t is Sequence s) FreeSequences.Push(s);
    }

    /// <summary>Pre-sizes storage; nothing else depends on it.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        int want = Math.Max(0, tweens) + Math.Max(0, sequences);
        if (Running.Capacity < want) Running.Capacity = want;
    }

    /// <summary>Top-level tweens that are still active.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Running.Count; i++) if (!Running[i].killed && Running[i].parent == null) n++;
            return n;
        }
    }

    internal static void Add(Tween t)
    {
        t.createdFrame = Time.frameCount;
        Running.Add(t);
    }

    internal static void Reset()
    {
        // the tweens of the old runtime end: their handles go stale, and nothing of them is reused
        for (int i = 0; i < Running.Count; i++) if (!Running[i].free) Running[i].End();
        Running.Clear();
        FreeTweeners.Clear();
        FreeSequences.Clear();
    }

    internal static void Update(float dt)
    {
        long frame = Time.frameCount;
        int count = Running.Count; // tweens made during this pass start next frame
        bool dead = false;
        for (int i = 0; i < count; i++)
        {
            var t = Running[i];
            if (t.killed || t.parent != null) { dead = true; continue; }
            if (t.createdFrame >= frame || t.paused) continue;
            if (t.TargetGone) { t.killed = true; dead = true; continue; }
            try { t.Advance(dt); }
            catch (Exception e)
            {
                // a throwing setter or getter would throw every frame: log it once and drop the tween
                Log.Exception(e);
                t.killed = true;
            }
            if (t.killed) dead = true;
        }
        if (dead) Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Running.Count; r++)
        {
            var t = Running[r];
            // a tween inside a sequence leaves the list and goes back to its pool with its sequence
            if (t.parent != null) continue;
            if (t.killed) { Release(t); continue; }
            Running[w++] = t;
        }
        if (w < Running.Count) Running.RemoveRange(w, Running.Count - w);
    }

    /// <summary>
    /// Kills every tween whose target (or the object it writes to) lies in the subtree of <paramref name="root"/>:
    /// what a pool does when it takes an object back, and what destroying does. Tweens inside a sequence are
    /// stopped while the sequence plays on. Returns how many were killed.
    /// </summary>
    public static int KillTree(GameObject root, bool complete)
    {
        if (root == null || Running.Count == 0) return 0;
        int n = 0;
        int count = Running.Count; // tweens made by completion callbacks are not ours to kill
        for (int i = 0; i < count; i++)
        {
            var t = Running[i];
            if (t.killed || t.parent != null) continue;
            if (t.LiesUnder(root)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillNested(root, null, complete);
        }
        return n;
    }

    internal static int KillTarget(object target, bool complete, bool onlyComplete)
    {
        if (target == null) return 0;
        int n = 0;
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Running[i];
            if (t.killed || t.parent != null) continue;
            if (ReferenceEquals(t.target, target))
            {
                if (onlyComplete) { if (t.IsEndless) continue; t.Complete(); }
                else t.Kill(complete);
                n++;
            }
            else if (t is Sequence s) n += s.KillNested(null, target, complete || onlyComplete);
        }
        return n;
    }

    internal static bool HasTarget(object target)
    {
        if (target == null) return false;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.killed || t.parent != null) continue;
            if (ReferenceEquals(t.target, target)) return true;
            if (t is Sequence s && s.HasNested(target)) return true;
        }
        return false;
    }

    internal static int KillAll(bool complete)
    {
        int n = 0;
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Running[i];
            if (t.killed || t.parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
