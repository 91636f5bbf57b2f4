using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// Base of every piece that stands on a cell. A pooled instance of the template for a kind is bound to a cell
/// by <see cref="Init"/>; the cell drives the virtual operations and hands the piece back through
/// <see cref="Destroy"/>. Rule flags, scores and sprites come from the kind's template.
/// The touch handlers (press, enter while held, release) live in Item.Touch.cs.
/// </summary>
public abstract partial class Item : Component
{
    public const float SerialBrustDelay = 0.05f;
    public const float DefaultDestoryTime = 0.25f;
    /// <summary>Draws a "pick another colour" loop makes before it gives up and takes the first other colour.</summary>
    public const int MaxColorDraws = 64;

    // ---- template values ---------------------------------------------------------------------------
    /// <summary>Sprite names; coloured kinds hold one per colour (index colour - 1), kinds with states append more.</summary>
    public List<string> List_KindSprite = new();

    /// <summary>Raised when a piece is pressed during play, before the press is handled.</summary>
    public static event Action<Item>? OnClickItem;

    public int CreateScore;
    public int DestoryScore;
    public bool Match = true;
    public bool Switch = true;
    public bool Drop = true;
    public bool m_Brust = true;
    /// <summary>Burst by a burst on an orthogonal neighbour (blockers cleared by adjacent matches).</summary>
    public bool ArountBrust;
    /// <summary>Keeps its cell: a special piece formed by a match lands on another matched cell.</summary>
    public bool HaveNextItem;

    // ---- run-time state ----------------------------------------------------------------------------
    public MatchManager? m_MatchMgr;
    public UI_ThreeMatch? m_UIMgr;
    public EffectManager? m_EffectMgr;
    public AbilityManager? m_AbilityMgr;
    public SpriteRenderer? m_SpriteRender;
    public Board? m_Board;
    public ItemType m_ItemType;
    public ColorType m_Color;
    /// <summary>Extra number given at creation (a time bomb's move counter).</summary>
    public int m_Value;
    /// <summary>Partner kind of the combination this piece fired; None when none.</summary>
    public ItemType m_Conbinetype = ItemType.None;
    public ItemDrop m_ItemDrop;
    public bool m_BrustEffect = true;
    public bool m_BrustScore = true;
    public bool m_BrustArround = true;
    public bool m_BrustSound = true;
    /// <summary>Set by the cell while a new piece grows in; a fall waits for it to clear.</summary>
    public bool m_CreateAnim;
    public int m_WarpPassCount;
    public float ItemDestoryTime = DefaultDestoryTime;
    public bool m_MissionApplied;

    // The swap pair of the whole match scene.
    public static bool SwitchingTouch;
    public static bool SwitchStart;
    public static Item? Swap_A;
    public static Item? Swap_B;

    public bool IsDropAnimCheck;
    public int permissibleFrame = 2;

    // ---- template bookkeeping (not part of play) ----------------------------------------------------
    /// <summary>The kind whose template built this object: the live counters go by it, since a pooled piece is enabled before Init names its kind.</summary>
    public ItemType m_TemplateType = ItemType.None;
    /// <summary>The burst sound the template names; kinds without one burst silently.</summary>
    public string? m_BrustSoundName;
    /// <summary>The destroy time the template gives; Init returns to it.</summary>
    public float m_TemplateDestoryTime = DefaultDestoryTime;

    private Routine? _dropCheck;
    private TweenHandle _squash;
    private readonly Action _squashDone, _growDone;

    protected Item()
    {
        m_ItemDrop = new ItemDrop { FirstBoardDrop = true };
        _squashDone = OnSquashDone;
        _growDone = OnGrowDone;
        ResetSpriteScale = OnResetSpriteScale;
    }

    // ---- live counters ------------------------------------------------------------------------------
    // One count per counted kind of active pieces, raised on enable and lowered on disable, so the pool keeps it exact.
    private static readonly int[] s_LiveCount = new int[(int)LiveKind.Count];

    /// <summary>The kinds whose number on the board the spawn rules, the goals and the blocker steps read.</summary>
    public enum LiveKind { None = -1, Spiral, Donut, JellyBear, TimeBomb, Mystery, Chameleon, Key, Food, Count }

    public static LiveKind LiveKindOf(ItemType type) => type switch
    {
        ItemType.Spiral => LiveKind.Spiral,
        ItemType.Donut => LiveKind.Donut,
        ItemType.JellyBear => LiveKind.JellyBear,
        ItemType.TimeBomb => LiveKind.TimeBomb,
        ItemType.Mystery => LiveKind.Mystery,
        ItemType.Chameleon => LiveKind.Chameleon,
        ItemType.Key => LiveKind.Key,
        >= ItemType.Misson_Food1 and <= ItemType.Misson_Food6 => LiveKind.Food,
        _ => LiveKind.None,
    };

    /// <summary>Active pieces of the kind (all six foods count together); 0 for kinds that keep no count.</summary>
    public static int LiveCount(ItemType type)
    {
        var k = LiveKindOf(type);
        return k == LiveKind.None ? 0 : s_LiveCount[(int)k];
    }

    /// <summary>Back to zero; the counts follow enable and disable, so only a fresh scene needs this.</summary>
    public static void ResetLiveCounts() => Array.Clear(s_LiveCount);

    protected override void OnEnable()
    {
        var k = LiveKindOf(m_TemplateType);
        if (k != LiveKind.None) s_LiveCount[(int)k]++;
    }

    protected override void OnDisable()
    {
        OnDeactivate();
        var k = LiveKindOf(m_TemplateType);
        if (k != LiveKind.None) s_LiveCount[(int)k]--;
    }

    // ---- virtual operations, in their order -----------------------------------------------------------

    /// <summary>Points for destroying the piece; <paramref name="combo"/> asks for combo scoring.</summary>
    public virtual int GetDestoryScore(bool combo) => DestoryScore;

    /// <summary>The creation hook: finds the sprite object.</summary>
    protected override void Awake()
    {
        m_SpriteRender = gameObject.GetComponentInChildren<SpriteRenderer>(true);
    }

    /// <summary>Binds a pooled piece to a cell; <paramref name="copy"/> is for kinds that keep state on a copy.</summary>
    public virtual void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        m_BindStamp = ++s_BindStamps;
        m_MatchMgr = MatchManager.Instance;
        m_UIMgr = UI_ThreeMatch.Instance;
        m_EffectMgr = EffectManager.Instance;
        m_AbilityMgr = AbilityManager.Instance;
        SetVisible(true);
        m_Value = value;
        m_Board = board;
        m_ItemType = type;
        m_Conbinetype = ItemType.None;
        m_BrustEffect = true;
        m_BrustScore = true;
        m_BrustArround = true;
        m_BrustSound = true;
        m_MissionApplied = false;
        m_WarpPassCount = 0;
        // a pooled piece taken back while it grew in would otherwise wait for that growth forever
        m_CreateAnim = false;
        ItemDestoryTime = m_TemplateDestoryTime;
        m_ItemDrop.Reset();
        transform.localScale = Vector3.One;
        if (m_SpriteRender != null)
        {
            // the pool may take a piece back in the middle of a swell or a spin of its sprite (rainbow targets)
            var st = m_SpriteRender.transform;
            st.localPosition = Vector3.Zero;
            st.localScale = Vector3.One;
            st.localEulerAngles = Vector3.Zero;
        }
        StopAllCoroutines();
        _dropCheck = null;
        IsDropAnimCheck = false;
        if (color == ColorType.Rnd) SetColorRandom();
        else
        {
            m_Color = color;
            if (color != ColorType.None) SetSprite((int)color - 1);
        }
    }

    /// <summary>The piece's own burst; the base does nothing.</summary>
    public virtual void Brust(Action? complete) { }

    /// <summary>Collecting a collectable; the base does nothing.</summary>
    public virtual void Take(Action? complete) { }

    /// <summary>Whether this piece fires a combination with a swapped partner of that kind.</summary>
    public virtual bool CheckCombine(ItemType type) => false;

    /// <summary>Fires this piece as the active half of a combination with a partner of that kind.</summary>
    public virtual void CombineBrust(ItemType type, Action? complete)
    {
        m_Conbinetype = type;
    }

    /// <summary>Reports the piece to the goals, at most once.</summary>
    public virtual void MissionApply()
    {
        m_MissionApplied = true;
    }

    /// <summary>Back to the object pool.</summary>
    public virtual void Destroy()
    {
        if (ObjectPool.Instance != null) ObjectPool.Instance.Restore(gameObject);
        else gameObject.SetActive(false);
    }

    /// <summary>Shows sprite <paramref name="index"/> of the kind's list; an index past the list keeps the sprite.</summary>
    public virtual void SetSprite(int index)
    {
        if (m_SpriteRender != null && index >= 0 && index < List_KindSprite.Count)
            m_SpriteRender.spriteName = List_KindSprite[index];
        // The eye animation of the pieces that blink arrives with the small animation behaviours.
    }

    // (the touch-release hook is in Item.Touch.cs)

    /// <summary>The deactivation hook: the landing-chain watch ends with the piece.</summary>
    protected virtual void OnDeactivate()
    {
        StopDropAnimCheck();
    }

    // ---- operations -----------------------------------------------------------------------------------

    public void SetVisible(bool visible)
    {
        if (m_SpriteRender != null) m_SpriteRender.gameObject.SetActive(visible);
    }

    public void SetColor(ColorType color)
    {
        m_Color = color;
        if (color != ColorType.None) SetSprite((int)color - 1);
    }

    public void SetColorRandom()
    {
        SetColor((ColorType)GetColorRandom(true));
    }

    /// <summary>
    /// A colour drawn from the stage's appearing colours. With a crazy-colour chance above 0 the last colour is
    /// only allowed with that chance in tenths (and only when <paramref name="includecrazycolor"/>).
    /// </summary>
    public int GetColorRandom(bool includecrazycolor)
    {
        var mgr = m_MatchMgr ?? MatchManager.Instance;
        var list = mgr?.m_AppearColor;
        if (list == null || list.Count == 0)
        {
            Util.Debug.LogError("출현 색상이 없습니다: RED");
            return (int)ColorType.RED;
        }
        int allowed = list.Count;
        if (mgr!.m_CrazyColorProb > 0)
        {
            bool crazy = includecrazycolor && Rng.Range(0, 10) < mgr.m_CrazyColorProb;
            // a stage whose only colour is the crazy one still has to draw it
            if (!crazy && allowed > 1) allowed--;
        }
        return (int)list[Rng.Range(0, allowed)];
    }

    /// <summary>A colour other than the piece's own (see <see cref="DrawOtherColor"/>); nothing calls it.</summary>
    public int GetColorRandomOther(bool includecrazycolor) => (int)DrawOtherColor(includecrazycolor);

    /// <summary>Changes the piece to another stage colour (shuffle, removal of ready-made lines at the start).</summary>
    public void SetColorRandomOther()
    {
        SetColor(DrawOtherColor(true));
    }

    /// <summary>
    /// Draws until the colour differs from the piece's own, at most <see cref="MaxColorDraws"/> times; then the
    /// first other appearing colour, or, on a stage with one colour, the piece's own colour (logged).
    /// </summary>
    public ColorType DrawOtherColor(bool includecrazycolor)
    {
        for (int i = 0; i < MaxColorDraws; i++)
        {
            var c = (ColorType)GetColorRandom(includecrazycolor);
            if (c != m_Color) return c;
        }
        var list = (m_MatchMgr ?? MatchManager.Instance)?.m_AppearColor;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                if (list[i] != m_Color) return list[i];
        Util.Debug.LogWarning("다른 색상이 없습니다: " + m_Color);
        return m_Color;
    }

    public void SetBrustSound(bool on) => m_BrustSound = on;

    public static void AddOnClickItem(Action<Item> handler) => OnClickItem += handler;
    public static void RemoveOnClickItem(Action<Item> handler) => OnClickItem -= handler;

    /// <summary>Raises <see cref="OnClickItem"/> for a press on this piece.</summary>
    protected void RaiseOnClickItem() => OnClickItem?.Invoke(this);

    /// <summary>True when <paramref name="other"/> stands on the top, bottom, left or right neighbour of this piece's cell.</summary>
    public bool CheackNeighbor(Item? other)
    {
        if (other == null || m_Board == null) return false;
        var b = other.m_Board;
        if (b == null) return false;
        return b == m_Board.Top || b == m_Board.Bottom || b == m_Board.Left || b == m_Board.Right;
    }

    /// <summary>
    /// One fall toward <paramref name="target"/>, started by the cell. Waits while the piece still grows in.
    /// A piece that is not active cannot run the fall motion: it is set onto the target and the completion
    /// runs at once, so the receiving cell never waits for a fall that cannot happen.
    /// </summary>
    public IEnumerator DropAnim(Vector3 target, bool create, bool side, Board? board, Action? complete, DROP_DIR dir) =>
        DropStart.Rent(this, target, create, side, board, complete, dir);

    /// <summary>
    /// The body of <see cref="DropAnim"/>: each frame while the piece grows in it waits, then it starts the fall.
    /// Every cell of a fall starts one, so it comes from a pool rather than being a new iterator each time.
    /// </summary>
    private sealed class DropStart : RoutineBody
    {
        private static readonly RoutineBodyPool<DropStart> Pool = new();

        private Item _item = null!;
        private Vector3 _target;
        private bool _create, _side;
        private Board? _board;
        private Action? _complete;
        private DROP_DIR _dir;

        public static DropStart Rent(Item item, Vector3 target, bool create, bool side, Board? board, Action? complete, DROP_DIR dir)
        {
            var d = Pool.Rent();
            d._item = item;
            d._target = target;
            d._create = create;
            d._side = side;
            d._board = board;
            d._complete = complete;
            d._dir = dir;
            return d;
        }

        public override bool MoveNext()
        {
            var item = _item;
            if (item.m_CreateAnim) return true; // the next frame
            if (_side) item.StartDropAnimCheck(); else item.StopDropAnimCheck();
            if (item.gameObject.activeInHierarchy)
            {
                item.StartCoroutine(item.m_ItemDrop.Co_ItemDrop(item, _target, _create, _side, _board, _complete, _dir));
            }
            else
            {
                Util.Debug.Log("비활성 블록 낙하: " + item.transform.position);
                item.transform.position = _target;
                _complete?.Invoke();
            }
            return false;
        }

        protected override void Ended()
        {
            _item = null!;
            _board = null;
            _complete = null;
            Pool.Return(this);
        }
    }

    /// <summary>Counts one more consecutive cell and starts the landing-chain watch; false when it already ran.</summary>
    public bool StartDropAnimCheck()
    {
        m_ItemDrop.consecutively++;
        permissibleFrame = 2;
        if (IsDropAnimCheck) return false;
        IsDropAnimCheck = true;
        _dropCheck = StartCoroutine(Co_DropAnimCheck());
        if (_dropCheck == null) IsDropAnimCheck = false;
        return true;
    }

    public void StopDropAnimCheck()
    {
        if (IsDropAnimCheck)
        {
            StopCoroutine(_dropCheck);
            _dropCheck = null;
        }
        IsDropAnimCheck = false;
        m_ItemDrop.consecutively = 0;
    }

    // every side fall starts the watch: a body from a pool, not a new iterator each time
    private IEnumerator Co_DropAnimCheck() => DropCheck.Rent(this);

    /// <summary>
    /// The landing-chain watch: at the end of every frame in which the cell is not falling one frame of grace is
    /// used up; once they are gone the chain of consecutive cells ends.
    /// </summary>
    private sealed class DropCheck : RoutineBody
    {
        private static readonly RoutineBodyPool<DropCheck> Pool = new();

        private Item _item = null!;
        private bool _begun, _over;

        public static DropCheck Rent(Item item)
        {
            var d = Pool.Rent();
            d._item = item;
            d._begun = d._over = false;
            return d;
        }

        public override bool MoveNext()
        {
            if (_over) return false;
            var item = _item;
            if (!_begun)
            {
                _begun = true;
                item.IsDropAnimCheck = true;
            }
            else
            {
                if (item.m_Board == null || !item.m_Board.m_DropAnim) item.permissibleFrame--;
                if (item.permissibleFrame < 0)
                {
                    _over = true;
                    Current = null;
                    item.IsDropAnimCheck = false;
                    item.m_ItemDrop.consecutively = 0;
                    item._dropCheck = null;
                    return false;
                }
            }
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        protected override void Ended()
        {
            _item = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary>A new piece grows in from 0.3 to full size; a fall waits for it (<see cref="m_CreateAnim"/>).</summary>
    public void PlayCreateGrow(float duration)
    {
        m_CreateAnim = true;
        transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        transform.DOScale(1f, duration).OnComplete(_growDone);
    }

    private void OnGrowDone() => m_CreateAnim = false;

    /// <summary>Puts the sprite object's scale back to 1 (the end of a shiver); made once per piece.</summary>
    internal readonly Action ResetSpriteScale;

    private void OnResetSpriteScale() => m_SpriteRender!.transform.localScale = Vector3.One;

    /// <summary>The landing squash at the end of a fall from side <paramref name="dir"/>.</summary>
    public void ListDropAnim(DROP_DIR dir)
    {
        _squash.Kill();
        bool vertical = dir == DROP_DIR.U || dir == DROP_DIR.D;
        var a = vertical ? new Vector3(1.1f, 0.8f, 1f) : new Vector3(0.8f, 1.1f, 1f);
        var b = vertical ? new Vector3(0.9f, 1.1f, 1f) : new Vector3(1.1f, 0.9f, 1f);
        var t = transform;
        _squash = Tweens.Sequence()
            .Insert(0f, t.DOScale(a, 0.1f).SetEase(Ease.OutCubic))
            .Insert(0.1f, t.DOScale(b, 0.1f).SetEase(Ease.OutCubic))
            .Insert(0.2f, t.DOScale(Vector3.One, 0.1f).SetEase(Ease.OutCubic))
            .OnComplete(_squashDone);
    }

    private void OnSquashDone()
    {
        transform.localScale = Vector3.One;
        _squash = default;
    }
}
