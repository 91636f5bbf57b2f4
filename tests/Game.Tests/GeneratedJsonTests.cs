/*
 * Feeds the same JSON text through two serializer set-ups and requires the same outcome from both.
 * The reflection options copy the game's shared options and swap only the metadata source, and
 * SameAsReflection reads and rewrites a text with each and compares the results or the error
 * messages. Its texts come from shipped stages, settings resources, records filled in the test and
 * odd hand-written fragments. One more test checks that the shared options do use compiled
 * metadata, because otherwise the comparisons would set reflection against itself.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// The game's files are read and written through metadata made at compile time: what they give must be what
/// reflection over the same types gives, record for record, text for text and error for error.
/// </summary>
public class GeneratedJsonTests
{
    /// <summary>
    /// The copy constructor carries over every other setting of the shared options, so a difference
    /// between the two sides can only come from where the type metadata is made.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Static because xunit reads member data without an instance of the class. The ordinal sort
    /// gives the cases one order on every machine, since a directory listing promises none.
    /// </summary>
    public static TheoryData<string> ShippedStages()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Resources.ContentRoot, "Data", "Stage"), "*.txt").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_shipped_stage_reads_and_writes_as_reflection_does(string stage)
    {
        // A stage that fails to load gives null, and the deserializer answers that with
        // ArgumentNullException. SameAsReflection catches only JsonException, so the test fails
        // instead of passing on two equal errors.
        var text = Resources.LoadText(DataManager.StageResource + stage)!;
        SameAsReflection<Stage>(text);
        // belt cells carry their own record as text
        foreach (var cell in DataManager.ParseStage(text)!.panels)
            foreach (var p in cell.listinfo)
                if (p.paneltype == PanelType.ConveyerBelt && p.addData != null) SameAsReflection<ConveyerBeltInfo>(p.addData);
    }

    [Fact]
    public void Settings_weights_and_the_saved_game_read_and_write_as_reflection_does()
    {
        SameAsReflection<SecurityPlayerPrefs.Settings>(Resources.LoadText(SecurityPlayerPrefs.SettingsResource)!);
        SameAsReflection<GameManager.AppSettings>(Resources.LoadText("Settings/App")!);
        SameAsReflection<GameManager.ServiceIds>(Resources.LoadText("Settings/GameServices")!);
        SameAsReflection<GameManager.DeveloperSettings>(Resources.LoadText("Settings/Developer")!);
        SameAsReflection<TimeSettings>(Resources.LoadText(TimeSettings.Resource)!);
        SameAsReflection<MysteryData>(Resources.LoadText(DataManager.MysteryResource)!);
        SameAsReflection<S_TreeData>(Resources.LoadText(DataManager.S_TreeResource)!);

        // Values that differ from the defaults make a member lost in reading visible: if the
        // compiled side skipped MyGold, it would write 0 where reflection writes 120.
        var game = new GameData { BestStartData = "3210", MyGold = 120, CurrentStage = 4, AdsFreeChk = true };
        game.MyItemCnt.AddRange(new[] { 2, 0, 5 });
        game.BestStars[1] = 3; // not carried
        SameAsReflection<GameData>(JsonSerializer.Serialize(game, Reflection));

        var map = new StageItemManager.MapState { newestStage = 3, markerStage = null, gold = 9, totalStars = 5, topStage = 1 };
        map.stars.AddRange(new[] { 3, 2 });
        SameAsReflection<StageItemManager.MapState>(JsonSerializer.Serialize(map, Reflection));
    }

    /// <summary>Text a hand or another tool may have left: numbers as strings, enums by number, nulls, missing keys, wrong shapes.</summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"limit_Move\":\"25\",\"scoreStar1\":\"100\"}")]
    [InlineData("{\"items\":[0,1,\"Bomb\"],\"colors\":[\"Red\",2]}")]
    [InlineData("{\"defaultSpawnLineY\":null,\"missionInfo\":null,\"DropDirs\":[[\"U\",\"L\"],null]}")]
    [InlineData("{\"unknownKey\":{\"deep\":[1,2]},\"isUseGravity\":true}")]
    [InlineData("{\"limit_Move\":\"many\"}")]
    [InlineData("{\"items\":5}")]
    [InlineData("{\"colors\":[\"NoSuchColour\"]}")]
    [InlineData("{\"panels\":[{\"listinfo\":[{\"paneltype\":1,\"defence\":true}]}]}")]
    [InlineData("{\"limit_Move\":20,}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void An_odd_stage_text_reads_or_fails_as_reflection_does(string text) => SameAsReflection<Stage>(text);

    [Fact]
    public void The_shared_options_take_the_game_types_from_the_compiled_metadata()
    {
        // OriginatingResolver names the resolver that supplied a type's metadata, so a type that
        // fell back to reflection fails here even though its texts would still match.
        foreach (var t in new[] { typeof(Stage), typeof(PanelData), typeof(GameData), typeof(SecurityPlayerPrefs.Settings) })
            Assert.IsType<GameJson>(Json.Options.GetTypeInfo(t).OriginatingResolver);
    }

    /// <summary>
    /// Both records are finally written by the reflection options, so equal text means equal
    /// content and no Equals on the records is needed. The text "null" reads as a null record and
    /// is written as "null" on both sides. When both sides reject a text, both results stay null
    /// and the messages decide.
    /// </summary>
    private static void SameAsReflection<T>(string text)
    {
        string? expected = null, actual = null, expectedError = null, actualError = null;
        try { expected = JsonSerializer.Serialize(JsonSerializer.Deserialize<T>(text, Reflection), Reflection); }
        catch (JsonException e) { expectedError = e.Message; }
        try
        {
            // A failed Assert inside this try is not a JsonException, so it passes the catch and
            // fails the test directly.
            var record = Json.Deserialize<T>(text);
            // written through the compiled metadata too, then compared as reflection writes it
            Assert.Equal(JsonSerializer.Serialize(record, Reflection), Json.Serialize(record));
            actual = JsonSerializer.Serialize(record, Reflection);
        }
        catch (JsonException e) { actualError = e.Message; }
        // Errors are compared first: when only one side throws, the failure then shows its message
        // rather than just a missing text.
        Assert.Equal(expectedError, actualError);
        Assert.Equal(expected, actual);
    }
}
