/*
 * Checks the synthesised sounds of SoundBank against the static AudioClips registry, which is
 * emptied before and after each test so that no clip leaks into the next. The theory takes each
 * entry of SoundBank.Clips through Find, Get and make. The two facts cover loops prepared in the
 * background and what RegisterAll makes or leaves for later.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

public sealed class SoundBankTests : IDisposable
{
    public SoundBankTests() => AudioClips.Clear();
    public void Dispose() => AudioClips.Clear();

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var def in SoundBank.Clips) data.Add(def.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_the_game_plays_is_made_registered_audible_and_in_range(string name)
    {
        var def = SoundBank.Find(name)!;
        var clip = SoundBank.Get(name);
        Assert.NotNull(clip);
        Assert.Same(clip, AudioClips.Get(name));
        Assert.Equal(AudioClip.DefaultSampleRate, clip.sampleRate);
        if (def.kind == SoundKind.Music) Assert.InRange(clip.length, 8f, 20f);
        else Assert.InRange(clip.length, 0.01f, 2f);

        var samples = clip.ReadSamples();
        // Peak catches clips that are too quiet or clipped at full scale; Rms below catches one
        // that is a single click in silence.
        Assert.InRange(Synth.Peak(samples), 0.3f, 1f);
        Assert.True(Synth.Rms(samples) > 0.02f, $"{name} is next to silent");
        // the clip holds what fits in 16 bits: the synthesised floats themselves must stay in range
        foreach (var s in def.make()) Assert.False(float.IsNaN(s) || s < -1f || s > 1f, $"{name} leaves -1..1");
    }

    [Fact]
    public void Loops_made_in_the_background_are_the_ones_their_first_play_gets()
    {
        SoundBank.SynthesiseInBackground("play_bgm1", "no_such_sound");
        Assert.False(AudioClips.Contains("play_bgm1")); // registered on the main thread, when taken in
        var clip = SoundBank.Get("play_bgm1");
        Assert.NotNull(clip);
        Assert.Same(clip, AudioClips.Get("play_bgm1"));
        Assert.InRange(clip.length, 8f, 20f);
        // The unknown name was also in the background request, which had to pass over it without
        // spoiling the loop beside it.
        Assert.Null(SoundBank.Get("no_such_sound"));
    }

    [Fact]
    public void Names_are_unique_and_start_up_makes_the_effects_once_leaving_music_for_its_first_play()
    {
        var seen = new HashSet<string>();
        foreach (var def in SoundBank.Clips) Assert.True(seen.Add(def.name), $"{def.name} twice");

        SoundBank.RegisterAll();
        // The equality tests both ways: effects must be registered and music must not be.
        foreach (var def in SoundBank.Clips)
            Assert.Equal(def.kind == SoundKind.Effect, AudioClips.Contains(def.name));

        var bomb = AudioClips.Get("bomb");
        SoundBank.RegisterAll();
        // The same instance proves that the second call kept the clip instead of making it again.
        Assert.Same(bomb, AudioClips.Get("bomb"));
        Assert.Null(SoundBank.Get("no_such_sound"));
    }
}
