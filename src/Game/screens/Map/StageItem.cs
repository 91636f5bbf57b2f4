using System.Collections;
using System.Globalization;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// A stage node on the map: its number, up to three stars, the lock cover of a closed stage (which takes the
/// press, so a closed stage cannot be started) and the start button; it animates the star reveal.
/// </summary>
public class StageItem : Component
{
    /// <summary>
    /// The result window's next button was pressed: the map shows the stars at once instead of animating them.
    /// True when the program starts.
    /// </summary>
    public static bool isNextPlayButtonClick = true;

    /// <summary>Seconds between two stars of the reveal.</summary>
    public const float StarStep = 0.3f;
    /// <summary>Seconds from the last star to the gold-box gift window.</summary>
    public const float GiftDelay = 0.5f;

    public StageData? StageData;
    public readonly List<UISprite> m_Stars = new();
    public GameObject? m_Cover;
    public UILabel? m_StageNum;

    private bool _gateClosed, _revealing;
    private static readonly string[] Numbers = MakeNumbers(StageMap.DefaultLastStage);

    private static string[] MakeNumbers(int n)
    {
        var s = new string[n + 1];
        for (int i = 0; i <= n; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    private static string NumberText(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => Init(StageData);

    protected override void OnDisable()
    {
        // a reveal cut short (the player left the map) must not leave the input gate closed
        _revealing = false;
        if (!_gateClosed) return;
        _gateClosed = false;
        if (GameManager.Instance != null) GameManager.Instance.IsTouch = true;
    }

    /// <summary>Shows the entry, or hides the node without one.</summary>
    public void Init(StageData? data)
    {
        if (data == null)
        {
            if (gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        // the list filling this node again with the entry it is revealing leaves the animation alone
        if (_revealing && ReferenceEquals(data, StageData)) return;
        StageData = data;
        m_Cover?.SetActive(!data.StageOpne);
        if (m_StageNum != null) m_StageNum.text = NumberText(data.StageNum);
        for (int i = 0; i < m_Stars.Count; i++)
        {
            m_Stars[i].gameObject.SetActive(i < data.StarCount);
            m_Stars[i].transform.localScale = Vector3.One;
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    /// <summary>Star slots from <paramref name="startStar"/> on show exactly when below the entry's count.</summary>
    public void ShowStars(int startStar)
    {
        if (StageData == null) return;
        for (int i = Math.Max(0, startStar); i < m_Stars.Count; i++) m_Stars[i].gameObject.SetActive(i < StageData.StarCount);
    }

    /// <summary>Starts the animated reveal from <paramref name="startStar"/>; <paramref name="moved"/>: the marker moves on at its end.</summary>
    public void IStarDisplayStart(int startStar, bool moved)
    {
        if (StartCoroutine(IStarDisplay(startStar, moved), nameof(IStarDisplay)) != null) return;
        // not on screen: what the reveal would end with, at once
        ShowStars(startStar);
        var map = StageItemManager.Instance;
        if (StageData != null) map?.GiveGiftNow(StageData);
        if (moved) map?.MarkerArrive();
    }

    private IEnumerator IStarDisplay(int startStar, bool moved)
    {
        var entry = StageData!;
        int endStar = entry.StarCount;
        _revealing = true;
        var gm = GameManager.Instance;
        if (gm != null) { gm.IsTouch = false; _gateClosed = true; }
        for (int i = Math.Max(0, startStar); i < m_Stars.Count; i++)
        {
            var star = m_Stars[i];
            bool on = i < endStar;
            // the list may have given this node another stage meanwhile: then only the timing goes on
            bool mine = ReferenceEquals(StageData, entry);
            if (mine) star.gameObject.SetActive(on);
            if (on && mine)
            {
                star.transform.localScale = new Vector3(1.8f, 1.8f, 1f);
                star.transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
            }
            SoundManager.Instance.PlayEffect("star_c");
            yield return new WaitForSeconds(StarStep);
        }
        if (gm != null) gm.IsTouch = true;
        _gateClosed = false;
        _revealing = false;
        var map = StageItemManager.Instance;
        if (entry.GiftPending() && map != null) yield return map.GiftWindow(entry, GiftDelay);
        if (moved) map?.MarkerArrive();
    }

    /// <summary>The node's start button (a closed stage's cover takes the press first).</summary>
    public void OnStageStartButtonClick()
    {
        if (StageData == null) return;
        SoundManager.Instance.PlayEffect("play_click");
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.SetGameState(GAMESTATE.ThreeMatch);
        gm.GameStart(StageData.StageNum);
    }
}
