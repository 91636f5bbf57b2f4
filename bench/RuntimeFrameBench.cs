using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch.Bench;

/// <summary>
/// One headless frame of the runtime under a busy match's load: 1,000 active objects with sprites,
/// 500 running tweens and 200 routines. Target: at most 0.5 ms and no bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RuntimeFrameBench
{
    private sealed class Host : Component { }

    private static readonly WaitForSeconds Short = new(0.05f);

    private static IEnumerator Ticker()
    {
        while (true)
        {
            yield return null;
            yield return Short;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Runtime.Init(new HeadlessBackend());
        var cam = new GameObject("camera").AddComponent<Camera>();
        GC.KeepAlive(cam);
        var field = new GameObject("field");
        var host = field.AddComponent<Host>();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("piece", field.transform);
            go.transform.localPosition = new Vector3((i % 9) * 0.72f, -(i / 9 % 9) * 0.72f, -(i % 7) * 0.01f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.spriteName = "Item_Normal_" + (i % 6 + 1);
            if (i < 500)
                go.transform.DOLocalMoveY(go.transform.localPosition.Y + 0.3f, 0.4f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 200; i++) host.StartCoroutine(Ticker());
        for (int i = 0; i < 120; i++) Runtime.Step(); // warm: every list at its size, every routine cycling
    }

    [Benchmark]
    public void Frame() => Runtime.Step();
}
