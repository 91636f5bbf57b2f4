using System.Collections;

namespace Threematch.Engine;

/// <summary>Resume next frame after at least this many seconds of game time (0 resumes next frame).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume after at least this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume once the condition holds (polled when yielded, so one that holds goes on at once, then once a frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Resume once the condition no longer holds (polled when yielded, then once a frame).</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// Handle of a running routine: yield it from another routine to wait for its end. The runtime reuses the
/// record behind it once the routine is over, so the handle carries the stamp of its use: a handle to a routine
/// that has ended reads as done and stops nothing, whatever runs on the record since.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineRecord? record;
    internal readonly int stamp;

    internal Routine(RoutineRecord record) { this.record = record; stamp = record.stamp; }

    /// <summary>The record still holds the use this handle was made for.</summary>
    internal bool Live => record != null && record.stamp == stamp;

    public bool IsDone => !Live || record!.IsDone;

    /// <summary>Stops the routine; anything waiting for it resumes as if it had ended. A stale handle does nothing.</summary>
    public void Stop() { if (Live) Scheduler.Finish(record!, stopped: true); }

    public bool Equals(Routine other) => record == other.record && stamp == other.stamp;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(record, stamp);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);

    public override string ToString() => Live ? record!.ToString() : "ended routine";
}

/// <summary>What a handle that may be none offers: none reads as done.</summary>
public static class RoutineHandles
{
    extension(Routine? routine)
    {
        public bool IsDone => routine is not { } r || r.IsDone;
    }
}

/// <summary>One use of a routine; the scheduler keeps the records in a pool and stamps every use.</summary>
internal sealed class RoutineRecord
{
    internal enum WaitKind { Frame, Seconds, Realtime, EndOfFrame, Fixed, Until, While, Routine }

    /// <summary>Raised each time the record is handed back, so handles of the use that ended go stale.</summary>
    internal int stamp;
    internal Component owner = null!;
    internal IEnumerator body = null!;
    private string? _label;
    internal WaitKind kind;
    internal long waitFrame;
    internal long waitFixed;
    /// <summary>A seconds wait: game time it began at and its length.</summary>
    internal double waitSince;
    internal float waitSeconds;
    /// <summary>A real-time wait: the real time it ends at.</summary>
    internal double waitUntil;
    internal Func<bool>? condition;
    internal RoutineRecord? waitingOn;
    /// <summary>The routine that yielded this one as a nested iterator: it stops with that routine.</summary>
    internal RoutineRecord? nestedIn;
    internal readonly List<RoutineRecord> waiters = new(1);
    internal bool stepping;
    internal bool IsDone;
    /// <summary>Handed back to the pool (once per use).</summary>
    internal bool free;

    internal void Begin(Component owner, IEnumerator body, string? label)
    {
        this.owner = owner;
        this.body = body;
        _label = label;
        kind = WaitKind.Frame;
        waitFrame = waitFixed = 0;
        waitSince = waitUntil = 0;
        waitSeconds = 0;
        condition = null;
        waitingOn = nestedIn = null;
        waiters.Clear();
        stepping = IsDone = free = false;
    }

    /// <summary>Forgets the use (its iterator, owner and waits) and makes its handles stale.</summary>
    internal void End()
    {
        stamp++;
        free = true;
        owner = null!;
        body = null!;
        _label = null;
        condition = null;
        waitingOn = nestedIn = null;
        waiters.Clear();
    }

    /// <summary>The label given at start, else the iterator's type (read only when something is logged).</summary>
    internal string Label => _label ?? body?.GetType().Name ?? "routine";

    public override string ToString() => $"{Label} on {owner}";
}
