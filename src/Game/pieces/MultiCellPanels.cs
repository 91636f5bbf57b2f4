using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// One quarter of a 2 x 2 cake. Every quarter loses layers to hits but keeps its last one; the A quarter counts
/// the hits of the whole cake and at the eighth the cake blasts and all four quarters go.
/// </summary>
public class CakePanel : CellPanel
{
    /// <summary>Counted hits at which the cake blasts.</summary>
    public const int BlastHits = 8;

    /// <summary>A cake blast runs: no cake on the board takes a hit from a neighbouring burst.</summary>
    public static bool IsCakeAbility;

    /// <summary>The A quarter of the same cake; A refers to itself.</summary>
    public CakePanel? CakePanel_A;
    /// <summary>Counted hits of the whole cake, kept on the A quarter.</summary>
    public int CakeBrustCnt;
    /// <summary>On the A quarter: the blast has started, so later hits start no second one.</summary>
    public bool m_Blasted;

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
        CakeBrustCnt = 0;
        m_Blasted = false;
        IsCakeAbility = false;
        CakePanel_A = type switch
        {
            PanelType.Cake_A => this,
            PanelType.Cake_B => board.Left?.GetPanel(PanelType.Cake_A) as CakePanel,
            PanelType.Cake_C => board.Top?.GetPanel(PanelType.Cake_A) as CakePanel,
            _ => board.TopLeft?.GetPanel(PanelType.Cake_A) as CakePanel,
        };
    }

    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        if (IsCakeAbility && arroundRoot != null)
        {
            Refuse(complete);
            return;
        }
        PeelLayer();
        Effects?.CakeEffect(CellPosition, 0);
        Sound("defense_destroy");
        complete?.Invoke(true, this);
        // the last layer stays: shown, never hit nor removed again
        if (Defence == 1) Defence = -1;
        var a = CakePanel_A;
        if (a == null || a.m_Board == null) return;
        a.CakeBrustCnt++;
        if (a.CakeBrustCnt < BlastHits || a.m_Blasted) return;
        a.m_Blasted = true;
        var cell = a.m_Board;
        var ability = AbilityManager.Instance;
        if (ability == null) a.RemoveCake();
        else ability.Ability_CakePanel(cell, a.RemoveCake);
    }

    /// <summary>Removes the four quarters (B, C, D, then A) and clears the cake flag of their cells.</summary>
    public void RemoveCake()
    {
        var a = m_Board;
        if (a == null) return;
        foreach (var (cell, type) in new[] { (a.Right, PanelType.Cake_B), (a.Bottom, PanelType.Cake_C), (a.BottomRight, PanelType.Cake_D), (a, PanelType.Cake_A) })
        {
            if (cell == null) continue;
            cell.PanelDestroy(type);
            cell.m_IsCakeBoard = false;
        }
    }
}

/// <summary>
/// A 2 x 2 jewel tree; its four cells share this one panel. Every hit grows a jewel and is refused, so the
/// tree stays for the whole stage; at the fourth jewel the tree throws the stage's four pieces onto plain
/// pieces of the board and starts again from none.
/// </summary>
public class JewelTreePanel : CellPanel
{
    public const int Jewels = 4;
    public const float JewelScale = 0.7f;

    public readonly List<SpriteRenderer> m_ListJewel = new();
    /// <summary>Jewels grown since the last throw.</summary>
    public int JewelCnt;
    /// <summary>A jewel routine runs: every hit is refused meanwhile.</summary>
    public bool isCo_Jewel;

    // where the jewels hang on the drawn canopy, from the top-left cell's centre
    private static readonly Vector2[] JewelSpots =
    {
        new(0.135f, -0.045f), new(0.585f, -0.045f), new(0.135f, -0.36f), new(0.585f, -0.36f),
    };

    protected override void Awake()
    {
        base.Awake();
        if (m_ListJewel.Count > 0) return;
        for (int i = 0; i < Jewels; i++)
        {
            var go = new GameObject("Jewel_" + i, transform);
            go.transform.localPosition = new Vector3(JewelSpots[i], -0.02f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.size = new Vector2(MatchDefine.BoardWidth * 0.5f, MatchDefine.BoardHeight * 0.5f);
            sr.spriteName = "Panel_Jewel";
            m_ListJewel.Add(sr);
        }
    }

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
        isCo_Jewel = false;
        Jewel_Init();
    }

    public void Jewel_Init()
    {
        JewelCnt = 0;
        foreach (var j in m_ListJewel) j.gameObject.SetActive(false);
    }

    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        if (isCo_Jewel)
        {
            Refuse(complete);
            return;
        }
        StartCoroutine(Co_JewelProcess(complete));
    }

    // every hit on the tree starts it: a body from a pool, not a new iterator per hit
    public IEnumerator Co_JewelProcess(Complete? complete) => JewelBody.Rent(this, complete);

    /// <summary>A jewel grows, 0.2 s, the sound, 0.3 s, the throw when the tree is full, then the hit is refused.</summary>
    private sealed class JewelBody : RoutineBody
    {
        private static readonly RoutineBodyPool<JewelBody> Pool = new();

        private JewelTreePanel _tree = null!;
        private Complete? _complete;
        private byte _step;

        public static JewelBody Rent(JewelTreePanel tree, Complete? complete)
        {
            var b = Pool.Rent();
            b._tree = tree;
            b._complete = complete;
            b._step = 0;
            return b;
        }

        public override bool MoveNext()
        {
            var tree = _tree;
            switch (_step)
            {
                case 0:
                    tree.GrowJewel();
                    _step = 1;
                    Current = Waits.Of(0.2f);
                    return true;
                case 1:
                    Sound("cre_candy2");
                    _step = 2;
                    Current = Waits.Of(0.3f);
                    return true;
                case 2:
                    _step = 3;
                    if (tree.JewelCnt >= Jewels && tree.m_Board != null)
                    {
                        Current = tree.Throw(tree.m_Board);
                        return true;
                    }
                    goto case 3;
                case 3:
                    _step = 4;
                    Current = null;
                    tree.isCo_Jewel = false;
                    _complete?.Invoke(false, tree);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _tree = null!;
            _complete = null;
            Current = null;
            Pool.Return(this);
        }
    }

    private void GrowJewel()
    {
        isCo_Jewel = true;
        int n = m_ListJewel.Count;
        if (n > 0)
        {
            int r = Rng.Range(0, n);
            for (int k = 0; k < n; k++)
            {
                var jewel = m_ListJewel[(r + k) % n];
                if (jewel.gameObject.activeSelf) continue;
                jewel.gameObject.SetActive(true);
                jewel.transform.localScale = new Vector3(0, 0, 1);
                jewel.transform.DOScale(new Vector3(JewelScale, JewelScale, 1), 0.3f).SetEase(Ease.Linear);
                Effects?.JewelTreeEffect(jewel.transform.position);
                break;
            }
        }
        JewelCnt++;
    }

    private IEnumerator Throw(Board cell)
    {
        var stage = cell.m_CSD ?? MatchManager.Instance?.m_CSD;
        var spots = m_ListJewel.Select(j => (j.transform.position, j.transform.localScale)).ToList();
        Jewel_Init();
        var pieces = new List<Item>();
        for (int i = 0; i < Jewels; i++)
        {
            var kind = stage?.JewelTreeItem != null && i < stage.JewelTreeItem.Length ? stage.JewelTreeItem[i] : ItemType.Line_X;
            var colour = stage?.JewelTreeItemColor != null && i < stage.JewelTreeItemColor.Length ? stage.JewelTreeItemColor[i] : ColorType.Rnd;
            var piece = cell.CreateItem(kind, colour);
            if (piece == null) continue;
            var (at, scale) = i < spots.Count ? spots[i] : (cell.GetBoardPos(), Vector3.One);
            piece.transform.position = at + new Vector3(0, -MatchDefine.BoardHeight * 0.5f, -1f);
            piece.transform.localScale = scale;
            Effects?.ItemChangeEffect(piece.transform.position);
            pieces.Add(piece);
        }
        Sound("tm");
        yield return Waits.Of(0.5f);
        var targets = MatchManager.Instance?.GetNormalItemBoards(Jewels) ?? new List<Board>();
        Sound("blockchange");
        int flying = 0;
        int count = Math.Min(targets.Count, pieces.Count);
        for (int i = 0; i < count; i++)
        {
            var target = targets[i];
            var piece = pieces[i];
            target.m_ItemBrusting = true;
            target.m_DropAnim = true;
            flying++;
            var t = piece.transform;
            Tweens.Sequence()
                .Append(t.DOScale(2f, 0.4f).SetEase(Ease.OutCubic))
                .Append(t.DOScale(1f, 0.4f).SetEase(Ease.InCubic))
                .Insert(0f, t.DOMove(target.GetBoardPos() + new Vector3(0, 0, -1f), 0.8f).SetEase(Ease.Linear))
                .OnComplete(() => flying--);
        }
        while (flying > 0) yield return null;
        for (int i = 0; i < count; i++)
        {
            var target = targets[i];
            var piece = pieces[i];
            target.GenItem(piece.m_ItemType, piece.m_Color, 0, false, false, false);
            Effects?.ItemChangeEffect(target.GetBoardPos());
            target.m_ItemBrusting = false;
            target.m_DropAnim = false;
            target.m_MatchingCheck = true;
        }
        Sound("tm");
        // the pieces that flew, and those that found no plain piece to land on
        foreach (var p in pieces) p.Destroy();
    }
}

/// <summary>
/// A colour ring on a cell where no piece stands: the ring check feeds it a plain piece of its colour from a
/// cell that drops into it, and the ring turns that piece into a line piece and goes.
/// </summary>
public class RingPanel : CellPanel
{
    public ColorType m_Color;
    public bool _ok;

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        _ok = false;
        SetColorSprite(defence);
    }

    /// <summary>The stage's defence value is the ring's colour; Rnd draws one of the stage's appearing colours.</summary>
    public void SetColorSprite(int colour)
    {
        var c = (ColorType)colour;
        if (c == ColorType.Rnd)
        {
            var list = MatchManager.Instance?.m_AppearColor;
            c = list != null && list.Count > 0 ? list[Rng.Range(0, list.Count)] : ColorType.RED;
        }
        m_Color = c;
        if (m_SpriteRender != null && c >= ColorType.RED && (int)c <= List_Sprite.Count)
            m_SpriteRender.spriteName = List_Sprite[(int)c - 1];
    }

    /// <summary>Takes the piece of the feeding cell; the hit is taken at once, the merge plays on.</summary>
    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        if (arroundRoot != null) StartCoroutine(Co_ItemCombine(arroundRoot));
        complete?.Invoke(true, this);
    }

    public IEnumerator Co_ItemCombine(Board arroundRoot)
    {
        var cell = m_Board;
        if (cell == null) yield break;
        cell.m_ItemBrusting = true;
        cell.ItemDrop(arroundRoot, false);
        while (cell.m_DropAnim) yield return null;
        Effects?.ItemChangeEffect(cell.GetBoardPos());
        Sound("tm");
        var line = Rng.Range(0, 2) == 0 ? ItemType.Line_X : ItemType.Line_Y;
        cell.GenItem(line, m_Color, 0, false, false, false);
        MatchManager.Instance?.ScoreTextShow(DestoryScore, cell, m_Color);
        cell.m_MatchingCheck = true;
        cell.m_ItemBrusting = false;
        _ok = true;
        cell.PanelDestroy(this);
    }
}

/// <summary>
/// A cage over a piece that only keys open: every burst key flies to every cage, and each arrival takes one
/// layer. The cage is never hit otherwise (its template keeps it out of the hit chooser).
/// </summary>
public class BottleCagePanel : CellPanel, IBottleCage
{
    /// <summary>A key is flying to this cage.</summary>
    public bool isAnim;
    private int _flights;

    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SpriteByDefence();
        isAnim = false;
        _flights = 0;
    }

    public void BottleBrust(Item key) => StartCoroutine(Co_BottleBrust(key.m_Color, key.m_Board ?? m_Board!));

    public IEnumerator Co_BottleBrust(ColorType colour, Board from)
    {
        var cell = m_Board;
        if (cell == null) yield break;
        isAnim = true;
        _flights++;
        cell.m_PanelBrusting_Ctn++;
        // each flight keeps its own arrival, so a later key's layer drops when that key lands
        bool arrived = false;
        var key = from.CreateItem(ItemType.Key, colour);
        if (key == null) arrived = true;
        else
        {
            var shine = Effects?.BottleShine(from.GetBoardPos());
            if (shine != null) shine.transform.SetParent(key.transform, true);
            var t = key.transform;
            t.position = new Vector3(t.position.X, t.position.Y, t.position.Z - 1f);
            Tweens.Sequence()
                .Append(t.DOScale(1.5f, 0.35f).SetEase(Ease.OutCubic))
                .Append(t.DOScale(0.9f, 0.35f).SetEase(Ease.InCubic))
                .Insert(0f, t.DOMove(cell.GetBoardPos() + new Vector3(0, 0, -1f), 0.7f).SetEase(Ease.Linear))
                .OnComplete(() =>
                {
                    if (--_flights <= 0) isAnim = false;
                    if (shine != null && GameObject.Alive(shine.gameObject)) shine.transform.SetParent(cell.transform.parent, true);
                    key.Destroy();
                    arrived = true;
                });
        }
        while (!arrived) yield return null;
        if (Defence <= 0)
        {
            // the cage opened to an earlier key of the same burst
            cell.m_PanelBrusting_Ctn--;
            yield break;
        }
        PeelLayer();
        Effects?.BottleEffect(cell.GetBoardPos());
        Sound("bottle_destroy");
        MatchManager.Instance?.ScoreTextShow(DestoryScore, cell, ColorType.None);
        MissionApply();
        cell.m_PanelBrusting_Ctn--;
        if (Defence > 0) yield break;
        cell.m_MatchingCheck = true;
        Board.m_ListBottlePanel.Remove(this);
        if (Board.m_ListBottlePanel.Count == 0 && KeyItem.m_Count > 0) FreeKeys();
        cell.PanelDestroy(this);
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.Bottle);

    // no cage is left to open: the keys on the board become plain pieces of their colours
    private static void FreeKeys()
    {
        var mgr = MatchManager.Instance;
        if (mgr == null) return;
        foreach (var b in mgr.m_ListBoard)
            if (b.m_Item is KeyItem key && !b.m_ItemBrusting)
                b.GenItem(ItemType.Normal, key.m_Color, 0, false, false, false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        isAnim = false;
        _flights = 0;
        if (m_Board != null) m_Board.m_PanelBrusting_Ctn = 0;
    }
}
