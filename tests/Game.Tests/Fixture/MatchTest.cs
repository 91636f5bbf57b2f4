using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>A HUD that records what the match asks of it.</summary>
public sealed partial class RecordingHud : UI_ThreeMatch
{
    public readonly List<Board> CashCells = new();
    public readonly List<int> ComboCaptions = new();

    public override void CashItemUse(Board board) => CashCells.Add(board);
    public override void ComboText(int combo) => ComboCaptions.Add(combo);

    /// <summary>The floating scores, in the order shown.</summary>
    public readonly List<(int Score, Vector3 At, ColorType Color)> ScoreTexts = new();
    public override void ScoreText(int score, Vector3 position, ColorType color) => ScoreTexts.Add((score, position, color));
}

/// <summary>
/// The match field of the main scene, headless, with a fresh store and a scripted random source: a stage from
/// a text grid, frames stepped until the board waits for a move, touches sent where the pieces are.
/// </summary>
public abstract class MatchTest : HeadlessTest
{
    /// <summary>No line anywhere.</summary>
    public const string Calm = @"
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R";

    protected readonly ScriptedRandom Random = new();
    protected readonly MatchManager Match;
    protected readonly RecordingHud Hud;

    protected MatchTest()
    {
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        Item.ResetLiveCounts();
        Panel.ResetLiveCounts();
        var root = GameScenes.AddCamerasAndRoot(GameScenes.Backdrop);
        SceneKit.Spawn<ObjectPool>("ObjectPool");
        Hud = SceneKit.Spawn<RecordingHud>("UI_ThreeMatch", root.transform);
        Match = GameScenes.BuildMatchField();
        // hand-laid boards often have no move: they stay as laid unless a test turns the shuffle on
        Match.m_ShuffleOn = false;
        Frame(); // start hooks: the controller makes its steps and the 81 cells
    }

    public override void Dispose()
    {
        base.Dispose();
        Random.Dispose();
        SecurityPlayerPrefs.Store = null;
    }

    protected MissionManager Mission => MissionManager.Instance!;
    protected Stage Stage => Match.m_CSD!;
    protected int MovesLeft => Match.m_CSD!.limit_Move;

    /// <summary>The board waits for a move: playing, Wait current, no swap running.</summary>
    protected bool Waiting => Match.m_MatchState == MatchState.Playing && Match.m_StepType == StepType.Wait
        && Match.m_Step is WaitStep && !Match.isSwitching;

    protected bool Ended => Match.m_MatchState is MatchState.GameClear or MatchState.GameFail;

    /// <summary>Steps frames until the board waits for a move or the match has ended; fails past the limit.</summary>
    protected int RunUntilWaiting(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Waiting || Ended) return i;
            Frame();
        }
        throw new Xunit.Sdk.XunitException($"the board did not settle in {maxFrames} frames: {Match.m_MatchState} {Match.m_StepType}");
    }

    /// <summary>Starts the stage of the grid (see <see cref="BoardText"/>) and steps until it waits for the first move.</summary>
    protected Stage StartStage(string grid, int stageNumber = 1, Action<Stage>? tweak = null)
    {
        var stage = BoardText.Parse(grid);
        tweak?.Invoke(stage);
        Match.m_StageIndex = stageNumber;
        Match.StartGame(stage);
        RunUntilWaiting();
        return stage;
    }

    protected Board Cell(int x, int y) => Match.GetBoard(x, y)!;
    protected Item Piece(int x, int y) => Cell(x, y).m_Item!;

    /// <summary>The window point over a cell.</summary>
    protected static Vector2 Screen(Board b) => Camera.World.WorldToScreenPoint(b.transform.position);

    protected void Press(Board b) => Input.SimulatePress(Screen(b));
    protected void MoveTo(Board b) => Input.SimulateMove(Screen(b));
    protected void Release(Board b) => Input.SimulateRelease(Screen(b));

    /// <summary>A drag from one cell onto another, sent in one frame; the swap it starts runs from there.</summary>
    protected void Drag(Board from, Board to)
    {
        Press(from);
        MoveTo(to);
        Release(to);
        Frame();
    }

    /// <summary>Whether the sound was started at or after game time <paramref name="since"/>.</summary>
    protected static bool Played(string clip, float since) =>
        SoundManager.Instance.Dic_Sound.TryGetValue(clip, out var s) && s.Nowtime >= since;
}
