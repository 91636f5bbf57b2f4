using System.Numerics;

namespace Threematch.Engine;

/// <summary>Where a sprite lives in the atlas and how big it is.</summary>
public sealed class SpriteInfo
{
    public string name { get; }
    /// <summary>Size in pixels as painted.</summary>
    public int width { get; internal set; }
    public int height { get; internal set; }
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
/// pixels extruded, so filtering never bleeds). Headless, only the layout is made unless
/// <see cref="PaintHeadless"/> is on, which keeps start-up fast for tests.
/// </summary>
public static class Atlas
{
    public const int PageSize = 2048;
    public const int Padding = 2;

    private sealed class Entry
    {
        public required SpriteInfo info;
        public required Action<Canvas> paint;
        public bool placed, painted;
    }

    private sealed class Page
    {
        public required Texture texture;
        public readonly List<(int y, int height, int x)> shelves = new();
        public int nextY;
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
    public static Texture GetPage(int index) => PageList[index].texture;
    public static IEnumerable<string> Names => Entries.Keys;

    private static bool ShouldPaint => PaintHeadless || !Runtime.IsHeadless;

    /// <summary>
    /// Registers (or replaces) a sprite painted by code. Takes effect at the next <see cref="Build"/>.
    /// Painters run side by side, so one may only draw into the canvas it is given.
    /// </summary>
    public static void Register(string name, int width, int height, Action<Canvas> paint, SpriteBorder border = default, float pixelsPerUnit = 100f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (Entries.TryGetValue(name, out var e))
        {
            if (e.info.width != width || e.info.height != height) e.placed = false;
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
        _pending = true;
        MissingLogged.Remove(name);
    }

    public static bool IsRegistered(string name) => Entries.ContainsKey(name);
    public static bool HasPending => _pending;

    /// <summary>Builds when sprites were registered since the last build (the renderer calls it every frame).</summary>
    public static void BuildIfPending() { if (_pending) Build(); }

    /// <summary>Packs every sprite not yet placed and paints every one not yet painted.</summary>
    public static void Build()
    {
        _pending = false;
        var fresh = new List<Entry>();
        foreach (var e in Entries.Values) if (!e.placed) fresh.Add(e);
        // tallest first packs shelves tightly
        fresh.Sort((a, b) => b.info.height != a.info.height ? b.info.height.CompareTo(a.info.height) : string.CompareOrdinal(a.info.name, b.info.name));
        foreach (var e in fresh) Place(e);

        if (ShouldPaint)
        {
            var todo = new List<Entry>();
            foreach (var e in Entries.Values) if (!e.painted) todo.Add(e);
            // painters only touch their own canvas, so they run side by side; start-up is mostly this
            var canvases = new Canvas[todo.Count];
            var errors = new string?[todo.Count];
            Parallel.For(0, todo.Count, i =>
            {
                var info = todo[i].info;
                var canvas = new Canvas(info.width, info.height);
                try { todo[i].paint(canvas); }
                catch (Exception ex) { errors[i] = $"painting sprite '{info.name}' failed: {ex.Message}"; }
                canvases[i] = canvas;
            });
            var touched = new HashSet<Texture>();
            for (int i = 0; i < todo.Count; i++)
            {
                if (errors[i] != null) Log.Error(errors[i]!);
                var e = todo[i];
                var page = e.info.texture!;
                page.pixels ??= new byte[page.width * page.height * 4];
                Blit(canvases[i], page.pixels, page.width, e.info.pageX, e.info.pageY);
                e.painted = true;
                touched.Add(page);
            }
            foreach (var t in touched) t.Apply();
        }
        Version++;
    }

    private static void Place(Entry e)
    {
        int w = e.info.width + Padding * 2, h = e.info.height + Padding * 2;
        Page? bestPage = null; int bestShelf = -1, bestWaste = int.MaxValue;
        foreach (var p in PageList)
        {
            int pw = p.texture.width;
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
                if (p.nextY + h <= p.texture.height && w <= p.texture.width)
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
            var tex = new Texture(Math.Max(PageSize, w), Math.Max(PageSize, h), $"atlas{PageList.Count}", allocate: false);
            bestPage = new Page { texture = tex };
            PageList.Add(bestPage);
            bestPage.shelves.Add((0, h, 0));
            bestPage.nextY = h;
            bestShelf = 0;
        }
        var shelf = bestPage.shelves[bestShelf];
        bestPage.shelves[bestShelf] = (shelf.y, shelf.height, shelf.x + w);

        var info = e.info;
        info.texture = bestPage.texture;
        info.pageX = shelf.x + Padding;
        info.pageY = shelf.y + Padding;
        float tw = bestPage.texture.width, th = bestPage.texture.height;
        info.u0 = info.pageX / tw;
        info.v0 = info.pageY / th;
        info.u1 = (info.pageX + info.width) / tw;
        info.v1 = (info.pageY + info.height) / th;
        e.placed = true;
        e.painted = false;
    }

    /// <summary>Copies the canvas in and repeats its edge pixels into the padding.</summary>
    private static void Blit(Canvas c, byte[] dst, int dstW, int px, int py)
    {
        for (int y = -Padding; y < c.height + Padding; y++)
        {
            int sy = Math.Clamp(y, 0, c.height - 1);
            for (int x = -Padding; x < c.width + Padding; x++)
            {
                int sx = Math.Clamp(x, 0, c.width - 1);
                int si = (sy * c.width + sx) * 4, di = ((py + y) * dstW + px + x) * 4;
                dst[di] = c.pixels[si]; dst[di + 1] = c.pixels[si + 1]; dst[di + 2] = c.pixels[si + 2]; dst[di + 3] = c.pixels[si + 3];
            }
        }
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
        if (TryGet(name, out var info)) return info;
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
        Entries.Clear();
        PageList.Clear();
        MissingLogged.Clear();
        _pending = false;
        Version++;
    }
}
