using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The player's swap, the bookkeeping of every move and the combo counter.</summary>
public partial class MatchManager
{
    public const float SwapStartSpeed = 7f;
    /// <summary>How far the moving pieces come toward the camera while they travel.</summary>
    public const float SwapLiftA = 0.3f, SwapLiftB = 0.2f;
    /// <summary>The partner of a combination sits this much in front of or behind the piece that flies onto it.</summary>
    public const float CombineDepth = 0.1f;
    public const int ComboCaptionFrom = 4;
    public const int ComboAchievement = 3;

    /// <summary>Toward the camera.</summary>
    private static readonly Vector3 Back = new(0, 0, -1);

    // the swap routine's own values, kept for its run
    public float startTime, speed, distCovered, scale;
    public Vector3 StartPos_A, StartPos_B;
    public bool checkCombine_A, checkCombine_B;
    public int matchesA, matchesB;

    private static string[] s_ComboSounds = Array.Empty<string>();

    /// <summary>The player's swap of two orthogonal neighbours: A pressed, B entered second. Ignored while a swap runs.</summary>
    public void Switching(Item A, Item B)
    {
        if (isSwitching) return;
        StartCoroutine(Coroutine_Switching(A, B), nameof(Coroutine_Switching));
    }

    /// <summary>
    /// The swap: both pieces travel (the pressed one lifted big), then a combination fires, a line is booked as a
    /// move, or with no line both travel back and no move is used. The steps are in <see cref="SwitchingBody"/>.
    /// </summary>
    private IEnumerator Coroutine_Switching(Item A, Item B) => SwitchingBody.Rent(this, A, B);

    // The pressed piece is lifted big and shrinks back to its size on the way.
    private static void SetScale(Item piece, float dist)
    {
        float s = Math.Max(1.5f - 0.5f * dist, 1f);
        piece.transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>The bookkeeping of a valid move or a combination, in this order.</summary>
    public void MoveBooking(Item A, Item B)
    {
        var mission = MissionManager.Instance;
        mission?.MoveLimitApply();
        mission?.MissionInterval();
        var items = m_ItemMgr ?? ItemManager.Instance;
        if (items != null)
        {
            items.Donut_IntervalApply();
            items.Spiral_IntervalApply();
            items.TimeBomb_IntervalApply();
            items.Mystery_IntervalApply();
            items.Chameleon_IntervalApply();
            items.Key_IntervalApply();
        }
        RaiseSwitchingApply();
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.isTutorial) tutorial.SwitchingApply(A, B);
        BaseStep.isItemStep = true;
    }

    /// <summary>With sound, the combo sound of the current count (1 to 5); then, while playing, one combo more.</summary>
    public void ComboPlus(bool sound)
    {
        if (sound) SoundManager.Instance.PlayEffect(ComboSoundName(Math.Min(ComboCnt, MaxComboCnt)));
        if (m_MatchState == MatchState.Playing) ComboCnt++;
    }

    /// <summary>The end of a settled cascade: the combo caption from combo 4 on, then the count is back to 1.</summary>
    public void ComboText()
    {
        IsShowComboText = false;
        if (m_MatchState == MatchState.Playing && ComboCnt >= ComboCaptionFrom)
        {
            (m_UIMgr ?? UI_ThreeMatch.Instance)?.ComboText(ComboCnt);
            IsShowComboText = true;
            (m_GameMgr ?? GameManager.Instance)?.GPGS_AchivenmentCompare(ComboAchievement, ComboCnt);
        }
        ComboCnt = 1;
    }

    /// <summary>"combo1" .. "comboN", made once, so a cascade frame builds no string.</summary>
    public static string ComboSoundName(int n)
    {
        if (n < 1) n = 1;
        if (n > s_ComboSounds.Length)
        {
            var names = new string[n];
            for (int i = 0; i < n; i++) names[i] = i < s_ComboSounds.Length ? s_ComboSounds[i] : "combo" + (i + 1);
            s_ComboSounds = names;
        }
        return s_ComboSounds[n - 1];
    }
}
