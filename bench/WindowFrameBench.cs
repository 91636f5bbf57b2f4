using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Threematch.Engine;
using RColor = Raylib_cs.Color;

namespace Threematch.Bench;

/// <summary>
/// A window frame, uncapped, under the X display of the machine (run it under Xvfb): the game's whole frame on
/// stage 1's match screen, beside a bare Raylib-cs loop that draws the same quads (same places, same sizes, same
/// alpha) from one texture. The ratio column is game / bare. Since a shared machine's load drifts between the two
/// cases, the game's case ends with an interleaved pass (one bare frame, one game frame, in turn, in the same
/// window) and prints the per-frame mean, median and 99th percentile of each and both ratios from it.
/// Targets: at most 1.2 x the bare loop (mean) and 1.3 x (p99).
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class WindowFrameBench
{
    private RaylibBackend _backend = null!;
    private string _data = "";
    private Texture2D _bareTexture;
    private (Rectangle src, Rectangle dst, RColor tint)[] _bareQuads = Array.Empty<(Rectangle, Rectangle, RColor)>();
    private double _lastMs;
    private bool _bare;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        SetupGame();
        _bare = true;
    }

    private void MakeBareQuads()
    {
        // the same quads as the game's frame, from one plain texture
        var img = Raylib.GenImageChecked(2048, 2048, 64, 64, new RColor(230, 120, 90, 255), new RColor(90, 160, 230, 255));
        _bareTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_bareTexture, TextureFilter.Bilinear);
        var quads = Renderer.Quads;
        _bareQuads = new (Rectangle, Rectangle, RColor)[quads.Length];
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            float u0 = MathF.Min(q.uv0.X, q.uv2.X), v0 = MathF.Min(q.uv0.Y, q.uv2.Y);
            float u1 = MathF.Max(q.uv0.X, q.uv2.X), v1 = MathF.Max(q.uv0.Y, q.uv2.Y);
            var src = new Rectangle(u0 * 2048, v0 * 2048, MathF.Max(1, (u1 - u0) * 2048), MathF.Max(1, (v1 - v0) * 2048));
            var dst = new Rectangle(q.MinX, q.MinY, q.MaxX - q.MinX, q.MaxY - q.MinY);
            _bareQuads[i] = (src, dst, new RColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)(q.top.a * 255), 1, 255)));
        }
        Console.WriteLine($"// quads per frame: {quads.Length}");
    }

    [GlobalSetup(Target = nameof(Game))]
    public void SetupGame()
    {
        if (!RaylibBackend.DisplayAvailable()) throw new InvalidOperationException("no X display: run under xvfb-run");
        _data = BenchGame.NewDataDir();
        _backend = new RaylibBackend();
        BenchGame.StartStage1(_backend, _data);
        Application.targetFrameRate = 0; // uncapped
        for (int i = 0; i < 120; i++) Runtime.Step();
        MakeBareQuads();
    }

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        var quads = _bareQuads;
        for (int i = 0; i < quads.Length; i++)
            Raylib.DrawTexturePro(_bareTexture, quads[i].src, quads[i].dst, Vector2.Zero, 0, quads[i].tint);
        Raylib.EndDrawing();
        Record(t0);
    }

    [Benchmark]
    public void Game()
    {
        long t0 = Stopwatch.GetTimestamp();
        Runtime.Step();
        Record(t0);
    }

    private void Record(long t0)
    {
        _lastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (!_bare)
        {
            const int Pairs = 3000;
            var bare = new double[Pairs];
            var game = new double[Pairs];
            for (int i = 0; i < Pairs; i++)
            {
                Bare(); bare[i] = _lastMs;
                Game(); game[i] = _lastMs;
            }
            var b = BenchGame.Stats(bare, Pairs);
            var g = BenchGame.Stats(game, Pairs);
            Console.WriteLine($"// interleaved, {Pairs} frames each: bare mean {b.mean:0.000} ms, median {b.p50:0.000} ms, p99 {b.p99:0.000} ms; " +
                $"game mean {g.mean:0.000} ms, median {g.p50:0.000} ms, p99 {g.p99:0.000} ms");
            Console.WriteLine($"// game / bare: mean {g.mean / b.mean:0.00} x, median {g.p50 / b.p50:0.00} x, p99 {g.p99 / b.p99:0.00} x");
        }
        Raylib.UnloadTexture(_bareTexture);
        AudioSystem.Shutdown();
        _backend.Close();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
