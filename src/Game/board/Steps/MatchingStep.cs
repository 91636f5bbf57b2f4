using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The cascade after a move, one pass per frame: gravity, the match test, the bursts, until nothing on the board
/// bursts, is hit or falls; then the TimeBomb step takes over. Every frame in which a match is accepted plays the
/// combo sound and raises the combo once, however many matches that frame found.
/// </summary>
public class MatchingStep : BaseStep
{
    /// <summary>Seconds a merged piece stays (hidden) on its cell while its copy flies to the new special piece.</summary>
    public const float MergedDestroyTime = 0.5f;

    /// <summary>A match was accepted in the current frame's test.</summary>
    public static bool MatchBrust;

    /// <summary>Nothing on the board is bursting, being hit or falling.</summary>
    public bool AllEnd = true;
    /// <summary>Scratch: the match being accepted touches a jam cell.</summary>
    public bool IsJamBoard;
    /// <summary>Scratch: the side bits of the last L test.</summary>
    public int var;
    public bool m_IsJellyMon;
    public Item? m_JellyMon;

    // the two runs through the tested cell, reused every pass so the test allocates nothing
    private readonly List<Board> _h = new(16), _v = new(16);

    public MatchingStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        base.Step_Init();
        MatchBrust = false;
    }

    public override void Step_Play() => base.Step_Play();

    public override void Step_Process()
    {
        base.Step_Process();
        var mgr = MatchMgr;
        if (mgr.SpecialEffect) return;
        var cells = mgr.m_ListBoard;
        CheckFood();
        Drop();
        CheckMatchCondition(cells);
        CheckRing();

        AllEnd = true;
        for (int i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            if (b.m_ItemBrusting || b.m_PanelBrusting_Ctn > 0 || b.m_DropAnim)
            {
                AllEnd = false;
                break;
            }
        }

        if (MatchBrust)
        {
            mgr.ComboPlus(true);
            MatchBrust = false;
            Mission?.SequenceInit();
        }

        if (AllEnd)
        {
            mgr.ComboText();
            mgr.SetStep(StepType.TimeBomb);
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].m_Item != null) cells[i].m_Item!.m_WarpPassCount = 0;
        }
    }

    /// <summary>One gravity pass from every drop start, in list order.</summary>
    public virtual void Drop() => MatchMgr.Drop();

    /// <summary>
    /// The match test over the given cells: ranks from the highest down, and within a rank every cell in index
    /// order, so a cell that could centre a T or be part of a four forms the T. Only marked cells are tested as
    /// centres; the cells of an accepted match lose their mark, though they still count in later centres' runs.
    /// Ends with the bursts of every marked cell.
    /// </summary>
    public virtual void CheckMatchCondition(List<Board> cells)
    {
        for (int n = MatchShapes.TopRank; n >= 0; n--)
        {
            for (int i = 0; i < cells.Count; i++)
            {
                var c = cells[i];
                if (!c.m_MatchingCheck || c.m_DropAnim || c.m_ItemBrusting || !c.IsNowItemMatch) continue;
                c.FindMatchesHorizontal(_h);
                c.FindMatchesVertical(_v);
                if (!SpecailItemCondition(c, n, _h, _v)) continue;

                IsJamBoard = false;
                for (int k = 0; k < _h.Count; k++)
                {
                    var m = _h[k];
                    m.m_MatchingCheck = false;
                    m.m_isMatchBrust = true;
                    if (m.m_IsJamBoard) IsJamBoard = true;
                }
                if (IsJamBoard)
                    for (int k = 0; k < _h.Count; k++)
                        if (!_h[k].m_IsJamBoard) _h[k].JamPanelCreate(0f);
                MatchBrust = true;
            }
        }
        for (int i = 0; i < cells.Count; i++) cells[i].m_MatchingCheck = false;
        MatchMgr.MatchBrust(cells);
    }

    /// <summary>
    /// Whether the runs through <paramref name="c"/> form the shape of rank <paramref name="n"/>. On success
    /// <paramref name="H"/> becomes the whole match (the row run, c, the column run), the shape's sound plays,
    /// the merge animation starts and the special piece is recorded on its landing cell.
    /// </summary>
    public bool SpecailItemCondition(Board c, int n, List<Board> H, List<Board> V)
    {
        bool holds = MatchShapes.Holds(n, c, H, V, out int bits);
        if (n == MatchShapes.LCorner) var = bits;
        if (!holds) return false;

        if (n == MatchShapes.Three)
        {
            c.m_NextItemType = ItemType.None;
            Extend(c, H, V);
            specialEffect(null, H);
            return true;
        }

        var sound = MatchShapes.SoundOf(n);
        if (sound != null) SoundManager.Instance.PlayEffect(sound, false, 1f, null, 1f);
        Extend(c, H, V);
        specialEffect(c, H);
        var landing = LandingCell(c, H);
        if (landing != null) landing.m_NextItemType = MatchShapes.PieceOf(n);
        return true;
    }

    private static void Extend(Board c, List<Board> H, List<Board> V)
    {
        H.Add(c);
        for (int i = 0; i < V.Count; i++) H.Add(V[i]);
    }

    /// <summary>
    /// Where a shape's special piece forms: the tested cell when its piece bursts and keeps no cell for itself;
    /// otherwise the first cell of the match, in match order, whose piece bursts; none when no cell qualifies.
    /// </summary>
    public static Board? LandingCell(Board c, List<Board> match)
    {
        if (c.IsItemBrust && !c.IsItemHaveNextItem) return c;
        for (int i = 0; i < match.Count; i++)
            if (match[i].IsItemBrust) return match[i];
        return null;
    }

    /// <summary>
    /// The merge animation. A hungry jelly monster in the match eats it (also a three): copies of the pieces fly
    /// into it. Otherwise, for a special shape (<paramref name="c"/> given), copies of the plain pieces fly onto
    /// the piece at c. Either way the real pieces burst silently and without score; special pieces in the match
    /// are not copied and burst with their own effects. A three without a monster shows nothing here.
    /// </summary>
    public void specialEffect(Board? c, List<Board> match)
    {
        m_IsJellyMon = false;
        m_JellyMon = null;
        // the first jelly monster in the match decides: a hungry one eats the match, a full one nothing
        for (int i = 0; i < match.Count; i++)
        {
            if (match[i].m_Item is not JellyMon mon) continue;
            if (!mon.m_IsFull)
            {
                m_IsJellyMon = true;
                m_JellyMon = mon;
            }
            break;
        }
        if (m_IsJellyMon)
        {
            FeedJellyMon((JellyMon)m_JellyMon!, match);
            return;
        }
        if (c == null || c.m_Item == null) return;

        var target = c.m_Item.transform.position + new Vector3(0, 0, -1);
        MergeFlight? flight = null;
        for (int i = 0; i < match.Count; i++)
        {
            var b = match[i];
            var piece = b.m_Item;
            if (piece == null || !b.IsNowItemDrop) continue;
            if (piece.m_ItemType is not (ItemType.Normal or ItemType.JellyBear or ItemType.Chameleon)) continue;
            var copy = SilenceAndCopy(b, piece);
            if (copy == null) continue;
            flight ??= MergeFlight.Rent();
            flight.Copies.Add(copy);
            var t = copy.transform;
            flight.Sequence
                .Insert(0f, t.DOScale(1.5f, 0.1f).SetEase(Ease.Linear))
                .Insert(0.15f, t.DOMove(target, 0.15f).SetEase(Ease.Linear))
                .Insert(0.15f, t.DOScale(1f, 0.05f).SetEase(Ease.Linear));
        }
        if (flight == null) return;
        var at = c.m_Item.transform.position;
        flight.ChangeAt = at;
        flight.Sequence
            .AppendInterval(0.1f)
            .AppendCallback(flight.ChangeEffect)
            .AppendInterval(0.1f)
            .OnComplete(flight.Done);
    }

    // Every piece of the match that may fall flies into the monster (also for a three); the monster itself stays.
    private static void FeedJellyMon(JellyMon mon, List<Board> match)
    {
        mon.Animation_play();
        var target = mon.transform.position;
        MergeFlight? flight = null;
        for (int i = 0; i < match.Count; i++)
        {
            var b = match[i];
            var piece = b.m_Item;
            if (piece == null || piece == mon || !b.IsNowItemDrop) continue;
            mon.EatCount();
            var copy = SilenceAndCopy(b, piece);
            if (copy == null) continue;
            flight ??= MergeFlight.Rent();
            flight.Copies.Add(copy);
            var t = copy.transform;
            flight.Sequence
                .Insert(0f, t.DOScale(1.5f, 0.1f).SetEase(Ease.Linear))
                .Insert(0.15f, t.DOMove(target, 0.22f).SetEase(Ease.Linear))
                .Insert(0.15f, t.DOScale(0.5f, 0.17f).SetEase(Ease.Linear));
        }
        flight?.Sequence.AppendInterval(0.05f).OnComplete(flight.Done);
    }

    // The real piece bursts without effect, score or sound and stays a little longer; a free copy takes its place
    // in the animation, one unit nearer the camera.
    private static Item? SilenceAndCopy(Board b, Item piece)
    {
        piece.m_BrustEffect = false;
        piece.m_BrustScore = false;
        piece.SetBrustSound(false);
        piece.ItemDestoryTime = MergedDestroyTime;
        var copy = b.CreateItem(piece.m_ItemType, piece.m_Color);
        if (copy == null) return null;
        copy.transform.position = piece.transform.position + new Vector3(0, 0, -1);
        return copy;
    }

    /// <summary>
    /// The free copies of one merge and the sequence that flies them; they go back to the pool at its end, and so
    /// does the flight itself, so a merge in every cascade leaves no garbage. A flight whose sequence is killed
    /// before its end is simply dropped.
    /// </summary>
    private sealed class MergeFlight
    {
        private static readonly Stack<MergeFlight> Free = new();

        public readonly List<Item> Copies = new(8);
        public Sequence Sequence = null!;
        public Vector3 ChangeAt;
        public readonly Action ChangeEffect, Done;

        /// <summary>A flight with a new sequence, begun now.</summary>
        public static MergeFlight Rent()
        {
            var flight = Free.Count > 0 ? Free.Pop() : new MergeFlight();
            flight.Sequence = Tweens.Sequence();
            return flight;
        }

        private MergeFlight()
        {
            ChangeEffect = () => EffectManager.Instance?.ItemChangeEffect(ChangeAt);
            Done = () =>
            {
                var pool = ObjectPool.Instance;
                for (int i = 0; i < Copies.Count; i++)
                {
                    if (pool != null) pool.Restore(Copies[i].gameObject);
                    else Copies[i].gameObject.SetActive(false);
                }
                Copies.Clear();
                Sequence = null!;
                Free.Push(this);
            };
        }
    }
}
