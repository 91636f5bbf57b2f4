using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>A copy of a piece's sprite just in front of it that blinks black and white for a while, riding on the piece.</summary>
public class SignEffect : PooledEffect
{
    public SpriteRenderer? m_Sr;
    public float m_Time;

    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<SignEffect>();
        fx.m_Sr = go.AddComponent<SpriteRenderer>();
    }

    public void Play(SpriteRenderer renderer, float seconds)
    {
        transform.SetParent(renderer.transform);
        transform.position = renderer.transform.position + new Vector3(0, 0, -0.01f);
        transform.localScale = Vector3.One;
        transform.localEulerAngles = Vector3.Zero;
        if (m_Sr != null)
        {
            m_Sr.spriteName = renderer.spriteName;
            m_Sr.size = renderer.size;
        }
        m_Time = seconds;
        StartCoroutine(Blink(), nameof(Blink));
    }

    // every bomb blinks: the routine is a body from a pool, not a new iterator per blast
    private IEnumerator Blink() => BlinkBody.Rent(this);

    /// <summary>Black to white and back until the time is up (counted in frame steps), then back to the pool.</summary>
    private sealed class BlinkBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BlinkBody> Pool = new();

        private SignEffect _fx = null!;
        private float _counter;
        private bool _begun, _over;

        public static BlinkBody Rent(SignEffect fx)
        {
            var b = Pool.Rent();
            b._fx = fx;
            b._counter = 0f;
            b._begun = b._over = false;
            return b;
        }

        public override bool MoveNext()
        {
            if (_over) return false;
            var fx = _fx;
            if (!_begun)
            {
                _begun = true;
                if (fx.m_Sr != null)
                {
                    fx.m_Sr.color = Color.Black;
                    fx.m_Sr.DOColor(Color.White, 0.1f).SetLoops(-1, LoopType.Yoyo).SetTarget(fx.m_Sr);
                }
                return true; // the next frame
            }
            _counter += Time.deltaTime;
            if (_counter < fx.m_Time - 1e-5f) return true;
            _over = true;
            if (fx.m_Sr != null) Tweens.Kill(fx.m_Sr);
            fx.Restore();
            return false;
        }

        protected override void Ended()
        {
            _fx = null!;
            Pool.Return(this);
        }
    }
}

/// <summary>A ghost that flies from the ghost piece to its target in 1 s.</summary>
public class GhostEffect : PooledEffect
{

    internal static void Build(GameObject go)
    {
        go.AddComponent<GhostEffect>();
        var body = go.AddComponent<SpriteRenderer>();
        body.spriteName = "Item_Ghost";
        body.color = new Color(1f, 1f, 1f, 0.8f);
        body.size = new Vector2(0.72f, 0.72f);
        new ParticleSpec { Sprite = "FX_Glow", Count = 0, Rate = 40, Duration = 1f, Speed = new(0.05f, 0.3f), Size = new(0.18f, 0.34f), Life = new(0.25f, 0.45f), Color = new Color(0.85f, 0.9f, 1f, 0.7f) }
            .Build(go, "Trail", Array.Empty<string>()).playOnEnable = true;
    }

    /// <summary>Distance and the two depths are not used: the ghost ends 2 in front of the target.</summary>
    public void SetInfo(GameObject start, GameObject end, float distance, float startZ, float endZ)
    {
        transform.position = start.transform.position;
        transform.DOMove(end.transform.position + new Vector3(0, 0, -2f), 1f).SetTarget(transform);
        Invoke(ReturnToPool, 1f);
    }
}
