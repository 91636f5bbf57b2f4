/*
 * Registers seven more sprites under names of their own: a narrow-winged pose for each of the six
 * colours, and one ghost with shut eyes. RegisterFrames is an entry point beside Register, which
 * does not call it, and both build on the same Reg, Colours and Ghost.
 */
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>The extra frames of the animated pieces: a butterfly with its wings half closed, a ghost blinking.</summary>
public static partial class BoardArt
{
    public static string ButterflyFlap(int colour) => "Item_Butterfly_" + colour + "_Flap";
    public const string GhostBlink = "Item_Ghost_Blink";

    public static void RegisterFrames()
    {
        for (int c = 0; c < 6; c++)
        {
            var p = Colours[c];
            Reg(ButterflyFlap(c + 1), cv => ButterflyFlapping(cv, p));
        }
        Reg(GhostBlink, cv =>
        {
            Ghost(cv, bursting: false);
            // eyelids over the open eyes
            var lid = Color.Hex("#e4eaf6");
            // The lids reach 9 by 12 around the eye centres, 2 more each way than the 7 by 10 eyes
            // in Ghost, so moving the eyes there means moving these.
            cv.Fill(Shape.Ellipse(48, 56, 9, 12) | Shape.Ellipse(80, 56, 9, 12), lid);
            var eye = Color.Hex("#2a3350");
            cv.Line(40, 58, 56, 58, 4, eye);
            cv.Line(72, 58, 88, 58, 4, eye);
        });
    }

    private static void ButterflyFlapping(Canvas c, Palette p)
    {
        var wings = Shape.Ellipse(50, 46, 16, 30) | Shape.Ellipse(78, 46, 16, 30)
                    | Shape.Ellipse(52, 88, 12, 22) | Shape.Ellipse(76, 88, 12, 22);
        Gem(c, wings, p, (cv, b, pp) => cv.Fill(Shape.Circle(50, 46, 6) | Shape.Circle(78, 46, 6), White(0.6f)));
        c.Fill(Shape.Rect(58, 30, 12, 72, 6), p.outline);
        c.Line(60, 32, 50, 14, 3, p.outline);
        c.Line(68, 32, 78, 14, 3, p.outline);
    }
}
