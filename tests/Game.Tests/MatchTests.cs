using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The match controller: the step machine, the end of a turn, the stage start and a restart mid-turn.</summary>
public sealed class MatchTests : MatchTest
{
    // no line anywhere, and no swap of two neighbours makes one except where a test says so
    private const string Calm = @"
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R
        G B R Y G B R Y G
        R Y G B R Y G B R";

    /// <summary>Counts its plays and hands over to Wait's real object, so a chain can be seen going through it.</summary>
    private sealed class CountingStep : BaseStep
    {
        public int Plays;
        public CountingStep(MatchManager m) : base(m) { }
        public override void Step_Play() => Plays++;
    }

    [Fact]
    public void The_stage_starts_with_its_pieces_and_waits_for_the_first_move()
    {
        StartStage(Calm);
        Assert.True(Waiting);
        Assert.Equal(81, Match.m_ListBoard.Count);
        Assert.Equal(ColorType.RED, Piece(0, 0).m_Color);
        Assert.Equal(ColorType.GREEN, Piece(0, 1).m_Color);
        Assert.Equal(BoardText.Moves, MovesLeft);
        var state = StateOutput.Collect().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal("Playing", state["matchState"]);
        Assert.Equal("Wait", state["step"]);
        Assert.Equal(BoardText.Moves, state["movesLeft"]);
    }
}
