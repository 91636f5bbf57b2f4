namespace Threematch.Engine;

/// <summary>
/// Plays one clip on its own voice. Looping restarts the clip when it runs out (checked every frame).
/// Disabling, deactivating or destroying the source stops it; an application pause holds it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private int _voiceGeneration;
    private float _volume = 1f, _pitch = 1f, _time;
    private bool _mute, _playing, _paused, _heldByAppPause;
    private long _startFrame = -1;

    public bool loop;
    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool playOnEnable;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Sets the clip by its registered name; false (and no clip) when there is none.</summary>
    public bool SetClip(string clipName)
    {
        if (AudioClips.TryGet(clipName, out var c)) { clip = c; return true; }
        Log.Warning($"audio: no clip named '{clipName}'");
        clip = null;
        return false;
    }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); _voice?.SetVolume(EffectiveVolume); }
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float pitch
    {
        get => _pitch;
        set { _pitch = Math.Max(0.01f, value); _voice?.SetPitch(_pitch); }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; _voice?.SetVolume(EffectiveVolume); }
    }

    /// <summary>Sounding now: false when stopped, paused or run out.</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _playing && _paused;
    /// <summary>Seconds into the clip (at its own rate), wrapping while looping.</summary>
    public float time => _playing && _clip != null ? Math.Min(_time, _clip.length) : 0f;

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts the clip from its beginning. Does nothing on a source that is not active and enabled.</summary>
    public void Play()
    {
        if (_clip == null || !isActiveAndEnabled) return;
        var v = EnsureVoice();
        v.SetVolume(EffectiveVolume);
        v.SetPitch(_pitch);
        v.Play(_clip);
        _playing = true;
        _paused = false;
        _heldByAppPause = false;
        _time = 0f;
        _startFrame = Time.frameCount;
    }

    /// <summary>Plays <paramref name="clipName"/> from the registry.</summary>
    public void Play(string clipName)
    {
        if (SetClip(clipName)) Play();
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _heldByAppPause = false;
        _time = 0f;
        _voice?.Stop();
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _heldByAppPause = false;
        _voice?.Resume();
    }

    private IAudioVoice EnsureVoice()
    {
        if (_voice != null && _voiceGeneration == AudioSystem.Generation) return _voice;
        _voice?.Release();
        _voice = AudioSystem.Device.CreateVoice();
        _voiceGeneration = AudioSystem.Generation;
        return _voice;
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void Update()
    {
        if (!_playing || _paused || _clip == null) return;
        if (_voice == null || _voiceGeneration != AudioSystem.Generation)
        {
            // the device changed under us: carry on on the new one
            if (loop || _time < _clip.length) { var t = _time; Play(); _time = t; }
            else Stop();
            return;
        }
        // the frame that started the sound has not heard any of it yet
        if (Time.frameCount == _startFrame) return;

        float dt = Time.deltaTime;
        _voice.Advance(dt);
        _time += dt * _pitch;
        if (_voice.IsPlaying) return;

        if (loop)
        {
            _voice.Play(_clip);
            float len = _clip.length;
            _time = len > 0f && _time >= len ? _time % len : 0f;
        }
        else
        {
            _playing = false;
            _time = 0f;
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Release();
        _voice = null;
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (_playing && !_paused) { Pause(); _heldByAppPause = true; }
        }
        else if (_heldByAppPause) UnPause();
    }
}
