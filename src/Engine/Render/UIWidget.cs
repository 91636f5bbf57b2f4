using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// Base of UI drawables: a rectangle (width x height around the pivot, in local UI units), a tint and a depth
/// within its panel (the nearest <see cref="UIPanel"/> above it; none means a root panel of depth 0).
/// A plain UIWidget draws nothing and serves as a rectangle for colliders and layout.
/// </summary>
public class UIWidget : Component, IColored
{
    internal readonly long serial = Renderer.NextSerial();

    public int depth;
    public Color color = Color.White;
    public float width = 100f, height = 100f;
    /// <summary>(0, 0) bottom-left … (1, 1) top-right; see <see cref="Pivot"/>.</summary>
    public Vector2 pivot = Pivot.Center;

    Color IColored.Color { get => color; set => color = value; }
    public float alpha { get => color.a; set => color.a = value; }

    /// <summary>The panel this widget draws in (null: the root panel).</summary>
    public UIPanel? panel => GetComponentInParent<UIPanel>();

    public void SetSize(float w, float h) { width = w; height = h; }

    /// <summary>The drawn rectangle in local units.</summary>
    public virtual Rect localRect => new(-pivot.X * width, -pivot.Y * height, width, height);

    internal virtual void Emit(in EmitContext ctx) { }
}

public enum SpriteDrawType
{
    Simple,
    /// <summary>Nine-slice with the sprite's borders: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Filled horizontally from the left to <see cref="UISprite.fillAmount"/> (bars).</summary>
    Filled,
}

/// <summary>An atlas sprite drawn into the widget rectangle.</summary>
public class UISprite : UIWidget
{
    private string? _spriteName;
    private SpriteInfo? _info;
    private int _infoVersion = -1;

    public SpriteDrawType type = SpriteDrawType.Simple;
    private float _fill = 1f;
    /// <summary>Filled from the right instead of the left.</summary>
    public bool invertFill;
    /// <summary>Sliced: draw the centre part (off gives a hollow frame).</summary>
    public bool fillCenter = true;
    public bool flipX, flipY;

    public string? spriteName
    {
        get => _spriteName;
        set { if (_spriteName == value) return; _spriteName = value; _infoVersion = -1; }
    }

    public float fillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }

    public SpriteInfo? sprite
    {
        get
        {
            if (_infoVersion != Atlas.Version) { _info = Atlas.Resolve(_spriteName); _infoVersion = Atlas.Version; }
            return _info;
        }
    }

    /// <summary>Sets the widget size to the sprite's pixels.</summary>
    public void MakePixelPerfect()
    {
        var s = sprite;
        if (s != null) { width = s.width; height = s.height; }
    }

    internal override void Emit(in EmitContext ctx)
    {
        if (_spriteName == null) return;
        var r = localRect;
        var col = color * ctx.tint;
        var info = sprite;
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
        if (info == null)
        {
            var ph = Renderer.Placeholder.WithAlpha(col.a);
            Renderer.EmitRect(ctx, null, x0, y0, x1, y1, 0, 0, 1, 1, ph, ph, this);
            return;
        }
        float u0 = info.u0, u1 = info.u1, v0 = info.v0, v1 = info.v1;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        switch (type)
        {
            case SpriteDrawType.Filled:
            {
                if (_fill <= 0f) return;
                if (!invertFill)
                {
                    x1 = x0 + (x1 - x0) * _fill;
                    u1 = u0 + (u1 - u0) * _fill;
                }
                else
                {
                    x0 = x1 - (x1 - x0) * _fill;
                    u0 = u1 - (u1 - u0) * _fill;
                }
                Renderer.EmitRect(ctx, info.texture, x0, y0, x1, y1, u0, v0, u1, v1, col, col, this);
                return;
            }
            case SpriteDrawType.Sliced when !info.border.IsZero:
                EmitSliced(ctx, info, x0, y0, x1, y1, u0, v0, u1, v1, col);
                return;
            default:
                Renderer.EmitRect(ctx, info.texture, x0, y0, x1, y1, u0, v0, u1, v1, col, col, this);
                return;
        }
    }

    private void EmitSliced(in EmitContext ctx, SpriteInfo info, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color col)
    {
        var b = info.border;
        float bl = b.left, br = b.right, bt = b.top, bb = b.bottom;
        float w = x1 - x0, h = y1 - y0;
        // a widget smaller than its borders squeezes them proportionally
        if (bl + br > w && bl + br > 0) { float k = w / (bl + br); bl *= k; br *= k; }
        if (bt + bb > h && bt + bb > 0) { float k = h / (bt + bb); bt *= k; bb *= k; }
        var tex = info.texture;
        float tw = tex?.width ?? 1, th = tex?.height ?? 1;
        float du = u1 >= u0 ? 1 : -1, dv = v1 >= v0 ? 1 : -1;

        Span<float> xs = stackalloc float[] { x0, x0 + bl, x1 - br, x1 };
        Span<float> ys = stackalloc float[] { y1, y1 - bt, y0 + bb, y0 }; // top to bottom
        Span<float> us = stackalloc float[] { u0, u0 + du * b.left / tw, u1 - du * b.right / tw, u1 };
        Span<float> vs = stackalloc float[] { v0, v0 + dv * b.top / th, v1 - dv * b.bottom / th, v1 };
        for (int row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0) continue;
            for (int colI = 0; colI < 3; colI++)
            {
                if (xs[colI + 1] - xs[colI] <= 0) continue;
                if (row == 1 && colI == 1 && !fillCenter) continue;
                Renderer.EmitRect(ctx, tex, xs[colI], ys[row + 1], xs[colI + 1], ys[row], us[colI], vs[row], us[colI + 1], vs[row + 1], col, col, this);
            }
        }
    }
}

/// <summary>A texture (not from the atlas) drawn into the widget rectangle.</summary>
public class UITexture : UIWidget
{
    public Texture? texture;
    /// <summary>Part of the texture to show, in 0..1 texture coordinates (top-left origin).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Emit(in EmitContext ctx)
    {
        if (texture == null) return;
        var r = localRect;
        var col = color * ctx.tint;
        Renderer.EmitRect(ctx, texture, r.xMin, r.yMin, r.xMax, r.yMax, uvRect.x, uvRect.y, uvRect.xMax, uvRect.yMax, col, col, this);
    }
}

/// <summary>
/// A full-screen dark layer at its depth whose collider covers the whole window at any size, so it takes
/// every press that would land on anything below it (an open window's backdrop).
/// </summary>
public sealed class UIDimmer : UIWidget
{
    public UIDimmer() { color = new Color(0f, 0f, 0f, 0.6f); }

    protected internal override void Awake()
    {
        var col = GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
        col.coversScreen = true;
    }

    internal override void Emit(in EmitContext ctx)
    {
        var col = color * ctx.tint;
        if (col.a <= 0f) return;
        float w = Screen.windowWidth, h = Screen.windowHeight;
        Renderer.EmitScreenRect(ctx, null, 0, 0, w, h, col, this);
    }
}
