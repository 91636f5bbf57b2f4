using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The short routines of the special pieces as bodies from pools: every special piece that bursts or fires a
/// combination starts one, and a new iterator each time would be garbage in every cascade that has one. Each
/// keeps the steps of the routine it stands for, wait for wait.
/// </summary>
public abstract partial class Item
{
    /// <summary>
    /// What a special piece's burst does first: calls its ability. True when the ability took the completion
    /// over (it calls it itself); otherwise the burst calls it right after.
    /// </summary>
    protected virtual bool FireAbility(Action? complete) => false;

    /// <summary>The burst of a special piece: <see cref="FireAbility"/>, then the completion (after the wait, when one is given).</summary>
    protected IEnumerator Co_FireThenComplete(Action? complete, WaitForSeconds? wait = null) => FireBody.Rent(this, complete, wait);

    /// <summary>Calls the completion in the routine's first step and ends.</summary>
    protected static IEnumerator Co_CompleteAtOnce(Action? complete) => CompleteBody.Rent(complete);

    /// <summary>Waits one frame and ends.</summary>
    protected static IEnumerator Co_OneFrame() => FrameBody.Rent();

    private sealed class FrameBody : RoutineBody
    {
        private static readonly RoutineBodyPool<FrameBody> Pool = new();

        private bool _waited;

        public static FrameBody Rent()
        {
            var b = Pool.Rent();
            b._waited = false;
            return b;
        }

        public override bool MoveNext()
        {
            if (_waited) return false;
            _waited = true;
            return true;
        }

        protected override void Ended() => Pool.Return(this);
    }

    private sealed class FireBody : RoutineBody
    {
        private static readonly RoutineBodyPool<FireBody> Pool = new();

        private Item _item = null!;
        private Action? _complete;
        private WaitForSeconds? _wait;
        private byte _step;

        public static FireBody Rent(Item item, Action? complete, WaitForSeconds? wait)
        {
            var b = Pool.Rent();
            b._item = item;
            b._complete = complete;
            b._wait = wait;
            b._step = 0;
            return b;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 2;
                    if (_item.FireAbility(_complete)) return false;
                    if (_wait != null)
                    {
                        _step = 1;
                        Current = _wait;
                        return true;
                    }
                    _complete?.Invoke();
                    return false;
                case 1:
                    _step = 2;
                    _complete?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _item = null!;
            _complete = null;
            _wait = null;
            Current = null;
            Pool.Return(this);
        }
    }

    private sealed class CompleteBody : RoutineBody
    {
        private static readonly RoutineBodyPool<CompleteBody> Pool = new();

        private Action? _complete;
        private bool _done;

        public static CompleteBody Rent(Action? complete)
        {
            var b = Pool.Rent();
            b._complete = complete;
            b._done = false;
            return b;
        }

        public override bool MoveNext()
        {
            if (_done) return false;
            _done = true;
            _complete?.Invoke();
            return false;
        }

        protected override void Ended()
        {
            _complete = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_Combine"/>: the combination's ability, then the completion in the same or the next frame.</summary>
    private sealed class CombineBody : RoutineBody
    {
        private static readonly RoutineBodyPool<CombineBody> Pool = new();

        private Item _item = null!;
        private CombineAbility _ability;
        private CombineCompletion _when;
        private Action? _complete;
        private byte _step;

        public static CombineBody Rent(Item item, CombineAbility ability, CombineCompletion when, Action? complete)
        {
            var b = Pool.Rent();
            b._item = item;
            b._ability = ability;
            b._when = when;
            b._complete = complete;
            b._step = 0;
            return b;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 2;
                    _item.FireCombination(_ability, _when == CombineCompletion.ByAbility ? _complete : null);
                    if (_when == CombineCompletion.SameFrame) _complete?.Invoke();
                    else if (_when == CombineCompletion.NextFrame)
                    {
                        _step = 1;
                        Current = null;
                        return true;
                    }
                    return false;
                case 1:
                    _step = 2;
                    _complete?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _item = null!;
            _complete = null;
            Current = null;
            Pool.Return(this);
        }
    }
}
