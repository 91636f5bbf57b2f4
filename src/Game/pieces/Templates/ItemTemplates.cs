using Threematch.Engine;
using static Threematch.ItemSpec;

namespace Threematch;

/// <summary>
/// The piece templates, one table per family. Kinds whose own class arrives later are served by the plain
/// piece for now, which bursts and completes like any coloured piece.
/// </summary>
public static class ItemTemplates
{
    public const string NormalSound = NormalItem.BrustSoundDefault;

    public static readonly ItemSpec[] Plain =
    {
        new(ItemType.Normal) { Sprites = Colours("Item_Normal"), DestoryScore = 60, BrustSound = NormalSound },
    };

    /// <summary>Pieces formed by match shapes, combinations, trees and bonus time; their abilities play their sounds.</summary>
    public static readonly ItemSpec[] Special =
    {
        new(ItemType.Line_X) { Class = typeof(LineXItem), Sprites = Colours("Item_LineX"), CreateScore = 120, DestoryScore = 60 },
        new(ItemType.Line_Y) { Class = typeof(LineYItem), Sprites = Colours("Item_LineY"), CreateScore = 120, DestoryScore = 60 },
        new(ItemType.Line_C) { Class = typeof(LineCItem), Sprites = Colours("Item_Cross"), CreateScore = 200, DestoryScore = 60 },
        new(ItemType.Bomb) { Class = typeof(BombItem), Sprites = Colours("Item_Bomb"), CreateScore = 200, DestoryScore = 60 },
        new(ItemType.Rainbow) { Class = typeof(RainbowItem), Sprites = new[] { "Item_Rainbow" }, Match = false, CreateScore = 300, DestoryScore = 60 },
        new(ItemType.Butterfly)
        {
            Class = typeof(ButterFlyItem), Sprites = Colours("Item_Butterfly"), DestoryScore = 60, FrameAnimation = true,
            Setup = item => SpecialFrames.Butterfly((ButterFlyItem)item),
        },
        new(ItemType.Ghost)
        {
            Class = typeof(GhostItem), Sprites = new[] { "Item_Ghost", "Item_GhostBurst" }, Match = false, DestoryScore = 60, FrameAnimation = true,
            Setup = item => SpecialFrames.Ghost((GhostItem)item),
        },
        // colourless: two side by side must never count as a line of their own
        new(ItemType.BonusCross) { Class = typeof(BonusCrossItem), Sprites = Colours("Item_BonusCross"), Match = false, CreateScore = 100, DestoryScore = 60 },
        new(ItemType.BonusBomb) { Class = typeof(BonusBombItem), Sprites = Colours("Item_BonusBomb"), Match = false, CreateScore = 100, DestoryScore = 60 },
    };

    /// <summary>Blockers and the pieces stage rules bring in.</summary>
    public static readonly ItemSpec[] Blocker =
    {
        // cleared by bursts beside them (and by any burst on them), never matched nor swapped; they fall
        new(ItemType.Donut) { Class = typeof(DonutItem), Sprites = new[] { "Item_Donut" }, Match = false, Switch = false, ArountBrust = true, DestoryScore = 100, BrustSound = "defense_destroy" },
        new(ItemType.Spiral) { Class = typeof(SpiralItem), Sprites = new[] { "Item_Spiral" }, Match = false, Switch = false, ArountBrust = true, DestoryScore = 100, BrustSound = "spiral_destroy" },
        // coloured pieces that match, swap and burst like plain ones, each with its own rule
        new(ItemType.JellyBear) { Class = typeof(JellyBearItem), Sprites = Colours("Item_JellyBear"), DestoryScore = 200, BrustSound = "bear_destroy" },
        new(ItemType.TimeBomb) { Class = typeof(TimeBombItem), Sprites = Colours("Item_TimeBomb"), DestoryScore = 100, BrustSound = "timebomb_destroy" },
        new(ItemType.Mystery) { Class = typeof(MysteryItem), Sprites = Colours("Item_Mystery"), DestoryScore = 60, BrustSound = NormalSound },
        // six colours, then the same six in their changing look (colour + 5)
        new(ItemType.Chameleon) { Class = typeof(ChameleonItem), Sprites = Concat(Colours("Item_Chameleon"), Colours("Item_ChameleonChange")), DestoryScore = 60, BrustSound = NormalSound },
        new(ItemType.Key) { Class = typeof(KeyItem), Sprites = Colours("Item_Key"), DestoryScore = 100, BrustSound = NormalSound },
        // never burst: it leaves through its own jump; a special formed on its cell lands elsewhere
        new(ItemType.JellyMon) { Class = typeof(JellyMon), Sprites = Concat(Colours("Item_JellyMon"), Colours("Item_JellyMonFull")), Brust = false, HaveNextItem = true },
    };

    /// <summary>The six foods: collected on food-arrival cells, never matched nor burst; the player may swap them along.</summary>
    public static readonly ItemSpec[] Food =
    {
        new(ItemType.Misson_Food1) { Class = typeof(FoodItem), Sprites = new[] { "Item_Food_1" }, Match = false, Brust = false, DestoryScore = 1000 },
        new(ItemType.Misson_Food2) { Class = typeof(FoodItem), Sprites = new[] { "Item_Food_2" }, Match = false, Brust = false, DestoryScore = 1000 },
        new(ItemType.Misson_Food3) { Class = typeof(FoodItem), Sprites = new[] { "Item_Food_3" }, Match = false, Brust = false, DestoryScore = 1000 },
        new(ItemType.Misson_Food4) { Class = typeof(FoodItem), Sprites = new[] { "Item_Food_4" }, Match = false, Brust = false, DestoryScore = 1000 },
        new(ItemType.Misson_Food5) { Class = typeof(FoodItem), Sprites = new[] { "Item_Food_5" }, Match = false, Brust = false, DestoryScore = 1000 },
        new(ItemType.Misson_Food6) { Class = typeof(FoodItem), Sprites = new[] { "Item_Food_6" }, Match = false, Brust = false, DestoryScore = 1000 },
    };

    public static readonly ItemSpec[][] Families = { Plain, Special, Blocker, Food };

    private static List<Template<ItemSpec>>? _all;

    /// <summary>One template per row of every family, made once (templates are pool keys, so they must stay the same objects).</summary>
    public static IReadOnlyList<Template<ItemSpec>> All => _all ??= Build(Families);

    public static List<Template<ItemSpec>> Build(ItemSpec[][] families)
    {
        var list = new List<Template<ItemSpec>>();
        foreach (var family in families)
            foreach (var spec in family) list.Add(Make(spec));
        return list;
    }
}
