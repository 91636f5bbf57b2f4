using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// The whole main scene, headless, on the fixed clock, with stored progress laid down before it starts: the
/// start-up runs into the world map, and a test plays on from there (matches, the result window, the map).
/// </summary>
public abstract class MainSceneTest : HeadlessTest
{
    protected KeyValueStore Store = new(null);
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "tm-main-" + Guid.NewGuid().ToString("N"));

    protected MainSceneTest()
    {
        SecurityPlayerPrefs.Store = Store;
        Application.persistentDataPath = DataDir;
        Application.systemLanguage = "en-US";
        TimeManager.ServerHost = "127.0.0.1"; // nothing answers there: no network time, so no daily reward
        TimeManager.ServerPort = 9;
        StageItem.isNextPlayButtonClick = true;
    }

    public override void Dispose()
    {
        base.Dispose();
        SecurityPlayerPrefs.Store = null;
        StageItem.isNextPlayButtonClick = true;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A later run's store, in English, with the rating done: <paramref name="cleared"/> stages cleared with those
    /// best stars (stage 1 first).
    /// </summary>
    protected static void Progress(int cleared, params int[] stars)
    {
        SecurityPlayerPrefs.SetInt("GamePalyFirst", 0);
        SecurityPlayerPrefs.SetInt("CurrenLanguage", (int)TableDataManager.Language.EN);
        SecurityPlayerPrefs.SetInt("raterecodechk", 1); // rated already: no rating prompt over the map
        SecurityPlayerPrefs.SetInt("CurrentStage", cleared);
        for (int i = 0; i < stars.Length; i++) new StageSaveData { BestStartCnt = stars[i], BestScore = 1000 * stars[i] }.Save(i + 1);
        SecurityPlayerPrefs.SetString("BestStartData", string.Concat(stars));
        SecurityPlayerPrefs.SetInt("MyStar", stars.Sum());
    }

    protected static StageItemManager Map => StageItemManager.Instance!;
    protected static GameManager Gm => GameManager.Instance!;
    protected static WindowManager Windows => WindowManager.Instance!;
    protected static MatchManager Match => MatchManager.Instance!;
    protected static GameData Data => Gm.m_GameData;

    /// <summary>Loads the main scene and steps until the world map shows with its marker placed.</summary>
    protected static void Boot()
    {
        GameScenes.Register();
        Scene.LoadNow(GameScenes.Main);
        Until(() => GameManager.Instance?.GetGameState() == GAMESTATE.WorldMap, 120, "the world map");
        Frame(3);
    }

    protected static void Until(Func<bool> done, int max, string what)
    {
        for (int i = 0; !done(); i++)
        {
            if (i >= max) throw new Xunit.Sdk.XunitException($"{what} did not come in {max} frames");
            Frame();
        }
    }

    /// <summary>Starts a stage as the map would and plays it to a clear with that score: the result window opens.</summary>
    protected static GameResultWindow ClearStage(int stage, int score, Action<Stage>? tweak = null) =>
        ClearStage(stage, _ => score, tweak);

    /// <summary>The same with the score taken from the stage's own marks.</summary>
    protected static GameResultWindow ClearStage(int stage, Func<Stage, long> score, Action<Stage>? tweak = null)
    {
        Gm.SetGameState(GAMESTATE.ThreeMatch);
        Gm.GameStart(stage);
        Frame(5);
        Match.MissionWindowClosed();
        Windows.CloseAll();
        Frame();
        tweak?.Invoke(Match.m_CSD!);
        Match.GameScore = (int)score(Match.m_CSD!);
        Match.SetMatchState(MatchState.GameClear);
        Assert.True(Windows.IsActive(WindowIds.game_result_window));
        return Windows.GetWindow<GameResultWindow>(WindowIds.game_result_window)!;
    }

    protected static Vector2 ScreenOf(Transform t) => Camera.UIToScreen(t.position);

    protected static void Click(Transform t)
    {
        Input.SimulateClick(ScreenOf(t));
        Frame();
    }

    /// <summary>Steps until the result window's buttons have shown (its stars have landed).</summary>
    protected static void UntilButtons(GameResultWindow w) =>
        Until(() => w.m_nextLevel!.gameObject.activeSelf && !w.GetComponent<SwitchAnimator>()!.IsPlaying, 600, "the result buttons");

    protected static void UntilClosed(WindowIds id) => Until(() => !Windows.IsActive(id), 600, id + " closing");

    /// <summary>Whether the sound started at or after game time <paramref name="since"/>.</summary>
    protected static bool Played(string clip, float since) =>
        SoundManager.Instance.Dic_Sound.TryGetValue(clip, out var s) && s.Nowtime >= since;
}
