using System.Numerics;
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>The two emblems of the logo scene.</summary>
internal static class LogoArt
{
    public static void Register()
    {
        // the badge is only ever drawn at under 0.6 of its size: its page keeps the half-size picture
        Atlas.Register("Logo_First", 512, 512, FirstLogo, storeHalf: true);
        Atlas.Register("Logo_Company", 512, 400, CompanyLogo);
    }

    /// <summary>A round badge: a gold rim around a deep blue disc with a sunburst, an orbit and a big twinkle.</summary>
    private static void FirstLogo(Canvas c)
    {
        const float cx = 256, cy = 252;
        var rim = Shape.Circle(cx, cy, 238);
        c.DropShadow(rim, 0, 8, 8, Black(0.45f));
        c.Outline(rim, 4, Color.Hex("#6b3f06"));
        c.Fill(rim, Paint.Linear(cx - 160, cy - 200, cx + 160, cy + 220,
            (0f, Color.Hex("#fff1b8")), (0.35f, Color.Hex("#ffc94a")), (0.7f, Color.Hex("#d98d16")), (1f, Color.Hex("#a8620a"))));
        // notches around the rim, like a minted medal
        for (int i = 0; i < 36; i++)
        {
            float a = i * 10f;
            c.Fill(Shape.Circle(cx, cy - 226, 4.5f).Rotate(a, cx, cy), Alpha(Color.Hex("#fff4c7"), 0.7f));
        }
        c.Ring(cx, cy, 212, 6, Color.Hex("#8a5208"));

        var disc = Shape.Circle(cx, cy, 207);
        c.Fill(disc, Paint.Radial(cx - 40, cy - 60, 280, (0f, Color.Hex("#4fa3ff")), (0.5f, Color.Hex("#1f5cc4")), (1f, Color.Hex("#0b1f5c"))));
        for (int i = 0; i < 16; i++)
        {
            var ray = Shape.Polygon(V(cx - 10, cy), V(cx + 10, cy), V(cx, cy - 200)).Rotate(i * 22.5f, cx, cy);
            c.Fill(ray & disc, White(i % 2 == 0 ? 0.10f : 0.05f));
        }

        // the orbit and three small stones riding it
        c.Fill(Shape.Ellipse(cx, cy + 10, 150, 60).Onion(3).Rotate(-18, cx, cy + 10) & disc, White(0.55f));
        StoneAt(c, cx - 138, cy + 48, 22, Palette.Of("#ff9aa0", "#ec2a3c", "#9c0d24", "#560615"));
        StoneAt(c, cx + 150, cy - 36, 18, Palette.Of("#b4f7a2", "#33c24b", "#137a2c", "#0a4318"));
        StoneAt(c, cx + 40, cy + 68, 15, Palette.Of("#fff6b0", "#ffcf1f", "#db8a00", "#734300"));

        var twinkle = Shape.RoundedPolygon(6, Shape.StarPoints(cx, cy, 132, 34, 4));
        c.Glow(twinkle, 28, Alpha(Color.Hex("#bfe3ff"), 0.55f));
        c.Fill(twinkle, Paint.Radial(cx, cy, 132, (0f, Color.White), (0.4f, Color.Hex("#fff7d1")), (1f, Color.Hex("#ffd36b"))));
        c.Stroke(twinkle, 2.5f, Alpha(Color.Hex("#b97a10"), 0.7f));
        c.Fill(Shape.RoundedPolygon(3, Shape.StarPoints(cx, cy, 70, 16, 4, 45)), White(0.55f));

        // glass over the disc
        var gloss = Shape.Ellipse(cx - 30, cy - 120, 170, 90) & disc.Grow(-6);
        c.Fill(gloss, Paint.Vertical(cy - 210, White(0.35f), cy - 40, White(0f)));
        Sparkle(c, cx - 120, cy - 110, 16);
    }

    private static void StoneAt(Canvas c, float x, float y, float r, Palette p)
    {
        var s = Shape.Circle(x, y, r);
        c.DropShadow(s, 0, 3, 3, Black(0.35f));
        c.Outline(s, 2.5f, p.outline);
        c.Fill(s, Paint.Radial(x - r * 0.35f, y - r * 0.4f, r * 1.6f, (0f, p.light), (0.45f, p.mid), (1f, p.dark)));
        c.Fill(Shape.Ellipse(x - r * 0.25f, y - r * 0.45f, r * 0.45f, r * 0.25f), White(0.7f));
    }

    /// <summary>Three gem-cut frames linked like a chain: each passes over its neighbour once and under it once.</summary>
    private static void CompanyLogo(Canvas c)
    {
        var palettes = new[]
        {
            Palette.Of("#ff9aa0", "#ec2a3c", "#9c0d24", "#560615"),
            Palette.Of("#b4f7a2", "#33c24b", "#137a2c", "#0a4318"),
            Palette.Of("#a8dcff", "#2b8ef2", "#1550b3", "#0b2b63"),
        };
        float[] xs = { 146, 256, 366 };
        const float cy = 200, hw = 104, hh = 150, band = 30;
        var rings = new Shape[3];
        for (int i = 0; i < 3; i++)
        {
            float x = xs[i];
            var outer = Shape.RoundedPolygon(14, V(x, cy - hh), V(x + hw, cy), V(x, cy + hh), V(x - hw, cy));
            rings[i] = outer - outer.Grow(-band);
        }
        var all = rings[0] | rings[1] | rings[2];
        c.DropShadow(all, 0, 7, 6, Black(0.4f));
        var layers = new Canvas[3];
        for (int i = 0; i < 3; i++)
        {
            layers[i] = new Canvas(c.width, c.height);
            Ring(layers[i], rings[i], xs[i], cy, hh, palettes[i]);
            c.Draw(layers[i], 0, 0);
        }
        // each ring passes back over its right neighbour at their upper crossing
        var upper = Shape.Rect(0, 0, c.width, cy);
        for (int i = 0; i < 2; i++)
            c.Draw(layers[i], 0, 0, rings[i].Grow(6) & rings[i + 1].Grow(6) & upper);
        Sparkle(c, xs[0] - 40, cy - 80, 16);
        Sparkle(c, xs[2] + 60, cy - 30, 11);
    }

    private static void Ring(Canvas c, Shape ring, float x, float cy, float hh, Palette p)
    {
        c.Outline(ring, 3, p.outline);
        c.Fill(ring, Paint.Linear(x - 80, cy - hh, x + 80, cy + hh, (0f, p.light), (0.45f, p.mid), (1f, p.dark)));
        c.Stroke(ring.Grow(-3), 2f, Alpha(p.light, 0.6f));
        // a facet line down the middle of the band
        c.Stroke(ring.Grow(-14), 1.5f, Alpha(Color.White, 0.25f));
    }
}
