namespace Threematch.Game.Tests;

/// <summary>
/// The match field for the special pieces: pieces put on cells, bursts watched frame by frame, cell sets written
/// as short geometry ("row:4", "col:4", "sq:4,4,1" the square of radius 1 around a cell, "dl:c" the falling
/// diagonal x - y = c, "dr:s" the rising diagonal x + y = s, "x,y" one cell), clipped to the field.
/// </summary>
public abstract class AbilityTest : MatchTest
{
    protected Item Put(int x, int y, ItemType type, ColorType color = ColorType.RED) =>
        Cell(x, y).GenItem(type, color, 0, false, false, false)!;

    /// <summary>
    /// Steps frames (the first check is before any) and notes, per cell, the first frame in which its piece was
    /// bursting; stops after <paramref name="frames"/> frames or when <paramref name="until"/> holds.
    /// </summary>
    protected Dictionary<(int X, int Y), int> Watch(int frames, Func<bool>? until = null)
    {
        var first = new Dictionary<(int, int), int>();
        for (int f = 0; f <= frames; f++)
        {
            if (f > 0) Frame();
            foreach (var b in Match.m_ListBoard)
                if (b.m_ItemBrusting && !first.ContainsKey((b.X, b.Y))) first[(b.X, b.Y)] = f;
            if (until != null && until()) break;
        }
        return first;
    }

    /// <summary>The first frame in which the piece is hidden: its cell has heard that its burst is done.</summary>
    protected static int CompletionFrame(Item piece, int maxFrames)
    {
        for (int f = 0; f <= maxFrames; f++)
        {
            if (f > 0) Frame();
            if (piece.m_SpriteRender != null && !piece.m_SpriteRender.gameObject.activeSelf) return f;
        }
        return -1;
    }

    public static SortedSet<(int X, int Y)> Area(string spec)
    {
        var set = new SortedSet<(int, int)>();
        void Add(int x, int y) { if (x is >= 0 and < 9 && y is >= 0 and < 9) set.Add((x, y)); }
        foreach (var token in spec.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var kind = colon < 0 ? "" : token[..colon];
            var n = (colon < 0 ? token : token[(colon + 1)..]).Split(',').Select(int.Parse).ToArray();
            for (int x = 0; x < 9; x++)
                for (int y = 0; y < 9; y++)
                {
                    bool on = kind switch
                    {
                        "row" => y == n[0],
                        "col" => x == n[0],
                        "sq" => Math.Abs(x - n[0]) <= n[2] && Math.Abs(y - n[1]) <= n[2],
                        "dl" => x - y == n[0],
                        "dr" => x + y == n[0],
                        _ => x == n[0] && y == n[1],
                    };
                    if (on) Add(x, y);
                }
        }
        return set;
    }

    protected static string Show(IEnumerable<(int X, int Y)> cells) => string.Join(" ", cells.OrderBy(c => c.Y).ThenBy(c => c.X).Select(c => $"{c.X},{c.Y}"));
}
