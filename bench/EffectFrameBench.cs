using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch.Bench;

/// <summary>
/// A busy effects frame held steady: 200 live particles (ten emitters of 20 each, as a full-board blast leaves
/// them) and 12 line beams (a beam and its two copies each, stretching and fading on endless tweens), stepped
/// and laid into the draw list. Headless: the runtime frame alone over a bare scene; target at most 0.5 ms and no
/// bytes allocated once warm, with and without laying the frame into the draw list. The window cases run stage 1's
/// match screen with and without the effects (uncapped; run them under Xvfb).
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBench
{
    private RaylibBackend? _backend;
    private string _data = "";

    /// <summary>Adds the steady effects load under <paramref name="parent"/>, centred on the field.</summary>
    internal static void AddEffects(Transform? parent, Vector3 centre)
    {
        for (int i = 0; i < 10; i++)
        {
            var ps = new GameObject("burst", parent).AddComponent<ParticleSystem>();
            ps.transform.position = centre + new Vector3((i % 5 - 2) * 1.2f, (i / 5 - 0.5f) * 1.4f, -2f);
            ps.loop = true;
            ps.duration = 1f;
            ps.rateOverTime = 100f;
            ps.startLifetime = 0.2f;
            ps.startSpeed = new MinMax(1f, 2.5f);
            ps.startSize = new MinMax(0.15f, 0.3f);
            ps.gravity = 5f;
            ps.maxParticles = 32;
            ps.textureSheetEnabled = true;
            ps.sheetFrames = new[] { "FX_Shard_1", "FX_Shard_2", "FX_Shard_3", "FX_Shard_4", "FX_Shard_5", "FX_Shard_6" };
            ps.frameOverTime = new MinMax(0f, 0.999f);
            ps.colorOverLifetime = Gradient.Fade(Color.White, (0f, 1f), (0.6f, 1f), (1f, 0f));
            ps.Play();
        }
        for (int b = 0; b < 12; b++)
        {
            var beam = new GameObject("beam", parent).AddComponent<SpriteRenderer>();
            beam.spriteName = "FX_Beam_" + (b % 6 + 1);
            beam.size = TwinLineEffect.BeamSize;
            beam.transform.position = centre + new Vector3(0, (b - 5.5f) * 0.5f, -1.5f);
            beam.transform.localEulerAngles = new Vector3(0, 0, b % 2 == 0 ? 90f : 0f);
            beam.transform.DOScaleY(30f, 1.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            beam.DOFade(0.2f, 0.66f).SetLoops(-1, LoopType.Yoyo);
            for (int k = 0; k < 2; k++)
            {
                var copy = new GameObject("copy", beam.transform).AddComponent<SpriteRenderer>();
                copy.spriteName = beam.spriteName;
                copy.size = TwinLineEffect.BeamSize;
                copy.transform.DOLocalMoveY(k == 0 ? -0.3f : 0.3f, 1.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            }
        }
    }

    [GlobalSetup(Target = nameof(Headless))]
    public void SetupHeadless() => SetupBare(drawList: false);

    [GlobalSetup(Target = nameof(HeadlessDrawList))]
    public void SetupHeadlessDrawList() => SetupBare(drawList: true);

    private static void SetupBare(bool drawList)
    {
        Log.ToConsole = false;
        Runtime.Init(new HeadlessBackend { BuildDrawList = drawList });
        GameArt.EnsureRegistered();
        Atlas.Build();
        new GameObject("camera").AddComponent<Camera>();
        AddEffects(new GameObject("field").transform, Vector3.Zero);
        for (int i = 0; i < 180; i++) Runtime.Step(); // warm: every emitter at its steady count
        Report();
    }

    /// <summary>Prints the live load, so a run shows it measured what it says.</summary>
    private static void Report()
    {
        int particles = 0, quads = 0, beams = 0;
        foreach (var root in Scene.RootObjects)
            foreach (var ps in root.GetComponentsInChildren<ParticleSystem>()) particles += ps.particleCount;
        foreach (var q in Renderer.Quads)
        {
            if (q.source is ParticleSystem) quads++;
            else if (q.source is SpriteRenderer sr && sr.spriteName?.StartsWith("FX_Beam_") == true) beams++;
        }
        Console.WriteLine($"// live particles: {particles}, particle quads drawn: {quads}, beam quads drawn: {beams}");
    }

    /// <summary>One headless frame: the particles simulated, the beams' tweens advanced.</summary>
    [Benchmark]
    public void Headless() => Runtime.Step();

    /// <summary>The same frame also laid into the draw list, as a window frame is before it is drawn.</summary>
    [Benchmark]
    public void HeadlessDrawList() => Runtime.Step();

    private void SetupWindow(bool effects)
    {
        if (!RaylibBackend.DisplayAvailable()) throw new InvalidOperationException("no X display: run under xvfb-run");
        _data = BenchGame.NewDataDir();
        _backend = new RaylibBackend();
        BenchGame.StartStage1(_backend, _data);
        Application.targetFrameRate = 0; // uncapped
        if (effects)
        {
            var field = MatchManager.Instance!.GameField!.transform;
            AddEffects(field, MatchManager.Instance.GetBoard(4, 4)!.transform.position);
        }
        for (int i = 0; i < 180; i++) Runtime.Step();
        Report();
    }

    [GlobalSetup(Target = nameof(WindowWithEffects))]
    public void SetupWindowWithEffects() => SetupWindow(true);

    [GlobalSetup(Target = nameof(WindowWithoutEffects))]
    public void SetupWindowWithoutEffects() => SetupWindow(false);

    [Benchmark]
    public void WindowWithEffects() => Runtime.Step();

    [Benchmark]
    public void WindowWithoutEffects() => Runtime.Step();

    [GlobalCleanup(Targets = new[] { nameof(WindowWithEffects), nameof(WindowWithoutEffects) })]
    public void CleanupWindow()
    {
        AudioSystem.Shutdown();
        _backend?.Close();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
