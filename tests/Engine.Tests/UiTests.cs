/*
 * Exercises the engine's UI layer without a real window: hit testing, draw order, sprite layout,
 * buttons, anchors and label measuring. The constructor builds a UI root and one test sprite, and
 * the tests hang panels and widgets under that root. Input is queued through the simulated pointer
 * and takes effect when a frame runs, so state is checked only after Frame. Two things are
 * observed: the shared event list that Recorder components write to, and the quads the renderer
 * holds after the frame. Expected positions are computed from UI units through the current
 * pixels-per-unit, because that factor changes with the window.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public class UiTests : HeadlessTest
{
    /// <summary>
    /// Same object as the runtime's backend, kept under its concrete type so that tests can change
    /// the window size in the middle of a run.
    /// </summary>
    private readonly HeadlessBackend _backend;
    private readonly List<string> _events = new();
    private readonly GameObject _root;

    public UiTests()
    {
        _backend = (HeadlessBackend)Runtime.Backend;
        // The atlas is static state, so it is emptied before registering and again in Dispose;
        // otherwise sprites would carry over between tests.
        Atlas.Clear();
        // A 64 px sprite with 16 px borders leaves a 32 px middle, which the sliced layout test
        // relies on for its corner size.
        Atlas.Register("Box", 64, 64, c => c.Clear(Color.White), new SpriteBorder(16, 16, 16, 16));
        _root = new GameObject("UI");
        _root.AddComponent<UIRoot>();
    }

    public override void Dispose() { Atlas.Clear(); base.Dispose(); }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Null until the creating helper assigns it right after AddComponent, so it has to be set
        /// before a frame delivers a pointer event. Recorders made by one test share a single list,
        /// which is what makes the order between objects visible.
        /// </summary>
        public List<string> log = null!;
        protected internal override void OnPointerDown() => log.Add(name + ":down");
        protected internal override void OnPointerEnter() => log.Add(name + ":enter");
        protected internal override void OnPointerUp() => log.Add(name + ":up");
        protected internal override void OnPointerClick() => log.Add(name + ":click");
    }

    /// <summary>
    /// Without a parent the panel goes directly under the UI root. The depth given here ranks whole
    /// panels against each other, ahead of the depths of the widgets inside them.
    /// </summary>
    private GameObject Panel(string name, int depth, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? _root.transform);
        go.AddComponent<UIPanel>().depth = depth;
        return go;
    }

    /// <summary>A 200 x 200 pressable sprite at (x, y) UI units.</summary>
    private GameObject Widget(string name, Transform parent, float x, float y, int depth)
    {
        var go = new GameObject(name, parent);
        // Local position is in UI units relative to the parent. With a size of 200, a widget at x
        // = -150 covers -250 to -50, which is how the tests below decide whether widgets overlap.
        go.transform.localPosition = new Vector3(x, y, 0);
        var s = go.AddComponent<UISprite>();
        s.spriteName = "Box"; s.width = 200; s.height = 200; s.depth = depth;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Recorder>().log = _events;
        return go;
    }

    /// <summary>
    /// A pressable object outside the UI root, placed in world units. It has no sprite, so its
    /// collider gets an explicit 1 x 1 size.
    /// </summary>
    private GameObject WorldThing(string name, float x, float z)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, z);
        go.AddComponent<BoxCollider>().size = new Vector2(1, 1);
        go.AddComponent<Recorder>().log = _events;
        return go;
    }

    private static Vector2 ScreenOf(GameObject go) => Camera.UIToScreen(go.transform.position);

    /// <summary>
    /// Turns UI units into world units with UnitScale before projecting, whereas ScreenOf starts
    /// from a transform position that is in world units already.
    /// </summary>
    private static Vector2 Ui(float x, float y) => Camera.UIToScreen(new Vector3(x, y, 0) * UIRoot.UnitScale);

    /// <summary>
    /// Runs one full press and release at the same point and returns only the events of that press.
    /// The frame between the two calls matters: down is delivered in the first frame, up and click
    /// in the second.
    /// </summary>
    private string Press(Vector2 at)
    {
        _events.Clear();
        Input.SimulatePress(at);
        Frame();
        Input.SimulateRelease(at);
        Frame();
        return string.Join(" ", _events);
    }

    [Fact]
    public void Press_goes_to_the_front_most_collider()
    {
        var center = new Vector2(270, 480);
        WorldThing("far", 0, 2);
        // At x = 0.2 with a width of 1 it covers -0.3 to 0.7, so it still lies under the centre
        // and only z separates it from the other object.
        var near = WorldThing("near", 0.2f, -1);
        Assert.Equal("near:down near:up near:click", Press(center)); // smaller z is nearer

        var low = Panel("low", 1);
        var high = Panel("high", 2);
        Widget("lowTop", low.transform, 0, 0, 50);   // high widget depth in a lower panel
        Widget("highBack", high.transform, 0, 0, 0);
        Assert.Equal("highBack:down highBack:up highBack:click", Press(center)); // UI over world, panel first

        var twin = Widget("twin", high.transform, 0, 0, 0); // same panel, same depth: the later drawn wins
        Assert.Equal("twin:down twin:up twin:click", Press(center));
        // From here the current winner is taken away step by step, by collider, by panel and by
        // position, so the next candidate shows up: twin, highBack, lowTop, near, far.
        twin.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Equal("highBack:down highBack:up highBack:click", Press(center));
        high.SetActive(false);
        Assert.Equal("lowTop:down lowTop:up lowTop:click", Press(center));
        low.SetActive(false);
        Assert.Equal("near:down near:up near:click", Press(center));
        near.transform.position = new Vector3(5, 0, -1); // moved away
        Assert.Equal("far:down far:up far:click", Press(center));
    }

    [Fact]
    public void Release_goes_to_the_pressed_object_and_clicks_only_on_it()
    {
        // a covers x from -250 to -50 and b from 50 to 250, so the pointer is never over both.
        var a = Widget("a", _root.transform, -150, 0, 0);
        var b = Widget("b", _root.transform, 150, 0, 0);
        Input.SimulatePress(ScreenOf(a));
        Frame();
        Input.SimulateMove(ScreenOf(b));
        Frame();
        Input.SimulateMove(ScreenOf(b) + new Vector2(5, 0)); // still over b: no second enter
        Frame();
        Input.SimulateRelease(ScreenOf(b));
        Frame();
        // The up event goes to the object that was pressed, even though the pointer ended over b.
        // No click follows, because a click needs press and release on the same object.
        Assert.Equal("a:down b:enter a:up", string.Join(" ", _events));
        Assert.Equal("a:down a:up a:click", Press(ScreenOf(a)));
        // Both widgets end at y = 100, so a press at y = 400 hits neither.
        Assert.Equal("", Press(Ui(0, 400))); // nothing there
    }

    [Fact]
    public void Dimmer_takes_presses_below_it_but_not_above()
    {
        var below = Panel("below", 0);
        var under = Widget("under", below.transform, 0, 0, 0);
        var dimPanel = Panel("dim", 5);
        var dim = new GameObject("dimmer", dimPanel.transform);
        // No collider is added here, yet the dimmer must receive presses. Its panel depth of 5
        // puts it between the widget at 0 and the window at 10.
        dim.AddComponent<UIDimmer>();
        dim.AddComponent<Recorder>().log = _events;
        var above = Panel("above", 10);
        var window = Widget("window", above.transform, 0, 300, 0);
        WorldThing("world", 0, 0);

        Assert.Equal("dimmer:down dimmer:up dimmer:click", Press(ScreenOf(under)));
        Assert.Equal("window:down window:up window:click", Press(ScreenOf(window)));

        // at any window size, even in the black bars
        _backend.WindowWidth = 1920; _backend.WindowHeight = 1080;
        // A point near the left edge of the wide window, outside the centred viewport, so it
        // proves that the dimmer is hit by window area and not by viewport area.
        Assert.Equal("dimmer:down dimmer:up dimmer:click", Press(new Vector2(20, 1000)));
        Frame();
        var q = FindQuad(dim.GetComponent<UIDimmer>()!);
        Assert.Equal(1920f, q.MaxX - q.MinX, 1);
        Assert.Equal(1080f, q.MaxY - q.MinY, 1);

        dim.SetActive(false);
        // With the dimmer inactive the widget below is reachable again, and it still wins over the
        // world object at the same spot.
        Assert.Equal("under:down under:up under:click", Press(ScreenOf(under)));
    }

    /// <summary>
    /// Returns the first matching quad in draw order, which for a sliced sprite is its top-left
    /// corner. It throws when nothing was drawn, so checks for absence use CountQuads instead.
    /// </summary>
    private static DrawQuad FindQuad(Component source)
    {
        foreach (var q in Renderer.Quads) if (q.source == source) return q;
        throw new Xunit.Sdk.XunitException($"no quad drawn for {source}");
    }

    private static int CountQuads(Component source)
    {
        int n = 0;
        foreach (var q in Renderer.Quads) if (q.source == source) n++;
        return n;
    }

    [Fact]
    public void Widgets_draw_by_panel_then_depth_with_panel_alpha_and_clipping()
    {
        var back = Panel("back", 1);
        var front = Panel("front", 3);
        // Created in the opposite order to the expected drawing order, so the result can only come
        // from the depths.
        var f0 = Widget("f0", front.transform, 0, 0, 0);
        var b9 = Widget("b9", back.transform, 0, 0, 9);
        var b2 = Widget("b2", back.transform, 0, 0, 2);
        front.GetComponent<UIPanel>()!.alpha = 0.5f;
        Frame();
        var order = new List<string>();
        // Quads without a source component are skipped, since they belong to no widget.
        foreach (var q in Renderer.Quads) if (q.source != null) order.Add(q.source.name);
        Assert.Equal(new[] { "b2", "b9", "f0" }, order);
        Assert.Equal(0.5f, FindQuad(f0.GetComponent<UISprite>()!).top.a, 3);

        // Shifts the panels below the root by the same amount, 1 to 11 and 3 to 13, which keeps
        // their relative order.
        UIPanel.ShiftDepth(_root, 10);
        Assert.Equal(11, back.GetComponent<UIPanel>()!.depth);
        Assert.Equal(13, front.GetComponent<UIPanel>()!.depth);

        // clipping: a widget outside the clip is neither drawn nor pressable
        var clipped = Panel("clip", 20);
        // Centre and size in UI units: the clip spans -150 to 150 on both axes. The inner widget
        // spans -100 to 100, while the other one starts at y = 400 and is cut away completely.
        clipped.GetComponent<UIPanel>()!.SetClip(Vector2.Zero, new Vector2(300, 300));
        var inside = Widget("inside", clipped.transform, 0, 0, 0);
        var outside = Widget("outside", clipped.transform, 0, 500, 0);
        Frame();
        Assert.Equal(1, CountQuads(inside.GetComponent<UISprite>()!));
        Assert.Equal(0, CountQuads(outside.GetComponent<UISprite>()!));
        // The quad carries only a clip reference; the rectangle behind it is in screen pixels,
        // hence the conversion of 300 units.
        var clip = Renderer.GetClip(FindQuad(inside.GetComponent<UISprite>()!).clip);
        Assert.Equal(300 * UIRoot.PixelsPerUnit, clip.width, 0);
        Assert.Equal("", Press(ScreenOf(outside)));
    }

    [Fact]
    public void Sprite_types_lay_out_their_quads()
    {
        var go = new GameObject("bar", _root.transform);
        var s = go.AddComponent<UISprite>();
        s.spriteName = "Box"; s.width = 400; s.height = 40;
        s.type = SpriteDrawType.Filled;
        s.fillAmount = 0.5f;
        Frame();
        float ppu = UIRoot.PixelsPerUnit;
        var q = FindQuad(s);
        // Half of 400 units is drawn. The texture is cropped at its middle rather than squeezed,
        // which the uv check below confirms.
        Assert.Equal(200 * ppu, q.MaxX - q.MinX, 2);
        Assert.Equal(Ui(-200, 0).X, q.MinX, 2); // fills from the left edge
        Atlas.TryGet("Box", out var box);
        Assert.Equal((box.u0 + box.u1) / 2, q.uv1.X, 4);

        s.fillAmount = 0;
        Frame();
        Assert.Equal(0, CountQuads(s));

        s.type = SpriteDrawType.Sliced;
        Frame();
        // Three columns by three rows. The fill amount is still 0 here, so a sliced sprite ignores
        // it.
        Assert.Equal(9, CountQuads(s));
        var corner = FindQuad(s); // top-left corner keeps its 16 px border
        Assert.Equal(16 * ppu, corner.MaxX - corner.MinX, 2);
        Assert.Equal(16 * ppu, corner.MaxY - corner.MinY, 2);
    }

    [Fact]
    public void Button_clicks_darkens_while_held_and_ignores_input_when_disabled()
    {
        var go = Widget("btn", _root.transform, 0, 0, 0);
        var label = new GameObject("label", go.transform).AddComponent<UILabel>();
        label.text = "OK";
        var button = go.AddComponent<UIButton>();
        int clicks = 0; var presses = new List<bool>();
        button.onClick += () => clicks++;
        button.onPress += presses.Add;

        // Press and release are spelled out instead of calling Press, because the held state has
        // to be inspected between them.
        Input.SimulatePress(ScreenOf(go));
        Frame();
        Assert.True(button.isPressed);
        var q = FindQuad(go.GetComponent<UISprite>()!);
        Assert.True(q.top.r < 0.9f, "pressed look is darker");
        Input.SimulateRelease(ScreenOf(go));
        Frame();
        Assert.Equal(1f, FindQuad(go.GetComponent<UISprite>()!).top.r, 3);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { true, false }, presses);

        button.isEnabled = false;
        Assert.Equal("btn:down btn:up btn:click", Press(ScreenOf(go))); // still takes the press...
        Assert.Equal(1, clicks);                                         // ...but does nothing with it
        // Still the true and false of the first press; a disabled button raises neither callback.
        Assert.Equal(2, presses.Count);
    }

    [Fact]
    public void Anchors_follow_the_window_and_the_camera()
    {
        var go = new GameObject("corner", _root.transform);
        var anchor = go.AddComponent<UIAnchor>();
        anchor.side = AnchorSide.TopRight;
        anchor.offset = new Vector2(-50, -80);
        Frame();
        float ppu = UIRoot.PixelsPerUnit;
        var p = ScreenOf(go);
        // The negative offset points inwards from the corner. Screen y grows downwards, so -80
        // units becomes 80 units below the top edge.
        Assert.Equal(540 - 50 * ppu, p.X, 1);
        Assert.Equal(80 * ppu, p.Y, 1);

        _backend.WindowWidth = 1920; _backend.WindowHeight = 1080;
        Frame();
        var vp = Screen.viewport;
        // Has to be read again, because resizing the window changes the scale.
        ppu = UIRoot.PixelsPerUnit;
        p = ScreenOf(go);
        Assert.Equal(vp.xMax - 50 * ppu, p.X, 1);
        Assert.Equal(80 * ppu, p.Y, 1);

        var cam = new GameObject("uicam", _root.transform).AddComponent<Camera>();
        Assert.True(cam.isUI);
        cam.orthographicSize = 1f; // shows exactly 1280 units of height
        Frame();
        // Half of 1280 units is 640, so the top edge less the offset gives 560. The half width is
        // 640 times the viewport's aspect ratio.
        Assert.Equal(640f - 80f, go.transform.localPosition.Y, 2);
        Assert.Equal(640f * vp.width / vp.height - 50f, go.transform.localPosition.X, 1);
    }

    [Fact]
    public void Labels_measure_lines_and_skip_color_tags()
    {
        var a = new GameObject("a", _root.transform).AddComponent<UILabel>();
        a.fontSize = 40; a.text = "Hello";
        var one = a.Measure();
        Assert.Equal(40f, one.Y, 3);
        // Only a plausible range, 80 to 200 units for five letters, so the test does not depend on
        // exact glyph widths.
        Assert.InRange(one.X, 40f * 2, 40f * 5);

        a.text = "Hello\nHi";
        var two = a.Measure();
        // The widest line sets the width, so the shorter second line adds height only.
        Assert.Equal(one.X, two.X, 3);
        Assert.Equal(40f + 40f * a.lineSpacing, two.Y, 3);

        a.supportColorTags = true;
        a.text = "He<color=#ff8800>ll</color>o";
        Assert.Equal(one.X, a.Measure().X, 3);
        a.supportColorTags = false;
        // With tag support off the tag's own characters are measured as text, which makes the
        // label wider.
        Assert.True(a.Measure().X > one.X);

        // an auto-sized label's rectangle is its text, placed by the pivot
        a.text = "Hello";
        a.pivot = Pivot.Left;
        // With the left pivot the rectangle starts at x = 0 and extends to the right by the
        // measured width.
        Assert.Equal(0f, a.localRect.xMin, 3);
        Assert.Equal(one.X, a.localRect.width, 3);
    }
}
