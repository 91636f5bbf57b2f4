using System.Collections;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The pairs of line, cross and bomb pieces. Each reads the two swapped cells from the swap pair: A the pressed
/// piece's cell, B the entered piece's cell, which is the centre. Both pieces are consumed through the cells'
/// combination burst with partner None; the accepting half ignores it, since it is bursting already.
/// </summary>
public partial class AbilityManager
{
    public const float BombPairLead = 0.4f;
    public const float BombPairHold = 0.5f;
    public const float BombBombRingPause = 0.1f;
    public const float DiagonalFirstPause = 0.06f;

    public void Ability_LineLine(ColorType color) => StartCoroutine(Co_Ability_LineLine());
    public void Ability_CrossLine(ColorType color) => StartCoroutine(Co_Ability_CrossLine());
    public void Ability_BombLine(ColorType color, Action? complete) => StartCoroutine(Co_Ability_BombLine(color, complete));
    public void Ability_BombCross(ColorType color, Action? complete) => StartCoroutine(Co_Ability_BombCross(color, complete));
    /// <summary>The cell is not used: the blast centres on the entered piece's cell.</summary>
    public void Ability_BombBomb(Board cell, int range, Action? complete) => StartCoroutine(Co_Ability_BombBomb(range, complete));

    private static Board? CellA => Item.Swap_A?.m_Board;
    private static Board? CellB => Item.Swap_B?.m_Board;

    private static void Consume(Board? a, Board? b)
    {
        a?.CombineBrust(ItemType.None);
        b?.CombineBrust(ItemType.None);
    }

    /// <summary>Line and line: the row and the column through B.</summary>
    public IEnumerator Co_Ability_LineLine() => Co_LinePair(false);

    /// <summary>Cross and line (or cross): the row, the column and both diagonals through B.</summary>
    public IEnumerator Co_Ability_CrossLine() => Co_LinePair(true);

    // B itself is consumed, not beamed: the beams start from its neighbours, with B's jam
    private IEnumerator Co_LinePair(bool diagonals)
    {
        var a = CellA;
        var b = CellB;
        Consume(a, b);
        if (b != null)
        {
            var color = b.m_Item?.m_Color ?? ColorType.None;
            StartCoroutine(Co_Ability_LineX(b, color));
            StartCoroutine(Co_Ability_LineY(b, color));
            if (diagonals) StartCoroutine(Co_Ability_Cross(b, color));
        }
        yield return null;
    }

    /// <summary>Bomb and line: holds the cascade and sweeps the three rows and three columns through B.</summary>
    public IEnumerator Co_Ability_BombLine(ColorType color, Action? complete) => Co_BombPair(color, complete, false);

    /// <summary>Bomb and cross: holds the cascade and sweeps the two diagonals through B three cells wide.</summary>
    public IEnumerator Co_Ability_BombCross(ColorType color, Action? complete) => Co_BombPair(color, complete, true);

    /// <summary>
    /// The frame both bomb pairs share: hold, the piece-change flash at B, 0.4 s, the burst sprite and the blue
    /// beams, both pieces consumed, the completion, twelve wide beams, and the hold released 0.5 s later.
    /// </summary>
    private IEnumerator Co_BombPair(ColorType color, Action? complete, bool cross)
    {
        Hold(true);
        var a = CellA;
        var b = CellB;
        if (b == null)
        {
            complete?.Invoke();
            Hold(false);
            yield break;
        }
        Effects?.ItemChangeEffect(b.GetBoardPos());
        yield return Wait(BombPairLead);

        Sound("crossbomb");
        var fx = Effects;
        var big = fx?.GetLineEffect();
        big?.CombineBrust_Sprite(b.GetBoardPos(), color, cross);
        if (cross)
        {
            if (b.Top != null) fx?.GetTwinLineEffect()?.LineCEffect(b.Top.GetBoardPos(), ColorType.BLUE, false);
            fx?.GetTwinLineEffect()?.LineCEffect(b.GetBoardPos(), ColorType.BLUE, false);
            if (b.Bottom != null) fx?.GetTwinLineEffect()?.LineCEffect(b.Bottom.GetBoardPos(), ColorType.BLUE, false);
            big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.CrossLT);
            big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.CrossRT);
        }
        else
        {
            if (b.Top != null) fx?.GetTwinLineEffect()?.LineXEffect(b.Top.GetBoardPos(), ColorType.BLUE);
            fx?.GetTwinLineEffect()?.LineXEffect(b.GetBoardPos(), ColorType.BLUE);
            if (b.Bottom != null) fx?.GetTwinLineEffect()?.LineXEffect(b.Bottom.GetBoardPos(), ColorType.BLUE);
            if (b.Left != null) fx?.GetTwinLineEffect()?.LineYEffect(b.Left.GetBoardPos(), ColorType.BLUE);
            fx?.GetTwinLineEffect()?.LineYEffect(b.GetBoardPos(), ColorType.BLUE);
            if (b.Right != null) fx?.GetTwinLineEffect()?.LineYEffect(b.Right.GetBoardPos(), ColorType.BLUE);
            big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.LineX);
            big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.LineY);
        }

        Consume(a, b);
        complete?.Invoke();

        bool jam = b.m_IsJamBoard;
        if (cross)
        {
            Wide(b.Top, SQR_DIR.TOPLEFT, jam); Wide(b.Left, SQR_DIR.TOPLEFT, jam); Wide(b.TopLeft, SQR_DIR.TOPLEFT, jam);
            Wide(b.Bottom, SQR_DIR.BOTTOMRIGHT, jam); Wide(b.Right, SQR_DIR.BOTTOMRIGHT, jam); Wide(b.BottomRight, SQR_DIR.BOTTOMRIGHT, jam);
            Wide(b.Top, SQR_DIR.TOPRIGHT, jam); Wide(b.Right, SQR_DIR.TOPRIGHT, jam); Wide(b.TopRight, SQR_DIR.TOPRIGHT, jam);
            Wide(b.Bottom, SQR_DIR.BOTTOMLEFT, jam); Wide(b.Left, SQR_DIR.BOTTOMLEFT, jam); Wide(b.BottomLeft, SQR_DIR.BOTTOMLEFT, jam);
        }
        else
        {
            Wide(b.Left, SQR_DIR.TOP, jam); Wide(b.Top, SQR_DIR.TOP, jam); Wide(b.Right, SQR_DIR.TOP, jam);
            Wide(b.Left, SQR_DIR.BOTTOM, jam); Wide(b.Bottom, SQR_DIR.BOTTOM, jam); Wide(b.Right, SQR_DIR.BOTTOM, jam);
            Wide(b.Top, SQR_DIR.RIGHT, jam); Wide(b.Right, SQR_DIR.RIGHT, jam); Wide(b.Bottom, SQR_DIR.RIGHT, jam);
            Wide(b.Top, SQR_DIR.LEFT, jam); Wide(b.Left, SQR_DIR.LEFT, jam); Wide(b.Bottom, SQR_DIR.LEFT, jam);
        }

        yield return Wait(BombPairHold);
        Hold(false);
        yield return null;
    }

    private void Wide(Board? start, SQR_DIR dir, bool jam)
    {
        if (start != null) StartCoroutine(BigShot_Dir(start, dir, jam));
    }

    /// <summary>Bomb and bomb: the pressed bomb swells and blinks, then rings 1..range around B, 0.1 s apart.</summary>
    public IEnumerator Co_Ability_BombBomb(int range, Action? complete)
    {
        var a = CellA;
        var b = CellB;
        var pa = Item.Swap_A;
        if (pa != null)
        {
            var t = pa.transform;
            t.DOMoveZ(t.position.Z - 1f, 0.3f);
            t.DOScale(2.5f, 0.3f);
        }
        yield return Wait(BombStepTime);
        if (pa?.m_SpriteRender != null) Effects?.SignEffect(pa.m_SpriteRender, BombBlinkTime);
        yield return Wait(BombStepTime);
        if (b != null) Effects?.BombBigEffect(b.GetBoardPos());
        yield return Wait(BombStepTime);

        Sound("bomb");
        b?.CombineBrust(ItemType.None);
        complete?.Invoke();
        if (b == null) yield break;
        var rings = BombRings(b, range, false);
        yield return BurstRings(rings, b.m_IsJamBoard, BombBombRingPause);
    }

    /// <summary>
    /// The wide beam: the straight beam with other pauses: none after the first cell of a straight direction
    /// (it goes on next frame), 0.06 s after the first cell of a diagonal, 0.01 s after every later cell.
    /// </summary>
    public IEnumerator BigShot_Dir(Board? start, SQR_DIR dir, bool jam)
    {
        bool diagonal = dir is SQR_DIR.TOPLEFT or SQR_DIR.TOPRIGHT or SQR_DIR.BOTTOMLEFT or SQR_DIR.BOTTOMRIGHT;
        bool first = true;
        for (var b = start; b != null; b = b[dir])
        {
            bool stop = StopsBeam(b);
            b.Brust(true, 0f, true, false);
            if (stop) yield break;
            jam = b.JamPanelCreateCountinue(jam);
            if (first && !diagonal) yield return null;
            else yield return Wait(first ? DiagonalFirstPause : SerialBrustDelay);
            first = false;
        }
    }
}
