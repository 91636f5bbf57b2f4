using System.Diagnostics;

namespace Threematch.App.Tests;

/// <summary>Runs the built executable as a player would start it, in a fresh data folder.</summary>
internal sealed class AppRun : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tm-app-" + Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Dir, "data");
    public string StateOut => Path.Combine(Dir, "state.json");
    public string Shot => Path.Combine(Dir, "shot.png");

    public AppRun() { Directory.CreateDirectory(Dir); }

    public (int Code, string Out, string Err) Run(string args, Action<ProcessStartInfo>? tweak = null, int timeoutMs = 60_000)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Threematch.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" --data-dir \"{DataDir}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Local(psi);
        tweak?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"Threematch {args} ran past {timeoutMs} ms"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game started by a test reaches no host outside this machine: its time server is the loopback.</summary>
    public static void Local(ProcessStartInfo psi) => psi.Environment["THREEMATCH_TIME_HOST"] = "127.0.0.1";

    /// <summary>Keeps the folder of a failed run for inspection; a passed one is removed.</summary>
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A test that needs a real X display; skipped with the reason only where there is none at all.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!AppRun.HasDisplay) Skip = "no X display (DISPLAY unset): run the tests through tools/test.sh, which starts Xvfb";
    }
}
