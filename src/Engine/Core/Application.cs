namespace Threematch.Engine;

/// <summary>Application-wide settings and requests.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = 60;
    public static int vSyncCount { get; set; }
    public static bool isQuitting { get; private set; }
    /// <summary>The user's system language as a culture name ("ko-KR", "en-US"); tests may set it.</summary>
    public static string systemLanguage { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.Name;
    /// <summary>Where the store and saves live (--data-dir, else XDG data home).</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath();

    // set from a signal handler's thread too (a logout, a kill, Ctrl-C)
    private static volatile bool _quitRequested;
    public static bool QuitRequested => _quitRequested;
    public static void Quit() => _quitRequested = true;

    internal static void Reset() { _quitRequested = false; isQuitting = false; targetFrameRate = 60; vSyncCount = 0; }
    internal static void MarkQuitting() => isQuitting = true;

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "threematch");
    }
}
