namespace Threematch.Engine.Tweening;

/// <summary>Advances every running tween once a frame.</summary>
public static class TweenRunner
{
    internal static void Reset() { }
    internal static void Update(float dt) { }
    /// <summary>Kills every tween whose target lies in the subtree of <paramref name="root"/>.</summary>
    public static int KillTree(GameObject root, bool complete) => 0;
}
