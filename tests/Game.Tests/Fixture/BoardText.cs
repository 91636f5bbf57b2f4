namespace Threematch.Game.Tests;

/// <summary>
/// A stage record from a text grid, one token per cell, rows from the top, tokens split by spaces. Rows and
/// columns left out are holes.
/// <list type="bullet">
/// <item><c>R Y G B P O</c>: a plain piece of that colour; <c>*</c> a plain piece of a random stage colour.</item>
/// <item>A kind after the colour: <c>-</c> Line_X, <c>|</c> Line_Y, <c>+</c> Line_C, <c>o</c> Bomb (<c>R-</c>); <c>@</c> a rainbow.</item>
/// <item><c>.</c> a played cell without piece; <c>#</c> a hole (no floor, no piece).</item>
/// <item>Blocker kinds after the colour: <c>t</c> time bomb, <c>c</c> chameleon, <c>j</c> jelly bear, <c>m</c> mystery,
/// <c>k</c> key (<c>Rt</c>); colourless: <c>$</c> spiral, <c>&amp;</c> donut, <c>f1</c> .. <c>f6</c> the foods.</item>
/// <item>Panels in brackets after the piece: <c>i</c> ice cage, <c>l</c> lolly cage, <c>w</c> wafer floor,
/// <c>x</c> fixed block, <c>s</c> spawn cell, <c>b</c> bread, <c>c</c> cracker, <c>j</c> jam, <c>m</c> magic colour,
/// <c>e</c> ice cream, <c>E</c> ice-cream source, <c>a</c> food arrival, <c>t</c> tree, <c>h</c> bear start
/// (<c>R[i]</c>, <c>.[x]</c>); a digit after a mark sets its defence (<c>.[b3]</c>, a cracker's colour <c>.[c2]</c>).</item>
/// </list>
/// Every played cell gets the floor tile first. The stage shows the colours the grid uses (or those given), has
/// 20 moves and one red goal too large to finish, so it neither clears nor fails unless the test says so.
/// </summary>
public static class BoardText
{
    public const int Moves = 20;

    private static readonly Dictionary<char, ColorType> Colours = new()
    {
        ['R'] = ColorType.RED, ['Y'] = ColorType.YELLOW, ['G'] = ColorType.GREEN,
        ['B'] = ColorType.BLUE, ['P'] = ColorType.PURPLE, ['O'] = ColorType.ORANGE, ['*'] = ColorType.Rnd,
    };

    private static readonly Dictionary<char, ItemType> Kinds = new()
    {
        ['-'] = ItemType.Line_X, ['|'] = ItemType.Line_Y, ['+'] = ItemType.Line_C, ['o'] = ItemType.Bomb,
    };

    private static readonly Dictionary<char, PanelData> Panels = new()
    {
        ['i'] = new PanelData(PanelType.Ice_Cage, 1),
        ['l'] = new PanelData(PanelType.Lolly_Cage, 1),
        ['w'] = new PanelData(PanelType.Wafer_floor, 1),
        ['x'] = new PanelData(PanelType.Fixed_Block, -1),
        ['s'] = new PanelData(PanelType.Creator_Empty, -1),
        ['b'] = new PanelData(PanelType.Bread_Block, 1),
        ['c'] = new PanelData(PanelType.Cracker, 1),
        ['j'] = new PanelData(PanelType.Jam, -1),
        ['m'] = new PanelData(PanelType.MagicColor, -1),
        ['e'] = new PanelData(PanelType.IceCream_Block, 1),
        ['E'] = new PanelData(PanelType.IceCream_Creator, -1),
        ['a'] = new PanelData(PanelType.FoodArrive, -1),
        ['t'] = new PanelData(PanelType.S_Tree, 1),
        ['h'] = new PanelData(PanelType.JellyBearStart, -1),
    };

    private static readonly Dictionary<char, ItemType> Blockers = new()
    {
        ['t'] = ItemType.TimeBomb, ['c'] = ItemType.Chameleon, ['j'] = ItemType.JellyBear, ['m'] = ItemType.Mystery,
        ['k'] = ItemType.Key,
    };

    /// <summary>The grid with the token at (x, y) replaced.</summary>
    public static string With(string grid, int x, int y, string token)
    {
        var rows = grid.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        rows[y][x] = token;
        return string.Join('\n', rows.Select(r => string.Join(' ', r)));
    }

    public static Stage Parse(string grid, params ColorType[] appear)
    {
        var stage = new Stage { limit_Move = Moves, isOrderNMission = true };
        stage.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, 999));
        var rows = grid.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (rows.Length > MatchDefine.MaxY) throw new ArgumentException($"{rows.Length} rows, at most {MatchDefine.MaxY}");
        var used = new HashSet<ColorType>();
        for (int y = 0; y < MatchDefine.MaxY; y++)
        {
            var tokens = y < rows.Length ? rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries) : Array.Empty<string>();
            if (tokens.Length > MatchDefine.MaxX) throw new ArgumentException($"row {y} has {tokens.Length} cells, at most {MatchDefine.MaxX}");
            for (int x = 0; x < MatchDefine.MaxX; x++)
                Cell(stage, x + MatchDefine.MaxX * y, x < tokens.Length ? tokens[x] : "#", used);
        }
        var colours = appear.Length > 0 ? appear : used.Where(c => c != ColorType.Rnd).ToArray();
        foreach (var c in colours) stage.appearColor[(int)c - 1] = true;
        return stage;
    }

    private static void Cell(Stage stage, int i, string token, HashSet<ColorType> used)
    {
        var panels = stage.panels[i].listinfo;
        stage.items[i] = ItemType.None;
        stage.colors[i] = ColorType.None;
        if (token == "#")
        {
            panels.Add(new PanelData(PanelType.Default_Empty, -1));
            return;
        }
        panels.Add(new PanelData(PanelType.Default_Full, -1));
        int bracket = token.IndexOf('[');
        string piece = bracket < 0 ? token : token[..bracket];
        if (bracket >= 0)
        {
            if (!token.EndsWith(']')) throw new ArgumentException($"unclosed panel marks in '{token}'");
            foreach (char m in token[(bracket + 1)..^1])
            {
                if (char.IsDigit(m) && panels.Count > 1)
                {
                    panels[^1].defence = m - '0';
                    continue;
                }
                if (!Panels.TryGetValue(m, out var p)) throw new ArgumentException($"no panel mark '{m}' in '{token}'");
                panels.Add(new PanelData(p.paneltype, p.defence, p.value, p.addData));
            }
        }
        if (piece == "." || piece.Length == 0) return;
        if (piece == "@")
        {
            stage.items[i] = ItemType.Rainbow;
            return;
        }
        if (piece is "$" or "&")
        {
            stage.items[i] = piece == "$" ? ItemType.Spiral : ItemType.Donut;
            return;
        }
        if (piece.Length == 2 && piece[0] == 'f' && piece[1] is >= '1' and <= '6')
        {
            stage.items[i] = ItemType.Misson_Food1 + (piece[1] - '1');
            return;
        }
        if (!Colours.TryGetValue(piece[0], out var colour)) throw new ArgumentException($"no colour '{piece[0]}' in '{token}'");
        var kind = ItemType.Normal;
        if (piece.Length > 1 && !Kinds.TryGetValue(piece[1], out kind) && !Blockers.TryGetValue(piece[1], out kind)) throw new ArgumentException($"no kind '{piece[1]}' in '{token}'");
        stage.items[i] = kind;
        stage.colors[i] = colour;
        used.Add(colour);
    }
}
