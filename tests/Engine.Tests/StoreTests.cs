using System.Diagnostics;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tm-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_survive_a_save_and_reopen_and_deletes_persist()
    {
        var s = new KeyValueStore(_dir);
        s.SetString("a", "1");
        s.SetString("b", "한국어");
        s.Save();
        s.DeleteKey("a");
        s.Save();
        var again = new KeyValueStore(_dir);
        Assert.False(again.HasKey("a"));
        Assert.Equal("한국어", again.GetString("b"));
        again.DeleteAll();
        again.Save();
        Assert.Equal(0, new KeyValueStore(_dir).Count);
    }

    [Fact]
    public void An_unreadable_store_is_kept_aside_not_overwritten()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), "{ not json");
        Log.ToConsole = false;
        var s = new KeyValueStore(_dir);
        Assert.Equal(0, s.Count);
        Assert.True(File.Exists(Path.Combine(_dir, KeyValueStore.FileName + ".unreadable")));
    }

    [Fact]
    public void A_kill_during_save_leaves_the_old_store_or_the_new_one_never_a_torn_one()
    {
        var soak = Path.Combine(AppContext.BaseDirectory, "Threematch.StoreSoak.dll");
        var rng = new Random(7);
        long lastGen = 0;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{soak}\" \"{_dir}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            Assert.Equal("saving", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(20, 200));
            p.Kill();
            p.WaitForExit();

            var store = new KeyValueStore(_dir);
            Assert.Equal(200, store.Count);
            var gens = store.Keys.Select(k => store.GetString(k)!.Split(':')[0]).Distinct().ToList();
            Assert.Single(gens);
            lastGen = long.Parse(gens[0]);
            Assert.True(lastGen >= 1);
        }
    }
}
