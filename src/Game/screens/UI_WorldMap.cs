using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The world map's screen root: when it becomes the screen it offers at most one popup (daily reward, else the
/// ad-free offer, else the rating prompt), shows the player's counters, plays the map's music and reveals the
/// stars of the stage just played.
/// </summary>
public class UI_WorldMap : UI_Base
{
    public static UI_WorldMap? Instance { get; private set; }
    protected override void Awake() => Instance = this;

    /// <summary>The rating prompt is offered only before this many stages are cleared.</summary>
    public const int RateBefore = 100;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    public override void StartUI()
    {
        // a reveal or a count-up cut short elsewhere never leaves the map without input
        if (GameManager.Instance != null) GameManager.Instance.IsTouch = true;
        AdManager.Instance?.Banner_Top_Hide();
        FirebaseManager.Instance?.LogScreen("WorldMap Screen");
        OpenStartPopup();
        MyDataSetting();
        WorldMapUI.instance?.FreeCoinSetting();
    }

    public override void EndUI() { }

    /// <summary>The one popup the map opens when it starts, first match wins; none when nothing is due.</summary>
    public static WindowIds StartPopup(bool dailyDue, bool adsFree, bool adRemoveDue, bool rated, int cleared, bool rateDue)
    {
        if (dailyDue) return WindowIds.daily_reward_window;
        if (!adsFree && adRemoveDue) return WindowIds.ad_free_window;
        if (!rated && cleared < RateBefore && rateDue) return WindowIds.rate_window;
        return WindowIds.none;
    }

    private static void OpenStartPopup()
    {
        var time = TimeManager.Instance;
        var windows = WindowManager.Instance;
        if (time == null || windows == null) return;
        var data = PauseWindow.Data;
        int cleared = StageItemManager.Instance?.TotalnowStage ?? 0;
        var id = StartPopup(time.IsDailyReward(), data.AdsFreeChk, time.IsAdRemove(), data.RateRecodeChk, cleared, time.IsRateStage(cleared));
        if (id == WindowIds.none) return;
        windows.Open<BackBaseWindow>(id);
        if (id == WindowIds.ad_free_window) time.SetAdRemove(true);
        else if (id == WindowIds.rate_window) time.SetRateStage();
    }

    /// <summary>Lays the map out at the newest stage, fills the counters, plays the music and runs the star reveal.</summary>
    public void MyDataSetting()
    {
        StageItemManager.Instance?.MyPostionSetting();
        var hud = WorldMapUI.instance;
        hud?.GoldRefresh();
        hud?.StarReFresh();
        hud?.RefreshSuperSale(TimeManager.Instance?.IsHotTime() ?? false);
        SoundManager.Instance.PlayBGM("intro_bgm", true, true, 0.5f);
        hud?.WorldmapStart();
    }
}
