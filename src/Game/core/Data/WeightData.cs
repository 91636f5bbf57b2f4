using System.Text.Json.Serialization;

namespace Threematch;

/// <summary>The rows of the mystery weight file; a stage picks one with its Mystery_SettingType.</summary>
public enum MysterySettingType
{
    Mystery_Basic = 0,
    Mystery_Easy = 1,
    Mystery_Normal = 2,
    Mystery_Hard = 3,
    Mystery_Candy = 4,
    Mystery_Special = 5,
    Mystery_Icecream = 6,
    Mystery_IceCreamCreator = 7,
    Mystery_Bear = 8,
    Mystery_Empty = 9,
}

/// <summary>The outcomes of a burst mystery piece, the columns of a mystery weight row; <see cref="Last"/> is their count.</summary>
public enum MysteryItemType
{
    Normal = 0,
    Line = 1,
    Bomb = 2,
    XLine = 3,
    Rainbow = 4,
    Normal_Ice = 5,
    Line_Ice = 6,
    Bomb_Ice = 7,
    XLine_Ice = 8,
    Rainbow_Ice = 9,
    Bread1 = 10,
    Bread2 = 11,
    Bread3 = 12,
    Bread4 = 13,
    Bread5 = 14,
    IceCream = 15,
    JellyBear = 16,
    Spiral = 17,
    TimeBomb = 18,
    Normal_Lolly = 19,
    Chameleon = 20,
    Last = 21,
}

/// <summary>The rows of the jewel-tree weight file; a stage picks one with its S_Tree_SettingType.</summary>
public enum S_TreeSettingType
{
    Basic = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
    Last_Test = 4,
}

/// <summary>The pieces a jewel tree can release, the columns of a tree weight row; <see cref="Last"/> is their count.</summary>
public enum S_TreeItemType
{
    Normal = 0,
    Line_X = 1,
    Line_Y = 2,
    Line_C = 3,
    Bomb = 4,
    Rainbow = 5,
    Donut = 6,
    Spiral = 7,
    JellyBear = 8,
    TimeBomb = 9,
    Mystery = 10,
    Chameleon = 11,
    JellyMon = 12,
    Ghost = 13,
    Key = 14,
    Last = 15,
}

/// <summary>
/// Outcome weights of the mystery piece: one row of 21 weights per setting. The totals are computed after
/// loading, never stored in the file.
/// </summary>
public class MysteryData
{
    public const int Rows = 10;
    public const int Columns = (int)MysteryItemType.Last;

    public List<int[]> List_Prob = NewRows(Rows, Columns);

    /// <summary>Per row, the sum of all its weights: the draw range on an ordinary cell.</summary>
    [JsonIgnore] public int[] total = new int[Rows];

    /// <summary>Per row, the sum over the outcomes that are pieces only: the draw range on a belt cell, where no panel may appear.</summary>
    [JsonIgnore] public int[] totalonlyItem = new int[Rows];

    // The outcomes that leave only a piece on the cell (no cage, bread or ice cream).
    internal static readonly MysteryItemType[] OnlyItem =
    {
        MysteryItemType.Normal, MysteryItemType.Line, MysteryItemType.Bomb, MysteryItemType.XLine, MysteryItemType.Rainbow,
        MysteryItemType.JellyBear, MysteryItemType.Spiral, MysteryItemType.TimeBomb, MysteryItemType.Chameleon,
    };

    public void InitTotal()
    {
        total = new int[List_Prob.Count];
        totalonlyItem = new int[List_Prob.Count];
        for (int r = 0; r < List_Prob.Count; r++)
        {
            var row = List_Prob[r];
            if (row == null) continue;
            int sum = 0;
            for (int c = 0; c < row.Length; c++) sum += row[c];
            total[r] = sum;

            int only = 0;
            foreach (var t in OnlyItem)
                if ((int)t < row.Length) only += row[(int)t];
            totalonlyItem[r] = only;
        }
    }

    internal static List<int[]> NewRows(int rows, int columns)
    {
        var list = new List<int[]>(rows);
        for (int i = 0; i < rows; i++) list.Add(new int[columns]);
        return list;
    }
}

/// <summary>Outcome weights of the jewel tree: one row of 15 weights per setting, with its computed total.</summary>
public class S_TreeData
{
    public const int Rows = 5;
    public const int Columns = (int)S_TreeItemType.Last;

    public List<int[]> List_Prob = MysteryData.NewRows(Rows, Columns);

    /// <summary>Per row, the sum of its weights: the draw range.</summary>
    [JsonIgnore] public int[] total = new int[Rows];

    public void InitTotal()
    {
        total = new int[List_Prob.Count];
        for (int r = 0; r < List_Prob.Count; r++)
        {
            var row = List_Prob[r];
            if (row == null) continue;
            int sum = 0;
            for (int c = 0; c < row.Length; c++) sum += row[c];
            total[r] = sum;
        }
    }
}
