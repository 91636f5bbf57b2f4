/*
 * Paints the sprites of the match HUD and the badges for goals, and registers them with the atlas.
 * Register is the entry point; it adds the fixed sprites itself and then has RegisterGoalIcons add
 * one badge per row of the GoalIcons table. GoalBadge paints them all, reading a row's glyph text
 * as drawing codes, one mark per character. The painters keep no state between calls and build
 * each picture from the back: shadow or outline first, then the body, then marks and gloss.
 */
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>The match HUD: its top bar, the moves disc, the star marks and the goal check.</summary>
internal static class HudArt
{
    public static void Register()
    {
        // The border of 44 has to contain the rounded corners, so that stretching the bar leaves
        // them undistorted. They end at 4 + 34 = 38 on the outer shape and 13 + 26 = 39 on the
        // inner one; larger radii in Bar need a larger border.
        Atlas.Register("Hud_Bar", 128, 128, Bar, new SpriteBorder(44));
        Atlas.Register("Hud_Moves", 160, 160, MovesDisc);
        Atlas.Register("Hud_StarOff", 64, 64, c => StarShape(c, Color.Hex("#8a7aa8"), Color.Hex("#5b4d78"), Color.Hex("#2e2344")));
        // Both star states go through StarShape, so their outlines match exactly and swapping the
        // sprites does not move the star. Only the lit one gets a sparkle.
        Atlas.Register("Hud_StarOn", 64, 64, c =>
        {
            StarShape(c, Color.Hex("#fff6a0"), Color.Hex("#ffc61a"), Color.Hex("#8a4b00"));
            Sparkle(c, 24, 22, 7);
        });
        Atlas.Register("Hud_Check", 64, 64, Check);
        RegisterGoalIcons();
    }

    // Goal icons the board has no picture of (pieces, donut, spiral and rainbow show the board's own): a badge in the goal's colour with its mark.
    private static readonly (string name, string light, string dark, string glyph)[] GoalIcons =
    {
        ("Mission_L", "#9fe8ff", "#1f7fd0", "L"), ("Mission_LL", "#9fe8ff", "#1f7fd0", "LL"),
        ("Mission_C", "#ffe08a", "#e07a10", "C"), ("Mission_LC", "#ffe08a", "#e07a10", "LC"),
        ("Mission_CC", "#ffe08a", "#e07a10", "CC"), ("Mission_B", "#ffb0b0", "#c82030", "B"),
        ("Mission_LB", "#ffb0b0", "#c82030", "LB"), ("Mission_BC", "#ffb0b0", "#c82030", "BC"),
        ("Mission_BB", "#ffb0b0", "#c82030", "BB"),
        ("Mission_LR", "#f3c4ff", "#8a3fd0", "LR"), ("Mission_CR", "#f3c4ff", "#8a3fd0", "CR"),
        ("Mission_BR", "#f3c4ff", "#8a3fd0", "BR"), ("Mission_RR", "#f3c4ff", "#8a3fd0", "RR"),
        ("Mission_TimeBomb", "#c8c8d8", "#404058", "T"), ("Mission_Bear", "#f0c890", "#8a5420", "O"),
        ("panel_bread_01", "#ffe0a0", "#c07a28", "Q"), ("panel_lolly_cage_01", "#ffc0e8", "#c03890", "#"),
        ("panel_ice_cage_01", "#e0f8ff", "#58a8d8", "#"), ("panel_cracker_rnd", "#f8e0b0", "#b08040", "Q"),
        ("panel_bottle_01", "#c8ffe0", "#30a070", "T"), ("panel_s_tree_01", "#c8f8a0", "#409020", "S"),
        ("panel_wafer_01", "#ffe8b8", "#c89040", "#"), ("panel_icecream_01", "#fff0f8", "#e070a0", "O"),
        ("panel_jam", "#ff90a8", "#b01838", "O"),
        ("Food_01", "#ffb8c8", "#e03058", "Q"), ("Food_02", "#e0b090", "#6a3a18", "Q"),
        ("Food_03", "#c8ffd8", "#30a060", "Q"), ("Food_04", "#fff0b0", "#e0a020", "T"),
        ("Food_05", "#ffffff", "#c0b0c8", "Q"), ("Food_06", "#ffd090", "#a05010", "O"),
    };

    private static void RegisterGoalIcons()
    {
        foreach (var (name, light, dark, glyph) in GoalIcons)
        {
            // The colours are parsed here, once per row, and the painter captures the finished
            // values instead of the strings.
            var l = Color.Hex(light);
            var d = Color.Hex(dark);
            var g = glyph;
            Atlas.Register(name, 96, 96, c => GoalBadge(c, l, d, g));
        }
    }

    /// <summary>
    /// Each character picks a mark, not a letter to print. An empty glyph would leave a bare badge,
    /// and a third character would land on top of the second, since only the first has an offset of
    /// its own.
    /// </summary>
    private static void GoalBadge(Canvas c, Color light, Color dark, string glyph)
    {
        // A rounded square from 8 to 88, which leaves 8 pixels on each side of the canvas for the
        // outline and the shadow.
        var disc = Shape.Rect(8, 8, 80, 80, 24);
        c.DropShadow(disc, 0, 3, 3, Black(0.35f));
        c.Outline(disc, 2.5f, Mix(dark, Color.Black, 0.45f));
        c.Fill(disc, Paint.Radial(36, 30, 80, (0f, light), (1f, dark)));
        var ink = White(0.95f);
        for (int i = 0; i < glyph.Length; i++)
        {
            // a combination shows both marks, the second a little smaller and to the lower right
            float ox = glyph.Length > 1 ? (i == 0 ? -9 : 10) : 0, oy = glyph.Length > 1 ? (i == 0 ? -9 : 10) : 0;
            // For "LC" the scale is 0.7, with the L centred at (39, 39) and the C at (58, 58). A
            // single mark keeps full size at (48, 48). All measures below are multiplied by k so
            // that both cases share the code.
            float k = glyph.Length > 1 ? 0.7f : 1f, cx = 48 + ox, cy = 48 + oy;
            switch (glyph[i])
            {
                case 'L': c.Line(cx - 26 * k, cy, cx + 26 * k, cy, 9 * k, ink); break;
                case 'C':
                    c.Line(cx - 24 * k, cy, cx + 24 * k, cy, 8 * k, ink);
                    c.Line(cx, cy - 24 * k, cx, cy + 24 * k, 8 * k, ink);
                    break;
                case 'B':
                    c.Fill(Shape.Circle(cx, cy + 3 * k, 17 * k), Color.Hex("#2a2030"));
                    // The line starts inside the disc, about 15 from its centre against a radius
                    // of 17 at full size, so no gap shows between them. This mark uses its own
                    // colours instead of the ink.
                    c.Line(cx + 8 * k, cy - 10 * k, cx + 16 * k, cy - 20 * k, 4 * k, Color.Hex("#ffcf1f"));
                    break;
                case 'R': c.Stroke(Shape.Circle(cx, cy, 20 * k), 7 * k, Paint.Vertical(cy - 20 * k, Color.Hex("#ff5a5a"), cy + 20 * k, Color.Hex("#5ab4ff"))); break;
                case 'T': c.Fill(Shape.Rect(cx - 14 * k, cy - 22 * k, 28 * k, 44 * k, 10 * k), ink); break;
                case 'O': c.Stroke(Shape.Circle(cx, cy, 19 * k), 9 * k, ink); break;
                case 'S': c.Fill(Shape.Star(cx, cy, 26 * k, 11 * k, 5), ink); break;
                case 'Q': c.Fill(Shape.Rect(cx - 24 * k, cy - 16 * k, 48 * k, 32 * k, 8 * k), ink); break;
                // Takes '#' and any character without a case of its own, so a mistyped code shows
                // as a grid and raises no error. At full size the bars lie at 34, 48 and 62 both
                // ways, each running from 24 to 72.
                default:
                    for (int j = -1; j <= 1; j++)
                    {
                        c.Line(cx + j * 14 * k, cy - 24 * k, cx + j * 14 * k, cy + 24 * k, 4 * k, ink);
                        c.Line(cx - 24 * k, cy + j * 14 * k, cx + 24 * k, cy + j * 14 * k, 4 * k, ink);
                    }
                    break;
            }
        }
    }

    private static void Bar(Canvas c)
    {
        var outer = Shape.Rect(4, 4, 120, 118, 34);
        c.DropShadow(outer, 0, 4, 4, Black(0.35f));
        c.Outline(outer, 2.5f, Color.Hex("#3b1f63"));
        c.Fill(outer, Paint.Vertical(4, Color.Hex("#b57cf0"), 122, Color.Hex("#6a34b8")));
        // The highlight has faded to nothing by y = 50, so only the upper part of the rim catches
        // light.
        c.Stroke(Shape.Rect(6, 6, 116, 114, 32), 2.5f, Paint.Vertical(6, White(0.7f), 50, White(0f)));
        var inner = Shape.Rect(13, 13, 102, 100, 26);
        c.Fill(inner, Paint.Vertical(13, Color.Hex("#fff8ec"), 113, Color.Hex("#f4e2ff")));
        // Subtracting a copy moved down by 5 leaves just a thin strip along the top edge, which
        // reads as a shadow and makes the panel look sunken.
        c.Fill(inner - inner.Translate(0, 5), Black(0.12f), 4);
    }

    private static void MovesDisc(Canvas c)
    {
        var disc = Shape.Circle(80, 80, 70);
        c.DropShadow(disc, 0, 4, 4, Black(0.4f));
        c.Outline(disc, 3f, Color.Hex("#6b2804"));
        c.Fill(disc, Paint.Radial(58, 50, 110, (0f, Color.Hex("#ffe39a")), (0.5f, Color.Hex("#ffa528")), (1f, Color.Hex("#d0560a"))));
        c.Stroke(Shape.Circle(80, 80, 62), 3f, White(0.45f));
        // Shrinking the disc by 6 gives a radius of 64, and the intersection cuts the tilted
        // ellipse there, so the gloss cannot spill over the rim.
        var gloss = Shape.Ellipse(66, 42, 40, 18).Rotate(-20, 66, 42) & disc.Grow(-6);
        c.Fill(gloss, Paint.Vertical(24, White(0.7f), 60, White(0.05f)));
    }

    private static void StarShape(Canvas c, Color light, Color mid, Color outline)
    {
        var star = Shape.Star(32, 34, 27, 12, 5);
        c.DropShadow(star, 0, 2, 2, Black(0.35f));
        c.Outline(star, 2.5f, outline);
        // The gradient is centred up and left of the star's own centre at (32, 34), close to where
        // the lit star has its sparkle.
        c.Fill(star, Paint.Radial(26, 24, 36, (0f, light), (1f, mid)));
    }

    private static void Check(Canvas c)
    {
        var disc = Shape.Circle(32, 32, 26);
        c.Outline(disc, 2.5f, Color.Hex("#124f0d"));
        c.Fill(disc, Paint.Vertical(6, Color.Hex("#9ff27a"), 58, Color.Hex("#2f9f24")));
        // The two strokes share the point (28, 43); move it in both calls or the tick comes apart.
        c.Line(19, 33, 28, 43, 6, Color.White);
        c.Line(28, 43, 46, 21, 6, Color.White);
    }
}
