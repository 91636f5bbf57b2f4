/*
 * Paints the match's effect sprites by code and puts them in the atlas under fixed names. Register
 * is the entry point: it hands the atlas a name, a pixel size and a painter for each sprite, and
 * the painters draw on the canvas they are given. One-off sprites pass their method directly,
 * while families made per piece colour, material, side or background number pass a lambda that
 * holds its own palette or key. Painters share only the read-only tables, so they do not depend on
 * each other's order. Within a painter the order matters, as later fills cover earlier ones.
 */
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>
/// The sprites of the match's effects: soft glows, rings, sparkles and shards that particles scatter, the line
/// beams and their shots per piece colour, the comet's colour sheet, the gravity arrows and the match backgrounds.
/// White sprites are tinted by the effects; coloured ones take the plain pieces' palettes.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Register numbers the backgrounds from 1 up to and including this value, so the names run
    /// from BG_Match_1 to BG_Match_5. Raising it without adding to Scenes repeats the colours,
    /// because MatchBackground wraps its index.
    /// </summary>
    public const int BackgroundCount = 5;

    /// <summary>
    /// The position fixes the number in the sprite names: index 0, red, becomes _1 and index 5,
    /// orange, becomes _6. Reordering the entries recolours the effects, and fewer than six would
    /// make the loop in Register run past the end.
    /// </summary>
    private static readonly Palette[] Colours =
        { PieceArt.Red, PieceArt.Yellow, PieceArt.Green, PieceArt.Blue, PieceArt.Purple, PieceArt.Orange };

    /// <summary>Crumb colours of the panel materials, by the name part of "FX_Crumb_" + name.</summary>
    internal static readonly (string name, Palette p)[] Materials =
    {
        ("Wafer", Palette.Of("#fff0c4", "#e9b96a", "#b07a34", "#5e3a12")),
        ("Bread", Palette.Of("#ffe2a8", "#e0a552", "#a8692a", "#5a3510")),
        ("Lolly", Palette.Of("#ffe0f0", "#ff7fbf", "#d9408f", "#6b1f45")),
        ("Ice", Palette.Of("#ffffff", "#bfeaff", "#6fbfe6", "#2a6d8f")),
        ("IceCream", Palette.Of("#fff6fb", "#ffc2de", "#e883b4", "#7a2e55")),
        ("Cake", Palette.Of("#fff4e6", "#ffb3c7", "#c9577a", "#5e1f33")),
        ("Jam", Palette.Of("#ffb3c0", "#e0284f", "#930f2e", "#4a0616")),
        ("Cracker", Palette.Of("#fff0c4", "#f2c46d", "#b88330", "#5e3a12")),
        ("Bottle", Palette.Of("#e6fff8", "#8ee8d0", "#3ba58a", "#175244")),
        ("Tree", Palette.Of("#d6ffb0", "#68c23d", "#2f7d1e", "#16400c")),
        ("Jewel", Palette.Of("#e6f7ff", "#7fd0ff", "#2f86d6", "#133c66")),
        ("Spiral", Palette.Of("#f0e6ff", "#b48cff", "#6b3fc2", "#2f1766")),
        ("Donut", Palette.Of("#ffd6ea", "#ff8cc3", "#a8692a", "#5a3510")),
        ("Choco", Palette.Of("#d9a27a", "#8a4f2a", "#5a2f15", "#2e1608")),
    };

    public static void Register()
    {
        Atlas.Register("FX_Glow", 64, 64, Glow);
        Atlas.Register("FX_Ring", 96, 96, RingSprite);
        Atlas.Register("FX_Star", 64, 64, StarSprite);
        Atlas.Register("FX_Flash", 128, 128, Flash);
        Atlas.Register("FX_Smoke", 64, 64, Smoke);
        Atlas.Register("FX_Burst", 128, 128, Burst);
        Atlas.Register("FX_Bolt", 32, 128, Bolt);
        for (int c = 0; c < 6; c++)
        {
            // Declared inside the loop body, so each pass has its own p and the five lambdas below
            // keep the palette of their own colour.
            var p = Colours[c];
            int n = c + 1;
            Atlas.Register("FX_Shard_" + n, 40, 40, cv => Shard(cv, p));
            Atlas.Register("FX_Spark_" + n, 48, 48, cv => Spark(cv, p));
            Atlas.Register("FX_Beam_" + n, 64, 32, cv => Beam(cv, p));
            Atlas.Register("FX_Shot_" + n, 32, 48, cv => Shot(cv, p, 1f));
            // The canvas grows with the scale handed to Shot: 32 x 48 times 1.5 is 48 x 72. Change
            // the size and the scale together, or the shot is cut off or sits off centre.
            Atlas.Register("FX_BigShot_" + n, 48, 72, cv => Shot(cv, p, 1.5f));
            Atlas.Register("FX_Comet_" + n, 48, 48, cv => Comet(cv, p));
        }
        foreach (var (name, p) in Materials)
        {
            var pal = p;
            Atlas.Register("FX_Crumb_" + name, 40, 40, cv => Crumb(cv, pal));
        }
        foreach (var side in new[] { "U", "D", "L", "R" })
        {
            var s = side;
            Atlas.Register("Gravity_Arrow_" + s, 64, 64, cv => Arrow(cv, s));
        }
        Atlas.Register("Border_Line", 32, 16, BorderLine);
        for (int i = 1; i <= BackgroundCount; i++)
        {
            // A for loop has one variable shared by all its lambdas. If they captured i, painters
            // run after the loop would all see 6, and (6 - 1) % 5 = 0 would give every background
            // the first scene.
            int k = i;
            Atlas.Register("BG_Match_" + i, 270, 480, cv => MatchBackground(cv, k));
        }
    }

    private static void Glow(Canvas c) =>
        c.Fill(Shape.Circle(32, 32, 31), Paint.Radial(32, 32, 31, (0f, White(1f)), (0.35f, White(0.75f)), (1f, White(0f))));

    private static void RingSprite(Canvas c)
    {
        // The wide faint ring goes down first, so the narrow bright one on the same radius stays
        // crisp inside its halo.
        c.Fill(Shape.Ring(48, 48, 40, 9), White(0.35f), 6);
        c.Fill(Shape.Ring(48, 48, 40, 4), White(1f));
    }

    private static void StarSprite(Canvas c)
    {
        c.Fill(Shape.Circle(32, 32, 14), Paint.Radial(32, 32, 14, White(0.8f), White(0f)));
        c.Fill(Shape.Star(32, 32, 30, 5, 4), White(1f));
    }

    private static void Flash(Canvas c)
    {
        for (int i = 0; i < 12; i++)
        {
            // Rays stand 30 degrees apart, long and short in turn: 62 puts the tip at y = 2, 44
            // puts it at y = 20. The disc drawn afterwards hides where they meet.
            float len = i % 2 == 0 ? 62 : 44;
            c.Fill(Shape.Polygon(V(64, 64 - len), V(68, 64), V(60, 64)).Rotate(i * 30, 64, 64), White(0.55f), 3);
        }
        c.Fill(Shape.Circle(64, 64, 30), Paint.Radial(64, 64, 30, (0f, White(1f)), (0.5f, White(0.7f)), (1f, White(0f))));
    }

    private static void Smoke(Canvas c)
    {
        // The three circles are joined into one shape before the fill, so the translucent paint is
        // not laid twice where they overlap.
        var puff = Shape.Circle(24, 36, 16) | Shape.Circle(40, 34, 18) | Shape.Circle(32, 22, 15);
        c.Fill(puff, Paint.Radial(28, 24, 34, (0f, White(0.95f)), (1f, new Color(0.78f, 0.8f, 0.86f, 0.7f))), 5);
    }

    private static void Burst(Canvas c)
    {
        c.Fill(Shape.Star(64, 64, 62, 22, 8), Paint.Radial(64, 64, 62, (0f, White(1f)), (0.5f, new Color(1f, 0.92f, 0.5f, 0.9f)), (1f, new Color(1f, 0.6f, 0.2f, 0f))), 3);
        c.Fill(Shape.Circle(64, 64, 20), White(1f), 8);
    }

    private static void Bolt(Canvas c)
    {
        // The points run down the left side to the tip at (10, 128) and back up the right. The
        // sideways steps at y = 58 and y = 50 make the kink, and the bolt spans the full height of
        // its canvas.
        c.Fill(Shape.Polygon(V(20, 0), V(8, 58), V(18, 58), V(10, 128), V(26, 50), V(15, 50), V(24, 0)), White(1f), 2);
    }

    private static void Shard(Canvas c, Palette p)
    {
        var body = Shape.RoundedPolygon(3, V(20, 3), V(37, 20), V(22, 37), V(4, 18));
        c.Outline(body, 2f, p.outline);
        c.Fill(body, Paint.Linear(6, 4, p.light, 34, 36, p.dark));
        c.Fill(Shape.Polygon(V(20, 6), V(33, 19), V(19, 20)), Alpha(p.light, 0.7f));
    }

    private static void Spark(Canvas c, Palette p)
    {
        c.Fill(Shape.Circle(24, 24, 20), Paint.Radial(24, 24, 20, Alpha(p.light, 0.9f), Alpha(p.mid, 0f)));
        c.Fill(Shape.Star(24, 24, 22, 5, 4), Mix(p.light, Color.White, 0.6f));
    }

    /// <summary>A bar of light along the sprite's height: white core, coloured glow to the sides.</summary>
    private static void Beam(Canvas c, Palette p)
    {
        // The bar starts 2 above the canvas and ends 2 below it, which keeps its own edges out of
        // the picture, so the top and bottom rows are as strong as the rest. The stops mirror
        // around 0.5.
        c.Fill(Shape.Rect(0, -2, 64, 36), Paint.Linear(0, 0, 64, 0,
            (0f, Alpha(p.mid, 0f)), (0.25f, Alpha(p.mid, 0.7f)), (0.42f, Mix(p.light, Color.White, 0.5f)),
            (0.5f, White(1f)), (0.58f, Mix(p.light, Color.White, 0.5f)), (0.75f, Alpha(p.mid, 0.7f)), (1f, Alpha(p.mid, 0f))));
    }

    /// <summary>A bright head pointing up with a coloured tail.</summary>
    private static void Shot(Canvas c, Palette p, float k)
    {
        // w and h are half the canvas size, so everything below scales with k. For k = 1 the head
        // is centred at y = 13.2 with radius 7.2, and the tail fades out at y = 48.
        float w = 16 * k, h = 24 * k;
        c.Fill(Shape.Ellipse(w, h * 1.1f, w * 0.6f, h * 0.9f), Paint.Vertical(0, Alpha(p.light, 0.9f), h * 2, Alpha(p.mid, 0f)), 4);
        c.Fill(Shape.Circle(w, h * 0.55f, w * 0.45f), White(1f), 3);
    }

    private static void Comet(Canvas c, Palette p)
    {
        c.Fill(Shape.Circle(24, 24, 22), Paint.Radial(24, 24, 22, (0f, White(1f)), (0.3f, p.light), (0.7f, Alpha(p.mid, 0.6f)), (1f, Alpha(p.mid, 0f))));
        Sparkle(c, 24, 24, 9);
    }

    private static void Crumb(Canvas c, Palette p)
    {
        var body = Shape.RoundedPolygon(4, V(8, 10), V(30, 5), V(36, 26), V(18, 36), V(5, 24));
        c.Outline(body, 2f, p.outline);
        // The gradient starts at (14, 12), up and left of the middle, to light the crumb from that
        // corner; the small highlight sits almost on the same point.
        c.Fill(body, Paint.Radial(14, 12, 30, p.light, p.dark));
        c.Fill(Shape.Circle(15, 14, 4), White(0.6f), 2);
    }

    private static void Arrow(Canvas c, string side)
    {
        // drawn pointing down (the way pieces fall with side U), then turned
        float rot = side switch { "D" => 180, "L" => -90, "R" => 90, _ => 0 };
        var head = Shape.RoundedPolygon(3, V(12, 26), V(52, 26), V(32, 56)).Rotate(rot, 32, 32);
        var stem = Shape.Rect(24, 6, 16, 24, 5).Rotate(rot, 32, 32);
        // Head and stem overlap between y = 26 and y = 30 before turning. Joining them gives one
        // outline with no line across the neck. The shapes are turned but the paint is not, so the
        // light end stays on top for each side.
        var body = head | stem;
        c.Outline(body, 3f, new Color(0.2f, 0.25f, 0.45f, 0.8f));
        c.Fill(body, Paint.Vertical(6, White(1f), 58, new Color(0.78f, 0.9f, 1f, 1f)));
    }

    private static void BorderLine(Canvas c)
    {
        c.Fill(Shape.Rect(0, -2, 32, 20), Paint.Vertical(0, new Color(1f, 1f, 1f, 0f), 16, new Color(1f, 1f, 1f, 0f)));
        c.Fill(Shape.Rect(-2, 3, 36, 10, 4), Paint.Vertical(3, new Color(1f, 0.97f, 0.88f, 1f), 13, new Color(0.93f, 0.72f, 0.45f, 1f)));
        // The two dark strips cover the first and last 2 pixels of the band, y 3 to 5 and 11 to
        // 13, so they must follow its fill.
        c.Fill(Shape.Rect(-2, 3, 36, 2), new Color(0.55f, 0.33f, 0.2f, 0.8f), 1);
        c.Fill(Shape.Rect(-2, 11, 36, 2), new Color(0.55f, 0.33f, 0.2f, 0.8f), 1);
    }

    private static readonly (string sky, string horizon, string hill, string far)[] Scenes =
    {
        ("#8fd3ff", "#fff2c2", "#7fd07a", "#b9e6a0"), // meadow
        ("#ffb3c7", "#fff0e0", "#f08fb0", "#ffd0de"), // candy hills
        ("#7f8cff", "#ffd6a8", "#6a5acd", "#a99cf0"), // dusk
        ("#9be7e0", "#f0fff8", "#4fb0a5", "#a8e0d6"), // lagoon
        ("#ffd27f", "#fff7de", "#e08a3c", "#f5c08a"), // desert
    };

    /// <summary>A soft landscape: sky gradient, a sun, two rows of hills and drifting candy clouds.</summary>
    private static void MatchBackground(Canvas c, int k)
    {
        // k counts from 1 and the table from 0; the remainder wraps numbers past the end, so 6
        // would take the first scene again. A k of 0 would give index -1 and throw.
        var (sky, horizon, hill, far) = Scenes[(k - 1) % Scenes.Length];
        c.FillAll(Paint.Vertical(0, Color.Hex(sky), 480, Color.Hex(horizon)));
        c.Fill(Shape.Circle(200, 90, 34), Paint.Radial(200, 90, 60, (0f, White(0.95f)), (0.55f, White(0.5f)), (1f, White(0f))), 20);
        for (int i = 0; i < 3; i++)
        {
            // The number k shifts the clouds so backgrounds differ but repaint the same each time.
            // The product is taken before the remainder: k = 4 gives 52 % 40 = 12, so x is 52, 147
            // and 242, and y is 128, 75 and 112.
            float x = 40 + i * 95 + k * 13 % 40, y = 60 + (i * 37 + k * 17) % 90;
            c.Fill(Shape.Circle(x, y, 14) | Shape.Circle(x + 16, y - 6, 17) | Shape.Circle(x + 33, y, 13), White(0.75f), 3);
        }
        // The circles are centred below the 480 high canvas, so only their tops show. The far row
        // peaks at y = 330 and the near row at y = 410, and the near one is painted second to
        // overlap it.
        c.Fill(Shape.Circle(60, 520, 190) | Shape.Circle(260, 540, 200), Color.Hex(far), 3);
        c.Fill(Shape.Circle(-20, 640, 230) | Shape.Circle(210, 660, 220), Color.Hex(hill), 3);
        // a darker veil at the middle keeps the board readable
        c.Fill(Shape.Rect(-2, 110, 274, 260, 30), Black(0.12f), 30);
    }
}
