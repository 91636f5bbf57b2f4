using BenchmarkDotNet.Attributes;
using Threematch;
using Threematch.Engine;

namespace Threematch.Bench;

/// <summary>
/// A bomb swapped onto a row line piece in the middle of a settled board of stage 1: the pair holds the board,
/// sweeps three rows and three columns with its wide beams, and the cascade refills. One operation is one such
/// combination, stepped until the board waits again; frames per operation are printed at the end, so time and
/// bytes per frame follow. Target: under 0.2 ms per frame.
/// </summary>
[MemoryDiagnoser]
public class ComboBench
{
    private MatchManager _match = null!;
    private long _frames, _combos;

    [GlobalSetup]
    public void Setup()
    {
        _match = BenchField.StartStage1(4242);
        BenchField.Settle(_match);
        for (int i = 0; i < 10; i++) Combo(); // warm: pools and effects at their size
        _frames = _combos = 0;
    }

    [Benchmark]
    public int Combo()
    {
        var a = _match.GetBoard(4, 4)!;
        var b = _match.GetBoard(5, 4)!;
        a.GenItem(ItemType.Bomb, ColorType.Rnd, 0, false, false, false);
        b.GenItem(ItemType.Line_X, ColorType.Rnd, 0, false, false, false);
        BenchField.Swipe(a, b);
        Runtime.Step();
        int n = 1 + BenchField.Settle(_match);
        _frames += n;
        _combos++;
        return n;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_combos > 0) Console.WriteLine($"// frames per combination: {(double)_frames / _combos:0.0}");
        SecurityPlayerPrefs.Store = null;
    }
}
