using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Settings of the program (store links, service ids, developer folder...): JSON files under content/Settings/,
/// each replaceable by a file of the same name in the folder that THREEMATCH_SETTINGS_DIR names.
/// </summary>
public static class GameSettings
{
    public const string OverrideEnvironment = "THREEMATCH_SETTINGS_DIR";

    /// <summary>The settings files of the program besides the store's own.</summary>
    public static readonly string[] Names = { "App", "GameServices", "Developer", "Time" };

    /// <summary>The file a setting is read from, or null when there is none.</summary>
    public static string? PathOf(string name)
    {
        var dir = Environment.GetEnvironmentVariable(OverrideEnvironment);
        var overridePath = string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".json");
        return overridePath != null && File.Exists(overridePath) ? overridePath : Resources.Locate("Settings/" + name);
    }

    /// <summary>Null when the setting is absent (its defaults apply) or parses; otherwise one line naming the file.</summary>
    public static string? Problem(string name)
    {
        var path = PathOf(name);
        if (path == null) return null;
        try
        {
            var text = Resources.NormalizeText(SafeFile.ReadAllText(path, 1024 * 1024));
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? null : $"settings {path}: not a JSON object";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"settings {path}: {e.Message}";
        }
        catch (System.Text.Json.JsonException e)
        {
            return $"settings {path}: does not parse ({e.Message.Split('\n')[0]})";
        }
    }

    public static T Load<T>(string name) where T : class, new()
    {
        try
        {
            var dir = Environment.GetEnvironmentVariable(OverrideEnvironment);
            var overridePath = string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".json");
            var text = overridePath != null && File.Exists(overridePath) ? File.ReadAllText(overridePath) : Resources.LoadText("Settings/" + name);
            if (text != null) return Json.Deserialize<T>(text) ?? new T();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            Util.Debug.LogError($"settings {name}: {e.Message}");
        }
        return new T();
    }
}
