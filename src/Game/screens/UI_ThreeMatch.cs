using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// The match screen's root and its HUD: stage, goals, moves, score with its gauge and star marks, floating scores,
/// goal icons flying to their goal and the captions. The match engine drives it; it never changes the board.
/// </summary>
public partial class UI_ThreeMatch : UI_Base
{
    public enum CashItem { None = -1, Hammer = 0, Bomb = 1, Lightning = 2 }

    public static UI_ThreeMatch? Instance { get; private set; }

    /// <summary>The lock covers over the three boosters.</summary>
    public List<GameObject> m_ItemCovers = new();

    /// <summary>The match screen's content, shown by <see cref="StartUI"/>.</summary>
    public GameObject? m_threeMatchObject;
    public List<GoalItem> m_listGoalItem = new();
    public UILabel? m_moveLabel;
    public Transform? m_score1, m_score2, m_score3;
    public GameObject? m_star1, m_star2, m_star3;
    public UISprite? m_scoreGauge;
    public UILabel? m_scoreLabel;
    public UILabel? m_stage;
    public GameObject? m_Block, m_jellyMonText;
    public GameObject? m_editStartButton, m_editEndButton;

    public Template? PF_GetMissionItem, PF_ScoreText, PF_ComboText, PF_BonusTime, PF_MoveWarning;

    /// <summary>The goal icons now flying.</summary>
    public readonly List<UISprite> LoadedMissionItemTemps = new();
    // the flights of those icons, same order, so a new match can stop them before they land on its goals
    private readonly List<Routine?> _flights = new();

    /// <summary>The moves counter's idle pulse and sway; the pulses of a move go on its parent.</summary>
    public Transform? m_movesIdle;
    public Tweener? m_movesScale, m_movesRotate;
    public float m_movesAnimationLoopTime = 2f;
    public Color m_movesColor = Color.White, m_movesEffectColor = Color.Hex("#7a3a0c");

    public static readonly Color _orange = Rgb(255, 125, 0), _orange_effect = Rgb(125, 60, 0);
    public static readonly Color _red = Rgb(255, 40, 40), _red_effect = Rgb(125, 20, 20);
    public static readonly Color _yellow = Rgb(255, 255, 0), _yellow_effect = Rgb(125, 125, 0);
    public static readonly Color _purple = Rgb(255, 0, 255), _purple_effect = Rgb(125, 0, 125);
    public static readonly Color _blue = Rgb(0, 160, 255), _blue_effect = Rgb(0, 80, 125);
    public static readonly Color _green = Rgb(16, 228, 16), _green_effect = Rgb(8, 114, 8);
    public static readonly Color _white = Rgb(255, 174, 240), _white_effect = Rgb(125, 80, 120);
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public float speed = 4f;
    public float Start1_Score_Percent, Start2_Score_Percent;
    public CashItem SelectCashItem = CashItem.None;

    protected override void Awake()
    {
        Instance = this;
        m_editStartButton?.SetActive(false);
        m_editEndButton?.SetActive(false);
        // in a scene whose screens the game manager selects, hidden until a stage start lays it out (ShowLaidOut)
        if (!_selected && GameManager.Instance != null) m_threeMatchObject?.SetActive(false);
    }

    protected override void Start() => PreparePools();

    /// <summary>The HUD character, whose wink answers every goal that moves.</summary>
    public PlayAni? m_GirlAni;

    protected override void OnEnable()
    {
        // the top banner shows over the match, except for ad-free players and on the very first stage
        var gm = GameManager.Instance;
        bool adsFree = gm?.m_GameData.AdsFreeChk ?? false;
        if (!adsFree && (StageItemManager.Instance?.TotalnowStage ?? 0) != 0) AdManager.Instance?.Banner_Top_Show();
    }

    protected override void OnDisable()
    {
        ClearMissionItemAnim();
        AdManager.Instance?.Banner_Top_Hide();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>Fills the pools before play so the first cascades make nothing new.</summary>
    private void PreparePools()
    {
        var pool = ObjectPool.Instance;
        if (pool == null || PF_ScoreText == null) return;
        if (PF_GetMissionItem != null) pool.CreatePool(PF_GetMissionItem, 50);
        pool.CreatePool(PF_ScoreText, 50);
        var warm = new GameObject[90];
        for (int i = 0; i < warm.Length; i++)
        {
            warm[i] = pool.GetObject(PF_ScoreText, transform);
            warm[i].transform.localScale = Vector3.Zero;
        }
        Invoke(() => { for (int i = 0; i < warm.Length; i++) pool.Restore(warm[i]); }, 2f);
    }

    /// <summary>Applies the armed booster to a cell; the boosters issue fills it.</summary>
    public virtual void CashItemUse(Board board) { }

    /// <summary>Booster uses of this match: hammer, bomb, lightning.</summary>
    public int[] m_cashUseCnt = new int[3];
    /// <summary>The HUD's top and bottom anchors; the field is centred between them.</summary>
    public Transform? m_topPoint, m_bottomPoint;

    /// <summary>The HUD's reset at a stage start.</summary>
    public virtual void UI_Init()
    {
        Array.Clear(m_cashUseCnt);
        m_Block?.SetActive(false);
        m_jellyMonText?.SetActive(false);
        ClearMissionItemAnim();
        SelectCashItem = CashItem.None;
        MovesAnimationSetting(false);
        ShowLaidOut();
    }

    private static Stage? CurrentStage => MatchManager.Instance?.m_CSD ?? MissionManager.Instance?.CSD;

    public virtual void ScoreUIInit()
    {
        m_star1?.SetActive(false);
        m_star2?.SetActive(false);
        m_star3?.SetActive(false);
        if (m_scoreGauge != null) m_scoreGauge.fillAmount = 0;
        if (m_scoreLabel != null) m_scoreLabel.text = "0";
        var stage = CurrentStage;
        // a stage without a third-star score keeps the previous marks
        if (stage == null || stage.scoreStar3 == 0 || m_score3 == null) return;
        float l = m_score3.localPosition.X;
        Start1_Score_Percent = (float)stage.scoreStar1 / stage.scoreStar3;
        Start2_Score_Percent = (float)stage.scoreStar2 / stage.scoreStar3;
        PlaceMark(m_score1, l, Start1_Score_Percent);
        PlaceMark(m_score2, l, Start2_Score_Percent);
    }

    private static void PlaceMark(Transform? mark, float end, float p)
    {
        if (mark == null) return;
        var lp = mark.localPosition;
        mark.localPosition = new Vector3((end - 2 + 97.5f) * p - 97.5f + 2, lp.Y, lp.Z);
    }

    private int _scoreShown;
    private Action? _showScore;

    public virtual void ScoreUpdate(int score)
    {
        if (m_scoreLabel != null)
        {
            _scoreShown = score;
            _showScore ??= () => m_scoreLabel?.SetNumber(_scoreShown);
            var t = m_scoreLabel.transform;
            Tweens.Kill(t);
            t.localScale = Vector3.One;
            Tweens.Sequence().Append(t.DOScale(1.2f, 0.07f)).Append(t.DOScale(1f, 0.03f))
                .SetTarget(t).OnComplete(_showScore);
        }
        float f = GaugeFraction(score, CurrentStage?.scoreStar3 ?? 0);
        // no score lights no star, even before any stage has set the marks' fractions
        if (f > 0 && f >= Start1_Score_Percent) ShowStar(m_star1);
        if (f > 0 && f >= Start2_Score_Percent) ShowStar(m_star2);
        if (f >= 1f) { ShowStar(m_star3); f = 1f; }
        if (m_scoreGauge != null) m_scoreGauge.fillAmount = f;
    }

    /// <summary>
    /// The gauge's fill for a score. A stage without a third-star score would divide by zero (NaN at a score of
    /// 0): it shows empty until any score is made, then full.
    /// </summary>
    public static float GaugeFraction(long score, long star3)
    {
        if (star3 <= 0) return score > 0 ? 1f : 0f;
        return (float)score / star3;
    }

    private static void ShowStar(GameObject? star)
    {
        if (star == null || star.activeSelf) return;
        star.SetActive(true);
        star.transform.localScale = new Vector3(2, 2, 2);
        star.transform.DOScale(1f, 0.3f).SetEase(Ease.InQuad);
    }

    /// <summary>A floating score of that colour at a world position (one per cell burst).</summary>
    public virtual void ScoreText(int score, Vector3 position, ColorType color)
    {
        var pool = ObjectPool.Instance;
        if (pool == null || PF_ScoreText == null) return;
        var go = pool.GetObject(PF_ScoreText, transform);
        var label = go.GetComponent<UILabel>();
        if (label == null) return;
        label.text = ScoreString(score);
        var (top, bottom) = ScoreColors(color);
        label.gradient = true;
        label.gradientTop = top;
        label.gradientBottom = bottom;
        label.color = Color.White;
        label.outlineColor = Color.White;
        var p = Camera.WorldToUI(position);
        var t = go.transform;
        t.position = new Vector3(p.X, p.Y, 0);
        t.localScale = Vector3.Zero;
        float rise = t.position.Y + 0.1f;
        Tweens.Sequence()
            .Append(t.DOScale(1.2f, 0.5f).SetEase(Ease.OutBounce))
            .Append(t.DOScale(1f, 0.3f).SetEase(Ease.InBounce))
            .AppendInterval(2f)
            .Insert(0.5f, t.DOMoveY(rise, 0.4f).SetEase(Ease.OutBounce))
            .Insert(0.7f, label.DOFade(0f, 0.3f))
            .SetTarget(t)
            .OnComplete(RestoreOf(pool, go));
    }

    // A cascade shows a floating score per burst cell: the few texts and the return of each pooled label are
    // made once, not per score.
    private readonly Dictionary<int, string> _scoreStrings = new();
    private readonly Dictionary<GameObject, Action> _restores = new();

    private string ScoreString(int score)
    {
        if (_scoreStrings.TryGetValue(score, out var text)) return text;
        text = score.ToString();
        if (_scoreStrings.Count < 1024) _scoreStrings[score] = text;
        return text;
    }

    private Action RestoreOf(ObjectPool pool, GameObject go)
    {
        if (!_restores.TryGetValue(go, out var back)) _restores[go] = back = MakeRestore(pool, go);
        return back;
    }

    // apart from the look-up: a lambda there would make its captured pair on every call, found or not
    private static Action MakeRestore(ObjectPool pool, GameObject go) => () => pool.Restore(go);

    /// <summary>The floating score's colour and its darker bottom by piece colour.</summary>
    public static (Color top, Color bottom) ScoreColors(ColorType color) => color switch
    {
        ColorType.RED => (_red, _red_effect),
        ColorType.YELLOW => (_yellow, _yellow_effect),
        ColorType.GREEN => (_green, _green_effect),
        ColorType.BLUE => (_blue, _blue_effect),
        ColorType.PURPLE => (_purple, _purple_effect),
        ColorType.ORANGE => (_orange, _orange_effect),
        _ => (_white, _white_effect),
    };

    // The content waits for the stage start to lay it out (UI_Init, then its anchors placed at once): shown as soon
    // as the screen is selected, it would stand mid-screen for a few frames with a moves badge of 0.
    private bool _selected;

    public override void StartUI() => _selected = true;

    public override void EndUI()
    {
        _selected = false;
        if (m_threeMatchObject != null && GameObject.Alive(m_threeMatchObject)) m_threeMatchObject.SetActive(false);
    }

    /// <summary>Shows the content of a selected match screen, every anchored widget already in its place.</summary>
    private void ShowLaidOut()
    {
        if (!_selected || m_threeMatchObject == null || !GameObject.Alive(m_threeMatchObject)) return;
        m_threeMatchObject.SetActive(true);
        foreach (var anchor in m_threeMatchObject.GetComponentsInChildren<UIAnchor>(true)) anchor.Apply();
    }
}
