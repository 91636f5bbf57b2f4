namespace Threematch;

/// <summary>The end of every turn: back to the cascade, clear, fail or wait for the next move.</summary>
public sealed class MissionStep : BaseStep
{
    public MissionStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        isItemStep = false;
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            if (!cells[i].m_MatchingCheck) continue;
            MatchMgr.SetStep(StepType.Matching);
            return;
        }
        var mission = Mission;
        if (mission != null && mission.CheckMissionClear())
        {
            MatchMgr.SetStep(StepType.Clear);
            return;
        }
        bool bombOver = mission != null && mission.IsTimeBombOver;
        var stage = MatchMgr.m_CSD;
        if (!bombOver && stage != null && stage.limit_Move > 0)
        {
            MatchMgr.SetStep(StepType.Wait);
            return;
        }
        if (mission == null)
        {
            MatchMgr.SetStep(StepType.Fail);
            return;
        }
        // Mission stays current through the fail animation, so touches stay blocked
        mission.m_FailType = bombOver ? FailType.TimeBombOver : FailType.Limit_Move;
        if (mission.StartCoroutine(mission.Co_MissionFailAnimation(MatchMgr.FailStepCall)) == null) MatchMgr.FailStepCall();
    }
}
