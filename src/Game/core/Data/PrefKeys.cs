namespace Threematch;

/// <summary>
/// Every key the game keeps in the encrypted store. Ints and flags are stored as decimal text (flags as 1 and 0),
/// the booster covers as "True"/"False"; the per-stage records as JSON under <see cref="StageRecord"/> + stage.
/// </summary>
public static class PrefKeys
{
    public const string MyGold = "MyGold";
    public const string MyStar = "MyStar";
    /// <summary>+ booster number 0..2 (hammer, bomb, lightning).</summary>
    public const string MyItem = "MyItem";
    /// <summary>+ booster number 0..2; true while the booster is still locked.</summary>
    public const string ItemCovers = "ItemCovers";
    public const string CurrentStage = "CurrentStage";
    public const string BestStartData = "BestStartData";
    public const string StageRecord = "SSD_";
    public const string GamePlayFirst = "GamePalyFirst";
    public const string Login = "Login";
    public const string AdsFree = "addfreechk";
    public const string RateRecode = "raterecodechk";
    public const string RateStageIndex = "ratestageindex";
    public const string Share = "sharechk";
    public const string ClearStageIndex = "GPGSclearstageindex";
    public const string MyStarIndex = "GPGSmystarindex";
    public const string ComboIndex = "GPGScomboindex";
    public const string ClearPoint = "GPGSclearpoint";
    public const string MyBestScore = "GPGSmybestscore";
    public const string Bgm = "isBGM";
    public const string Effect = "isEffect";
    public const string Notification = "notification";
    public const string FreeRewardNowIndex = "FreeRewardnowindex";
    public const string CurrentLanguage = "CurrenLanguage";
    public const string CurrentPart = "CurrenPart";
    public const string AdRewardCoolTime = "AdRewardCoolTime";
    public const string DailyReward = "dailyreward";
    public const string LastPlayTime = "lastplaytime";
    public const string RateStage = "ratestage";
    public const string DayCounter = "daycounter";
    public const string NoticeSkip = "notice_skip";
    public const string LogScreen = "LogScreen";
}
