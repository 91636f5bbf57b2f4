using System.Numerics;

namespace Threematch.Engine;

/// <summary>How a painted colour varies over the canvas: one colour, or a linear or radial gradient with stops.</summary>
public sealed class Paint
{
    private enum Kind { Solid, Linear, Radial }
    private readonly Kind _kind;
    private readonly Vector2 _p0, _p1;
    private readonly float _radius;
    private readonly (float t, Color c)[] _stops;

    private Paint(Kind kind, Vector2 p0, Vector2 p1, float radius, (float, Color)[] stops)
    {
        _kind = kind; _p0 = p0; _p1 = p1; _radius = radius; _stops = stops;
    }

    public static Paint Solid(Color c) => new(Kind.Solid, default, default, 0, new[] { (0f, c) });
    public static implicit operator Paint(Color c) => Solid(c);

    /// <summary>From <paramref name="c0"/> at (x0, y0) to <paramref name="c1"/> at (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, Color c0, float x1, float y1, Color c1) =>
        new(Kind.Linear, new(x0, y0), new(x1, y1), 0, new[] { (0f, c0), (1f, c1) });
    /// <summary>Linear with stops at positions 0..1 along the line (ascending).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float t, Color c)[] stops) =>
        new(Kind.Linear, new(x0, y0), new(x1, y1), 0, stops);
    /// <summary>Vertical gradient from the top colour at y0 to the bottom colour at y1.</summary>
    public static Paint Vertical(float y0, Color top, float y1, Color bottom) => Linear(0, y0, top, 0, y1, bottom);
    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) =>
        new(Kind.Radial, new(cx, cy), default, radius, new[] { (0f, inner), (1f, outer) });
    public static Paint Radial(float cx, float cy, float radius, params (float t, Color c)[] stops) =>
        new(Kind.Radial, new(cx, cy), default, radius, stops);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Color At(float x, float y)
    {
        if (_kind == Kind.Solid) return _stops[0].c;
        float t;
        if (_kind == Kind.Linear)
        {
            var d = _p1 - _p0;
            float len2 = Vector2.Dot(d, d);
            t = len2 < 1e-9f ? 0 : Vector2.Dot(new Vector2(x, y) - _p0, d) / len2;
        }
        else t = Vector2.Distance(new Vector2(x, y), _p0) / MathF.Max(1e-6f, _radius);
        if (t <= _stops[0].t) return _stops[0].c;
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].t)
            {
                var (t0, c0) = _stops[i - 1];
                var (t1, c1) = _stops[i];
                return Color.Lerp(c0, c1, (t - t0) / MathF.Max(1e-6f, t1 - t0));
            }
        }
        return _stops[^1].c;
    }
}

public enum PaintBlend
{
    /// <summary>Source over destination.</summary>
    Normal,
    /// <summary>Removes coverage from the destination (cuts holes).</summary>
    Erase,
    /// <summary>Adds light (glows, sparkles); keeps the destination's alpha at least.</summary>
    Add,
}

/// <summary>
/// An RGBA8 pixel buffer to paint sprites into by code (straight alpha, top row first, y down).
/// Every primitive is a <see cref="Shape"/> filled with a <see cref="Paint"/>, antialiased over one pixel.
/// </summary>
public sealed class Canvas
{
    public readonly int width, height;
    public readonly byte[] pixels;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A canvas over a cleared buffer of at least width x height x 4 bytes (a rented one, for the atlas):
    /// only the first width x height pixels are its own.
    /// </summary>
    internal Canvas(int width, int height, byte[] buffer)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        if (buffer.Length < width * height * 4) throw new ArgumentException("the buffer is too small for the canvas", nameof(buffer));
        this.width = width;
        this.height = height;
        pixels = buffer;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int i = (y * width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public void Clear(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        for (int i = 0, n = width * height * 4; i < n; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    /// <summary>
    /// Fills a shape. <paramref name="feather"/> is the width of the soft edge in pixels (1 = antialiased,
    /// larger = blurred, as for shadows and glows).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float feather = 1f, PaintBlend blend = PaintBlend.Normal)
    {
        feather = MathF.Max(0.25f, feather);
        var (bx0, by0, bx1, by1) = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 - feather)), y0 = Math.Max(0, (int)MathF.Floor(by0 - feather));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(bx1 + feather)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(by1 + feather));
        if (x1 < x0 || y1 < y0) return;
        // each pixel depends on its own distance alone, so big fills take their rows side by side
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) >= ParallelArea)
            Parallel.For(y0, y1 + 1, y => FillRow(shape, paint, feather, blend, y, x0, x1));
        else
            for (int y = y0; y <= y1; y++) FillRow(shape, paint, feather, blend, y, x0, x1);
    }

    // painting runs once, at start-up, in loops too hot to wait for the JIT's later tiers: the row loop and
    // its helpers are compiled optimised at once
    /// <summary>Fills larger than this many pixels run their rows in parallel.</summary>
    private const int ParallelArea = 16384;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void FillRow(Shape shape, Paint paint, float feather, PaintBlend blend, int y, int x0, int x1)
    {
        float py = y + 0.5f;
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f;
            float d = shape.Distance(px, py);
            float cov = Math.Clamp(0.5f - d / feather, 0f, 1f);
            if (cov <= 0f)
            {
                // distances never shrink faster than one per pixel, so nothing nearer than d can be hit
                int skip = (int)((d - feather * 0.5f) * 0.9f) - 1;
                if (skip > 0) x += skip;
                continue;
            }
            Blend((y * width + x) * 4, paint.At(px, py), cov, blend);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Blend(int i, Color src, float coverage, PaintBlend mode)
    {
        float sa = Math.Clamp(src.a * coverage, 0f, 1f);
        float da = pixels[i + 3] / 255f;
        switch (mode)
        {
            case PaintBlend.Erase:
                pixels[i + 3] = ToByte(da * (1f - sa));
                return;
            case PaintBlend.Add:
            {
                // light adds in premultiplied terms; on empty pixels it shows as itself
                float oa = MathF.Min(1f, MathF.Max(da, sa));
                if (oa <= 1e-6f) return;
                pixels[i] = ToByte(MathF.Min(oa, pixels[i] / 255f * da + src.r * sa) / oa);
                pixels[i + 1] = ToByte(MathF.Min(oa, pixels[i + 1] / 255f * da + src.g * sa) / oa);
                pixels[i + 2] = ToByte(MathF.Min(oa, pixels[i + 2] / 255f * da + src.b * sa) / oa);
                pixels[i + 3] = ToByte(oa);
                return;
            }
            default:
            {
                float oa = sa + da * (1f - sa);
                if (oa <= 1e-6f) { pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = 0; return; }
                float w = da * (1f - sa);
                pixels[i] = ToByte((src.r * sa + pixels[i] / 255f * w) / oa);
                pixels[i + 1] = ToByte((src.g * sa + pixels[i + 1] / 255f * w) / oa);
                pixels[i + 2] = ToByte((src.b * sa + pixels[i + 2] / 255f * w) / oa);
                pixels[i + 3] = ToByte(oa);
                return;
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- primitives --------------------------------------------------------------------------
    public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(Shape.Rect(x, y, w, h), paint);
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint) => Fill(Shape.Rect(x, y, w, h, radius), paint);
    public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(Shape.Circle(cx, cy, r), paint);
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(Shape.Ellipse(cx, cy, rx, ry), paint);
    public void Ring(float cx, float cy, float r, float width, Paint paint) => Fill(Shape.Ring(cx, cy, r, width), paint);
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint) => Fill(Shape.Line(x0, y0, x1, y1, width), paint);
    public void FillPolygon(Paint paint, params Vector2[] points) => Fill(Shape.Polygon(points), paint);
    public void FillStar(float cx, float cy, float outer, float inner, int points, Paint paint, float rotationDeg = 0) =>
        Fill(Shape.Star(cx, cy, outer, inner, points, rotationDeg), paint);

    /// <summary>Fills the whole canvas with a gradient (or any paint).</summary>
    public void FillAll(Paint paint) => Fill(Shape.Rect(-2, -2, width + 4, height + 4), paint);

    // ---- helpers -----------------------------------------------------------------------------
    /// <summary>A soft shadow of the shape, offset and blurred; paint it before the shape.</summary>
    public void DropShadow(Shape shape, float dx, float dy, float blur, Color color) =>
        Fill(shape.Translate(dx, dy), color, MathF.Max(1f, blur * 2f));

    /// <summary>An outline of the given width outside the shape; paint it before the shape.</summary>
    public void Outline(Shape shape, float width, Paint paint) => Fill(shape.Grow(width), paint);

    /// <summary>A line of the given width along the shape's edge, half inside and half outside.</summary>
    public void Stroke(Shape shape, float width, Paint paint) => Fill(shape.Onion(width * 0.5f), paint);

    /// <summary>A soft glow around the shape (outside only shows where nothing is painted yet).</summary>
    public void Glow(Shape shape, float radius, Color color) => Fill(shape.Grow(radius * 0.5f), color, MathF.Max(1f, radius * 2f));

    /// <summary>Copies another canvas in at (x, y), blended over; with a mask, only where the mask shape covers.</summary>
    public void Draw(Canvas src, int x, int y, Shape? mask = null)
    {
        for (int sy = 0; sy < src.height; sy++)
        {
            int dy = y + sy;
            if ((uint)dy >= height) continue;
            for (int sx = 0; sx < src.width; sx++)
            {
                int dx = x + sx;
                if ((uint)dx >= width) continue;
                int si = (sy * src.width + sx) * 4;
                byte a = src.pixels[si + 3];
                if (a == 0) continue;
                float cov = 1f;
                if (mask != null)
                {
                    cov = Math.Clamp(0.5f - mask.Distance(dx + 0.5f, dy + 0.5f), 0f, 1f);
                    if (cov <= 0f) continue;
                }
                Blend((dy * width + dx) * 4, Color.FromBytes(src.pixels[si], src.pixels[si + 1], src.pixels[si + 2], a), cov, PaintBlend.Normal);
            }
        }
    }
}
