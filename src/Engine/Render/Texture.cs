namespace Threematch.Engine;

/// <summary>
/// An RGBA8 (or grey and alpha, or coverage) image the renderer can draw (atlas pages, font pages, game textures). Pixels are
/// straight alpha, top row first. The window backend uploads it on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    public readonly int width, height;
    /// <summary>
    /// Null for a texture that was never painted (headless), or whose pixels were let go once uploaded
    /// (<see cref="keepPixels"/> off).
    /// </summary>
    public byte[]? pixels;
    public string name;
    /// <summary>
    /// Build mipmaps and sample the nearest level bilinearly, for a texture drawn much smaller than painted
    /// somewhere (atlas pages: a badge drawn at a quarter of its size). Off: plain bilinear.
    /// </summary>
    public bool mipmaps;
    /// <summary>Set by the window backend: patched since its smaller levels were made.</summary>
    internal bool mipsStale;
    /// <summary>
    /// Keep the pixels on the CPU after upload (on by default, so a texture can be changed and applied again).
    /// Atlas and font pages turn it off: their pixels are dropped once on the GPU, and later changes come as
    /// patches (<see cref="Patch"/>).
    /// </summary>
    public bool keepPixels = true;
    internal int version;
    /// <summary>Writers still painting into <see cref="pixels"/> off the main thread: the upload keeps them.</summary>
    internal int writers;
    /// <summary>Set by the window backend once it let the pixels go.</summary>
    internal bool released;
    /// <summary>Rectangles to copy onto a texture whose pixels were let go.</summary>
    internal List<(int x, int y, int w, int h, nint px)>? patches;

    // GPU side, owned by the window backend
    internal uint gpuId;
    internal int gpuVersion = -1;
    internal int gpuWidth, gpuHeight, gpuMipmaps;

    /// <summary>Two bytes a pixel, grey then alpha, else RGBA.</summary>
    public readonly bool grayAlpha;
    /// <summary>One byte a pixel: white with that coverage in alpha (font pages).</summary>
    public readonly bool coverage;
    public int BytesPerPixel => coverage ? 1 : grayAlpha ? 2 : 4;

    public Texture(int width, int height, string name = "texture", bool allocate = true, bool grayAlpha = false, bool coverage = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (grayAlpha && coverage) throw new ArgumentException("a texture is grey and alpha or coverage, not both");
        this.width = width;
        this.height = height;
        this.name = name;
        this.grayAlpha = grayAlpha;
        this.coverage = coverage;
        if (allocate) pixels = new byte[width * height * BytesPerPixel];
    }

    public static Texture FromCanvas(Canvas canvas, string name = "canvas")
    {
        var t = new Texture(canvas.width, canvas.height, name, allocate: false) { pixels = (byte[])canvas.pixels.Clone() };
        return t;
    }

    /// <summary>Marks the pixels changed, so the window uploads them again.</summary>
    public void Apply() => version++;

    /// <summary>
    /// Changes a rectangle of a texture that holds no pixels on the CPU: the window copies it on at the next
    /// frame. <paramref name="px"/> holds w x h premultiplied pixels, top row first, in native memory
    /// (<see cref="System.Runtime.InteropServices.NativeMemory.Alloc(nuint)"/>); it is freed once copied.
    /// </summary>
    internal void Patch(int x, int y, int w, int h, nint px)
    {
        (patches ??= new()).Add((x, y, w, h, px));
    }

    /// <summary>Frees the patches not copied yet (the window closing).</summary>
    internal unsafe void DropPatches()
    {
        List<(int x, int y, int w, int h, nint px)>? list;
        lock (this) { list = patches; patches = null; }
        if (list == null) return;
        foreach (var p in list)
        {
            System.Runtime.InteropServices.NativeMemory.Free((void*)p.px);
            Atlas.PatchTaken(p.w * p.h * 4L);
        }
    }

    public override string ToString() => $"{name} {width}x{height}";
}
