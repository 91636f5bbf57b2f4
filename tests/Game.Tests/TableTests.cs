/*
 * Tests the text tables that TableDataManager loads, and the language and font choices that rest
 * on them. TableTest gives its subclasses an in-memory preference store, switches error logging on
 * and collects the logged errors. ContentTableTests loads the shipped tables and checks the rules
 * that hold between rows, and reads the font files to see that they can draw the texts.
 * TableLoadingTests feeds small tables to the loaders to pin parsing and failure behaviour.
 * LanguageTests follows a language choice from its code through the stored number to the labels.
 */
using System.Buffers.Binary;
using Threematch.Engine;
using Language = Threematch.TableDataManager.Language;

namespace Threematch.Game.Tests;

/// <summary>
/// Base for the table tests. The store and the logging flag are static, so the constructor sets
/// them and Dispose puts them back around each case.
/// </summary>
public abstract class TableTest : HeadlessTest
{
    protected TableTest()
    {
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        // Errors() reads logged messages, so error logging has to be on before a loader runs.
        Util.Debug.bLogError = true;
    }

    public override void Dispose()
    {
        Util.Debug.bLogError = false;
        SecurityPlayerPrefs.Store = null;
        base.Dispose();
    }

    /// <summary>
    /// Keeps the order of logging and drops other levels, so a test can compare the whole list and
    /// catch an extra error as well as a missing one.
    /// </summary>
    protected List<string> Errors() => Logged.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToList();

    /// <summary>
    /// Loaders append to their lists, so calling this twice in one case would double the rows and
    /// break the count and position checks.
    /// </summary>
    protected static TableDataManager LoadAll()
    {
        var t = TableDataManager.Instance;
        t.Load_LocalizingTable();
        t.Load_GoldBox();
        t.Load_Shop();
        t.Load_DailyReward();
        t.Load_BuyGold();
        t.Load_Achivement();
        t.Load_FreeCoinReward();
        t.Load_FreeBoxReward();
        return t;
    }
}

/// <summary>The eight tables that ship in content/Table/.</summary>
public class ContentTableTests : TableTest
{
    /// <summary>
    /// Taken from the enum, so a language added there is checked without a change here.
    /// </summary>
    private static readonly Language[] Shown = Enum.GetValues<Language>();

    /// <summary>
    /// Counts lines by the loaders' own rule: the first empty line ends the table. "a\nb\n" splits
    /// into three pieces, the last one empty, and gives 2.
    /// </summary>
    private static int Rows(string resource)
    {
        var text = Resources.LoadText(resource)!;
        int n = 0;
        foreach (var line in text.Split('\n')) { if (line.Length == 0) break; n++; }
        return n;
    }

    [Fact]
    public void Every_table_loads_whole_without_an_error()
    {
        var t = LoadAll();
        // Checked before the counts, so a failing loader shows its own message and not just a
        // wrong number.
        Assert.Empty(Errors());
        Assert.Equal(Rows(TableDataManager.TextTable), t.m_LocalizingData.Count);
        Assert.Equal(Rows(TableDataManager.GoldBoxTable), t.m_GoldBoxStage.Count);
        Assert.Equal(Rows(TableDataManager.ShopTable), t.m_ShopList.Count);
        Assert.Equal(Rows(TableDataManager.DailyRewardTable), t.m_DailyReward.Count);
        Assert.Equal(Rows(TableDataManager.BuyPriceTable), t.m_buyprice.Count);
        Assert.Equal(Rows(TableDataManager.AchievementTable), t.m_achivement.Count);
        Assert.Equal(Rows(TableDataManager.FreeCoinTable), t.m_FreeRewardlist.Count);
        Assert.Equal(Rows(TableDataManager.FreeBoxTable), t.m_FreeBoxlist.Count);
    }

    [Fact]
    public void Every_used_text_row_is_written_in_every_shown_language_and_no_other_row_is()
    {
        var t = LoadAll();
        // Gaps are gathered over all languages first, so one run reports the full list.
        var missing = new List<string>();
        foreach (var language in Shown)
        {
            t.CurrentLanguage = language;
            foreach (int row in TextRows.Used)
            {
                var text = t.GetLocalizeText(row);
                if (text == TableDataManager.MissingText || string.IsNullOrWhiteSpace(text)) missing.Add($"{row} {language}");
            }
        }
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // Compares sorted full lists, so an unused row or a repeated index fails as surely as a
        // missing row. TextRows.Used has to be in rising order for this.
        Assert.Equal(TextRows.Used, t.m_LocalizingData.Select(r => r.index).OrderBy(i => i));
    }

    /// <summary>
    /// The number is joined straight to the text, so the row must bring its own gap: a space, or
    /// the full-width colon, which is accepted without one.
    /// </summary>
    [Theory]
    [InlineData(TextRows.Score)]
    [InlineData(TextRows.CloudSaveFailed)]
    [InlineData(TextRows.CloudLoadFailed)]
    public void Rows_that_a_number_follows_end_in_a_separator(int row)
    {
        var t = LoadAll();
        foreach (var language in Shown)
        {
            t.CurrentLanguage = language;
            var text = t.GetLocalizeText(row);
            Assert.True(text.EndsWith(' ') || text.EndsWith('：'), $"{row} in {language}: \"{text}\"");
        }
    }

    [Fact]
    public void The_shop_has_the_ad_free_row_and_one_pack_per_store_product_at_its_row()
    {
        var shop = LoadAll().m_ShopList;
        // Index and position must agree, because a purchase finds its row by number.
        for (int i = 0; i < shop.Count; i++) Assert.Equal(i, shop[i].index);
        var adFree = Assert.Single(shop, r => r.saletype == 2);
        Assert.Equal(100, adFree.productkind);
        // a completed "coin_N" grants the gold of row N
        for (int n = 1; n <= 6; n++)
        {
            Assert.Equal(0, shop[n].saletype);
            Assert.Equal(n, shop[n].productkind);
            Assert.InRange(shop[n].gold, 1, int.MaxValue);
            // The sale amount may equal the normal amount but must not be less.
            Assert.InRange(shop[n].salegold, shop[n].gold, int.MaxValue);
            Assert.InRange(shop[n].display, 0, 2);
        }
        // The loop has shown rows 1 to 6 to be of this kind, so a total of six rules out another
        // one elsewhere in the table.
        Assert.Equal(6, shop.Count(r => r.saletype == 0));
    }

    [Fact]
    public void Prices_rewards_and_boxes_are_in_the_ranges_their_screens_read()
    {
        var t = LoadAll();

        // entries 1-3 continues (dearer with each failure), 4-6 boosters, 7-9 gold per new star
        var price = t.m_buyprice;
        // Entries up to 9 are read by position below, so a short table fails here with a clear
        // message and not with an index error.
        Assert.True(price.Count >= 10);
        Assert.True(price[1].buyprice > 0 && price[1].buyprice <= price[2].buyprice && price[2].buyprice <= price[3].buyprice);
        for (int e = 4; e <= 9; e++) Assert.True(price[e].buyprice > 0, $"entry {e}");

        // the free reward is row FreeRewardnowindex, 0 unless a cloud save says otherwise
        Assert.NotEmpty(t.m_FreeRewardlist);
        // The condition splits by type: type 0 needs only a positive reward, while type 1 also
        // needs a kind from 1 to 3. Another type fails.
        foreach (var r in t.m_FreeRewardlist)
            Assert.True(r.type == 0 ? r.reward > 0 : r.type == 1 && r.kind is >= 1 and <= 3 && r.reward > 0, $"free reward {r.index}");

        foreach (var r in t.m_DailyReward)
        {
            Assert.True(r.gold > 0, $"daily {r.index}");
            // The meaning of reward depends on type: for type 0 it must be positive, while for
            // type 1 it is a number from 0 to 2, so zero is valid there.
            Assert.True(r.type == 0 ? r.reward > 0 : r.type == 1 && r.reward is >= 0 and <= 2, $"daily {r.index}");
        }

        // Single rates may be zero, but not all of them together.
        Assert.True(t.m_FreeBoxlist.Sum(r => r.rate1) > 0);
        foreach (var r in t.m_FreeBoxlist)
        {
            Assert.InRange(r.type, 0, 2);
            Assert.True(r.reward > 0 && r.kind.Length > 0, $"free box {r.index}");
            // Joins the digits found in the kind text and reads them as one number, so a kind
            // ending in "_02" gives 2. A kind without digits makes int.Parse throw, which also
            // fails the test.
            if (r.type == 1) Assert.InRange(int.Parse(new string(r.kind.Where(char.IsDigit).ToArray())), 1, 3);
        }

        var boxes = t.m_GoldBoxStage;
        Assert.All(boxes, b => Assert.True(b.stage is >= 1 and <= 300 && b.gold > 0));
        // Equal counts mean that no stage has two boxes.
        Assert.Equal(boxes.Count, boxes.Select(b => b.stage).Distinct().Count());
    }

    [Fact]
    public void Achievements_come_in_one_rising_block_per_progress_type_with_one_row_per_id()
    {
        var rows = LoadAll().m_achivement;
        // ids per type: 7 cleared stages, 9 stars, 5 combos, 8 scores
        var expected = new Dictionary<int, int> { [0] = 7, [2] = 9, [3] = 5, [4] = 8 };
        Assert.All(rows, r => Assert.Contains(r.type, expected.Keys));
        foreach (var (type, count) in expected)
        {
            int first = rows.FindIndex(r => r.type == type), last = rows.FindLastIndex(r => r.type == type);
            // First and last position must span exactly the expected count: 7 rows at positions 0
            // to 6 give 6 - 0 + 1 = 7. A type that is absent gives -1 twice and so a span of 1,
            // which matches none of the expected counts.
            Assert.Equal(count, last - first + 1);
            // The span alone would accept a foreign row inside the block, so each row in it is
            // checked.
            for (int p = first; p <= last; p++) Assert.Equal(type, rows[p].type);
            // Strictly rising: two equal goals in a row fail.
            for (int p = first + 1; p <= last; p++) Assert.True(rows[p].value > rows[p - 1].value, $"type {type} at {p}");
        }
    }

    public static TheoryData<string> FontFiles() => new() { "BMJUA_TTF.otf", "JandaManateeSolid.otf" };

    [Theory]
    [MemberData(nameof(FontFiles))]
    public void Both_fonts_draw_every_character_of_the_tables(string file)
    {
        var mapped = Cmap.Read(File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Font", file)));
        var missing = new SortedSet<string>();
        // Takes each file in the folder and reads whole codepoints, so a character outside the
        // basic plane counts once and not as two surrogates. Control characters and the byte order
        // mark need no glyph and are passed over.
        foreach (var table in Directory.GetFiles(Path.Combine(Resources.ContentRoot, "Table")))
            foreach (var rune in File.ReadAllText(table).EnumerateRunes())
                if (rune.Value >= 0x20 && rune.Value != 0xFEFF && !mapped.Contains(rune.Value))
                    missing.Add($"{rune} U+{rune.Value:X4} ({Path.GetFileName(table)})");
        Assert.True(missing.Count == 0, $"{file} lacks {string.Join(", ", missing)}: run tools/fonts/subset.py");
    }

    /// <summary>The codepoints a font maps to a glyph, from its Unicode cmap subtables (formats 4 and 12).</summary>
    private static class Cmap
    {
        /// <summary>
        /// Finds the cmap table through the font's table directory, then gathers the codepoints of
        /// each Unicode subtable it can read into one set. A codepoint counts as mapped when any of
        /// those subtables maps it.
        /// </summary>
        public static HashSet<int> Read(byte[] font)
        {
            var f = font.AsSpan();
            int tables = U16(f, 4), cmap = -1;
            // Directory records are 16 bytes each and start at byte 12; the tag comes first and
            // the table's offset 8 bytes in. For i = 2 the record is at 44 and its offset field at
            // 52.
            for (int i = 0; i < tables; i++)
                if (f.Slice(12 + 16 * i, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(f, 12 + 16 * i + 8);
            Assert.True(cmap >= 0, "no cmap table");
            var mapped = new HashSet<int>();
            for (int i = 0, n = U16(f, cmap + 2); i < n; i++)
            {
                int rec = cmap + 4 + 8 * i, platform = U16(f, rec), encoding = U16(f, rec + 2);
                // Other platform and encoding pairs may use codes that are not Unicode, so their
                // numbers must not enter the set.
                if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
                // The offset in the record counts from the start of the cmap table, not of the
                // file.
                int sub = cmap + (int)U32(f, rec + 4);
                // A subtable in another format is passed over and adds nothing.
                if (U16(f, sub) == 4) Format4(f, sub, mapped);
                else if (U16(f, sub) == 12) Format12(f, sub, mapped);
            }
            return mapped;
        }

        private static void Format4(ReadOnlySpan<byte> f, int sub, HashSet<int> into)
        {
            // The field holds twice the segment count.
            int segs = U16(f, sub + 6) / 2;
            // Four parallel arrays of 2-byte entries, with 2 bytes of padding after the ends. With
            // 3 segments they start at sub + 14, + 22, + 28 and + 34.
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
                int delta = (short)U16(f, deltas + 2 * s), rangeOffset = U16(f, offsets + 2 * s);
                // 0xFFFF belongs to the closing segment and is no character, so the loop leaves it
                // out.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // With a range offset of 0 the glyph is the code plus delta, modulo 65536:
                    // code 65 with delta -29 gives 36. Otherwise the offset counts from the
                    // position of its own entry in the offsets array, which is why that address is
                    // part of the sum.
                    int glyph = rangeOffset == 0 ? (c + delta) & 0xFFFF : U16(f, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    // A 0 read from the glyph array means no glyph. Adding delta to it would make
                    // a missing character look mapped.
                    if (rangeOffset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) into.Add(c);
                }
            }
        }

        /// <summary>
        /// Groups are 12-byte records from byte 16 on: first code, last code and the glyph of the
        /// first code.
        /// </summary>
        private static void Format12(ReadOnlySpan<byte> f, int sub, HashSet<int> into)
        {
            for (uint g = 0, groups = U32(f, sub + 12); g < groups; g++)
            {
                int rec = sub + 16 + (int)(12 * g);
                uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
                // Glyph numbers rise along with the codes. A group from 100 to 102 that starts at
                // glyph 0 adds only 101 and 102.
                for (uint c = start; c <= end; c++, glyph++) if (glyph != 0) into.Add((int)c);
            }
        }

        /// <summary>
        /// Font numbers are big-endian whatever the machine. Slice throws when the range leaves the
        /// file, so a cut-off font fails the test.
        /// </summary>
        private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
        private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
    }
}

/// <summary>The loaders and the texts on small tables written here.</summary>
public class TableLoadingTests : TableTest
{
    // index|kor|eng|ja|zh_TW|zh_CN|hi|ar|ru|de|pl|fr
    private static string Row(int index, string tag = "") =>
        $"{index}|ko{tag}|en{tag}|ja{tag}|tw{tag}|cn{tag}|hi{tag}|ar{tag}|ru{tag}|de{tag}|pl{tag}|fr{tag}";

    /// <summary>
    /// The enum number is not the column number: DE is 5, yet its text stands in column 9, after
    /// three languages that are not shown. Taking 5 + 1 as the column would give "hi". A number
    /// outside the enum reads English.
    /// </summary>
    [Theory]
    [InlineData(Language.KO, "ko")]
    [InlineData(Language.EN, "en")]
    [InlineData(Language.JA, "ja")]
    [InlineData(Language.ZH_TW, "tw")]
    [InlineData(Language.ZH_CN, "cn")]
    [InlineData(Language.DE, "de")]
    [InlineData(Language.FR, "fr")]
    [InlineData((Language)9, "en")]
    public void A_row_gives_the_column_of_the_current_language_never_an_unshown_one(Language language, string column)
    {
        var t = TableDataManager.Instance;
        t.Load_LocalizingTable(Row(12) + "\n");
        t.CurrentLanguage = language;
        Assert.Equal(column, t.GetLocalizeText(12));
    }

    [Fact]
    public void The_first_of_two_rows_with_one_index_wins_and_a_missing_row_reads_NULL_Data()
    {
        var t = TableDataManager.Instance;
        t.Load_LocalizingTable(Row(7, "1") + "\n" + Row(7, "2") + "\n");
        t.CurrentLanguage = Language.EN;
        Assert.Equal("en1", t.GetLocalizeText(7));
        Assert.Equal("NULL Data", t.GetLocalizeText(8));
        // The single error comes from asking for row 8; the repeated index 7 is not logged.
        Assert.Equal(new[] { "8 : Localizing Data NULL" }, Errors());
    }

    [Fact]
    public void A_final_line_feed_adds_no_row_an_empty_line_ends_the_table_and_a_written_break_becomes_one()
    {
        var t = TableDataManager.Instance;
        t.Load_LocalizingTable("1|a\\nb|x|x|x|x|x|x|x|x|x|x\n" + Row(2) + "\n\n" + Row(3) + "\n");
        // Row 3 stands after the empty line and is not read, and this early end counts as no
        // error.
        Assert.Equal(new[] { 1, 2 }, t.m_LocalizingData.Select(r => r.index));
        Assert.Equal("a\nb", t.m_LocalizingData[0].kor);
        Assert.Empty(Errors());

        // numbers may carry white space; a second load appends again
        t.Load_GoldBox(" 0 | 5 |100\n1|10|150");
        t.Load_GoldBox("0|5|100");
        Assert.Equal(new[] { 5, 10, 5 }, t.m_GoldBoxStage.Select(b => b.stage));
    }

    /// <summary>
    /// Each entry gives the table, its text, the rows that must survive and the one line logged.
    /// Null stands for a table without text. Most texts have a good row followed by a bad one, such
    /// as "ten" or 9.5 for a whole number or too few columns; the freebox text fails on its first
    /// row. The free coin and free box loaders log the same message.
    /// </summary>
    public static TheoryData<string, string?, int, string> Failures() => new()
    {
        { "text", Row(1) + "\n" + "2|only|three", 1, "Error :1  Load_LocalizingTable" },
        { "text", null, 0, "Error :0  Load_LocalizingTable" },
        { "goldbox", "0|5|100\n1|ten|100", 1, "Load_GoldBox" },
        { "shop", "0|2|x|0|0|0|100\n1|0|x|1000", 1, "Load_Shop" },
        { "daily", null, 0, "Load_DailyReward" },
        { "buyprice", "0|continue|0|0\n1|continue|1|9.5", 1, "Load_BuyGold error" },
        { "gpgs", "0|10|0|10\n1|10|0", 1, "Load_Achivement error" },
        { "freecoin", "0|120|0|0|150\n1|120|1|x|1", 1, "Load_cp error" },
        { "freebox", "0|0|gold_02|50|30", 0, "Load_cp error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_table_keeps_the_rows_before_the_failure_and_logs_one_line(string table, string? text, int kept, string line)
    {
        var t = TableDataManager.Instance;
        int count = table switch
        {
            "text" => Run(() => t.Load_LocalizingTable(text), t.m_LocalizingData),
            "goldbox" => Run(() => t.Load_GoldBox(text), t.m_GoldBoxStage),
            "shop" => Run(() => t.Load_Shop(text), t.m_ShopList),
            "daily" => Run(() => t.Load_DailyReward(text), t.m_DailyReward),
            "buyprice" => Run(() => t.Load_BuyGold(text), t.m_buyprice),
            "gpgs" => Run(() => t.Load_Achivement(text), t.m_achivement),
            "freecoin" => Run(() => t.Load_FreeCoinReward(text), t.m_FreeRewardlist),
            _ => Run(() => t.Load_FreeBoxReward(text), t.m_FreeBoxlist),
        };
        Assert.Equal(kept, count);
        // The exact list also proves that loading stops at the first failure without logging a
        // second line.
        Assert.Equal(new[] { line }, Errors());
    }

    /// <summary>
    /// The list is passed in before load runs and counted after it, so a loader has to fill the
    /// existing list; one that assigned a new list would be counted as 0.
    /// </summary>
    private static int Run<T>(Action load, List<T> rows) { load(); return rows.Count; }
}

/// <summary>The choice of the text language and the two label components.</summary>
public class LanguageTests : TableTest
{
    public override void Dispose()
    {
        // The font cache and its counter are static, so they are emptied here to let the next case
        // count from 0.
        FontManager.Fonts.Clear();
        FontManager.LoadCount = 0;
        base.Dispose();
    }

    [Theory]
    [InlineData("de", Language.DE)]
    [InlineData("zh_TW", Language.ZH_TW)]
    [InlineData("ko", Language.KO)]
    [InlineData("pt", Language.FR)]   // outside the seven: kept
    [InlineData("KO", Language.FR)]   // codes are case-sensitive
    public void A_language_code_sets_the_language_and_stores_it(string code, Language expected)
    {
        var t = TableDataManager.Instance;
        // Starts from French, which no accepted code in the data selects, so "kept" can be told
        // apart from a change.
        t.CurrentLanguage = Language.FR;
        t.LocalTextSetting(code);
        Assert.Equal(expected, t.CurrentLanguage);
        // The number is stored for a refused code too: it is then that of the language kept. The
        // key's spelling must match the game's exactly.
        Assert.Equal((int)expected, SecurityPlayerPrefs.GetInt("CurrenLanguage", -1));
    }

    [Fact]
    public void The_first_run_follows_the_system_language_and_later_runs_the_stored_one()
    {
        var t = TableDataManager.Instance;
        // English is in force before any setting has been applied.
        Assert.Equal(Language.EN, t.CurrentLanguage);

        t.StartLanguageSetting(true, "ja");
        Assert.Equal(Language.JA, t.CurrentLanguage);
        Assert.Equal(2, SecurityPlayerPrefs.GetInt("CurrenLanguage", -1));

        // a later run with the stored choice changed by the language window
        SecurityPlayerPrefs.SetInt("CurrenLanguage", 5);
        // The system code is still "ja", so getting German shows that the stored 5 wins over it.
        t.StartLanguageSetting(false, "ja");
        Assert.Equal(Language.DE, t.CurrentLanguage);

        // a later run without a stored choice falls back to Korean
        SecurityPlayerPrefs.DeleteKey("CurrenLanguage");
        // The system language is not consulted again here, although "ja" is passed.
        t.StartLanguageSetting(false, "ja");
        Assert.Equal(Language.KO, t.CurrentLanguage);
    }

    [Fact]
    public void TextLocalization_shows_its_row_in_the_language_current_when_it_is_enabled()
    {
        var t = TableDataManager.Instance;
        // The empty columns belong to languages that are not shown; they only keep the later ones
        // in place.
        t.Load_LocalizingTable("190|알림|Notice|お知らせ|通知|通知||||Hinweis||Avis");
        t.CurrentLanguage = Language.EN;
        // built inactive, as a template is, so the row is set before the first enable
        var go = new GameObject("title");
        // Adding the component to an active object would enable it while TextIndex is not yet set.
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        go.AddComponent<TextLocalization>().TextIndex = 190;
        go.SetActive(true);
        Assert.Equal("Notice", label.text);

        t.LocalTextSetting("fr");
        // A label already on screen keeps its old text after a language change; it must be
        // disabled and enabled again to look its row up anew.
        Assert.Equal("Notice", label.text);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("Avis", label.text);
    }

    [Fact]
    public void FontManager_puts_the_font_of_the_language_on_its_label_and_loads_each_font_once()
    {
        var t = TableDataManager.Instance;
        t.CurrentLanguage = Language.DE;
        // a label that already has the font of the language keeps it and loads nothing
        var a = new GameObject("a").AddComponent<UILabel>();
        a.font = "JandaManateeSolid";
        var aFonts = a.gameObject.AddComponent<FontManager>();
        Assert.Equal(0, FontManager.LoadCount);

        var b = new GameObject("b").AddComponent<UILabel>();
        var bFonts = b.gameObject.AddComponent<FontManager>();
        // Adding the component to an active label is enough to set the font; FontSetting is not
        // called by the test here.
        Assert.Equal("JandaManateeSolid", b.font);
        Assert.Equal(1, FontManager.LoadCount);

        // switching to Korean loads its font once for every label
        t.LocalTextSetting("ko");
        // Both labels need the Korean font, but the count goes from 1 to 2 and not to 3, because
        // the second finds it in the shared Fonts.
        aFonts.FontSetting();
        bFonts.FontSetting();
        Assert.Equal("BMJUA_TTF", a.font);
        Assert.Equal("BMJUA_TTF", b.font);
        Assert.Equal(2, FontManager.LoadCount);
        // The cache key is written with a space while the font name on the label has none, so the
        // two texts are not interchangeable.
        Assert.Equal("BMJUA_TTF", FontManager.Fonts["BM JUA_TTF"]);

        // an unknown language and a missing label do nothing
        t.CurrentLanguage = (Language)9;
        bFonts.FontSetting();
        Assert.Equal("BMJUA_TTF", b.font);
        new GameObject("bare").AddComponent<FontManager>().FontSetting();
        Assert.Equal(2, FontManager.LoadCount);
    }
}
