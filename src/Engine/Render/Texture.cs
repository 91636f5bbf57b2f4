namespace Threematch.Engine;

/// <summary>
/// An RGBA8 image the renderer can draw (atlas pages, font pages, game textures). Pixels are straight alpha,
/// top row first. The window backend uploads it on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    public readonly int width, height;
    /// <summary>Null for a texture that only lives on the GPU (fonts) or was never painted (headless).</summary>
    public byte[]? pixels;
    public string name;
    /// <summary>Build mipmaps and sample trilinearly, so sprites drawn smaller than painted stay smooth.</summary>
    public bool mipmaps = true;
    internal int version;

    // GPU side, owned by the window backend
    internal uint gpuId;
    internal int gpuVersion = -1;
    internal int gpuWidth, gpuHeight, gpuMipmaps;

    public Texture(int width, int height, string name = "texture", bool allocate = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.width = width;
        this.height = height;
        this.name = name;
        if (allocate) pixels = new byte[width * height * 4];
    }

    public static Texture FromCanvas(Canvas canvas, string name = "canvas")
    {
        var t = new Texture(canvas.width, canvas.height, name, allocate: false) { pixels = (byte[])canvas.pixels.Clone() };
        return t;
    }

    /// <summary>Marks the pixels changed, so the window uploads them again.</summary>
    public void Apply() => version++;

    public override string ToString() => $"{name} {width}x{height}";
}
