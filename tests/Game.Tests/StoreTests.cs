/*
 * Tests the encrypted preferences in SecurityPlayerPrefs from both sides: through its typed
 * getters and setters, and through the raw entries of the KeyValueStore beneath it. PrefsTest puts
 * that store into the static SecurityPlayerPrefs.Store in its constructor and clears it in
 * Dispose; xUnit builds a new instance for each case, so entries do not pass from one case to the
 * next. StoreTests writes through the encrypted side, then inspects or damages Backing, or opens a
 * second store on the same folder to see what reached the disk.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>A fresh in-memory store under the encrypted store for every case, and a temp folder when a file is needed.</summary>
public abstract class PrefsTest : HeadlessTest
{
    /// <summary>
    /// Built without a folder. It is the same object that SecurityPlayerPrefs writes to until a
    /// test assigns another store, so raw reads and edits here act beneath the encryption.
    /// </summary>
    protected KeyValueStore Backing = new(null);
    private string? _dir;

    protected PrefsTest() { SecurityPlayerPrefs.Store = Backing; }

    /// <summary>
    /// The folder is made on the first read and remembered, so later reads in one case give the
    /// same path. The GUID keeps cases that run side by side apart.
    /// </summary>
    protected string TempDir => _dir ??= Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tm-prefs-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>Puts the encrypted store over a store kept in the temp folder.</summary>
    protected void UseFileStore() => SecurityPlayerPrefs.Store = Backing = new KeyValueStore(TempDir);

    /// <summary>
    /// Copies the entries as stored, with stored keys and encrypted values. It reads Backing, so it
    /// does not follow a store assigned directly to SecurityPlayerPrefs.Store.
    /// </summary>
    protected Dictionary<string, string> Raw()
    {
        var d = new Dictionary<string, string>();
        foreach (var k in Backing.Keys) d[k] = Backing.GetString(k)!;
        return d;
    }

    public override void Dispose()
    {
        // These are statics that outlive the test instance, so they are put back before another
        // case can see them.
        SecurityPlayerPrefs.Store = null;
        GPGS_Manager.IsAuthenticated = false;
        Util.Debug.bLogError = false;
        base.Dispose();
        // Tests the field and not TempDir, because reading the property would create a folder just
        // to delete it.
        if (_dir != null) Directory.Delete(_dir, recursive: true);
    }
}

public class StoreTests : PrefsTest
{
    /// <summary>
    /// Reads Backing, not the current SecurityPlayerPrefs.Store; after a test swaps in a second
    /// store, this still shows the first one's entry.
    /// </summary>
    private string StoredValue(string key) => Backing.GetString(SecurityPlayerPrefs.StoredKey(key))!;

    [Fact]
    public void A_value_reads_back_before_and_after_save_and_from_the_file()
    {
        UseFileStore();
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("MyGold", 0));
        SecurityPlayerPrefs.SetInt("MyGold", 150);
        Assert.Equal(150, SecurityPlayerPrefs.GetInt("MyGold", 0));
        SecurityPlayerPrefs.Save();
        Assert.Equal(150, SecurityPlayerPrefs.GetInt("MyGold", 0));

        // A second store on the same folder shares no memory with the first, so 150 can only come
        // from the file that Save wrote.
        SecurityPlayerPrefs.Store = new KeyValueStore(TempDir);
        Assert.Equal(150, SecurityPlayerPrefs.GetInt("MyGold", 0));
    }

    [Fact]
    public void The_file_on_disk_holds_neither_key_names_nor_value_texts()
    {
        UseFileStore();
        SecurityPlayerPrefs.SetInt("MyGold", 987654);
        SecurityPlayerPrefs.SetString("notice_skip", "PlainMarkerText");
        SecurityPlayerPrefs.SetBool("ItemCovers0", true);
        SecurityPlayerPrefs.Save();

        var file = File.ReadAllText(Path.Combine(TempDir, KeyValueStore.FileName));
        foreach (var plain in new[] { "MyGold", "987654", "notice_skip", "PlainMarkerText", "ItemCovers", "True" })
            Assert.DoesNotContain(plain, file);
        // Stored names have one fixed shape, 32 lowercase hex digits, whatever the length of the
        // key.
        Assert.All(Backing.Keys, k => Assert.Matches("^[0-9a-f]{32}$", k));
    }

    [Fact]
    public void Typed_values_round_trip()
    {
        SecurityPlayerPrefs.SetInt("i", -42);
        SecurityPlayerPrefs.SetLong("l", long.MinValue);
        SecurityPlayerPrefs.SetFloat("f", 3.25f);
        SecurityPlayerPrefs.SetBool("b", false);
        SecurityPlayerPrefs.SetString("s", "골드 ★ gold");
        SecurityPlayerPrefs.SetString("mixed", "tRuE");

        Assert.Equal(-42, SecurityPlayerPrefs.GetInt("i", 0));
        Assert.Equal(long.MinValue, SecurityPlayerPrefs.GetLong("l", 0));
        Assert.Equal(3.25f, SecurityPlayerPrefs.GetFloat("f", 0));
        // The default passed is the opposite of the stored value, so a read that fell back to the
        // default would fail here.
        Assert.False(SecurityPlayerPrefs.GetBool("b", true));
        Assert.Equal("골드 ★ gold", SecurityPlayerPrefs.GetString("s", ""));
        // Truth values are parsed without regard to case, even when they were written as plain
        // text.
        Assert.True(SecurityPlayerPrefs.GetBool("mixed", false));
    }

    [Fact]
    public void SetBool_stores_True_with_its_check_hash()
    {
        SecurityPlayerPrefs.SetBool("ItemCovers1", true);
        // The encrypted text is the value followed directly by its 32-digit hash, so "True"
        // becomes 36 characters before encryption.
        Assert.Equal("True" + SecurityPlayerPrefs.MakeHash("True"), SecurityPlayerPrefs.Decrypt(StoredValue("ItemCovers1")));
        Assert.True(SecurityPlayerPrefs.GetBool("ItemCovers1", false));
    }

    [Theory]
    [InlineData("one character changed")]
    [InlineData("not Base64")]
    [InlineData("not whole blocks")]
    [InlineData("decrypts shorter than a hash")]
    [InlineData("value without its hash")]
    [InlineData("empty")]
    public void A_tampered_stored_value_reads_as_the_default(string tamper)
    {
        SecurityPlayerPrefs.SetInt("MyGold", 150);
        var stored = StoredValue("MyGold");
        // Each case stops at a different check. Index 5 becomes A, or B if it was A, so it always
        // differs; "AAAA" is valid Base64 but decodes to only 3 bytes; "150" is shorter than the
        // 32-digit hash; "151" plus 32 zeros has a fitting length, so only the hash comparison can
        // refuse it.
        string raw = tamper switch
        {
            "one character changed" => stored[..5] + (stored[5] == 'A' ? 'B' : 'A') + stored[6..],
            "not Base64" => "@@not base64@@",
            "not whole blocks" => "AAAA",
            "decrypts shorter than a hash" => SecurityPlayerPrefs.Encrypt("150"),
            "value without its hash" => SecurityPlayerPrefs.Encrypt("151" + new string('0', 32)),
            _ => "",
        };
        Backing.SetString(SecurityPlayerPrefs.StoredKey("MyGold"), raw);

        // The default -7 is neither 150 nor 0, so the result shows that the default passed in came
        // back.
        Assert.Equal(-7, SecurityPlayerPrefs.GetInt("MyGold", -7));
        Assert.Equal("dflt", SecurityPlayerPrefs.GetString("MyGold", "dflt"));
    }

    [Theory]
    [InlineData("12abc")]
    [InlineData("99999999999")]
    [InlineData("1.5")]
    [InlineData("yes")]
    public void Text_that_is_no_whole_number_or_truth_value_gives_the_default(string text)
    {
        // The text is stored with a valid hash, so it is the parsing that refuses it: 99999999999,
        // for one, exceeds the int maximum of 2147483647. Both bool defaults are tried, since a
        // fixed answer would pass one of them.
        SecurityPlayerPrefs.SetString("k", text);
        Assert.Equal(-1, SecurityPlayerPrefs.GetInt("k", -1));
        Assert.True(SecurityPlayerPrefs.GetBool("k", true));
        Assert.False(SecurityPlayerPrefs.GetBool("k", false));
    }

    [Fact]
    public void An_empty_text_reads_as_the_default()
    {
        // A caller therefore cannot tell a stored empty text from a key that was never set.
        SecurityPlayerPrefs.SetString("notice_skip", "");
        Assert.Equal("dflt", SecurityPlayerPrefs.GetString("notice_skip", "dflt"));
    }

    [Fact]
    public void A_value_copied_under_another_keys_stored_name_reads_as_the_first_keys_value()
    {
        // the check covers the value text only, not the key name
        SecurityPlayerPrefs.SetInt("MyGold", 150);
        SecurityPlayerPrefs.SetInt("MyStar", 3);
        Backing.SetString(SecurityPlayerPrefs.StoredKey("MyStar"), StoredValue("MyGold"));
        Assert.Equal(150, SecurityPlayerPrefs.GetInt("MyStar", 0));
    }

    [Fact]
    public void The_stored_key_is_fixed_so_delete_and_a_later_set_meet_the_same_entry()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", SecurityPlayerPrefs.MakeHash(""));
        var key = SecurityPlayerPrefs.StoredKey("MyGold");
        Assert.Matches("^[0-9a-f]{32}$", key);
        Assert.Equal(key, SecurityPlayerPrefs.StoredKey("MyGold"));
        // The stored name is more than the bare hash of the key.
        Assert.NotEqual(key, SecurityPlayerPrefs.MakeHash("MyGold"));

        SecurityPlayerPrefs.SetInt("MyGold", 1);
        Assert.Equal(new[] { key }, Backing.Keys);
        SecurityPlayerPrefs.DeleteKey("MyGold");
        Assert.Equal(0, Backing.Count);
        Assert.Equal(5, SecurityPlayerPrefs.GetInt("MyGold", 5));
        SecurityPlayerPrefs.SetInt("MyGold", 2);
        Assert.Equal(new[] { key }, Backing.Keys);
        Assert.Equal(2, SecurityPlayerPrefs.GetInt("MyGold", 0));
    }

    [Fact]
    public void DeleteAll_also_removes_entries_the_store_did_not_write()
    {
        SecurityPlayerPrefs.SetInt("MyGold", 1);
        // Written beneath the encryption under a name that is no stored key, to show that
        // DeleteAll empties the whole store.
        Backing.SetString("someone-else", "plain");
        SecurityPlayerPrefs.DeleteAll();
        Assert.Equal(0, Backing.Count);
    }

    // Computed apart from the game (Python hashlib and openssl). Every existing player's store depends on these
    // bytes: a change of hash, key derivation or cipher would make all of them read as defaults, so the stored
    // form of one entry under the shipped settings is pinned here.
    [Fact]
    public void The_stored_form_of_a_known_entry_under_the_shipped_settings_is_pinned()
    {
        // The pinned texts hold only for the built-in settings, so a run with this variable set
        // stops here and not at a puzzling mismatch below.
        Assert.Null(Environment.GetEnvironmentVariable(SecurityPlayerPrefs.SettingsEnvironment));
        const string storedKey = "4d7f75e523170e798b03e0d7135915ce";
        const string storedValue = "9iK6KdONRsEGrOavtrx7xykAKU7UKWqd7xONUVhl//Umxrwrhhz+7PeQl4iBT8YK";
        Assert.Equal(storedKey, SecurityPlayerPrefs.StoredKey("MyGold"));
        SecurityPlayerPrefs.SetInt("MyGold", 150);
        // An exact comparison works only because encryption is deterministic: the same text under
        // the same settings gives the same stored value each time.
        Assert.Equal(storedValue, StoredValue("MyGold"));

        // Now the other direction: the entry is replaced by the literals, so the read depends on
        // the pinned text and not on what SetInt just wrote.
        Backing.DeleteAll();
        Backing.SetString(storedKey, storedValue);
        Assert.Equal(150, SecurityPlayerPrefs.GetInt("MyGold", 0));
    }

    [Fact]
    public void A_flipped_byte_in_one_stored_value_takes_that_value_from_the_last_good_copy()
    {
        UseFileStore();
        SecurityPlayerPrefs.SetInt("MyGold", 150);
        SecurityPlayerPrefs.SetInt("MyStar", 9);
        SecurityPlayerPrefs.Save();
        var file = Path.Combine(TempDir, KeyValueStore.FileName);
        var text = File.ReadAllText(file);
        var gold = StoredValue("MyGold");
        // one Base64 letter changed and the closing brace lost: the entry parses, but no longer decrypts intact
        File.WriteAllText(file, text.Replace(gold, gold[..3] + (gold[3] == 'A' ? 'B' : 'A') + gold[4..])[..^1]);
        Engine.Log.ToConsole = false;

        // The check passed in lets the store judge each entry while loading. MyGold fails it and
        // comes back as 150 from the earlier copy, while MyStar still reads 9.
        SecurityPlayerPrefs.Store = new KeyValueStore(TempDir, SecurityPlayerPrefs.IsIntactEntry);
        Assert.Equal(150, SecurityPlayerPrefs.GetInt("MyGold", 0));
        Assert.Equal(9, SecurityPlayerPrefs.GetInt("MyStar", 0));
        Assert.True(SecurityPlayerPrefs.IsIntactEntry("", StoredValueIn(SecurityPlayerPrefs.Store, "MyGold")));
        Assert.False(SecurityPlayerPrefs.IsIntactEntry("", "AAAA"));
    }

    /// <summary>
    /// Takes the store as an argument because Backing still refers to the one that wrote the file.
    /// </summary>
    private static string StoredValueIn(KeyValueStore store, string key) => store.GetString(SecurityPlayerPrefs.StoredKey(key))!;

    [Fact]
    public void An_orderly_exit_flushes_what_was_set_through_the_game_store()
    {
        // Default is static, so it is kept here and put back in the finally block even when an
        // assertion fails.
        var saved = KeyValueStore.Default;
        try
        {
            KeyValueStore.Default = new KeyValueStore(TempDir);
            SecurityPlayerPrefs.Store = null;
            SecurityPlayerPrefs.SetInt("MyGold", 77);
            // No Save is called before this, so the 77 read below through a fresh store proves
            // that Shutdown wrote it.
            Runtime.Shutdown();

            SecurityPlayerPrefs.Store = new KeyValueStore(TempDir);
            Assert.Equal(77, SecurityPlayerPrefs.GetInt("MyGold", 0));
        }
        finally { KeyValueStore.Default = saved; }
    }
}
