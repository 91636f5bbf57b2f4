using Threematch.Engine;

namespace Threematch;

/// <summary>One entry of the piece factory's list: the template that serves a kind.</summary>
public class ItemObj
{
    public ItemType m_ItemType;
    public Template? m_ItemObj;

    public ItemObj() { }
    public ItemObj(ItemType type, Template template) { m_ItemType = type; m_ItemObj = template; }
}

/// <summary>
/// The piece factory: pooled pieces by kind, the mystery and tree weight tables, and the timed spawn rules
/// (SpawnRules.cs).
/// </summary>
public partial class ItemManager : Component
{
    public static ItemManager? Instance { get; private set; }

    public MatchManager? MatchMgr;
    /// <summary>Template per piece kind; the scene may set it, otherwise it holds the game's template table.</summary>
    public List<ItemObj> List_Item = new();

    public MysteryData? m_MysteryData;
    public S_TreeData? m_S_TreeData;
    private bool _weightsLoaded;

    protected override void Awake()
    {
        Instance = this;
        if (List_Item.Count == 0) FillFromTemplates(List_Item);
    }

    protected override void Start()
    {
        MatchMgr = MatchManager.Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One entry per kind of the game's piece template table.</summary>
    public static void FillFromTemplates(List<ItemObj> list)
    {
        var all = ItemTemplates.All;
        for (int i = 0; i < all.Count; i++) list.Add(new ItemObj(all[i].Data.Type, all[i]));
    }

    /// <summary>
    /// Per stage: the spiral, donut and time-bomb counters start again; the mystery, chameleon and key counters
    /// and every create flag carry over from the previous match. The weight tables load on the first call.
    /// </summary>
    public void Init()
    {
        Spiral_Interval = 0;
        Spiral_SpawnCnt = 0;
        Donut_Interval = 0;
        Donut_SpawnCnt = 0;
        TimeBomb_Interval = 0;
        TimeBomb_SpawnCnt = 0;
        if (!_weightsLoaded)
        {
            _weightsLoaded = true;
            m_MysteryData = DataManager.LoadMysteryData(0);
            m_S_TreeData = DataManager.LoadSTreeData(0);
        }
    }

    /// <summary>The template of the first list entry of that kind, or none.</summary>
    public Template? GetTemplate(ItemType type)
    {
        for (int i = 0; i < List_Item.Count; i++)
            if (List_Item[i].m_ItemType == type) return List_Item[i].m_ItemObj;
        return null;
    }

    /// <summary>A pooled piece of that kind under the game field, active; none for a kind without template.</summary>
    public Item? CreateItem(ItemType type)
    {
        var template = GetTemplate(type);
        if (template == null)
        {
            Util.Debug.LogError("블록 템플릿이 없습니다: " + type);
            return null;
        }
        var mgr = MatchMgr ?? MatchManager.Instance;
        var parent = mgr?.GameField?.transform;
        var pool = ObjectPool.Instance;
        GameObject go = pool != null ? pool.GetObject(template, parent) : template.Instantiate(parent);
        go.SetActive(true);
        return go.GetComponent<Item>();
    }

    /// <summary>Not called: returns every pooled plain piece to the pool.</summary>
    public void Init_ObjectPool_Item()
    {
        var template = GetTemplate(ItemType.Normal);
        if (template != null) ObjectPool.Instance?.Restore_Obj(template);
    }
}
