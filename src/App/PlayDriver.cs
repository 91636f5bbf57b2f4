using System.Globalization;
using Threematch.Engine;

namespace Threematch.App;

/// <summary>
/// Plays one stage from the command line: waits for the start-up, starts the stage (by number or from a stage
/// file anywhere), begins play as the mission window's closing would, then runs a script of swaps, settles,
/// frame steps and state dumps. Used by developers and by the tests to drive real matches headless.
/// </summary>
public sealed partial class PlayDriver
{
    /// <summary>Exit code of a stage that is missing or refused by the stage check.</summary>
    public const int ExitRefused = 65;
    /// <summary>Exit code of a script whose match did not do what it asked (never settled, start-up never ended).</summary>
    public const int ExitStuck = 70;
    public const int StartupFrameLimit = 6000;
    /// <summary>A settle gives up after this many frames (ten minutes of game time).</summary>
    public const int SettleFrameLimit = 36000;
    /// <summary>Frames between the stage set-up and the start of play: the piece placement finishes a fixed step later.</summary>
    public const int PlacementFrames = 3;

    public enum CommandKind { Swap, Settle, Frames, Dump, Result, Map, Seconds, Shot, Effect, Tap }

    /// <summary>The result window's buttons, as the script names them.</summary>
    public static readonly string[] ResultButtons = { "next", "restart", "exit" };

    public readonly record struct Command(int Line, CommandKind Kind, int A = 0, int B = 0, int C = 0, int D = 0, string? Text = null, float F = 0f);

    /// <summary>A refused stage, script or run: one line for the player, and the exit code.</summary>
    public sealed class DriverException : Exception
    {
        public readonly int Code;
        public DriverException(int code, string message) : base(message) { Code = code; }
    }

    private readonly Options _o;
    private readonly Stage _stage;
    private readonly List<Command> _script;

    private PlayDriver(Options o, Stage stage, List<Command> script)
    {
        _o = o;
        _stage = stage;
        _script = script;
    }

    /// <summary>Whether the switches ask for the driver.</summary>
    public static bool Wanted(Options o) => o.Stage != null || o.StageFile != null || o.Script != null;

    /// <summary>
    /// Everything that can be checked before the game starts: the stage (its file read and checked), the script. Throws
    /// <see cref="DriverException"/> with one line when something is refused.
    /// </summary>
    public static PlayDriver Prepare(Options o)
    {
        if (o.Stage != null && o.StageFile != null) throw new DriverException(Program.ExitUsage, "--stage and --stage-file exclude each other");
        if (o.Stage == null && o.StageFile == null) throw new DriverException(Program.ExitUsage, "--script needs --stage N or --stage-file PATH");
        Stage? record = o.StageFile != null ? LoadStageFile(o.StageFile)
            : DataManager.LoadStage(o.Stage!.Value, 0)
              ?? throw new DriverException(ExitRefused, $"stage {o.Stage} refused: no readable stage file passes the stage check");
        var script = new List<Command>();
        if (o.Script != null)
        {
            string text;
            try { text = File.ReadAllText(o.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DriverException(Program.ExitUsage, $"script {o.Script} cannot be read: {e.Message}");
            }
            script = ParseScript(text, o.Script);
            if (o.StateOut == null && script.Exists(c => c.Kind == CommandKind.Dump))
                throw new DriverException(Program.ExitUsage, "a script with dump needs --state-out PATH");
        }
        return new PlayDriver(o, record, script);
    }

    /// <summary>A stage file from anywhere, read and checked as the game checks its own stage files.</summary>
    public static Stage LoadStageFile(string path)
    {
        string text;
        try { text = DataManager.ReadStageFile(path); }
        catch (SafeFile.Refused e)
        {
            throw new DriverException(ExitRefused, $"stage file {path} refused: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DriverException(ExitRefused, $"stage file {path} refused: cannot be read ({e.Message})");
        }
        Stage? record;
        try { record = DataManager.ParseStage(text); }
        catch (Exception e)
        {
            throw new DriverException(ExitRefused, $"stage file {path} refused: does not parse ({OneLine(e.Message)})");
        }
        var problem = StageCheck.Validate(record);
        if (problem != null) throw new DriverException(ExitRefused, $"stage file {path} refused: {problem}");
        return record!;
    }

    private static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    /// <summary>One command a line; blank lines and lines starting with # are skipped.</summary>
    public static List<Command> ParseScript(string text, string name)
    {
        var list = new List<Command>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            DriverException Bad(string why) => new(Program.ExitUsage, $"script {name} line {n + 1}: {why}: '{Options.Cut(line)}'");
            int Num(int i, int min, int max)
            {
                if (!int.TryParse(w[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw Bad($"'{Options.Cut(w[i], 20)}' is not a whole number from {min} to {max}");
                return v;
            }
            switch (w[0])
            {
                case "swap":
                    if (w.Length != 5) throw Bad("swap wants X1 Y1 X2 Y2");
                    var c = new Command(n + 1, CommandKind.Swap, Num(1, 0, MatchDefine.MaxX - 1), Num(2, 0, MatchDefine.MaxY - 1),
                        Num(3, 0, MatchDefine.MaxX - 1), Num(4, 0, MatchDefine.MaxY - 1));
                    if (Math.Abs(c.A - c.C) + Math.Abs(c.B - c.D) != 1) throw Bad("the two cells of a swap must be neighbours");
                    list.Add(c);
                    break;
                case "tap":
                    if (w.Length != 3) throw Bad("tap wants X Y");
                    list.Add(new Command(n + 1, CommandKind.Tap, Num(1, 0, MatchDefine.MaxX - 1), Num(2, 0, MatchDefine.MaxY - 1)));
                    break;
                case "settle":
                    if (w.Length != 1) throw Bad("settle takes nothing");
                    list.Add(new Command(n + 1, CommandKind.Settle));
                    break;
                case "frames":
                    if (w.Length != 2) throw Bad("frames wants N");
                    list.Add(new Command(n + 1, CommandKind.Frames, Num(1, 0, int.MaxValue)));
                    break;
                case "result":
                    if (w.Length != 2 || Array.IndexOf(ResultButtons, w[1]) < 0) throw Bad("result wants next, restart or exit");
                    list.Add(new Command(n + 1, CommandKind.Result, Array.IndexOf(ResultButtons, w[1])));
                    break;
                case "map":
                    if (w.Length != 2) throw Bad("map wants N");
                    list.Add(new Command(n + 1, CommandKind.Map, Num(1, 1, StageMap.DefaultLastStage)));
                    break;
                case "dump":
                    if (w.Length != 1) throw Bad("dump takes nothing");
                    list.Add(new Command(n + 1, CommandKind.Dump));
                    break;
                default:
                    if (ParseLookCommand(w, n + 1, Bad, Num) is Command look) { list.Add(look); break; }
                    throw Bad($"unknown command '{Options.Cut(w[0], 20)}'");
            }
        }
        return list;
    }

    // ---- the run ----------------------------------------------------------------------------------

    /// <summary>
    /// From the first scene loaded to a stage in play: waits for the start-up, starts the stage, begins play.
    /// Throws <see cref="DriverException"/> when it cannot.
    /// </summary>
    public void StartStage()
    {
        if (_script.Exists(c => c.Kind == CommandKind.Dump)) WarmUpDump();
        for (int i = 0; ; i++)
        {
            var gm = GameManager.Instance;
            if (gm != null && MatchManager.Instance != null && gm.GetGameState() != GAMESTATE.Main) break;
            if (i >= StartupFrameLimit || !Runtime.Step())
                throw new DriverException(ExitStuck, $"the start-up did not reach the world map or a match in {StartupFrameLimit} frames");
        }
        // a first run starts stage 1 one frame after the start-up: let it, then replace it
        Step(2);
        var match = MatchManager.Instance!;
        int number = _o.Stage ?? 0;
        var record = _stage;
        GameManager.Instance!.SetGameState(GAMESTATE.ThreeMatch);
        if (StageItemManager.Instance != null && number > 0) StageItemManager.Instance.nowplaystage = number - 1;
        WindowManager.Instance?.CloseAll();
        match.m_StageIndex = number;
        match.SetBackground(Math.Max(number, 1));
        match.StartGame(record);
        Step(PlacementFrames);
        match.MissionWindowClosed();
        // a window that is still closing keeps its dimmer, which would take the script's first press
        for (int i = 0; OpenWindow() is WindowIds open; i++)
        {
            if (i >= WindowFrameLimit) throw new DriverException(ExitStuck, $"the window {open} stays open over the match");
            Step(1);
        }
    }

    /// <summary>Frames a closing window may take.</summary>
    public const int WindowFrameLimit = 600;

    private static WindowIds? OpenWindow()
    {
        var windows = WindowManager.Instance;
        if (windows == null) return null;
        foreach (var (id, w) in windows.m_windowList)
            if (GameObject.Alive(w.gameObject) && w.gameObject.activeSelf) return id;
        return null;
    }

    /// <summary>Runs the script; the state output is emptied first, and every dump appends one line to it.</summary>
    public void RunScript()
    {
        if (_o.StateOut != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_o.StateOut));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(_o.StateOut, "");
        }
        foreach (var c in _script)
        {
            switch (c.Kind)
            {
                case CommandKind.Swap: Swap(c); break;
                case CommandKind.Tap: Tap(c); break;
                case CommandKind.Settle: Settle(c); break;
                case CommandKind.Frames: Step(c.A); break;
                case CommandKind.Dump: File.AppendAllText(_o.StateOut!, Dump() + "\n"); break;
                case CommandKind.Result: Result(c); break;
                case CommandKind.Map: MapClick(c); break;
                default: RunLookCommand(c); break;
            }
        }
    }

    public bool HasScript => _o.Script != null;

    private static void Step(int n)
    {
        for (int i = 0; i < n; i++)
            if (!Runtime.Step()) throw new DriverException(ExitStuck, "the game quit during the script");
    }

    /// <summary>The real input path: a press on the first cell, the pointer entering the second, the release there.</summary>
    private static void Swap(Command c)
    {
        var match = MatchManager.Instance ?? throw new DriverException(ExitStuck, $"script line {c.Line}: no match is running");
        var from = match.GetBoard(c.A, c.B)!;
        var to = match.GetBoard(c.C, c.D)!;
        var p1 = CellCentre(from);
        var p2 = CellCentre(to);
        Input.SimulatePress(p1);
        Input.SimulateMove(p2);
        Input.SimulateRelease(p2);
        Step(1);
    }

    /// <summary>A press and its release on one cell, then one frame: how a full jelly monster is selected and sent.</summary>
    private static void Tap(Command c)
    {
        var match = MatchManager.Instance ?? throw new DriverException(ExitStuck, $"script line {c.Line}: no match is running");
        var p = CellCentre(match.GetBoard(c.A, c.B)!);
        Input.SimulatePress(p);
        Input.SimulateRelease(p);
        Step(1);
    }

    private static void Settle(Command c)
    {
        for (int i = 0; i < SettleFrameLimit; i++)
        {
            var match = MatchManager.Instance;
            if (match == null) throw new DriverException(ExitStuck, $"script line {c.Line}: no match is running");
            if (match.IsWaitingForMove || match.IsMatchEnded) return;
            Step(1);
        }
        var m = MatchManager.Instance!;
        throw new DriverException(ExitStuck, $"script line {c.Line}: the board did not settle in {SettleFrameLimit} frames ({m.m_MatchState} {m.m_StepType})");
    }

    /// <summary>The window pixel at the centre of a cell.</summary>
    public static System.Numerics.Vector2 CellCentre(Board b) => Camera.World.WorldToScreenPoint(b.transform.position);

    // ---- the dump ---------------------------------------------------------------------------------

    public sealed class GoalDump
    {
        public string type = "";
        public string kind = "";
        /// <summary>The logical count (what the clear test reads).</summary>
        public int count;
        /// <summary>The displayed count (falls when the flying icon lands).</summary>
        public int shown;
    }

    public sealed class PanelDump
    {
        public string type = "";
        public int defence;
    }

    public sealed class CellDump
    {
        public int index, x, y;
        public string piece = "None";
        public string color = "None";
        /// <summary>The cell's piece is bursting: from the burst's start until its cell has finished with it.</summary>
        public bool bursting;
        public List<PanelDump> panels = new();
        /// <summary>The window pixel of the cell's centre (default window size).</summary>
        public int px, py;
    }

    public sealed class StateDump
    {
        public long frame;
        /// <summary>The screen state (Main, WorldMap, ThreeMatch).</summary>
        public string gameState = "";
        /// <summary>The world map while it is the screen, else none.</summary>
        public StageItemManager.MapState? map;
        /// <summary>The stage of the match, none before one.</summary>
        public int? stage;
        public string matchState = "";
        public string step = "";
        public int movesLeft;
        public int score;
        public List<GoalDump> goals = new();
        public List<CellDump> cells = new();
    }

    /// <summary>
    /// Writes a dump of every part once on a thread of its own while the start-up runs, so the script's first dump
    /// finds its JSON code compiled. Writes nothing anywhere.
    /// </summary>
    private static void WarmUpDump()
    {
        var thread = new Thread(() =>
        {
            var d = new StateDump { stage = 1, map = new StageItemManager.MapState { markerStage = 1, topStage = 1 } };
            d.map.stars.Add(3);
            d.goals.Add(new GoalDump());
            var cell = new CellDump();
            cell.panels.Add(new PanelDump());
            d.cells.Add(cell);
            Json.Serialize(d);
        }) { IsBackground = true, Name = "dump warm-up" };
        thread.Start();
    }

    /// <summary>One line of JSON: the match as the script sees it now.</summary>
    public static string Dump()
    {
        var d = new StateDump
        {
            frame = Time.frameCount,
            gameState = GameManager.Instance?.GetGameState().ToString() ?? "",
            map = StageItemManager.Instance?.StateOnMap(),
            stage = MatchManager.Instance is { m_StageIndex: > 0 } sm ? sm.m_StageIndex : null,
        };
        var match = MatchManager.Instance;
        if (match != null)
        {
            d.matchState = match.m_MatchState.ToString();
            d.step = match.m_StepType.ToString();
            d.movesLeft = match.m_CSD?.limit_Move ?? 0;
            d.score = match.GameScore;
            var mission = MissionManager.Instance;
            if (mission != null)
                for (int i = 0; i < mission.List_MsInfo_PC.Count; i++)
                {
                    var g = mission.List_MsInfo_PC[i];
                    d.goals.Add(new GoalDump
                    {
                        type = g.type.ToString(),
                        kind = g.kind.ToString(),
                        count = g.count,
                        shown = i < mission.List_MsInfo_UI.Count ? mission.List_MsInfo_UI[i].count : g.count,
                    });
                }
            for (int i = 0; i < match.m_ListBoard.Count; i++)
            {
                var b = match.m_ListBoard[i];
                var cell = new CellDump { index = b.Index, x = b.X, y = b.Y };
                if (b.m_Item != null)
                {
                    cell.piece = b.m_Item.m_ItemType.ToString();
                    cell.color = b.m_Item.m_Color.ToString();
                }
                cell.bursting = b.m_ItemBrusting;
                for (int p = 0; p < b.m_ListPanel.Count; p++)
                    cell.panels.Add(new PanelDump { type = b.m_ListPanel[p].m_PanelType.ToString(), defence = b.m_ListPanel[p].Defence });
                var at = CellCentre(b);
                cell.px = (int)MathF.Round(at.X);
                cell.py = (int)MathF.Round(at.Y);
                d.cells.Add(cell);
            }
        }
        return Json.Serialize(d);
    }
}
