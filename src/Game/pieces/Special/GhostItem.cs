/*
 * Runs the ghost piece's idle animation and hands its burst or combination to the ghost ability. A
 * plain burst reaches that ability through the pooled fire routine and FireAbility; a swap reaches
 * it directly through the combination table, with the last argument true instead of false. Either
 * way the completion is passed along for the ability to call.
 */
using System.Collections;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>The ghost: combines with any piece; its ability turns up to three plain pieces into bombs.</summary>
public class GhostItem : Item
{
    public const float FramesPerSecond = SpriteAnimation.DefaultFps;
    public const float IdleRepeat = 4f;
    private static readonly WaitForSeconds s_IdleRepeat = new(IdleRepeat);

    public List<string> List_IdleAnimSprite = new(), List_PlayAnimSprite = new();
    public SpriteAnimation? SpriteAnim;
    /// <summary>Start the idle animation when the piece is next enabled.</summary>
    public bool m_coAnimation_Idle;

    protected override void Awake()
    {
        base.Awake();
        SpriteAnim = gameObject.GetComponentInChildren<SpriteAnimation>(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_coAnimation_Idle) StartCoroutine(Co_Idle(), nameof(Co_Idle));
    }

    public override void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        base.Init(board, type, color, value, copy);
        SpriteAnim?.Pause();
        SetSprite(0);
        // An inactive object can't run a coroutine, so the flag leaves the start to OnEnable;
        // Co_Idle clears it in its first step.
        if (gameObject.activeInHierarchy) StartCoroutine(Co_Idle(), nameof(Co_Idle));
        else m_coAnimation_Idle = true;
    }

    private IEnumerator Co_Idle()
    {
        m_coAnimation_Idle = false;
        // Plays once without looping; the loop below replays it every 4 s.
        SpriteAnim?.Play(List_IdleAnimSprite, FramesPerSecond, false);
        while (true)
        {
            yield return s_IdleRepeat;
            SpriteAnim?.Restart();
        }
    }

    /// <summary>The play frames, looping from the beginning (the ghost ability).</summary>
    public void Animation_play()
    {
        SpriteAnim?.Pause();
        SpriteAnim?.Play(List_PlayAnimSprite, FramesPerSecond, true);
    }

    /// <summary>The bursting look: sprite 1, and the sprite object's tweens stop.</summary>
    public void SetBrustSprite()
    {
        SetSprite(1);
        if (m_SpriteRender == null) return;
        Tweens.Kill(m_SpriteRender.transform);
        Tweens.Kill(m_SpriteRender);
    }

    /// <summary>
    /// On an inactive piece the routine doesn't start, so the completion comes at once and no
    /// ability fires.
    /// </summary>
    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        var am = m_AbilityMgr ?? AbilityManager.Instance;
        // False makes the burst routine call the completion itself; after the ability has taken
        // it, false would complete twice.
        if (am == null || m_Board == null) return false;
        am.Ability_Ghost(m_Board, complete, false);
        return true;
    }

    /// <summary>
    /// The ghost's row has no partner list, so every kind except None is accepted.
    /// </summary>
    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
}
