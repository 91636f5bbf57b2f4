/*
 * Runs three coroutine routines as reusable state machines: a beam walking cell by cell, a short
 * sprite shake, and a line or cross blast that launches beams. Rent takes a body from its type's
 * static pool and sets its starting state, MoveNext does one step and leaves the next wait in
 * Current, and Ended clears the references and gives the body back. A blast reads the origin's jam
 * state once, starts a beam at each neighbour it targets through Shot_Dir, and finishes without
 * waiting for them.
 */
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The beams, the shake and the line abilities as bodies from pools: every line piece of a cascade starts
/// several of them, and a new iterator per start would be garbage in every frame. Each keeps the steps of the
/// routine it stands for, wait for wait.
/// </summary>
public partial class AbilityManager
{
    /// <summary><see cref="Shot_Dir"/>: one cell a step toward the edge, 0.01 s apart.</summary>
    private sealed class ShotBody : RoutineBody
    {
        private static readonly RoutineBodyPool<ShotBody> Pool = new();

        private Board? _at;
        private SQR_DIR _dir;
        /// <summary>
        /// _jam travels with the beam and is replaced after each cell it passes; _next is false
        /// until the first cell is done, so the start cell itself is burst before any stepping.
        /// </summary>
        private bool _jam, _next;

        /// <summary>
        /// A null start is allowed: the first MoveNext then ends the beam without bursting
        /// anything. With two cells left before the edge, two calls burst and the third finds null.
        /// </summary>
        public static ShotBody Rent(Board? start, SQR_DIR dir, bool jam)
        {
            var body = Pool.Rent();
            body._at = start;
            body._dir = dir;
            body._jam = jam;
            body._next = false;
            return body;
        }

        public override bool MoveNext()
        {
            // the next cell is looked up once the wait is over, as the loop would
            if (_next) _at = _at![_dir];
            var b = _at;
            if (b == null) return false;
            // Asked before the burst, so the answer describes the cell as the beam met it and not
            // as the burst leaves it.
            bool stop = StopsBeam(b);
            b.Brust(true, 0f, true, false);
            // The stopping cell has been burst, but it gets no jam and nothing beyond it is
            // reached.
            if (stop) { _at = null; _next = false; return false; }
            _jam = b.JamPanelCreateCountinue(_jam);
            _next = true;
            Current = Wait(SerialBrustDelay);
            return true;
        }

        protected override void Ended()
        {
            _at = null;
            _next = false;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_Shake"/>: six frames of offsets, then back in place.</summary>
    private sealed class ShakeBody : RoutineBody
    {
        private static readonly RoutineBodyPool<ShakeBody> Pool = new();

        private AbilityManager _owner = null!;
        private float _power;
        /// <summary>
        /// Counts the steps taken; with six shake frames, 0 to 5 draw offsets, 6 puts the sprites
        /// back and 7 means finished.
        /// </summary>
        private int _frame;

        public static ShakeBody Rent(AbilityManager owner, float power)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._power = power;
            // A reused body still holds the count of its last run, so without this reset it would
            // end at once.
            body._frame = 0;
            return body;
        }

        public override bool MoveNext()
        {
            if (_frame < ShakeFrames)
            {
                // Size and sign are drawn separately, so an offset is not drawn from the band
                // around zero: a draw of 0.03 becomes 0.03 or -0.03.
                float x = Rng.Range(ShakeMin, _power);
                if (Rng.Range(0, 2) == 1) x = -x;
                float y = Rng.Range(ShakeMin, _power);
                if (Rng.Range(0, 2) == 1) y = -y;
                _owner.SetSpriteOffsets(x, y);
                _frame++;
                Current = null;
                return true;
            }
            if (_frame == ShakeFrames)
            {
                // Moving past the last value keeps a further call from resetting the offsets
                // again.
                _frame++;
                _owner.SetSpriteOffsets(0f, 0f);
            }
            return false;
        }

        protected override void Ended()
        {
            _owner = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_Ability_LineX"/>, <see cref="Co_Ability_LineY"/>, <see cref="Co_Ability_Cross"/>: the effect, the sound and the beams at once, then one frame.</summary>
    private sealed class LineBody : RoutineBody
    {
        private static readonly RoutineBodyPool<LineBody> Pool = new();
        /// <summary>
        /// Row shoots left and right, Column top and bottom, Cross along the four diagonals.
        /// </summary>
        public enum Kind : byte { Row, Column, Cross }

        private AbilityManager _owner = null!;
        private Board _cell = null!;
        private ColorType _color;
        private Kind _kind;
        private byte _step;

        public static LineBody Rent(AbilityManager owner, Board cell, ColorType color, Kind kind)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._color = color;
            body._kind = kind;
            body._step = 0;
            return body;
        }

        public override bool MoveNext()
        {
            // The whole blast happens in the first call; the second one only ends the routine.
            if (_step != 0) return false;
            _step = 1;
            var owner = _owner;
            var cell = _cell;
            // Without an effects manager or twin effect the visuals are skipped, while the sound
            // and beams still go ahead.
            var twin = owner.Effects?.GetTwinLineEffect();
            switch (_kind)
            {
                case Kind.Row: twin?.LineXEffect(cell.GetBoardPos(), _color); break;
                case Kind.Column: twin?.LineYEffect(cell.GetBoardPos(), _color); break;
                default: twin?.LineCEffect(cell.GetBoardPos(), _color, false); break;
            }
            Sound("line");
            // Read once before any beam starts, so all of them begin with the same jam state even
            // if a burst changes the origin.
            bool jam = cell.m_IsJamBoard;
            switch (_kind)
            {
                case Kind.Row:
                    // Beams begin at the neighbours, so the origin cell is not burst here; at the
                    // field's edge the neighbour may be null, which the beam accepts.
                    owner.StartCoroutine(owner.Shot_Dir(cell.Left, SQR_DIR.LEFT, jam));
                    owner.StartCoroutine(owner.Shot_Dir(cell.Right, SQR_DIR.RIGHT, jam));
                    break;
                case Kind.Column:
                    owner.StartCoroutine(owner.Shot_Dir(cell.Top, SQR_DIR.TOP, jam));
                    owner.StartCoroutine(owner.Shot_Dir(cell.Bottom, SQR_DIR.BOTTOM, jam));
                    break;
                default:
                    owner.StartCoroutine(owner.Shot_Dir(cell.TopLeft, SQR_DIR.TOPLEFT, jam));
                    owner.StartCoroutine(owner.Shot_Dir(cell.TopRight, SQR_DIR.TOPRIGHT, jam));
                    owner.StartCoroutine(owner.Shot_Dir(cell.BottomLeft, SQR_DIR.BOTTOMLEFT, jam));
                    owner.StartCoroutine(owner.Shot_Dir(cell.BottomRight, SQR_DIR.BOTTOMRIGHT, jam));
                    break;
            }
            Current = null;
            return true;
        }

        /// <summary>
        /// Return comes last, because a body back in the pool can be rented again and must no
        /// longer be touched here.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _cell = null!;
            Current = null;
            Pool.Return(this);
        }
    }
}
