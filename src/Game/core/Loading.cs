/*
 * Shows or hides the overlay object held in root; SetShow records the wanted state in m_isShow,
 * which Start reads to decide whether the overlay begins hidden.
 */
using Threematch.Engine;

namespace Threematch;

public enum LoadingType { Circle = 0, Icon = 1 }

/// <summary>The full-screen busy overlay.</summary>
public sealed class Loading : Component
{
    public static Loading? Instance { get; private set; }

    public GameObject? root;
    public bool m_isShow;
    public GameObject? loading1;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // A SetShow(true) that came before Start leaves m_isShow true, so the overlay stays up.
        if (!m_isShow) root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetShow(bool show, LoadingType type)
    {
        Util.Debug.Log("Loading Set : " + (show ? "True" : "False"));
        root?.SetActive(show);
        m_isShow = show;
        if (show && (type == LoadingType.Circle || type == LoadingType.Icon)) loading1?.SetActive(true);
    }
}
