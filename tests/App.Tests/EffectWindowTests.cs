using System.Text.Json;
using Raylib_cs;

namespace Threematch.App.Tests;

/// <summary>
/// The effects as a player sees them: the game runs in a real window, the play driver sets a stage up, requests an
/// effect at a cell as the board logic would and takes the frame before and a moment after; the pixels that
/// changed where the effect plays must carry its colour.
/// </summary>
public class EffectWindowTests
{
    /// <summary>One run of the game: the stage, the script, the pictures it took and the cells' window pixels.</summary>
    private sealed class Run : IDisposable
    {
        private readonly AppRun _app = new();
        private readonly Dictionary<(int, int), (int x, int y)> _cells = new();

        public Run(Stage stage, string script)
        {
            var file = Path.Combine(_app.Dir, "stage.json");
            File.WriteAllText(file, Threematch.Engine.Json.Serialize(stage));
            var scriptFile = Path.Combine(_app.Dir, "look.txt");
            File.WriteAllText(scriptFile, "dump\n" + script.Replace("{dir}", _app.Dir));
            var (code, _, err) = _app.Run($"--seed 7 --stage-file \"{file}\" --script \"{scriptFile}\" --state-out \"{_app.StateOut}\"", timeoutMs: 120_000);
            Assert.True(code == 0, $"the game exited with {code}: {err}");
            using var doc = JsonDocument.Parse(File.ReadLines(_app.StateOut).First());
            foreach (var c in doc.RootElement.GetProperty("cells").EnumerateArray())
                _cells[(c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32())] = (c.GetProperty("px").GetInt32(), c.GetProperty("py").GetInt32());
        }

        /// <summary>The window pixel at the centre of a cell.</summary>
        public (int x, int y) Cell(int x, int y) => _cells[(x, y)];
        public int CellSize => Cell(1, 0).x - Cell(0, 0).x;

        public Picture Shot(string name, string keepAs)
        {
            var path = Path.Combine(_app.Dir, name);
            Assert.True(File.Exists(path), $"no picture {name}");
            AppTests.KeepArtefact(path, keepAs);
            return new Picture(path);
        }

        public void Dispose() => _app.Dispose();
    }

    /// <summary>The arrows of the first wait have faded, and no hint pulses yet (it waits 3 s).</summary>
    private const string Before = "seconds 2\nshot {dir}/before.png\n";

    [Theory]
    [InlineData("effect sparkle 1 1", "effect wants one of")]
    [InlineData("effect bomb 9 1", "from 0 to 8")]
    [InlineData("effect line-x 1 1 PINK", "not a colour")]
    [InlineData("effect comet 1 1 BLUE", "X1 Y1 X2 Y2 COLOUR")]
    [InlineData("seconds -1", "seconds wants S")]
    [InlineData("shot", "shot wants PATH")]
    public void A_bad_look_command_names_its_line(string line, string reason)
    {
        var e = Assert.Throws<PlayDriver.DriverException>(() => PlayDriver.ParseScript("settle\n" + line, "look.txt"));
        Assert.Equal(Program.ExitUsage, e.Code);
        Assert.Contains("line 2", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Look_commands_parse_into_their_values()
    {
        var list = PlayDriver.ParseScript("seconds 0.45\nshot /tmp/a.png\neffect comet 0 2 8 6 BLUE\neffect bomb 4 4\neffect caption 2", "look.txt");
        Assert.Equal(0.45f, list[0].F);
        Assert.Equal("/tmp/a.png", list[1].Text);
        Assert.Equal((0, 2, 8, 6, "comet BLUE"), (list[2].A, list[2].B, list[2].C, list[2].D, list[2].Text));
        Assert.Equal("bomb None", list[3].Text);
        Assert.Equal((2, "caption None"), (list[4].A, list[4].Text));
    }

    /// <summary>
    /// One run for three effects that play apart on the board: a row beam through row 4, a bomb at the top left
    /// and a comet along the bottom rows, all requested together and seen 0.3 s later.
    /// </summary>
    [DisplayFact]
    public void A_line_beam_a_bomb_blast_and_a_comet_each_show_in_their_colour_where_they_play()
    {
        using var run = new Run(Board(), Before + "effect line-x 4 4 BLUE\neffect bomb 1 1\neffect comet 0 7 8 8 BLUE\nseconds 0.3\nshot {dir}/after.png\n");
        var before = run.Shot("before.png", "fx-before.png");
        var after = run.Shot("after.png", "fx-beam-blast-comet.png");
        var failures = new List<string>();

        // the beam mid-sweep: along row 4 the columns it has reached carry blue or white beam light
        int lit = 0;
        for (int c = 0; c < 9; c++)
        {
            var (x, y) = run.Cell(c, 4);
            if (after.Changed(before, x - 6, y - 8, x + 6, y + 8, p => Bluish(p) || Bright(p)).Count > 10) lit++;
        }
        if (lit < 6) failures.Add($"the beam lit {lit} of 9 columns of its row"); // mid-sweep: not yet at the far ends
        var (ax, ay) = run.Cell(6, 1);
        if (after.Changed(before, ax - 30, ay - 10, ax + 30, ay + 10, Bluish).Count >= 20) failures.Add("blue light above the beam's row");

        // the blast: gold around the bomb's cell, none at the far corner
        var (bx, by) = run.Cell(1, 1);
        int r = 2 * run.CellSize;
        int gold = after.Changed(before, bx - r, by - r, bx + r, by + r, Golden).Count;
        if (gold <= 300) failures.Add($"{gold} gold pixels around the bomb");
        var (fx, fy) = run.Cell(8, 0);
        if (after.Changed(before, fx - 10, fy - 10, fx + 10, fy + 10, Golden).Count > 0) failures.Add("gold at the far corner");

        // the comet in flight: blue light between its ends, its end not reached yet
        var a = run.Cell(0, 7);
        var e = run.Cell(8, 8);
        int between = after.Changed(before, a.x, a.y - run.CellSize / 2, e.x, e.y + run.CellSize / 2, Bluish).Count;
        if (between <= 80) failures.Add($"{between} blue pixels along the comet's flight");
        if (after.Changed(before, e.x - 12, e.y - 12, e.x + 12, e.y + 12, Bluish).Count > 0) failures.Add("the comet is at its end already");

        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    [DisplayFact]
    public void A_combo_caption_bends_over_the_board()
    {
        // combo 6 shows "Victory!", drawn green
        using var run = new Run(Board(), Before + "effect caption 2\nseconds 0.45\nshot {dir}/after.png\n");
        var before = run.Shot("before.png", "fx-before.png");
        var after = run.Shot("after.png", "fx-combo-caption.png");
        var left = run.Cell(0, 0);
        var right = run.Cell(8, 5);
        var green = after.Changed(before, left.x, left.y, right.x, right.y, p => p.G > 150 && p.G > p.R + 30 && p.G > p.B + 30);
        Assert.True(green.Count > 500, $"{green.Count} caption pixels");
        int minX = green.Min(p => p.x), maxX = green.Max(p => p.x), w = maxX - minX;
        Assert.True(w > 150, $"caption {w} px wide");
        // over the board's middle, its letters in the middle standing higher than those at its ends
        int Top(int from, int to) => green.Where(p => p.x >= from && p.x < to).Min(p => p.y);
        int leftTop = Top(minX, minX + w / 6), midTop = Top(minX + w * 5 / 12, minX + w * 7 / 12), rightTop = Top(maxX - w / 6, maxX + 1);
        Assert.True(midTop < leftTop - 4 && midTop < rightTop - 4, $"tops: left {leftTop}, middle {midTop}, right {rightTop}");
        Assert.InRange((minX + maxX) / 2, run.Cell(4, 4).x - 40, run.Cell(4, 4).x + 40);
    }

    [DisplayFact]
    public void The_outline_and_the_gravity_arrows_show_on_a_stage_with_sideways_gravity()
    {
        // the first wait plays the arrows; later they have faded
        using var run = new Run(Board(DROP_DIR.L), "seconds 0.45\nshot {dir}/arrows.png\nseconds 1.8\nshot {dir}/before.png\n");
        var arrows = run.Shot("arrows.png", "fx-gravity-arrows.png");
        var calm = run.Shot("before.png", "fx-gravity-faded.png");
        // lit arrows: bright pixels over the cells fed from the left that are not there once they faded
        int seen = 0;
        int h = run.CellSize / 2;
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 4; x++)
            {
                var (cx, cy) = run.Cell(x, y);
                if (arrows.Changed(calm, cx - h, cy - h, cx + h, cy + h, Bright).Count > 30) seen++;
            }
        Assert.True(seen >= 6, $"{seen} arrows drawn over the sideways cells");
        // the outline runs along the board's top edge: the cream line just above the first row
        var (tx, ty) = run.Cell(4, 0);
        ty -= h;
        int line = 0;
        for (int dx = -60; dx <= 60; dx += 4)
            for (int dy = -4; dy <= 4; dy++)
            {
                var c = arrows[tx + dx, ty + dy];
                if (c.R > 200 && c.G > 150 && c.B < c.R - 20) line++;
            }
        Assert.True(line > 20, $"{line} outline pixels along the top edge");
    }

    internal sealed class Picture
    {
        public readonly int W, H;
        private readonly Color[] _px;

        public Picture(string path)
        {
            var img = Raylib.LoadImage(path);
            try
            {
                W = img.Width; H = img.Height;
                _px = new Color[W * H];
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++) _px[y * W + x] = Raylib.GetImageColor(img, x, y);
            }
            finally { Raylib.UnloadImage(img); }
        }

        public Color this[int x, int y] => _px[Math.Clamp(y, 0, H - 1) * W + Math.Clamp(x, 0, W - 1)];

        /// <summary>Points of the rectangle that differ from <paramref name="before"/> and pass the colour test.</summary>
        public List<(int x, int y)> Changed(Picture before, int x0, int y0, int x1, int y1, Func<Color, bool> colour)
        {
            var list = new List<(int, int)>();
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                {
                    var a = this[x, y]; var b = before[x, y];
                    int d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    if (d > 60 && colour(a)) list.Add((x, y));
                }
            return list;
        }
    }

    private static bool Bright(Color c) => c.R > 200 && c.G > 200 && c.B > 200;
    private static bool Bluish(Color c) => c.B > 170 && c.B > c.R + 40;
    private static bool Golden(Color c) => c.R > 200 && c.G > 160 && c.B < c.G - 30;

    /// <summary>A full board of the four plain colours without a line, gravity from above or from the given side.</summary>
    private static Stage Board(DROP_DIR side = DROP_DIR.U)
    {
        var s = new Stage { limit_Move = 30, isOrderNMission = true, scoreStar1 = 1000, scoreStar2 = 2000, scoreStar3 = 3000 };
        s.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, 999));
        var colours = new[] { ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.PURPLE };
        for (int i = 0; i < Stage.CellCount; i++)
        {
            int x = i % 9, y = i / 9;
            s.panels[i].listinfo.Add(new PanelData(PanelType.Default_Full, -1));
            s.items[i] = ItemType.Normal;
            s.colors[i] = colours[(x + 2 * (y % 2)) % 4];
        }
        foreach (var c in colours) s.appearColor[(int)c - 1] = true;
        Array.Fill(s.defaultSpawnLine, true);
        if (side != DROP_DIR.U)
        {
            s.isUseGravity = true;
            for (int i = 0; i < Stage.CellCount; i++) s.DropDirs.Add(new[] { i % 9 < 4 ? side : DROP_DIR.U });
        }
        return s;
    }
}
