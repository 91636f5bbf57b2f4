using System.Collections;
using System.Globalization;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The world map's HUD as far as the map uses it: the gold and star counters, the gold count-up when gold
/// arrives on the map (a gold-box gift), the free-gold button's look and the super-sale icon.
/// </summary>
public class WorldMapUI : Component
{
    public static WorldMapUI? instance { get; private set; }

    public UILabel? MyGold, MyStar;
    /// <summary>Gold still to count up.</summary>
    public int addmoney;
    public Color orgColor = Color.White;
    public int nowMoney;
    public int movegab;
    public UISprite? freecoin;
    public UILabel? freecointime;
    public UISprite? supersaleicon;

    public const float CountFontSize = 40f, RestFontSize = 30f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => FreeCoinSetting();

    private static GameData Data => PauseWindow.Data;

    /// <summary>The star reveal of the stage just played.</summary>
    public void WorldmapStart()
    {
        var map = StageItemManager.Instance;
        map?.StageSartSetting(map.rewardstar);
    }

    public void GoldRefresh()
    {
        if (MyGold != null) MyGold.text = Data.MyGold.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void StarReFresh()
    {
        if (MyStar != null) MyStar.text = Data.MyStar.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The free-gold button: grey with its timer while the shared cool-down runs, white when a video is ready, else grey.</summary>
    public void FreeCoinSetting()
    {
        var time = TimeManager.Instance;
        bool cooling = time != null && time.IsAdRewardCoolTime();
        bool ready = AdManager.Instance?.IsAdRewardedReady ?? false;
        if (freecointime != null) freecointime.gameObject.SetActive(cooling);
        if (freecoin != null) freecoin.color = !cooling && ready ? Color.White : new Color(0.6f, 0.6f, 0.6f, 1f);
    }

    public void RefreshSuperSale(bool bCheck)
    {
        if (supersaleicon != null && supersaleicon.gameObject.activeSelf != bCheck) supersaleicon.gameObject.SetActive(bCheck);
    }

    /// <summary>Credits gold on the map and counts the label up to it.</summary>
    public void GoldSetting(int rewardmoney)
    {
        nowMoney = Data.MyGold;
        Data.AddGold(rewardmoney);
        addmoney = rewardmoney;
        if (GameManager.Instance != null && GameManager.EqualCurrentGameState(GAMESTATE.WorldMap))
        {
            GameManager.Instance.IsTouch = false;
            AddMyGold();
        }
        else GoldRefresh();
    }

    /// <summary>Counts the gold label up by <see cref="addmoney"/>, then opens the input gate.</summary>
    public void AddMyGold()
    {
        if (!gameObject.activeInHierarchy || MyGold == null)
        {
            addmoney = 0;
            GoldRefresh();
            if (GameManager.Instance != null) GameManager.Instance.IsTouch = true;
            return;
        }
        orgColor = MyGold.color;
        MyGold.fontSize = CountFontSize;
        nowMoney = Data.MyGold - addmoney;
        SoundManager.Instance.PlayEffect("coin");
        movegab = CountStep(addmoney);
        StartCoroutine(CountUp(), nameof(CountUp));
    }

    /// <summary>The count-up's step for an amount of gold.</summary>
    public static int CountStep(int amount) => amount switch
    {
        <= 99 => 20,
        <= 499 => 50,
        <= 5000 => 200,
        <= 49999 => 1000,
        <= 499999 => 10000,
        _ => 50000,
    };

    private IEnumerator CountUp()
    {
        while (addmoney > 0)
        {
            nowMoney += movegab;
            addmoney -= movegab;
            if (MyGold != null) MyGold.text = nowMoney.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        yield return null;
        GoldRefresh();
        if (MyGold != null) { MyGold.fontSize = RestFontSize; MyGold.color = orgColor; }
        if (GameManager.Instance != null) GameManager.Instance.IsTouch = true;
    }

    protected override void OnDisable()
    {
        // a count-up cut short still ends on the right figure with the gate open
        if (addmoney <= 0) return;
        addmoney = 0;
        GoldRefresh();
        if (MyGold != null) { MyGold.fontSize = RestFontSize; MyGold.color = orgColor; }
        if (GameManager.Instance != null) GameManager.Instance.IsTouch = true;
    }
}
