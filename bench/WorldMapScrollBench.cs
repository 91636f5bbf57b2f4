using BenchmarkDotNet.Attributes;
using Threematch;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>
/// One headless frame of the world map while it scrolls: the 300 stages on eight recycled rows, the list moved
/// by 37 units a frame from the top to the bottom and back, as a long drag would, so rows wrap and are filled
/// again every few frames. Target: no bytes allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class WorldMapScrollBench
{
    private UIScrollView _view = null!;
    private float _step = 37f;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Runtime.Init(new HeadlessBackend());
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        SecurityPlayerPrefs.SetInt(PrefKeys.CurrentStage, 150);
        for (int s = 1; s <= 150; s++) new StageSaveData { BestStartCnt = s % 3 + 1 }.Save(s);
        GameArt.EnsureRegistered();
        TableDataManager.Instance.Load_GoldBox();
        var root = GameScenes.AddCamerasAndRoot(GameScenes.Backdrop);
        var map = SceneKit.Spawn<StageItemManager>("StageItemManager");
        WorldMapBuilder.Build(root, map);
        map.Init(false);
        _view = map.m_ScrollView!;
        for (int i = 0; i < 60; i++) Runtime.Step();
        // warm: one whole sweep down and back, so every row has shown every kind of node
        for (int i = 0; i < 900; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        float next = _view.position + _step;
        if (next > _view.maxPosition || next < _view.minPosition) { _step = -_step; next = _view.position + _step; }
        _view.position = next;
        Runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => SecurityPlayerPrefs.Store = null;
}
