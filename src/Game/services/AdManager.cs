using Threematch.Engine;

namespace Threematch;

/// <summary>The ad facade. The ad stand-ins come with the services issue; until then loading does nothing.</summary>
public class AdManager : Component
{
    public static AdManager? Instance { get; private set; }

    /// <summary>A full-screen ad is showing (from its request until its completion ran).</summary>
    public bool IsShowAd;

    /// <summary>Raised when an interstitial has closed (the clock manager counts them for the ad-free offer).</summary>
    public static event Action? ShowInterstitialEndCall;

    /// <summary>Tells the listeners that an interstitial closed; the interstitial routine calls it.</summary>
    internal static void RaiseInterstitialEnd() => ShowInterstitialEndCall?.Invoke();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- what the match windows ask of the facade; the services issue fills these in ----
    /// <summary>Some network has a rewarded video loaded. None until the networks come.</summary>
    public virtual bool IsAdRewardedReady => false;
    /// <summary>Shows an interstitial; <paramref name="completion"/> runs when it has closed (at once when none can show).</summary>
    public virtual void ShowInterstitial(Action? completion) => completion?.Invoke();
    /// <summary>Shows a rewarded video; <paramref name="reward"/> runs only when it was watched to the end (never when none can show).</summary>
    public virtual void ShowRewardedVideo(string placement, Action? reward) { }
    public virtual void Banner_Top_Show() { }
    public virtual void Banner_Top_Hide() { }
    public virtual void Banner_Bottom_Show() { }
    public virtual void Banner_Bottom_Hide() { }

    /// <summary>Fills the native-ad widgets of a window; false when no native ad is loaded (none until the networks come).</summary>
    public virtual bool GetNativeAd() => false;

    public void LoadNativeAd() { }
    public void LoadInterstitial() { }
    public void LoadRewardedVideo() { }
    public void LoadBanner() { }
}
