using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// After each move every jelly bear climbs one cell toward its source, trading places with the piece there; a
/// bear at the top of its chain (or on a warp exit) has made it and turns into a plain piece. A met bear goal
/// turns every bear plain.
/// </summary>
public sealed class BearJumpStep : BaseStep
{
    public const float JumpTime = 0.5f;
    /// <summary>How much nearer the camera a jumping bear passes over the other piece.</summary>
    public const float JumpLift = 0.3f;

    /// <summary>Bears that jumped in this turn.</summary>
    public readonly List<Item> Bears = new();
    /// <summary>Jumps running.</summary>
    public int JumpCnt;
    /// <summary>The cells under work.</summary>
    public Board? board, top_board;

    private readonly Action _oneDone;

    public BearJumpStep(MatchManager matchMgr) : base(matchMgr)
    {
        _oneDone = () => JumpCnt--;
    }

    public override void Step_Init()
    {
        JumpCnt = 0;
        board = null;
        top_board = null;
    }

    public override void Step_Play()
    {
        Bears.Clear();
        JumpCnt = 0;
        var stage = MatchMgr.m_CSD;
        var mission = Mission;
        if (stage != null && stage.isBearMission && JellyBearItem.m_Count > 0
            && (mission == null || mission.GetMissionLeftCnt(MissionType.Bear, MissionKind.Bear) <= 0))
        {
            // the goal is met: no bear climbs any more; the next frame hands over
            ReplaceBear();
            return;
        }
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            board = cells[i];
            var bear = board.m_Item;
            if (bear == null || bear.m_ItemType != ItemType.JellyBear || !board.IsPanelItemDrop) continue;
            top_board = board.GetDropBoard();
            if (top_board == null || board.m_IsWarpOutBoard)
            {
                // at the top of its chain: the bear has made it, without counting for the goal
                if (!board.m_IsConveyerBeltBoard)
                {
                    board.GenItem(ItemType.Normal, bear.m_Color, 0, false, false, false);
                    SoundManager.Instance.PlayEffect("bear_goal");
                }
                continue;
            }
            var other = top_board.m_Item;
            if (other == null || !top_board.IsPanelItemDrop || other.m_ItemType == ItemType.JellyBear || Bears.Contains(bear)) continue;
            Bears.Add(bear);
            JumpCnt++;
            JellyBearJump(board, top_board, _oneDone);
        }
    }

    public override void Step_Process()
    {
        if (JumpCnt <= 0) MatchMgr.SetStep(StepType.BearSpawn);
    }

    /// <summary>The bear on <paramref name="cell"/> and the piece on <paramref name="top"/> trade cells at once; then the jump plays.</summary>
    public void JellyBearJump(Board cell, Board top, Action complete)
    {
        SoundManager.Instance.PlayEffect("bear_jump");
        var bear = cell.m_Item!;
        var other = top.m_Item!;
        cell.m_Item = other;
        other.m_Board = cell;
        top.m_Item = bear;
        bear.m_Board = top;

        var bt = bear.transform;
        bt.position += new Vector3(0, 0, -JumpLift);
        var from = cell.GetBoardPos();
        var to = top.GetBoardPos();
        Tweens.Sequence()
            .Append(bt.DOScaleY(0.8f, 0.1f).SetEase(Ease.InQuart))
            .Append(bt.DOScaleY(1.1f, 0.3f).SetEase(Ease.OutQuart))
            .Append(bt.DOScaleY(1f, 0.1f).SetEase(Ease.InQuart))
            .Insert(0f, other.transform.DOMove2D(new Vector2(from.X, from.Y), JumpTime).SetEase(Ease.OutQuart))
            .Insert(0f, bt.DOMove2D(new Vector2(to.X, to.Y), JumpTime).SetEase(Ease.InOutBack))
            .Insert(0.1f, bt.DOScaleX(0.9f, 0.1f).SetEase(Ease.OutQuart))
            .Insert(0.4f, bt.DOScaleX(1f, 0.1f).SetEase(Ease.OutQuart))
            .OnComplete(CellsDone.Of(cell, top, complete));
    }

    /// <summary>Every jelly bear on the board becomes a plain piece of its colour (not counted for the goal).</summary>
    public void ReplaceBear()
    {
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            var item = b.m_Item;
            if (item == null || item.m_ItemType != ItemType.JellyBear) continue;
            b.GenItem(ItemType.Normal, item.m_Color, 0, false, false, false);
            EffectManager.Instance?.ItemChangeEffect(b.GetBoardPos());
            SoundManager.Instance.PlayEffect("bear_goal");
        }
    }
}
