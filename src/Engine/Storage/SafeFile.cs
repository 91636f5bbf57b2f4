using System.Runtime.InteropServices;

namespace Threematch.Engine;

/// <summary>
/// Reads files that come from outside the program's control (the store, stage files, settings) only when they
/// are plain regular files of a sane size: a link planted in their place, a device that never ends or a pipe
/// that never answers is refused before it is opened, and nothing reads past the cap.
/// </summary>
public static class SafeFile
{
    /// <summary>A file that was not read; the message says why.</summary>
    public sealed class Refused : IOException
    {
        public Refused(string message) : base(message) { }
    }

    /// <summary>The whole file, or <see cref="Refused"/> when it is no regular file (a link counts as none) or larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var problem = Check(path, maxBytes);
        if (problem != null) throw new Refused(problem);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // the file may have grown since the check: read at most one byte past the cap
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new Refused($"larger than {maxBytes} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped), refused as <see cref="ReadAllBytes"/> refuses.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Null when the path names a regular file (not a link) of at most <paramref name="maxBytes"/>; otherwise why not.</summary>
    public static string? Check(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "is a link, not a regular file";
        if (!info.Exists) return Directory.Exists(path) ? "is a folder, not a regular file" : "does not exist";
        switch (Kind(path))
        {
            case FileKind.Regular: break;
            case FileKind.Other: return "is not a regular file (a device, pipe or socket)";
            case FileKind.Unknown:
                // without the system's own answer a device or pipe shows as an empty file: never open those
                if (info.Length == 0) return "is empty or not a regular file";
                break;
        }
        if (info.Length > maxBytes) return $"is {info.Length} bytes, larger than {maxBytes}";
        return null;
    }

    private enum FileKind { Regular, Other, Unknown }

    // statx's record has the same layout on every Linux architecture; its mode sits at byte 28.
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 1, ModeOffset = 28;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool _noStatx;

    private static FileKind Kind(string path)
    {
        if (_noStatx || !OperatingSystem.IsLinux()) return FileKind.Unknown;
        try
        {
            var buffer = new byte[256];
            if (StatX(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return FileKind.Unknown;
            int mode = BitConverter.ToUInt16(buffer, ModeOffset);
            return (mode & TypeMask) == TypeRegular ? FileKind.Regular : FileKind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return FileKind.Unknown;
        }
    }
}
