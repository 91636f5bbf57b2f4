namespace Threematch.Engine;

/// <summary>
/// The game's screen: a portrait 9:16 viewport letterboxed (or pillarboxed) into whatever window there is.
/// <see cref="width"/> and <see cref="height"/> are that viewport, so the game always sees an aspect of 16/9.
/// </summary>
public static class Screen
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    /// <summary>Design aspect, height over width.</summary>
    public const float DesignAspect = 16f / 9f;

    public static int windowWidth => Math.Max(1, Runtime.Backend.WindowWidth);
    public static int windowHeight => Math.Max(1, Runtime.Backend.WindowHeight);

    /// <summary>The game viewport inside the window, in window pixels.</summary>
    public static PixelRect viewport => Fit(windowWidth, windowHeight);
    public static int width => viewport.width;
    public static int height => viewport.height;
    public static float aspect => (float)height / width;

    /// <summary>The largest 9:16 rectangle centred in a window of that size.</summary>
    public static PixelRect Fit(int windowW, int windowH)
    {
        windowW = Math.Max(1, windowW);
        windowH = Math.Max(1, windowH);
        if (windowH >= windowW * DesignAspect)
        {
            int h = Math.Max(1, (int)MathF.Round(windowW * DesignAspect));
            return new PixelRect(0, (windowH - h) / 2, windowW, h);
        }
        int w = Math.Max(1, (int)MathF.Round(windowH / DesignAspect));
        return new PixelRect((windowW - w) / 2, 0, w, windowH);
    }
}
