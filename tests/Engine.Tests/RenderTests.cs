/*
 * Checks the drawing side without a window: letterboxing, the mapping between screen, world and UI
 * points, draw order, quad shapes, masks, the sprite atlas and allocation. Tests set the window
 * size on the headless backend, build a scene, run Frame and then read Renderer.Quads, where index
 * 0 is the background. The atlas is static state shared between tests, so it is emptied before and
 * after each one. Sprites are registered first, and atlas positions are read after Atlas.Build.
 * Pixel contents exist here once Atlas.PaintHeadless is on.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public class RenderTests : HeadlessTest
{
    private readonly HeadlessBackend _backend;

    public RenderTests()
    {
        // The base constructor has run by now, so the runtime is read here rather than in a field
        // initializer, which would run before it.
        _backend = (HeadlessBackend)Runtime.Backend;
        Atlas.Clear();
        Atlas.PaintHeadless = false;
    }

    public override void Dispose()
    {
        Atlas.Clear();
        Atlas.PaintHeadless = false;
        base.Dispose();
    }

    private static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Example: a 1920 x 1080 window keeps its height, the width becomes 1080 * 9 / 16 = 607.5,
    /// rounded to 608, and the left bar is (1920 - 608) / 2 = 656. That rounding is why the aspect
    /// is checked as a range.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // wide: pillarbox
    [InlineData(540, 1200, 0, 120, 540, 960)]     // tall: letterbox
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void Window_is_letterboxed_to_nine_by_sixteen(int w, int h, int x, int y, int vw, int vh)
    {
        _backend.WindowWidth = w; _backend.WindowHeight = h;
        Assert.Equal(new PixelRect(x, y, vw, vh), Screen.viewport);
        Assert.Equal(vw, Screen.width);
        Assert.Equal(vh, Screen.height);
        Assert.InRange(Screen.aspect, 1.77f, 1.785f);
    }

    [Fact]
    public void Screen_and_world_and_ui_points_map_both_ways()
    {
        // default cameras: world size 6, UI size 1.0344827, both centred at the origin
        var world = Camera.World;
        Assert.Equal(Camera.DefaultWorldSize, world.orthographicSize);
        Near(new Vector2(270, 480), world.WorldToScreenPoint(Vector3.Zero));
        // Screen Y runs down while world Y runs up. Size 6 is half the height, so 12 units fill
        // 960 pixels at 80 pixels a unit, and x = -3.375 lands 270 pixels left of the centre, at
        // 0.
        Near(new Vector2(270, 0), world.WorldToScreenPoint(new Vector3(0, 6, 0)));        // top edge is +size
        Near(new Vector2(0, 960), world.WorldToScreenPoint(new Vector3(-3.375f, -6, 0)));  // bottom-left corner
        Assert.Equal(6f, world.ScreenToWorldPoint(new Vector2(270, 0)).Y, 3);
        Near(new Vector2(270, 0), Camera.UIToScreen(new Vector3(0, Camera.DefaultUISize, 0)));

        // a camera of the game's own moves the centre and size
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(1.5f, -2f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        // Adding a camera component makes it the world camera in place of the default one.
        Assert.Same(cam, Camera.World);
        var c = cam.ScreenToWorldPoint(new Vector2(270, 480));
        Assert.Equal(1.5f, c.X, 4); Assert.Equal(-2f, c.Y, 4);
        // The top edge is the centre plus the size: -2 + 5 = 3.
        Assert.Equal(3f, cam.ScreenToWorldPoint(new Vector2(270, 0)).Y, 4);

        // in a wide window the same world points land inside the pillarboxed viewport
        _backend.WindowWidth = 1920; _backend.WindowHeight = 1080;
        Near(new Vector2(960, 540), cam.WorldToScreenPoint(new Vector3(1.5f, -2f, 0)));
        Near(new Vector2(960, 0), cam.WorldToScreenPoint(new Vector3(1.5f, 3f, 0)));
        // The point (10, 10) lies in the left bar, outside the viewport; the mapping has to be
        // reversible there too.
        foreach (var p in new[] { new Vector2(700, 100), new Vector2(1200, 1000), new Vector2(10, 10) })
        {
            Near(p, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(p)), 0.01f);
            Near(p, Camera.UIToScreen(Camera.ScreenToUI(p)), 0.01f);
        }

        // UI units: the root scales 1280 units to 2 camera units
        var root = new GameObject("ui").AddComponent<UIRoot>();
        var top = root.ScreenToLocal(new Vector2(960, 0));
        // 2 camera units span 1280 UI units, so one camera unit is 640, and the top edge stands at
        // about 1.0344827 * 640 = 662.
        Assert.Equal(Camera.DefaultUISize * 640f, top.Y, 1);
        Assert.Equal(0f, top.X, 1);
    }

    private SpriteRenderer Sprite(string name, float x, float z, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // The position is local, so a sprite under a parent is sorted by the sum of both depths.
        go.transform.localPosition = new Vector3(x, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.spriteName = "Dot";
        return sr;
    }

    /// <summary>
    /// Quads without a source, such as the background, are left out, so the result lists scene
    /// objects in draw order.
    /// </summary>
    private static List<string> DrawnNames()
    {
        var names = new List<string>();
        foreach (var q in Renderer.Quads) if (q.source != null) names.Add(q.source.name);
        return names;
    }

    [Fact]
    public void World_sprites_draw_far_to_near_with_ties_in_creation_order()
    {
        Atlas.Register("Dot", 16, 16, c => c.Clear(Color.White));
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 0, 2);
        Sprite("mid", 0, 0);
        Sprite("tieA", -1, 1);
        Sprite("near", 1, -1);
        Sprite("tieB", 1, 1);
        Sprite("child", 0, 0.5f, parent.transform); // world z 2.5 through its parent: the farthest
        Sprite("tieC", 0, 1);
        Frame();
        Assert.Equal(new[] { "child", "tieA", "tieB", "tieC", "mid", "near" }, DrawnNames());

        // moving one re-sorts it; the others keep their order
        Scene.Find("near")!.transform.localPosition = new Vector3(1, 0, 5);
        Frame();
        Assert.Equal(new[] { "near", "child", "tieA", "tieB", "tieC", "mid" }, DrawnNames());
    }

    [Fact]
    public void Sprite_quads_follow_rotation_scale_and_flips()
    {
        Atlas.Register("Dot", 100, 50, c => c.Clear(Color.White)); // 1 x 0.5 world units
        var sr = Sprite("s", 0, 0);
        Frame();
        // The background takes index 0, so the lone sprite is at 1.
        var q = Renderer.Quads[1];
        Assert.Equal(80f, q.MaxX - q.MinX, 2); // 960 / 12 = 80 px per unit
        Assert.Equal(40f, q.MaxY - q.MinY, 2);

        sr.transform.localEulerAngles = new Vector3(0, 0, 90);
        sr.transform.localScale = new Vector3(-2, 1, 1);
        Frame();
        q = Renderer.Quads[1];
        Assert.Equal(40f, q.MaxX - q.MinX, 2);
        // After the quarter turn the doubled width runs vertically, 1 * 2 * 80 = 160, and the
        // height of 0.5 units gives 40 across. The negative scale mirrors the sprite but the
        // extents stay positive.
        Assert.Equal(160f, q.MaxY - q.MinY, 2);

        sr.transform.localEulerAngles = Vector3.Zero;
        sr.transform.localScale = Vector3.One;
        sr.flipX = true;
        Frame();
        q = Renderer.Quads[1];
        Assert.True(q.uv0.X > q.uv1.X, "flipX swaps u");
        sr.enabled = false;
        Frame();
        Assert.Equal(1, Renderer.QuadCount); // the background alone
    }

    [Fact]
    public void Mask_redraws_the_background_at_its_depth()
    {
        Atlas.Register("Dot", 16, 16, c => c.Clear(Color.White));
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        Sprite("back", 0, 5);
        var maskGo = new GameObject("mask");
        maskGo.transform.position = new Vector3(0, 0, 1);
        maskGo.AddComponent<Mask>().size = new Vector2(2, 2);
        Sprite("front", 0, 0);
        Frame();
        Assert.Equal(new[] { "back", "mask", "front" }, DrawnNames());
        // Index 2 follows the background and the back sprite. The mask is a flat quad in the
        // camera's colour without a texture, and its 2 units measure 160 pixels.
        var q = Renderer.Quads[2];
        Assert.Equal(cam.backgroundColor, q.top);
        Assert.Null(q.texture);
        Assert.Equal(160f, q.MaxX - q.MinX, 2);
    }

    [Fact]
    public void Missing_sprite_draws_a_placeholder_and_logs_once()
    {
        var sr = Sprite("ghost", 0, 0);
        sr.spriteName = "Nope";
        // The missing name is looked up over three frames, yet a single log line is expected.
        Frame(3);
        var q = Renderer.Quads[1];
        Assert.Equal(Renderer.Placeholder, q.top);
        Assert.Single(Logged, l => l.Contains("'Nope'"));
    }

    [Fact]
    public void Atlas_packs_without_overlap_and_paints_on_request()
    {
        // The fixed seed gives the same sizes on each run, so a packing failure can be repeated.
        var rng = new Random(7);
        var names = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            string n = "S" + i;
            names.Add(n);
            Atlas.Register(n, rng.Next(4, 300), rng.Next(4, 300), c => c.Clear(Color.Red));
        }
        Atlas.Register("Huge", 2500, 40, c => c.Clear(Color.Red)); // larger than a page
        names.Add("Huge");
        Atlas.Build();
        var rects = new List<(Texture page, int x0, int y0, int x1, int y1)>();
        foreach (var n in names)
        {
            Assert.True(Atlas.TryGet(n, out var s));
            var page = s.texture!;
            Assert.True(s.pageX >= Atlas.Padding && s.pageY >= Atlas.Padding);
            Assert.True(s.pageX + s.width + Atlas.Padding <= page.width && s.pageY + s.height + Atlas.Padding <= page.height);
            Assert.Equal(s.pageX / (float)page.width, s.u0, 5);
            // The padding is part of the rectangle, so two sprites sharing a padding strip count
            // as overlapping.
            rects.Add((page, s.pageX - Atlas.Padding, s.pageY - Atlas.Padding, s.pageX + s.width + Atlas.Padding, s.pageY + s.height + Atlas.Padding));
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i]; var b = rects[j];
                // The comparisons are strict: rectangles that touch, with one's x1 equal to the
                // other's x0, do not overlap.
                bool overlap = a.page == b.page && a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;
                Assert.False(overlap, $"{names[i]} overlaps {names[j]}");
            }
        Assert.Null(Atlas.GetPage(0).pixels); // headless: layout only

        Atlas.PaintHeadless = true;
        // Registered after the first Build, so a second Build is needed to place and paint it.
        Atlas.Register("Disc", 32, 32, c => c.FillCircle(16, 16, 12.5f, Color.Blue));
        Atlas.Build();
        Atlas.TryGet("Disc", out var disc);
        var px = disc.texture!.pixels!;
        // Index of a pixel's first byte. Pixels take four bytes in the order red, green, blue,
        // alpha, so + 3 reads alpha and + 2 blue.
        int at(int x, int y) => ((disc.pageY + y) * disc.texture.width + disc.pageX + x) * 4;
        Assert.Equal(255, px[at(16, 16) + 3]);          // inside: opaque blue
        Assert.Equal(255, px[at(16, 16) + 2]);
        Assert.Equal(0, px[at(1, 1) + 3]);              // outside: clear
        // The circle's top is at 16 - 12.5 = 3.5, so row 3 is about half covered and its alpha
        // lies near the middle of the range.
        Assert.InRange(px[at(16, 3) + 3], 60, 200);     // on the edge: antialiased
        Assert.Equal(px[at(16, 0) + 3], px[at(16, 0) - disc.texture.width * 4 + 3]); // padding repeats the edge
    }

    [Fact]
    public void A_sprite_stored_at_half_keeps_its_size_and_holds_its_picture_averaged_down()
    {
        Atlas.PaintHeadless = true;
        // left half opaque red, right half clear; a 5-pixel-high column so the odd last row repeats its edge
        Atlas.Register("Half", 8, 5, c => c.FillRect(0, 0, 4, 5, Color.Red), storeHalf: true);
        Atlas.Register("Full", 8, 5, c => c.FillRect(0, 0, 4, 5, Color.Red));
        Atlas.Build();
        Atlas.TryGet("Half", out var half);
        Atlas.TryGet("Full", out var full);
        Assert.Equal((8, 5), (half.width, half.height));          // drawn as large as painted
        Assert.Equal(full.worldSize, half.worldSize);
        // Halving rounds up: 8 columns give 4 and 5 rows give 3.
        Assert.Equal((4, 3), (half.texelWidth, half.texelHeight)); // but only half on the page
        var page = half.texture!;
        // The texture coordinates span the stored texels, not the drawn size, or the quad would
        // sample its neighbours on the page.
        Assert.Equal(half.pageX + 4, half.u1 * page.width, 3);
        Assert.Equal(half.pageY + 3, half.v1 * page.height, 3);
        var px = page.pixels!;
        int at(int x, int y) => ((half.pageY + y) * page.width + half.pageX + x) * 4;
        // Stored row 2 stands for source row 4 and a row past the end. The last row is repeated
        // there; counting it as clear would halve the alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[at(1, 2)..(at(1, 2) + 4)]); // all four red: red
        Assert.Equal(0, px[at(2, 0) + 3]);                                          // all four clear: clear
        // a clear neighbour lowers alpha but lends no colour of its own (no dark fringe)
        Atlas.Register("Edge", 4, 2, c => c.FillRect(0, 0, 1, 2, Color.Red), storeHalf: true);
        Atlas.Build();
        Atlas.TryGet("Edge", out var edge);
        int e = ((edge.pageY) * edge.texture!.width + edge.pageX) * 4;
        // Two of the four source pixels are opaque, so alpha is 255 / 2 = 127.5, rounded to 128.
        // Red stays 255 because colour is averaged over the covered pixels.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, edge.texture.pixels![e..(e + 4)]);

        // A sprite with a border cannot be stored at half; Register itself refuses it, before a
        // Build.
        Assert.Throws<ArgumentException>(() => Atlas.Register("Framed", 64, 64, c => { }, new SpriteBorder(20), storeHalf: true));
    }

    [Fact]
    public void Draw_list_builds_without_allocating_once_warm()
    {
        Atlas.Register("Dot", 16, 16, c => c.Clear(Color.White));
        Atlas.Register("Frame", 64, 64, c => c.Clear(Color.White), new SpriteBorder(20));
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var s = Sprite("s" + i, rng.Next(-3, 4), rng.Next(0, 5));
            s.transform.localEulerAngles = new Vector3(0, 0, rng.Next(0, 360));
        }
        var ui = new GameObject("ui");
        ui.AddComponent<UIRoot>();
        var panel = new GameObject("panel", ui.transform).AddComponent<UIPanel>();
        panel.SetClip(Vector2.Zero, new Vector2(400, 400));
        for (int i = 0; i < 20; i++)
        {
            var w = new GameObject("w" + i, panel.transform).AddComponent<UISprite>();
            // Depths fall as the widgets are created, so the order of creation is not the draw
            // order and the depth sort has work to do.
            w.spriteName = "Frame"; w.type = SpriteDrawType.Sliced; w.depth = 20 - i;
            var l = new GameObject("l" + i, panel.transform).AddComponent<UILabel>();
            l.text = "Score <color=#ff0000>" + i + "</color>"; l.supportColorTags = true;
            new GameObject("b" + i, w.transform).AddComponent<UIButton>();
        }
        Frame(3);
        // One build and one pick run before the count starts, so buffers grown on first use are
        // not charged to the measured loop.
        Renderer.Build();
        Renderer.Pick(new Vector2(270, 480));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Renderer.Build();
            Renderer.Pick(new Vector2(100 + i, 480));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a pass on an empty list: the 200 sprites alone must have given quads, and
        // the background adds one.
        Assert.True(Renderer.QuadCount > 200);
    }
}
