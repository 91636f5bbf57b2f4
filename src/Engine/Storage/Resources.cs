namespace Threematch.Engine;

/// <summary>
/// Resources by path ("Table/Text", "Data/Stage/12") from the content folder, tried as given and with
/// .txt and .json. Text drops a UTF-8 byte-order mark and reads CR LF as LF.
/// </summary>
public static class Resources
{
    private static readonly string[] Extensions = { "", ".txt", ".json" };
    private static string? _root;

    /// <summary>The content folder: THREEMATCH_CONTENT, else content/ beside the program, else the nearest content/ above.</summary>
    public static string ContentRoot
    {
        get => _root ??= FindRoot();
        set => _root = value;
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("THREEMATCH_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return c;
        }
        return beside;
    }

    /// <summary>Full path of a resource, or null when missing. Paths may not leave the content folder.</summary>
    public static string? Locate(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..")) return null;
        foreach (var ext in Extensions)
        {
            var full = Path.Combine(ContentRoot, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static bool Exists(string path) => Locate(path) != null;

    public static string? LoadText(string path)
    {
        var full = Locate(path);
        return full == null ? null : NormalizeText(File.ReadAllText(full));
    }

    public static byte[]? LoadBytes(string path)
    {
        var full = Locate(path);
        return full == null ? null : File.ReadAllBytes(full);
    }

    public static string NormalizeText(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return text.Replace("\r\n", "\n");
    }
}
