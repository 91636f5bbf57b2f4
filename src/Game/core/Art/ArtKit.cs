using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The colours of one piece colour, from highlight to outline.</summary>
internal readonly record struct Palette(Color light, Color mid, Color dark, Color outline)
{
    public static Palette Of(string light, string mid, string dark, string outline) =>
        new(Color.Hex(light), Color.Hex(mid), Color.Hex(dark), Color.Hex(outline));
}

/// <summary>Shared painting recipes so every sprite family has the same light (from the top left) and finish.</summary>
internal static class ArtKit
{
    public static Color White(float a) => new(1, 1, 1, a);
    public static Color Black(float a) => new(0, 0, 0, a);
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Alpha(Color c, float a) => c.WithAlpha(a);
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A glossy gem: soft shadow, dark outline, a body lit from the top left, optional facets, a reflected rim
    /// light along the bottom, a gloss highlight and a sparkle.
    /// </summary>
    public static void Gem(Canvas c, Shape body, Palette p, Action<Canvas, Shape, Palette>? facets = null,
        Vector2? glossAt = null, float size = 128f)
    {
        float k = size / 128f;
        var (x0, y0, x1, y1) = body.Bounds;
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, w = x1 - x0, h = y1 - y0;

        c.DropShadow(body, 0, 5 * k, 4 * k, Black(0.38f));
        c.Outline(body, 3.2f * k, p.outline);
        c.Fill(body, Paint.Radial(x0 + w * 0.36f, y0 + h * 0.3f, MathF.Max(w, h) * 0.85f,
            (0f, p.light), (0.42f, p.mid), (1f, p.dark)));
        facets?.Invoke(c, body, p);

        // light bouncing back up along the lower edge
        var rim = body - body.Translate(0, -4.5f * k).Grow(-1.5f * k);
        c.Fill(rim & Shape.Rect(x0 - 2, cy, w + 4, h), Paint.Vertical(cy, Alpha(p.light, 0f), y1, Alpha(p.light, 0.75f)));

        // a thin dark inner edge gives the body depth
        c.Stroke(body.Grow(-1.2f * k), 1.4f * k, Alpha(p.dark, 0.55f));

        var g = glossAt ?? V(x0 + w * 0.4f, y0 + h * 0.27f);
        var gloss = Shape.Ellipse(g.X, g.Y, w * 0.27f, h * 0.15f).Rotate(-28, g.X, g.Y) & body.Grow(-5 * k);
        c.Fill(gloss, Paint.Vertical(g.Y - h * 0.15f, White(0.85f), g.Y + h * 0.15f, White(0.05f)));
        Sparkle(c, g.X - w * 0.13f, g.Y - h * 0.03f, 8.5f * k);
    }

    /// <summary>A four-pointed twinkle with a soft glow.</summary>
    public static void Sparkle(Canvas c, float x, float y, float r, float alpha = 1f)
    {
        c.Fill(Shape.Circle(x, y, r * 0.55f), White(0.45f * alpha), r * 0.9f);
        c.Fill(Shape.Star(x, y, r, r * 0.2f, 4), White(0.95f * alpha));
    }

    /// <summary>Facet lines from each outer corner towards the matching inner corner.</summary>
    public static void FacetLines(Canvas c, Vector2[] outer, Vector2[] inner, Color color, float width)
    {
        for (int i = 0; i < outer.Length; i++) c.Line(outer[i].X, outer[i].Y, inner[i].X, inner[i].Y, width, color);
    }

    public static Vector2[] Regular(float cx, float cy, float r, int sides, float rotationDeg)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = V(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return pts;
    }

    /// <summary>
    /// A raised casual-game button: drop shadow, a darker lip below, a gradient face, a gloss band on top.
    /// </summary>
    public static void Button(Canvas c, Palette p, float x, float y, float w, float h, float radius, float lip)
    {
        var face = Shape.Rect(x, y, w, h - lip, radius);
        var under = Shape.Rect(x, y + lip, w, h - lip, radius);
        var whole = face | under;
        c.DropShadow(whole, 0, 3, 3, Black(0.35f));
        c.Outline(whole, 2.5f, p.outline);
        c.Fill(under, Paint.Vertical(y + lip, p.dark, y + h, Mix(p.dark, p.outline, 0.4f)));
        c.Fill(face, Paint.Vertical(y, p.light, y + h - lip, p.mid));
        c.Stroke(face.Grow(-1.5f), 2f, Alpha(Mix(p.light, Color.White, 0.5f), 0.6f));
        float gh = (h - lip) * 0.42f;
        var gloss = Shape.Rect(x + radius * 0.45f, y + 4, w - radius * 0.9f, gh, gh * 0.5f) & face.Grow(-3);
        c.Fill(gloss, Paint.Vertical(y + 4, White(0.65f), y + 4 + gh, White(0.08f)));
    }
}
