using Threematch.Engine;

namespace Threematch.Game.Tests;

public sealed class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.Clips) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_registered_audible_and_in_range(string name)
    {
        AudioClips.Clear();
        SoundBank.RegisterAll();
        Assert.True(AudioClips.TryGet(name, out var clip), $"{name} not registered");
        Assert.Equal(AudioClip.DefaultSampleRate, clip.sampleRate);
        if (name.StartsWith("bgm_")) Assert.InRange(clip.length, 8f, 16f);
        else Assert.InRange(clip.length, 0.01f, 3f);

        float peak = Synth.Peak(clip.samples);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Synth.Rms(clip.samples) > 0.02f, $"{name} is next to silent");
        foreach (var s in clip.samples) Assert.False(float.IsNaN(s));
        AudioClips.Clear();
    }

    [Fact]
    public void Clip_names_are_unique_and_registering_twice_changes_nothing()
    {
        var seen = new HashSet<string>();
        foreach (var (name, _) in SoundBank.Clips) Assert.True(seen.Add(name), $"{name} twice");

        AudioClips.Clear();
        SoundBank.RegisterAll();
        var first = AudioClips.Get("chime");
        SoundBank.RegisterAll();
        Assert.Same(first, AudioClips.Get("chime"));
        Assert.Equal(SoundBank.Clips.Length, AudioClips.Count);
        AudioClips.Clear();
    }
}
