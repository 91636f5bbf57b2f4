using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// Play leaves no garbage once warm: the swap, the cascade, every special piece's burst and the pairs use their
/// routine bodies, tweens, effects and lists again. Each turn starts from the same calm board and is played on
/// the headless clock; only the game's own work is counted (the frames, and the burst a turn starts), never the
/// fixture's recording or the board laid for the turn.
/// </summary>
public sealed class AllocationTests : AbilityTest
{
    public enum Move { SwapBack, Line, Burst, Pair }

    private const int WarmTurns = 3, MeasuredTurns = 3, SpareTurns = 2, TurnSeed = 11;

    private long _bytes;

    public static TheoryData<Move, ItemType, ItemType> Turns => new()
    {
        { Move.SwapBack, ItemType.None, ItemType.None },
        { Move.Line, ItemType.None, ItemType.None },
        { Move.Line, ItemType.Chameleon, ItemType.None },
        { Move.Burst, ItemType.Line_X, ItemType.None },
        { Move.Burst, ItemType.Line_Y, ItemType.None },
        { Move.Burst, ItemType.Line_C, ItemType.None },
        { Move.Burst, ItemType.Bomb, ItemType.None },
        { Move.Burst, ItemType.Rainbow, ItemType.None },
        { Move.Burst, ItemType.Ghost, ItemType.None },
        { Move.Burst, ItemType.BonusCross, ItemType.None },
        { Move.Burst, ItemType.BonusBomb, ItemType.None },
        { Move.Burst, ItemType.Mystery, ItemType.None },
        { Move.Burst, ItemType.Chameleon, ItemType.None },
        { Move.Pair, ItemType.Line_X, ItemType.Line_Y },
        { Move.Pair, ItemType.Line_C, ItemType.Line_X },
        { Move.Pair, ItemType.Bomb, ItemType.Line_X },
        { Move.Pair, ItemType.Bomb, ItemType.Line_C },
        { Move.Pair, ItemType.Bomb, ItemType.Bomb },
        { Move.Pair, ItemType.Rainbow, ItemType.Normal },
        { Move.Pair, ItemType.Rainbow, ItemType.Line_X },
        { Move.Pair, ItemType.Rainbow, ItemType.Bomb },
        { Move.Pair, ItemType.Rainbow, ItemType.Rainbow },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_warm_turn_allocates_nothing(Move move, ItemType a, ItemType b)
    {
        StartStage(Calm, tweak: s =>
        {
            s.limit_Move = 1_000_000;
            foreach (var goal in s.missionInfo) goal.count = 1_000_000;
        });
        // the fixture's own records keep room enough, so their growth is never counted
        Hud.ScoreTexts.Capacity = Hud.ComboCaptions.Capacity = Hud.MovesShown.Capacity = 1 << 14;
        Logged.Capacity = 1 << 16;
        var turns = new List<long>();
        int clean = 0;
        try
        {
            for (int i = 0; i < WarmTurns; i++) Play(move, a, b);
            // art an earlier test of the run still paints on worker threads is taken in now, not in a counted frame
            Atlas.CompleteBackground();
            Atlas.BuildIfPending();
            // a turn that plays again exactly must make nothing; a few spare turns let a one-off of the test run
            // itself (not of the turn) pass, while garbage made by every turn never reaches a clean stretch
            while (clean < MeasuredTurns && turns.Count < MeasuredTurns + SpareTurns)
            {
                _bytes = 0;
                Play(move, a, b);
                turns.Add(_bytes);
                clean = _bytes == 0 ? clean + 1 : 0;
            }
        }
        finally { Rng.Source = Random; }

        Assert.True(clean == MeasuredTurns, $"bytes of the turns once warm: {string.Join(", ", turns)}");
    }

    /// <summary>One turn from the calm board until the board waits again.</summary>
    private void Play(Move move, ItemType a, ItemType b)
    {
        LayCalm();
        // the same draws every turn: the refills and the cascade they bring repeat, so the turn repeats exactly
        Rng.Source = new SeededRandom(TurnSeed);
        switch (move)
        {
            case Move.SwapBack:
                Swipe(Cell(4, 4), Cell(5, 4)); // red onto yellow: no line, both go back
                break;
            case Move.Line:
                // a piece of kind a in the corner takes part in the steps after the move (a chameleon changes)
                if (a != ItemType.None) Put(0, 8, a, ColorType.GREEN);
                Put(5, 4, ItemType.Normal, ColorType.RED);
                Swipe(Cell(6, 3), Cell(6, 4)); // the red above drops into the row: three reds
                break;
            case Move.Burst:
                Put(4, 4, a);
                Counted(() => Cell(4, 4).Brust(true, 0f, true, false));
                break;
            case Move.Pair:
                Put(4, 4, a);
                Put(5, 4, b, ColorType.YELLOW);
                Swipe(Cell(4, 4), Cell(5, 4));
                break;
        }
        // a burst started while the board waits runs on beside it: the turn ends once all has been quiet a while
        int frames = 0, quiet = 0;
        while (quiet < QuietFrames)
        {
            Counted(Step);
            quiet = Quiet ? quiet + 1 : 0;
            Assert.True(++frames < 3000, "the board did not settle");
        }
        // the turn played what it stands for: a swap back scores nothing and uses no move, the others burst pieces
        if (move == Move.SwapBack) Assert.True(Hud.ScoreTexts.Count == 0 && Hud.MovesShown.Count == 0, "the swap did not go back");
        else Assert.True(Hud.ScoreTexts.Count > 0, $"{move} {a} {b} burst nothing");
    }

    private const int QuietFrames = 30;

    /// <summary>The board waits for a move, and nothing on it bursts, is hit, falls or holds the cascade.</summary>
    private bool Quiet
    {
        get
        {
            if (!Waiting || Match.SpecialEffect) return false;
            foreach (var c in Match.m_ListBoard)
                if (c.m_ItemBrusting || c.m_PanelBrusting_Ctn > 0 || c.m_DropAnim) return false;
            return true;
        }
    }

    private static readonly Action Step = () => Frame();

    private void Counted(Action gameWork)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        gameWork();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The pressed piece dragged onto the other; the swap itself runs in the frames that follow.</summary>
    private void Swipe(Board from, Board to)
    {
        Press(from);
        MoveTo(to);
        Release(to);
    }

    private static readonly ColorType[] CalmRows = { ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.BLUE };

    /// <summary>Every cell back to the calm pattern, and the fixture's records emptied.</summary>
    private void LayCalm()
    {
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                Put(x, y, ItemType.Normal, CalmRows[(x + (y % 2 == 0 ? 0 : 2)) % 4]);
        Hud.ScoreTexts.Clear();
        Hud.ComboCaptions.Clear();
        Hud.CashCells.Clear();
        Hud.MovesShown.Clear();
    }
}
