namespace Threematch;

/// <summary>
/// The cascade after a move, one pass per frame: gravity, the match test, the bursts, until nothing on the board
/// bursts, is hit or falls; then the TimeBomb step takes over. Gravity, the shapes and the bursts come with the
/// match-detection and gravity issue: until then a pass drops the match marks and the cascade settles at once.
/// </summary>
public class MatchingStep : BaseStep
{
    /// <summary>A match was accepted in the current frame's test.</summary>
    public static bool MatchBrust;

    /// <summary>Nothing on the board is bursting, being hit or falling.</summary>
    public bool AllEnd = true;
    public bool IsJamBoard;
    public int var;
    public bool m_IsJellyMon;
    public Item? m_JellyMon;

    public MatchingStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Init()
    {
        base.Step_Init();
        MatchBrust = false;
    }

    public override void Step_Process()
    {
        base.Step_Process();
        var mgr = MatchMgr;
        if (mgr.SpecialEffect) return;
        var cells = mgr.m_ListBoard;
        CheckFood();
        Drop();
        CheckMatchCondition(cells);
        CheckRing();

        AllEnd = true;
        for (int i = 0; i < cells.Count; i++)
        {
            var b = cells[i];
            if (b.m_ItemBrusting || b.m_PanelBrusting_Ctn > 0 || b.m_DropAnim)
            {
                AllEnd = false;
                break;
            }
        }

        if (MatchBrust)
        {
            mgr.ComboPlus(true);
            MatchBrust = false;
        }

        if (AllEnd)
        {
            mgr.ComboText();
            mgr.SetStep(StepType.TimeBomb);
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].m_Item != null) cells[i].m_Item!.m_WarpPassCount = 0;
        }
    }

    /// <summary>One gravity pass from every drop start; gravity comes with its issue.</summary>
    public virtual void Drop() { }

    /// <summary>
    /// The match test over the given cells. The shapes come with the match-detection issue; what holds already is
    /// its last rule: after the test no cell keeps its mark, so marked cells that formed nothing lose it.
    /// </summary>
    public virtual void CheckMatchCondition(List<Board> cells)
    {
        for (int i = 0; i < cells.Count; i++) cells[i].m_MatchingCheck = false;
    }
}
