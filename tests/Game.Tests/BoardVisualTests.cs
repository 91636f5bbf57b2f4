/*
 * Tests three things drawn around the pieces: the gravity arrows, the border mesh of the board and
 * the stage background. The arrow and background tests start a stage and step it frame by frame,
 * 60 frames to the second, because the arrows play over time. The border tests need no stage: they
 * turn rows of text into cell lists and check the outlines, the mesh and the static geometry
 * helpers.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

public class GravityArrowTests : MatchTest
{
    /// <summary>
    /// Builds a stage tweak that turns gravity on and gives each cell one drop direction. The list
    /// is cleared first because a cell's index is its place in the list.
    /// </summary>
    private static Action<Stage> Sides(Func<int, DROP_DIR> side) => s =>
    {
        s.isUseGravity = true;
        s.DropDirs.Clear();
        for (int i = 0; i < Stage.CellCount; i++) s.DropDirs.Add(new[] { side(i) });
    };

    private GravityDisplayer Arrow(int x, int y) => (GravityDisplayer)Cell(x, y).m_GravityDisplayer!;

    [Fact]
    public void Every_cell_has_its_arrow_and_the_first_wait_plays_them_down_each_chain()
    {
        StartStage(Calm);
        Assert.True(GravityDisplayer.useDefaultGravity);
        Assert.Same(Cell(3, 3), Arrow(3, 3).m_Board);
        // the heads play at the first wait; 0.12 s later each arrow starts the one below it
        Match.ShowGravity();
        Assert.NotNull(Arrow(0, 0).AnimationRoutine);
        Assert.Null(Arrow(0, 2).AnimationRoutine);
        // 0.12 s is 7.2 frames, so nine frames are enough for the second arrow to start, and 17 in
        // total pass the 0.24 s of the third.
        Frame(9);
        Assert.NotNull(Arrow(0, 1).AnimationRoutine);
        Frame(8);
        Assert.NotNull(Arrow(0, 2).AnimationRoutine);
        Assert.Equal("Gravity_Arrow_U", Arrow(0, 0).target!.spriteName);
        // arrows of side U travel down as the pieces fall and end faded
        Frame(20);
        Assert.True(Arrow(0, 0).target!.transform.localPosition.Y < -0.2f);
        Frame(60);
        Assert.Equal(0f, Arrow(0, 0).target!.color.a);
        Assert.Null(Arrow(0, 0).AnimationRoutine);
        Assert.True(GravityDisplayer.useDefaultGravity, "only side U played");
    }

    [Fact]
    public void One_sideways_cell_clears_the_default_gravity_until_the_next_stage()
    {
        // On a board nine wide, i % 9 == 0 turns the whole left column to L; index 36, for
        // example, is cell (0, 4), read below.
        StartStage(Calm, tweak: Sides(i => i % 9 == 0 ? DROP_DIR.L : DROP_DIR.U));
        Assert.False(GravityDisplayer.useDefaultGravity); // the first wait already played the arrows
        Assert.Equal("Gravity_Arrow_L", Arrow(0, 4).target!.spriteName);
        Assert.Equal(new Vector3(0.52f, 0, 0), GravityDisplayer.GetDropPosition(DROP_DIR.L));
        Assert.False(Match.UseDefaultGravity());
        // The flag is static, so a second stage without the tweak shows that it is set back and
        // not carried over.
        StartStage(Calm);
        Assert.True(GravityDisplayer.useDefaultGravity);
    }

    [Fact]
    public void A_press_on_a_piece_fades_every_arrow_in_0_3_s()
    {
        StartStage(Calm);
        Match.ShowGravity();
        Frame(15);
        float lit = Arrow(0, 0).target!.color.a;
        Assert.True(lit > 0.5f);
        Press(Cell(4, 4));
        Release(Cell(4, 4));
        Frame(2);
        Assert.Null(Arrow(0, 0).AnimationRoutine);
        Assert.True(Arrow(0, 0).target!.color.a < lit);
        // With the two frames above this makes 20, or 0.33 s, just past the 18 frames of a 0.3 s
        // fade.
        Frame(18);
        Assert.Equal(0f, Arrow(0, 0).target!.color.a);
    }
}

public class BorderMeshTests : HeadlessTest
{
    private static Border MakeBorder() => new GameObject("border").AddComponent<Border>();

    /// <summary>
    /// Reads a drawing into cells: the string's place is y and the character's place is x, so the
    /// first string is y = 0. Only '#' adds a cell; any other character is a gap.
    /// </summary>
    private static List<Vector2> Cells(params string[] rows)
    {
        var list = new List<Vector2>();
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#') list.Add(new Vector2(x, y));
        return list;
    }

    [Theory]
    [InlineData(1, 0, new[] { "###", "###", "###" })]                 // a square: one outline, no hole
    [InlineData(1, 1, new[] { "#####", "#...#", "#...#", "#####" })] // a ring: the outline and its hole
    [InlineData(1, 0, new[] { "###", "#..", "###" })]                 // open to the grid's edge: no hole
    [InlineData(2, 0, new[] { "##...", "##...", ".....", "...##" })]  // two apart: two outlines
    [InlineData(1, 0, new[] { "#.", ".#" })]                          // corner to corner counts as one piece
    public void The_outline_runs_round_each_group_of_played_cells_and_round_enclosed_holes(int outlines, int holes, string[] rows)
    {
        var border = MakeBorder();
        border.SetBorderMesh(Cells(rows));
        Assert.Equal(outlines, border.OutlineCount);
        Assert.Equal(holes, border.HoleCount);
        Assert.NotNull(border.mesh);
        Assert.True(border.mesh!.triangles.Length > 0);
    }

    [Fact]
    public void A_square_board_s_outline_has_softened_corners_and_runs_round_the_cell_edges()
    {
        var border = MakeBorder();
        border.BlockPixel = 100f; // one unit per cell
        border.SetBorderMesh(Cells("###", "###", "###"));
        var (min, max) = border.mesh!.bounds;
        // the cells span -0.5 .. 2.5; the line is centred on that edge
        float half = border.lineWidth * 0.01f / 2f;
        Assert.Equal(-0.5f - half, min.X, 1);
        Assert.Equal(2.5f + half, max.X, 1);
        var contour = Border.DetectingMarchingSquares(GridOf(Cells("###", "###", "###")), 1)!;
        Assert.Equal(contour[0], contour[^1]);
        var corners = new List<Vector3>();
        foreach (var p in contour) corners.Add(new Vector3(p.x + 0.5f, p.y + 0.5f, 0));
        var round = Border.MakeRound(corners, 0.07f);
        // each of the four right angles becomes three points
        Assert.Equal(corners.Count + 4 * 2, round.Count);
    }

    /// <summary>
    /// Builds the labelled 3 x 3 grid that the contour search reads. Index runs after all nine
    /// entries are added, and Exist is set before the labelling that depends on it. Cells must lie
    /// within 0 to 2 on both axes.
    /// </summary>
    private static ListMeshInfo GridOf(List<Vector2> cells)
    {
        var grid = new ListMeshInfo();
        for (int y = 0; y <= 2; y++) for (int x = 0; x <= 2; x++) grid.Add(new MeshInfo(x, y));
        grid.Index();
        foreach (var c in cells) grid[(int)c.X, (int)c.Y]!.Exist = true;
        Border.ConnectedComponentLabeling(grid, true);
        return grid;
    }

    [Fact]
    public void A_polyline_of_two_points_is_one_quad_with_coordinates_along_and_across()
    {
        // The line is 2 long with a scale of 3, so the far end gets 2 x 3 = 6 along and 1 across.
        // Its two triangles take three indices each and share four vertices.
        var mesh = Border.CreateLineMesh(new List<Vector3> { Vector3.Zero, new(2, 0, 0) }, 0.2f, 3f, false, false, false, Border.LineOffset.Centered);
        Assert.Equal(6, mesh.triangles.Length);
        Assert.Equal(4, mesh.vertices.Length);
        Assert.Equal(0.2f, MathF.Abs(mesh.vertices[0].Y - mesh.vertices[1].Y), 4);
        Assert.Equal(new Vector2(0, 0), mesh.uv[0]);
        Assert.Equal(new Vector2(6, 1), mesh.uv[3]); // round(length) x scale at the far end
    }

    [Fact]
    public void The_quadratic_curve_runs_from_its_start_through_its_pull_to_its_end()
    {
        var a = new Vector3(0, 0, 0); var b = new Vector3(1, 2, 0); var c = new Vector3(2, 0, 0);
        Assert.Equal(a, Bezier.Bezier2(a, b, c, 0));
        Assert.Equal(c, Bezier.Bezier2(a, b, c, 1));
        // At the middle the weights are 0.25, 0.5 and 0.25: x = 0.5 + 0.5 = 1 and y = 0.5 x 2 = 1,
        // so the curve bends towards b without touching it.
        Assert.Equal(new Vector3(1, 1, 0), Bezier.Bezier2(a, b, c, 0.5f));
    }
}

public class BackgroundTests : MatchTest
{
    /// <summary>
    /// The cases fit ((stage - 1) / 10) % 5 + 1 in whole numbers: 10 gives sprite 1, 11 gives
    /// sprite 2, and 51 gives 5, which wraps to 0 and sprite 1.
    /// </summary>
    [Theory]
    [InlineData(1, "BG_Match_1")]
    [InlineData(10, "BG_Match_1")]
    [InlineData(11, "BG_Match_2")]
    [InlineData(49, "BG_Match_5")]
    [InlineData(51, "BG_Match_1")] // cyclic
    public void Every_ten_stages_show_the_next_background_and_the_camera_draws_it(int stage, string sprite)
    {
        Match.SetBackground(stage);
        Assert.Equal(sprite, Match.m_Background!.spriteName);
        StartStage(Calm);
        Frame();
        Assert.Equal(sprite, Camera.World.backgroundSprite);
        // Demands the sprite in the atlas only when Item_Normal_1 is registered, so the test also
        // passes where that art is not loaded.
        Assert.True(Atlas.IsRegistered(sprite) || !Atlas.IsRegistered("Item_Normal_1"));
    }
}
