using Threematch.Engine;

namespace Threematch;

public enum MatchState { PrepareGame = 0, Playing = 1, Shuffling = 2, BonusTime = 3, GameClear = 4, GameFail = 5 }

/// <summary>What a touch on a piece does.</summary>
public enum TouchState { Switching = 0, CashItemUse = 1, JellyMonDrop = 2, NotTouch = 3 }

/// <summary>
/// The single controller of a match: the 81 cells, the stage record of the running match, the 13 turn steps with
/// one current step, the match state and what a touch on a piece does. Its per-frame hook is the only one of the
/// whole match engine: it runs the current step's <see cref="BaseStep.Step_Process"/>. Everything else in a turn
/// is steps handing over through <see cref="SetStep"/>, routines and tweens.
/// The swap and the combos are in MatchManager.Swap.cs, the stage start in MatchManager.Stage.cs.
/// </summary>
public partial class MatchManager : Component
{
    public const int MaxContinueType = 2;
    public const int TimeBombContinueType = 5;

    public static MatchManager? Instance { get; private set; }

    public GameManager? m_GameMgr;
    public ItemManager? m_ItemMgr;
    public UI_ThreeMatch? m_UIMgr;

    /// <summary>Parent of cells, pieces and effects; shown at stage start, hidden at match end.</summary>
    public GameObject? GameField;
    /// <summary>The template of the 81 cells (scene content).</summary>
    public Template? m_BoardTemplate;
    /// <summary>The 81 cells in index order (x + 9y).</summary>
    public readonly List<Board> m_ListBoard = new(Stage.CellCount);
    /// <summary>Starts of the gravity passes and heads of the drop chains.</summary>
    public readonly List<Board> m_ListDropStart = new(), m_ListDropHead = new();
    /// <summary>The 13 steps, made once when the controller starts and kept for the whole run.</summary>
    public readonly Dictionary<StepType, BaseStep> m_DicStep = new();
    public StepType m_StepType = StepType.Wait;
    /// <summary>The current step; none until the first <see cref="SetStep"/> of a stage.</summary>
    public BaseStep? m_Step;
    public MatchState m_MatchState = MatchState.Playing;
    /// <summary>What a touch does; panels take presses only while it arms a booster (MatchManager.Press.cs).</summary>
    public TouchState m_TouchState { get => _touchState; set => ApplyTouchState(value); }
    /// <summary>The data set of the stage files (a scene value); while it is not 0 no stage tutorial starts.</summary>
    public int m_DataSet;
    public int m_StageIndex;
    /// <summary>The stage record of the running match; its move limit is counted down in place.</summary>
    public Stage? m_CSD;
    /// <summary>Colours that new pieces may take.</summary>
    public List<ColorType> m_AppearColor = new();
    /// <summary>When above 0, the last appearing colour is drawn only with this chance in tenths.</summary>
    public int m_CrazyColorProb;
    public int ComboCnt = 1;
    /// <summary>The highest combo sound number.</summary>
    public int MaxComboCnt = 5;
    /// <summary>An ability holds the board: the Matching step does nothing while it is set.</summary>
    public bool SpecialEffect;
    /// <summary>Failures of this match (continue offers so far).</summary>
    public int CountineFail;
    public int GameScore;
    /// <summary>Empty rows above and below the used field.</summary>
    public int TopEmptyCnt, BottomEmptyCnt;
    /// <summary>Raised once per valid move; every active time bomb subscribes.</summary>
    public static event Action? SwitchingApply;
    /// <summary>The play time of this match is still measured.</summary>
    public bool IsPlaytimeChk;
    /// <summary>Real time in seconds when the stage started.</summary>
    public float GameStartTime;
    public SpriteRenderer? m_Background;
    /// <summary>Background sprite names, one per 10 stages, cyclic.</summary>
    public List<string> m_backSprite = new();
    /// <summary>A swap routine is running.</summary>
    public bool isSwitching;
    /// <summary>Bonus pieces being created.</summary>
    public int CreateCnt;
    /// <summary>The stage's focus pieces are pulsing.</summary>
    public bool m_IsFocus;
    public readonly List<Item> List_FocusItem = new(), List_HintItem = new();
    /// <summary>A hint is shown.</summary>
    public bool m_HintOffer;
    public readonly List<Board> bds = new(), li_board_x = new(), li_board_y = new();
    /// <summary>The last settled cascade showed a combo caption.</summary>
    public bool IsShowComboText;

    /// <summary>The background sprite number the last <see cref="SetBackground"/> chose.</summary>
    public int m_BackgroundIndex;

    /// <summary>The stage record of the running match (the same as <see cref="m_CSD"/>).</summary>
    public Stage? m_Stage
    {
        get => m_CSD;
        set => m_CSD = value;
    }

    /// <summary>Hands over to Fail; cached, so the fail animation's completion allocates nothing.</summary>
    public readonly Action FailStepCall;

    private bool _built;

    public MatchManager()
    {
        FailStepCall = () => SetStep(StepType.Fail);
    }

    // ---- life cycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        if (Instance == null || !GameObject.Alive(Instance.gameObject)) Instance = this;
        // the swap pair and the move flags belong to the match scene: a new scene starts without them
        Item.Swap_A = null;
        Item.Swap_B = null;
        Item.SwitchStart = false;
        Item.SwitchingTouch = false;
        BaseStep.isItemStep = false;
        MatchingStep.MatchBrust = false;
        SwitchingApply = null;
        FitBackground();
        StateOutput.Register("matchState", () => Instance is { m_CSD: not null } m ? m.m_MatchState.ToString() : null);
        StateOutput.Register("step", () => Instance is { m_CSD: not null } m ? m.m_StepType.ToString() : null);
        StateOutput.Register("movesLeft", () => Instance is { m_CSD: not null } m ? m.m_CSD!.limit_Move : null);
    }

    protected override void Start() => Build();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The one per-frame hook of the match engine.</summary>
    protected override void Update()
    {
        if (m_Step != null) m_Step.Step_Process();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) IsPlaytimeChk = false;
    }

    /// <summary>
    /// The steps, the managers and the 81 cells, once. The controller's start does it; a stage started before that
    /// (a test, an editor play) does it first.
    /// </summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        // every kind a stage file can name must have a template that keeps the board rules, before any stage is set up
        TemplateCheck.Verify();
        m_DicStep.Clear();
        m_DicStep.Add(StepType.Wait, new WaitStep(this));
        m_DicStep.Add(StepType.Shuffling, new ShufflingStep(this));
        m_DicStep.Add(StepType.Matching, new MatchingStep(this));
        m_DicStep.Add(StepType.TimeBomb, new TimeBombStep(this));
        m_DicStep.Add(StepType.IceCream, new IceCreamStep(this));
        m_DicStep.Add(StepType.ConveyerBelt, new ConveyerBeltStep(this));
        m_DicStep.Add(StepType.Chameleon, new ChameleonStep(this));
        m_DicStep.Add(StepType.MagicColor, new MagicColorStep(this));
        m_DicStep.Add(StepType.BearJump, new BearJumpStep(this));
        m_DicStep.Add(StepType.BearSpawn, new BearSpawnStep(this));
        m_DicStep.Add(StepType.Mission, new MissionStep(this));
        m_DicStep.Add(StepType.Clear, new ClearStep(this));
        m_DicStep.Add(StepType.Fail, new FailStep(this));
        m_GameMgr = GameManager.Instance;
        m_ItemMgr = ItemManager.Instance;
        m_UIMgr = UI_ThreeMatch.Instance;
        BoardCreate();
    }

    /// <summary>The 81 cells from the shared pool under the game field; they are never given back.</summary>
    public void BoardCreate()
    {
        if (m_ListBoard.Count >= Stage.CellCount) return;
        var template = m_BoardTemplate ?? GameScenes.BoardCell;
        var parent = GameField != null ? GameField.transform : transform;
        var pool = ObjectPool.Instance;
        while (m_ListBoard.Count < Stage.CellCount)
        {
            var go = pool != null ? pool.GetObject(template, parent) : template.Instantiate(parent);
            var board = go.GetComponent<Board>();
            if (board == null)
            {
                Util.Debug.LogError("보드 템플릿에 Board 가 없습니다: " + template.Name);
                return;
            }
            m_ListBoard.Add(board);
        }
    }

    // ---- cells -----------------------------------------------------------------------------------

    /// <summary>The cell at (x, y), or none off the grid.</summary>
    public Board? GetBoard(int x, int y)
    {
        if (x < 0 || x >= MatchDefine.MaxX || y < 0 || y >= MatchDefine.MaxY) return null;
        int i = x + y * MatchDefine.MaxX;
        return i < m_ListBoard.Count ? m_ListBoard[i] : null;
    }

    /// <summary>Adds to the match score, floats the number over the cell when one is given, updates the score display.</summary>
    public void ScoreTextShow(int score, Board? board, ColorType color)
    {
        GameScore += score;
        var ui = m_UIMgr ?? UI_ThreeMatch.Instance;
        if (board != null) ui?.ScoreText(score, board.GetBoardPos(), color);
        ui?.ScoreUpdate(GameScore);
    }

    // ---- the step machine ------------------------------------------------------------------------

    /// <summary>
    /// Makes the step of that type current and runs its <see cref="BaseStep.Step_Play"/>, also when it is current
    /// already. Re-entrant: a step may hand over from inside its own Step_Play, so a whole chain can run in one call.
    /// </summary>
    public void SetStep(StepType t)
    {
        Build();
        m_StepType = t;
        m_Step = m_DicStep[t];
        m_Step.Step_Play();
    }

    /// <summary>Stores the match state and reacts to it.</summary>
    public void SetMatchState(MatchState s)
    {
        m_MatchState = s;
        switch (s)
        {
            case MatchState.PrepareGame:
                break;
            case MatchState.Playing:
                // the cascade settles, the chain runs once with the gate closed, and Wait follows
                SetStep(StepType.Matching);
                break;
            case MatchState.Shuffling:
                StartCoroutine(Co_Shuffling(), nameof(Co_Shuffling));
                break;
            case MatchState.BonusTime:
                Anlytics_BonusTime();
                StartCoroutine(Co_BonusTime(), nameof(Co_BonusTime));
                break;
            case MatchState.GameClear:
                SoundManager.Instance.StopBGM(true, 0.5f);
                StageFailCount(false);
                Analytics_GameEnd(true);
                PlayTimeCheck();
                WindowManager.Instance?.Open<GameResultWindow>(WindowIds.game_result_window);
                break;
            case MatchState.GameFail:
                OpenFailWindow();
                CountineFail++;
                StageFailCount(true);
                break;
        }
    }

    /// <summary>
    /// What the continue applies later: 0, 1, 2 for the first, second and later failure by moves (earlier
    /// failures of any kind count), 5 for a time bomb.
    /// </summary>
    public static int ContinueType(FailType type, int failsBefore) =>
        type == FailType.TimeBombOver ? TimeBombContinueType : Math.Min(failsBefore, MaxContinueType);

    private void OpenFailWindow()
    {
        var windows = WindowManager.Instance;
        var mission = MissionManager.Instance;
        if (windows == null || mission == null) return;
        var type = mission.m_FailType;
        switch (type)
        {
            case FailType.ShufflingOver:
                windows.Open<GameOverWindow>(WindowIds.game_over_window);
                break;
            case FailType.TimeBombOver:
            case FailType.Limit_Move:
                windows.Open<GameContinueWindow>(WindowIds.game_continue_window)?.SetUI(ContinueType(type, CountineFail), CountineFail + 1);
                break;
        }
    }

    public void SetTouchState(TouchState s) => m_TouchState = s;

    /// <summary>Step_Init of all 13 steps in step order.</summary>
    public void StepInit()
    {
        Build();
        for (var t = StepType.Wait; t <= StepType.Fail; t++) m_DicStep[t].Step_Init();
    }

    /// <summary>The per-stage reset of the controller's match values.</summary>
    public void VariableInit()
    {
        m_TouchState = TouchState.Switching;
        m_StepType = StepType.Wait;
        m_MatchState = MatchState.Playing;
        SwitchingApply = null;
        ComboCnt = 1;
        CountineFail = 0;
        GameScore = 0;
        (m_UIMgr ?? UI_ThreeMatch.Instance)?.ScoreUpdate(0);
        FocusInit();
        HintInit();
    }

    /// <summary>Raises the move event when anything listens (every active time bomb counts down).</summary>
    private static void RaiseSwitchingApply() => SwitchingApply?.Invoke();

    /// <summary>Leaves the match for the world map.</summary>
    public void EndGame()
    {
        StopAbilities();
        TutorialManager.Instance?.Tutorial_End();
        GameField?.SetActive(false);
        GameManager.Instance?.SetGameState(GAMESTATE.WorldMap);
    }

    /// <summary>The stage label: "S " and the last digit for the special stages above 10000, else the number.</summary>
    public string GetStageText() => GetStageText(m_StageIndex);

    public static string GetStageText(int stage) =>
        stage > StageSaveData.SpecialStageStart ? "S " + (stage % 10) : stage.ToString();

    /// <summary>Starts the stage's tutorial, unless the stage files are another data set.</summary>
    public bool TutorialCheck()
    {
        if (m_DataSet != 0) return false;
        var tutorial = TutorialManager.Instance;
        return tutorial != null && tutorial.Tutorial_Start(m_StageIndex, 0, 10);
    }

    private GameData PlayerData => (m_GameMgr ?? GameManager.Instance)?.m_GameData ?? _looseData;
    private readonly GameData _looseData = new();

    /// <summary>The stage's failures since its last clear: one more after a failure, 0 after a clear.</summary>
    public void StageFailCount(bool isfail)
    {
        var data = PlayerData;
        var record = data.SSD_GetData(m_StageIndex);
        record.FailCount = isfail ? record.FailCount + 1 : 0;
        data.SSD_Save(m_StageIndex, record);
    }

    // ---- analytics -----------------------------------------------------------------------------------

    public void Anlytics_BonusTime()
    {
        FirebaseManager.Instance?.LogEvent_RemainMove(m_StageIndex, m_CSD?.limit_Move ?? 0);
    }

    public void PlayTimeCheck()
    {
        if (!IsPlaytimeChk) return;
        FirebaseManager.Instance?.LogEvent_PlayTime(m_StageIndex, (int)(Time.realtimeSinceStartup - GameStartTime));
    }

    public void Analytics_GameEnd(bool isClear)
    {
        int stage = m_StageIndex;
        var data = PlayerData;
        var fb = FirebaseManager.Instance;
        int plays = data.SSD_TotalPlayCnt_Plus(stage);
        fb?.LogEvent_Play(stage, plays);
        if (isClear)
        {
            int clears = data.SSD_TotalClearCnt_Plus(stage);
            fb?.LogEvent_Clear(stage, clears, plays);
            fb?.LogEvent_Continue(stage, CountineFail);
            fb?.LogEvent_Score(stage, GameScore);
            int stars = 1;
            if (m_CSD != null && GameScore >= m_CSD.scoreStar2) stars++;
            if (m_CSD != null && GameScore >= m_CSD.scoreStar3) stars++;
            fb?.LogEvent_Star(stage, stars);
            if (data.CurrentStage < stage && TimeManager.Instance != null)
            {
                int day = TimeManager.Instance.GetDayCounter();
                if (day > 0) fb?.LogDayCounter(day, "Stage_Current", stage);
            }
        }
        else
        {
            int fails = data.SSD_TotalFailCnt_Plus(stage);
            fb?.LogEvent_Fail(stage, fails, plays);
            fb?.LogEvent_Continue(stage, CountineFail - 1);
        }
        var uses = (m_UIMgr ?? UI_ThreeMatch.Instance)?.m_cashUseCnt;
        if (uses == null || fb == null) return;
        if (uses.Length > 0 && uses[0] > 0) fb.LogEvent_CashItem_H(stage, uses[0]);
        if (uses.Length > 1 && uses[1] > 0) fb.LogEvent_CashItem_B(stage, uses[1]);
        if (uses.Length > 2 && uses[2] > 0) fb.LogEvent_CashItem_L(stage, uses[2]);
    }

    // ---- scene buttons ------------------------------------------------------------------------------

    /// <summary>Opens the stage editor's scene.</summary>
    public void GoToEditor()
    {
        if (Scene.IsRegistered(GameScenes.Editor)) Scene.Load(GameScenes.Editor);
        else Util.Debug.LogError("에디터 씬이 없습니다: " + GameScenes.Editor);
    }

    public void Shuffling() => StartCoroutine(Co_Shuffling(), nameof(Co_Shuffling));

    public void BonusTime() => StartCoroutine(Co_BonusTime(), nameof(Co_BonusTime));

    // ---- background ------------------------------------------------------------------------------------

    /// <summary>The background changes every 10 stages, cycling through its sprites.</summary>
    public void SetBackground(int stage)
    {
        m_BackgroundIndex = (stage - 1) / 10;
        if (m_backSprite.Count == 0) return;
        m_BackgroundIndex %= m_backSprite.Count;
        if (m_Background != null) m_Background.spriteName = m_backSprite[m_BackgroundIndex];
    }

    // The background covers the match camera's whole view.
    private void FitBackground()
    {
        if (m_Background == null) return;
        var cam = (m_GameMgr ?? GameManager.Instance)?.m_matchCamera ?? Camera.World;
        float h = 2f * cam.orthographicSize;
        m_Background.size = new System.Numerics.Vector2(h / Screen.height * Screen.width, h);
    }
}
