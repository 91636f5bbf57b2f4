using Raylib_cs;

namespace Threematch.Engine;

/// <summary>
/// The sound card through raylib. A clip is uploaded once, on its first play; every voice plays it through
/// its own alias of that sound, so many sources can sound the same clip at once.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> _uploaded = new();
    private readonly List<Voice> _voices = new();
    private bool _closed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output; null when there is no usable device (raylib cleans up after itself then).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // without a card or a sound server the audio library floods the terminal with errors before it gives up
        if (!SoundOutputLikely()) return null;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public bool IsReal => true;

    private static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            var cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return true; }
    }

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        _voices.Add(v);
        return v;
    }

    private unsafe Sound Upload(AudioClip clip)
    {
        if (_uploaded.TryGetValue(clip, out var sound)) return sound;
        fixed (short* data = clip.pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.pcm.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib converts into its own buffer, so the pinned array may move again afterwards
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _uploaded[clip] = sound;
        return sound;
    }

    public void Close()
    {
        if (_closed) return;
        // aliases first: they point into the uploaded sounds' buffers
        for (int i = 0; i < _voices.Count; i++) _voices[i].Unload();
        _voices.Clear();
        foreach (var s in _uploaded.Values) Raylib.UnloadSound(s);
        _uploaded.Clear();
        Raylib.CloseAudioDevice();
        _closed = true;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private AudioClip? _clip;
        private Sound _alias;
        private bool _hasAlias;
        private float _volume = 1f, _pitch = 1f;

        public Voice(RaylibAudioDevice device) { _device = device; }

        public void Play(AudioClip clip)
        {
            if (_device._closed) return;
            if (!_hasAlias || !ReferenceEquals(clip, _clip))
            {
                Unload();
                _alias = Raylib.LoadSoundAlias(_device.Upload(clip));
                _hasAlias = true;
                _clip = clip;
            }
            Raylib.SetSoundVolume(_alias, _volume);
            Raylib.SetSoundPitch(_alias, _pitch);
            Raylib.PlaySound(_alias); // restarts from the beginning when already playing
        }

        public void Stop() { if (_hasAlias) Raylib.StopSound(_alias); }
        public void Pause() { if (_hasAlias) Raylib.PauseSound(_alias); }
        public void Resume() { if (_hasAlias) Raylib.ResumeSound(_alias); }

        public void SetVolume(float volume)
        {
            _volume = volume;
            if (_hasAlias) Raylib.SetSoundVolume(_alias, volume);
        }

        public void SetPitch(float pitch)
        {
            _pitch = pitch;
            if (_hasAlias) Raylib.SetSoundPitch(_alias, pitch);
        }

        public void Advance(float seconds) { }

        public bool IsPlaying => _hasAlias && Raylib.IsSoundPlaying(_alias);

        public void Release()
        {
            Unload();
            _device._voices.Remove(this);
        }

        internal void Unload()
        {
            if (!_hasAlias) return;
            Raylib.UnloadSoundAlias(_alias);
            _hasAlias = false;
            _clip = null;
        }
    }
}
