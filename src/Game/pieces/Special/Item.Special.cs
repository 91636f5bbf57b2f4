using System.Collections;

namespace Threematch;

/// <summary>
/// What the special pieces share: firing a combination by the table, calling their ability, and the goal report
/// of the line, cross, bomb and rainbow kinds. Each kind's class only says what its own burst does.
/// </summary>
public abstract partial class Item
{
    private static int s_BindStamps;

    /// <summary>
    /// Which binding of the pooled object this is: a new number every <see cref="Init"/>, so an ability that
    /// picked a piece can tell it from the same object bound again to the same cell.
    /// </summary>
    public int m_BindStamp;

    private AbilityManager? Abilities => m_AbilityMgr ?? AbilityManager.Instance;

    /// <summary>
    /// Fires this piece as the active half of a combination with a partner of that kind, as the table says:
    /// the ability, then the completion at the table's moment. A partner kind the piece does not accept (the
    /// consumed half of a pair, whose partner kind is None) fires nothing and completes in the first frame of
    /// its routine; a bomb completes at once.
    /// </summary>
    protected void CombineByTable(ItemType partner, Action? complete)
    {
        m_Conbinetype = partner;
        var row = CombineTable.Find(m_ItemType, partner);
        if (row == null)
        {
            if (m_ItemType == ItemType.Bomb) complete?.Invoke();
            else RunOrComplete(Co_CompleteAtOnce(complete), complete);
            return;
        }
        var r = row.Value;
        switch (r.Completion)
        {
            case CombineCompletion.AtOnce:
                FireCombination(r.Ability, null);
                complete?.Invoke();
                break;
            case CombineCompletion.ByAbility when r.Ability == CombineAbility.Ghost:
                // the ghost calls its ability directly, which calls the completion
                FireCombination(r.Ability, complete);
                break;
            default:
                RunOrComplete(Co_Combine(r.Ability, r.Completion, complete), complete);
                break;
        }
    }

    /// <summary>Starts the routine on the piece; an inactive piece runs none, so its cell hears at once that it is done.</summary>
    protected void RunOrComplete(IEnumerator routine, Action? complete)
    {
        if (StartCoroutine(routine) == null) complete?.Invoke();
    }

    /// <summary>The combination's ability, then the completion in the same frame, the next one, or by the ability.</summary>
    private IEnumerator Co_Combine(CombineAbility ability, CombineCompletion when, Action? complete) =>
        CombineBody.Rent(this, ability, when, complete);

    /// <summary>Calls the combination's ability with this piece's cell and colour; without an ability player the completion comes at once.</summary>
    private void FireCombination(CombineAbility ability, Action? complete)
    {
        var am = Abilities;
        var cell = m_Board;
        if (am == null || cell == null)
        {
            complete?.Invoke();
            return;
        }
        switch (ability)
        {
            case CombineAbility.LineLine: am.Ability_LineLine(m_Color); break;
            case CombineAbility.LineXButterfly: am.Ability_LineXButterfly(); break;
            case CombineAbility.LineYButterfly: am.Ability_LineYButterfly(); break;
            case CombineAbility.CrossLine: am.Ability_CrossLine(m_Color); break;
            case CombineAbility.CrossButterfly: am.Ability_CrossButterfly(); break;
            case CombineAbility.BombLine: am.Ability_BombLine(m_Color, complete); break;
            case CombineAbility.BombCross: am.Ability_BombCross(m_Color, complete); break;
            case CombineAbility.BombBomb: am.Ability_BombBomb(cell, AbilityManager.BombBombRange, complete); break;
            case CombineAbility.BombButterfly: am.Ability_BombButterfly(cell); break;
            case CombineAbility.RainbowNormal: am.Ability_RainbowNormal(cell, complete); break;
            case CombineAbility.RainbowLine: am.Ability_RainbowLine(cell); break;
            case CombineAbility.RainbowCross: am.Ability_RainbowCross(cell); break;
            case CombineAbility.RainbowBomb: am.Ability_RainbowBomb(cell); break;
            case CombineAbility.RainbowButterfly: am.Ability_RainbowButterfly(cell); break;
            case CombineAbility.RainbowRainbow: am.Ability_RainbowRainbow(cell, complete); break;
            case CombineAbility.ButterflyButterfly: am.Ability_ButterflyButterfly(cell, m_Color); break;
            case CombineAbility.Ghost: am.Ability_Ghost(cell, complete, true); break;
            default: complete?.Invoke(); break;
        }
    }

    /// <summary>
    /// The goal report of a line, cross, bomb or rainbow piece, once: its own kind, and the combination's kind
    /// when it fired one.
    /// </summary>
    protected void ReportSpecialGoals()
    {
        if (m_MissionApplied) return;
        m_MissionApplied = true;
        var mission = MissionManager.Instance;
        if (mission == null) return;
        var kind = CombineTable.BaseGoal(m_ItemType);
        if (kind != MissionKind.None) mission.MissionApply(gameObject, MissionType.OrderS, kind);
        var extra = CombineTable.CombineGoal(m_ItemType, m_Conbinetype);
        if (extra != MissionKind.None) mission.MissionApply(gameObject, MissionType.OrderS, extra);
    }
}
