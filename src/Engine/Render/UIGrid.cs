using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// Lays its children out in cells of <see cref="cellWidth"/> x <see cref="cellHeight"/>: along a row
/// (horizontal) or a column (vertical), starting a new line after <see cref="maxPerLine"/> children (0: one
/// line). Children follow sibling order; inactive ones take no cell when <see cref="hideInactive"/>. Centred,
/// the block of cells sits around the grid's origin; otherwise the first cell is at the origin and lines run
/// right and down. Laid out at start and whenever <see cref="repositionNow"/> is set or <see cref="Reposition"/>
/// is called (a child shown or hidden does not move the others by itself).
/// </summary>
public sealed class UIGrid : Component
{
    public enum Arrangement { Horizontal, Vertical }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 100f, cellHeight = 100f;
    public int maxPerLine;
    public bool hideInactive = true;
    public bool centered = true;
    public bool repositionNow;

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    private int CountLaidOut()
    {
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (!hideInactive || transform.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    public void Reposition()
    {
        int n = CountLaidOut();
        if (n == 0) return;
        int perLine = maxPerLine > 0 ? Math.Min(maxPerLine, n) : n;
        int lines = (n + perLine - 1) / perLine;
        bool horizontal = arrangement == Arrangement.Horizontal;
        int cols = horizontal ? perLine : lines;
        int rows = horizontal ? lines : perLine;
        float ox = centered ? -(cols - 1) * cellWidth * 0.5f : 0f;
        float oy = centered ? (rows - 1) * cellHeight * 0.5f : 0f;
        int k = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            if (hideInactive && !t.gameObject.activeSelf) continue;
            int along = k % perLine, line = k / perLine;
            int col = horizontal ? along : line, row = horizontal ? line : along;
            var p = t.localPosition;
            t.localPosition = new Vector3(ox + col * cellWidth, oy - row * cellHeight, p.Z);
            k++;
        }
    }
}
