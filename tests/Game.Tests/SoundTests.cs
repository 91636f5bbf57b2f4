/*
 * Drives SoundManager through simulated frames and reads the results from its pool of AudioSource
 * objects, its Dic_Sound entries and the captured log. Most managers here are built by Manager
 * with short sine clips, so lengths and names are known; one test uses SoundManager.Instance and
 * the real sound names. The preference store, the clip registry and the error log switch are
 * static, so the constructor sets them and Dispose puts them back. Fades and clip ends advance
 * only when a test calls Frame.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

public sealed class SoundTests : HeadlessTest
{
    /// <summary>
    /// The log line for a one-shot dropped for want of a free source. The test compares it with ==,
    /// so the manager's text must match it character for character.
    /// </summary>
    private const string PoolFull = "MaxSound 적습니다. 일부 Effect사운드가 출력되지 않았습니다.";

    public SoundTests()
    {
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        AudioClips.Clear();
        AudioSystem.Init(headless: true);
        // The tests on the full pool and on the taken name look for log lines, so error logging
        // has to be on before a manager exists.
        Util.Debug.bLogError = true;
    }

    public override void Dispose()
    {
        Util.Debug.bLogError = false;
        AudioClips.Clear();
        SecurityPlayerPrefs.Store = null;
        base.Dispose();
    }

    private static AudioClip Clip(string name, float seconds) => new(name, Synth.Tone(Waveform.Sine, 440f, seconds));

    /// <summary>A manager as a scene sets it up: pool size and entries set before the object wakes.</summary>
    private static SoundManager Manager(int maxSound, params AudioClip[] clips)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var manager = go.AddComponent<SoundManager>();
        manager.MaxSound = maxSound;
        foreach (var c in clips) manager.List_Sound.Add(new Sound(c));
        go.SetActive(true);
        return manager;
    }

    private static SoundManager MusicManager() =>
        Manager(30, Clip("bgm_a", 3f), Clip("bgm_b", 3f), Clip("bgm_c", 3f));

    private static List<AudioSource> Playing(SoundManager m, string clip) =>
        m.AudioObjs.Where(s => s.isPlaying && s.clip?.name == clip).ToList();

    /// <summary>
    /// Assert.Single makes each volume check also a check that exactly one source plays the clip;
    /// silence or a doubled track fails here.
    /// </summary>
    private static float MusicVolume(SoundManager m, string clip) => Assert.Single(Playing(m, clip)).volume;

    [Fact]
    public void Made_on_first_use_it_has_an_idle_pool_of_30_and_knows_every_sound_without_making_any_yet()
    {
        var manager = SoundManager.Instance;
        Assert.Equal(30, manager.AudioObjs.Count);
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal("AuidoSource" + i, manager.AudioObjs[i].gameObject.name);
            Assert.Same(manager.transform, manager.AudioObjs[i].transform.parent);
            Assert.False(manager.AudioObjs[i].gameObject.activeSelf);
        }
        // Names are known while the clip registry is still empty, so the manager must be able to
        // make a clip when it is first played, as combo1 then shows.
        foreach (var def in SoundBank.Clips) Assert.True(manager.Dic_Sound.ContainsKey(def.name), def.name);
        Assert.Equal(0, AudioClips.Count);

        manager.PlayEffect("combo1");
        Assert.Equal("combo1", Assert.Single(manager.AudioObjs, s => s.isPlaying).clip?.name);
    }

    /// <summary>
    /// Null leaves the key unwritten, and both switches then default to on. The other two rows set
    /// the switches opposite ways, so a mix-up of the two keys would fail.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void Switches_are_read_from_the_store(int? storedBgm, int? storedEffect, bool bgmOn, bool effectOn)
    {
        if (storedBgm is int b) SecurityPlayerPrefs.SetInt("isBGM", b);
        if (storedEffect is int e) SecurityPlayerPrefs.SetInt("isEffect", e);
        var manager = Manager(4, Clip("fx", 0.1f));
        Assert.Equal(bgmOn, manager.isBGM);
        Assert.Equal(effectOn, manager.isEffect);
    }

    [Fact]
    public void Effects_off_leave_the_pool_alone_and_music_off_keeps_what_plays_until_it_is_on_again()
    {
        var manager = Manager(30, Clip("fx", 0.1f), Clip("bgm_a", 3f), Clip("bgm_b", 3f));
        manager.isEffect = false;
        manager.PlayEffect("fx");
        Frame();
        Assert.All(manager.AudioObjs, s => Assert.False(s.gameObject.activeSelf));

        manager.PlayBGM("bgm_a", true, false, 0.5f);
        manager.isBGM = false;
        // With music off this request is dropped, not kept for later: bgm_a plays on at 0.5, and
        // bgm_b has to be asked for again once the switch is on.
        manager.PlayBGM("bgm_b", true, true, 0.5f);
        Frame(60);
        Assert.Equal(0.5f, MusicVolume(manager, "bgm_a"));
        Assert.Empty(Playing(manager, "bgm_b"));

        manager.isBGM = true;
        manager.PlayBGM("bgm_b", true, true, 0.5f);
        // Long enough for bgm_a to fade out and then bgm_b to fade in, which run one after the
        // other.
        Frame(70);
        Assert.Empty(Playing(manager, "bgm_a"));
        Assert.Equal(0.5f, MusicVolume(manager, "bgm_b"), 3);
        Assert.Equal("bgm_b", manager.curBGM?.ClipName);
    }

    [Fact]
    public void The_pool_plays_30_at_once_drops_a_31st_one_shot_stretches_for_a_loop_and_is_reused()
    {
        var clips = new List<AudioClip>();
        // Makes 31 clips, one more than the pool holds. The names differ because repeats of one
        // name within a frame start only once, as the end of this test shows.
        for (int i = 0; i <= 30; i++) clips.Add(Clip("fx" + i, 0.1f));
        clips.Add(Clip("hum", 0.1f));
        var manager = Manager(30, clips.ToArray());
        Frame();

        for (int i = 0; i <= 30; i++) manager.PlayEffect("fx" + i);
        for (int i = 0; i < 30; i++) Assert.Equal("fx" + i, manager.AudioObjs[i].clip?.name);
        Assert.All(manager.AudioObjs, s => Assert.True(s.isPlaying));
        Assert.Empty(Playing(manager, "fx30"));
        Assert.Contains(Logged, l => l.message == PoolFull);

        // A loop is not dropped when the pool is full: the pool grows by one source, to 31, and
        // keeps it afterwards.
        manager.PlayEffect("hum", loop: true);
        Assert.Equal(31, manager.AudioObjs.Count);
        Assert.Equal("MaxSoundOver", manager.AudioObjs[30].gameObject.name);
        Assert.True(manager.AudioObjs[30].isPlaying && manager.AudioObjs[30].loop);

        Frame(10); // the one-shots have run out; the loop goes on
        for (int i = 0; i < 10; i++) manager.PlayEffect("fx30"); // ten bursts in one frame start it once
        // The first idle source in pool order is taken again, so the burst lands on source 0 while
        // the loop keeps source 30.
        Assert.Same(manager.AudioObjs[0], Assert.Single(Playing(manager, "fx30")));
        Assert.Equal(31, manager.AudioObjs.Count);
        Assert.Single(Playing(manager, "hum"));
    }

    [Fact]
    public void A_looping_effect_with_a_condition_stops_in_the_first_frame_the_condition_fails()
    {
        var manager = Manager(4, Clip("fx", 0.1f));
        bool charging = true;
        // The lambda reads the local variable itself, so setting charging to false below is seen
        // when the manager next asks.
        manager.PlayEffect("fx", loop: true, condition: () => charging);
        var source = Assert.Single(Playing(manager, "fx"));
        Frame(30); // well past the clip's length: it loops
        Assert.True(source.isPlaying);

        charging = false;
        Frame();
        Assert.False(source.isPlaying);
        Assert.False(source.loop);
    }

    [Fact]
    public void Music_fades_in_to_its_volume_and_a_change_fades_the_old_out_before_the_new_comes_in()
    {
        var manager = MusicManager();
        manager.PlayBGM("bgm_a", true, true, 0.5f);
        Assert.True(manager.isFading);
        // Three frames in, the volume is still at most 0.1 of the 0.5 it is heading for, so it did
        // not start at full.
        Frame(3);
        Assert.InRange(MusicVolume(manager, "bgm_a"), 0f, 0.1f);
        Frame(40);
        Assert.Equal(0.5f, MusicVolume(manager, "bgm_a"), 3);
        Assert.False(manager.isFading);

        manager.PlayBGM("bgm_a", true, true, 0.5f); // already playing: nothing changes
        Assert.False(manager.isFading);

        manager.PlayBGM("bgm_b", true, true, 0.5f);
        // The change runs in two stages. At 15 frames bgm_a is part way down and bgm_b is still
        // silent; at 35 bgm_a has stopped and bgm_b is current; by 70 bgm_b has reached 0.5.
        Frame(15);
        Assert.InRange(MusicVolume(manager, "bgm_a"), 0.01f, 0.49f);
        Assert.Empty(Playing(manager, "bgm_b"));
        Frame(20);
        Assert.Empty(Playing(manager, "bgm_a"));
        Assert.Equal("bgm_b", manager.curBGM?.ClipName);
        Frame(35);
        Assert.Equal(0.5f, MusicVolume(manager, "bgm_b"), 3);
        Assert.False(manager.isFading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_music_fade_ends_the_fade_before_it(bool firstIsStop)
    {
        // The first fade is either a stop or a change to bgm_b. Both lower bgm_a, and both must
        // give way to bgm_c.
        var manager = MusicManager();
        manager.PlayBGM("bgm_a", true, false, 0.5f);
        Frame();
        if (firstIsStop) manager.StopBGM(true, 0.5f);
        else manager.PlayBGM("bgm_b", true, true, 0.5f);
        // Stops in the middle of the first fade, while bgm_a is still audible; MusicVolume below
        // relies on that.
        Frame(12);

        manager.PlayBGM("bgm_c", true, true, 0.5f);
        float last = MusicVolume(manager, "bgm_a");
        // Compares each frame with the one before, so bgm_a may only get quieter. If the new fade
        // restarted it from full volume, or the old fade went on beside it, a rise would show. The
        // 1e-6 allows for float rounding.
        for (int f = 0; f < 120; f++)
        {
            Frame();
            var a = Playing(manager, "bgm_a");
            if (a.Count == 0) continue;
            Assert.True(a[0].volume <= last + 1e-6f, "the old music got louder again");
            last = a[0].volume;
        }

        Assert.Empty(Playing(manager, "bgm_a"));
        Assert.Empty(Playing(manager, "bgm_b"));
        // The skipped bgm_b must not hold on to a source either, or it would look as if it were
        // still playing.
        Assert.Null(manager.Dic_Sound["bgm_b"].PlayAudio);
        Assert.Equal(0.5f, MusicVolume(manager, "bgm_c"), 3);
        Assert.Equal("bgm_c", manager.curBGM?.ClipName);
        Assert.True(manager.isBGMPlaying);
        Assert.False(manager.isFading);
    }

    [Fact]
    public void A_second_clip_with_a_taken_name_is_refused_with_a_log_line_and_the_first_kept()
    {
        var first = Clip("dup", 0.1f);
        var manager = Manager(4, first, Clip("dup", 0.5f), Clip("fx", 0.1f));
        // Three clips went in, and the two entries left are dup and fx. The refused clip is the
        // 0.5 s one, because the first to take a name keeps it.
        Assert.Equal(2, manager.Dic_Sound.Count);
        Assert.Same(first, manager.Dic_Sound["dup"].Clip);
        Assert.Contains(Logged, l => l.level == LogLevel.Error && l.message.Contains("<dup>"));

        manager.PlayEffect("dup");
        Assert.Same(first, Assert.Single(Playing(manager, "dup")).clip);
    }
}
