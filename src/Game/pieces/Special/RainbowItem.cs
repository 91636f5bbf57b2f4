using System.Collections;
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

    public override void Brust(Action? complete) => RunOrComplete(Co_Brust(complete), complete);

    private IEnumerator Co_Brust(Action? complete)
    {
        var cell = m_Board!;
        // nothing may fall into the cell while the rainbow plays; the cell's own completion runs first
        cell.m_DropAnim = true;
        void Done()
        {
            complete?.Invoke();
            cell.m_DropAnim = false;
        }
        var am = m_AbilityMgr ?? AbilityManager.Instance;
        if (am == null) Done();
        else am.Ability_Rainbow(cell, Done);
        yield break;
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
    public override void MissionApply() => ReportSpecialGoals();
}
