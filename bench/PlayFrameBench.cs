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
        _match = BenchField.StartStage1(12345);
        // warm: about 2,000 turns (under 3 s); the pools grow at each new peak of specials at once, and those
        // peaks die out only after some 150,000 frames
        for (int i = 0; i < 200_000; i++) Frame();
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
        BenchField.Swipe(pick, to);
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

/// <summary>
/// Bytes allocated per frame while two bombs are swapped together, again and again, in the middle of stage 1:
/// the pair's blast, the board held, the refill cascade. One operation is one frame. Target: 0 B once warm.
/// </summary>
[MemoryDiagnoser]
public class BombPairFrameBench
{
    private MatchManager _match = null!;

    [GlobalSetup]
    public void Setup()
    {
        _match = BenchField.StartStage1(4242);
        // warm: about 50 blasts, the pools and effects near their size
        for (int i = 0; i < 20_000; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (_match.IsWaitingForMove)
        {
            var a = _match.GetBoard(4, 4)!;
            var b = _match.GetBoard(5, 4)!;
            a.GenItem(ItemType.Bomb, ColorType.Rnd, 0, false, false, false);
            b.GenItem(ItemType.Bomb, ColorType.Rnd, 0, false, false, false);
            BenchField.Swipe(a, b);
        }
        Runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => SecurityPlayerPrefs.Store = null;
}

/// <summary>
/// Bytes allocated per frame on the world map of a player with 40 stages cleared, dragged up and down without
/// pause: the scroll view moves, recycles its rows and springs. One operation is one frame. Target: 0 B once warm.
/// </summary>
[MemoryDiagnoser]
public class WorldMapFrameBench
{
    private long _frame;
    private System.Numerics.Vector2 _at;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Environment.SetEnvironmentVariable("THREEMATCH_TIME_HOST", "127.0.0.1");
        Runtime.Init(new HeadlessBackend());
        Rng.Seed(5);
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        Application.persistentDataPath = BenchGame.NewDataDir();
        Application.systemLanguage = "en-US";
        TimeManager.ServerHost = "127.0.0.1"; // nothing answers: no network time, no daily-reward window over the map
        TimeManager.ServerPort = 9;
        SecurityPlayerPrefs.SetInt("GamePalyFirst", 0);
        SecurityPlayerPrefs.SetInt("CurrenLanguage", (int)TableDataManager.Language.EN);
        SecurityPlayerPrefs.SetInt("raterecodechk", 1);
        SecurityPlayerPrefs.SetInt("CurrentStage", 40);
        for (int i = 1; i <= 40; i++) new StageSaveData { BestStartCnt = 2, BestScore = 2000 }.Save(i);
        SecurityPlayerPrefs.SetString("BestStartData", new string('2', 40));
        SecurityPlayerPrefs.SetInt("MyStar", 80);
        GameScenes.Register();
        Scene.LoadNow(GameScenes.Main);
        for (int i = 0; i < 600 && GameManager.Instance?.GetGameState() != GAMESTATE.WorldMap; i++) Runtime.Step();
        if (GameManager.Instance?.GetGameState() != GAMESTATE.WorldMap) throw new InvalidOperationException("no world map");
        _at = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        for (int i = 0; i < 1200; i++) Frame(); // warm: a few drags each way, every row recycled
    }

    /// <summary>A drag of 20 frames up or down, then 40 frames for the spring to settle.</summary>
    [Benchmark]
    public void Frame()
    {
        int phase = (int)(_frame++ % 120);
        float dir = phase < 60 ? -1f : 1f;
        int k = phase % 60;
        if (k == 0) Input.SimulatePress(_at);
        else if (k < 20) Input.SimulateMove(_at + new System.Numerics.Vector2(0, dir * 20f * k));
        else if (k == 20) Input.SimulateRelease(_at + new System.Numerics.Vector2(0, dir * 400f));
        Runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => SecurityPlayerPrefs.Store = null;
}
