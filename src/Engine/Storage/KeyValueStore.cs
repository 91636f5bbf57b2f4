using System.Text.Json;

namespace Threematch.Engine;

/// <summary>
/// String key-value store behind the game's stored preferences. A save writes a temporary file, flushes it
/// to disk and renames it over the old one, so a crash leaves either the old store or the new one.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    public string FilePath { get; }

    /// <summary>The store of the running game, opened by the runtime in the data folder.</summary>
    public static KeyValueStore Default { get; set; } = new(null);

    /// <summary>A store in <paramref name="folder"/>; null keeps it in memory only.</summary>
    public KeyValueStore(string? folder)
    {
        FilePath = folder == null ? "" : Path.Combine(folder, FileName);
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

    /// <summary>Writes the store atomically; nothing happens when nothing changed or it lives in memory.</summary>
    public void Save()
    {
        if (!_dirty || FilePath.Length == 0) return;
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_values);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
        _dirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(FilePath));
            if (data != null) foreach (var kv in data) _values[kv.Key] = kv.Value;
        }
        catch (Exception e)
        {
            // keep the unreadable file for inspection rather than overwrite the player's data with nothing
            var aside = FilePath + ".unreadable";
            try { File.Copy(FilePath, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"store {FilePath} unreadable ({e.Message}); kept as {aside}");
        }
    }
}
