using System.Text.Json;
using Raylib_cs;

namespace Threematch.App.Tests;

public class AppTests
{
    [Fact]
    public void Headless_runs_its_frames_at_once_and_writes_the_state()
    {
        using var run = new AppRun();
        var (code, _, err) = run.Run($"--headless --frames 600 --seed 3 --state-out \"{run.StateOut}\"");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(run.StateOut));
        Assert.Equal(600, doc.RootElement.GetProperty("frame").GetInt64());
        // the logo lasts one second, so ten seconds in the main scene runs
        Assert.Equal("Threematch", doc.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void The_first_run_ends_in_stage_1_and_the_next_one_on_the_world_map()
    {
        using var run = new AppRun();
        string State(int n)
        {
            var (code, _, err) = run.Run($"--headless --frames 300 --state-out \"{run.StateOut}\"");
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(run.StateOut));
            var root = doc.RootElement;
            return root.GetProperty("gameState").GetString() + " " + root.GetProperty("stage").ToString();
        }
        Assert.Equal("ThreeMatch 1", State(1));
        Assert.Equal("WorldMap ", State(2));
    }

    [Fact]
    public void A_window_that_cannot_open_prints_one_clear_line_and_exits_non_zero()
    {
        using var run = new AppRun();
        var (code, _, err) = run.Run("--frames 10", psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot open a window", lines[0]);
    }

    [Fact]
    public void A_bad_switch_exits_with_usage()
    {
        using var run = new AppRun();
        var (code, _, err) = run.Run("--frames nope --headless");
        Assert.Equal(64, code);
        Assert.Contains("--frames", err);
    }

    [DisplayFact]
    public void In_a_window_the_logo_is_drawn_and_then_the_main_scene()
    {
        // the first logo shows for 0.9 s of game time; a slow frame (software GL) counts up to 1/20 s,
        // so eight frames in it is on screen however slow the machine
        AssertPicture(8, "logo.png", "Splash", region: 3, minColours: 20);
        // two seconds in, start-up has run and the main scene shows its screen
        AssertPicture(120, "main.png", "Threematch", region: 1, minColours: 8);
    }

    /// <summary>The middle 1/<paramref name="region"/> of the picture must hold at least that many colours.</summary>
    private static void AssertPicture(int frames, string artefact, string scene, int region, int minColours)
    {
        using var run = new AppRun();
        var (code, _, err) = run.Run($"--frames {frames} --screenshot \"{run.Shot}\" --state-out \"{run.StateOut}\"", timeoutMs: LiveGame.WaitMs);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(run.Shot), "no screenshot written");
        KeepArtefact(run.Shot, artefact);
        using (var doc = JsonDocument.Parse(File.ReadAllText(run.StateOut)))
            Assert.Equal(scene, doc.RootElement.GetProperty("scene").GetString());

        var img = Raylib.LoadImage(run.Shot);
        try
        {
            Assert.True(img.Width >= 270 && img.Height >= 480, $"screenshot is {img.Width}x{img.Height}");
            var colours = new HashSet<uint>();
            int cx = img.Width / 2, cy = img.Height / 2, samples = 0, white = 0;
            // where the content sits there must be a real picture, not a fill
            for (int y = cy - img.Height / (2 * region); y < cy + img.Height / (2 * region); y += 2)
                for (int x = cx - img.Width / (2 * region); x < cx + img.Width / (2 * region); x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                    samples++;
                    if (c.R == 255 && c.G == 255 && c.B == 255) white++;
                }
            Assert.True(colours.Count >= minColours, $"only {colours.Count} colours in {artefact}: blank or single-colour image");
            // sprites whose page never reached the GPU draw as plain white quads
            Assert.True(white * 4 < samples, $"{white} of {samples} samples plain white in {artefact}: the art is missing");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Screenshots are kept under tests/artefacts for a person to look at.</summary>
    internal static void KeepArtefact(string file, string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) continue;
            var dir = Path.Combine(d.FullName, "tests", "artefacts");
            Directory.CreateDirectory(dir);
            File.Copy(file, Path.Combine(dir, name), overwrite: true);
            return;
        }
    }
}
