using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>
/// Art of the blocker pieces and panels beyond their base sprites: the digits a piece shows (the time bomb's
/// moves left, seven rounded segments, dark with a light rim) and a dispenser's handle, which turns by itself.
/// </summary>
public static partial class BoardArt
{
    public const int DigitW = 40, DigitH = 60;

    // segments a, b, c, d, e, f, g of the digits 0 to 9
    private static readonly string[] Segments =
    {
        "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg",
    };

    public static string DigitSprite(int digit) => "Item_Digit_" + digit;

    private static void RegisterCounters()
    {
        for (int d = 0; d <= 9; d++)
        {
            string on = Segments[d];
            Atlas.Register(DigitSprite(d), DigitW, DigitH, cv => Digit(cv, on));
        }
        Reg("Panel_CreatorHandle", CreatorHandle);
    }

    // a crank on the dispenser's front: a hub and one arm with a knob, so a turn is visible
    private static void CreatorHandle(Canvas c)
    {
        var crank = Shape.Circle(64, 34, 9) | Shape.Line(64, 34, 92, 34, 6) | Shape.Circle(92, 34, 7);
        c.Outline(crank, 2f, Silver.dark);
        c.Fill(crank, Silver.light);
    }

    private static void Digit(Canvas c, string on)
    {
        Shape? all = null;
        foreach (char s in on)
        {
            var seg = s switch
            {
                'a' => Shape.Line(11, 8, 29, 8, 7),
                'b' => Shape.Line(32, 11, 32, 27, 7),
                'c' => Shape.Line(32, 33, 32, 49, 7),
                'd' => Shape.Line(11, 52, 29, 52, 7),
                'e' => Shape.Line(8, 33, 8, 49, 7),
                'f' => Shape.Line(8, 11, 8, 27, 7),
                _ => Shape.Line(11, 30, 29, 30, 7),
            };
            all = all == null ? seg : all | seg;
        }
        if (all == null) return;
        c.Outline(all, 2.5f, Color.Hex("#fff6e0"));
        c.Fill(all, Color.Hex("#3a2414"));
    }
}
