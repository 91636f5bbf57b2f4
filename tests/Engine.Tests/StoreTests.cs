/*
 * Checks that a key-value store on disk brings its entries back after saves, damage, odd file
 * types, planted links and a killed process. Most tests write a known store of three entries with
 * SavedThree, spoil the main file, the last good copy or both, then open a new KeyValueStore on
 * the same folder and compare with AssertThree. Recovery happens in the constructor, so opening
 * the store is itself the step under test. Some tests need symbolic links, mkfifo or /dev/zero and
 * so a Unix-like system.
 */
using System.Diagnostics;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public class StoreTests : IDisposable
{
    /// <summary>
    /// A new GUID gives each test instance its own folder, so tests cannot see one another's store
    /// or moved-aside files.
    /// </summary>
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
        // Reopening reads only what reached the disk, so this shows that the second save dropped
        // the key and did not merely leave it out of memory.
        Assert.False(again.HasKey("a"));
        Assert.Equal("한국어", again.GetString("b"));
        again.DeleteAll();
        again.Save();
        Assert.Equal(0, new KeyValueStore(_dir).Count);
    }

    private string Main => Path.Combine(_dir, KeyValueStore.FileName);
    private string Copy => Path.Combine(_dir, KeyValueStore.BackupName);
    /// <summary>
    /// Lists folders as well as files, because one test puts a folder in the store's place and
    /// expects that to be moved aside too.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_dir, KeyValueStore.FileName + KeyValueStore.AsideSuffix + "*");

    /// <summary>A saved store of three entries, its file and its last good copy on disk.</summary>
    private byte[] SavedThree()
    {
        var s = new KeyValueStore(_dir);
        s.SetString("alpha", "v-one");
        s.SetString("beta", "v-two");
        s.SetString("gamma", "v-three");
        s.Save();
        return File.ReadAllBytes(Main);
    }

    private static void AssertThree(KeyValueStore s)
    {
        Assert.Equal(3, s.Count);
        Assert.Equal("v-one", s.GetString("alpha"));
        Assert.Equal("v-two", s.GetString("beta"));
        Assert.Equal("v-three", s.GetString("gamma"));
    }

    [Fact]
    public void Every_save_also_writes_the_last_good_copy()
    {
        var bytes = SavedThree();
        Assert.Equal(bytes, File.ReadAllBytes(Copy));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Each case turns the bytes of a good store into a damaged one. The quote case changes the
    /// byte just before the first colon, the end of the first key: 0x22 with its lowest bit flipped
    /// becomes 0x23, a '#'. The arrays are cloned first so the input stays as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "last byte cut", b => b[..^1] },
        { "byte-order mark", b => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(b).ToArray() },
        { "a quote flipped", b => { var c = (byte[])b.Clone(); c[Array.IndexOf(c, (byte)':') - 1] ^= 0x01; return c; } },
        { "closing brace flipped", b => { var c = (byte[])b.Clone(); c[^1] = (byte)']'; return c; } },
        { "garbage", _ => "\0\0not json at all"u8.ToArray() },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_keeps_what_parses_fills_the_rest_from_the_last_good_copy_and_is_moved_aside(string _, Func<byte[], byte[]> damage)
    {
        // SavedThree leaves a good copy beside the store, and only the main file is overwritten,
        // so entries that no longer parse can still be found.
        var damaged = damage(SavedThree());
        File.WriteAllBytes(Main, damaged);
        Log.ToConsole = false;

        var s = new KeyValueStore(_dir);
        AssertThree(s);
        var aside = Assert.Single(Aside());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Opening moves the damaged file away without writing a new one; the main file is back
        // only after a save.
        Assert.False(File.Exists(Main));

        // the next save writes a whole store again, and it reads back without the copy
        s.Save();
        File.Delete(Copy);
        AssertThree(new KeyValueStore(_dir));
    }

    [Fact]
    public void Without_a_last_good_copy_the_entries_that_still_parse_are_kept()
    {
        var bytes = SavedThree();
        File.Delete(Copy);
        // With the copy gone and only the last byte missing, the three entries can come from
        // nowhere but the cut file.
        File.WriteAllBytes(Main, bytes[..^1]);
        Log.ToConsole = false;
        AssertThree(new KeyValueStore(_dir));
    }

    [Fact]
    public void An_entry_that_fails_the_entry_check_is_taken_from_the_last_good_copy()
    {
        var bytes = SavedThree();
        // The cut last character breaks the file as a whole, while "beta" still parses with the
        // wrong value "X-two". Only the check passed to the constructor can reject it, so "v-two"
        // must come from the copy.
        var text = System.Text.Encoding.UTF8.GetString(bytes).Replace("v-two", "X-two")[..^1];
        File.WriteAllText(Main, text);
        Log.ToConsole = false;
        AssertThree(new KeyValueStore(_dir, (_, value) => value.StartsWith("v-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_lost_store_file_is_taken_from_its_last_good_copy()
    {
        SavedThree();
        File.Delete(Main);
        Log.ToConsole = false;
        AssertThree(new KeyValueStore(_dir));
    }

    public static TheoryData<string> NotRegular => new() { "link to an endless device", "pipe", "past the size cap", "folder" };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void A_store_that_is_no_sane_regular_file_is_never_read_and_is_renamed_aside(string kind)
    {
        SavedThree();
        File.Delete(Main);
        switch (kind)
        {
            case "link to an endless device": File.CreateSymbolicLink(Main, "/dev/zero"); break;
            case "pipe": Run("mkfifo", Main); break;
            case "past the size cap":
                // Setting the length makes the file one byte larger than the cap without writing
                // its contents.
                using (var fs = new FileStream(Main, FileMode.CreateNew)) fs.SetLength(KeyValueStore.MaxFileBytes + 1);
                break;
            case "folder": Directory.CreateDirectory(Main); break;
        }
        Log.ToConsole = false;
        var watch = Stopwatch.StartNew();
        var s = new KeyValueStore(_dir);
        // Reading an endless device never reaches an end, and opening a pipe without a writer
        // blocks, so a quick return shows that neither was read.
        Assert.True(watch.ElapsedMilliseconds < 5000, $"took {watch.ElapsedMilliseconds} ms");
        AssertThree(s);
        Assert.Single(Aside());
        s.SetString("delta", "v-four");
        s.Save();
        // Check returns null for a file it accepts, so the save has put a regular file within the
        // cap where the odd one stood.
        Assert.Null(SafeFile.Check(Main, KeyValueStore.MaxFileBytes));
    }

    [Fact]
    public void A_save_writes_nothing_through_links_planted_beside_the_store()
    {
        // The folder lies beside the store's own, so Dispose does not remove it and the finally
        // block has to.
        var outside = Path.Combine(_dir + "-outside");
        Directory.CreateDirectory(outside);
        try
        {
            SavedThree();
            var victims = new[] { "a", "b", "c", "d" }.Select(n => Path.Combine(outside, n)).ToArray();
            foreach (var v in victims) File.WriteAllText(v, "precious");
            // the old fixed temporary name, the temporary of the copy, the copy itself
            File.CreateSymbolicLink(Main + ".tmp", victims[0]);
            File.CreateSymbolicLink(Copy + ".tmp", victims[1]);
            // The real copy must go first, since a link cannot be created under a name that
            // exists.
            File.Delete(Copy);
            File.CreateSymbolicLink(Copy, victims[2]);

            var s = new KeyValueStore(_dir);
            s.SetString("delta", "v-four");
            s.Save();
            // the store itself replaced by a link: refused, moved aside, never written through
            File.Delete(Main);
            File.CreateSymbolicLink(Main, victims[3]);
            Log.ToConsole = false;
            s = new KeyValueStore(_dir);
            s.SetString("epsilon", "v-five");
            s.Save();

            foreach (var v in victims) Assert.Equal("precious", File.ReadAllText(v));
            // An unchanged count shows that no new file was created in the linked folder either.
            Assert.Equal(victims.Length, Directory.GetFiles(outside).Length);
            Assert.Null(SafeFile.Check(Main, KeyValueStore.MaxFileBytes));
            Assert.Null(SafeFile.Check(Copy, KeyValueStore.MaxFileBytes));
            Assert.Equal("v-five", new KeyValueStore(_dir).GetString("epsilon"));
        }
        finally { Directory.Delete(outside, true); }
    }

    /// <summary>
    /// Runs a command with one quoted argument and waits; a non-zero exit code fails the test
    /// before the store is opened.
    /// </summary>
    private static void Run(string file, string arg)
    {
        using var p = Process.Start(new ProcessStartInfo(file, $"\"{arg}\"") { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_kill_during_save_leaves_the_old_store_or_the_new_one_never_a_torn_one()
    {
        var soak = Path.Combine(AppContext.BaseDirectory, "Threematch.StoreSoak.dll");
        // The fixed seed repeats the same series of delays, 20 to 199 ms, on every run. The rounds
        // share one folder, so later ones start from whatever the previous kill left.
        var rng = new Random(7);
        long lastGen = 0;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{soak}\" \"{_dir}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // Waiting for this line makes the delay count from the moment the child reports
            // saving, not from the slower process start.
            Assert.Equal("saving", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(20, 200));
            p.Kill();
            p.WaitForExit();

            var store = new KeyValueStore(_dir);
            Assert.Equal(200, store.Count);
            // The part of a value before the colon names the save that wrote it. A store mixed
            // from two saves would give two distinct prefixes and fail the check for a single one.
            var gens = store.Keys.Select(k => store.GetString(k)!.Split(':')[0]).Distinct().ToList();
            Assert.Single(gens);
            lastGen = long.Parse(gens[0]);
            Assert.True(lastGen >= 1);
        }
    }
}
