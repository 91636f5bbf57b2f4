/*
 * Refuses stage records whose cake, ring, jewel-tree or conveyer-belt panels could not work in a
 * match. CheckMultiCell walks the panels cell by cell, then hands over to CheckBelts, which parses
 * the belt records through ReadBelt into an array by cell and afterwards compares each belt cell
 * with its neighbours. Neighbour and Opposite supply the board geometry for that comparison. The
 * first problem found travels back as text and ends the check; null means that nothing was found.
 */
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The multi-cell and active panels' part of the stage check: cakes that could never blast, jewel trees with
/// nothing to throw, rings of no colour, and belts whose cells do not make one chain from Start to End.
/// </summary>
public static partial class StageCheck
{
    /// <summary>A cake quarter loses its last layer only to stay; below this it could not take its share of the eight hits.</summary>
    public const int MinCakeDefence = 3;

    /// <summary>
    /// Validate must have passed its own tests first: the panel lists, their entries and
    /// JewelTreeItem are read here without null checks.
    /// </summary>
    private static string? CheckMultiCell(Stage s)
    {
        bool tree = false;
        for (int i = 0; i < Cells; i++)
        {
            foreach (var p in s.panels[i].listinfo)
            {
                switch (p.paneltype)
                {
                    case PanelType.Cake_A or PanelType.Cake_B or PanelType.Cake_C or PanelType.Cake_D when p.defence < MinCakeDefence:
                        return $"cell {i}: {p.paneltype} with defence {p.defence}, a cake quarter needs at least {MinCakeDefence}";
                    case PanelType.Ring when p.defence < (int)ColorType.RED || p.defence > (int)ColorType.Rnd:
                        return $"cell {i}: ring colour {p.defence} is not within 1 to 7";
                    case PanelType.JewelTree_A:
                        tree = true;
                        break;
                }
            }
        }
        // The jewels matter only when a tree stands on the board. Looking for the A quarter is
        // enough, because CheckQuarters has already refused B, C or D quarters without their A.
        if (tree)
            for (int k = 0; k < s.JewelTreeItem.Length; k++)
                if (s.JewelTreeItem[k] == ItemType.None) return $"a jewel tree, but its jewel {k} is no piece (JewelTreeItem)";
        return CheckBelts(s);
    }

    /// <summary>
    /// Gives either a record with problem null, or null with problem set. The problem text has no
    /// subject, since the caller puts the cell number in front.
    /// </summary>
    private static ConveyerBeltInfo? ReadBelt(PanelData p, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(p.addData)) { problem = "has no belt record"; return null; }
        ConveyerBeltInfo? info;
        try { info = Json.Deserialize<ConveyerBeltInfo>(p.addData); }
        catch (Exception e) { problem = "has a malformed belt record (" + e.Message.Replace('\n', ' ') + ")"; return null; }
        if (info == null) { problem = "has no belt record"; return null; }
        // An enum field can hold a number that names no member, so this must precede the link
        // tests, which calculate with the sides.
        if (!Enum.IsDefined(info.Type) || !Enum.IsDefined(info.Dir_In) || !Enum.IsDefined(info.Dir_Out))
        { problem = "has a belt record with an unknown type or side"; return null; }
        if (info.Dir_In == info.Dir_Out) { problem = $"has a belt record that enters and leaves on the {info.Dir_In} side"; return null; }
        return info;
    }

    /// <summary>
    /// Returns -1 off the board. Column and row are tested separately because cell + 1 would wrap:
    /// right of cell 8 is x = 9, so -1, not cell 9 in the next row.
    /// </summary>
    private static int Neighbour(int cell, ConveyerBeltDir side)
    {
        int x = cell % MatchDefine.MaxX, y = cell / MatchDefine.MaxX;
        switch (side)
        {
            case ConveyerBeltDir.Left: x--; break;
            case ConveyerBeltDir.Right: x++; break;
            case ConveyerBeltDir.Top: y--; break;
            default: y++; break;
        }
        return x < 0 || y < 0 || x >= MatchDefine.MaxX || y >= MatchDefine.MaxY ? -1 : x + MatchDefine.MaxX * y;
    }

    /// <summary>
    /// Relies on the sides being numbered 0 to 3 with facing sides two apart: 1 gives 3, and 3
    /// gives (3 + 2) % 4 = 1.
    /// </summary>
    private static ConveyerBeltDir Opposite(ConveyerBeltDir d) => (ConveyerBeltDir)(((int)d + 2) % 4);

    private static string? CheckBelts(Stage s)
    {
        // Filled completely before any link is tested, since a link may point to a higher or a
        // lower cell.
        var belts = new ConveyerBeltInfo?[Cells];
        bool any = false;
        for (int i = 0; i < Cells; i++)
            foreach (var p in s.panels[i].listinfo)
            {
                if (p.paneltype != PanelType.ConveyerBelt) continue;
                var info = ReadBelt(p, out var problem);
                if (info == null) return $"cell {i}: a belt cell {problem}";
                belts[i] = info;
                any = true;
            }
        if (!any) return null;
        for (int i = 0; i < Cells; i++)
        {
            var b = belts[i];
            if (b == null) continue;
            // every link inside the belt joins two belt cells that face each other
            if (b.Type != ConveyerBeltType.End)
            {
                int next = Neighbour(i, b.Dir_Out);
                var n = next >= 0 ? belts[next] : null;
                // If cell 10 passes Right, cell 11 must take from Left and must not be a Start,
                // which has no cell before it.
                if (n == null || n.Type == ConveyerBeltType.Start || n.Dir_In != Opposite(b.Dir_Out))
                    return $"cells {i} and {next}: belt cell {i} passes {b.Dir_Out} to a cell that is not the next belt cell";
            }
            // The same link seen from the receiving cell; without it, a cell that nothing passes
            // to would go unnoticed.
            if (b.Type != ConveyerBeltType.Start)
            {
                int prev = Neighbour(i, b.Dir_In);
                var n = prev >= 0 ? belts[prev] : null;
                if (n == null || n.Type == ConveyerBeltType.End || n.Dir_Out != Opposite(b.Dir_In))
                    return $"cells {prev} and {i}: belt cell {i} takes from {b.Dir_In}, a cell that is not the belt cell before it";
            }
            // Start and End are paired by WaropIndex alone, wherever the End stands.
            if (b.Type == ConveyerBeltType.Start)
            {
                bool end = false;
                for (int j = 0; j < Cells; j++)
                    if (belts[j] is { Type: ConveyerBeltType.End } e && e.WaropIndex == b.WaropIndex) end = true;
                if (!end) return $"cell {i}: belt Start {b.WaropIndex} without its End";
            }
        }
        return null;
    }
}
