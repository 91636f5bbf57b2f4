using Threematch.Engine;

namespace Threematch;

/// <summary>Analytics and remote configuration. The stand-in comes with the services issue; every remote value is empty until then.</summary>
public class FirebaseManager : Component
{
    public static FirebaseManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public string GetRemoteConfigString(string key) => "";

    /// <summary>The screen reported last (the stand-in only keeps it).</summary>
    public string? CurrentScreen { get; private set; }
    public void LogScreen(string screen) => CurrentScreen = screen;

    // ---- the match's reports; the services issue sends them ----
    public virtual void LogEvent_PlayTime(int stage, int playtime) { }
    /// <summary>A rewarded-video placement was used (or its reward validated) in a stage.</summary>
    public virtual void LogEvent_AdLocation(string placement, int stage) { }
    public virtual void LogEvent_Play(int stage, int playcnt) { }
    public virtual void LogEvent_Clear(int stage, int clearcnt, int playcnt) { }
    public virtual void LogEvent_Fail(int stage, int failcnt, int playcnt) { }
    public virtual void LogEvent_Score(int stage, int score) { }
    public virtual void LogEvent_Star(int stage, int starcnt) { }
    public virtual void LogEvent_RemainMove(int stage, int movecnt) { }
    public virtual void LogEvent_CashItem_H(int stage, int usecnt) { }
    public virtual void LogEvent_CashItem_B(int stage, int usecnt) { }
    public virtual void LogEvent_CashItem_L(int stage, int usecnt) { }
    public virtual void LogEvent_Continue(int stage, int usecnt) { }
    public virtual void LogDayCounter(int day, string key, int stage) { }
    /// <summary>Gold spent in a stage on an item (the continue reports "Continu").</summary>
    public virtual void LogEvent_UseGold(int stage, string item, int gold) { }
}
