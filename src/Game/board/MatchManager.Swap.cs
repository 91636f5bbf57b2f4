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

    private IEnumerator Coroutine_Switching(Item A, Item B)
    {
        var boardA = A.m_Board;
        var boardB = B.m_Board;
        // a cell whose panels or piece forbid switching refuses silently
        if (boardA == null || boardB == null || !boardA.IsNowItemSwitch || !boardB.IsNowItemSwitch) yield break;

        isSwitching = true;
        SoundManager.Instance.PlayEffect("blockchange");
        var effects = EffectManager.Instance;
        if (effects != null)
        {
            effects.GetDefaultEffect()?.SwitchEffect(A.gameObject, 1);
            effects.GetDefaultEffect()?.SwitchEffect(B.gameObject, 1);
        }

        startTime = Time.time;
        speed = SwapStartSpeed;
        distCovered = 0f;
        scale = 1f;
        StartPos_A = boardA.transform.position;
        StartPos_B = boardB.transform.position;

        checkCombine_A = A.CheckCombine(B.m_ItemType);
        checkCombine_B = B.CheckCombine(A.m_ItemType);

        if (checkCombine_A || checkCombine_B)
        {
            // A flies onto B, which stays; the pair fires as a combination and is not tested for lines
            B.transform.position = StartPos_B + new Vector3(0, 0, checkCombine_A ? CombineDepth : -CombineDepth);
            while (distCovered < 1f)
            {
                float t = Time.time - startTime;
                speed += t;
                distCovered = Math.Min(t * speed, 1f);
                A.transform.position = Vector3.Lerp(StartPos_A + SwapLiftA * Back, StartPos_B, distCovered);
                SetScale(A, distCovered);
                yield return WaitForEndOfFrame.Instance;
            }
            if (A.m_ItemType == ItemType.JellyMon) A.transform.position = StartPos_A;
            if (checkCombine_A) boardA.CombineBrust(B.m_ItemType);
            else boardB.CombineBrust(A.m_ItemType);
            A.m_BrustEffect = false;
            A.m_BrustArround = false;
            MoveBooking(A, B);
            if (m_MatchState == MatchState.Playing) ComboCnt++;
            SetStep(StepType.Matching);
            isSwitching = false;
            yield break;
        }

        // the cells trade pieces first, so the line test sees the board as it will be
        boardA.m_Item = B;
        boardB.m_Item = A;
        matchesA = boardA.CountMatchesAround(2);
        matchesB = boardB.CountMatchesAround(2);
        while (distCovered < 1f)
        {
            float t = Time.time - startTime;
            speed += t * 2f;
            distCovered = Math.Min(t * speed, 1f);
            A.transform.position = Vector3.Lerp(StartPos_A + SwapLiftA * Back, StartPos_B, distCovered);
            B.transform.position = Vector3.Lerp(StartPos_B + SwapLiftB * Back, StartPos_A, distCovered);
            SetScale(A, distCovered);
            yield return WaitForEndOfFrame.Instance;
        }

        if (matchesA <= 0 && matchesB <= 0)
        {
            // no line: both go back and no move is used
            SoundManager.Instance.PlayEffect("popup");
            boardA.m_Item = A;
            boardB.m_Item = B;
            speed = SwapStartSpeed;
            startTime = Time.time;
            distCovered = 0f;
            while (distCovered < 1f)
            {
                float t = Time.time - startTime;
                speed += t * 10f;
                distCovered = Math.Min(t * speed, 1f);
                A.transform.position = Vector3.Lerp(StartPos_B + SwapLiftA * Back, StartPos_A, distCovered);
                B.transform.position = Vector3.Lerp(StartPos_A + SwapLiftB * Back, StartPos_B, distCovered);
                yield return WaitForEndOfFrame.Instance;
            }
            isSwitching = false;
            yield break;
        }

        A.m_Board = boardB;
        B.m_Board = boardA;
        boardA.m_MatchingCheck = true;
        boardB.m_MatchingCheck = true;
        MoveBooking(A, B);
        SetStep(StepType.Matching);
        isSwitching = false;
    }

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
