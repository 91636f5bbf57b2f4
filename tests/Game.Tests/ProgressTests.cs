/*
 * Progress is kept in GameData, stored key by key through SecurityPlayerPrefs, with one JSON
 * record per stage under "SSD_" and the stage number. The tests change or seed the store, load a
 * fresh GameData and compare, mostly through CloudDocument.Write, which turns a whole record into
 * one string. The last group restores such a document over an older store and checks that a good
 * one replaces everything and a bad one leaves the store untouched.
 */
using System.Text.Json;
using Threematch.Engine;

namespace Threematch.Game.Tests;

public class ProgressTests : PrefsTest
{
    /// <summary>
    /// Reads a new object from the current store, so only what was really written can show up in
    /// it. With isGoogleSave the star digits are built from the stage records instead of the stored
    /// string.
    /// </summary>
    private static GameData Loaded(bool isGoogleSave = false)
    {
        var d = new GameData();
        d.LoadData_PlayerPrefs(isGoogleSave);
        return d;
    }

    /// <summary>
    /// Writes the stage record directly and leaves the stored digit string alone, so a test can
    /// make the two differ.
    /// </summary>
    private static void StoreStars(int stage, int stars) => new StageSaveData { BestStartCnt = stars }.Save(stage);

    /// <summary>
    /// Reuses the living map if there is one, so a second call moves the same map on. The number
    /// given is the last cleared stage; the newest open one is the stage after it.
    /// </summary>
    private static StageItemManager MapAt(int cleared)
    {
        var map = StageItemManager.Instance ?? new GameObject("StageItemManager").AddComponent<StageItemManager>();
        map.CurrentStage = cleared;
        return map;
    }

    // ---- the whole record ------------------------------------------------------------------------
    [Fact]
    public void The_first_run_gives_two_of_each_booster_and_the_defaults()
    {
        var d = Loaded();

        Assert.True(d.GamePlayFirst);
        Assert.Equal(new[] { 2, 2, 2 }, d.MyItemCnt);
        // The gift must be in the store as well as in memory, or it would be lost with the object.
        for (int i = 0; i < 3; i++) Assert.Equal(2, SecurityPlayerPrefs.GetInt("MyItem" + i, 0));
        Assert.Equal(new[] { true, true, true }, d.CashItemCover);
        Assert.Equal(0, d.CurrentStage);
        Assert.Equal("", d.BestStartData);
        Assert.Equal(0, d.MyGold);
        Assert.True(d.Bg_Snd && d.Effect_Snd);
        Assert.Equal(1, d.Notification);
        Assert.False(d.AdsFreeChk || d.RateRecodeChk || d.sharechk || d.LoginChk);
    }

    [Fact]
    public void After_the_first_run_the_stored_booster_counts_and_covers_are_kept()
    {
        // With the first-run flag at 0 a missing count reads as 0, not as the gift of 2, while a
        // missing cover still reads as true. The key's spelling is part of the stored format.
        SecurityPlayerPrefs.SetInt("GamePalyFirst", 0);
        SecurityPlayerPrefs.SetInt("MyItem1", 5);
        SecurityPlayerPrefs.SetBool("ItemCovers1", false);
        GPGS_Manager.IsAuthenticated = true;

        var d = Loaded();

        Assert.False(d.GamePlayFirst);
        Assert.Equal(new[] { 0, 5, 0 }, d.MyItemCnt);
        Assert.Equal(new[] { true, false, true }, d.CashItemCover);
        Assert.True(d.LoginChk);
    }

    [Fact]
    public void Every_write_through_change_is_read_back_by_a_fresh_load()
    {
        var d = Loaded();
        // Turned off so that the second load keeps the stored counts instead of treating the
        // player as new and giving two of each again.
        d.SetGamePlayFirst(false);
        d.AddGold(120);
        d.AddGold(-20);
        d.AddStar(7);
        d.AddItemCount(0, 3);
        d.SetItemCount(2, 9);
        d.SetItemCover(2, false);
        d.SetCurrentStage(4);
        d.SetAdsFree(true);
        d.SetRateRecode(true);
        d.SetShare(true);
        d.SetBgSnd(false);
        d.SetEffectSnd(false);
        d.SetNotification(0);

        var again = Loaded();

        // Comparing the written documents covers every field they carry at once; the two checks
        // below pin the sums: 120 - 20 = 100 gold, and boosters 2 + 3 = 5, an untouched 2 and a
        // set 9.
        Assert.Equal(CloudDocument.Write(d), CloudDocument.Write(again));
        Assert.Equal(100, again.MyGold);
        Assert.Equal(new[] { 5, 2, 9 }, again.MyItemCnt);
    }

    [Fact]
    public void The_stored_digit_string_fills_the_best_stars_digit_by_digit()
    {
        SecurityPlayerPrefs.SetString("BestStartData", "3125");
        // Stage 5 lies beyond the four stored digits, so its 2 stars have to come from its own
        // record.
        StoreStars(5, 2);
        var d = Loaded();

        Assert.Equal("3125", d.BestStartData);
        // a character beyond 3 still counts as its code minus 48
        Assert.Equal(new[] { 3, 1, 2, 5, 2 }, Enumerable.Range(1, 5).Select(d.GetBestStarCount));
    }

    /// <summary>
    /// With no stage cleared only stage 1 is open and the string has one digit. With stage 1
    /// cleared, stage 2 opens and adds a digit for its 0 stars, giving "20".
    /// </summary>
    [Fact]
    public void The_digit_string_runs_to_the_newest_open_stage_of_the_world_map()
    {
        var d = Loaded();
        MapAt(0);
        d.SetBestStarCount(1, 2, false);
        Assert.Equal("2", d.BestStartData);
        Assert.Equal("2", SecurityPlayerPrefs.GetString("BestStartData", ""));

        MapAt(1);
        d.SetBestStarCount(1, 1, false); // fewer stars never lower the best
        Assert.Equal("20", SecurityPlayerPrefs.GetString("BestStartData", ""));
    }

    [Fact]
    public void Before_a_cloud_save_the_digit_string_comes_from_the_cleared_stages_records()
    {
        // Two cleared stages give two digits, 3 and 1; the record of stage 3 must not add a third.
        SecurityPlayerPrefs.SetInt("CurrentStage", 2);
        StoreStars(1, 3);
        StoreStars(2, 1);
        StoreStars(3, 2); // open but not cleared
        Assert.Equal("31", Loaded(isGoogleSave: true).BestStartData);
    }

    [Fact]
    public void The_JSON_form_has_the_public_fields_in_order_without_the_map_and_the_key_prefix()
    {
        var d = new GameData();
        // Fills the star map, so that its absence from the names below is not just due to it being
        // empty.
        d.BestStars[1] = 3;
        using var doc = JsonDocument.Parse(DataManager.Serialize(d));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name);
        // Pins names and order exactly, since JSON written earlier is read back by these names;
        // renaming or moving a field fails here.
        Assert.Equal(
            "BestStartData MyGold MyStar GamePlayFirst MyItemCnt LoginChk AdsFreeChk RateRecodeChk sharechk NowClearStageIndex " +
            "NowMyStarIndex NowComboIndex NowClearPointIndex MyBestScore Bg_Snd Effect_Snd Notification CurrentStage " +
            "FreeRewardnowindex CashItemCover",
            string.Join(" ", names));
    }

    // ---- per-stage records ---------------------------------------------------------------------
    [Fact]
    public void A_stage_record_round_trips_as_compact_JSON()
    {
        // The same text is expected in the store and from the record read back, so neither
        // direction may drop or reorder a field.
        const string json = "{\"BestScore\":1200,\"BestStartCnt\":2,\"FailCount\":3,\"TotalPlayCnt\":9,\"TotalClearCnt\":4,\"TotalFailCnt\":5}";
        var d = new GameData();
        d.SSD_Save(7, new StageSaveData { BestScore = 1200, BestStartCnt = 2, FailCount = 3, TotalPlayCnt = 9, TotalClearCnt = 4, TotalFailCnt = 5 });

        Assert.Equal(json, SecurityPlayerPrefs.GetString("SSD_7", ""));
        Assert.Equal(json, DataManager.Serialize(d.SSD_Load(7)));
    }

    /// <summary>
    /// The rows are no record at all, JSON cut off in the middle, and valid JSON of the wrong
    /// shape. SSD_Load answers null for all three and SSD_GetData a zeroed record, but only the
    /// unreadable ones are logged.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"BestScore\":", true)]
    [InlineData("[1,2]", true)]
    public void A_missing_or_unreadable_stage_record_reads_as_all_zeros(string? stored, bool logged)
    {
        Util.Debug.bLogError = true;
        if (stored != null) SecurityPlayerPrefs.SetString("SSD_4", stored);
        var d = new GameData();

        Assert.Null(d.SSD_Load(4));
        Assert.Equal(DataManager.Serialize(new StageSaveData()), DataManager.Serialize(d.SSD_GetData(4)));
        Assert.Equal(logged, Logged.Any(l => l.message.StartsWith("error Load Data!!!!!!!!!!!!!! SSD_4")));
    }

    [Fact]
    public void A_special_stage_logs_the_warning_and_still_uses_its_record()
    {
        Util.Debug.bLogError = true;
        var d = new GameData();
        d.SSD_Save(10001, new StageSaveData { BestScore = 5 });
        Assert.Equal(5, d.SSD_GetData(10001).BestScore);
        Assert.Equal(5, d.SSD_Load(10001)!.BestScore);

        foreach (var op in new[] { "Save", "GetData", "Load" })
            Assert.Contains((LogLevel.Error, op + " : 미션스테이지는 세이브데이타에 접근하지 않도록 해주세요!"), Logged);
        // 10000 is the last ordinary stage number: this call adds no line, so the count stays at
        // the three logged for 10001.
        d.SSD_GetData(10000);
        Assert.Equal(3, Logged.Count);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("clear")]
    [InlineData("fail")]
    public void A_count_plus_creates_the_missing_record_and_counts_on(string which)
    {
        var d = new GameData();
        // Binds one of the three counters, so a single body can check that each raises its own
        // count and leaves the other two at 0.
        Func<int, int> plus = which switch
        {
            "play" => d.SSD_TotalPlayCnt_Plus,
            "clear" => d.SSD_TotalClearCnt_Plus,
            _ => d.SSD_TotalFailCnt_Plus,
        };
        Assert.Equal(1, plus(3));
        var r = d.SSD_Load(3)!;
        Assert.Equal((which == "play" ? 1 : 0, which == "clear" ? 1 : 0, which == "fail" ? 1 : 0), (r.TotalPlayCnt, r.TotalClearCnt, r.TotalFailCnt));
        Assert.Equal(2, plus(3));
    }

    // ---- cloud restore ---------------------------------------------------------------------------
    private static GameData CloudRecord()
    {
        // The values agree with each other: three cleared stages, one digit for each, and 3 + 1 +
        // 2 = 6 stars. They also differ from the first-run defaults in most fields, so a field
        // that is not restored shows up.
        var d = new GameData
        {
            BestStartData = "312",
            MyGold = 500,
            MyStar = 6,
            GamePlayFirst = false,
            LoginChk = true,
            AdsFreeChk = true,
            NowComboIndex = 2,
            Bg_Snd = false,
            Effect_Snd = true,
            Notification = 0,
            CurrentStage = 3,
            FreeRewardnowindex = 4,
            CashItemCover = new[] { false, true, true },
        };
        d.MyItemCnt.AddRange(new[] { 1, 2, 3 });
        return d;
    }

    /// <summary>
    /// Leaves traces a cloud document does not carry: a language key, a best score, fail counts and
    /// a record for stage 7 beyond the cloud's three stages. They show whether a restore clears the
    /// old store or only writes over it.
    /// </summary>
    private void FillOldStore()
    {
        var old = Loaded();
        old.SetGold(10);
        SecurityPlayerPrefs.SetInt("CurrenLanguage", 3);
        old.SSD_Save(1, new StageSaveData { BestScore = 900, BestStartCnt = 1, FailCount = 4 });
        old.SSD_Save(7, new StageSaveData { FailCount = 2 });
        SecurityPlayerPrefs.Save();
    }

    [Fact]
    public void A_good_cloud_document_replaces_the_store_and_is_flushed()
    {
        // Must come before the store is filled, so that the old data lies on disk too and the
        // flush can be checked.
        UseFileStore();
        FillOldStore();
        var doc = CloudDocument.Write(CloudRecord());

        Assert.True(CloudDocument.Restore(doc, out var restored));

        Assert.Equal(doc, CloudDocument.Write(restored));
        Assert.Equal(new[] { 3, 1, 2 }, new[] { restored.BestStars[1], restored.BestStars[2], restored.BestStars[3] });
        // A new store over the same folder has only what was flushed, so values still held in
        // memory cannot satisfy the checks below.
        SecurityPlayerPrefs.Store = new KeyValueStore(TempDir); // what reached the disk
        GPGS_Manager.IsAuthenticated = true; // the sign-in state comes from the platform, not the store
        var reread = Loaded();
        Assert.Equal(doc, CloudDocument.Write(reread));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt("Login", 0));
        // every key the record does not carry is gone, the stages keep only their best stars
        Assert.Equal(-1, SecurityPlayerPrefs.GetInt("CurrenLanguage", -1));
        Assert.Null(reread.SSD_Load(7));
        for (int stage = 1; stage <= 3; stage++)
        {
            var r = reread.SSD_Load(stage)!;
            // Turns the digit character into its number: for stage 2 the character '1' gives 1
            // star. The old score of 900 and the 4 fails of stage 1 must be gone.
            Assert.Equal(("312"[stage - 1] - '0', 0, 0), (r.BestStartCnt, r.BestScore, r.FailCount));
        }
    }

    /// <summary>
    /// Both ends of the stage range, 0 and 300, are allowed, as are zero gold and a zero booster
    /// count. The three star digits stay unchanged in both rows, so their number is not held
    /// against CurrentStage.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(300, 0)]
    public void A_cloud_document_at_the_edges_of_the_ranges_is_accepted(int stage, int gold)
    {
        var d = CloudRecord();
        d.CurrentStage = stage;
        d.MyGold = gold;
        d.MyItemCnt[0] = 0;
        Assert.True(CloudDocument.TryRead(CloudDocument.Write(d), out var read));
        Assert.Equal(stage, read.CurrentStage);
    }

    /// <summary>
    /// Each row swaps one field for a bad value, and "*" replaces the whole document. A star digit
    /// of 4 is refused here, although a local load takes even a 5 as it stands.
    /// </summary>
    [Theory]
    [InlineData("\"BestStartData\":\"312\"", "\"BestStartData\":\"342\"")]
    [InlineData("\"BestStartData\":\"312\"", "\"BestStartData\":\"3a2\"")]
    [InlineData("\"MyItemCnt\":[1,2,3]", "\"MyItemCnt\":[1,2]")]
    [InlineData("\"MyItemCnt\":[1,2,3]", "\"MyItemCnt\":null")]
    [InlineData("\"CashItemCover\":[false,true,true]", "\"CashItemCover\":[false]")]
    [InlineData("\"MyGold\":500", "\"MyGold\":\"lots\"")]
    [InlineData("\"CurrentStage\":3", "\"CurrentStage\":-3")]
    [InlineData("\"CurrentStage\":3", "\"CurrentStage\":301")]
    [InlineData("\"MyGold\":500", "\"MyGold\":-1")]
    [InlineData("\"MyStar\":6", "\"MyStar\":-6")]
    [InlineData("\"MyItemCnt\":[1,2,3]", "\"MyItemCnt\":[1,-2,3]")]
    [InlineData("*", "{\"MyGold\":5,")]
    [InlineData("*", "not json at all")]
    [InlineData("*", "null")]
    [InlineData("*", "")]
    public void A_bad_cloud_document_changes_nothing_and_reports_failure(string find, string replace)
    {
        Util.Debug.bLogError = true;
        FillOldStore();
        // Snapshot of the raw store, taken after filling it, so that even a partly applied restore
        // would show as a difference.
        var before = Raw();
        var good = CloudDocument.Write(CloudRecord());
        var bad = find == "*" ? replace : good.Replace(find, replace);
        // Guards the test itself: if the searched text no longer occurred in the document, Replace
        // would change nothing and a good document would be tested as a bad one.
        Assert.NotEqual(good, bad);

        Assert.False(CloudDocument.Restore(bad, out _));

        Assert.Equal(before, Raw());
        Assert.Contains(Logged, l => l.level == LogLevel.Error && l.message.StartsWith("cloud restore refused"));
    }
}
