using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The shipped stage of keys and bottle cages: keys keep coming while a cage is left, and none once all are open.</summary>
public sealed class KeyStageTests : MatchTest
{
    private const int KeyStage = 24;

    private void Move()
    {
        for (int y = 0; y < MatchDefine.MaxY; y++)
            for (int x = 0; x < MatchDefine.MaxX; x++)
                foreach (var to in Match.GetCanSwitching(Cell(x, y)))
                {
                    Drag(Cell(x, y), to);
                    RunUntilWaiting(3000);
                    return;
                }
        throw new Xunit.Sdk.XunitException("no move offered");
    }

    private IEnumerable<Board> KeyCells => Match.m_ListBoard.Where(b => b.m_Item is KeyItem);

    [Fact]
    public void Keys_come_in_while_a_cage_is_left_and_stop_once_every_cage_is_open()
    {
        Rng.Source = new SeededRandom(5);
        var stage = DataManager.LoadStage(KeyStage, 0)!;
        // a goal that outlasts the cages, so the board plays on after the last one opens
        stage.missionInfo.RemoveAll(g => g.kind != MissionKind.Bottle);
        stage.missionInfo.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, 999));
        stage.limit_Move = 200;
        Match.m_ShuffleOn = true;
        Match.m_StageIndex = KeyStage;
        Match.StartGame(stage);
        RunUntilWaiting();
        Assert.Equal(3, Board.m_ListBottlePanel.Count);
        Assert.Equal(9, Mission.GetMissionLeftCnt(MissionType.OrderN, MissionKind.Bottle));

        // each round: a move, then every key on the board bursts; the one key laid out cannot open three layers,
        // so the cages open only because keys keep coming in from the top
        int burst = 0;
        for (int round = 0; round < 60 && Board.m_ListBottlePanel.Count > 0; round++)
        {
            Move();
            foreach (var key in KeyCells.ToList())
            {
                key.Brust(false, 0f, true, true);
                burst++;
            }
            RunUntilWaiting(3000);
        }
        Assert.Empty(Board.m_ListBottlePanel);
        Assert.True(burst >= 3, $"{burst} keys opened three cages of three layers");
        Assert.Equal(1, stage.items.Count(i => i == ItemType.Key));
        Assert.Equal(0, Mission.GetMissionLeftCnt(MissionType.OrderN, MissionKind.Bottle));

        for (int i = 0; i < 8; i++)
        {
            Move();
            Assert.Equal(0, KeyItem.m_Count);
        }
    }
}
