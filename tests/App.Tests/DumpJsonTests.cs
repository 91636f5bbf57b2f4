/*
 * Fills a state dump by hand and compares the text from Json.Serialize with that of a
 * reflection-based serializer, first with the map and stage set, then with both null.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Threematch.Engine;

namespace Threematch.App.Tests;

/// <summary>The play driver's dump is written through metadata made at compile time: the same line reflection writes.</summary>
public class DumpJsonTests
{
    [Fact]
    public void A_dump_is_written_as_reflection_writes_it_with_and_without_its_optional_parts()
    {
        // Copies the app's options and replaces only the resolver, so a difference in the text can
        // only come from the metadata.
        var reflection = new JsonSerializerOptions(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var d = new PlayDriver.StateDump
        {
            frame = 90, gameState = "ThreeMatch", stage = 1, matchState = "Playing", step = "Wait", movesLeft = 20, score = 150,
            map = new StageItemManager.MapState { newestStage = 2, markerStage = 1, gold = 7, totalStars = 3, topStage = 1 },
        };
        d.map.stars.Add(3);
        d.goals.Add(new PlayDriver.GoalDump { type = "OrderN", kind = "Red", count = 10, shown = 12 });
        var cell = new PlayDriver.CellDump { index = 3, x = 3, y = 0, piece = "Normal", color = "RED", bursting = true, px = 120, py = -4 };
        cell.panels.Add(new PlayDriver.PanelDump { type = "Default_Full", defence = -1 });
        d.cells.Add(cell);
        Assert.Equal(JsonSerializer.Serialize(d, reflection), Json.Serialize(d));

        d.map = null;
        d.stage = null;
        Assert.Equal(JsonSerializer.Serialize(d, reflection), Json.Serialize(d));
        // The comparison alone would also pass if both left the null map out; this requires the
        // key to be written.
        Assert.Contains("\"map\":null", Json.Serialize(d));
    }
}
