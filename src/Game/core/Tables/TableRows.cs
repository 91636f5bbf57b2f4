namespace Threematch;

// Rows of the eight pipe-separated tables under content/Table/: one public field per column, in column order.

/// <summary>A row of "Table/Text": a text in every language column; hi, ar, ru and pl are read but never shown.</summary>
public class LocalizingT
{
    public int index;
    public string kor = "";
    public string eng = "";
    public string ja = "";
    public string zh_TW = "";
    public string zh_CN = "";
    public string hi = "";
    public string ar = "";
    public string ru = "";
    public string de = "";
    public string pl = "";
    public string fr = "";
}

/// <summary>A row of "Table/2_goldbox": a world-map stage that carries a gold box, and its gold.</summary>
public class GoldBoxStage
{
    public int index;
    public int stage;
    public int gold;
}

/// <summary>A row of "Table/4_daily_reward": type 0 gold, 1 a booster (reward = booster number from 0); gold is paid while few stages are cleared.</summary>
public class DailyReward
{
    public int index;
    public int type;
    public int reward;
    public int gold;
}

/// <summary>A row of "Table/5_store": saletype 2 the ad-free row, 0 a gold pack; display 1 most popular, 2 best value.</summary>
public class ShopList
{
    public int index;
    public int saletype;
    public string price = "";
    public int gold;
    public int salegold;
    public int display;
    public int productkind;
}

/// <summary>A row of "Table/8_buyprice": a gold price; entries 1-3 continues, 4-6 boosters, 7-9 star gold.</summary>
public class BuyPrice
{
    public int index;
    public string type = "";
    public int typeindex;
    public int buyprice;
}

/// <summary>A row of "Table/9_gpgs": an achievement threshold of a progress type (0 cleared stages, 2 stars, 3 combo, 4 score).</summary>
public class GPGSAchivement
{
    public int index;
    public int point;
    public int type;
    public int value;
}

/// <summary>A row of "Table/11_freecoin": the free rewarded-video reward, type 0 gold, 1 a booster (kind counted from 1).</summary>
public class FreeReward
{
    public int index;
    public int cooltime;
    public int type;
    public int kind;
    public int reward;
}

/// <summary>A row of "Table/13_freeBox": a reward of the in-match reward box (type 0 gold, 1 a booster, 2 moves), drawn by rate1.</summary>
public class FreeBox
{
    public int index;
    public int type;
    public string kind = "";
    public int reward;
    public int rate1;
    /// <summary>Not a column: the running sum of rate1, filled by the reward box at every draw.</summary>
    public int accumulateRate1;
    public int rate2;
    /// <summary>Not a column: the running sum of rate2.</summary>
    public int accumulateRate2;
}
