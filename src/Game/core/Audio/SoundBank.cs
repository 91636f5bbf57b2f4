using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Every sound of the game, made by code at start-up. A new sound is one line in <see cref="Clips"/>
/// plus the function that shapes it.
/// </summary>
public static class SoundBank
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("click", Click),
        ("pop", Pop),
        ("chime", Chime),
        ("bgm_title", TitleTheme),
    };

    /// <summary>Makes and registers each clip whose name is still free; safe to call again.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, make) in Clips)
        {
            if (AudioClips.Contains(name)) continue;
            AudioClips.Register(Synth.Clip(name, make()));
        }
    }

    // ---- effects ---------------------------------------------------------------------------------
    /// <summary>A dry tick: a high ping over a sliver of noise, gone in 30 ms.</summary>
    private static float[] Click()
    {
        var ping = Synth.Decay(Synth.Tone(Waveform.Sine, 1900f, 0.03f), 0.005f);
        var tick = Synth.Decay(Synth.HighPass(Synth.Noise(0.03f, seed: 7), 2500f), 0.0015f);
        var mix = Synth.Mix((ping, 0.8f), (tick, 0.6f));
        return Synth.Normalize(Synth.Fade(mix, 0.0005f, 0.004f), 0.7f);
    }

    /// <summary>A bubble: a round tone gliding sharply upward, with a smaller bubble just after.</summary>
    private static float[] Pop()
    {
        var big = Synth.Sweep(Waveform.Sine, 260f, 1300f, 0.075f);
        Synth.Adsr(big, 0.002f, 0.02f, 0.7f, 0.05f);
        var small = Synth.Sweep(Waveform.Sine, 600f, 1900f, 0.05f);
        Synth.Adsr(small, 0.002f, 0.01f, 0.6f, 0.035f);
        var mix = Synth.MixInto(Synth.Silence(0.14f), big, 1f);
        Synth.MixInto(mix, small, 0.45f, Synth.SampleCount(0.045f));
        Synth.LowPass(mix, 5000f);
        return Synth.Normalize(Synth.Fade(mix, 0.001f, 0.01f), 0.85f);
    }

    /// <summary>A bright bell: FM partials at bell-like ratios over a clear fundamental, ringing out for a second.</summary>
    private static float[] Chime()
    {
        const float seconds = 1.4f, hz = 1318.5f; // E6
        var body = Synth.Fm(hz, 3.5f, 2.2f, seconds, indexDecay: 4f);
        Synth.Decay(body, 0.45f);
        var shimmer = Synth.Fm(hz * 2.76f, 1.41f, 1.2f, seconds, indexDecay: 8f);
        Synth.Decay(shimmer, 0.18f);
        var fifth = Synth.Decay(Synth.Tone(Waveform.Sine, hz * 1.5f, seconds), 0.3f);
        var mix = Synth.Mix((body, 1f), (shimmer, 0.35f), (fifth, 0.25f));
        Synth.LowPass(mix, 9000f); // the top FM sidebands only hiss
        return Synth.Normalize(Synth.Fade(mix, 0.001f, 0.05f), 0.85f);
    }

    // ---- music -----------------------------------------------------------------------------------
    /// <summary>
    /// A light four-bar tune in C major (C, G, Am, F) at 96 bpm, exactly ten seconds so it loops on the beat:
    /// bell melody, soft square arpeggio, round bass and a gentle beat.
    /// </summary>
    private static float[] TitleTheme()
    {
        const float bpm = 96f, beats = 16f;

        var melody = new NoteSequence(bpm).Play(
            "G4/0.5 C5/0.5 E5 D5/0.5 C5/0.5 E5 " +
            "D5 B4/0.5 D5/0.5 G5/1.5 r/0.5 " +
            "C5/0.5 E5/0.5 A5 G5/0.5 E5/0.5 C5 " +
            "A4 C5/0.5 D5/0.5 E5 D5");

        // chord tones per bar, walked up and back in eighths
        var arp = new NoteSequence(bpm);
        string[] chords = { "C4 E4 G4 C5", "B3 D4 G4 B4", "A3 C4 E4 A4", "A3 C4 F4 A4" };
        foreach (var chord in chords)
        {
            var t = chord.Split(' ');
            arp.Play($"{t[0]} {t[1]} {t[2]} {t[3]} {t[2]} {t[1]} {t[2]} {t[3]}", 0.5f);
        }

        var bass = new NoteSequence(bpm).Play(
            "C3/1.5 C3/0.5 G2 C3 " +
            "G2/1.5 G2/0.5 D3 G2 " +
            "A2/1.5 A2/0.5 E3 A2 " +
            "F2/1.5 F2/0.5 C3 F2");

        var kick = new NoteSequence(bpm);
        var hat = new NoteSequence(bpm);
        for (int b = 0; b < 8; b++) kick.Play("1 r", 1f); // beats 1 and 3; the value is unused by the drum
        for (int b = 0; b < 16; b++) hat.Play(b % 4 == 3 ? "r/0.5 1/0.5*1 " : "r/0.5 1/0.5*0.6", 1f);

        var lead = Synth.Bell(ratio: 2f, index: 1.6f, ringSeconds: 0.9f);
        var pluck = Synth.Voice(Waveform.Square, 0.004f, 0.12f, 0.25f, 0.12f, lowPassHz: 2200f, duty: 0.3f);
        var round = Synth.Voice(Waveform.Triangle, 0.006f, 0.2f, 0.6f, 0.08f, lowPassHz: 900f);

        var mix = Synth.Mix(
            (melody.Render(lead, beats), 0.45f),
            (arp.Render(pluck, beats, gate: 0.6f), 0.16f),
            (bass.Render(round, beats, gate: 0.85f), 0.5f),
            (kick.Render(Kick, beats), 0.35f),
            (hat.Render(Hat, beats), 0.08f));
        return Synth.Normalize(mix, 0.8f);
    }

    private static float[] Kick(float hz, float seconds, float velocity)
    {
        var buf = Synth.Sweep(Waveform.Sine, 140f, 45f, 0.18f);
        Synth.Decay(buf, 0.06f);
        return Synth.Gain(Synth.Fade(buf, 0.001f, 0.02f), velocity);
    }

    private static float[] Hat(float hz, float seconds, float velocity)
    {
        var buf = Synth.HighPass(Synth.Noise(0.06f, seed: 3), 7000f);
        Synth.Decay(buf, 0.012f);
        return Synth.Gain(Synth.Fade(buf, 0.0005f, 0.01f), velocity);
    }
}
