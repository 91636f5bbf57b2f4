namespace Threematch;

/// <summary>
/// The shapes a match can form, tried from the highest rank down: the rank decides the special piece and the
/// sound. Ranks 7 and 6 are never accepted (the loop still runs them, so the order of ranks stays as built).
/// A vertical four makes Line_X and a horizontal four Line_Y.
/// </summary>
public static class MatchShapes
{
    public const int TopRank = 7;
    public const int Five = 5, LCorner = 4, TOrCross = 3, FourInColumn = 2, FourInRow = 1, Three = 0;

    /// <summary>The special piece a shape of that rank forms; None for a three and the unused ranks.</summary>
    public static ItemType PieceOf(int rank) => rank switch
    {
        Five => ItemType.Rainbow,
        LCorner => ItemType.Bomb,
        TOrCross => ItemType.Line_C,
        FourInColumn => ItemType.Line_X,
        FourInRow => ItemType.Line_Y,
        _ => ItemType.None,
    };

    /// <summary>The sound of a shape of that rank; none for a three.</summary>
    public static string? SoundOf(int rank) => rank switch
    {
        Five => "5m",
        LCorner or TOrCross => "tm",
        FourInColumn or FourInRow => "4m",
        _ => null,
    };

    /// <summary>
    /// The side bits of the L test: every cell of the row run adds 2 when it lies at or right of the centre,
    /// else 1; every cell of the column run adds 8 when it lies above the centre, else 4; combined by OR, so a
    /// run on both sides of the centre sets both bits of its axis and is no corner.
    /// </summary>
    public static int CornerBits(Board c, List<Board> h, List<Board> v)
    {
        int bits = 0;
        for (int i = 0; i < h.Count; i++) bits |= h[i].X >= c.X ? 2 : 1;
        for (int i = 0; i < v.Count; i++) bits |= v[i].Y < c.Y ? 8 : 4;
        return bits;
    }

    public static bool IsCorner(int bits) => bits is 5 or 6 or 9 or 10;

    /// <summary>
    /// Whether the runs through c (each already empty when shorter than two) form the shape of that rank;
    /// <paramref name="bits"/> is the L test's side set when rank 4 was asked, else 0.
    /// </summary>
    public static bool Holds(int rank, Board c, List<Board> h, List<Board> v, out int bits)
    {
        bits = 0;
        switch (rank)
        {
            case Five: return h.Count >= 4 || v.Count >= 4;
            case LCorner:
                if (h.Count < 2 || v.Count < 2) return false;
                bits = CornerBits(c, h, v);
                return IsCorner(bits);
            case TOrCross: return h.Count >= 2 && v.Count >= 2;
            case FourInColumn: return v.Count >= 3;
            case FourInRow: return h.Count >= 3;
            case Three: return h.Count == 2 || v.Count == 2;
            default: return false;
        }
    }
}
