namespace Threematch;

/// <summary>The first step of the chain after a move: finds a time bomb that has reached 0.</summary>
public sealed class TimeBombStep : BaseStep
{
    /// <summary>The cell under test.</summary>
    public Board? board;

    public TimeBombStep(MatchManager matchMgr) : base(matchMgr) { }

    public override void Step_Play()
    {
        if (SpecialItmeStep_Before()) return;
        if (Item.LiveCount(ItemType.TimeBomb) <= 0)
        {
            MatchMgr.SetStep(StepType.IceCream);
            return;
        }
        var cells = MatchMgr.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            board = cells[i];
            var item = board.m_Item;
            if (item == null || item.m_ItemType != ItemType.TimeBomb || item.m_Value > 0) continue;
            var mission = Mission;
            if (mission != null)
            {
                mission.IsTimeBombOver = true;
                mission.TimeBombOver = item;
            }
            break;
        }
        MatchMgr.SetStep(StepType.IceCream);
    }
}
