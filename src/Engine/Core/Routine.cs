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

/// <summary>Handle of a running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Seconds, Realtime, EndOfFrame, Fixed, Until, While, Routine }

    internal Component owner;
    internal IEnumerator body;
    internal readonly string label;
    internal WaitKind kind;
    internal long waitFrame;
    internal long waitFixed;
    /// <summary>A seconds wait: game time it began at and its length.</summary>
    internal double waitSince;
    internal float waitSeconds;
    /// <summary>A real-time wait: the real time it ends at.</summary>
    internal double waitUntil;
    internal Func<bool>? condition;
    internal Routine? waitingOn;
    /// <summary>The routine that yielded this one as a nested iterator: it stops with that routine.</summary>
    internal Routine? nestedIn;
    internal List<Routine>? waiters;
    internal bool stepping;

    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator body, string? label)
    {
        this.owner = owner;
        this.body = body;
        this.label = label ?? body.GetType().Name;
    }

    /// <summary>Stops the routine; anything waiting for it resumes as if it had ended.</summary>
    public void Stop() => Scheduler.Finish(this, stopped: true);

    public override string ToString() => $"{label} on {owner}";
}
