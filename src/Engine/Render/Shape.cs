/*
 * Builds 2D shapes as small trees of distance functions. The static factories make the leaves
 * (circle, ellipse, box, polygon, capsule), while the modifiers and operators wrap existing shapes
 * in nodes that hold references to them. A Distance call enters at the outermost node, which
 * adjusts the point or the result and asks its children, down to the leaves; Bounds is worked out
 * through the tree in the same way on each read. Nodes hold no state that changes after
 * construction, so one shape can be reused in several trees.
 */
using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// A 2D shape for painting, as a signed distance in canvas pixels (negative inside). Distances give
/// antialiased edges, soft shadows, outlines and rounded corners for free. Canvas space is y down.
/// Shapes combine: <c>a | b</c> union, <c>a &amp; b</c> intersection, <c>a - b</c> difference.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance to the edge (negative inside), in pixels.</summary>
    public abstract float Distance(float x, float y);
    /// <summary>A box that holds every inside point: x0, y0, x1, y1.</summary>
    public abstract (float x0, float y0, float x1, float y1) Bounds { get; }

    // ---- factories ---------------------------------------------------------------------------
    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    /// <summary>Rectangle from its top-left corner and size, with optional corner radius.</summary>
    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new BoxShape(x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f, radius);
    /// <summary>
    /// The array is kept, not copied, and its bounds are taken once, so the points must not be
    /// changed afterwards. Fewer than three points throws an ArgumentException.
    /// </summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    /// <summary>A polygon whose corners are rounded by <paramref name="radius"/> without growing it.</summary>
    public static Shape RoundedPolygon(float radius, params Vector2[] points) => Polygon(Inset(points, radius)).Grow(radius);
    /// <summary>A thick line with round caps.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float width) => new CapsuleShape(x0, y0, x1, y1, width * 0.5f);
    /// <summary>
    /// The radius is that of the band's centre line: r = 20 and width = 6 cover radii 17 to 23.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => Circle(cx, cy, r).Onion(width * 0.5f);
    /// <summary>A star with <paramref name="points"/> tips; rotation 0 puts a tip straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = 0) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotationDeg));
    /// <summary>A regular polygon; rotation 0 puts a corner straight up.</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float rotationDeg = 0)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // The angle runs clockwise from straight up, hence sine for x and minus cosine for y
            // on the y-down canvas. With four sides, i = 1 gives 90 degrees and lands at (cx + r,
            // cy), to the right.
            float a = (rotationDeg + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return Polygon(pts);
    }

    /// <summary>
    /// Returns two corners per tip, so five points give ten corners 36 degrees apart. Even indices
    /// use the outer radius and odd ones the inner, which makes index 0 a tip.
    /// </summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotationDeg = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        return pts;
    }

    // ---- modifiers ---------------------------------------------------------------------------
    /// <summary>Grows (or with a negative amount shrinks) the shape; corners round off as it grows.</summary>
    public Shape Grow(float amount) => new GrowShape(this, amount);
    /// <summary>A band of half-width <paramref name="halfWidth"/> centred on the edge.</summary>
    public Shape Onion(float halfWidth) => new OnionShape(this, halfWidth);
    public Shape Translate(float dx, float dy) => new TranslateShape(this, dx, dy);
    /// <summary>Rotates (degrees, clockwise on screen) and scales uniformly about a point.</summary>
    public Shape Rotate(float degrees, float cx, float cy, float scale = 1f) => new RotateShape(this, degrees, cx, cy, scale);

    /// <summary>
    /// C# precedence applies when these are mixed: - binds tighter than &amp;, and &amp; tighter
    /// than |, so a | b - c cuts c out of b alone.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => new UnionShape(a, b);
    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);
    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);

    /// <summary>
    /// Prepares RoundedPolygon: the edges move in by r here and Grow(r) moves them back out,
    /// leaving only the corners rounded. Neighbouring points must differ, because an edge of zero
    /// length has no direction to normalise.
    /// </summary>
    private static Vector2[] Inset(Vector2[] pts, float r)
    {
        // move each corner inwards along its bisector so the grown result keeps the original outline
        int n = pts.Length;
        // Twice the signed area by the shoelace sum. Only its sign is used, so that corners may be
        // given in either winding order and the normals still point inwards.
        float area = 0;
        for (int i = 0; i < n; i++) { var p = pts[i]; var q = pts[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        float sign = area > 0 ? 1 : -1;
        var res = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n]; var cur = pts[i]; var next = pts[(i + 1) % n];
            var e0 = Vector2.Normalize(cur - prev); var e1 = Vector2.Normalize(next - cur);
            // inward normals (y-down canvas: for positive area the inside is to the right of the edge)
            var n0 = new Vector2(-e0.Y, e0.X) * sign; var n1 = new Vector2(-e1.Y, e1.X) * sign;
            var bis = n0 + n1;
            float len = bis.Length();
            // The two normals cancel where the outline doubles straight back, leaving no bisector
            // to follow, so the corner moves along the first edge's normal.
            if (len < 1e-5f) { res[i] = cur + n0 * r; continue; }
            bis /= len;
            float cos = Vector2.Dot(bis, n0);
            // Moving r / cos along the bisector shifts both edges by exactly r. For a square
            // corner at (0, 0) and r = 2, cos is 0.707, the move is 2.83 and the corner lands on
            // (2, 2). The floor of 0.2 limits the move to 5 * r, since very sharp corners would
            // otherwise shoot far across the shape.
            res[i] = cur + bis * (r / MathF.Max(0.2f, cos));
        }
        return res;
    }

    // ---- shapes ------------------------------------------------------------------------------
    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
        public override (float, float, float, float) Bounds => (cx - r, cy - r, cx + r, cy + r);
    }

    /// <summary>
    /// The distance is an estimate: exactly zero on the edge and right along the axes outside, but
    /// approximate elsewhere. With radii 20 and 10, the point 40 to the right of the centre has k0
    /// = 2 and k1 = 0.1, giving 2 * 1 / 0.1 = 20. Both radii must be non-zero, as they are
    /// divisors.
    /// </summary>
    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override float Distance(float x, float y)
        {
            float px = (x - cx), py = (y - cy);
            float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
            float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
            // At the centre k0 and k1 are both zero and the quotient is undefined; the nearest
            // edge there is the smaller radius away.
            if (k1 < 1e-9f) return -MathF.Min(rx, ry);
            return k0 * (k0 - 1f) / k1;
        }
        public override (float, float, float, float) Bounds => (cx - rx, cy - ry, cx + rx, cy + ry);
    }

    private sealed class BoxShape(float cx, float cy, float hw, float hh, float radius) : Shape
    {
        /// <summary>
        /// Limits the corner radius to the smaller half side, so a 40 by 20 box asked for radius 15
        /// gets 10 and becomes a pill.
        /// </summary>
        private readonly float _r = MathF.Min(radius, MathF.Min(hw, hh));
        public override float Distance(float x, float y)
        {
            // Measures from an inner box shrunk by the corner radius. Outside it the positive
            // parts give the straight-line distance, inside it the larger negative part gives the
            // depth, and subtracting the radius restores the full size.
            float qx = MathF.Abs(x - cx) - (hw - _r), qy = MathF.Abs(y - cy) - (hh - _r);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }
        public override (float, float, float, float) Bounds => (cx - hw, cy - hh, cx + hw, cy + hh);
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _p;
        private readonly (float, float, float, float) _bounds;
        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("a polygon needs three points");
            _p = points;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
            _bounds = (x0, y0, x1, y1);
        }
        public override float Distance(float x, float y)
        {
            var pt = new Vector2(x, y);
            var d = Vector2.DistanceSquared(pt, _p[0]);
            float s = 1;
            // j trails i by one, so the first pass handles the closing edge from the last point to
            // the first.
            for (int i = 0, j = _p.Length - 1; i < _p.Length; j = i, i++)
            {
                var e = _p[j] - _p[i];
                var w = pt - _p[i];
                // Clamping to 0..1 keeps the nearest point on the segment instead of on its
                // endless line. Distances stay squared until the return, which needs one square
                // root in all.
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Flips the sign for each edge crossed by a ray towards +x, so an odd count means
                // inside and areas covered twice by a self-crossing outline count as outside.
                // Pairing >= with < makes a ray through a shared corner count it consistently.
                bool c0 = pt.Y >= _p[i].Y, c1 = pt.Y < _p[j].Y, c2 = e.X * w.Y > e.Y * w.X;
                if ((c0 && c1 && c2) || (!c0 && !c1 && !c2)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
        public override (float, float, float, float) Bounds => _bounds;
    }

    private sealed class CapsuleShape(float x0, float y0, float x1, float y1, float r) : Shape
    {
        public override float Distance(float x, float y)
        {
            float px = x - x0, py = y - y0, bx = x1 - x0, by = y1 - y0;
            float bb = bx * bx + by * by;
            // Coinciding ends would divide by zero; h = 0 turns the line into a circle around the
            // first end.
            float h = bb < 1e-9f ? 0 : Math.Clamp((px * bx + py * by) / bb, 0f, 1f);
            float dx = px - bx * h, dy = py - by * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
        public override (float, float, float, float) Bounds => (MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r);
    }

    private sealed class GrowShape(Shape s, float g) : Shape
    {
        public override float Distance(float x, float y) => s.Distance(x, y) - g;
        public override (float, float, float, float) Bounds { get { var b = s.Bounds; return (b.x0 - g, b.y0 - g, b.x1 + g, b.y1 + g); } }
    }

    private sealed class OnionShape(Shape s, float h) : Shape
    {
        /// <summary>
        /// Folding the sign makes both sides of the edge positive, so only points within h of it
        /// end up negative.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - h;
        public override (float, float, float, float) Bounds { get { var b = s.Bounds; return (b.x0 - h, b.y0 - h, b.x1 + h, b.y1 + h); } }
    }

    private sealed class TranslateShape(Shape s, float dx, float dy) : Shape
    {
        public override float Distance(float x, float y) => s.Distance(x - dx, y - dy);
        public override (float, float, float, float) Bounds { get { var b = s.Bounds; return (b.x0 + dx, b.y0 + dy, b.x1 + dx, b.y1 + dy); } }
    }

    private sealed class RotateShape : Shape
    {
        private readonly Shape _s;
        private readonly float _cos, _sin, _cx, _cy, _scale;
        public RotateShape(Shape s, float degrees, float cx, float cy, float scale)
        {
            _s = s; _cx = cx; _cy = cy; _scale = scale;
            float a = degrees * MathF.PI / 180f;
            _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        }
        public override float Distance(float x, float y)
        {
            // inverse rotate and scale into the source shape
            float px = (x - _cx) / _scale, py = (y - _cy) / _scale;
            float sx = px * _cos + py * _sin, sy = -px * _sin + py * _cos;
            // The source distance is in unscaled pixels; multiplying by the scale converts it
            // back, so 3 at scale 2 becomes 6. The scale must be above zero.
            return _s.Distance(sx + _cx, sy + _cy) * _scale;
        }
        public override (float, float, float, float) Bounds
        {
            get
            {
                var b = _s.Bounds;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                Span<Vector2> corners = stackalloc Vector2[] { new(b.x0, b.y0), new(b.x1, b.y0), new(b.x1, b.y1), new(b.x0, b.y1) };
                // Turns the source box's corners forwards, the opposite of Distance, and boxes the
                // result. This can be looser than the shape: a circle of radius 5 turned 45
                // degrees about its centre gets a box about 14.1 wide.
                foreach (var c in corners)
                {
                    float px = (c.X - _cx) * _scale, py = (c.Y - _cy) * _scale;
                    float rx = px * _cos - py * _sin + _cx, ry = px * _sin + py * _cos + _cy;
                    x0 = MathF.Min(x0, rx); y0 = MathF.Min(y0, ry); x1 = MathF.Max(x1, rx); y1 = MathF.Max(y1, ry);
                }
                return (x0, y0, x1, y1);
            }
        }
    }

    private sealed class UnionShape(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Where the shapes overlap, this can understate the depth, which matters to Onion and
        /// negative Grow. Midway between two circles of radius 10 with centres 10 apart it gives
        /// -5, though the joint outline is 8.66 away.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
        public override (float, float, float, float) Bounds
        {
            get { var p = a.Bounds; var q = b.Bounds; return (MathF.Min(p.x0, q.x0), MathF.Min(p.y0, q.y0), MathF.Max(p.x1, q.x1), MathF.Max(p.y1, q.y1)); }
        }
    }

    private sealed class IntersectShape(Shape a, Shape b) : Shape
    {
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
        public override (float, float, float, float) Bounds
        {
            // Shapes whose boxes don't meet give an inverted box: circles of radius 5 at x = 0 and
            // x = 20 yield x0 = 15 and x1 = 5.
            get { var p = a.Bounds; var q = b.Bounds; return (MathF.Max(p.x0, q.x0), MathF.Max(p.y0, q.y0), MathF.Min(p.x1, q.x1), MathF.Min(p.y1, q.y1)); }
        }
    }

    private sealed class SubtractShape(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Negating b swaps its inside and outside, so a point 10 deep in a and 3 deep in b gives
        /// max(-10, 3) = 3, outside. Cutting only removes area, which is why a's bounds still hold.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
        public override (float, float, float, float) Bounds => a.Bounds;
    }
}
