namespace Threematch;

/// <summary>
/// The saved details of one stage, stored whole as compact JSON under "SSD_" + stage number.
/// A new record is all zeros, which is also what a stage without a readable stored record reads as.
/// </summary>
public class StageSaveData
{
    public int BestScore;
    /// <summary>Best stars, 0 to 3.</summary>
    public int BestStartCnt;
    /// <summary>Failures since the last clear; drives the difficulty easing.</summary>
    public int FailCount;
    public int TotalPlayCnt;
    public int TotalClearCnt;
    public int TotalFailCnt;

    /// <summary>Stages above this are the special stages, which should keep no saved record.</summary>
    public const int SpecialStageStart = 10000;

    public void Init()
    {
        BestScore = 0;
        BestStartCnt = 0;
        FailCount = 0;
    }

    public static string Key(int stage) => PrefKeys.StageRecord + stage;

    /// <summary>The stored record of the stage, or a new zeroed one (not stored).</summary>
    public static StageSaveData Load(int stage)
    {
        WarnSpecial("GetData", stage);
        return DataManager.LoadFromPlayerPrefs<StageSaveData>(Key(stage)) ?? new StageSaveData();
    }

    /// <summary>The stored record of the stage; none when absent or unreadable.</summary>
    public static StageSaveData? TryLoad(int stage)
    {
        WarnSpecial("Load", stage);
        return DataManager.LoadFromPlayerPrefs<StageSaveData>(Key(stage));
    }

    /// <summary>Stores this record as the stage's record.</summary>
    public void Save(int stage)
    {
        WarnSpecial("Save", stage);
        DataManager.SaveToPlayerPrefs(Key(stage), this);
    }

    // the special stages are not meant to touch saved data; say so, but carry on as for any stage
    private static void WarnSpecial(string operation, int stage)
    {
        if (stage > SpecialStageStart) Util.Debug.LogError(operation + " : 미션스테이지는 세이브데이타에 접근하지 않도록 해주세요!");
    }
}
