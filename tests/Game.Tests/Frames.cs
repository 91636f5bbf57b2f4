using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>A fresh headless runtime per test, stepped a frame at a time on the fixed clock.</summary>
public abstract class HeadlessTest : IDisposable
{
    protected readonly List<(LogLevel level, string message)> Logged = new();
    private readonly Action<LogLevel, string> _sink;

    protected HeadlessTest()
    {
        Runtime.Init(new HeadlessBackend());
        Log.ToConsole = false;
        _sink = (l, m) => Logged.Add((l, m));
        Log.Written += _sink;
    }

    protected static void Frame(int n = 1) { for (int i = 0; i < n; i++) Runtime.Step(); }

    public virtual void Dispose()
    {
        Log.Written -= _sink;
        // A fresh runtime only forgets the old roots; destroying them lets the game's cached
        // instances (pool, singletons) see that they are gone, as a scene load would.
        var roots = new List<GameObject>(Scene.RootObjects);
        foreach (var root in roots) GameObject.DestroyImmediate(root);
    }
}
