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
