using System.Collections;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The move search over the 81 cells, the hint after idling, the pulse of a stage's focus pieces at its first
/// idle moment, and the two shuffles (silent at stage start, animated when the board runs out of moves).
/// </summary>
public partial class MatchManager
{
    /// <summary>Recolouring passes a shuffle makes before the stage fails for want of a move.</summary>
    public const int MaxShufflePasses = 1000;
    public const float PulseScale = 1.3f;
    public const float PulseTime = 0.7f;
    public const float ShuffleScaleTime = 0.5f;

    /// <summary>Recolouring passes the running animated shuffle has made.</summary>
    public int tryCount;
    /// <summary>The last recolouring pass of the animated shuffle left no move.</summary>
    public bool IsShuffing;

    // The pulses are killed by handle, not by target, so a hint ending never stops a piece's own move.
    private readonly List<TweenHandle> _hintTweens = new(), _focusTweens = new();
    // Scratch runs of the allocation-free line tests.
    private readonly List<Board> _runX = new(), _runY = new();

    // ---- the move search ---------------------------------------------------------------------------

    /// <summary>
    /// Whether a board without moves is shuffled. Only the board fixtures turn it off, to keep the hand-laid
    /// boards they test as they are; play always shuffles.
    /// </summary>
    public bool m_ShuffleOn = true;

    /// <summary>True when no cell has a possible move (and shuffling is on).</summary>
    public bool ShufflingCheck() => m_ShuffleOn && NoPossibleMove();

    /// <summary>The move search itself: true when no cell has a possible move, walking the cells in index order.</summary>
    public bool NoPossibleMove()
    {
        for (int i = 0; i < m_ListBoard.Count; i++)
            if (GetCanSwitchingCount(m_ListBoard[i]) > 0) return false;
        return true;
    }

    /// <summary>
    /// The possible moves of the cell: the line moves of its piece, or, when it has none, the neighbours whose
    /// piece combines with it.
    /// </summary>
    public int GetCanSwitchingCount(Board bd)
    {
        if (!bd.IsNowItemSwitch) return 0;
        if (bd.IsNowItemMatch)
        {
            var c = bd.m_Item!.m_Color;
            int n = 0;
            if (IsPossibleMatch(bd.Top, c, SQR_DIR.BOTTOM)) n++;
            if (IsPossibleMatch(bd.Bottom, c, SQR_DIR.TOP)) n++;
            if (IsPossibleMatch(bd.Left, c, SQR_DIR.RIGHT)) n++;
            if (IsPossibleMatch(bd.Right, c, SQR_DIR.LEFT)) n++;
            if (n > 0) return n;
        }
        int k = 0;
        if (IsPossibleCombin(bd, bd.Top)) k++;
        if (IsPossibleCombin(bd, bd.Bottom)) k++;
        if (IsPossibleCombin(bd, bd.Left)) k++;
        if (IsPossibleCombin(bd, bd.Right)) k++;
        return k;
    }

    /// <summary>
    /// Whether a piece of colour <paramref name="c"/> moved into <paramref name="target"/> would stand in a line of
    /// three; <paramref name="exception"/> is the side it comes from, whose cell never counts.
    /// </summary>
    public bool IsPossibleMatch(Board? target, ColorType c, SQR_DIR exception)
    {
        if (target == null || !target.IsNowItemSwitch) return false;
        CollectRuns(target, c, exception, _runX, _runY);
        return _runX.Count >= 2 || _runY.Count >= 2;
    }

    /// <summary>
    /// The cells of that line, in <see cref="li_board_x"/> (horizontal run when it holds 2 or more, then the
    /// vertical run when it does); empty when there is none. The list is reused by the next call.
    /// </summary>
    public List<Board> GetPossibleMatch(Board? target, ColorType c, SQR_DIR exception)
    {
        li_board_x.Clear();
        li_board_y.Clear();
        if (target == null || !target.IsNowItemSwitch) return li_board_x;
        CollectRuns(target, c, exception, li_board_x, li_board_y);
        if (li_board_x.Count < 2) li_board_x.Clear();
        if (li_board_y.Count >= 2) li_board_x.AddRange(li_board_y);
        return li_board_x;
    }

    private static void CollectRuns(Board target, ColorType c, SQR_DIR exception, List<Board> x, List<Board> y)
    {
        x.Clear();
        y.Clear();
        if (exception != SQR_DIR.LEFT) target.FindMatches_Dir_Recursive(c, x, SQR_DIR.LEFT);
        if (exception != SQR_DIR.RIGHT) target.FindMatches_Dir_Recursive(c, x, SQR_DIR.RIGHT);
        if (exception != SQR_DIR.TOP) target.FindMatches_Dir_Recursive(c, y, SQR_DIR.TOP);
        if (exception != SQR_DIR.BOTTOM) target.FindMatches_Dir_Recursive(c, y, SQR_DIR.BOTTOM);
    }

    /// <summary>Both cells hold pieces that may be switched now, and one combines with the other's kind.</summary>
    public bool IsPossibleCombin(Board? a, Board? b)
    {
        if (a == null || b == null || !a.IsNowItemSwitch || !b.IsNowItemSwitch) return false;
        var ia = a.m_Item!;
        var ib = b.m_Item!;
        return ia.CheckCombine(ib.m_ItemType) || ib.CheckCombine(ia.m_ItemType);
    }

    /// <summary>
    /// The neighbours of the cell a move is possible with: line moves TOP, BOTTOM, LEFT, RIGHT, and only when
    /// there is none the combining neighbours in the same order. Nothing calls it.
    /// </summary>
    public List<Board> GetCanSwitching(Board bd) => GetCanSwitching(bd, new List<Board>());

    /// <summary>The same into <paramref name="list"/>, emptied first: for callers that ask over and over.</summary>
    public List<Board> GetCanSwitching(Board bd, List<Board> list)
    {
        list.Clear();
        if (!bd.IsNowItemSwitch) return list;
        if (bd.IsNowItemMatch)
        {
            var c = bd.m_Item!.m_Color;
            if (IsPossibleMatch(bd.Top, c, SQR_DIR.BOTTOM)) list.Add(bd.Top!);
            if (IsPossibleMatch(bd.Bottom, c, SQR_DIR.TOP)) list.Add(bd.Bottom!);
            if (IsPossibleMatch(bd.Left, c, SQR_DIR.RIGHT)) list.Add(bd.Left!);
            if (IsPossibleMatch(bd.Right, c, SQR_DIR.LEFT)) list.Add(bd.Right!);
            if (list.Count > 0) return list;
        }
        if (IsPossibleCombin(bd, bd.Top)) list.Add(bd.Top!);
        if (IsPossibleCombin(bd, bd.Bottom)) list.Add(bd.Bottom!);
        if (IsPossibleCombin(bd, bd.Left)) list.Add(bd.Left!);
        if (IsPossibleCombin(bd, bd.Right)) list.Add(bd.Right!);
        return list;
    }

    // ---- the hint -------------------------------------------------------------------------------------

    private static readonly SQR_DIR[] HintLineOrder = { SQR_DIR.TOP, SQR_DIR.LEFT, SQR_DIR.BOTTOM, SQR_DIR.RIGHT };
    private static readonly SQR_DIR[] HintCombineOrder = { SQR_DIR.TOP, SQR_DIR.BOTTOM, SQR_DIR.LEFT, SQR_DIR.RIGHT };

    private static SQR_DIR Opposite(SQR_DIR d) => d switch
    {
        SQR_DIR.TOP => SQR_DIR.BOTTOM,
        SQR_DIR.BOTTOM => SQR_DIR.TOP,
        SQR_DIR.LEFT => SQR_DIR.RIGHT,
        _ => SQR_DIR.LEFT,
    };

    /// <summary>
    /// The cells of the hint: the line and the piece that would move into it, for the highest cell index with a
    /// line move; else the first pair of combining pieces from the top index down; empty without a move.
    /// </summary>
    public List<Board> GetHintBoard()
    {
        bds.Clear();
        for (int i = m_ListBoard.Count - 1; i >= 0; i--)
        {
            var bd = m_ListBoard[i];
            if (!bd.IsNowItemSwitch || !bd.IsNowItemMatch) continue;
            var c = bd.m_Item!.m_Color;
            for (int d = 0; d < HintLineOrder.Length; d++)
            {
                var line = GetPossibleMatch(bd[HintLineOrder[d]], c, Opposite(HintLineOrder[d]));
                if (line.Count == 0) continue;
                bds.AddRange(line);
                bds.Add(bd);
                return bds;
            }
        }
        for (int i = m_ListBoard.Count - 1; i >= 0; i--)
        {
            var bd = m_ListBoard[i];
            if (!bd.IsNowItemSwitch) continue;
            for (int d = 0; d < HintCombineOrder.Length; d++)
            {
                var other = bd[HintCombineOrder[d]];
                if (!IsPossibleCombin(bd, other)) continue;
                bds.Add(bd);
                bds.Add(other!);
                return bds;
            }
        }
        return bds;
    }

    /// <summary>Pulses the hint's pieces until the step is no longer Wait; nothing when a hint shows already or there is no move.</summary>
    public void HintOffer()
    {
        if (m_HintOffer) return;
        var cells = GetHintBoard();
        if (cells.Count == 0) return;
        for (int i = 0; i < cells.Count; i++)
        {
            var item = cells[i].m_Item;
            if (item == null) continue;
            List_HintItem.Add(item);
            _hintTweens.Add(Pulse(item));
        }
        m_HintOffer = true;
        StartCoroutine(HintWatcher(), nameof(HintWatcher));
    }

    // a hint is offered every few seconds while the player thinks: the watch is a body from a pool
    private IEnumerator HintWatcher() => WaitWatch.Rent(this, hint: true);

    /// <summary>Ends the hint: the pulses stop and the pieces are back to their size.</summary>
    public void HintInit()
    {
        m_HintOffer = false;
        StopPulses(_hintTweens, List_HintItem);
    }

    // ---- the focus --------------------------------------------------------------------------------------

    /// <summary>
    /// Pulses the pieces on the stage's focus cells until the step is no longer Wait. The flag is set only when
    /// one of those cells holds a piece: a flag without pieces would block the hint for the whole stage.
    /// </summary>
    public void FocusShow()
    {
        var focus = m_CSD?.focus;
        if (focus == null || focus.Count == 0) return;
        for (int i = 0; i < focus.Count; i++)
        {
            int index = focus[i];
            if (index < 0 || index >= m_ListBoard.Count) continue;
            var item = m_ListBoard[index].m_Item;
            if (item == null) continue;
            List_FocusItem.Add(item);
            _focusTweens.Add(Pulse(item));
        }
        if (List_FocusItem.Count == 0) return;
        m_IsFocus = true;
        StartCoroutine(FocusWatcher(), nameof(FocusWatcher));
    }

    private IEnumerator FocusWatcher() => WaitWatch.Rent(this, hint: false);

    /// <summary>Each frame while the step is still Wait it waits (checked at once too), then ends the hint or the focus.</summary>
    private sealed class WaitWatch : RoutineBody
    {
        private static readonly RoutineBodyPool<WaitWatch> Pool = new();

        private MatchManager _m = null!;
        private bool _hint, _over;

        public static WaitWatch Rent(MatchManager m, bool hint)
        {
            var w = Pool.Rent();
            w._m = m;
            w._hint = hint;
            w._over = false;
            return w;
        }

        public override bool MoveNext()
        {
            if (_over) return false;
            if (_m.m_StepType == StepType.Wait) return true; // the next frame
            _over = true;
            if (_hint) _m.HintInit(); else _m.FocusInit();
            return false;
        }

        protected override void Ended()
        {
            _m = null!;
            Pool.Return(this);
        }
    }

    public void FocusInit()
    {
        m_IsFocus = false;
        StopPulses(_focusTweens, List_FocusItem);
    }

    /// <summary>Whether a focus piece is of class T.</summary>
    public bool FocusContainsItem<T>() where T : Item
    {
        for (int i = 0; i < List_FocusItem.Count; i++)
            if (List_FocusItem[i] is T) return true;
        return false;
    }

    private static Tween Pulse(Item item) =>
        item.transform.DOScale(PulseScale, PulseTime).SetLoops(-1, LoopType.Yoyo);

    private static void StopPulses(List<TweenHandle> tweens, List<Item> items)
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Kill();
        tweens.Clear();
        for (int i = 0; i < items.Count; i++)
            if (GameObject.Alive(items[i].gameObject)) items[i].transform.localScale = System.Numerics.Vector3.One;
        items.Clear();
    }

    // ---- the shuffles -----------------------------------------------------------------------------------

    private static bool IsPlainPiece(Item? item) => item is NormalItem && item.m_ItemType == ItemType.Normal;

    /// <summary>
    /// One recolouring pass: every plain piece, in index order, takes another colour at least once and again
    /// until it stands in no line of three, at most <see cref="Item.MaxColorDraws"/> times (a stage with few
    /// colours may leave a line). Special pieces, blockers and collectables keep colour and place.
    /// </summary>
    public void ShuffleRecolourPass()
    {
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var bd = m_ListBoard[i];
            var item = bd.m_Item;
            if (!IsPlainPiece(item)) continue;
            int draws = 0;
            do item!.SetColorRandomOther();
            while (++draws < Item.MaxColorDraws && InLineOfThree(bd));
        }
    }

    // The line test of FindMatchesAround(2), without its lists.
    private bool InLineOfThree(Board bd)
    {
        var item = bd.m_Item;
        if (item == null || !item.Match) return false;
        _runX.Clear();
        bd.FindMatches_Dir_Recursive(item.m_Color, _runX, SQR_DIR.LEFT);
        bd.FindMatches_Dir_Recursive(item.m_Color, _runX, SQR_DIR.RIGHT);
        if (_runX.Count >= 2) return true;
        _runX.Clear();
        bd.FindMatches_Dir_Recursive(item.m_Color, _runX, SQR_DIR.TOP);
        bd.FindMatches_Dir_Recursive(item.m_Color, _runX, SQR_DIR.BOTTOM);
        return _runX.Count >= 2;
    }

    /// <summary>The silent shuffle at the end of the piece placement: recolour until a move exists, else fail.</summary>
    public void start_Shuffling()
    {
        if (!ShufflingCheck()) return;
        for (int pass = 0; pass < MaxShufflePasses; pass++)
        {
            ShuffleRecolourPass();
            if (!ShufflingCheck()) return;
        }
        ShuffleFailed();
    }

    /// <summary>The animated shuffle of the Shuffling state: shrink, recolour, grow back; then play or fail.</summary>
    public IEnumerator Co_Shuffling()
    {
        tryCount = 0;
        (m_UIMgr ?? UI_ThreeMatch.Instance)?.ShufflingText();
        ScalePlainPieces(0f);
        SoundManager.Instance.PlayEffect("shuffle");
        yield return new WaitForSeconds(ShuffleScaleTime);

        IsShuffing = true;
        while (IsShuffing && tryCount < MaxShufflePasses)
        {
            ShuffleRecolourPass();
            tryCount++;
            IsShuffing = ShufflingCheck();
        }
        ScalePlainPieces(1f);
        yield return new WaitForSeconds(ShuffleScaleTime);

        if (!IsShuffing) SetMatchState(MatchState.Playing);
        else ShuffleFailed();
    }

    private void ScalePlainPieces(float scale)
    {
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var item = m_ListBoard[i].m_Item;
            if (IsPlainPiece(item)) item!.transform.DOScale(scale, ShuffleScaleTime);
        }
    }

    private void ShuffleFailed()
    {
        var mission = MissionManager.Instance;
        if (mission != null) mission.m_FailType = FailType.ShufflingOver;
        SetStep(StepType.Fail);
    }
}
