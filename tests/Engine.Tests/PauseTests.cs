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
        Assert.Equal("pause:True", w.Seen[pauseOff - 1]);
        Assert.StartsWith("tick", w.Seen[pauseOff + 1]);
        Assert.Equal(updates + 1, w.Updates);
    }
}
