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
