using System.Diagnostics;
using System.Text.Json;
using Threematch.Engine;

namespace Threematch.App.Tests;

/// <summary>
/// A person's first match in a real window: real X pointer events (xdotool) click through the mission window
/// and drag one piece onto a neighbour that makes a line.
/// </summary>
public class WindowPlayTests
{
    private static readonly string[] Colours = { "RED", "YELLOW", "GREEN", "BLUE", "PURPLE", "ORANGE" };

    [DisplayFact]
    public void Dragging_a_piece_into_a_line_uses_one_move_and_scores()
    {
        if (!HasXdotool()) throw new InvalidOperationException("xdotool is missing: tools/setup.sh installs it");

        // the same seed lays the same first board: a run left alone shows where a line can be made
        using var look = new AppRun();
        var (code, _, err) = look.Run($"--seed 11 --frames 400 --state-out \"{look.StateOut}\"", timeoutMs: LiveGame.WaitMs);
        Assert.True(code == 0, err);
        JsonElement before;
        using (var doc = JsonDocument.Parse(File.ReadAllText(look.StateOut))) before = doc.RootElement.GetProperty("match").Clone();
        var (from, to) = FindLineMove(before.GetProperty("cells"));
        int moves = before.GetProperty("movesLeft").GetInt32();

        using var play = new AppRun();
        using var game = new LiveGame(play, $"--seed 11 --screenshot \"{play.Shot}\" --state-out \"{play.StateOut}\"");
        var window = game.WaitForWindow();
        // the mission window up and its opening played (it closes by itself three game seconds after it shows)
        var shown = game.WaitFor("the mission window", s => LiveGame.Shows(s, "mission_window"));
        game.WaitGameTime(shown, 1.0);
        Xdo($"mousemove --window {window} 270 600 click 1"); // tap the mission window
        game.WaitFor("play to begin", LiveGame.WaitsForAMove);
        // each step of the drag is polled before the next is sent: a press takes the pointer's place at the poll
        Xdo($"mousemove --window {window} {from.x} {from.y}");
        game.WaitFrames(3);
        Xdo("mousedown 1");
        game.WaitFrames(3);
        Xdo($"mousemove --window {window} {to.x} {to.y}");
        game.WaitFrames(3);
        Xdo("mouseup 1");
        game.WaitFor("the move to be counted", s => s.TryGetProperty("movesLeft", out var m) && m.ValueKind == JsonValueKind.Number && m.GetInt32() < moves);
        // its lines burst and what they drop settles
        game.WaitGameTime(game.WaitFrames(1), 3.0);
        game.WaitFor("the board to settle", LiveGame.WaitsForAMove);
        var (exit, stderr) = game.Stop();
        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        AppTests.KeepArtefact(play.Shot, "first-move.png");

        using var after = JsonDocument.Parse(File.ReadAllText(play.StateOut));
        var match = after.RootElement.GetProperty("match");
        Assert.Equal(moves - 1, match.GetProperty("movesLeft").GetInt32());
        Assert.True(match.GetProperty("score").GetInt64() > 0, "the score did not rise");
    }

    /// <summary>A swap of two neighbours after which the moved piece stands in a line of three.</summary>
    private static ((int x, int y) from, (int x, int y) to) FindLineMove(JsonElement cells)
    {
        var colour = new string?[81];
        var at = new (int x, int y)[81];
        foreach (var c in cells.EnumerateArray())
        {
            int i = c.GetProperty("index").GetInt32();
            var col = c.GetProperty("color").GetString();
            colour[i] = c.GetProperty("piece").GetString() == "Normal" && Array.IndexOf(Colours, col) >= 0 ? col : null;
            at[i] = (c.GetProperty("px").GetInt32(), c.GetProperty("py").GetInt32());
        }
        string? C(int x, int y) => x is >= 0 and < 9 && y is >= 0 and < 9 ? colour[x + y * 9] : null;
        bool Line(int x, int y, string col, int fx, int fy)
        {
            // col would stand at (x, y), having come from (fx, fy)
            string? G(int gx, int gy) => gx == fx && gy == fy ? null : C(gx, gy);
            return (G(x - 1, y) == col && G(x - 2, y) == col) || (G(x + 1, y) == col && G(x + 2, y) == col)
                || (G(x - 1, y) == col && G(x + 1, y) == col) || (G(x, y - 1) == col && G(x, y - 2) == col)
                || (G(x, y + 1) == col && G(x, y + 2) == col) || (G(x, y - 1) == col && G(x, y + 1) == col);
        }
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
            {
                var col = C(x, y);
                if (col == null) continue;
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (-1, 0), (0, -1) })
                {
                    int tx = x + dx, ty = y + dy;
                    if (C(tx, ty) == null || C(tx, ty) == col) continue;
                    if (Line(tx, ty, col, x, y)) return (at[x + y * 9], at[tx + ty * 9]);
                }
            }
        throw new InvalidOperationException("no line move on the first board");
    }

    private static bool HasXdotool() => File.Exists("/usr/bin/xdotool");

    internal static string Xdo(string args, bool throwOnFail = true)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (throwOnFail && p.ExitCode != 0) throw new InvalidOperationException($"xdotool {args}: {p.StandardError.ReadToEnd()}");
        return o;
    }
}

/// <summary>Presses, releases and keys shorter than a frame, sent through the real X display.</summary>
public class QuickInputTests
{
    /// <summary>The window pixel of a widget of the pause window, at the default window size, from a headless build of the scene.</summary>
    private static (int x, int y) PauseWindowPixel(string widget)
    {
        var savedStore = SecurityPlayerPrefs.Store;
        var data = Path.Combine(Path.GetTempPath(), "tm-pixel-" + Guid.NewGuid().ToString("N"));
        try
        {
            Runtime.Init(new HeadlessBackend());
            Log.ToConsole = false;
            SecurityPlayerPrefs.Store = new KeyValueStore(null);
            Application.persistentDataPath = data;
            TimeManager.ServerHost = "127.0.0.1";
            GameScenes.Register();
            Scene.LoadNow(GameScenes.Main);
            for (int i = 0; i < 30; i++) Runtime.Step();
            var window = WindowManager.Instance!.Open<PauseWindow>(WindowIds.pause_window)!;
            for (int i = 0; i < 60; i++) Runtime.Step(); // its opening has settled
            var at = Camera.UIToScreen(window.transform.Find(widget)!.position);
            return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        }
        finally
        {
            foreach (var root in Scene.RootObjects.ToList()) GameObject.DestroyImmediate(root);
            SecurityPlayerPrefs.Store = savedStore;
            Log.ToConsole = true;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_tap_and_a_key_shorter_than_a_frame_each_act_once()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        var music = PauseWindowPixel("Btn_BGM");

        using var run = new AppRun();
        using var game = new LiveGame(run, $"--seed 11 --state-out \"{run.StateOut}\"");
        var window = game.WaitForWindow();
        var shown = game.WaitFor("the mission window", s => LiveGame.Shows(s, "mission_window"));
        game.WaitGameTime(shown, 1.0);                                     // its opening played
        // a tap with no time between press and release: both reach the game in one poll of the window's events
        WindowPlayTests.Xdo($"mousemove --window {window} 270 600 mousedown 1 mouseup 1");
        game.WaitFor("play to begin", LiveGame.WaitsForAMove);
        // the back key tapped, down and up with no time between: the pause window opens
        WindowPlayTests.Xdo($"keydown --window {window} Escape keyup --window {window} Escape");
        var paused = game.WaitFor("the pause window", s => LiveGame.Shows(s, "pause_window"));
        game.WaitGameTime(paused, 1.0);                                    // its opening has settled
        // a tap on the music switch, again with no time between press and release: it toggles once, the music goes off
        WindowPlayTests.Xdo($"mousemove --window {window} {music.x} {music.y}");
        game.WaitFrames(3);
        WindowPlayTests.Xdo("mousedown 1 mouseup 1");
        game.WaitFrames(10);
        var (exit, stderr) = game.Stop();
        Assert.True(exit == 0, $"exit code {exit}: {stderr}");

        using var state = JsonDocument.Parse(File.ReadAllText(run.StateOut));
        Assert.Equal(new[] { "pause_window" }, state.RootElement.GetProperty("windows").EnumerateArray().Select(e => e.GetString()));
        var saved = SecurityPlayerPrefs.Store;
        SecurityPlayerPrefs.Store = new KeyValueStore(run.DataDir);
        try { Assert.Equal(0, SecurityPlayerPrefs.GetInt(PrefKeys.Bgm, 1)); }
        finally { SecurityPlayerPrefs.Store = saved; }
    }
}
