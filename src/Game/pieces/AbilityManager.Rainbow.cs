using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The rainbow: alone or with a coloured partner it bursts one colour under comets; with a line, cross, bomb or
/// butterfly it turns that colour's pieces into the partner's kind in chains of comet hops and bursts them; two
/// rainbows blast the whole board ring by ring. The cell argument is always the rainbow's own cell.
/// </summary>
public partial class AbilityManager
{
    public const float RainbowLeadIn = 0.5f;
    public const float RainbowCometTime = 0.8f;
    /// <summary>From the comets' launch to the bursts: the comet and most of the target's spin.</summary>
    public const float RainbowTargetTime = 1.0f;
    public const float ConvertLead = 0.2f;
    public const float ConvertHopTime = 0.16f;
    public const float ConvertSettle = 0.7f;
    public const float ConvertBurstStep = 0.05f;
    public const int RainbowRainbowRings = 8;
    public const float RainbowRainbowStep = 0.3f;
    public const float RainbowRingPause = 0.1f;

    /// <summary>A colour drawn uniformly from the stage's appearing colours; None on a stage without any.</summary>
    private ColorType DrawStageColor()
    {
        var colours = Match?.m_AppearColor;
        if (colours == null || colours.Count == 0) return ColorType.None;
        return colours[Rng.Range(0, colours.Count)];
    }

    /// <summary>The swap cell that is not <paramref name="cell"/>.</summary>
    private static Board? OtherSwapCell(Board cell)
    {
        var a = CellA;
        return a == cell ? CellB : a;
    }

    public void Ability_Rainbow(Board cell, Action? complete) =>
        StartCoroutine(Co_Ability_RainBowColorBrust(cell, DrawStageColor(), complete));

    /// <summary>The partner's colour: the swap cell that is not the rainbow's.</summary>
    public void Ability_RainbowNormal(Board cell, Action? complete) =>
        StartCoroutine(Co_Ability_RainBowColorBrust(cell, OtherSwapCell(cell)?.m_Item?.m_Color ?? ColorType.None, complete));

    public void Ability_RainbowLine(Board cell) => StartCoroutine(Co_Ability_RainBowChangeItem(cell, ItemType.Line_X, 0f));
    public void Ability_RainbowCross(Board cell) => StartCoroutine(Co_Ability_RainBowChangeItem(cell, ItemType.Line_C, 0f));
    public void Ability_RainbowBomb(Board cell) => StartCoroutine(Co_Ability_RainBowChangeItem(cell, ItemType.Bomb, 0f));
    public void Ability_RainbowButterfly(Board cell) => StartCoroutine(Co_Ability_RainBowChangeItem(cell, ItemType.Butterfly, 0f));
    public void Ability_RainbowRainbow(Board cell, Action? complete) => StartCoroutine(Co_Ability_RainbowRainbow(cell, complete));

    /// <summary>
    /// Flies a comet and reports its arrival to the record. Without an effect service there is no comet to wait
    /// for, so the report comes at once and nothing that waits on it hangs.
    /// </summary>
    private void Comet(GameObject from, GameObject to, float seconds, ColorType color, CometArrival arrival)
    {
        var comet = Effects?.GetRainbowConvertEffect();
        if (comet == null) arrival.Arrived(arrival.Stamp);
        else comet.SetInfo(from, to, seconds, color, arrival);
    }

    /// <summary>
    /// The piece is still the same use of its pooled object and still stands in its cell: a target that merely
    /// fell is followed to its new cell, one that burst and went back to the pool (perhaps to come out again as
    /// a new piece elsewhere) is not.
    /// </summary>
    private static bool SameUse(Item piece, int stamp) =>
        piece.m_BindStamp == stamp && piece.m_Board != null && piece.m_Board.m_Item == piece;

    // ---- the colour burst ---------------------------------------------------------------------------

    /// <summary>
    /// The colour burst: the rainbow swells and spins, a comet flies to every piece of the colour, each target
    /// spins and shivers when its comet arrives, and 1.5 s after the start they all burst where they stand then.
    /// Does not hold the cascade.
    /// </summary>
    public IEnumerator Co_Ability_RainBowColorBrust(Board cell, ColorType color, Action? complete) =>
        ColorBurstBody.Rent(this, cell, color, complete);

    /// <summary>In front of the other pieces: swell to 2, five turns, shrink away.</summary>
    private static void PlayRainbowLeadIn(Item rainbow)
    {
        rainbow.transform.localEulerAngles = Vector3.Zero;
        var sr = rainbow.m_SpriteRender;
        if (sr == null) return;
        var t = sr.transform;
        t.localPosition = new Vector3(0f, 0f, -2.5f);
        Tweens.Kill(t);
        var seq = Tweens.Sequence().SetTarget(t);
        seq.AppendInterval(0.1f);
        seq.Append(t.DOScale(2f, 0.2f).SetEase(Ease.OutQuad));
        for (int i = 0; i < 5; i++)
            seq.Append(t.DOLocalRotateZ(360f, 0.3f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear));
        seq.Append(t.DOScale(0f, 0.2f).SetEase(Ease.OutQuad));
    }

    /// <summary>A comet reached its target: the target swells, spins once and shivers, unless it is gone.</summary>
    private static void TargetArrived(Item piece, int stamp)
    {
        var sr = piece.m_SpriteRender;
        if (sr == null || !SameUse(piece, stamp)) return;
        var t = sr.transform;
        Tweens.Kill(t);
        float x = t.localPosition.X;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.AppendInterval(0.1f);
        seq.Append(t.DOScale(1.25f, 0.2f).SetEase(Ease.OutBack));
        seq.Append(t.DOLocalRotateZ(360f, 0.75f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.OutQuart));
        seq.Append(t.DOLocalMoveX(x - 0.02f, 0.03f));
        seq.Append(t.DOLocalMoveX(x + 0.04f, 0.03f).SetLoops(20, LoopType.Yoyo));
        seq.OnComplete(piece.ResetSpriteScale);
    }

    // ---- the conversion -------------------------------------------------------------------------------

    /// <summary>
    /// How many cells each chain of a conversion takes: the nearest integer to clamp(n / 10, 1, 5) chains, a tie
    /// going to the even one; each chain takes n / count cells, the last one the rest.
    /// </summary>
    public static int[] ConvertChainSizes(int n)
    {
        int count = ConvertChains(n, out int size);
        var sizes = new int[count];
        for (int i = 0; i < count - 1; i++) sizes[i] = size;
        sizes[count - 1] = n - size * (count - 1);
        return sizes;
    }

    /// <summary>The number of chains for <paramref name="n"/> cells, and the size of each but the last.</summary>
    private static int ConvertChains(int n, out int size)
    {
        int count = (int)MathF.Round(Math.Clamp(n / 10f, 1f, 5f), MidpointRounding.ToEven);
        size = n / count;
        return count;
    }

    /// <summary>
    /// The conversion: holds the cascade, turns every plain piece of the partner's colour (and those already of
    /// the carried kind) into the carried kind by comet hops from the partner, then bursts the partner first and
    /// the converted pieces 0.05 s apart. The delay is not used.
    /// </summary>
    public IEnumerator Co_Ability_RainBowChangeItem(Board cell, ItemType type, float delay) => ConvertBody.Rent(this, cell, type);

    /// <summary>
    /// A hop arrived: the cell's piece becomes the carried kind in its colour (a line at random X or Y). A cell
    /// emptied or bursting meanwhile (another ability's beam) is left alone: the new piece would be finished by
    /// that burst without ever firing.
    /// </summary>
    public void RainbowChangeEffectArrived(Board cell, ItemType type, Board? centre)
    {
        var old = cell.m_Item;
        if (old == null || cell.m_ItemBrusting) return;
        var kind = type == ItemType.Line_X ? (Rng.Range(0, 2) == 0 ? ItemType.Line_Y : ItemType.Line_X) : type;
        cell.GenItem(kind, old.m_Color, 0, false, false, false);
        Sound("tm");
        Effects?.ItemChangeEffect(cell.GetBoardPos());
        if (centre != null && centre.m_IsJamBoard) cell.JamPanelCreate(0f);
    }

    // ---- two rainbows -----------------------------------------------------------------------------------

    /// <summary>
    /// Two rainbows: the pressed one swells and blinks, a big blast at the entered one's cell, then rings 1..8
    /// around it 0.1 s apart, which reach every cell of the field from anywhere. Holds the cascade until after
    /// the pause that follows the last ring.
    /// </summary>
    public IEnumerator Co_Ability_RainbowRainbow(Board cell, Action? complete) => RainbowPairBody.Rent(this, cell, complete);
}
