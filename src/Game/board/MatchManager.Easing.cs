namespace Threematch;

/// <summary>
/// The easing of a stage the player keeps failing: from the third failure since its last clear it gets extra
/// moves, from the fourth one colour is drawn rarely (the crazy colour) or removed, from the eighth two colours
/// change. The count is the stage's saved <see cref="StageSaveData.FailCount"/>, read once per start.
/// </summary>
public partial class MatchManager
{
    /// <summary>Stage numbers above this are test and event stages: they never ease.</summary>
    public const int EasingStageLimit = 10000;
    /// <summary>Below this many appearing colours no colour is taken away: the board would turn into one long cascade.</summary>
    public const int EasingMinColours = 5;

    /// <summary>The extra moves for a fail count: 0 below 3, 3 from 3 to 7, 5 from 8 on.</summary>
    public static int EasingMoves(int failCount) => failCount < 3 ? 0 : failCount < 8 ? 3 : 5;

    /// <summary>The easing of the running stage, after the goals are set so the added moves count up on the HUD.</summary>
    public void CrazyLevelSetting()
    {
        m_CrazyColorProb = 0;
        if (m_StageIndex > EasingStageLimit) return;
        int f = PlayerData.SSD_GetData(m_StageIndex).FailCount;
        int moves = EasingMoves(f);
        if (moves == 0) return;
        MissionManager.Instance?.MoveAddCnt(MissionManager.MoveAddType.None, moves);
        if (f == 3) return;

        int c = NextRemovableColour((int)ColorType.ORANGE);
        if (c == 0) return;
        if (f < 8)
        {
            if (f == 7) m_AppearColor.Remove((ColorType)c);
            else MakeCrazy((ColorType)c, 15 - 2 * f);
            return;
        }
        m_AppearColor.Remove((ColorType)c);
        c = NextRemovableColour(c - 1);
        if (c == 0) return;
        if (f >= 11) m_AppearColor.Remove((ColorType)c);
        else MakeCrazy((ColorType)c, 23 - 2 * f);
    }

    // The crazy colour stands last in the list: the colour draw admits it only by chance.
    private void MakeCrazy(ColorType c, int chanceTenths)
    {
        m_AppearColor.Remove(c);
        m_AppearColor.Add(c);
        m_CrazyColorProb = chanceTenths;
    }

    /// <summary>
    /// The highest colour from <paramref name="from"/> down that appears and is no colour goal of the stage;
    /// 0 when none, or as soon as fewer than <see cref="EasingMinColours"/> colours appear.
    /// </summary>
    private int NextRemovableColour(int from)
    {
        for (int c = from; c >= (int)ColorType.RED; c--)
        {
            if (m_AppearColor.Count < EasingMinColours) return 0;
            if (m_AppearColor.Contains((ColorType)c) && !IsGoalColour(c)) return c;
        }
        return 0;
    }

    private bool IsGoalColour(int c)
    {
        var stage = m_CSD;
        if (stage == null || !stage.isOrderNMission || stage.missionInfo == null) return false;
        for (int i = 0; i < stage.missionInfo.Count; i++)
            if (stage.missionInfo[i] != null && (int)stage.missionInfo[i].kind == c) return true;
        return false;
    }
}
