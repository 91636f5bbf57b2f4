namespace Threematch.Engine;

/// <summary>One glyph of a loaded font, in base-size pixels; the quad's top is at <see cref="offsetY"/> below the line top.</summary>
internal struct Glyph
{
    public float advance, offsetX, offsetY, width, height;
    public float u0, v0, u1, v1;
}

/// <summary>A font loaded at its base size into a glyph texture.</summary>
internal sealed class FontFace
{
    public required Texture texture;
    public required float baseSize;
    public readonly Dictionary<int, Glyph> glyphs = new();
    public Glyph fallback;
    public bool hasFallback;
    /// <summary>Set by the backend: what to free when the face is replaced.</summary>
    public object? native;
    /// <summary>How many characters it was loaded with (it lacks any announced since).</summary>
    public int codepointCount = int.MaxValue;

    public bool TryGet(int codepoint, out Glyph g)
    {
        if (glyphs.TryGetValue(codepoint, out g)) return true;
        g = fallback;
        return hasFallback;
    }
}

/// <summary>What the window backend provides to turn font files into glyph textures.</summary>
internal interface IFontLoader
{
    FontFace? LoadFile(string path, int[] codepoints, int baseSize);
    FontFace LoadDefault();
    void Unload(FontFace face);
}

/// <summary>
/// Fonts by name: TTF/OTF files from content, loaded in the window at one base size with every codepoint the
/// game announced through <see cref="AddText"/> (labels announce their own text too), drawn scaled with
/// filtering. Headless nothing loads and labels measure approximately. Without any font file the window
/// falls back to the built-in font.
/// </summary>
public static class Fonts
{
    public const int BaseSize = 48;

    private sealed class Entry
    {
        public required string name, path;
        public FontFace? face;
        public bool failed;
        /// <summary>A load running off the main thread, with the characters it was asked for.</summary>
        public Task<FontFace?>? pending;
        public int[]? pendingCodepoints;
    }

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly List<Entry> Order = new();
    private static readonly HashSet<int> Codepoints = new();
    private static FontFace? _builtin;
    private static IFontLoader? _loader;

    static Fonts() { AddRange(32, 126); AddRange(0xA0, 0xFF); }

    private static void AddRange(int from, int to) { for (int c = from; c <= to; c++) Codepoints.Add(c); }

    /// <summary>The font labels use when they name none (or an unknown one); the first registered by default.</summary>
    public static string? DefaultFont { get; set; }
    public static int CodepointCount => Codepoints.Count;
    public static bool IsRegistered(string name) => Entries.ContainsKey(name);

    /// <summary>Registers a font file: a content path ("Font/Main.otf") or an absolute path.</summary>
    public static void Register(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Entries.TryGetValue(name, out var old))
        {
            if (old.face != null) _loader?.Unload(old.face);
            Order.Remove(old);
        }
        var e = new Entry { name = name, path = path };
        Entries[name] = e;
        Order.Add(e);
        DefaultFont ??= name;
    }

    /// <summary>Registers every .ttf/.otf in a content folder under its file name without extension. Returns how many.</summary>
    public static int RegisterFolder(string contentFolder = "Font")
    {
        var dir = Path.Combine(Resources.ContentRoot, contentFolder);
        if (!Directory.Exists(dir)) return 0;
        int n = 0;
        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) continue;
            Register(Path.GetFileNameWithoutExtension(f), contentFolder + "/" + Path.GetFileName(f));
            n++;
        }
        return n;
    }

    /// <summary>Announces text the game will show, so its characters are in the glyph textures.</summary>
    public static void AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32) continue;
            Codepoints.Add(cp);
        }
    }

    internal static IFontLoader? Loader
    {
        get => _loader;
        set
        {
            if (_loader == value) return;
            ForgetFaces();
            _loader = value;
        }
    }

    /// <summary>
    /// Loads every registered font off the main thread with every character announced so far, plus those of
    /// <paramref name="moreText"/> (called on the worker: reading a text table there keeps it off the frame).
    /// Until a load is in, a face loaded before keeps drawing; a font drawn with no face yet waits for it.
    /// Nothing happens headless.
    /// </summary>
    public static void LoadInBackground(Func<string?>? moreText = null)
    {
        var loader = _loader;
        if (loader == null) return;
        var snapshot = new HashSet<int>(Codepoints);
        foreach (var e in Order)
        {
            if (e.pending != null || e.failed) continue;
            string? full = Locate(e);
            if (full == null) continue;
            var entry = e;
            entry.pending = Task.Run(() =>
            {
                var set = new HashSet<int>(snapshot);
                AddCodepoints(set, moreText?.Invoke());
                var cps = new int[set.Count];
                set.CopyTo(cps);
                Array.Sort(cps);
                entry.pendingCodepoints = cps;
                return loader.LoadFile(full, cps, BaseSize);
            });
        }
    }

    /// <summary>Loads a font (the default when none is named) now, with the characters announced so far.</summary>
    public static void LoadNow(string? name = null)
    {
        if (_loader == null) return;
        name ??= DefaultFont;
        if (name == null || !Entries.TryGetValue(name, out var e) || e.failed || e.face != null) return;
        Load(e);
    }

    /// <summary>Waits for every font loading off the main thread and takes it in.</summary>
    public static void CompleteBackground()
    {
        foreach (var e in Order) if (e.pending != null) Adopt(e);
    }

    /// <summary>Bumped whenever a face is loaded or taken in.</summary>
    internal static int Generation { get; private set; }

    /// <summary>The glyph pages of every loaded face (the window uploads them before they are first drawn).</summary>
    internal static IEnumerable<Texture> LoadedPages()
    {
        foreach (var e in Order) if (e.face != null) yield return e.face.texture;
    }

    /// <summary>True while a font loads off the main thread.</summary>
    public static bool IsLoadingInBackground
    {
        get { foreach (var e in Order) if (e.pending != null) return true; return false; }
    }

    private static void Adopt(Entry e)
    {
        var task = e.pending!;
        FontFace? face;
        try { face = task.GetAwaiter().GetResult(); }
        catch (Exception ex) { face = null; Log.Warning($"font '{e.name}' failed to load: {ex.Message}"); }
        e.pending = null;
        var cps = e.pendingCodepoints;
        e.pendingCodepoints = null;
        if (face == null)
        {
            // the face loaded before (if any) stays; a missing one is reported as an ordinary load would
            if (e.face == null) Load(e);
            return;
        }
        if (e.face != null) _loader?.Unload(e.face);
        e.face = face;
        Generation++;
        if (cps != null)
        {
            foreach (int c in cps) Codepoints.Add(c);
            face.codepointCount = cps.Length;
        }
    }

    private static void AddCodepoints(HashSet<int> set, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 32) set.Add(cp);
        }
    }

    /// <summary>
    /// Takes in finished background loads, and reloads a face that lacks characters announced since it was
    /// loaded (once a frame at most; a face whose load still runs waits for it instead).
    /// </summary>
    internal static void Refresh()
    {
        if (_loader == null) return;
        foreach (var e in Order)
        {
            if (e.pending is { IsCompleted: true }) Adopt(e);
            if (e.pending == null && e.face != null && e.face.codepointCount < Codepoints.Count)
            {
                _loader.Unload(e.face);
                e.face = null;
            }
        }
    }

    /// <summary>The loaded face for a font name (or the default), or null headless.</summary>
    internal static FontFace? Get(string? name)
    {
        if (_loader == null) return null;
        Entry? e = null;
        if (!string.IsNullOrEmpty(name)) Entries.TryGetValue(name, out e);
        if (e == null && DefaultFont != null) Entries.TryGetValue(DefaultFont, out e);
        if (e != null && !e.failed)
        {
            if (e.pending != null && (e.face == null || e.pending.IsCompleted)) Adopt(e);
            if (e.face == null) Load(e);
            if (e.face != null) return e.face;
        }
        return _builtin ??= _loader.LoadDefault();
    }

    private static string? Locate(Entry e) =>
        Path.IsPathRooted(e.path) ? (File.Exists(e.path) ? e.path : null) : Resources.Locate(e.path);

    private static void Load(Entry e)
    {
        string? full = Locate(e);
        if (full == null)
        {
            e.failed = true;
            Log.Warning($"font '{e.name}' not found at '{e.path}': using the built-in font");
            return;
        }
        var cps = new int[Codepoints.Count];
        Codepoints.CopyTo(cps);
        Array.Sort(cps);
        e.face = _loader!.LoadFile(full, cps, BaseSize);
        if (e.face != null) { e.face.codepointCount = cps.Length; Generation++; }
        if (e.face == null)
        {
            e.failed = true;
            Log.Warning($"font '{e.name}' could not be loaded from '{full}': using the built-in font");
        }
    }

    private static void ForgetFaces()
    {
        foreach (var e in Order)
        {
            if (e.pending != null)
            {
                // a load for the old loader is of no use to the next one
                try { e.pending.Wait(); } catch (AggregateException) { }
                e.pending = null;
                e.pendingCodepoints = null;
            }
            if (e.face != null) _loader?.Unload(e.face);
            e.face = null;
            e.failed = false;
        }
        if (_builtin != null) _loader?.Unload(_builtin);
        _builtin = null;
    }

    /// <summary>Drops every registration (tests).</summary>
    public static void Clear()
    {
        ForgetFaces();
        Entries.Clear();
        Order.Clear();
        DefaultFont = null;
    }
}
