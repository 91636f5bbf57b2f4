/*
 * Carries out the rainbow's colour burst, its conversion of pieces into a partner's kind, and the
 * blast of two rainbows. The conversion collects cells, splits them among VisitBody chains and
 * waits until the last chain reports back through ChainDone. Comets report through pooled arrival
 * records: a TargetArrival starts a target's shiver, while a HopArrival lets its chain move on and
 * converts the cell. Because bodies, records and pieces are all reused, late reports are checked
 * against a stamp or use number before they take effect. Rent must reset whatever state Ended
 * leaves behind.
 */
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The rainbow's routines as bodies from pools, and the records that hear their comets: a colour burst flies a
/// comet to every piece of the colour, and a closure, two lists and an iterator per burst would be garbage in
/// the middle of play. Each keeps the steps of the routine it stands for, wait for wait and draw for draw.
/// </summary>
public partial class AbilityManager
{
    /// <summary>A colour burst's comet reached its target: the target's shiver, unless it is gone.</summary>
    private sealed class TargetArrival : CometArrival
    {
        /// <summary>
        /// Holds records whose comet has reported. A record comes back only through Arrived, so one
        /// whose comet does not report is simply not reused.
        /// </summary>
        private static readonly Stack<TargetArrival> Free = new();

        /// <summary>
        /// Null marks a record that has already reported.
        /// </summary>
        private Item? _piece;
        private int _pieceStamp;

        public static TargetArrival Rent(Item piece, int pieceStamp)
        {
            var a = Free.Count > 0 ? Free.Pop() : new TargetArrival();
            // Moves the stamp on, so a comet still carrying the stamp of an earlier use is turned
            // away in Arrived.
            a.NewUse();
            a._piece = piece;
            a._pieceStamp = pieceStamp;
            return a;
        }

        public override void Arrived(int stamp)
        {
            // Refuses a report from an earlier use as well as a second report for this one.
            if (stamp != Stamp || _piece == null) return;
            var piece = _piece;
            int pieceStamp = _pieceStamp;
            _piece = null;
            // The fields are copied out and the record is retired before the shiver starts, so the
            // record is free for a new comet and nothing below reads it again.
            NewUse();
            Free.Push(this);
            TargetArrived(piece, pieceStamp);
        }
    }

    /// <summary><see cref="Co_Ability_RainBowColorBrust"/>: lead-in, comets, the bursts together, the shake, one frame, the completion.</summary>
    private sealed class ColorBurstBody : RoutineBody
    {
        private static readonly RoutineBodyPool<ColorBurstBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board _cell = null!;
        private ColorType _color;
        private Action? _complete;
        private Item? _rainbow;
        private readonly List<Item> _targets = new();
        /// <summary>
        /// Runs parallel to _targets: entry i is the bind stamp that piece i had when its comet
        /// left. The two lists must be filled and cleared together.
        /// </summary>
        private readonly List<int> _stamps = new();
        private byte _step;

        public static ColorBurstBody Rent(AbilityManager owner, Board cell, ColorType color, Action? complete)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._color = color;
            body._complete = complete;
            body._rainbow = null;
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
                {
                    Sound("line_ready");
                    // Remembered now because the comets leave half a second later, when the cell
                    // may no longer hold this piece.
                    var rainbow = _rainbow = cell.m_Item;
                    if (rainbow != null) PlayRainbowLeadIn(rainbow);
                    _step = 1;
                    Current = Wait(RainbowLeadIn);
                    return true;
                }
                case 1:
                {
                    var color = _color;
                    var match = owner.Match;
                    // If the cell had no piece at the start, the comets fly from the cell itself.
                    var from = _rainbow != null ? _rainbow.gameObject : cell.gameObject;
                    // With no colour, as on a stage without appearing colours or with an empty
                    // partner cell, no targets are gathered. The waits, the shake and the
                    // completion still follow.
                    if (match != null && color != ColorType.None)
                    {
                        var cells = match.m_ListBoard;
                        for (int i = 0; i < cells.Count; i++)
                        {
                            var b = cells[i];
                            var piece = b.m_Item;
                            // Cells already bursting are left to that burst, and a jelly monster
                            // is not a target even when its colour matches.
                            if (piece == null || piece.m_Color != color || b.m_ItemBrusting || piece.m_ItemType == ItemType.JellyMon) continue;
                            int stamp = piece.m_BindStamp;
                            _targets.Add(piece);
                            _stamps.Add(stamp);
                            // The stamp goes into the record too, so a target that bursts during
                            // the 0.8 s flight does not shiver as some other piece.
                            owner.Comet(from, piece.gameObject, RainbowCometTime, color, TargetArrival.Rent(piece, stamp));
                            Sound("swish");
                        }
                    }
                    _step = 2;
                    Current = Wait(RainbowTargetTime);
                    return true;
                }
                case 2:
                {
                    var targets = _targets;
                    var stamps = _stamps;
                    // the shiver of every target ends now (its scale back to 1), then they burst
                    for (int i = 0; i < targets.Count; i++)
                    {
                        // Killing with completion runs the sequence's end callback, which resets
                        // the sprite scale. This pass covers all targets before the first burst,
                        // and a reused piece is left out so that its new tweens are not cut short.
                        var sr = targets[i].m_SpriteRender;
                        if (sr != null && SameUse(targets[i], stamps[i])) Tweens.Kill(sr.transform, true);
                    }
                    bool jam = cell.m_IsJamBoard;
                    for (int i = 0; i < targets.Count; i++)
                    {
                        var piece = targets[i];
                        // Checked again here because an earlier burst in this same loop may have
                        // removed a later target. A target that has become a rainbow meanwhile is
                        // spared.
                        if (!SameUse(piece, stamps[i]) || piece.m_ItemType == ItemType.Rainbow) continue;
                        if (piece is IRainbowBurst rb) rb.isRainbowBurst = true;
                        // SameUse has just shown that the piece stands in a cell. That may be a
                        // lower cell than the one it was picked in, since this routine does not
                        // hold the cascade.
                        var at = piece.m_Board!;
                        at.Brust(false, 0f, true, false);
                        // Jam spreads from the rainbow's cell to the cells where the targets
                        // burst, read once before the first burst.
                        if (jam) at.JamPanelCreate(0f);
                    }
                    Sound("bomb");
                    owner.StartCoroutine(owner.Co_Shake(0.05f));
                    _step = 3;
                    Current = null;
                    return true;
                }
                case 3:
                    // The step moves on before the completion is called, so a further call cannot
                    // run it twice.
                    _step = 4;
                    Current = null;
                    _complete?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>
        /// The lists are emptied but kept, so the next burst reuses their storage.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _cell = null!;
            _complete = null;
            _rainbow = null;
            _targets.Clear();
            _stamps.Clear();
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary>
    /// <see cref="Co_Ability_RainBowChangeItem"/>: hold, the flash, 0.2 s, the chains of hops, 0.7 s once the last
    /// chain is done, the bursts 0.05 s apart, release, one frame.
    /// </summary>
    private sealed class ConvertBody : RoutineBody
    {
        private static readonly RoutineBodyPool<ConvertBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board _cell = null!;
        private ItemType _type;
        private Board? _partnerCell, _centre;
        /// <summary>
        /// Pieces to burst, in order: the partner first, then the converted ones.
        /// </summary>
        private readonly List<Item> _burst = new();
        /// <summary>
        /// Cells rather than pieces, because a hop replaces the piece in its cell and the new one
        /// has to be looked up afterwards.
        /// </summary>
        private readonly List<Board> _collected = new();
        private bool _lastDone;
        /// <summary>Raised with every use: a chain of an earlier use that ends late finishes nothing of this one.</summary>
        private int _use;
        private byte _step;

        public static ConvertBody Rent(AbilityManager owner, Board cell, ItemType type)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._cell = cell;
            body._type = type;
            body._partnerCell = body._centre = null;
            // Must be cleared before the chains start, or the wait in step 2 would end at once on
            // the result of an earlier use.
            body._lastDone = false;
            body._use++;
            body._step = 0;
            return body;
        }

        /// <summary>The last chain of use <paramref name="use"/> has made its last hop.</summary>
        public void ChainDone(int use)
        {
            if (use == _use) _lastDone = true;
        }

        public override bool MoveNext()
        {
            var owner = _owner;
            switch (_step)
            {
                case 0:
                    owner.Hold(true);
                    _partnerCell = OtherSwapCell(_cell);
                    // The entered piece's cell decides whether converted cells get jam. It may be
                    // the partner's cell or the rainbow's own, depending on which was pressed.
                    _centre = CellB;
                    if (Item.Swap_B != null) owner.Effects?.BonusItemChangeEffect(Item.Swap_B.transform.position);
                    Sound("ch_2");
                    _step = 1;
                    Current = Wait(ConvertLead);
                    return true;
                case 1:
                {
                    var match = owner.Match;
                    var partnerCell = _partnerCell;
                    var partner = partnerCell?.m_Item;
                    var collected = _collected;
                    if (partner != null && match != null)
                    {
                        // The partner is not converted, as it already has the carried kind; it
                        // only leads the bursts.
                        _burst.Add(partner);
                        var color = partner.m_Color;
                        var cells = match.m_ListBoard;
                        for (int i = 0; i < cells.Count; i++)
                        {
                            var b = cells[i];
                            var piece = b.m_Item;
                            // The partner's cell is left out so that it is neither hopped to nor
                            // listed twice for bursting.
                            if (b == partnerCell || piece == null || b.m_ItemBrusting || piece.m_ItemType == ItemType.JellyMon) continue;
                            if (piece.m_Color != color) continue;
                            var kind = piece.m_ItemType;
                            // A line partner is passed in as Line_X whichever way it points, so
                            // vertical lines count as already of the kind. Other special pieces of
                            // the colour stay as they are.
                            bool takes = kind == ItemType.Normal || kind == _type || (_type == ItemType.Line_X && kind == ItemType.Line_Y);
                            if (takes) collected.Add(b);
                        }
                        // The order sets both the path of the hops and the order of the later
                        // bursts, so it is drawn afresh for every conversion.
                        Rng.Shuffle(collected);
                    }

                    int n = collected.Count;
                    // With 25 cells, 2.5 rounds to the even 2, giving chains of 12 and 13. With 47
                    // it gives 5 chains: four of 9 and one of 11. With none it still gives one
                    // empty chain, which matters because that chain is what ends the wait in step
                    // 2.
                    int chains = ConvertChains(n, out int size);
                    int from = 0;
                    for (int c = 0; c < chains; c++)
                    {
                        bool isLast = c == chains - 1;
                        int count = isLast ? n - size * (chains - 1) : size;
                        // The chains start together from the partner's cell, or from the rainbow's
                        // if there is no partner cell. Only the last one gets a reference to this
                        // body, along with the use number it must report with.
                        owner.StartCoroutine(VisitBody.Rent(owner, collected, from, count, partnerCell ?? _cell, _type, _centre,
                            isLast ? this : null, _use));
                        from += count;
                    }
                    // the last chain is the longest: it ends last
                    _step = 2;
                    Current = null;
                    return true;
                }
                case 2:
                    // Looks again every frame until the last chain reports.
                    if (!_lastDone)
                    {
                        Current = null;
                        return true;
                    }
                    // Picks up whatever piece the cell holds now. A cell that was emptied during
                    // the hops adds nothing to the list.
                    for (int i = 0; i < _collected.Count; i++)
                        if (_collected[i].m_Item is { } converted) _burst.Add(converted);
                    _step = 3;
                    Current = Wait(ConvertSettle);
                    return true;
                case 3:
                {
                    var burst = _burst;
                    for (int i = 0; i < burst.Count; i++)
                    {
                        var at = burst[i].m_Board;
                        // A piece that has left its cell is skipped, but its place in the timing
                        // stays: the piece at index 4 has a delay of 0.2 s whether or not index 3
                        // burst.
                        if (at != null && at.m_Item == burst[i]) at.Brust(false, i * ConvertBurstStep, true, false);
                    }
                    // Released as soon as the bursts are handed out with their delays, without
                    // waiting for the last delay to pass.
                    owner.Hold(false);
                    _step = 4;
                    Current = null;
                    return true;
                }
                default:
                    return false;
            }
        }

        /// <summary>
        /// The use number is not touched here. A late ChainDone can at most set the flag on a
        /// pooled body, and Rent clears that flag.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _cell = null!;
            _partnerCell = _centre = null;
            _burst.Clear();
            _collected.Clear();
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary>One chain: a comet hop from cell to cell, each launched when the one before has arrived.</summary>
    private sealed class VisitBody : RoutineBody
    {
        private static readonly RoutineBodyPool<VisitBody> Pool = new();

        private AbilityManager _owner = null!;
        private readonly List<Board> _cells = new();
        private Board _prev = null!;
        private ItemType _type;
        private Board? _centre;
        /// <summary>
        /// Set only for the last chain of a conversion; the other chains end without telling
        /// anyone.
        /// </summary>
        private ConvertBody? _main;
        private int _mainUse;
        private int _i;
        /// <summary>
        /// _arrived is set by the hop's record, and _waiting says that a hop is in the air and
        /// MoveNext must check for it first.
        /// </summary>
        private bool _arrived, _waiting;
        /// <summary>Raised with every use: a hop of an earlier use that lands late moves nothing on.</summary>
        private int _use;

        public static VisitBody Rent(AbilityManager owner, List<Board> cells, int from, int count, Board start, ItemType type,
            Board? centre, ConvertBody? main, int mainUse)
        {
            var body = Pool.Rent();
            body._owner = owner;
            // the chain's own cells, as the range copied out of the conversion's list
            for (int i = 0; i < count; i++) body._cells.Add(cells[from + i]);
            body._prev = start;
            body._type = type;
            body._centre = centre;
            body._main = main;
            body._mainUse = mainUse;
            body._i = 0;
            body._arrived = body._waiting = false;
            // Raised before the first hop leaves, so its record carries the number of this use.
            body._use++;
            return body;
        }

        /// <summary>The hop of use <paramref name="use"/> arrived.</summary>
        public void HopArrived(int use)
        {
            if (use == _use) _arrived = true;
        }

        public override bool MoveNext()
        {
            var cells = _cells;
            if (_waiting)
            {
                if (!_arrived) return true; // the next frame
                _waiting = false;
                // The cell just reached becomes the start of the next hop.
                _prev = cells[_i];
                _i++;
            }
            while (_i < cells.Count)
            {
                var b = cells[_i];
                // Must be cleared before the comet is sent: without an effect service the arrival
                // is reported inside this very call, and clearing it later would lose that report
                // and leave the chain waiting for good.
                _arrived = false;
                _owner.Comet(_prev.gameObject, b.gameObject, ConvertHopTime, b.m_Item?.m_Color ?? ColorType.None,
                    HopArrival.Rent(_owner, this, _use, b, _type, _centre));
                // A hop that landed inside the call needs no waiting, so the loop goes straight on
                // and a whole chain can finish in one step.
                if (!_arrived)
                {
                    _waiting = true;
                    return true; // the next frame
                }
                _prev = b;
                _i++;
            }
            // Puts the index past any list, so a further call falls through to the end; clearing
            // _main keeps the chain from reporting twice.
            _i = int.MaxValue;
            var main = _main;
            _main = null;
            main?.ChainDone(_mainUse);
            return false;
        }

        /// <summary>
        /// The use number stays, since Rent raises it before the body runs again.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _cells.Clear();
            _prev = null!;
            _centre = null;
            _main = null;
            Pool.Return(this);
        }
    }

    /// <summary>A conversion hop landed: the chain may go on, and the cell's piece takes the carried kind.</summary>
    private sealed class HopArrival : CometArrival
    {
        private static readonly Stack<HopArrival> Free = new();

        /// <summary>
        /// Null marks a record that has already reported, as the piece does in TargetArrival.
        /// </summary>
        private AbilityManager? _owner;
        private VisitBody? _visit;
        /// <summary>
        /// Kept beside the chain itself, because the chain's body may be serving another conversion
        /// by the time the comet lands.
        /// </summary>
        private int _visitUse;
        private Board? _cell;
        private ItemType _type;
        private Board? _centre;

        public static HopArrival Rent(AbilityManager owner, VisitBody visit, int visitUse, Board cell, ItemType type, Board? centre)
        {
            var a = Free.Count > 0 ? Free.Pop() : new HopArrival();
            a.NewUse();
            a._owner = owner;
            a._visit = visit;
            a._visitUse = visitUse;
            a._cell = cell;
            a._type = type;
            a._centre = centre;
            return a;
        }

        public override void Arrived(int stamp)
        {
            // Lets one report through per use; after it both the stamp and the owner have changed.
            if (stamp != Stamp || _owner == null) return;
            var owner = _owner;
            var visit = _visit!;
            int visitUse = _visitUse;
            var cell = _cell!;
            var type = _type;
            var centre = _centre;
            _owner = null;
            _visit = null;
            _cell = _centre = null;
            NewUse();
            // Everything needed is in locals by now, so the record can be rented again while the
            // calls below run.
            Free.Push(this);
            // Only sets a flag: the chain launches its next hop on its own next step, by which
            // time this cell has been converted. The conversion goes ahead even if the chain's use
            // is over.
            visit.HopArrived(visitUse);
            owner.RainbowChangeEffectArrived(cell, type, centre);
        }
    }

    /// <summary><see cref="Co_Ability_RainbowRainbow"/>: swell, blink, the big blast, the rings, release, one frame.</summary>
    private sealed class RainbowPairBody : RoutineBody
    {
        private static readonly RoutineBodyPool<RainbowPairBody> Pool = new();

        private AbilityManager _owner = null!;
        private Board _r1 = null!;
        private Board? _r2;
        private Board _centre = null!;
        /// <summary>
        /// The pressed piece, held from step 0 so that the blink hits the same piece that was
        /// swollen, even if the swap pair changes in between.
        /// </summary>
        private Item? _pa;
        private Action? _complete;
        private byte _step;

        public static RainbowPairBody Rent(AbilityManager owner, Board cell, Action? complete)
        {
            var body = Pool.Rent();
            body._owner = owner;
            body._r1 = cell;
            body._r2 = null;
            body._centre = null!;
            body._pa = null;
            body._complete = complete;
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
                    _r2 = OtherSwapCell(_r1);
                    // Null when the swap pair is incomplete. The effects and burst at the second
                    // cell are then skipped, and the centre falls back to the rainbow's own cell
                    // if there is no entered piece.
                    _centre = CellB ?? _r1;
                    var pa = _pa = Item.Swap_A;
                    if (pa != null)
                    {
                        var t = pa.transform;
                        // Moves the piece along Z while it grows, over the same 0.3 s that this
                        // step waits.
                        t.DOMoveZ(t.position.Z - 1f, RainbowRainbowStep);
                        t.DOScale(2.5f, RainbowRainbowStep);
                    }
                    _step = 1;
                    Current = Wait(RainbowRainbowStep);
                    return true;
                }
                case 1:
                    if (_pa?.m_SpriteRender != null) owner.Effects?.SignEffect(_pa.m_SpriteRender, BombBlinkTime);
                    _step = 2;
                    Current = Wait(RainbowRainbowStep);
                    return true;
                case 2:
                    if (_r2 != null) owner.Effects?.BombBigEffect(_r2.GetBoardPos());
                    _step = 3;
                    Current = Wait(RainbowRainbowStep);
                    return true;
                case 3:
                {
                    var r2 = _r2;
                    if (r2 != null) owner.Effects?.RainbowBigBrustEffect(r2.GetBoardPos());
                    // Comes 0.9 s after the start, three waits of 0.3 s. Here the completion runs
                    // before the two pieces are consumed, the reverse of the bomb pairs.
                    _complete?.Invoke();
                    _r1.CombineBrust(ItemType.None);
                    r2?.CombineBrust(ItemType.None);
                    // the rings of the whole field around the centre, as a routine this one waits for
                    var centre = _centre;
                    // Set before waiting on the rings, so this routine resumes at the release once
                    // they are done.
                    _step = 4;
                    Current = RingsBody.Rent(centre, RainbowRainbowRings, false, centre.m_IsJamBoard, RainbowRingPause);
                    return true;
                }
                case 4:
                    // Reached only after the rings' routine has ended, so the cascade stays held
                    // through all eight rings and their pauses.
                    owner.Hold(false);
                    _step = 5;
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>
        /// Clears the pieces, cells and completion, so a pooled body keeps none of them alive.
        /// </summary>
        protected override void Ended()
        {
            _owner = null!;
            _r1 = null!;
            _r2 = null;
            _centre = null!;
            _pa = null;
            _complete = null;
            Current = null;
            Pool.Return(this);
        }
    }
}
