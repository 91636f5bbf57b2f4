/*
 * Registers the blue window frame, the green and blue buttons and two plain white blocks, giving
 * the frame and the buttons borders so that they can be sliced to other sizes.
 */
using Threematch.Engine;
using static Threematch.ArtKit;

namespace Threematch;

/// <summary>Window frames, buttons and plain blocks for the UI.</summary>
internal static class UiArt
{
    public static readonly Palette GreenButton = Palette.Of("#9ff27a", "#3dbf2f", "#207c17", "#124f0d");
    public static readonly Palette BlueButton = Palette.Of("#8fd6ff", "#2d8ff0", "#17529e", "#0d3366");

    public static void Register()
    {
        // The border of 46 must clear the rounded corners, which end 37 in for both the frame (5 +
        // 32) and the body (15 + 22). That leaves a 36 wide middle to stretch.
        Atlas.Register("Frame_Window", 128, 128, WindowFrame, new SpriteBorder(46));
        Atlas.Register("Btn_Green", 160, 100, c => Button(c, GreenButton, 4, 3, 152, 90, 34, 8), new SpriteBorder(50, 42, 50, 52));
        Atlas.Register("Btn_Blue", 160, 100, c => Button(c, BlueButton, 4, 3, 152, 90, 34, 8), new SpriteBorder(50, 42, 50, 52));
        // Pure white, the same as the block below, so any darkening has to come from the colour it
        // is drawn with.
        Atlas.Register("Dim", 8, 8, c => c.Clear(Color.White));
        Atlas.Register("White", 8, 8, c => c.Clear(Color.White));
    }

    private static void WindowFrame(Canvas c)
    {
        var outer = Shape.Rect(5, 4, 118, 118, 32);
        c.DropShadow(outer, 0, 3, 3, Black(0.4f));
        c.Outline(outer, 2f, Color.Hex("#163a78"));
        c.Fill(outer, Paint.Vertical(4, Color.Hex("#6cc0ff"), 122, Color.Hex("#2763c9")));
        // a bright bevel on the frame's top edge
        c.Stroke(Shape.Rect(7, 6, 114, 114, 30), 2.5f, Paint.Vertical(6, White(0.75f), 60, White(0.0f)));

        var body = Shape.Rect(15, 14, 98, 98, 22);
        c.Fill(body.Grow(2), Color.Hex("#1d4f9e"));
        c.Fill(body, Paint.Vertical(14, Color.Hex("#fffcf3"), 112, Color.Hex("#ffeccd")));
        // an inner shadow under the frame's top edge sinks the body in
        c.Fill(body - body.Translate(0, 5), Black(0.12f), 4);
        c.Stroke(body.Grow(-1), 1.5f, Color.Hex("#e9cf9f"));
    }
}
