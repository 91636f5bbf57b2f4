namespace Threematch;

/// <summary>The world map's screen root; the map itself comes with the world map issue.</summary>
public class UI_WorldMap : UI_Base
{
    public static UI_WorldMap? Instance { get; private set; }
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }
    public override void StartUI() { }
    public override void EndUI() { }
}
