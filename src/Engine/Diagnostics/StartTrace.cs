using System.Diagnostics;

namespace Threematch.Engine;

/// <summary>
/// Seconds since the process started at each step of start-up, on standard error, when
/// THREEMATCH_TRACE_START=1: the cheap way to see where the time before the first playable frame goes.
/// </summary>
public static class StartTrace
{
    public const string Environment = "THREEMATCH_TRACE_START";
    public static readonly bool On = System.Environment.GetEnvironmentVariable(Environment) == "1";
    private static readonly DateTime _start = On ? Process.GetCurrentProcess().StartTime : default;
    private static double _last;

    public static void Mark(string what)
    {
        if (!On) return;
        double now = (DateTime.Now - _start).TotalSeconds;
        Console.Error.WriteLine($"start {now:0.000} +{(now - _last) * 1000:0}ms {what}");
        _last = now;
    }
}
