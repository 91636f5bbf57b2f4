using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>
/// The game in a real window, driven from outside: it rewrites its --state-live file after every frame, and the
/// test waits on what that file reports (a scene, a window, a frame count), never on the wall clock, so a slow
/// machine only makes the test take longer. <see cref="Stop"/> ends the game the orderly way, as a kill does:
/// the state output and the screenshot are written at exit.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    /// <summary>Longest a test waits for one thing the game should reach: far above any loaded machine's pace.</summary>
    public const int WaitMs = 240_000;

    private readonly Process _p;
    private readonly Task<string> _err;
    private readonly string _live;
    public string? Window { get; private set; }

    /// <param name="args">the game's switches besides --data-dir and --state-live; a --frames bound keeps a lost run finite</param>
    public LiveGame(AppRun run, string args)
    {
        _live = Path.Combine(run.Dir, "live.json");
        var exe = Path.Combine(AppContext.BaseDirectory, "Threematch.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" --data-dir \"{run.DataDir}\" --state-live \"{_live}\" {args}")
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        AppRun.Local(psi);
        _p = Process.Start(psi)!;
        // both pipes are drained all along, so a talkative game never blocks on a full pipe
        _ = _p.StandardOutput.ReadToEndAsync();
        _err = _p.StandardError.ReadToEndAsync();
    }

    /// <summary>The game's X window, once it is there.</summary>
    public string WaitForWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < WaitMs)
        {
            if (_p.HasExited) throw new InvalidOperationException($"the game exited ({_p.ExitCode}): {Err()}");
            var id = WindowPlayTests.Xdo("search --name ^Threematch$", throwOnFail: false).Trim().Split('\n')[0];
            if (id.Length > 0) return Window = id;
            Thread.Sleep(100);
        }
        throw new TimeoutException("no Threematch window appeared");
    }

    /// <summary>The latest state the game reported; null before its first frame.</summary>
    public JsonElement? State()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_live));
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is FileNotFoundException or IOException or JsonException) { return null; }
    }

    /// <summary>Waits until the reported state satisfies <paramref name="ready"/> and returns that state.</summary>
    public JsonElement WaitFor(string what, Func<JsonElement, bool> ready)
    {
        var sw = Stopwatch.StartNew();
        JsonElement? last = null;
        while (sw.ElapsedMilliseconds < WaitMs)
        {
            if (_p.HasExited) throw new InvalidOperationException($"the game exited ({_p.ExitCode}) before {what}: {Err()}\nlast state: {last}");
            if (State() is JsonElement s)
            {
                last = s;
                if (ready(s)) return s;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"the game never reached {what}; last state: {last}");
    }

    public static long Frame(JsonElement s) => s.GetProperty("frame").GetInt64();
    public static double Time(JsonElement s) => s.GetProperty("time").GetDouble();

    /// <summary>
    /// Waits until the game has stepped <paramref name="frames"/> more frames, so input sent before has been
    /// polled and acted on.
    /// </summary>
    public JsonElement WaitFrames(int frames)
    {
        long from = State() is JsonElement s ? Frame(s) : 0;
        return WaitFor($"{frames} frames after frame {from}", t => Frame(t) >= from + frames);
    }

    /// <summary>Waits until <paramref name="seconds"/> of game time have passed since <paramref name="since"/>.</summary>
    public JsonElement WaitGameTime(JsonElement since, double seconds) =>
        WaitFor($"{seconds} game seconds after {Time(since)}", t => Time(t) >= Time(since) + seconds);

    /// <summary>A text the state reports under <paramref name="key"/>; null where it has none (yet).</summary>
    public static string? Text(JsonElement s, string key) =>
        s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Whether exactly these windows are shown, bottom first (known once the scene's window owner is up).</summary>
    public static bool Shows(JsonElement s, params string[] windows) =>
        s.TryGetProperty("windows", out var w) && w.ValueKind == JsonValueKind.Array
        && w.EnumerateArray().Select(e => e.GetString()).SequenceEqual(windows);

    /// <summary>The board waits for a move: play has begun, no window is over it and no turn is under way.</summary>
    public static bool WaitsForAMove(JsonElement s) =>
        Text(s, "matchState") == "Playing" && Text(s, "step") == "Wait" && Shows(s);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
    private const int SIGTERM = 15;

    /// <summary>Ends the game by SIGTERM and waits for it; the exit code and what it printed on stderr.</summary>
    public (int Code, string Err) Stop()
    {
        if (!_p.HasExited) kill(_p.Id, SIGTERM);
        if (!_p.WaitForExit(WaitMs)) throw new TimeoutException("the game did not exit after SIGTERM");
        return (_p.ExitCode, Err());
    }

    private string Err() => _err.Wait(5000) ? _err.Result : "";

    public void Dispose()
    {
        if (!_p.HasExited) { try { _p.Kill(true); } catch (InvalidOperationException) { } }
        _p.Dispose();
    }
}
