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
        // content and settings the game cannot start without: one line naming the file, before anything opens
        if (StartupCheck.Problem() is var (code, message))
        {
            Console.Error.WriteLine($"Threematch: {message}");
            return code;
        }
        if (o.StateOut != null && StateOutProblem(o.StateOut) is string cannot)
        {
            Console.Error.WriteLine($"Threematch: {cannot}");
            return ExitCannotWrite;
        }
        if (o.StateLive != null && StateOutProblem(o.StateLive) is string cannotLive)
        {
            Console.Error.WriteLine($"Threematch: {cannotLive.Replace("--state-out", "--state-live")}");
            return ExitCannotWrite;
        }
        PlayDriver? driver = null;
        if (PlayDriver.Wanted(o))
        {
            // a refused stage file or script is reported before anything opens
            try { driver = PlayDriver.Prepare(o); }
            catch (PlayDriver.DriverException e)
            {
                Console.Error.WriteLine($"Threematch: {e.Message}");
                return e.Code;
            }
        }

        StartTrace.Mark("checked");
        IBackend backend = o.Headless ? new HeadlessBackend() : new RaylibBackend();
        Runtime.Init(backend);
        StartTrace.Mark("runtime");
        if (o.Seed is int seed) Rng.Seed(seed);
        Application.persistentDataPath = o.DataDir ?? Application.DefaultDataPath();
        // a damaged store keeps every entry that still decrypts and takes the rest from its last good copy
        KeyValueStore.Default = new KeyValueStore(Application.persistentDataPath, SecurityPlayerPrefs.IsIntactEntry);
        using var signals = new ExitSignals();
        GameBoot.Begin(); // the art paints on worker threads while the window opens
        StartTrace.Mark("art started");

        if (!backend.Open("Threematch", Screen.DefaultWindowWidth, Screen.DefaultWindowHeight, out var error))
        {
            Console.Error.WriteLine($"Threematch: {error}");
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
