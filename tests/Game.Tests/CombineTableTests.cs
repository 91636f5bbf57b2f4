/*
 * Compares CombineTable with rules kept as text. ParseRules turns Rules into a dictionary once,
 * when the class is initialised, and Rule looks up one ordered pair in it, the firing kind first.
 * GoalRules is parsed inside its own test. Two theories use literal answers instead, so a mistake
 * in the parser cannot hide there. The last two tests put real pieces on a board and ask the
 * pieces, the move search and the hint.
 */
namespace Threematch.Game.Tests;

/// <summary>
/// The combination and goal tables over every ordered pair of piece kinds, against the rules written out once
/// more here: who fires, which ability, which goals. Then the same answers from real pieces on the board, and
/// from the move search, which must read the same table.
/// </summary>
public sealed class CombineTableTests : MatchTest
{
    /// <summary>Colours along the diagonals: no line, and no swap makes one.</summary>
    public const string NoMove = @"
        R Y G B R Y G B R
        Y G B R Y G B R Y
        G B R Y G B R Y G
        B R Y G B R Y G B
        R Y G B R Y G B R
        Y G B R Y G B R Y
        G B R Y G B R Y G
        B R Y G B R Y G B
        R Y G B R Y G B R";

    /// <summary>Every kind a piece can have.</summary>
    public static readonly ItemType[] Kinds = Enum.GetValues<ItemType>()
        .Where(t => t is not ItemType.None and not ItemType.CondItem_Last).ToArray();

    // firing kind: partner kinds = ability; ... ("*" is every kind)
    private const string Rules = @"
        Line_X: Line_X Line_Y = LineLine; Butterfly = LineXButterfly
        Line_Y: Line_X Line_Y = LineLine; Butterfly = LineYButterfly
        Line_C: Line_X Line_Y Line_C = CrossLine; Butterfly = CrossButterfly
        Bomb: Line_X Line_Y = BombLine; Line_C = BombCross; Bomb = BombBomb; Butterfly = BombButterfly
        Rainbow: Normal JellyBear TimeBomb Mystery Chameleon JellyMon Key = RainbowNormal; Line_X Line_Y = RainbowLine; Line_C = RainbowCross; Bomb = RainbowBomb; Butterfly = RainbowButterfly; Rainbow = RainbowRainbow
        Butterfly: Butterfly = ButterflyButterfly
        Ghost: * = Ghost";

    /// <summary>
    /// Must stay below Kinds: static fields are initialised in the order they are written, and
    /// ParseRules reads Kinds for the "*" clause. Rules is a constant, so its place does not
    /// matter.
    /// </summary>
    private static readonly Dictionary<(ItemType, ItemType), CombineAbility> Expected = ParseRules();

    /// <summary>
    /// Only the written direction is stored. "Bomb: Line_X Line_Y = BombLine" gives (Bomb, Line_X)
    /// and (Bomb, Line_Y), but not (Line_X, Bomb). A misspelt name throws in Enum.Parse, and every
    /// test of the class then fails.
    /// </summary>
    private static Dictionary<(ItemType, ItemType), CombineAbility> ParseRules()
    {
        var map = new Dictionary<(ItemType, ItemType), CombineAbility>();
        // The text opens with a line break and is indented; trimming and dropping empty entries
        // leaves just the rule lines.
        foreach (var line in Rules.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var firing = Enum.Parse<ItemType>(line[..line.IndexOf(':')]);
            foreach (var clause in line[(line.IndexOf(':') + 1)..].Split(';'))
            {
                var parts = clause.Split('=');
                var ability = Enum.Parse<CombineAbility>(parts[1].Trim());
                var partners = parts[0].Trim() == "*" ? Kinds : parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ItemType>).ToArray();
                // Add throws on a pair listed twice, so two rules can't silently compete for the
                // same pair.
                foreach (var p in partners) map.Add((firing, p), ability);
            }
        }
        return map;
    }

    /// <summary>
    /// A pair without a rule means that the firing kind does not accept that partner.
    /// </summary>
    private static CombineAbility Rule(ItemType firing, ItemType partner) =>
        Expected.TryGetValue((firing, partner), out var a) ? a : CombineAbility.None;

    [Fact]
    public void Every_ordered_pair_fires_the_pressed_piece_when_it_accepts_else_the_entered_one()
    {
        foreach (var pressed in Kinds)
            foreach (var entered in Kinds)
            {
                var byPressed = Rule(pressed, entered);
                var byEntered = Rule(entered, pressed);
                // The pressed piece is asked first and wins when both accept. Bomb onto Line_C
                // gives true. Line_C onto Bomb gives false, because only Bomb has a rule for the
                // pair. Null means neither accepts.
                bool? expected = byPressed != CombineAbility.None ? true : byEntered != CombineAbility.None ? false : null;
                Assert.True(expected == CombineTable.PressedFires(pressed, entered), $"{pressed} onto {entered}: who fires");
                // Asks for the pressed piece's ability alone; the entered piece's answer is
                // covered when the loops reach the pair the other way round.
                Assert.True(byPressed == CombineTable.AbilityOf(pressed, entered), $"{pressed} with {entered}: {CombineTable.AbilityOf(pressed, entered)}, not {byPressed}");
                Assert.Equal(byPressed != CombineAbility.None, CombineTable.Accepts(pressed, entered));
            }
    }

    [Theory]
    [InlineData(ItemType.Line_X, ItemType.Line_C, false, CombineAbility.CrossLine)]
    [InlineData(ItemType.Line_C, ItemType.Line_X, true, CombineAbility.CrossLine)]
    [InlineData(ItemType.Line_Y, ItemType.Line_X, true, CombineAbility.LineLine)]
    [InlineData(ItemType.Line_Y, ItemType.Bomb, false, CombineAbility.BombLine)]
    [InlineData(ItemType.Butterfly, ItemType.Bomb, false, CombineAbility.BombButterfly)]
    [InlineData(ItemType.Normal, ItemType.Rainbow, false, CombineAbility.RainbowNormal)]
    [InlineData(ItemType.Normal, ItemType.Ghost, false, CombineAbility.Ghost)]
    [InlineData(ItemType.Ghost, ItemType.Donut, true, CombineAbility.Ghost)]
    [InlineData(ItemType.Ghost, ItemType.Ghost, true, CombineAbility.Ghost)]
    public void A_pair_fires_from_the_piece_that_accepts(ItemType pressed, ItemType entered, bool pressedFires, CombineAbility ability)
    {
        Assert.Equal(pressedFires, CombineTable.PressedFires(pressed, entered));
        // AbilityOf takes the firing kind first. For Normal onto Rainbow the entered piece fires,
        // so the call is (Rainbow, Normal) and gives RainbowNormal.
        var firing = pressedFires ? pressed : entered;
        Assert.Equal(ability, CombineTable.AbilityOf(firing, pressedFires ? entered : pressed));
    }

    [Theory]
    [InlineData(ItemType.Rainbow, ItemType.Donut)]
    [InlineData(ItemType.Rainbow, ItemType.Spiral)]
    [InlineData(ItemType.Rainbow, ItemType.Misson_Food3)]
    [InlineData(ItemType.Rainbow, ItemType.BonusBomb)]
    [InlineData(ItemType.Line_X, ItemType.Normal)]
    [InlineData(ItemType.BonusCross, ItemType.Line_X)]
    public void An_ordinary_swap_combines_nothing(ItemType pressed, ItemType entered)
    {
        // Null, not false: false would mean that the entered piece fires. Both directions must
        // therefore be refused.
        Assert.Null(CombineTable.PressedFires(pressed, entered));
    }

    // piece: base kind; partner = extra kind; ...
    private const string GoalRules = @"
        Line_X: Line; Line_X Line_Y = Line_Line
        Line_Y: Line; Line_X Line_Y = Line_Line
        Line_C: Cross; Line_X Line_Y = Cross_Line; Line_C = Cross_Cross
        Bomb: Bomb; Line_X Line_Y = Bomb_Line; Line_C = Bomb_Cross; Bomb = Bomb_Bomb
        Rainbow: Rainbow; Line_X Line_Y = Rainbow_Line; Line_C = Rainbow_Cross; Bomb = Rainbow_Bomb; Rainbow = Rainbow_Rainbow";

    [Fact]
    public void Every_kind_with_every_partner_reports_its_own_goal_and_the_combination_goal()
    {
        var baseGoal = new Dictionary<ItemType, MissionKind>();
        var extra = new Dictionary<(ItemType, ItemType), MissionKind>();
        foreach (var line in GoalRules.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var piece = Enum.Parse<ItemType>(line[..line.IndexOf(':')]);
            var clauses = line[(line.IndexOf(':') + 1)..].Split(';');
            // The first clause has no partner: it is the goal the piece reports whatever it is
            // fired with.
            baseGoal[piece] = Enum.Parse<MissionKind>(clauses[0].Trim());
            foreach (var clause in clauses.Skip(1))
            {
                // Partners are stored under the fired piece only. Line_C with Line_X expects
                // Cross_Line, while Line_X with Line_C has no entry and expects None.
                var parts = clause.Split('=');
                foreach (var p in parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    extra[(piece, Enum.Parse<ItemType>(p))] = Enum.Parse<MissionKind>(parts[1].Trim());
            }
        }
        // Kinds missing from the rules, such as Butterfly, are checked too and must report None.
        // ItemType.None is added as a partner to stand for a piece fired without one, which must
        // bring no combination goal.
        foreach (var piece in Kinds)
        {
            Assert.Equal(baseGoal.GetValueOrDefault(piece, MissionKind.None), CombineTable.BaseGoal(piece));
            foreach (var partner in Kinds.Append(ItemType.None))
                Assert.True(extra.GetValueOrDefault((piece, partner), MissionKind.None) == CombineTable.CombineGoal(piece, partner),
                    $"{piece} fired with {partner}");
        }
    }

    [Fact]
    public void Real_pieces_and_the_move_search_answer_every_pair_as_the_table()
    {
        StartStage(Calm);
        var a = Cell(3, 4);
        var b = Cell(4, 4);
        foreach (var ka in Kinds)
            foreach (var kb in Kinds)
            {
                // Both cells get new pieces for every pair, in different colours.
                var pa = a.GenItem(ka, ColorType.RED, 0, false, false, false)!;
                var pb = b.GenItem(kb, ColorType.BLUE, 0, false, false, false)!;
                // CheckCombine answers for one direction only, with pa as the firing piece.
                Assert.True((Rule(ka, kb) != CombineAbility.None) == pa.CheckCombine(kb), $"a {ka} piece asked about {kb}");
                // A move needs just one of the two to accept, whichever is pressed, so both
                // directions count here.
                bool combines = Rule(ka, kb) != CombineAbility.None || Rule(kb, ka) != CombineAbility.None;
                // Read from the cells after the pieces are placed. A pair that combines is still
                // no move unless both cells allow a switch.
                bool switchable = a.IsNowItemSwitch && b.IsNowItemSwitch;
                Assert.True((combines && switchable) == Match.IsPossibleCombin(a, b), $"{ka} beside {kb}: a move?");
            }
    }

    [Theory]
    [InlineData(ItemType.Normal)]
    [InlineData(ItemType.TimeBomb)]
    [InlineData(ItemType.Key)]
    public void A_ghost_beside_any_switchable_piece_is_a_move_and_the_hint(ItemType neighbour)
    {
        // no swap on the board makes a line: only the ghost pair is a move
        StartStage(NoMove);
        // Colours follow (x + y) mod 4, so a swap brings at most two of a colour together in a row
        // or column. This confirms the start, so any move found later comes from the new pieces.
        Assert.True(Match.NoPossibleMove());
        Cell(4, 4).GenItem(ItemType.Ghost, ColorType.None, 0, false, false, false);
        // the neighbour keeps the colour there, so it makes no line move of its own
        Cell(4, 5).GenItem(neighbour, Piece(4, 5).m_Color, 0, false, false, false);
        // The one switch counted for the neighbour is the one with the ghost.
        Assert.Equal(1, Match.GetCanSwitchingCount(Cell(4, 5)));
        Assert.False(Match.NoPossibleMove());
        // Sorted by Index on both sides, so the hint may name the two cells in either order but
        // must hold no others.
        Assert.Equal(new[] { Cell(4, 5), Cell(4, 4) }.OrderBy(c => c.Index), Match.GetHintBoard().OrderBy(c => c.Index));
    }
}
