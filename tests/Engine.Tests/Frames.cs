using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>A fresh headless runtime per test, stepped a frame at a time on the fixed clock.</summary>
public abstract class HeadlessTest : IDisposable
{
    protected readonly List<string> Logged = new();
    private readonly Action<LogLevel, string> _sink;

    protected HeadlessTest()
    {
        Runtime.Init(new HeadlessBackend { BuildDrawList = true }); // these tests read the draw list
        Log.ToConsole = false;
        _sink = (l, m) => Logged.Add($"{l}: {m}");
        Log.Written += _sink;
    }

    protected static void Frame(int n = 1) { for (int i = 0; i < n; i++) Runtime.Step(); }

    public virtual void Dispose() { Log.Written -= _sink; }
}
