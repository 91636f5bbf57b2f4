using System.Numerics;

namespace Threematch;

/// <summary>What the map reads off a stage entry.</summary>
public static class StageDataExtensions
{
    /// <summary>A gold box whose gift has not been given yet.</summary>
    public static bool GiftPending(this StageData e) => e.isGoldBox && !e.isGoldBoxOpen;
}

/// <summary>
/// The world map's progress, apart from anything on screen: the 300 stage entries and the counters the rest of
/// the game reads (cleared stages, the stage being played, the stars of the last clear), the row placement
/// maths of the scrolling list, and what a star reveal and the marker's move change. The view only shows it,
/// so leaving the map while it animates loses nothing.
/// </summary>
public sealed class StageMap
{
    public const int DefaultLastStage = 300;
    /// <summary>The start position sits this much lower while the newest open stage is in the first row.</summary>
    public const float FirstRowDrop = 70f;

    public readonly List<StageData> m_StageDatas = new();
    /// <summary>Cleared stages, which is also the index of the newest open stage; stored as "CurrentStage".</summary>
    public int CurrentStage;
    /// <summary>The same number; the rest of the game reads this one.</summary>
    public int TotalnowStage;
    public int LastStage = DefaultLastStage;
    /// <summary>Best stars of the stage just cleared, set by the result window, used up by the reveal.</summary>
    public int rewardstar;
    /// <summary>Index of the stage being played or last played.</summary>
    public int nowplaystage;
    /// <summary>The newest open stage was just cleared (set by the result window).</summary>
    public bool IsNewStageClear;

    public bool isLastStage => TotalnowStage == LastStage;
    /// <summary>The match played the newest open stage.</summary>
    public bool isNewStage => nowplaystage == TotalnowStage;

    /// <summary>The entry of a stage number, none outside the map.</summary>
    public StageData? Entry(int stage) => stage >= 1 && stage <= m_StageDatas.Count ? m_StageDatas[stage - 1] : null;

    /// <summary>
    /// Rebuilds the entries: stages up to the newest open one are open, cleared stages show their best stars and
    /// count their gold box as given.
    /// </summary>
    public void Init(int currentStage, Func<int, int> bestStars, IReadOnlyList<GoldBoxStage> goldBoxes)
    {
        CurrentStage = TotalnowStage = currentStage;
        m_StageDatas.Clear();
        for (int i = 0; i < LastStage; i++)
        {
            GoldBoxStage? box = null;
            for (int g = 0; g < goldBoxes.Count; g++)
                if (goldBoxes[g].stage == i + 1) { box = goldBoxes[g]; break; }
            m_StageDatas.Add(new StageData
            {
                StageNum = i + 1,
                StageOpne = i <= CurrentStage,
                isGoldBox = box != null,
                isGoldBoxOpen = box != null && i < TotalnowStage,
                Gold = box?.gold ?? 0,
                StarCount = i < TotalnowStage ? bestStars(i + 1) : 0,
            });
        }
    }

    public void UpdateStageData(int stage, int stars)
    {
        var e = Entry(stage);
        if (e != null) e.StarCount = stars;
    }

    public void OpneStage(int stage)
    {
        var e = Entry(stage);
        if (e != null) e.StageOpne = true;
    }

    // ---- the star reveal and the marker's move ------------------------------------------------------
    /// <summary>
    /// The stars of the stage just played rise to <paramref name="cnt"/>: the entry it changed and the stars it
    /// showed before, or none when the stage earned no more than it shows.
    /// </summary>
    public (StageData entry, int startStar)? RevealStars(int cnt)
    {
        var e = Entry(nowplaystage + 1);
        if (e == null || e.StarCount >= cnt) return null;
        int start = e.StarCount;
        e.StarCount = cnt;
        return (e, start);
    }

    /// <summary>Moves the marker on when the newest stage was just cleared; true when the counters advanced.</summary>
    public bool NextStageMove()
    {
        if (m_StageDatas.Count == 0 || TotalnowStage != nowplaystage || !IsNewStageClear) return false;
        return CharactermoveStart();
    }

    /// <summary>
    /// The counters' part of the marker's move: both raised by one, "CurrentStage" stored and the stage after the
    /// new newest one opened; nothing when the newest stage is the last one (the marker stays on it).
    /// </summary>
    public bool CharactermoveStart()
    {
        if (TotalnowStage + 1 >= LastStage) return false;
        CurrentStage++;
        TotalnowStage++;
        IsNewStageClear = false;
        SecurityPlayerPrefs.SetInt(PrefKeys.CurrentStage, CurrentStage);
        OpneStage(CurrentStage + 1);
        return true;
    }

    /// <summary>Marks a pending gold box given; the gold it gives, 0 when there was none to give.</summary>
    public static int TakeGift(StageData e)
    {
        if (!e.GiftPending()) return 0;
        e.isGoldBoxOpen = true;
        return e.Gold;
    }

    /// <summary>A cleared stage whose gold box has not been given (its reveal was left before the gift).</summary>
    public StageData? PendingGift()
    {
        for (int i = 0; i < m_StageDatas.Count; i++)
        {
            var e = m_StageDatas[i];
            if (e.GiftPending() && e.StarCount > 0) return e;
        }
        return null;
    }

    // ---- placement of the rows ----------------------------------------------------------------------
    /// <summary>The row number of a local y: the nearest whole number of row spacings (halves to even), unsigned.</summary>
    public static int PostionToIndex(float y, int spacing) => Math.Abs((int)Math.Round((double)y / spacing, MidpointRounding.ToEven));

    /// <summary>
    /// Where the rows start and where the scroll panel is sprung to, for a panel <paramref name="height"/> high,
    /// rows <paramref name="spacing"/> apart, <paramref name="cleared"/> stages cleared and <paramref name="entries"/>
    /// stages: the newest open stage's row lands fourth from the top once it is far enough down the list.
    /// </summary>
    public static (Vector3 start, float target) Placement(float height, int spacing, int cleared, int entries)
    {
        float e = cleared <= 3 ? FirstRowDrop : 0f;
        var p = new Vector3(0, height / 2 - spacing / 2f - e, 0);
        float down = (cleared / 4 - 3) * (float)spacing;
        float y = down > 0 ? p.Y + down : p.Y;
        int k = PostionToIndex(y, spacing);
        int rows = entries / 4;
        if (k + 4 >= rows) p.Y -= (k - rows + 3) * spacing;
        return (p, y);
    }

    /// <summary>The first entry a row of <paramref name="perRow"/> nodes shows as row <paramref name="row"/> of the placement, or -1 for none.</summary>
    public static int PlacedRowFirst(int row, int perRow, int entries) => row >= 0 && perRow + row * perRow - 1 < entries ? row * perRow : -1;

    /// <summary>The first entry the recycled list's row <paramref name="realIndex"/> shows, or -1 for none.</summary>
    public static int FilledRowFirst(int realIndex, int perRow, int entries)
    {
        int r = Math.Abs(realIndex);
        return r * perRow < entries ? r * perRow : -1;
    }
}
