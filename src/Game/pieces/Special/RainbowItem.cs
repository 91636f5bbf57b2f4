using System.Numerics;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>The rainbow: combines with almost any piece; alone it bursts every piece of one stage colour.</summary>
public class RainbowItem : Item
{
    public override void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        base.Init(board, type, color, value, copy);
        // a pooled rainbow may come back in the middle of its animation
        transform.localScale = Vector3.One;
        if (m_SpriteRender != null)
        {
            Tweens.Kill(m_SpriteRender.transform);
            Tweens.Kill(m_SpriteRender);
            m_SpriteRender.transform.localEulerAngles = Vector3.Zero;
        }
    }

    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    // the burst's own cell and completion until the colour burst calls back: a rainbow bursts once per binding
    private Board? _burstCell;
    private Action? _burstComplete;
    private Action? _burstDone;

    protected override bool FireAbility(Action? complete)
    {
        var cell = m_Board!;
        // nothing may fall into the cell while the rainbow plays; the cell's own completion runs first
        cell.m_DropAnim = true;
        _burstCell = cell;
        _burstComplete = complete;
        var am = m_AbilityMgr ?? AbilityManager.Instance;
        if (am == null) BurstDone();
        else am.Ability_Rainbow(cell, _burstDone ??= BurstDone);
        return true;
    }

    private void BurstDone()
    {
        var cell = _burstCell!;
        var complete = _burstComplete;
        _burstCell = null;
        _burstComplete = null;
        complete?.Invoke();
        cell.m_DropAnim = false;
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
    public override void MissionApply() => ReportSpecialGoals();
}
