/*
 * Draws the hints and edges of the match field: the animated gravity arrows, the outline mesh
 * around the cells, and the Bézier points for curved flights. An arrow's Play runs a coroutine
 * that starts the arrows of the cells returned by GravityReference, so one call spreads from cell
 * to cell, until a press fades the arrows. For the outline, SetBorderMesh turns points into a cell
 * grid, labels connected regions, walks each region's contour, rounds its corners and extrudes it
 * into a strip. Played cells are labelled first and empty cells second, on the same grid, to find
 * the holes.
 */
using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The gravity arrow beside a cell: it shows the side its pieces fall from, moving the way they fall and fading,
/// and ripples on to the cells that take pieces from it. A press on any piece fades every arrow.
/// </summary>
public class GravityDisplayer : Component
{
    /// <summary>No arrow of a side other than U has played since the stage start.</summary>
    public static bool useDefaultGravity = true;

    /// <summary>
    /// Indexed by the numeric value of DROP_DIR in Play, so the order here and the enum values must
    /// change together.
    /// </summary>
    public List<string> DropDirections = new() { "Gravity_Arrow_U", "Gravity_Arrow_D", "Gravity_Arrow_L", "Gravity_Arrow_R" };
    public SpriteRenderer? target;
    private Transform? m_targetTransform;
    /// <summary>
    /// Over the 0.8 s run the arrow fades in until 0.16 s, stays opaque until 0.52 s and is gone at
    /// the end.
    /// </summary>
    public AnimationCurve alphaCurve = AnimationCurve.Flat((0f, 0f), (0.2f, 1f), (0.65f, 1f), (1f, 0f));
    public AnimationCurve positionCurve = new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0.4f, 0f));
    public Vector3 offset;
    public Board? m_Board;
    public Routine? AnimationRoutine;

    public const float Duration = 0.8f;
    public const float FadeTime = 0.3f;
    /// <summary>
    /// Kept in a field so that OnDisable removes the same delegate instance that OnEnable added; a
    /// fresh lambda would not match it.
    /// </summary>
    private Action<Item>? _onPress;

    protected override void Awake()
    {
        // The offset is both the arrow's resting place and the origin that Run adds its travel to;
        // the created arrow starts fully transparent.
        offset = new Vector3(0, 0, -10f);
        Link();
        if (target == null)
        {
            var arrow = new GameObject("GravityArrow", transform);
            target = arrow.AddComponent<SpriteRenderer>();
            target.size = new Vector2(0.4f, 0.4f);
            target.color = new Color(1, 1, 1, 0);
            arrow.transform.localPosition = offset;
        }
    }

    /// <summary>
    /// Finds the board on the same object and registers this arrow with it, which is how a
    /// neighbour's ripple reaches it. Play calls it again, so a board added after Awake is still
    /// picked up.
    /// </summary>
    private Board? Link()
    {
        if (m_Board != null) return m_Board;
        m_Board = GetComponent<Board>();
        if (m_Board != null) m_Board.m_GravityDisplayer = this;
        return m_Board;
    }

    protected override void OnEnable() => Item.AddOnClickItem(_onPress ??= _ => Disable());
    protected override void OnDisable() { if (_onPress != null) Item.RemoveOnClickItem(_onPress); }

    /// <summary>A new stage: only the default gravity has been shown.</summary>
    public static void ClearData() => useDefaultGravity = true;

    /// <summary>The arrow's travel: the way the pieces fall from that side.</summary>
    public static Vector3 GetDropPosition(DROP_DIR side) => side switch
    {
        DROP_DIR.U => new Vector3(0, -0.52f, 0),
        DROP_DIR.D => new Vector3(0, 0.52f, 0),
        DROP_DIR.L => new Vector3(0.52f, 0, 0),
        DROP_DIR.R => new Vector3(-0.52f, 0, 0),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Restarts the arrow from the beginning for the board's present drop side. The earlier run is
    /// stopped first, otherwise two coroutines would write the same colour and position. A side
    /// without an entry in DropDirections gets a null sprite name and no travel.
    /// </summary>
    public void Play()
    {
        var b = Link();
        if (b == null || target == null) return;
        StopCoroutine(AnimationRoutine);
        AnimationRoutine = null;
        var side = b.Drop_Dir;
        if (side != DROP_DIR.U) useDefaultGravity = false;
        int i = (int)side;
        target.spriteName = i >= 0 && i < DropDirections.Count ? DropDirections[i] : null;
        AnimationRoutine = StartCoroutine(Run(0f, Duration, GetDropPosition(side)), "GravityArrow");
    }

    /// <summary>
    /// Samples both curves by elapsed time and leaves the arrow at targetAlpha. While the panel is
    /// fixed the clock keeps running and only the drawing is held, so the arrow later resumes
    /// further along its path rather than where it stopped.
    /// </summary>
    private IEnumerator Run(float targetAlpha, float duration, Vector3 travel)
    {
        var b = m_Board!;
        // The transform is cached on the first run, so assigning another target afterwards would
        // recolour the new one but still move the old.
        var arrow = m_targetTransform ??= target!.transform;
        float t = 0f;
        bool rippled = false;
        arrow.localPosition = offset;
        bool first = true;
        while (t < duration)
        {
            // The first pass skips the time step so that the curves are sampled at exactly 0
            // before any frame time counts.
            if (!first) t += Time.deltaTime;
            first = false;
            float k = Math.Min(t / duration, 1f);
            if (!b.IsPanelFixed)
            {
                target!.color = new Color(1, 1, 1, alphaCurve.Evaluate(k));
                arrow.localPosition = travel * Math.Clamp(positionCurve.Evaluate(k), 0f, 1f) + offset;
            }
            // With the 0.8 s duration the neighbours start once 0.12 s have passed. The flag
            // limits this to one ripple per run, and a run stopped earlier does not pass it on.
            if (!rippled && t > duration * 0.15f)
            {
                rippled = true;
                foreach (var next in b.GravityReference())
                    (next.m_GravityDisplayer as GravityDisplayer)?.Play();
            }
            yield return null;
        }
        var c = target!.color;
        target.color = new Color(c.r, c.g, c.b, targetAlpha);
        AnimationRoutine = null;
    }

    /// <summary>Fades the arrow out in 0.3 s.</summary>
    public void Disable()
    {
        // Stopping the run before fading keeps its curve from overwriting the fade, and also
        // cancels a ripple that has not gone out yet.
        if (target == null || !gameObject.activeInHierarchy) return;
        StopCoroutine(AnimationRoutine);
        AnimationRoutine = null;
        StartCoroutine(Fade(), "GravityFade");
    }

    /// <summary>
    /// Goes linearly from the current alpha to zero: starting at 0.8, it is at 0.4 after 0.15 s. A
    /// fixed panel holds the colour while time passes, and the last step sets zero regardless.
    /// </summary>
    private IEnumerator Fade()
    {
        float from = target!.color.a, t = 0f;
        while (t < FadeTime)
        {
            if (m_Board == null || !m_Board.IsPanelFixed)
            {
                var c = target.color;
                target.color = new Color(c.r, c.g, c.b, from + (0f - from) * (t / FadeTime));
            }
            yield return null;
            t += Time.deltaTime;
        }
        var e = target.color;
        target.color = new Color(e.r, e.g, e.b, 0f);
    }
}

/// <summary>Integer cell coordinates of the outline grid.</summary>
public readonly record struct Point(int x, int y);

/// <summary>One cell of the outline grid.</summary>
public sealed class MeshInfo
{
    public readonly int x, y;
    public bool Exist;
    /// <summary>
    /// Zero means unlabelled; labels start at 1.
    /// </summary>
    public int Label;
    public MeshInfo(int x, int y) { this.x = x; this.y = y; }
}

/// <summary>The outline grid: its cells row by row, looked up by coordinates (none outside the grid).</summary>
public sealed class ListMeshInfo : List<MeshInfo>
{
    private int _minX, _minY, _w, _h;
    private MeshInfo?[] _at = Array.Empty<MeshInfo?>();

    /// <summary>
    /// Builds the lookup table from the present cells. Call it after the last Add, since the
    /// coordinate indexer reads only this table and does not see later changes to the list. Of two
    /// cells with equal coordinates the first is kept. In a grid 3 wide starting at (0, 0), cell
    /// (2, 1) lands at 1 * 3 + 2 = 5.
    /// </summary>
    public void Index()
    {
        if (Count == 0) { _at = Array.Empty<MeshInfo?>(); _w = _h = 0; return; }
        _minX = this.Min(m => m.x); _minY = this.Min(m => m.y);
        _w = this.Max(m => m.x) - _minX + 1; _h = this.Max(m => m.y) - _minY + 1;
        _at = new MeshInfo?[_w * _h];
        foreach (var m in this) { int i = (m.y - _minY) * _w + (m.x - _minX); _at[i] ??= m; }
    }

    /// <summary>
    /// The range check on both axes matters: without it, an x just past a row's end would silently
    /// return a cell of the next row.
    /// </summary>
    public MeshInfo? this[int x, int y]
    {
        get
        {
            int ix = x - _minX, iy = y - _minY;
            if (ix < 0 || iy < 0 || ix >= _w || iy >= _h) return null;
            return _at[iy * _w + ix];
        }
    }
}

/// <summary>The outline around the played cells of the field (and around holes inside them), as one line mesh.</summary>
public class Border : Component
{
    public enum LineOffset { Centered = 0, Inner = 1, Outer = 2 }

    public static Border? Instance { get; private set; }
    /// <summary>The points of the outline last asked for.</summary>
    public readonly List<Vector2> Points = new();
    public Mesh? mesh;
    /// <summary>
    /// BlockPixel, round and lineWidth are in hundredths of a unit and are scaled by 0.01 when the
    /// mesh is built, so a lineWidth of 16 gives 0.16 units.
    /// </summary>
    public float BlockPixel = 1f, round = 7f, lineWidth = 15f, lineUVScale = 3f;
    public MeshRenderer? m_Filter;
    /// <summary>Outer outlines and holes of the last build.</summary>
    public int OutlineCount, HoleCount;

    protected override void Awake()
    {
        Instance = this;
        m_Filter = GetComponent<MeshRenderer>();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so destroying an older border does
        // not drop a newer one.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Takes cell coordinates, not world positions, and rounds them to whole cells. The mesh is
    /// rebuilt in full at each call and handed to the renderer if there is one.
    /// </summary>
    public virtual void SetBorderMesh(List<Vector2> points)
    {
        Points.Clear();
        Points.AddRange(points);
        var cells = new List<Point>(points.Count);
        foreach (var p in points) cells.Add(new Point((int)MathF.Round(p.X), (int)MathF.Round(p.Y)));
        mesh = null;
        mesh = CreateBorderMesh(cells, BlockPixel * 0.01f, round * 0.01f, lineWidth * 0.01f, lineUVScale);
        if (m_Filter != null) m_Filter.mesh = mesh;
    }

    /// <summary>
    /// Returns all outlines and holes combined into one mesh. For a 3 x 3 ring with an empty
    /// centre, the eight cells give one outline and the centre gives one hole. No points give a
    /// combination of no meshes.
    /// </summary>
    public Mesh CreateBorderMesh(List<Point> points, float size, float r, float width, float uvScale)
    {
        var lines = new List<Mesh>();
        OutlineCount = HoleCount = 0;
        if (points.Count == 0) return Mesh.Combine(lines);
        int maxX = points.Max(p => p.x), minY = points.Min(p => p.y), maxY = points.Max(p => p.y);
        var grid = new ListMeshInfo();
        // Cells are added row by row with rising y and x because the labelling relies on that
        // order. Columns start at 0 whatever the smallest x is.
        for (int y = minY; y <= maxY; y++)
            for (int x = 0; x <= maxX; x++) grid.Add(new MeshInfo(x, y));
        grid.Index();
        foreach (var p in points) { var c = grid[p.x, p.y]; if (c != null) c.Exist = true; }

        // Played cells touching only at a corner count as one region and share an outline. Empty
        // cells are joined by sides only, so a gap does not leak out diagonally between two such
        // cells.
        int n = ConnectedComponentLabeling(grid, eightConnected: true);
        for (int label = 1; label <= n; label++)
        {
            var line = Outline(grid, label, size, r, width, uvScale, hole: false);
            if (line != null) { lines.Add(line); OutlineCount++; }
        }

        // Inverts the grid for the hole pass. Labels must be zeroed too, because the labelling
        // reads any nonzero neighbour label as a connection.
        foreach (var c in grid) { c.Label = 0; c.Exist = true; }
        foreach (var p in points) { var c = grid[p.x, p.y]; if (c != null) c.Exist = false; }
        int m = ConnectedComponentLabeling(grid, eightConnected: false);
        var candidates = new SortedSet<int>(Enumerable.Range(1, Math.Max(0, m)));
        // An empty region that reaches the edge of the grid is open to the outside, so its label
        // is struck out; what remains is enclosed. Numbers merged away in labelling may remain
        // too, but no cell carries them and Outline returns null.
        for (int y = minY; y <= maxY; y++) { candidates.Remove(grid[0, y]!.Label); candidates.Remove(grid[maxX, y]!.Label); }
        for (int x = 0; x <= maxX; x++) { candidates.Remove(grid[x, minY]!.Label); candidates.Remove(grid[x, maxY]!.Label); }
        foreach (int label in candidates)
        {
            var line = Outline(grid, label, size, r, width, uvScale, hole: true);
            if (line != null) { lines.Add(line); HoleCount++; }
        }
        return Mesh.Combine(lines);
    }

    private static Mesh? Outline(ListMeshInfo grid, int label, float size, float r, float width, float uvScale, bool hole)
    {
        var contour = DetectingMarchingSquares(grid, label);
        if (contour == null) return null;
        var verts = new List<Vector3>(contour.Count);
        // A contour point names the lower-coordinate cell of a 2 x 2 window, so adding 0.5 moves
        // it to the corner shared by the four cells. With size 0.72, the window (-1, -1) becomes
        // (-0.36, -0.36).
        foreach (var p in contour) verts.Add(new Vector3((p.x + 0.5f) * size, (p.y + 0.5f) * size, 0));
        return CreateLineMesh(MakeRound(verts, r), width, uvScale, flipV: false, loop: true, hole, LineOffset.Centered);
    }

    /// <summary>Two-pass labelling with an equivalence table; returns the largest final label.</summary>
    public static int ConnectedComponentLabeling(ListMeshInfo grid, bool eightConnected)
    {
        int next = 1;
        var order = new List<int>();
        var map = new Dictionary<int, SortedSet<int>>();
        var found = new List<int>(4);
        foreach (var c in grid)
        {
            if (!c.Exist) continue;
            found.Clear();
            void Take(MeshInfo? n) { if (n != null && n.Label != 0) found.Add(n.Label); }
            // Only neighbours already visited in row order are checked. If the two arms of a U
            // carry 1 and 2, the cell joining them takes 1 and records both as equal; the last
            // loop then turns the 2s into 1s. The merged number leaves a gap, so the result is an
            // upper bound for labels, not a count.
            Take(grid[c.x, c.y - 1]);
            Take(grid[c.x - 1, c.y]);
            if (eightConnected) { Take(grid[c.x + 1, c.y - 1]); Take(grid[c.x - 1, c.y - 1]); }
            if (found.Count == 0)
            {
                c.Label = next;
                map[next] = new SortedSet<int> { next };
                order.Add(next);
                next++;
                continue;
            }
            c.Label = found.Min();
            foreach (int l in found) map[l].UnionWith(found);
        }
        foreach (int k in order)
            foreach (int l in map[k].ToArray())
                if (l != k) map[l].UnionWith(map[k]);
        int result = 0;
        foreach (var c in grid)
        {
            if (c.Label == 0) continue;
            c.Label = map[c.Label].Min;
            result = Math.Max(result, c.Label);
        }
        return result;
    }

    /// <summary>
    /// Packs which cells of the window at (x, y) carry the label: 1 for (x, y), 2 for (x+1, y), 4
    /// for (x+1, y+1), 8 for (x, y+1). Cells outside the grid count as unlabelled, so windows may
    /// overlap its edge.
    /// </summary>
    private static int Code(ListMeshInfo grid, int x, int y, int label)
    {
        bool L(int gx, int gy) => grid[gx, gy] is { } m && m.Label == label;
        return (L(x, y) ? 1 : 0) | (L(x + 1, y) ? 2 : 0) | (L(x + 1, y + 1) ? 4 : 0) | (L(x, y + 1) ? 8 : 0);
    }

    /// <summary>The contour of a label by a walk over 2 x 2 windows; none when the walk cannot close.</summary>
    public static List<Point>? DetectingMarchingSquares(ListMeshInfo grid, int label)
    {
        var s = grid.FirstOrDefault(m => m.Label == label);
        if (s == null) return null;
        // In a row-ordered grid the first labelled cell has none of its label before it, so this
        // window holds it alone and the code is 4. A single cell at (0, 0) is walked (-1, -1), (0,
        // -1), (0, 0), (-1, 0) and back, giving five points with the last equal to the first.
        var p0 = new Point(s.x - 1, s.y - 1);
        int start = Code(grid, p0.x, p0.y, label);
        if (start is 0 or 15) return null;
        var list = new List<Point> { p0 };
        var cur = p0;
        int prev = 0; // 1: x-1, 2: y-1, 3: x+1, 4: y+1
        // The limit ends a walk that would never return to its start.
        for (int guard = 0; guard < 4 * grid.Count + 16; guard++)
        {
            int code = Code(grid, cur.x, cur.y, label);
            int move;
            switch (code)
            {
                case 1: case 3: case 7: move = 1; break;
                case 2: case 6: case 14: move = 2; break;
                case 4: case 12: case 13: move = 3; break;
                case 8: case 9: case 11: move = 4; break;
                // Codes 5 and 10 hold two cells touching only diagonally, so the code alone is
                // ambiguous. The previous move picks the exit that crosses over to the other cell,
                // and the window is passed twice in one closed loop around both.
                case 5: move = prev == 4 ? 3 : 1; break;
                case 10: move = prev == 1 ? 4 : 2; break;
                default: return null;
            }
            cur = move switch
            {
                1 => new Point(cur.x - 1, cur.y),
                2 => new Point(cur.x, cur.y - 1),
                3 => new Point(cur.x + 1, cur.y),
                _ => new Point(cur.x, cur.y + 1),
            };
            prev = move;
            list.Add(cur);
            if (cur == p0) return list;
        }
        return null;
    }

    /// <summary>Softens the corners near 90 degrees of a closed list (last = first) with three points each.</summary>
    public static List<Vector3> MakeRound(List<Vector3> v, float r)
    {
        var result = new List<Vector3>(v.Count * 3);
        int n = v.Count;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1) { if (result.Count > 0) result.Add(result[0]); break; }
            // The last point repeats the first, so the point before index 0 is the one at n - 2.
            var prev = i == 0 ? v[Math.Max(0, n - 2)] : v[i - 1];
            var next = v[i + 1];
            var a = Unit(prev - v[i]);
            var b = Unit(next - v[i]);
            // A dot product near zero means a right angle; straight runs give -1 and keep their
            // point. With r = 0.12, the corner becomes points 0.12 along each edge and one 0.036
            // in along both. An edge between two corners must be longer than 2r or their points
            // overlap.
            if (MathF.Abs(Vector3.Dot(a, b)) < 0.1f)
            {
                result.Add(v[i] + a * r);
                result.Add(v[i] + (a + b) * r * 0.3f);
                result.Add(v[i] + b * r);
            }
            else result.Add(v[i]);
        }
        return result;
    }

    private static Vector3 Unit(Vector3 v) { float l = v.Length(); return l > 0 ? v / l : Vector3.Zero; }

    /// <summary>A quad strip along a polyline: two vertices per point, mitred, with texture coordinates along and across.</summary>
    public static Mesh CreateLineMesh(List<Vector3> p, float width, float uvScale, bool flipV, bool loop, bool hole, LineOffset offset)
    {
        int n = p.Count;
        var mesh = new Mesh();
        if (n < 2) return mesh;
        var tris = new List<int>(6 * (n - 1));
        for (int k = 0; k < 2 * n - 3; k += 2)
        {
            tris.Add(k); tris.Add(k + 1); tris.Add(k + 2);
            tris.Add(k + 1); tris.Add(k + 3); tris.Add(k + 2);
        }
        var d = new float[n];
        for (int i = 0; i + 1 < n; i++) d[i + 1] = d[i] + Vector3.Distance(p[i], p[i + 1]);
        float total = d[n - 1];
        var back = new Vector3(0, 0, -1);
        Vector3 Normal(Vector3 seg) => Unit(Vector3.Cross(seg, back));
        // In a closed list the last segment leads into point 0, so its normal makes the join at
        // the seam match the other corners.
        var prevNormal = loop && n >= 2 ? Normal(p[n - 1] - p[n - 2]) : Vector3.Zero;
        var verts = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            var seg = i < n - 1 ? p[i + 1] - p[i] : p[Math.Min(1, n - 1)] - p[i];
            var ni = Normal(seg);
            var m = Unit(prevNormal + ni);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Unit(seg), m), -1f, 1f));
            float sin = MathF.Sin(angle);
            // Lengthens the offset at bends to keep the strip's width: 1 on a straight run, about
            // 1.41 at a right angle. Near-zero sines fall back to 1 to avoid a huge spike.
            float k = MathF.Abs(sin) > 1e-4f ? 1f / sin : 1f;
            Vector3 a, b;
            switch (offset)
            {
                case LineOffset.Inner: a = p[i] - m * width; b = p[i]; break;
                case LineOffset.Outer: a = p[i]; b = p[i] + m * width; break;
                default:
                    a = p[i] - m * width * 0.5f * k;
                    b = p[i] + m * width * 0.5f * k;
                    // The contour walk keeps its labelled region on one side, which is played
                    // cells for an outline but empty cells for a hole. Swapping keeps the same
                    // texture edge towards the played cells in both.
                    if (hole) (a, b) = (b, a);
                    break;
            }
            verts[2 * i] = a;
            verts[2 * i + 1] = b;
            // The length is rounded to a whole number before scaling, so with a whole uvScale the
            // texture ends on a full repeat and the loop's seam meets: a length of 2.6 at scale 3
            // ends at u = 9.
            float u = total > 0 ? MathF.Truncate(total + 0.5f) * uvScale * d[i] / total : 0f;
            uv[2 * i] = flipV ? new Vector2(u, 1) : new Vector2(u, 0);
            uv[2 * i + 1] = flipV ? new Vector2(u, 0) : new Vector2(u, 1);
            prevNormal = ni;
        }
        mesh.vertices = verts;
        mesh.uv = uv;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>Quadratic and cubic Bézier points: the flight curve of collected pieces.</summary>
public static class Bezier
{
    /// <summary>
    /// Runs from p0 at t = 0 to p2 at t = 1, pulled towards p1 without generally touching it;
    /// halfway the weights are 0.25, 0.5 and 0.25. t is not clamped, so values outside 0 to 1
    /// overshoot the ends.
    /// </summary>
    public static Vector3 Bezier2(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        (1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * p1 + t * t * p2;

    public static Vector2 Bezier2(Vector2 p0, Vector2 p1, Vector2 p2, float t) =>
        (1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * p1 + t * t * p2;

    /// <summary>
    /// At t = 0.5 the end points weigh 0.125 each and the two control points 0.375 each.
    /// </summary>
    public static Vector3 Bezier3(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }
}
