/*
 * Drives the engine by hand with Frame and toggles Runtime.SetExternalPause, to check what a pause
 * freezes, which components hear of it and what becomes of pointer input. Small nested components
 * record the hooks and updates they receive, and the assertions read those records. A toggle is
 * followed by at least one Frame before its effects are read.
 */
using System.Collections;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public class PauseTests : HeadlessTest
{
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();
        public int Updates;
        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"pause:{paused}");
        /// <summary>
        /// Ticks go into the same list as the pause hook's entries, so positions in Seen tell which
        /// of the two ran first.
        /// </summary>
        public IEnumerator Ticks() { while (true) { Seen.Add($"tick@{Time.frameCount}"); yield return null; } }
    }

    [Fact]
    public void While_paused_updates_routines_and_time_freeze_and_resume_reaches_pause_hooks_before_any_routine()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        w.StartCoroutine(w.Ticks());
        Frame(2);
        float t = Time.time;
        int updates = w.Updates;

        Runtime.SetExternalPause(true);
        Frame(5);
        Assert.True(Runtime.IsPaused);
        Assert.Equal(t, Time.time);
        Assert.Equal(updates, w.Updates);

        Runtime.SetExternalPause(false);
        Frame();
        int pauseOff = w.Seen.IndexOf("pause:False");
        // The pause standing right before the resume proves that no tick was logged in the five
        // paused frames; the tick right after it shows the hook ran ahead of the routine.
        Assert.Equal("pause:True", w.Seen[pauseOff - 1]);
        Assert.StartsWith("tick", w.Seen[pauseOff + 1]);
        // One frame after the resume adds one update: the paused frames are not made up for.
        Assert.Equal(updates + 1, w.Updates);
    }
}

public class PauseReachTests : HeadlessTest
{
    private sealed class Listener : Component
    {
        public readonly List<bool> Seen = new();
        public int Downs, Ups, Clicks;
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
        protected internal override void OnPointerDown() => Downs++;
        protected internal override void OnPointerUp() => Ups++;
        protected internal override void OnPointerClick() => Clicks++;
    }

    [Fact]
    public void Every_created_component_hears_pause_and_resume_whether_active_enabled_or_not()
    {
        var active = new GameObject("active").AddComponent<Listener>();
        var disabled = new GameObject("disabled").AddComponent<Listener>();
        disabled.enabled = false;
        var inactive = new GameObject("inactive").AddComponent<Listener>();
        inactive.gameObject.SetActive(false);
        var under = new GameObject("under");
        // The parent is inactive before the child exists, whereas the object above was deactivated
        // after its component had been created.
        under.SetActive(false);
        var neverCreated = new GameObject("never", under.transform).AddComponent<Listener>();
        Frame();

        Runtime.SetExternalPause(true);
        Frame();
        Runtime.SetExternalPause(false);
        Frame();

        foreach (var l in new[] { active, disabled, inactive }) Assert.Equal(new[] { true, false }, l.Seen);
        Assert.Empty(neverCreated.Seen); // its creation hook has not run yet
    }

    /// <summary>
    /// The case names steer the test through StartsWith and EndsWith, so rewording one changes the
    /// path it takes.
    /// </summary>
    [Theory]
    [InlineData("press and release while paused")]
    [InlineData("press while paused, release after")]
    [InlineData("press before, release while paused")]
    public void A_press_made_while_paused_never_reaches_the_game(string when)
    {
        var target = new GameObject("button").AddComponent<Listener>();
        Frame();
        Input.Picker = _ => target.gameObject; // after the first frame, which installs the renderer's picker
        var at = new System.Numerics.Vector2(10, 10);
        if (when.StartsWith("press before")) { Input.SimulatePress(at); Frame(); }
        Runtime.SetExternalPause(true);
        Frame();
        if (!when.StartsWith("press before")) Input.SimulatePress(at);
        Frame();
        if (!when.EndsWith("release after")) Input.SimulateRelease(at);
        Frame();
        Runtime.SetExternalPause(false);
        if (when.EndsWith("release after")) Input.SimulateRelease(at);
        Frame(2);

        // A press made before the pause has already counted as a down, but its release during the
        // pause must give no click and still leave the button up.
        int pressedBefore = when.StartsWith("press before") ? 1 : 0;
        Assert.Equal(pressedBefore, target.Downs);
        Assert.Equal(0, target.Clicks);
        Assert.False(Input.GetMouseButton(0));
    }
}
