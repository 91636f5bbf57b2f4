using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>
/// The world map's and the result window's own sprites: the map's sky and meadow, the stage node, its lock,
/// the road, the marker, the arrival ring, the gold box, and the result window's large stars and their
/// landing flash. Registered with the rest of the art at start-up (and by the map and the result window, should
/// they be built without it).
/// </summary>
internal static class MapArt
{
    private static readonly Palette Node = Palette.Of("#ffe9a8", "#ffb938", "#e07a10", "#7a3d00");
    private static readonly Palette Marker = Palette.Of("#ffc4d8", "#ff5c8d", "#c2285a", "#6e0b2f");
    private static readonly Palette Chest = Palette.Of("#ffe28a", "#f0a81f", "#b06a08", "#5a3000");
    private static readonly Palette Lock = Palette.Of("#e8e4f0", "#a9a2bd", "#6d6683", "#3a3350");

    public static void EnsureRegistered()
    {
        if (Atlas.IsRegistered("Map_Node")) return;
        Atlas.Register("Map_Bg", 135, 240, Backdrop);
        Atlas.Register("Map_Node", 128, 128, StageNode);
        Atlas.Register("Map_Lock", 128, 128, LockCover);
        Atlas.Register("Map_Road", 64, 40, Road, new SpriteBorder(20, 0, 20, 0));
        Atlas.Register("Map_Marker", 96, 112, MarkerPin);
        Atlas.Register("Map_Arrive", 128, 128, ArriveRing);
        Atlas.Register("Map_GoldBox", 160, 160, GoldBox);
        Atlas.Register("Map_Star", 48, 48, c => BigStar(c, 48, true));
        Atlas.Register("Result_StarOn", 160, 160, c => BigStar(c, 160, true));
        Atlas.Register("Result_StarOff", 160, 160, c => BigStar(c, 160, false));
        Atlas.Register("Result_Burst", 192, 192, Burst);
    }

    // A meadow under a soft evening sky, with a few clouds; it is stretched over the whole screen.
    private static void Backdrop(Canvas c)
    {
        c.FillAll(Paint.Linear(0, 0, 0, 240,
            (0f, Color.Hex("#7fd3ff")), (0.5f, Color.Hex("#bff0c8")), (1f, Color.Hex("#8fdc6e"))));
        var rng = new Random(11);
        for (int i = 0; i < 7; i++)
        {
            float x = (float)rng.NextDouble() * 135, y = 10 + (float)rng.NextDouble() * 220;
            var cloud = Shape.Ellipse(x, y, 16, 6) | Shape.Ellipse(x - 8, y + 2, 10, 5) | Shape.Ellipse(x + 9, y + 2, 10, 5);
            c.Fill(cloud, White(0.35f), 2.5f);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rng.NextDouble() * 135, y = (float)rng.NextDouble() * 240;
            c.Fill(Shape.Circle(x, y, 1.2f + (float)rng.NextDouble() * 1.5f), Color.Hex("#ffffff").WithAlpha(0.25f), 1.5f);
        }
    }

    // A round candy button with a gloss, the number sits on it as a label.
    private static void StageNode(Canvas c)
    {
        var disc = Shape.Circle(64, 60, 52);
        c.DropShadow(disc, 0, 6, 5, Black(0.38f));
        c.Outline(disc, 4f, Node.outline);
        c.Fill(disc.Translate(0, 5), Node.dark);
        c.Fill(disc, Paint.Radial(48, 40, 90, (0f, Node.light), (0.5f, Node.mid), (1f, Node.dark)));
        c.Ring(64, 60, 42, 3, White(0.35f));
        c.Fill(Shape.Ellipse(48, 32, 28, 13).Rotate(-20, 48, 32) & disc, White(0.55f));
        Sparkle(c, 92, 34, 8);
    }

    // A grey disc with a padlock: laid over a closed stage's node.
    private static void LockCover(Canvas c)
    {
        var disc = Shape.Circle(64, 60, 54);
        c.Fill(disc, Paint.Radial(48, 40, 90, (0f, Lock.light.WithAlpha(0.95f)), (0.6f, Lock.mid.WithAlpha(0.95f)), (1f, Lock.dark.WithAlpha(0.95f))));
        c.Stroke(disc, 3f, Lock.outline);
        var shackle = Shape.Ring(64, 52, 16, 7) & Shape.Rect(30, 20, 68, 34);
        var body = Shape.Rect(42, 50, 44, 36, 8);
        c.DropShadow(body | shackle, 0, 3, 2, Black(0.35f));
        c.Fill(shackle, Color.Hex("#fff6d8"));
        c.Outline(body, 2.5f, Color.Hex("#5a3000"));
        c.Fill(body, Paint.Vertical(50, Color.Hex("#ffe08a"), 86, Color.Hex("#d08a10")));
        c.Fill(Shape.Circle(64, 64, 5) | Shape.Rect(61.5f, 64, 5, 12, 2), Color.Hex("#5a3000"));
    }

    // A cobbled path segment: a sandy band with a darker edge; sliced, it stretches along a row.
    private static void Road(Canvas c)
    {
        var band = Shape.Rect(2, 8, 60, 24, 12);
        c.Fill(band.Grow(2), Color.Hex("#b8864a").WithAlpha(0.85f));
        c.Fill(band, Paint.Vertical(8, Color.Hex("#ffe8b8"), 32, Color.Hex("#e8c07a")));
        for (int i = 0; i < 4; i++) c.Fill(Shape.Ellipse(10 + i * 15, 20, 4, 3), Color.Hex("#d6a862").WithAlpha(0.8f));
    }

    // The marker: a pink pin with a star face, standing on its point.
    private static void MarkerPin(Canvas c)
    {
        var pin = Shape.Circle(48, 40, 34) | Shape.Polygon(V(22, 56), V(74, 56), V(48, 104));
        c.DropShadow(pin, 0, 4, 4, Black(0.35f));
        c.Outline(pin, 3.5f, Marker.outline);
        c.Fill(pin, Paint.Radial(36, 26, 80, (0f, Marker.light), (0.5f, Marker.mid), (1f, Marker.dark)));
        var star = Shape.RoundedPolygon(2, Shape.StarPoints(48, 42, 20, 9, 5));
        c.Fill(star.Translate(0, 2), Marker.dark.WithAlpha(0.6f));
        c.Fill(star, Paint.Vertical(22, Color.Hex("#fffbe0"), 62, Color.Hex("#ffd21f")));
        c.Fill(Shape.Ellipse(34, 20, 14, 7).Rotate(-25, 34, 20) & pin, White(0.55f));
    }

    private static void ArriveRing(Canvas c)
    {
        c.Ring(64, 64, 50, 10, Color.Hex("#fff3a0").WithAlpha(0.9f));
        c.Fill(Shape.Circle(64, 64, 44), Paint.Radial(64, 64, 44, White(0.0f), White(0.45f)), 3f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            Sparkle(c, 64 + MathF.Cos(a) * 54, 64 + MathF.Sin(a) * 54, 8);
        }
    }

    private static void GoldBox(Canvas c)
    {
        var body = Shape.Rect(22, 70, 116, 70, 10);
        var lid = Shape.Rect(18, 40, 124, 40, 18);
        c.DropShadow(body | lid, 0, 6, 5, Black(0.38f));
        c.Outline(body | lid, 3.5f, Chest.outline);
        c.Fill(body, Paint.Vertical(70, Chest.mid, 140, Chest.dark));
        c.Fill(lid, Paint.Vertical(40, Chest.light, 80, Chest.mid));
        c.Fill(Shape.Rect(70, 40, 20, 100, 3), Color.Hex("#c9c3d6"));
        c.Fill(Shape.Rect(64, 72, 32, 26, 6), Paint.Vertical(72, Color.Hex("#fffbe0"), 98, Color.Hex("#e0b020")));
        c.Fill(Shape.Ellipse(50, 50, 26, 8).Rotate(-8, 50, 50) & lid, White(0.5f));
        Sparkle(c, 124, 36, 11);
        Sparkle(c, 34, 60, 7);
    }

    // A plump star: golden when won, a sunk purple slot when not.
    private static void BigStar(Canvas c, float size, bool on)
    {
        float k = size / 160f;
        var star = Shape.RoundedPolygon(10 * k, Shape.StarPoints(80 * k, 86 * k, 74 * k, 36 * k, 5));
        if (on)
        {
            c.DropShadow(star, 0, 5 * k, 4 * k, Black(0.35f));
            c.Outline(star, 4f * k, Color.Hex("#7a4300"));
            c.Fill(star, Paint.Radial(62 * k, 58 * k, 110 * k, (0f, Color.Hex("#fffbd0")), (0.45f, Color.Hex("#ffd21f")), (1f, Color.Hex("#e08a00"))));
            c.Fill(Shape.Ellipse(62 * k, 56 * k, 26 * k, 12 * k).Rotate(-25, 62 * k, 56 * k) & star, White(0.6f));
            Sparkle(c, 104 * k, 44 * k, 10 * k);
        }
        else
        {
            c.Fill(star.Grow(2 * k), Color.Hex("#3b2a5c").WithAlpha(0.55f));
            c.Fill(star, Paint.Vertical(20 * k, Color.Hex("#5a4680"), 150 * k, Color.Hex("#8a78b0")));
            c.Fill(star - star.Translate(0, 6 * k), Black(0.25f), 3 * k);
        }
    }

    private static void Burst(Canvas c)
    {
        c.Fill(Shape.Circle(96, 96, 70), Paint.Radial(96, 96, 70, Color.Hex("#fff6b0").WithAlpha(0.9f), Color.Hex("#ffb020").WithAlpha(0f)));
        for (int i = 0; i < 10; i++)
        {
            var ray = Shape.Polygon(V(90, 96), V(102, 96), V(96, 6)).Rotate(i * 36f, 96, 96);
            c.Fill(ray, Color.Hex("#fff3a0").WithAlpha(0.7f), 2);
        }
        Sparkle(c, 96, 96, 22);
    }
}
