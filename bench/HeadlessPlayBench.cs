using BenchmarkDotNet.Attributes;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>
/// Headless play of the whole game (HUD, windows, effects and all): stage 1 started as the executable starts
/// it, then one operation is one move the move search offers, stepped until the board waits again. The real-time
/// factor (game time over wall time) is printed at the end. Target: at least 500 x.
/// </summary>
[MemoryDiagnoser]
public class HeadlessPlayBench
{
    private MatchManager _match = null!;
    private readonly List<(Board, Board)> _moves = new();
    private readonly List<Board> _to = new(4);
    private long _frames, _turns, _ticks;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = BenchGame.NewDataDir();
        BenchGame.StartStage1(new HeadlessBackend(), _data);
        _match = MatchManager.Instance!;
        var stage = DataManager.LoadStage(1, 0)!;
        stage.limit_Move = 1_000_000; // never runs out of moves while measured
        foreach (var goal in stage.missionInfo) goal.count = 1_000_000;
        _match.StartGame(stage);
        for (int i = 0; i < 3; i++) Runtime.Step();
        _match.MissionWindowClosed();
        BenchField.Settle(_match);
        for (int i = 0; i < 20; i++) Turn(); // warm
        _frames = _turns = _ticks = 0;
    }

    [Benchmark]
    public int Turn()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _moves.Clear();
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
            {
                var from = _match.GetBoard(x, y)!;
                // into one list used again, so what shows is the game's own
                foreach (var to in _match.GetCanSwitching(from, _to)) _moves.Add((from, to));
            }
        var (a, b) = _moves[(int)(_turns * 7 % _moves.Count)];
        BenchField.Swipe(a, b);
        Runtime.Step();
        int n = 1 + BenchField.Settle(_match);
        _frames += n;
        _turns++;
        _ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        return n;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_turns > 0)
        {
            double wall = (double)_ticks / System.Diagnostics.Stopwatch.Frequency;
            double perFrame = wall / _frames;
            Console.WriteLine($"// frames per move: {(double)_frames / _turns:0.0}; {perFrame * 1e6:0.0} us a frame; real-time factor {Time.FixedStep / perFrame:0} x");
        }
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
