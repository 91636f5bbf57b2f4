using System.Diagnostics;
using Threematch.Engine;
using System.Text.Json;
using Raylib_cs;

namespace Threematch.App.Tests;

/// <summary>The result window and the world map in a real window under X: pictures kept in tests/artefacts, and the wheel.</summary>
public class MapWindowTests
{
    /// <summary>Pixels of the stars' gold (bright, warm, little blue) in the rows from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    private static int GoldPixels(string png, int y0, int y1)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = y0; y < Math.Min(y1, img.Height); y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R > 220 && c.G > 160 && c.B < 90) n++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// A stage file whose first swap clears it with three stars, whatever falls in afterwards: a window's frames
    /// run on the real clock, so only what the first swap does is the same in every run.
    /// </summary>
    private static string QuickClear(AppRun run, params string[] after)
    {
        var stage = PlayDriverTests.FixedStage();
        stage.limit_Move = 2;
        stage.missionInfo[0].count = 3;
        (stage.scoreStar1, stage.scoreStar2, stage.scoreStar3) = (10, 20, 30);
        var file = Path.Combine(run.Dir, "stage.json");
        File.WriteAllText(file, Json.Serialize(stage));
        var script = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(script, string.Join("\n", new[] { "settle", "swap 3 0 2 0", "settle" }.Concat(after)) + "\n");
        return $"--seed 5 --stage-file \"{file}\" --script \"{script}\" --state-out \"{run.StateOut}\" --screenshot \"{run.Shot}\"";
    }

    private static JsonElement LastDump(AppRun run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllLines(run.StateOut)[^1]);
        return doc.RootElement.Clone();
    }

    [DisplayFact]
    public void After_a_clear_the_result_window_shows_its_stars_and_gold()
    {
        using var run = new AppRun();
        // the stars land one by one over about three seconds
        var (code, _, err) = run.Run(QuickClear(run, "frames 300", "dump"), timeoutMs: LiveGame.WaitMs);
        Assert.True(code == 0, $"exit code {code}: {err}");
        AppTests.KeepArtefact(run.Shot, "result-window.png");
        var d = LastDump(run);
        Assert.Equal("GameClear", d.GetProperty("matchState").GetString());
        // the result window stands in the middle: its stars are above the centre, its gold label below them
        Assert.True(GoldPixels(run.Shot, 300, 470) > 400, "no gold stars in the result window");
    }

    [DisplayFact]
    public void After_exit_the_world_map_shows_the_stars_won_and_the_marker_on_the_next_stage()
    {
        using var run = new AppRun();
        var (code, _, err) = run.Run(QuickClear(run, "result exit", "frames 180", "dump"), timeoutMs: LiveGame.WaitMs);
        Assert.True(code == 0, $"exit code {code}: {err}");
        AppTests.KeepArtefact(run.Shot, "map-after-exit.png");
        var map = LastDump(run).GetProperty("map");
        Assert.Equal(2, map.GetProperty("markerStage").GetInt32());
        Assert.Equal(3, map.GetProperty("stars")[0].GetInt32());
        Assert.Equal(60, map.GetProperty("gold").GetInt32());
        // stage 1's node with its gold stars, in the top rows of the list
        Assert.True(GoldPixels(run.Shot, 120, 330) > 200, "no stars on the first row of the map");
    }

    [DisplayFact]
    public void A_mouse_wheel_over_the_map_scrolls_its_rows()
    {
        if (!File.Exists("/usr/bin/xdotool")) throw new InvalidOperationException("xdotool is missing: tools/setup.sh installs it");
        using var run = new AppRun();
        // a first run plays stage 1 at once; the map comes on the next run
        var (code, _, err) = run.Run("--headless --frames 200");
        Assert.True(code == 0, $"exit code {code}: {err}");

        using (var game = new LiveGame(run, $"--screenshot \"{run.Shot}\" --state-out \"{run.StateOut}\""))
        {
            var window = game.WaitForWindow();
            var onMap = game.WaitFor("the world map", s => LiveGame.Text(s, "gameState") == "WorldMap" && LiveGame.Shows(s));
            game.WaitGameTime(onMap, 2.0);                    // the map settled at the top
            WindowPlayTests.Xdo($"mousemove --window {window} 270 520");
            game.WaitFrames(3);
            // five notches towards the player, each polled before the next: notches between two polls come as one
            for (int i = 0; i < 5; i++)
            {
                WindowPlayTests.Xdo("click 5");
                game.WaitFrames(2);
            }
            game.WaitGameTime(game.WaitFrames(1), 2.0);       // the list's glide has ended
            var (exit, stderr) = game.Stop();
            Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        }
        AppTests.KeepArtefact(run.Shot, "map-wheel.png");

        using var doc = JsonDocument.Parse(File.ReadAllText(run.StateOut));
        var map = doc.RootElement.GetProperty("map");
        Assert.Equal(1, map.GetProperty("newestStage").GetInt32());
        // the list started with stage 1 in its top row; five notches bring rows further down the list up
        Assert.True(map.GetProperty("topStage").GetInt32() >= 13, "the rows did not scroll: top stage " + map.GetProperty("topStage"));
    }
}
