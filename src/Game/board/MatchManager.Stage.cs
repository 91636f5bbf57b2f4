using System.Collections;
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The stage start: from a stage number to a board ready for play. The reward box, the gravity arrows and the
/// board outline are least classes until their issues fill them.
/// </summary>
public partial class MatchManager
{
    /// <summary>Recolouring passes before a board that keeps forming lines is left as it is.</summary>
    public const int MaxRegenPasses = 64;
    public const float HalfCell = MatchDefine.BoardWidth * 0.5f;
    /// <summary>The field origin that puts cell (4, 4) at the centre.</summary>
    public const float FieldOrigin = MatchDefine.BoardWidth * 4f;

    /// <summary>The field cells of the stage (cells with a floor), for the board outline.</summary>
    public readonly List<Vector2> m_ListFieldPoint = new();

    /// <summary>Play begins when the mission window closes; a stage that could not open it begins when its pieces are placed.</summary>
    private bool _missionWindowShown;

    /// <summary>Starts the stage of that number: all windows close, its file is read, the board is set up.</summary>
    public void StartGame(int stage)
    {
        m_StageIndex = stage;
        WindowManager.Instance?.CloseAll();
        var record = DataManager.LoadStage(stage, 0);
        if (record == null)
        {
            StageNotStarted(stage);
            return;
        }
        StartGame(record);
    }

    /// <summary>
    /// A stage whose file is missing or refused is not played: nothing of a previous match keeps running under
    /// the world map, and the player is back where they chose the stage.
    /// </summary>
    private void StageNotStarted(int stage)
    {
        Util.Debug.LogError("Stage " + stage + ": no playable stage file, back to the world map");
        StopPreviousStage();
        m_MatchState = MatchState.PrepareGame;
        IsPlaytimeChk = false;
        GameField?.SetActive(false);
        (m_GameMgr ?? GameManager.Instance)?.SetGameState(GAMESTATE.WorldMap);
    }

    /// <summary>The running stage number again, from the scene's data set; nothing calls it.</summary>
    public void StartGame()
    {
        var record = DataManager.LoadStage(m_StageIndex, m_DataSet);
        if (record == null) StageNotStarted(m_StageIndex);
        else StartGame(record);
    }

    /// <summary>The stage set-up, all in this frame except the recolouring, which runs one fixed step later.</summary>
    public void StartGame(Stage stage)
    {
        // a stage whose drop links loop is refused before anything of it shows: no mission window, no board
        var loop = DropLinks.FindLoop(stage);
        if (loop != null)
        {
            Util.Debug.LogError($"Stage {m_StageIndex}: drop links loop through cells {loop}");
            StageNotStarted(m_StageIndex);
            return;
        }
        Build();
        StopPreviousStage();
        Board.ResetLoopLog();

        ObjectPool.Instance?.Restore_All();
        SoundManager.Instance.PlayBGM(Rng.Range(0, 2) == 1 ? "play_bgm2" : "play_bgm1", true, true, 0.5f);
        m_CSD = stage;
        if (!stage.isUseGravity) stage.CreateGravity();
        StepInit();
        VariableInit();
        (m_ItemMgr ?? ItemManager.Instance)?.Init();
        (m_UIMgr ?? UI_ThreeMatch.Instance)?.UI_Init();
        MissionManager.Instance?.MissionSetting(stage);
        MissionPopupSetting(stage);
        StageSetting(stage);
        CrazyLevelSetting();
        BoardSetting(stage);
        PanelSetting(stage);
        if (!Board.CheckDropCycle(m_StageIndex, m_ListBoard))
        {
            // the cells as set up loop where the record did not: the stage is not played either
            WindowManager.Instance?.CloseAll();
            StageNotStarted(m_StageIndex);
            return;
        }
        StartCoroutine(RegenMatches(stage, false), nameof(RegenMatches));
        BoardPosionSetting();
        RewardBox.Instance?.ReStart();
        GravityDisplayer.ClearData();
        SetMatchState(MatchState.PrepareGame);
        IsPlaytimeChk = true;
        GameStartTime = Time.realtimeSinceStartup;
    }

    /// <summary>
    /// Nothing of the previous stage may act on the new board: its step stops being run, and the routines of the
    /// controller (swap, piece placement, shuffle, bonus), of the goals object (fail animation, added moves) and of
    /// the ability player end here. The pieces' own routines end when the pool takes them back, the cells' when
    /// they are re-initialised.
    /// </summary>
    private void StopPreviousStage()
    {
        m_Step = null;
        StopAllCoroutines();
        isSwitching = false;
        SpecialEffect = false;
        CreateCnt = 0;
        m_BonusPending.Clear();
        MissionManager.Instance?.StopAllCoroutines();
        AbilityManager.Instance?.StopAll();
        Item.Swap_A = null;
        Item.Swap_B = null;
        Item.SwitchStart = false;
        Item.SwitchingTouch = false;
        BaseStep.isItemStep = false;
        MatchingStep.MatchBrust = false;
    }

    /// <summary>Opens the mission window and fills it when it opened.</summary>
    public void MissionPopupSetting(Stage stage)
    {
        var window = WindowManager.Instance?.Open<MissionWindow>(WindowIds.mission_window);
        _missionWindowShown = window != null;
        window?.MissioninfoSetting(m_StageIndex);
    }

    /// <summary>The stage's appearing colours, in colour order.</summary>
    public void StageSetting(Stage stage)
    {
        m_AppearColor.Clear();
        var colours = stage.appearColor;
        if (colours == null) return;
        for (int i = 0; i < colours.Length; i++)
            if (colours[i]) m_AppearColor.Add((ColorType)(i + 1));
    }

    // the easing of often-failed stages, CrazyLevelSetting, is in MatchManager.Easing.cs

    /// <summary>Every cell re-initialised for the stage; then the cells' shared lists start empty.</summary>
    public void BoardSetting(Stage stage)
    {
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
                GetBoard(x, y)?.Init(x, y, stage);
        Board.AddMgrVarClear();
        Board.SpecialPanelDestory();
    }

    /// <summary>Each belt's first cell learns its last one: the last End cell of the same belt in the list.</summary>
    public void ConveyerBeltAddSetting()
    {
        var belts = Board.m_ListConveyerBeltPanel;
        for (int i = 0; i < belts.Count; i++)
        {
            if (belts[i] is not ConveyerBeltPanel { m_Info.Type: ConveyerBeltType.Start } start) continue;
            start.EndBoard = null;
            for (int j = 0; j < belts.Count; j++)
                if (belts[j] is ConveyerBeltPanel { m_Info: { Type: ConveyerBeltType.End } info } end && info.WaropIndex == start.m_Info!.WaropIndex)
                    start.EndBoard = end.m_Board;
        }
    }

    /// <summary>The stage's panels on their cells, the field cells and the drop starts.</summary>
    public void PanelSetting(Stage stage)
    {
        m_ListFieldPoint.Clear();
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
            {
                var board = GetBoard(x, y);
                int index = x + MatchDefine.MaxX * y;
                var list = stage.panels != null && index < stage.panels.Length ? stage.panels[index]?.listinfo : null;
                if (board == null || list == null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    if (p == null) continue;
                    switch (p.paneltype)
                    {
                        case PanelType.JellyBearStart:
                        case PanelType.FoodArrive:
                        case PanelType.Warp_Out:
                        case PanelType.Warp_In:
                        case PanelType.ConveyerBelt:
                            board.GenSpecialPanel(p.paneltype, p.defence, p.value, p.addData);
                            break;
                        case PanelType.Default_Full:
                            board.DefaultPanel(p.paneltype, p.defence, p.value, p.addData);
                            if (y == MatchDefine.MaxY - 1) board.MaskPanelX(-MatchDefine.BoardHeight);
                            if (y == 0) board.MaskPanelX(MatchDefine.BoardHeight);
                            if (x == MatchDefine.MaxX - 1) board.MaskPanelY(MatchDefine.BoardWidth);
                            if (x == 0) board.MaskPanelY(-MatchDefine.BoardWidth);
                            m_ListFieldPoint.Add(new Vector2(x, y));
                            break;
                        default:
                            board.GenPanel(p.paneltype, p.defence, p.value, p.addData);
                            break;
                    }
                }
            }
        ConveyerBeltAddSetting();
        Border.Instance?.SetBorderMesh(m_ListFieldPoint);
        m_ListDropStart.Clear();
        for (int i = 0; i < m_ListBoard.Count; i++)
            if (m_ListBoard[i].isListDrop) m_ListDropStart.Add(m_ListBoard[i]);
        if (m_ListDropStart.Count == 0) GetBoardDropStartSetting();
        m_ListDropHead.Clear();
        GetGravitySetting();
    }

    /// <summary>The pieces now; after the next fixed step the placed lines of three are recoloured and a move is made sure of.</summary>
    public IEnumerator RegenMatches(Stage stage, bool onlyFalling)
    {
        GenerateNewItems(stage, false);
        yield return WaitForFixedUpdate.Instance;
        int passes = 0;
        while (MatchsCheckAndChange(stage, 0))
        {
            // a stage with too few colours can keep a line whatever is drawn: it is played as it stands
            if (++passes < MaxRegenPasses) continue;
            Util.Debug.LogWarning("Stage " + m_StageIndex + ": lines of three remain after " + passes + " recolouring passes");
            break;
        }
        start_Shuffling();
        if (!_missionWindowShown && m_MatchState == MatchState.PrepareGame)
        {
            // no mission window to close: play begins as its closing would begin it
            SetMatchState(MatchState.Playing);
            TutorialCheck();
        }
    }

    /// <summary>Every cell that can hold a piece and has none gets the stage's piece.</summary>
    public void GenerateNewItems(Stage stage, bool falling)
    {
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
            {
                var board = GetBoard(x, y);
                if (board == null || !board.IsNowItemEmpty) continue;
                int index = x + MatchDefine.MaxX * y;
                var type = stage.items != null && index < stage.items.Length ? stage.items[index] : ItemType.None;
                var color = stage.colors != null && index < stage.colors.Length ? stage.colors[index] : ColorType.None;
                board.GenItem(type, color, 0, false, false, false);
            }
    }

    /// <summary>
    /// One recolouring pass: a piece the stage placed with a random colour that stands in a line of three takes
    /// another colour (fixed colours are never changed); a piece of a ring's colour on a cell the ring takes its
    /// piece from takes another colour too, so no ring is fed by the pieces placed at the start. Whether anything
    /// changed.
    /// </summary>
    public bool MatchsCheckAndChange(Stage stage, int pass)
    {
        bool changed = false;
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
            {
                var board = GetBoard(x, y);
                int index = x + MatchDefine.MaxX * y;
                if (board != null && board.m_IsRingBoard && RecolourRingSources(board)) changed = true;
                if (board?.m_Item == null || stage.colors == null || index >= stage.colors.Length) continue;
                if (stage.colors[index] != ColorType.Rnd || board.FindMatchesAround(2).Count == 0) continue;
                var before = board.m_Item.m_Color;
                board.m_Item.SetColorRandomOther();
                if (board.m_Item.m_Color != before) changed = true;
            }
        return changed;
    }

    private static bool RecolourRingSources(Board ringCell)
    {
        var ring = ringCell.GetPanel<RingPanel>();
        if (ring == null) return false;
        bool changed = false;
        foreach (var source in ringCell.Drops)
        {
            var piece = source.m_Item;
            if (piece == null || piece.m_Color != ring.m_Color) continue;
            piece.SetColorRandomOther();
            if (piece.m_Color != ring.m_Color) changed = true;
        }
        return changed;
    }

    /// <summary>Shows the field and centres its used cells between the HUD's top and bottom.</summary>
    public void BoardPosionSetting()
    {
        if (GameField == null) return;
        GameField.SetActive(true);
        int firstCol = -1, lastCol = -1, firstRow = -1, lastRow = -1;
        for (int i = 0; i < m_ListBoard.Count; i++)
        {
            var b = m_ListBoard[i];
            if (b.IsEmptyPanel) continue;
            if (firstCol < 0 || b.X < firstCol) firstCol = b.X;
            if (b.X > lastCol) lastCol = b.X;
            if (firstRow < 0 || b.Y < firstRow) firstRow = b.Y;
            if (b.Y > lastRow) lastRow = b.Y;
        }
        int left = Math.Max(firstCol, 0);
        int right = lastCol < 0 ? 0 : MatchDefine.MaxX - 1 - lastCol;
        int top = Math.Max(firstRow, 0);
        int bottom = lastRow < 0 ? 0 : MatchDefine.MaxY - 1 - lastRow;
        TopEmptyCnt = top;
        BottomEmptyCnt = bottom;
        float mid = HudMiddle();
        GameField.transform.position = new Vector3(-FieldOrigin, mid + FieldOrigin, 0)
            + new Vector3((right - left) * HalfCell, (top - bottom) * HalfCell, 0);
    }

    // Half way between the HUD's top and bottom anchors, in the match camera's world; the camera's centre while
    // the HUD has none.
    private float HudMiddle()
    {
        var hud = m_UIMgr ?? UI_ThreeMatch.Instance;
        if (hud?.m_topPoint == null || hud.m_bottomPoint == null) return Camera.World.center.Y;
        float top = Camera.UIToWorld(hud.m_topPoint.position).Y;
        float bottom = Camera.UIToWorld(hud.m_bottomPoint.position).Y;
        return (top + bottom) * 0.5f;
    }
}
