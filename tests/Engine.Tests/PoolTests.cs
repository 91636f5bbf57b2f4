/*
 * Runs tweens, sequences and routines to their end and starts new ones, to check that the same
 * objects come back without allocation and that a handle kept from an earlier use has no effect on
 * the new one. Runner starts one round of them from delegates and a body it keeps, so a round
 * itself creates no garbage. Frames have to pass between rounds, because an object is reused after
 * its use has ended and been handed back. The last test checks that a body's end hook runs once
 * however the routine ends.
 */
using System.Collections;
using Threematch.Engine.Tweening;

namespace Threematch.Engine.Tests;

/// <summary>Tweeners, sequences and routine records are reused once over, and a handle of an ended use does nothing.</summary>
public class PoolTests : HeadlessTest
{
    /// <summary>A body that can run again: two frames, then done (a fresh iterator per start would allocate).</summary>
    private sealed class TwoFrames : IEnumerator
    {
        private int _step;
        public object? Current => null;
        /// <summary>
        /// True on the first two calls and false on the third. The counter stays past its limit, so
        /// without a Reset a second start would end at once.
        /// </summary>
        public bool MoveNext() => _step++ < 2;
        public void Reset() => _step = 0;
    }

    private sealed class Runner : Component
    {
        public readonly TwoFrames Body = new();
        public float Value;
        public int Ended;
        /// <summary>
        /// The delegates are built once in the constructor and kept, since a capturing lambda made
        /// per round would show up in the allocation count.
        /// </summary>
        public readonly Func<float> Get;
        public readonly Action<float> Set;
        public readonly Action Done;

        public Runner()
        {
            Get = () => Value;
            Set = v => Value = v;
            Done = () => Ended++;
        }

        /// <summary>One round: a tweener, a sequence holding one, and a routine; all over within 10 frames.</summary>
        public (Tween tween, Tween inner, Sequence seq, Routine routine) Round()
        {
            var tween = Tweens.To(Get, Set, 1f, 0.05f).OnComplete(Done);
            var inner = Tweens.To(Get, Set, 0f, 0.05f);
            var seq = Tweens.Sequence().Append(inner).AppendCallback(Done);
            // The previous round left the body at its end, so it is rewound before it starts
            // again.
            Body.Reset();
            var routine = StartCoroutine(Body)!.Value;
            return (tween, inner, seq, routine);
        }
    }

    [Fact]
    public void In_a_steady_state_the_same_tweener_sequence_and_routine_record_come_back_and_nothing_is_allocated()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        for (int i = 0; i < 3; i++) { runner.Round(); Frame(10); } // warm: pools and lists at their size

        var first = runner.Round();
        Frame(10);
        var second = runner.Round();
        Frame(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.Round();
        Frame(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Compared as sets, because the two tweeners may come back with their roles swapped.
        Assert.True(new HashSet<Tween> { first.tween, first.inner }.SetEquals(new[] { second.tween, second.inner }));
        Assert.Same(first.seq, second.seq);
        Assert.Same(first.routine.record, second.routine.record);
        Assert.Equal(0, allocated);
        // Six rounds have run (three warm, two compared, one measured), and each calls Done twice:
        // once from the tween and once from the sequence's callback, 12 in all.
        Assert.Equal(2 * 6, runner.Ended);
    }

    [Fact]
    public void A_handle_of_an_ended_tween_does_nothing_to_the_tween_that_reuses_its_object()
    {
        float x = 0;
        var first = Tweens.To(() => x, v => x = v, 1f, 0.05f);
        var stale = first.Handle;
        Frame(5);
        Assert.False(stale.IsActive);
        Frame(); // the runner hands the ended tween back

        // Runs a full second, so it is still under way when the stale handle is used and three
        // more frames have passed.
        var second = Tweens.To(() => x, v => x = v, 0f, 1f);
        Assert.Same(first, second);
        stale.Kill(complete: true);
        stale.Complete();
        stale.Pause();
        Assert.False(stale.IsActive);
        Assert.True(second.Handle.IsActive);
        Frame(3);
        Assert.True(second.IsPlaying);
        // Had the stale Complete reached the new tween, x would stand at its end value of 0.
        Assert.InRange(x, 0.01f, 0.99f);
    }

    [Fact]
    public void A_handle_of_an_ended_routine_stops_nothing_and_waits_for_nothing()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Ticks(string tag, int n) { for (int i = 0; i < n; i++) { log.Add($"{tag}{i}"); yield return null; } }

        var stale = host.StartCoroutine(Ticks("a", 1))!.Value;
        Frame(2);
        Assert.True(stale.IsDone);
        var reuse = host.StartCoroutine(Ticks("b", 4))!.Value;
        Assert.Same(stale.record, reuse.record);

        // Both ways of stopping are tried with the stale handle while its record already serves
        // the second routine.
        host.StopCoroutine(stale);
        stale.Stop();
        IEnumerator WaitsOnStale() { yield return stale; log.Add($"waited@{Time.frameCount}"); }
        long now = Time.frameCount;
        host.StartCoroutine(WaitsOnStale());
        Frame(5);

        Assert.True(reuse.IsDone); // ran its four steps to the end, the stale stops notwithstanding
        Assert.Equal(new[] { "a0", "b0", "b1", "b2", "b3" }, log.Where(l => !l.StartsWith("waited")));
        // The wait on a stale handle is over by the next frame, although the routine now using
        // that record is still running.
        Assert.Contains($"waited@{now + 1}", log);
    }

    /// <summary>A body that counts its ends; it runs three frames unless stopped.</summary>
    private sealed class CountedBody : RoutineBody
    {
        public int Steps, Ends;
        /// <summary>
        /// True for steps 1 to 3 and false on the fourth call, so a body that runs out has counted
        /// 4.
        /// </summary>
        public override bool MoveNext() => ++Steps <= 3;
        protected internal override void Ended() => Ends++;
    }

    [Theory]
    [InlineData("runs out")]
    [InlineData("stopped")]
    [InlineData("owner deactivated")]
    [InlineData("refused on an inactive owner")]
    public void A_routine_body_hears_its_end_once_per_start(string how)
    {
        var host = new GameObject("host").AddComponent<Host>();
        var body = new CountedBody();
        if (how.StartsWith("refused")) host.gameObject.SetActive(false);
        var handle = host.StartCoroutine(body);
        Frame();
        if (how == "stopped") handle!.Value.Stop();
        if (how == "owner deactivated") host.gameObject.SetActive(false);
        Frame(6);
        Assert.Equal(1, body.Ends);
        // A stopped body has taken 2 steps, one inside StartCoroutine and one in the single frame
        // before the stop. A refused one takes none, yet its end is still reported.
        Assert.Equal(how == "runs out" ? 4 : how.StartsWith("refused") ? 0 : 2, body.Steps);
    }
}
