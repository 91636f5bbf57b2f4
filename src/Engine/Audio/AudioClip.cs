namespace Threematch.Engine;

/// <summary>
/// A mono sound in memory at a fixed rate: made from float samples in -1..1, kept as 16-bit PCM (half the room,
/// and what the device plays anyway). The device uploads it on first play.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public string name { get; }
    /// <summary>The samples, 16-bit signed.</summary>
    public short[] pcm { get; }
    public int sampleRate { get; }
    /// <summary>Seconds at normal pitch.</summary>
    public float length { get; }

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentNullException.ThrowIfNull(samples);
        this.name = name;
        pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // a NaN is silence; anything past full scale is held there
            pcm[i] = float.IsNaN(v) ? (short)0 : (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
        this.sampleRate = sampleRate;
        length = samples.Length / (float)sampleRate;
    }

    /// <summary>The samples back as floats in -1..1, in a new array (tests and tools).</summary>
    public float[] ReadSamples()
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = pcm[i] / (float)short.MaxValue;
        return f;
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}

/// <summary>Clips by name, registered at start-up. The first clip of a name wins.</summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip> ByName = new();

    /// <summary>False, keeping the clip already there, when the name is taken.</summary>
    public static bool Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return ByName.TryAdd(clip.name, clip);
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (name != null && ByName.TryGetValue(name, out var found)) { clip = found; return true; }
        clip = null!;
        return false;
    }

    public static AudioClip? Get(string name) => TryGet(name, out var c) ? c : null;
    public static bool Contains(string name) => ByName.ContainsKey(name);
    public static int Count => ByName.Count;
    public static IEnumerable<AudioClip> All => ByName.Values;

    public static void Clear() => ByName.Clear();
}
