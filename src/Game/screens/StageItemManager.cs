using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The world map's one owner of progress: the stage entries and counters (kept in a <see cref="StageMap"/>,
/// plain code) and their view, the recycled rows of a scrolling list, the marker on the newest open stage and
/// the star reveal after a match.
/// </summary>
public class StageItemManager : Component
{
    public static StageItemManager? Instance { get; private set; }

    public const int PerRow = 4;

    /// <summary>The progress itself; the view below only shows it.</summary>
    public readonly StageMap Map = new();

    public List<StageData> m_StageDatas => Map.m_StageDatas;
    public int CurrentStage { get => Map.CurrentStage; set => Map.CurrentStage = value; }
    public int TotalnowStage { get => Map.TotalnowStage; set => Map.TotalnowStage = value; }
    public int LastStage { get => Map.LastStage; set => Map.LastStage = value; }
    public int rewardstar { get => Map.rewardstar; set => Map.rewardstar = value; }
    public int nowplaystage { get => Map.nowplaystage; set => Map.nowplaystage = value; }
    public bool IsNewStageClear { get => Map.IsNewStageClear; set => Map.IsNewStageClear = value; }
    public bool isLastStage => Map.isLastStage;
    public bool isNewStage => Map.isNewStage;

    // ---- the view (set by the scene) ----------------------------------------------------------
    public readonly List<StageItemLien> m_NewStageItemLiens = new();
    public UIScrollView? m_ScrollView;
    public UIWrapContent? m_WrapContent;
    /// <summary>The panel that scrolls (its height is the visible height of the list).</summary>
    public UIPanel? m_SpringPnael;
    public GameObject? m_MyCharacter;
    public SpriteBurst? arrivedeffect;

    /// <summary>Seconds the marker takes to walk to the next node.</summary>
    public const float MarkerMoveTime = 0.1f;

    private Action<GameObject, int, int>? _fill;
    private Routine? _placement;

    protected override void Awake()
    {
        Instance ??= this;
        StateOutput.Register("map", static () => Instance?.StateOnMap());
    }

    /// <summary>What the state output shows of the map while it is the screen; none elsewhere.</summary>
    public sealed class MapState
    {
        /// <summary>The newest open stage (stage numbers from 1).</summary>
        public int newestStage;
        /// <summary>The stage whose node the marker stands on, none while it is hidden.</summary>
        public int? markerStage;
        /// <summary>Stars of stages 1 to the newest open one, as the nodes show them.</summary>
        public List<int> stars = new();
        public int gold;
        public int totalStars;
        /// <summary>The first stage of the highest row inside the list's window: where the list is scrolled to.</summary>
        public int? topStage;
    }

    public MapState? StateOnMap()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.GetGameState() != GAMESTATE.WorldMap) return null;
        var state = new MapState { newestStage = TotalnowStage + 1, gold = PauseWindow.Data.MyGold, totalStars = PauseWindow.Data.MyStar };
        var marker = m_MyCharacter;
        if (marker != null && marker.activeInHierarchy)
            state.markerStage = marker.GetComponentInParent<StageItem>()?.StageData?.StageNum;
        for (int s = 1; s <= Math.Min(TotalnowStage + 1, m_StageDatas.Count); s++) state.stars.Add(m_StageDatas[s - 1].StarCount);
        state.topStage = TopStage();
        return state;
    }

    private int? TopStage()
    {
        var view = m_ScrollView;
        var panel = m_SpringPnael;
        if (view == null || panel == null) return null;
        float best = float.MinValue;
        int? stage = null;
        foreach (var line in m_NewStageItemLiens)
        {
            if (!line.gameObject.activeInHierarchy || line.ItemCount == 0 || line.Items[0].StageData == null) continue;
            var local = view.transform.InverseTransformPoint(line.transform.position);
            if (local.Y > panel.clipRect.yMax || local.Y < panel.clipRect.yMin || local.Y <= best) continue;
            best = local.Y;
            stage = line.Items[0].StageData!.StageNum;
        }
        return stage;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => StartPlacement();

    // ---- data -----------------------------------------------------------------------------------
    private static GameData? Data => GameManager.Instance?.m_GameData;

    /// <summary>Rebuilds the entries from the player's data and lays the map out again.</summary>
    public void Init(bool bRefresh)
    {
        if (m_WrapContent != null) m_WrapContent.onInitializeItem = _fill ??= OnInitailizeItem;
        var data = Data;
        int current = data?.CurrentStage ?? SecurityPlayerPrefs.GetInt(PrefKeys.CurrentStage, 0);
        var stars = data != null ? (Func<int, int>)data.GetBestStarCount : static s => StageSaveData.Load(s).BestStartCnt;
        Map.Init(current, stars, TableDataManager.Instance.m_GoldBoxStage);
        if (m_WrapContent != null)
        {
            m_WrapContent.minIndex = 1 - Map.m_StageDatas.Count / PerRow;
            m_WrapContent.maxIndex = 0;
        }
        MyPostionSetting();
        if (bRefresh) m_WrapContent?.WrapContent(refillAll: true);
        StartPlacement();
    }

    /// <summary>Sets that stage's stars from the player's best.</summary>
    public void UpdateStageData(int stage)
    {
        var data = Data;
        Map.UpdateStageData(stage, data != null ? data.GetBestStarCount(stage) : StageSaveData.Load(stage).BestStartCnt);
    }

    // ---- placement ------------------------------------------------------------------------------
    /// <summary>Row spacing of the recycled list.</summary>
    public int Spacing => m_WrapContent?.itemSize ?? 200;
    /// <summary>Height of the scrolling panel's window.</summary>
    public float PanelHeight => m_SpringPnael != null && m_SpringPnael.clipping ? m_SpringPnael.clipRect.height : 1280f;

    /// <summary>Scrolls so the newest open stage's row is in view and fills the rows.</summary>
    public void MyPostionSetting()
    {
        var (start, target) = StageMap.Placement(PanelHeight, Spacing, TotalnowStage, m_StageDatas.Count);
        if (m_ScrollView != null) m_ScrollView.SpringTo(new Vector3(0, target, 0));
        else if (m_SpringPnael != null) SpringPosition.Begin(m_SpringPnael.gameObject, new Vector3(0, target, 0), 13f);
        ItemAllRePostion(start);
        ItemAllUpdata();
        if (arrivedeffect != null && arrivedeffect.IsPlaying) arrivedeffect.Stop();
    }

    public void ItemAllRePostion(Vector3 start)
    {
        var panelAt = m_SpringPnael != null ? m_SpringPnael.transform.localPosition : Vector3.Zero;
        for (int i = 0; i < m_NewStageItemLiens.Count; i++)
            m_NewStageItemLiens[i].transform.localPosition = start - panelAt - new Vector3(0, i * Spacing, 0);
    }

    public void ItemAllUpdata()
    {
        for (int i = 0; i < m_NewStageItemLiens.Count; i++)
        {
            var line = m_NewStageItemLiens[i];
            int r = PostionToIndex(line.transform.localPosition.Y);
            int first = StageMap.PlacedRowFirst(r, line.ItemCount, m_StageDatas.Count);
            line.Init(m_StageDatas, first);
        }
    }

    public int PostionToIndex(float y) => StageMap.PostionToIndex(y, Spacing);

    /// <summary>The recycled list's row-fill callback.</summary>
    public void OnInitailizeItem(GameObject row, int wrapIndex, int realIndex)
    {
        var line = row.GetComponent<StageItemLien>();
        if (line == null) return;
        int first = StageMap.FilledRowFirst(realIndex, line.ItemCount, m_StageDatas.Count);
        line.Init(m_StageDatas, first);
        // a winding road: every other row a little to the right
        var p = row.transform.localPosition;
        row.transform.localPosition = new Vector3((Math.Abs(realIndex) & 1) == 0 ? -RowSway : RowSway, p.Y, p.Z);
        PlaceMarker();
    }

    /// <summary>Sideways offset of the rows, alternating.</summary>
    public const float RowSway = 24f;

    /// <summary>The marker stands on the newest open stage's node while that node is laid out, and hides otherwise.</summary>
    private void PlaceMarker()
    {
        if (m_MyCharacter == null) return;
        var node = FindStageToStageIndex(TotalnowStage + 1);
        if (node == null) { m_MyCharacter.SetActive(false); return; }
        if (Tweens.IsTweening(m_MyCharacter.transform)) return; // walking there now
        if (m_MyCharacter.transform.parent != node.transform) m_MyCharacter.transform.SetParent(node.transform);
        m_MyCharacter.transform.localPosition = Vector3.Zero;
        m_MyCharacter.SetActive(true);
    }

    public StageItem? FindStageToStageIndex(int stage)
    {
        for (int i = 0; i < m_NewStageItemLiens.Count; i++)
        {
            var line = m_NewStageItemLiens[i];
            if (!line.gameObject.activeSelf) continue;
            var item = line.FindStageToStageIndex(stage);
            if (item != null) return item;
        }
        return null;
    }

    private void StartPlacement()
    {
        if (!gameObject.activeInHierarchy) return;
        if (_placement != null && !_placement.IsDone) StopCoroutine(_placement);
        _placement = StartCoroutine(Placement(), nameof(Placement));
    }

    private IEnumerator Placement()
    {
        yield return null;
        MyPostionSetting();
        m_WrapContent?.SortBasedOnScrollMovement();
        while (FindStageToStageIndex(TotalnowStage + 1) == null) yield return null;
        PlaceMarker();
    }

    // ---- the star reveal --------------------------------------------------------------------------
    /// <summary>
    /// The stars of the stage just played, with <paramref name="cnt"/> its best stars now: the counters, the
    /// entry and the marker's move advance here at once; the node only animates them. A node that is not laid
    /// out animates nothing and its gold box gives its gift at once.
    /// </summary>
    public void StageSartSetting(int cnt)
    {
        int stage = nowplaystage + 1;
        var node = FindStageToStageIndex(stage);
        var reveal = Map.RevealStars(cnt);
        if (reveal is var (entry, startStar))
        {
            bool instant = StageItem.isNextPlayButtonClick || node == null;
            if (instant) StageItem.isNextPlayButtonClick = false;
            bool moved = Map.NextStageMove();
            if (node != null && !instant) node.IStarDisplayStart(startStar, moved);
            else
            {
                node?.ShowStars(startStar);
                GiveGiftNow(entry);
                if (moved) MarkerArrive();
            }
        }
        else
        {
            UpdateStageData(stage);
            // a gift whose reveal was left before it was given comes now
            var pending = Map.PendingGift();
            if (pending != null) StartCoroutine(GiftWindow(pending, 0f), nameof(GiftWindow));
        }
        rewardstar = 0;
    }

    /// <summary>Adds a pending gold box's gold with no window (the instant reveal).</summary>
    public void GiveGiftNow(StageData entry)
    {
        int gold = StageMap.TakeGift(entry);
        if (gold <= 0) return;
        var data = Data;
        if (data != null) data.AddGold(gold);
        else SecurityPlayerPrefs.SetInt(PrefKeys.MyGold, SecurityPlayerPrefs.GetInt(PrefKeys.MyGold, 0) + gold);
        WorldMapUI.instance?.GoldRefresh();
    }

    /// <summary>Opens the gold-box gift window after <paramref name="delay"/>; the box counts as given when the gift is granted.</summary>
    public IEnumerator GiftWindow(StageData entry, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (!entry.GiftPending()) yield break;
        var window = WindowManager.Instance?.Open<SpecialGiftWindow>(WindowIds.special_gift_window);
        if (window == null) { GiveGiftNow(entry); yield break; }
        window.Gold = entry.Gold;
        window.GiftGodeSetting(() => StageMap.TakeGift(entry));
    }

    /// <summary>The marker walks from the node of the stage it stood on to the new newest open stage's node.</summary>
    public void MarkerArrive()
    {
        var marker = m_MyCharacter;
        var from = FindStageToStageIndex(TotalnowStage);
        var to = FindStageToStageIndex(TotalnowStage + 1);
        if (marker == null || to == null) return;
        if (from != null)
        {
            marker.transform.SetParent(from.transform);
            marker.transform.localPosition = Vector3.Zero;
        }
        marker.SetActive(true);
        marker.transform.SetParent(to.transform, worldPositionStays: true);
        marker.transform.DOLocalMove(Vector3.Zero, MarkerMoveTime);
        if (arrivedeffect != null)
        {
            arrivedeffect.transform.position = to.transform.position;
            arrivedeffect.Play();
        }
        SoundManager.Instance.PlayEffect("5m");
        to.Init(to.StageData);
    }
}

/// <summary>A row of the map: its nodes, left to right.</summary>
public class StageItemLien : Component
{
    public readonly List<StageItem> Items = new();
    public int ItemCount => Items.Count;

    /// <summary>Node i shows entry <paramref name="first"/> + i; the row hides when it is given none (first -1).</summary>
    public void Init(List<StageData> entries, int first)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            int k = first + i;
            Items[i].Init(first >= 0 && k < entries.Count ? entries[k] : null);
        }
        gameObject.SetActive(first >= 0);
    }

    public StageItem? FindStageToStageIndex(int stage)
    {
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].StageData?.StageNum == stage) return Items[i];
        return null;
    }
}
