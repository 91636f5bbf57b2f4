using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The match scene's one effect service: one request per effect kind, each served by a pooled instance of its
/// template under the match field that plays once and returns itself to the pool. Callers wait for nothing;
/// the only report back is a comet's arrival.
/// </summary>
public class EffectManager : Component
{
    public static EffectManager? Instance { get; private set; }
    public MatchManager? matchMgr;

    public Template PF_DefaultEffect = EffectTemplates.PF_DefaultEffect, PF_DefaultPiece = EffectTemplates.PF_DefaultPiece,
        PF_BombEffect = EffectTemplates.PF_BombEffect, PF_BombBigEffect = EffectTemplates.PF_BombBigEffect,
        PF_SpiralEffect = EffectTemplates.PF_SpiralEffect, PF_DonutEffect = EffectTemplates.PF_DonutEffect,
        PF_TimeBombEffect = EffectTemplates.PF_TimeBombEffect, PF_CashItemEffect = EffectTemplates.PF_CashItemEffect,
        PF_RainbowEffect = EffectTemplates.PF_RainbowEffect, PF_RainbowMoveEffect = EffectTemplates.PF_RainbowMoveEffect,
        PF_RainbowConvertEffect = EffectTemplates.PF_RainbowConvertEffect, PF_GhostEffect = EffectTemplates.PF_GhostEffect,
        PF_SmokeEffect = EffectTemplates.PF_SmokeEffect, PF_ButterflyEffect = EffectTemplates.PF_ButterflyEffect,
        PF_WaferEffect = EffectTemplates.PF_WaferEffect, PF_BreadEffect = EffectTemplates.PF_BreadEffect,
        PF_LollyCageEffect = EffectTemplates.PF_LollyCageEffect, PF_IceCageEffect = EffectTemplates.PF_IceCageEffect,
        PF_IceCreamEffect = EffectTemplates.PF_IceCreamEffect, PF_CakeEffect = EffectTemplates.PF_CakeEffect,
        PF_JamEffect = EffectTemplates.PF_JamEffect, PF_CrackerEffect = EffectTemplates.PF_CrackerEffect,
        PF_BottleEffect = EffectTemplates.PF_BottleEffect, PF_BottleShine = EffectTemplates.PF_BottleShine,
        PF_MagicColorEffect = EffectTemplates.PF_MagicColorEffect, PF_S_TreeEffect = EffectTemplates.PF_S_TreeEffect,
        PF_JewelTreeEffect = EffectTemplates.PF_JewelTreeEffect, PF_LineEffect = EffectTemplates.PF_LineEffect,
        PF_TwinLineEffect = EffectTemplates.PF_TwinLineEffect, PF_BigShotEffect = EffectTemplates.PF_BigShotEffect,
        PF_ItemChangeEffect = EffectTemplates.PF_ItemChangeEffect, PF_BonusItemChangeEffect = EffectTemplates.PF_BonusItemChangeEffect,
        PF_SignEffect = EffectTemplates.PF_SignEffect, PF_BigBrustEffect = EffectTemplates.PF_BigBrustEffect,
        PF_RainbowBigBrustEffect = EffectTemplates.PF_RainbowBigBrustEffect, PF_RainbowBurstEffect = EffectTemplates.PF_RainbowBurstEffect;

    /// <summary>The default piece effects made at start (every swap takes two).</summary>
    public const int DefaultEffectPool = 50;
    public const string BadColor = "여기를 타는건 문제 있음!!";
    /// <summary>Particle effects lie this far in front of the point they are asked for.</summary>
    public const float ParticleZ = -2f;

    private static readonly List<GameObject> Orphans = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        matchMgr = MatchManager.Instance;
        ObjectPool.Instance?.CreatePool(PF_DefaultEffect, DefaultEffectPool);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Orphans.Clear();
    }

    /// <summary>An effect put away with the object it rode on: moved under the pool at the end of this frame.</summary>
    internal static void Reclaim(GameObject go) => Orphans.Add(go);

    protected override void LateUpdate()
    {
        if (Orphans.Count == 0) return;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < Orphans.Count; i++)
        {
            var go = Orphans[i];
            // taken again meanwhile: it belongs to its new request
            if (pool == null || !GameObject.Alive(go) || go.activeSelf) continue;
            pool.Restore(go);
        }
        Orphans.Clear();
    }

    // ---- colours ----------------------------------------------------------------------------
    private static readonly Color[] Palette =
    {
        Color.White, Color.Hex("#FF3737FF"), Color.Hex("#FFD939FF"), Color.Hex("#6DFF37FF"),
        Color.Hex("#1EBEFFFF"), Color.Hex("#BD37FFFF"), Color.Hex("#FF9F26FF"),
    };

    /// <summary>The display colour of a piece colour; Rnd and values outside the table are white, with an error line.</summary>
    public static Color GetColor(ColorType color)
    {
        int i = (int)color;
        if (i >= 0 && i < Palette.Length) return Palette[i];
        Util.Debug.LogError(BadColor);
        return Color.White;
    }

    // ---- taking instances -------------------------------------------------------------------
    private Transform? Field => (matchMgr ??= MatchManager.Instance)?.GameField?.transform;

    /// <summary>A free instance of the template under the match field, or null without a pool.</summary>
    public T? Take<T>(Template template) where T : class
    {
        var pool = ObjectPool.Instance;
        if (pool == null || !GameObject.Alive(pool.gameObject)) return null;
        return pool.GetObject<T>(template, Field);
    }

    private ParticleManager? PlayBundle(Template template, Vector3 position, int bundle)
    {
        var pm = Take<ParticleManager>(template);
        pm?.Play(position, bundle, ParticleZ);
        return pm;
    }

    // ---- particle requests ------------------------------------------------------------------
    public virtual void PieceEffect(Vector3 position, ColorType color) => PlayBundle(PF_DefaultPiece, position, (int)color - 1);

    /// <summary>The bomb blast; the colour shows nothing, a colour outside the table only writes the error line.</summary>
    public virtual void BombEffect(Vector3 position, ColorType color)
    {
        if (color < ColorType.None || color > ColorType.ORANGE) Util.Debug.LogError(BadColor);
        PlayBundle(PF_BombEffect, position, 0);
    }

    public virtual void BombBigEffect(Vector3 position) => PlayBundle(PF_BombBigEffect, position, 0);
    public virtual void SpiralEffect(Vector3 position) => PlayBundle(PF_SpiralEffect, position, 0);
    public virtual void DonutEffect(Vector3 position) => PlayBundle(PF_DonutEffect, position, 0);
    public virtual void TimeBombEffect(Vector3 position, int index) => PlayBundle(PF_TimeBombEffect, position, index);
    public virtual void CashItemEffect(Vector3 position) => PlayBundle(PF_CashItemEffect, position, 0);
    public virtual void SmokeEffect(Vector3 position) => PlayBundle(PF_SmokeEffect, position, 0);

    /// <summary>Sparkles tinted by the colour that ride with the flying butterfly.</summary>
    public virtual void ButterflyEffect(Transform parent, ColorType color)
    {
        var pm = Take<ParticleManager>(PF_ButterflyEffect);
        if (pm == null) return;
        pm.Play(parent.position, GetColor(color), ParticleZ);
        pm.transform.SetParent(parent);
        pm.transform.localPosition = Vector3.Zero;
    }

    public virtual void WaferEffect(Vector3 position, int index) => PlayBundle(PF_WaferEffect, position, index);
    public virtual void BreadEffect(Vector3 position, int index) => PlayBundle(PF_BreadEffect, position, index);
    public virtual void LollyCageEffect(Vector3 position, int index) => PlayBundle(PF_LollyCageEffect, position, index);
    public virtual void IceCageEffect(Vector3 position, int index) => PlayBundle(PF_IceCageEffect, position, index);
    public virtual void IceCreamEffect(Vector3 position, int index) => PlayBundle(PF_IceCreamEffect, position, index);
    public virtual void CakeEffect(Vector3 position, int index) => PlayBundle(PF_CakeEffect, position, index);
    public virtual void JamEffect(Vector3 position) => PlayBundle(PF_JamEffect, position, 0);
    public virtual void CrackerEffect(Vector3 position, int index) => PlayBundle(PF_CrackerEffect, position, index);
    public virtual void BottleEffect(Vector3 position) => PlayBundle(PF_BottleEffect, position, 0);

    /// <summary>The bottle's shine; the caller may parent it to the flying key, it still returns after its own lifetime.</summary>
    public virtual ParticleManager? BottleShine(Vector3 position) => PlayBundle(PF_BottleShine, position, 0);

    public virtual void MagicColorEffect(Vector3 position) => PlayBundle(PF_MagicColorEffect, position, 0);
    public virtual void S_TreeEffect(Vector3 position, int index) => PlayBundle(PF_S_TreeEffect, position, index);
    public virtual void JewelTreeEffect(Vector3 position) => PlayBundle(PF_JewelTreeEffect, position, 0);
    public virtual void ItemChangeEffect(Vector3 position) => PlayBundle(PF_ItemChangeEffect, position, 0);
    public virtual void BonusItemChangeEffect(Vector3 position) => PlayBundle(PF_BonusItemChangeEffect, position, 0);
    public virtual void BigBrustEffect(Vector3 position) => PlayBundle(PF_BigBrustEffect, position, 0);
    public virtual void RainbowBigBrustEffect(Vector3 position) => PlayBundle(PF_RainbowBigBrustEffect, position, 0);
    public virtual void BigShotEffect(Vector3 position) => PlayBundle(PF_BigShotEffect, position, 0);
    public virtual void RainbowBurstEffect(Vector3 position) => PlayBundle(PF_RainbowBurstEffect, position, 0);

    // ---- object requests (the caller plays the instance) ------------------------------------
    public virtual ItemEffect? GetDefaultEffect() => Take<ItemEffect>(PF_DefaultEffect);
    public virtual TwinLineEffect? GetTwinLineEffect() => Take<TwinLineEffect>(PF_TwinLineEffect);
    public virtual LineEffect? GetLineEffect() => Take<LineEffect>(PF_LineEffect);
    public virtual RainbowConvertEffect? GetRainbowConvertEffect() => Take<RainbowConvertEffect>(PF_RainbowConvertEffect);
    public virtual GhostEffect? GetGhostEffect() => Take<GhostEffect>(PF_GhostEffect);
    public virtual RainbowEffect? GetRainbowEffect() => Take<RainbowEffect>(PF_RainbowEffect);
    public virtual RainbowMoveEffect? GetRainbowMoveEffect() => Take<RainbowMoveEffect>(PF_RainbowMoveEffect);

    /// <summary>A blinking copy of the piece's sprite for the given seconds.</summary>
    public virtual void SignEffect(SpriteRenderer renderer, float seconds)
    {
        var fx = Take<SignEffect>(PF_SignEffect);
        fx?.Play(renderer, seconds);
    }
}
