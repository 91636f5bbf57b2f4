namespace Threematch;

/// <summary>
/// What the executable writes with --state-out: each subsystem registers the parts of its state that are
/// checked from outside (the play driver's dumps, the tests of the window build).
/// </summary>
public static class StateOutput
{
    private static readonly List<(string Key, Func<object?> Read)> Sources = new();

    public static void Register(string key, Func<object?> read)
    {
        Sources.RemoveAll(s => s.Key == key);
        Sources.Add((key, read));
    }

    public static IEnumerable<(string Key, object? Value)> Collect()
    {
        foreach (var (key, read) in Sources) yield return (key, read());
    }
}
