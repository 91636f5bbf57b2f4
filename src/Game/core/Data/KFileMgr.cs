using System.Diagnostics.CodeAnalysis;
using System.Text;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// File access for the stage editor's save. Every path is kept inside one folder, the project's stage folder
/// (content/Data/Stage unless set): a relative path is taken from there, and any path that resolves outside it
/// is refused, so no name that reaches here can write elsewhere. Writes go to a temporary file in the same
/// folder that is then renamed over the target, so a crash never leaves half a file. Missing folders are not
/// created by a write; the file system's error reaches the caller.
/// </summary>
public static class KFileMgr
{
    private static string? _root;

    /// <summary>The folder every path must stay in; set null to go back to the content stage folder.</summary>
    [AllowNull]
    public static string Root
    {
        get => _root ?? Path.GetFullPath(Path.Combine(Resources.ContentRoot, "Data", "Stage"));
        set => _root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Called between writing the temporary file and renaming it; tests use it to stand in for a crash there.</summary>
    internal static Action<string>? BeforeReplace;

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>Writes the whole text as UTF-8 with a byte-order mark, replacing the file.</summary>
    public static void File_Create_String(string path, string text)
    {
        var preamble = Utf8WithMark.GetPreamble();
        var body = Utf8WithMark.GetBytes(text);
        var bytes = new byte[preamble.Length + body.Length];
        preamble.CopyTo(bytes, 0);
        body.CopyTo(bytes, preamble.Length);
        WriteReplacing(Resolve(path), bytes);
    }

    /// <summary>Reads a whole UTF-8 text file (a byte-order mark is dropped).</summary>
    public static string File_Read_String(string path) => File.ReadAllText(Resolve(path), Encoding.UTF8);

    /// <summary>Creates or replaces the file with the bytes.</summary>
    public static void File_Create(string path, byte[] bytes) => WriteReplacing(Resolve(path), bytes);

    public static bool File_Exist(string path) => File.Exists(Resolve(path));

    public static void File_Delete(string path) => File.Delete(Resolve(path));

    public static void File_Move(string from, string to) => File.Move(Resolve(from), Resolve(to));

    public static bool Directory_Exist(string path) => Directory.Exists(Resolve(path, allowRoot: true));

    public static void Directory_Create(string path) => Directory.CreateDirectory(Resolve(path, allowRoot: true));

    /// <summary>The full path inside <see cref="Root"/>; refuses one that leaves it.</summary>
    public static string Resolve(string path, bool allowRoot = false)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("empty path");
        var root = Root.TrimEnd('/', '\\');
        var p = path.Replace('\\', '/');
        var full = Path.GetFullPath(Path.IsPathRooted(p) ? p : Path.Combine(root, p));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        bool inside = full.StartsWith(root + Path.DirectorySeparatorChar, comparison)
                      || (allowRoot && string.Equals(full.TrimEnd(Path.DirectorySeparatorChar), root, comparison));
        if (!inside) throw new UnauthorizedAccessException("path outside the stage folder refused: " + path);
        return full;
    }

    private static void WriteReplacing(string full, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(full)!;
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
