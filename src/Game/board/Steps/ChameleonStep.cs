/*
 * Gives the chameleons on the board another colour, between the conveyer belt step and the
 * magic-colour step. Step_Play starts one tween sequence per chameleon and counts it in AnimCnt;
 * the end of each sequence lowers the count, and Step_Process hands over to MagicColor once it is
 * down to zero. What a running change needs sits in its own pooled Change record, so several cells
 * can change at the same time without sharing fields.
 */
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>After each move every chameleon fades out, takes another colour and fades back in (0.4 s in all).</summary>
public sealed class ChameleonStep : BaseStep
{
    public const float FadeTime = 0.2f;

    /// <summary>The cell under work.</summary>
    public Board? board;
    /// <summary>Colour changes running.</summary>
    public int AnimCnt;

    private readonly Action _oneDone;

    public ChameleonStep(MatchManager matchMgr) : base(matchMgr)
    {
        _oneDone = () => AnimCnt--;
    }

    public override void Step_Play()
    {
        AnimCnt = 0;
        // Handing over here keeps the sound from playing on a board without chameleons.
        if (ChameleonItem.m_Count <= 0)
        {
            MatchMgr.SetStep(StepType.MagicColor);
            return;
        }
        SoundManager.Instance.PlayEffect("chameleon_changed");
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            board = cells[i];
            if (board.m_Item is not ChameleonItem) continue;
            // Counted before the sequence starts, so Step_Process cannot see zero while a change
            // is still to end.
            AnimCnt++;
            ChameleonAbility(board, _oneDone);
        }
    }

    public override void Step_Process()
    {
        if (AnimCnt <= 0) MatchMgr.SetStep(StepType.MagicColor);
    }

    public void ChameleonAbility(Board cell, Action complete)
    {
        var p = cell.m_Item!;
        Shine(p);
        p.SetSprite((int)p.m_Color + ChameleonItem.ChangingLook);
        var sr = p.m_SpriteRender;
        var change = Change.Rent(cell, p, sr, complete);
        var seq = Tweens.Sequence();
        // Without a renderer an interval of the same length takes the fade's place, so the
        // recolour still comes at 0.2 s and the end at 0.4 s.
        if (sr != null) seq.Append(sr.DOColor(new Color(1f, 1f, 1f, 0f), FadeTime));
        else seq.AppendInterval(FadeTime);
        seq.AppendCallback(change.Recolour);
        if (sr != null) seq.Append(sr.DOColor(Color.White, FadeTime));
        else seq.AppendInterval(FadeTime);
        seq.OnComplete(change.Done);
    }

    /// <summary>
    /// One chameleon's change, with its two calls made once per record: every chameleon changes after every move,
    /// and closures per change would be garbage then. A change whose sequence is killed is simply dropped.
    /// </summary>
    private sealed class Change
    {
        private static readonly Stack<Change> Free = new();

        private Board _cell = null!;
        private Item _piece = null!;
        private SpriteRenderer? _sr;
        private Action _complete = null!;
        public readonly Action Recolour, Done;

        private Change()
        {
            // Reads the fields when it runs, not when it is made, so one delegate serves every
            // renting. It runs between the fades, while the sprite is fully transparent, which
            // hides the swap.
            Recolour = () =>
            {
                Shine(_piece);
                _piece.SetColorRandomOther();
                _piece.SetSprite((int)_piece.m_Color + ChameleonItem.ChangingLook);
            };
            Done = () =>
            {
                // The fields are copied out before the record goes back to the stack, since the
                // next Rent overwrites them.
                var cell = _cell;
                var p = _piece;
                var sr = _sr;
                var complete = _complete;
                _cell = null!;
                _piece = null!;
                _sr = null;
                _complete = null!;
                Free.Push(this);
                if (sr != null) sr.color = Color.White;
                // Leaves the changing look for the resting sprite: a colour of value 3 ends on
                // sprite 2.
                p.SetSprite((int)p.m_Color - 1);
                // The new colour may complete a line, so the cell is marked for the next match
                // test.
                cell.m_MatchingCheck = true;
                complete();
            };
        }

        public static Change Rent(Board cell, Item piece, SpriteRenderer? sr, Action complete)
        {
            var c = Free.Count > 0 ? Free.Pop() : new Change();
            c._cell = cell;
            c._piece = piece;
            c._sr = sr;
            c._complete = complete;
            return c;
        }
    }

    private static void Shine(Item p) => EffectManager.Instance?.GetDefaultEffect()?.SwitchEffect(p.gameObject, 0);
}
