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
        Tweens.Sequence()
            .Append(t.DOScale(0f, HalfTime).SetEase(Ease.Linear))
            .Insert(0f, t.DOLocalRotateZ(-360f, HalfTime, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                SoundManager.Instance.PlayEffect("mcolor");
                p.SetColorRandomOther();
            })
            .Append(t.DOScale(1f, HalfTime).SetEase(Ease.Linear))
            .Insert(HalfTime, t.DOLocalRotateZ(360f, HalfTime, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .OnComplete(() =>
            {
                t.localScale = Vector3.One;
                t.localEulerAngles = Vector3.Zero;
                cell.m_MatchingCheck = true;
                complete();
            });
    }
}
