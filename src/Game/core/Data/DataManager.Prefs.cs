using Threematch.Engine;

namespace Threematch;

/// <summary>JSON records kept in the encrypted store (per-stage records) and the cloud document's text.</summary>
public static partial class DataManager
{
    /// <summary>The store's marker for "nothing stored": no JSON record reads as this text.</summary>
    private const string Absent = "-1";

    /// <summary>Compact JSON: public fields in declaration order, ignored fields skipped.</summary>
    public static string Serialize<T>(T record) => Json.Serialize(record);

    /// <summary>The record stored under the key; none when absent or when its text does not parse (logged).</summary>
    public static T? LoadFromPlayerPrefs<T>(string key) where T : class
    {
        var text = SecurityPlayerPrefs.GetString(key, Absent);
        if (text == Absent) return null;
        try
        {
            return Json.Deserialize<T>(text);
        }
        catch (Exception e)
        {
            Util.Debug.LogError("error Load Data!!!!!!!!!!!!!! " + key + " " + e.Message);
            return null;
        }
    }

    public static void SaveToPlayerPrefs<T>(string key, T record) => SecurityPlayerPrefs.SetString(key, Serialize(record));
}
