using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The default piece effect: the swap highlight behind the swapped pieces, the chameleon step's shine in front,
/// and the coloured burst (ring, powder, flash) of key, mystery, chameleon and jelly-bear pieces.
/// </summary>
public class ItemEffect : PooledEffect
{
    public ParticleSystem? touch, Switching_Circle, Switching_Shine, Ring, Piece, Powder, Symbol, Flash;
    public readonly List<object> m_ListPieceMat = new();
    public readonly List<Color> m_ListColor = new();

    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<ItemEffect>();
        var none = Array.Empty<string>();
        var fade = new[] { (0f, 0.9f), (1f, 0f) };
        fx.touch = new ParticleSpec { Sprite = "FX_Glow", Count = 1, Speed = 0f, Size = 0.9f, Life = 0.4f, Fade = fade, Grow = new[] { (0f, 0.5f), (1f, 1.2f) } }.Build(go, "touch", none);
        fx.Switching_Circle = new ParticleSpec { Sprite = "FX_Ring", Count = 1, Speed = 0f, Size = 0.95f, Life = 0.35f, Rotation = 0f, Color = Color.Hex("#fff6c8"), Fade = fade, Grow = new[] { (0f, 0.6f), (1f, 1.15f) } }.Build(go, "Switching_Circle", none);
        fx.Switching_Shine = new ParticleSpec { Sprite = "FX_Star", Count = 5, Speed = new(0.2f, 0.8f), Size = new(0.2f, 0.4f), Life = new(0.3f, 0.5f), Radius = 0.25f }.Build(go, "Switching_Shine", none);
        fx.Ring = new ParticleSpec { Sprite = "FX_Ring", Count = 1, Speed = 0f, Size = 1.2f, Life = 0.4f, Rotation = 0f, Fade = fade, Grow = new[] { (0f, 0.35f), (1f, 1f) } }.Build(go, "Ring", none);
        fx.Piece = new ParticleSpec { Sprite = "FX_Shard_1", Count = 6, Gravity = 5f }.Build(go, "Piece", none);
        fx.Powder = new ParticleSpec { Sprite = "FX_Glow", Count = 14, Speed = new(0.5f, 1.8f), Size = new(0.08f, 0.2f), Drag = 1.5f, Life = new(0.5f, 0.9f) }.Build(go, "Powder", none);
        fx.Symbol = new ParticleSpec { Sprite = "FX_Star", Count = 1, Speed = 0f, Size = 0.5f, Life = 0.5f }.Build(go, "Symbol", none);
        fx.Flash = new ParticleSpec { Sprite = "FX_Flash", Count = 1, Speed = 0f, Size = 1.4f, Life = 0.3f, Fade = fade, Grow = new[] { (0f, 0.5f), (1f, 1.2f) } }.Build(go, "Flash", none);
    }

    /// <summary>Puts the effect at a point and stops seven of its systems (the symbol is left as it is).</summary>
    public void Reset(Vector3 position)
    {
        transform.position = position;
        touch?.Stop(); Switching_Circle?.Stop(); Switching_Shine?.Stop(); Ring?.Stop(); Piece?.Stop(); Powder?.Stop(); Flash?.Stop();
    }

    /// <summary>The highlight of a piece: type 1 (swap) just behind it, type 0 (chameleon) 1 in front.</summary>
    public virtual void SwitchEffect(GameObject target, int type)
    {
        Reset(target.transform.position + new Vector3(0, 0, type != 0 ? 0.1f : -1f));
        if (type != 0) Switching_Circle?.Play();
        else Switching_Shine?.Play();
        Back(1f);
    }

    /// <summary>A coloured burst at a cell: the ring always, powder with bit 0 of the flags, flash with bit 1.</summary>
    public void DefaultBrustEffect(Vector3 position, ColorType color, int flags)
    {
        Reset(new Vector3(position.X, position.Y, -1f));
        var c = EffectManager.GetColor(color);
        if (Ring != null) { Ring.startSize = 1.2f; Tint(Ring, c); Ring.Play(); }
        if ((flags & 1) != 0 && Powder != null) { Tint(Powder, c); Powder.Play(); }
        if ((flags & 2) != 0 && Flash != null) { Tint(Flash, c); Flash.Play(); }
        Back(1.5f);
    }

    /// <summary>A touch glow 1 unit in front of the target (no caller).</summary>
    public void TouchEffect(GameObject target)
    {
        Reset(target.transform.position + new Vector3(0, 0, -1f));
        touch?.Play();
        Back(1f);
    }

    /// <summary>The rainbow's burst: a ring of size 1.5 and the flash (no caller).</summary>
    public void RainbowBrustEffect(Vector3 position, ColorType color)
    {
        Reset(new Vector3(position.X, position.Y, -1f));
        var c = EffectManager.GetColor(color);
        if (Ring != null) { Ring.startSize = 1.5f; Tint(Ring, c); Ring.Play(); }
        if (Flash != null) { Tint(Flash, c); Flash.Play(); }
        Back(1.5f);
    }

    private static void Tint(ParticleSystem ps, Color c) => ps.startColor = new Color(c.r, c.g, c.b, ps.startColor.a);

    private void Back(float seconds) => Invoke(ReturnToPool, seconds);
}
