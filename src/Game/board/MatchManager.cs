using Threematch.Engine;

namespace Threematch;

public enum MatchState { PrepareGame = 0, Playing = 1, Shuffling = 2, BonusTime = 3, GameClear = 4, GameFail = 5 }

/// <summary>The match controller. The board, its turn steps and the stage set-up come with the board issues.</summary>
public class MatchManager : Component
{
    public static MatchManager? Instance { get; private set; }

    public int m_StageIndex;
    public int m_DataSet;
    /// <summary>The stage record of the running match.</summary>
    public Stage? m_Stage;
    public MatchState m_MatchState = MatchState.PrepareGame;
    public int m_BackgroundIndex;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetBackground(int stage) => m_BackgroundIndex = (stage - 1) / 10;

    public void StartGame(int stage)
    {
        m_StageIndex = stage;
        WindowManager.Instance?.CloseAll();
        m_Stage = DataManager.LoadStage(stage, 0);
        m_MatchState = MatchState.PrepareGame;
    }

    public void EndGame() => GameManager.Instance?.SetGameState(GAMESTATE.WorldMap);
}
