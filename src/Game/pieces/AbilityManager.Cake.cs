using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The blasts of the cake and the jelly monster; both hold the cascade while they run.</summary>
public partial class AbilityManager
{
    /// <summary>Rings of a cake blast: the seventh reaches every cell from any cake position.</summary>
    public const int CakeRings = 7;
    public const float CakeStartTime = 0.3f;
    public const float CakeRingTime = 0.15f;

    /// <summary>The cake blast around the 2 x 2 cake whose top-left cell is <paramref name="cell"/>.</summary>
    public virtual void Ability_CakePanel(Board cell, Action? complete) => StartCoroutine(Co_Ability_CakePanel(cell, complete));

    public IEnumerator Co_Ability_CakePanel(Board cell, Action? complete)
    {
        Hold(true);
        Effects?.BombBigEffect(cell.GetBoardPos() + new Vector3(MatchDefine.BoardWidth * 0.5f, -MatchDefine.BoardHeight * 0.5f, 0));
        yield return Wait(CakeStartTime);
        complete?.Invoke();
        CakePanel.IsCakeAbility = true;
        bool jam = cell.m_IsJamBoard;
        for (int r = 1; r <= CakeRings; r++)
        {
            // other cakes inside the rings are passed over: the blast neither bursts nor hits them
            foreach (var b in cell.GetBoardAround2X2(r, true))
            {
                if (b.m_IsCakeBoard) continue;
                b.Brust(true, 0f, true, false);
                if (jam) b.JamPanelCreate(0f);
            }
            yield return Wait(CakeRingTime);
        }
        Hold(false);
        CakePanel.IsCakeAbility = false;
        yield return null;
    }
}

public partial class AbilityManager
{
    public const float JellyMonShake = 0.05f;

    /// <summary>
    /// The jelly monster's blast on its drop cell and the cells within <paramref name="range"/>;
    /// <paramref name="complete"/> puts the monster on the cell, <paramref name="handedOver"/> runs when the blast
    /// has handed over to the cascade.
    /// </summary>
    public virtual void Ability_JellyMon(Board cell, int range, Action? complete, Action? handedOver = null) =>
        StartCoroutine(Co_Ability_JellyMon(cell, range, complete, handedOver));

    public IEnumerator Co_Ability_JellyMon(Board cell, int range, Action? complete, Action? handedOver = null)
    {
        Hold(true);
        Effects?.SmokeEffect(cell.GetBoardPos());
        StartCoroutine(Co_Shake(JellyMonShake));
        Sound("bomb");
        var rings = new List<List<Board>>(range);
        for (int r = 1; r <= range; r++) rings.Add(cell.GetBoardAround(r, true));
        bool jam = cell.m_IsJamBoard;
        if (cell.IsItemHaveNextItem)
        {
            complete?.Invoke();
            BurstAll(rings, jam);
        }
        else
        {
            // a piece that cannot burst now leaves no mark for a monster behind: the monster replaces it, and the
            // replacement reports it to the goals
            bool bursts = cell.IsNowItemBrust;
            if (bursts) cell.m_NextItemType = ItemType.JellyMon;
            cell.Brust(true, 0f, true, false);
            BurstAll(rings, jam);
            while (bursts && cell.m_ItemBrusting) yield return null;
            if (cell.m_NextItemType == ItemType.JellyMon) cell.m_NextItemType = ItemType.None;
            complete?.Invoke();
        }
        var match = Match;
        if (match != null && match.m_StepType != StepType.Matching) match.SetStep(StepType.Matching);
        Hold(false);
        handedOver?.Invoke();
    }

    private static void BurstAll(List<List<Board>> rings, bool jam)
    {
        foreach (var ring in rings)
            foreach (var b in ring)
            {
                b.Brust(true, 0f, true, false);
                if (jam) b.JamPanelCreate(0f);
            }
    }
}
