/*
 * Describes the match's particle effects as data and turns that data into templates that can build
 * them. A ParticleSpec holds the settings of one particle system, and a ParticleEffectData joins
 * several of them with a sheet of frame names. Particle wraps such data in a Template whose
 * callback adds a ParticleManager, hands it the sheet settings and builds one child system per
 * spec. The templates start from a few shared specs and change them by with-expressions. Static
 * fields initialise in the order they are written, so the shared specs and colours must stay above
 * the templates that read them.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>One particle system of an effect template: what it emits, how long, how it moves and looks.</summary>
public sealed record ParticleSpec
{
    /// <summary>
    /// Copied to the system as it is, null included. The specs that come with a sheet mostly leave
    /// it null and name a sprite only where they want a picture of their own.
    /// </summary>
    public string? Sprite { get; init; }
    /// <summary>Particles emitted at the start of a play.</summary>
    public int Count { get; init; } = 8;
    /// <summary>
    /// Works beside the burst: at 0 the burst is the whole emission, while a Count of 0 with a Rate
    /// gives a stream with no opening burst, as the butterfly and the bottle shine do.
    /// </summary>
    public float Rate { get; init; }
    public float Duration { get; init; } = 0.3f;
    public MinMax Life { get; init; } = new(0.4f, 0.6f);
    public MinMax Speed { get; init; } = new(1f, 2.5f);
    public MinMax Size { get; init; } = new(0.18f, 0.3f);
    /// <summary>
    /// A single number converts to a MinMax, which is how Pop also writes its fixed speed, size and
    /// rotation.
    /// </summary>
    public MinMax Spin { get; init; } = 0f;
    public MinMax Rotation { get; init; } = new(0f, 360f);
    public float Gravity { get; init; }
    public float Drag { get; init; }
    public float Radius { get; init; }
    public float ArcFrom { get; init; }
    public float ArcTo { get; init; } = 360f;
    public Color Color { get; init; } = Color.White;
    /// <summary>Alpha keys over each particle's life.</summary>
    public (float t, float a)[] Fade { get; init; } = { (0f, 1f), (0.6f, 1f), (1f, 0f) };
    /// <summary>Size over life as (time, factor) points; null keeps the start size.</summary>
    public (float t, float s)[]? Grow { get; init; }
    public bool Loop { get; init; }
    /// <summary>
    /// Has to stay above the Count of the spec. The largest blast below, at scale 2.2, comes to 30
    /// sparks, so a scale of 2.4 (33 sparks) would need a higher limit.
    /// </summary>
    public int Max { get; init; } = 32;
    /// <summary>
    /// World space lets particles stay where they were emitted when the emitter moves on, which is
    /// what turns a moving emitter's stream into a trail.
    /// </summary>
    public ParticleSpace Space { get; init; } = ParticleSpace.World;

    /// <summary>
    /// Makes a new child object under the parent and configures the system on it. Effects that need
    /// a system outside a ParticleManager call this directly with an empty sheet.
    /// </summary>
    public ParticleSystem Build(GameObject parent, string name, string[] sheet)
    {
        var ps = new GameObject(name, parent.transform).AddComponent<ParticleSystem>();
        Apply(ps, sheet);
        return ps;
    }

    /// <summary>
    /// Writes each setting, including the empty and null ones, so applying a spec to a system that
    /// was already configured leaves none of the old values behind. The sheet may be empty but not
    /// null, since its length is read.
    /// </summary>
    public void Apply(ParticleSystem ps, string[] sheet)
    {
        ps.spriteName = Sprite;
        ps.sheetFrames = sheet;
        // An empty sheet switches frame animation off, and the system is then left with its sprite
        // name alone.
        ps.textureSheetEnabled = sheet.Length > 0;
        // A Count of 0 or less gives no burst at all rather than a burst of nothing.
        ps.bursts = Count > 0 ? new[] { new ParticleBurst(0f, Count) } : Array.Empty<ParticleBurst>();
        ps.rateOverTime = Rate;
        ps.duration = Duration;
        ps.loop = Loop;
        ps.startLifetime = Life;
        ps.startSpeed = Speed;
        ps.startSize = Size;
        ps.startRotation = Rotation;
        ps.rotationSpeed = Spin;
        ps.gravity = Gravity;
        ps.drag = Drag;
        ps.shapeRadius = Radius;
        ps.arcFrom = ArcFrom;
        ps.arcTo = ArcTo;
        ps.startColor = Color;
        // The gradient is white throughout and varies only in alpha, so the hue is set by
        // startColor alone and a later tint does not have to rebuild the fade.
        ps.colorOverLifetime = Gradient.Fade(Color.White, Fade);
        ps.sizeOverLifetime = Grow != null ? AnimationCurve.Flat(Grow) : null;
        ps.maxParticles = Max;
        ps.simulationSpace = Space;
    }
}

/// <summary>A particle effect template's data: its sheet of frames and how bundles of it are chosen, and its systems.</summary>
public sealed record ParticleEffectData(string[] Sheet, int BundleCnt, ParticleSpec[] Systems)
{
    /// <summary>
    /// Off only for the butterfly, which is also the one particle template with an empty sheet.
    /// </summary>
    public bool OneMat { get; init; } = true;
    public bool Random { get; init; }
    /// <summary>
    /// Passed on whether or not Random is set; the rainbow burst sets both, with 6 to match its six
    /// frames.
    /// </summary>
    public int RandomCnt { get; init; }
}

/// <summary>
/// The 36 effect templates of the match, as data. Bundles are indexed by colour − 1 for piece-coloured effects
/// and by the defence left for panel effects, so their sheets hold one bundle per colour or per defence level.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// These numbers end the frame names, so colour n sits in bundle n − 1. ColourSheet reads the
    /// array while the templates initialise, so it must be declared before them.
    /// </summary>
    private static readonly int[] ColourNumbers = { 1, 2, 3, 4, 5, 6 };

    /// <summary>A sheet of one bundle per colour, each bundle the given frame families in order.</summary>
    private static string[] ColourSheet(params string[] families)
    {
        // Colours form the outer loop so that the frames of one colour stay adjacent. Shard and
        // spark families give FX_Shard_1, FX_Spark_1, FX_Shard_2 and so on, 12 frames; with
        // bundles of 2, colour 3 is bundle 2 and starts at index 4. The bundle size given with the
        // sheet must equal the number of families.
        var list = new List<string>();
        foreach (int n in ColourNumbers) foreach (var f in families) list.Add(f + n);
        return list.ToArray();
    }

    /// <summary>A sheet of the same bundle repeated for each defence level 0..levels-1.</summary>
    private static string[] LevelSheet(int levels, params string[] frames)
    {
        // The repeats look redundant but give each defence level a valid bundle index: 3 levels of
        // one frame make a sheet of 3 equal names.
        var list = new List<string>();
        for (int i = 0; i < levels; i++) list.AddRange(frames);
        return list.ToArray();
    }

    /// <summary>
    /// Only stores the data and the callback here; the systems are made when the callback is run on
    /// an object.
    /// </summary>
    public static Template<ParticleEffectData> Particle(string name, ParticleEffectData data) =>
        new(name, data, (go, d) =>
        {
            var pm = go.AddComponent<ParticleManager>();
            pm.m_One_MatSystem = d.OneMat;
            pm.m_ImageTotalCnt = d.Sheet.Length;
            pm.m_ImageBundleCnt = d.BundleCnt;
            pm.m_ImageRandom = d.Random;
            pm.m_ImageRandomCnt = d.RandomCnt;
            // The list keeps the order of the data. Where a bundle has one frame per system, as in
            // Blast, frames and systems stand in the same order, so reorder both together.
            for (int i = 0; i < d.Systems.Length; i++) pm.m_ListParticle.Add(d.Systems[i].Build(go, "System" + i, d.Sheet));
        }, typeof(ParticleManager));

    // ---- shared looks -----------------------------------------------------------------------
    private static readonly ParticleSpec Shards = new() { Count = 9, Speed = new(1.6f, 3.2f), Size = new(0.16f, 0.28f), Gravity = 6f, Spin = new(-360f, 360f), Life = new(0.45f, 0.7f) };
    /// <summary>
    /// A with-expression copies the record but not the arrays it refers to, so variants share this
    /// Grow array and it must not be changed in place.
    /// </summary>
    private static readonly ParticleSpec Sparks = new() { Count = 6, Speed = new(0.4f, 1.4f), Size = new(0.14f, 0.26f), Drag = 2f, Life = new(0.35f, 0.55f), Grow = new[] { (0f, 0.4f), (0.3f, 1.1f), (1f, 0.2f) } };
    /// <summary>
    /// One motionless particle that swells to 95% of its size by mid-life and creeps on to 105%
    /// while it fades out. The colour is nullable because Color.White is no compile-time constant
    /// and cannot be a default argument.
    /// </summary>
    private static ParticleSpec Pop(string sprite, float size, float life, Color? color = null) =>
        new() { Sprite = sprite, Count = 1, Speed = 0f, Size = size, Life = life, Rotation = 0f, Color = color ?? Color.White, Fade = new[] { (0f, 1f), (0.45f, 0.9f), (1f, 0f) }, Grow = new[] { (0f, 0.3f), (0.5f, 0.95f), (1f, 1.05f) } };
    private static readonly ParticleSpec Glows = new() { Sprite = "FX_Glow", Count = 10, Speed = new(0.6f, 2.2f), Size = new(0.12f, 0.3f), Drag = 1.5f, Life = new(0.4f, 0.8f) };
    private static readonly Color Gold = Color.Hex("#ffe27a");

    /// <summary>
    /// One frame per level and bundles of 1, so the bundle index is the frame index. The chunks
    /// replace the 9 that Shards has by itself.
    /// </summary>
    private static ParticleEffectData Panel(string material, int levels, int chunks = 7) =>
        new(LevelSheet(levels, "FX_Crumb_" + material), 1, new[] { Shards with { Count = chunks } });

    /// <summary>
    /// A sheet of one level, in which index 0 is the only valid bundle.
    /// </summary>
    private static ParticleEffectData Plain(string material, int chunks = 8) => Panel(material, 1, chunks);

    /// <summary>
    /// The sprite names given to Pop are cleared again, leaving the three frames of the sheet to
    /// match the three systems. Scale widens the flash and ring and speeds up the sparks, but
    /// leaves lifetimes and spark size alone. The cast drops the fraction: scale 1.2 gives 16.8, so
    /// 16 sparks.
    /// </summary>
    private static ParticleEffectData Blast(float scale, Color tint) => new(new[] { "FX_Flash", "FX_Ring", "FX_Star" }, 3, new[]
    {
        Pop("FX_Flash", 2.4f * scale, 0.55f, tint) with { Sprite = null },
        Pop("FX_Ring", 3f * scale, 0.6f, tint) with { Sprite = null },
        Sparks with { Count = (int)(14 * scale), Speed = new(2f * scale, 4.5f * scale), Size = new(0.2f, 0.38f), Color = tint },
    });

    // ---- the templates, in the service's order ------------------------------------------------
    public static readonly Template PF_DefaultEffect = new("PF_DefaultEffect", ItemEffect.Build, typeof(ItemEffect));
    /// <summary>
    /// Twelve frames in bundles of 2: the shard frame stands first like Shards, the spark frame
    /// second like Sparks.
    /// </summary>
    public static readonly Template PF_DefaultPiece = Particle("PF_DefaultPiece", new(ColourSheet("FX_Shard_", "FX_Spark_"), 2, new[] { Shards, Sparks }));
    public static readonly Template PF_BombEffect = Particle("PF_BombEffect", Blast(1f, Gold));
    public static readonly Template PF_BombBigEffect = Particle("PF_BombBigEffect", Blast(1.8f, Gold));
    /// <summary>
    /// Replaces the systems and keeps the one-frame sheet of Plain, so the second system names its
    /// own star sprite.
    /// </summary>
    public static readonly Template PF_SpiralEffect = Particle("PF_SpiralEffect", Plain("Spiral") with { Systems = new[] { Shards with { Count = 8 }, Sparks with { Sprite = "FX_Star" } } });
    public static readonly Template PF_DonutEffect = Particle("PF_DonutEffect", Plain("Donut", 9));
    public static readonly Template PF_TimeBombEffect = Particle("PF_TimeBombEffect", new(ColourSheet("FX_Shard_", "FX_Spark_"), 2, new[] { Shards with { Count = 12 }, Sparks with { Count = 10 } }));
    public static readonly Template PF_CashItemEffect = Particle("PF_CashItemEffect", Blast(1.2f, Color.Hex("#fff3b0")));
    public static readonly Template PF_RainbowEffect = new("PF_RainbowEffect", RainbowEffect.Build, typeof(RainbowEffect));
    public static readonly Template PF_RainbowMoveEffect = new("PF_RainbowMoveEffect", RainbowMoveEffect.Build, typeof(RainbowMoveEffect));
    public static readonly Template PF_RainbowConvertEffect = new("PF_RainbowConvertEffect", RainbowConvertEffect.Build, typeof(RainbowConvertEffect));
    public static readonly Template PF_GhostEffect = new("PF_GhostEffect", GhostEffect.Build, typeof(GhostEffect));
    public static readonly Template PF_SmokeEffect = Particle("PF_SmokeEffect", new(new[] { "FX_Smoke" }, 1, new[]
    {
        new ParticleSpec { Count = 12, Speed = new(0.3f, 1.2f), Size = new(0.4f, 0.7f), Drag = 1f, Life = new(0.6f, 1f), Spin = new(-60f, 60f), Grow = new[] { (0f, 0.6f), (1f, 1.4f) }, Fade = new[] { (0f, 0.85f), (1f, 0f) } },
    }));
    /// <summary>
    /// With no sheet, Apply turns frame animation off and the spec's own star is used. Emission
    /// comes from the rate alone, for 1.2 s.
    /// </summary>
    public static readonly Template PF_ButterflyEffect = Particle("PF_ButterflyEffect", new(Array.Empty<string>(), 1, new[]
    {
        new ParticleSpec { Sprite = "FX_Star", Count = 0, Rate = 30, Duration = 1.2f, Speed = new(0.1f, 0.4f), Size = new(0.1f, 0.22f), Life = new(0.3f, 0.5f) },
    }) { OneMat = false });
    /// <summary>
    /// Three levels cover a remaining defence of 0, 1 or 2; a panel with more layers needs a longer
    /// sheet.
    /// </summary>
    public static readonly Template PF_WaferEffect = Particle("PF_WaferEffect", Panel("Wafer", 3));
    public static readonly Template PF_BreadEffect = Particle("PF_BreadEffect", Panel("Bread", 3));
    public static readonly Template PF_LollyCageEffect = Particle("PF_LollyCageEffect", Panel("Lolly", 3));
    public static readonly Template PF_IceCageEffect = Particle("PF_IceCageEffect", Panel("Ice", 3, 10));
    public static readonly Template PF_IceCreamEffect = Particle("PF_IceCreamEffect", Panel("IceCream", 3));
    public static readonly Template PF_CakeEffect = Particle("PF_CakeEffect", Panel("Cake", 1, 10));
    /// <summary>
    /// The systems are replaced as a whole, so the Count in this inner spec decides the number of
    /// chunks, not the 6 passed to Plain.
    /// </summary>
    public static readonly Template PF_JamEffect = Particle("PF_JamEffect", Plain("Jam", 6) with { Systems = new[] { Shards with { Count = 6, Speed = new(0.6f, 1.4f) } } });
    /// <summary>
    /// One family and bundles of 1, so colour n uses frame n − 1.
    /// </summary>
    public static readonly Template PF_CrackerEffect = Particle("PF_CrackerEffect", new(ColourSheet("FX_Spark_"), 1, new[] { Sparks with { Count = 10, Speed = new(1f, 2.6f) } }));
    public static readonly Template PF_BottleEffect = Particle("PF_BottleEffect", Plain("Bottle", 10));
    public static readonly Template PF_BottleShine = Particle("PF_BottleShine", new(new[] { "FX_Star" }, 1, new[]
    {
        new ParticleSpec { Count = 0, Rate = 14, Duration = 1.5f, Speed = new(0.1f, 0.5f), Size = new(0.12f, 0.26f), Life = new(0.3f, 0.6f), Radius = 0.2f },
    }));
    public static readonly Template PF_MagicColorEffect = Particle("PF_MagicColorEffect", new(new[] { "FX_Star", "FX_Glow" }, 2, new[] { Sparks with { Count = 10 }, Glows }));
    public static readonly Template PF_S_TreeEffect = Particle("PF_S_TreeEffect", Panel("Tree", 3));
    public static readonly Template PF_JewelTreeEffect = Particle("PF_JewelTreeEffect", new(new[] { "FX_Crumb_Jewel", "FX_Star" }, 2, new[] { Shards with { Count = 6 }, Sparks }));
    public static readonly Template PF_LineEffect = new("PF_LineEffect", LineEffect.Build, typeof(LineEffect));
    public static readonly Template PF_TwinLineEffect = new("PF_TwinLineEffect", TwinLineEffect.Build, typeof(TwinLineEffect));
    public static readonly Template PF_BigShotEffect = Particle("PF_BigShotEffect", Blast(1.4f, Color.White));
    public static readonly Template PF_ItemChangeEffect = Particle("PF_ItemChangeEffect", new(new[] { "FX_Ring", "FX_Star" }, 2, new[]
    {
        Pop("FX_Ring", 1.3f, 0.35f) with { Sprite = null },
        Sparks with { Count = 8, Radius = 0.2f },
    }));
    public static readonly Template PF_BonusItemChangeEffect = Particle("PF_BonusItemChangeEffect", new(new[] { "FX_Ring", "FX_Star" }, 2, new[]
    {
        Pop("FX_Ring", 1.5f, 0.4f, Gold) with { Sprite = null },
        Sparks with { Count = 10, Radius = 0.25f, Color = Gold },
    }));
    public static readonly Template PF_SignEffect = new("PF_SignEffect", SignEffect.Build, typeof(SignEffect));
    public static readonly Template PF_BigBrustEffect = Particle("PF_BigBrustEffect", Blast(2.2f, Color.Hex("#ffb070")));
    /// <summary>
    /// Bundles of 6 make the whole sheet a single bundle, with index 0 as its only index. Six equal
    /// systems stand against its six colour frames, 36 sparks in total.
    /// </summary>
    public static readonly Template PF_RainbowBigBrustEffect = Particle("PF_RainbowBigBrustEffect", new(ColourSheet("FX_Spark_"), 6, new[]
    {
        Sparks with { Count = 6, Speed = new(3f, 6f), Size = new(0.3f, 0.5f) },
        Sparks with { Count = 6, Speed = new(3f, 6f), Size = new(0.3f, 0.5f) },
        Sparks with { Count = 6, Speed = new(3f, 6f), Size = new(0.3f, 0.5f) },
        Sparks with { Count = 6, Speed = new(3f, 6f), Size = new(0.3f, 0.5f) },
        Sparks with { Count = 6, Speed = new(3f, 6f), Size = new(0.3f, 0.5f) },
        Sparks with { Count = 6, Speed = new(3f, 6f), Size = new(0.3f, 0.5f) },
    }));
    /// <summary>
    /// The sheet is again one bundle of six colours, but a single system of 12 sparks serves it,
    /// with the random choice switched on.
    /// </summary>
    public static readonly Template PF_RainbowBurstEffect = Particle("PF_RainbowBurstEffect", new(ColourSheet("FX_Spark_"), 6, new[] { Sparks with { Count = 12 } }) { Random = true, RandomCnt = 6 });

    /// <summary>Every template in the service's order.</summary>
    public static IReadOnlyList<Template> All => new[]
    {
        PF_DefaultEffect, PF_DefaultPiece, PF_BombEffect, PF_BombBigEffect, PF_SpiralEffect, PF_DonutEffect,
        PF_TimeBombEffect, PF_CashItemEffect, PF_RainbowEffect, PF_RainbowMoveEffect, PF_RainbowConvertEffect,
        PF_GhostEffect, PF_SmokeEffect, PF_ButterflyEffect, PF_WaferEffect, PF_BreadEffect, PF_LollyCageEffect,
        PF_IceCageEffect, PF_IceCreamEffect, PF_CakeEffect, PF_JamEffect, PF_CrackerEffect, PF_BottleEffect,
        PF_BottleShine, PF_MagicColorEffect, PF_S_TreeEffect, PF_JewelTreeEffect, PF_LineEffect, PF_TwinLineEffect,
        PF_BigShotEffect, PF_ItemChangeEffect, PF_BonusItemChangeEffect, PF_SignEffect, PF_BigBrustEffect,
        PF_RainbowBigBrustEffect, PF_RainbowBurstEffect,
    };
}
