namespace Threematch;

/// <summary>The controller's look-ups along the cells (the cell model's side of the controller).</summary>
public partial class MatchManager
{
    /// <summary>
    /// The belt panel the given belt cell passes its piece to: the neighbour on its out side; none for the belt's
    /// end, or when the belt leads off the grid (logged).
    /// </summary>
    public Panel? GetNextCoveyerBelt(Panel? panel)
    {
        if (panel is not ConveyerBeltPanel belt || belt.m_Info == null || belt.m_Board == null) return null;
        if (belt.m_Info.Type == ConveyerBeltType.End) return null;
        var dir = belt.m_Info.Dir_Out switch
        {
            ConveyerBeltDir.Left => SQR_DIR.LEFT,
            ConveyerBeltDir.Top => SQR_DIR.TOP,
            ConveyerBeltDir.Right => SQR_DIR.RIGHT,
            _ => SQR_DIR.BOTTOM,
        };
        var next = belt.m_Board[dir];
        if (next == null)
        {
            Util.Debug.LogError("컨테이너벨트를 따라가는중에 보드가 없네?? ");
            return null;
        }
        return next.GetConveyerBeltPanel();
    }
}
