/*
 * Defines the plain coloured piece and the contract by which rainbow abilities mark a piece for
 * their own burst effect. Brust starts a pooled routine body that plays effect and sound, invokes
 * the completion, and ends one frame later. Score and goal reporting are separate calls that the
 * routine does not make.
 */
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

    /// <summary>
    /// Gives 0 while m_BrustScore is off. With combo set, the base score is multiplied by the combo
    /// count: 10 points at a count of 3 give 30, and without a match manager the factor is 1.
    /// </summary>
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

    // every plain piece that bursts starts it: a body from a pool, not a new iterator each time
    private IEnumerator Co_Brust(Action? complete) => BurstBody.Rent(this, complete);

    /// <summary>The burst: effect and sound, the completion, then one frame more before it ends.</summary>
    private sealed class BurstBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BurstBody> Pool = new();
        private NormalItem _item = null!;
        private Action? _complete;
        private bool _played;

        public static BurstBody Rent(NormalItem item, Action? complete)
        {
            var b = Pool.Rent();
            b._item = item;
            b._complete = complete;
            b._played = false;
            return b;
        }

        /// <summary>
        /// The first call does all the work and yields null for one frame; the second sees _played
        /// and ends the routine.
        /// </summary>
        public override bool MoveNext()
        {
            if (_played) return false;
            _played = true;
            var item = _item;
            if (item.m_BrustEffect)
            {
                if (item.isRainbowBurst)
                {
                    // The mark serves one burst. It is cleared only here, so a burst with
                    // m_BrustEffect off leaves it set.
                    item.isRainbowBurst = false;
                    item.RainbowBurstEffect();
                }
                else item.PlayPieceEffect();
            }
            if (item.m_BrustSound && item.m_BrustSoundName != null) SoundManager.Instance.PlayEffect(item.m_BrustSoundName);
            _complete?.Invoke();
            Current = null;
            return true;
        }

        /// <summary>
        /// References are dropped before the body goes back to the pool, because the next Rent may
        /// hand out this same object.
        /// </summary>
        protected override void Ended()
        {
            _item = null!;
            _complete = null;
            Pool.Return(this);
        }
    }

    public override bool CheckCombine(ItemType type) => false;

    public override void CombineBrust(ItemType type, Action? complete)
    {
        base.CombineBrust(type, complete);
        if (StartCoroutine(Co_CompleteAtOnce(complete)) == null) complete?.Invoke();
    }

    public override void MissionApply()
    {
        // The flag is set before the colour test, so a piece reports at most once until it is
        // reset, even when its colour lies outside RED to ORANGE and nothing is sent.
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
