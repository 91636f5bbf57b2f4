/*
 * Checks clip registration, playback by AudioSource, and the synthesis that makes the samples, all
 * without a sound device. Playback tests register a generated tone, attach it to a source by name,
 * then step frames and read isPlaying and time; at 60 frames a second a 0.5 s clip lasts 30
 * frames. The synthesis tests need no frames and measure sample buffers by length, peak, RMS or
 * zero crossings. The clip registry is static, so it is emptied before and after each test.
 */
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public sealed class AudioTests : HeadlessTest
{
    public AudioTests()
    {
        // Names left over from another test would make Register refuse the clips made here.
        AudioClips.Clear();
        AudioSystem.Init(headless: true);
    }

    public override void Dispose()
    {
        AudioClips.Clear();
        base.Dispose();
    }

    private static AudioClip Clip(string name, float seconds) => new(name, Synth.Tone(Waveform.Sine, 440f, seconds));

    /// <summary>
    /// The clip must be registered under this name first, or the assertion on SetClip fails.
    /// </summary>
    private static AudioSource Source(string clip, bool loop = false)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        Assert.True(src.SetClip(clip));
        src.loop = loop;
        return src;
    }

    [Fact]
    public void Registry_refuses_a_taken_name_and_keeps_the_first_clip()
    {
        var first = Clip("pop", 0.1f);
        Assert.True(AudioClips.Register(first));
        Assert.False(AudioClips.Register(Clip("pop", 0.5f)));
        Assert.True(AudioClips.TryGet("pop", out var got));
        Assert.Same(first, got);
        Assert.False(AudioClips.TryGet("nope", out _));

        AudioClips.Clear();
        Assert.False(AudioClips.TryGet("pop", out _));
    }

    // 0.5 s of clip: 30 frames at pitch 1, half that an octave up, twice that an octave down
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_one_shot_plays_for_its_length_over_pitch_then_stops(float pitch, int frames)
    {
        AudioClips.Register(Clip("tone", 0.5f));
        var src = Source("tone");
        src.pitch = pitch;
        src.Play();
        Assert.True(src.isPlaying);

        // Stopping two frames short and then going one past the end brackets the finish without
        // depending on the exact frame. The time is a position in the clip, not time elapsed: at
        // pitch 2, 13 frames give 13 / 60 * 2 = 0.43 s, at pitch 0.5, 58 frames give 0.48 s, so
        // one range fits every row.
        Frame(frames - 2);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.4f, 0.5f);
        Frame(3);
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_loop_plays_until_stopped_with_its_time_wrapping()
    {
        AudioClips.Register(Clip("tone", 0.25f));
        var src = Source("tone", loop: true);
        src.Play();

        Frame(100); // many lengths
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0f, 0.25f);
        // 100 frames = 1.6667 s = 6 loops + 0.1667 s
        Assert.Equal(100f / 60f % 0.25f, src.time, 2);

        src.Stop();
        Frame(1);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Sources_on_one_clip_play_independently()
    {
        AudioClips.Register(Clip("tone", 0.5f));
        var a = Source("tone");
        var b = Source("tone");
        a.Play();
        // By the end a has had 35 frames of its 30, and b only 15.
        Frame(20);
        b.Play();
        Frame(15); // a is over, b halfway
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum Silencing { DeactivateObject, DeactivateParent, DisableComponent, Destroy }

    [Theory]
    [InlineData(Silencing.DeactivateObject)]
    [InlineData(Silencing.DeactivateParent)]
    [InlineData(Silencing.DisableComponent)]
    [InlineData(Silencing.Destroy)]
    public void Switching_the_source_off_stops_even_a_loop(Silencing how)
    {
        AudioClips.Register(Clip("tone", 0.25f));
        // The parent exists so that one case can switch off an ancestor while the source's own
        // object stays active.
        var parent = new GameObject("parent");
        var src = new GameObject("speaker", parent.transform).AddComponent<AudioSource>();
        src.SetClip("tone");
        src.loop = true;
        src.Play();
        Frame(5);

        switch (how)
        {
            case Silencing.DeactivateObject: src.gameObject.SetActive(false); break;
            case Silencing.DeactivateParent: parent.SetActive(false); break;
            case Silencing.DisableComponent: src.enabled = false; break;
            case Silencing.Destroy: GameObject.Destroy(src.gameObject); break;
        }
        Frame(1);
        Assert.False(src.isPlaying);

        // A destroyed source cannot be switched on again, so this case ends here.
        if (how == Silencing.Destroy) return;
        // back on, it stays silent until asked, and plays again when asked
        if (how == Silencing.DisableComponent) src.enabled = true; else { parent.SetActive(true); src.gameObject.SetActive(true); }
        Frame(1);
        Assert.False(src.isPlaying);
        src.Play();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_clip_and_an_inactive_source_cannot_start()
    {
        AudioClips.Register(Clip("tone", 0.5f));
        var src = Source("tone");
        src.Play();
        Frame(10);
        src.Pause();
        // Twice the clip's length: a pause that let the clip run on would have used it up, and
        // UnPause would have nothing left to play.
        Frame(60);
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        src.UnPause();
        Frame(15);
        Assert.True(src.isPlaying); // 25 of its 30 frames heard
        Frame(10);
        Assert.False(src.isPlaying);

        src.gameObject.SetActive(false);
        src.Play();
        Assert.False(src.isPlaying);
        // A failed SetClip does not keep the old clip: the source held "tone" and now holds null.
        Assert.False(src.SetClip("missing"));
        Assert.Null(src.clip);
    }

    // ---- synthesis -------------------------------------------------------------------------------

    private static int ZeroCrossings(float[] buf)
    {
        // Counts sign changes between neighbouring samples, with zero taken as positive: -1, 0, 1,
        // -1 gives two. A buffer of fewer than two samples gives zero.
        int n = 0;
        for (int i = 1; i < buf.Length; i++) if ((buf[i - 1] < 0f) != (buf[i] < 0f)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Oscillators_sound_the_asked_pitch_within_range(Waveform shape)
    {
        var buf = Synth.Tone(shape, 440f, 1f);
        Assert.Equal(Synth.Rate, buf.Length);
        // 440 cycles in one second make 880 crossings; the margin of four allows for the edges of
        // the buffer.
        Assert.InRange(ZeroCrossings(buf), 876, 884); // two per cycle
        Assert.InRange(Synth.Peak(buf), 0.9f, 1.1f);
    }

    [Fact]
    public void Envelopes_filters_and_sweeps_shape_the_sound()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s. On a one second tone the
        // peak falls at 0.1 s, the level holds at 0.5 from 0.2 to 0.8 s, and the release fills the
        // rest; the windows below are chosen from these times.
        var tone = Synth.Adsr(Synth.Tone(Waveform.Sine, 440f, 1f), 0.1f, 0.1f, 0.5f, 0.2f);
        float Level(float from, float to) => Synth.Peak(tone[Synth.SampleCount(from)..Synth.SampleCount(to)]);
        Assert.True(Level(0f, 0.01f) < 0.2f, "attack starts quiet");
        Assert.InRange(Level(0.09f, 0.11f), 0.95f, 1f);
        Assert.InRange(Level(0.3f, 0.7f), 0.48f, 0.52f);
        Assert.True(Math.Abs(tone[^1]) < 0.01f, "release ends at silence");

        var noise = Synth.Noise(0.5f, seed: 3);
        // The arrays are compared sample by sample, so one seed must give the same noise each
        // time.
        Assert.Equal(noise, Synth.Noise(0.5f, seed: 3));
        float before = Synth.Rms(noise);
        Assert.True(Synth.Rms(Synth.LowPass(noise, 500f)) < before * 0.3f);

        var up = Synth.Sweep(Waveform.Sine, 200f, 2000f, 1f);
        // Compares the last tenth of a second with the first. The pitch already climbs inside each
        // window, so the bound is five times and not the full ten between 200 and 2000 Hz.
        Assert.True(ZeroCrossings(up[Synth.SampleCount(0.9f)..]) > 5 * ZeroCrossings(up[..Synth.SampleCount(0.1f)]));
    }

    /// <summary>
    /// C4 is 60 and an octave is 12 steps, so F#5 is 60 + 12 + 6 = 78 and Bb3 is 48 + 11 - 1 = 58.
    /// In "C-1" the minus belongs to the octave, and a bare number is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    [InlineData("64", 64)]
    public void Note_names_read_as_midi_numbers(string name, int midi) => Assert.Equal(midi, NoteSequence.ParseNote(name));

    [Fact]
    public void A_looped_sequence_is_exactly_its_beats_long_and_wraps_ringing_tails()
    {
        // 120 bpm: half a second a beat. One note on the last beat that rings for a whole second.
        Instrument ring = (hz, seconds, velocity) => Synth.Gain(Synth.Tone(Waveform.Sine, hz, 1f), velocity);
        // Three beats of rest and a one beat note: the note starts at 1.5 s and sounds until 2.5
        // s, half a second past the four beat loop.
        var seq = new NoteSequence(120f).Play("r/3 A4/1");
        Assert.Equal(4f, seq.lengthBeats);

        var looped = seq.Render(ring, loopBeats: 4f);
        Assert.Equal(Synth.SampleCount(2f), looped.Length);
        Assert.True(Synth.Peak(looped[..Synth.SampleCount(0.4f)]) > 0.9f, "the tail wraps to the start");

        // Without loopBeats nothing wraps, so the buffer grows to hold the tail: 1.5 s of silence
        // plus the 1 s note.
        var once = seq.Render(ring);
        Assert.Equal(Synth.SampleCount(2.5f), once.Length);
        Assert.Equal(0f, Synth.Peak(once[..Synth.SampleCount(1.4f)]));

        // H is not accepted as a note letter, and Play throws while reading the text, before
        // anything is rendered.
        Assert.Throws<FormatException>(() => new NoteSequence(120f).Play("H4"));
    }

    [Fact]
    public void Notes_added_straight_into_a_loop_sound_as_the_rendered_loop_at_that_gain()
    {
        // tails past the end wrap; a second layer on top adds to what is there
        Instrument ring = (hz, seconds, velocity) => Synth.Gain(Synth.Tone(Waveform.Sine, hz, 1f), velocity);
        var seq = new NoteSequence(120f).Play("A4 r/2 E5/1");
        var rendered = seq.Render(ring, loopBeats: 4f);
        // The loop's length comes from the buffer handed in, so it must match the rendered one for
        // the samples to line up.
        var loop = new float[rendered.Length];
        // A sample set beforehand shows that mixing adds to the buffer; the expected value keeps
        // it at 0.25, since the gain of 0.5 applies to the notes alone.
        loop[10] = 0.25f;
        seq.MixLoopInto(loop, ring, 0.5f);
        for (int i = 0; i < loop.Length; i++)
            Assert.Equal(rendered[i] * 0.5f + (i == 10 ? 0.25f : 0f), loop[i], 5);
    }

    [Fact]
    public void A_clip_keeps_its_samples_in_sixteen_bits_held_at_full_scale()
    {
        var clip = new AudioClip("c", new[] { 0f, 1f, -1f, 0.5f, 1.5f, -3f, float.NaN, 1e-6f }, 100);
        // Samples are scaled by 32767 and rounded, so 0.5 becomes 16383.5 and then 16384. Values
        // beyond full scale are held at it, and the negative limit is -32767, not the type's
        // -32768. NaN becomes silence, and 1e-6 is too small to reach one step.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0, 0 }, clip.pcm);
        // Eight samples at a rate of 100 a second last 0.08 s.
        Assert.Equal(0.08f, clip.length, 5);
        var back = clip.ReadSamples();
        // 16384 / 32767 is slightly over 0.5, hence the comparison to four places. The 1.5 that
        // went in comes back as 1, because the clip keeps only the held value.
        Assert.Equal(0.5f, back[3], 4);
        Assert.Equal(1f, back[4]);
    }
}
