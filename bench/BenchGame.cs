using Threematch.App;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>Brings the whole game up on a backend, as the executable does, and into play on stage 1.</summary>
internal static class BenchGame
{
    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Start-up, the logo, the first-run stage 1 in play with its board waiting for a move.</summary>
    public static void StartStage1(IBackend backend, string dataDir, int seed = 7)
    {
        Log.ToConsole = false;
        // the loopback answers at once: no start-up waits on a time server
        Environment.SetEnvironmentVariable("THREEMATCH_TIME_HOST", "127.0.0.1");
        Runtime.Init(backend);
        Rng.Seed(seed);
        Application.persistentDataPath = dataDir;
        KeyValueStore.Default = new KeyValueStore(dataDir);
        if (!backend.Open("Threematch", Screen.DefaultWindowWidth, Screen.DefaultWindowHeight, out var error))
            throw new InvalidOperationException(error);
        AudioSystem.Init(headless: true);
        GameBoot.Prepare();
        Scene.LoadNow(GameBoot.FirstScene);
        var driver = PlayDriver.Prepare(Options.Parse(new[] { "--stage", "1" }));
        driver.StartStage();
        for (int i = 0; i < 600 && MatchManager.Instance is { IsWaitingForMove: false }; i++) Runtime.Step();
    }

    /// <summary>Mean, median and 99th percentile of per-frame times in milliseconds.</summary>
    public static (double mean, double p50, double p99) Stats(double[] ms, int count)
    {
        if (count == 0) return (0, 0, 0);
        var a = ms.AsSpan(0, count).ToArray();
        Array.Sort(a);
        double sum = 0;
        foreach (var v in a) sum += v;
        return (sum / count, a[count / 2], a[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)]);
    }
}
