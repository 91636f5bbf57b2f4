namespace Threematch.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }
public enum SweepCurve { Linear, Exponential }

/// <summary>Makes a note: a buffer for a frequency, a held length in seconds and a velocity (0..1). It may ring on past the length.</summary>
public delegate float[] Instrument(float hz, float seconds, float velocity);

/// <summary>
/// Sound made by code, run once at start-up: oscillators, envelopes, sweeps, FM, filters and mixing on plain
/// float buffers at <see cref="Rate"/>. Shaping helpers work in place and return the same buffer for chaining.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;
    private const float Tau = MathF.PI * 2f;

    public static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));
    public static float Seconds(float[] buffer) => buffer.Length / (float)Rate;
    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
    public static AudioClip Clip(string name, float[] buffer) => new(name, buffer, Rate);

    // ---- oscillators -----------------------------------------------------------------------------
    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    public static float[] Tone(Waveform shape, float hz, float seconds, float duty = 0.5f)
        => Oscillate(shape, seconds, _ => hz, duty);

    /// <summary>A glide from one frequency to another over the whole buffer.</summary>
    public static float[] Sweep(Waveform shape, float fromHz, float toHz, float seconds,
        SweepCurve curve = SweepCurve.Exponential, float duty = 0.5f)
    {
        float len = Math.Max(seconds, 1e-6f);
        return Oscillate(shape, seconds, t => SweepAt(fromHz, toHz, t / len, curve), duty);
    }

    public static float SweepAt(float fromHz, float toHz, float u, SweepCurve curve)
    {
        u = Math.Clamp(u, 0f, 1f);
        if (curve == SweepCurve.Linear || fromHz <= 0f || toHz <= 0f) return fromHz + (toHz - fromHz) * u;
        return fromHz * MathF.Pow(toHz / fromHz, u);
    }

    /// <summary>A tone whose pitch wobbles by <paramref name="depthSemitones"/> at <paramref name="rateHz"/>.</summary>
    public static float[] Vibrato(Waveform shape, float hz, float seconds, float rateHz, float depthSemitones, float duty = 0.5f)
        => Oscillate(shape, seconds, t => hz * MathF.Pow(2f, depthSemitones * MathF.Sin(Tau * rateHz * t) / 12f), duty);

    /// <summary>
    /// Any waveform with a frequency that follows <paramref name="hzAt"/> (seconds → Hz). Square and saw are
    /// band-limited so high notes do not alias into a buzz.
    /// </summary>
    public static float[] Oscillate(Waveform shape, float seconds, Func<float, float> hzAt, float duty = 0.5f, int seed = 1)
    {
        var buf = new float[SampleCount(seconds)];
        if (shape == Waveform.Noise) return FillNoise(buf, seed);
        duty = Math.Clamp(duty, 0.01f, 0.99f);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float dt = Math.Clamp(hzAt(i / (float)Rate) / Rate, 0f, 0.5f);
            float p = (float)phase;
            buf[i] = shape switch
            {
                Waveform.Sine => MathF.Sin(Tau * p),
                Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                Waveform.Saw => 2f * p - 1f - PolyBlep(p, dt),
                _ => (p < duty ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Frac(p + 1f - duty), dt),
            };
            phase += dt;
            if (phase >= 1) phase -= 1;
        }
        return buf;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    // smooths the jump of a hard edge over one sample each side
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>White noise from a fixed seed, so a clip sounds the same every run.</summary>
    public static float[] Noise(float seconds, int seed = 1) => FillNoise(new float[SampleCount(seconds)], seed);

    private static float[] FillNoise(float[] buf, int seed)
    {
        uint s = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < buf.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            buf[i] = (s >> 8) / (float)(1 << 23) - 1f;
        }
        return buf;
    }

    /// <summary>
    /// Two-operator FM: a sine carrier whose phase is pushed by a modulator at <paramref name="ratio"/> × the carrier.
    /// The index (brightness) decays with <paramref name="indexDecay"/> per second; non-integer ratios ring like bells.
    /// </summary>
    public static float[] Fm(float carrierHz, float ratio, float index, float seconds, float indexDecay = 0f)
    {
        var buf = new float[SampleCount(seconds)];
        float modHz = carrierHz * ratio;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float idx = index * MathF.Exp(-indexDecay * t);
            buf[i] = MathF.Sin(Tau * carrierHz * t + idx * MathF.Sin(Tau * modHz * t));
        }
        return buf;
    }

    // ---- envelopes -------------------------------------------------------------------------------
    /// <summary>
    /// Attack to full, decay to <paramref name="sustain"/>, hold, then release to zero over the last
    /// <paramref name="release"/> seconds of the buffer.
    /// </summary>
    public static float[] Adsr(float[] buf, float attack, float decay, float sustain, float release)
    {
        int n = buf.Length;
        int a = Math.Min(SampleCount(attack), n);
        int d = Math.Min(SampleCount(decay), n - a);
        int r = Math.Min(SampleCount(release), n - a - d);
        int relStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float env;
            if (i < a) env = (i + 1) / (float)a;
            else if (i < a + d) env = 1f - (1f - sustain) * ((i - a + 1) / (float)d);
            else if (i < relStart) env = sustain;
            else env = sustain * (1f - (i - relStart + 1) / (float)r); // release always starts from the held level
            buf[i] *= env;
        }
        return buf;
    }

    /// <summary>Exponential decay: the level falls to 1/e after <paramref name="timeConstant"/> seconds.</summary>
    public static float[] Decay(float[] buf, float timeConstant)
    {
        if (timeConstant <= 0f) return buf;
        float k = MathF.Exp(-1f / (timeConstant * Rate)), g = 1f;
        for (int i = 0; i < buf.Length; i++) { buf[i] *= g; g *= k; }
        return buf;
    }

    /// <summary>Linear fade in and out, to keep the edges click-free.</summary>
    public static float[] Fade(float[] buf, float fadeIn, float fadeOut)
    {
        int fi = Math.Min(SampleCount(fadeIn), buf.Length), fo = Math.Min(SampleCount(fadeOut), buf.Length);
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        return buf;
    }

    // ---- filters ---------------------------------------------------------------------------------
    /// <summary>Resonant two-pole low-pass (q 0.707 is flat, higher rings at the cutoff).</summary>
    public static float[] LowPass(float[] buf, float cutoffHz, float q = 0.7071f) => Biquad(buf, cutoffHz, q, high: false);
    public static float[] HighPass(float[] buf, float cutoffHz, float q = 0.7071f) => Biquad(buf, cutoffHz, q, high: true);

    private static float[] Biquad(float[] buf, float cutoffHz, float q, bool high)
    {
        float f = Math.Clamp(cutoffHz, 10f, Rate * 0.45f);
        float w = Tau * f / Rate, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * Math.Max(q, 0.1f));
        float b0 = high ? (1f + cos) / 2f : (1f - cos) / 2f;
        float b1 = high ? -(1f + cos) : 1f - cos;
        float a0 = 1f + alpha, a1 = -2f * cos, a2 = 1f - alpha;
        b0 /= a0; b1 /= a0; float b2 = b0; a1 /= a0; a2 /= a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            buf[i] = y;
        }
        return buf;
    }

    // ---- levels and mixing -----------------------------------------------------------------------
    public static float[] Gain(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static float[] Normalize(float[] buf, float peak = 0.9f)
    {
        float p = Peak(buf);
        return p > 1e-9f ? Gain(buf, peak / p) : buf;
    }

    public static float Peak(float[] buf)
    {
        float p = 0;
        for (int i = 0; i < buf.Length; i++) p = Math.Max(p, MathF.Abs(buf[i]));
        return p;
    }

    public static float Rms(float[] buf)
    {
        if (buf.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < buf.Length; i++) sum += buf[i] * (double)buf[i];
        return (float)Math.Sqrt(sum / buf.Length);
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from <paramref name="offset"/>; the part past the end is dropped, or wrapped to the start when <paramref name="wrap"/>.</summary>
    public static float[] MixInto(float[] dst, float[] src, float gain = 1f, int offset = 0, bool wrap = false)
    {
        int n = dst.Length;
        if (n == 0) return dst;
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= n || j < 0)
            {
                if (!wrap) { if (j >= n) break; continue; }
                j = ((j % n) + n) % n;
            }
            dst[j] += src[i] * gain;
        }
        return dst;
    }

    /// <summary>A new buffer as long as the longest part, with every part added at its gain.</summary>
    public static float[] Mix(params (float[] buffer, float gain)[] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.buffer.Length);
        var dst = new float[n];
        foreach (var p in parts) MixInto(dst, p.buffer, p.gain);
        return dst;
    }

    /// <summary>Product of two buffers (ring modulation, or one buffer used as the other's envelope).</summary>
    public static float[] Multiply(float[] buf, float[] by)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= i < by.Length ? by[i] : 0f;
        return buf;
    }

    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var dst = new float[n];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, dst, at, p.Length); at += p.Length; }
        return dst;
    }

    // ---- instruments -----------------------------------------------------------------------------
    /// <summary>A simple voice for sequences: one waveform, an ADSR whose release rings past the note, an optional low-pass.</summary>
    public static Instrument Voice(Waveform shape, float attack, float decay, float sustain, float release,
        float lowPassHz = 0f, float duty = 0.5f)
        => (hz, seconds, velocity) =>
        {
            float held = Math.Max(seconds, attack + decay);
            var buf = Tone(shape, hz, held + release, duty);
            Adsr(buf, attack, decay, sustain, release);
            if (lowPassHz > 0f) LowPass(buf, lowPassHz);
            return Gain(buf, velocity);
        };

    /// <summary>A struck-bell voice from FM with a bright attack that mellows as it rings.</summary>
    public static Instrument Bell(float ratio = 3.5f, float index = 2.5f, float ringSeconds = 1f)
        => (hz, seconds, velocity) =>
        {
            var buf = Fm(hz, ratio, index, Math.Max(seconds, ringSeconds), indexDecay: 3f / ringSeconds);
            Decay(buf, ringSeconds / 3f);
            Fade(buf, 0.002f, 0.01f);
            return Gain(buf, velocity);
        };

    // ---- files -----------------------------------------------------------------------------------
    /// <summary>Writes 16-bit mono PCM, for listening to clips outside the game.</summary>
    public static void WriteWav(string path, float[] samples, int sampleRate = Rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
