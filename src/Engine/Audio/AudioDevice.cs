namespace Threematch.Engine;

/// <summary>Where sound goes: the sound card through raylib, or nowhere.</summary>
public interface IAudioDevice
{
    /// <summary>False for the device that plays nothing.</summary>
    bool IsReal { get; }
    /// <summary>One playback channel; each audio source owns one, so sources never cut each other off.</summary>
    IAudioVoice CreateVoice();
    /// <summary>Frees every voice and uploaded clip.</summary>
    void Close();
}

/// <summary>A single channel playing one clip at a time.</summary>
public interface IAudioVoice
{
    /// <summary>Starts <paramref name="clip"/> from its beginning.</summary>
    void Play(AudioClip clip);
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    /// <summary>Game time passed while the voice was audible (only a voice without a device needs it).</summary>
    void Advance(float seconds);
    /// <summary>Still sounding: false once the clip has run out.</summary>
    bool IsPlaying { get; }
    void Release();
}

/// <summary>
/// Plays nothing, but a voice counts as playing for the clip's length divided by its pitch in game time,
/// so game logic that waits for a sound behaves the same with or without a sound card.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReal => false;
    public IAudioVoice CreateVoice() => new Voice();
    public void Close() { }

    private sealed class Voice : IAudioVoice
    {
        private float _left; // clip seconds still to play
        private float _pitch = 1f;
        private bool _playing, _paused;

        public void Play(AudioClip clip) { _left = clip.length; _playing = true; _paused = false; }
        public void Stop() { _playing = false; _paused = false; _left = 0; }
        public void Pause() { if (_playing) _paused = true; }
        public void Resume() => _paused = false;
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) => _pitch = pitch;

        public void Advance(float seconds)
        {
            if (!_playing || _paused) return;
            _left -= seconds * _pitch;
            // a hair of slack so 30 frames of 1/60 s end a 0.5 s clip despite float rounding
            if (_left <= 1e-5f) { _left = 0; _playing = false; }
        }

        public bool IsPlaying => _playing && !_paused;
        public void Release() => Stop();
    }
}
