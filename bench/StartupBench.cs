using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Threematch.Bench;

/// <summary>
/// Start-up as a player meets it, in a window (run it under Xvfb): the executable launched on a fresh data
/// folder, from process start to the first frame of stage 1 in which the board waits for a move (the play
/// driver's first dump; the logo's 1.0 s included). Each operation is one launch; the peak resident memory
/// of the launches is printed at the end. Targets: at most 2.0 s, at most 200 MB.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class StartupBench
{
    private string _dir = "", _script = "", _exe = "";
    private long _peakKb;
    private readonly List<double> _toPlayable = new();
    private readonly List<long> _frames = new();

    [GlobalSetup]
    public void Setup()
    {
        _exe = Path.Combine(Path.GetDirectoryName(typeof(Threematch.App.Program).Assembly.Location)!, "Threematch.dll");
        _dir = BenchGame.NewDataDir();
        _script = Path.Combine(_dir, "ready.txt");
        File.WriteAllText(_script, "settle\ndump\n");
    }

    [Benchmark]
    public double FirstPlayableFrame()
    {
        var data = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        var state = Path.Combine(data, "state.jsonl");
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet", $"\"{_exe}\" --data-dir \"{data}\" --seed 7 --stage 1 --script \"{_script}\" --state-out \"{state}\"")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["THREEMATCH_TIME_HOST"] = "127.0.0.1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        double ready = double.NaN;
        long peak = 0;
        while (!p.HasExited)
        {
            peak = Math.Max(peak, PeakKb(p.Id));
            if (double.IsNaN(ready) && File.Exists(state) && new FileInfo(state).Length > 0) ready = clock.Elapsed.TotalSeconds;
            Thread.Sleep(2);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}: {err.Result}");
        if (double.IsNaN(ready)) ready = clock.Elapsed.TotalSeconds;
        _peakKb = Math.Max(_peakKb, peak);
        _toPlayable.Add(ready);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadLines(state).First()))
            _frames.Add(doc.RootElement.GetProperty("frame").GetInt64());
        return ready;
    }

    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    [GlobalCleanup]
    public void Report()
    {
        var s = _toPlayable.ToArray();
        Array.Sort(s);
        if (s.Length > 0)
            Console.WriteLine($"// process start to first playable frame: median {s[s.Length / 2]:0.000} s, best {s[0]:0.000} s, worst {s[^1]:0.000} s; peak resident memory {_peakKb / 1024.0:0.0} MB; " +
                $"frames to it {_frames.Min()}-{_frames.Max()}");
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
