using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>A piece the rainbow abilities burst with their own effect.</summary>
public interface IRainbowBurst
{
    bool isRainbowBurst { get; set; }
    void RainbowBurstEffect();
}

/// <summary>The plain coloured piece.</summary>
public class NormalItem : Item, IRainbowBurst
{
    public const string BrustSoundDefault = "combo1";

    public bool m_isRainbowBurst;

    public bool isRainbowBurst
    {
        get => m_isRainbowBurst;
        set => m_isRainbowBurst = value;
    }

    public void RainbowBurstEffect()
    {
        PlayPieceEffect();
    }

    public override int GetDestoryScore(bool combo)
    {
        if (!m_BrustScore) return 0;
        if (combo)
        {
            var mgr = m_MatchMgr ?? MatchManager.Instance;
            return DestoryScore * (mgr?.ComboCnt ?? 1);
        }
        return DestoryScore;
    }

    public override void Brust(Action? complete)
    {
        if (StartCoroutine(Co_Brust(complete)) == null)
        {
            // an inactive piece runs no routine; the cell must still hear that the burst is over
            complete?.Invoke();
        }
    }

    private IEnumerator Co_Brust(Action? complete)
    {
        if (m_BrustEffect)
        {
            if (isRainbowBurst)
            {
                isRainbowBurst = false;
                RainbowBurstEffect();
            }
            else PlayPieceEffect();
        }
        if (m_BrustSound && m_BrustSoundName != null) SoundManager.Instance.PlayEffect(m_BrustSoundName);
        complete?.Invoke();
        yield return null;
    }

    public override bool CheckCombine(ItemType type) => false;

    public override void CombineBrust(ItemType type, Action? complete)
    {
        base.CombineBrust(type, complete);
        if (StartCoroutine(Co_Complete(complete)) == null) complete?.Invoke();
    }

    private static IEnumerator Co_Complete(Action? complete)
    {
        complete?.Invoke();
        yield break;
    }

    public override void MissionApply()
    {
        if (m_MissionApplied) return;
        m_MissionApplied = true;
        if (m_Color >= ColorType.RED && m_Color <= ColorType.ORANGE)
            MissionManager.Instance?.MissionApply(gameObject, MissionType.OrderN, (MissionKind)(int)m_Color);
    }

    public override void Destroy() => base.Destroy();

    private void PlayPieceEffect()
    {
        var at = m_Board != null ? m_Board.transform.position : transform.position;
        (m_EffectMgr ?? EffectManager.Instance)?.PieceEffect(at, m_Color);
    }
}
