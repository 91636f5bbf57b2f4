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
    private const uint Rgba8 = 0x8058, R8 = 0x8229, Red = 0x1903, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5;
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
