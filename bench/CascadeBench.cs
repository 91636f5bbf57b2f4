using BenchmarkDotNet.Attributes;
using Threematch;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>
/// A settled 9 x 9 board of stage 1; one operation is one swap that forms a line, stepped until the board
/// waits again (the cascade with its bursts, falls and refills). Frames per cascade are printed at the end,
/// so time and bytes per frame follow. Target: under 0.2 ms per frame.
/// </summary>
[MemoryDiagnoser]
public class CascadeBench
{
    private MatchManager _match = null!;
    private readonly List<(Board, Board)> _moves = new();
    private readonly List<Board> _to = new(4);
    private long _frames, _cascades;

    [GlobalSetup]
    public void Setup()
    {
        _match = BenchField.StartStage1(12345);
        BenchField.Settle(_match);
        // warm: the art painted on first use (combo captions, a pair's burst sprite) and the pools past their rare peaks (some 250,000 frames)
        for (int i = 0; i < 1_500; i++) Cascade();
        _frames = _cascades = 0;
    }

    [Benchmark]
    public int Cascade()
    {
        _moves.Clear();
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
            {
                var from = _match.GetBoard(x, y)!;
                // into one list used again, so what shows is the game's own
                foreach (var to in _match.GetCanSwitching(from, _to)) _moves.Add((from, to));
            }
        var (a, b) = _moves[(int)(_cascades % _moves.Count)];
        BenchField.Swipe(a, b);
        Runtime.Step();
        int n = 1 + BenchField.Settle(_match);
        _frames += n;
        _cascades++;
        return n;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_cascades > 0) Console.WriteLine($"// frames per cascade: {(double)_frames / _cascades:0.0}");
        SecurityPlayerPrefs.Store = null;
    }
}
