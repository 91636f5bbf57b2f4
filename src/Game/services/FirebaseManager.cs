using Threematch.Engine;

namespace Threematch;

/// <summary>Analytics and remote configuration. The stand-in comes with the services issue; every remote value is empty until then.</summary>
public class FirebaseManager : Component
{
    public static FirebaseManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public string GetRemoteConfigString(string key) => "";
}
