using Threematch.Engine;

namespace Threematch;

/// <summary>The world map's side menu; its sliding buttons come with the map HUD issue.</summary>
public class MenuManager : Component
{
    public static MenuManager? Instance { get; private set; }

    /// <summary>The menu is slid out.</summary>
    public bool isOpen;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CloseMenu() => isOpen = false;
}
