using Threematch.Engine;

namespace Threematch.App;

public static class Program
{
    public const int ExitWindow = 2;
    public const int ExitUsage = 64;
    /// <summary>The --state-out file cannot be written.</summary>
    public const int ExitCannotWrite = 73;

    public static int Main(string[] args)
    {
        NativeHeap.Tune();
        StartTrace.Mark("main");
        Options o;
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Threematch: {e.Message}\n{Options.Usage}");
            return ExitUsage;
        }
        if (o.Help) { Console.WriteLine(Options.Usage); return 0; }
        // beside the checks, on threads of their own: the first stage's JSON code compiles, the window's libraries load
        StartupCheck.WarmUp();
        if (!o.Headless) RaylibBackend.PreloadLibraries();
        // content and settings the game cannot start without, checked on a thread of their own while the window
        // opens beside them unmapped: it shows only once they passed, and a refusal closes it unseen
        var checking = Task.Run(() => Check(o));
        IBackend backend = o.Headless ? new HeadlessBackend() : new RaylibBackend { StartHidden = true };
        Runtime.Init(backend);
        // in a window the art paints on worker threads from here on, the logo's own first
        if (!o.Headless) GameBoot.Begin();
        string windowError = "";
        bool windowOpen = !o.Headless && backend.Open("Threematch", Screen.DefaultWindowWidth, Screen.DefaultWindowHeight, out windowError);
        var (problem, driver) = checking.GetAwaiter().GetResult();
        if (problem is var (code, message))
        {
            if (windowOpen) backend.Close();
            Console.Error.WriteLine($"Threematch: {message}");
            return code;
        }
        StartTrace.Mark("checked (the window opened unmapped beside them)");
        if (!o.Headless && !windowOpen)
        {
            Console.Error.WriteLine($"Threematch: {windowError}");
            return ExitWindow;
        }
        if (o.Seed is int seed) Rng.Seed(seed);
        Application.persistentDataPath = o.DataDir ?? Application.DefaultDataPath();
        // a damaged store keeps every entry that still decrypts and takes the rest from its last good copy
        KeyValueStore.Default = new KeyValueStore(Application.persistentDataPath, SecurityPlayerPrefs.IsIntactEntry);
        using var signals = new ExitSignals();
        if (o.Headless) GameBoot.Begin(); // once the store is in; a window's art began beside the checks
        if (!o.Headless) ((RaylibBackend)backend).Show();
        else if (!backend.Open("Threematch", Screen.DefaultWindowWidth, Screen.DefaultWindowHeight, out windowError))
        {
            Console.Error.WriteLine($"Threematch: {windowError}");
            return ExitWindow;
        }
        StartTrace.Mark("window open");
        try
        {
            AudioSystem.Init(o.Headless);
            GameBoot.Prepare();
            StartTrace.Mark("prepared");
            Scene.LoadNow(GameBoot.FirstScene);
            StartTrace.Mark("logo scene");
            if (StartTrace.On) Runtime.FrameEnded += () => StartTrace.Mark($"frame {Time.frameCount} {Scene.CurrentName}");
            if (driver != null)
            {
                try
                {
                    driver.StartStage();
                    if (driver.HasScript)
                    {
                        driver.RunScript();
                        Runtime.Shutdown();
                        // the last frame of the script (a result window, the map after it) as a picture
                        if (o.Screenshot != null && !backend.Screenshot(o.Screenshot))
                            Console.Error.WriteLine(o.Headless ? "Threematch: no screenshot in headless mode" : $"Threematch: screenshot {o.Screenshot} not written");
                        return 0;
                    }
                }
                catch (PlayDriver.DriverException e)
                {
                    Console.Error.WriteLine($"Threematch: {e.Message}");
                    Runtime.Shutdown();
                    return e.Code;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the script's dumps go to --state-out, which has stopped taking them
                    Console.Error.WriteLine($"Threematch: --state-out {o.StateOut} cannot be written ({e.Message})");
                    Runtime.Shutdown();
                    return ExitCannotWrite;
                }
            }
            var live = o.StateLive != null ? new LiveState(o.StateLive) : null;
            while (Runtime.Step())
            {
                live?.Write();
                if (o.Frames is long n && Time.frameCount >= n) break;
            }
            Runtime.Shutdown();
            if (o.Screenshot != null && !backend.Screenshot(o.Screenshot))
                Console.Error.WriteLine(o.Headless ? "Threematch: no screenshot in headless mode" : $"Threematch: screenshot {o.Screenshot} not written");
            if (o.StateOut != null)
            {
                try { WriteState(o.StateOut); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Threematch: --state-out {o.StateOut} cannot be written ({e.Message})");
                    return ExitCannotWrite;
                }
            }
        }
        finally
        {
            AudioSystem.Shutdown();
            backend.Close();
        }
        return 0;
    }

    /// <summary>
    /// The checks before anything shows: content and settings, the state outputs, the play driver's stage file and
    /// script. The first problem as an exit code and one line, else none, with the driver when one is wanted.
    /// </summary>
    private static ((int code, string message)? problem, PlayDriver? driver) Check(Options o)
    {
        if (StartupCheck.Problem() is var (code, message)) return ((code, message), null);
        if (o.StateOut != null && StateOutProblem(o.StateOut) is string cannot) return ((ExitCannotWrite, cannot), null);
        if (o.StateLive != null && StateOutProblem(o.StateLive) is string cannotLive)
            return ((ExitCannotWrite, cannotLive.Replace("--state-out", "--state-live")), null);
        if (!PlayDriver.Wanted(o)) return (null, null);
        // a refused stage file or script is reported before anything shows
        try { return (null, PlayDriver.Prepare(o)); }
        catch (PlayDriver.DriverException e) { return ((e.Code, e.Message), null); }
    }

    /// <summary>Null when the state output can be written at <paramref name="path"/> (its folder made if need be); otherwise why not.</summary>
    public static string? StateOutProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"--state-out {path} is a folder";
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--state-out {path} cannot be written ({e.Message})";
        }
    }

    private static void WriteState(string path)
    {
        var state = new Dictionary<string, object?>
        {
            ["frame"] = Time.frameCount,
            ["scene"] = Scene.CurrentName,
        };
        foreach (var (key, value) in StateOutput.Collect()) state[key] = value;
        // the board as the play driver dumps it, so a run driven from outside can be checked cell by cell
        if (MatchManager.Instance is { m_CSD: not null })
            state["match"] = System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>(PlayDriver.Dump());
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Json.Serialize(state, indented: true) + "\n");
    }
}
