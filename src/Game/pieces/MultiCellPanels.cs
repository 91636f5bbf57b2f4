using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// One quarter of a 2 x 2 cake. Every quarter loses layers to hits but keeps its last one; the A quarter counts
/// the hits of the whole cake and at the eighth the cake blasts and all four quarters go.
/// </summary>
public class CakePanel : CellPanel
{
    /// <summary>Counted hits at which the cake blasts.</summary>
    public const int BlastHits = 8;

    /// <summary>A cake blast runs: no cake on the board takes a hit from a neighbouring burst.</summary>
    public static bool IsCakeAbility;

    /// <summary>The A quarter of the same cake; A refers to itself.</summary>
    public CakePanel? CakePanel_A;
    /// <summary>Counted hits of the whole cake, kept on the A quarter.</summary>
    public int CakeBrustCnt;
    /// <summary>On the A quarter: the blast has started, so later hits start no second one.</summary>
    public bool m_Blasted;

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
        CakeBrustCnt = 0;
        m_Blasted = false;
        IsCakeAbility = false;
        CakePanel_A = type switch
        {
            PanelType.Cake_A => this,
            PanelType.Cake_B => board.Left?.GetPanel(PanelType.Cake_A) as CakePanel,
            PanelType.Cake_C => board.Top?.GetPanel(PanelType.Cake_A) as CakePanel,
            _ => board.TopLeft?.GetPanel(PanelType.Cake_A) as CakePanel,
        };
    }

    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        if (IsCakeAbility && arroundRoot != null)
        {
            Refuse(complete);
            return;
        }
        PeelLayer();
        Effects?.CakeEffect(CellPosition, 0);
        Sound("defense_destroy");
        complete?.Invoke(true, this);
        // the last layer stays: shown, never hit nor removed again
        if (Defence == 1) Defence = -1;
        var a = CakePanel_A;
        if (a == null || a.m_Board == null) return;
        a.CakeBrustCnt++;
        if (a.CakeBrustCnt < BlastHits || a.m_Blasted) return;
        a.m_Blasted = true;
        var cell = a.m_Board;
        var ability = AbilityManager.Instance;
        if (ability == null) a.RemoveCake();
        else ability.Ability_CakePanel(cell, a.RemoveCake);
    }

    /// <summary>Removes the four quarters (B, C, D, then A) and clears the cake flag of their cells.</summary>
    public void RemoveCake()
    {
        var a = m_Board;
        if (a == null) return;
        foreach (var (cell, type) in new[] { (a.Right, PanelType.Cake_B), (a.Bottom, PanelType.Cake_C), (a.BottomRight, PanelType.Cake_D), (a, PanelType.Cake_A) })
        {
            if (cell == null) continue;
            cell.PanelDestroy(type);
            cell.m_IsCakeBoard = false;
        }
    }
}
