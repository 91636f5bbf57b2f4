using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Base of every pooled effect: it returns its own object to the pool, and when the object it rides on is put
/// away (a piece back in the pool, the field hidden) it goes out with it instead of staying behind, still marked
/// as in use, under a piece that may come back later.
/// </summary>
public abstract class PooledEffect : Component
{
    /// <summary><see cref="Restore"/> as a call to hand to timers, made once per instance rather than per request.</summary>
    protected readonly Action ReturnToPool;

    protected PooledEffect() { ReturnToPool = Restore; }

    /// <summary>Back to the pool: inactive, under the pool, scale 1, its timers and tweens cancelled.</summary>
    public virtual void Restore()
    {
        var pool = ObjectPool.Instance;
        if (pool != null && GameObject.Alive(pool.gameObject)) pool.Restore(gameObject);
        else gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!GameObject.Alive(gameObject) || !gameObject.activeSelf) return; // put away itself
        var parent = transform.parent;
        if (parent == null || !GameObject.Alive(parent.gameObject)) return;
        // a parent was deactivated: leave the pool's list free at once, move under the pool at the end of the frame
        gameObject.SetActive(false);
        CancelInvoke();
        EffectManager.Reclaim(gameObject);
    }
}

/// <summary>Returns its object to the pool on request or after a set time.</summary>
public class BaseRestore : PooledEffect
{

    /// <summary>Cancels every pending deferred call of this component and returns after <paramref name="seconds"/>.</summary>
    public void SetRestoreTime(float seconds)
    {
        CancelInvoke();
        Invoke(ReturnToPool, seconds);
    }
}

/// <summary>Returns its object to the pool a fixed time after every enable.</summary>
public class EffectRestore : BaseRestore
{
    public float RestoreTime = 1f;

    protected override void OnEnable() => SetRestoreTime(RestoreTime);
}

/// <summary>
/// A pooled effect of particle systems: plays them at a point with a bundle of frames of their shared sheet (or
/// tinted by a colour) and returns after the longest of their durations plus start lifetimes.
/// </summary>
public class ParticleManager : PooledEffect
{
    public readonly List<ParticleSystem?> m_ListParticle = new();
    public bool m_One_MatSystem = true;
    public int m_ImageTotalCnt;
    public int m_ImageBundleCnt;
    public bool m_ImageRandom;
    public int m_ImageRandomCnt;
    /// <summary>The lifetime the last play computed, in seconds.</summary>
    public float DestroyItem;
    public float particletime;
    /// <summary>The last frame value set, as a fraction of the sheet.</summary>
    public float constant;

    public void Play(Vector3 position, int bundle, float z)
    {
        StopAll();
        transform.position = position + new Vector3(0, 0, z);
        if (m_One_MatSystem) ChooseFrames(bundle);
        PlayAll();
    }

    /// <summary>The colour play: the sheet off, every system's start colour the given one with its own alpha.</summary>
    public void Play(Vector3 position, Color color, float z)
    {
        StopAll();
        transform.position = position + new Vector3(0, 0, z);
        if (CountSystems() == 0) Util.Debug.LogError("EffectManager가 세팅되지 않았습니다. : " + name);
        else
        {
            foreach (var ps in m_ListParticle)
            {
                if (ps == null) continue;
                ps.textureSheetEnabled = false;
                ps.startColor = new Color(color.r, color.g, color.b, ps.startColor.a);
            }
        }
        PlayAll();
    }

    private int CountSystems()
    {
        int n = 0;
        foreach (var ps in m_ListParticle) if (ps != null) n++;
        return n;
    }

    private void StopAll()
    {
        foreach (var ps in m_ListParticle) ps?.Stop();
    }

    private void ChooseFrames(int bundle)
    {
        if (CountSystems() == 0 || m_ImageTotalCnt < 1 || m_ImageBundleCnt < 1)
        {
            Util.Debug.LogError("EffectManager가 세팅되지 않았습니다. : " + name);
            return;
        }
        float step = 1f / m_ImageTotalCnt;
        int c = bundle * m_ImageBundleCnt;
        for (int i = 0; i < m_ListParticle.Count; i++)
        {
            var ps = m_ListParticle[i];
            if (ps == null) continue;
            ps.textureSheetEnabled = true;
            if (m_ImageRandom)
            {
                float lo = step * c, hi = step * (c + m_ImageRandomCnt);
                if (m_ImageTotalCnt < c + m_ImageRandomCnt)
                {
                    Util.Debug.LogError("이펙트 이미지의 갯수를 벗어난 범위가 입력됨." + name);
                    hi = lo;
                }
                // the upper end is exclusive: a random frame stays inside the range
                ps.frameOverTime = new MinMax(lo, hi > lo ? hi - step * 0.001f : lo);
                constant = lo;
            }
            else
            {
                float v = step * (c + i);
                if (c + i > m_ImageTotalCnt)
                {
                    Util.Debug.LogError("이펙트 index보다 이미지가 적다!" + name);
                    v = step * i;
                }
                ps.frameOverTime = new MinMax(v);
                constant = v;
            }
        }
    }

    private void PlayAll()
    {
        DestroyItem = 0f;
        foreach (var ps in m_ListParticle)
        {
            if (ps == null) continue;
            ps.Play();
            particletime = ps.totalTime;
            if (particletime > DestroyItem) DestroyItem = particletime;
        }
        Invoke(ReturnToPool, DestroyItem);
    }
}
