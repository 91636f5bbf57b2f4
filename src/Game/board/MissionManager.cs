using Threematch.Engine;

namespace Threematch;

/// <summary>The goals object of a match; the goals issue fills it.</summary>
public class MissionManager : Component
{
    public static MissionManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Counts one piece or panel toward the goal of that type and kind and flies its icon.</summary>
    public virtual void MissionApply(GameObject obj, MissionType type, MissionKind kind) { }

    // ---- what the turn steps and the move booking use; the goals issue completes these ----
    /// <summary>The stage record of the running match; its move limit is the number of moves left.</summary>
    public Stage? CSD;
    /// <summary>The logical goals, counted down at once; at most 4.</summary>
    public readonly List<MissionInfo> List_MsInfo_PC = new();
    /// <summary>A time bomb reached 0 (set by the TimeBomb step).</summary>
    public bool IsTimeBombOver;
    public Item? TimeBombOver;
    public FailType m_FailType;

    /// <summary>The goal set-up at a stage start: the logical goals are copies of the stage's first four.</summary>
    public virtual void MissionSetting(Stage stage)
    {
        m_FailType = FailType.None;
        IsTimeBombOver = false;
        TimeBombOver = null;
        CSD = stage;
        List_MsInfo_PC.Clear();
        for (int i = 0; i < stage.missionInfo.Count && i < 4; i++)
        {
            var copy = new MissionInfo();
            copy.Copy(stage.missionInfo[i]);
            List_MsInfo_PC.Add(copy);
        }
    }

    /// <summary>One move used; at 0 nothing changes.</summary>
    public virtual void MoveLimitApply()
    {
        if (CSD != null && CSD.limit_Move > 0) CSD.limit_Move--;
    }

    /// <summary>The per-move food counter.</summary>
    public virtual void MissionInterval() { }

    /// <summary>Every logical goal is at 0 or less (also true without goals).</summary>
    public virtual bool CheckMissionClear()
    {
        for (int i = 0; i < List_MsInfo_PC.Count; i++)
            if (List_MsInfo_PC[i].count > 0) return false;
        return true;
    }

    /// <summary>The logical count of the first goal of that kind; 0 when there is none.</summary>
    public virtual int GetMissionLeftCnt(MissionType type, MissionKind kind)
    {
        for (int i = 0; i < List_MsInfo_PC.Count; i++)
            if (List_MsInfo_PC[i].kind == kind) return List_MsInfo_PC[i].count;
        return 0;
    }

    /// <summary>The failure animation (the time bomb's explosion), then <paramref name="complete"/>.</summary>
    public virtual System.Collections.IEnumerator Co_MissionFailAnimation(Action complete)
    {
        complete();
        yield break;
    }
}

/// <summary>Why a stage failed.</summary>
public enum FailType { None = 0, Limit_Move = 1, TimeBombOver = 2, ShufflingOver = 3 }
