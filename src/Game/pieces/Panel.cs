using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// Base of every overlay on a cell: floors, mission tiles, blocks, cages, dispensers, warps, markers, the belt,
/// cakes and jewel trees. The nine rule flags tell the cell what its piece may do; <see cref="Defence"/> counts
/// the hits still to take; <see cref="Brust"/> is the hit, whose completion says whether it was taken.
/// The flags, scores and sprites of each kind come from its template.
/// </summary>
public partial class Panel : Component
{
    public const float DefaultDestoryTime = 0.25f;

    /// <summary>The completion of a hit: whether it was taken, and the panel itself.</summary>
    public delegate void Complete(bool taken, Panel panel);

    // ---- template values ---------------------------------------------------------------------------
    /// <summary>Sprite per remaining defence: entry Defence - 1.</summary>
    public List<string> List_Sprite = new();
    /// <summary>Points the cell adds for every hit the panel takes.</summary>
    public int DestoryScore;
    public bool ItemExist = true;
    public bool ItemDrop = true;
    public bool ItemMatch = true;
    public bool ItemSwitch = true;
    public bool ItemBrust = true;
    public bool PanelBrust = true;
    public bool PanelDestroy = true;
    public bool ArountBrust = true;
    public bool TogetherMission = true;

    // ---- run-time state ----------------------------------------------------------------------------
    public SpriteRenderer? m_SpriteRender;
    public Board? m_Board;
    public PanelType m_PanelType;
    /// <summary>Hits still to take; 0 after the last one; -1 for a panel never hit nor removed by hits.</summary>
    public int Defence = 1;
    /// <summary>Extra number from the stage file (pairs a warp entrance with its exit).</summary>
    public int Value;
    public float PanelDestoryTime = DefaultDestoryTime;

    // ---- template bookkeeping ----------------------------------------------------------------------
    /// <summary>The kind whose template built this object; the live counters go by it.</summary>
    public PanelType m_TemplateType;
    public bool m_HasTemplateType;
    /// <summary>The destroy time the template gives; Init returns to it.</summary>
    public float m_TemplateDestoryTime = DefaultDestoryTime;
    /// <summary>The sound the template names for a taken hit, played by the kinds that sound.</summary>
    public string? m_BrustSoundName;

    private TweenHandle _pulse;

    // ---- live counters (ice cream blocks and ice-cream makers) ----------------------------------------
    private static int s_IceCreamCount, s_IceCreamCreatorCount;

    /// <summary>Active panels of the kind; 0 for kinds that keep no count.</summary>
    public static int LiveCount(PanelType type) => type switch
    {
        PanelType.IceCream_Block => s_IceCreamCount,
        PanelType.IceCream_Creator => s_IceCreamCreatorCount,
        _ => 0,
    };

    public static void ResetLiveCounts() => s_IceCreamCount = s_IceCreamCreatorCount = 0;

    protected override void OnEnable() => Count(+1);
    protected override void OnDisable() => Count(-1);

    private void Count(int d)
    {
        if (!m_HasTemplateType) return;
        if (m_TemplateType == PanelType.IceCream_Block) s_IceCreamCount += d;
        else if (m_TemplateType == PanelType.IceCream_Creator) s_IceCreamCreatorCount += d;
    }

    // ---- virtual operations, in their order -----------------------------------------------------------

    /// <summary>The creation hook: finds the sprite object, if the kind has one.</summary>
    protected override void Awake()
    {
        m_SpriteRender = gameObject.GetComponentInChildren<SpriteRenderer>(true);
    }

    /// <summary>Binds the panel to a cell. Every kind extends it and calls the base first; the base ignores addData.</summary>
    public virtual void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        SetVisible(true);
        m_Board = board;
        m_PanelType = type;
        Defence = defence;
        Value = value;
        PanelDestoryTime = m_TemplateDestoryTime;
        SetPressable(MatchManager.Instance?.PanelsTakePresses == true);
    }

    /// <summary>
    /// The hit. <paramref name="arroundRoot"/> is the neighbour whose burst caused it, or none for a direct hit.
    /// A kind that can be hit calls <paramref name="complete"/> exactly once; the base never does, so the kinds
    /// that keep it are never chosen by a hit (their PanelBrust is off or their Defence at most 0).
    /// </summary>
    public virtual void Brust(Board? arroundRoot, Complete? complete) { }

    /// <summary>Called once after a spreading panel has been generated on a cell.</summary>
    public virtual void Create() { }

    /// <summary>Reports a taken hit to the goals.</summary>
    public virtual void MissionApply() { }

    /// <summary>Shows the sprite of that defence; 0 or past the list keeps the sprite.</summary>
    public virtual void SetSprite(int defence)
    {
        if (m_SpriteRender != null && defence >= 1 && defence <= List_Sprite.Count)
            m_SpriteRender.spriteName = List_Sprite[defence - 1];
    }

    /// <summary>Animation when the cell hands out a piece from this panel.</summary>
    public virtual void AddAction() { }

    /// <summary>A pulse of the sprite: out to <paramref name="size"/> and back.</summary>
    public virtual void PlaySpriteTweenScale(float size)
    {
        if (m_SpriteRender == null) return;
        var t = m_SpriteRender.transform;
        _pulse.Kill();
        t.localScale = Vector3.One;
        _pulse = Tweens.Sequence()
            .Append(t.DOScale(new Vector3(size, size, 1f), 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(0.2f)
            .Append(t.DOScale(Vector3.One, 0.3f).SetEase(Ease.InBack));
    }

    /// <summary>The panel's own effect when a piece passes it.</summary>
    public virtual void PlayEffect() { }

    // ---- operations -----------------------------------------------------------------------------------

    public void SetVisible(bool visible)
    {
        if (m_SpriteRender != null) m_SpriteRender.gameObject.SetActive(visible);
    }

    /// <summary>A press on a panel applies the armed booster to its cell while the match waits for a move.</summary>
    protected override void OnPointerDown()
    {
        var mgr = MatchManager.Instance;
        if (mgr == null || m_Board == null) return;
        if (mgr.m_StepType == StepType.Wait && mgr.m_TouchState == TouchState.CashItemUse)
            UI_ThreeMatch.Instance?.CashItemUse(m_Board);
    }

    /// <summary>The depth of a panel of that type over its cell: floors behind the piece, cages and markers in front.</summary>
    public static float DepthOf(PanelType type)
    {
        int v = (int)type;
        return v > 0 ? v / 100f : v / 100f - 0.5f;
    }
}
