using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// What a panel template holds: the class that serves the kind, the nine rule flags, the score per taken hit,
/// the destroy time, the sprites per defence and the hit sound. Readable without making a panel.
/// </summary>
public sealed class PanelSpec
{
    public PanelType Type;
    /// <summary><see cref="Panel"/> or a class derived from it.</summary>
    public Type Class = typeof(Panel);
    /// <summary>Sprite per remaining defence (entry defence - 1); empty for kinds drawn by nothing (holes, spawn cells).</summary>
    public string[] Sprites = Array.Empty<string>();
    public int DestoryScore;
    public bool ItemExist = true;
    public bool ItemDrop = true;
    public bool ItemMatch = true;
    public bool ItemSwitch = true;
    public bool ItemBrust = true;
    public bool PanelBrust = true;
    public bool PanelDestroy = true;
    public bool ArountBrust = true;
    public bool TogetherMission = true;
    public float DestoryTime = Panel.DefaultDestoryTime;
    public string? BrustSound;
    /// <summary>Drawn size of the sprite in world units (a 2 x 2 kind draws over four cells).</summary>
    public float SpriteSize = MatchDefine.BoardWidth;
    /// <summary>Where the sprite sits from the panel's cell (a 2 x 2 kind centres on its block).</summary>
    public Vector2 SpriteOffset;
    /// <summary>A second sprite in front of the first that the kind moves by itself (a dispenser's handle); none for most.</summary>
    public string? Handle;

    /// <summary>The name of the handle's child object.</summary>
    public const string HandleChild = "Handle";

    public PanelSpec(PanelType type) { Type = type; }

    /// <summary>The names prefix + "_1" .. prefix + "_" + n.</summary>
    public static string[] Levels(string prefix, int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = prefix + "_" + (i + 1);
        return a;
    }

    public static Template<PanelSpec> Make(PanelSpec spec)
    {
        return new Template<PanelSpec>("Panel_" + spec.Type, spec, Build, spec.Class);
    }

    private static void Build(GameObject go, PanelSpec s)
    {
        go.SetActive(false);
        if (s.Sprites.Length > 0)
        {
            var sprite = new GameObject("Sprite", go.transform);
            sprite.transform.localPosition = new Vector3(s.SpriteOffset, 0);
            var sr = sprite.AddComponent<SpriteRenderer>();
            sr.size = new Vector2(s.SpriteSize, s.SpriteSize);
            sr.spriteName = s.Sprites[0];
        }
        if (s.Handle != null)
        {
            var handle = new GameObject(HandleChild, go.transform);
            handle.transform.localPosition = new Vector3(s.SpriteOffset, -0.01f);
            var hr = handle.AddComponent<SpriteRenderer>();
            hr.size = new Vector2(s.SpriteSize, s.SpriteSize);
            hr.spriteName = s.Handle;
        }
        // a press on a panel hands its cell to an armed booster
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector2(MatchDefine.BoardWidth, MatchDefine.BoardHeight);
        var panel = (Panel)go.AddComponent(s.Class);
        Apply(panel, s);
        go.SetActive(true);
    }

    public static void Apply(Panel panel, PanelSpec s)
    {
        panel.m_TemplateType = s.Type;
        panel.m_HasTemplateType = true;
        panel.List_Sprite.Clear();
        panel.List_Sprite.AddRange(s.Sprites);
        panel.DestoryScore = s.DestoryScore;
        panel.ItemExist = s.ItemExist;
        panel.ItemDrop = s.ItemDrop;
        panel.ItemMatch = s.ItemMatch;
        panel.ItemSwitch = s.ItemSwitch;
        panel.ItemBrust = s.ItemBrust;
        panel.PanelBrust = s.PanelBrust;
        panel.PanelDestroy = s.PanelDestroy;
        panel.ArountBrust = s.ArountBrust;
        panel.TogetherMission = s.TogetherMission;
        panel.m_TemplateDestoryTime = s.DestoryTime;
        panel.PanelDestoryTime = s.DestoryTime;
        panel.m_BrustSoundName = s.BrustSound;
    }
}
