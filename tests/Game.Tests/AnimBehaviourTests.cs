/*
 * Drives animation components on a headless scene and checks what they show at chosen moments. A
 * test builds its own GameObject, starts an animation through the component, steps the clock with
 * Frame and then reads switches, scale, position or activity. Sixty frames make one second, so a
 * frame count is a duration: Frame(66) is 1.1 s. Many counts sit just before or just after an
 * expected end, so a change to a clip or wait length means working them out again.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

public class AnimBehaviourTests : HeadlessTest
{
    private static PlayAni Mascot() => new GameObject("mascot").AddComponent<PlayAni>();

    [Fact]
    public void A_wink_plays_once_and_a_second_wink_while_it_runs_is_ignored()
    {
        var m = Mascot();
        // The switch, the animator's state and m_Play are read before a frame has run, so the wink
        // must take effect inside this call.
        m.StartAniNoLoop(PlayAni.Wingk);
        Assert.True(m.animator!.GetBool("Wingk"));
        Assert.True(m.animator.GetCurrentAnimatorStateInfo(0).IsName("Wingk"));
        Assert.Equal(PlayAni.AniPlay.Wingk, m.m_Play);
        Frame(10);
        m.StartAniNoLoop(PlayAni.Wingk);
        // the wait is the idle state's length (2 s), read before the switch
        Frame(110);
        // 10 + 110 frames are the 2 s counted from the first wink. Had the second wink restarted
        // the wait, it would end at frame 130 and m_Play would still be Wingk here.
        Assert.Equal(PlayAni.AniPlay.Idle, m.m_Play);
        Assert.False(m.animator.GetBool("Wingk"));
        // The state name is checked a frame after the switch, which leaves the animator an update
        // in which to follow the cleared bool.
        Frame();
        Assert.True(m.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_wink_during_a_smile_clears_the_smile_and_the_smile_s_wait_ends_the_wink()
    {
        var m = Mascot();
        m.StartAniNoLoop(PlayAni.AniPlay.Smile);
        Frame(60);
        m.StartAniNoLoop(PlayAni.Wingk);
        Assert.False(m.animator!.GetBool("Smile"));
        Assert.True(m.animator.GetBool("Wingk"));
        // the smile's own wait (2 s from its start) is not cancelled: it clears the wink and returns to idle
        Frame(61);
        // 60 + 61 frames are just past 2 s from the smile, yet only about 1 s from the wink, so it
        // is the smile's wait that ended it.
        Assert.False(m.animator.GetBool("Wingk"));
        Assert.Equal(PlayAni.AniPlay.Idle, m.m_Play);
        m.StartAniNoLoop(PlayAni.AniPlay.Idle);
        Assert.Equal(PlayAni.AniPlay.Idle, m.m_Play);
    }

    [Fact]
    public void The_mascot_squashes_while_it_winks_and_comes_back_to_its_size()
    {
        var m = Mascot();
        // A size other than 1 shows that the squash works from the mascot's own scale: a return to
        // a fixed 1 would fail below.
        m.transform.localScale = new Vector3(2, 2, 1);
        Frame();
        m.StartAniNoLoop(PlayAni.Wingk);
        Frame(5);
        Assert.True(m.transform.localScale.Y < 1.95f);
        Frame(130);
        Assert.Equal(2f, m.transform.localScale.X, 1);
        // 135 frames have passed since the wink began, beyond its 2 s. Y may stand slightly above
        // rest, up to 2.06, while X has to round to 2.0.
        Assert.InRange(m.transform.localScale.Y, 2f, 2.06f);
    }

    [Fact]
    public void An_effect_re_timed_returns_after_its_new_time_and_an_animator_restore_after_its_state()
    {
        var pool = SceneKit.Spawn<ObjectPool>("ObjectPool");
        var caption = new Template("caption", go => go.AddComponent<EffectRestore>().RestoreTime = 3f);
        var go = pool.GetObject(caption, null);
        // The template's 3 s would be 180 frames; 1.1 s is 66. The object must therefore still be
        // active at frame 65 and be gone by frame 67.
        go.GetComponent<EffectRestore>()!.SetRestoreTime(1.1f);
        Frame(65);
        Assert.True(go.activeSelf);
        Frame(2);
        Assert.False(go.activeSelf);

        var clip = new AnimationClip("Pop", 0.5f);
        var animated = new Template("animated", g =>
        {
            // The only state's clip lasts 0.5 s, which is 30 frames, and no restore time is given:
            // the length of the state alone decides when the object goes back.
            g.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("Pop", new[] { new AnimatorState("Pop", clip) });
            g.AddComponent<AnimatorRestore>();
        });
        var a = pool.GetObject(animated, null);
        Frame(30);
        Assert.False(a.activeSelf);
        // Getting the same instance proves that it went back to the pool. Its animator must then
        // start at 0, not at the finished time of its earlier use.
        Assert.Same(a, pool.GetObject(animated, null));
        Assert.Equal(0f, a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2160, false)]
    public void The_ui_fits_height_only_on_a_listed_screen_ratio(int w, int h, bool height)
    {
        var fit = new GameObject("root").AddComponent<FitController>();
        // 1080 x 1920 reduces to the listed 9:16. 1080 x 2160 is 9:18, which is not listed, so
        // width is fitted instead; exactly one of the two flags is set.
        fit.m_ListPPI_Ratio.Add(new Vector2(9, 16));
        fit.Fit(w, h);
        Assert.Equal(height, fit.fitHeight);
        Assert.Equal(!height, fit.fitWidth);
    }

    [Fact]
    public void Eyes_of_a_colour_past_their_lists_show_the_first_entry()
    {
        var eyes = new GameObject("eyes").AddComponent<ItemAni>();
        eyes.m_open = new GameObject("open").AddComponent<SpriteRenderer>();
        eyes.m_close = new GameObject("close").AddComponent<SpriteRenderer>();
        // Six entries give the valid indexes 0 to 5. Colour 3 picks its own entry, while 9 is out
        // of range and falls back to entry 0 in both lists.
        for (int i = 0; i < 6; i++) { eyes.m_openSprite.Add("open" + i); eyes.m_closeSprite.Add("close" + i); }
        eyes.SetColor(3);
        Assert.Equal("open3", eyes.m_open.spriteName);
        eyes.SetColor(9);
        Assert.Equal("open0", eyes.m_open.spriteName);
        Assert.Equal("close0", eyes.m_close.spriteName);
    }

    [Fact]
    public void A_rocking_decoration_rests_swings_both_ways_and_goes_home_when_disabled()
    {
        var go = new GameObject("flag");
        go.transform.localPosition = new Vector3(5, 6, 0);
        var rock = go.AddComponent<Rocking>();
        rock.IsLoop = true;
        Frame(60); // resting the first 1.1 s
        Assert.Equal(0f, go.transform.localEulerAngles.Z, 3);
        Assert.True(rock.IsPlay);
        Frame(66); // 2.1 s: swung to -10
        // Precision 0 rounds to whole degrees, so the swing need not stand exactly at its extreme
        // on this frame.
        Assert.Equal(-10f, go.transform.localEulerAngles.Z, 0);
        Frame(60); // 3.1 s: swung to +10
        Assert.Equal(10f, go.transform.localEulerAngles.Z, 0);
        // Moved away first, so that going home on disable is a visible change back to (5, 6, 0).
        go.transform.localPosition = new Vector3(7, 7, 0);
        go.SetActive(false);
        Assert.Equal(new Vector3(5, 6, 0), go.transform.localPosition);
        Assert.False(rock.IsPlay);

        // With IsCantLoop set, SetLoop(false) has no effect and IsLoop stays true.
        rock.IsCantLoop = true;
        rock.SetLoop(false);
        Assert.True(rock.IsLoop);
    }

    [Fact]
    public void A_rotating_decoration_turns_at_its_speed()
    {
        var r = new GameObject("wheel").AddComponent<Rotate>();
        r.speed = 90f;
        // 60 frames are 1 s, and 1 s at 90 degrees a second is a quarter turn.
        Frame(60);
        Assert.Equal(90f, r.transform.localEulerAngles.Z, 0);
    }

    /// <summary>Counts the end events of a close clip.</summary>
    private sealed class Ends : Component
    {
        public int popped;
        public void Popup_pop() => popped++;
    }

    [Fact]
    public void A_window_pops_in_on_enable_and_its_close_switch_plays_to_its_end_event_on_the_animator()
    {
        var go = new GameObject("window");
        go.transform.localPosition = new Vector3(0, 40, 0);
        var panel = go.AddComponent<UIPanel>();
        var ends = go.AddComponent<Ends>();
        // Inactive while the animator is set up, so that the enable below finds the entry clip and
        // the switch already in place.
        go.SetActive(false);
        var ani = go.AddComponent<SwitchAnimator>();
        ani.entryClip = SwitchAnimator.PopIn;
        ani.AddClip("TO_TOP", SwitchAnimator.RiseOut, nameof(Ends.Popup_pop));
        go.SetActive(true);
        // The test adds no Animator itself; it has to come with SwitchAnimator.
        Assert.NotNull(go.GetComponent<Animator>());
        Assert.True(ani.IsPlaying);
        // No frame has run since the enable: the first pose, small and transparent, must be
        // applied at once, or the window would flash at full size.
        Assert.Equal(0.82f, go.transform.localScale.X, 2);
        Assert.Equal(0f, panel.alpha, 2);
        Frame(8);
        Assert.True(go.transform.localScale.X > 1f, "the pop overshoots");
        Frame(16);
        Assert.False(ani.IsPlaying);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Assert.Equal(1f, panel.alpha, 3);

        ani.SetBool("TO_TOP", true);
        Assert.True(ani.IsPlaying && ani.AnySwitchOn);
        // The close clip ends between frames 14 and 16: no event at the first, exactly one at the
        // second. The 30 frames further down show that a finished clip does not raise it again.
        Frame(14);
        Assert.Equal(0, ends.popped);
        Frame(2);
        Assert.Equal(1, ends.popped);
        // The clip's rise of 180 is added to the resting height of 40, giving 220; it does not
        // replace it.
        Assert.Equal(40f + 180f, go.transform.localPosition.Y, 1);
        Assert.Equal(0f, panel.alpha, 2);
        Frame(30);
        Assert.Equal(1, ends.popped);
        // shown again: every switch off, back at rest, the entry plays anew
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(ani.AnySwitchOn);
        Assert.Equal(40f, go.transform.localPosition.Y, 3);
        Assert.True(ani.IsPlaying);
    }
}
