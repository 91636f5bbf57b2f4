using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// Bonus time after a clear (the moves left become bonus pieces, then every special piece bursts), and the
/// special pieces that fly onto the board for a continue or the HUD's video gift.
/// </summary>
public partial class MatchManager
{
    public const float BonusComboPause = 0.8f;
    public const float BonusNoMovesPause = 2f;
    public const float BonusStepPause = 0.8f;
    public const float BonusPieceGap = 0.1f;
    public const float BonusPieceLead = 0.2f;
    public const float SpecialBurstGap = 0.2f;
    public const float FlightTime = 0.8f;

    /// <summary>Cells whose bonus piece is on its way: a second conversion would count the move and its score twice.</summary>
    public readonly List<Board> m_BonusPending = new();

    /// <summary>Bursts in the last run of <see cref="Co_AllBrustSpecialPiece"/>.</summary>
    private int _specialBursts;
    private readonly List<Board> _normalCells = new();

    private static WaitForSeconds BonusWait(float seconds) => Waits.Of(seconds);

    /// <summary>Bonus time: each move left turns a plain piece into a bonus piece; then the special pieces burst and the match is cleared.</summary>
    public IEnumerator Co_BonusTime()
    {
        m_BonusPending.Clear();
        if (IsShowComboText) yield return BonusWait(BonusComboPause);
        int remain = m_CSD?.limit_Move ?? 0;
        if (remain <= 0)
        {
            yield return BonusWait(BonusNoMovesPause);
            yield return Co_AllBrustSpecialPiece();
            SetMatchState(MatchState.GameClear);
            yield break;
        }
        yield return BonusWait(BonusStepPause);

        (m_UIMgr ?? UI_ThreeMatch.Instance)?.BonusTime();
        SoundManager.Instance.PlayEffect("bonus_time");
        SoundManager.Instance.PlayBGM("clear_bgm", true, true, 0.5f);
        yield return BonusWait(BonusStepPause);

        while (remain > 0)
        {
            var cell = GetNormalItemBoard();
            if (cell != null)
            {
                remain--;
                (m_UIMgr ?? UI_ThreeMatch.Instance)?.MoveLimitSetting(remain);
                StartCoroutine(CreateBonusItem(cell, false));
                yield return BonusWait(BonusPieceGap);
                continue;
            }
            yield return Co_AllBrustSpecialPiece();
            // nothing burst and no plain piece came: the board can bring none, so the moves left stay unused
            if (_specialBursts == 0 && GetNormalItemBoard() == null) break;
        }
        yield return Co_AllBrustSpecialPiece();
        SetMatchState(MatchState.GameClear);
    }

    /// <summary>Turns the cell's plain piece into a bonus bomb or a bonus cross (even odds); the flag is not consulted.</summary>
    public IEnumerator CreateBonusItem(Board board, bool truckbonus)
    {
        CreateCnt++;
        m_BonusPending.Add(board);
        SoundManager.Instance.PlayEffect("create_bonus");
        EffectManager.Instance?.BonusItemChangeEffect(board.GetBoardPos());
        yield return BonusWait(BonusPieceLead);
        var type = Rng.Range(0, 10) < 5 ? ItemType.BonusBomb : ItemType.BonusCross;
        board.GenItem(type, ColorType.None, 0, false, true, false);
        m_BonusPending.Remove(board);
        CreateCnt--;
    }

    /// <summary>Bursts every special piece, 0.2 s apart, and those the cascade forms meanwhile, until none is left.</summary>
    public IEnumerator Co_AllBrustSpecialPiece()
    {
        _specialBursts = 0;
        while (CreateCnt > 0) yield return WaitForEndOfFrame.Instance;
        var sp = GetSpecialItem();
        while (sp != null)
        {
            sp.Brust(false, 0f, true, true);
            _specialBursts++;
            SetStep(StepType.Matching);
            yield return BonusWait(SpecialBurstGap);
            sp = GetSpecialItem();
            if (sp != null) continue;
            // the cascade settles and the chain comes back through Mission to Clear
            while (m_StepType != StepType.Clear) yield return null;
            sp = GetSpecialItem();
        }
    }

    /// <summary>The first cell in index order with a line, cross, bomb, rainbow or bonus piece that may burst and is not bursting.</summary>
    public Board? GetSpecialItem()
    {
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var b = m_ListBoard[i];
            if (b.m_ItemBrusting || b.m_Item == null || !b.IsPanelItemExist || !b.IsPanelItemBrust) continue;
            if (b.m_Item is LineXItem or LineYItem or LineCItem or BombItem or RainbowItem or BonusCrossItem or BonusBombItem) return b;
        }
        return null;
    }

    /// <summary>A random cell whose panels let a piece stand and burst and whose piece is plain; none when there is none.</summary>
    public Board? GetNormalItemBoard()
    {
        CollectNormalCells(false);
        return _normalCells.Count == 0 ? null : _normalCells[Rng.Range(0, _normalCells.Count)];
    }

    /// <summary>Up to <paramref name="cnt"/> distinct random cells of <see cref="GetNormalItemBoard"/> whose piece is neither bursting nor falling.</summary>
    public List<Board> GetNormalItemBoards(int cnt)
    {
        CollectNormalCells(true);
        var result = new List<Board>();
        while (result.Count < cnt && _normalCells.Count > 0)
        {
            int i = Rng.Range(0, _normalCells.Count);
            result.Add(_normalCells[i]);
            _normalCells.RemoveAt(i);
        }
        return result;
    }

    private void CollectNormalCells(bool idleOnly)
    {
        _normalCells.Clear();
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var b = m_ListBoard[i];
            if (b.m_Item is not NormalItem { m_ItemType: ItemType.Normal } || !b.IsPanelItemExist || !b.IsPanelItemBrust) continue;
            if (m_BonusPending.Contains(b)) continue;
            if (idleOnly && (b.m_ItemBrusting || b.m_DropAnim)) continue;
            _normalCells.Add(b);
        }
    }

    /// <summary>
    /// A new special piece flies from in front of the board's centre onto the cell and replaces its piece; the
    /// cell is kept out of matches and gravity until it lands.
    /// </summary>
    public IEnumerator Co_CreateSpecailItem(Board board, ItemType type, ColorType color)
    {
        board.m_ItemBrusting = true;
        board.m_DropAnim = true;
        var flying = board.CreateItem(type, color);
        if (flying != null)
        {
            var t = flying.transform;
            t.position = new Vector3(0, 0, -1);
            bool landed = false;
            Tweens.Sequence()
                .Insert(0f, t.DOScale(2f, 0.4f).SetEase(Ease.OutCubic))
                .Insert(0.4f, t.DOScale(1f, 0.4f).SetEase(Ease.InCubic))
                .Insert(0f, t.DOMove(board.GetBoardPos() + new Vector3(0, 0, -1), FlightTime).SetEase(Ease.Linear))
                .OnComplete(() => landed = true);
            while (!landed) yield return null;
        }
        board.GenItem(type, color, 0, false, false, false);
        board.m_ItemBrusting = false;
        board.m_DropAnim = false;
        board.m_MatchingCheck = true;
        EffectManager.Instance?.ItemChangeEffect(board.GetBoardPos());
        if (flying != null)
        {
            if (ObjectPool.Instance != null) ObjectPool.Instance.Restore(flying.gameObject);
            else flying.gameObject.SetActive(false);
        }
        SoundManager.Instance.PlayEffect("tm");
    }

    public void Continue_BonusItem(int continueType, Action complete) =>
        StartCoroutine(Co_Continue_BonusItem(continueType, complete), nameof(Co_Continue_BonusItem));

    /// <summary>The continue's pieces: none after the first failure, a bomb after the second, a bomb and a rainbow later; then <paramref name="complete"/>.</summary>
    public IEnumerator Co_Continue_BonusItem(int continueType, Action complete)
    {
        if (continueType > 0 && GetNormalItemBoard() is { } bomb)
            yield return Co_CreateSpecailItem(bomb, ItemType.Bomb, ColorType.Rnd);
        if (continueType > 1 && GetNormalItemBoard() is { } rainbow)
            yield return Co_CreateSpecailItem(rainbow, ItemType.Rainbow, ColorType.None);
        complete();
    }

    public void adReward_Item(int item) => StartCoroutine(co_adReward_Item(item), nameof(co_adReward_Item));

    /// <summary>The special piece of the HUD's video gift: 0 row line, 1 column line, 2 cross, 3 bomb, 4 rainbow.</summary>
    public IEnumerator co_adReward_Item(int item)
    {
        var (type, color) = item switch
        {
            0 => (ItemType.Line_X, ColorType.Rnd),
            1 => (ItemType.Line_Y, ColorType.Rnd),
            2 => (ItemType.Line_C, ColorType.Rnd),
            3 => (ItemType.Bomb, ColorType.Rnd),
            4 => (ItemType.Rainbow, ColorType.None),
            _ => (ItemType.None, ColorType.None),
        };
        if (type == ItemType.None) yield break;
        var cell = GetNormalItemBoard();
        if (cell != null) yield return Co_CreateSpecailItem(cell, type, color);
    }
}

public partial class MatchManager
{
    /// <summary>
    /// The match is over: every running ability ends, and so do the bursts the abilities left pending on the
    /// cells (delays run as the cells' tweens and routines), so nothing bursts on the hidden board.
    /// </summary>
    public void StopAbilities()
    {
        AbilityManager.Instance?.StopAll();
        SpecialEffect = false;
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            Tweens.Kill(m_ListBoard[i]);
            m_ListBoard[i].StopAllCoroutines();
        }
    }
}
