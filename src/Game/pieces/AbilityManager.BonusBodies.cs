/*
 * Runs the bonus cross and bomb, the ghost and the paid boosters as resumable step machines, one
 * static pool per kind. Renting fills a body's fields and rewinds it; each MoveNext call then does
 * one step, leaves in Current what to wait for (null for no timed wait) and returns false once the
 * work is over. The bodies hold only the state that must survive between steps, and call back into
 * the owning AbilityManager and the cells for effects, bursts and holds. Ended drops the
 * references and returns the body to its pool, so nobody may keep using a body after that.
 */
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The bonus pieces, the ghost and the paid boosters as bodies from pools: bonus time bursts a board full of
/// bonus pieces, and an iterator (and lists) per piece would be garbage in every frame of it. Each keeps the
/// steps of the routine it stands for, wait for wait and draw for draw.
/// </summary>
public partial class AbilityManager
{
    /// <summary><see cref="Co_Ability_BonusCross"/> (its beams, then one frame) and <see cref="Co_Ability_BonusBomb"/> (explosion, 0.3 s, its neighbours).</summary>
    private sealed class BonusBody : RoutineBody
    {
        /// <summary>
        /// Static, so all managers share it: a rented body may last have served another one, which
        /// is why Rent sets the owner each time.
        /// </summary>
        private static readonly RoutineBodyPool<BonusBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board _cell = null!;
        private bool _cross;
        private byte _step;

        /// <summary>
        /// Overwrites every field that MoveNext reads, since _cross and _step still hold the values
        /// of the previous use.
        /// </summary>
        public static BonusBody Rent(AbilityManager owner, Board cell, bool cross)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._cross = cross;
            body._step = 0;
            return body;
        }

        public override bool MoveNext()
        {
            var owner = _owner;
            var cell = _cell;
            switch (_step)
            {
                case 0:
                    // The step moves on before the work, so the next call continues with step 1
                    // whatever happens below.
                    _step = 1;
                    if (_cross)
                    {
                        // An empty cell gives ColorType.None, so the beams still show when the
                        // piece is already gone.
                        owner.Effects?.GetTwinLineEffect()?.LineCEffect(cell.GetBoardPos(), cell.m_Item?.m_Color ?? ColorType.None, true);
                        Sound("line");
                        owner.BonusCrossArm(cell, SQR_DIR.TOPLEFT);
                        owner.BonusCrossArm(cell, SQR_DIR.TOPRIGHT);
                        owner.BonusCrossArm(cell, SQR_DIR.BOTTOMLEFT);
                        owner.BonusCrossArm(cell, SQR_DIR.BOTTOMRIGHT);
                        Current = null;
                        return true;
                    }
                    owner.Effects?.BombEffect(cell.GetBoardPos(), ColorType.None);
                    Current = Wait(BombStepTime);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    // The cross did all its work in step 0 and only needed the extra round; what
                    // follows belongs to the bomb.
                    if (_cross) return false;
                    owner.StartCoroutine(owner.Co_Shake(0.03f));
                    Sound("bomb");
                    // Only the four side neighbours are hit, not the diagonals or the bomb's own
                    // cell; a missing neighbour is null and skipped.
                    cell.Top?.Brust(true, 0f, true, false);
                    cell.Bottom?.Brust(true, 0f, true, false);
                    cell.Left?.Brust(true, 0f, true, false);
                    cell.Right?.Brust(true, 0f, true, false);
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>
        /// The return to the pool comes last: once it is made, another Rent may hand out this same
        /// object, and clearing fields then would wipe the new user's data.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _cell = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_Ability_Ghost"/>: hold, the partner, the rise, 0.3 s, the flights, 0.8 s, the bombs, 0.9 s, release.</summary>
    private sealed class GhostBody : RoutineBody
    {
        private static readonly RoutineBodyPool<GhostBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board _cell = null!;
        private Action? _complete;
        private bool _combine;
        private MatchManager? _match;
        private GhostItem? _ghost;
        /// <summary>
        /// _targets, _picked and _stamps run in parallel: index i is one target cell, the piece it
        /// held when picked and that piece's stamp. The lists stay with the body between uses and
        /// Rent does not empty them, so they rely on Ended having done it.
        /// </summary>
        private readonly List<Board> _all = new(), _targets = new(GhostTargets);
        private readonly List<Item?> _picked = new(GhostTargets);
        private readonly List<int> _stamps = new(GhostTargets);
        private byte _step;

        public static GhostBody Rent(AbilityManager owner, Board cell, Action? complete, bool combine)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._complete = complete;
            body._combine = combine;
            body._match = null;
            body._ghost = null;
            body._step = 0;
            return body;
        }

        /// <summary>
        /// Counted from the first call, the steps run at about 0 s, 0.3 s, 1.1 s and 2.0 s, the
        /// sums of the waits 0.3, 0.8 and 0.9.
        /// </summary>
        public override bool MoveNext()
        {
            var owner = _owner;
            var cell = _cell;
            switch (_step)
            {
                case 0:
                {
                    // Pairs with Hold(false) in step 3; the hold spans all the waits between.
                    owner.Hold(true);
                    var match = _match = owner.Match;
                    var ghost = _ghost = cell.m_Item as GhostItem;
                    if (_combine)
                    {
                        // Takes whichever swapped piece is not the ghost. With A the ghost and B a
                        // line, B is taken; with B the ghost or null, A is. A can itself be the
                        // ghost or null, hence the second test below.
                        var partner = Item.Swap_B != null && Item.Swap_B != ghost ? Item.Swap_B : Item.Swap_A;
                        if (partner != null && partner != ghost) partner.m_Board?.Brust(false, 0f, true, true);
                    }
                    ghost?.SetBrustSprite();
                    if (match != null && match.FocusContainsItem<GhostItem>()) match.FocusInit();
                    if (ghost != null)
                    {
                        var t = ghost.transform;
                        // Rise and growth both last 0.3 s, the same as the wait below, so change
                        // them together.
                        t.DOMoveZ(t.position.Z - 2.5f, 0.3f);
                        t.DOScale(2f, 0.3f);
                    }
                    _step = 1;
                    Current = Wait(0.3f);
                    return true;
                }
                case 1:
                {
                    Sound("ghost_sound");
                    var ghost = _ghost;
                    ghost?.Animation_play();
                    GhostTargetsOf(_match, _all, _targets);
                    for (int i = 0; i < _targets.Count; i++)
                    {
                        var piece = _targets[i].m_Item;
                        // Added even when null, to keep the indexes in line with _targets; step 2
                        // skips the null entries.
                        _picked.Add(piece);
                        _stamps.Add(piece?.m_BindStamp ?? 0);
                        // Without a ghost no flight is drawn, but the targets stay listed and
                        // still become bombs in step 2.
                        if (ghost != null && piece != null)
                            owner.Effects?.GetGhostEffect()?.SetInfo(ghost.gameObject, piece.gameObject,
                                Vector3.Distance(ghost.transform.position, piece.transform.position), 0.8f, -2f);
                    }
                    _step = 2;
                    Current = Wait(0.8f);
                    return true;
                }
                case 2:
                {
                    // Read from the ghost's own cell now, not at the start, so jam that reached it
                    // during the first 1.1 s counts too.
                    bool jam = cell.m_IsJamBoard;
                    for (int i = 0; i < _targets.Count; i++)
                    {
                        var target = _targets[i];
                        // the piece it flew to may have burst or fallen away meanwhile: that target is skipped
                        var piece = _picked[i];
                        // The same piece object is not proof enough: if its stamp was 5 when
                        // picked and is 6 now, it has been bound anew since and the cell is left
                        // alone.
                        if (piece == null || target.m_Item != piece || piece.m_BindStamp != _stamps[i] || target.m_ItemBrusting) continue;
                        // The piece is replaced before the burst, so what bursts is a bomb and not
                        // the piece the ghost flew to.
                        target.GenItem(ItemType.Bomb, ColorType.Rnd, 0, false, false, false);
                        target.Brust(false, 0.3f, true, false);
                        if (jam) target.JamPanelCreate(0.9f);
                    }
                    _step = 3;
                    Current = Wait(0.9f);
                    return true;
                }
                case 3:
                    _step = 4;
                    Current = null;
                    // The callback runs while the hold is still on. The release uses the local
                    // owner, so it works even if the callback leads to this body being ended and
                    // its fields cleared.
                    _complete?.Invoke();
                    owner.Hold(false);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _owner = null!;
            _cell = null!;
            _complete = null;
            _match = null;
            _ghost = null;
            _all.Clear();
            _targets.Clear();
            _picked.Clear();
            _stamps.Clear();
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary>The paid boosters: the booster's work in the first step, then one frame.</summary>
    private sealed class BoosterBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BoosterBody> Pool = new();
        public enum Kind : byte { Hammer, CrossBomb, ColorThunder }

        private AbilityManager _owner = null!;
        private Board _cell = null!;
        private Kind _kind;
        private bool _done;

        public static BoosterBody Rent(AbilityManager owner, Board cell, Kind kind)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._kind = kind;
            body._done = false;
            return body;
        }

        public override bool MoveNext()
        {
            if (_done) return false;
            // Set before the work, so a booster runs at most once per rent, even if its work
            // throws.
            _done = true;
            switch (_kind)
            {
                case Kind.Hammer: _owner.HammerNow(_cell); break;
                case Kind.CrossBomb: _owner.CrossBombNow(_cell); break;
                // Catches ColorThunder and any value without a case of its own, so a new Kind
                // needs its own case here.
                default: _owner.ColorThunderNow(_cell); break;
            }
            Current = null;
            return true;
        }

        protected override void Ended()
        {
            _owner = null!;
            _cell = null!;
            Current = null;
            Pool.Return(this);
        }
    }
}
