using System.Runtime.InteropServices;
using Threematch.Engine;

namespace Threematch.App;

/// <summary>
/// A logout (SIGHUP), a kill (SIGTERM) or Ctrl-C (SIGINT) ends the game the orderly way: the main loop stops at
/// the end of its frame and the store is saved on the way out, so a session is never lost to a signal. A second
/// signal while that exit runs ends the process at once.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <summary>The signal that asked for the exit, if one did.</summary>
    public PosixSignal? Received { get; private set; }

    public ExitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Received = context.Signal;
        Application.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
