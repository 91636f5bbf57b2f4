/*
 * Drives the Animator frame by frame without a window and checks states, poses and event times.
 * Most tests build an actor through Make, which puts an EventLog beside the Animator, then change
 * a bool or call Play, step with Frame and read the transform and the log. Frames last a sixtieth
 * of a second, so 15 of them are 0.25 s. The clip and controller are static and shared, while each
 * test makes its own object and log.
 */
using System.Numerics;

namespace Threematch.Engine.Tests;

/// <summary>Records the animation events that reach its object.</summary>
internal sealed class EventLog : Component
{
    /// <summary>
    /// Events find their receiver by method name, so Hit and End must keep the names used in the
    /// clips below.
    /// </summary>
    public readonly List<(string name, float at)> calls = new();
    public void Hit() => calls.Add(("Hit", Time.time));
    public void End() => calls.Add(("End", Time.time));
}

public class AnimatorTests : HeadlessTest
{
    /// <summary>
    /// Scale runs from 1 to 2 in half a second, so it is 1.5 at 0.25 s, just when Hit is due. End
    /// sits on the clip's last instant, which checks that the final event is not lost.
    /// </summary>
    private static readonly AnimationClip Grow = new("Grow", 0.5f,
        tracks: new[] { new AnimationTrack(AnimProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.5f, 2f)) },
        events: new[] { new AnimationEvent(0.25f, "Hit"), new AnimationEvent(0.5f, "End") });

    /// <summary>
    /// Idle has no clip. Leaving Grow takes both a cleared GROW and one full pass (exitTime 1). No
    /// transition leads to Spin, so a test gets there only through Play.
    /// </summary>
    private static readonly AnimatorController Controller = new("Idle", new[]
    {
        new AnimatorState("Idle", null, new[] { new AnimatorTransition("Grow", new[] { ("GROW", true) }) }),
        new AnimatorState("Grow", Grow, new[] { new AnimatorTransition("Idle", new[] { ("GROW", false) }, exitTime: 1f) }),
        new AnimatorState("Spin", new AnimationClip("Spin", 1f, loop: true, tracks: new[] { new AnimationTrack(AnimProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 360f)) }, events: new[] { new AnimationEvent(0.5f, "Hit") })),
    }, new[] { "GROW" });

    private (Animator ani, EventLog log) Make()
    {
        var go = new GameObject("actor");
        var log = go.AddComponent<EventLog>();
        var ani = go.AddComponent<Animator>();
        ani.runtimeAnimatorController = Controller;
        return (ani, log);
    }

    [Fact]
    public void A_bool_switches_state_and_the_clip_poses_the_object_and_fires_its_events_at_their_times()
    {
        var (ani, log) = Make();
        Assert.True(ani.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        float t0 = Time.time;
        ani.SetBool("GROW", true);
        // Read with no frame in between: the switch must show as soon as the bool is set.
        var info = ani.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Grow"), info.shortNameHash);
        Assert.Equal(0.5f, info.length);
        Frame(15);
        Assert.Equal(1.5f, ani.transform.localScale.X, 3);
        Assert.Single(log.calls);
        // Times are taken from t0, so the check does not depend on the clock's value when the test
        // began.
        Assert.Equal(0.25f, log.calls[0].at - t0, 3);
        Frame(15);
        Assert.Equal(new[] { "Hit", "End" }, log.calls.Select(c => c.name));
        Assert.Equal(0.5f, log.calls[1].at - t0, 3);
        // the exit waits for the bool to clear
        Frame(5);
        Assert.True(ani.GetCurrentAnimatorStateInfo(0).IsName("Grow"));
        // The full pass is already over, so one frame is enough to leave.
        ani.SetBool("GROW", false);
        Frame();
        Assert.True(ani.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(2, log.calls.Count);
    }

    [Fact]
    public void Playing_a_state_restarts_it_from_its_normalized_time()
    {
        var (ani, log) = Make();
        // Half of 0.5 s starts the clip at 0.25 s, exactly on Hit. The log then holds End alone,
        // so an event at the start point counts as already past.
        ani.Play("Grow", -1, 0.5f);
        Assert.Equal(1.5f, ani.transform.localScale.X, 3);
        Assert.Equal(0.5f, ani.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Frame(15);
        Assert.Equal(new[] { "End" }, log.calls.Select(c => c.name)); // the event before the start is not replayed
        ani.Play(Animator.StringToHash("Grow"), -1, 0f);
        // No frame has run since Play, so the pose must be applied by the call itself.
        Assert.Equal(1f, ani.transform.localScale.X, 3);
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_event_every_pass_and_an_inactive_object_holds()
    {
        var (ani, log) = Make();
        ani.Play("Spin");
        Frame(150); // 2.5 s: two and a half turns, an event at every half
        // Events fall at 0.5, 1.5 and 2.5 s, the third on the very last frame.
        Assert.Equal(3, log.calls.Count);
        Assert.Equal(180f, ani.transform.localEulerAngles.Z, 0);
        ani.gameObject.SetActive(false);
        Frame(60);
        ani.gameObject.SetActive(true);
        Assert.Equal(180f, ani.transform.localEulerAngles.Z, 0);
        // The count is what proves the hold. Sixty frames are one whole turn, so the angle would
        // read 180 again even if the clip had run on, but a fourth event would have been logged.
        Assert.Equal(3, log.calls.Count);
    }

    [Fact]
    public void Relative_tracks_move_from_the_resting_pose()
    {
        var go = new GameObject("button");
        // The resting pose is set before the animator is added, so it is there to be taken as the
        // base.
        go.transform.localPosition = new Vector3(10, 20, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var ani = go.AddComponent<Animator>();
        ani.runtimeAnimatorController = new AnimatorController("Bob", new[]
        {
            new AnimatorState("Bob", new AnimationClip("Bob", 1f, tracks: new[]
            {
                new AnimationTrack(AnimProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, -100f), relative: true),
                new AnimationTrack(AnimProperty.Scale, AnimationCurve.Linear(0f, 1f, 1f, 0.5f), relative: true),
            })),
        });
        // Halfway through, the position offset is added, 20 - 50 = -30, while the scale is
        // multiplied, 2 * 0.75 = 1.5. X has no track and keeps its 10. The first state plays
        // without a call to Play.
        Frame(30);
        Assert.Equal(-30f, go.transform.localPosition.Y, 3);
        Assert.Equal(10f, go.transform.localPosition.X);
        Assert.Equal(1.5f, go.transform.localScale.X, 3);
    }
}
