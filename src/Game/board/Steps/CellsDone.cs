namespace Threematch;

/// <summary>
/// The end of one piece's animation in a step after the move: the cells it touched are tested for lines again,
/// then the step hears that this one is done. A record with its call made once, used again: the steps run after
/// every move, and a closure per piece would be garbage then. One whose animation is killed is simply dropped.
/// </summary>
internal sealed class CellsDone
{
    private static readonly Stack<CellsDone> Free = new();

    private Board _a = null!;
    private Board? _b;
    private Action _complete = null!;
    private readonly Action _call;

    private CellsDone() { _call = Call; }

    /// <summary>A call that marks <paramref name="a"/> (and <paramref name="b"/>) for the match test, then runs <paramref name="complete"/>; good once.</summary>
    public static Action Of(Board a, Board? b, Action complete)
    {
        var d = Free.Count > 0 ? Free.Pop() : new CellsDone();
        d._a = a;
        d._b = b;
        d._complete = complete;
        return d._call;
    }

    private void Call()
    {
        if (_a == null) return; // handed back already: a second report of an ended use
        var a = _a;
        var b = _b;
        var complete = _complete;
        _a = null!;
        _b = null;
        _complete = null!;
        Free.Push(this);
        a.m_MatchingCheck = true;
        if (b != null) b.m_MatchingCheck = true;
        complete();
    }
}
