using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// A world sprite by atlas name, drawn by the match camera back to front by world z (ties in creation order).
/// Size comes from the sprite's pixels and pixels per unit unless <see cref="size"/> is set.
/// </summary>
public class SpriteRenderer : Component, IColored
{
    internal readonly long serial = Renderer.NextSerial();

    private string? _spriteName;
    private SpriteInfo? _info;
    private int _infoVersion = -1;

    public Color color = Color.White;
    public bool flipX, flipY;
    /// <summary>Size in world units; zero means the sprite's own size.</summary>
    public Vector2 size;
    /// <summary>Only used when the sprite sits under a UIRoot: its depth among the widgets of its panel.</summary>
    public int uiDepth;

    Color IColored.Color { get => color; set => color = value; }
    public float alpha { get => color.a; set => color.a = value; }

    public string? spriteName
    {
        get => _spriteName;
        set { if (_spriteName == value) return; _spriteName = value; _infoVersion = -1; }
    }

    /// <summary>The atlas entry, or null when the name is missing (drawn as a placeholder).</summary>
    public SpriteInfo? sprite
    {
        get
        {
            if (_infoVersion != Atlas.Version)
            {
                _info = Atlas.Resolve(_spriteName);
                _infoVersion = Atlas.Version;
            }
            return _info;
        }
    }

    /// <summary>Drawn size in local units (before the transform's scale).</summary>
    public Vector2 drawSize
    {
        get
        {
            if (size.X > 0 && size.Y > 0) return size;
            var info = sprite;
            return info != null ? info.worldSize : new Vector2(0.72f, 0.72f);
        }
    }

    public Rect localRect { get { var s = drawSize; return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y); } }

    internal void Emit(in EmitContext ctx)
    {
        if (_spriteName == null) return;
        var s = drawSize;
        var info = sprite;
        float hx = s.X * 0.5f, hy = s.Y * 0.5f;
        var col = color * ctx.tint;
        if (info == null)
        {
            Renderer.EmitRect(ctx, null, -hx, -hy, hx, hy, 0, 0, 1, 1, Renderer.Placeholder.WithAlpha(col.a), Renderer.Placeholder.WithAlpha(col.a), this);
            return;
        }
        float u0 = info.u0, u1 = info.u1, v0 = info.v0, v1 = info.v1;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Renderer.EmitRect(ctx, info.texture, -hx, -hy, hx, hy, u0, v0, u1, v1, col, col, this);
    }
}

/// <summary>
/// A world quad that hides whatever lies behind it within its rectangle, by redrawing the match camera's
/// background (colour or background sprite) at its depth: board holes, edge masks, tutorial holes.
/// </summary>
public sealed class Mask : Component
{
    internal readonly long serial = Renderer.NextSerial();

    /// <summary>Size in local units (scaled by the transform), centred on the object.</summary>
    public Vector2 size = new(1, 1);
}
