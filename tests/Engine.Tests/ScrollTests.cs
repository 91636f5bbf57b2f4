using System.Numerics;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>The spring, the scroll view with its recycled row list, and the grid.</summary>
public class ScrollTests : HeadlessTest
{
    private readonly GameObject _root;

    public ScrollTests()
    {
        Atlas.Clear();
        Atlas.Register("Box", 32, 32, c => c.Clear(Color.White));
        _root = new GameObject("UI");
        _root.AddComponent<UIRoot>();
    }

    public override void Dispose() { Atlas.Clear(); base.Dispose(); }

    [Fact]
    public void A_spring_slows_as_it_arrives_snaps_on_the_target_and_reports_once()
    {
        var go = new GameObject("thing", _root.transform);
        int finished = 0;
        var sp = SpringPosition.Begin(go, new Vector3(0, 300, 0), 8f);
        sp.onFinished = () => finished++;
        var steps = new List<float>();
        float last = 0;
        for (int i = 0; i < 300 && sp.enabled; i++)
        {
            Frame();
            steps.Add(go.transform.localPosition.Y - last);
            last = go.transform.localPosition.Y;
        }
        Assert.False(sp.enabled);
        Assert.Equal(new Vector3(0, 300, 0), go.transform.localPosition);
        Assert.Equal(1, finished);
        // every step closes the same share of what is left: the steps shrink
        for (int i = 1; i < steps.Count - 1; i++) Assert.True(steps[i] < steps[i - 1], $"step {i} did not slow");
        // the gap shrinks by e^(-strength t): from 300 to the snap distance of 0.5 in ln(600) / 8 s, 48 frames
        Assert.InRange(steps.Count, 47, 49);
        Frame(10);
        Assert.Equal(1, finished);
    }

    /// <summary>A clipped list 400 high at the root's centre; its content has a 100 x 100 button at every 100 units down.</summary>
    private (UIScrollView view, List<int> clicks) List(int buttons)
    {
        var panelGo = new GameObject("Scroll", _root.transform);
        panelGo.SetActive(false);
        var panel = panelGo.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.SetClip(Vector2.Zero, new Vector2(300, 400));
        var view = panelGo.AddComponent<UIScrollView>();
        view.restrictWithinBounds = true;
        view.minPosition = 0;
        view.maxPosition = 1000;
        view.unitsPerNotch = 100;
        var clicks = new List<int>();
        for (int i = 0; i < buttons; i++)
        {
            var b = new GameObject("B" + i, panelGo.transform);
            b.transform.localPosition = new Vector3(0, 150 - i * 100, 0);
            var s = b.AddComponent<UISprite>();
            s.spriteName = "Box"; s.SetSize(100, 80); s.depth = 1;
            int n = i;
            b.AddComponent<UIButton>().onClick += () => clicks.Add(n);
        }
        panelGo.SetActive(true);
        Frame();
        return (view, clicks);
    }

    private static Vector2 Screen(float x, float y) => Camera.UIToScreen(new Vector3(x, y, 0) * UIRoot.UnitScale);

    [Fact]
    public void Dragging_moves_the_content_and_keeps_the_clip_in_place_and_a_drag_over_a_button_does_not_press_it()
    {
        var (view, clicks) = List(8);
        var clipBefore = view.panel!.clipRect;

        // a press on button 1 (at y 50) dragged 200 units up
        Input.SimulatePress(Screen(0, 50));
        Frame();
        for (int k = 1; k <= 4; k++) { Input.SimulateMove(Screen(0, 50 + 50 * k)); Frame(); }
        Assert.True(view.isDragging);
        Assert.Equal(200, view.position, 1);
        Input.SimulateRelease(Screen(0, 250));
        Frame();
        Assert.Empty(clicks);
        // the clip moved back by what the panel moved: on screen it stays where it was
        Assert.Equal(clipBefore.y - view.position, view.panel.clipRect.y, 1);
        Frame(120); // the glide settles
        Assert.False(view.isDragging);

        // the glide carried it on the way the drag went, and a plain tap presses what now stands mid-list
        float moved = view.position;
        Assert.InRange(moved, 210, 1000);
        int middle = (int)MathF.Round((150 + moved) / 100);
        Input.SimulateClick(Screen(0, 150 - middle * 100 + moved));
        Frame();
        Assert.Equal(new[] { middle }, clicks);
    }

    [Fact]
    public void The_wheel_moves_by_notches_only_over_the_clip_and_stops_at_the_bounds()
    {
        var (view, _) = List(3);
        void Wheel(float notches, Vector2 at)
        {
            Input.Enqueue(new InputEvent(InputEventKind.Move, at));
            Input.Enqueue(new InputEvent(InputEventKind.Wheel, at, Wheel: notches));
            Frame();
            Frame(90);
        }
        Wheel(-2, Screen(0, 0));
        Assert.Equal(200, view.position, 1);
        Wheel(1, Screen(0, 0));
        Assert.Equal(100, view.position, 1);
        Wheel(-3, Screen(0, 400)); // beside the list
        Assert.Equal(100, view.position, 1);
        Wheel(-30, Screen(0, 0));
        Assert.Equal(1000, view.position, 1);
        Wheel(+30, Screen(0, 0));
        Assert.Equal(0, view.position, 1);
    }

    /// <summary>Six row objects under a 400-high clip, standing for rows 0 to -74, 100 apart.</summary>
    private (UIScrollView view, UIWrapContent wrap, Dictionary<Transform, int> shown, List<int> fills) Rows()
    {
        var panelGo = new GameObject("Scroll", _root.transform);
        panelGo.SetActive(false);
        panelGo.AddComponent<UIPanel>().SetClip(Vector2.Zero, new Vector2(300, 400));
        var view = panelGo.AddComponent<UIScrollView>();
        var content = new GameObject("Wrap", panelGo.transform);
        for (int i = 0; i < 6; i++)
        {
            var row = new GameObject("Row" + i, content.transform);
            row.transform.localPosition = new Vector3(0, -i * 100, 0);
        }
        var wrap = content.AddComponent<UIWrapContent>();
        wrap.itemSize = 100;
        wrap.minIndex = -74;
        wrap.maxIndex = 0;
        var shown = new Dictionary<Transform, int>();
        var fills = new List<int>();
        wrap.onInitializeItem = (go, wrapIndex, real) =>
        {
            Assert.Same(go.transform, wrap.Rows[wrapIndex]);
            shown[go.transform] = real;
            fills.Add(real);
        };
        panelGo.SetActive(true);
        Frame();
        return (view, wrap, shown, fills);
    }

    private static void AssertCoversVisible(UIScrollView view, Dictionary<Transform, int> shown)
    {
        // every row object shows the row it stands at, and together they cover the visible area without gaps
        var reals = shown.Keys.Select(t => (int)MathF.Round(t.localPosition.Y / 100)).OrderByDescending(r => r).ToList();
        foreach (var (t, real) in shown) Assert.Equal((int)MathF.Round(t.localPosition.Y / 100), real);
        for (int i = 1; i < reals.Count; i++) Assert.Equal(reals[i - 1] - 1, reals[i]);
        Assert.All(reals, r => Assert.InRange(r, -74, 0));
        float centre = -view.position; // the visible centre in content units
        int top = (int)MathF.Floor((centre + 200) / 100), bottom = (int)MathF.Ceiling((centre - 200) / 100);
        for (int r = Math.Min(top, 0); r >= Math.Max(bottom, -74); r--) Assert.Contains(r, reals);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1234f)]
    [InlineData(7350f)]  // the last rows: no row object goes past -74
    [InlineData(9000f)]
    public void Recycled_rows_jump_to_the_other_end_and_are_filled_for_the_row_they_now_show(float scrollTo)
    {
        var (view, wrap, shown, fills) = Rows();
        Assert.Equal(6, shown.Count); // the first lay-out fills every row object
        AssertCoversVisible(view, shown);

        // a slow scroll, as a drag makes it: each step wraps at most a row or two
        fills.Clear();
        for (float p = 0; p < scrollTo; p += 37) { view.position = p; Frame(); AssertCoversVisible(view, shown); }
        view.position = scrollTo;
        Frame();
        if (scrollTo <= 7500) AssertCoversVisible(view, shown);
        Assert.All(fills, r => Assert.InRange(r, -74, 0));

        // a long jump at once (a spring across the map), then back to the top by a re-lay
        view.position = 0;
        wrap.SortBasedOnScrollMovement();
        AssertCoversVisible(view, shown);
        Assert.Contains(0, shown.Values);
    }

    [Theory]
    [InlineData(UIGrid.Arrangement.Horizontal, 4, true, new[] { -150f, 0f, -50f, 0f, 50f, 0f, 150f, 0f })]
    [InlineData(UIGrid.Arrangement.Horizontal, 2, true, new[] { -50f, 50f, 50f, 50f, -50f, -50f, 50f, -50f })]
    [InlineData(UIGrid.Arrangement.Vertical, 2, false, new[] { 0f, 0f, 0f, -100f, 100f, 0f, 100f, -100f })]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, false, new[] { 0f, 0f, 100f, 0f, 200f, 0f, 300f, 0f })]
    public void A_grid_lays_its_shown_children_in_cells(UIGrid.Arrangement arrangement, int perLine, bool centered, float[] xy)
    {
        var go = new GameObject("Grid", _root.transform);
        var kids = new List<GameObject>();
        for (int i = 0; i < 5; i++) kids.Add(new GameObject("C" + i, go.transform));
        kids[2].SetActive(false); // hidden: takes no cell
        var grid = go.AddComponent<UIGrid>();
        grid.arrangement = arrangement;
        grid.maxPerLine = perLine;
        grid.centered = centered;
        grid.cellWidth = grid.cellHeight = 100;
        Frame();
        var laid = kids.Where(k => k.activeSelf).ToList();
        for (int i = 0; i < laid.Count; i++)
            Assert.Equal(new Vector2(xy[2 * i], xy[2 * i + 1]), new Vector2(laid[i].transform.localPosition.X, laid[i].transform.localPosition.Y));

        // showing the hidden child again takes effect at the next re-layout
        kids[2].SetActive(true);
        grid.repositionNow = true;
        Frame();
        Assert.NotEqual(kids[1].transform.localPosition, kids[2].transform.localPosition);
    }
}
