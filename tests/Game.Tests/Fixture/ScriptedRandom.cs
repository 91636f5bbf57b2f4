using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// The game's random source for a test: draws over a range the test scripted answer from the script in order;
/// every other draw comes from a fixed seed, so a run repeats exactly. Installed while it lives.
/// </summary>
public sealed class ScriptedRandom : IRandomSource, IDisposable
{
    private readonly IRandomSource _previous;
    private readonly SeededRandom _rest;
    private readonly Dictionary<(int, int), Queue<int>> _script = new();

    /// <summary>Every integer draw so far: its range and the answer.</summary>
    public readonly List<(int Min, int Max, int Value)> Draws = new();

    public ScriptedRandom(int seed = 7)
    {
        _previous = Rng.Source;
        _rest = new SeededRandom(seed);
        Rng.Source = this;
    }

    /// <summary>The next draws in [min, max) answer these values, in order.</summary>
    public ScriptedRandom Answer(int min, int max, params int[] values)
    {
        if (!_script.TryGetValue((min, max), out var queue)) _script[(min, max)] = queue = new Queue<int>();
        foreach (var v in values)
        {
            if (v < min || v >= max) throw new ArgumentOutOfRangeException(nameof(values), $"{v} is outside [{min}, {max})");
            queue.Enqueue(v);
        }
        return this;
    }

    /// <summary>Scripted answers not drawn yet.</summary>
    public int Pending
    {
        get
        {
            int n = 0;
            foreach (var q in _script.Values) n += q.Count;
            return n;
        }
    }

    public int Range(int min, int max)
    {
        int v = _script.TryGetValue((min, max), out var queue) && queue.Count > 0 ? queue.Dequeue() : _rest.Range(min, max);
        Draws.Add((min, max, v));
        return v;
    }

    public float Range(float min, float max) => _rest.Range(min, max);

    public void Dispose()
    {
        if (ReferenceEquals(Rng.Source, this)) Rng.Source = _previous;
    }
}
