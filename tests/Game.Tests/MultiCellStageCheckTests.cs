/*
 * Each test edits the JSON of a valid stage, writes it out as stage 43 and loads it through
 * DataManager, so the checks run on the same text a stage file holds. AddPanel and Square place
 * panels in the node tree, and Load returns the logged refusal or null when the stage loads.
 * UseScratchContent has to run first, because Load writes a resource file.
 */
using System.Text.Json.Nodes;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Stage files with cakes, jewel trees or rings the game could not play are refused, naming the stage and the cells.</summary>
public class MultiCellStageCheckTests : StageFolderTest
{
    private const int StageNumber = 43;

    /// <summary>
    /// Appends to the end of the cell's listinfo, so the panel just added is the last entry; the
    /// cake defence case relies on that.
    /// </summary>
    private static void AddPanel(JsonObject node, int cell, string type, int defence) =>
        node["panels"]![cell]!["listinfo"]!.AsArray().Add(JsonNode.Parse($"{{\"paneltype\":\"{type}\",\"defence\":{defence}}}"));

    /// <summary>
    /// The board has nine cells to a row, so +9 is the cell below: topLeft 30 is (3, 3) and fills
    /// cells 30, 31, 39 and 40.
    /// </summary>
    private static void Square(JsonObject node, int topLeft, string kind, int defence)
    {
        AddPanel(node, topLeft, kind + "_A", defence);
        AddPanel(node, topLeft + 1, kind + "_B", defence);
        AddPanel(node, topLeft + 9, kind + "_C", defence);
        AddPanel(node, topLeft + 10, kind + "_D", defence);
    }

    private string? Load(JsonObject node)
    {
        WriteResource($"Data/Stage/{StageNumber}.txt", node.ToJsonString());
        if (DataManager.LoadStage(StageNumber, 0) != null) return null;
        return Logged.LastOrDefault(l => l.message.StartsWith($"Stage {StageNumber}:")).message;
    }

    [Theory]
    [InlineData("cake defence 2", "Stage 43: broken stage file, cell 31: Cake_B with defence 2, a cake quarter needs at least 3")]
    [InlineData("cake without A", "Stage 43: broken stage file, cell 31: Cake_B without its Cake_A at (3, 3)")]
    [InlineData("ring colour 0", "Stage 43: broken stage file, cell 40: ring colour 0 is not within 1 to 7")]
    [InlineData("ring colour 8", "Stage 43: broken stage file, cell 40: ring colour 8 is not within 1 to 7")]
    [InlineData("tree without jewels", "Stage 43: broken stage file, a jewel tree, but its jewel 2 is no piece (JewelTreeItem)")]
    public void A_stage_whose_multi_cell_panels_cannot_play_is_refused(string fault, string reason)
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        switch (fault)
        {
            case "cake defence 2":
                // Only quarter B drops to 2 while the other three keep 3, so the reason must name
                // cell 31.
                Square(node, 30, "Cake", 3);
                node["panels"]![31]!["listinfo"]!.AsArray().Last()!["defence"] = 2;
                break;
            case "cake without A": AddPanel(node, 31, "Cake_B", 3); break;
            case "ring colour 0": AddPanel(node, 40, "Ring", 0); break;
            case "ring colour 8": AddPanel(node, 40, "Ring", 8); break;
            case "tree without jewels":
                Square(node, 30, "JewelTree", 1);
                // The None stands at index 2 counted from zero, which is the "jewel 2" of the
                // expected reason.
                node["JewelTreeItem"] = JsonNode.Parse("[\"Line_X\",\"Line_Y\",\"None\",\"Bomb\"]");
                break;
        }
        var message = Load(node);
        Assert.NotNull(message);
        Assert.StartsWith(reason, message);
    }

    [Fact]
    public void A_cake_of_three_layers_a_tree_with_its_pieces_and_rings_of_1_to_7_are_played()
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        // Every value sits on its accepted edge: cake defence 3, ring colours 1 and 7.
        Square(node, 30, "Cake", 3);
        Square(node, 50, "JewelTree", 1);
        AddPanel(node, 0, "Ring", 1);
        AddPanel(node, 8, "Ring", 7);
        Assert.Null(Load(node));
    }
}
