namespace Threematch;

/// <summary>The jelly monster piece; its eating, selection and jump come with the jelly monster issue.</summary>
public class JellyMon : NormalItem
{
    /// <summary>Pieces eaten so far; a copy made by the belt keeps it.</summary>
    public int m_EatCnt;

    /// <summary>Eats nothing more once it has eaten more than ten.</summary>
    public bool m_IsFull => m_EatCnt > 10;

    /// <summary>One more piece flew into the monster (the match step counts every one).</summary>
    public virtual void EatCount() => m_EatCnt++;

    /// <summary>The belt's copy keeps the filling of the piece that left the belt.</summary>
    public virtual void CopyJellyMon(int eaten) => m_EatCnt = eaten;

    /// <summary>The eating animation; the jelly monster issue plays it.</summary>
    public virtual void Animation_play() { }

    public override void Init(Board board, ItemType type, ColorType color, int value, bool copy)
    {
        base.Init(board, type, color, value, copy);
        if (!copy) m_EatCnt = 0;
    }

    /// <summary>The jump of the selected full monster onto the target cell, on the release of a press there.</summary>
    public static void JellyMonDrop(Board? target) { }
}
