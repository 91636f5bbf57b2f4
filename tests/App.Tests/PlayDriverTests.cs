/*
 * Runs the game headless on stages built in memory and checks the dumped board, or the refusal on
 * standard error. FixedStage gives a known colour layout, GravityStage adds drop directions to it,
 * and LoopStage turns those or a pair of warps into a loop. Tests that play write the stage as
 * JSON and a script into the run's directory, start the game through AppRun, then read the state
 * file, where a dump is one line of JSON. Refused stages must give ExitRefused and a single error
 * line; script syntax is checked directly through PlayDriver.ParseScript, without a run.
 */
using System.Text.Json;
using Threematch.Engine;

namespace Threematch.App.Tests;

public class PlayDriverTests
{
    /// <summary>Swapping (3,0) with (2,0) puts three reds in the top row.</summary>
    private static readonly string[] Rows =
    {
        "RRYRBGYBG", "GBRYGBRYG", "RYGBRYGBR", "GBRYGBRYG", "RYGBRYGBR",
        "GBRYGBRYG", "RYGBRYGBR", "GBRYGBRYG", "RYGBRYGBR",
    };

    /// <summary>
    /// Builds a 9 x 9 stage that StageCheck accepts, with 20 moves and a goal of 999 reds: far more
    /// than one swap collects, so the match is still Playing when it is dumped.
    /// </summary>
    internal static Stage FixedStage()
    {
        var s = new Stage { limit_Move = 20, isOrderNMission = true, scoreStar1 = 1000, scoreStar2 = 2000, scoreStar3 = 3000 };
        s.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, 999));
        for (int i = 0; i < Stage.CellCount; i++)
        {
            s.panels[i].listinfo.Add(new PanelData(PanelType.Default_Full, -1));
            s.items[i] = ItemType.Normal;
            // Cell i is column i % 9 of row i / 9: cell 13 reads Rows[1][4], a G, and becomes
            // green. Any letter but R, Y and G becomes blue, so a typing slip in Rows raises no
            // error.
            s.colors[i] = Rows[i / 9][i % 9] switch
            {
                'R' => ColorType.RED, 'Y' => ColorType.YELLOW, 'G' => ColorType.GREEN, _ => ColorType.BLUE,
            };
        }
        // The array is indexed by the colour's enum value less one; the four colours switched on
        // are those used in Rows.
        foreach (var c in new[] { ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.BLUE }) s.appearColor[(int)c - 1] = true;
        Array.Fill(s.defaultSpawnLine, true);
        return s;
    }

    [Fact]
    public void A_script_with_one_swap_and_a_dump_writes_one_line_of_the_documented_fields()
    {
        using var run = new AppRun();
        var stage = FixedStage();
        Assert.Null(StageCheck.Validate(stage));
        var stageFile = Path.Combine(run.Dir, "stage.json");
        File.WriteAllText(stageFile, Json.Serialize(stage));
        var script = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(script, "# one move; then time for the goal icons to fly home\nsettle\nswap 3 0 2 0\nsettle\nframes 180\ndump\n");

        var (code, _, err) = run.Run($"--headless --seed 5 --stage-file \"{stageFile}\" --script \"{script}\" --state-out \"{run.StateOut}\"");
        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(run.StateOut);
        using var doc = JsonDocument.Parse(Assert.Single(lines));
        var root = doc.RootElement;

        Assert.True(root.GetProperty("frame").GetInt64() > 0);
        Assert.Equal("Playing", root.GetProperty("matchState").GetString());
        Assert.Equal("Wait", root.GetProperty("step").GetString());
        // The stage starts with 20 moves and the script makes one swap.
        Assert.Equal(19, root.GetProperty("movesLeft").GetInt32());
        Assert.True(root.GetProperty("score").GetInt32() > 0);
        var goal = Assert.Single(root.GetProperty("goals").EnumerateArray().ToList());
        Assert.Equal(("OrderN", "Red"), (goal.GetProperty("type").GetString(), goal.GetProperty("kind").GetString()));
        // at least the three reds of the line were counted, and their icons have landed
        Assert.True(goal.GetProperty("count").GetInt32() <= 996);
        // Count and shown can differ while icons are still flying, which is why the script runs
        // 180 more frames after the last settle.
        Assert.Equal(goal.GetProperty("count").GetInt32(), goal.GetProperty("shown").GetInt32());

        var cells = root.GetProperty("cells").EnumerateArray().ToList();
        Assert.Equal(81, cells.Count);
        for (int i = 0; i < 81; i++)
        {
            var c = cells[i];
            // Cells are dumped row by row, so index 13 must report x 4 and y 1.
            Assert.Equal((i, i % 9, i / 9), (c.GetProperty("index").GetInt32(), c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32()));
            Assert.Equal("Normal", c.GetProperty("piece").GetString());
            Assert.Contains(c.GetProperty("color").GetString(), new[] { "RED", "YELLOW", "GREEN", "BLUE" });
            // FixedStage puts a Default_Full panel on every cell, yet the dump must list none:
            // that panel is left out of it.
            Assert.Empty(c.GetProperty("panels").EnumerateArray());
            int px = c.GetProperty("px").GetInt32(), py = c.GetProperty("py").GetInt32();
            Assert.InRange(px, 0, Screen.DefaultWindowWidth);
            Assert.InRange(py, 0, Screen.DefaultWindowHeight);
        }
        // one cell apart is one cell's width in pixels, left to right and top to bottom
        int dx = cells[1].GetProperty("px").GetInt32() - cells[0].GetProperty("px").GetInt32();
        // Index 9 is the first cell of the second row, so this is the vertical step. It may differ
        // from dx by one pixel, and dx must exceed 20.
        int dy = cells[9].GetProperty("py").GetInt32() - cells[0].GetProperty("py").GetInt32();
        Assert.True(dx > 20 && Math.Abs(dx - dy) <= 1, $"cell spacing {dx} x {dy}");
        // the middle row is unchanged by a move in the top row
        Assert.Equal("RED", cells[4 * 9].GetProperty("color").GetString());
    }

    [Theory]
    [InlineData("swap 0 0 2 0", "neighbours")]
    [InlineData("swap 0 0 0 9", "from 0 to 8")]
    [InlineData("swap 1 1 1", "X1 Y1 X2 Y2")]
    [InlineData("frames -3", "from 0")]
    [InlineData("jump 1", "unknown command")]
    public void A_bad_script_line_is_refused_with_its_number(string line, string reason)
    {
        // The comment and the blank line count too, so the bad line after "settle" is the fourth;
        // the message must give that number along with the file name.
        var e = Assert.Throws<PlayDriver.DriverException>(() => PlayDriver.ParseScript("# comment\n\nsettle\n" + line + "\ndump", "s.txt"));
        Assert.Equal(Program.ExitUsage, e.Code);
        Assert.Contains("s.txt line 4", e.Message);
        Assert.Contains(reason, e.Message);
        // A good script must still parse: the spaces around "settle" are ignored, and the commands
        // keep their order.
        Assert.Equal(new[] { PlayDriver.CommandKind.Swap, PlayDriver.CommandKind.Settle, PlayDriver.CommandKind.Frames, PlayDriver.CommandKind.Dump },
            PlayDriver.ParseScript("swap 4 4 4 5\n  settle \nframes 12\ndump\n", "ok").Select(c => c.Kind));
    }

    [Theory]
    [InlineData("{ \"items\": [1, 2] }", "items has 2 cells")]
    [InlineData("{ not json", "does not parse")]
    [InlineData(null, "stage 9999 refused")]
    public void A_refused_stage_file_exits_non_zero_with_one_line(string? text, string reason)
    {
        using var run = new AppRun();
        var stageFile = Path.Combine(run.Dir, "bad.json");
        // With null text no file is written and the run asks for stage 9999 by number, so both
        // ways of choosing a stage are held to the same exit code and message form.
        if (text != null) File.WriteAllText(stageFile, text);
        var (code, _, err) = run.Run(text != null ? $"--headless --stage-file \"{stageFile}\"" : "--headless --stage 9999");
        Assert.Equal(PlayDriver.ExitRefused, code);
        // Dropping empty entries removes the trailing line break; a stack trace would leave
        // several lines and fail here.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("refused", line);
        Assert.Contains(reason, line);
    }

    /// <summary>The fixed stage with gravity on: every cell fed from above except where <paramref name="side"/> says.</summary>
    private static Stage GravityStage(Func<int, DROP_DIR> side)
    {
        var s = FixedStage();
        s.isUseGravity = true;
        // The list is read by cell index, so it is emptied first and then gets exactly one entry
        // per cell, in order.
        s.DropDirs.Clear();
        for (int i = 0; i < Stage.CellCount; i++) s.DropDirs.Add(new[] { side(i) });
        return s;
    }

    private static Stage LoopStage(string shape)
    {
        switch (shape)
        {
            case "sideways":
                // Cell 10 is fed from its right, which is cell 11, and cell 11 from its left,
                // which is cell 10: each waits for the other.
                return GravityStage(i => i == 10 ? DROP_DIR.R : i == 11 ? DROP_DIR.L : DROP_DIR.U);
            case "warp to itself":
            {
                // Cell 40 is both entrance and exit with the same numbers, so it feeds itself.
                var s = GravityStage(_ => DROP_DIR.U);
                s.panels[40].listinfo.Add(new PanelData(PanelType.Warp_In, 1, 1));
                s.panels[40].listinfo.Add(new PanelData(PanelType.Warp_Out, 1, 1));
                return s;
            }
            default: // a warp exit above its entrance
            {
                // Pieces fall down column 4 from the exit at cell 13, (4,1), to the entrance at
                // cell 58, (4,6), which sends them back up to the exit. A new shape needs its own
                // case above, or it is given this stage.
                var s = GravityStage(_ => DROP_DIR.U);
                s.panels[13].listinfo.Add(new PanelData(PanelType.Warp_Out, 1, 2));
                s.panels[58].listinfo.Add(new PanelData(PanelType.Warp_In, 1, 2));
                return s;
            }
        }
    }

    [Theory]
    [InlineData("sideways")]
    [InlineData("warp to itself")]
    [InlineData("warp exit above its entrance")]
    public void A_stage_file_whose_drop_links_loop_is_refused_with_one_line_never_a_crash(string shape)
    {
        using var run = new AppRun();
        var stageFile = Path.Combine(run.Dir, "loop.json");
        File.WriteAllText(stageFile, Json.Serialize(LoopStage(shape)));
        var (code, _, err) = run.Run($"--headless --stage-file \"{stageFile}\"");
        Assert.Equal(PlayDriver.ExitRefused, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("drop links loop through cells", line);
    }

    [Fact]
    public void A_stage_file_that_is_a_pipe_is_refused_with_one_line_instead_of_hanging()
    {
        using var run = new AppRun();
        var pipe = Path.Combine(run.Dir, "pipe.json");
        // Waiting for mkfifo ensures the pipe exists before the game looks for it. The command has
        // to be present on the machine that runs the test.
        using (var p = System.Diagnostics.Process.Start("mkfifo", $"\"{pipe}\"")) p.WaitForExit();
        // Nothing writes to the pipe, so a plain read would block for ever; the time limit bounds
        // the run if the check is lost.
        var (code, _, err) = run.Run($"--headless --stage-file \"{pipe}\"", timeoutMs: 30_000);
        Assert.Equal(PlayDriver.ExitRefused, code);
        Assert.Contains("not a regular file", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_spawn_row_in_the_middle_feeding_up_and_down_is_accepted_and_played()
    {
        // rows 0-3 fall upward toward the top, rows 5-8 downward; row 4 is a row of spawn cells feeding both halves
        var stage = GravityStage(i => i / 9 < 4 ? DROP_DIR.D : DROP_DIR.U);
        // Cells 36 to 44 are row 4. Their Default_Full panel is cleared first, so the spawn panel
        // replaces it instead of joining it. By direction alone rows 3 and 4 would feed each
        // other, so acceptance rests on this panel.
        for (int x = 0; x < 9; x++)
        {
            stage.panels[36 + x].listinfo.Clear();
            stage.panels[36 + x].listinfo.Add(new PanelData(PanelType.Creator_Empty, -1));
        }
        Assert.Null(StageCheck.Validate(stage));

        using var run = new AppRun();
        var stageFile = Path.Combine(run.Dir, "spawn-row.json");
        File.WriteAllText(stageFile, Json.Serialize(stage));
        var script = Path.Combine(run.Dir, "play.txt");
        File.WriteAllText(script, "settle\nswap 3 0 2 0\nsettle\ndump\n");
        var (code, _, err) = run.Run($"--headless --seed 5 --stage-file \"{stageFile}\" --script \"{script}\" --state-out \"{run.StateOut}\"");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(Assert.Single(File.ReadAllLines(run.StateOut)));
        var root = doc.RootElement;
        Assert.Equal(("Playing", "Wait", 19), (root.GetProperty("matchState").GetString(), root.GetProperty("step").GetString(), root.GetProperty("movesLeft").GetInt32()));
        Assert.True(root.GetProperty("score").GetInt32() > 0);
        var cells = root.GetProperty("cells").EnumerateArray().ToList();
        // Spawn cells hold no piece themselves, while every other cell must be full again,
        // including the top row, whose burst reds are replaced from below.
        for (int i = 0; i < 81; i++)
            Assert.Equal(i / 9 == 4 ? "None" : "Normal", cells[i].GetProperty("piece").GetString());
    }
}
