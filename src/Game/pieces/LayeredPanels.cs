using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// What the single-cell panel kinds share: the cell's position where their effects play, the effect service and
/// the goal report of a taken hit.
/// </summary>
public abstract class CellPanel : Panel
{
    protected Vector3 CellPosition => m_Board != null ? m_Board.GetBoardPos() : transform.position;

    protected static EffectManager? Effects => EffectManager.Instance;

    protected static void Sound(string clip, float volume = 1f) => SoundManager.Instance.PlayEffect(clip, false, volume);

    protected void Report(MissionType type, MissionKind kind) =>
        MissionManager.Instance?.MissionApply(gameObject, type, kind);

    /// <summary>Shows the sprite of the defence it is set up with.</summary>
    protected void SpriteByDefence() => SetSprite(Defence);

    /// <summary>A hit that changes nothing and is refused.</summary>
    protected void Refuse(Complete? complete) => complete?.Invoke(false, this);

    /// <summary>One layer less and its sprite; the caller plays the kind's effect and sound.</summary>
    protected void PeelLayer()
    {
        Defence--;
        SetSprite(Defence);
    }
}

/// <summary>A kind that loses one layer per taken hit and shows the layers left; each plays its own effect and sound.</summary>
public abstract class LayerCellPanel : CellPanel
{
    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
    }

    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        PeelLayer();
        LayerLost();
        complete?.Invoke(true, this);
    }

    /// <summary>After a layer came off: the kind's effect with the defence left, and its sound.</summary>
    protected abstract void LayerLost();
}

/// <summary>A kind that only marks its cell: it shows its sprite and refuses every hit.</summary>
public abstract class MarkCellPanel : CellPanel
{
    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
    }

    public override void Brust(Board? arroundRoot, Complete? complete) => Refuse(complete);
}

/// <summary>The played cell's floor tile: a checkerboard of two sprites; never hit.</summary>
public class DefaultPanel : CellPanel
{
    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SetSprite(defence);
    }

    /// <summary>Whatever the defence, the floor shows the sprite of its square of the checkerboard.</summary>
    public override void SetSprite(int defence)
    {
        if (m_SpriteRender == null || m_Board == null || List_Sprite.Count == 0) return;
        int square = (m_Board.X + MatchDefine.MaxX * m_Board.Y) % 2;
        m_SpriteRender.spriteName = List_Sprite[Math.Min(square, List_Sprite.Count - 1)];
    }

    public override void Brust(Board? arroundRoot, Complete? complete) => Refuse(complete);
}

/// <summary>
/// A cell where no piece stands that hides what passes over it (a piece spawned above the field slides in
/// unseen): a mask over the whole cell, in front of every piece and panel, as the board's edge masks.
/// </summary>
public abstract class MaskedPanel : CellPanel
{
    public Mask? m_Mask;

    protected override void Awake()
    {
        base.Awake();
        if (m_Mask != null) return;
        var go = new GameObject("Mask", transform);
        m_Mask = go.AddComponent<Mask>();
        m_Mask.size = new Vector2(MatchDefine.BoardWidth, MatchDefine.BoardHeight);
    }

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        // the mask's depth is the board's, whatever depth the panel itself stands at
        if (m_Mask != null) m_Mask.transform.localPosition = new Vector3(0, 0, BoardArt.EdgeMaskOffset.Z - transform.localPosition.Z);
    }

    public override void Brust(Board? arroundRoot, Complete? complete) => Refuse(complete);
}

/// <summary>A hole: no piece, no floor.</summary>
public class EmptyPanel : MaskedPanel { }

/// <summary>An indestructible block: no piece stands on it.</summary>
public class FixedPanel : MarkCellPanel { }

/// <summary>Where food leaves the board: a food piece standing here is collected.</summary>
public class FoodArvPanel : MarkCellPanel { }

/// <summary>A piece on this cell takes another colour after every move (the magic-colour step).</summary>
public class MagicColorPanel : CellPanel
{
    public override void Brust(Board? arroundRoot, Complete? complete) => Refuse(complete);
}

/// <summary>A cage of lolly sticks over a piece; one layer per hit; counts for the lolly-cage goal.</summary>
public class LollyCagePanel : LayerCellPanel
{
    protected override void LayerLost()
    {
        Effects?.LollyCageEffect(CellPosition, Defence > 0 ? 2 : 1);
        Sound("cage_destroy", 0.5f);
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.LollyCage);
}

/// <summary>A cage of ice over a piece; one layer per hit; counts for the ice-cage goal.</summary>
public class IceCagePanel : LayerCellPanel
{
    protected override void LayerLost()
    {
        Effects?.IceCageEffect(CellPosition, Defence);
        Sound("ice_crush");
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.IceCage);
}

/// <summary>A bread block instead of a piece; one layer per hit; counts for the bread goal.</summary>
public class BreadPanel : LayerCellPanel
{
    protected override void LayerLost()
    {
        Effects?.BreadEffect(CellPosition, Defence);
        Sound("bread_destroy");
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.Bread);
}

/// <summary>A wafer floor under the piece, hit by bursts on its own cell; counts for the wafer goal.</summary>
public class WaferPanel : LayerCellPanel
{
    protected override void LayerLost()
    {
        Effects?.WaferEffect(CellPosition, Defence);
        Sound("w_crush");
    }

    public override void MissionApply() => Report(MissionType.Wafer, MissionKind.Wafer);
}

/// <summary>
/// Ice cream instead of a piece: one layer per hit, counts for the ice-cream goal, and spreads onto a neighbour
/// after moves in which no ice cream was hit (the ice-cream step).
/// </summary>
public class IceCreamPanel : LayerCellPanel
{
    public static int m_Count => LiveCount(PanelType.IceCream_Block);

    /// <summary>Some ice cream was hit during this move: it does not spread after it.</summary>
    public static bool m_IceCreamBrust;

    protected override void LayerLost()
    {
        Effects?.IceCreamEffect(CellPosition, Defence);
        Sound("icecream_removed");
        m_IceCreamBrust = true;
    }

    public override void MissionApply() => Report(MissionType.IceCream, MissionKind.IceCream);
}

/// <summary>An ice-cream source: never hit; spreads ice cream of one layer; its sprite turns clockwise.</summary>
public class IceCreamCreatorPanel : CellPanel
{
    public static int m_Count => LiveCount(PanelType.IceCream_Creator);

    /// <summary>Degrees per second.</summary>
    public static float rotate_speed = 150f;

    public override void Brust(Board? arroundRoot, Complete? complete) => Refuse(complete);

    protected override void Update()
    {
        if (m_SpriteRender == null) return;
        var t = m_SpriteRender.transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, e.Y, e.Z - rotate_speed * Time.deltaTime);
    }
}

/// <summary>
/// A sugar tree instead of a piece: one layer per hit, counts for the tree goal, and at its last layer leaves
/// a weighted-random piece on its cell.
/// </summary>
public class S_TreePanel : LayerCellPanel
{
    protected override void LayerLost()
    {
        Effects?.S_TreeEffect(CellPosition, Defence);
        Sound("defense_destroy");
        if (Defence == 0) S_TreeItemCreate();
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.S_Tree);

    /// <summary>The piece of the tree, drawn by the stage's tree weights, on its own cell, without fall or score.</summary>
    public void S_TreeItemCreate()
    {
        if (m_Board == null) return;
        var data = ItemManager.Instance?.m_S_TreeData;
        int row = m_Board.m_CSD != null ? (int)m_Board.m_CSD.S_Tree_SettingType : 0;
        var index = DrawTreeItem(data, row, Rng.Source);
        var (type, color) = TreeItem(index);
        m_Board.GenItem(type, color, 0, false, false, false);
    }

    /// <summary>
    /// r uniform in [0, total); the first index whose running sum exceeds r; index 0 when none does, which is
    /// also what a row of zeros or missing weights gives.
    /// </summary>
    public static S_TreeItemType DrawTreeItem(S_TreeData? data, int row, IRandomSource rng)
    {
        if (data?.List_Prob == null || row < 0 || row >= data.List_Prob.Count) return S_TreeItemType.Normal;
        var weights = data.List_Prob[row];
        int total = 0;
        foreach (var w in weights) total += w;
        int r = total > 0 ? rng.Range(0, total) : 0;
        int sum = 0;
        for (int i = 0; i < weights.Length && i < (int)S_TreeItemType.Last; i++)
        {
            sum += weights[i];
            if (sum > r) return (S_TreeItemType)i;
        }
        return S_TreeItemType.Normal;
    }

    public static (ItemType, ColorType) TreeItem(S_TreeItemType index) => index switch
    {
        S_TreeItemType.Line_X => (ItemType.Line_X, ColorType.Rnd),
        S_TreeItemType.Line_Y => (ItemType.Line_Y, ColorType.Rnd),
        S_TreeItemType.Line_C => (ItemType.Line_C, ColorType.Rnd),
        S_TreeItemType.Bomb => (ItemType.Bomb, ColorType.Rnd),
        S_TreeItemType.Rainbow => (ItemType.Rainbow, ColorType.None),
        S_TreeItemType.Donut => (ItemType.Donut, ColorType.None),
        S_TreeItemType.Spiral => (ItemType.Spiral, ColorType.None),
        S_TreeItemType.JellyBear => (ItemType.JellyBear, ColorType.Rnd),
        S_TreeItemType.TimeBomb => (ItemType.TimeBomb, ColorType.Rnd),
        S_TreeItemType.Mystery => (ItemType.Mystery, ColorType.Rnd),
        S_TreeItemType.Chameleon => (ItemType.Chameleon, ColorType.Rnd),
        S_TreeItemType.JellyMon => (ItemType.JellyMon, ColorType.Rnd),
        S_TreeItemType.Ghost => (ItemType.Ghost, ColorType.None),
        S_TreeItemType.Key => (ItemType.Key, ColorType.Rnd),
        _ => (ItemType.Normal, ColorType.Rnd),
    };
}

/// <summary>
/// A coloured cracker instead of a piece: a burst beside it of its own colour, or any direct hit, breaks it at
/// once; counts for the cracker goal.
/// </summary>
public class CrackerPanel : CellPanel
{
    public ColorType m_Color;
    /// <summary>The last hit counted.</summary>
    public bool _ok;

    /// <summary>The stage gives the colour as the defence; Rnd (7) takes a random stage colour.</summary>
    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        var color = (ColorType)defence;
        if (color == ColorType.Rnd) color = RandomStageColor();
        SetColorSprite((int)color);
    }

    private static ColorType RandomStageColor()
    {
        var list = MatchManager.Instance?.m_AppearColor;
        if (list == null || list.Count == 0) return ColorType.RED;
        return list[Rng.Range(0, list.Count)];
    }

    public void SetColorSprite(int color)
    {
        m_Color = (ColorType)color;
        if (m_SpriteRender != null && color >= 1 && color <= List_Sprite.Count)
            m_SpriteRender.spriteName = List_Sprite[color - 1];
    }

    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        _ok = false;
        if (arroundRoot != null)
        {
            var piece = arroundRoot.m_Item;
            if (piece == null)
            {
                Util.Debug.LogError("아이템은 무조껀 있을꺼라고 예상했는데 어떻게 타는거지??");
                Refuse(complete);
                return;
            }
            if (piece.m_Color != m_Color)
            {
                Refuse(complete);
                return;
            }
        }
        _ok = true;
        Defence = 0;
        Effects?.CrackerEffect(CellPosition, (int)m_Color - 1);
        Sound("cracker_destroy");
        complete?.Invoke(true, this);
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.Cracker);
}

/// <summary>Jam over a cell: spreads from matches that touch it; never hit; counts once for the jam goal when it appears.</summary>
public class JamPanel : CellPanel
{
    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
    }

    /// <summary>Jam has just spread into this cell.</summary>
    public override void Create()
    {
        Effects?.JamEffect(CellPosition);
        Sound("icecream_grows");
        Report(MissionType.Jam, MissionKind.Jam);
    }
}

/// <summary>A dispenser: hands out pieces to the cell it feeds; its handle turns once for each.</summary>
public class CreatorPanel : CellPanel
{
    /// <summary>The dispenser's handle.</summary>
    public SpriteRenderer? sr_handle;
    private TweenHandle _turn;

    protected override void Awake()
    {
        base.Awake();
        var renderers = gameObject.GetComponentsInChildren<SpriteRenderer>(true);
        foreach (var r in renderers)
            if (r.gameObject.name == PanelSpec.HandleChild) sr_handle = r;
    }

    public override void Brust(Board? arroundRoot, Complete? complete) => Refuse(complete);

    public override void AddAction()
    {
        if (sr_handle == null) return;
        var t = sr_handle.transform;
        _turn.Kill();
        _turn = t.DOLocalRotateZ(t.localEulerAngles.Z - 360f, 0.5f, RotateMode.FastBeyond360).SetEase(Ease.OutQuart)
            .OnComplete(_turnDone ??= TurnDone);
    }

    // the handle turns on every hit: its end is one call made once
    private Action? _turnDone;

    private void TurnDone()
    {
        if (sr_handle != null) sr_handle.transform.localEulerAngles = Vector3.Zero;
    }
}

/// <summary>A spawn cell above the board: no piece, never hit.</summary>
public class CreatorEmptyPanel : MaskedPanel { }

/// <summary>
/// A warp panel: takes hits (they score) but is never removed; its particles play when a piece passes. It stands
/// on the edge the pieces pass and is turned with the fall, so down in its own frame is onward along the fall. Its
/// mask lies over the cell on the far side of that edge and hides a passing piece while it is outside the cell.
/// </summary>
public abstract class WarpPanel : CellPanel
{
    public ParticleSystem? Particle;
    public Mask? m_mask;

    /// <summary>
    /// The mask is a box as deep as the board's masks, centred where the kind places it; a flat mask stands for
    /// it at its front face, hiding what lies behind that.
    /// </summary>
    public const float MaskFace = -Board.MaskDepth / 2f;

    /// <summary>Where the mask lies in the panel's frame (the panel is on the edge): over the cell onward, or the one before.</summary>
    protected abstract float MaskY { get; }

    /// <summary>The mask box's centre in the panel's frame, from the panel's own local depth.</summary>
    protected abstract float MaskZ(float panelZ);

    /// <summary>The creation hook also makes the swirl of sparks the warp shows and its mask.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (m_mask == null)
        {
            m_mask = new GameObject("Mask", transform).AddComponent<Mask>();
            m_mask.size = new Vector2(MatchDefine.BoardWidth, MatchDefine.BoardHeight);
            m_mask.transform.localPosition = new Vector3(0, MaskY, 0);
        }
        if (Particle != null) return;
        Particle = new GameObject("Particle", transform).AddComponent<ParticleSystem>();
        Particle.transform.localPosition = new Vector3(0, 0, -0.05f);
        Particle.spriteName = "FX_Star";
        Particle.bursts = new[] { new ParticleBurst(0f, 10) };
        Particle.duration = 0.4f;
        Particle.startLifetime = new MinMax(0.3f, 0.5f);
        Particle.startSpeed = new MinMax(0.3f, 0.8f);
        Particle.startSize = new MinMax(0.06f, 0.14f);
        Particle.startColor = Color.Hex("#c9a6ff");
        Particle.shapeRadius = 0.2f;
        Particle.simulationSpace = ParticleSpace.Local;
        Particle.maxParticles = 16;
    }

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
        if (m_mask != null)
        {
            var t = m_mask.transform;
            var at = t.localPosition;
            // the mask keeps its place beside the edge; only its depth follows the panel's
            t.localPosition = new Vector3(at.X, at.Y, MaskZ(transform.localPosition.Z) + MaskFace);
        }
    }

    public override void Brust(Board? arroundRoot, Complete? complete) => complete?.Invoke(true, this);

    public override void PlayEffect()
    {
        if (Particle != null && !Particle.isPlaying) Particle.Play();
    }
}

/// <summary>
/// A warp entrance: a piece that falls into it comes out of the exit of the same value. Its mask, over the cell
/// onward, hides the piece leaving the entrance (just behind the board's pieces) and what stands there.
/// </summary>
public class WarpInPanel : WarpPanel
{
    protected override float MaskY => -MatchDefine.BoardHeight / 2;
    protected override float MaskZ(float panelZ) => 0.1f - panelZ;
}

/// <summary>
/// A warp exit: pieces come out of it from the paired entrance. Its mask, over the cell before it, hides the piece
/// that appears there (just in front of the board's pieces) until it has come over the edge.
/// </summary>
public class WarpOutPanel : WarpPanel
{
    protected override float MaskY => MatchDefine.BoardHeight / 2;
    protected override float MaskZ(float panelZ) => -(panelZ + 0.001f);
}
