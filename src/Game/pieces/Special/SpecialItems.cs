using Threematch.Engine;

namespace Threematch;

/// <summary>The row line piece: its beam clears the row left and right of it.</summary>
public class LineXItem : Item
{
    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        (m_AbilityMgr ?? AbilityManager.Instance)?.Ability_LineX(m_Board!, m_Color);
        return false;
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
    public override void MissionApply() => ReportSpecialGoals();
}

/// <summary>The column line piece: its beam clears the column above and below it.</summary>
public class LineYItem : Item
{
    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        (m_AbilityMgr ?? AbilityManager.Instance)?.Ability_LineY(m_Board!, m_Color);
        return false;
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
    public override void MissionApply() => ReportSpecialGoals();
}

/// <summary>The cross: its beams clear the two diagonals through it.</summary>
public class LineCItem : Item
{
    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        (m_AbilityMgr ?? AbilityManager.Instance)?.Ability_Cross(m_Board!, m_Color);
        return false;
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
    public override void MissionApply() => ReportSpecialGoals();
}

/// <summary>The bomb: its blast clears the ring around it; its cell stays busy until the blast calls back.</summary>
public class BombItem : Item
{
    public override void Brust(Action? complete)
    {
        var am = m_AbilityMgr ?? AbilityManager.Instance;
        if (am == null || m_Board == null) complete?.Invoke();
        else am.Ability_Bomb(m_Board, this, 1, complete);
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
    public override void MissionApply() => ReportSpecialGoals();
}

/// <summary>The bonus cross of bonus time: bursts its four diagonal neighbours.</summary>
public class BonusCrossItem : Item
{
    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        (m_AbilityMgr ?? AbilityManager.Instance)?.Ability_BonusCross(m_Board!);
        return false;
    }
}

/// <summary>The bonus bomb of bonus time: bursts its four orthogonal neighbours; its cell completes 0.3 s later.</summary>
public class BonusBombItem : Item
{
    public const float CompleteDelay = 0.3f;
    private static readonly WaitForSeconds s_Complete = new(CompleteDelay);

    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete, s_Complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        (m_AbilityMgr ?? AbilityManager.Instance)?.Ability_BonusBomb(m_Board!, 1);
        return false;
    }
}
