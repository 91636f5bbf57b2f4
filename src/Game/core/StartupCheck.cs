using Threematch.Engine;

namespace Threematch;

/// <summary>
/// What the game cannot start without, checked before a window opens: the content folder, the store's settings
/// and the other settings files, and the content every start needs (the text table, the fonts, the price table,
/// stage 1). A problem is one line naming the file, and the exit code says which kind it is.
/// </summary>
public static class StartupCheck
{
    /// <summary>Exit code: a content file or the content folder is missing or unreadable.</summary>
    public const int ExitContent = 66;
    /// <summary>Exit code: a settings file is missing, does not parse or is incomplete.</summary>
    public const int ExitSettings = 78;

    /// <summary>The content every start reads, by resource path.</summary>
    public static readonly string[] RequiredContent =
    {
        TableDataManager.TextTable, TableDataManager.BuyPriceTable, FontManager.KoreanFontPath, FontManager.DefaultFontPath,
    };

    /// <summary>
    /// Compiles the code that checking the first stage runs (reading its JSON, the stage check) on a thread of its
    /// own, so that <see cref="Problem"/>, started beside it, finds it ready. It only reads, and reports nothing:
    /// whatever it finds, the check itself finds again and reports.
    /// </summary>
    public static void WarmUp()
    {
        // the record's parts on threads of their own too: each compiles the JSON code of its share side by side
        Start(() =>
        {
            var path = Resources.Locate(DataManager.StageResource + "1");
            if (path != null) StageCheck.Validate(DataManager.ParseStage(DataManager.ReadStageFile(path)));
        });
        Start(() =>
        {
            Json.Deserialize<ItemType[]>("[0,\"Normal\"]");
            Json.Deserialize<ColorType[]>("[0,\"RED\"]");
            Json.Deserialize<List<DROP_DIR[]>>("[[0,\"U\"]]");
        });
        Start(() =>
        {
            Json.Deserialize<Pannels[]>("[{\"listinfo\":[{\"paneltype\":0,\"defence\":0,\"value\":0,\"addData\":null}]}]");
            Json.Deserialize<List<MissionInfo>>("[{}]");
        });
    }

    private static void Start(Action work)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception) { } // a broken file is the check's to report
        }) { IsBackground = true, Name = "start-up warm-up" };
        thread.Start();
    }

    /// <summary>The first problem, or null when the game can start.</summary>
    public static (int code, string message)? Problem()
    {
        var root = Resources.ContentRoot;
        if (!Directory.Exists(root)) return (ExitContent, $"content folder {root} is missing");
        if (!Directory.EnumerateFileSystemEntries(root).Any()) return (ExitContent, $"content folder {root} is empty");

        var store = SecurityPlayerPrefs.SettingsFile.Problem();
        if (store != null) return (ExitSettings, store);
        foreach (var name in GameSettings.Names)
        {
            var problem = GameSettings.Problem(name);
            if (problem != null) return (ExitSettings, problem);
        }

        foreach (var resource in RequiredContent)
        {
            var path = Resources.Locate(resource) ?? Resources.Locate(resource + ".otf") ?? Resources.Locate(resource + ".ttf");
            if (path == null) return (ExitContent, $"content file {Path.Combine(root, resource)} is missing");
            var refused = SafeFile.Check(path, long.MaxValue);
            if (refused != null) return (ExitContent, $"content file {path} {refused}");
        }
        // the first run starts stage 1 at once
        if (DataManager.LoadStage(1, 0) == null)
            return (ExitContent, $"stage file {Path.Combine(root, DataManager.StageResource + "1")} is missing or refused by the stage check");
        return null;
    }
}
