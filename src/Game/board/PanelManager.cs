using Threematch.Engine;

namespace Threematch;

/// <summary>One entry of the panel factory's list: the template that serves a kind.</summary>
public class PanelObj
{
    public PanelType m_PanelType;
    public Template? m_PanelObj;

    public PanelObj() { }
    public PanelObj(PanelType type, Template template) { m_PanelType = type; m_PanelObj = template; }
}

/// <summary>The panel factory: pooled panels by kind.</summary>
public class PanelManager : Component
{
    public static PanelManager? Instance { get; private set; }

    /// <summary>Template per panel kind; the scene may set it, otherwise it holds the game's template table.</summary>
    public List<PanelObj> List_Panel = new();

    protected override void Awake()
    {
        Instance = this;
        if (List_Panel.Count == 0) FillFromTemplates(List_Panel);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void FillFromTemplates(List<PanelObj> list)
    {
        var all = PanelTemplates.All;
        for (int i = 0; i < all.Count; i++) list.Add(new PanelObj(all[i].Data.Type, all[i]));
    }

    public Template? GetTemplate(PanelType type)
    {
        for (int i = 0; i < List_Panel.Count; i++)
            if (List_Panel[i].m_PanelType == type) return List_Panel[i].m_PanelObj;
        return null;
    }

    /// <summary>A pooled panel of that kind under <paramref name="parent"/> (the cell); none for a kind without template.</summary>
    public Panel? CreatePanel(PanelType type, Transform? parent)
    {
        var template = GetTemplate(type);
        if (template == null)
        {
            Util.Debug.LogError("패널 템플릿이 없습니다: " + type);
            return null;
        }
        var pool = ObjectPool.Instance;
        GameObject go = pool != null ? pool.GetObject(template, parent) : template.Instantiate(parent);
        go.SetActive(true);
        return go.GetComponent<Panel>();
    }

    /// <summary>The panel of the template itself, no instance taken: read a kind's rule flags without making a panel.</summary>
    public Panel? GetPanelInfo(PanelType type)
    {
        for (int i = 0; i < List_Panel.Count; i++)
            if (List_Panel[i].m_PanelType == type)
                return List_Panel[i].m_PanelObj is Template<PanelSpec> t ? PanelTemplates.Info(t) : null;
        return null;
    }
}
