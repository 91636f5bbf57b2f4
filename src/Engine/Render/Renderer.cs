using System.Numerics;

namespace Threematch.Engine;

/// <summary>One textured quad of the frame, in window pixels. A null texture means plain white (tinted).</summary>
public struct DrawQuad
{
    public Texture? texture;
    /// <summary>Corners: top-left, top-right, bottom-right, bottom-left as laid out in the source's own space.</summary>
    public Vector2 p0, p1, p2, p3;
    public Vector2 uv0, uv1, uv2, uv3;
    /// <summary>Colours of the top (p0, p1) and bottom (p2, p3) edges; straight alpha.</summary>
    public Color top, bottom;
    /// <summary>Index into the frame's clip rectangles, or -1 for the viewport alone.</summary>
    public int clip;
    /// <summary>What emitted it (for tests and debugging).</summary>
    public Component? source;

    public readonly float MinX => MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
    public readonly float MaxX => MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
    public readonly float MinY => MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
    public readonly float MaxY => MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
}

/// <summary>How a drawable maps its local units to window pixels, and the tint and clip it draws with.</summary>
internal struct EmitContext
{
    public Affine2 m;
    public Color tint;
    public int clip;
}

/// <summary>
/// Builds the frame's draw list, shared by both backends: the match camera's background, world sprites and
/// masks back to front by z (ties in creation order), then UI widgets by panel depth, widget depth and tree
/// order. No allocation once warm. Also the picker: the front-most collider under a window point.
/// </summary>
public static class Renderer
{
    /// <summary>Colour of a sprite whose name is missing from the atlas.</summary>
    public static readonly Color Placeholder = new(1f, 0f, 1f, 1f);

    private struct WorldItem { public Component comp; public float z; public long serial; }
    private struct UIItem { public Component comp; public int panelDepth, panelOrder, depth, order, panel; public Color tint; }
    private struct PanelRec { public int depth, order, clip; public float alpha; }

    private struct WorldOrder : IComparer<WorldItem>
    {
        public readonly int Compare(WorldItem a, WorldItem b)
        {
            if (a.z != b.z) return a.z > b.z ? -1 : 1; // far (larger z) first
            return a.serial.CompareTo(b.serial);
        }
    }

    private struct UIOrder : IComparer<UIItem>
    {
        public readonly int Compare(UIItem a, UIItem b)
        {
            if (a.panelDepth != b.panelDepth) return a.panelDepth.CompareTo(b.panelDepth);
            if (a.panelOrder != b.panelOrder) return a.panelOrder.CompareTo(b.panelOrder);
            if (a.depth != b.depth) return a.depth.CompareTo(b.depth);
            return a.order.CompareTo(b.order);
        }
    }

    private static WorldItem[] _world = new WorldItem[256], _worldTmp = new WorldItem[256];
    private static UIItem[] _ui = new UIItem[256], _uiTmp = new UIItem[256];
    private static PanelRec[] _panels = new PanelRec[32];
    private static PixelRect[] _clips = new PixelRect[16];
    private static DrawQuad[] _quads = new DrawQuad[1024];
    private static int _worldCount, _uiCount, _panelCount, _clipCount, _quadCount, _treeOrder;
    private static Affine2 _worldToScreen, _uiToScreen;
    private static PixelRect _viewport;
    private static long _serials;
    private static IBackend? _freshFor;
    private static readonly Func<Vector2, GameObject?> PickFunc = Pick;

    /// <summary>The quads of the last built frame, in drawing order.</summary>
    public static ReadOnlySpan<DrawQuad> Quads => new(_quads, 0, _quadCount);
    public static int QuadCount => _quadCount;
    /// <summary>A clip rectangle of the last built frame (already cut to the viewport).</summary>
    public static PixelRect GetClip(int index) => _clips[index];
    /// <summary>The viewport the last frame was built for.</summary>
    public static PixelRect Viewport => _viewport;
    /// <summary>Frames built since start-up.</summary>
    public static long FramesBuilt { get; private set; }

    internal static long NextSerial() => Interlocked.Increment(ref _serials);

    /// <summary>Makes <see cref="Pick"/> the input system's hit test. The backends call it when they open.</summary>
    public static void Install() => Input.Picker = PickFunc;

    /// <summary>Notices a fresh runtime (a new backend): drops the camera registry and installs the picker.</summary>
    internal static void EnsureFresh()
    {
        var b = Runtime.Backend;
        if (ReferenceEquals(b, _freshFor)) return;
        _freshFor = b;
        Camera.ResetRegistry();
        Install();
    }

    // ---- the frame ---------------------------------------------------------------------------
    /// <summary>Builds the draw list for the current scene.</summary>
    public static void Build()
    {
        EnsureFresh();
        Atlas.BuildIfPending();
        Fonts.Refresh();
        // drop last frame's references past this frame's end, so a finished scene is not kept alive
        int prevWorld = _worldCount, prevUI = _uiCount, prevQuads = _quadCount;
        _worldCount = _uiCount = _panelCount = _clipCount = _quadCount = _treeOrder = 0;
        _viewport = Screen.viewport;
        var worldCam = Camera.World;
        _worldToScreen = worldCam.ToScreen();
        _uiToScreen = Camera.UI.ToScreen();

        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].transform, false, -1, Color.White);

        StableSort.Sort(_world, ref _worldTmp, _worldCount, new WorldOrder());
        StableSort.Sort(_ui, ref _uiTmp, _uiCount, new UIOrder());

        EmitBackground(worldCam);
        var ctx = new EmitContext { tint = Color.White, clip = -1 };
        for (int i = 0; i < _worldCount; i++)
        {
            ref var it = ref _world[i];
            ctx.m = Affine2.FromMatrix(it.comp.transform.localToWorld).Then(_worldToScreen);
            if (it.comp is SpriteRenderer sr) sr.Emit(ctx);
            else if (it.comp is Mask mask) EmitMask(mask, ctx, worldCam);
            else if (it.comp is IWorldDrawable d) d.Emit(ctx, _worldToScreen);
        }
        for (int i = 0; i < _uiCount; i++)
        {
            ref var it = ref _ui[i];
            float alpha = 1f; int clip = -1;
            if (it.panel >= 0) { alpha = _panels[it.panel].alpha; clip = _panels[it.panel].clip; }
            if (alpha <= 0f) continue;
            ctx.m = Affine2.FromMatrix(it.comp.transform.localToWorld).Then(_uiToScreen);
            ctx.tint = it.tint;
            ctx.tint.a *= alpha;
            ctx.clip = clip;
            if (it.comp is UIWidget w) w.Emit(ctx);
            else if (it.comp is SpriteRenderer sr) sr.Emit(ctx);
        }
        if (_worldCount < prevWorld) Array.Clear(_world, _worldCount, prevWorld - _worldCount);
        if (_uiCount < prevUI) Array.Clear(_ui, _uiCount, prevUI - _uiCount);
        if (_quadCount < prevQuads) Array.Clear(_quads, _quadCount, prevQuads - _quadCount);
        FramesBuilt++;
    }

    private static void Collect(Transform t, bool ui, int panel, Color tint)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is UIRoot) ui = true;
            else if (c is UIPanel p) panel = AddPanel(p, panel);
            else if (c is UIButton b) { var bt = b.currentTint; tint = new Color(tint.r * bt.r, tint.g * bt.g, tint.b * bt.b, tint.a); }
        }
        int order = _treeOrder++;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is UIWidget w) AddUI(c, panel, w.depth, order, tint);
            else if (c is SpriteRenderer sr)
            {
                if (ui) AddUI(c, panel, sr.uiDepth, order, tint);
                else AddWorld(c, t.localToWorld.M43, sr.serial);
            }
            else if (c is Mask m && !ui) AddWorld(c, t.localToWorld.M43, m.serial);
            else if (c is IWorldDrawable wd && !ui) AddWorld(c, t.localToWorld.M43, wd.Serial);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], ui, panel, tint);
    }

    private static void AddWorld(Component c, float z, long serial)
    {
        if (_worldCount == _world.Length) Array.Resize(ref _world, _world.Length * 2);
        _world[_worldCount++] = new WorldItem { comp = c, z = z, serial = serial };
    }

    private static void AddUI(Component c, int panel, int depth, int order, Color tint)
    {
        if (_uiCount == _ui.Length) Array.Resize(ref _ui, _ui.Length * 2);
        int pd = 0, po = -1;
        if (panel >= 0) { pd = _panels[panel].depth; po = _panels[panel].order; }
        _ui[_uiCount++] = new UIItem { comp = c, panel = panel, panelDepth = pd, panelOrder = po, depth = depth, order = order, tint = tint };
    }

    private static int AddPanel(UIPanel p, int parent)
    {
        if (_panelCount == _panels.Length) Array.Resize(ref _panels, _panels.Length * 2);
        float alpha = p.alpha;
        int clip = -1;
        if (parent >= 0) { alpha *= _panels[parent].alpha; clip = _panels[parent].clip; }
        if (p.clipping)
        {
            var rect = ClipToPixels(p, clip >= 0 ? _clips[clip] : _viewport);
            if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
            _clips[_clipCount] = rect;
            clip = _clipCount++;
        }
        int index = _panelCount++;
        _panels[index] = new PanelRec { depth = p.depth, order = index, alpha = alpha, clip = clip };
        return index;
    }

    private static PixelRect ClipToPixels(UIPanel p, PixelRect within)
    {
        var m = Affine2.FromMatrix(p.transform.localToWorld).Then(_uiToScreen);
        var r = p.clipRect;
        var a = m.Apply(r.xMin, r.yMin);
        var b = m.Apply(r.xMax, r.yMax);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0).Intersect(within);
    }

    // ---- emission ----------------------------------------------------------------------------
    private static void EmitBackground(Camera cam)
    {
        var vp = _viewport;
        var id = new EmitContext { m = new Affine2 { a = 1, d = 1 }, tint = Color.White, clip = -1 };
        EmitScreenRect(id, null, vp.x, vp.y, vp.xMax, vp.yMax, cam.backgroundColor, null);
        var bg = cam.backgroundSprite != null ? Atlas.Resolve(cam.backgroundSprite) : null;
        if (bg != null)
            EmitScreenRect(id, bg.texture, vp.x, vp.y, vp.xMax, vp.yMax, Color.White, null, bg.u0, bg.v0, bg.u1, bg.v1);
    }

    private static void EmitMask(Mask mask, in EmitContext ctx, Camera cam)
    {
        float hx = mask.size.X * 0.5f, hy = mask.size.Y * 0.5f;
        EmitRect(ctx, null, -hx, -hy, hx, hy, 0, 0, 1, 1, cam.backgroundColor, cam.backgroundColor, mask);
        var bg = cam.backgroundSprite != null ? Atlas.Resolve(cam.backgroundSprite) : null;
        if (bg == null) return;
        // the background is stretched over the viewport, so each corner samples it where it lands on screen
        if (!Reserve(ctx, ctx.m.Apply(-hx, hy), ctx.m.Apply(hx, hy), ctx.m.Apply(hx, -hy), ctx.m.Apply(-hx, -hy), Color.White, Color.White, bg.texture, mask, out int qi)) return;
        ref var q = ref _quads[qi];
        q.uv0 = BackgroundUV(q.p0, bg); q.uv1 = BackgroundUV(q.p1, bg); q.uv2 = BackgroundUV(q.p2, bg); q.uv3 = BackgroundUV(q.p3, bg);
    }

    private static Vector2 BackgroundUV(Vector2 p, SpriteInfo bg)
    {
        float fx = (p.X - _viewport.x) / _viewport.width, fy = (p.Y - _viewport.y) / _viewport.height;
        return new Vector2(bg.u0 + (bg.u1 - bg.u0) * fx, bg.v0 + (bg.v1 - bg.v0) * fy);
    }

    /// <summary>
    /// A local rectangle (x0, y0 bottom-left; x1, y1 top-right, y up) through the context's mapping, with the
    /// texture coordinates of its top-left (u0, v0) and bottom-right (u1, v1) corners.
    /// </summary>
    internal static void EmitRect(in EmitContext ctx, Texture? tex, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color top, Color bottom, Component? source)
    {
        ref readonly var m = ref ctx.m;
        if (!Reserve(ctx, m.Apply(x0, y1), m.Apply(x1, y1), m.Apply(x1, y0), m.Apply(x0, y0), top, bottom, tex, source, out int qi)) return;
        ref var q = ref _quads[qi];
        q.uv0 = new Vector2(u0, v0); q.uv1 = new Vector2(u1, v0); q.uv2 = new Vector2(u1, v1); q.uv3 = new Vector2(u0, v1);
    }

    /// <summary>A quad whose corners (top-left, top-right, bottom-right, bottom-left) are already in window pixels.</summary>
    internal static void EmitQuad(in EmitContext ctx, Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        float u0, float v0, float u1, float v1, Color col, Component? source)
    {
        if (!Reserve(ctx, p0, p1, p2, p3, col, col, tex, source, out int qi)) return;
        ref var q = ref _quads[qi];
        q.uv0 = new Vector2(u0, v0); q.uv1 = new Vector2(u1, v0); q.uv2 = new Vector2(u1, v1); q.uv3 = new Vector2(u0, v1);
    }

    /// <summary>A quad with its own texture coordinate per corner, corners in window pixels.</summary>
    internal static void EmitQuad(in EmitContext ctx, Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color top, Color bottom, Component? source)
    {
        if (!Reserve(ctx, p0, p1, p2, p3, top, bottom, tex, source, out int qi)) return;
        ref var q = ref _quads[qi];
        q.uv0 = uv0; q.uv1 = uv1; q.uv2 = uv2; q.uv3 = uv3;
    }

    /// <summary>A rectangle given directly in window pixels (x0, y0 top-left).</summary>
    internal static void EmitScreenRect(in EmitContext ctx, Texture? tex, float x0, float y0, float x1, float y1, Color col, Component? source,
        float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        if (!Reserve(ctx, new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), col, col, tex, source, out int qi)) return;
        ref var q = ref _quads[qi];
        q.uv0 = new Vector2(u0, v0); q.uv1 = new Vector2(u1, v0); q.uv2 = new Vector2(u1, v1); q.uv3 = new Vector2(u0, v1);
    }

    private static bool Reserve(in EmitContext ctx, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color top, Color bottom, Texture? tex, Component? source, out int index)
    {
        index = -1;
        if (top.a <= 0f && bottom.a <= 0f) return false;
        // drop what lies wholly outside its clip (scrolled-away rows, sprites off screen)
        var clip = ctx.clip >= 0 ? _clips[ctx.clip] : _viewport;
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (maxX <= clip.x || minX >= clip.xMax || maxY <= clip.y || minY >= clip.yMax) return false;
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        index = _quadCount++;
        ref var q = ref _quads[index];
        q.texture = tex; q.p0 = p0; q.p1 = p1; q.p2 = p2; q.p3 = p3;
        q.top = top; q.bottom = bottom; q.clip = ctx.clip; q.source = source;
        return true;
    }

    // ---- picking -----------------------------------------------------------------------------
    private static bool _hitUI, _hitWorld;
    private static int _bestPanelDepth, _bestPanelOrder, _bestDepth, _bestOrder, _pickOrder, _pickPanels;
    private static float _bestZ;
    private static long _bestSerial;
    private static GameObject? _bestUI, _bestWorld;
    private static Vector2 _pickPoint;
    private static Affine2 _pickWorld, _pickUI;

    /// <summary>
    /// The front-most collider's object under a window point: UI first (highest panel depth, then widget depth,
    /// ties to the later drawn), then the world (smallest z, ties to the later created). Only active, enabled
    /// colliders count; UI colliders outside their panel's clipping do not.
    /// </summary>
    public static GameObject? Pick(Vector2 windowPoint)
    {
        EnsureFresh();
        _hitUI = _hitWorld = false;
        _bestUI = _bestWorld = null;
        _pickOrder = _pickPanels = 0;
        _pickPoint = windowPoint;
        _viewport = Screen.viewport;
        _pickWorld = Camera.World.ToScreen();
        _pickUI = Camera.UI.ToScreen();
        _uiToScreen = _pickUI;
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) PickWalk(roots[i].transform, false, 0, -1, false, default);
        var hit = _hitUI ? _bestUI : _bestWorld;
        _bestUI = _bestWorld = null;
        return hit;
    }

    private static void PickWalk(Transform t, bool ui, int panelDepth, int panelOrder, bool clipped, PixelRect clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is UIRoot) ui = true;
            else if (c is UIPanel p)
            {
                panelDepth = p.depth;
                panelOrder = _pickPanels++;
                if (p.clipping)
                {
                    var r = ClipToPixels(p, clipped ? clip : new PixelRect(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2));
                    clip = r; clipped = true;
                }
            }
        }
        int order = _pickOrder++;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not BoxCollider col || !col.isActiveAndEnabled) continue;
            bool isUI = ui || HasWidget(go);
            if (!col.coversScreen)
            {
                if (isUI && clipped && !clip.Contains(_pickPoint)) continue;
                if (!col.TryGetLocalRect(out var rect)) continue;
                var m = Affine2.FromMatrix(t.localToWorld).Then(isUI ? _pickUI : _pickWorld);
                if (!m.TryInvert(out var inv)) continue;
                if (!rect.Contains(inv.Apply(_pickPoint.X, _pickPoint.Y))) continue;
            }
            if (isUI)
            {
                int depth = WidgetDepth(go);
                if (!_hitUI || Better(panelDepth, panelOrder, depth, order))
                {
                    _hitUI = true; _bestUI = go;
                    _bestPanelDepth = panelDepth; _bestPanelOrder = panelOrder; _bestDepth = depth; _bestOrder = order;
                }
            }
            else
            {
                float z = t.localToWorld.M43;
                if (!_hitWorld || z < _bestZ || (z == _bestZ && col.serial > _bestSerial))
                {
                    _hitWorld = true; _bestWorld = go; _bestZ = z; _bestSerial = col.serial;
                }
            }
            break;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) PickWalk(children[i], ui, panelDepth, panelOrder, clipped, clip);
    }

    private static bool Better(int pd, int po, int d, int o)
    {
        if (pd != _bestPanelDepth) return pd > _bestPanelDepth;
        if (po != _bestPanelOrder) return po > _bestPanelOrder;
        if (d != _bestDepth) return d > _bestDepth;
        return o > _bestOrder;
    }

    private static bool HasWidget(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is UIWidget && !comps[i].destroyed) return true;
        return false;
    }

    /// <summary>The depth a collider picks at: its own widget's, else the highest of the widgets below it.</summary>
    private static int WidgetDepth(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is UIWidget w && w.isActiveAndEnabled) return w.depth;
        int best = int.MinValue;
        MaxDepthBelow(go.transform, ref best);
        return best == int.MinValue ? 0 : best;
    }

    private static void MaxDepthBelow(Transform t, ref int best)
    {
        for (int c = 0; c < t.children.Count; c++)
        {
            var child = t.children[c];
            if (!child.gameObject.activeInHierarchy) continue;
            var comps = child.gameObject.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is UIWidget w && w.isActiveAndEnabled && w.depth > best) best = w.depth;
            MaxDepthBelow(child, ref best);
        }
    }
}

/// <summary>A stable merge sort over reused arrays, with a struct comparer so nothing is allocated.</summary>
internal static class StableSort
{
    public static void Sort<T, TCmp>(T[] items, ref T[] scratch, int count, TCmp cmp) where TCmp : struct, IComparer<T>
    {
        if (count < 2) return;
        bool sorted = true;
        for (int i = 1; i < count; i++) if (cmp.Compare(items[i - 1], items[i]) > 0) { sorted = false; break; }
        if (sorted) return;
        if (scratch.Length < items.Length) scratch = new T[items.Length];

        // short runs by insertion, then bottom-up merges
        const int Run = 16;
        for (int lo = 0; lo < count; lo += Run)
        {
            int hi = Math.Min(lo + Run, count);
            for (int i = lo + 1; i < hi; i++)
            {
                var x = items[i];
                int j = i - 1;
                while (j >= lo && cmp.Compare(items[j], x) > 0) { items[j + 1] = items[j]; j--; }
                items[j + 1] = x;
            }
        }
        var src = items; var dst = scratch;
        for (int width = Run; width < count; width *= 2)
        {
            for (int lo = 0; lo < count; lo += width * 2)
            {
                int mid = Math.Min(lo + width, count), hi = Math.Min(lo + width * 2, count);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = cmp.Compare(src[b], src[a]) < 0 ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, items)) Array.Copy(src, items, count);
        // leave no stale references in the scratch copy
        Array.Clear(scratch, 0, count);
    }
}
