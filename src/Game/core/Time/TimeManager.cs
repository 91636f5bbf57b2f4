using System.Buffers.Binary;
using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The clock corrected against a time server (measured once at start-up) and the small timers the
/// screens rely on: the free rewarded video's cool-down, the daily reward, the sale hours, closed
/// interstitials of this run, the rating prompt's stage and the count of days played.
/// Timers run on the corrected UTC clock, so days change at midnight UTC; only the sale hours use local time.
/// Survives scene loads.
/// </summary>
public sealed class TimeManager : Component
{
    public const string KeyAdRewardCoolTime = "AdRewardCoolTime";
    public const string KeyDailyReward = "dailyreward";
    public const string KeyRateStage = "ratestage";
    public const string KeyLastPlayTime = "lastplaytime";
    public const string KeyDayCounter = "daycounter";

    public const double AdRewardCoolSeconds = 120;
    public const int RateStageFirst = 24;
    public const int RateStageStep = 10;
    public const int AdRemoveAfter = 5;

    private static TimeManager? instance;

    public DateTime? m_netTime;
    public double m_offsetTimeSec;
    public DateTime m_adRewardTime;
    public DateTime m_dailyReward;
    public int m_adRemove;
    public int m_rateStage = RateStageFirst;
    public DateTime m_lastPlayTime;
    public int m_dayCounter = 1;
    public int m_dayCounterMax = 30;

    /// <summary>Raised every frame while the cool-down runs: (still cooling, time left); last with false.</summary>
    public static event Action<bool, TimeSpan>? AdRewardCoolUpdate;

    public bool m_noShowAdRemove;

    /// <summary>The time server; from the settings unless a test points it elsewhere.</summary>
    public static string ServerHost { get; set; } = TimeSettings.Load().host;
    public static int ServerPort { get; set; } = SntpClient.Port;

    /// <summary>The single manager, or null while none exists.</summary>
    public static TimeManager? Instance => instance != null && GameObject.Alive(instance.gameObject) ? instance : null;

    protected override void Awake()
    {
        // the clock is measured once per run: a second copy (the main scene loaded again) steps aside
        if (Instance != null && Instance != this) { GameObject.Destroy(gameObject); return; }
        instance = this;
        gameObject.dontDestroyOnLoad = true;
        AdManager.ShowInterstitialEndCall += ShowInterstitial;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        AdManager.ShowInterstitialEndCall -= ShowInterstitial;
        instance = null;
    }

    /// <summary>Measures the network time and reads the stored timers (start-up).</summary>
    public void Init()
    {
        m_netTime = GetNetworkTime();
        var deviceUtc = Clock.Current.UtcNow;
        Log.Info("K_DEV-UCT SERVER TIME: " + m_netTime);
        Log.Info("K_DEV-UCT TIME: " + deviceUtc);
        Log.Info("K_DEV-UCT NOW TIME: " + Now);

        if (m_netTime is { } net && net.Year > 1)
            m_offsetTimeSec = (net - deviceUtc).TotalSeconds;

        m_adRewardTime = ReadDate(KeyAdRewardCoolTime, Now);
        StartCoolNotifier();
        m_dailyReward = ReadDate(KeyDailyReward, DateTime.MinValue);
        m_adRemove = 0;
        m_rateStage = SecurityPlayerPrefs.GetInt(KeyRateStage, RateStageFirst);
        m_lastPlayTime = ReadDate(KeyLastPlayTime, Now);
        m_dayCounter = SecurityPlayerPrefs.GetInt(KeyDayCounter, 1);
    }

    /// <summary>The corrected clock: device UTC plus the measured offset.</summary>
    public DateTime Now => Clock.Current.UtcNow.AddSeconds(m_offsetTimeSec);

    /// <summary>One SNTP query to the configured server; null when it failed.</summary>
    public static DateTime? GetNetworkTime() => SntpClient.Query(ServerHost, ServerPort, SntpClient.TimeoutMs);

    // ---- rewarded-video cool-down ---------------------------------------------------------------
    public void SetAdRewardCoolTime()
    {
        m_adRewardTime = Now.AddSeconds(AdRewardCoolSeconds);
        WriteDate(KeyAdRewardCoolTime, m_adRewardTime);
        StartCoolNotifier();
    }

    /// <summary>Time left on the cool-down; negative once it is over.</summary>
    public TimeSpan GetAdRewardCoolTime() => m_adRewardTime - Now;

    public bool IsAdRewardCoolTime() => GetAdRewardCoolTime().TotalSeconds > 0;

    private void StartCoolNotifier() => StartCoroutine(Co_AdRewardCool(), nameof(Co_AdRewardCool));

    private IEnumerator Co_AdRewardCool()
    {
        while (true)
        {
            var left = GetAdRewardCoolTime();
            bool cooling = left.TotalSeconds > 0;
            AdRewardCoolUpdate?.Invoke(cooling, left);
            if (!cooling) yield break;
            yield return null;
        }
    }

    // ---- daily reward and sale hours ------------------------------------------------------------
    public void SetDailyReward()
    {
        m_dailyReward = Now;
        WriteDate(KeyDailyReward, m_dailyReward);
    }

    /// <summary>Offered once per UTC day, and only when the clock was measured.</summary>
    public bool IsDailyReward() => m_netTime != null && !SameDay(m_dailyReward, Now);

    /// <summary>The sale hours, on the device's local clock.</summary>
    public bool IsHotTime()
    {
        int hour = Clock.Current.Now.Hour;
        return hour == 11 || hour == 12 || hour == 21 || hour == 22;
    }

    // ---- ad-free offer --------------------------------------------------------------------------
    /// <summary>An interstitial was closed.</summary>
    public void ShowInterstitial() => m_adRemove++;

    public void SetAdRemove(bool reset)
    {
        if (reset) { m_adRemove = 0; m_noShowAdRemove = true; }
        else m_adRemove++;
    }

    public bool IsAdRemove() => !m_noShowAdRemove && m_adRemove > AdRemoveAfter;

    // ---- rating prompt --------------------------------------------------------------------------
    public bool IsRateStage(int stageCount) => stageCount >= m_rateStage;

    public void SetRateStage()
    {
        m_rateStage += RateStageStep;
        SecurityPlayerPrefs.SetInt(KeyRateStage, m_rateStage);
    }

    // ---- days played ----------------------------------------------------------------------------
    /// <summary>Days on which the game was played; a new UTC day counts once. 0 past the maximum.</summary>
    public int GetDayCounter()
    {
        var now = Now;
        if (!SameDay(m_lastPlayTime, now))
        {
            m_lastPlayTime = now;
            WriteDate(KeyLastPlayTime, m_lastPlayTime);
            m_dayCounter++;
            SecurityPlayerPrefs.SetInt(KeyDayCounter, m_dayCounter);
        }
        return m_dayCounter > m_dayCounterMax ? 0 : m_dayCounter;
    }

    public static uint SwapEndianness(uint x) => BinaryPrimitives.ReverseEndianness(x);

    // ---- stored date-times ----------------------------------------------------------------------
    // The whole date, year included: the same day and month a year later is another day.
    private static bool SameDay(DateTime a, DateTime b) => a.Date == b.Date;

    private static void WriteDate(string key, DateTime value) => SecurityPlayerPrefs.SetString(key, StoredDate.Write(value));

    /// <summary>
    /// The stored date-time (UTC); <paramref name="absent"/> when none is stored, the earliest date-time when the
    /// text is no date-time at all (an unreadable cool-down end means no cool-down, an unreadable reward day offers it).
    /// </summary>
    private static DateTime ReadDate(string key, DateTime absent)
    {
        var text = SecurityPlayerPrefs.GetString(key, "");
        if (text.Length == 0) return absent;
        if (StoredDate.TryReadUtc(text, out var value)) return value;
        Util.Debug.LogWarning($"stored {key} is no date-time: \"{text}\"");
        return DateTime.MinValue;
    }
}
