using BenchmarkDotNet.Attributes;
using Threematch;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>
/// Bytes allocated per frame of play: one operation is one headless frame of stage 1 kept cascading (whenever the
/// board waits, a swap that forms a line is pressed in), so Allocated is bytes per frame. The move is picked
/// without allocating, so what shows is the game's own. Target: 0 B once warm.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private MatchManager _match = null!;
    private long _moves;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Runtime.Init(new HeadlessBackend());
        Rng.Seed(12345);
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        var root = GameScenes.AddCamerasAndRoot(GameScenes.Backdrop);
        SceneKit.Spawn<ObjectPool>("ObjectPool");
        SceneKit.Spawn<UI_ThreeMatch>("UI_ThreeMatch", root.transform);
        _match = GameScenes.BuildMatchField();
        Runtime.Step();
        var stage = DataManager.LoadStage(1, 0)!;
        stage.limit_Move = 1_000_000;               // never runs out of moves while measured
        foreach (var goal in stage.missionInfo) goal.count = 1_000_000;
        _match.m_StageIndex = 1;
        _match.StartGame(stage);
        for (int i = 0; i < 3000; i++) Frame(); // warm: about 30 turns, pools at their size
    }

    [Benchmark]
    public void Frame()
    {
        if (_match.IsWaitingForMove) PressMove();
        Runtime.Step();
    }

    /// <summary>Presses in the n-th line-forming swap of the board (n turning with every move).</summary>
    private void PressMove()
    {
        int found = 0, want = (int)(_moves++ % 7);
        Board? pick = null, to = null, firstFrom = null, firstTo = null;
        for (int y = 0; y < MatchDefine.MaxY && pick == null; y++)
            for (int x = 0; x < MatchDefine.MaxX && pick == null; x++)
            {
                var b = _match.GetBoard(x, y)!;
                var n = LineNeighbour(b);
                if (n == null) continue;
                if (firstFrom == null) { firstFrom = b; firstTo = n; }
                if (found++ == want) { pick = b; to = n; }
            }
        pick ??= firstFrom;
        to ??= firstTo;
        if (pick == null || to == null) return; // the board shuffles by itself
        var a = Camera.World.WorldToScreenPoint(pick.transform.position);
        var c = Camera.World.WorldToScreenPoint(to.transform.position);
        Input.SimulatePress(a);
        Input.SimulateMove(c);
        Input.SimulateRelease(c);
    }

    private Board? LineNeighbour(Board b)
    {
        if (!b.IsNowItemSwitch || !b.IsNowItemMatch) return null;
        var c = b.m_Item!.m_Color;
        if (_match.IsPossibleMatch(b.Top, c, SQR_DIR.BOTTOM)) return b.Top;
        if (_match.IsPossibleMatch(b.Bottom, c, SQR_DIR.TOP)) return b.Bottom;
        if (_match.IsPossibleMatch(b.Left, c, SQR_DIR.RIGHT)) return b.Left;
        if (_match.IsPossibleMatch(b.Right, c, SQR_DIR.LEFT)) return b.Right;
        return null;
    }

    [GlobalCleanup]
    public void Cleanup() => SecurityPlayerPrefs.Store = null;
}
