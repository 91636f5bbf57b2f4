/*
 * Fills the frame lists of a butterfly or ghost with sprite names; ItemSpec.Apply reaches it
 * through the template's Setup, after the common values, and each list is cleared first so that
 * applying twice does not double the frames.
 */
namespace Threematch;

/// <summary>The frame lists of the animated special pieces (template content).</summary>
public static class SpecialFrames
{
    /// <summary>Idle and fly frames of each colour, in colour order.</summary>
    public static void Butterfly(ButterFlyItem b)
    {
        // These arrays refer to the piece's own lists, so filling idle[i] changes the piece
        // itself; the lists must already exist, and slot i serves colour i + 1.
        var idle = new[] { b.List_IdleAnimSprite_1, b.List_IdleAnimSprite_2, b.List_IdleAnimSprite_3, b.List_IdleAnimSprite_4, b.List_IdleAnimSprite_5, b.List_IdleAnimSprite_6 };
        var fly = new[] { b.List_FlyAnimSprite_1, b.List_FlyAnimSprite_2, b.List_FlyAnimSprite_3, b.List_FlyAnimSprite_4, b.List_FlyAnimSprite_5, b.List_FlyAnimSprite_6 };
        for (int i = 0; i < idle.Length; i++)
        {
            // Slot 0 gives Item_Butterfly_1, the name Colours puts first in the template's
            // sprites, so both must keep the same prefix and numbering.
            string open = "Item_Butterfly_" + (i + 1), flap = BoardArt.ButterflyFlap(i + 1);
            idle[i].Clear();
            idle[i].AddRange(new[] { open, flap, open, flap, open });
            fly[i].Clear();
            fly[i].AddRange(new[] { open, flap });
        }
    }

    public static void Ghost(GhostItem g)
    {
        g.List_IdleAnimSprite.Clear();
        // Four frames, the blink name filling the middle two.
        g.List_IdleAnimSprite.AddRange(new[] { "Item_Ghost", BoardArt.GhostBlink, BoardArt.GhostBlink, "Item_Ghost" });
        g.List_PlayAnimSprite.Clear();
        g.List_PlayAnimSprite.AddRange(new[] { "Item_GhostBurst", BoardArt.GhostBlink });
    }
}
