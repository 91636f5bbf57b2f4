/*
 * Checks GlDirect.HalvePatch, which shrinks a patch of packed texels, placed somewhere on a page,
 * to the next smaller level. The call rewrites position and size through its ref arguments, so the
 * result of one level is the input of the next. It returns false when none of the patch falls on
 * the smaller level.
 */
using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>A patch's smaller levels made on the CPU: means of its own texels only, over its footprint.</summary>
public unsafe class PatchLevelTests
{
    private static uint Rgba(uint r, uint g, uint b, uint a) => r | g << 8 | b << 16 | a << 24;

    [Theory]
    [InlineData(0, 0, 8, 8)]
    [InlineData(1, 3, 5, 7)]   // odd corner and size: edge texels half outside the patch
    [InlineData(7, 2, 1, 2)]
    [InlineData(10, 11, 30, 3)]
    public void A_solid_patch_stays_solid_down_to_one_texel_over_its_own_footprint(int x, int y, int w, int h)
    {
        uint colour = Rgba(200, 100, 50, 255);
        var a = Enumerable.Repeat(colour, w * h).ToArray();
        var b = new uint[w * h];
        int size = 64;
        while (w > 1 || h > 1)
        {
            // The start rounds down and the end rounds up, so partly covered texels are kept: x =
            // 1, w = 5 spans 1 to 6 and becomes 0 to 3, a width of 3.
            int ex = x >> 1, ey = y >> 1, ew = ((x + w + 1) >> 1) - ex, eh = ((y + h + 1) >> 1) - ey;
            size >>= 1;
            fixed (uint* s = a, d = b)
                Assert.True(GlDirect.HalvePatch(s, ref x, ref y, ref w, ref h, size, size, d));
            Assert.Equal((ex, ey, ew, eh), (x, y, w, h));
            Assert.All(b.Take(w * h), t => Assert.Equal(colour, t));
            (a, b) = (b, a);
        }
    }

    [Fact]
    public void A_texel_is_the_rounded_mean_of_the_texels_above_it_inside_the_patch()
    {
        // a 3 x 2 patch at x = 1: level 1 texel 0 covers only column 1 (column 0 is outside), texel 1 columns 2-3
        var px = new uint[]
        {
            Rgba(10, 0, 0, 255), Rgba(0, 0, 0, 0), Rgba(255, 255, 255, 255),
            Rgba(20, 0, 0, 255), Rgba(3, 0, 0, 1), Rgba(255, 255, 255, 255),
        };
        var dst = new uint[4];
        int x = 1, y = 0, w = 3, h = 2;
        fixed (uint* s = px, d = dst)
            Assert.True(GlDirect.HalvePatch(s, ref x, ref y, ref w, ref h, 32, 32, d));
        Assert.Equal((0, 0, 2, 1), (x, y, w, h));
        // (10 + 20) / 2 = 15. Counting the column outside the patch as black would give 7.5 and
        // darken the edge.
        Assert.Equal(Rgba(15, 0, 0, 255), dst[0]);
        Assert.Equal(Rgba(128, 128, 128, 128), dst[1]); // (0+255+3+255)/4 = 128.25, alpha (0+255+1+255)/4 = 127.75
    }

    [Fact]
    public void A_level_is_clipped_to_the_page_level_size()
    {
        var px = Enumerable.Repeat(Rgba(1, 2, 3, 4), 4 * 4).ToArray();
        var dst = new uint[16];
        int x = 4, y = 4, w = 4, h = 4;
        fixed (uint* s = px, d = dst)
            Assert.True(GlDirect.HalvePatch(s, ref x, ref y, ref w, ref h, 3, 3, d));
        // Halving gives columns 2 to 4, but the level is only 3 wide, so one column and one row
        // remain.
        Assert.Equal((2, 2, 1, 1), (x, y, w, h));
        // The first call overwrote these, so they are set again. On a level 2 wide the patch would
        // start at column 2, past the edge.
        x = 4; y = 4; w = 4; h = 4;
        fixed (uint* s = px, d = dst)
            Assert.False(GlDirect.HalvePatch(s, ref x, ref y, ref w, ref h, 2, 2, d));
    }
}
