using System.Collections;

namespace Threematch.Engine;

/// <summary>
/// Runs the per-frame hooks, routines and delayed calls. Lists are walked by index and compacted
/// afterwards, so components may be enabled, disabled or created during any hook without allocation.
/// </summary>
internal static class Scheduler
{
    private static readonly List<Component?> Updates = new(256);
    private static readonly List<Component?> LateUpdates = new(64);
    private static readonly List<Component?> FixedUpdates = new(16);
    private static readonly List<Component> PendingStart = new(64);
    private static readonly List<RoutineRecord?> Routines = new(256);
    /// <summary>Records of ended routines, ready for the next start.</summary>
    private static readonly Stack<RoutineRecord> FreeRoutines = new(64);
    private static readonly Stack<Invocation> FreeInvokes = new(16);
    private static readonly List<Invocation> Invokes = new(32);
    private static int _holesUpdate, _holesLate, _holesFixed;

    internal sealed class Invocation
    {
        public Component owner = null!;
        public Action action = null!;
        /// <summary>Game time it was asked at, and seconds from then to the next call.</summary>
        public double since, next;
        public float repeat;
        public bool cancelled;
    }

    internal static void Reset()
    {
        Updates.Clear(); LateUpdates.Clear(); FixedUpdates.Clear(); PendingStart.Clear();
        // records still running belong to the old runtime: their handles go stale with them
        for (int i = 0; i < Routines.Count; i++) Routines[i]?.End();
        Routines.Clear(); Invokes.Clear();
        FreeRoutines.Clear(); FreeInvokes.Clear();
        _holesUpdate = _holesLate = _holesFixed = 0;
        FixedStepCount = 0;
    }

    internal static long FixedStepCount;

    // ---- hook registry -----------------------------------------------------------------------
    internal static void Register(Component c)
    {
        if ((c.hooks & Component.HookMask.Update) != 0 && c.updateSlot < 0) { c.updateSlot = Updates.Count; Updates.Add(c); }
        if ((c.hooks & Component.HookMask.LateUpdate) != 0 && c.lateSlot < 0) { c.lateSlot = LateUpdates.Count; LateUpdates.Add(c); }
        if ((c.hooks & Component.HookMask.FixedUpdate) != 0 && c.fixedSlot < 0) { c.fixedSlot = FixedUpdates.Count; FixedUpdates.Add(c); }
        if (!c.started) PendingStart.Add(c);
    }

    internal static void Unregister(Component c)
    {
        if (c.updateSlot >= 0) { Updates[c.updateSlot] = null; c.updateSlot = -1; _holesUpdate++; }
        if (c.lateSlot >= 0) { LateUpdates[c.lateSlot] = null; c.lateSlot = -1; _holesLate++; }
        if (c.fixedSlot >= 0) { FixedUpdates[c.fixedSlot] = null; c.fixedSlot = -1; _holesFixed++; }
    }

    /// <summary>Start hooks of every component enabled since the last call, before its first update.</summary>
    internal static void RunStarts()
    {
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
            c.started = true;
            if ((c.hooks & Component.HookMask.Start) == 0) continue;
            try { c.Start(); } catch (Exception e) { Log.Exception(e); }
        }
        // keep those that were disabled before they could start: they start when enabled again
        PendingStart.RemoveAll(c => c.started || c.destroyed);
    }

    internal static void RunUpdates()
    {
        for (int i = 0; i < Updates.Count; i++)
        {
            var c = Updates[i];
            // one update a frame, also for one disabled and enabled again (and so re-listed) after its update ran
            if (c == null || !c.started || c.updatedFrame == Time.frameCount) continue;
            c.updatedFrame = Time.frameCount;
            try { c.Update(); } catch (Exception e) { Log.Exception(e); }
        }
        Compact(Updates, ref _holesUpdate, 0);
    }

    internal static void RunLateUpdates()
    {
        for (int i = 0; i < LateUpdates.Count; i++)
        {
            var c = LateUpdates[i];
            if (c == null || !c.started || c.lateUpdatedFrame == Time.frameCount) continue;
            c.lateUpdatedFrame = Time.frameCount;
            try { c.LateUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        Compact(LateUpdates, ref _holesLate, 1);
    }

    internal static void RunFixedUpdates()
    {
        for (int i = 0; i < FixedUpdates.Count; i++)
        {
            var c = FixedUpdates[i];
            if (c == null || !c.started || c.fixedStep == FixedStepCount) continue;
            c.fixedStep = FixedStepCount;
            try { c.FixedUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
        Compact(FixedUpdates, ref _holesFixed, 2);
        FixedStepCount++;
    }

    private static void Compact(List<Component?> list, ref int holes, int which)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            switch (which) { case 0: c.updateSlot = w; break; case 1: c.lateSlot = w; break; default: c.fixedSlot = w; break; }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    // ---- routines ----------------------------------------------------------------------------
    internal static Routine Start(Component owner, IEnumerator body, string? label)
    {
        var r = Rent(owner, body, label);
        var handle = new Routine(r);
        Step(r);
        return handle;
    }

    /// <summary>A record for a new routine, from the pool when one is free, listed with its owner and the scheduler.</summary>
    private static RoutineRecord Rent(Component owner, IEnumerator body, string? label)
    {
        var r = FreeRoutines.Count > 0 ? FreeRoutines.Pop() : new RoutineRecord();
        r.Begin(owner, body, label);
        owner.routines.Add(r);
        Routines.Add(r);
        return r;
    }

    /// <summary>
    /// Advances a routine until it yields something to wait for, ends or fails. A condition that already holds
    /// when it is yielded costs no frame: the routine goes on at once.
    /// </summary>
    private static void Step(RoutineRecord r)
    {
        if (r.IsDone || r.stepping) return;
        r.stepping = true;
        try
        {
            while (true)
            {
                bool more;
                try { more = r.body.MoveNext(); }
                catch (Exception e)
                {
                    Log.Write(LogLevel.Exception, $"routine {r} failed: {e}");
                    more = false;
                }
                if (!more || r.IsDone) { r.stepping = false; Finish(r, stopped: false); return; }
                SetWait(r, r.body.Current);
                if (r.IsDone) return;
                bool ready = r.kind switch
                {
                    RoutineRecord.WaitKind.Until => Poll(r, true),
                    RoutineRecord.WaitKind.While => Poll(r, false),
                    _ => false,
                };
                if (!ready || r.IsDone) return;
            }
        }
        finally { r.stepping = false; }
    }

    private static void SetWait(RoutineRecord r, object? wait)
    {
        r.waitFrame = Time.frameCount;
        r.waitingOn = null;
        r.condition = null;
        switch (wait)
        {
            case null: r.kind = RoutineRecord.WaitKind.Frame; break;
            case WaitForSeconds s: r.kind = RoutineRecord.WaitKind.Seconds; r.waitSince = Time.timeAsDouble; r.waitSeconds = s.seconds; break;
            case WaitForSecondsRealtime s: r.kind = RoutineRecord.WaitKind.Realtime; r.waitUntil = Clock.Current.Realtime + s.seconds; break;
            case WaitForEndOfFrame: r.kind = RoutineRecord.WaitKind.EndOfFrame; break;
            case WaitForFixedUpdate: r.kind = RoutineRecord.WaitKind.Fixed; r.waitFixed = FixedStepCount; break;
            case WaitUntil u: r.kind = RoutineRecord.WaitKind.Until; r.condition = u.condition; break;
            case WaitWhile w: r.kind = RoutineRecord.WaitKind.While; r.condition = w.condition; break;
            case Routine other:
                // a handle of an ended use (or none) waits for nothing: the routine goes on next frame
                if (other.Live && !other.record!.IsDone) WaitOn(r, other.record);
                else r.kind = RoutineRecord.WaitKind.Frame;
                break;
            case IEnumerator nested:
                // a nested iterator runs as a routine of the same owner, and this one waits for it
                var child = Rent(r.owner, nested, null);
                child.nestedIn = r;
                WaitOn(r, child);
                Step(child);
                break;
            default: r.kind = RoutineRecord.WaitKind.Frame; break;
        }
    }

    private static void WaitOn(RoutineRecord r, RoutineRecord other)
    {
        r.kind = RoutineRecord.WaitKind.Routine;
        r.waitingOn = other;
        if (other.IsDone) { r.kind = RoutineRecord.WaitKind.Frame; return; }
        other.waiters.Add(r);
    }

    internal static void Finish(RoutineRecord r, bool stopped)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.owner.routines.Remove(r);
        // a nested iterator is part of this routine and stops with it; a routine awaited by its handle is
        // stopped only by its owner, its handle or stop-all
        if (r.waitingOn is { IsDone: false } child && child.nestedIn == r) Finish(child, stopped: true);
        // nothing joins the waiters of an ended routine, so the list holds still while they go on
        var waiters = r.waiters;
        for (int i = 0; i < waiters.Count; i++)
        {
            var w = waiters[i];
            if (w.IsDone || w.waitingOn != r) continue;
            w.waitingOn = null;
            // an ended routine lets its waiter go on at once; a stopped one lets it go on next frame,
            // so a whole owner being stopped never runs a step of its own routines on the way
            if (stopped || w.stepping) { w.kind = RoutineRecord.WaitKind.Frame; w.waitFrame = Time.frameCount; }
            else Step(w);
        }
        waiters.Clear();
    }

    /// <summary>Resumes routines waiting for a frame, seconds, a fixed step or a condition.</summary>
    internal static void RunRoutines()
    {
        long frame = Time.frameCount;
        int count = Routines.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r == null || r.IsDone || r.stepping || r.waitFrame >= frame) continue;
            bool go = r.kind switch
            {
                RoutineRecord.WaitKind.Frame => true,
                RoutineRecord.WaitKind.Seconds => Time.HasPassed(Time.timeAsDouble - r.waitSince, r.waitSeconds),
                RoutineRecord.WaitKind.Realtime => Clock.Current.Realtime >= r.waitUntil,
                RoutineRecord.WaitKind.Fixed => FixedStepCount > r.waitFixed,
                RoutineRecord.WaitKind.Until => Poll(r, true),
                RoutineRecord.WaitKind.While => Poll(r, false),
                _ => false,
            };
            if (go) Step(r);
        }
        RunInvokes();
        CompactRoutines();
    }

    private static bool Poll(RoutineRecord r, bool want)
    {
        try { return r.condition!() == want; }
        catch (Exception e) { Log.Write(LogLevel.Exception, $"routine {r} condition failed: {e}"); Finish(r, true); return false; }
    }

    internal static void RunEndOfFrame()
    {
        int count = Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r == null || r.IsDone || r.stepping || r.kind != RoutineRecord.WaitKind.EndOfFrame) continue;
            Step(r);
        }
        CompactRoutines();
    }

    private static void CompactRoutines()
    {
        int w = 0;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r == null) continue;
            // an ended routine's record goes back to the pool once nothing walks it any more
            if (r.IsDone)
            {
                if (!r.free)
                {
                    if (r.body is RoutineBody body) body.EndUse();
                    r.End();
                    FreeRoutines.Push(r);
                }
                continue;
            }
            Routines[w++] = r;
        }
        if (w < Routines.Count) Routines.RemoveRange(w, Routines.Count - w);
    }

    internal static int RunningRoutines => Routines.Count;

    // ---- delayed calls -----------------------------------------------------------------------
    internal static void AddInvoke(Component owner, Action action, float seconds, float repeat)
    {
        var inv = FreeInvokes.Count > 0 ? FreeInvokes.Pop() : new Invocation();
        inv.owner = owner;
        inv.action = action;
        inv.since = Time.timeAsDouble;
        inv.next = Math.Max(0f, seconds);
        inv.repeat = repeat;
        inv.cancelled = false;
        Invokes.Add(inv);
    }

    internal static void CancelInvokes(Component owner, Action? action)
    {
        for (int i = 0; i < Invokes.Count; i++)
        {
            var inv = Invokes[i];
            if (inv.owner == owner && (action == null || inv.action == action)) inv.cancelled = true;
        }
    }

    internal static bool IsInvoking(Component owner)
    {
        foreach (var inv in Invokes) if (inv.owner == owner && !inv.cancelled) return true;
        return false;
    }

    private static void RunInvokes()
    {
        int count = Invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var inv = Invokes[i];
            if (inv.cancelled || !Time.HasPassed(Time.timeAsDouble - inv.since, inv.next)) continue;
            if (inv.owner.destroyed) { inv.cancelled = true; continue; }
            if (inv.repeat > 0) inv.next += inv.repeat; else inv.cancelled = true;
            try { inv.action(); } catch (Exception e) { Log.Exception(e); }
        }
        int w = 0;
        for (int i = 0; i < Invokes.Count; i++)
        {
            var inv = Invokes[i];
            if (!inv.cancelled) { Invokes[w++] = inv; continue; }
            inv.owner = null!;
            inv.action = null!;
            FreeInvokes.Push(inv);
        }
        if (w < Invokes.Count) Invokes.RemoveRange(w, Invokes.Count - w);
    }
}
