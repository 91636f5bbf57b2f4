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
    public void A_random_player_ends_every_match(int stageNumber, int seed)
    {
        Rng.Source = new SeededRandom(seed);
        var player = new System.Random(seed);
        var stage = DataManager.LoadStage(stageNumber, 0);
        Assert.NotNull(stage);
        Match.m_ShuffleOn = true;
        Match.m_StageIndex = stageNumber;
        Match.StartGame(stage!);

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
            var (a, b) = offered[player.Next(offered.Count)];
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
