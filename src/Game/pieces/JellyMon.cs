using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The jelly monster: a coloured piece that eats the pieces of the matches it takes part in. After eleven it is
/// full; the player taps it to select it and taps another piece to send it there: it jumps onto that cell, blasts
/// the cells around it and stays there empty, in a new colour. It never bursts; it leaves its cell only by its jump.
/// </summary>
public class JellyMon : NormalItem
{
    public const int MaxEatCnt = 11;
    /// <summary>Sprites of the full look follow the six empty ones.</summary>
    public const int FullLook = 6;
    public const float EatFps = 12f;

    /// <summary>The eating frames per colour (colour - 1).</summary>
    public readonly List<string[]> List_FrameInfo = new();
    public SpriteAnimation? SpriteAnim;
    /// <summary>The glow shown while the monster is full.</summary>
    public GameObject? TouchEffect;
    /// <summary>The hint shown while the monster is full.</summary>
    public GameObject? TutorialEffect;

    /// <summary>The full monster that is selected or jumping; none otherwise.</summary>
    public static JellyMon? m_BrustJellyMon;
    /// <summary>A jump is under way: from its start until its blast hands over to the cascade.</summary>
    public static bool JellyMon_Fly;

    /// <summary>Pieces eaten since it was made or last emptied; a copy made by the belt keeps it.</summary>
    public int m_EatCnt;
    /// <summary>An eating animation was started and its end is awaited.</summary>
    public bool animplay = true;

    public bool m_IsFull => m_EatCnt > 10;

    protected override void Awake()
    {
        base.Awake();
        if (List_FrameInfo.Count == 0)
            for (int c = 1; c <= 6; c++)
            {
                // the mouth opens and closes twice
                string empty = "Item_JellyMon_" + c, full = "Item_JellyMonFull_" + c;
                List_FrameInfo.Add(new[] { full, empty, full, empty });
            }
        if (SpriteAnim == null)
        {
            SpriteAnim = gameObject.AddComponent<SpriteAnimation>();
            SpriteAnim.target = m_SpriteRender;
            SpriteAnim.enabled = false;
        }
        if (TouchEffect == null)
        {
            TouchEffect = new GameObject("TouchEffect", transform);
            TouchEffect.transform.localPosition = new Vector3(0, 0, 0.01f);
            var glow = TouchEffect.AddComponent<SpriteRenderer>();
            glow.size = new Vector2(MatchDefine.BoardWidth * 1.3f, MatchDefine.BoardHeight * 1.3f);
            glow.spriteName = "Item_JellyMonGlow";
            TouchEffect.SetActive(false);
        }
        if (TutorialEffect == null)
        {
            TutorialEffect = new GameObject("TutorialEffect", transform);
            TutorialEffect.transform.localPosition = new Vector3(0, MatchDefine.BoardHeight * 0.55f, -0.05f);
            var hint = TutorialEffect.AddComponent<SpriteRenderer>();
            hint.size = new Vector2(MatchDefine.BoardWidth * 0.5f, MatchDefine.BoardHeight * 0.5f);
            hint.spriteName = "Item_JellyMonHint";
            TutorialEffect.SetActive(false);
        }
    }

    public override void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        m_EatCnt = 0;
        base.Init(board, type, color, value, copy);
        m_BrustJellyMon = null;
        animplay = false;
        SpriteAnim?.Pause();
        if (TouchEffect != null) TouchEffect.SetActive(false);
        if (TutorialEffect != null) TutorialEffect.SetActive(false);
    }

    /// <summary>The empty look of the colour, or the full one once full; the eating frames follow the colour.</summary>
    public override void SetSprite(int index)
    {
        base.SetSprite(m_IsFull ? index + FullLook : index);
        if (SpriteAnim != null && index >= 0 && index < List_FrameInfo.Count) SpriteAnim.SetFrames(List_FrameInfo[index]);
    }

    /// <summary>One more piece flew into the monster (the match step counts every one).</summary>
    public virtual void EatCount() => m_EatCnt++;

    /// <summary>The eating animation of its colour, from the beginning.</summary>
    public virtual void Animation_play()
    {
        animplay = true;
        int index = (int)m_Color - 1;
        if (SpriteAnim != null && index >= 0 && index < List_FrameInfo.Count) SpriteAnim.Play(List_FrameInfo[index], EatFps, false);
        SoundManager.Instance.PlayEffect("jellymon_eat");
    }

    /// <summary>The full look of its colour and the glow and hint of a monster that may be tapped.</summary>
    public void SetFullSprite()
    {
        SetColor(m_Color);
        if (TouchEffect != null) TouchEffect.SetActive(true);
        if (TutorialEffect != null) TutorialEffect.SetActive(true);
    }

    /// <summary>The belt's copy keeps the filling of the piece that left the belt, and its full look at once.</summary>
    public virtual void CopyJellyMon(int eaten)
    {
        m_EatCnt = eaten;
        if (m_IsFull) SetFullSprite();
    }

    protected override void Update()
    {
        base.Update();
        // the full look appears when the eating that made the monster full has ended
        if (animplay && (SpriteAnim == null || !SpriteAnim.isPlaying))
        {
            animplay = false;
            if (m_IsFull) SetFullSprite();
            else SetColor(m_Color);
        }
        if (TouchEffect != null && TouchEffect.activeSelf)
        {
            float s = 1f + 0.08f * MathF.Sin(Time.time * 6f);
            TouchEffect.transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>Bursts, beams and blasts pass over a jelly monster: the cell never bursts it, and it never completes.</summary>
    public override void Brust(Action? complete) => StartCoroutine(Co_OneFrame());

    /// <summary>A jelly monster counts for no goal.</summary>
    public override void MissionApply() => m_MissionApplied = true;

    /// <summary>The match is over: no selection, and a jump in the air lands nowhere.</summary>
    public static void StopJump()
    {
        if (m_BrustJellyMon != null && GameObject.Alive(m_BrustJellyMon.gameObject)) m_BrustJellyMon.transform.DOKill();
        m_BrustJellyMon = null;
        JellyMon_Fly = false;
    }

    private static void Select(MatchManager mgr, JellyMon? monster)
    {
        m_BrustJellyMon = monster;
        (UI_ThreeMatch.Instance)?.JellyMon_Select(monster != null);
        mgr.SetTouchState(monster != null ? TouchState.JellyMonDrop : TouchState.Switching);
    }

    /// <summary>A tap on a full monster selects it; a tap on any full monster while one is selected cancels the selection.</summary>
    protected override void OnPointerUp()
    {
        base.OnPointerUp();
        var mgr = m_MatchMgr ?? MatchManager.Instance;
        if (!TouchAllowed(mgr)) return;
        if (SwitchingTouch || !m_IsFull || JellyMon_Fly) return;
        Select(mgr!, m_BrustJellyMon == null ? this : null);
    }

    /// <summary>Whether the selected monster is still a full monster on the board.</summary>
    private static bool IsLive(JellyMon? m) =>
        m != null && GameObject.Alive(m.gameObject) && m.gameObject.activeInHierarchy && m.m_Board != null && m.m_Board.m_Item == m;

    /// <summary>The jump of the selected monster onto the cell of the piece where a press was released.</summary>
    public static void JellyMonDrop(Board? target)
    {
        var mgr = MatchManager.Instance;
        if (mgr == null || target == null) return;
        if (Item.SwitchingTouch || JellyMon_Fly || target.m_Item is JellyMon) return;
        var mon = m_BrustJellyMon;
        if (!IsLive(mon))
        {
            // the selected monster left the board meanwhile: back to swapping
            Select(mgr, null);
            return;
        }
        mon!.Jump(mgr, target);
    }

    private void Jump(MatchManager mgr, Board target)
    {
        var from = m_Board!;
        JellyMon_Fly = true;
        if (TouchEffect != null) TouchEffect.SetActive(false);
        if (TutorialEffect != null) TutorialEffect.SetActive(false);
        SoundManager.Instance.PlayEffect("jellymon_jump");
        UI_ThreeMatch.Instance?.JellyMon_Select(false);
        var t = transform;
        t.position = new Vector3(t.position.X, t.position.Y, t.position.Z - 1f);
        Tweens.Sequence()
            .Insert(0f, t.DOScale(2f, 0.5f).SetEase(Ease.OutCubic))
            .Insert(0.5f, t.DOScale(1f, 0.5f).SetEase(Ease.InCubic))
            .Insert(0f, t.DOMove(target.GetBoardPos() + new Vector3(0, 0, -1f), 1f).SetEase(Ease.Linear))
            .OnComplete(() => Landed(mgr, from, target));
    }

    private void Landed(MatchManager mgr, Board from, Board target)
    {
        if (from.m_IsJamBoard) target.JamPanelCreate(0f);
        var colour = (ColorType)GetColorRandom(false);
        m_EatCnt = 0;
        SetColor(colour);
        void Settle()
        {
            if (from.m_Item == this) from.ItemDestroy();
            else Destroy();
            m_BrustJellyMon = null;
            target.GenItem(ItemType.JellyMon, colour, 0, false, false, true);
        }
        // touches reopen only when the blast has handed over to the cascade, so no swap starts during it
        void HandedOver()
        {
            JellyMon_Fly = false;
            mgr.SetTouchState(TouchState.Switching);
        }
        var ability = AbilityManager.Instance;
        if (ability == null)
        {
            Settle();
            HandedOver();
            return;
        }
        ability.Ability_JellyMon(target, 1, Settle, HandedOver);
    }
}
