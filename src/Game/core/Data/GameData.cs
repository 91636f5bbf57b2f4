using System.Text;
using System.Text.Json.Serialization;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The player's progress in memory. Filled from the encrypted store at start-up; whoever changes a value
/// writes that one key through at once (the Set/Add members below do both); the store is flushed only at
/// the result window, the quit window, after a cloud restore and at orderly exit. Its JSON form (every
/// public field but <see cref="BestStars"/> and <see cref="sd_key"/>) is the cloud saved game.
/// </summary>
public class GameData
{
    /// <summary>The three paid boosters: hammer, bomb, lightning.</summary>
    public const int CashItemCount = 3;
    private const int FirstRunItems = 2;

    /// <summary>Best stars per stage, filled on demand; the cloud carries them in <see cref="BestStartData"/>.</summary>
    [JsonIgnore] public Dictionary<int, int> BestStars;
    /// <summary>One digit 0-3 per stage, stage 1 first.</summary>
    public string BestStartData = "";
    public int MyGold;
    public int MyStar;
    public bool GamePlayFirst;
    /// <summary>Counts of the three boosters, by <see cref="UI_ThreeMatch.CashItem"/>.</summary>
    public List<int> MyItemCnt;
    /// <summary>The game-services sign-in state (from the platform, not from the store).</summary>
    public bool LoginChk;
    public bool AdsFreeChk;
    public bool RateRecodeChk;
    public bool sharechk;
    public int NowClearStageIndex;
    public int NowMyStarIndex;
    public int NowComboIndex;
    public int NowClearPointIndex;
    public int MyBestScore;
    public bool Bg_Snd;
    public bool Effect_Snd;
    public int Notification;
    /// <summary>Cleared stages, which is also the 0-based index of the newest open stage.</summary>
    public int CurrentStage;
    public int FreeRewardnowindex;
    /// <summary>True while a booster is still locked (its cover shows).</summary>
    public bool[] CashItemCover;
    [JsonIgnore] public string sd_key;

    public GameData()
    {
        BestStars = new Dictionary<int, int>();
        MyItemCnt = new List<int>();
        CashItemCover = new[] { true, true, true };
        sd_key = PrefKeys.StageRecord;
    }

    // ---- the whole record ------------------------------------------------------------------------
    /// <summary>
    /// Reads every key. With <paramref name="isGoogleSave"/> (just before a cloud save) the digit string is
    /// rebuilt from the per-stage records of the cleared stages; otherwise the stored string fills the map.
    /// </summary>
    public void LoadData_PlayerPrefs(bool isGoogleSave)
    {
        MyGold = SecurityPlayerPrefs.GetInt(PrefKeys.MyGold, 0);
        MyStar = SecurityPlayerPrefs.GetInt(PrefKeys.MyStar, 0);
        GamePlayFirst = SecurityPlayerPrefs.GetInt(PrefKeys.GamePlayFirst, 1) == 1;
        AdsFreeChk = SecurityPlayerPrefs.GetInt(PrefKeys.AdsFree, 0) == 1;
        RateRecodeChk = SecurityPlayerPrefs.GetInt(PrefKeys.RateRecode, 0) == 1;
        NowClearStageIndex = SecurityPlayerPrefs.GetInt(PrefKeys.ClearStageIndex, 0);
        NowMyStarIndex = SecurityPlayerPrefs.GetInt(PrefKeys.MyStarIndex, 0);
        NowComboIndex = SecurityPlayerPrefs.GetInt(PrefKeys.ComboIndex, 0);
        NowClearPointIndex = SecurityPlayerPrefs.GetInt(PrefKeys.ClearPoint, 0);
        MyBestScore = SecurityPlayerPrefs.GetInt(PrefKeys.MyBestScore, 0);
        Bg_Snd = SecurityPlayerPrefs.GetInt(PrefKeys.Bgm, 1) == 1;
        Notification = SecurityPlayerPrefs.GetInt(PrefKeys.Notification, 1);
        Effect_Snd = SecurityPlayerPrefs.GetInt(PrefKeys.Effect, 1) == 1;
        CurrentStage = SecurityPlayerPrefs.GetInt(PrefKeys.CurrentStage, 0);
        FreeRewardnowindex = SecurityPlayerPrefs.GetInt(PrefKeys.FreeRewardNowIndex, 0);
        sharechk = SecurityPlayerPrefs.GetInt(PrefKeys.Share, 0) == 1;
        LoginChk = GPGS_Manager.IsAuthenticated;

        if (GamePlayFirst)
            for (int i = 0; i < CashItemCount; i++) SecurityPlayerPrefs.SetInt(PrefKeys.MyItem + i, FirstRunItems);

        MyItemCnt.Clear();
        for (int i = 0; i < CashItemCount; i++) MyItemCnt.Add(SecurityPlayerPrefs.GetInt(PrefKeys.MyItem + i, 0));

        // a cover the HUD does not read stays locked, as in a new record
        CashItemCover = new[] { true, true, true };
        int covers = HudCoverCount();
        for (int i = 0; i < covers; i++) CashItemCover[i] = SecurityPlayerPrefs.GetBool(PrefKeys.ItemCovers + i, true);

        if (isGoogleSave)
        {
            var digits = new StringBuilder(CurrentStage);
            for (int stage = 1; stage <= CurrentStage; stage++) digits.Append(SSD_GetData(stage).BestStartCnt);
            BestStartData = digits.ToString();
        }
        else
        {
            BestStartData = SecurityPlayerPrefs.GetString(PrefKeys.BestStartData, "");
            for (int i = 0; i < BestStartData.Length; i++) SetBestStarCount(i + 1, BestStartData[i] - '0', true);
        }
    }

    /// <summary>
    /// Replaces the whole store by this record (a cloud restore): every stored preference is deleted first,
    /// so language, timers and the stages' scores and counters are gone afterwards. Flushes the store.
    /// </summary>
    public void SaveData_PlayerPrefs()
    {
        SecurityPlayerPrefs.DeleteAll();
        BestStars.Clear();

        BestStartData ??= "";
        for (int i = 0; i < BestStartData.Length; i++)
        {
            int stars = BestStartData[i] - '0';
            SSD_Save(i + 1, new StageSaveData { BestStartCnt = stars });
            BestStars[i + 1] = stars;
        }

        SecurityPlayerPrefs.SetString(PrefKeys.BestStartData, BestStartData);
        SecurityPlayerPrefs.SetInt(PrefKeys.MyGold, MyGold);
        SecurityPlayerPrefs.SetInt(PrefKeys.MyStar, MyStar);
        SecurityPlayerPrefs.SetInt(PrefKeys.GamePlayFirst, Flag(GamePlayFirst));
        SecurityPlayerPrefs.SetInt(PrefKeys.Login, Flag(LoginChk));
        SecurityPlayerPrefs.SetInt(PrefKeys.AdsFree, Flag(AdsFreeChk));
        SecurityPlayerPrefs.SetInt(PrefKeys.RateRecode, Flag(RateRecodeChk));
        SecurityPlayerPrefs.SetInt(PrefKeys.Share, Flag(sharechk));
        SecurityPlayerPrefs.SetInt(PrefKeys.ClearStageIndex, NowClearStageIndex);
        SecurityPlayerPrefs.SetInt(PrefKeys.MyStarIndex, NowMyStarIndex);
        SecurityPlayerPrefs.SetInt(PrefKeys.ComboIndex, NowComboIndex);
        SecurityPlayerPrefs.SetInt(PrefKeys.ClearPoint, NowClearPointIndex);
        SecurityPlayerPrefs.SetInt(PrefKeys.MyBestScore, MyBestScore);
        SecurityPlayerPrefs.SetInt(PrefKeys.Bgm, Flag(Bg_Snd));
        SecurityPlayerPrefs.SetInt(PrefKeys.Notification, Notification);
        SecurityPlayerPrefs.SetInt(PrefKeys.Effect, Flag(Effect_Snd));
        SecurityPlayerPrefs.SetInt(PrefKeys.CurrentStage, CurrentStage);
        SecurityPlayerPrefs.SetInt(PrefKeys.FreeRewardNowIndex, FreeRewardnowindex);
        for (int i = 0; i < CashItemCount; i++) SecurityPlayerPrefs.SetInt(PrefKeys.MyItem + i, MyItemCnt[i]);
        int covers = HudCoverCount();
        for (int i = 0; i < covers; i++) SecurityPlayerPrefs.SetBool(PrefKeys.ItemCovers + i, CashItemCover[i]);

        SecurityPlayerPrefs.Save();
    }

    private static int Flag(bool value) => value ? 1 : 0;

    /// <summary>The match HUD's booster covers, at most three; three before the HUD exists.</summary>
    private static int HudCoverCount()
    {
        var hud = UI_ThreeMatch.Instance;
        return hud != null && GameObject.Alive(hud.gameObject) ? Math.Min(hud.m_ItemCovers.Count, CashItemCount) : CashItemCount;
    }

    // ---- per-stage records ---------------------------------------------------------------------
    /// <summary>The stored record of the stage, or a new zeroed one (not stored).</summary>
    public StageSaveData SSD_GetData(int stage) => StageSaveData.Load(stage);

    /// <summary>The stored record of the stage; none when absent or unreadable.</summary>
    public StageSaveData? SSD_Load(int stage) => StageSaveData.TryLoad(stage);

    public void SSD_Save(int stage, StageSaveData data) => data.Save(stage);

    public int SSD_TotalPlayCnt_Plus(int stage)
    {
        var d = SSD_GetData(stage);
        d.TotalPlayCnt++;
        SSD_Save(stage, d);
        return d.TotalPlayCnt;
    }

    public int SSD_TotalClearCnt_Plus(int stage)
    {
        var d = SSD_GetData(stage);
        d.TotalClearCnt++;
        SSD_Save(stage, d);
        return d.TotalClearCnt;
    }

    public int SSD_TotalFailCnt_Plus(int stage)
    {
        var d = SSD_GetData(stage);
        d.TotalFailCnt++;
        SSD_Save(stage, d);
        return d.TotalFailCnt;
    }

    // ---- best stars ------------------------------------------------------------------------------
    /// <summary>Best stars of the stage; a stage not yet in the map is read from its record and kept.</summary>
    public int GetBestStarCount(int stage)
    {
        if (BestStars.TryGetValue(stage, out var stars)) return stars;
        stars = SSD_GetData(stage).BestStartCnt;
        BestStars[stage] = stars;
        return stars;
    }

    /// <summary>
    /// Raises the stage's best stars. Unless <paramref name="isGoogleLoad"/>, rebuilds and stores the digit
    /// string for stage 1 up to and including the world map's newest open stage.
    /// </summary>
    public void SetBestStarCount(int stage, int stars, bool isGoogleLoad)
    {
        BestStars[stage] = BestStars.TryGetValue(stage, out var old) ? Math.Max(old, stars) : stars;
        if (isGoogleLoad) return;

        var map = StageItemManager.Instance;
        // the map keeps its own running copy; before it exists the record's count is the same number
        int open = (map != null && GameObject.Alive(map.gameObject) ? map.CurrentStage : CurrentStage) + 1;
        var digits = new StringBuilder(open);
        for (int s = 1; s <= open; s++) digits.Append(GetBestStarCount(s));
        BestStartData = digits.ToString();
        SecurityPlayerPrefs.SetString(PrefKeys.BestStartData, BestStartData);
    }

    // ---- write-through changes -------------------------------------------------------------------
    public void SetGold(int gold) { MyGold = gold; SecurityPlayerPrefs.SetInt(PrefKeys.MyGold, gold); }
    public void AddGold(int delta) => SetGold(MyGold + delta);
    public void SetStar(int stars) { MyStar = stars; SecurityPlayerPrefs.SetInt(PrefKeys.MyStar, stars); }
    public void AddStar(int delta) => SetStar(MyStar + delta);

    /// <summary>Sets a booster's count (index by <see cref="UI_ThreeMatch.CashItem"/>).</summary>
    public void SetItemCount(int item, int count)
    {
        while (MyItemCnt.Count < CashItemCount) MyItemCnt.Add(0);
        MyItemCnt[item] = count;
        SecurityPlayerPrefs.SetInt(PrefKeys.MyItem + item, count);
    }

    public void AddItemCount(int item, int delta)
    {
        int have = item < MyItemCnt.Count ? MyItemCnt[item] : 0;
        SetItemCount(item, have + delta);
    }

    /// <summary>Locks (true) or unlocks (false) a booster.</summary>
    public void SetItemCover(int item, bool locked)
    {
        CashItemCover[item] = locked;
        SecurityPlayerPrefs.SetBool(PrefKeys.ItemCovers + item, locked);
    }

    public void SetCurrentStage(int cleared) { CurrentStage = cleared; SecurityPlayerPrefs.SetInt(PrefKeys.CurrentStage, cleared); }
    public void SetGamePlayFirst(bool first) { GamePlayFirst = first; SecurityPlayerPrefs.SetInt(PrefKeys.GamePlayFirst, Flag(first)); }
    public void SetLogin(bool signedIn) { LoginChk = signedIn; SecurityPlayerPrefs.SetInt(PrefKeys.Login, Flag(signedIn)); }
    public void SetAdsFree(bool on) { AdsFreeChk = on; SecurityPlayerPrefs.SetInt(PrefKeys.AdsFree, Flag(on)); }
    public void SetRateRecode(bool on) { RateRecodeChk = on; SecurityPlayerPrefs.SetInt(PrefKeys.RateRecode, Flag(on)); }
    public void SetShare(bool on) { sharechk = on; SecurityPlayerPrefs.SetInt(PrefKeys.Share, Flag(on)); }
    public void SetBgSnd(bool on) { Bg_Snd = on; SecurityPlayerPrefs.SetInt(PrefKeys.Bgm, Flag(on)); }
    public void SetEffectSnd(bool on) { Effect_Snd = on; SecurityPlayerPrefs.SetInt(PrefKeys.Effect, Flag(on)); }
    public void SetNotification(int on) { Notification = on; SecurityPlayerPrefs.SetInt(PrefKeys.Notification, on); }
}
