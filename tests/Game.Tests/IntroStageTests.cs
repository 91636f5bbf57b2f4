/*
 * Loads stages 11 to 29 through DataManager and checks each against the kinds it is listed to
 * introduce. The stage must load without logging, serialize back to exactly its stored text, and
 * carry one or two goals with positive counts.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The shipped stages that bring in new kinds: each loads as the editor writes it and holds what it introduces and its goals count.</summary>
public class IntroStageTests : HeadlessTest
{
    /// <summary>
    /// Each string is split on spaces, and every part must equal the enum name of a panel type or
    /// an item type.
    /// </summary>
    public static TheoryData<int, string> Stages => new()
    {
        { 11, "Donut" }, { 12, "Spiral" }, { 13, "Bread_Block" }, { 14, "Ice_Cage Lolly_Cage" }, { 15, "Wafer_floor" },
        { 16, "FoodArrive" }, { 17, "TimeBomb" }, { 18, "Jam Default_Empty" }, { 19, "Chameleon MagicColor" },
        { 20, "JellyBear JellyBearStart" }, { 21, "IceCream_Block IceCream_Creator" }, { 22, "Cracker S_Tree" }, { 23, "Mystery" },
        { 24, "Key Bottle_Cage" },
        { 25, "ConveyerBelt" }, { 26, "Cake_A Cake_B Cake_C Cake_D Ice_Cage" }, { 27, "JewelTree_A JewelTree_D" },
        { 28, "Ring" }, { 29, "JellyMon" },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_loads_in_the_editors_form_and_holds_its_new_kinds(int n, string kinds)
    {
        var s = DataManager.LoadStage(n, 0);
        Assert.NotNull(s);
        Assert.Empty(Logged);
        // This is a comparison of whole texts, so even a difference in spacing or field order
        // fails.
        Assert.Equal(Resources.LoadText(DataManager.StageResource + n), Json.Serialize(s));
        // Panels and items go into one set, so a listed name may come from either.
        var present = new HashSet<string>();
        foreach (var c in s!.panels) foreach (var p in c.listinfo) present.Add(p.paneltype.ToString());
        foreach (var i in s.items) present.Add(i.ToString());
        foreach (var k in kinds.Split(' ')) Assert.Contains(k, present);
        Assert.InRange(s.missionInfo.Count, 1, 2);
        Assert.All(s.missionInfo, g => Assert.True(g.count > 0, $"{g.kind} counts {g.count}"));
    }
}
