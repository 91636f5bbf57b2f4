using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The butterfly: placed by the stage file, a tree or a combination; it combines only with the line, cross and
/// bomb pieces that accept it and with another butterfly. It flaps its idle frames every 4 s.
/// </summary>
public class ButterFlyItem : Item
{
    public const float FramesPerSecond = SpriteAnimation.DefaultFps;
    public const float IdleRepeat = 4f;
    private static readonly WaitForSeconds s_IdleRepeat = new(IdleRepeat);

    // template lists, one per colour
    public List<string> List_IdleAnimSprite_1 = new(), List_IdleAnimSprite_2 = new(), List_IdleAnimSprite_3 = new(),
        List_IdleAnimSprite_4 = new(), List_IdleAnimSprite_5 = new(), List_IdleAnimSprite_6 = new();
    public List<string> List_FlyAnimSprite_1 = new(), List_FlyAnimSprite_2 = new(), List_FlyAnimSprite_3 = new(),
        List_FlyAnimSprite_4 = new(), List_FlyAnimSprite_5 = new(), List_FlyAnimSprite_6 = new();

    /// <summary>The frames of every colour, in colour order, taken once from the first butterfly made.</summary>
    public static readonly List<List<string>> List_IdleFrameInfo = new(), List_FlyFrameInfo = new();

    public SpriteAnimation? SpriteAnim;

    protected override void Awake()
    {
        base.Awake();
        SpriteAnim = gameObject.GetComponentInChildren<SpriteAnimation>(true);
    }

    private void FillFrameInfo()
    {
        if (List_IdleFrameInfo.Count > 0) return;
        List_IdleFrameInfo.AddRange(new[] { List_IdleAnimSprite_1, List_IdleAnimSprite_2, List_IdleAnimSprite_3, List_IdleAnimSprite_4, List_IdleAnimSprite_5, List_IdleAnimSprite_6 });
        List_FlyFrameInfo.AddRange(new[] { List_FlyAnimSprite_1, List_FlyAnimSprite_2, List_FlyAnimSprite_3, List_FlyAnimSprite_4, List_FlyAnimSprite_5, List_FlyAnimSprite_6 });
    }

    private static List<string>? FramesOf(List<List<string>> lists, ColorType color)
    {
        int i = (int)color - 1;
        return i >= 0 && i < lists.Count ? lists[i] : null;
    }

    public override void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        // the template's lists are set after the object is made, so the shared frames are taken on first use
        FillFrameInfo();
        base.Init(board, type, color, value, copy);
        if (m_SpriteRender != null)
        {
            m_SpriteRender.transform.localPosition = Vector3.Zero;
            m_SpriteRender.transform.localEulerAngles = Vector3.Zero;
        }
        SpriteAnim?.Pause();
        if (gameObject.activeInHierarchy) StartCoroutine(Co_Idle(), nameof(Co_Idle));
    }

    private IEnumerator Co_Idle()
    {
        if (m_Color == ColorType.None)
        {
            Util.Debug.LogError("ButterFlySprite Color is NONE");
            yield break;
        }
        SpriteAnim?.Play(FramesOf(List_IdleFrameInfo, m_Color), FramesPerSecond, false);
        while (true)
        {
            yield return s_IdleRepeat;
            SpriteAnim?.Restart();
        }
    }

    public override void SetSprite(int index)
    {
        base.SetSprite(index);
        FillFrameInfo();
        SpriteAnim?.SetFrames(FramesOf(List_IdleFrameInfo, m_Color));
    }

    /// <summary>Takes off: the idle flapping stops and the fly frames of its colour loop.</summary>
    public void Animation_Fly()
    {
        StopAllCoroutines();
        SpriteAnim?.Pause();
        SpriteAnim?.Play(FramesOf(List_FlyFrameInfo, m_Color), FramesPerSecond, true);
    }

    public void Animation_Stop()
    {
        SpriteAnim?.Pause();
        StopAllCoroutines();
    }

    public override void Brust(Action? complete) => RunOrComplete(Co_FireThenComplete(complete), complete);

    protected override bool FireAbility(Action? complete)
    {
        (m_AbilityMgr ?? AbilityManager.Instance)?.Ability_Butterfly(m_Board!, m_Color, ItemType.None);
        return false;
    }

    public override bool CheckCombine(ItemType type) => CombineTable.Accepts(m_ItemType, type);
    public override void CombineBrust(ItemType type, Action? complete) => CombineByTable(type, complete);
}
