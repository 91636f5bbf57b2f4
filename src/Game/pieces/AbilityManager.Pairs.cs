using System.Collections;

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
    private IEnumerator Co_LinePair(bool diagonals) => LinePairBody.Rent(this, diagonals);

    /// <summary>Bomb and line: holds the cascade and sweeps the three rows and three columns through B.</summary>
    public IEnumerator Co_Ability_BombLine(ColorType color, Action? complete) => Co_BombPair(color, complete, false);

    /// <summary>Bomb and cross: holds the cascade and sweeps the two diagonals through B three cells wide.</summary>
    public IEnumerator Co_Ability_BombCross(ColorType color, Action? complete) => Co_BombPair(color, complete, true);

    /// <summary>
    /// The frame both bomb pairs share: hold, the piece-change flash at B, 0.4 s, the burst sprite and the blue
    /// beams, both pieces consumed, the completion, twelve wide beams, and the hold released 0.5 s later.
    /// </summary>
    private IEnumerator Co_BombPair(ColorType color, Action? complete, bool cross) => BombPairBody.Rent(this, color, complete, cross);

    private void Wide(Board? start, SQR_DIR dir, bool jam)
    {
        if (start != null) StartCoroutine(BigShot_Dir(start, dir, jam));
    }

    /// <summary>Bomb and bomb: the pressed bomb swells and blinks, then rings 1..range around B, 0.1 s apart.</summary>
    public IEnumerator Co_Ability_BombBomb(int range, Action? complete) => BombBody.Rent(this, null, null, range, complete, true);

    /// <summary>
    /// The wide beam: the straight beam with other pauses: none after the first cell of a straight direction
    /// (it goes on next frame), 0.06 s after the first cell of a diagonal, 0.01 s after every later cell.
    /// </summary>
    public IEnumerator BigShot_Dir(Board? start, SQR_DIR dir, bool jam) => BigShotBody.Rent(start, dir, jam);
}
