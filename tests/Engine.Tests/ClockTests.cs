/*
 * Runs the headless runtime over long stretches of fixed frames and checks on which frame timers
 * end. The timer tests first step the clock forward, then start their timers and note each
 * callback as a name plus the frames since the start. Those notes are compared with frame counts
 * worked out at 60 frames to the second, so 0.3 s is 18 frames and 0.5 s is 30.
 */
using System.Collections;
using Threematch.Engine.Tweening;

namespace Threematch.Engine.Tests;

/// <summary>Game time stays exact over a long session, and every kind of timer agrees on when N seconds have passed.</summary>
public class ClockTests : HeadlessTest
{
    /// <summary>
    /// Counted in frames, not seconds: 60 s of 60 frames is 3,600, which makes Hour 216,000 steps.
    /// </summary>
    private const int Minute = 60 * 60;
    private const int Hour = 60 * Minute;

    private sealed class Ticker : Component { }

    [Theory]
    [InlineData(0)]
    [InlineData(600)]
    [InlineData(10 * Minute)]
    [InlineData(Hour)]
    public void A_wait_a_delayed_call_a_repeating_call_and_a_tween_of_one_length_end_on_one_frame(int framesBefore)
    {
        Frame(framesBefore);
        var host = new GameObject("timers").AddComponent<Ticker>();
        long start = Time.frameCount;
        var ends = new List<string>();
        IEnumerator Wait() { yield return new WaitForSeconds(0.3f); ends.Add($"wait+{Time.frameCount - start}"); }
        host.StartCoroutine(Wait());
        host.Invoke(() => ends.Add($"call+{Time.frameCount - start}"), 0.3f);
        host.InvokeRepeating(() => ends.Add($"repeat+{Time.frameCount - start}"), 0.3f, 0.3f);
        float x = 0;
        Tweens.To(() => x, v => x = v, 1f, 0.3f).OnComplete(() => ends.Add($"tween+{Time.frameCount - start}"));
        Frame(60);
        // Four callbacks fall on frame 18, and their order within it is not under test, so the
        // notes are sorted before comparing. The repeat's next call would be frame 72, outside the
        // 60 stepped.
        ends.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "call+18", "repeat+18", "repeat+36", "repeat+54", "tween+18", "wait+18" }, ends);
    }

    [Fact]
    public void A_timeline_of_a_half_second_tween_beside_two_waits_keeps_its_frames_after_an_hour()
    {
        Frame(Hour);
        var host = new GameObject("bomb").AddComponent<Ticker>();
        long start = Time.frameCount;
        var marks = new List<string>();
        IEnumerator Timeline()
        {
            float s = 1;
            Tweens.To(() => s, v => s = v, 2f, 0.5f).OnComplete(() => marks.Add($"sign+{Time.frameCount - start}"));
            yield return new WaitForSeconds(0.3f);
            marks.Add($"first+{Time.frameCount - start}");
            yield return new WaitForSeconds(0.3f);
            marks.Add($"second+{Time.frameCount - start}");
        }
        host.StartCoroutine(Timeline());
        Frame(60);
        // Left unsorted, as the frames differ and the list shows true firing order. The second
        // wait counts from the frame the first ended on: 18 + 18 = 36.
        Assert.Equal(new[] { "first+18", "sign+30", "second+36" }, marks);
    }

    [Fact]
    public void The_clock_reads_an_hour_after_an_hour_of_frames()
    {
        Frame(Hour);
        Assert.Equal(3600.0, Time.timeAsDouble, 6);
        Assert.Equal(3600f, Time.time, 2);
    }
}
