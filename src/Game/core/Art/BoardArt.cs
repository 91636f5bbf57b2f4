/*
 * Registers paint routines for the board's special pieces, blockers, cages, floors and markers
 * with the atlas, by name. Register hands each name and delegate to Reg, which passes them on at
 * Size by Size, and the delegate calls a private painter with its colour, layer count or variant.
 * Painters build shapes in a 128-unit square with y pointing down, often finish them through
 * ArtKit.Gem, and paint later calls over earlier ones, so the order of calls is the stacking
 * order. They share only the read-only colour table and palettes below.
 */
using System.Numerics;
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>
/// The board's own art: every sprite the piece and panel templates name beyond the plain pieces, and the edge
/// mask. Kept simple: each family shares one recipe, coloured kinds take the plain pieces' palettes so a
/// special piece still reads as its colour.
/// </summary>
public static partial class BoardArt
{
    /// <summary>
    /// The painters write their coordinates for a 128 by 128 canvas as plain numbers, and Gem
    /// assumes that size unless told otherwise, so changing this constant alone resizes the canvas
    /// and not the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>Where an edge mask's quad sits within its object: over the outside cell, in front of every piece and panel.</summary>
    public static readonly Vector3 EdgeMaskOffset = new(0, 0, -3f);

    /// <summary>The plain edge mask: a quad the size of a cell that hides pieces sliding in from outside the board.</summary>
    public static readonly Template EdgeMask = new("EdgeMask", go =>
    {
        var quad = new GameObject("Mask", go.transform);
        // The quad takes its size from the board's cell measures and not from Size, which belongs
        // to the painted canvas; the two can change independently.
        quad.AddComponent<Mask>().size = new Vector2(MatchDefine.BoardWidth, MatchDefine.BoardHeight);
    });

    /// <summary>
    /// Index i holds the colour that sprite names call i + 1, so index 0 is _1, red, and index 5 is
    /// _6, orange. Reordering the array recolours the numbered sprites, and also Jewel, which takes
    /// index 4 for purple. The loops and the modulo in this class count six entries, so a shorter
    /// array would be read out of range.
    /// </summary>
    private static readonly Palette[] Colours =
        { PieceArt.Red, PieceArt.Yellow, PieceArt.Green, PieceArt.Blue, PieceArt.Purple, PieceArt.Orange };

    /// <summary>
    /// One palette serves several drawings: Silver, for example, colours the spiral, the dispenser,
    /// its crank and the food plate, so a change to it shows in all four.
    /// </summary>
    private static readonly Palette Silver = Palette.Of("#ffffff", "#c9d3de", "#7d8a99", "#3b4452");
    private static readonly Palette Choco = Palette.Of("#d9a27a", "#8a4f2a", "#5a2f15", "#2e1608");
    private static readonly Palette Pink = Palette.Of("#ffd6ea", "#ff8cc3", "#d94f92", "#6b1f45");
    private static readonly Palette Ice = Palette.Of("#ffffff", "#bfeaff", "#6fbfe6", "#2a6d8f");
    private static readonly Palette Bread = Palette.Of("#ffe2a8", "#e0a552", "#a8692a", "#5a3510");
    private static readonly Palette Leaf = Palette.Of("#d6ffb0", "#68c23d", "#2f7d1e", "#16400c");
    private static readonly Palette Stone = Palette.Of("#c6c2d6", "#7d7896", "#4b4763", "#24213a");

    /// <summary>
    /// Names are built from a prefix and a number counted from 1, and the number is the colour,
    /// kind or layer count the painter receives. A spelling changed here no longer matches whoever
    /// looks the sprite up.
    /// </summary>
    public static void Register()
    {
        for (int c = 0; c < 6; c++)
        {
            // Declared inside the loop so that each lambda captures its own palette. The counter c
            // is one variable shared by all passes, so a lambda that read Colours[c] after the
            // loop would ask for index 6 and throw.
            var p = Colours[c];
            int n = c + 1;
            Reg("Item_LineX_" + n, cv => Striped(cv, p, horizontal: true, vertical: false));
            Reg("Item_LineY_" + n, cv => Striped(cv, p, horizontal: false, vertical: true));
            Reg("Item_Cross_" + n, cv => Striped(cv, p, horizontal: true, vertical: true));
            Reg("Item_Bomb_" + n, cv => WrappedBomb(cv, p));
            Reg("Item_Butterfly_" + n, cv => Butterfly(cv, p));
            // Badge runs second so that the star lies on top of the finished piece; drawn first,
            // it would be mostly covered by the gem.
            Reg("Item_BonusCross_" + n, cv => { Striped(cv, p, true, true); Badge(cv); });
            Reg("Item_BonusBomb_" + n, cv => { WrappedBomb(cv, p); Badge(cv); });
            Reg("Item_JellyBear_" + n, cv => Bear(cv, p));
            Reg("Item_TimeBomb_" + n, cv => TimeBomb(cv, p));
            Reg("Item_Mystery_" + n, cv => Mystery(cv, p));
            Reg("Item_Chameleon_" + n, cv => Chameleon(cv, p, changing: false));
            Reg("Item_ChameleonChange_" + n, cv => Chameleon(cv, p, changing: true));
            Reg("Item_Key_" + n, cv => Key(cv, p));
            Reg("Item_JellyMon_" + n, cv => JellyMon(cv, p, full: false));
            Reg("Item_JellyMonFull_" + n, cv => JellyMon(cv, p, full: true));
            Reg("Panel_Cracker_" + n, cv => Cracker(cv, p));
            Reg("Panel_Ring_" + n, cv => Ring(cv, p));
        }
        Reg("Item_JellyMonGlow", JellyMonGlow);
        Reg("Item_JellyMonHint", JellyMonHint);
        Reg("Item_Rainbow", Rainbow);
        Reg("Item_Ghost", cv => Ghost(cv, bursting: false));
        Reg("Item_GhostBurst", cv => Ghost(cv, bursting: true));
        Reg("Item_Donut", Donut);
        Reg("Item_Spiral", Spiral);
        for (int f = 1; f <= 6; f++)
        {
            // A copy for the lambda to capture: f itself stands at 7 once the loop is done, which
            // Food would draw as its default case. The layers copies below do the same job.
            int food = f;
            Reg("Item_Food_" + f, cv => Food(cv, food));
        }

        Reg("Panel_Floor_1", cv => Floor(cv, 0.42f));
        Reg("Panel_Floor_2", cv => Floor(cv, 0.30f));
        for (int d = 1; d <= 3; d++)
        {
            int layers = d;
            Reg("Panel_Wafer_" + d, cv => Wafer(cv, layers));
            Reg("Panel_IceCream_" + d, cv => Scoop(cv, layers));
            Reg("Panel_STree_" + d, cv => Tree(cv, layers));
            Reg("Panel_IceCage_" + d, cv => IceCage(cv, layers));
            Reg("Panel_Bottle_" + d, cv => Bottle(cv, layers));
            // Four quarters for each of three layer counts make twelve cake sprites, named quarter
            // first, as in Panel_Cake_B_2.
            foreach (var q in new[] { "A", "B", "C", "D" })
            {
                string quarter = q;
                Reg("Panel_Cake_" + q + "_" + d, cv => CakeQuarter(cv, quarter, layers));
            }
        }
        for (int d = 1; d <= 5; d++)
        {
            int layers = d;
            Reg("Panel_Bread_" + d, cv => BreadBlock(cv, layers));
        }
        for (int d = 1; d <= 2; d++)
        {
            int layers = d;
            Reg("Panel_Lolly_" + d, cv => Lolly(cv, layers));
        }
        Reg("Panel_Jam", Jam);
        Reg("Panel_Fixed", Fixed);
        Reg("Panel_IceCreamCreator", IceCreamCreator);
        Reg("Panel_Creator", Creator);
        Reg("Panel_MagicColor", MagicColor);
        Reg("Panel_WarpIn", cv => Warp(cv, entrance: true));
        Reg("Panel_WarpOut", cv => Warp(cv, entrance: false));
        Reg("Panel_FoodArrive", FoodArrive);
        Reg("Panel_BearStart", BearStart);
        Reg("Panel_Belt_Straight", cv => Belt(cv, curved: false));
        Reg("Panel_Belt_Curve", cv => Belt(cv, curved: true));
        Reg("Panel_Belt_Arrow", BeltArrow);
        Reg("Panel_Belt_Gate", BeltGate);
        Reg("Panel_JewelTree", JewelTree);
        Reg("Panel_Jewel", Jewel);
        // Adds the ten digits and the dispenser's crank, so one call to Register covers them as
        // well.
        RegisterCounters();
    }

    // a cell is drawn at under half its painted size in the default window: the page keeps the half-size picture
    private static void Reg(string name, Action<Canvas> paint) => Atlas.Register(name, Size, Size, paint, storeHalf: true);

    // ---- coloured specials ------------------------------------------------------------------------

    private static Shape Body() => Shape.Rect(14, 14, 100, 100, 28);

    /// <summary>
    /// Draws both line pieces and the cross from one recipe: the flags choose which sets of three
    /// bars are laid on the gem. Bars start at 40 and step by 19, giving 40, 59 and 78, each 8
    /// wide, so a set is centred on 63, next to the canvas centre of 64.
    /// </summary>
    private static void Striped(Canvas c, Palette p, bool horizontal, bool vertical)
    {
        var body = Body();
        Gem(c, body, p, (cv, b, pp) =>
        {
            // Clipping to the body shrunk by 8 keeps the bars off the edge: the body spans 14 to
            // 114, so bars written as 18 to 110 end at 22 and 106.
            var inner = b.Grow(-8);
            if (horizontal)
                for (int i = 0; i < 3; i++)
                    cv.Fill(Shape.Rect(18, 40 + i * 19, 92, 8, 4) & inner, White(0.75f));
            // With both sets drawn, the upright bars drop from 0.75 to 0.55 opacity, since they
            // are painted over the level ones and the crossings get both coats.
            if (vertical)
                for (int i = 0; i < 3; i++)
                    cv.Fill(Shape.Rect(40 + i * 19, 18, 8, 92, 4) & inner, White(horizontal ? 0.55f : 0.75f));
        });
    }

    private static void WrappedBomb(Canvas c, Palette p)
    {
        // a wrapped sweet: twisted ends either side of a round body
        var left = Shape.Polygon(V(8, 40), V(40, 64), V(8, 88));
        var right = Shape.Polygon(V(120, 40), V(88, 64), V(120, 88));
        // The ends go down before the round body, which spans 26 to 102 and so hides their inner
        // tips at 40 and 88. The grown copies in the outline colour leave a rim of 3 units around
        // the fills laid over them.
        c.Fill(left.Grow(3), p.outline);
        c.Fill(right.Grow(3), p.outline);
        c.Fill(left, Paint.Vertical(40, p.light, 88, p.dark));
        c.Fill(right, Paint.Vertical(40, p.light, 88, p.dark));
        Gem(c, Shape.Circle(64, 64, 38), p, (cv, b, pp) =>
            cv.Stroke(Shape.Circle(64, 64, 24), 5, White(0.55f)));
    }

    private static void Butterfly(Canvas c, Palette p)
    {
        // Joined into one shape so that Gem outlines and lights the four wings as a whole; the
        // body and feelers then cover the seam. ButterflyFlapping repeats this with narrower wings
        // at the same heights, so a change here needs its twin there.
        var wings = Shape.Ellipse(38, 46, 28, 30) | Shape.Ellipse(90, 46, 28, 30)
                    | Shape.Ellipse(42, 88, 20, 22) | Shape.Ellipse(86, 88, 20, 22);
        Gem(c, wings, p, (cv, b, pp) =>
        {
            cv.Fill(Shape.Circle(38, 46, 10) | Shape.Circle(90, 46, 10), White(0.6f));
        });
        c.Fill(Shape.Rect(58, 30, 12, 72, 6), p.outline);
        c.Line(60, 32, 48, 14, 3, p.outline);
        c.Line(68, 32, 80, 14, 3, p.outline);
    }

    private static void Badge(Canvas c)
    {
        // The same star is filled twice, the lower one grown by 2.5 to act as a rim, so both must
        // move together. The gradient's ends, 8 and 48, are the centre's 28 minus and plus the
        // radius of 20.
        c.Fill(Shape.Star(100, 28, 20, 9, 5).Grow(2.5f), Color.Hex("#7a4a00"));
        c.Fill(Shape.Star(100, 28, 20, 9, 5), Paint.Vertical(8, Color.Hex("#fff7a8"), 48, Color.Hex("#ffb300")));
    }

    private static void Bear(Canvas c, Palette p)
    {
        // The ears stretch the bounds to 14 to 114 across and 16 to 112 down, and Gem would place
        // its highlight from those, near (54, 42). The explicit point below overrides that.
        var head = Shape.Circle(64, 70, 42) | Shape.Circle(30, 32, 16) | Shape.Circle(98, 32, 16);
        Gem(c, head, p, (cv, b, pp) =>
        {
            cv.Fill(Shape.Ellipse(64, 86, 20, 14), Alpha(pp.light, 0.8f));
            cv.Fill(Shape.Circle(48, 64, 6) | Shape.Circle(80, 64, 6), pp.outline);
            cv.Fill(Shape.Ellipse(64, 80, 7, 5), pp.outline);
        }, glossAt: V(50, 44));
    }

    private static void TimeBomb(Canvas c, Palette p)
    {
        // The fuse goes first so that the bomb covers its lower end: (84, 30) lies about 47 units
        // from the centre (60, 70), just inside the radius of 48.
        c.Line(84, 30, 100, 12, 6, Color.Hex("#4a3a2a"));
        c.Fill(Shape.Star(104, 10, 10, 4, 6), Color.Hex("#ffd23a"));
        Gem(c, Shape.Circle(60, 70, 48), p, (cv, b, pp) =>
            // the plate behind the move counter
            cv.Fill(Shape.Circle(60, 72, 26), White(0.85f)));
    }

    private static void Mystery(Canvas c, Palette p)
    {
        Gem(c, Body(), p, (cv, b, pp) =>
        {
            // The rectangle cuts the lower left quarter out of the ring, which leaves the hook of
            // a question mark. Stem and dot are joined to it before the fill, so the overlap of
            // stem and hook is not painted twice and stays as translucent as the rest.
            var q = Shape.Ring(64, 50, 18, 10) - Shape.Rect(40, 50, 24, 30);
            cv.Fill(q | Shape.Rect(59, 62, 10, 16, 4) | Shape.Circle(64, 92, 6.5f), White(0.9f));
        });
    }

    private static void Chameleon(Canvas c, Palette p, bool changing)
    {
        var body = Shape.Ellipse(64, 70, 50, 38) | Shape.Circle(96, 48, 22);
        Gem(c, body, p, (cv, b, pp) =>
        {
            // The spot colours are picked by position and not from p: (i + 2) % 6 gives 2, 3, 4, 5
            // and 0, which are green, blue, purple, orange and red.
            if (changing)
                for (int i = 0; i < 5; i++)
                    cv.Fill(Shape.Circle(30 + i * 16, 78 - (i % 2) * 12, 7) & b, Alpha(Colours[(i + 2) % 6].mid, 0.85f));
            cv.Fill(Shape.Circle(100, 44, 10), White(0.95f));
            cv.Fill(Shape.Circle(102, 44, 5), pp.outline);
        });
    }

    private static void Key(Canvas c, Palette p)
    {
        var key = Shape.Ring(42, 46, 22, 14) | Shape.Rect(56, 40, 58, 13, 6)
                  | Shape.Rect(92, 52, 10, 20, 3) | Shape.Rect(106, 52, 9, 14, 3);
        // The key is laid out flat and then turned about the canvas centre. Gem takes its bounds
        // from the turned shape but uses glossAt as given, in canvas coordinates, so a new angle
        // calls for a new point.
        Gem(c, key.Rotate(30, 64, 64), p, glossAt: V(40, 36));
    }

    private static void JellyMon(Canvas c, Palette p, bool full)
    {
        // The ellipse is centred at 122 - r, so its bottom stays at 122 while its top rises from
        // 34 at r 44 to 18 at r 52: the full monster grows upwards and keeps its footing. The eyes
        // do not move; only the mouth widens with it.
        float r = full ? 52 : 44;
        var body = Shape.Ellipse(64, 122 - r, r + 4, r) | Shape.Rect(64 - r - 4, 118 - r, 2 * r + 8, r, 10);
        Gem(c, body, p, (cv, b, pp) =>
        {
            cv.Fill(Shape.Circle(46, 70, 10) | Shape.Circle(82, 70, 10), White(0.95f));
            cv.Fill(Shape.Circle(48, 72, 5) | Shape.Circle(84, 72, 5), pp.outline);
            cv.Fill(Shape.Ellipse(64, 94, full ? 16 : 10, full ? 9 : 5), Alpha(pp.outline, 0.85f));
        });
    }

    /// <summary>
    /// Clear in the middle and at the rim, with its peak at 0.9 of 62, about 56 units out, so it
    /// makes a halo that leaves the centre visible.
    /// </summary>
    private static void JellyMonGlow(Canvas c) =>
        c.Fill(Shape.Circle(64, 64, 62), Paint.Radial(64, 64, 62, (0f, White(0f)), (0.7f, White(0.15f)), (0.9f, White(0.55f)), (1f, White(0f))));

    // a finger pointing down at the monster: tap it
    private static void JellyMonHint(Canvas c)
    {
        // The fill and the outline list the same seven points and must be edited together.
        c.Fill(Shape.Polygon(V(64, 124), V(22, 70), V(48, 70), V(48, 6), V(80, 6), V(80, 70), V(106, 70)), White(0.92f));
        c.Stroke(Shape.Polygon(V(64, 124), V(22, 70), V(48, 70), V(48, 6), V(80, 6), V(80, 70), V(106, 70)), 5, Color.Hex("#3a2050"));
    }

    // ---- colourless pieces ------------------------------------------------------------------------

    private static void Rainbow(Canvas c)
    {
        var ball = Shape.Circle(64, 64, 54);
        c.DropShadow(ball, 0, 5, 4, Black(0.38f));
        c.Outline(ball, 3.2f, Color.Hex("#3a2050"));
        c.Fill(ball, Paint.Radial(50, 44, 70, (0f, Color.Hex("#5a3a7a")), (1f, Color.Hex("#1e1030"))));
        for (int i = 0; i < 6; i++)
        {
            // Six dots at steps of 60 degrees on a circle of radius 30 stand 30 apart, so dots of
            // radius 11 leave gaps of 8. The first is at the right and the rest follow clockwise,
            // as y runs down.
            float a = i * 60 * MathF.PI / 180f;
            c.Fill(Shape.Circle(64 + 30 * MathF.Cos(a), 64 + 30 * MathF.Sin(a), 11), Colours[i].mid);
        }
        c.Fill(Shape.Circle(64, 64, 12), White(0.9f));
        Sparkle(c, 44, 38, 9);
    }

    private static void Ghost(Canvas c, bool bursting)
    {
        var body = Shape.Circle(64, 54, 40) | Shape.Rect(24, 54, 80, 40)
                   | Shape.Circle(36, 96, 12) | Shape.Circle(64, 98, 12) | Shape.Circle(92, 96, 12);
        c.DropShadow(body, 0, 5, 4, Black(0.3f));
        c.Outline(body, 3, Color.Hex("#5b6b8a"));
        // The gradient spans the body exactly: the dome's top is 54 - 40 = 14 and the middle
        // circle of the hem ends at 98 + 12 = 110, so a taller body needs new ends here.
        c.Fill(body, Paint.Vertical(14, Color.Hex("#ffffff"), 110, Color.Hex("#cfd9ee")));
        var eye = Color.Hex("#2a3350");
        if (bursting)
        {
            c.Line(40, 48, 54, 62, 5, eye); c.Line(54, 48, 40, 62, 5, eye);
            c.Line(74, 48, 88, 62, 5, eye); c.Line(88, 48, 74, 62, 5, eye);
        }
        else c.Fill(Shape.Ellipse(48, 56, 7, 10) | Shape.Ellipse(80, 56, 7, 10), eye);
    }

    private static void Donut(Canvas c)
    {
        var ring = Shape.Circle(64, 64, 52) - Shape.Circle(64, 64, 18);
        c.DropShadow(ring, 0, 5, 4, Black(0.35f));
        c.Outline(ring, 3, Choco.outline);
        c.Fill(ring, Paint.Vertical(12, Bread.light, 116, Bread.dark));
        // The icing is centred 4 units above the dough and is smaller, so 10 units of dough show
        // at the bottom and 2 at the top. Its hole, 22 against 18, leaves a rim of dough inside
        // too.
        var icing = Shape.Circle(64, 60, 46) - Shape.Circle(64, 62, 22);
        c.Fill(icing, Paint.Vertical(14, Pink.light, 106, Pink.mid));
        for (int i = 0; i < 8; i++)
        {
            // Radius 34, used below, is halfway between the icing's hole at 22 and its edge at 46.
            // Eight sprinkles share six colours, so the last two repeat red and yellow.
            float a = (i * 45 + 20) * MathF.PI / 180f;
            float x = 64 + 34 * MathF.Cos(a), y = 60 + 34 * MathF.Sin(a);
            c.Line(x - 4, y - 2, x + 4, y + 2, 3.5f, Colours[i % 6].mid);
        }
    }

    private static void Spiral(Canvas c)
    {
        var disc = Shape.Circle(64, 64, 52);
        c.DropShadow(disc, 0, 5, 4, Black(0.35f));
        c.Outline(disc, 3, Silver.outline);
        c.Fill(disc, Paint.Radial(48, 44, 70, (0f, Silver.light), (0.6f, Silver.mid), (1f, Silver.dark)));
        // The rectangle starts at x 64 for even rings and at 24 for odd ones, so it cuts away the
        // right side, then the left, in turn. The arcs left over alternate sides, which reads as a
        // spiral.
        for (int i = 0; i < 4; i++)
            c.Fill(Shape.Ring(64, 64, 12 + i * 10, 4) - Shape.Rect(64 - (i % 2) * 40, 20, 40, 90), Alpha(Silver.outline, 0.7f));
    }

    private static void Food(Canvas c, int kind)
    {
        // The kind is the number in the sprite name. 6 has no case of its own and lands in the
        // default, as would any number outside 1 to 5.
        switch (kind)
        {
            case 1: // strawberry cake
                Slab(c, Pink);
                c.Fill(Shape.Circle(64, 30, 14), PieceArt.Red.mid);
                break;
            case 2: // chocolate piece
                Gem(c, Shape.Rect(20, 26, 88, 76, 10), Choco, (cv, b, p) =>
                {
                    cv.Line(64, 30, 64, 98, 3, Alpha(p.outline, 0.6f));
                    cv.Line(24, 64, 104, 64, 3, Alpha(p.outline, 0.6f));
                });
                break;
            case 3: Slab(c, Leaf); break; // mint cake
            case 4: // parfait
                c.Fill(Shape.Polygon(V(30, 30), V(98, 30), V(78, 108), V(50, 108)).Grow(3), Ice.outline);
                c.Fill(Shape.Polygon(V(30, 30), V(98, 30), V(78, 108), V(50, 108)), Paint.Vertical(30, Pink.light, 108, Choco.mid));
                c.Fill(Shape.Circle(64, 26, 16), White(0.95f));
                break;
            case 5: Slab(c, Palette.Of("#ffffff", "#f4efe6", "#cfc5b3", "#6b5f4a")); break; // white cake
            default: // hamburger
                Gem(c, Shape.Ellipse(64, 44, 46, 26), Bread);
                c.Fill(Shape.Rect(20, 60, 88, 10, 5), Leaf.mid);
                c.Fill(Shape.Rect(20, 70, 88, 12, 5), Choco.mid);
                c.Fill(Shape.Rect(22, 82, 84, 20, 10), Bread.mid);
                break;
        }
    }

    private static void Slab(Canvas c, Palette p)
    {
        Gem(c, Shape.Rect(18, 38, 92, 70, 14), p, (cv, b, pp) =>
            cv.Fill(Shape.Rect(18, 62, 92, 10) & b, Alpha(pp.dark, 0.45f)));
    }

    // ---- floors and blocks ----------------------------------------------------------------------

    private static void Floor(Canvas c, float alpha)
    {
        // The 0.3 is added to what Register passes: 0.42 becomes an opacity of 0.72 and 0.30
        // becomes 0.60, so Panel_Floor_1 is the denser of the two.
        c.Fill(Shape.Rect(0, 0, 128, 128, 6), Color.Hex("#1d2a5c").WithAlpha(alpha + 0.3f));
        c.Stroke(Shape.Rect(2, 2, 124, 124, 6), 2, White(0.08f));
    }

    private static void Wafer(Canvas c, int layers)
    {
        var tile = Shape.Rect(6, 6, 116, 116, 14);
        // One layer gives 0.53, two 0.71 and three 0.89, so fewer layers look more see-through. A
        // fourth would ask for 1.07, past full opacity.
        float a = 0.35f + 0.18f * layers;
        c.Fill(tile, Paint.Vertical(6, Alpha(Bread.light, a), 122, Alpha(Bread.mid, a)));
        // The tile is 116 wide, so steps of 29 put lines at 35, 64 and 93 and cut it into four by
        // four squares.
        for (int i = 1; i < 4; i++)
        {
            c.Line(6 + i * 29, 8, 6 + i * 29, 120, 3, Alpha(Bread.dark, 0.5f));
            c.Line(8, 6 + i * 29, 120, 6 + i * 29, 3, Alpha(Bread.dark, 0.5f));
        }
        c.Stroke(tile, 3, Alpha(Bread.outline, 0.6f));
    }

    private static void Jam(Canvas c)
    {
        var blob = Shape.Circle(64, 64, 50) | Shape.Circle(30, 30, 20) | Shape.Circle(98, 96, 22) | Shape.Circle(100, 34, 16);
        c.Fill(blob & Shape.Rect(0, 0, 128, 128), Alpha(Color.Hex("#e0307a"), 0.55f));
        c.Fill(Shape.Ellipse(48, 44, 16, 8), White(0.35f));
    }

    private static void Fixed(Canvas c)
    {
        var block = Shape.Rect(4, 4, 120, 120, 12);
        c.Fill(block, Paint.Vertical(4, Stone.mid, 124, Stone.dark));
        // The upper joint at 64 falls midway between the lower ones at 36 and 92, as in a brick
        // wall.
        c.Line(10, 60, 118, 60, 4, Alpha(Stone.outline, 0.7f));
        c.Line(64, 10, 64, 60, 4, Alpha(Stone.outline, 0.7f));
        c.Line(36, 60, 36, 118, 4, Alpha(Stone.outline, 0.7f));
        c.Line(92, 60, 92, 118, 4, Alpha(Stone.outline, 0.7f));
        c.Stroke(block, 4, Stone.outline);
    }

    private static void BreadBlock(Canvas c, int layers)
    {
        var loaf = Shape.Rect(8, 20, 112, 98, 22);
        Gem(c, loaf, Bread, (cv, b, p) =>
        {
            // One score mark per layer, 18 apart. The fifth ends at x 106, within the loaf's right
            // edge at 120; a sixth would end at 124 and cross it.
            for (int i = 0; i < layers; i++)
                cv.Line(26 + i * 18, 40, 34 + i * 18, 96, 5, Alpha(p.dark, 0.6f));
        });
    }

    private static void Scoop(Canvas c, int layers)
    {
        var cup = Shape.Rect(14, 60, 100, 58, 10);
        c.Fill(cup.Grow(3), Choco.outline);
        c.Fill(cup, Paint.Vertical(60, Choco.light, 118, Choco.mid));
        for (int i = 0; i < layers; i++)
        {
            // Each scoop sits 16 higher with a radius 6 smaller, so the tops come at y 20, 10 and
            // 0: the third touches the canvas edge and a fourth would be cut off. Painting upwards
            // lets each scoop overlap the one below.
            var scoop = Shape.Circle(64, 56 - i * 16, 36 - i * 6);
            Gem(c, scoop, i % 2 == 0 ? Pink : Palette.Of("#fffbe8", "#ffe9a8", "#d9b55a", "#6b5220"));
        }
    }

    private static void Tree(Canvas c, int layers)
    {
        c.Fill(Shape.Rect(54, 70, 20, 50, 4), Choco.mid);
        // Crowns are added from left to right at x 42, 64 and 86, the middle one 12 units higher,
        // so one layer shows the left crown alone and three spread evenly about the trunk.
        for (int i = 0; i < layers; i++)
            Gem(c, Shape.Circle(64 + (i - 1) * 22, 54 - (i % 2) * 12, 30), Leaf);
    }

    private static void Cracker(Canvas c, Palette p)
    {
        var body = Shape.Rect(8, 8, 112, 112, 16);
        c.Fill(body.Grow(3), Bread.outline);
        c.Fill(body, Paint.Vertical(8, Bread.light, 120, Bread.mid));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                c.Fill(Shape.Circle(32 + x * 32, 32 + y * 32, 5), Alpha(Bread.dark, 0.7f));
        // Passing 64 halves Gem's shadow, outline and inset widths, the outline from 3.2 to 1.6,
        // to suit a body of radius 22. The gem hides the middle one of the nine dots.
        Gem(c, Shape.Circle(64, 64, 22), p, size: 64);
    }

    private static void Ring(Canvas c, Palette p)
    {
        c.Fill(Shape.Ring(64, 64, 48, 14).Grow(2.5f), p.outline);
        c.Fill(Shape.Ring(64, 64, 48, 14), Paint.Radial(40, 36, 100, p.light, p.dark));
        Sparkle(c, 36, 30, 8);
    }

    // round, since the source turns on its cell
    private static void IceCreamCreator(Canvas c)
    {
        Gem(c, Shape.Circle(64, 64, 54), Stone);
        Gem(c, Shape.Star(64, 64, 40, 18, 6), Pink);
    }

    // ---- cages over a piece -----------------------------------------------------------------------

    private static void Lolly(Canvas c, int layers)
    {
        var stripe = Alpha(Color.Hex("#ff4f8b"), 0.85f);
        for (int i = 0; i < 4; i++)
        {
            c.Line(14 + i * 33, 4, 14 + i * 33, 124, 7, stripe);
            // The second layer is the level yellow set, which turns the stripes into a lattice;
            // with one layer only the upright stripes and the frame remain.
            if (layers > 1) c.Line(4, 14 + i * 33, 124, 14 + i * 33, 7, Alpha(Color.Hex("#ffd23a"), 0.85f));
        }
        c.Stroke(Shape.Rect(4, 4, 120, 120, 10), 6, stripe);
    }

    private static void IceCage(Canvas c, int layers)
    {
        var block = Shape.Rect(4, 4, 120, 120, 14);
        c.Fill(block, Paint.Vertical(4, Alpha(Ice.light, 0.35f + 0.12f * layers), 124, Alpha(Ice.mid, 0.3f + 0.12f * layers)));
        c.Stroke(block, 4, Alpha(Ice.outline, 0.7f));
        c.Line(20, 24, 48, 52, 3, White(0.7f));
        // Cracks count downwards: none at 3 layers, one at 2 and both at 1. The fill above thins
        // along with them, its top opacity going from 0.71 to 0.59 to 0.47.
        if (layers < 3) c.Line(70, 90, 104, 70, 3, Alpha(Ice.outline, 0.7f));
        if (layers < 2) c.Line(30, 100, 60, 80, 3, Alpha(Ice.outline, 0.7f));
    }

    private static void Bottle(Canvas c, int layers)
    {
        var glass = Shape.Rect(16, 26, 96, 96, 30) | Shape.Rect(44, 4, 40, 30, 8);
        // Opacity moves only from 0.4 to 0.6 over three layers, so the row of dots at the foot
        // gives the count outright. The third dot is centred at x 88, inside the glass, which ends
        // at 112.
        c.Fill(glass, Alpha(Color.Hex("#a8f0d8"), 0.3f + 0.1f * layers));
        c.Stroke(glass, 4, Alpha(Color.Hex("#2f8f72"), 0.85f));
        c.Fill(Shape.Rect(42, 2, 44, 12, 4), Choco.mid);
        for (int i = 0; i < layers; i++) c.Fill(Shape.Circle(40 + i * 24, 110, 5), Color.Hex("#2f8f72"));
    }

    // ---- markers ---------------------------------------------------------------------------------

    private static void Creator(Canvas c)
    {
        // The separate crank sprite turns about a hub drawn at (64, 34), inside this pipe's
        // rectangle, so the two drawings have to be moved together.
        var pipe = Shape.Rect(14, 4, 100, 56, 14);
        Gem(c, pipe, Silver, (cv, b, p) => cv.Fill(Shape.Rect(40, 44, 48, 18, 6), p.dark));
        c.Fill(Shape.Polygon(V(48, 70), V(80, 70), V(64, 92)), Alpha(Silver.dark, 0.8f));
    }

    private static void MagicColor(Canvas c)
    {
        for (int i = 0; i < 6; i++)
        {
            // The wedges form a hexagon with corners 70 from the centre and sides about 61 away.
            // Its points at left and right are trimmed by the rectangle, whose edges lie 60 out,
            // while the cell's corners stay clear.
            var wedge = Shape.Polygon(V(64, 64), V(64 + 70 * MathF.Cos(i * MathF.PI / 3), 64 + 70 * MathF.Sin(i * MathF.PI / 3)),
                V(64 + 70 * MathF.Cos((i + 1) * MathF.PI / 3), 64 + 70 * MathF.Sin((i + 1) * MathF.PI / 3)));
            c.Fill(wedge & Shape.Rect(4, 4, 120, 120, 14), Alpha(Colours[i].mid, 0.45f));
        }
    }

    private static void Warp(Canvas c, bool entrance)
    {
        var col = entrance ? Color.Hex("#39d4ff") : Color.Hex("#ff9b2f");
        c.Fill(Shape.Ellipse(64, 112, 56, 14), Alpha(col, 0.35f), 6);
        c.Stroke(Shape.Ellipse(64, 112, 54, 12), 5, col);
        // the arrow points the way pieces travel: into the entrance, out of the exit
        var arrow = entrance
            ? Shape.Polygon(V(48, 70), V(80, 70), V(64, 100))
            : Shape.Polygon(V(48, 100), V(80, 100), V(64, 70));
        c.Fill(arrow, Alpha(col, 0.9f));
    }

    private static void FoodArrive(Canvas c)
    {
        var plate = Shape.Ellipse(64, 108, 58, 16);
        c.Fill(plate.Grow(2), Silver.outline);
        c.Fill(plate, Paint.Vertical(92, Silver.light, 124, Silver.mid));
        c.Fill(Shape.Polygon(V(50, 60), V(78, 60), V(64, 84)), Alpha(PieceArt.Yellow.mid, 0.95f));
    }

    private static void BearStart(Canvas c)
    {
        c.Fill(Shape.Circle(64, 64, 30) | Shape.Circle(40, 40, 12) | Shape.Circle(88, 40, 12), Alpha(Choco.light, 0.5f));
    }

    private static void Belt(Canvas c, bool curved)
    {
        var track = Color.Hex("#3a4256");
        var edge = Color.Hex("#9aa6c0");
        if (!curved)
        {
            // Track and edge lines run the full 0 to 128, so belt cells side by side join without
            // a gap. The chevrons point right.
            c.Fill(Shape.Rect(0, 14, 128, 100), track);
            c.Line(0, 16, 128, 16, 4, edge);
            c.Line(0, 112, 128, 112, 4, edge);
            for (int i = 0; i < 3; i++) c.Fill(Shape.Polygon(V(22 + i * 36, 44), V(46 + i * 36, 64), V(22 + i * 36, 84)), Alpha(edge, 0.8f));
        }
        else
        {
            // from the left edge round to the bottom edge, as wide as the straight track and meeting it at both
            var arc = Shape.Ring(0, 128, 64, 100) & Shape.Rect(0, 0, 128, 128);
            c.Fill(arc, track);
            // Radii 112 and 16 about the corner (0, 128) meet the cell's left side at y 16 and
            // 112, the heights of the straight belt's edge lines, so changing one drawing means
            // changing the other.
            c.Stroke(Shape.Circle(0, 128, 112) & Shape.Rect(0, 0, 128, 128), 4, edge);
            c.Stroke(Shape.Circle(0, 128, 16) & Shape.Rect(0, 0, 128, 128), 4, edge);
            c.Fill(Shape.Polygon(V(34, 48), V(68, 70), V(44, 88)), Alpha(edge, 0.8f));
        }
    }

    private static void BeltArrow(Canvas c) =>
        c.Fill(Shape.Polygon(V(30, 20), V(104, 64), V(30, 108)), White(0.85f));

    private static void BeltGate(Canvas c)
    {
        c.Fill(Shape.Rect(40, 4, 48, 120, 20), Alpha(Color.Hex("#9aa6c0"), 0.5f));
        c.Fill(Shape.Rect(56, 14, 16, 100, 8), White(0.7f));
    }

    private static void CakeQuarter(Canvas c, string quarter, int layers)
    {
        // each quarter draws its corner of one round cake: A top-left, B top-right, C bottom-left, D bottom-right
        float cx = quarter is "A" or "C" ? 128 : 0, cy = quarter is "A" or "B" ? 128 : 0;
        // The centre is the corner where the four cells meet, (128, 128) for A, so the quarters
        // join into a full circle. A radius of 118 leaves 10 units clear at the outer sides.
        var cake = Shape.Circle(cx, cy, 118) & Shape.Rect(0, 0, 128, 128);
        c.Fill(cake, Paint.Radial(cx, cy, 118, (0f, Pink.light), (0.8f, Pink.mid), (1f, Pink.dark)));
        // One ring per layer, at radius 40, 64 and 88. A fourth at 112 would still fit inside the
        // cake, a fifth would not.
        for (int i = 0; i < layers; i++)
            c.Stroke(Shape.Circle(cx, cy, 40 + i * 24) & Shape.Rect(0, 0, 128, 128), 4, White(0.6f));
    }

    private static void Jewel(Canvas c) =>
        Gem(c, Shape.Polygon(V(64, 14), V(110, 54), V(64, 114), V(18, 54)), Colours[4], (cv, b, p) =>
            cv.Fill(Shape.Polygon(V(64, 24), V(92, 52), V(64, 60), V(36, 52)), White(0.45f)));

    private static void JewelTree(Canvas c)
    {
        c.Fill(Shape.Rect(54, 70, 20, 54, 4), Choco.mid);
        Gem(c, Shape.Circle(64, 50, 44), Leaf, (cv, b, p) =>
        {
            // i % 2 picks the column and i / 2, a whole-number division, the row: i = 3 gives (84,
            // 64).
            for (int i = 0; i < 4; i++) cv.Fill(Shape.Circle(44 + (i % 2) * 40, 36 + (i / 2) * 28, 6), Alpha(p.dark, 0.6f));
        });
    }
}
