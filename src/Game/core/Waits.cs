using Threematch.Engine;

namespace Threematch;

/// <summary>
/// One wait object per length: the timed routines of abilities and bonus time use a handful of lengths, so a
/// playing ability makes no new wait per cell.
/// </summary>
public static class Waits
{
    private static readonly Dictionary<float, WaitForSeconds> s_Waits = new();

    public static WaitForSeconds Of(float seconds)
    {
        if (!s_Waits.TryGetValue(seconds, out var w)) s_Waits[seconds] = w = new WaitForSeconds(seconds);
        return w;
    }
}
