using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The ability player of the match scene. Every ability is a routine on this object that bursts cells through
/// the cells' own burst operations, so the pieces it reaches report themselves to the goals and fire their own
/// abilities. Each public operation starts its routine and returns; the routine's first step runs at once.
/// The single pieces, the ghost and the boosters are here, the pairs in AbilityManager.Pairs.cs.
/// </summary>
public partial class AbilityManager : Component
{
    /// <summary>The pause between two cells of a beam and two rings of a bomb.</summary>
    public const float SerialBrustDelay = 0.01f;
    public const float BombBlinkTime = 0.5f;
    public const float BombStepTime = 0.3f;
    public const int BombBombRange = 3;
    public const int GhostTargets = 3;
    public const float ShakeMin = 0.02f;
    public const int ShakeFrames = 6;
    public const float ColorThunderDelay = 1f;

    public static AbilityManager? Instance { get; private set; }

    public MatchManager? m_MatchMgr;
    public EffectManager? m_EffectMgr;

    /// <summary>The extra per-cell delay of the bonus cross.</summary>
    private readonly float BC_adddelay;

    public AbilityManager()
    {
        BC_adddelay = 0.03f;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        m_MatchMgr = MatchManager.Instance;
        m_EffectMgr = EffectManager.Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // an ability may be asked for before this object's start (a stage set up in the same frame)
    private MatchManager? Match => m_MatchMgr ?? MatchManager.Instance;
    private EffectManager? Effects => m_EffectMgr ?? EffectManager.Instance;

    /// <summary>
    /// Ends every running ability and the board's hold with it: the match is over, so nothing may burst on a
    /// hidden or new board.
    /// </summary>
    public void StopAll()
    {
        StopAllCoroutines();
        var match = Match;
        if (match != null) match.SpecialEffect = false;
        CakePanel.IsCakeAbility = false;
        JellyMon.StopJump();
    }

    private static WaitForSeconds Wait(float seconds) => Waits.Of(seconds);

    private static void Sound(string clip) => SoundManager.Instance.PlayEffect(clip);

    /// <summary>A beam ends after a spiral piece or a sugar-tree panel.</summary>
    private static bool StopsBeam(Board b) =>
        (b.m_Item != null && b.m_Item.m_ItemType == ItemType.Spiral) || b.GetPanel(PanelType.S_Tree) != null;

    /// <summary>The hold of the cascade: the Matching step does nothing while it is set.</summary>
    private void Hold(bool on)
    {
        var match = Match;
        if (match != null) match.SpecialEffect = on;
    }

    // ---- the straight beam ------------------------------------------------------------------------------

    /// <summary>
    /// Bursts the ray from <paramref name="start"/> (included) to the edge, 0.01 s a cell, carrying jam while the
    /// cells take it. Ends after a spiral piece or a sugar-tree panel; without a start cell it ends at once.
    /// </summary>
    public IEnumerator Shot_Dir(Board? start, SQR_DIR dir, bool jam) => ShotBody.Rent(start, dir, jam);

    // ---- the board shake --------------------------------------------------------------------------------

    /// <summary>Six frames of random offsets of every piece's sprite, then all back in place on the seventh.</summary>
    public IEnumerator Co_Shake(float power) => ShakeBody.Rent(this, power);

    private void SetSpriteOffsets(float x, float y)
    {
        var match = Match;
        if (match == null) return;
        var cells = match.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            var sr = cells[i].m_Item?.m_SpriteRender;
            if (sr == null) continue;
            var t = sr.transform;
            t.localPosition = new Vector3(x, y, t.localPosition.Z);
        }
    }

    // ---- single pieces ----------------------------------------------------------------------------------

    public void Ability_LineX(Board cell, ColorType color) => StartCoroutine(Co_Ability_LineX(cell, color));
    public void Ability_LineY(Board cell, ColorType color) => StartCoroutine(Co_Ability_LineY(cell, color));
    public void Ability_Cross(Board cell, ColorType color) => StartCoroutine(Co_Ability_Cross(cell, color));
    public void Ability_Bomb(Board cell, Item? bomb, int range, Action? complete) => StartCoroutine(Co_Ability_Bomb(cell, bomb, range, complete));
    public void Ability_BonusCross(Board cell) => StartCoroutine(Co_Ability_BonusCross(cell));
    /// <summary>The range is not used: a bonus bomb always hits its four orthogonal neighbours.</summary>
    public void Ability_BonusBomb(Board cell, int range) => StartCoroutine(Co_Ability_BonusBomb(cell));
    public void Ability_Ghost(Board cell, Action? complete, bool iscombine) => StartCoroutine(Co_Ability_Ghost(cell, complete, iscombine));

    /// <summary>The row beam: left and right of the cell; the cell itself is finished by its own piece.</summary>
    public IEnumerator Co_Ability_LineX(Board cell, ColorType color) => LineBody.Rent(this, cell, color, LineBody.Kind.Row);

    /// <summary>The column beam: above and below the cell.</summary>
    public IEnumerator Co_Ability_LineY(Board cell, ColorType color) => LineBody.Rent(this, cell, color, LineBody.Kind.Column);

    /// <summary>The cross: an X of the two diagonals through the cell.</summary>
    public IEnumerator Co_Ability_Cross(Board cell, ColorType color) => LineBody.Rent(this, cell, color, LineBody.Kind.Cross);

    /// <summary>
    /// The rings of a blast: for r = 1..range the outer ring of the square of side 2r + 1, then, when any lies on
    /// the field, the tips range + 1 steps up, down, left and right as one more ring.
    /// </summary>
    public static List<List<Board>> BombRings(Board cell, int range, bool tips)
    {
        var rings = new List<List<Board>>(range + 1);
        for (int r = 1; r <= range; r++) rings.Add(cell.GetBoardAround(r, true));
        if (!tips) return rings;
        var mgr = cell.MatchMgr ?? MatchManager.Instance;
        var last = new List<Board>(4);
        int d = range + 1;
        if (mgr?.GetBoard(cell.X, cell.Y - d) is { } up) last.Add(up);
        if (mgr?.GetBoard(cell.X, cell.Y + d) is { } down) last.Add(down);
        if (mgr?.GetBoard(cell.X - d, cell.Y) is { } left) last.Add(left);
        if (mgr?.GetBoard(cell.X + d, cell.Y) is { } right) last.Add(right);
        if (last.Count > 0) rings.Add(last);
        return rings;
    }

    /// <summary>The bomb: blink, explosion, then the rings; the bomb's cell completes when the blast starts.</summary>
    public IEnumerator Co_Ability_Bomb(Board cell, Item? bomb, int range, Action? complete) =>
        BombBody.Rent(this, cell, bomb, range, complete, false);

    /// <summary>The bonus cross: its own cell (four requests at once) and its diagonal neighbours 0.04 s later.</summary>
    public IEnumerator Co_Ability_BonusCross(Board cell) => BonusBody.Rent(this, cell, cross: true);

    private void BonusCrossArm(Board cell, SQR_DIR dir)
    {
        // the cell itself, then its neighbour that way
        int i = 0;
        for (Board? b = cell; b != null && i < 2; b = b[dir], i++) b.Brust(true, i * (BC_adddelay + SerialBrustDelay), true, false);
    }

    /// <summary>The bonus bomb: explosion, then its four orthogonal neighbours; never the diagonals, never jam.</summary>
    public IEnumerator Co_Ability_BonusBomb(Board cell) => BonusBody.Rent(this, cell, cross: false);

    // ---- the ghost --------------------------------------------------------------------------------------

    /// <summary>
    /// The ghost: holds the cascade for 2 s; bursts its swap partner when combined, flies to up to three plain
    /// pieces and turns each, if it is still there, into a bomb that bursts 0.3 s later.
    /// </summary>
    public IEnumerator Co_Ability_Ghost(Board cell, Action? complete, bool iscombine) => GhostBody.Rent(this, cell, complete, iscombine);

    /// <summary>Up to three distinct cells holding a plain piece that is not bursting, drawn at random, into <paramref name="chosen"/>.</summary>
    private static void GhostTargetsOf(MatchManager? match, List<Board> all, List<Board> chosen)
    {
        all.Clear();
        chosen.Clear();
        if (match == null) return;
        var cells = match.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].m_Item is NormalItem { m_ItemType: ItemType.Normal } && !cells[i].m_ItemBrusting) all.Add(cells[i]);
        if (all.Count <= GhostTargets)
        {
            chosen.AddRange(all);
            return;
        }
        while (chosen.Count < GhostTargets)
        {
            var b = all[Rng.Range(0, all.Count)];
            if (!chosen.Contains(b)) chosen.Add(b);
        }
    }

    // ---- paid boosters ------------------------------------------------------------------------------------
    // The HUD runs these routines on its own object; the completion is never used.

    /// <summary>The hammer: bursts the chosen cell.</summary>
    public IEnumerator Hammer(Board cell, Action? complete) => BoosterBody.Rent(this, cell, BoosterBody.Kind.Hammer);

    private void HammerNow(Board cell)
    {
        Effects?.CashItemEffect(cell.GetBoardPos());
        Sound("bomb");
        StartCoroutine(Co_Shake(0.02f));
        cell.Brust(false, 0f, true, false);
        Match?.ComboPlus(false);
    }

    /// <summary>The cross bomb: bursts the chosen cell, then its row and column.</summary>
    public IEnumerator CrossBomb(Board cell, Action? complete) => BoosterBody.Rent(this, cell, BoosterBody.Kind.CrossBomb);

    private void CrossBombNow(Board cell)
    {
        Effects?.CashItemEffect(cell.GetBoardPos());
        Sound("bomb");
        StartCoroutine(Co_Shake(0.05f));
        cell.Brust(false, 0f, true, false);
        StartCoroutine(Co_Ability_LineX(cell, ColorType.None));
        StartCoroutine(Co_Ability_LineY(cell, ColorType.None));
        Match?.ComboPlus(false);
    }

    private static readonly Action s_NoReport = () => { };

    /// <summary>
    /// Colour thunder: every piece of the chosen piece's colour, the chosen one included and jelly monsters
    /// left standing, bursts 1 s later under a comet from the chosen cell.
    /// </summary>
    public IEnumerator ColorThunder(Board cell, Action? complete) => BoosterBody.Rent(this, cell, BoosterBody.Kind.ColorThunder);

    private void ColorThunderNow(Board cell)
    {
        Effects?.CashItemEffect(cell.GetBoardPos());
        Sound("bomb");
        var color = cell.m_Item?.m_Color ?? ColorType.None;
        var match = Match;
        // a colourless piece names no colour: nothing is struck
        if (match != null && color != ColorType.None)
        {
            bool jam = cell.m_IsJamBoard;
            var cells = match.m_ListBoard;
            for (int i = 0; i < cells.Count; i++)
            {
                var b = cells[i];
                var piece = b.m_Item;
                if (piece == null || piece.m_Color != color || piece.m_ItemType == ItemType.JellyMon) continue;
                b.Brust(false, ColorThunderDelay, true, false);
                Effects?.GetRainbowConvertEffect()?.SetInfo(cell.gameObject, b.gameObject, 0.4f, piece.m_Color, null, s_NoReport);
                if (jam) b.JamPanelCreate(0.1f);
            }
        }
        match?.ComboPlus(false);
        StartCoroutine(Co_Shake(0.03f));
    }
}
