/*
 * Changes the colour of pieces lying on magic-colour cells, after the chameleons and before the
 * bears jump. Step_Play walks the static list of such cells and starts one spin per coloured
 * piece, counted in AnimCnt. Each spin's end lowers the count through _oneDone, and Step_Process
 * moves on to BearJump when none is left, which is also the way out when no listed cell held a
 * coloured piece.
 */
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>After each move every coloured piece on a magic-colour cell spins out, takes another colour and spins back.</summary>
public sealed class MagicColorStep : BaseStep
{
    public const float HalfTime = 0.3f;

    /// <summary>Colour changes running.</summary>
    public int AnimCnt;

    private readonly Action _oneDone;

    public MagicColorStep(MatchManager matchMgr) : base(matchMgr)
    {
        _oneDone = () => AnimCnt--;
    }

    public override void Step_Play()
    {
        AnimCnt = 0;
        var cells = Board.m_ListMagicColorBoard;
        if (cells.Count == 0)
        {
            MatchMgr.SetStep(StepType.BearJump);
            return;
        }
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // Empty cells and pieces without a colour are passed over and not counted, so the step
            // does not wait for them.
            if (cell.m_Item == null || cell.m_Item.m_Color == ColorType.None) continue;
            AnimCnt++;
            MagicColorAbility(cell, _oneDone);
        }
    }

    public override void Step_Process()
    {
        if (AnimCnt <= 0) MatchMgr.SetStep(StepType.BearJump);
    }

    public void MagicColorAbility(Board cell, Action complete)
    {
        var p = cell.m_Item!;
        var t = p.transform;
        EffectManager.Instance?.MagicColorEffect(cell.GetBoardPos());
        var change = Change.Rent(cell, p, complete);
        // Append sets the length and Insert lays the turns beside it: shrink and first turn from 0
        // to 0.3 s, the recolour at 0.3 s when the scale is 0, then growth and second turn until
        // 0.6 s. Changing HalfTime moves all of these together.
        Tweens.Sequence()
            .Append(t.DOScale(0f, HalfTime).SetEase(Ease.Linear))
            .Insert(0f, t.DOLocalRotateZ(-360f, HalfTime, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .AppendCallback(change.Recolour)
            .Append(t.DOScale(1f, HalfTime).SetEase(Ease.Linear))
            .Insert(HalfTime, t.DOLocalRotateZ(360f, HalfTime, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .OnComplete(change.Done);
    }

    /// <summary>
    /// One piece's change on a magic-colour cell, with its two calls made once per record: it runs after every
    /// move, and closures per change would be garbage then. A change whose sequence is killed is simply dropped.
    /// </summary>
    private sealed class Change
    {
        private static readonly Stack<Change> Free = new();

        private Board _cell = null!;
        private Item _piece = null!;
        private Action _complete = null!;
        public readonly Action Recolour, Done;

        private Change()
        {
            Recolour = () =>
            {
                SoundManager.Instance.PlayEffect("mcolor");
                // Works on the piece taken at renting, so the cell is not read again in mid-spin.
                _piece.SetColorRandomOther();
            };
            Done = () =>
            {
                // Locals hold what is still needed, because the record is cleared and free for
                // another Rent before complete runs.
                var cell = _cell;
                var t = _piece.transform;
                var complete = _complete;
                _cell = null!;
                _piece = null!;
                _complete = null!;
                Free.Push(this);
                // Sets the exact resting scale and angle, so nothing of the spin stays on the
                // piece.
                t.localScale = Vector3.One;
                t.localEulerAngles = Vector3.Zero;
                // Marked before complete lowers the count, so the cell is ready for the match test
                // when the step ends.
                cell.m_MatchingCheck = true;
                complete();
            };
        }

        public static Change Rent(Board cell, Item piece, Action complete)
        {
            var c = Free.Count > 0 ? Free.Pop() : new Change();
            c._cell = cell;
            c._piece = piece;
            c._complete = complete;
            return c;
        }
    }
}
