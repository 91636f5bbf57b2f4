using Threematch.Engine;

namespace Threematch;

/// <summary>Puts the text its label was made with into the scrolling text list of the same object, from the top.</summary>
public class AddUITextList : Component
{
    public UITextList? m_UITextList;
    public string m_Text = "";

    protected override void Awake()
    {
        m_UITextList = GetComponent<UITextList>();
        if (m_UITextList?.textLabel != null) m_Text = m_UITextList.textLabel.text;
    }

    protected override void OnEnable()
    {
        if (m_UITextList != null) m_UITextList.scrollValue = 0;
    }

    protected override void Start()
    {
        if (m_UITextList == null) return;
        m_UITextList.scrollValue = 0;
        m_UITextList.Add(m_Text);
    }
}
