using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Threematch.Engine;

/// <summary>Where a sprite lives in the atlas and how big it is.</summary>
public sealed class SpriteInfo
{
    public string name { get; }
    /// <summary>Size in pixels as painted.</summary>
    public int width { get; internal set; }
    public int height { get; internal set; }
    /// <summary>Size in pixels on its page: half the painted size for a sprite stored at half.</summary>
    public int texelWidth => storedAtHalf ? (width + 1) / 2 : width;
    public int texelHeight => storedAtHalf ? (height + 1) / 2 : height;
    /// <summary>Kept on its page at half the painted size (see <see cref="Atlas.Register"/>).</summary>
    public bool storedAtHalf { get; internal set; }
    /// <summary>Nine-slice borders in pixels (zero for plain sprites).</summary>
    public SpriteBorder border { get; internal set; }
    public float pixelsPerUnit { get; internal set; } = 100f;
    /// <summary>The atlas page, once built.</summary>
    public Texture? texture { get; internal set; }
    public int pageX { get; internal set; }
    public int pageY { get; internal set; }
    /// <summary>Texture coordinates of the top-left (u0, v0) and bottom-right (u1, v1) corners.</summary>
    public float u0 { get; internal set; }
    public float v0 { get; internal set; }
    public float u1 { get; internal set; }
    public float v1 { get; internal set; }

    internal SpriteInfo(string name) { this.name = name; }

    /// <summary>Size in world units at its pixels per unit.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
    public override string ToString() => $"{name} {width}x{height}";
}

/// <summary>
/// The sprite atlas, painted by code. Sprites are registered by name with a painter, then
/// <see cref="Build"/> paints and shelf-packs every new one into page textures (2 px padding with the edge
/// pixels extruded, so filtering never bleeds), or <see cref="BuildInBackground"/> paints them on worker threads. Headless, only the layout is made unless <see cref="PaintHeadless"/> is on, which
/// keeps start-up fast for tests.
/// </summary>
public static class Atlas
{
    public const int PageSize = 2048;
    /// <summary>
    /// Pixels around each sprite filled with its own edge: eight, so that the smaller levels a sprite drawn at a
    /// quarter of its size samples (two halvings) still hold none of its neighbour.
    /// </summary>
    public const int Padding = 8;

    private sealed class Entry
    {
        public required SpriteInfo info;
        public required Action<Canvas> paint;
        public bool placed, painted;
    }

    private sealed class Page
    {
        /// <summary>Room while the page is open; once its texture is made, the texture's size.</summary>
        public int width, height;
        /// <summary>Made when a round of placing ends, only as tall as the rows in use.</summary>
        public Texture? texture;
        public readonly List<(int y, int height, int x)> shelves = new();
        public int nextY;
        /// <summary>Placed on the page before its texture exists.</summary>
        public readonly List<Entry> waiting = new();
    }

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly List<Page> PageList = new();
    private static readonly HashSet<string> MissingLogged = new(StringComparer.Ordinal);
    private static bool _pending;

    /// <summary>Paint sprites even without a window (tests that look at pixels, art tools).</summary>
    public static bool PaintHeadless { get; set; }
    /// <summary>Bumped whenever a build adds or changes sprites.</summary>
    public static int Version { get; private set; }
    public static int PageCount => PageList.Count;
    public static Texture GetPage(int index) => PageList[index].texture!;
    public static IEnumerable<string> Names => Entries.Keys;

    private static bool ShouldPaint => PaintHeadless || !Runtime.IsHeadless;

    /// <summary>
    /// Registers (or replaces) a sprite painted by code. Takes effect at the next <see cref="Build"/>.
    /// Painters run side by side, so one may only draw into the canvas it is given.
    /// <paramref name="storeHalf"/> keeps a plain sprite (no borders) on its page at half the painted size, the
    /// painting averaged down: for art painted large for big windows that the default one only ever draws at under
    /// 0.7 of its size, where the page's smaller level was all that was sampled anyway.
    /// </summary>
    public static void Register(string name, int width, int height, Action<Canvas> paint, SpriteBorder border = default, float pixelsPerUnit = 100f, bool storeHalf = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (storeHalf && !border.IsZero) throw new ArgumentException($"sprite '{name}' has borders: it cannot be stored at half", nameof(storeHalf));
        CompleteBackground(); // a painter replaced while it runs would be marked painted with the old one
        if (Entries.TryGetValue(name, out var e))
        {
            if (e.info.width != width || e.info.height != height || e.info.storedAtHalf != storeHalf) e.placed = false;
            e.paint = paint;
            e.painted = false;
        }
        else
        {
            e = new Entry { info = new SpriteInfo(name), paint = paint };
            Entries[name] = e;
        }
        e.info.width = width;
        e.info.height = height;
        e.info.border = border;
        e.info.pixelsPerUnit = pixelsPerUnit;
        e.info.storedAtHalf = storeHalf;
        _pending = true;
        MissingLogged.Remove(name);
    }

    public static bool IsRegistered(string name) => Entries.ContainsKey(name);
    public static bool HasPending => _pending;

    /// <summary>
    /// Builds when sprites were registered since the last build, and takes in a background paint that has
    /// finished (the renderer calls it every frame).
    /// </summary>
    public static void BuildIfPending()
    {
        if (_firstTask is { IsCompleted: true }) CompleteFirst();
        if (_background is { IsCompleted: true }) CompleteBackground();
        if (_pending) Build();
    }

    /// <summary>Packs every sprite not yet placed and paints every one not yet painted.</summary>
    public static void Build()
    {
        CompleteBackground();
        _pending = false;
        PlaceFresh();
        if (ShouldPaint)
        {
            var todo = new List<Entry>();
            foreach (var e in Entries.Values) if (!e.painted) todo.Add(e);
            PreparePages(todo);
            var errors = PaintAll(todo);
            Finish(todo, errors);
        }
        Version++;
    }

    /// <summary>
    /// Like <see cref="Build"/>, but the sprites are painted on worker threads while the caller goes on: those
    /// named in <paramref name="first"/> before the rest. A sprite about to be drawn whose paint is not in yet is
    /// waited for, so nothing shows unpainted.
    /// </summary>
    public static void BuildInBackground(IReadOnlyCollection<string> first)
    {
        CompleteBackground();
        _pending = false;
        PlaceFresh();
        if (ShouldPaint)
        {
            var early = new List<Entry>();
            var later = new List<Entry>();
            foreach (var e in Entries.Values)
                if (!e.painted) (first.Contains(e.info.name) ? early : later).Add(e);
            // the pages' pixels exist before the workers start, and stay while they write
            PreparePages(early);
            PreparePages(later);
            var pages = new HashSet<Texture>();
            foreach (var e in early) if (pages.Add(e.info.texture!)) e.info.texture!.writers++;
            foreach (var e in later) if (pages.Add(e.info.texture!)) e.info.texture!.writers++;
            _firstEntries = early;
            _backgroundEntries = later;
            _backgroundPages = pages;
            _firstTask = Task.Run(() => PaintAll(early));
            _background = _firstTask.ContinueWith(_ => PaintAll(later), TaskScheduler.Default);
        }
        Version++;
    }

    /// <summary>True while sprites are being painted off the main thread.</summary>
    public static bool IsPaintingInBackground => _background != null;

    /// <summary>Waits for the first sprites of a background paint, if they are not in yet, and takes them in.</summary>
    private static void CompleteFirst()
    {
        var task = _firstTask;
        if (task == null) return;
        _firstTask = null;
        var entries = _firstEntries!;
        _firstEntries = null;
        Finish(entries, WaitFor(task));
    }

    /// <summary>Waits for a background paint, if one runs, and takes its sprites in.</summary>
    public static void CompleteBackground()
    {
        var task = _background;
        if (task == null) return;
        CompleteFirst();
        var errors = WaitFor(task);
        foreach (var page in _backgroundPages!) page.writers--;
        var entries = _backgroundEntries!;
        _background = null;
        _backgroundEntries = null;
        _backgroundPages = null;
        Finish(entries, errors);
        Version++;
    }

    private static string?[] Result(Task<string?[]> task)
    {
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception ex) { return new[] { $"painting sprites failed: {ex.Message}" }; }
    }

    private static Task<string?[]>? _background, _firstTask;
    private static List<Entry>? _backgroundEntries, _firstEntries;
    private static HashSet<Texture>? _backgroundPages;

    private static void PlaceFresh()
    {
        var fresh = new List<Entry>();
        foreach (var e in Entries.Values) if (!e.placed) fresh.Add(e);
        // tallest first packs shelves tightly
        fresh.Sort((a, b) => b.info.height != a.info.height ? b.info.height.CompareTo(a.info.height) : string.CompareOrdinal(a.info.name, b.info.name));
        foreach (var e in fresh) Place(e);
        // a new page is cut to the rows it uses (the last page of a round is mostly empty); it takes later
        // sprites only on the spare width of its shelves
        for (int i = 0; i < PageList.Count; i++)
        {
            var p = PageList[i];
            if (p.texture != null) continue;
            p.height = Math.Min(p.height, (p.nextY + 15) / 16 * 16);
            p.texture = new Texture(p.width, p.height, $"atlas{i}", allocate: false) { keepPixels = false, mipmaps = true };
            foreach (var e in p.waiting) Locate(e.info, p.texture);
            p.waiting.Clear();
        }
    }

    private static void Locate(SpriteInfo info, Texture page)
    {
        info.texture = page;
        float tw = page.width, th = page.height;
        info.u0 = info.pageX / tw;
        info.v0 = info.pageY / th;
        info.u1 = (info.pageX + info.texelWidth) / tw;
        info.v1 = (info.pageY + info.texelHeight) / th;
    }

    /// <summary>
    /// Headless (painting for tests and tools) the pages keep their pixels. In a window they hold none on the
    /// CPU: each sprite goes to the GPU page as a patch of its own, so no page-sized array is ever made.
    /// </summary>
    private static void PreparePages(List<Entry> todo)
    {
        if (!Runtime.IsHeadless) return;
        foreach (var e in todo)
        {
            var page = e.info.texture!;
            if (page.pixels == null && !page.released) page.pixels = new byte[page.width * page.height * 4];
        }
    }

    /// <summary>
    /// Paints the entries side by side and copies each into its page, or as a patch onto a page that holds no
    /// pixels. Returns one error line per entry that failed, else null.
    /// </summary>
    private static unsafe string?[] PaintAll(List<Entry> todo)
    {
        var errors = new string?[todo.Count];
        // canvases are reused from a pool of this paint alone, which goes with it: the shared pool would keep
        // every size it was ever asked for through the whole session
        var canvases = ArrayPool<byte>.Create(1 << 22, 16);
        // painters only touch their own canvas, so they run side by side; start-up is mostly this
        Parallel.For(0, todo.Count, i =>
        {
            var info = todo[i].info;
            int n = info.width * info.height * 4;
            var buffer = canvases.Rent(n);
            Array.Clear(buffer, 0, n);
            var canvas = new Canvas(info.width, info.height, buffer);
            try { todo[i].paint(canvas); }
            catch (Exception ex) { errors[i] = $"painting sprite '{info.name}' failed: {ex.Message}"; }
            byte[]? halfBuffer = null;
            if (info.storedAtHalf)
            {
                halfBuffer = canvases.Rent(info.texelWidth * info.texelHeight * 4);
                canvas = Halve(canvas, halfBuffer);
            }
            var page = info.texture!;
            var pixels = page.pixels;
            if (pixels != null)
            {
                fixed (byte* d = pixels) Blit(canvas, d, page.width, info.pageX, info.pageY, premultiply: false);
            }
            else
            {
                // off the managed heap, and given back the moment it is on the GPU
                int w = info.texelWidth + Padding * 2, h = info.texelHeight + Padding * 2;
                WaitForRoom(w * h * 4L);
                var patch = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
                Blit(canvas, patch, w, Padding, Padding, premultiply: true);
                lock (page) page.Patch(info.pageX - Padding, info.pageY - Padding, w, h, (nint)patch);
            }
            canvases.Return(buffer);
            if (halfBuffer != null) canvases.Return(halfBuffer);
        });
        return errors;
    }

    // ---- patches on their way to the window
    /// <summary>
    /// Bytes of patches painted but not yet copied: past it a painter waits for the window to take some, so a
    /// window still opening (it takes none until its first frame) does not end up holding every sprite twice, in
    /// patches and in its pages.
    /// </summary>
    public const long PatchBudget = 8L << 20;
    private static long _waitingBytes;
    private static readonly object Drained = new();
    /// <summary>The main thread waits for painters: they must not wait for it in turn.</summary>
    private static volatile bool _mainWaiting;

    private static void WaitForRoom(long bytes)
    {
        Interlocked.Add(ref _waitingBytes, bytes);
        while (!_mainWaiting && Interlocked.Read(ref _waitingBytes) > PatchBudget && Interlocked.Read(ref _waitingBytes) > bytes)
            lock (Drained) Monitor.Wait(Drained, 20);
    }

    /// <summary>The window copied (or dropped) a patch of that many bytes.</summary>
    internal static void PatchTaken(long bytes)
    {
        Interlocked.Add(ref _waitingBytes, -bytes);
        lock (Drained) Monitor.PulseAll(Drained);
    }

    private static string?[] WaitFor(Task<string?[]> task)
    {
        _mainWaiting = true;
        lock (Drained) Monitor.PulseAll(Drained);
        try { return Result(task); }
        finally { _mainWaiting = false; }
    }

    /// <summary>On the main thread: marks the entries painted, logs failures, and has their pages uploaded again.</summary>
    private static void Finish(List<Entry> done, string?[] errors)
    {
        for (int i = 0; i < errors.Length; i++) if (errors[i] != null) Log.Error(errors[i]!);
        var touched = new HashSet<Texture>();
        foreach (var e in done) { e.painted = true; touched.Add(e.info.texture!); }
        foreach (var t in touched) if (!t.released) t.Apply();
    }

    private static void Place(Entry e)
    {
        int w = e.info.texelWidth + Padding * 2, h = e.info.texelHeight + Padding * 2;
        Page? bestPage = null; int bestShelf = -1, bestWaste = int.MaxValue;
        foreach (var p in PageList)
        {
            int pw = p.width;
            for (int s = 0; s < p.shelves.Count; s++)
            {
                var sh = p.shelves[s];
                if (sh.height < h || sh.x + w > pw) continue;
                int waste = sh.height - h;
                if (waste < bestWaste) { bestWaste = waste; bestPage = p; bestShelf = s; }
            }
        }
        if (bestPage == null)
        {
            foreach (var p in PageList)
            {
                if (p.nextY + h <= p.height && w <= p.width)
                {
                    p.shelves.Add((p.nextY, h, 0));
                    p.nextY += h;
                    bestPage = p; bestShelf = p.shelves.Count - 1;
                    break;
                }
            }
        }
        if (bestPage == null)
        {
            // a sprite larger than a page gets a page of its own size
            bestPage = new Page { width = Math.Max(PageSize, w), height = Math.Max(PageSize, h) };
            PageList.Add(bestPage);
            bestPage.shelves.Add((0, h, 0));
            bestPage.nextY = h;
            bestShelf = 0;
        }
        var shelf = bestPage.shelves[bestShelf];
        bestPage.shelves[bestShelf] = (shelf.y, shelf.height, shelf.x + w);

        var info = e.info;
        info.pageX = shelf.x + Padding;
        info.pageY = shelf.y + Padding;
        if (bestPage.texture != null) Locate(info, bestPage.texture);
        else
        {
            info.texture = null;
            bestPage.waiting.Add(e);
        }
        e.placed = true;
        e.painted = false;
    }

    /// <summary>
    /// Copies the canvas in and repeats its edge pixels into the padding; premultiplied (as the window draws) for
    /// a patch.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Blit(Canvas c, byte* dst, int dstW, int px, int py, bool premultiply)
    {
        fixed (byte* src = c.pixels)
        {
            uint* s = (uint*)src, d = (uint*)dst;
            for (int y = -Padding; y < c.height + Padding; y++)
            {
                int sy = Math.Clamp(y, 0, c.height - 1);
                uint* row = d + (py + y) * dstW + px;
                for (int x = -Padding; x < c.width + Padding; x++)
                {
                    uint v = s[sy * c.width + Math.Clamp(x, 0, c.width - 1)];
                    row[x] = premultiply ? Premultiplied(v) : v;
                }
            }
        }
    }

    /// <summary>
    /// The canvas at half its size, each pixel the average of the two by two it covers as the GPU averages a
    /// smaller level: colour weighted by alpha (an odd last row or column repeats its edge).
    /// </summary>
    internal static Canvas Halve(Canvas c, byte[] buffer)
    {
        int hw = (c.width + 1) / 2, hh = (c.height + 1) / 2;
        Array.Clear(buffer, 0, hw * hh * 4);
        var half = new Canvas(hw, hh, buffer);
        var src = c.pixels;
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int i = (Math.Min(2 * y + dy, c.height - 1) * c.width + Math.Min(2 * x + dx, c.width - 1)) * 4;
                        int pa = src[i + 3];
                        r += src[i] * pa; g += src[i + 1] * pa; b += src[i + 2] * pa; a += pa;
                    }
                if (a == 0) continue;
                int o = (y * hw + x) * 4;
                buffer[o] = (byte)((r + a / 2) / a);
                buffer[o + 1] = (byte)((g + a / 2) / a);
                buffer[o + 2] = (byte)((b + a / 2) / a);
                buffer[o + 3] = (byte)((a + 2) / 4);
            }
        return half;
    }

    /// <summary>An RGBA pixel (alpha the top byte on a little-endian machine) with its colour scaled by its alpha.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static uint Premultiplied(uint px)
    {
        uint a = px >> 24;
        if (a == 255) return px;
        if (a == 0) return 0;
        // (c * a + 127) / 255, exactly, without a division
        uint r = (px & 0xff) * a + 128, g = (px >> 8 & 0xff) * a + 128, b = (px >> 16 & 0xff) * a + 128;
        r = (r + (r >> 8)) >> 8; g = (g + (g >> 8)) >> 8; b = (b + (b >> 8)) >> 8;
        return r | g << 8 | b << 16 | a << 24;
    }

    /// <summary>The sprite of that name, building first when registrations are pending.</summary>
    public static bool TryGet(string name, out SpriteInfo info)
    {
        if (_pending) Build();
        if (Entries.TryGetValue(name, out var e)) { info = e.info; return true; }
        info = null!;
        return false;
    }

    /// <summary>Like <see cref="TryGet"/>, but logs a missing name once (drawing shows a placeholder).</summary>
    internal static SpriteInfo? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (TryGet(name, out var info))
        {
            // about to be drawn: a sprite still being painted off the main thread is waited for
            if (_background != null && !Entries[name].painted)
            {
                if (_firstEntries != null && _firstEntries.Contains(Entries[name])) CompleteFirst();
                else CompleteBackground();
            }
            return info;
        }
        if (MissingLogged.Add(name)) Log.Warning($"missing sprite '{name}': drawn as a magenta placeholder");
        return null;
    }

    /// <summary>Paints one registered sprite into a fresh canvas (tests and art tools; works headless).</summary>
    public static Canvas Paint(string name)
    {
        if (!Entries.TryGetValue(name, out var e)) throw new KeyNotFoundException($"no sprite named '{name}'");
        var canvas = new Canvas(e.info.width, e.info.height);
        e.paint(canvas);
        return canvas;
    }

    /// <summary>Forgets every sprite and page (tests).</summary>
    public static void Clear()
    {
        CompleteBackground();
        Entries.Clear();
        PageList.Clear();
        MissingLogged.Clear();
        _pending = false;
        Version++;
    }
}
