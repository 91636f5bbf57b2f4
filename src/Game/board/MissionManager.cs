using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The goals object of a match: the stage's goals as a logical list (counted down when a unit is reported, which
/// the clear test reads) and a displayed list (counted down when the flying icon lands); the move limit, the food
/// pieces the spawn cells may still create, the time bomb's failure animation and the continue bonuses.
/// </summary>
public class MissionManager : Component
{
    public const int MaxMissions = 4;
    /// <summary>Simultaneous icons of one goal are staggered by sequence numbers 0 to 5.</summary>
    public const int SequenceCount = 6;
    public const int MoveWarningAt = 5;
    public const float MoveAddInterval = 0.15f;
    /// <summary>Moves a continue after a failure by moves adds; a time-bomb continue tops the limit up to this.</summary>
    public const int ContinueMoves = 5;
    public const int VideoMoves = 3;
    /// <summary>Time bombs at this count or lower are reset to <see cref="ContinueMoves"/> by a moves continue.</summary>
    public const int TimeBombResetAt = 4;

    /// <summary>Why moves are being added.</summary>
    public enum MoveAddType { None = 0, Continue = 1, TruckStat = 2 }

    public static MissionManager? Instance { get; private set; }

    public MatchManager? Matchmgr;
    public UI_ThreeMatch? MatchUI;
    /// <summary>The stage record of the running match; its move limit is the number of moves left.</summary>
    public Stage? CSD;
    /// <summary>The logical goals, counted down at once; at most 4.</summary>
    public readonly List<MissionInfo> List_MsInfo_PC = new();
    /// <summary>The displayed goals, counted down when the flying icon lands (jam at once); same order.</summary>
    public readonly List<MissionInfo> List_MsInfo_UI = new();
    /// <summary>Per food goal: how many food pieces of that kind may still be created.</summary>
    public readonly List<MissionInfo> List_MsInfo_Food = new();
    /// <summary>Per goal, the sequence number of its next flying icon.</summary>
    public readonly int[] oder_speed = new int[MaxMissions];
    /// <summary>A time bomb reached 0 (set by the TimeBomb step).</summary>
    public bool IsTimeBombOver;
    public Item? TimeBombOver;
    public FailType m_FailType;
    /// <summary>Cells the jam goal must cover, computed at stage start.</summary>
    public int Jam_RemainCnt;
    public MoveAddType m_MoveAddtype;
    public readonly List<int> list_index = new();
    /// <summary>A food piece was created since the last move.</summary>
    public bool food_Spawn;
    /// <summary>Moves since the last food creation during which fewer than the stage's maximum were on the board.</summary>
    public int food_Interval;
    /// <summary>Food pieces created since the last move that created one.</summary>
    public int food_SpawnCnt;

    private readonly Action<int> _iconArrived;

    public MissionManager()
    {
        _iconArrived = OnIconArrived;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Matchmgr = MatchManager.Instance;
        MatchUI = UI_ThreeMatch.Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private UI_ThreeMatch? Hud => MatchUI != null && GameObject.Alive(MatchUI.gameObject) ? MatchUI : MatchUI = UI_ThreeMatch.Instance;
    private MatchManager? Match => Matchmgr != null && GameObject.Alive(Matchmgr.gameObject) ? Matchmgr : Matchmgr = MatchManager.Instance;

    // ---- goal set-up ------------------------------------------------------------------------------

    /// <summary>The goal set-up at a stage start, after the controller's per-stage reset.</summary>
    public virtual void MissionSetting(Stage stage)
    {
        m_FailType = FailType.None;
        IsTimeBombOver = false;
        TimeBombOver = null;
        m_MoveAddtype = MoveAddType.None;
        CSD = stage;
        MoveLimitInit();
        Hud?.ScoreUIInit();

        // the counts a stage computes from its board are written into its own goals
        var goals = stage.missionInfo;
        List_MsInfo_Food.Clear();
        food_Spawn = false;
        food_Interval = 0;
        food_SpawnCnt = 0;
        for (int i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            if (g == null) continue;
            if (g.type == MissionType.OrderN && stage.isOrderNMission)
            {
                switch (g.kind)
                {
                    case MissionKind.Bread: g.count = CheckPanelCnt(PanelType.Bread_Block); break;
                    case MissionKind.LollyCage: g.count = CheckPanelCnt(PanelType.Lolly_Cage); break;
                    case MissionKind.IceCage: g.count = CheckPanelCnt(PanelType.Ice_Cage); break;
                    case MissionKind.Cracker: g.count = CheckPanelCnt_NotDef(PanelType.Cracker); break;
                    case MissionKind.Bottle: g.count = CheckPanelCnt(PanelType.Bottle_Cage); break;
                    case MissionKind.S_Tree: g.count = CheckPanelCnt(PanelType.S_Tree); break;
                }
            }
            else if (g.type == MissionType.OrderS && stage.isOrderSMission)
            {
                if (g.kind == MissionKind.TimeBomb) g.count = CheckItemCnt(ItemType.TimeBomb);
            }
            else if (g.type == MissionType.Wafer && stage.isWaferMission) g.count = CheckPanelCnt(PanelType.Wafer_floor);
            else if (g.type == MissionType.Food && stage.isFoodMission)
            {
                var copy = new MissionInfo();
                copy.Copy(g);
                List_MsInfo_Food.Add(copy);
            }
            else if (g.type == MissionType.IceCream && stage.isIceCreamMission) g.count = CheckIceCreamCnt();
            else if (g.type == MissionType.Jam && stage.isJamMission)
            {
                Jam_RemainCnt = CheckNotJamBoard();
                g.count = Jam_RemainCnt;
            }
        }
        if (stage.isFoodMission && stage.items != null)
        {
            // food the stage file places is booked as if a spawn cell had created it
            for (int i = 0; i < stage.items.Length; i++)
                if (stage.items[i] is >= ItemType.Misson_Food1 and <= ItemType.Misson_Food6) CreatFoodItemApply(stage.items[i]);
        }

        List_MsInfo_PC.Clear();
        List_MsInfo_UI.Clear();
        for (int i = 0; i < goals.Count; i++)
        {
            if (goals[i] == null) continue;
            if (List_MsInfo_PC.Count >= MaxMissions)
            {
                Util.Debug.LogError("미션갯수가 4개 초과!!!!");
                break;
            }
            var pc = new MissionInfo();
            pc.Copy(goals[i]);
            List_MsInfo_PC.Add(pc);
            var ui = new MissionInfo();
            ui.Copy(goals[i]);
            List_MsInfo_UI.Add(ui);
        }
        Hud?.MissionInit(List_MsInfo_UI);
        SequenceInit();
    }

    /// <summary>Sum of the positive defence of every panel of that type in the stage record.</summary>
    public int CheckPanelCnt(PanelType type)
    {
        int n = 0;
        var panels = CSD?.panels;
        if (panels == null) return 0;
        for (int i = 0; i < panels.Length; i++)
        {
            var list = panels[i]?.listinfo;
            if (list == null) continue;
            for (int j = 0; j < list.Count; j++)
                if (list[j] != null && list[j].paneltype == type && list[j].defence > 0) n += list[j].defence;
        }
        return n;
    }

    /// <summary>Number of panels of that type in the stage record, whatever their defence.</summary>
    public int CheckPanelCnt_NotDef(PanelType type)
    {
        int n = 0;
        var panels = CSD?.panels;
        if (panels == null) return 0;
        for (int i = 0; i < panels.Length; i++)
        {
            var list = panels[i]?.listinfo;
            if (list == null) continue;
            for (int j = 0; j < list.Count; j++)
                if (list[j] != null && list[j].paneltype == type) n++;
        }
        return n;
    }

    /// <summary>Number of cells whose stage piece has that type.</summary>
    public int CheckItemCnt(ItemType type)
    {
        int n = 0;
        var items = CSD?.items;
        if (items == null) return 0;
        for (int i = 0; i < items.Length; i++)
            if (items[i] == type) n++;
        return n;
    }

    public int CheckIceCreamCnt() => CheckPanelCnt(PanelType.IceCream_Block);

    /// <summary>
    /// The cells the jam must cover: a cell counts when every panel of its list passes: none may be the empty
    /// cell or jam, and each must either break or hold a piece that counts with the goals. An empty list does not count.
    /// </summary>
    public int CheckNotJamBoard()
    {
        int n = 0;
        var panels = CSD?.panels;
        if (panels == null) return 0;
        var factory = PanelManager.Instance;
        for (int i = 0; i < panels.Length; i++)
        {
            var list = panels[i]?.listinfo;
            if (list == null || list.Count == 0) continue;
            bool pass = true;
            for (int j = 0; j < list.Count && pass; j++)
            {
                var p = list[j];
                if (p == null || p.paneltype is PanelType.Default_Empty or PanelType.Jam) { pass = false; break; }
                var info = factory?.GetPanelInfo(p.paneltype);
                // a kind without template keeps the default rules (every flag on)
                if (info != null && !info.PanelDestroy && !(info.ItemExist && info.TogetherMission)) pass = false;
            }
            if (pass) n++;
        }
        return n;
    }

    // ---- reports ------------------------------------------------------------------------------------

    /// <summary>Whether the stage switches that goal family on.</summary>
    public bool IsMissionType(MissionType type)
    {
        var s = CSD;
        if (s == null) return false;
        return type switch
        {
            MissionType.OrderN => s.isOrderNMission,
            MissionType.OrderS => s.isOrderSMission,
            MissionType.Wafer => s.isWaferMission,
            MissionType.Food => s.isFoodMission,
            MissionType.Bear => s.isBearMission,
            MissionType.IceCream => s.isIceCreamMission,
            MissionType.Jam => s.isJamMission,
            _ => false,
        };
    }

    /// <summary>
    /// One collected piece or hit panel: the first goal of that kind still above 0 loses one at once; its
    /// displayed count follows when the icon flown from <paramref name="target"/> lands (jam at once).
    /// </summary>
    public virtual void MissionApply(GameObject target, MissionType type, MissionKind kind)
    {
        if (!IsMissionType(type)) return;
        int index = -1;
        for (int i = 0; i < List_MsInfo_PC.Count; i++)
            if (List_MsInfo_PC[i].kind == kind && List_MsInfo_PC[i].count > 0) { index = i; break; }
        if (index < 0) return;
        List_MsInfo_PC[index].count--;
        if (type == MissionType.Jam)
        {
            if (index < List_MsInfo_UI.Count)
            {
                List_MsInfo_UI[index].count--;
                Hud?.MissionUpdate(index, List_MsInfo_UI[index]);
            }
            return;
        }
        var hud = Hud;
        int sequence = oder_speed[index];
        if (hud != null) hud.GetMissionItemAnim(target, index, kind, sequence, type == MissionType.Food, _iconArrived);
        else OnIconArrived(index);
        oder_speed[index] = sequence + 1 >= SequenceCount ? 0 : sequence + 1;
    }

    private void OnIconArrived(int index)
    {
        if (index < 0 || index >= List_MsInfo_UI.Count) return;
        List_MsInfo_UI[index].count--;
        Hud?.MissionUpdate(index, List_MsInfo_UI[index]);
    }

    /// <summary>Raises the first goal of that kind by <paramref name="cnt"/>, logically and on display (spreading ice cream).</summary>
    public virtual void MissionPlusCount(MissionType type, MissionKind kind, int cnt)
    {
        if (!IsMissionType(type)) return;
        for (int i = 0; i < List_MsInfo_PC.Count; i++)
        {
            if (List_MsInfo_PC[i].kind != kind) continue;
            List_MsInfo_PC[i].count += cnt;
            if (i < List_MsInfo_UI.Count)
            {
                List_MsInfo_UI[i].count += cnt;
                Hud?.MissionUpdate(i, List_MsInfo_UI[i]);
            }
            return;
        }
    }

    /// <summary>The logical count of the first goal of that kind; 0 when there is none (the type is not asked).</summary>
    public virtual int GetMissionLeftCnt(MissionType type, MissionKind kind)
    {
        for (int i = 0; i < List_MsInfo_PC.Count; i++)
            if (List_MsInfo_PC[i].kind == kind) return List_MsInfo_PC[i].count;
        return 0;
    }

    /// <summary>Every logical goal is at 0 or less (also true without goals).</summary>
    public virtual bool CheckMissionClear()
    {
        for (int i = 0; i < List_MsInfo_PC.Count; i++)
            if (List_MsInfo_PC[i].count > 0) return false;
        return true;
    }

    public void SequenceInit() => Array.Clear(oder_speed);

    // ---- moves ---------------------------------------------------------------------------------------

    public void MoveLimitInit()
    {
        if (CSD != null) Hud?.MoveLimitSetting(CSD.limit_Move);
    }

    /// <summary>One move used; the warning when exactly 5 are left; at 0 nothing changes.</summary>
    public virtual void MoveLimitApply()
    {
        if (CSD == null || CSD.limit_Move <= 0) return;
        CSD.limit_Move--;
        var hud = Hud;
        hud?.MoveLimitSetting(CSD.limit_Move);
        if (CSD.limit_Move == MoveWarningAt) hud?.MoveWarning();
    }

    public void MoveAddCnt(MoveAddType type, int add)
    {
        m_MoveAddtype = type;
        StartCoroutine(Co_MoveAddCnt(add));
    }

    /// <summary>Adds the moves one at a time, 0.15 s apart, the first at once.</summary>
    public IEnumerator Co_MoveAddCnt(int add)
    {
        for (int i = 0; i < add; i++)
        {
            if (CSD != null)
            {
                CSD.limit_Move++;
                Hud?.MoveLimitSetting(CSD.limit_Move);
            }
            yield return new WaitForSeconds(MoveAddInterval);
        }
        m_MoveAddtype = MoveAddType.None;
    }

    /// <summary>The moves display after bonus time used some; nothing calls it.</summary>
    public void ApplyOfBonusTime(int remainmove) => Hud?.MoveLimitSetting(remainmove);

    /// <summary>The failure test that sets the fail type; nothing calls it (the Mission step decides).</summary>
    public bool CheckMissionFail()
    {
        if (IsTimeBombOver) { m_FailType = FailType.TimeBombOver; return true; }
        if (CSD != null && CSD.limit_Move <= 0) { m_FailType = FailType.Limit_Move; return true; }
        m_FailType = FailType.None;
        return false;
    }

    public void MissionFailAnimation(Action complete) => StartCoroutine(Co_MissionFailAnimation(complete));

    // ---- food ----------------------------------------------------------------------------------------

    /// <summary>Once per booked move on a food stage: the counters that pace the food spawns.</summary>
    public virtual void MissionInterval()
    {
        var s = CSD;
        if (s == null || !s.isFoodMission) return;
        if (food_Spawn)
        {
            food_Spawn = false;
            food_Interval = 0;
            food_SpawnCnt = 0;
        }
        if (Item.LiveCount(ItemType.Misson_Food1) < s.food_MaxExist) food_Interval++;
    }

    /// <summary>
    /// Tries to create a food piece on the cell (<paramref name="istop"/>: the top of a drop chain, else a
    /// dispenser), before any other piece is chosen; true when it did.
    /// </summary>
    public bool CreatFoodItem(Board bd, bool istop)
    {
        var s = CSD;
        if (s == null || !s.isFoodMission) return false;
        if (istop)
        {
            bool column = s.foodSpawnLine != null && bd.X < s.foodSpawnLine.Length && s.foodSpawnLine[bd.X];
            if (!column) return false;
            if (s.isUseGravity && !(s.foodSpawnLineY != null && bd.Y < s.foodSpawnLineY.Length && s.foodSpawnLineY[bd.Y])) return false;
        }
        if (Item.LiveCount(ItemType.Misson_Food1) >= s.food_MaxExist || food_Interval < s.food_Interval || food_SpawnCnt >= s.food_SpawnCnt)
            return false;
        list_index.Clear();
        for (int i = 0; i < List_MsInfo_Food.Count; i++)
            if (List_MsInfo_Food[i].count > 0) list_index.Add(i);
        if (list_index.Count == 0) return false;
        var type = FoodItemType(List_MsInfo_Food[list_index[Rng.Range(0, list_index.Count)]].kind);
        bd.GenItem(type, ColorType.None, 0, true, false, false);
        CreatFoodItemApply(type);
        return true;
    }

    /// <summary>Books one created or placed food piece (the food count may go below 0).</summary>
    public void CreatFoodItemApply(ItemType type)
    {
        food_Spawn = true;
        food_SpawnCnt++;
        var kind = FoodMissionKind(type);
        for (int i = 0; i < List_MsInfo_Food.Count; i++)
        {
            if (List_MsInfo_Food[i].kind != kind) continue;
            List_MsInfo_Food[i].count--;
            return;
        }
    }

    public static ItemType FoodItemType(MissionKind kind) => kind switch
    {
        MissionKind.StrawberryCake => ItemType.Misson_Food1,
        MissionKind.ChocolatePiece => ItemType.Misson_Food2,
        MissionKind.MintCake => ItemType.Misson_Food3,
        MissionKind.Parfait => ItemType.Misson_Food4,
        MissionKind.WhiteCake => ItemType.Misson_Food5,
        _ => ItemType.Misson_Food6,
    };

    public static MissionKind FoodMissionKind(ItemType type) => type switch
    {
        ItemType.Misson_Food1 => MissionKind.StrawberryCake,
        ItemType.Misson_Food2 => MissionKind.ChocolatePiece,
        ItemType.Misson_Food3 => MissionKind.MintCake,
        ItemType.Misson_Food4 => MissionKind.Parfait,
        ItemType.Misson_Food5 => MissionKind.WhiteCake,
        ItemType.Misson_Food6 => MissionKind.Hamburger,
        _ => MissionKind.None,
    };

    // ---- failure and continue --------------------------------------------------------------------------

    /// <summary>The failure animation (the time bomb's explosion when one went off with moves left), then <paramref name="complete"/>.</summary>
    public virtual IEnumerator Co_MissionFailAnimation(Action complete)
    {
        var bomb = TimeBombOver;
        if (CSD == null || CSD.limit_Move < 1 || !IsTimeBombOver || bomb == null || !GameObject.Alive(bomb.gameObject))
        {
            complete();
            yield break;
        }
        var pos = bomb.transform.position;
        var fx = EffectManager.Instance;
        fx?.BombEffect(pos, ColorType.None);
        yield return new WaitForSeconds(0.3f);
        fx?.BigBrustEffect(pos);
        SoundManager.Instance.PlayEffect("timebomb_explode");
        yield return new WaitForSeconds(1f);
        complete();
    }

    /// <summary>
    /// Applies a continue: 0 to 2 after a failure by moves (5 moves and the continue's bonus pieces), 5 after a
    /// time bomb (the limit topped up to 5, every bomb + 5), 6 likewise with 5 moves, 7 the mission window's video
    /// (3 moves, play not started). 3 and 4 and above 7 do nothing.
    /// </summary>
    public virtual void ContinueBonus(int continueType)
    {
        var s = CSD;
        var match = Match;
        switch (continueType)
        {
            case 0:
            case 1:
            case 2:
                MoveAddCnt(MoveAddType.Continue, ContinueMoves);
                MoveLimitInit();
                if (match != null)
                    match.StartCoroutine(match.Co_Continue_BonusItem(continueType, _setPlaying ??= SetPlaying));
                ForEachTimeBomb(TimeBombMode.ResetLow);
                break;
            case 5:
            case 6:
                if (continueType == 6) MoveAddCnt(MoveAddType.Continue, ContinueMoves);
                else if (s != null && s.limit_Move <= TimeBombResetAt) MoveAddCnt(MoveAddType.Continue, ContinueMoves - s.limit_Move);
                MoveLimitInit();
                IsTimeBombOver = false;
                ForEachTimeBomb(TimeBombMode.AddFive);
                SetPlaying();
                break;
            case 7:
                MoveAddCnt(MoveAddType.Continue, VideoMoves);
                MoveLimitInit();
                break;
        }
    }

    private Action? _setPlaying;

    private void SetPlaying() => Match?.SetMatchState(MatchState.Playing);

    private enum TimeBombMode { ResetLow, AddFive }

    // The time bomb keeps its move counter in the piece's value.
    private void ForEachTimeBomb(TimeBombMode mode)
    {
        var match = Match;
        if (match == null) return;
        var cells = match.m_ListBoard;
        for (int i = 0; i < cells.Count; i++)
        {
            var item = cells[i].m_Item;
            if (item == null || item.m_ItemType != ItemType.TimeBomb) continue;
            int count = item.m_Value;
            if (mode == TimeBombMode.AddFive) count += ContinueMoves;
            else if (count <= TimeBombResetAt) count = ContinueMoves;
            else continue;
            // through the bomb's own counter, so the number it shows follows
            if (item is TimeBombItem bomb) bomb.m_TimeBombCnt = count;
            else item.m_Value = count;
        }
    }
}

/// <summary>Why a stage failed.</summary>
public enum FailType { None = 0, Limit_Move = 1, TimeBombOver = 2, ShufflingOver = 3 }
