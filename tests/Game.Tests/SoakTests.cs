using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// Whole matches of the shipped stages, played by a player who makes a random one of the moves that the
/// move search offers: nothing throws, and every match ends in clear or fail within a bounded number of frames.
/// </summary>
public class SoakTests : MatchTest
{
    private const int FramesPerMatch = 40_000;

    public static IEnumerable<object[]> Matches()
    {
        // every shipped stage, up to the first number without a stage file
        for (int stage = 1; Resources.Exists(DataManager.StageResource + stage); stage++)
            for (int seed = 1; seed <= 4; seed++)
                yield return new object[] { stage, seed * 7919 + stage };
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_random_player_ends_every_match(int stageNumber, int seed) => PlayToEnd(stageNumber, seed, preferSpecial: false);

    /// <summary>The same, with a player who swaps a special piece whenever one of the offered moves does, a combining pair first.</summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void A_player_preferring_special_moves_ends_every_match(int stageNumber, int seed) => PlayToEnd(stageNumber, seed, preferSpecial: true);

    private static bool IsSpecial(Item? piece) => piece != null && piece.m_ItemType is >= ItemType.Line_X and <= ItemType.Butterfly or ItemType.Ghost;

    private (Board From, Board To) Pick(List<(Board From, Board To)> offered, System.Random player, bool preferSpecial)
    {
        if (preferSpecial)
        {
            var pairs = offered.Where(m => Match.IsPossibleCombin(m.From, m.To)).ToList();
            if (pairs.Count > 0) return pairs[player.Next(pairs.Count)];
            var specials = offered.Where(m => IsSpecial(m.From.m_Item) || IsSpecial(m.To.m_Item)).ToList();
            if (specials.Count > 0) return specials[player.Next(specials.Count)];
        }
        return offered[player.Next(offered.Count)];
    }

    private void PlayToEnd(int stageNumber, int seed, bool preferSpecial)
    {
        Rng.Source = new SeededRandom(seed);
        var stage = DataManager.LoadStage(stageNumber, 0);
        Assert.NotNull(stage);
        PlayToEnd(stage!, stageNumber, seed, preferSpecial);
    }

    /// <summary>
    /// A board strewn with every special piece, rainbows and butterflies among them, played by the player who
    /// prefers special moves, so each combination comes up and plays out in a whole match.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    [InlineData(41)]
    [InlineData(59)]
    [InlineData(67)]
    public void A_player_of_special_moves_ends_a_match_strewn_with_rainbows_and_butterflies(int seed)
    {
        Rng.Source = new SeededRandom(seed);
        var grid = Calm;
        foreach (var (x, y, token) in new[] { (1, 1, "@"), (6, 2, "@"), (2, 5, "@"), (4, 3, "R-"), (3, 6, "B|"), (7, 6, "G+"), (5, 7, "Yo"), (0, 4, "Bo") })
            grid = BoardText.With(grid, x, y, token);
        var stage = BoardText.Parse(grid);
        Array.Fill(stage.defaultSpawnLine, true);
        foreach (var (x, y, color) in new[] { (2, 1, ColorType.RED), (5, 4, ColorType.BLUE), (6, 6, ColorType.GREEN), (1, 7, ColorType.YELLOW) })
        {
            stage.items[x + MatchDefine.MaxX * y] = ItemType.Butterfly;
            stage.colors[x + MatchDefine.MaxX * y] = color;
        }
        PlayToEnd(stage, 1, seed, preferSpecial: true);
    }

    private void PlayToEnd(Stage stage, int stageNumber, int seed, bool preferSpecial)
    {
        var player = new System.Random(seed);
        Match.m_ShuffleOn = true;
        Match.m_StageIndex = stageNumber;
        Match.StartGame(stage);

        int frames = 0, moves = 0;
        var offered = new List<(Board From, Board To)>();
        while (!Ended)
        {
            frames += RunUntilWaiting(FramesPerMatch - frames);
            if (Ended) break;
            offered.Clear();
            for (int y = 0; y < MatchDefine.MaxY; y++)
                for (int x = 0; x < MatchDefine.MaxX; x++)
                {
                    var from = Cell(x, y);
                    foreach (var to in Match.GetCanSwitching(from)) offered.Add((from, to));
                }
            Assert.True(offered.Count > 0, $"stage {stageNumber} seed {seed}: waiting for a move with none offered");
            var (a, b) = Pick(offered, player, preferSpecial);
            Drag(a, b);
            frames++;
            moves++;
            Assert.True(moves <= 200, $"stage {stageNumber} seed {seed}: {moves} moves without an end");
        }
        Assert.True(moves > 0, $"stage {stageNumber} seed {seed}: ended before any move");
        Assert.True(Match.m_MatchState is MatchState.GameClear or MatchState.GameFail);
        // a failed match used every move; a cleared one met every goal
        if (Match.m_MatchState == MatchState.GameFail) Assert.Equal(0, MovesLeft);
        else Assert.True(MissionManager.Instance!.CheckMissionClear());
        Assert.DoesNotContain(Logged, l => l.level == LogLevel.Exception);
    }
}
