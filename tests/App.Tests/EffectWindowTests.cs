using System.Numerics;
using Raylib_cs;
using Threematch.Engine;

namespace Threematch.App.Tests;

/// <summary>
/// The effects as a player sees them: the game runs in a real window in this process, a stage is set up by the
/// play driver, effects are requested at cells, and the frame is compared with the one before: the pixels that
/// changed where the effect plays must carry its colour.
/// </summary>
public class EffectWindowTests
{
    private sealed class Session : IDisposable
    {
        public readonly RaylibBackend Backend = new();
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "tm-fx-" + Guid.NewGuid().ToString("N"));

        public Session(Stage stage)
        {
            Directory.CreateDirectory(Dir);
            Environment.SetEnvironmentVariable("THREEMATCH_TIME_HOST", "127.0.0.1");
            Runtime.Init(Backend);
            Rng.Seed(7);
            Application.persistentDataPath = Path.Combine(Dir, "data");
            KeyValueStore.Default = new KeyValueStore(Application.persistentDataPath);
            Assert.True(Backend.Open("Threematch", Screen.DefaultWindowWidth, Screen.DefaultWindowHeight, out var error), error);
            AudioSystem.Init(true);
            GameBoot.Prepare();
            Scene.LoadNow(GameBoot.FirstScene);
            Start(stage);
        }

        /// <summary>Sets a stage up as the play driver does and begins play.</summary>
        public void Start(Stage stage, bool settle = true)
        {
            var file = Path.Combine(Dir, "stage.json");
            File.WriteAllText(file, Json.Serialize(stage));
            PlayDriver.Prepare(new Options { StageFile = file, DataDir = Application.persistentDataPath }).StartStage();
            // no hint pulses pieces between two pictures
            MatchManager.Instance!.m_HintOffer = true;
            // the first wait's arrows fade before a picture is compared
            if (settle) Run(2.5f);
        }

        public Board Cell(int x, int y) => MatchManager.Instance!.GetBoard(x, y)!;
        public Vector3 At(int x, int y) => Cell(x, y).transform.position;
        public static Vector2 Pixel(Vector3 world) => Camera.World.WorldToScreenPoint(world);

        /// <summary>Frames until <paramref name="seconds"/> of game time have passed (a slow frame counts up to 1/20 s).</summary>
        public void Run(float seconds)
        {
            float end = Time.time + seconds;
            while (Time.time < end - 1e-4f) Runtime.Step();
        }

        public Picture Shoot(string name)
        {
            var path = Path.Combine(Dir, name);
            Assert.True(Backend.Screenshot(path), "no screenshot");
            AppTests.KeepArtefact(path, name);
            return new Picture(path);
        }

        public void Dispose()
        {
            Backend.Close();
            Runtime.Init(new HeadlessBackend());
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    internal sealed class Picture
    {
        public readonly int W, H;
        private readonly Raylib_cs.Color[] _px;

        public Picture(string path)
        {
            var img = Raylib.LoadImage(path);
            try
            {
                W = img.Width; H = img.Height;
                _px = new Raylib_cs.Color[W * H];
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++) _px[y * W + x] = Raylib.GetImageColor(img, x, y);
            }
            finally { Raylib.UnloadImage(img); }
        }

        public Raylib_cs.Color this[int x, int y] => _px[Math.Clamp(y, 0, H - 1) * W + Math.Clamp(x, 0, W - 1)];

        /// <summary>Points of the rectangle that differ from <paramref name="before"/> and pass the colour test.</summary>
        public List<(int x, int y)> Changed(Picture before, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> colour)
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

    /// <summary>One window for every picture: a second window in one process is not to be relied on.</summary>
    [DisplayFact]
    public void Effects_show_in_the_window_in_their_colours_where_they_play()
    {
        using var s = new Session(Board());
        var failures = new List<string>();
        void Check(string what, Action<Session> step)
        {
            try { step(s); }
            catch (Exception e) { failures.Add($"{what}: {e.Message}"); }
            s.Run(1.6f); // the effect has gone back to the pool
        }
        Check("line beam", A_line_beam_mid_sweep_lights_its_whole_row_in_its_colour);
        Check("bomb blast", A_bomb_blast_flashes_gold_around_its_cell);
        Check("rainbow comet", A_rainbow_comet_in_flight_glows_in_its_colour_between_its_ends);
        Check("combo caption", A_combo_caption_bends_over_the_board);
        Check("outline and arrows", The_outline_and_the_gravity_arrows_show_on_a_stage_with_sideways_gravity);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static Vector2 UiPixel(Vector3 ui) => Camera.UIToScreen(ui);

    private static bool Bright(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
    private static bool Bluish(Raylib_cs.Color c) => c.B > 170 && c.B > c.R + 40;
    private static bool Golden(Raylib_cs.Color c) => c.R > 200 && c.G > 160 && c.B < c.G - 30;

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

    private static void A_line_beam_mid_sweep_lights_its_whole_row_in_its_colour(Session s)
    {
        var before = s.Shoot("fx-before.png");
        EffectManager.Instance!.GetTwinLineEffect()!.LineXEffect(s.At(4, 4), ColorType.BLUE);
        s.Run(0.45f);
        var after = s.Shoot("fx-line-beam.png");
        var row = Session.Pixel(s.At(4, 4));
        var left = Session.Pixel(s.At(0, 4));
        var right = Session.Pixel(s.At(8, 4));
        // along the row, every column carries blue or white beam light; the rows well above stay as they were
        int lit = 0;
        for (int c = 0; c < 9; c++)
        {
            int x = (int)(left.X + (right.X - left.X) * c / 8f);
            if (after.Changed(before, x - 6, (int)row.Y - 8, x + 6, (int)row.Y + 8, p => Bluish(p) || Bright(p)).Count > 10) lit++;
        }
        Assert.True(lit >= 8, $"the beam lit {lit} of 9 columns at row y {row.Y}");
        var above = Session.Pixel(s.At(4, 1));
        Assert.True(after.Changed(before, (int)above.X - 30, (int)above.Y - 10, (int)above.X + 30, (int)above.Y + 10, p => Bluish(p)).Count < 20);
    }

    private static void A_bomb_blast_flashes_gold_around_its_cell(Session s)
    {
        var before = s.Shoot("fx-before.png");
        EffectManager.Instance!.BombEffect(s.At(4, 4), ColorType.None);
        s.Run(0.12f);
        var after = s.Shoot("fx-bomb-blast.png");
        var c = Session.Pixel(s.At(4, 4));
        var cell = Session.Pixel(s.At(5, 4)).X - c.X;
        var gold = after.Changed(before, (int)(c.X - 2 * cell), (int)(c.Y - 2 * cell), (int)(c.X + 2 * cell), (int)(c.Y + 2 * cell), Golden);
        Assert.True(gold.Count > 300, $"{gold.Count} gold pixels around the bomb");
        var far = Session.Pixel(s.At(0, 0));
        Assert.Empty(after.Changed(before, (int)far.X - 10, (int)far.Y - 10, (int)far.X + 10, (int)far.Y + 10, Golden));
    }

    private static void A_rainbow_comet_in_flight_glows_in_its_colour_between_its_ends(Session s)
    {
        var before = s.Shoot("fx-before.png");
        bool arrived = false;
        EffectManager.Instance!.GetRainbowConvertEffect()!.SetInfo(s.Cell(0, 2).gameObject, s.Cell(8, 6).gameObject, 0.8f, ColorType.BLUE, null, () => arrived = true);
        s.Run(0.3f);
        var after = s.Shoot("fx-rainbow-comet.png");
        Assert.False(arrived);
        var a = Session.Pixel(s.At(0, 2));
        var b = Session.Pixel(s.At(8, 6));
        // the comet has left its start and not yet reached its end: blue light lies between them
        var between = after.Changed(before, (int)Math.Min(a.X, b.X), (int)Math.Min(a.Y, b.Y), (int)Math.Max(a.X, b.X), (int)Math.Max(a.Y, b.Y), Bluish);
        Assert.True(between.Count > 80, $"{between.Count} blue pixels along the flight");
        Assert.Empty(after.Changed(before, (int)b.X - 12, (int)b.Y - 12, (int)b.X + 12, (int)b.Y + 12, Bluish));
        s.Run(0.6f);
        Assert.True(arrived, "the comet's arrival was not reported");
    }

    private static void A_combo_caption_bends_over_the_board(Session s)
    {
        var before = s.Shoot("fx-before.png");
        UI_ThreeMatch.Instance!.ComboText(6); // "Victory!", green
        s.Run(0.45f);
        var after = s.Shoot("fx-combo-caption.png");
        var caption = UiPixel(UI_ThreeMatch.Instance!.GetComponentInChildren<ArchedText>()!.transform.position);
        var green = after.Changed(before, (int)caption.X - 220, (int)caption.Y - 90, (int)caption.X + 220, (int)caption.Y + 90,
            p => p.G > 150 && p.G > p.R + 30 && p.G > p.B + 30);
        Assert.True(green.Count > 500, $"{green.Count} caption pixels");
        // over the board, and its letters in the middle stand higher than those at its ends
        var board = Session.Pixel(s.At(4, 4));
        int minX = green.Min(p => p.x), maxX = green.Max(p => p.x), w = maxX - minX;
        Assert.True(w > 150, $"caption {w} px wide");
        int Top(int from, int to) => green.Where(p => p.x >= from && p.x < to).Min(p => p.y);
        int leftTop = Top(minX, minX + w / 6), midTop = Top(minX + w * 5 / 12, minX + w * 7 / 12), rightTop = Top(maxX - w / 6, maxX + 1);
        Assert.True(midTop < leftTop - 4 && midTop < rightTop - 4, $"tops: left {leftTop}, middle {midTop}, right {rightTop}");
        Assert.InRange((minX + maxX) / 2, board.X - 40, board.X + 40);
    }

    private static void The_outline_and_the_gravity_arrows_show_on_a_stage_with_sideways_gravity(Session s)
    {
        s.Start(Board(DROP_DIR.L), settle: false);
        var arrows = new List<SpriteRenderer>();
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                if ((s.Cell(x, y).m_GravityDisplayer as GravityDisplayer)?.target is { } t) arrows.Add(t);
        // the first wait plays the arrows: catch them while most are lit
        for (int i = 0; i < 600 && arrows.Count(a => a.color.a > 0.6f && a.spriteName == "Gravity_Arrow_L") < 6; i++) Runtime.Step();
        Assert.False(GravityDisplayer.useDefaultGravity);
        var after = s.Shoot("fx-gravity-arrows.png");
        // a lit arrow for sideways gravity: near-white pixels in front of its cell
        int seen = 0;
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 4; x++)
            {
                var t = (GravityDisplayer)s.Cell(x, y).m_GravityDisplayer!;
                if (t.target!.color.a < 0.6f) continue;
                var p = Session.Pixel(t.target.transform.position);
                int white = 0;
                for (int dy = -10; dy <= 10; dy++)
                    for (int dx = -10; dx <= 10; dx++) if (Bright(after[(int)p.X + dx, (int)p.Y + dy])) white++;
                if (white > 40) seen++;
            }
        Assert.True(seen >= 4, $"{seen} arrows drawn");
        // the outline runs along the board's top edge: the cream line colour just above the first row
        var top = Session.Pixel(s.At(4, 0) + new Vector3(0, 0.36f, 0));
        int line = 0;
        for (int dx = -60; dx <= 60; dx += 4)
            for (int dy = -4; dy <= 4; dy++)
            {
                var c = after[(int)top.X + dx, (int)top.Y + dy];
                if (c.R > 200 && c.G > 150 && c.B < c.R - 20) line++;
            }
        Assert.True(line > 20, $"{line} outline pixels along the top edge");
    }
}
