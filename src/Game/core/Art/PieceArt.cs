/*
 * Paints the six plain match-three pieces and registers them with the atlas as Item_Normal_1 to
 * Item_Normal_6. Register gives the atlas a name, a square size and a painter method for each
 * piece. Every painter builds one body silhouette and hands it to Gem together with its palette
 * and a callback that adds the inner detail, such as facets, ridges or a swirl. Five of them also
 * pass a glossAt point, while the emerald leaves it at its default.
 */
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>The plain pieces: one colour and one silhouette each, so colours read apart at a glance.</summary>
internal static class PieceArt
{
    /// <summary>
    /// The painters use fixed coordinates laid out for 128, with 64 as the middle, so changing this
    /// alone resizes the canvas but not the drawing.
    /// </summary>
    public const int Size = 128;

    // 1 red, 2 yellow, 3 green, 4 blue, 5 purple, 6 orange
    public static readonly Palette Red = Palette.Of("#ff9aa0", "#ec2a3c", "#9c0d24", "#560615");
    public static readonly Palette Yellow = Palette.Of("#fff6b0", "#ffcf1f", "#db8a00", "#734300");
    public static readonly Palette Green = Palette.Of("#b4f7a2", "#33c24b", "#137a2c", "#0a4318");
    public static readonly Palette Blue = Palette.Of("#a8dcff", "#2b8ef2", "#1550b3", "#0b2b63");
    public static readonly Palette Purple = Palette.Of("#eabaff", "#a64ee3", "#5f1fa3", "#350f5c");
    public static readonly Palette Orange = Palette.Of("#ffd79a", "#ff8a1f", "#cf4f08", "#6b2804");

    /// <summary>Kept at half on the page, as the board's own art (see <see cref="BoardArt"/>).</summary>
    public static void Register()
    {
        // The number in the name ties the piece to its colour only through the painter: 1 is
        // Heart, which uses Red, and 6 is Round, which uses Orange. Keep the order in step with
        // the palette list above.
        Atlas.Register("Item_Normal_1", Size, Size, Heart, storeHalf: true);
        Atlas.Register("Item_Normal_2", Size, Size, Star, storeHalf: true);
        Atlas.Register("Item_Normal_3", Size, Size, Emerald, storeHalf: true);
        Atlas.Register("Item_Normal_4", Size, Size, Drop, storeHalf: true);
        Atlas.Register("Item_Normal_5", Size, Size, Diamond, storeHalf: true);
        Atlas.Register("Item_Normal_6", Size, Size, Round, storeHalf: true);
    }

    internal static Shape HeartShape()
    {
        // The lobes overlap between x 58 and 70, so no gap opens between them. At y 55 the left
        // lobe's edge is at about x 15.9 and the right one's at 112.1, which is where the
        // triangle's upper corners meet them.
        var lobes = Shape.Circle(42, 45, 28) | Shape.Circle(86, 45, 28);
        var point = Shape.RoundedPolygon(9, V(16, 55), V(112, 55), V(64, 117));
        return lobes | point;
    }

    private static void Heart(Canvas c)
    {
        var body = HeartShape();
        Gem(c, body, Red, (cv, b, p) =>
        {
            // a softer heart inside catches the light like a cut stone
            var inner = Shape.Circle(47, 52, 14) | Shape.Circle(81, 52, 14) | Shape.RoundedPolygon(5, V(34, 57), V(94, 57), V(64, 94));
            cv.Fill(inner, Paint.Vertical(38, Alpha(p.light, 0.55f), 92, Alpha(p.mid, 0.0f)), 6);
        }, glossAt: V(44, 38));
    }

    private static void Star(Canvas c)
    {
        // The sharp points are kept apart from the rounded body because the ridges index them:
        // five tips give ten points, and stepping by two picks the tips. Each ridge stops 16%
        // short, about 51 of the 61 units out, to stay inside the rounded tip.
        var outer = Shape.StarPoints(64, 67, 61, 30, 5);
        var body = Shape.RoundedPolygon(7, outer);
        Gem(c, body, Yellow, (cv, b, p) =>
        {
            var innerPts = Shape.StarPoints(64, 67, 31, 15, 5);
            cv.Fill(Shape.RoundedPolygon(3, innerPts), Paint.Vertical(45, Alpha(p.light, 0.9f), 90, Alpha(p.mid, 0.35f)));
            // ridges from the centre to every tip
            for (int i = 0; i < 10; i += 2)
                cv.Line(64, 67, outer[i].X + (64 - outer[i].X) * 0.16f, outer[i].Y + (67 - outer[i].Y) * 0.16f, 1.6f, Alpha(p.light, 0.55f));
        }, glossAt: V(50, 44));
    }

    private static void Emerald(Canvas c)
    {
        // Turning by 22.5 degrees, half of an octagon's 45 degree step, puts flat sides at the top
        // and bottom. Both rings share the count and the turn, so their corners line up for the
        // facet lines.
        var outerPts = Regular(64, 64, 60, 8, 22.5f);
        var innerPts = Regular(64, 64, 33, 8, 22.5f);
        var body = Shape.RoundedPolygon(6, outerPts);
        Gem(c, body, Green, (cv, b, p) =>
        {
            cv.Fill(Shape.RoundedPolygon(3, innerPts), Paint.Linear(40, 36, Alpha(p.light, 0.85f), 90, 94, Alpha(p.mid, 0.25f)));
            FacetLines(cv, Regular(64, 64, 55, 8, 22.5f), innerPts, Alpha(p.light, 0.45f), 1.6f);
            cv.Stroke(Shape.RoundedPolygon(3, innerPts), 1.6f, Alpha(p.dark, 0.45f));
        });
    }

    private static void Drop(Canvas c)
    {
        // The two lower corners are the points where lines from the tip (64, 6) touch the circle:
        // 77 - 43 * 43 / 71 gives y 50.9, and x lies 34.2 either side of 64. Recompute them if the
        // circle or the tip moves, or the sides will show a kink.
        var body = Shape.Circle(64, 77, 43) | Shape.RoundedPolygon(5, V(64, 6), V(29.8f, 50.9f), V(98.2f, 50.9f));
        Gem(c, body, Blue, (cv, b, p) =>
        {
            var inner = Shape.Circle(64, 81, 24) | Shape.RoundedPolygon(4, V(64, 38), V(45, 68), V(83, 68));
            cv.Fill(inner, Paint.Vertical(42, Alpha(p.light, 0.6f), 104, Alpha(p.mid, 0.0f)), 5);
        }, glossAt: V(52, 62));
    }

    private static void Diamond(Canvas c)
    {
        var pts = new[] { V(64, 6), V(114, 62), V(64, 122), V(14, 62) };
        var body = Shape.RoundedPolygon(8, pts);
        Gem(c, body, Purple, (cv, b, p) =>
        {
            var inner = new[] { V(64, 34), V(88, 62), V(64, 94), V(40, 62) };
            // lit top-left half, shaded bottom-right half
            cv.Fill(Shape.Polygon(V(64, 34), V(88, 62), V(40, 62)), Alpha(p.light, 0.55f));
            // Shares the edge along y 62 with the lit triangle, so the two halves fill the inner
            // stone without overlapping.
            cv.Fill(Shape.Polygon(V(40, 62), V(88, 62), V(64, 94)), Alpha(p.dark, 0.3f));
            FacetLines(cv, new[] { V(64, 12), V(107, 62), V(64, 115), V(21, 62) }, inner, Alpha(p.light, 0.45f), 1.6f);
        }, glossAt: V(50, 40));
    }

    private static void Round(Canvas c)
    {
        var body = Shape.Circle(64, 64, 56);
        Gem(c, body, Orange, (cv, b, p) =>
        {
            // a candy swirl of soft bands
            for (int i = 0; i < 6; i++)
            {
                // Each band runs from the centre outwards and past radius 46, where the clip below
                // trims it to a clean circle. Six turns of 60 degrees close the swirl.
                var band = Shape.Rect(58, 10, 12, 54, 6).Rotate(i * 60 + 15, 64, 64);
                cv.Fill(band & Shape.Circle(64, 64, 46), Alpha(p.light, 0.28f), 3);
            }
            // Painted after the bands to cover the middle, where they overlap and their
            // transparent colour builds up.
            cv.Fill(Shape.Circle(64, 64, 20), Paint.Radial(58, 58, 24, Alpha(p.light, 0.9f), Alpha(p.mid, 0.4f)));
            cv.Stroke(Shape.Circle(64, 64, 46), 1.6f, Alpha(p.dark, 0.35f));
        }, glossAt: V(48, 38));
    }
}
