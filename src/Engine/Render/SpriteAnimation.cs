namespace Threematch.Engine;

/// <summary>
/// Frame-by-frame sprite animation: shows a list of sprite names one after another on a sprite renderer, at a
/// fixed rate (20 frames per second unless set), looping or once. A finished once-animation keeps its last frame
/// and disables itself; <see cref="Restart"/> enables it again. A paused animation keeps its frame and its time
/// within the frame.
/// </summary>
public sealed class SpriteAnimation : Component
{
    public const float DefaultFps = 20f;

    /// <summary>The renderer that shows the frames; the first one on the object or its children when not set.</summary>
    public SpriteRenderer? target;
    public float fps = DefaultFps;
    public bool loop;

    private IReadOnlyList<string>? _frames;
    private float _time;

    public IReadOnlyList<string>? frames => _frames;
    /// <summary>Index of the frame shown.</summary>
    public int frame { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>A once-animation that has shown its last frame for its full time.</summary>
    public bool isFinished { get; private set; }

    protected internal override void Awake()
    {
        target ??= GetComponentInChildren<SpriteRenderer>(true);
    }

    /// <summary>New frames, rate and looping; plays them from the first frame.</summary>
    public void Play(IReadOnlyList<string>? frames, float framesPerSecond, bool looping)
    {
        _frames = frames;
        fps = framesPerSecond;
        loop = looping;
        Restart();
    }

    /// <summary>Sets the frames without starting them (shows nothing new until played).</summary>
    public void SetFrames(IReadOnlyList<string>? frames)
    {
        _frames = frames;
        frame = 0;
        _time = 0f;
        isFinished = false;
    }

    /// <summary>From the first frame, playing; a finished once-animation comes back to life.</summary>
    public void Restart()
    {
        frame = 0;
        _time = 0f;
        isFinished = false;
        isPlaying = true;
        enabled = true;
        Show();
    }

    /// <summary>Goes on from where it was paused; a finished once-animation starts again.</summary>
    public void Resume()
    {
        if (isFinished) { Restart(); return; }
        isPlaying = true;
        enabled = true;
    }

    public void Pause() => isPlaying = false;

    protected internal override void Update()
    {
        if (!isPlaying || _frames == null || _frames.Count == 0 || fps <= 0f) return;
        _time += Time.deltaTime;
        float step = 1f / fps;
        // a small tolerance keeps a rate that divides the frame time (20 fps at 60 Hz) from slipping a frame
        while (_time >= step - 1e-5f)
        {
            _time -= step;
            if (frame + 1 < _frames.Count) frame++;
            else if (loop) frame = 0;
            else
            {
                _time = 0f;
                isPlaying = false;
                isFinished = true;
                enabled = false;
                return;
            }
            Show();
        }
    }

    private void Show()
    {
        if (target != null && _frames != null && frame < _frames.Count) target.spriteName = _frames[frame];
    }
}
