/*
 * Runs the timed blasts of a swapped line, cross or bomb pair, along with the wide beams that the
 * bomb pairs send out. A caller gets a body from Rent, which sets up its starting state, and
 * StartCoroutine then drives it through MoveNext, with _step or _next remembering where it paused.
 * BombPairBody starts its beams through Wide, which skips missing start cells and runs one
 * BigShotBody per beam. Ended clears the references and puts the body back in its pool, so nothing
 * may keep a body after its routine is over.
 */
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The line and bomb pairs and their wide beams as bodies from pools: every such pair starts a dozen wide
/// beams, and new iterators for them would be garbage in the middle of play. Each keeps the steps of the
/// routine it stands for, wait for wait.
/// </summary>
public partial class AbilityManager
{
    /// <summary><see cref="Co_LinePair"/>: both pieces consumed, the beams through B, then one frame.</summary>
    private sealed class LinePairBody : RoutineBody
    {
        private static readonly RoutineBodyPool<LinePairBody> Pool = new();

        private AbilityManager _owner = null!;
        private bool _diagonals;
        private byte _step;

        /// <summary>
        /// Only the owner and the diagonal flag are stored here; the swap cells are looked up when
        /// the routine first runs.
        /// </summary>
        public static LinePairBody Rent(AbilityManager owner, bool diagonals)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._diagonals = diagonals;
            body._step = 0;
            return body;
        }

        public override bool MoveNext()
        {
            // All the work happens on the first call. The second call only ends the routine, which
            // gives the single closing frame.
            if (_step != 0) return false;
            _step = 1;
            var owner = _owner;
            var a = CellA;
            var b = CellB;
            Consume(a, b);
            if (b != null)
            {
                // The colour is read after the consume, so B may hold no piece by now; the beams
                // then get None.
                var color = b.m_Item?.m_Color ?? ColorType.None;
                owner.StartCoroutine(owner.Co_Ability_LineX(b, color));
                owner.StartCoroutine(owner.Co_Ability_LineY(b, color));
                if (_diagonals) owner.StartCoroutine(owner.Co_Ability_Cross(b, color));
            }
            Current = null;
            return true;
        }

        /// <summary>
        /// The step is left as it stands, because Rent sets it back to 0 before the body is used
        /// again.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_BombPair"/>: hold, the flash, 0.4 s, the sprites and beams, the wide beams, 0.5 s, release, one frame.</summary>
    private sealed class BombPairBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BombPairBody> Pool = new();

        private AbilityManager _owner = null!;
        private ColorType _color;
        private Action? _complete;
        private bool _cross;
        /// <summary>
        /// Filled in step 0 and kept through the 0.4 s lead, so the blast uses the cells of this
        /// swap even if the swap pair changes meanwhile.
        /// </summary>
        private Board? _a, _b;
        private byte _step;

        public static BombPairBody Rent(AbilityManager owner, ColorType color, Action? complete, bool cross)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._color = color;
            body._complete = complete;
            body._cross = cross;
            body._a = body._b = null;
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
                    owner.Hold(true);
                    _a = CellA;
                    var b = _b = CellB;
                    // Without a centre there is nothing to blast, but the completion must still
                    // run and the hold must still be released, or the cascade would stay held.
                    // Step 4 makes a further call end at once.
                    if (b == null)
                    {
                        _step = 4;
                        _complete?.Invoke();
                        owner.Hold(false);
                        return false;
                    }
                    owner.Effects?.ItemChangeEffect(b.GetBoardPos());
                    _step = 1;
                    Current = Wait(BombPairLead);
                    return true;
                }
                case 1:
                    _step = 2;
                    // B was checked in step 0, and step 1 is reached only when it was found.
                    Blast(owner, _b!);
                    Current = Wait(BombPairHold);
                    return true;
                case 2:
                    _step = 3;
                    // Matches the Hold(true) of step 0. The beams run as routines of their own,
                    // and this release does not wait for them to finish.
                    owner.Hold(false);
                    Current = null;
                    return true;
                default:
                    _step = 4;
                    return false;
            }
        }

        private void Blast(AbilityManager owner, Board b)
        {
            var color = _color;
            Sound("crossbomb");
            var fx = owner.Effects;
            // One line effect is shared by the burst sprite and both big beams, while a twin
            // effect is fetched anew for every blue beam. With no effect service all of these
            // calls fall away and the blast itself still happens.
            var big = fx?.GetLineEffect();
            big?.CombineBrust_Sprite(b.GetBoardPos(), color, _cross);
            if (_cross)
            {
                if (b.Top != null) fx?.GetTwinLineEffect()?.LineCEffect(b.Top.GetBoardPos(), ColorType.BLUE, false);
                fx?.GetTwinLineEffect()?.LineCEffect(b.GetBoardPos(), ColorType.BLUE, false);
                if (b.Bottom != null) fx?.GetTwinLineEffect()?.LineCEffect(b.Bottom.GetBoardPos(), ColorType.BLUE, false);
                big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.CrossLT);
                big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.CrossRT);
            }
            else
            {
                if (b.Top != null) fx?.GetTwinLineEffect()?.LineXEffect(b.Top.GetBoardPos(), ColorType.BLUE);
                fx?.GetTwinLineEffect()?.LineXEffect(b.GetBoardPos(), ColorType.BLUE);
                if (b.Bottom != null) fx?.GetTwinLineEffect()?.LineXEffect(b.Bottom.GetBoardPos(), ColorType.BLUE);
                if (b.Left != null) fx?.GetTwinLineEffect()?.LineYEffect(b.Left.GetBoardPos(), ColorType.BLUE);
                fx?.GetTwinLineEffect()?.LineYEffect(b.GetBoardPos(), ColorType.BLUE);
                if (b.Right != null) fx?.GetTwinLineEffect()?.LineYEffect(b.Right.GetBoardPos(), ColorType.BLUE);
                big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.LineX);
                big?.LineShotBigEffect(b.GetBoardPos(), color, LineType.LineY);
            }

            // The pieces go first, then the completion runs, and only then do the beams start.
            Consume(_a, b);
            _complete?.Invoke();

            // Read once, after the consume and the completion, so all twelve beams start with the
            // same jam state.
            bool jam = b.m_IsJamBoard;
            if (_cross)
            {
                // Three parallel beams go out in each diagonal direction. With B at column 4, row
                // 4 and rows counted downwards, the top-left beams start at (4,3), (3,4) and (3,3)
                // and go on to (3,2), (2,3) and (2,2).
                owner.Wide(b.Top, SQR_DIR.TOPLEFT, jam); owner.Wide(b.Left, SQR_DIR.TOPLEFT, jam); owner.Wide(b.TopLeft, SQR_DIR.TOPLEFT, jam);
                owner.Wide(b.Bottom, SQR_DIR.BOTTOMRIGHT, jam); owner.Wide(b.Right, SQR_DIR.BOTTOMRIGHT, jam); owner.Wide(b.BottomRight, SQR_DIR.BOTTOMRIGHT, jam);
                owner.Wide(b.Top, SQR_DIR.TOPRIGHT, jam); owner.Wide(b.Right, SQR_DIR.TOPRIGHT, jam); owner.Wide(b.TopRight, SQR_DIR.TOPRIGHT, jam);
                owner.Wide(b.Bottom, SQR_DIR.BOTTOMLEFT, jam); owner.Wide(b.Left, SQR_DIR.BOTTOMLEFT, jam); owner.Wide(b.BottomLeft, SQR_DIR.BOTTOMLEFT, jam);
            }
            else
            {
                // Three beams go out in each straight direction, so B's left neighbour starts the
                // upward, downward and leftward beams and is burst by all three. Start cells off
                // the board are skipped by Wide.
                owner.Wide(b.Left, SQR_DIR.TOP, jam); owner.Wide(b.Top, SQR_DIR.TOP, jam); owner.Wide(b.Right, SQR_DIR.TOP, jam);
                owner.Wide(b.Left, SQR_DIR.BOTTOM, jam); owner.Wide(b.Bottom, SQR_DIR.BOTTOM, jam); owner.Wide(b.Right, SQR_DIR.BOTTOM, jam);
                owner.Wide(b.Top, SQR_DIR.RIGHT, jam); owner.Wide(b.Right, SQR_DIR.RIGHT, jam); owner.Wide(b.Bottom, SQR_DIR.RIGHT, jam);
                owner.Wide(b.Top, SQR_DIR.LEFT, jam); owner.Wide(b.Left, SQR_DIR.LEFT, jam); owner.Wide(b.Bottom, SQR_DIR.LEFT, jam);
            }
        }

        /// <summary>
        /// Dropping the completion and the cells keeps a pooled body from holding on to a finished
        /// swap.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _complete = null;
            _a = _b = null;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="BigShot_Dir"/>: one cell a step; the first pause is a frame (straight) or 0.06 s (diagonal), then 0.01 s.</summary>
    private sealed class BigShotBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BigShotBody> Pool = new();

        private Board? _at;
        private SQR_DIR _dir;
        /// <summary>
        /// _first is true until the beam leaves its start cell; _next says that a pause has just
        /// passed and the beam must step on.
        /// </summary>
        private bool _jam, _diagonal, _first, _next;

        public static BigShotBody Rent(Board? start, SQR_DIR dir, bool jam)
        {
            var body = Pool.Rent();
            body._at = start;
            body._dir = dir;
            body._jam = jam;
            body._diagonal = dir is SQR_DIR.TOPLEFT or SQR_DIR.TOPRIGHT or SQR_DIR.BOTTOMLEFT or SQR_DIR.BOTTOMRIGHT;
            body._first = true;
            body._next = false;
            return body;
        }

        public override bool MoveNext()
        {
            // after a pause: the first cell is behind, and the next one is looked up only now, as the loop would
            if (_next)
            {
                // The start cell's longer or shorter pause applies once, so the flag falls as soon
                // as the beam moves.
                _first = false;
                _at = _at![_dir];
            }
            var b = _at;
            // Off the edge of the board the lookup gives null and the beam ends.
            if (b == null) return false;
            // Asked before the burst, so the answer describes the cell as the beam met it. A
            // stopping cell is still burst, but the jam is not carried onto it.
            bool stop = StopsBeam(b);
            b.Brust(true, 0f, true, false);
            if (stop) { _at = null; _next = false; return false; }
            // The result replaces the flag, so whether jam goes on to the next cell depends on
            // what this cell returned.
            _jam = b.JamPanelCreateCountinue(_jam);
            _next = true;
            // A null Current waits one frame. A diagonal beam pauses 0.06 s after its first cell
            // and 0.01 s after later ones; a straight beam pauses one frame, then 0.01 s.
            Current = _first && !_diagonal ? null : Wait(_first ? DiagonalFirstPause : SerialBrustDelay);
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
}
