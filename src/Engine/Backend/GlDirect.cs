using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threematch.Engine;

/// <summary>
/// The few GL calls raylib does not offer, through the function pointers raylib's own loader resolved for the
/// window's context (exported by the Linux build of raylib). Where they are missing every call reports false and
/// the caller keeps to raylib's own calls.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint Texture2D = 0x0DE1;
    private const uint MinFilter = 0x2801, MaxLevel = 0x813D, SwizzleRgba = 0x8E46;
    private const uint Rgba8 = 0x8058, R8 = 0x8229, Red = 0x1903, Rgba = 0x1908, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5;
    private const int LinearMipmapNearest = 0x2701;

    private static bool _resolved, _available;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged<uint, uint, int*, void> _texParameteriv;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint, int, void> _pixelStorei;

    private static bool Available
    {
        get
        {
            if (_resolved) return _available;
            _resolved = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            nint Get(string name) =>
                NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
            nint gen = Get("glGenTextures"), bind = Get("glBindTexture"), storage = Get("glTexStorage2D"),
                param = Get("glTexParameteri"), paramv = Get("glTexParameteriv"), sub = Get("glTexSubImage2D"),
                store = Get("glPixelStorei");
            if (gen == 0 || bind == 0 || storage == 0 || param == 0 || paramv == 0 || sub == 0 || store == 0) return false;
            _genTextures = (delegate* unmanaged<int, uint*, void>)gen;
            _bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
            _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)storage;
            _texParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
            _texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)paramv;
            _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)sub;
            _pixelStorei = (delegate* unmanaged<uint, int, void>)store;
            return _available = true;
        }
    }

    /// <summary>Levels of a full chain down to 1 x 1.</summary>
    public static int FullChain(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// An empty RGBA page with room for every smaller level from the start, sampled from the nearest level
    /// bilinearly. Made by raylib with one level, the first making of the smaller levels would move the whole page
    /// into new storage, and the driver keeps the old one for a while. 0 where it cannot be made so.
    /// </summary>
    public static uint EmptyMipmappedRgba(int width, int height)
    {
        if (!Available) return 0;
        uint id;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        int levels = FullChain(width, height);
        _texStorage2D(Texture2D, levels, Rgba8, width, height);
        _texParameteri(Texture2D, MaxLevel, levels - 1);
        _texParameteri(Texture2D, MinFilter, LinearMipmapNearest);
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>
    /// Puts a patch's smaller levels up, made here from its own premultiplied RGBA pixels (<paramref name="w"/> x
    /// <paramref name="h"/> at <paramref name="x"/>, <paramref name="y"/> of the top level). The driver's own level
    /// making compiles a shader the first time (over 100 ms under a software GL) and walks the whole page; this
    /// touches only the patch. False where the calls are missing (the caller makes the levels the driver's way).
    /// </summary>
    public static bool PatchLevels(uint id, int levels, int pageWidth, int pageHeight, int x, int y, int w, int h, uint* px)
    {
        if (!Available || levels < 2) return false;
        int cap = ((w + 2) / 2) * ((h + 2) / 2);
        if (_levelA.Length < cap) { _levelA = new uint[cap]; _levelB = new uint[cap]; }
        _bindTexture(Texture2D, id);
        _pixelStorei(UnpackAlignment, 1);
        fixed (uint* a = _levelA, b = _levelB)
        {
            uint* src = px, dst = a;
            int lw = pageWidth, lh = pageHeight;
            for (int level = 1; level < levels; level++)
            {
                lw = Math.Max(1, lw >> 1);
                lh = Math.Max(1, lh >> 1);
                if (!HalvePatch(src, ref x, ref y, ref w, ref h, lw, lh, dst)) break;
                _texSubImage2D(Texture2D, level, x, y, w, h, Rgba, UnsignedByte, dst);
                src = dst;
                dst = dst == a ? b : a;
            }
        }
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// One level down: the patch's rectangle on the next level (clipped to its <paramref name="levelWidth"/> x
    /// <paramref name="levelHeight"/>) into <paramref name="dst"/>, each texel the mean of the 2 x 2 texels above it
    /// that lie inside the patch, so nothing outside it (a neighbour, or the page's empty space) bleeds in; texels
    /// a patch shares with a neighbour lie in the sprites' padding of their own edge pixels. False when nothing is
    /// left.
    /// </summary>
    internal static bool HalvePatch(uint* src, ref int x, ref int y, ref int w, ref int h, int levelWidth, int levelHeight, uint* dst)
    {
        int nx = x >> 1, ny = y >> 1;
        int nw = Math.Min((x + w + 1) >> 1, levelWidth) - nx, nh = Math.Min((y + h + 1) >> 1, levelHeight) - ny;
        if (nw <= 0 || nh <= 0) return false;
        for (int j = 0; j < nh; j++)
            for (int i = 0; i < nw; i++)
            {
                int fy = 2 * (ny + j) - y, fx = 2 * (nx + i) - x;
                if (fy >= 0 && fy + 1 < h && fx >= 0 && fx + 1 < w)
                {
                    // all four inside (nearly every texel): two channels at a time in 16-bit lanes
                    uint* top = src + fy * w + fx, bottom = top + w;
                    uint t0 = top[0], t1 = top[1], b0 = bottom[0], b1 = bottom[1];
                    uint even = (t0 & 0x00FF00FF) + (t1 & 0x00FF00FF) + (b0 & 0x00FF00FF) + (b1 & 0x00FF00FF) + 0x00020002;
                    uint odd = ((t0 >> 8) & 0x00FF00FF) + ((t1 >> 8) & 0x00FF00FF) + ((b0 >> 8) & 0x00FF00FF) + ((b1 >> 8) & 0x00FF00FF) + 0x00020002;
                    dst[j * nw + i] = ((even >> 2) & 0x00FF00FF) | (((odd >> 2) & 0x00FF00FF) << 8);
                    continue;
                }
                uint r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int dy = 0; dy < 2; dy++)
                {
                    int sy = 2 * (ny + j) + dy - y;
                    if (sy < 0 || sy >= h) continue;
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int sx = 2 * (nx + i) + dx - x;
                        if (sx < 0 || sx >= w) continue;
                        uint v = src[sy * w + sx];
                        r += v & 0xFF; g += (v >> 8) & 0xFF; b += (v >> 16) & 0xFF; a += v >> 24;
                        n++;
                    }
                }
                uint half = n / 2;
                dst[j * nw + i] = (r + half) / n | ((g + half) / n) << 8 | ((b + half) / n) << 16 | ((a + half) / n) << 24;
            }
        x = nx; y = ny; w = nw; h = nh;
        return true;
    }

    private static uint[] _levelA = Array.Empty<uint>(), _levelB = Array.Empty<uint>();

    /// <summary>
    /// A one-byte coverage texture sampled as premultiplied white (every channel reads the coverage): glyph pages at
    /// a quarter of RGBA's size and half of grey-and-alpha's. <paramref name="coverage"/> holds width x height
    /// bytes, top row first. 0 where it cannot be made so.
    /// </summary>
    public static uint Coverage(int width, int height, byte* coverage)
    {
        if (!Available) return 0;
        uint id;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        _texStorage2D(Texture2D, 1, R8, width, height);
        _pixelStorei(UnpackAlignment, 1);
        _texSubImage2D(Texture2D, 0, 0, 0, width, height, Red, UnsignedByte, coverage);
        int* swizzle = stackalloc int[4] { (int)Red, (int)Red, (int)Red, (int)Red };
        _texParameteriv(Texture2D, SwizzleRgba, swizzle);
        _texParameteri(Texture2D, MaxLevel, 0);
        _bindTexture(Texture2D, 0);
        return id;
    }
}
