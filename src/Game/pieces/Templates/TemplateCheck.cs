using System.Reflection;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The start-up check of the template tables: every kind a stage file can name has a template, and the rule
/// flags the board relies on hold. A broken table is a content error that would only show in the middle of a
/// match (a cell waiting for a hit that never completes, a piece falling out of a cage), so it is refused up front.
/// </summary>
public static class TemplateCheck
{
    /// <summary>Placed by the cell at their own spot and never pushed on a cell's stack, so no hit the cell chooses reaches them.</summary>
    public static bool IsUnstacked(PanelType t) => t is PanelType.Default_Full or PanelType.ConveyerBelt
        or PanelType.JellyBearStart or PanelType.FoodArrive or PanelType.Warp_Out or PanelType.Warp_In;

    /// <summary>The piece kinds a stage file, a rule or a combination can put on a cell (every member but the two markers).</summary>
    public static IEnumerable<ItemType> PieceKinds()
    {
        foreach (var t in Enum.GetValues<ItemType>())
            if (t != ItemType.None && t != ItemType.CondItem_Last) yield return t;
    }

    public static IEnumerable<PanelType> PanelKinds() => Enum.GetValues<PanelType>();

    /// <summary>The first problem of the game's own tables, or null.</summary>
    public static string? Validate() => Validate(ItemTemplates.All, PanelTemplates.All);

    /// <summary>The first problem found, naming the kind and the rule, or null when the tables are sound.</summary>
    public static string? Validate(IReadOnlyList<Template<ItemSpec>> items, IReadOnlyList<Template<PanelSpec>> panels)
    {
        var pieceByType = new Dictionary<ItemType, ItemSpec>();
        foreach (var t in items)
        {
            var s = t.Data;
            if (pieceByType.ContainsKey(s.Type)) return $"piece {s.Type}: more than one template";
            pieceByType[s.Type] = s;
            var p = CheckPiece(s);
            if (p != null) return $"piece {s.Type}: {p}";
        }
        foreach (var k in PieceKinds())
            if (!pieceByType.ContainsKey(k)) return $"piece {k}: no template";

        var panelByType = new Dictionary<PanelType, PanelSpec>();
        foreach (var t in panels)
        {
            var s = t.Data;
            if (panelByType.ContainsKey(s.Type)) return $"panel {s.Type}: more than one template";
            panelByType[s.Type] = s;
            var p = CheckPanel(s);
            if (p != null) return $"panel {s.Type}: {p}";
        }
        foreach (var k in PanelKinds())
            if (!panelByType.ContainsKey(k)) return $"panel {k}: no template";
        return null;
    }

    /// <summary>Validates the game's tables; a failure is logged and raised, since no match may run on them.</summary>
    public static void Verify()
    {
        var problem = Validate();
        if (problem == null) return;
        Log.Error("Template check failed: " + problem);
        throw new InvalidOperationException("Template check failed: " + problem);
    }

    private static string? CheckPiece(ItemSpec s)
    {
        if (s.Class == null || !typeof(Item).IsAssignableFrom(s.Class) || s.Class.IsAbstract)
            return "class must be a concrete piece class";
        if (s.Class.GetConstructor(Type.EmptyTypes) == null) return "class needs a constructor without arguments";
        if (s.DestoryTime < 0) return "destroy time below 0";
        if (s.Sprites == null || s.Sprites.Length == 0) return "no sprite";
        // a burst the cell starts must end: a class whose burst never completes may not be burst
        if (s.Brust && !Overrides(s.Class, nameof(Item.Brust), typeof(Action)))
            return "rule 'a piece that may burst completes its burst' broken: the class keeps the base burst";
        if (s.Type == ItemType.JellyMon && s.Brust) return "rule 'the jelly monster is never burst' broken: m_Brust is on";
        if (s.Type == ItemType.JellyMon && !s.HaveNextItem) return "rule 'a special formed on the jelly monster lands elsewhere' broken: HaveNextItem is off";
        if (s.Type == ItemType.Chameleon && s.Sprites.Length < 2 * MatchDefine.MaxColor)
            return "rule 'the chameleon has six colours and six changing looks' broken: fewer than 12 sprites";
        if (s.Type == ItemType.Ghost && s.Sprites.Length < 2) return "rule 'the ghost has a normal and a bursting sprite' broken";
        if (IsColoured(s.Type) && s.Sprites.Length < MatchDefine.MaxColor)
            return "rule 'a coloured kind has one sprite per colour' broken";
        return null;
    }

    private static bool IsColoured(ItemType t) => t is ItemType.Normal or ItemType.Line_X or ItemType.Line_Y or ItemType.Line_C
        or ItemType.Bomb or ItemType.Butterfly or ItemType.JellyBear or ItemType.TimeBomb or ItemType.Mystery
        or ItemType.Chameleon or ItemType.Key or ItemType.JellyMon or ItemType.BonusCross or ItemType.BonusBomb;

    private static string? CheckPanel(PanelSpec s)
    {
        if (s.Class == null || !typeof(Panel).IsAssignableFrom(s.Class) || s.Class.IsAbstract)
            return "class must be a concrete panel class";
        if (s.Class.GetConstructor(Type.EmptyTypes) == null) return "class needs a constructor without arguments";
        if (s.DestoryTime < 0) return "destroy time below 0";
        switch (s.Type)
        {
            case PanelType.Default_Empty:
                if (s.ItemExist || s.PanelDestroy) return "rule 'a hole holds no piece and is never removed' broken";
                break;
            case PanelType.Fixed_Block:
                if (s.ItemExist || s.PanelDestroy) return "rule 'a fixed block holds no piece and is never removed' broken";
                break;
            case PanelType.Lolly_Cage or PanelType.Ice_Cage or PanelType.Bottle_Cage:
                if (!s.ItemExist || s.ItemDrop) return "rule 'a cage holds a piece that cannot fall' broken";
                break;
        }
        if (s.Type == PanelType.Bottle_Cage && s.PanelBrust) return "rule 'only keys open a bottle cage' broken: PanelBrust is on";
        if (s.Type == PanelType.Ring && s.PanelBrust) return "rule 'a ring is fed only by the ring check' broken: PanelBrust is on";
        if (IsLayered(s.Type) && (!s.PanelBrust || !s.PanelDestroy))
            return "rule 'a layered kind can be hit and removed' broken";
        if (IsLayered(s.Type) && s.Sprites.Length == 0) return "rule 'a layered kind shows its layers' broken: no sprite";
        if (s.Type == PanelType.Cracker && s.Sprites.Length < MatchDefine.MaxColor) return "rule 'a cracker has one sprite per colour' broken";
        if (s.Type == PanelType.Ring && s.Sprites.Length < MatchDefine.MaxColor) return "rule 'a ring has one sprite per colour' broken";
        if (IsMarker(s.Type) && s.PanelBrust) return "rule 'a marker is never chosen by a hit' broken: PanelBrust is on";
        // the cell's hit chooser gives a stacked panel a hit whenever PanelBrust is on; jam it always passes over
        if (s.PanelBrust && !IsUnstacked(s.Type) && s.Type != PanelType.Jam
            && !Overrides(s.Class, nameof(Panel.Brust), typeof(Board), typeof(Panel.Complete)))
            return "rule 'a panel a hit can reach answers the hit' broken: PanelBrust is on but the class keeps the base hit";
        return null;
    }

    private static bool IsLayered(PanelType t) => t is PanelType.Lolly_Cage or PanelType.Ice_Cage or PanelType.Bread_Block
        or PanelType.Wafer_floor or PanelType.IceCream_Block or PanelType.S_Tree or PanelType.Cracker
        or (>= PanelType.Cake_A and <= PanelType.Cake_D);

    // Stacked kinds that only mark the cell: the hit chooser must stop at them without a hit.
    private static bool IsMarker(PanelType t) => t is PanelType.MagicColor or PanelType.Creator_Empty or PanelType.IceCream_Creator
        or PanelType.Default_Empty or PanelType.Fixed_Block or (<= PanelType.Creator_Food and >= PanelType.Creator_Key_TimeBomb);

    private static bool Overrides(Type type, string method, params Type[] args)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        if (m == null) return false;
        var baseType = m.GetBaseDefinition().DeclaringType;
        return m.DeclaringType != baseType;
    }
}
