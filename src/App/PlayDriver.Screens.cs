using System.Numerics;
using Threematch.Engine;

namespace Threematch.App;

/// <summary>
/// The play driver past a match's end: the result window's buttons and the world map's stage nodes, each
/// pressed through the real input path (a click at the widget's window position), then play begun as the
/// mission window's closing would.
/// </summary>
public sealed partial class PlayDriver
{
    /// <summary>Wheel notches a <c>map N</c> may scroll before it gives up.</summary>
    public const int MapScrollLimit = 200;
    /// <summary>Frames the spring of one wheel notch is given to settle.</summary>
    public const int NotchFrames = 24;

    private static Vector2 ScreenOf(Transform t) => Camera.UIToScreen(t.position);

    private static void Click(Transform t)
    {
        Input.SimulateClick(ScreenOf(t));
        Step(1);
    }

    /// <summary>Frames until <paramref name="done"/> holds; <see cref="ExitStuck"/> with <paramref name="what"/> past the limit.</summary>
    private static void Await(Func<bool> done, int limit, string what)
    {
        for (int i = 0; !done(); i++)
        {
            if (i >= limit) throw new DriverException(ExitStuck, what);
            Step(1);
        }
    }

    private void Result(Command c)
    {
        string name = ResultButtons[c.A];
        var windows = WindowManager.Instance ?? throw new DriverException(ExitStuck, $"script line {c.Line}: no window manager");
        Await(() => windows.IsActive(WindowIds.game_result_window), SettleFrameLimit,
            $"script line {c.Line}: the result window did not open (is the stage cleared?)");
        var w = windows.GetWindow<GameResultWindow>(WindowIds.game_result_window)!;
        // the restart and next buttons show once the last star has landed; the exit is there from the start
        Transform? button = name switch
        {
            "next" => w.m_nextLevel?.transform,
            "restart" => w.m_restart?.transform,
            _ => w.transform.Find("Btn_Exit"),
        };
        if (button == null) throw new DriverException(ExitStuck, $"script line {c.Line}: the result window has no {name} button");
        Await(() => button.gameObject.activeInHierarchy && !w.GetComponent<SwitchAnimator>()!.IsPlaying, WindowFrameLimit,
            $"script line {c.Line}: the result window's {name} button did not show");
        int before = MatchManager.Instance?.m_StageIndex ?? 0;
        Click(button);
        Await(() => !windows.IsActive(WindowIds.game_result_window), WindowFrameLimit, $"script line {c.Line}: the result window did not close");
        if (name == "exit") return;
        // restart plays the same stage again; next goes into the next one, or stays on the map
        Await(() => GameManager.Instance!.GetGameState() == GAMESTATE.WorldMap && name == "next" && NoMatchStarting()
                    || MatchManager.Instance is { m_CSD: not null, m_MatchState: MatchState.PrepareGame } m && (name == "restart" || m.m_StageIndex != before),
            WindowFrameLimit, $"script line {c.Line}: no stage started after {name}");
        if (GameManager.Instance!.GetGameState() == GAMESTATE.ThreeMatch) BeginPlay(c);
    }

    private static bool NoMatchStarting() => GameManager.Instance!.GetGameState() == GAMESTATE.WorldMap;

    /// <summary>Play begins as the mission window's closing would; the windows over the match close first.</summary>
    private static void BeginPlay(Command c)
    {
        Step(PlacementFrames);
        var match = MatchManager.Instance!;
        match.MissionWindowClosed();
        WindowManager.Instance?.CloseAll();
        Await(() => OpenWindow() == null, WindowFrameLimit, $"script line {c.Line}: a window stays open over the match");
    }

    private void MapClick(Command c)
    {
        int stage = c.A;
        var gm = GameManager.Instance ?? throw new DriverException(ExitStuck, $"script line {c.Line}: no game manager");
        Await(() => gm.GetGameState() == GAMESTATE.WorldMap, WindowFrameLimit, $"script line {c.Line}: the world map is not the screen");
        var map = StageItemManager.Instance!;
        var entry = map.Map.Entry(stage);
        if (entry == null || !entry.StageOpne) throw new DriverException(ExitStuck, $"script line {c.Line}: stage {stage} is not open on the world map");
        // what the map opened when it started (daily reward, gift, offers) goes by the back key, as a player would close it
        for (int i = 0; OpenWindow() != null; i++)
        {
            if (i >= WindowFrameLimit) throw new DriverException(ExitStuck, $"script line {c.Line}: a window stays open over the map");
            if (gm.IsTouch) Input.SimulateKey(Key.Escape);
            Step(1);
        }
        Await(() => gm.IsTouch, SettleFrameLimit, $"script line {c.Line}: the map's input stays closed");
        var view = map.m_ScrollView!;
        Vector2 centre = Camera.UIToScreen(view.transform.TransformPoint(new Vector3(view.clipCenterLocal, 0)));
        for (int notch = 0; ; notch++)
        {
            var node = map.FindStageToStageIndex(stage);
            if (node != null && Inside(view, node.transform, 0.3f)) break;
            if (notch >= MapScrollLimit) throw new DriverException(ExitStuck, $"script line {c.Line}: stage {stage} did not scroll into view");
            // later stages lie further down: a notch towards the player scrolls down
            int row = (stage - 1) / StageItemManager.PerRow;
            float rowsDown = node != null ? -(ScreenOf(node.transform).Y - centre.Y) : row - CentreRow(map);
            float notches = node != null ? (ScreenOf(node.transform).Y > centre.Y ? -1 : 1) : (rowsDown > 0 ? -1 : 1);
            Input.Enqueue(new InputEvent(InputEventKind.Move, centre));
            Input.Enqueue(new InputEvent(InputEventKind.Wheel, centre, Wheel: notches));
            Step(NotchFrames);
        }
        var target = map.FindStageToStageIndex(stage)!;
        var button = target.transform.Find("Button") ?? target.transform;
        Click(button);
        Await(() => MatchManager.Instance is { m_CSD: not null, m_MatchState: MatchState.PrepareGame } m && m.m_StageIndex == stage
                    && gm.GetGameState() == GAMESTATE.ThreeMatch,
            WindowFrameLimit, $"script line {c.Line}: stage {stage} did not start from the map");
        BeginPlay(c);
    }

    /// <summary>The row at the visible centre of the map's list.</summary>
    private static float CentreRow(StageItemManager map)
    {
        // the rows hang below the list's origin, row r at -r spacings
        return -map.m_ScrollView!.clipCenterLocal.Y / map.Spacing;
    }

    /// <summary>Whether the node lies within the middle <paramref name="share"/> of the list's window, away from its edges and the HUD.</summary>
    private static bool Inside(UIScrollView view, Transform node, float share)
    {
        var local = view.transform.InverseTransformPoint(node.position);
        var clip = view.panel!.clipRect;
        return MathF.Abs(local.Y - clip.center.Y) <= clip.height * share;
    }
}
