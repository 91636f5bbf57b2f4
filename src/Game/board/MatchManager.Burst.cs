namespace Threematch;

/// <summary>The controller's side of the match bursts.</summary>
public partial class MatchManager
{
    /// <summary>Line pieces in a match start their beam this long after the plain pieces of the same match.</summary>
    public const float LinePieceBurstDelay = 0.1f;

    /// <summary>
    /// Bursts every given cell that match detection marked, in list order. Match bursts play no piece sound of
    /// their own: the shape and combo sounds play instead.
    /// </summary>
    public void MatchBrust(List<Board> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            if (!b.m_isMatchBrust) continue;
            b.m_isMatchBrust = false;
            float delay = IsLinePiece(b.m_Item) ? LinePieceBurstDelay : 0f;
            b.Brust(false, delay, false, true);
        }
    }

    /// <summary>The row, column and cross line pieces.</summary>
    public static bool IsLinePiece(Item? item) =>
        item != null && item.m_ItemType is ItemType.Line_X or ItemType.Line_Y or ItemType.Line_C;
}
