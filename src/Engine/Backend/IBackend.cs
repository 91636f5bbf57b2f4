namespace Threematch.Engine;

/// <summary>What the runtime needs of a platform: a window (or none), input, drawing, a frame cap.</summary>
public interface IBackend
{
    bool IsHeadless { get; }
    /// <summary>Opens the window. False, with a one-line reason, when it cannot be opened.</summary>
    bool Open(string title, int width, int height, out string error);
    /// <summary>Polls the platform and queues input events. False when the user closed the window.</summary>
    bool Poll();
    bool Focused { get; }
    bool Minimized { get; }
    /// <summary>Window size in pixels.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }
    /// <summary>Waits out the frame cap and returns the real time since the last call, in seconds.</summary>
    float EndFrameWait();
    /// <summary>Draws the current scene.</summary>
    void Render();
    /// <summary>Writes a PNG of the last drawn frame.</summary>
    bool Screenshot(string path);
    void Close();
}
