using System.Collections;

namespace Threematch.Engine;

/// <summary>
/// A hand-written routine body that is used again: for routines started so often (every falling piece, every
/// burst) that a fresh compiler-made iterator per start would be garbage in every frame of a cascade. The
/// runtime calls <see cref="Ended"/> once per start: when the routine is over (finished, stopped or failed) and
/// nothing walks it any more, or at once when the start was refused (an inactive owner). The body then forgets
/// its use and goes back to its pool.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    /// <summary>What the routine waits for now (null: the next frame), as an iterator's yield would give it.</summary>
    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("a routine body starts anew through its own set-up");

    /// <summary>The use is over: drop references and go back to the pool.</summary>
    protected internal abstract void Ended();

    internal void EndUse()
    {
        try { Ended(); } catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>The free bodies of one kind.</summary>
public sealed class RoutineBodyPool<T> where T : RoutineBody, new()
{
    private readonly Stack<T> _free = new();

    public T Rent() => _free.Count > 0 ? _free.Pop() : new T();

    public void Return(T body) => _free.Push(body);
}
