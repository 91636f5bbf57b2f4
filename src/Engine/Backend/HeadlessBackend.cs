namespace Threematch.Engine;

/// <summary>
/// No window, no GPU, no audio: a fixed 1/60 s step. Nothing is drawn, and the frame's draw list is built only
/// when <see cref="BuildDrawList"/> asks for it (tests that look at what would be drawn).
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public bool IsHeadless => true;
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Focused => true;
    public bool Minimized => false;
    /// <summary>Build the draw list every frame, as a window would (off: headless play skips it).</summary>
    public bool BuildDrawList { get; set; }
    public bool Open(string title, int width, int height, out string error) { WindowWidth = width; WindowHeight = height; error = ""; Renderer.Install(); return true; }
    // a fresh runtime needs the picker before the first press is dispatched
    public bool Poll() { Renderer.EnsureFresh(); return true; }
    public float EndFrameWait() => Time.FixedStep;
    public void Render()
    {
        if (BuildDrawList) Renderer.Build();
    }
    public bool Screenshot(string path) => false;
    public void Close() { }
}
