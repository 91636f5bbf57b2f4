using Threematch.Engine;

namespace Threematch;

/// <summary>The idle state between moves, the only step in which pieces accept touches.</summary>
public sealed class WaitStep : BaseStep
{
    public const float HintDelay = 3f;
    public const float GravityRepeat = 8f;

    public bool focuscheck;
    public float hinttime;
    public float GravityShowTime;

    public WaitStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        focuscheck = true;
    }

    public override void Step_Play()
    {
        // the rest of this entry still runs after handing over to the shuffle
        if (MatchMgr.ShufflingCheck()) MatchMgr.SetStep(StepType.Shuffling);
        if (focuscheck)
        {
            // the first wait of a stage highlights its focus pieces and shows the gravity arrows
            focuscheck = false;
            MatchMgr.FocusShow();
            MatchMgr.ShowGravity();
        }
        else GravityShowTime = 0f;
        hinttime = 0f;
    }

    public override void Step_Process()
    {
        float dt = Time.deltaTime;
        if (!MatchMgr.m_IsFocus && !MatchMgr.isSwitching)
        {
            hinttime += dt;
            if (hinttime >= HintDelay)
            {
                hinttime = 0f;
                MatchMgr.HintOffer();
            }
        }
        GravityShowTime += dt;
        if (GravityShowTime > GravityRepeat && !MatchMgr.UseDefaultGravity())
        {
            GravityShowTime = 0f;
            MatchMgr.PlayGravityArrows();
        }
    }
}
