namespace Threematch.Engine;

/// <summary>Game time of the running frame.</summary>
public static class Time
{
    public const float FixedStep = 1f / 60f;
    /// <summary>Longest frame the game ever sees, so a stall never makes pieces jump.</summary>
    public const float MaxDelta = 1f / 20f;

    /// <summary>
    /// Slack of <see cref="HasPassed"/>: far below a frame, far above the rounding of any sum of frame steps, so
    /// 18 steps of 1/60 s count as 0.3 s however they were added up.
    /// </summary>
    public const double Slack = 1e-4;

    public static float deltaTime { get; private set; } = FixedStep;
    public static float fixedDeltaTime => FixedStep;
    /// <summary>Game seconds since start-up (frozen while the application is paused).</summary>
    public static float time => (float)timeAsDouble;
    /// <summary>
    /// Game seconds since start-up, exact: a double sum of the frame steps (1/60 s headless), so the clock never
    /// drifts from the frame count over a long session.
    /// </summary>
    public static double timeAsDouble { get; private set; }
    /// <summary>Frames stepped since start-up.</summary>
    public static long frameCount { get; private set; }
    public static float realtimeSinceStartup => (float)Clock.Current.Realtime;

    /// <summary>
    /// The one rule for "have <paramref name="seconds"/> passed": waits, delayed calls and tweens all ask it, so
    /// a wait, a delayed call and a tween of one length started in one frame end in one frame.
    /// </summary>
    public static bool HasPassed(double elapsed, double seconds) => elapsed >= seconds - Slack;

    /// <summary>Moves the clock by one frame of <paramref name="delta"/> seconds.</summary>
    internal static void Advance(double delta)
    {
        deltaTime = (float)delta;
        timeAsDouble += delta;
        frameCount++;
    }

    internal static void Reset() { deltaTime = FixedStep; timeAsDouble = 0; frameCount = 0; }
}
