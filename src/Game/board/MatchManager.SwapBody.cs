/*
 * Plays one swap of two pieces as a resumable state machine, one MoveNext call per frame of
 * flight. Rent prepares a pooled body; its first MoveNext either refuses the swap or picks a
 * flight, later calls move the pieces, and the landing hands the turn to the Matching step or
 * sends both pieces back. Ended clears the body and returns it to the pool. Timing, start
 * positions and match results live in the MatchManager, not in the body, so two swaps running at
 * once would overwrite each other's flight.
 */
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The swap routine as a body from a pool: every move starts it, and a new iterator per move would be garbage
/// in the middle of play. It keeps the steps of the swap, frame for frame.
/// </summary>
public partial class MatchManager
{
    private sealed class SwitchingBody : RoutineBody
    {
        private static readonly RoutineBodyPool<SwitchingBody> Pool = new();
        /// <summary>
        /// Begin leads to CombineFly or SwapFly; only SwapFly can go on to BackFly, and all paths
        /// finish in Over.
        /// </summary>
        private enum Step : byte { Begin, CombineFly, SwapFly, BackFly, Over }

        private MatchManager _m = null!;
        private Item _a = null!, _b = null!;
        private Board _boardA = null!, _boardB = null!;
        private Step _step;

        /// <summary>
        /// A pooled body still carries its last state, so the step must be set back to Begin here.
        /// The cells stay null until Begin accepts the swap.
        /// </summary>
        public static SwitchingBody Rent(MatchManager m, Item a, Item b)
        {
            var body = Pool.Rent();
            body._m = m;
            body._a = a;
            body._b = b;
            body._boardA = null!;
            body._boardB = null!;
            body._step = Step.Begin;
            return body;
        }

        public override bool MoveNext()
        {
            var m = _m;
            var A = _a;
            var B = _b;
            switch (_step)
            {
                case Step.Begin:
                {
                    // The cells are read at the first MoveNext, not at Rent, so a piece that lost
                    // its cell in between is refused.
                    var boardA = A.m_Board;
                    var boardB = B.m_Board;
                    // a cell whose panels or piece forbid switching refuses silently
                    if (boardA == null || boardB == null || !boardA.IsNowItemSwitch || !boardB.IsNowItemSwitch)
                    {
                        _step = Step.Over;
                        return false;
                    }
                    _boardA = boardA;
                    _boardB = boardB;

                    // Set only after the refusal test, so a refused swap leaves the flag alone;
                    // each landing below has to clear it.
                    m.isSwitching = true;
                    SoundManager.Instance.PlayEffect("blockchange");
                    var effects = EffectManager.Instance;
                    if (effects != null)
                    {
                        effects.GetDefaultEffect()?.SwitchEffect(A.gameObject, 1);
                        effects.GetDefaultEffect()?.SwitchEffect(B.gameObject, 1);
                    }

                    m.startTime = Time.time;
                    m.speed = SwapStartSpeed;
                    m.distCovered = 0f;
                    m.scale = 1f;
                    m.StartPos_A = boardA.transform.position;
                    m.StartPos_B = boardB.transform.position;

                    m.checkCombine_A = A.CheckCombine(B.m_ItemType);
                    m.checkCombine_B = B.CheckCombine(A.m_ItemType);

                    if (m.checkCombine_A || m.checkCombine_B)
                    {
                        // A flies onto B, which stays; the pair fires as a combination and is not tested for lines
                        B.transform.position = m.StartPos_B + new System.Numerics.Vector3(0, 0, m.checkCombine_A ? CombineDepth : -CombineDepth);
                        _step = Step.CombineFly;
                        goto case Step.CombineFly;
                    }

                    // the cells trade pieces first, so the line test sees the board as it will be
                    boardA.m_Item = B;
                    boardB.m_Item = A;
                    m.matchesA = boardA.CountMatchesAround(2);
                    m.matchesB = boardB.CountMatchesAround(2);
                    _step = Step.SwapFly;
                    goto case Step.SwapFly;
                }
                case Step.CombineFly:
                    if (m.distCovered < 1f)
                    {
                        // t is the whole time since the start, not the frame's share, so the speed
                        // grows faster and faster: calls at t = 0.1 and 0.2 add 0.3 in total. The
                        // call that reaches 1 still yields, so the landing below runs at the next
                        // one.
                        float t = Time.time - m.startTime;
                        m.speed += t;
                        m.distCovered = Math.Min(t * m.speed, 1f);
                        A.transform.position = System.Numerics.Vector3.Lerp(m.StartPos_A + SwapLiftA * Back, m.StartPos_B, m.distCovered);
                        SetScale(A, m.distCovered);
                        Current = WaitForEndOfFrame.Instance;
                        return true;
                    }
                    if (A.m_ItemType == ItemType.JellyMon) A.transform.position = m.StartPos_A;
                    // When both checks hold, only A's cell fires, with B's type.
                    if (m.checkCombine_A) _boardA.CombineBrust(B.m_ItemType);
                    else _boardB.CombineBrust(A.m_ItemType);
                    A.m_BrustEffect = false;
                    A.m_BrustArround = false;
                    m.MoveBooking(A, B);
                    if (m.m_MatchState == MatchState.Playing) m.ComboCnt++;
                    // SetStep runs the step's Step_Play inside this call, so that code still sees
                    // isSwitching set.
                    m.SetStep(StepType.Matching);
                    m.isSwitching = false;
                    _step = Step.Over;
                    return false;
                case Step.SwapFly:
                    if (m.distCovered < 1f)
                    {
                        float t = Time.time - m.startTime;
                        m.speed += t * 2f;
                        m.distCovered = Math.Min(t * m.speed, 1f);
                        // The lift is only in the start point, so it fades with the distance and
                        // is gone at 1, exactly on the other cell.
                        A.transform.position = System.Numerics.Vector3.Lerp(m.StartPos_A + SwapLiftA * Back, m.StartPos_B, m.distCovered);
                        B.transform.position = System.Numerics.Vector3.Lerp(m.StartPos_B + SwapLiftB * Back, m.StartPos_A, m.distCovered);
                        SetScale(A, m.distCovered);
                        Current = WaitForEndOfFrame.Instance;
                        return true;
                    }
                    // One line is enough to keep the swap: counts of 0 and 3 pass, 0 and 0 turn
                    // back.
                    if (m.matchesA <= 0 && m.matchesB <= 0)
                    {
                        // no line: both go back and no move is used
                        SoundManager.Instance.PlayEffect("popup");
                        // Undoing m_Item is enough, as neither m_Board was touched.
                        _boardA.m_Item = A;
                        _boardB.m_Item = B;
                        m.speed = SwapStartSpeed;
                        m.startTime = Time.time;
                        m.distCovered = 0f;
                        _step = Step.BackFly;
                        goto case Step.BackFly;
                    }
                    // Completes the trade begun in Begin; it has to come before SetStep, which may
                    // start matching at once.
                    A.m_Board = _boardB;
                    B.m_Board = _boardA;
                    _boardA.m_MatchingCheck = true;
                    _boardB.m_MatchingCheck = true;
                    m.MoveBooking(A, B);
                    m.SetStep(StepType.Matching);
                    m.isSwitching = false;
                    _step = Step.Over;
                    return false;
                case Step.BackFly:
                    if (m.distCovered < 1f)
                    {
                        float t = Time.time - m.startTime;
                        // Same curve with a steeper gain: at t = 0.1 this adds 1, the flight out
                        // 0.2.
                        m.speed += t * 10f;
                        m.distCovered = Math.Min(t * m.speed, 1f);
                        A.transform.position = System.Numerics.Vector3.Lerp(m.StartPos_B + SwapLiftA * Back, m.StartPos_A, m.distCovered);
                        B.transform.position = System.Numerics.Vector3.Lerp(m.StartPos_A + SwapLiftB * Back, m.StartPos_B, m.distCovered);
                        Current = WaitForEndOfFrame.Instance;
                        return true;
                    }
                    // No booking and no SetStep here, so the current step stays as it was.
                    m.isSwitching = false;
                    _step = Step.Over;
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>
        /// The static pool outlives the match, so references left here would keep its pieces and
        /// cells in memory. Return comes last, because the body can be rented again from then on.
        /// </summary>
        protected override void Ended()
        {
            _m = null!;
            _a = null!;
            _b = null!;
            _boardA = null!;
            _boardB = null!;
            Current = null;
            Pool.Return(this);
        }
    }
}
