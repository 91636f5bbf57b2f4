using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// A recycled row list: a few row objects (the direct children) stand for a long list of rows laid
/// <see cref="itemSize"/> units apart below one another. Whenever the scroll view above it moves a row more
/// than half the list's length out of the visible area, the row jumps to the other end and
/// <see cref="onInitializeItem"/> is called with the row object, its place among the children (wrap index)
/// and the row it now stands for (real index: its local y / <see cref="itemSize"/>, rounded, so rows below
/// the first have negative indexes). Rows never move past <see cref="minIndex"/>..<see cref="maxIndex"/>
/// (equal values mean no limit). Runs after the frame's moves (late update) and allocates nothing.
/// </summary>
public sealed class UIWrapContent : Component
{
    public int itemSize = 100;
    public int minIndex, maxIndex;
    /// <summary>Row-fill callback: (row object, wrap index, real index).</summary>
    public Action<GameObject, int, int>? onInitializeItem;

    private readonly List<Transform> _rows = new();
    private UIScrollView? _scroll;

    /// <summary>The row objects, in child order.</summary>
    public IReadOnlyList<Transform> Rows => _rows;

    private bool Limited => minIndex != maxIndex;

    protected internal override void Awake() => RefreshRows();

    protected internal override void Start() => SortBasedOnScrollMovement();

    protected internal override void LateUpdate() => WrapContent();

    /// <summary>Takes the current children as the row objects.</summary>
    public void RefreshRows()
    {
        _rows.Clear();
        for (int i = 0; i < transform.childCount; i++) _rows.Add(transform.GetChild(i));
        _scroll = GetComponentInParent<UIScrollView>();
    }

    /// <summary>The real index of a local y.</summary>
    public int RealIndexOf(float y) => (int)MathF.Round(y / itemSize);

    /// <summary>The visible centre's local y in this object's units.</summary>
    private float CenterY()
    {
        _scroll ??= GetComponentInParent<UIScrollView>();
        if (_scroll == null) return 0;
        var c = _scroll.clipCenterLocal;
        var world = _scroll.transform.TransformPoint(new Vector3(c.X, c.Y, 0));
        return transform.InverseTransformPoint(world).Y;
    }

    /// <summary>
    /// Moves every row that lies too far outside the visible area to the other end, filling it for its new row;
    /// with <paramref name="refillAll"/> every row is filled again where it stands.
    /// </summary>
    public void WrapContent(bool refillAll = false)
    {
        int count = _rows.Count;
        if (count == 0 || itemSize <= 0) return;
        float center = CenterY();
        float extents = itemSize * count * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var t = _rows[i];
            var p = t.localPosition;
            bool moved = false;
            // a long jump (a spring across the whole map) may take several laps
            for (int lap = 0; lap < 1000; lap++)
            {
                float d = p.Y - center;
                float next;
                if (d < -extents) next = p.Y + extents * 2f;
                else if (d > extents) next = p.Y - extents * 2f;
                else break;
                int real = RealIndexOf(next);
                if (Limited && (real < minIndex || real > maxIndex)) break;
                p.Y = next;
                moved = true;
            }
            if (moved) t.localPosition = p;
            if (moved || refillAll) Fill(t, i);
        }
    }

    /// <summary>
    /// Lays the rows out again at once: in their current top-to-bottom order at consecutive rows around the
    /// visible centre (inside the index limits), filling every one; rows that already stand one after another
    /// over the visible centre keep their rows and are filled again where they stand.
    /// </summary>
    public void SortBasedOnScrollMovement()
    {
        int count = _rows.Count;
        if (count == 0 || itemSize <= 0) return;
        // top first; insertion sort keeps it allocation-free
        for (int i = 1; i < count; i++)
        {
            var x = _rows[i];
            int j = i - 1;
            while (j >= 0 && _rows[j].localPosition.Y < x.localPosition.Y) { _rows[j + 1] = _rows[j]; j--; }
            _rows[j + 1] = x;
        }
        int centre = RealIndexOf(CenterY());
        // a block that already stands row after row over the visible centre keeps its rows (and what they show)
        int first = RealIndexOf(_rows[0].localPosition.Y);
        bool inOrder = true;
        for (int i = 1; i < count && inOrder; i++) inOrder = RealIndexOf(_rows[i].localPosition.Y) == first - i;
        if (inOrder && first >= centre && first - (count - 1) <= centre)
        {
            WrapContent(refillAll: true);
            return;
        }
        int top = centre + count / 2;
        if (Limited)
        {
            if (top > maxIndex) top = maxIndex;
            if (top - (count - 1) < minIndex) top = Math.Min(maxIndex, minIndex + count - 1);
        }
        for (int i = 0; i < count; i++)
        {
            var t = _rows[i];
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X, (top - i) * itemSize, p.Z);
            Fill(t, i);
        }
    }

    private void Fill(Transform row, int wrapIndex)
    {
        var cb = onInitializeItem;
        if (cb == null) return;
        try { cb(row.gameObject, wrapIndex, RealIndexOf(row.localPosition.Y)); }
        catch (Exception e) { Log.Exception(e); }
    }
}
