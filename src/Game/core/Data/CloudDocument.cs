using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The cloud saved game's document: the player-data record as one line of JSON. A received document is
/// checked whole before the store is touched, because a restore first deletes every stored preference.
/// </summary>
public static class CloudDocument
{
    /// <summary>The stages of the world map: the number of cleared stages lies in 0 to this.</summary>
    public const int LastStage = 300;

    /// <summary>The document of the record (the caller refreshes it with LoadData_PlayerPrefs(true) first).</summary>
    public static string Write(GameData data) => DataManager.Serialize(data);

    /// <summary>Parses and checks a received document; false (logged) when it cannot stand for a record.</summary>
    public static bool TryRead(string? text, out GameData data)
    {
        data = new GameData();
        if (string.IsNullOrWhiteSpace(text)) return Refuse("empty document");
        GameData? parsed;
        try
        {
            parsed = Json.Deserialize<GameData>(text);
        }
        catch (Exception e)
        {
            return Refuse(e.Message);
        }
        if (parsed == null) return Refuse("no record");

        parsed.BestStartData ??= "";
        foreach (var c in parsed.BestStartData)
            if (c < '0' || c > '3') return Refuse("star digit '" + c + "' outside 0-3");
        if (parsed.MyItemCnt == null || parsed.MyItemCnt.Count != GameData.CashItemCount)
            return Refuse("MyItemCnt needs " + GameData.CashItemCount + " counts");
        if (parsed.CashItemCover == null || parsed.CashItemCover.Length != GameData.CashItemCount)
            return Refuse("CashItemCover needs " + GameData.CashItemCount + " covers");
        // numbers the game cannot stand on would make the next start-up fail after every key was wiped
        if (parsed.CurrentStage < 0 || parsed.CurrentStage > LastStage)
            return Refuse("CurrentStage " + parsed.CurrentStage + " outside 0-" + LastStage);
        if (parsed.BestStartData.Length > LastStage)
            return Refuse("BestStartData holds " + parsed.BestStartData.Length + " stages, more than " + LastStage);
        if (parsed.MyGold < 0) return Refuse("MyGold " + parsed.MyGold + " below 0");
        if (parsed.MyStar < 0) return Refuse("MyStar " + parsed.MyStar + " below 0");
        foreach (var count in parsed.MyItemCnt)
            if (count < 0) return Refuse("a booster count " + count + " below 0");

        data = parsed;
        return true;
    }

    /// <summary>
    /// Replaces the store by a received document and flushes it. A document that fails the check changes
    /// nothing and gives false; on true <paramref name="restored"/> is the record to keep in memory.
    /// </summary>
    public static bool Restore(string? text, out GameData restored)
    {
        if (!TryRead(text, out restored)) return false;
        restored.SaveData_PlayerPrefs();
        return true;
    }

    private static bool Refuse(string reason)
    {
        Util.Debug.LogError("cloud restore refused: " + reason);
        return false;
    }
}
