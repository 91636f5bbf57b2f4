/*
 * Drives a cell's timed work as five pooled state machines: the burst, its aftermath, the score
 * display, the panel hit and the jam. Rent sets up a body for one run; each MoveNext then works on
 * until it has to wait, returning true, or is finished, returning false. Ended drops the
 * references and gives the body back to its pool. The bodies meet only through the cell: BurstBody
 * raises m_ItemBrusting and m_ItemScoreDelay, the piece's callback ItemBurstDone lowers the second
 * and starts BurstCompleteBody, and that lowers the first. ShowScoreBody watches the score flags
 * meanwhile.
 */
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The cell's burst routines as bodies from pools: every burst of a cascade starts them, and a new iterator per
/// start would be garbage in every frame. Each keeps the steps of the routine it stands for, wait for wait.
/// </summary>
public partial class Board
{
    /// <summary><see cref="Co_Brust"/>: the optional delay, then the piece's own burst (or only the stack's hit).</summary>
    private sealed class BurstBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BurstBody> Pool = new();
        /// <summary>
        /// Names the point where the next MoveNext resumes. Over matches no case, so a further call
        /// falls to the default and returns false without touching the cell.
        /// </summary>
        private enum Step : byte { Begin, AfterPanelDelay, AfterItemDelay, Over }

        private Board _cell = null!;
        /// <summary>
        /// The piece the burst began with, kept across the delay to be compared with the one the
        /// cell holds afterwards. It stays null when only the panel is hit.
        /// </summary>
        private Item? _item;
        private float _delay;
        private bool _sound, _combo;
        private Step _step;

        /// <summary>
        /// A pooled body still holds values from its last run, so a field added to the class must
        /// be reset here too.
        /// </summary>
        public static BurstBody Rent(Board cell, float delay, bool sound, bool comboscore)
        {
            var b = Pool.Rent();
            b._cell = cell;
            b._item = null;
            b._delay = delay;
            b._sound = sound;
            b._combo = comboscore;
            b._step = Step.Begin;
            return b;
        }

        public override bool MoveNext()
        {
            var cell = _cell;
            switch (_step)
            {
                case Step.Begin:
                    if (!cell.IsNowItemBrust)
                    {
                        // a piece that cannot burst now (caged, bursting already, none): only the stack takes the
                        // hit, and no other hit may take the panel while the delay runs
                        cell.m_PanelBrusting = true;
                        // A delay of zero or less goes straight to the hit within this same call.
                        // With 0.3 the body yields one wait of 0.3 seconds and makes the hit on
                        // the next MoveNext.
                        if (_delay > 0f) return WaitThen(Step.AfterPanelDelay);
                        goto case Step.AfterPanelDelay;
                    }
                    var item = cell.m_Item!;
                    _item = item;
                    // Both flags go up before the delay, not after it. m_ItemBrusting makes Take
                    // and CombineBrust refuse the cell and breaks colour runs through it, while
                    // m_ItemScoreDelay holds the score display until ItemBurstDone has added this
                    // piece's score.
                    cell.m_ItemBrusting = true;
                    cell.m_ItemScoreDelay = true;
                    cell.ShowSore_Init(cell, item.m_Color);
                    if (_delay > 0f) return WaitThen(Step.AfterItemDelay);
                    goto case Step.AfterItemDelay;
                case Step.AfterPanelDelay:
                    _step = Step.Over;
                    // The flag that kept other hits off the panel comes down before this routine
                    // makes its own hit.
                    cell.m_PanelBrusting = false;
                    cell.PanelBrust(null);
                    return false;
                case Step.AfterItemDelay:
                    _step = Step.Over;
                    // the cell may have been re-initialised or the piece taken while the delay ran
                    if (cell.m_Item != _item)
                    {
                        // ItemBurstDone will not run for an abandoned burst, so the flags raised
                        // at Begin are lowered here; otherwise the cell would stay bursting and
                        // its score display would keep waiting. No score is added and the panel is
                        // not hit.
                        cell.m_ItemScoreDelay = false;
                        cell.m_ItemBrusting = false;
                        return false;
                    }
                    // The callback takes no arguments and reads these two fields from the cell, so
                    // they are set before Brust, which may call back at once. The combo flag is
                    // written again because another call to Board.Brust during the delay
                    // overwrites it.
                    cell._burstingItem = _item;
                    cell._burstCombo = _combo;
                    _item!.SetBrustSound(_sound);
                    _item.Brust(cell._itemBurstDone ??= cell.ItemBurstDone);
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>
        /// Records where to resume and yields the delay; the true it returns is passed on as
        /// MoveNext's own result.
        /// </summary>
        private bool WaitThen(Step next)
        {
            _step = next;
            Current = Wait(_delay);
            return true;
        }

        /// <summary>
        /// The references are cleared so that an idle body does not keep a cell or piece alive.
        /// Returning to the pool comes last, since from then on another Rent may hand this body
        /// out.
        /// </summary>
        protected override void Ended()
        {
            _cell = null!;
            _item = null;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_ItemBrustComplete"/>: the neighbours, the destroy time or the mystery change, the next piece.</summary>
    private sealed class BurstCompleteBody : RoutineBody
    {
        private static readonly RoutineBodyPool<BurstCompleteBody> Pool = new();
        private enum Step : byte { Begin, AfterMysteryWait, AfterDestroyWait, Over }

        private Board _cell = null!;
        private Item? _item;
        /// <summary>
        /// Colour of the burst piece, read before the destroy wait because the cell's piece may
        /// have changed by the time the special piece is made from it.
        /// </summary>
        private ColorType _color;
        private Step _step;

        public static BurstCompleteBody Rent(Board cell)
        {
            var b = Pool.Rent();
            b._cell = cell;
            b._item = null;
            b._color = ColorType.None;
            b._step = Step.Begin;
            return b;
        }

        public override bool MoveNext()
        {
            var cell = _cell;
            switch (_step)
            {
                case Step.Begin:
                {
                    var item = cell.m_Item;
                    _item = item;
                    // A cell that itself bursts by a neighbour's touch does not touch its own
                    // neighbours, so such blockers do not set each other off in a chain.
                    if (item != null && item.m_BrustArround && !cell.IsItemArountBrust) cell.AroundBrust();
                    // A mystery piece changes only when no special piece is recorded for the cell;
                    // a recorded one takes the ordinary destroy path below and replaces it.
                    if (item != null && item.m_ItemType == ItemType.Mystery && cell.m_NextItemType == ItemType.None)
                    {
                        _step = Step.AfterMysteryWait;
                        Current = Wait(MysteryChangeDelay);
                        return true;
                    }
                    _color = item != null ? item.m_Color : ColorType.None;
                    item?.SetVisible(false);
                    float wait = item != null ? item.ItemDestoryTime : Item.DefaultDestoryTime;
                    if (wait > 0f)
                    {
                        _step = Step.AfterDestroyWait;
                        Current = Wait(wait);
                        return true;
                    }
                    goto case Step.AfterDestroyWait;
                }
                case Step.AfterMysteryWait:
                    cell.MysteryChange(_item!.m_Color);
                    cell.m_MatchingCheck = true;
                    return Finish(cell);
                case Step.AfterDestroyWait:
                    // The goals are told before the switch, while the cell still holds the piece
                    // that is about to be destroyed or replaced.
                    cell.m_Item?.MissionApply();
                    var next = cell.m_NextItemType;
                    switch (next)
                    {
                        case ItemType.None:
                            cell.ItemDestroy();
                            break;
                        // The range follows the declaration order of ItemType, so moving or
                        // inserting members there changes which types are made here.
                        case >= ItemType.Normal and <= ItemType.Bomb:
                            cell.GenItem(next, _color, 0, false, true, false);
                            cell.m_MatchingCheck = true;
                            break;
                        case ItemType.Rainbow:
                            // a rainbow has no colour to match with, so it is not tested
                            cell.GenItem(ItemType.Rainbow, ColorType.None, 0, false, true, false);
                            break;
                    }
                    // Cleared once used, or the cell's next burst would create the same special
                    // piece again.
                    cell.m_NextItemType = ItemType.None;
                    return Finish(cell);
                default:
                    return false;
            }
        }

        private bool Finish(Board cell)
        {
            _step = Step.Over;
            cell._burstingItem = null;
            // a burst outside the cascade (an ability, a booster, bonus time) starts the cascade again
            var mgr = cell.Mgr;
            if (mgr != null && mgr.m_StepType != StepType.Matching) mgr.SetStep(StepType.Matching);
            // Lowered last, when the outcome is in place and the cascade is running, so the cell
            // counts as bursting until then.
            cell.m_ItemBrusting = false;
            return false;
        }

        protected override void Ended()
        {
            _cell = null!;
            _item = null;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_ShowScore"/>: each frame while the cell's score is still gathering it waits, then shows it.</summary>
    private sealed class ShowScoreBody : RoutineBody
    {
        private static readonly RoutineBodyPool<ShowScoreBody> Pool = new();

        private Board _cell = null!;
        private ColorType _color;
        /// <summary>
        /// ScoreShowing is raised on the first MoveNext rather than in Rent; _begun makes that
        /// happen once.
        /// </summary>
        private bool _begun, _over;

        public static ShowScoreBody Rent(Board cell, ColorType color)
        {
            var b = Pool.Rent();
            b._cell = cell;
            b._color = color;
            b._begun = b._over = false;
            return b;
        }

        public override bool MoveNext()
        {
            if (_over) return false;
            var cell = _cell;
            if (!_begun)
            {
                _begun = true;
                cell.ScoreShowing = true;
            }
            if (cell.m_ItemScoreDelay || cell.m_PanelScoreDelay) return true; // the next frame
            _over = true;
            // Shows the total gathered while the flags were up: bursts adding 40 and 20 give one
            // text of 60. An abandoned burst may leave 0, which shows nothing. The total is then
            // zeroed so that the next display starts afresh.
            if (cell.m_BrustScore > 0) cell.Mgr?.ScoreTextShow(cell.m_BrustScore, cell, _color);
            cell.m_BrustScore = 0;
            cell.ScoreShowing = false;
            return false;
        }

        protected override void Ended()
        {
            _cell = null!;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_PanelBrustComplete"/>: a refused hit ends at once; a taken one waits the gap, then the rest.</summary>
    private sealed class PanelHitBody : RoutineBody
    {
        private static readonly RoutineBodyPool<PanelHitBody> Pool = new();
        private enum Step : byte { Begin, AfterGap, AfterRest, Over }

        private Board _cell = null!;
        private Panel _panel = null!;
        private bool _taken, _destroy;
        private Step _step;

        public static PanelHitBody Rent(Board cell, Panel panel, bool taken, bool destroy)
        {
            var b = Pool.Rent();
            b._cell = cell;
            b._panel = panel;
            b._taken = taken;
            b._destroy = destroy;
            b._step = Step.Begin;
            return b;
        }

        public override bool MoveNext()
        {
            var cell = _cell;
            switch (_step)
            {
                case Step.Begin:
                    if (!_taken)
                    {
                        // A refused hit lowers the flag and takes its one count back here. A taken
                        // hit leaves both alone in this body and goes through PanelHitGapOver and
                        // PanelHitOver instead.
                        _step = Step.Over;
                        cell.m_PanelBrusting = false;
                        cell.m_PanelBrusting_Ctn--;
                        return false;
                    }
                    // A panel to be destroyed disappears at once, though PanelHitOver deals with
                    // it only after the waits.
                    if (_destroy) _panel.SetVisible(false);
                    _step = Step.AfterGap;
                    Current = Wait(PanelHitGap);
                    return true;
                case Step.AfterGap:
                {
                    cell.PanelHitGapOver();
                    // The gap counts towards the destroy time. If the gap were 0.1 and the destroy
                    // time 0.5, the second wait would be 0.4; a destroy time no longer than the
                    // gap ends the hit in this same call.
                    float rest = _panel.PanelDestoryTime - PanelHitGap;
                    if (rest > 0f)
                    {
                        _step = Step.AfterRest;
                        Current = Wait(rest);
                        return true;
                    }
                    goto case Step.AfterRest;
                }
                case Step.AfterRest:
                    _step = Step.Over;
                    Current = null;
                    cell.PanelHitOver(_panel, _destroy);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _cell = null!;
            _panel = null!;
            Current = null;
            Pool.Return(this);
        }
    }

    /// <summary><see cref="Co_JamPanelCreate"/>: the optional delay, then jam if the cell can still take it.</summary>
    private sealed class JamBody : RoutineBody
    {
        private static readonly RoutineBodyPool<JamBody> Pool = new();

        private Board _cell = null!;
        private float _delay;
        /// <summary>
        /// 0 is not yet begun, 1 is the delay over, 2 is finished.
        /// </summary>
        private byte _step;

        public static JamBody Rent(Board cell, float delay)
        {
            var b = Pool.Rent();
            b._cell = cell;
            b._delay = delay;
            b._step = 0;
            return b;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (_delay > 0f)
                    {
                        _step = 1;
                        Current = Wait(_delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    // Moved on before the call, so one rented body jams the cell at most once.
                    // JamNow meets the cell as it stands after the delay, not as it was at Rent.
                    _step = 2;
                    Current = null;
                    _cell.JamNow();
                    return false;
                default:
                    return false;
            }
        }

        protected override void Ended()
        {
            _cell = null!;
            Current = null;
            Pool.Return(this);
        }
    }
}
