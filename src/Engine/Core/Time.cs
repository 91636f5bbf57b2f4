namespace Threematch.Engine;

/// <summary>Game time of the running frame.</summary>
public static class Time
{
    public const float FixedStep = 1f / 60f;
    /// <summary>Longest frame the game ever sees, so a stall never makes pieces jump.</summary>
    public const float MaxDelta = 1f / 20f;

    public static float deltaTime { get; internal set; } = FixedStep;
    public static float fixedDeltaTime => FixedStep;
    /// <summary>Game seconds since start-up (frozen while the application is paused).</summary>
    public static float time { get; internal set; }
    /// <summary>Frames stepped since start-up.</summary>
    public static long frameCount { get; internal set; }
    public static float realtimeSinceStartup => (float)Clock.Current.Realtime;

    internal static void Reset() { deltaTime = FixedStep; time = 0; frameCount = 0; }
}
