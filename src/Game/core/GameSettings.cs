using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Settings of the program (store links, service ids, developer folder...): JSON files under content/Settings/,
/// each replaceable by a file of the same name in the folder that THREEMATCH_SETTINGS_DIR names.
/// </summary>
public static class GameSettings
{
    public const string OverrideEnvironment = "THREEMATCH_SETTINGS_DIR";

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
