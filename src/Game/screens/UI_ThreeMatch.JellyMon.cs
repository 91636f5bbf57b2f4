namespace Threematch;

/// <summary>The HUD's part in choosing where a full jelly monster jumps.</summary>
public partial class UI_ThreeMatch
{
    /// <summary>A full jelly monster is selected: the HUD dims and shows its hint.</summary>
    public bool m_JellyMonSelecting;

    /// <summary>Shows or hides the HUD dimmer and the jelly-monster hint.</summary>
    public virtual void JellyMon_Select(bool on)
    {
        m_JellyMonSelecting = on;
        // the HUD's child of that name, if it has one, is the dimmer with the hint text
        var child = transform.Find("JellyMonSelect");
        child?.gameObject.SetActive(on);
    }
}
