/*
 * Paints the sprites for windows, dialogs and the title screen, and registers them with the atlas
 * by name. Register pairs each name with a canvas size, a painter and, for sprites that stretch, a
 * slice border that has to match the painter's fixed coordinates. The painters work from back to
 * front: shadow and outline first, then the fill, then shading and highlights, so the order of
 * calls decides what stays visible. The coloured buttons share one Button helper and differ only
 * in palette.
 */
using System.Numerics;
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>
/// The windows' and the title's sprites: the sliced frame and inner panel, the title ribbon, the close and
/// coloured buttons, the check box, the loading bar, the title backdrop and the dialogs' icons.
/// </summary>
internal static class WindowArt
{
    public static readonly Palette YellowButton = Palette.Of("#fff08a", "#ffc21f", "#d98300", "#7a4300");
    public static readonly Palette RedButton = Palette.Of("#ff9c8f", "#f0433a", "#a81d1d", "#6e0b16");
    /// <summary>
    /// Also colours the video icon, so a change here shows on more than the button.
    /// </summary>
    public static readonly Palette PurpleButton = Palette.Of("#e2b8ff", "#a652eb", "#62209e", "#3b1066");
    private static readonly Palette Coin = Palette.Of("#fff5b8", "#ffcc2e", "#d98a00", "#7a4600");

    public static void Register()
    {
        // Both the rim (6 + 44) and the body (20 + 30) finish their corners 50 in, so a border of
        // 62 keeps them whole and leaves 36 to stretch.
        Atlas.Register("Win_Frame", 160, 160, Frame, new SpriteBorder(62));
        Atlas.Register("Win_Inner", 64, 64, Inner, new SpriteBorder(22));
        // Sliced only across: 92 at each end holds the tails and folds, and the 72 between them
        // stretches. The zeros leave the height uncut.
        Atlas.Register("Win_Ribbon", 256, 112, Ribbon, new SpriteBorder(92, 0, 92, 0));
        Atlas.Register("Win_Shine", 256, 256, Shine);
        Atlas.Register("Btn_Close", 88, 88, CloseButton);
        // These three use the same shape and border as the green and blue buttons in UiArt, so the
        // colours can be swapped without changing a layout. Keep the numbers equal in both places.
        Atlas.Register("Btn_Yellow", 160, 100, c => Button(c, YellowButton, 4, 3, 152, 90, 34, 8), new SpriteBorder(50, 42, 50, 52));
        Atlas.Register("Btn_Red", 160, 100, c => Button(c, RedButton, 4, 3, 152, 90, 34, 8), new SpriteBorder(50, 42, 50, 52));
        Atlas.Register("Btn_Purple", 160, 100, c => Button(c, PurpleButton, 4, 3, 152, 90, 34, 8), new SpriteBorder(50, 42, 50, 52));
        Atlas.Register("Check_Box", 64, 64, CheckBox);
        Atlas.Register("Check_Mark", 64, 64, CheckMark);
        // A border of 24 on a height of 48 leaves no middle row, so this trough is made to grow in
        // width, by its 16 wide centre.
        Atlas.Register("Bar_Bg", 64, 48, BarBg, new SpriteBorder(24));
        Atlas.Register("Bar_Fill", 504, 32, BarFill);
        Atlas.Register("Title_Bg", 270, 480, TitleBackdrop);
        Atlas.Register("icon_gold", 112, 112, GoldCoin);
        Atlas.Register("icon_star", 112, 112, StarIcon);
        Atlas.Register("icon_notice", 96, 96, NoticeIcon);
        Atlas.Register("icon_video", 112, 112, VideoIcon);
    }

    /// <summary>A gold-rimmed frame around a cream body; corners keep their size when sliced.</summary>
    private static void Frame(Canvas c)
    {
        var outer = Shape.Rect(6, 5, 148, 148, 44);
        c.DropShadow(outer, 0, 5, 5, Black(0.45f));
        c.Outline(outer, 3f, Color.Hex("#6b3209"));
        c.Fill(outer, Paint.Vertical(5, Color.Hex("#ffe27a"), 153, Color.Hex("#e8860f")));
        // Inset by 3 with the radius also cut by 3, which keeps the bevel parallel to the rim
        // round the corners. It fades out by y 70, so only the upper part looks lit.
        c.Stroke(Shape.Rect(9, 8, 142, 142, 41), 3f, Paint.Vertical(8, White(0.85f), 70, White(0f)));
        // a darker groove where the rim meets the body
        var body = Shape.Rect(20, 19, 120, 120, 30);
        // Painted before the body, which then covers all but a 3.5 wide line of it.
        c.Fill(body.Grow(3.5f), Color.Hex("#b85e0c"));
        c.Fill(body, Paint.Vertical(19, Color.Hex("#fffcf4"), 139, Color.Hex("#ffeacb")));
        // Taking away a copy moved 6 down leaves only a thin strip under the top edge, which reads
        // as the rim's shadow. The other sunk panels here use the same trick.
        c.Fill(body - body.Translate(0, 6), Black(0.14f), 5);
        c.Stroke(body.Grow(-1.2f), 1.5f, Color.Hex("#f0cf98"));
    }

    /// <summary>A panel sunk into the window's body, for lists and long texts.</summary>
    private static void Inner(Canvas c)
    {
        var box = Shape.Rect(3, 3, 58, 58, 18);
        c.Fill(box, Paint.Vertical(3, Color.Hex("#f1d6a8"), 61, Color.Hex("#f8e6c6")));
        c.Fill(box - box.Translate(0, 5), Color.Hex("#a8763a").WithAlpha(0.35f), 4);
        c.Stroke(box, 2f, Color.Hex("#d9b27a"));
        // The box moved 3 up ends at y 58, so only a strip along the bottom is left to stroke: a
        // light lip opposite the shadow at the top.
        c.Stroke(Shape.Rect(3, 5, 58, 57, 18) - box.Translate(0, -3), 1.5f, White(0.6f));
    }

    /// <summary>A red ribbon with folded tails; the middle of the band stretches when sliced.</summary>
    private static void Ribbon(Canvas c)
    {
        var tailDark = Color.Hex("#9c1626");
        var band = Shape.Rect(40, 8, 176, 70, 12);
        var leftTail = Shape.RoundedPolygon(3, V(2, 34), V(62, 34), V(62, 98), V(2, 98), V(20, 66));
        // Mirrors the left tail about x 128, each x becoming 256 - x: the notch at 20 lands on
        // 236. Change both tails, and both folds, together.
        var rightTail = Shape.RoundedPolygon(3, V(194, 34), V(254, 34), V(236, 66), V(254, 98), V(194, 98));
        c.DropShadow(band | leftTail | rightTail, 0, 4, 4, Black(0.35f));
        foreach (var tail in new[] { leftTail, rightTail })
        {
            c.Outline(tail, 2.5f, Color.Hex("#5c0a14"));
            c.Fill(tail, Paint.Vertical(34, Color.Hex("#e2404e"), 98, tailDark));
            c.Stroke(tail.Grow(-5), 1.5f, White(0.25f)); // stitching
        }
        // the folds that tuck the band behind the tails
        c.FillPolygon(Color.Hex("#5c0a14"), V(40, 70), V(62, 70), V(62, 94));
        c.FillPolygon(Color.Hex("#5c0a14"), V(216, 70), V(194, 70), V(194, 94));
        // The band comes after the tails and folds to lie over them. It ends at y 78 while the
        // folds run from 70 to 94, so only their lower part shows beneath it.
        c.Outline(band, 2.5f, Color.Hex("#5c0a14"));
        c.Fill(band, Paint.Vertical(8, Color.Hex("#ff7b7b"), 78, Color.Hex("#d62839")));
        c.Fill(Shape.Rect(44, 12, 168, 24, 10), Paint.Vertical(12, White(0.55f), 36, White(0.05f)));
        c.Line(46, 70, 210, 70, 2, Color.Hex("#a3172a").WithAlpha(0.7f));
        c.Stroke(Shape.Rect(46, 14, 164, 58, 9), 1.5f, White(0.28f));
    }

    /// <summary>Soft rays behind a reward picture.</summary>
    private static void Shine(Canvas c)
    {
        const float cx = 128, cy = 128;
        var disc = Shape.Circle(cx, cy, 126);
        for (int i = 0; i < 12; i++)
        {
            // The tip lies 130 from the centre, just past the disc of 126, so the clip cuts it
            // off; the colour has faded to nothing by then. Twelve steps of 30 degrees make the
            // full turn.
            var ray = Shape.Polygon(V(cx - 18, cy), V(cx + 18, cy), V(cx, cy - 130)).Rotate(i * 30f, cx, cy);
            c.Fill(ray & disc, Paint.Radial(cx, cy, 126, Color.Hex("#fff3a6").WithAlpha(0.75f), Color.Hex("#ffd24a").WithAlpha(0f)), 3);
        }
        // Goes on last to hide the middle, where the wide ray bases overlap.
        c.Fill(Shape.Circle(cx, cy, 70), Paint.Radial(cx, cy, 70, White(0.7f), White(0f)));
    }

    private static void CloseButton(Canvas c)
    {
        var ring = Shape.Circle(44, 42, 37);
        c.DropShadow(ring, 0, 3, 3, Black(0.4f));
        c.Outline(ring, 3f, Color.Hex("#5c0a14"));
        c.Fill(ring, Paint.Vertical(5, Color.White, 79, Color.Hex("#f2d9b0")));
        // Seven smaller in radius than the pale disc beneath, which is left showing as a rim.
        var face = Shape.Circle(44, 42, 30);
        c.Fill(face, Paint.Radial(36, 30, 44, (0f, Color.Hex("#ff9a8a")), (0.5f, Color.Hex("#f0433a")), (1f, Color.Hex("#a81d1d"))));
        var cross = Shape.Line(32, 30, 56, 54, 10) | Shape.Line(56, 30, 32, 54, 10);
        c.Fill(cross.Translate(0, 2), Color.Hex("#6e0b16").WithAlpha(0.6f), 2);
        c.Fill(cross, Color.White);
        c.Fill(Shape.Ellipse(38, 24, 16, 7).Rotate(-20, 38, 24) & face, White(0.5f));
    }

    private static void CheckBox(Canvas c)
    {
        var box = Shape.Rect(6, 6, 52, 52, 12);
        c.DropShadow(box, 0, 2, 2, Black(0.3f));
        c.Outline(box, 2.5f, Color.Hex("#8a5a25"));
        c.Fill(box, Paint.Vertical(6, Color.Hex("#fff8ea"), 58, Color.Hex("#f3ddb6")));
        c.Fill(box - box.Translate(0, 4), Black(0.12f), 3);
    }

    private static void CheckMark(Canvas c)
    {
        // Corners run round the outline: the short arm's end, the inner elbow, the long arm's end,
        // then the outer elbow at (29, 54). The canvas matches the check box's, so the two line up
        // when drawn at the same place and size.
        var tick = Shape.RoundedPolygon(3, V(8, 34), V(20, 24), V(28, 34), V(50, 6), V(60, 16), V(29, 54));
        c.DropShadow(tick, 0, 2, 2, Black(0.35f));
        c.Outline(tick, 3f, Color.Hex("#124f0d"));
        c.Fill(tick, Paint.Vertical(6, Color.Hex("#b4f78f"), 54, Color.Hex("#2f9e24")));
    }

    private static void BarBg(Canvas c)
    {
        var trough = Shape.Rect(2, 2, 60, 44, 21);
        c.Fill(trough, Color.Hex("#3d1f5c"));
        // Shrinking by 3 makes the inside run from y 5 to 43, which are the gradient's ends;
        // change them together.
        c.Fill(trough.Grow(-3), Paint.Vertical(5, Color.Hex("#26103d"), 43, Color.Hex("#4b2a6e")));
        c.Fill(trough.Grow(-3) - trough.Grow(-3).Translate(0, 4), Black(0.35f), 3);
        c.Stroke(trough, 2f, White(0.45f));
    }

    /// <summary>A glossy candy-striped bar, painted at the size it is drawn so its ends stay round.</summary>
    private static void BarFill(Canvas c)
    {
        var bar = Shape.Rect(1, 1, 502, 30, 15);
        c.Fill(bar, Paint.Vertical(1, Color.Hex("#fff08a"), 31, Color.Hex("#ff8a1f")));
        // Starts left of the bar because the stripes slant: the one at x -6 reaches x 30 at the
        // top and covers the rounded left end. Each is 16 wide with a gap of 18, and the clip to
        // the bar trims both ends.
        for (int x = -40; x < 520; x += 34)
            c.Fill(Shape.Polygon(V(x, 31), V(x + 16, 31), V(x + 36, 1), V(x + 20, 1)) & bar, White(0.18f));
        c.Fill(Shape.Rect(10, 4, 484, 9, 4.5f), White(0.55f), 2);
        c.Stroke(bar.Grow(-1), 1.5f, Color.Hex("#c25a08").WithAlpha(0.6f));
    }

    /// <summary>The title's sky: a deep violet dusk over a warm glow, with drifting light spots.</summary>
    private static void TitleBackdrop(Canvas c)
    {
        c.FillAll(Paint.Linear(0, 0, 0, 480,
            (0f, Color.Hex("#3b2f8f")), (0.45f, Color.Hex("#8a4fc7")), (0.8f, Color.Hex("#ff8fb5")), (1f, Color.Hex("#ffc98f"))));
        // rays from behind the logo
        for (int i = 0; i < 14; i++)
        {
            // The rays are 388 long, and the farthest corners lie about 377 from (135, 128), so
            // they reach past the canvas in every direction.
            var ray = Shape.Polygon(V(129, 128), V(141, 128), V(135, -260)).Rotate(i * 360f / 14, 135, 128);
            c.Fill(ray, White(0.06f), 2);
        }
        c.Fill(Shape.Circle(135, 128, 110), Paint.Radial(135, 128, 110, White(0.35f), White(0f)));
        // The fixed seed gives the same spots on every run. Each spot draws x, y, radius and then
        // opacity, so an added or reordered draw moves all the spots after it.
        var rng = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rng.NextDouble() * 270, y = (float)rng.NextDouble() * 480, r = 3 + (float)rng.NextDouble() * 9;
            c.Fill(Shape.Circle(x, y, r), White(0.10f + (float)rng.NextDouble() * 0.18f), r * 0.8f);
        }
        // rolling hills of candy at the bottom
        c.Fill(Shape.Ellipse(40, 520, 190, 110), Paint.Vertical(410, Color.Hex("#ff6f9c"), 480, Color.Hex("#d9477a")));
        c.Fill(Shape.Ellipse(250, 530, 200, 105), Paint.Vertical(425, Color.Hex("#ffa36b"), 480, Color.Hex("#e0703d")));
        // Both rims are stroked after both fills, so the left hill's line stays visible where the
        // right hill covers it.
        c.Stroke(Shape.Ellipse(40, 520, 190, 110), 2f, White(0.3f));
        c.Stroke(Shape.Ellipse(250, 530, 200, 105), 2f, White(0.3f));
    }

    private static void GoldCoin(Canvas c)
    {
        var coin = Shape.Circle(56, 54, 48);
        c.DropShadow(coin, 0, 4, 4, Black(0.35f));
        c.Outline(coin, 3f, Coin.outline);
        c.Fill(coin, Paint.Radial(40, 36, 80, (0f, Coin.light), (0.5f, Coin.mid), (1f, Coin.dark)));
        c.Ring(56, 54, 37, 4, Coin.dark.WithAlpha(0.6f));
        var star = Shape.RoundedPolygon(2, Shape.StarPoints(56, 56, 24, 11, 5));
        c.Fill(star.Translate(0, 2), Coin.dark.WithAlpha(0.6f));
        c.Fill(star, Paint.Vertical(32, Color.Hex("#fffbe0"), 80, Coin.mid));
        Sparkle(c, 34, 30, 9);
    }

    private static void StarIcon(Canvas c)
    {
        // With a tip pointing up, a star reaches 52 above its centre but only about 42 below, so a
        // centre at y 60 rather than 56 balances it on the canvas.
        var star = Shape.RoundedPolygon(7, Shape.StarPoints(56, 60, 52, 25, 5));
        c.DropShadow(star, 0, 4, 4, Black(0.35f));
        c.Outline(star, 3f, Color.Hex("#7a4300"));
        c.Fill(star, Paint.Radial(44, 40, 70, (0f, Color.Hex("#fffbd0")), (0.45f, Color.Hex("#ffd21f")), (1f, Color.Hex("#e08a00"))));
        c.Fill(Shape.Ellipse(46, 38, 18, 9).Rotate(-25, 46, 38) & star, White(0.55f));
    }

    private static void NoticeIcon(Canvas c)
    {
        var disc = Shape.Circle(48, 46, 40);
        c.DropShadow(disc, 0, 3, 3, Black(0.35f));
        c.Outline(disc, 3f, Color.Hex("#0d3366"));
        c.Fill(disc, Paint.Radial(38, 32, 64, (0f, Color.Hex("#a8dcff")), (0.5f, Color.Hex("#2d8ff0")), (1f, Color.Hex("#17529e"))));
        // The bar and the dot are joined into one shape so that the shadow and the white fill
        // treat them as a single exclamation mark.
        var mark = Shape.Line(48, 24, 48, 54, 12) | Shape.Circle(48, 70, 7);
        c.Fill(mark.Translate(0, 2), Color.Hex("#0d3366").WithAlpha(0.5f));
        c.Fill(mark, Color.White);
        c.Fill(Shape.Ellipse(36, 24, 14, 6).Rotate(-25, 36, 24) & disc, White(0.45f));
    }

    private static void VideoIcon(Canvas c)
    {
        var screen = Shape.Rect(8, 18, 96, 72, 16);
        c.DropShadow(screen, 0, 4, 4, Black(0.35f));
        c.Outline(screen, 3f, PurpleButton.outline);
        c.Fill(screen, Paint.Vertical(18, PurpleButton.light, 90, PurpleButton.dark));
        // Placed by its centre of mass: (46 + 46 + 76) / 3 = 56 is the screen's middle, though the
        // triangle's box sits further right.
        var play = Shape.RoundedPolygon(4, V(46, 36), V(76, 54), V(46, 72));
        c.Fill(play.Translate(0, 2), PurpleButton.outline.WithAlpha(0.5f));
        c.Fill(play, Color.White);
        c.Fill(Shape.Rect(16, 24, 80, 16, 8) & screen, White(0.3f));
    }
}
