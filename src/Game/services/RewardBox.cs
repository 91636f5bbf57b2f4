using Threematch.Engine;

namespace Threematch;

/// <summary>The in-match reward box; its flight and reward come with the services issue.</summary>
public class RewardBox : Component
{
    public static RewardBox? Instance { get; private set; }

    /// <summary>Times the box was re-armed (one per stage start).</summary>
    public int Armed { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Arms the box for the stage that starts.</summary>
    public virtual void ReStart() => Armed++;
}
