using System.Collections;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>
/// An empty component whose sole use is to own routines; the pool tests use it as well.
/// </summary>
internal sealed class Host : Component { }

public class RoutineTests : HeadlessTest
{
    private readonly List<string> _log = new();
    private Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Logs tag0 on the frame it starts and tag1 on the frame the given wait lets it go on, so the
    /// difference between the two is the length of the wait.
    /// </summary>
    private IEnumerator Steps(object? wait, string tag)
    {
        _log.Add($"{tag}0@{Time.frameCount}");
        yield return wait;
        _log.Add($"{tag}1@{Time.frameCount}");
    }

    [Fact]
    public void The_first_step_runs_before_StartCoroutine_returns_even_inside_another_routine()
    {
        var h = NewHost();
        IEnumerator Outer()
        {
            _log.Add("outer");
            h.StartCoroutine(Steps(null, "inner"));
            _log.Add("after");
            yield break;
        }
        h.StartCoroutine(Outer());
        // The inner routine's entry stands between the outer's two, so it ran inside the nested
        // call and not on a later frame.
        Assert.Equal(new[] { "outer", "inner0@0", "after" }, _log);
    }

    public static IEnumerable<object?[]> Waits() => new[]
    {
        new object?[] { "null", 1L },
        new object?[] { "0s", 1L },
        new object?[] { "0.1s", 6L },     // 0.1 s at 1/60 s a frame: resumes on the 6th frame after
        new object?[] { "fixed", 1L },
        new object?[] { "endOfFrame", 1L },   // started between frames: the end of the next one
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_its_frame(string kind, long framesLater)
    {
        // A kind without an arm of its own falls through to the end-of-frame wait, so a new row in
        // Waits needs an arm here too.
        object? wait = kind switch
        {
            "null" => null,
            "0s" => new WaitForSeconds(0),
            "0.1s" => new WaitForSeconds(0.1f),
            "fixed" => WaitForFixedUpdate.Instance,
            _ => WaitForEndOfFrame.Instance,
        };
        Frame(); // start from inside a running game
        var h = NewHost();
        long startFrame = Time.frameCount;
        h.StartCoroutine(Steps(wait, "r"));
        Frame(10);
        // Entry 0 is the start and entry 1 the resume, counted from the frame on which the routine
        // was started.
        Assert.Equal($"r1@{startFrame + framesLater}", _log[1]);
    }

    [Fact]
    public void Started_during_update_a_zero_second_wait_resumes_next_frame_and_end_of_frame_the_same_frame()
    {
        var go = new GameObject("u");
        var starter = go.AddComponent<StartsInUpdate>();
        starter.Body = () => Steps(new WaitForSeconds(0), "u");
        var eof = go.AddComponent<StartsInUpdate>();
        eof.Body = () => Steps(WaitForEndOfFrame.Instance, "e");
        Frame();
        // Both started in frame 1's update. The end of that frame is still to come, so e1 is
        // logged at once, while a wait of zero seconds holds until frame 2.
        Assert.Equal(new[] { "u0@1", "e0@1", "e1@1" }, _log);
        Frame();
        Assert.Equal(new[] { "u0@1", "e0@1", "e1@1", "u1@2" }, _log);
    }

    private sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator>? Body;
        /// <summary>
        /// Body is cleared after the start, so later updates do not start it again.
        /// </summary>
        protected internal override void Update() { if (Body != null) { StartCoroutine(Body()); Body = null; } }
    }

    [Fact]
    public void Until_and_while_poll_each_frame()
    {
        var h = NewHost();
        bool flag = false;
        h.StartCoroutine(Steps(new WaitUntil(() => flag), "u"));
        h.StartCoroutine(Steps(new WaitWhile(() => !flag), "w"));
        Frame(3);
        Assert.Equal(2, _log.Count);
        // Set between frames 3 and 4, so both conditions, which read the same flag in opposite
        // senses, are met at the poll of frame 4.
        flag = true;
        Frame();
        Assert.Contains("u1@4", _log);
        Assert.Contains("w1@4", _log);
    }

    [Fact]
    public void Waiting_on_another_routine_or_a_nested_iterator_resumes_when_it_ends()
    {
        var h = NewHost();
        IEnumerator Parent()
        {
            yield return h.StartCoroutine(Steps(new WaitForSeconds(0.05f), "a"));
            _log.Add($"p-after-a@{Time.frameCount}");
            // Yields the iterator itself rather than a started routine; the parent runs it as a
            // nested step.
            yield return Steps(null, "b");
            _log.Add($"p-after-b@{Time.frameCount}");
        }
        h.StartCoroutine(Parent());
        Frame(10);
        // The parent goes on in the very frame its child ends, so a1, p-after-a and b0 share frame
        // 3 and the chain loses no frame between its parts.
        Assert.Equal(new[] { "a0@0", "a1@3", "p-after-a@3", "b0@3", "b1@4", "p-after-b@4" }, _log);
    }

    [Fact]
    public void Routines_stop_with_their_owner_by_handle_and_by_stop_all_and_not_on_an_inactive_object()
    {
        var h = NewHost();
        var r1 = h.StartCoroutine(Steps(null, "x"))!;
        h.StopCoroutine(r1);
        Assert.True(r1.IsDone);
        h.StartCoroutine(Steps(null, "y"));
        h.StopAllCoroutines();
        h.StartCoroutine(Steps(new WaitForSeconds(1), "z"));
        GameObject.Destroy(h.gameObject);
        // The wait of one second would end after 60 frames, so 80 are enough for z1 to appear if
        // the routine had outlived its owner.
        Frame(80);
        Assert.Equal(new[] { "x0@0", "y0@0", "z0@0" }, _log);

        var off = NewHost("off");
        off.gameObject.SetActive(false);
        // A start on an inactive object returns null and does not run even the first step, so the
        // log stays at three entries.
        Assert.Null(off.StartCoroutine(Steps(null, "never")));
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void An_exception_stops_only_that_routine_and_is_logged_with_its_name()
    {
        var h = NewHost();
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("boom"); }
        // The name passed here is the one expected in the log beside the exception's message.
        h.StartCoroutine(Throws(), "Co_Boom");
        h.StartCoroutine(Steps(new WaitForSeconds(0.05f), "ok"));
        Frame(5);
        Assert.Contains(Logged, l => l.Contains("Co_Boom") && l.Contains("boom"));
        Assert.Contains(_log, l => l.StartsWith("ok1"));
    }

    [Fact]
    public void Several_routines_run_at_once_on_one_owner()
    {
        var h = NewHost();
        h.StartCoroutine(Steps(null, "a"));
        h.StartCoroutine(Steps(null, "b"));
        Frame();
        // Routines of one owner step in the order they were started, on the first frame and on the
        // next.
        Assert.Equal(new[] { "a0@0", "b0@0", "a1@1", "b1@1" }, _log);
    }

    [Fact]
    public void Delayed_calls_run_on_while_inactive_and_cancel_all_stops_them()
    {
        var h = NewHost();
        h.Invoke(() => _log.Add($"late@{Time.frameCount}"), 0.05f);
        h.Invoke(() => _log.Add("cancelled"), 0.05f);
        h.gameObject.SetActive(false);
        Frame(2);
        var other = NewHost("other");
        other.Invoke(() => _log.Add("other"), 0.01f);
        // Cancels both of h's calls, due on frame 3, while the call on the other host still runs.
        h.CancelInvoke();
        Frame(5);
        Assert.Equal(new[] { "other" }, _log);

        h.Invoke(() => _log.Add($"late@{Time.frameCount}"), 0.05f);
        Frame(5);
        // The object is still inactive here. The call is made after frame 7 and 0.05 s is three
        // frames, so it runs on frame 10.
        Assert.Equal(new[] { "other", "late@10" }, _log);
    }
}

public class RoutineWaitTests : HeadlessTest
{
    private readonly List<string> _log = new();
    private static Host NewHost(string name) => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Logs one entry a frame and the end entry one step after the last: a count of 3 started at
    /// frame 0 ends on frame 3.
    /// </summary>
    private IEnumerator Ticks(string tag, int count)
    {
        for (int i = 0; i < count; i++) { _log.Add($"{tag}{i}@{Time.frameCount}"); yield return null; }
        _log.Add($"{tag}-end@{Time.frameCount}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_a_routine_leaves_the_routine_it_waits_on_running(bool otherOwner)
    {
        var waiter = NewHost("waiter");
        var owner = otherOwner ? NewHost("other") : waiter;
        var awaited = owner.StartCoroutine(Ticks("t", 3))!;
        // Waits on a routine that was started separately and has its own owner, so stopping the
        // waiter must not reach it, even when both share a host.
        IEnumerator Waits() { yield return awaited; _log.Add("waiter-after"); }
        var r = waiter.StartCoroutine(Waits())!;
        Frame();
        waiter.StopCoroutine(r);
        Frame(5);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "t0@0", "t1@1", "t2@2", "t-end@3" }, _log);
    }

    [Fact]
    public void Stopping_a_routine_stops_the_nested_iterator_it_runs()
    {
        var h = NewHost("h");
        // The iterator is yielded without a StartCoroutine of its own, so it is part of the outer
        // routine and ends with it.
        IEnumerator Outer() { yield return Ticks("n", 5); _log.Add("outer-after"); }
        var r = h.StartCoroutine(Outer())!;
        Frame();
        h.StopCoroutine(r);
        Frame(5);
        Assert.Equal(new[] { "n0@0", "n1@1" }, _log);
    }

    [Theory]
    [InlineData("until")]
    [InlineData("while")]
    public void A_condition_that_already_holds_goes_on_at_once(string kind)
    {
        var h = NewHost("h");
        object wait = kind == "until" ? new WaitUntil(() => true) : new WaitWhile(() => false);
        IEnumerator Body()
        {
            _log.Add($"before@{Time.frameCount}");
            yield return wait;
            _log.Add($"after@{Time.frameCount}");
        }
        Frame();
        h.StartCoroutine(Body());
        // No Frame runs between the start and this check, so the condition must have been tested
        // inside StartCoroutine.
        Assert.Equal(new[] { "before@1", "after@1" }, _log);
    }
}
