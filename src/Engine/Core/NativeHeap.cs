using System.Runtime.InteropServices;

namespace Threematch.Engine;

/// <summary>
/// How the C library's allocator behind raylib, the GL driver and the sprite patches holds memory. Its defaults
/// suit servers: an arena for every thread that ever allocates (the painters, the driver's threads), and blocks
/// of up to 32 MB kept in them once freed, so memory given back by start-up stays resident for the whole session.
/// One arena, and every block of 32 kB or more mapped on its own (returned to the system the moment it is freed),
/// keep the game's resident memory close to what it really uses. Only glibc on Linux; elsewhere nothing changes.
/// </summary>
public static unsafe class NativeHeap
{
    private const int MmapThreshold = -3, ArenaMax = -8;
    public const int OwnMappingFrom = 32 * 1024;

    /// <summary>Applies the settings above; call it first thing, before threads start allocating. True when applied.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            return false;
        var set = (delegate* unmanaged<int, int, int>)mallopt;
        bool arenas = set(ArenaMax, 1) == 1;
        bool mapped = set(MmapThreshold, OwnMappingFrom) == 1;
        return arenas && mapped;
    }
}
