using System.Diagnostics;

namespace Threematch.Engine;

/// <summary>What the game reads for "now". Tests replace it through <see cref="Clock.Current"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
    /// <summary>Seconds of real time since start-up.</summary>
    double Realtime { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
    public double Realtime => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : IClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public TimeSpan LocalOffset { get; set; } = TimeSpan.Zero;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public double Realtime { get; set; }
    public void Advance(TimeSpan by) { UtcNow += by; Realtime += by.TotalSeconds; }
}

public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}
