namespace Threematch.Engine.Tweening;

/// <summary>
/// Advances every running tween once a frame, after routines. The list is walked by index and compacted in
/// place, so tweens may be made or killed from any callback without allocation.
/// </summary>
public static class TweenRunner
{
    private static readonly List<Tween> Running = new(256);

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
        for (int i = 0; i < Running.Count; i++) Running[i].killed = true;
        Running.Clear();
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
            if (t.killed || t.parent != null) continue;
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
