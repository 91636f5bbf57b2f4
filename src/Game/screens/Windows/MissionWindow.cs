using System.Collections;
using System.Globalization;
using System.Numerics;
using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// The goals of a stage before play. It closes by itself after three seconds, on a tap or the back key; its
/// closing is what starts play (<see cref="Mission_Pop"/>), so the board takes no touch while it shows. From stage
/// 30 on it may offer three extra moves for a rewarded video.
/// </summary>
public class MissionWindow : BackBaseWindow
{
    public const float AutoCloseSeconds = 3f;
    /// <summary>The video offer shows when the world map's <c>nowplaystage</c> is above this (stage 30 and later).</summary>
    public const int AdOfferAbovePlayStage = 28;
    /// <summary>The continue type of the video's three extra moves.</summary>
    public const int VideoContinueType = 7;
    public const string AdPlacement = "InGame";
    public const string NoGoalsError = "미션이 세팅되어 있지 않습니다.!";
    public const float EntrySpacing = 132f;

    public UILabel? m_title, m_missionTxt, m_adTxt, m_adButtxt;
    /// <summary>The rewarded-video offer of three extra moves.</summary>
    public GameObject? m_adObject;
    /// <summary>Parent of the goal entries; laid out again whenever they change.</summary>
    public GameObject? m_missionGrid;
    /// <summary>One entry per possible goal: an icon sprite with a count label as its child.</summary>
    public readonly List<GameObject> m_mission = new();

    private Routine? _autoClose;
    private readonly WaitForSeconds _autoCloseWait = new(AutoCloseSeconds);
    // a close is under way (the animation plays): further taps do nothing
    private bool _closing;

    public override void OnInit()
    {
        var tables = TableDataManager.Instance;
        if (m_title != null) m_title.text = tables.GetLocalizeText(TextRows.MissionTitle);
        if (m_missionTxt != null) m_missionTxt.text = tables.GetLocalizeText(TextRows.MissionInfo);
        if (m_adTxt != null) m_adTxt.text = tables.GetLocalizeText(TextRows.MissionAdInfo);
        if (m_adButtxt != null) m_adButtxt.text = tables.GetLocalizeText(TextRows.MissionAdButton);
        // opened again while its close animation played: the close was cancelled, so it waits and closes anew
        if (_closing)
        {
            _closing = false;
            StopAutoClose();
            _autoClose = StartCoroutine(co_Click_MissionPop(), nameof(co_Click_MissionPop));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _closing = false;
        StopAutoClose();
        _autoClose = StartCoroutine(co_Click_MissionPop(), nameof(co_Click_MissionPop));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // a hide of any kind (also all windows closing for a restart) ends the pending close
        _closing = false;
        StopAutoClose();
    }

    /// <summary>Closes the window a few seconds after it shows, unless something closed it or stopped the timer.</summary>
    public IEnumerator co_Click_MissionPop()
    {
        yield return _autoCloseWait;
        _autoClose = null;
        Click_MissionPop();
    }

    private void StopAutoClose()
    {
        var r = _autoClose;
        _autoClose = null;
        StopCoroutine(r);
    }

    /// <summary>Whether the timer that closes the window by itself is running.</summary>
    public bool AutoCloseRunning => _autoClose != null && !_autoClose.IsDone;

    /// <summary>
    /// Shows the goals of the running stage: entry i for goal i with its icon and count. Without goals the entries
    /// stay hidden and the error goes to the debug log; play still starts when the window closes.
    /// </summary>
    public void MissioninfoSetting(int stage)
    {
        for (int i = 0; i < m_mission.Count; i++) m_mission[i].SetActive(false);
        SetAdOffer(false);
        var goals = MatchManager.Instance?.m_CSD?.missionInfo;
        int shown = 0;
        if (goals != null)
            for (int i = 0; i < goals.Count && shown < m_mission.Count; i++)
            {
                var g = goals[i];
                if (g == null) continue;
                ShowEntry(m_mission[shown], g);
                shown++;
            }
        if (shown == 0)
        {
            Util.Debug.LogError(NoGoalsError);
            return;
        }
        Reposition();
        var ads = AdManager.Instance;
        var map = StageItemManager.Instance;
        SetAdOffer(ads != null && ads.IsAdRewardedReady && map != null && map.nowplaystage > AdOfferAbovePlayStage);
    }

    private static void ShowEntry(GameObject entry, MissionInfo goal)
    {
        entry.SetActive(true);
        var icon = entry.GetComponent<UISprite>();
        if (icon != null)
        {
            icon.spriteName = MissionIcon(goal.kind);
            icon.SetSize(IconSize, IconSize);
        }
        var count = entry.GetComponentInChildren<UILabel>(true);
        if (count != null) count.text = goal.count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The shown entries side by side, centred on the grid.</summary>
    public void Reposition()
    {
        int n = 0;
        for (int i = 0; i < m_mission.Count; i++) if (m_mission[i].activeSelf) n++;
        float x = -(n - 1) * EntrySpacing * 0.5f;
        for (int i = 0; i < m_mission.Count; i++)
        {
            if (!m_mission[i].activeSelf) continue;
            m_mission[i].transform.localPosition = new Vector3(x, 0, 0);
            x += EntrySpacing;
        }
    }

    private void SetAdOffer(bool on)
    {
        if (m_adObject != null && GameObject.Alive(m_adObject)) m_adObject.SetActive(on);
    }

    /// <summary>
    /// The atlas sprite of a goal's icon. The HUD's goal icon names are the ones to show; while the atlas has no
    /// such sprite the board's own picture of the piece or panel stands in, so the window never shows an empty slot.
    /// </summary>
    public static string? MissionIcon(MissionKind kind)
    {
        var name = GetMissionSpriteName(kind);
        if (name.Length > 0 && Atlas.IsRegistered(name)) return name;
        var board = BoardPicture(kind);
        if (board != null && Atlas.IsRegistered(board)) return board;
        return name.Length > 0 ? name : null;
    }

    /// <summary>The goal icon names by kind (empty for a kind without one).</summary>
    public static string GetMissionSpriteName(MissionKind kind) => kind switch
    {
        MissionKind.Red => "item_01",
        MissionKind.Yellow => "item_02",
        MissionKind.Green => "item_03",
        MissionKind.Blue => "item_04",
        MissionKind.Purple => "item_05",
        MissionKind.Orange => "item_06",
        MissionKind.Donut => "item_donut",
        MissionKind.Spiral => "item_spiral",
        MissionKind.Bread => "panel_bread_01",
        MissionKind.LollyCage => "panel_lolly_cage_01",
        MissionKind.IceCage => "panel_ice_cage_01",
        MissionKind.Cracker => "panel_cracker_rnd",
        MissionKind.Bottle => "panel_bottle_01",
        MissionKind.S_Tree => "panel_s_tree_01",
        MissionKind.Line => "Mission_L",
        MissionKind.Line_Line => "Mission_LL",
        MissionKind.Cross => "Mission_C",
        MissionKind.Cross_Line => "Mission_LC",
        MissionKind.Cross_Cross => "Mission_CC",
        MissionKind.Bomb => "Mission_B",
        MissionKind.Bomb_Line => "Mission_LB",
        MissionKind.Bomb_Cross => "Mission_BC",
        MissionKind.Bomb_Bomb => "Mission_BB",
        MissionKind.Rainbow => "item_rainbow",
        MissionKind.Rainbow_Line => "Mission_LR",
        MissionKind.Rainbow_Cross => "Mission_CR",
        MissionKind.Rainbow_Bomb => "Mission_BR",
        MissionKind.Rainbow_Rainbow => "Mission_RR",
        MissionKind.TimeBomb => "Mission_TimeBomb",
        MissionKind.Wafer => "panel_wafer_01",
        MissionKind.StrawberryCake => "Food_01",
        MissionKind.ChocolatePiece => "Food_02",
        MissionKind.MintCake => "Food_03",
        MissionKind.Parfait => "Food_04",
        MissionKind.WhiteCake => "Food_05",
        MissionKind.Hamburger => "Food_06",
        MissionKind.Bear => "Mission_Bear",
        MissionKind.IceCream => "panel_icecream_01",
        MissionKind.Jam => "panel_jam",
        _ => "",
    };

    // the piece pictures of the colour goals, made once: every goal piece's icon asks for one
    private static readonly string[] NormalPictures =
        { "Item_Normal_1", "Item_Normal_2", "Item_Normal_3", "Item_Normal_4", "Item_Normal_5", "Item_Normal_6" };

    private static string? BoardPicture(MissionKind kind) => kind switch
    {
        >= MissionKind.Red and <= MissionKind.Orange => NormalPictures[(int)kind - 1],
        MissionKind.Donut => "Item_Donut",
        MissionKind.Spiral => "Item_Spiral",
        MissionKind.Rainbow => "Item_Rainbow",
        _ => null,
    };

    // ---- closing --------------------------------------------------------------------------------
    /// <summary>
    /// A tap on the window, the back key and the timer: closes through the close animation, whose end calls
    /// <see cref="Mission_Pop"/>; a window without a close animation hides at once and play starts right then.
    /// </summary>
    public void Click_MissionPop()
    {
        if (_closing || !gameObject.activeInHierarchy) return;
        StopAutoClose();
        _closing = true;
        Close();
        if (!gameObject.activeSelf) StartPlay(); // no animation: hidden already, no end event will come
    }

    public override void BackButtonClick() => Click_MissionPop();

    /// <summary>The close the play driver and the exit button use: the same as a tap.</summary>
    public void ExitClick() => Click_MissionPop();

    /// <summary>
    /// The end event of the close animation: the window hides and leaves the back stack, then the stage's
    /// tutorial is asked for and play begins.
    /// </summary>
    public void Mission_Pop()
    {
        GetComponent<Banner>()?.Popup_pop();
        if (gameObject.activeSelf) WindowManager.Instance?.Close(this);
        StartPlay();
    }

    // Play begins once per stage: a second close (the play driver's own start) finds the stage running already.
    private static void StartPlay()
    {
        var match = MatchManager.Instance;
        if (match == null || match.m_CSD == null || match.m_MatchState != MatchState.PrepareGame) return;
        match.TutorialCheck();
        match.SetMatchState(MatchState.Playing);
    }

    /// <summary>
    /// The video offer: without a video ready the window just closes; otherwise the timer stops and, once the
    /// video was watched, the three moves are added and the window closes. An unwatched video leaves it open.
    /// </summary>
    public void AdView()
    {
        var ads = AdManager.Instance;
        if (ads == null || !ads.IsAdRewardedReady)
        {
            Click_MissionPop();
            return;
        }
        StopAutoClose();
        ads.ShowRewardedVideo(AdPlacement, _onAdReward ??= OnAdReward);
    }

    private Action? _onAdReward;

    private void OnAdReward()
    {
        MissionManager.Instance?.ContinueBonus(VideoContinueType);
        Click_MissionPop();
    }

    // ---- the template -------------------------------------------------------------------------------
    public const float IconSize = 108f;

    internal static Template BuildTemplate() => Define<MissionWindow>(WindowIds.mission_window, (root, w) =>
    {
        var frame = Frame(root, 620, 600, NoTitleText, null);
        w.m_title = frame.title;
        // a tap anywhere on the window closes it
        var tap = frame.frame.gameObject.AddComponent<UIButton>();
        tap.pressedTint = Color.White;
        tap.onClick += w.Click_MissionPop;
        w.m_missionTxt = Body(root.transform, "MissionTxt", -1, 0, 175, 540, 38);

        Inner(root.transform, 560, 190, 0, 35);
        var grid = new GameObject("MissionGrid", root.transform);
        grid.transform.localPosition = new Vector3(0, 42, 0);
        w.m_missionGrid = grid;
        for (int i = 0; i < MissionManager.MaxMissions; i++)
        {
            var icon = Sprite(grid.transform, "Mission" + i, "", IconSize, IconSize, 0, 0, ContentDepth);
            var count = Label(icon.transform, "Count", -1, 44, Color.White, 30, -54, ContentDepth + 2, 120);
            count.outlineColor = Color.Hex("#6b3209");
            count.outlineWidth = 4f;
            icon.gameObject.SetActive(false);
            w.m_mission.Add(icon.gameObject);
        }

        var ad = new GameObject("AdObject", root.transform);
        ad.transform.localPosition = new Vector3(0, -135, 0);
        w.m_adObject = ad;
        w.m_adTxt = Body(ad.transform, "AdTxt", -1, -90, 0, 330, 32);
        var adButton = Button(ad.transform, "Btn_Ad", "Btn_Purple", 220, 100, 175, 0, ButtonDepth, -1, w.AdView);
        Sprite(adButton.transform, "Video", "icon_video", 54, 54, -62, 4, ButtonTextDepth);
        w.m_adButtxt = ButtonText(adButton.GetComponent<UISprite>()!, -1);
        w.m_adButtxt.transform.localPosition = new Vector3(24, 4, 0);
        w.m_adButtxt.gameObject.GetComponent<LabelFit>()!.maxWidth = 130;
        ad.SetActive(false);
        // the window goes away by itself, and a tap sends it at once: the hint says so
        var hint = Body(root.transform, "TapHint", TextRows.LabelTapToStart, 0, frame.Bottom + 55, 520, 34);
        hint.color = Color.Hex("#a0703a");

        DropAway(root, nameof(Mission_Pop));
    });
}
