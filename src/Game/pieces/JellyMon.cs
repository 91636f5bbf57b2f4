namespace Threematch;

/// <summary>The jelly monster piece; its eating, selection and jump come with the jelly monster issue.</summary>
public class JellyMon : NormalItem
{
    /// <summary>The jump of the selected full monster onto the target cell, on the release of a press there.</summary>
    public static void JellyMonDrop(Board? target) { }
}
