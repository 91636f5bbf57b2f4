using Threematch;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>The match field alone, headless, with stage 1 started on it and moves and goals that never run out.</summary>
internal static class BenchField
{
    public static MatchManager StartStage1(int seed)
    {
        Log.ToConsole = false;
        Runtime.Init(new HeadlessBackend());
        Rng.Seed(seed);
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        var root = GameScenes.AddCamerasAndRoot(GameScenes.Backdrop);
        SceneKit.Spawn<ObjectPool>("ObjectPool");
        SceneKit.Spawn<UI_ThreeMatch>("UI_ThreeMatch", root.transform);
        var match = GameScenes.BuildMatchField();
        Runtime.Step();
        var stage = DataManager.LoadStage(1, 0)!;
        stage.limit_Move = 1_000_000;               // never runs out of moves while measured
        foreach (var goal in stage.missionInfo) goal.count = 1_000_000;
        match.m_StageIndex = 1;
        match.StartGame(stage);
        return match;
    }

    /// <summary>Presses a swap of cell <paramref name="a"/> onto <paramref name="b"/>.</summary>
    public static void Swipe(Board a, Board b)
    {
        var from = Camera.World.WorldToScreenPoint(a.transform.position);
        var to = Camera.World.WorldToScreenPoint(b.transform.position);
        Input.SimulatePress(from);
        Input.SimulateMove(to);
        Input.SimulateRelease(to);
    }

    /// <summary>Frames until the board waits for a move (at most 20,000); how many were stepped.</summary>
    public static int Settle(MatchManager match)
    {
        int n = 0;
        while (!match.IsWaitingForMove && n < 20_000) { Runtime.Step(); n++; }
        return n;
    }
}
