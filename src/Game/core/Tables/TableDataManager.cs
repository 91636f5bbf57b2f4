using System.Globalization;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The eight pipe-separated tables, loaded once at start-up, and the localised texts in the current language.
/// A table is cut into rows at line feeds (the first empty row ends it) and each row into columns at "|";
/// a missing resource, a short row or a bad number stops that table and keeps the rows read before it.
/// </summary>
public class TableDataManager : Singleton<TableDataManager>
{
    public enum Language { KO = 0, EN = 1, JA = 2, ZH_TW = 3, ZH_CN = 4, DE = 5, FR = 6 }

    /// <summary>Language codes in <see cref="Language"/> order, as the language window and the system language give them.</summary>
    public static readonly string[] LanguageCodes = { "ko", "en", "ja", "zh_TW", "zh_CN", "de", "fr" };

    public const string LanguageKey = "CurrenLanguage";
    public const string MissingText = "NULL Data";

    public const string TextTable = "Table/Text";
    public const string GoldBoxTable = "Table/2_goldbox";
    public const string DailyRewardTable = "Table/4_daily_reward";
    public const string ShopTable = "Table/5_store";
    public const string BuyPriceTable = "Table/8_buyprice";
    public const string AchievementTable = "Table/9_gpgs";
    public const string FreeCoinTable = "Table/11_freecoin";
    public const string FreeBoxTable = "Table/13_freeBox";

    public Language m_currentLanguage = Language.EN;
    public List<LocalizingT> m_LocalizingData = new();
    public List<GoldBoxStage> m_GoldBoxStage = new();
    public List<DailyReward> m_DailyReward = new();
    public List<ShopList> m_ShopList = new();
    public List<BuyPrice> m_buyprice = new();
    public List<GPGSAchivement> m_achivement = new();
    public List<FreeReward> m_FreeRewardlist = new();
    public List<FreeBox> m_FreeBoxlist = new();

    /// <summary>The current text language; setting it stores nothing.</summary>
    public Language CurrentLanguage
    {
        get => m_currentLanguage;
        set => m_currentLanguage = value;
    }

    /// <summary>Sets the language from its stored number (later runs read "CurrenLanguage"); stores nothing.</summary>
    public void SetCurrentLanguage(int language) => m_currentLanguage = (Language)language;

    /// <summary>
    /// The language choice of start-up: the first run follows the system language and stores it; every later
    /// run takes the stored "CurrenLanguage" (Korean when none is stored).
    /// </summary>
    public void StartLanguageSetting(bool gamePlayFirst, string systemLanguageCode)
    {
        if (gamePlayFirst) LocalTextSetting(systemLanguageCode);
        else SetCurrentLanguage(SecurityPlayerPrefs.GetInt(LanguageKey, 0));
    }

    /// <summary>Sets the language from its code (exact, case-sensitive) and stores it; an unknown code keeps the current one and stores that.</summary>
    public void LocalTextSetting(string code)
    {
        for (int i = 0; i < LanguageCodes.Length; i++)
        {
            if (string.Equals(LanguageCodes[i], code, StringComparison.Ordinal))
            {
                m_currentLanguage = (Language)i;
                break;
            }
        }
        SecurityPlayerPrefs.SetInt(LanguageKey, (int)m_currentLanguage);
    }

    /// <summary>The text of the first row with that index in the current language, or "NULL Data" when there is none.</summary>
    public string GetLocalizeText(int index)
    {
        var rows = m_LocalizingData;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.index != index) continue;
            return m_currentLanguage switch
            {
                Language.KO => row.kor,
                Language.EN => row.eng,
                Language.JA => row.ja,
                Language.ZH_TW => row.zh_TW,
                Language.ZH_CN => row.zh_CN,
                Language.DE => row.de,
                Language.FR => row.fr,
                _ => row.eng,
            };
        }
        Util.Debug.LogError(index + " : Localizing Data NULL");
        return MissingText;
    }

    /// <summary>The achievement rows in table order (the achievement checks walk them by position).</summary>
    public List<GPGSAchivement> AchievementRows() => m_achivement;

    // ---- loaders: each appends the rows of its table (start-up calls each once) ------------------------

    public void Load_LocalizingTable() => Load_LocalizingTable(Resources.LoadText(TextTable));
    public void Load_GoldBox() => Load_GoldBox(Resources.LoadText(GoldBoxTable));
    public void Load_Shop() => Load_Shop(Resources.LoadText(ShopTable));
    public void Load_DailyReward() => Load_DailyReward(Resources.LoadText(DailyRewardTable));
    public void Load_BuyGold() => Load_BuyGold(Resources.LoadText(BuyPriceTable));
    public void Load_Achivement() => Load_Achivement(Resources.LoadText(AchievementTable));
    public void Load_FreeCoinReward() => Load_FreeCoinReward(Resources.LoadText(FreeCoinTable));
    public void Load_FreeBoxReward() => Load_FreeBoxReward(Resources.LoadText(FreeBoxTable));

    internal void Load_LocalizingTable(string? text)
    {
        int row = ReadRows(text, m_LocalizingData, static c => new LocalizingT
        {
            index = Number(c[0]),
            kor = Text(c[1]),
            eng = Text(c[2]),
            ja = Text(c[3]),
            zh_TW = Text(c[4]),
            zh_CN = Text(c[5]),
            hi = Text(c[6]),
            ar = Text(c[7]),
            ru = Text(c[8]),
            de = Text(c[9]),
            pl = Text(c[10]),
            fr = Text(c[11]),
        });
        if (row >= 0) Util.Debug.LogError("Error :" + row + "  Load_LocalizingTable");
    }

    internal void Load_GoldBox(string? text)
    {
        if (ReadRows(text, m_GoldBoxStage, static c => new GoldBoxStage { index = Number(c[0]), stage = Number(c[1]), gold = Number(c[2]) }) >= 0)
            Util.Debug.LogError("Load_GoldBox");
    }

    internal void Load_Shop(string? text)
    {
        if (ReadRows(text, m_ShopList, static c => new ShopList
            {
                index = Number(c[0]),
                saletype = Number(c[1]),
                price = c[2],
                gold = Number(c[3]),
                salegold = Number(c[4]),
                display = Number(c[5]),
                productkind = Number(c[6]),
            }) >= 0)
            Util.Debug.LogError("Load_Shop");
    }

    internal void Load_DailyReward(string? text)
    {
        if (ReadRows(text, m_DailyReward, static c => new DailyReward { index = Number(c[0]), type = Number(c[1]), reward = Number(c[2]), gold = Number(c[3]) }) >= 0)
            Util.Debug.LogError("Load_DailyReward");
    }

    internal void Load_BuyGold(string? text)
    {
        if (ReadRows(text, m_buyprice, static c => new BuyPrice { index = Number(c[0]), type = c[1], typeindex = Number(c[2]), buyprice = Number(c[3]) }) >= 0)
            Util.Debug.LogError("Load_BuyGold error");
    }

    internal void Load_Achivement(string? text)
    {
        if (ReadRows(text, m_achivement, static c => new GPGSAchivement { index = Number(c[0]), point = Number(c[1]), type = Number(c[2]), value = Number(c[3]) }) >= 0)
            Util.Debug.LogError("Load_Achivement error");
    }

    internal void Load_FreeCoinReward(string? text)
    {
        if (ReadRows(text, m_FreeRewardlist, static c => new FreeReward
            {
                index = Number(c[0]),
                cooltime = Number(c[1]),
                type = Number(c[2]),
                kind = Number(c[3]),
                reward = Number(c[4]),
            }) >= 0)
            Util.Debug.LogError("Load_cp error");
    }

    internal void Load_FreeBoxReward(string? text)
    {
        if (ReadRows(text, m_FreeBoxlist, static c => new FreeBox
            {
                index = Number(c[0]),
                type = Number(c[1]),
                kind = c[2],
                reward = Number(c[3]),
                rate1 = Number(c[4]),
                rate2 = Number(c[5]),
            }) >= 0)
            Util.Debug.LogError("Load_cp error");
    }

    /// <summary>
    /// Appends one record per row until the first empty row. Returns -1 when the table was read whole, else the
    /// position of the row where it failed (0 for a missing resource); the rows before it stay.
    /// </summary>
    private static int ReadRows<T>(string? text, List<T> into, Func<string[], T> read)
    {
        int row = 0;
        try
        {
            if (text == null) throw new InvalidDataException("missing table resource");
            var rows = text.Split('\n');
            for (; row < rows.Length; row++)
            {
                if (rows[row].Length == 0) break;
                // a short row throws here, before anything of it is added
                into.Add(read(rows[row].Split('|')));
            }
            return -1;
        }
        catch (Exception)
        {
            return row;
        }
    }

    private static int Number(string column) => int.Parse(column, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // A row cannot hold a line feed, so texts write a line break as the two characters \n.
    private static string Text(string column) => column.Contains("\\n", StringComparison.Ordinal) ? column.Replace("\\n", "\n", StringComparison.Ordinal) : column;
}
