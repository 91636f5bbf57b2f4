using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Threematch.Engine;

/// <summary>
/// String key-value store behind the game's stored preferences. A save writes a new temporary file (created
/// exclusively, so a link planted in its place is never followed), flushes it to disk and renames it over the
/// old one, so a crash leaves either the old store or the new one; the same bytes then go the same way to the
/// last good copy beside it. A store that cannot be read is renamed aside whole, every entry that still parses
/// is kept and the last good copy fills in the rest, so one bad byte never costs the player their progress.
/// </summary>
public sealed partial class KeyValueStore
{
    public const string FileName = "prefs.json";
    /// <summary>The last good store, written after every save.</summary>
    public const string BackupName = "prefs.json.bak";
    /// <summary>The store is a few KB; a file past this is refused unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>The suffix of a store renamed aside because it could not be read.</summary>
    public const string AsideSuffix = ".unreadable";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Func<string, string, bool>? _entryCheck;
    private bool _dirty;
    // the unreadable store could not be renamed aside: it is never written over
    private bool _saveBlocked;
    public string FilePath { get; }
    /// <summary>The last good copy beside the store file ("" in memory).</summary>
    public string BackupPath => FilePath.Length == 0 ? "" : Path.Combine(Path.GetDirectoryName(FilePath)!, BackupName);

    /// <summary>The store of the running game, opened by the runtime in the data folder.</summary>
    public static KeyValueStore Default { get; set; } = new(null);

    /// <summary>
    /// A store in <paramref name="folder"/>; null keeps it in memory only. <paramref name="entryCheck"/> tells
    /// whether a stored entry is intact (for an encrypted store: it decrypts and its check hash matches); when the
    /// file is damaged, entries that fail it are taken from the last good copy instead.
    /// </summary>
    public KeyValueStore(string? folder, Func<string, string, bool>? entryCheck = null)
    {
        FilePath = folder == null ? "" : Path.Combine(folder, FileName);
        _entryCheck = entryCheck;
        if (folder != null) Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public string GetString(string key, string fallback) => _values.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) { _values[key] = value; _dirty = true; }
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Writes the store and then its last good copy, each atomically; nothing happens when nothing changed or it lives in memory.</summary>
    public void Save()
    {
        if (!_dirty || FilePath.Length == 0) return;
        if (_saveBlocked)
        {
            Log.Error($"store {FilePath} not saved: the unreadable store there could not be kept aside");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_values);
        WriteAtomic(FilePath, bytes);
        WriteAtomic(BackupPath, bytes);
        _dirty = false;
    }

    private static void WriteAtomic(string target, byte[] bytes)
    {
        // a fresh name created new: whatever lies at a predictable name (a link to a file elsewhere) is never opened
        var tmp = $"{target}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // rename replaces a link at the target itself, never the file it points to
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // ---- loading ------------------------------------------------------------------------------------

    private enum ReadResult { Missing, Whole, Damaged }

    private void Load()
    {
        RemoveStaleTemporaries();
        var main = Read(FilePath, out var entries, out var why);
        if (main == ReadResult.Whole)
        {
            foreach (var kv in entries) _values[kv.Key] = kv.Value;
            return;
        }
        var backup = Read(BackupPath, out var good, out var backupWhy);
        if (main == ReadResult.Missing)
        {
            // the store is only ever replaced by a rename, so a copy without its store means the store was lost
            if (backup == ReadResult.Missing) return;
            foreach (var kv in good) _values[kv.Key] = kv.Value;
            _dirty = true;
            Log.Error($"store {FilePath} missing; {_values.Count} entries taken from the last good copy");
            return;
        }

        int kept = 0, fromCopy = 0;
        foreach (var kv in entries)
        {
            if (_entryCheck != null && !_entryCheck(kv.Key, kv.Value) && good.ContainsKey(kv.Key)) continue;
            _values[kv.Key] = kv.Value;
            kept++;
        }
        foreach (var kv in good)
            if (!_values.ContainsKey(kv.Key)) { _values[kv.Key] = kv.Value; fromCopy++; }
        _dirty = true;
        var aside = MoveAside(FilePath);
        _saveBlocked = aside == null;
        Log.Error($"store {FilePath} unreadable ({why}); {kept} entries salvaged, {fromCopy} from the last good copy"
                  + (backup == ReadResult.Damaged ? $" (itself damaged: {backupWhy})" : "")
                  + (aside != null ? $"; the damaged file kept as {aside}" : "; the damaged file could not be moved aside"));
    }

    /// <summary>Reads a store file: every entry when it is whole, the entries that still parse when it is damaged.</summary>
    private static ReadResult Read(string path, out Dictionary<string, string> entries, out string why)
    {
        entries = new Dictionary<string, string>(StringComparer.Ordinal);
        why = "";
        if (!Present(path)) return ReadResult.Missing;
        byte[] bytes;
        try { bytes = SafeFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return ReadResult.Damaged;
        }
        try
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
            if (data != null)
            {
                foreach (var kv in data) entries[kv.Key] = kv.Value;
                return ReadResult.Whole;
            }
            why = "no entries";
        }
        catch (JsonException e) { why = e.Message; }
        Salvage(bytes, entries);
        return ReadResult.Damaged;
    }

    [GeneratedRegex("\"((?:[^\"\\\\\\x00-\\x1F]|\\\\.)*)\"\\s*:\\s*\"((?:[^\"\\\\\\x00-\\x1F]|\\\\.)*)\"")]
    private static partial Regex EntryPattern();

    /// <summary>Every "key":"value" pair of the text that still parses as two JSON strings.</summary>
    private static void Salvage(byte[] bytes, Dictionary<string, string> entries)
    {
        var text = new UTF8Encoding(false, false).GetString(bytes);
        foreach (Match m in EntryPattern().Matches(text))
        {
            try
            {
                var key = JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"");
                var value = JsonSerializer.Deserialize<string>("\"" + m.Groups[2].Value + "\"");
                if (key != null && value != null) entries[key] = value;
            }
            catch (JsonException) { }
        }
    }

    /// <summary>Renames the file (or the link standing in its place) aside under a new name; that name, or null.</summary>
    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var aside = $"{path}{AsideSuffix}-{stamp}" + (n == 0 ? "" : "-" + n);
            if (Present(aside)) continue;
            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private static bool Present(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    // Saves killed mid-write leave their temporary files; removing one removes a link itself, never its target.
    private void RemoveStaleTemporaries()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, FileName + ".*.tmp"))
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
