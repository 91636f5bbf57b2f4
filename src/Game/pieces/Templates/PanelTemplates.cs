using System.Numerics;
using Threematch.Engine;
using static Threematch.PanelSpec;

namespace Threematch;

/// <summary>
/// The panel templates, one table per family. The rule flags are what the board relies on: holes and fixed
/// blocks hold no piece, cages hold a piece that cannot fall, markers are never chosen by a hit, layered kinds
/// can be hit and removed.
/// The jelly-bear start is the base panel itself: a marker that is never hit.
/// </summary>
public static class PanelTemplates
{
    /// <summary>The floor tile, the hole and the spawn cell.</summary>
    public static readonly PanelSpec[] Floor =
    {
        new(PanelType.Default_Full) { Class = typeof(DefaultPanel), Sprites = new[] { "Panel_Floor_1", "Panel_Floor_2" }, PanelBrust = false, PanelDestroy = false, ArountBrust = false },
        new(PanelType.Default_Empty) { Class = typeof(EmptyPanel), ItemExist = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelBrust = false, PanelDestroy = false, ArountBrust = false, TogetherMission = false },
        new(PanelType.Creator_Empty) { Class = typeof(CreatorEmptyPanel), ItemExist = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelBrust = false, PanelDestroy = false, ArountBrust = false, TogetherMission = false },
    };

    /// <summary>Mission floors under the piece, hit by the cell's own bursts.</summary>
    public static readonly PanelSpec[] MissionFloor =
    {
        new(PanelType.Wafer_floor) { Class = typeof(WaferPanel), Sprites = Levels("Panel_Wafer", 3), DestoryScore = 100, ArountBrust = false, BrustSound = "w_crush" },
        // spreads, is never hit (the hit chooser passes over it) and never removed
        new(PanelType.Jam) { Class = typeof(JamPanel), Sprites = new[] { "Panel_Jam" }, ArountBrust = false, PanelDestroy = false },
    };

    /// <summary>Blocks that stand instead of a piece.</summary>
    public static readonly PanelSpec[] Block =
    {
        new(PanelType.Fixed_Block) { Class = typeof(FixedPanel), Sprites = new[] { "Panel_Fixed" }, ItemExist = false, ItemDrop = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelBrust = false, PanelDestroy = false, ArountBrust = false, TogetherMission = false },
        Blocker(PanelType.Bread_Block, typeof(BreadPanel), Levels("Panel_Bread", 5), 100, "bread_destroy"),
        Blocker(PanelType.IceCream_Block, typeof(IceCreamPanel), Levels("Panel_IceCream", 3), 100, "icecream_removed"),
        new(PanelType.IceCream_Creator) { Class = typeof(IceCreamCreatorPanel), Sprites = new[] { "Panel_IceCreamCreator" }, ItemExist = false, ItemDrop = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelBrust = false, PanelDestroy = false, ArountBrust = false, TogetherMission = false },
        Blocker(PanelType.S_Tree, typeof(S_TreePanel), Levels("Panel_STree", 3), 100, "defense_destroy"),
        Blocker(PanelType.Cracker, typeof(CrackerPanel), Levels("Panel_Cracker", 6), 200, "cracker_destroy"),
    };

    /// <summary>Cages over a piece: it stays, it cannot fall nor be swapped, a burst on it hits the cage.</summary>
    public static readonly PanelSpec[] Cage =
    {
        new(PanelType.Lolly_Cage) { Class = typeof(LollyCagePanel), Sprites = Levels("Panel_Lolly", 2), DestoryScore = 100, ItemDrop = false, ItemSwitch = false, ItemBrust = false, ArountBrust = false, BrustSound = "cage_destroy" },
        new(PanelType.Ice_Cage) { Class = typeof(IceCagePanel), Sprites = Levels("Panel_IceCage", 3), DestoryScore = 100, ItemDrop = false, ItemSwitch = false, ItemBrust = false, ArountBrust = false, BrustSound = "ice_crush" },
        // only keys open it, so no hit ever reaches it
        new(PanelType.Bottle_Cage) { Class = typeof(BottleCagePanel), Sprites = Levels("Panel_Bottle", 3), DestoryScore = 200, ItemDrop = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelBrust = false, ArountBrust = false, BrustSound = "bottle_destroy" },
    };

    /// <summary>Dispensers: cells that hand out pieces to the cell they feed; no piece stands on them.</summary>
    public static readonly PanelSpec[] Dispenser =
    {
        Creator(PanelType.Creator_Food), Creator(PanelType.Creator_Sprial), Creator(PanelType.Creator_TimeBomb),
        Creator(PanelType.Creator_Food_Sprial), Creator(PanelType.Creator_Food_TimeBomb), Creator(PanelType.Creator_Sprial_TimeBomb),
        Creator(PanelType.Creator_Key), Creator(PanelType.Creator_Key_Food), Creator(PanelType.Creator_Key_TimeBomb),
    };

    /// <summary>Markers that only tell the board something; never chosen by a hit.</summary>
    public static readonly PanelSpec[] Marker =
    {
        new(PanelType.MagicColor) { Class = typeof(MagicColorPanel), Sprites = new[] { "Panel_MagicColor" }, PanelBrust = false, PanelDestroy = false, ArountBrust = false },
        new(PanelType.Warp_In) { Class = typeof(WarpInPanel), DestoryScore = 50, Sprites = new[] { "Panel_WarpIn" }, PanelDestroy = false, ArountBrust = false },
        new(PanelType.Warp_Out) { Class = typeof(WarpOutPanel), DestoryScore = 50, Sprites = new[] { "Panel_WarpOut" }, PanelDestroy = false, ArountBrust = false },
        new(PanelType.FoodArrive) { Class = typeof(FoodArvPanel), Sprites = new[] { "Panel_FoodArrive" }, PanelBrust = false, PanelDestroy = false, ArountBrust = false },
        new(PanelType.JellyBearStart) { Sprites = new[] { "Panel_BearStart" }, PanelBrust = false, PanelDestroy = false, ArountBrust = false },
        new(PanelType.ConveyerBelt) { Class = typeof(ConveyerBeltPanel), Sprites = new[] { "Panel_Belt_Straight", "Panel_Belt_Curve" }, PanelBrust = false, PanelDestroy = false, ArountBrust = false },
    };

    /// <summary>Kinds that span cells or act by themselves.</summary>
    public static readonly PanelSpec[] MultiCell =
    {
        Cake(PanelType.Cake_A), Cake(PanelType.Cake_B), Cake(PanelType.Cake_C), Cake(PanelType.Cake_D),
        // all four cells share the A panel, which draws the whole tree; every hit grows a jewel and is refused
        JewelTree(PanelType.JewelTree_A), JewelTree(PanelType.JewelTree_B), JewelTree(PanelType.JewelTree_C), JewelTree(PanelType.JewelTree_D),
        // fed only by the ring check, never by a hit; no piece stands in it until it is fed
        new(PanelType.Ring) { Class = typeof(RingPanel), Sprites = Levels("Panel_Ring", 6), DestoryScore = 300, ItemExist = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelBrust = false, ArountBrust = false },
    };

    public static readonly PanelSpec[][] Families = { Floor, MissionFloor, Block, Cage, Dispenser, Marker, MultiCell };

    private static PanelSpec Blocker(PanelType type, Type cls, string[] sprites, int score, string sound) => new(type)
    {
        Class = cls, Sprites = sprites, DestoryScore = score, BrustSound = sound,
        ItemExist = false, ItemDrop = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false,
    };

    private static PanelSpec Creator(PanelType type) => new(type)
    {
        Class = typeof(CreatorPanel), Sprites = new[] { "Panel_Creator" }, Handle = "Panel_CreatorHandle",
        ItemExist = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false,
        PanelBrust = false, PanelDestroy = false, ArountBrust = false, TogetherMission = false,
    };

    private static PanelSpec Cake(PanelType type) => new(type)
    {
        Class = typeof(CakePanel), Sprites = Levels("Panel_" + type, 3), DestoryScore = 100, BrustSound = "defense_destroy",
        ItemExist = false, ItemDrop = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false,
    };

    private static PanelSpec JewelTree(PanelType type) => new(type)
    {
        Class = typeof(JewelTreePanel), Sprites = new[] { "Panel_JewelTree" },
        SpriteSize = MatchDefine.BoardWidth * 2, SpriteOffset = new Vector2(MatchDefine.BoardWidth * 0.5f, -MatchDefine.BoardHeight * 0.5f),
        ItemExist = false, ItemDrop = false, ItemMatch = false, ItemSwitch = false, ItemBrust = false, PanelDestroy = false,
    };

    private static List<Template<PanelSpec>>? _all;

    public static IReadOnlyList<Template<PanelSpec>> All => _all ??= Build(Families);

    public static List<Template<PanelSpec>> Build(PanelSpec[][] families)
    {
        var list = new List<Template<PanelSpec>>();
        foreach (var family in families)
            foreach (var spec in family) list.Add(Make(spec));
        return list;
    }

    private static readonly Dictionary<Template, Panel> InfoCache = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A panel carrying the template's values, made once per template and never put into the scene:
    /// what callers read a kind's rule flags from without taking a panel from the pool.
    /// </summary>
    public static Panel Info(Template<PanelSpec> template)
    {
        if (InfoCache.TryGetValue(template, out var info)) return info;
        info = (Panel)Activator.CreateInstance(template.Data.Class)!;
        Apply(info, template.Data);
        info.m_PanelType = template.Data.Type;
        InfoCache[template] = info;
        return info;
    }
}
