/*
 * Writes one stage file with a chosen blocker fault into scratch content, loads it through
 * DataManager.LoadStage and checks that the load is refused with a logged reason. A valid stage is
 * serialised to JSON and altered there, so the loader meets the fault as it would in a real file.
 * A second test loads values at the edge of what is allowed and expects a stage back.
 * UseScratchContent has to run before the files are written.
 */
using System.Text.Json.Nodes;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Stage files whose blocker values the game would play wrongly are refused, naming the stage and the cell.</summary>
public class BlockerStageCheckTests : StageFolderTest
{
    private const int StageNumber = 41;

    /// <summary>
    /// The cracker rows pass their colour as defence, so a Cracker with defence 8 is a cracker of
    /// colour 8. Cell 40 is x 4, y 4 (4 + 9 * 4).
    /// </summary>
    private static void AddPanel(JsonObject node, int cell, string type, int defence) =>
        node["panels"]![cell]!["listinfo"]!.AsArray().Add(JsonNode.Parse($"{{\"paneltype\":\"{type}\",\"defence\":{defence}}}"));

    private string? Refusal()
    {
        // The load must give null before the log is searched. With no line starting "Stage 41:",
        // LastOrDefault yields a default tuple, whose message is null.
        Assert.Null(DataManager.LoadStage(StageNumber, 0));
        return Logged.LastOrDefault(l => l.message.StartsWith($"Stage {StageNumber}:")).message;
    }

    [Theory]
    [InlineData("cracker colour 0", "cell 40: cracker colour 0 is not within 1 to 7")]
    [InlineData("cracker colour 8", "cell 40: cracker colour 8 is not within 1 to 7")]
    [InlineData("ice cream without defence", "cell 40: ice cream with defence 0")]
    [InlineData("ice cream interval 0", "IceCream_Interval 0 would make ice cream spread every move")]
    [InlineData("source interval 0", "IceCreamCreator_Interval 0 would make ice cream spread every move")]
    [InlineData("tree weights not numbers", "cell 40: a tree, but the tree weights are not numbers")]
    public void A_stage_with_blocker_values_the_game_would_play_wrongly_is_refused(string fault, string reason)
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        switch (fault)
        {
            case "cracker colour 0": AddPanel(node, 40, "Cracker", 0); break;
            case "cracker colour 8": AddPanel(node, 40, "Cracker", 8); break;
            case "ice cream without defence": AddPanel(node, 40, "IceCream_Block", 0); break;
            // The interval belongs to the whole stage, so the expected reason names no cell.
            case "ice cream interval 0": node["IceCream_Interval"] = 0; break;
            case "source interval 0": node["IceCreamCreator_Interval"] = 0; break;
            case "tree weights not numbers":
                AddPanel(node, 40, "S_Tree", 2);
                // The weights live in a file apart from the stage; the tree on cell 40 makes them
                // matter.
                WriteResource("Data/Stage/Item/S_TreeData.txt", "{\"List_Prob\":[[\"ten\",1,1,1,1,1,1,1,1,1,1,1,1,1,1]]}");
                break;
        }
        WriteResource($"Data/Stage/{StageNumber}.txt", node.ToJsonString());
        var message = Refusal();
        Assert.NotNull(message);
        Assert.Contains(reason, message);
    }

    [Theory]
    // the cracker colours a stage may give, the tree file's state: all are played
    [InlineData(1, null)]
    [InlineData(7, "{\"List_Prob\":[[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]]}")]
    public void Crackers_of_colour_1_to_7_and_trees_without_or_with_zero_weights_are_played(int colour, string? trees)
    {
        UseScratchContent();
        var node = JsonNode.Parse(Json.Serialize(ValidStage()))!.AsObject();
        AddPanel(node, 40, "Cracker", colour);
        AddPanel(node, 41, "S_Tree", 1);
        // Null leaves the tree file unwritten, which is the case of a stage with trees but no
        // weights.
        if (trees != null) WriteResource("Data/Stage/Item/S_TreeData.txt", trees);
        WriteResource($"Data/Stage/{StageNumber}.txt", node.ToJsonString());
        Assert.NotNull(DataManager.LoadStage(StageNumber, 0));
    }
}
