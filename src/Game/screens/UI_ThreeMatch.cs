using Threematch.Engine;

namespace Threematch;

/// <summary>The match screen's root and HUD; the HUD comes with the match screen issue.</summary>
public partial class UI_ThreeMatch : UI_Base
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
    /// <summary>Applies the armed booster to a cell; the boosters issue fills it.</summary>
    public virtual void CashItemUse(Board board) { }

    // ---- what the match controller calls; the match HUD issue fills these in ----
    /// <summary>Booster uses of this match: hammer, bomb, lightning.</summary>
    public int[] m_cashUseCnt = new int[3];
    /// <summary>The HUD's top and bottom anchors; the field is centred between them.</summary>
    public Transform? m_topPoint, m_bottomPoint;
    /// <summary>The HUD's reset at a stage start.</summary>
    public virtual void UI_Init() { }
    public virtual void ScoreUpdate(int score) { }
    /// <summary>A floating score of that colour at a world position (one per cell burst); the match HUD issue draws it.</summary>
    public virtual void ScoreText(int score, System.Numerics.Vector3 position, ColorType color) { }
    /// <summary>The combo caption, from combo 4 on.</summary>
    public virtual void ComboText(int combo) { }

    public override void StartUI() { }
    public override void EndUI() { }
}
