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

    public void LoadNativeAd() { }
    public void LoadInterstitial() { }
    public void LoadRewardedVideo() { }
    public void LoadBanner() { }
}
