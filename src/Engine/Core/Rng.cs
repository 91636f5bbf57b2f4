namespace Threematch.Engine;

/// <summary>The source behind <see cref="Rng"/>; tests inject a scripted one.</summary>
public interface IRandomSource
{
    /// <summary>Integer in [min, max); min when max &lt;= min.</summary>
    int Range(int min, int max);
    /// <summary>Float in [min, max].</summary>
    float Range(float min, float max);
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _r;
    public SeededRandom(int seed) { _r = new Random(seed); }
    public SeededRandom() { _r = new Random(); }
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
    public float Range(float min, float max) => max <= min ? min : min + (float)_r.NextDouble() * (max - min);
}

/// <summary>The one random source of the game.</summary>
public static class Rng
{
    public static IRandomSource Source { get; set; } = new SeededRandom();
    public static void Seed(int seed) => Source = new SeededRandom(seed);

    public static int Range(int min, int max) => Source.Range(min, max);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Range(0f, 1f);
    public static bool Coin() => Source.Range(0, 2) == 1;

    /// <summary>Fisher-Yates over the whole list.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Source.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
