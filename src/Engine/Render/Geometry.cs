/*
 * Supplies the value types that layout and drawing share: float and whole-pixel rectangles,
 * nine-slice borders, pivot constants and a 2D affine map. Maps are meant to be chained: one taken
 * from a world matrix is joined with the camera's by Then, and the result carries points to window
 * pixels. TryInvert gives the way back, from pixels to world. Nothing here keeps state between
 * calls, so no call order is needed beyond checking TryInvert's result.
 */
using System.Numerics;

namespace Threematch.Engine;

/// <summary>An axis-aligned rectangle in some unit space; x, y is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    /// <summary>
    /// The corners are not sorted: passing a larger x0 than x1 gives a negative width.
    /// </summary>
    public static Rect MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);
    /// <summary>
    /// All four edges count as inside, so a point on the border between two touching rectangles is
    /// in both. A negative width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Compares floats exactly, with no tolerance, so equal-looking rectangles reached by different
    /// arithmetic can differ.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x {x:0.###}, y {y:0.###}, w {width:0.###}, h {height:0.###})";
}

/// <summary>A rectangle in window pixels (y down).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int xMax => x + width;
    public int yMax => y + height;
    /// <summary>
    /// The far edges are outside, unlike in Rect: x 0 with width 10 takes 9.9 but not 10, so
    /// adjacent rectangles never share a point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public bool IsEmpty => width <= 0 || height <= 0;

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        int x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        // Without the clamp, disjoint spans would give a negative size: 0..10 and 20..30 give x0 =
        // 20, x1 = 10, hence width 0 at x 20, which IsEmpty reports.
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Sprite borders in pixels for nine-slice drawing.</summary>
public readonly record struct SpriteBorder(int left, int top, int right, int bottom)
{
    public SpriteBorder(int all) : this(all, all, all, all) { }
    public bool IsZero => left == 0 && top == 0 && right == 0 && bottom == 0;
}

/// <summary>Widget pivots: (0, 0) is the bottom-left corner, (1, 1) the top-right (the world is y-up).</summary>
public static class Pivot
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>2D affine map: x' = a x + c y + tx, y' = b x + d y + ty.</summary>
internal struct Affine2
{
    /// <summary>
    /// (a, b) is where the x axis lands and (c, d) where the y axis lands. A default value is all
    /// zeros, which is not the identity: it sends every point to the origin.
    /// </summary>
    public float a, b, c, d, tx, ty;

    public readonly Vector2 Apply(float x, float y) => new(a * x + c * y + tx, b * x + d * y + ty);
    /// <summary>
    /// Leaves out the translation, for directions and sizes rather than positions.
    /// </summary>
    public readonly Vector2 ApplyVector(float x, float y) => new(a * x + c * y, b * x + d * y);

    /// <summary>The x/y part of a row-vector world matrix.</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new() { a = m.M11, b = m.M12, c = m.M21, d = m.M22, tx = m.M41, ty = m.M42 };

    /// <summary>World (y-up camera units) to window pixels (y down) for a camera centred at (cx, cy).</summary>
    public static Affine2 CameraToScreen(float cx, float cy, float pixelsPerUnit, float screenCx, float screenCy) =>
        new() { a = pixelsPerUnit, b = 0, c = 0, d = -pixelsPerUnit, tx = screenCx - cx * pixelsPerUnit, ty = screenCy + cy * pixelsPerUnit };

    /// <summary>First this, then <paramref name="then"/>.</summary>
    public readonly Affine2 Then(in Affine2 then) => new()
    {
        a = then.a * a + then.c * b,
        b = then.b * a + then.d * b,
        c = then.a * c + then.c * d,
        d = then.b * c + then.d * d,
        tx = then.a * tx + then.c * ty + then.tx,
        ty = then.b * tx + then.d * ty + then.ty,
    };

    public readonly bool TryInvert(out Affine2 inv)
    {
        float det = a * d - b * c;
        // The determinant is the factor by which areas scale; near zero the map flattens the plane
        // and has no usable inverse, so inv is all zeros.
        if (MathF.Abs(det) < 1e-12f) { inv = default; return false; }
        float id = 1f / det;
        // The translation is the original one sent through the inverted axes and negated. With
        // scale 2 and tx 10, det is 4, a becomes 0.5 and tx -5, so 30 maps back to 10.
        inv = new Affine2
        {
            a = d * id, b = -b * id, c = -c * id, d = a * id,
            tx = (c * ty - d * tx) * id,
            ty = (b * tx - a * ty) * id,
        };
        return true;
    }
}
