using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The butterfly's flight as a body from a pool, and the record that lands it: a butterfly pair flies three,
/// and an iterator and a closure per flight would be garbage in the middle of play. The steps, waits and draws
/// are those of the flight routine.
/// </summary>
public partial class AbilityManager
{
    /// <summary>What one flight lands with; its calls are made once per record, and it goes back once it has landed.</summary>
    private sealed class ButterflyFlight
    {
        private static readonly Stack<ButterflyFlight> Free = new();

        private AbilityManager _owner = null!;
        public ButterFlyItem? Fly;
        public Board Target = null!;
        public ColorType Color;
        public ItemType Carried;
        public bool Jam;
        public readonly Action Arrived, BombDone;

        private ButterflyFlight()
        {
            Arrived = () => _owner.ButterflyArrived(this);
            BombDone = () => _owner.ButterflyBombDone(this);
        }

        public static ButterflyFlight Rent(AbilityManager owner, ButterFlyItem? fly, Board target, ColorType color, ItemType carried, bool jam)
        {
            var f = Free.Count > 0 ? Free.Pop() : new ButterflyFlight();
            f._owner = owner;
            f.Fly = fly;
            f.Target = target;
            f.Color = color;
            f.Carried = carried;
            f.Jam = jam;
            return f;
        }

        public void Release()
        {
            _owner = null!;
            Fly = null;
            Target = null!;
            Free.Push(this);
        }
    }

    /// <summary><see cref="Co_Ability_Butterfly"/>: pick and reserve, take off, the 1 s flight (a sequence), one frame.</summary>
    private sealed class ButterflyBody : RoutineBody
    {
        private static readonly RoutineBodyPool<ButterflyBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board _start = null!;
        private ColorType _color;
        private ItemType _carried;
        private ButterflyFlight? _landing;
        private byte _step;

        public static ButterflyBody Rent(AbilityManager owner, Board start, ColorType color, ItemType carried)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._start = start;
            body._color = color;
            body._carried = carried;
            body._landing = null;
            body._step = 0;
            return body;
        }

        public override bool MoveNext()
        {
            var owner = _owner;
            switch (_step)
            {
                case 0:
                {
                    _step = 2;
                    var start = _start;
                    var color = _color;
                    bool jam = start.m_IsJamBoard;
                    var target = owner.GetFlyTargetBoard(jam);
                    if (target == null) return false;

                    var fly = start.CreateItem(ItemType.Butterfly, color) as ButterFlyItem;
                    fly?.Animation_Fly();
                    if (fly != null) owner.Effects?.ButterflyEffect(fly.transform, color);
                    Sound("butterfly_ready");
                    Reserve(target, true);
                    var flight = ButterflyFlight.Rent(owner, fly, target, color, _carried, jam);
                    if (fly == null)
                    {
                        // no piece to show: the arrival still comes when the flight would have ended
                        _landing = flight;
                        _step = 1;
                        Current = Wait(ButterflyFlightTime);
                        return true;
                    }

                    var t = fly.transform;
                    var from = t.position + new Vector3(0f, 0f, -1f);
                    t.position = from;
                    var to = target.GetBoardPos() + new Vector3(0f, 0f, -1f);
                    var d = to - from;
                    t.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f);
                    // the sprite faces left: mirrored on flights to the right
                    float facing = d.X < 0f ? 1f : -1f;
                    t.localScale = Facing(facing, ButterflyStartScale);
                    var flat = new Vector2(d.X, d.Y);
                    var side = flat.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-flat.Y, flat.X)) : Vector2.Zero;
                    var p = new Vector3(side.X, side.Y, 0f);

                    var seq = Tweens.Sequence().SetTarget(t);
                    seq.Append(t.DOScale(Facing(facing, ButterflyMidScale), 0.5f).SetEase(Ease.OutCubic));
                    seq.Append(t.DOScale(Facing(facing, 1f), 0.5f).SetEase(Ease.InCubic));
                    seq.Insert(0f, t.DOBlendableMoveBy(d, ButterflyFlightTime).SetEase(Ease.Linear));
                    seq.Insert(0f, t.DOBlendableMoveBy(p * 0.5f, 0.25f));
                    seq.Insert(0.25f, t.DOBlendableMoveBy(-p, 0.5f));
                    seq.Insert(0.75f, t.DOBlendableMoveBy(p * 0.5f, 0.25f));
                    seq.OnComplete(flight.Arrived);
                    Current = null;
                    return true;
                }
                case 1:
                {
                    _step = 2;
                    Current = null;
                    var landing = _landing!;
                    _landing = null;
                    landing.Arrived();
                    return false;
                }
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _owner = null!;
            _start = null!;
            _landing = null;
            Current = null;
            Pool.Return(this);
        }
    }
}
