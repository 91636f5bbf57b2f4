using System.Numerics;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>Work that start-up moves off the frame: art painted on worker threads, headless frames that draw nothing.</summary>
public class StartupWorkTests : HeadlessTest
{
    public StartupWorkTests()
    {
        Atlas.Clear();
        Atlas.PaintHeadless = true;
    }

    public override void Dispose()
    {
        Atlas.Clear();
        Atlas.PaintHeadless = false;
        base.Dispose();
    }

    private static byte AlphaAt(SpriteInfo s, int x, int y) => s.texture!.pixels![((s.pageY + y) * s.texture.width + s.pageX + x) * 4 + 3];

    [Fact]
    public void A_sprite_painted_in_the_background_is_in_before_it_is_drawn()
    {
        using var gate = new ManualResetEventSlim(false);
        Atlas.Register("Logo", 16, 16, c => c.Clear(Color.Red));
        // a slow painter: it finishes only once the main thread has moved on and asked for the sprite
        Atlas.Register("Slow", 16, 16, c => { gate.Wait(5000); c.Clear(Color.Blue); });
        Atlas.BuildInBackground(new[] { "Logo" });
        Assert.True(Atlas.IsPaintingInBackground);

        var go = new GameObject("piece");
        go.AddComponent<SpriteRenderer>().spriteName = "Slow";
        var camera = new GameObject("camera").AddComponent<Camera>();
        GC.KeepAlive(camera);
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(100); gate.Set(); });
        Renderer.Build(); // the sprite is about to be drawn: its paint is waited for

        Assert.False(Atlas.IsPaintingInBackground);
        Atlas.TryGet("Slow", out var slow);
        Atlas.TryGet("Logo", out var logo);
        Assert.Equal(255, AlphaAt(slow, 8, 8));
        Assert.Equal(255, AlphaAt(logo, 8, 8));
        Assert.Contains(Renderer.Quads.ToArray(), q => q.texture == slow.texture && q.source is SpriteRenderer);
    }

    [Fact]
    public void A_background_paint_that_fails_logs_its_sprite_and_keeps_the_rest()
    {
        Atlas.Register("Good", 8, 8, c => c.Clear(Color.Green));
        Atlas.Register("Bad", 8, 8, _ => throw new InvalidOperationException("no brush"));
        Atlas.BuildInBackground(Array.Empty<string>());
        Atlas.CompleteBackground();
        Atlas.TryGet("Good", out var good);
        Assert.Equal(255, AlphaAt(good, 4, 4));
        Assert.Contains(Logged, l => l.Contains("'Bad'") && l.Contains("no brush"));
    }

    [Fact]
    public void A_new_page_is_cut_to_the_rows_it_uses_and_later_sprites_still_find_room()
    {
        for (int i = 0; i < 10; i++) Atlas.Register("a" + i, 100, 60, c => c.Clear(Color.Red));
        Atlas.Build();
        Atlas.TryGet("a0", out var first);
        var page = first.texture!;
        Assert.Equal(Atlas.PageSize, page.width);
        Assert.InRange(page.height, 60 + 2 * Atlas.Padding, 256); // one shelf, not a whole page
        // a sprite that fits beside the shelf goes there; one that does not gets a page of its own
        Atlas.Register("beside", 100, 60, c => c.Clear(Color.Blue));
        Atlas.Register("tall", 50, 300, c => c.Clear(Color.Blue));
        Atlas.Build();
        Atlas.TryGet("beside", out var beside);
        Atlas.TryGet("tall", out var tall);
        Assert.Same(page, beside.texture);
        Assert.NotSame(page, tall.texture);
        foreach (var s in new[] { first, beside, tall })
        {
            Assert.True(s.pageY + s.height + Atlas.Padding <= s.texture!.height);
            Assert.Equal((s.pageY + s.height) / (float)s.texture.height, s.v1, 5);
            Assert.Equal(255, AlphaAt(s, s.width / 2, s.height / 2));
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Headless_frames_build_the_draw_list_only_when_asked(bool asked, int builds)
    {
        Runtime.Init(new HeadlessBackend { BuildDrawList = asked });
        new GameObject("camera").AddComponent<Camera>();
        var s = new GameObject("piece").AddComponent<SpriteRenderer>();
        s.spriteName = "Good";
        long before = Renderer.FramesBuilt;
        for (int i = 0; i < 3; i++) Runtime.Step();
        Assert.Equal(builds, Renderer.FramesBuilt - before);
        // what a test asks for directly is still there
        Renderer.Build();
        Assert.True(Renderer.QuadCount >= 1);
        Assert.Equal(new Vector2(0, 0), Renderer.Quads[0].p0);
    }
}

/// <summary>
/// Sprites packed side by side never show each other's pixels, at any size the game draws them: the window
/// samples the atlas page bilinearly from the mip level nearest the drawn size (down to a quarter), so the
/// padding of each sprite's own edge pixels must cover what those samples reach.
/// </summary>
public class AtlasPaddingTests : HeadlessTest
{
    public AtlasPaddingTests()
    {
        Atlas.Clear();
        Atlas.PaintHeadless = true;
    }

    public override void Dispose()
    {
        Atlas.Clear();
        Atlas.PaintHeadless = false;
        base.Dispose();
    }

    /// <summary>Level <paramref name="level"/> of the page's mip chain, by 2 x 2 averages as the GPU makes it.</summary>
    private static float[] Level(Texture page, int level, out int w, out int h)
    {
        w = page.width; h = page.height;
        var cur = new float[w * h];
        for (int i = 0; i < cur.Length; i++) cur[i] = page.pixels![i * 4] / 255f; // red channel: 1 = ours, 0 = neighbour
        for (int l = 0; l < level; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new float[nw * nh];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    next[y * nw + x] = (cur[2 * y * w + 2 * x] + cur[2 * y * w + 2 * x + 1] + cur[(2 * y + 1) * w + 2 * x] + cur[(2 * y + 1) * w + 2 * x + 1]) / 4f;
            cur = next; w = nw; h = nh;
        }
        return cur;
    }

    private static float Bilinear(float[] tex, int w, int h, float u, float v)
    {
        float x = u * w - 0.5f, y = v * h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float T(int tx, int ty) => tex[Math.Clamp(ty, 0, h - 1) * w + Math.Clamp(tx, 0, w - 1)];
        return (T(x0, y0) * (1 - fx) + T(x0 + 1, y0) * fx) * (1 - fy) + (T(x0, y0 + 1) * (1 - fx) + T(x0 + 1, y0 + 1) * fx) * fy;
    }

    [Theory]
    [InlineData(3.0f, 0)]   // drawn larger than painted (a big window)
    [InlineData(1.0f, 0)]
    [InlineData(0.5f, 1)]   // half size: the first smaller level
    [InlineData(0.25f, 2)]  // a quarter: the mascot's badge
    public void No_neighbour_bleeds_into_a_sprite_at_any_drawn_size(float scale, int level)
    {
        // red sprites among green ones, packed by the atlas as it packs the game's art
        for (int i = 0; i < 12; i++)
        {
            var c = i % 2 == 0 ? Color.Red : Color.Green;
            Atlas.Register("s" + i, 37 + i * 3, 41 + i * 2, cv => cv.Clear(c));
        }
        Atlas.Build();
        for (int i = 0; i < 12; i += 2)
        {
            Atlas.TryGet("s" + i, out var s);
            var tex = Level(s.texture!, level, out int w, out int h);
            // every window pixel the sprite covers when drawn at that scale samples at its pixel centre
            int dw = Math.Max(1, (int)(s.width * scale)), dh = Math.Max(1, (int)(s.height * scale));
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    if (x != 0 && y != 0 && x != dw - 1 && y != dh - 1) continue; // the edge is where a neighbour would show
                    float u = s.u0 + (s.u1 - s.u0) * (x + 0.5f) / dw, v = s.v0 + (s.v1 - s.v0) * (y + 0.5f) / dh;
                    float red = Bilinear(tex, w, h, u, v);
                    Assert.True(red > 0.999f, $"s{i} at ({x}, {y}) drawn at {scale}: {1 - red:P1} of a neighbour");
                }
        }
    }
}

/// <summary>The colour scaling that sprite patches get on the worker threads, before they go to the GPU as they are.</summary>
public class PremultiplyTests
{
    [Theory]
    [InlineData(0xFF102030u, 0xFF102030u)] // opaque: unchanged
    [InlineData(0x00FFFFFFu, 0x00000000u)] // clear: no colour left to bleed
    [InlineData(0x80FFFFFFu, 0x80808080u)] // half white: colour equals alpha
    [InlineData(0x80FF4000u, 0x80802000u)] // channels scaled alone, rounded: 64 * 128 / 255 = 32.1
    [InlineData(0x01FF00FFu, 0x01010001u)] // the faintest alpha still keeps a full channel at one
    public void Each_channel_is_scaled_by_alpha_and_rounded(uint straight, uint premultiplied)
        => Assert.Equal(premultiplied.ToString("X8"), Atlas.Premultiplied(straight).ToString("X8"));
}
