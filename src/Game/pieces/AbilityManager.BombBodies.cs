using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The bomb, the bomb pair and the rainbow pair's rings as bodies from pools, with their rings walked cell by
/// cell in the order <see cref="BombRings"/> lists them: no lists of rings and no iterators per blast.
/// </summary>
public partial class AbilityManager
{
    /// <summary>The rings of <see cref="BombRings"/>: each ring at once (with jam when the origin has it), then the pause.</summary>
    private sealed class RingsBody : RoutineBody
    {
        private static readonly RoutineBodyPool<RingsBody> Pool = new();

        private Board _cell = null!;
        private int _range, _ring;
        private bool _tips, _jam;
        private float _pause;

        public static RingsBody Rent(Board cell, int range, bool tips, bool jam, float pause)
        {
            var body = Pool.Rent();
            body._cell = cell;
            body._range = range;
            body._tips = tips;
            body._jam = jam;
            body._pause = pause;
            body._ring = 1;
            return body;
        }

        public override bool MoveNext()
        {
            var cell = _cell;
            int r = _ring;
            if (r <= _range)
            {
                // the outer ring of the square of side 2r + 1, row by row from the top (an empty one still pauses)
                _ring++;
                var mgr = cell.MatchMgr ??= MatchManager.Instance; // as the cell's own look-up of its square
                if (mgr != null)
                    for (int dy = -r; dy <= r; dy++)
                        for (int dx = -r; dx <= r; dx++)
                        {
                            if (dx != -r && dx != r && dy != -r && dy != r) continue;
                            var b = mgr.GetBoard(cell.X + dx, cell.Y + dy);
                            if (b != null) Hit(b);
                        }
                Current = Wait(_pause);
                return true;
            }
            if (_tips && r == _range + 1)
            {
                // the tips range + 1 steps up, down, left and right: one more ring when any lies on the field
                _ring++;
                var mgr = cell.MatchMgr ?? MatchManager.Instance;
                int d = _range + 1;
                var up = mgr?.GetBoard(cell.X, cell.Y - d);
                var down = mgr?.GetBoard(cell.X, cell.Y + d);
                var left = mgr?.GetBoard(cell.X - d, cell.Y);
                var right = mgr?.GetBoard(cell.X + d, cell.Y);
                if (up == null && down == null && left == null && right == null) return false;
                if (up != null) Hit(up);
                if (down != null) Hit(down);
                if (left != null) Hit(left);
                if (right != null) Hit(right);
                Current = Wait(_pause);
                return true;
            }
            return false;
        }

        private void Hit(Board b)
        {
            b.Brust(true, 0f, true, false);
            if (_jam) b.JamPanelCreate(0f);
        }

        protected override void Ended()
        {
            _cell = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_Ability_Bomb"/> and <see cref="Co_Ability_BombBomb"/>, wait for wait.</summary>
    private sealed class BombBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BombBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board? _cell;
        private Item? _piece;
        private int _range;
        private Action? _complete;
        private bool _pair;
        private int _step;

        public static BombBody Rent(AbilityManager owner, Board? cell, Item? piece, int range, Action? complete, bool pair)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._piece = piece;
            body._range = range;
            body._complete = complete;
            body._pair = pair;
            body._step = 0;
            return body;
        }

        public override bool MoveNext() => _pair ? PairStep() : SingleStep();

        // the bomb: blink, explosion, then the rings; the bomb's cell completes when the blast starts
        private bool SingleStep()
        {
            var owner = _owner;
            var cell = _cell!;
            var bomb = _piece;
            switch (_step++)
            {
                case 0:
                    if (bomb?.m_SpriteRender != null) owner.Effects?.SignEffect(bomb.m_SpriteRender, BombBlinkTime);
                    Current = Wait(BombStepTime);
                    return true;
                case 1:
                    owner.Effects?.BombEffect(cell.GetBoardPos(), bomb?.m_Color ?? ColorType.None);
                    Current = Wait(BombStepTime);
                    return true;
                case 2:
                    owner.StartCoroutine(owner.Co_Shake(0.05f));
                    Sound("bomb");
                    _complete?.Invoke();
                    Current = RingsBody.Rent(cell, _range, true, cell.m_IsJamBoard, SerialBrustDelay);
                    return true;
                default:
                    return false;
            }
        }

        // bomb and bomb: the pressed bomb swells and blinks, then rings 1..range around B
        private bool PairStep()
        {
            var owner = _owner;
            switch (_step++)
            {
                case 0:
                {
                    _cell = CellB;
                    var pa = Item.Swap_A;
                    _piece = pa;
                    if (pa != null)
                    {
                        var t = pa.transform;
                        t.DOMoveZ(t.position.Z - 1f, 0.3f);
                        t.DOScale(2.5f, 0.3f);
                    }
                    Current = Wait(BombStepTime);
                    return true;
                }
                case 1:
                    if (_piece?.m_SpriteRender != null) owner.Effects?.SignEffect(_piece.m_SpriteRender, BombBlinkTime);
                    Current = Wait(BombStepTime);
                    return true;
                case 2:
                    if (_cell != null) owner.Effects?.BombBigEffect(_cell.GetBoardPos());
                    Current = Wait(BombStepTime);
                    return true;
                case 3:
                {
                    var b = _cell;
                    Sound("bomb");
                    b?.CombineBrust(ItemType.None);
                    _complete?.Invoke();
                    if (b == null) return false;
                    Current = RingsBody.Rent(b, _range, false, b.m_IsJamBoard, BombBombRingPause);
                    return true;
                }
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _owner = null!;
            _cell = null;
            _piece = null;
            _complete = null;
            Current = null;
            Pool.Return(this);
        }
    }
}
