using Threematch.Engine;

namespace Threematch;

/// <summary>The match screen's root and HUD; the HUD comes with the match screen issue.</summary>
public class UI_ThreeMatch : UI_Base
{
    public enum CashItem { None = -1, Hammer = 0, Bomb = 1, Lightning = 2 }

    public static UI_ThreeMatch? Instance { get; private set; }

    /// <summary>The lock covers over the three boosters.</summary>
    public List<GameObject> m_ItemCovers = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }
    public override void StartUI() { }
    public override void EndUI() { }
}
