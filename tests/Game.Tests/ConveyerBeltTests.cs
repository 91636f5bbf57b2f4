/*
 * Checks conveyor belts from two sides: how a running match moves pieces along them, and which
 * stage files with belts load or are refused. The running tests add belt panels through the tweak
 * given to StartStage, put the match into the ConveyerBelt step and step frames until it leaves,
 * then compare piece identity, position and copied state. The loading tests add belt records to
 * the JSON of a valid stage, write it as a resource and look at what LoadStage returns and logs.
 * In both, the cells of one belt share a WaropIndex, and each cell names the side a piece enters
 * by and the side it leaves by.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Belts carry every piece on them one cell along after each move; the piece leaving the End comes back at the Start.</summary>
public sealed class ConveyerBeltTests : MatchTest
{
    private static string Record(ConveyerBeltType type, ConveyerBeltDir dirIn, ConveyerBeltDir dirOut, int warp) =>
        Json.Serialize(new ConveyerBeltInfo { Type = type, Dir_In = dirIn, Dir_Out = dirOut, WaropIndex = warp });

    /// <summary>Belt cells as (x, y, type, in, out); all of one belt, its first cell's index as the pairing value.</summary>
    private static Action<Stage> Belt(params (int X, int Y, ConveyerBeltType Type, ConveyerBeltDir In, ConveyerBeltDir Out)[] cells) => s =>
    {
        // Cells are numbered row by row, so a belt listed from (0,4) gets 0 + 9 * 4 = 36 on a
        // board nine wide. An open belt should list its Start first, as the loading tests also
        // pair cells by the Start's index.
        int warp = cells[0].X + MatchDefine.MaxX * cells[0].Y;
        foreach (var c in cells)
            s.panels[c.X + MatchDefine.MaxX * c.Y].listinfo.Add(new PanelData(PanelType.ConveyerBelt, -1, 0, Record(c.Type, c.In, c.Out, warp)));
    };

    private const ConveyerBeltType S = ConveyerBeltType.Start, M = ConveyerBeltType.Mid, E = ConveyerBeltType.End;
    /// <summary>
    /// Rt here is a direction; the quoted "Rt" passed to Grid is a board token, which puts down a
    /// red time bomb.
    /// </summary>
    private const ConveyerBeltDir L = ConveyerBeltDir.Left, T = ConveyerBeltDir.Top, Rt = ConveyerBeltDir.Right, B = ConveyerBeltDir.Bottom;

    /// <summary>Runs the belt step alone, as the chain after a move reaches it; returns the seconds until it handed over.</summary>
    private float RunBelts()
    {
        float since = Time.time;
        Match.SetStep(StepType.ConveyerBelt);
        // The cap of 300 frames, 5 s at 60 frames a second, turns a step that never ends into a
        // failed assertion below instead of a hang.
        for (int i = 0; i < 300 && Match.m_StepType == StepType.ConveyerBelt; i++) Frame();
        Assert.NotEqual(StepType.ConveyerBelt, Match.m_StepType);
        return Time.time - since;
    }

    private static string Grid(params (int X, int Y, string Token)[] cells)
    {
        // Each result of With feeds the next call, so the tokens add up on the Calm board.
        var g = Calm;
        foreach (var (x, y, t) in cells) g = BoardText.With(g, x, y, t);
        return g;
    }

    [Fact]
    public void A_straight_belt_moves_each_piece_one_cell_and_the_last_comes_back_at_the_start()
    {
        // a row whose pieces cannot make a line after the move
        StartStage(Grid((0, 4, "P"), (1, 4, "O"), (2, 4, "R")), tweak: Belt((0, 4, S, L, Rt), (1, 4, M, L, Rt), (2, 4, E, L, Rt)));
        // The pieces are taken before the step because the assertions compare object identity, not
        // just type and colour.
        var p1 = Piece(0, 4);
        var p2 = Piece(1, 4);
        var p3 = Piece(2, 4);
        float took = RunBelts();

        Assert.Same(p1, Piece(1, 4));
        Assert.Same(p2, Piece(2, 4));
        Assert.Same(Cell(2, 4), p2.m_Board);
        // The Start gets a different object with the End piece's type and colour, while the End's
        // own object is released. Code holding a reference to a piece on the End must not expect
        // it to survive the step.
        Assert.NotSame(p3, Piece(0, 4));
        Assert.Equal((ItemType.Normal, ColorType.RED), (Piece(0, 4).m_ItemType, Piece(0, 4).m_Color));
        Assert.False(p3.gameObject.activeSelf, "the piece that left the End went back to the pool");
        // one cell at 1.2 units a second
        Assert.InRange(took, 0.58f, 0.68f);
        // Positions are compared exactly, so the slide has to finish by snapping each piece to its
        // cell. The raised flag marks the cells for the match check that follows a move.
        foreach (var x in new[] { 0, 1, 2 })
        {
            Assert.Equal(Cell(x, 4).GetBoardPos(), Piece(x, 4).transform.position);
            Assert.True(Cell(x, 4).m_MatchingCheck);
        }
        RunUntilWaiting();
    }

    [Fact]
    public void A_closed_belt_rotates_its_pieces_by_one_cell()
    {
        // (3,3) -> (4,3) -> (4,4) -> (3,4) -> (3,3)
        StartStage(Grid((3, 3, "P"), (4, 3, "O"), (4, 4, "P"), (3, 4, "O")),
            tweak: Belt((3, 3, M, B, Rt), (4, 3, M, L, B), (4, 4, M, T, L), (3, 4, M, Rt, T)));
        // With no Start or End in the ring nothing is copied: the same four objects must turn up
        // again, each in the next cell. Rows count downwards, so (4,3) leaving by Bottom feeds
        // (4,4), which is entered by Top.
        var a = Piece(3, 3); var b = Piece(4, 3); var c = Piece(4, 4); var d = Piece(3, 4);
        RunBelts();
        Assert.Same(a, Piece(4, 3));
        Assert.Same(b, Piece(4, 4));
        Assert.Same(c, Piece(3, 4));
        Assert.Same(d, Piece(3, 3));
    }

    [Fact]
    public void An_empty_cell_passes_nothing_and_an_empty_end_sends_nothing_to_the_start()
    {
        StartStage(Grid((0, 4, "P"), (1, 4, "O"), (2, 4, "P"), (3, 4, "O")),
            tweak: Belt((0, 4, S, L, Rt), (1, 4, M, L, Rt), (2, 4, M, L, Rt), (3, 4, E, L, Rt)));
        var first = Piece(0, 4);
        var third = Piece(2, 4);
        // The row goes from piece, gap, piece, gap to gap, piece, gap, piece. The gaps are made
        // after StartStage, so the belt step is the first thing to meet them.
        Cell(1, 4).ItemDestroy();
        Cell(3, 4).ItemDestroy();
        RunBelts();
        // The Start stays empty because the End had no piece to send round; (2,4) below is empty
        // because (1,4) had none to pass on.
        Assert.Null(Cell(0, 4).m_Item);
        Assert.Same(first, Piece(1, 4));
        Assert.Null(Cell(2, 4).m_Item);
        Assert.Same(third, Piece(3, 4));
    }

    [Fact]
    public void The_step_waits_for_the_piece_entering_an_empty_end()
    {
        // nothing leaves the End and nothing comes back at the Start: only the End's incoming piece moves
        StartStage(Grid((0, 4, "P"), (1, 4, "O")), tweak: Belt((0, 4, S, L, Rt), (1, 4, E, L, Rt)));
        var moving = Piece(0, 4);
        Cell(1, 4).ItemDestroy();
        float took = RunBelts();
        // This is the same window as for a full belt. A step that waited just for the piece
        // leaving the End would hand over at once here, as there is none.
        Assert.InRange(took, 0.58f, 0.68f);
        Assert.Same(moving, Piece(1, 4));
        Assert.Equal(Cell(1, 4).GetBoardPos(), moving.transform.position);
    }

    [Fact]
    public void A_start_fed_from_outside_slides_in_a_copy_that_keeps_a_time_bombs_count()
    {
        // the belt runs up column 8 from the bottom edge; its End leaves through the top
        StartStage(Grid((8, 8, "P"), (8, 7, "O"), (8, 6, "Rt")),
            tweak: Belt((8, 8, S, B, T), (8, 7, M, B, T), (8, 6, E, B, T)));
        // This piece sits on the End, so it is the one that must reappear at the Start; the value
        // set next is the state its copy has to carry.
        var bomb = Piece(8, 6);
        bomb.m_Value = 4;
        // the copy starts one cell below the Start, outside the board
        Match.SetStep(StepType.ConveyerBelt);
        // Looked at before any frame runs: SetStep alone already makes the copy and registers it
        // on the Start cell while it is still drawn outside. World y grows upwards although rows
        // count down, hence the minus on BoardHeight.
        Assert.True(Vector3.Distance(Cell(8, 8).GetBoardPos() + new Vector3(0, -MatchDefine.BoardHeight, 0.11f), Piece(8, 8).transform.position) < 1e-4f);
        // The loop is written out because RunBelts would enter the step a second time and give no
        // chance to look at the starting position.
        for (int i = 0; i < 300 && Match.m_StepType == StepType.ConveyerBelt; i++) Frame();
        Assert.Equal((ItemType.TimeBomb, ColorType.RED, 4), (Piece(8, 8).m_ItemType, Piece(8, 8).m_Color, Piece(8, 8).m_Value));
    }

    [Fact]
    public void A_jelly_monster_comes_back_with_its_filling()
    {
        StartStage(Grid((0, 4, "P"), (1, 4, "O")), tweak: s =>
        {
            // Belt returns an action, so it is called on the stage here to let one tweak set both
            // the panels and the item.
            Belt((0, 4, S, L, Rt), (1, 4, E, L, Rt))(s);
            // Index 1 + 9 * 4 = 37 is cell (1,4), the End, so the monster is the piece that gets
            // copied.
            s.items[1 + 9 * 4] = ItemType.JellyMon;
        });
        var mon = (JellyMon)Piece(1, 4);
        mon.m_EatCnt = 7;
        RunBelts();
        // Subclasses of JellyMon pass too; what matters is that the copy has the class holding
        // m_EatCnt.
        var copy = Assert.IsType<JellyMon>(Piece(0, 4), exactMatch: false);
        Assert.Equal(7, copy.m_EatCnt);
    }

    [Fact]
    public void A_hit_never_changes_a_belt()
    {
        StartStage(Calm, tweak: Belt((0, 4, S, L, Rt), (1, 4, E, L, Rt)));
        var belt = (ConveyerBeltPanel)Cell(0, 4).GetConveyerBeltPanel()!;
        // Starts as null so that a callback that never comes fails the test, since Assert.False
        // rejects null as well as true.
        bool? taken = null;
        belt.Brust(null, (t, _) => taken = t);
        Assert.False(taken);
        Assert.Contains(belt, Board.m_ListConveyerBeltPanel);
    }

    /// <summary>
    /// Four sides, each paired with the three others, give the twelve cases; a cell entered and
    /// left by the same side is left out.
    /// </summary>
    public static TheoryData<ConveyerBeltDir, ConveyerBeltDir> AllPairs()
    {
        var d = new TheoryData<ConveyerBeltDir, ConveyerBeltDir>();
        foreach (var i in Enum.GetValues<ConveyerBeltDir>())
            foreach (var o in Enum.GetValues<ConveyerBeltDir>())
                if (i != o) d.Add(i, o);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void Each_of_the_twelve_cells_is_drawn_from_its_in_side_to_its_out_side(ConveyerBeltDir dirIn, ConveyerBeltDir dirOut)
    {
        // Panel 40 is 4 + 9 * 4, the cell (4,4) read below. A single Mid is enough, because the
        // drawing depends on its own two sides.
        StartStage(Calm, tweak: s => s.panels[40].listinfo.Add(new PanelData(PanelType.ConveyerBelt, -1, 0, Record(M, dirIn, dirOut, 40))));
        var belt = (ConveyerBeltPanel)Cell(4, 4).GetConveyerBeltPanel()!;
        var sprite = belt.m_SpriteRender!;
        bool straight = ConveyerBeltPanel.IsStraight(dirIn, dirOut);
        Assert.Equal(straight, belt.isStraight);
        Assert.Equal(straight ? "Panel_Belt_Straight" : "Panel_Belt_Curve", sprite.spriteName);
        // both sprites are drawn entering at the left edge; the straight one leaves right, the curve at the bottom
        float h = MatchDefine.BoardWidth * 0.5f;
        // Sending the drawn edge points through the sprite's full transform checks where the
        // picture ends up, so any mix of rotation and mirroring that lands them on the right sides
        // passes.
        var inEdge = Vector3.Transform(new Vector3(-h, 0, 0), sprite.transform.localToWorld);
        var outEdge = Vector3.Transform(straight ? new Vector3(h, 0, 0) : new Vector3(0, -h, 0), sprite.transform.localToWorld);
        var centre = Cell(4, 4).GetBoardPos();
        AssertNear(ConveyerBeltPanel.SideOffset(dirIn, h), new Vector2(inEdge.X - centre.X, inEdge.Y - centre.Y));
        AssertNear(ConveyerBeltPanel.SideOffset(dirOut, h), new Vector2(outEdge.X - centre.X, outEdge.Y - centre.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

/// <summary>Stage files whose belts cannot run are refused, naming the stage and the cells.</summary>
public class BeltStageCheckTests : StageFolderTest
{
    /// <summary>
    /// The expected messages below spell this number out, so the two must change together.
    /// </summary>
    private const int StageNumber = 42;

    /// <summary>
    /// The record is itself a JSON text stored inside the stage's JSON. A null record leaves
    /// addData null, which is how the "missing" case is made.
    /// </summary>
    private static void AddBelt(JsonObject node, int cell, string? record) =>
        node["panels"]![cell]!["listinfo"]!.AsArray().Add(new JsonObject
        {
            ["paneltype"] = "ConveyerBelt", ["defence"] = -1, ["addData"] = record,
        });

    /// <summary>
    /// The default 36 is the cell of the Start in the open belts below; a closed loop passes the
    /// index of one of its own cells.
    /// </summary>
    private static string Rec(string type, string dirIn, string dirOut, int warp = 36) =>
        $"{{\"Type\":\"{type}\",\"Dir_In\":\"{dirIn}\",\"Dir_Out\":\"{dirOut}\",\"WaropIndex\":{warp}}}";

    [Theory]
    [InlineData("missing", "Stage 42: broken stage file, cell 36: a belt cell has no belt record")]
    [InlineData("malformed", "Stage 42: broken stage file, cell 36: a belt cell has a malformed belt record")]
    [InlineData("no end", "Stage 42: broken stage file, cell 36: belt Start 36 without its End")]
    [InlineData("apart", "Stage 42: broken stage file, cells 37 and 38: belt cell 37 passes Right to a cell that is not the next belt cell")]
    [InlineData("wrong side", "Stage 42: broken stage file, cells 36 and 37: belt cell 36 passes Right to a cell that is not the next belt cell")]
    public void A_belt_that_cannot_run_is_refused(string fault, string reason)
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        switch (fault)
        {
            case "missing": AddBelt(node, 36, null); break;
            // The text breaks off after a key, so it cannot be parsed at all; this differs from
            // having no record.
            case "malformed": AddBelt(node, 36, "{\"Type\":\"Start\",\"Dir_In\":"); break;
            case "no end": AddBelt(node, 36, Rec("Start", "Left", "Right")); AddBelt(node, 37, Rec("Mid", "Left", "Right")); break;
            // Cell 37 leaves to the right into 38, which has no belt, while the End sits one
            // further on at 39. The gap is reported for the cell before it.
            case "apart": AddBelt(node, 36, Rec("Start", "Left", "Right")); AddBelt(node, 37, Rec("Mid", "Left", "Right")); AddBelt(node, 39, Rec("End", "Left", "Right")); break;
            // A piece leaving 36 to the right enters 37 by its left side, but 37 says Top, so
            // being neighbours is not enough.
            case "wrong side": AddBelt(node, 36, Rec("Start", "Left", "Right")); AddBelt(node, 37, Rec("End", "Top", "Right")); break;
        }
        WriteResource($"Data/Stage/{StageNumber}.txt", node.ToJsonString());
        // Refusal shows as a null result plus a log line, not as an exception.
        Assert.Null(DataManager.LoadStage(StageNumber, 0));
        // When no line matches, LastOrDefault gives a default tuple whose message is null, which
        // the next assertion catches.
        var message = Logged.LastOrDefault(l => l.message.StartsWith($"Stage {StageNumber}:")).message;
        Assert.NotNull(message);
        Assert.StartsWith(reason, message);
    }

    [Fact]
    public void A_straight_belt_and_a_closed_loop_are_played()
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        AddBelt(node, 36, Rec("Start", "Left", "Right"));
        AddBelt(node, 37, Rec("Mid", "Left", "Right"));
        // This End points right at cell 39, which belongs to the loop below. That is accepted: an
        // End does not have to lead into a cell of its own belt.
        AddBelt(node, 38, Rec("End", "Left", "Right"));
        // The loop runs 30, 31, 40, 39 and back to 30, which are (3,3), (4,3), (4,4) and (3,4). It
        // has no Start or End, and its cells share index 30.
        AddBelt(node, 30, Rec("Mid", "Bottom", "Right", 30));
        AddBelt(node, 31, Rec("Mid", "Left", "Bottom", 30));
        AddBelt(node, 40, Rec("Mid", "Top", "Left", 30));
        AddBelt(node, 39, Rec("Mid", "Right", "Top", 30));
        WriteResource($"Data/Stage/{StageNumber}.txt", node.ToJsonString());
        Assert.NotNull(DataManager.LoadStage(StageNumber, 0));
    }
}
