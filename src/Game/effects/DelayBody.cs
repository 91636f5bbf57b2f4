using Threematch.Engine;

namespace Threematch;

/// <summary>
/// A routine that waits once and then makes one call, as a body from a pool: for effects that hold themselves
/// out of the pool for a while on every request, where a new iterator each time would be garbage.
/// </summary>
internal sealed class DelayBody : RoutineBody
{
    private static readonly RoutineBodyPool<DelayBody> Pool = new();

    private WaitForSeconds _wait = null!;
    private Action _then = null!;
    private byte _step;

    public static DelayBody Rent(WaitForSeconds wait, Action then)
    {
        var b = Pool.Rent();
        b._wait = wait;
        b._then = then;
        b._step = 0;
        return b;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                _then();
                return false;
            default:
                return false;
        }
    }

    protected override void Ended()
    {
        _wait = null!;
        _then = null!;
        Current = null;
        Pool.Return(this);
    }
}
