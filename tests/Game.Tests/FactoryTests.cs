/*
 * Checks the tables and factories behind pieces and panels, from template rows to spawning on a
 * board. The first tests build a kind through a CellRig and compare the result with its row in
 * ItemTemplates or PanelTemplates. Next come the validation tests, which run TemplateCheck on the
 * game's tables and on copies broken in one place. The rest follow Item.LiveCount through pool and
 * cell operations, and ask the item manager's IsCreate methods whether a kind may spawn. Those
 * methods use up a spawn allowance when they say yes but put no piece on the board, so the tests
 * place pieces themselves and the order of calls matters.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

public class FactoryTests : HeadlessTest
{
    /// <summary>
    /// Wraps each kind in its own object array because MemberData expects one argument array per
    /// test case. The kinds come from TemplateCheck, so a kind added there is tested without a
    /// change here.
    /// </summary>
    public static IEnumerable<object[]> PieceKinds() => TemplateCheck.PieceKinds().Select(t => new object[] { t });
    public static IEnumerable<object[]> PanelKinds() => TemplateCheck.PanelKinds().Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(PieceKinds))]
    public void Every_piece_kind_comes_from_its_template_with_the_template_values(ItemType type)
    {
        var rig = new CellRig();
        // Single throws when a kind has no row or more than one, so a missing or doubled row fails
        // here before anything is compared.
        var spec = ItemTemplates.All.Single(t => t.Data.Type == type).Data;
        var piece = rig.Items.CreateItem(type)!;
        Assert.IsType(spec.Class, piece);
        Assert.True(piece.gameObject.activeSelf);
        Assert.Same(rig.Match.GameField!.transform, piece.transform.parent);
        // Comparing the flags as one tuple makes a failure print the whole set; both sides must
        // keep the same order, as the positions alone pair them up.
        Assert.Equal((spec.Match, spec.Switch, spec.Drop, spec.Brust, spec.ArountBrust, spec.HaveNextItem),
            (piece.Match, piece.Switch, piece.Drop, piece.m_Brust, piece.ArountBrust, piece.HaveNextItem));
        Assert.Equal((spec.CreateScore, spec.DestoryScore, spec.DestoryTime), (piece.CreateScore, piece.DestoryScore, piece.ItemDestoryTime));
        Assert.Equal(spec.Sprites, piece.List_KindSprite);
        Assert.NotNull(piece.m_SpriteRender);
        Assert.NotNull(piece.GetComponent<BoxCollider>());
    }

    [Theory]
    [MemberData(nameof(PanelKinds))]
    public void Every_panel_kind_comes_from_its_template_and_its_flags_read_without_a_panel(PanelType type)
    {
        var rig = new CellRig();
        var spec = PanelTemplates.All.Single(t => t.Data.Type == type).Data;
        var info = rig.Panels.GetPanelInfo(type)!;
        // The total is taken after GetPanelInfo has returned, so the comparison further down
        // covers the flag reads in between: reading them must neither take an instance from the
        // pool nor add one.
        int pooled = rig.Pool.objectPools.Values.Sum(l => l.Count);
        Assert.Equal((spec.ItemExist, spec.ItemDrop, spec.ItemMatch, spec.ItemSwitch, spec.ItemBrust, spec.PanelBrust, spec.PanelDestroy, spec.ArountBrust, spec.TogetherMission),
            (info.ItemExist, info.ItemDrop, info.ItemMatch, info.ItemSwitch, info.ItemBrust, info.PanelBrust, info.PanelDestroy, info.ArountBrust, info.TogetherMission));
        Assert.Equal(pooled, rig.Pool.objectPools.Values.Sum(l => l.Count));

        // A real panel is made only after the pool comparison, since making one may change the
        // pool's lists.
        var panel = rig.Panels.CreatePanel(type, rig[0, 0].transform)!;
        Assert.IsType(spec.Class, panel);
        Assert.Same(rig[0, 0].transform, panel.transform.parent);
        Assert.Equal(spec.DestoryScore, panel.DestoryScore);
        Assert.Equal(spec.Sprites, panel.List_Sprite);
    }

    [Fact]
    public void A_kind_without_template_gives_none()
    {
        var rig = new CellRig();
        // The rows are taken out of this rig's own lists, so the lookups below meet a kind that is
        // a valid enum value but has no template.
        rig.Items.List_Item.RemoveAll(o => o.m_ItemType == ItemType.Key);
        rig.Panels.List_Panel.RemoveAll(o => o.m_PanelType == PanelType.Ring);
        Assert.Null(rig.Items.CreateItem(ItemType.Key));
        // None is refused without any removal, unlike Key.
        Assert.Null(rig.Items.CreateItem(ItemType.None));
        Assert.Null(rig.Panels.CreatePanel(PanelType.Ring, null));
        Assert.Null(rig.Panels.GetPanelInfo(PanelType.Ring));
        // The same absence seen through a cell: GenItem passes on the null instead of throwing.
        Assert.Null(rig[0, 0].GenItem(ItemType.Key, ColorType.RED, 0, false, false, false));
    }

    // ---- the start-up check ------------------------------------------------------------------------

    [Fact]
    public void The_game_tables_pass_the_template_check()
    {
        // Validate returns null when it finds no problem and otherwise a text describing it;
        // Verify reports nothing to compare, so it passes by returning without an exception.
        Assert.Null(TemplateCheck.Validate());
        TemplateCheck.Verify();
    }

    /// <summary>
    /// Each row holds a label, a change to the tables, the expected kind and a piece of the
    /// expected rule text. The changes are only delegates here; they run later, inside the test, on
    /// its copied lists. Those that use Single rely on the tables having exactly one row of that
    /// kind.
    /// </summary>
    public static IEnumerable<object[]> BrokenTables()
    {
        yield return Broken("no Key template", (i, p) => i.RemoveAll(s => s.Type == ItemType.Key), "piece Key", "no template");
        yield return Broken("no Ring template", (i, p) => p.RemoveAll(s => s.Type == PanelType.Ring), "panel Ring", "no template");
        // Adds a second row and leaves the first alone, so the kind is found twice.
        yield return Broken("two Normal templates", (i, p) => i.Add(new ItemSpec(ItemType.Normal) { Sprites = ItemSpec.Colours("x") }), "piece Normal", "more than one");
        yield return Broken("a hole that holds pieces", (i, p) => p.Single(s => s.Type == PanelType.Default_Empty).ItemExist = true, "panel Default_Empty", "hole holds no piece");
        yield return Broken("a removable fixed block", (i, p) => p.Single(s => s.Type == PanelType.Fixed_Block).PanelDestroy = true, "panel Fixed_Block", "fixed block");
        yield return Broken("a cage a piece falls out of", (i, p) => p.Single(s => s.Type == PanelType.Ice_Cage).ItemDrop = true, "panel Ice_Cage", "cage holds a piece that cannot fall");
        yield return Broken("a bread nobody can hit", (i, p) => p.Single(s => s.Type == PanelType.Bread_Block).PanelBrust = false, "panel Bread_Block", "layered kind");
        // PanelBrust stays as the table has it and only the class changes, so the failure comes
        // from the pairing of a hittable panel with a class that does not respond.
        yield return Broken("a hittable panel that never answers", (i, p) => p.Single(s => s.Type == PanelType.Bread_Block).Class = typeof(Panel), "panel Bread_Block", "answers the hit");
        yield return Broken("a bottle cage open to hits", (i, p) => { var b = p.Single(s => s.Type == PanelType.Bottle_Cage); b.PanelBrust = true; }, "panel Bottle_Cage", "only keys");
        yield return Broken("a marker chosen by hits", (i, p) => p.Single(s => s.Type == PanelType.Creator_Key).PanelBrust = true, "panel Creator_Key", "marker");
        yield return Broken("a jelly monster that bursts", (i, p) => i.Single(s => s.Type == ItemType.JellyMon).Brust = true, "piece JellyMon", "never burst");
        yield return Broken("a chameleon without its changing look", (i, p) => i.Single(s => s.Type == ItemType.Chameleon).Sprites = ItemSpec.Colours("c"), "piece Chameleon", "chameleon");
        yield return Broken("a panel class that is no panel", (i, p) => p.Single(s => s.Type == PanelType.Jam).Class = typeof(NormalItem), "panel Jam", "class");
    }

    /// <summary>
    /// The typed parameter gives the lambdas a delegate type; placed straight into an object array
    /// they would have none to convert to.
    /// </summary>
    private static object[] Broken(string name, Action<List<ItemSpec>, List<PanelSpec>> breakIt, string kind, string rule) =>
        new object[] { name, breakIt, kind, rule };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_bad_table_fails_the_check_naming_the_kind_and_the_rule(string name, Action<List<ItemSpec>, List<PanelSpec>> breakIt, string kind, string rule)
    {
        // copies of the rows, so the game's own tables stay as they are
        var items = ItemTemplates.Families.SelectMany(f => f).Select(Copy).ToList();
        var panels = PanelTemplates.Families.SelectMany(f => f).Select(Copy).ToList();
        breakIt(items, panels);
        // All rows go in as a single family, so the grouping of the game's tables is lost but the
        // rows and their order are kept.
        var problem = TemplateCheck.Validate(
            ItemTemplates.Build(new[] { items.ToArray() }),
            PanelTemplates.Build(new[] { panels.ToArray() }));
        Assert.NotNull(problem);
        // The colon ends the kind name, so a longer name beginning with the same letters cannot
        // match. StartsWith also demands that the broken kind is the one reported first.
        Assert.StartsWith(kind + ":", problem);
        Assert.Contains(rule, problem!);
        // The name serves as a label for the case; reading it here keeps the xUnit analyzer from
        // reporting an unused theory parameter.
        Assert.NotNull(name);
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. The copy is shallow: setting a property
    /// on it leaves the game's row alone, but objects it refers to are shared, so a table change
    /// must assign a new sprite collection, not edit the existing one.
    /// </summary>
    private static ItemSpec Copy(ItemSpec s) => (ItemSpec)typeof(ItemSpec).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(s, null)!;
    private static PanelSpec Copy(PanelSpec s) => (PanelSpec)typeof(PanelSpec).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(s, null)!;

    // ---- live counters -------------------------------------------------------------------------------

    [Fact]
    public void Live_counters_stay_exact_through_the_pool()
    {
        // LiveCount is static while the rig is new, so the exact numbers below need a start with
        // no live pieces left by another test.
        var rig = new CellRig();
        Template T(ItemType t) => rig.Items.GetTemplate(t)!;
        // making free instances counts nothing
        rig.Pool.CreatePool(T(ItemType.Spiral), 3);
        Assert.Equal(0, Item.LiveCount(ItemType.Spiral));

        var a = rig.Pool.GetObject(T(ItemType.Spiral), null);
        var b = rig.Pool.GetObject(T(ItemType.Spiral), null);
        rig.Pool.GetObject(T(ItemType.Misson_Food1), null);
        rig.Pool.GetObject(T(ItemType.Misson_Food4), null);
        rig.Pool.GetObject(T(ItemType.Normal), null);
        Assert.Equal(2, Item.LiveCount(ItemType.Spiral));
        Assert.Equal(2, Item.LiveCount(ItemType.Misson_Food6)); // the foods count together
        Assert.Equal(0, Item.LiveCount(ItemType.Normal));        // plain pieces keep no count

        // Returning a leaves b as the one live spiral, which the parent steps below then hide and
        // show.
        rig.Pool.Restore(a);
        rig.Pool.Restore(a);                                      // a second return changes nothing
        Assert.Equal(1, Item.LiveCount(ItemType.Spiral));

        // a piece under a hidden parent is not on the board
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        b.transform.SetParent(hidden.transform);
        Assert.Equal(0, Item.LiveCount(ItemType.Spiral));
        // Moving b out from under the inactive parent makes it active in the scene again, and it
        // counts without having passed through the pool.
        b.transform.SetParent(null);
        Assert.Equal(1, Item.LiveCount(ItemType.Spiral));

        // through the cell: made, replaced, and a stage start returning everything
        rig[0, 0].GenItem(ItemType.TimeBomb, ColorType.RED, 0, false, false, false);
        rig[1, 0].GenItem(ItemType.TimeBomb, ColorType.RED, 0, false, false, false);
        // Generating on an occupied cell must release the earlier piece: two bombs were made, one
        // was replaced, so one remains.
        rig[1, 0].GenItem(ItemType.Normal, ColorType.RED, 0, false, false, false);
        Assert.Equal(1, Item.LiveCount(ItemType.TimeBomb));
        rig.Pool.Restore_All();
        Assert.Equal((0, 0, 0), (Item.LiveCount(ItemType.Spiral), Item.LiveCount(ItemType.TimeBomb), Item.LiveCount(ItemType.Misson_Food1)));
        // Counting goes on from zero after the full return; a count left too high or pushed below
        // zero would not give 1 here.
        rig.Pool.GetObject(T(ItemType.Spiral), null);
        Assert.Equal(1, Item.LiveCount(ItemType.Spiral));
    }

    // ---- timed spawning --------------------------------------------------------------------------------

    [Fact]
    public void A_spawn_rests_the_kind_for_its_interval_counting_the_next_move_as_one()
    {
        // With a minimum of 0 and a maximum of 5 and no spiral ever placed, neither bound can
        // decide, which leaves the interval of 2 and the single spawn per window.
        var stage = new Stage { Spiral_MinExist = 0, Spiral_MaxExist = 5, Spiral_Interval = 2, Spiral_SpawnCnt = 1 };
        Array.Fill(stage.SpiralSpawnLine, true);
        var rig = new CellRig(stage);
        var m = rig.Items;
        var top = rig[3, 0];
        m.Init();
        Assert.False(m.IsCreateSpiral(top, true));          // move counter 0 < interval 2
        m.Spiral_IntervalApply();
        m.Spiral_IntervalApply();
        Assert.True(m.IsCreateSpiral(top, true));
        Assert.False(m.IsCreateSpiral(top, true));          // one per window
        m.Spiral_IntervalApply();                           // the move in which it spawned counts as 1
        Assert.False(m.IsCreateSpiral(top, true));
        m.Spiral_IntervalApply();
        Assert.True(m.IsCreateSpiral(top, true));
    }

    /// <summary>
    /// For a spawn from the top, a spiral needs its column set and, with gravity, its row as well:
    /// column true, gravity true, row false gives no, while the same cell asked as a dispenser
    /// gives yes. A key also needs a bottle cage on the board and is refused in bonus time.
    /// </summary>
    [Theory]
    // kind, column line set, gravity, row line set, from the top, bottle cage on the board, bonus time, allowed
    [InlineData(ItemType.Spiral, true, false, false, true, false, false, true)]
    [InlineData(ItemType.Spiral, false, false, true, true, false, false, false)]   // top spawn needs the column
    [InlineData(ItemType.Spiral, false, false, true, false, false, false, true)]   // a dispenser does not
    [InlineData(ItemType.Spiral, true, true, false, true, false, false, false)]    // with gravity the row too
    [InlineData(ItemType.Spiral, true, true, false, false, false, false, true)]
    [InlineData(ItemType.Spiral, true, false, true, true, false, true, true)]      // spirals spawn in bonus time
    [InlineData(ItemType.Donut, true, false, true, true, false, true, true)]
    [InlineData(ItemType.Donut, true, true, false, true, false, false, false)]
    [InlineData(ItemType.TimeBomb, true, false, true, true, false, true, false)]   // time bombs do not
    [InlineData(ItemType.Mystery, true, false, true, true, false, true, false)]
    [InlineData(ItemType.Chameleon, true, false, true, true, false, false, true)]
    [InlineData(ItemType.Key, true, false, true, true, false, false, false)]      // no bottle cage, no key
    [InlineData(ItemType.Key, false, false, true, false, true, false, true)]
    [InlineData(ItemType.Key, true, false, true, true, true, true, false)]
    public void The_spawn_lines_bottles_and_bonus_time_gate_each_kind(ItemType kind, bool column, bool gravity, bool row,
        bool fromTop, bool bottle, bool bonus, bool allowed)
    {
        var stage = new Stage { isUseGravity = gravity };
        stage.CreateGravity();
        // Index 4 is the x and index 2 below is the y of the cell asked about, rig[4, 2]; the
        // other entries keep their defaults. Changing that cell means changing both indexes.
        foreach (var line in new[] { stage.SpiralSpawnLine, stage.DonutSpawnLine, stage.TimeBombSpawnLine, stage.MysterySpawnLine, stage.ChameleonSpawnLine, stage.KeySpawnLine })
            line[4] = column;
        foreach (var line in new[] { stage.SpiralSpawnLineY, stage.DonutSpawnLineY, stage.TimeBombSpawnLineY, stage.MysterySpawnLineY, stage.ChameleonSpawnLineY, stage.KeySpawnLineY })
            line![2] = row;
        // Maximum and spawn count are set well above what a single question can use, so a refusal
        // comes from the lines, the bottle cage or bonus time.
        stage.Spiral_MaxExist = stage.Donut_MaxExist = stage.TimeBomb_MaxExist = stage.Mystery_MaxExist = stage.Chameleon_MaxExist = stage.Key_MaxExist = 9;
        stage.Spiral_SpawnCnt = stage.Donut_SpawnCnt = stage.TimeBomb_SpawnCnt = stage.Mystery_SpawnCnt = stage.Chameleon_SpawnCnt = stage.Key_SpawnCnt = 9;
        var rig = new CellRig(stage);
        if (bottle) rig[0, 8].GenPanel(PanelType.Bottle_Cage, 1, 0, null);
        rig.Match.m_MatchState = bonus ? MatchState.BonusTime : MatchState.Playing;
        var m = rig.Items;
        var cell = rig[4, 2];
        // Donut, mystery and chameleon take no fromTop argument, so that value in their rows has
        // no effect.
        bool got = kind switch
        {
            ItemType.Spiral => m.IsCreateSpiral(cell, fromTop),
            ItemType.Donut => m.IsCreateDonut(cell),
            ItemType.TimeBomb => m.IsCreateTimeBomb(cell, fromTop),
            ItemType.Mystery => m.IsCreateMystery(cell),
            ItemType.Chameleon => m.IsCreateChameleon(cell),
            _ => m.IsCreateKey(cell, fromTop),
        };
        Assert.Equal(allowed, got);
    }

    [Fact]
    public void Below_the_minimum_a_kind_keeps_spawning_past_its_window_and_never_past_its_maximum()
    {
        // Interval 0 removes the waiting, so the answers turn on the minimum of 1, the maximum of
        // 2 and one spawn per window.
        var stage = new Stage { Key_MinExist = 1, Key_MaxExist = 2, Key_Interval = 0, Key_SpawnCnt = 1 };
        Array.Fill(stage.KeySpawnLine, true);
        var rig = new CellRig(stage);
        // Keys are refused without a bottle cage on the board, so one has to stand before the
        // first question.
        rig[0, 8].GenPanel(PanelType.Bottle_Cage, 1, 0, null);
        var m = rig.Items;
        var top = rig[2, 0];
        Assert.True(m.IsCreateKey(top, true));
        Assert.True(m.IsCreateKey(top, true));  // none on the board yet: past the window's one
        rig[5, 5].GenItem(ItemType.Key, ColorType.RED, 0, false, false, false);
        Assert.False(m.IsCreateKey(top, true)); // one there now and the window is used up
        rig[6, 5].GenItem(ItemType.Key, ColorType.RED, 0, false, false, false);
        // Another move is counted before asking again, yet with two keys against a maximum of 2
        // the answer stays no.
        m.Key_IntervalApply();
        Assert.False(m.IsCreateKey(top, true)); // the maximum is on the board

        // the mystery, chameleon and key counters carry into the next match; spirals start again
        m.Mystery_Interval = 4;
        m.Spiral_Interval = 4;
        // Both counters hold the same 4 beforehand, so the differing values read afterwards can
        // only come from Init, which clears one and leaves the other.
        m.Init();
        Assert.Equal((4, 0), (m.Mystery_Interval, m.Spiral_Interval));
    }
}
