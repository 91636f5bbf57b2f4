namespace Threematch;

/// <summary>
/// The rows of "Table/Text" that the game shows, by what they are for. <see cref="Used"/> lists every one of
/// them; the table must carry each in every shown language (tools/tables/README.md says which screen reads which).
/// </summary>
public static class TextRows
{
    // game-services window
    public const int Leaderboards = 0;
    public const int Achievements = 1;
    public const int SignOut = 34;

    // ad-free offer window
    public const int AdFreeTitle = 2;
    public const int AdFreeInfo = 3;

    // rating prompt
    public const int RateTitle = 5;
    public const int RateInfo = 6;
    public const int RateButton = 7;

    // gold-box gift and daily reward
    public const int GoldBoxTitle = 8;
    public const int GoldBoxInfo = 9;
    public const int Collect = 10;
    public const int DailyRewardTitle = 119;

    /// <summary>Title of the reward confirmation after a rewarded video (the count follows as "+N").</summary>
    public const int RewardReceived = 18;

    // options, how to play, language
    public const int OptionsTitle = 19;
    public const int HowToPlay = 21;
    public const int HowToPlayNext = 23;
    /// <summary>Page i of the how-to-play window shows row <see cref="HowToPlayFirstPage"/> + i.</summary>
    public const int HowToPlayFirstPage = 25;
    public const int HowToPlayPages = 6;
    public const int Language = 184;
    public const int CloudSave = 187;
    public const int CloudLoad = 188;
    public const int PrivacyPolicy = 239;
    public const int TermsOfService = 240;

    // quit window (Quit and KeepPlaying also serve the pause and continue windows)
    public const int QuitTitle = 35;
    public const int QuitInfo = 36;
    public const int Quit = 37;
    public const int KeepPlaying = 38;

    // match windows
    /// <summary>"Level": the continue and game-over titles add a blank and the stage.</summary>
    public const int Level = 39;
    public const int GameOverInfo = 40;
    public const int Failed = 41;
    public const int MissionTitle = 42;
    public const int MissionInfo = 43;
    /// <summary>Continue info of types 0 to 2 (out of moves).</summary>
    public const int ContinueMoves = 44;
    public const int EndGame = 45;
    /// <summary>Continue info of types 3 and 4.</summary>
    public const int ContinueBonus = 46;
    /// <summary>Continue info of types 5 and 6 (a time bomb went off).</summary>
    public const int ContinueTimeBomb = 47;
    public const int PauseTitle = 54;
    public const int Resume = 55;
    public const int Replay = 204;
    public const int MissionAdInfo = 290;
    public const int MissionAdButton = 291;

    /// <summary>Booster b (Hammer 0, Bomb 1, Lightning 2) is named by row <see cref="BoosterName"/> + b.</summary>
    public const int BoosterName = 48;
    public const int BoosterBuyTitle = 185;
    public const int BoosterBuy = 186;

    /// <summary>"Score": the result window adds the score right after it.</summary>
    public const int Score = 57;

    public const int ShopTitle = 129;

    // notices
    public const int NoticeTitle = 190;
    public const int CloudSaveAsk = 191;
    public const int CloudSaved = 192;
    /// <summary>The error number (1011, 1012) follows right after it.</summary>
    public const int CloudSaveFailed = 193;
    public const int CloudLoadAsk = 194;
    public const int CloudLoaded = 195;
    /// <summary>The error number (1021, 1022) follows right after it.</summary>
    public const int CloudLoadFailed = 196;
    public const int NoVideo = 199;
    public const int ShareInfo = 223;

    // rewarded-video offers (two-button window)
    public const int FreeRewardTitle = 288;
    public const int FreeRewardAsk = 289;

    // tutorial talk boxes (TutorialInfo.m_TextTableIndex)
    public const int TutorialSwap = 300;
    public const int TutorialGoals = 301;
    public const int TutorialMakeLine = 302;
    public const int TutorialUseLine = 303;
    public const int TutorialMakeBomb = 304;
    public const int TutorialUseBomb = 305;
    public const int TutorialMakeCross = 306;
    public const int TutorialUseCross = 307;
    public const int TutorialMakeRainbow = 308;
    public const int TutorialUseRainbow = 309;
    public const int TutorialCombination = 310;
    public const int TutorialBlocks = 311;
    public const int TutorialCages = 312;
    public const int TutorialTiles = 313;
    public const int TutorialFood = 314;
    public const int TutorialTimeBomb = 315;
    public const int TutorialKeys = 316;
    /// <summary>Unlock of booster b (Hammer 0, Bomb 1, Lightning 2): row <see cref="TutorialBoosterUnlock"/> + b.</summary>
    public const int TutorialBoosterUnlock = 317;

    // labels of window and screen templates (TextLocalization.TextIndex)
    public const int LabelOk = 400;
    public const int LabelCancel = 401;
    public const int LabelClose = 402;
    public const int LabelWatch = 403;
    public const int LabelMoves = 404;
    public const int LabelGoals = 405;
    public const int LabelTapToStart = 406;
    public const int LabelPlay = 407;
    public const int LabelMostPopular = 408;
    public const int LabelBestValue = 409;
    public const int LabelSuperSale = 410;
    public const int LabelFree = 411;
    public const int LabelMusic = 412;
    public const int LabelSound = 413;
    public const int LabelNotifications = 414;
    public const int LabelSupport = 415;
    public const int LabelShare = 416;
    public const int LabelMoreGames = 417;
    public const int LabelNextLevel = 418;
    public const int LabelBonusTime = 419;
    public const int LabelGoldTimesFive = 420;
    public const int LabelFreeGold = 421;
    public const int LabelLoading = 422;

    /// <summary>Every row the game reads, in rising order.</summary>
    public static readonly int[] Used = Build();

    private static int[] Build()
    {
        var rows = new List<int>
        {
            Leaderboards, Achievements, AdFreeTitle, AdFreeInfo, RateTitle, RateInfo, RateButton,
            GoldBoxTitle, GoldBoxInfo, Collect, RewardReceived, OptionsTitle, HowToPlay, HowToPlayNext,
            SignOut, QuitTitle, QuitInfo, Quit, KeepPlaying,
            Level, GameOverInfo, Failed, MissionTitle, MissionInfo, ContinueMoves, EndGame, ContinueBonus, ContinueTimeBomb,
            BoosterName, BoosterName + 1, BoosterName + 2, PauseTitle, Resume, Score,
            DailyRewardTitle, ShopTitle, Language, BoosterBuyTitle, BoosterBuy, CloudSave, CloudLoad,
            NoticeTitle, CloudSaveAsk, CloudSaved, CloudSaveFailed, CloudLoadAsk, CloudLoaded, CloudLoadFailed, NoVideo,
            Replay, ShareInfo, PrivacyPolicy, TermsOfService, FreeRewardTitle, FreeRewardAsk, MissionAdInfo, MissionAdButton,
        };
        for (int i = 0; i < HowToPlayPages; i++) rows.Add(HowToPlayFirstPage + i);
        for (int i = TutorialSwap; i <= TutorialBoosterUnlock + 2; i++) rows.Add(i);
        for (int i = LabelOk; i <= LabelLoading; i++) rows.Add(i);
        rows.Sort();
        return rows.ToArray();
    }
}
