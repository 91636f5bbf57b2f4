using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>One goal on the HUD: its icon, the count still to collect, and a check mark once it is met.</summary>
public class GoalItem : Component
{
    /// <summary>Its place in the two-by-two goal layout.</summary>
    public Vector3 m_LocalPos;
    public UISprite? m_Sprite;
    public UILabel? m_Label;
    public GameObject? m_Check;
    public MissionInfo? m_Info;

    /// <summary>The goal's places of all four displays, so three goals can borrow the lower row.</summary>
    internal GoalItem[]? m_Siblings;

    public void SetInfo(MissionInfo info, int index, int totalcnt)
    {
        m_Info = info;
        SetSprite(info.kind);
        SetLabel(info.count, false);
        transform.localPosition = m_LocalPos;
        switch (totalcnt)
        {
            case 1: transform.localPosition = new Vector3(0, 4, 0); break;
            case 2: transform.localPosition = new Vector3(m_LocalPos.X, 4, 0); break;
            case 3:
                if (index == 0) transform.localPosition = new Vector3(0, m_LocalPos.Y, 0);
                else if (m_Siblings != null && index + 1 < m_Siblings.Length)
                    transform.localPosition = m_Siblings[index + 1].m_LocalPos;
                break;
        }
    }

    public void SetLabel(int num, bool per)
    {
        bool done = num <= 0 && !per;
        if (m_Label != null)
        {
            m_Label.gameObject.SetActive(!done);
            if (!done)
            {
                if (per) m_Label.text = num + "%";
                else m_Label.SetNumber(num);
            }
        }
        m_Check?.SetActive(done);
    }

    public void SetSprite(MissionKind kind)
    {
        if (m_Sprite != null) m_Sprite.spriteName = MissionWindow.MissionIcon(kind) ?? "";
    }

    public static string GetMissionSpriteName(MissionKind kind) => MissionWindow.GetMissionSpriteName(kind);
}
