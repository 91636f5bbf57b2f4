using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>What a key opens: every bottle cage on the board loses one layer to each burst key.</summary>
public interface IBottleCage
{
    void BottleBrust(Item key);
}

/// <summary>
/// What the pieces that stage rules bring onto the board share: a burst that plays in the first frame of a
/// routine and ends one frame later, and the position of the owning cell, where their effects play.
/// </summary>
public abstract class BlockerItem : Item
{
    /// <summary>The default burst overlay's flags: bit 0 powder, bit 1 flash.</summary>
    public const int Powder = 1, Flash = 2;

    protected Vector3 CellPosition => m_Board != null ? m_Board.GetBoardPos() : transform.position;

    protected EffectManager? Effects => m_EffectMgr ?? EffectManager.Instance;

    /// <summary>
    /// Runs <see cref="PlayBurst"/> (when <paramref name="play"/>) and the completion in the first frame of a
    /// routine that ends one frame later.
    /// </summary>
    protected void FirstFrame(bool play, Action? complete)
    {
        // an inactive piece runs no routine; the cell must still hear that the burst is over
        if (StartCoroutine(FirstFrameBody.Rent(this, play, complete)) == null)
        {
            if (play) PlayBurst();
            complete?.Invoke();
        }
    }

    /// <summary>The kind's own effect and sound of its burst.</summary>
    protected virtual void PlayBurst() { }

    /// <summary>The routine of <see cref="FirstFrame"/>: every blocker burst starts one, so it is a body from a pool.</summary>
    private sealed class FirstFrameBody : RoutineBody
    {
        private static readonly RoutineBodyPool<FirstFrameBody> Pool = new();

        private BlockerItem _item = null!;
        private bool _play, _begun;
        private Action? _complete;

        public static FirstFrameBody Rent(BlockerItem item, bool play, Action? complete)
        {
            var b = Pool.Rent();
            b._item = item;
            b._play = play;
            b._complete = complete;
            b._begun = false;
            return b;
        }

        public override bool MoveNext()
        {
            if (_begun) return false;
            _begun = true;
            if (_play) _item.PlayBurst();
            _complete?.Invoke();
            return true; // one frame more
        }

        protected override void Ended()
        {
            _item = null!;
            _complete = null;
            Pool.Return(this);
        }
    }

    /// <summary>The coloured burst overlay in the piece's colour.</summary>
    protected void DefaultBurstEffect(int flags) =>
        Effects?.GetDefaultEffect()?.DefaultBrustEffect(CellPosition, m_Color, flags);

    protected static void Sound(string clip) => SoundManager.Instance.PlayEffect(clip);

    /// <summary>Reports the piece once to a goal of that family and kind.</summary>
    protected void Report(MissionType type, MissionKind kind)
    {
        if (m_MissionApplied) return;
        base.MissionApply();
        MissionManager.Instance?.MissionApply(gameObject, type, kind);
    }
}

/// <summary>A blocker cleared by a burst beside it; counts for the spiral goal.</summary>
public class SpiralItem : BlockerItem
{
    public static int m_Count => LiveCount(ItemType.Spiral);

    public override void Brust(Action? complete)
    {
        Effects?.SpiralEffect(CellPosition);
        Sound("spiral_destroy");
        complete?.Invoke();
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.Spiral);
}

/// <summary>A blocker cleared by a burst beside it; counts for the donut goal.</summary>
public class DonutItem : BlockerItem
{
    public static int m_Count => LiveCount(ItemType.Donut);

    public override void Brust(Action? complete) => FirstFrame(true, complete);

    protected override void PlayBurst()
    {
        Effects?.DonutEffect(CellPosition);
        Sound("defense_destroy");
    }

    public override void MissionApply() => Report(MissionType.OrderN, MissionKind.Donut);
}

/// <summary>
/// A coloured piece with a move counter that every valid move lowers by one; the stage fails when one shows 0.
/// From 5 down each count pulses the piece and ticks.
/// </summary>
public class TimeBombItem : BlockerItem
{
    public const int PulseFrom = 5;
    public const int DefaultFirstCount = 15;

    public static int m_Count => LiveCount(ItemType.TimeBomb);

    /// <summary>The counter shown on the piece.</summary>
    public CounterText? m_TextMesh;
    /// <summary>The next setting of the counter is the first since Init: it shows the number and does not pulse.</summary>
    public bool firstset = true;

    private readonly Action _countDown;
    private TweenHandle _pulse;

    public TimeBombItem()
    {
        _countDown = SwitchingApply;
    }

    /// <summary>Moves left before the bomb goes off: the piece's value.</summary>
    public int m_TimeBombCnt
    {
        get => m_Value;
        set
        {
            m_Value = value;
            if (m_TextMesh != null) m_TextMesh.text = value.ToString();
            if (firstset)
            {
                firstset = false;
                return;
            }
            if (value > PulseFrom) return;
            _pulse.Kill();
            transform.localScale = Vector3.One;
            _pulse = transform.DOScale(1.5f, 0.3f).SetLoops(2, LoopType.Yoyo);
            Sound("timebomb_ticking");
        }
    }

    protected override void Awake()
    {
        base.Awake();
        m_TextMesh ??= CounterText.Create(transform, new Vector3(0, -0.02f, -0.01f));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MatchManager.SwitchingApply += _countDown;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        MatchManager.SwitchingApply -= _countDown;
        _pulse.Kill();
        _pulse = default;
    }

    /// <summary>A new bomb takes the stage's first count; a copy (belt, warp) keeps the count it is given.</summary>
    public override void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        base.Init(board, type, color, value, copy);
        firstset = true;
        if (!copy) value = board.m_CSD?.TimeBomb_FirstCount ?? DefaultFirstCount;
        m_TimeBombCnt = value;
    }

    /// <summary>One valid move: one count less.</summary>
    public void SwitchingApply() => m_TimeBombCnt = m_TimeBombCnt - 1;

    public override void Brust(Action? complete) => FirstFrame(true, complete);

    protected override void PlayBurst()
    {
        Effects?.TimeBombEffect(CellPosition, (int)m_Color - 1);
        Sound("timebomb_destroy");
    }

    public override void MissionApply() => Report(MissionType.OrderS, MissionKind.TimeBomb);
}

/// <summary>A food piece: collected when it stands on a food-arrival cell; counts for its food goal.</summary>
public class FoodItem : BlockerItem
{
    public const float TakeTime = 0.5f;

    /// <summary>Food pieces of every kind on the board and in flight.</summary>
    public static int m_Count => LiveCount(ItemType.Misson_Food1);

    private static readonly WaitForSeconds TakeWait = new(TakeTime);

    /// <summary>Only where the template lets a food burst: it ends at once, without effect or sound.</summary>
    public override void Brust(Action? complete) => complete?.Invoke();

    public override void Take(Action? complete)
    {
        if (StartCoroutine(TakeBody.Rent(complete)) == null) complete?.Invoke();
    }

    /// <summary>The collection: the take time, the sound, the completion; every collected food starts one.</summary>
    private sealed class TakeBody : RoutineBody
    {
        private static readonly RoutineBodyPool<TakeBody> Pool = new();

        private Action? _complete;
        private byte _step;

        public static TakeBody Rent(Action? complete)
        {
            var b = Pool.Rent();
            b._complete = complete;
            b._step = 0;
            return b;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = TakeWait;
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    Sound("object_down");
                    _complete?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _complete = null;
            Current = null;
            Pool.Return(this);
        }
    }

    public override void MissionApply() => Report(MissionType.Food, MissionManager.FoodMissionKind(m_ItemType));

    public override void Destroy() => base.Destroy();
}

/// <summary>A coloured piece whose burst opens one layer of every bottle cage on the board.</summary>
public class KeyItem : BlockerItem
{
    public static int m_Count => LiveCount(ItemType.Key);

    public override void Brust(Action? complete) => FirstFrame(true, complete);

    protected override void PlayBurst()
    {
        if (m_BrustEffect) DefaultBurstEffect(Powder);
        if (m_BrustSound) Sound(NormalItem.BrustSoundDefault);
        BottleBrust();
    }

    /// <summary>Every bottle cage of the board, from the last to the first, loses a layer to this key.</summary>
    public void BottleBrust()
    {
        var cages = Board.m_ListBottlePanel;
        for (int i = cages.Count - 1; i >= 0; i--)
            if (i < cages.Count && cages[i] is IBottleCage cage) cage.BottleBrust(this);
    }
}

/// <summary>A coloured piece that takes another colour after every move (the chameleon step).</summary>
public class ChameleonItem : BlockerItem
{
    /// <summary>Sprite of the changing look of a colour: colour + 5.</summary>
    public const int ChangingLook = 5;

    public static int m_Count => LiveCount(ItemType.Chameleon);

    public override void Brust(Action? complete) => FirstFrame(true, complete);

    protected override void PlayBurst()
    {
        if (m_BrustEffect) DefaultBurstEffect(Flash);
        if (m_BrustSound) Sound(NormalItem.BrustSoundDefault);
    }
}

/// <summary>A coloured piece that climbs toward its source after each move; counts for the bear goal when it bursts.</summary>
public class JellyBearItem : BlockerItem
{
    public static int m_Count => LiveCount(ItemType.JellyBear);

    public override void Brust(Action? complete) => FirstFrame(true, complete);

    protected override void PlayBurst()
    {
        DefaultBurstEffect(Flash);
        Sound("bear_destroy");
    }

    public override void MissionApply() => Report(MissionType.Bear, MissionKind.Bear);
}

/// <summary>A coloured piece that turns into a weighted-random outcome 0.2 s after it bursts (the cell's change).</summary>
public class MysteryItem : BlockerItem
{
    public static int m_Count => LiveCount(ItemType.Mystery);

    public override void Brust(Action? complete) => FirstFrame(true, complete);

    protected override void PlayBurst()
    {
        if (m_BrustEffect) DefaultBurstEffect(Powder);
        if (m_BrustSound) Sound(NormalItem.BrustSoundDefault);
    }

    public override bool CheckCombine(ItemType type) => false;

    public override void CombineBrust(ItemType type, Action? complete)
    {
        base.CombineBrust(type, complete);
        FirstFrame(false, complete);
    }
}
