using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The blocker panels' part of the stage check: values the game would take without complaint and then play
/// wrongly (a cracker no colour can break, ice cream that spreads nothing, ice cream spreading every move, a
/// tree that draws from weights that could not be read).
/// </summary>
public static partial class StageCheck
{
    /// <summary>The tree weights as the game would read them, or none when the file is present but unreadable; replaceable by tests.</summary>
    public static Func<TreeWeights> ReadTreeWeights = DefaultTreeWeights;

    public enum TreeWeights { Readable, Missing, NotNumbers }

    private static TreeWeights DefaultTreeWeights()
    {
        if (Resources.LoadText(DataManager.S_TreeResource) == null) return TreeWeights.Missing;
        return DataManager.LoadSTreeData(0) == null ? TreeWeights.NotNumbers : TreeWeights.Readable;
    }

    private static string? CheckBlockers(Stage s)
    {
        // An interval below 1 passes its test after every move, and the two tests join by AND: the stage's
        // ice cream would spread every move whatever the other interval says.
        if (s.IceCream_Interval < 1) return $"IceCream_Interval {s.IceCream_Interval} would make ice cream spread every move";
        if (s.IceCreamCreator_Interval < 1)
            return $"IceCreamCreator_Interval {s.IceCreamCreator_Interval} would make ice cream spread every move";

        int tree = -1;
        for (int i = 0; i < Cells; i++)
        {
            foreach (var p in s.panels[i].listinfo)
            {
                switch (p.paneltype)
                {
                    case PanelType.Cracker when p.defence < (int)ColorType.RED || p.defence > (int)ColorType.Rnd:
                        return $"cell {i}: cracker colour {p.defence} is not within 1 to 7";
                    case PanelType.IceCream_Block when p.defence < 1:
                        return $"cell {i}: ice cream with defence {p.defence} would spread ice cream that is never there";
                    case PanelType.S_Tree when tree < 0:
                        tree = i;
                        break;
                }
            }
        }
        if (tree >= 0 && ReadTreeWeights() == TreeWeights.NotNumbers)
            return $"cell {tree}: a tree, but the tree weights are not numbers";
        return null;
    }
}
