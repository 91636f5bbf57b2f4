using System.Globalization;
using System.Numerics;
using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// The continue offer after a stage failed by moves or by a time bomb. Up to stage 20 it is free; later the first
/// failure may be paid with a rewarded video, every other with gold that rises with the failures of the stage.
/// Giving up opens the game-over window.
/// </summary>
public class GameContinueWindow : BackBaseWindow
{
    public const int FreeUpToStage = 20;
    public const int ContinueTypes = 7;
    public const string FreeText = "FREE";
    public const string VideoPlacement = "Continue";
    public const string GoldItemName = "Continu";

    /// <summary>The player's gold; its parent object is the gold-balance group.</summary>
    public UILabel? m_nowgold;
    public UILabel? m_infoTxt, m_Endgame, m_keepPlay, m_title;
    /// <summary>One picture per continue type 0 to 6.</summary>
    public readonly List<GameObject> m_continueList = new();
    /// <summary>The price or "FREE".</summary>
    public UILabel? m_continueGoldLabel;
    /// <summary>The price group.</summary>
    public GameObject? m_continuGold;
    /// <summary>The rewarded-video mark.</summary>
    public UISprite? m_freeContinue;

    public int m_continueType;
    /// <summary>Which failure of this stage this is, 1 for the first.</summary>
    public int m_failCnt;
    public int continueGold;

    private Action? _videoReward;
    // the coin before the price; a free continue shows the word alone
    private UISprite? _priceCoin;

    public override void OnInit() { }

    /// <summary>The gold price of a continue: none before a failure, then the price of entry 1, 2 or 3 (3 and more).</summary>
    public static int NeedGold(int failCnt)
    {
        if (failCnt <= 0) return 0;
        int entry = Math.Min(failCnt, 3);
        var prices = TableDataManager.Instance.m_buyprice;
        return entry < prices.Count ? prices[entry].buyprice : 0;
    }

    /// <summary>Text row of the info line of a continue type; -1 for a type that has none.</summary>
    public static int InfoText(int continueType) => continueType switch
    {
        >= 0 and <= 2 => TextRows.ContinueMoves,
        3 or 4 => TextRows.ContinueBonus,
        5 or 6 => TextRows.ContinueTimeBomb,
        _ => -1,
    };

    private static int Stage => MatchManager.Instance?.m_StageIndex ?? 0;
    private static bool VideoReady => AdManager.Instance?.IsAdRewardedReady ?? false;
    private GameObject? GoldGroup => m_nowgold?.transform.parent?.gameObject;

    /// <summary>Fills the offer for the continue type and the failure count; called right after the window opens.</summary>
    public void SetUI(int continueType, int failCnt)
    {
        m_continueType = continueType;
        m_failCnt = Math.Min(failCnt, 3);
        continueGold = NeedGold(failCnt);
        var tables = TableDataManager.Instance;
        if (m_title != null) m_title.text = tables.GetLocalizeText(TextRows.Level) + " " + (MatchManager.Instance?.GetStageText() ?? "");
        if (m_continueGoldLabel != null) m_continueGoldLabel.text = continueGold.ToString("N0", CultureInfo.InvariantCulture);
        if (m_nowgold != null) m_nowgold.text = PauseWindow.Data.MyGold.ToString("N0", CultureInfo.InvariantCulture);
        if (m_Endgame != null) m_Endgame.text = tables.GetLocalizeText(TextRows.EndGame);
        if (m_keepPlay != null) m_keepPlay.text = tables.GetLocalizeText(TextRows.KeepPlaying);

        SetShown(m_continuGold, false);
        for (int i = 0; i < m_continueList.Count; i++) m_continueList[i].SetActive(i == continueType);
        SetShown(m_freeContinue?.gameObject, true);

        SetShown(_priceCoin?.gameObject, Stage > FreeUpToStage);
        if (Stage <= FreeUpToStage)
        {
            if (m_continueGoldLabel != null) m_continueGoldLabel.text = FreeText;
            SetShown(m_continuGold, true);
            SetShown(m_freeContinue?.gameObject, false);
            SetShown(GoldGroup, false);
        }
        else if (failCnt == 1 && VideoReady)
        {
            SetShown(m_continuGold, false);
            SetShown(m_freeContinue?.gameObject, true);
            SetShown(GoldGroup, false);
        }
        else
        {
            SetShown(m_continuGold, true);
            SetShown(m_freeContinue?.gameObject, false);
            SetShown(GoldGroup, true);
        }

        int info = InfoText(continueType);
        if (info >= 0 && m_infoTxt != null) m_infoTxt.text = tables.GetLocalizeText(info);
    }

    private static void SetShown(GameObject? go, bool on)
    {
        if (go != null && GameObject.Alive(go)) go.SetActive(on);
    }

    /// <summary>The player's gold again (after a visit to the shop), when the balance shows.</summary>
    public void nowGoldSetting()
    {
        var group = GoldGroup;
        if (group == null || !group.activeSelf || m_nowgold == null) return;
        m_nowgold.text = PauseWindow.Data.MyGold.ToString("N0", CultureInfo.InvariantCulture);
    }

    // ---- buttons ----------------------------------------------------------------------------------
    /// <summary>Continues: free up to stage 20, for a watched video on the first failure when one is ready, else for gold.</summary>
    public void Click_Continue()
    {
        var sound = SoundManager.Instance;
        sound.PlayEffect("play_click");
        sound.PlayEffect("buy");
        if (Stage <= FreeUpToStage)
        {
            ApplyContinue();
            return;
        }
        if (m_failCnt == 1 && VideoReady)
        {
            AdManager.Instance!.ShowRewardedVideo(VideoPlacement, _videoReward ??= ApplyContinue);
            return;
        }
        continugoldchk();
    }

    /// <summary>Pays the price in gold; too little gold opens the shop over this window and charges nothing.</summary>
    public void continugoldchk()
    {
        var data = PauseWindow.Data;
        if (data.MyGold < continueGold)
        {
            WindowManager.Instance?.Open(WindowIds.shop_window);
            return;
        }
        data.SetGold(data.MyGold - continueGold);
        ApplyContinue();
        FirebaseManager.Instance?.LogEvent_UseGold(Stage, GoldItemName, continueGold);
    }

    private void ApplyContinue()
    {
        Close();
        MissionManager.Instance?.ContinueBonus(m_continueType);
    }

    /// <summary>Gives up: the game-over window follows.</summary>
    public void Click_EndGame()
    {
        var sound = SoundManager.Instance;
        sound.PlayEffect("play_click");
        sound.PlayEffect("buy");
        EndGameClick();
    }

    /// <summary>The back key gives up too, without the sounds.</summary>
    public void EndGameClick()
    {
        Close();
        WindowManager.Instance?.Open<GameOverWindow>(WindowIds.game_over_window);
    }

    public override void BackButtonClick() => EndGameClick();

    public void SpecialiconClick() { }

    // ---- the template ---------------------------------------------------------------------------------
    internal static Template BuildTemplate() => Define<GameContinueWindow>(WindowIds.game_continue_window, (root, w) =>
    {
        MatchWindowArt.EnsureRegistered();
        var frame = Frame(root, 620, 800, NoTitleText, w.EndGameClick);
        w.m_title = frame.title;

        // the gold balance just above the ribbon
        var gold = Sprite(root.transform, "NowGold", "Win_Inner", 230, 64, 0, frame.Top + 100, ContentDepth, SpriteDrawType.Sliced);
        Sprite(gold.transform, "Coin", "icon_gold", 60, 60, -92, 0, ContentDepth + 1);
        w.m_nowgold = Label(gold.transform, "Gold", -1, 36, TextBrown, 18, 2, ContentDepth + 1, 150);

        Sprite(root.transform, "Shine", "Win_Shine", 360, 360, 0, 150, InnerDepth);
        for (int t = 0; t < ContinueTypes; t++) w.m_continueList.Add(ContinuePicture(root.transform, t));
        var special = Sprite(root.transform, "Special", "", 300, 230, 0, 150, ContentDepth);
        special.gameObject.AddComponent<UIButton>().onClick += w.SpecialiconClick;

        w.m_infoTxt = Body(root.transform, "Info", -1, 0, -35, 540, 34);

        var keep = Button(root.transform, "Btn_Continue", "Btn_Green", 400, 116, 0, -180, ButtonDepth, -1, w.Click_Continue);
        var keepSprite = keep.GetComponent<UISprite>()!;
        w.m_keepPlay = ButtonText(keepSprite, -1);
        w.m_keepPlay.transform.localPosition = new Vector3(-55, 6, 0);
        w.m_keepPlay.gameObject.GetComponent<LabelFit>()!.maxWidth = 220;
        // the price, or the video mark, at the button's right
        var price = new GameObject("ContinueGold", keep.transform);
        price.transform.localPosition = new Vector3(120, 4, 0);
        w.m_continuGold = price;
        w._priceCoin = Sprite(price.transform, "Coin", "icon_gold", 50, 50, -40, 0, ButtonTextDepth);
        var priceLabel = Label(price.transform, "Price", -1, 36, Color.White, 20, 0, ButtonTextDepth, 100);
        priceLabel.outlineColor = ButtonOutline;
        priceLabel.outlineWidth = 3f;
        w.m_continueGoldLabel = priceLabel;
        w.m_freeContinue = Sprite(keep.transform, "FreeContinue", "icon_video", 66, 66, 120, 4, ButtonTextDepth);

        var end = Button(root.transform, "Btn_EndGame", "Btn_Red", 300, 96, 0, -310, ButtonDepth, -1, w.Click_EndGame);
        w.m_Endgame = ButtonText(end.GetComponent<UISprite>()!, -1);
        RiseAway(root);
    });

    // What a continue gives, drawn over the shine: five more moves, with the bonus pieces of the later offers,
    // or the time bombs set back.
    private static GameObject ContinuePicture(Transform parent, int type)
    {
        var go = new GameObject("Continue" + type, parent);
        go.transform.localPosition = new Vector3(0, 150, 0);
        switch (type)
        {
            case 0:
                MovesBadge(go.transform, 170, 0, 0, ContentDepth);
                break;
            case 1:
                MovesBadge(go.transform, 150, -70, 0, ContentDepth);
                Sprite(go.transform, "Bomb", "Item_Bomb_2", 110, 110, 80, -10, ContentDepth + 1);
                break;
            case 2:
                MovesBadge(go.transform, 140, -100, 0, ContentDepth);
                Sprite(go.transform, "Bomb", "Item_Bomb_2", 100, 100, 20, -15, ContentDepth + 1);
                Sprite(go.transform, "Rainbow", "Item_Rainbow", 100, 100, 115, 5, ContentDepth + 2);
                break;
            case 3:
            case 4:
                Sprite(go.transform, "Bonus", "Item_BonusBomb_" + (type == 3 ? 4 : 1), 150, 150, 0, 0, ContentDepth);
                break;
            default:
                Sprite(go.transform, "TimeBomb", "Item_TimeBomb_3", 140, 140, type == 6 ? -70 : 0, 0, ContentDepth);
                if (type == 6) MovesBadge(go.transform, 130, 80, -5, ContentDepth + 1);
                break;
        }
        go.SetActive(false);
        return go;
    }

    private static void MovesBadge(Transform parent, float size, float x, float y, int depth)
    {
        var badge = Sprite(parent, "Moves", "Continue_Moves", size, size, x, y, depth);
        var plus = Label(badge.transform, "Plus", -1, size * 0.36f, Color.White, 0, 2, depth + 2);
        plus.text = "+" + MissionManager.ContinueMoves.ToString(CultureInfo.InvariantCulture);
        plus.outlineColor = Color.Hex("#0d3366");
        plus.outlineWidth = 4f;
    }
}
