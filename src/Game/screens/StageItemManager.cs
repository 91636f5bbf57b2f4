using Threematch.Engine;

namespace Threematch;

/// <summary>The world map's progress counters. The map itself comes with the world map issue.</summary>
public class StageItemManager : Component
{
    public static StageItemManager? Instance { get; private set; }

    public int CurrentStage;
    public int TotalnowStage;
    public int LastStage = 300;
    public int rewardstar;
    public int nowplaystage;
    public bool IsNewStageClear;

    protected override void Awake() { Instance ??= this; }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Reloads the counters from the player data.</summary>
    public void Init(bool bRefresh)
    {
        CurrentStage = SecurityPlayerPrefs.GetInt("CurrentStage", 0);
        TotalnowStage = CurrentStage;
    }
}
