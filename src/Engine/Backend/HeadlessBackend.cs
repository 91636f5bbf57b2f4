namespace Threematch.Engine;

/// <summary>No window, no GPU, no audio: a fixed 1/60 s step. The frame is still laid out, not drawn.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool IsHeadless => true;
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Focused => true;
    public bool Minimized => false;
    public bool Open(string title, int width, int height, out string error) { WindowWidth = width; WindowHeight = height; error = ""; Renderer.Install(); return true; }
    // a fresh runtime needs the picker before the first press is dispatched
    public bool Poll() { Renderer.EnsureFresh(); return true; }
    public float EndFrameWait() => Time.FixedStep;
    /// <summary>Builds the draw list as a window would, and draws nothing.</summary>
    public void Render() => Renderer.Build();
    public bool Screenshot(string path) => false;
    public void Close() { }
}
