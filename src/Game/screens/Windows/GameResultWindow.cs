/*
 * Settles a cleared stage and then plays the result back. OnInit writes the record, gold, stars
 * and unlock in one pass, so the animation that follows pays nothing and merely counts up what is
 * already banked. From OnEnable a chain of coroutines runs star by star: ShowNextStar starts
 * StarClip, which lands the star, counts its gold and calls for the next, and the last landing
 * brings the buttons. The chain shares m_nowCnt, addgold and nowgold, so its order and delays
 * matter. The video reward tops up the paid gold, and the exits set CloseCall before closing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// The stage-clear window. Opening it settles the stage before anything shows (stars by score, best score and
/// stars, gold for every star won for the first time, total stars, the next stage's unlock) and flushes the
/// store; then the stars land one by one while the gold counts up, and the restart, next-stage and exit buttons
/// and the five-times-gold video appear.
/// </summary>
public class GameResultWindow : BackBaseWindow
{
    public UISprite? m_back;
    /// <summary>
    /// Index i here and in m_effectStar belongs to the same slot, left to right. The list needs at
    /// least m_starCnt entries: ShowNextStar stops when it runs out, and the buttons wait for the
    /// last earned star to land.
    /// </summary>
    public readonly List<UISprite> m_resultStar = new();
    public readonly List<SpriteBurst> m_effectStar = new();
    public readonly List<SpriteBurst> m_newScoreEffect = new();
    public UILabel? m_rewardGold, m_myScore, m_titleTxt, m_nextLabel;
    public UISprite? m_restart, m_nextLevel;
    public GameObject? m_scoreGroup;
    public GameObject? m_adObj, m_adCoverObj;

    public int m_starCnt = 1;
    /// <summary>
    /// Stars launched so far. It goes up when a star starts to fall, so during the landing the
    /// star's index is m_nowCnt - 1.
    /// </summary>
    public int m_nowCnt;
    /// <summary>
    /// The amount on the gold label, not the player's balance: OnInit has already paid the star
    /// gold by the time this counts up.
    /// </summary>
    public int nowgold;
    /// <summary>
    /// Gold of the star now falling, 0 if that star was won before.
    /// </summary>
    public int addgold;
    public int m_totalRewardGold;
    public bool m_nextLevelClick;
    public int m_bestStarCnt;
    public int m_nowScore, m_bestScore;
    /// <summary>
    /// The stage's best star count before this clear, kept because the record is overwritten while
    /// settling and the gold and star total depend on the old value.
    /// </summary>
    public int m_beforeStarCnt;
    public readonly int[] m_rewardStarList = new int[3];
    /// <summary>
    /// Number of gold counts started since opening, one per landed star plus one for a video
    /// reward.
    /// </summary>
    public int StartCount;

    public const float BackHeight = 500f, BackHeightWithAd = 800f;
    /// <summary>Seconds before the first star and before the buttons show.</summary>
    public const float StarDelay = 0.8f, ButtonDelay = 0.8f;
    /// <summary>A star's fall onto its slot, and the pause before the next one follows.</summary>
    public const float StarFall = 0.35f, StarGap = 0.3f;
    /// <summary>The buy-price entries (by list position) of the gold for stars 1, 2 and 3.</summary>
    public const int FirstStarPrice = 7;
    public const string VideoPlacement = "AdditionalCoin";

    private Action? _restart, _next, _leave, _close, _exitAfterAd;

    private static GameData Data => PauseWindow.Data;

    // ---- settling the stage ------------------------------------------------------------------------------------
    public override void OnInit()
    {
        // Everything the animation counts or shows is put back first, so a repeated opening starts
        // from zero with the buttons, video and stars hidden.
        StartCount = 0;
        m_nextLevelClick = false;
        addgold = m_totalRewardGold = m_nowCnt = nowgold = 0;
        Show(m_restart, false);
        Show(m_nextLevel, false);
        Show(m_nextLabel, false);
        m_adObj?.SetActive(false);
        m_adCoverObj?.SetActive(false);

        var map = StageItemManager.Instance;
        var tables = TableDataManager.Instance;
        int played = (map?.nowplaystage ?? 0) + 1;
        if (m_titleTxt != null) m_titleTxt.text = "Level " + played.ToString(CultureInfo.InvariantCulture);
        if (m_myScore != null) m_myScore.text = tables.GetLocalizeText(TextRows.Score);
        if (m_rewardGold != null) m_rewardGold.text = "+" + nowgold.ToString(CultureInfo.InvariantCulture);
        foreach (var s in m_resultStar) s.gameObject.SetActive(false);
        particledisable();

        var match = MatchManager.Instance;
        // The match's own stage index is the key of the record. Without a match, the map's
        // zero-based position plus one stands in for it.
        int stage = match?.m_StageIndex ?? played;
        var data = Data;
        var record = data.SSD_GetData(stage);
        // The old bests must be read before the record is changed below.
        m_bestScore = record.BestScore;
        m_beforeStarCnt = record.BestStartCnt;
        m_nowScore = match?.GameScore ?? 0;

        m_starCnt = StarsFor(m_nowScore, match?.m_CSD);
        if (m_myScore != null) m_myScore.text = tables.GetLocalizeText(TextRows.Score) + m_nowScore.ToString(CultureInfo.InvariantCulture);

        // Taking the larger value keeps a weaker replay from lowering the record: one star after
        // an earlier three still saves three.
        record.BestScore = Math.Max(m_nowScore, m_bestScore);
        record.BestStartCnt = Math.Max(m_starCnt, m_beforeStarCnt);
        data.SSD_Save(stage, record);
        data.SetBestStarCount(stage, record.BestStartCnt, false);
        m_bestStarCnt = record.BestStartCnt;

        var gm = GameManager.Instance;
        if (m_nowScore > data.MyBestScore) gm?.GPGS_LeaderBoardUpdate(0, m_nowScore);
        // Needs m_starCnt, m_beforeStarCnt and m_bestStarCnt, so it has to come after the record
        // is settled.
        rewardachive();
        NextStageSetting();
        // flushed once everything of the clear is written, gold and unlock included: a crash from here on loses nothing
        SecurityPlayerPrefs.Save();

        bool native = AdManager.Instance?.GetNativeAd() ?? false;
        // Set on both branches, so the taller frame of an earlier opening with a native ad does
        // not stay.
        if (m_back != null) m_back.height = native ? BackHeightWithAd : BackHeight;
    }

    /// <summary>One star for the clear, one more for each of the second and third marks the score reaches.</summary>
    public static int StarsFor(long score, Stage? stage)
    {
        // A clear is worth one star even with no stage data. With marks at 1000 and 2000, a score
        // of 1500 gives 2 stars and exactly 2000 gives 3.
        int stars = 1;
        if (stage != null && score >= stage.scoreStar2) stars++;
        if (stage != null && score >= stage.scoreStar3) stars++;
        return stars;
    }

    /// <summary>The gold of stars 1 to 3 for a stage whose best was <paramref name="beforeStars"/>: only new stars pay.</summary>
    public static void StarGold(int beforeStars, IReadOnlyList<BuyPrice> prices, int[] list)
    {
        // The array is reused between openings, so old amounts are wiped first. A stage with 1
        // star before gets 0 for the first star and entries 8 and 9 for the second and third. With
        // 3 before, or a value outside 0 to 2, the list stays all zero, and a missing price entry
        // counts as 0.
        Array.Clear(list);
        int Price(int n) => n < prices.Count ? prices[n].buyprice : 0;
        for (int k = Math.Max(0, beforeStars); k < 3 && beforeStars is >= 0 and < 3; k++) list[k] = Price(FirstStarPrice + k);
    }

    /// <summary>Star gold, the player's total stars, and the stars the map reveals.</summary>
    public void rewardachive()
    {
        StarGold(m_beforeStarCnt, TableDataManager.Instance.m_buyprice, m_rewardStarList);
        m_totalRewardGold = 0;
        // Adds up the stars earned this time. Going from 1 star to 2 pays the second star's gold
        // alone, since the first slot is 0 and the third is not reached.
        for (int i = 0; i < m_starCnt && i < 3; i++) m_totalRewardGold += m_rewardStarList[i];
        var data = Data;
        data.AddGold(m_totalRewardGold);
        var map = StageItemManager.Instance;
        if (map != null) map.rewardstar = m_bestStarCnt;
        if (m_starCnt > m_beforeStarCnt)
        {
            // Adds the difference, not the full count, because the earlier stars are already in
            // the player's total. It runs before MyStar is read for the achievement and
            // leaderboard.
            data.AddStar(m_starCnt - m_beforeStarCnt);
            var gm = GameManager.Instance;
            gm?.GPGS_AchivenmentCompare(2, data.MyStar);
            gm?.GPGS_LeaderBoardUpdate(3, data.MyStar);
        }
    }

    /// <summary>Clearing the newest open stage unlocks the next one (the map's marker walks there).</summary>
    public void NextStageSetting()
    {
        var map = StageItemManager.Instance;
        // Replaying an older stage leaves the progress untouched.
        if (map == null || !map.isNewStage) return;
        map.IsNewStageClear = true;
        var gm = GameManager.Instance;
        gm?.GPGS_LeaderBoardUpdate(2, map.TotalnowStage + 1);
        gm?.GPGS_AchivenmentCompare(0, map.TotalnowStage + 1);
        // After the last stage there is nothing to unlock, though the clear is still flagged and
        // reported above. The value is flushed by the Save in OnInit.
        if (!map.isLastStage) SecurityPlayerPrefs.SetInt(PrefKeys.CurrentStage, map.CurrentStage + 1);
    }

    private void particledisable()
    {
        foreach (var e in m_effectStar) e.Stop();
        foreach (var e in m_newScoreEffect) e.Stop();
    }

    private static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);

    // ---- showing the stars -------------------------------------------------------------------------------------
    protected override void OnEnable()
    {
        base.OnEnable();
        AdManager.Instance?.Banner_Top_Hide();
        // The animation reads m_starCnt and m_rewardStarList, so OnInit must have filled them by
        // the time the first delay ends.
        StartCoroutine(ResultStarAni(), nameof(ResultStarAni));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AdManager.Instance?.LoadNativeAd();
        if (nowgold > 0) FirebaseManager.Instance?.LogEvent_AdLocation("AdditionalCoin_Validate", MatchManager.Instance?.m_StageIndex ?? 0);
    }

    private IEnumerator ResultStarAni()
    {
        yield return new WaitForSeconds(StarDelay);
        ShowNextStar();
    }

    /// <summary>The next earned star appears; its fall lands it (<see cref="starEffect"/>), counts its gold and calls for the next.</summary>
    public void ResultStarNext()
    {
        if (m_nowCnt < m_starCnt) ShowNextStar();
    }

    private void ShowNextStar()
    {
        int i = m_nowCnt;
        if (i >= m_resultStar.Count) return;
        // Set before the clip starts, because the landing adds this amount to nowgold.
        addgold = i < 3 ? m_rewardStarList[i] : 0;
        m_nowCnt++;
        StartCoroutine(StarClip(m_resultStar[i]), nameof(StarClip));
    }

    // the star's own animation: it drops onto its slot, lands, counts its gold, and hands over to the next
    private IEnumerator StarClip(UISprite star)
    {
        star.gameObject.SetActive(true);
        star.alpha = 0f;
        star.transform.localScale = new Vector3(2.6f, 2.6f, 1f);
        star.transform.DOScale(1f, StarFall).SetEase(Ease.InQuad);
        // The fade takes 0.21 of the 0.35 seconds, so the star is fully opaque before it lands.
        star.DOFade(1f, StarFall * 0.6f);
        yield return new WaitForSeconds(StarFall);
        starEffect();
        RewardGoldSetting();
        // This gap must stay longer than the 0.2 second wait in rewardgoldani, which tests addgold
        // after waiting. A shorter gap would let the next star replace addgold before the test.
        // With the present values, stars land 0.65 seconds apart.
        yield return new WaitForSeconds(StarGap);
        ResultStarNext();
    }

    public void RewardGoldSetting() => StartCoroutine(rewardgoldani(false), nameof(rewardgoldani));

    private IEnumerator rewardgoldani(bool always)
    {
        StartCount++;
        // Added before the wait, so the sum is right even though the label follows 0.2 seconds
        // later.
        nowgold += addgold;
        yield return new WaitForSeconds(0.2f);
        // A star that pays nothing leaves the label and the coin sound alone; always forces both
        // for the video reward, where addgold is 0.
        if ((addgold > 0 || always) && m_rewardGold != null)
        {
            m_rewardGold.transform.localScale = new Vector3(1.4f, 1.4f, 1f);
            m_rewardGold.text = "+" + nowgold.ToString(CultureInfo.InvariantCulture);
            SoundManager.Instance.PlayEffect("coin");
        }
        yield return new WaitForSeconds(0.5f);
        if (m_rewardGold != null) m_rewardGold.transform.localScale = Vector3.One;
        // Three stars landed without any gold: there is nothing to multiply, so the video button
        // is covered.
        if (StartCount >= 3 && nowgold <= 0) m_adCoverObj?.SetActive(true);
    }

    public void starEffect()
    {
        if (m_nowCnt > 0 && m_nowCnt - 1 < m_effectStar.Count) m_effectStar[m_nowCnt - 1].Play();
        // The count is one-based here, so the first star plays "star1".
        SoundManager.Instance.PlayEffect("star" + m_nowCnt.ToString(CultureInfo.InvariantCulture));
        transform.localScale = new Vector3(1.05f, 1.05f, 1f);
        Invoke(Vib_End, 0.1f);
        // The last earned star has landed, which starts the wait for the buttons. With one star
        // that is 1.15 seconds after the animation begins, with three stars 2.45.
        if (m_nowCnt == m_starCnt)
        {
            StartCoroutine(ButtonDiaplay(), nameof(ButtonDiaplay));
            GameManager.Instance?.GPGS_AchivenmentCompare(4, m_nowScore);
        }
    }

    private void Vib_End() => transform.localScale = Vector3.One;

    public void playbuttondisplay() => StartCoroutine(ButtonDiaplay(), nameof(ButtonDiaplay));

    private IEnumerator ButtonDiaplay()
    {
        yield return new WaitForSeconds(ButtonDelay);
        Show(m_restart, true);
        Show(m_nextLevel, true);
        Show(m_nextLabel, true);
        bool ready = AdManager.Instance?.IsAdRewardedReady ?? false;
        // The video is offered if an ad is loaded and this clear paid gold, since five times zero
        // would reward nothing.
        if (ready && m_totalRewardGold > 0) m_adObj?.SetActive(true);
        yield return new WaitForSeconds(0.6f);
    }

    public void scoregoldani()
    {
        if (m_scoreGroup == null) return;
        var t = m_scoreGroup.transform;
        // A bounce still running is stopped and the scale reset, so repeated calls cannot leave
        // the group enlarged.
        t.DOKill();
        t.localScale = Vector3.One;
        t.DOScale(1.12f, 0.12f).SetLoops(2, LoopType.Yoyo);
    }

    // ---- five-times gold -----------------------------------------------------------------------------------------
    public void OnAdditionalCoinButtonClick()
    {
        // The cover doubles as the "already used" flag. It goes up before the video starts, so a
        // second click is ignored until OnInit hides it again.
        if (m_adCoverObj != null && m_adCoverObj.activeSelf) return;
        m_adCoverObj?.SetActive(true);
        AdManager.Instance?.ShowRewardedVideo(VideoPlacement, VideoReward);
    }

    private void VideoReward()
    {
        nowgold = 5 * m_totalRewardGold;
        addgold = 0;
        // the label shows the new amount though nothing is added to the count: the reward is the whole five times
        if (gameObject.activeInHierarchy) StartCoroutine(rewardgoldani(true), nameof(rewardgoldani));
        // The star gold was paid in OnInit, so four more shares make five: with 100 earned, the
        // label shows 500 and 400 is added here. The payment does not depend on the window still
        // being active.
        Data.AddGold(4 * m_totalRewardGold);
    }

    // ---- buttons -------------------------------------------------------------------------------------------------
    public void restartclick()
    {
        CloseCall = _restart ??= Restart;
        Close();
        SoundManager.Instance.PlayEffect("play_click");
    }

    private static void Restart()
    {
        var match = MatchManager.Instance;
        match?.StartGame(match.m_StageIndex);
    }

    public void nextlevelclick()
    {
        // Blocks a second click while the interstitial is up or the window is closing; OnInit
        // clears the flag.
        if (m_nextLevelClick) return;
        m_nextLevelClick = true;
        CloseCall = _next ??= NextStage;
        SoundManager.Instance.PlayEffect("play_click");
        StageItem.isNextPlayButtonClick = true;
        _close ??= Close;
        var ads = AdManager.Instance;
        if (ads == null || !PauseWindow.WantsInterstitial()) _close();
        else ads.ShowInterstitial(_close);
    }

    /// <summary>Leaves the match; when the stage just cleared was the newest, straight into the next one.</summary>
    private static void NextStage()
    {
        PauseWindow.LeaveMatch();
        var map = StageItemManager.Instance;
        var gm = GameManager.Instance;
        // nowplaystage is zero-based, so after clearing stage 5 it is 4, and TotalnowStage must be
        // 5 for stage 6 to start. Otherwise the player stays where LeaveMatch led.
        if (map == null || gm == null || map.TotalnowStage != map.nowplaystage + 1) return;
        gm.SetGameState(GAMESTATE.ThreeMatch);
        gm.GameStart(map.TotalnowStage + 1);
    }

    public void PlayExit()
    {
        _exitAfterAd ??= ExitNow;
        var ads = AdManager.Instance;
        if (ads != null && PauseWindow.WantsInterstitial()) ads.ShowInterstitial(_exitAfterAd);
        else _exitAfterAd();
    }

    private void ExitNow()
    {
        // CloseCall is chosen here, after any ad, right before the close that uses it.
        CloseCall = _leave ??= PauseWindow.LeaveMatch;
        Close();
        StageItem.isNextPlayButtonClick = false;
    }

    public override void BackButtonClick() => PlayExit();

    // ---- the template ----------------------------------------------------------------------------------------------
    internal static Template BuildTemplate() => Define<GameResultWindow>(WindowIds.game_result_window, (root, w) =>
    {
        MapArt.EnsureRegistered();
        var frame = Frame(root, 620, BackHeight, NoTitleText, w.PlayExit);
        w.m_back = frame.frame;
        w.m_titleTxt = frame.title;
        Sprite(root.transform, "Shine", "Win_Shine", 420, 300, 0, 110, InnerDepth);

        var stars = new GameObject("Stars", root.transform).transform;
        (float x, float y, float size)[] slots = { (-160, 95, 130), (0, 125, 160), (160, 95, 130) };
        // Each pass builds one slot from back to front: the empty star, the burst, then the earned
        // star over both. The burst is half as large again as its star, 240 for the middle one, so
        // it shows around the edge.
        for (int i = 0; i < 3; i++)
        {
            var (x, y, size) = slots[i];
            Sprite(stars, "Slot" + i, "Result_StarOff", size, size, x, y, ContentDepth);
            var burst = Sprite(stars, "Land" + i, "Result_Burst", size * 1.5f, size * 1.5f, x, y, ContentDepth + 1);
            var fx = burst.gameObject.AddComponent<SpriteBurst>();
            fx.sprite = burst;
            burst.gameObject.SetActive(false);
            w.m_effectStar.Add(fx);
            var star = Sprite(stars, "Star" + i, "Result_StarOn", size, size, x, y, ContentDepth + 2);
            star.gameObject.SetActive(false);
            w.m_resultStar.Add(star);
        }

        var group = new GameObject("ScoreGold", root.transform);
        w.m_scoreGroup = group;
        w.m_myScore = Body(group.transform, "Score", -1, 0, -20, 520, 42);
        Sprite(group.transform, "Coin", "icon_gold", 64, 64, -70, -95, ContentDepth);
        // Made without a text row, since OnInit and rewardgoldani write the amount.
        var gold = Label(group.transform, "Gold", -1, 54, Color.Hex("#ffd23a"), 40, -95, ContentDepth + 1);
        gold.outlineColor = Color.Hex("#7a4300");
        gold.outlineWidth = 4;
        w.m_rewardGold = gold;

        // the five-times video sits low in the frame; its cover greys it out once it has been used
        var ad = Button(root.transform, "Btn_Video", "Btn_Purple", 300, 92, 0, frame.Bottom + 70, ButtonDepth, -1, w.OnAdditionalCoinButtonClick);
        Sprite(ad.transform, "Icon", "icon_video", 58, 58, -100, 2, ButtonTextDepth);
        var adText = ButtonText(ad.GetComponent<UISprite>()!, TextRows.LabelGoldTimesFive);
        adText.transform.localPosition = new Vector3(30, 4, 0);
        var cover = Sprite(ad.transform, "Cover", "Btn_Purple", 300, 92, 0, 0, CloseDepth, SpriteDrawType.Sliced);
        cover.color = new Color(0.25f, 0.22f, 0.3f, 0.75f);
        cover.gameObject.AddComponent<BoxCollider>();
        w.m_adObj = ad.gameObject;
        w.m_adCoverObj = cover.gameObject;

        // The minus offset puts this row below the frame's bottom edge, while the video button
        // above uses a plus offset and sits inside.
        var restart = Button(root.transform, "Btn_Restart", "Btn_Yellow", 220, 110, -150, frame.Bottom - 80, ButtonDepth, TextRows.Replay, w.restartclick);
        w.m_restart = restart.GetComponent<UISprite>();
        var next = Button(root.transform, "Btn_Next", "Btn_Green", 300, 110, 130, frame.Bottom - 80, ButtonDepth, -1, w.nextlevelclick);
        w.m_nextLevel = next.GetComponent<UISprite>();
        // the label is its own object beside the button's face, shown with it
        w.m_nextLabel = Label(root.transform, "NextLabel", TextRows.LabelNextLevel, 44, Color.White, 130, frame.Bottom - 76, ButtonTextDepth, 260);
        w.m_nextLabel.outlineColor = ButtonOutline;
        w.m_nextLabel.outlineWidth = 3.5f;
        DropAway(root);
    });
}
