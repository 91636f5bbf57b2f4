using System.Diagnostics;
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
}
