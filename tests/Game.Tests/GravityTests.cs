using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// Pieces falling along drop chains: every side, spawn cells, dispensers, warps, diagonal slides, the fall
/// motion, and a board that settles with every cell filled.
/// </summary>
public sealed class GravityTests : MatchTest
{
    /// <summary>
    /// A gravity fixture. <c>Dirs</c>: one token per cell like the grid, the sides of the cell (<c>U D L R</c>,
    /// several letters for several sides, <c>S</c> marks a drop start; cells left out take the first token);
    /// none for all U. <c>Panels</c>: extra panels "x,y,Type,value" separated by ';'. <c>Spawn</c>: every column
    /// may spawn at the top. <c>Expected</c>: per cell a colour letter (that plain piece), <c>*</c> any piece,
    /// <c>n</c> any plain piece, <c>.</c> no piece, <c>#</c> not looked at.
    /// </summary>
    public sealed record Fixture(string Name, string Grid, string? Dirs, string? Panels, bool Spawn, string Expected)
    {
        public override string ToString() => Name;
    }

    public static IEnumerable<object[]> Falls()
    {
        // straight falls from each side; nothing spawns, so the pieces gather at the sink
        yield return Case("from above", "R\nG\n.\n.", "U", null, false, ".\n.\nR\nG");
        yield return Case("from below", ".\n.\nR\nG", "D", null, false, "R\nG\n.\n.");
        yield return Case("from the left", "R G . .", "L", null, false, ". . R G");
        yield return Case("from the right", ". . R G", "R", null, false, "R G . .");
        // the chain steps over a hole
        yield return Case("over a hole", "R\n#\n.", null, null, false, ".\n#\nR");
        // spawn cells and the top edge refill their columns (two cells each, so no line can form)
        yield return Case("spawn cells", ".[s] .[s]\n. .\n. .", null, null, true, "# #\n* *\n* *");
        yield return Case("the top edge", ". .\n. .", null, null, true, "* *\n* *");
        yield return Case("no spawn line", ". .\n. .", null, null, false, ". .\n. .");
        // a dispenser makes plain pieces when its kind may not appear (a key with no bottle left)
        yield return Case("a dispenser", ".\n.\n.", null, "0,0,Creator_Key,0", false, "#\nn\nn");
        // the entrance's piece leaves through the warp and falls on from the exit; the next one follows it
        yield return Case("a warp", "G # .\nR # .", null, "0,1,Warp_In,1;2,0,Warp_Out,1", false, ". # G\n. # R");
        // nothing falls straight into the cell below the hole: it takes the piece beside the hole diagonally
        yield return Case("a slide into a hole's shadow", "G .[x]\nR #\nB .", null, null, false, ". #\nG #\nB R");
        // the shadow is marked to be pulled first: the slide waits until the side cell's own receiver is
        // filled, so R falls straight and G, after it, slides
        yield return Case("a slide waits for the straight receiver", ".[x] G\n# R\n. .", "U U\nU U\nUS US", null, false, "# .\n# .\nG R");
        // a spawn cell beside the hole spawns straight into the shadow
        yield return Case("a spawn into a hole's shadow", ".[s] .[x]\n.[s] #\nB .", null, null, true, "# #\n# #\nB *");
        // sides U and L, the upper cell cannot give: the cell takes from the left
        yield return Case("several sides", "# .[x]\nR .", "U U\nU UL", null, false, "# #\n. R");
    }

    private static object[] Case(string name, string grid, string? dirs, string? panels, bool spawn, string expected) =>
        new object[] { new Fixture(name, grid, dirs, panels, spawn, expected) };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Pieces_fall_along_their_chains_and_settle_on_their_cells(Fixture f)
    {
        StartStage(f.Grid, tweak: s => Apply(s, f));

        var expected = Rows(f.Expected);
        for (int y = 0; y < expected.Length; y++)
            for (int x = 0; x < expected[y].Length; x++)
            {
                var token = expected[y][x];
                if (token == "#") continue;
                var cell = Cell(x, y);
                var piece = cell.m_Item;
                string where = $"{f.Name}: cell ({x},{y})";
                Assert.False(cell.m_DropAnim, where);
                if (token == ".")
                {
                    Assert.True(piece == null, $"{where} holds {piece?.m_ItemType} {piece?.m_Color}");
                    continue;
                }
                Assert.True(piece != null, $"{where} is empty");
                Assert.Same(cell, piece!.m_Board);
                Assert.Equal(cell.GetBoardPos(), piece.transform.position);
                if (token == "n") Assert.Equal(ItemType.Normal, piece.m_ItemType);
                else if (token != "*")
                {
                    Assert.Equal(ItemType.Normal, piece.m_ItemType);
                    Assert.Equal(Colour(token[0]), piece.m_Color);
                }
            }
    }

    [Theory]
    [InlineData(SQR_DIR.TOPLEFT, false, ColorType.YELLOW, SQR_DIR.TOPLEFT)]
    [InlineData(SQR_DIR.TOPRIGHT, false, ColorType.BLUE, SQR_DIR.TOPRIGHT)]
    [InlineData(SQR_DIR.TOPLEFT, true, ColorType.BLUE, SQR_DIR.TOPRIGHT)]
    [InlineData(SQR_DIR.TOPRIGHT, true, ColorType.BLUE, SQR_DIR.TOPRIGHT)]
    public void A_slide_takes_from_the_preferred_side_and_flips_after_taking_from_the_other(
        SQR_DIR preferred, bool leftCaged, ColorType taken, SQR_DIR after)
    {
        // the shadow cell (1,2) has a piece on either side of the hole above it
        var stage = BoardText.Parse("R .[x] G\n" + (leftCaged ? "Y[i]" : "Y") + " # B\nP . O");
        Match.m_StageIndex = 1;
        Match.StartGame(stage);
        var shadow = Cell(1, 2);
        shadow.Side_Dir = preferred;
        RunUntilWaiting();

        Assert.Equal(taken, shadow.m_Item?.m_Color);
        Assert.Equal(after, shadow.Side_Dir);
    }

    [Fact]
    public void A_fall_that_starts_on_an_inactive_piece_still_completes()
    {
        StartStage("R\nG");
        var red = Piece(0, 0);
        Cell(0, 1).ItemDestroy();
        red.gameObject.SetActive(false);

        Match.SetStep(StepType.Matching);
        RunUntilWaiting(60);

        Assert.Same(red, Cell(0, 1).m_Item);
        Assert.Null(Cell(0, 0).m_Item);
        Assert.False(Cell(0, 1).m_DropAnim);
        Assert.Equal(Cell(0, 1).GetBoardPos(), red.transform.position);
    }

    [Fact]
    public void An_empty_board_fills_every_cell_and_settles()
    {
        var grid = string.Join('\n', Enumerable.Repeat(string.Join(' ', Enumerable.Repeat(".", 9)), 9));
        StartStage(grid, tweak: s =>
        {
            Array.Fill(s.defaultSpawnLine, true);
            for (int c = 0; c < 6; c++) s.appearColor[c] = true;
        });
        Assert.True(Waiting);
        for (int i = 0; i < Stage.CellCount; i++)
        {
            var b = Match.m_ListBoard[i];
            Assert.True(b.m_Item != null, $"cell ({b.X},{b.Y}) is empty");
            Assert.False(b.m_DropAnim);
            Assert.Equal(b.GetBoardPos(), b.m_Item!.transform.position);
        }

        // the pass over a settled board walks every chain and allocates nothing
        Match.Drop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Match.Drop();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Uniform_gravity_starts_each_pass_at_the_bottom_cell_of_every_column()
    {
        StartStage("R G\nG R\n# B");
        Assert.Equal(new[] { Cell(0, 1), Cell(1, 2) }, Match.m_ListDropStart);
        Assert.Equal(new[] { Cell(0, 0), Cell(1, 0) }, Match.m_ListDropHead.Where(b => !b.IsPanelFixed));
    }

    public enum Kind { Created, Moved }

    [Theory]
    [InlineData(Kind.Created, 0.03f)]
    [InlineData(Kind.Moved, 0.08f)]
    public void A_fall_accelerates_each_frame_and_never_exceeds_the_top_speed(Kind kind, float step)
    {
        StartStage("R");
        var piece = Piece(0, 0);
        var drop = piece.m_ItemDrop;
        var start = piece.transform.position;
        var target = start + new Vector3(0, -9f, 0);
        bool done = false;
        piece.StartCoroutine(drop.Co_ItemDrop(piece, target, kind == Kind.Created, false, null, () => done = true, DROP_DIR.U));

        // the first step runs at once; then one per frame of 1/60 s
        float speed = kind == Kind.Created ? ItemDrop.C_StartSpeed : ItemDrop.E_StartSpeed;
        float accel = 0f, travelled = 0f;
        for (int frame = 1; frame <= 10; frame++)
        {
            accel += step;
            speed += accel;
            travelled += speed / 60f;
            Assert.Equal(speed, kind == Kind.Created ? drop.C_Speed : drop.E_Speed, 3);
            Assert.Equal(start.Y - travelled, piece.transform.position.Y, 3);
            Frame();
        }
        // a nine-unit fall reaches the top speed and stays there
        float top = 0f;
        for (int i = 0; i < 120 && !done; i++)
        {
            top = MathF.Max(top, kind == Kind.Created ? drop.C_Speed : drop.E_Speed);
            Frame();
        }
        Assert.True(done);
        Assert.Equal(ItemDrop.MaxSpeed, top);
        // a fall without a cell ends on its point with the start values back
        Assert.Equal(target, piece.transform.position);
        Assert.Equal(ItemDrop.C_StartSpeed, drop.C_Speed);
        Assert.Equal(ItemDrop.E_StartSpeed, drop.E_Speed);
        Assert.Equal(0f, drop.Accel);
    }

    // ---- fixture ----

    private static string[][] Rows(string grid) =>
        grid.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();

    private static ColorType Colour(char c) => c switch
    {
        'R' => ColorType.RED, 'Y' => ColorType.YELLOW, 'G' => ColorType.GREEN,
        'B' => ColorType.BLUE, 'P' => ColorType.PURPLE, 'O' => ColorType.ORANGE,
        _ => throw new ArgumentException($"no colour '{c}'"),
    };

    private static DROP_DIR[] Sides(string token) => token.Select(ch => ch switch
    {
        'U' => DROP_DIR.U, 'D' => DROP_DIR.D, 'L' => DROP_DIR.L, 'R' => DROP_DIR.R, 'S' => DROP_DIR.List,
        _ => throw new ArgumentException($"no side '{ch}'"),
    }).ToArray();

    private static void Apply(Stage s, Fixture f)
    {
        if (f.Spawn) Array.Fill(s.defaultSpawnLine, true);
        for (int c = 0; c < 6; c++) s.appearColor[c] = true;
        if (f.Dirs != null)
        {
            s.isUseGravity = true;
            // cells the side grid leaves out (the holes around the fixture) take its first cell's sides
            var rows = Rows(f.Dirs);
            s.DropDirs.Clear();
            for (int i = 0; i < Stage.CellCount; i++) s.DropDirs.Add(Sides(rows[0][0]));
            for (int y = 0; y < rows.Length; y++)
                for (int x = 0; x < rows[y].Length; x++)
                    s.DropDirs[x + MatchDefine.MaxX * y] = Sides(rows[y][x]);
        }
        if (f.Panels != null)
            foreach (var entry in f.Panels.Split(';'))
            {
                var p = entry.Split(',');
                int i = int.Parse(p[0]) + MatchDefine.MaxX * int.Parse(p[1]);
                s.panels[i].listinfo.Add(new PanelData(Enum.Parse<PanelType>(p[2]), -1, int.Parse(p[3])));
            }
    }
}
