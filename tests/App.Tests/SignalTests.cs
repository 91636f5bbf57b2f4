using System.Diagnostics;
using System.Runtime.InteropServices;
using Threematch.Engine;

namespace Threematch.App.Tests;

/// <summary>A logout, a kill or Ctrl-C mid-session: the game saves the store and exits cleanly.</summary>
public class SignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_mid_session_keeps_the_progress_and_exits_cleanly(string signal)
    {
        HearInterrupts();
        using var run = new AppRun();
        var exe = Path.Combine(AppContext.BaseDirectory, "Threematch.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" --headless --data-dir \"{run.DataDir}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        AppRun.Local(psi);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        try
        {
            // the clock is measured after the player data is loaded and the first run is marked as over
            string? line;
            while ((line = p.StandardError.ReadLine()) != null && !line.StartsWith("K_DEV-UCT NOW TIME", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            Thread.Sleep(300);
            Assert.False(p.HasExited);
            using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
            Assert.True(p.WaitForExit(20_000), "the game did not exit after the signal");
            _ = p.StandardError.ReadToEnd();
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }

        var store = new KeyValueStore(run.DataDir);
        var saved = SecurityPlayerPrefs.Store;
        SecurityPlayerPrefs.Store = store;
        try
        {
            // the first run is over and its boosters were given: the next start is no first run
            Assert.Equal(0, SecurityPlayerPrefs.GetInt("GamePalyFirst", 1));
            Assert.Equal(2, SecurityPlayerPrefs.GetInt("MyItem0", 0));
        }
        finally { SecurityPlayerPrefs.Store = saved; }
    }

    private static readonly int[] Tested = { 1, 2, 15 }; // SIGHUP, SIGINT, SIGTERM

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetSignal(int signal, IntPtr handler);

    /// <summary>
    /// A run started as a background job inherits Ctrl-C as ignored (under nohup, the hang-up too), and so would the
    /// game started from here, as a game started from such a job rightly does; the test is about a game that hears
    /// them, so they are given back their defaults before the game is started.
    /// </summary>
    private static void HearInterrupts()
    {
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (ignored == null) return;
        ulong mask = Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16);
        foreach (int signal in Tested)
            if ((mask & (1UL << (signal - 1))) != 0) SetSignal(signal, IntPtr.Zero);
    }
}
