using Threematch.Engine;

namespace Threematch;

/// <summary>The ability player of the match scene; the abilities issue fills it.</summary>
public class AbilityManager : Component
{
    public static AbilityManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
