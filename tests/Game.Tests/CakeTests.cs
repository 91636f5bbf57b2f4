using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>Cakes count the hits of their four quarters and blast in square rings around themselves at the eighth.</summary>
public sealed class CakeTests : MatchTest
{
    /// <summary>A cake whose top-left quarter is at (x, y), every quarter with that defence; its cells hold no piece.</summary>
    private static Action<Stage> Cake(int x, int y, int defence) => s =>
    {
        var types = new[] { PanelType.Cake_A, PanelType.Cake_B, PanelType.Cake_C, PanelType.Cake_D };
        for (int q = 0; q < 4; q++)
        {
            int i = x + q % 2 + MatchDefine.MaxX * (y + q / 2);
            s.panels[i].listinfo.Add(new PanelData(types[q], defence));
            s.items[i] = ItemType.None;
        }
    };

    private static Action<Stage> All(params Action<Stage>[] tweaks) => s => { foreach (var t in tweaks) t(s); };

    private CakePanel Quarter(int x, int y) => Cell(x, y).GetPanel<CakePanel>()!;

    /// <summary>A hit straight on the quarter, as a beam gives it; whether it was taken.</summary>
    private static bool Hit(CakePanel q, Board? from = null)
    {
        bool taken = false;
        q.Brust(from, (t, _) => taken = t);
        return taken;
    }

    [Theory]
    // defence, hits, then: counted, the quarter hit most, its defence after
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 2, 2, -1)]   // down to its last layer: finished, stays
    [InlineData(4, 3, 3, -1)]
    [InlineData(1, 1, 1, 0)]    // a one-layer quarter is removed by its first hit, which still counts
    public void Each_quarter_counts_on_the_a_quarter_and_keeps_its_last_layer(int defence, int hits, int counted, int after)
    {
        StartStage(Calm, tweak: Cake(3, 3, defence));
        var b = Quarter(4, 3);
        for (int i = 0; i < hits; i++) Assert.True(Hit(b));
        Assert.Equal(counted, Quarter(3, 3).CakeBrustCnt);
        Assert.Equal(after, b.Defence);
        Assert.Same(Quarter(3, 3), b.CakePanel_A);
        Assert.Same(Quarter(3, 3), Quarter(3, 4).CakePanel_A);
        Assert.Same(Quarter(3, 3), Quarter(4, 4).CakePanel_A);
        Assert.False(Match.SpecialEffect);
    }

    private void EightHits(int x, int y)
    {
        var quarters = new[] { Quarter(x, y), Quarter(x + 1, y), Quarter(x, y + 1), Quarter(x + 1, y + 1) };
        for (int round = 0; round < 2; round++)
            foreach (var q in quarters) Assert.True(Hit(q));
    }

    [Fact]
    public void The_eighth_hit_blasts_the_rings_around_the_cake_and_removes_its_four_quarters_but_not_another_cake()
    {
        // one cake in the corner, another beside it
        StartStage(Calm, tweak: All(Cake(0, 0, 3), Cake(3, 0, 3)));
        float since = Time.time;
        EightHits(0, 0);
        Assert.True(Match.SpecialEffect, "the blast holds the cascade");
        Frame(12);
        // before the explosion's pause has passed the quarters stay and nothing bursts
        Assert.NotNull(Cell(0, 0).GetPanel<CakePanel>());
        Assert.False(Cell(2, 2).m_ItemBrusting);
        while (Cell(0, 0).GetPanel<CakePanel>() != null) Frame();
        Assert.InRange(Time.time - since, 0.29f, 0.34f);
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            Assert.Null(Cell(x, y).GetPanel<CakePanel>());
            Assert.False(Cell(x, y).m_IsCakeBoard);
        }
        // the first ring bursts at once, the second 0.15 s later; the other cake's cells are passed over
        Assert.True(Cell(2, 2).m_ItemBrusting);
        Assert.True(Cell(0, 2).m_ItemBrusting);
        Assert.False(Cell(0, 3).m_ItemBrusting);
        // neighbour hits on any cake are refused while the blast runs; a direct hit still counts
        Assert.False(Hit(Quarter(3, 0), Cell(2, 0)));
        Assert.True(Hit(Quarter(3, 1)));
        Assert.Equal(2, Quarter(3, 1).Defence);
        while (Match.SpecialEffect) Frame();
        Assert.InRange(Time.time - since, 0.3f + 7 * 0.15f - 0.02f, 0.3f + 7 * 0.15f + 0.05f);
        Assert.False(CakePanel.IsCakeAbility);
        RunUntilWaiting();
        foreach (var (x, y) in new[] { (3, 0), (4, 0), (3, 1), (4, 1) }) Assert.True(Cell(x, y).m_IsCakeBoard);
        Assert.Equal(3, Quarter(3, 0).Defence);
        Assert.Equal(1, Quarter(3, 0).CakeBrustCnt);
    }

    private sealed class CountingAbilities : AbilityManager
    {
        public int Cakes;
        public override void Ability_CakePanel(Board cell, Action? complete)
        {
            Cakes++;
            base.Ability_CakePanel(cell, complete);
        }
    }

    [Fact]
    public void Hits_after_the_eighth_start_no_second_blast()
    {
        // four layers: every quarter could take three counted hits
        StartStage(Calm, tweak: Cake(3, 3, 4));
        var abilities = new GameObject("CountingAbilities").AddComponent<CountingAbilities>();
        EightHits(3, 3);
        Assert.Equal(1, abilities.Cakes);
        Frame(6);
        Assert.True(Hit(Quarter(3, 3)));
        Assert.True(Hit(Quarter(4, 4)));
        Assert.Equal(10, Quarter(3, 3).CakeBrustCnt);
        Assert.Equal(1, abilities.Cakes);
        while (Match.SpecialEffect) Frame();
        RunUntilWaiting();
        Assert.Null(Cell(3, 3).GetPanel<CakePanel>());
    }
}
