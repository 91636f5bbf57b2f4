using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>
/// The match windows' own sprites: the pause window's sound and music switches (on and off faces), the continue
/// offer's moves badge and the game-over heart. Registered when the first of those windows' templates is made.
/// </summary>
internal static class MatchWindowArt
{
    private static readonly Palette OnFace = Palette.Of("#b8f28a", "#4fc72e", "#2a8a16", "#1d5e12");
    private static readonly Palette OffFace = Palette.Of("#e6e0da", "#b3aaa1", "#7d746b", "#4d453e");
    private static readonly Palette Moves = Palette.Of("#a8dcff", "#2d8ff0", "#17529e", "#0d3366");
    private static readonly Palette Heart = Palette.Of("#ffb3c4", "#f0435e", "#a81d3a", "#6e0b1f");

    public static void EnsureRegistered()
    {
        if (Atlas.IsRegistered("Switch_Sound_On")) return;
        Atlas.Register("Switch_Sound_On", 120, 120, c => Switch(c, OnFace, Speaker, false));
        Atlas.Register("Switch_Sound_Off", 120, 120, c => Switch(c, OffFace, Speaker, true));
        Atlas.Register("Switch_Music_On", 120, 120, c => Switch(c, OnFace, Note, false));
        Atlas.Register("Switch_Music_Off", 120, 120, c => Switch(c, OffFace, Note, true));
        Atlas.Register("Continue_Moves", 160, 160, MovesBadge);
        Atlas.Register("GameOver_Heart", 170, 170, BrokenHeart);
    }

    // A round raised button with a white symbol; the off face is grey and crossed out.
    private static void Switch(Canvas c, Palette p, Func<Shape> symbol, bool off)
    {
        var disc = Shape.Circle(60, 58, 50);
        c.DropShadow(disc, 0, 4, 4, Black(0.35f));
        c.Outline(disc, 3f, p.outline);
        c.Fill(disc, Paint.Radial(46, 40, 84, (0f, p.light), (0.5f, p.mid), (1f, p.dark)));
        c.Fill(Shape.Ellipse(46, 30, 26, 12).Rotate(-20, 46, 30) & disc, White(0.45f));
        var s = symbol();
        c.Fill(s.Translate(0, 3), p.outline.WithAlpha(0.5f));
        c.Fill(s, Color.White);
        if (!off) return;
        var slash = Shape.Line(30, 30, 90, 88, 11);
        c.Fill(slash.Grow(2.5f), Color.Hex("#6e0b16"));
        c.Fill(slash, Color.Hex("#f0433a"));
    }

    private static Shape Speaker() =>
        Shape.Rect(30, 46, 18, 26, 3)
        | Shape.Polygon(V(44, 46), V(64, 30), V(64, 88), V(44, 72))
        | (Shape.Ring(66, 59, 18, 6) & Shape.Rect(72, 30, 40, 60))
        | (Shape.Ring(66, 59, 30, 6) & Shape.Rect(80, 20, 40, 80));

    private static Shape Note() =>
        Shape.Ellipse(46, 80, 13, 10).Rotate(-20, 46, 80)
        | Shape.Ellipse(80, 72, 13, 10).Rotate(-20, 80, 72)
        | Shape.Line(56, 78, 56, 32, 6)
        | Shape.Line(90, 70, 90, 24, 6)
        | Shape.Polygon(V(53, 30), V(93, 20), V(93, 34), V(53, 44));

    // The moves badge of the continue: a blue medal with a white arrow running forward (the "+5" is a label on it).
    private static void MovesBadge(Canvas c)
    {
        var medal = Shape.Circle(80, 78, 68);
        c.DropShadow(medal, 0, 5, 5, Black(0.35f));
        c.Outline(medal, 3.5f, Moves.outline);
        c.Fill(medal, Paint.Radial(60, 52, 110, (0f, Moves.light), (0.5f, Moves.mid), (1f, Moves.dark)));
        c.Ring(80, 78, 56, 4, White(0.35f));
        c.Fill(Shape.Ellipse(60, 40, 34, 14).Rotate(-20, 60, 40) & medal, White(0.45f));
        Sparkle(c, 112, 34, 10);
    }

    private static void BrokenHeart(Canvas c)
    {
        var heart = Shape.Circle(58, 62, 38) | Shape.Circle(112, 62, 38) | Shape.Polygon(V(24, 80), V(146, 80), V(85, 150));
        var crack = Shape.Polygon(V(80, 20), V(94, 20), V(78, 62), V(98, 86), V(82, 156), V(74, 156), V(84, 88), V(64, 62));
        var parts = heart - crack;
        c.DropShadow(heart, 0, 5, 5, Black(0.35f));
        c.Outline(parts, 3.5f, Heart.outline);
        c.Fill(parts, Paint.Radial(56, 46, 130, (0f, Heart.light), (0.45f, Heart.mid), (1f, Heart.dark)));
        c.Fill(Shape.Ellipse(52, 48, 18, 9).Rotate(-30, 52, 48) & parts, White(0.55f));
    }
}
