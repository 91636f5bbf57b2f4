using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// What a piece template holds: the class that serves the kind, its rule flags, scores, destroy time,
/// sprite names and burst sound. Readable without making a piece.
/// </summary>
public sealed class ItemSpec
{
    public ItemType Type;
    /// <summary>A concrete class derived from <see cref="Item"/>.</summary>
    public Type Class = typeof(NormalItem);
    /// <summary>Sprite names; coloured kinds hold one per colour (index colour - 1), kinds with states append more.</summary>
    public string[] Sprites = Array.Empty<string>();
    public int CreateScore;
    public int DestoryScore;
    public bool Match = true;
    public bool Switch = true;
    public bool Drop = true;
    public bool Brust = true;
    public bool ArountBrust;
    public bool HaveNextItem;
    public float DestoryTime = Item.DefaultDestoryTime;
    public string? BrustSound;
    /// <summary>Drawn size of the sprite in world units.</summary>
    public float SpriteSize = 0.68f;
    /// <summary>The sprite object also carries a frame-by-frame animation (ghosts and butterflies).</summary>
    public bool FrameAnimation;
    /// <summary>Further template content of the kind's own class (frame lists), written after the common values.</summary>
    public Action<Item>? Setup;

    public ItemSpec(ItemType type) { Type = type; }

    /// <summary>The six names prefix + "_1" .. prefix + "_6", in colour order.</summary>
    public static string[] Colours(string prefix)
    {
        var a = new string[MatchDefine.MaxColor];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + "_" + (i + 1);
        return a;
    }

    public static string[] Concat(params string[][] lists)
    {
        var all = new List<string>();
        foreach (var l in lists) all.AddRange(l);
        return all.ToArray();
    }

    /// <summary>The template that builds a piece of this kind: sprite child, touch collider, the piece component.</summary>
    public static Template<ItemSpec> Make(ItemSpec spec)
    {
        return new Template<ItemSpec>("Item_" + spec.Type, spec, Build, spec.Class);
    }

    private static void Build(GameObject go, ItemSpec s)
    {
        // Built inactive so the piece's first enable already knows its kind (the live counters go by it).
        go.SetActive(false);
        var sprite = new GameObject("Sprite", go.transform);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.size = new Vector2(s.SpriteSize, s.SpriteSize);
        if (s.Sprites.Length > 0) sr.spriteName = s.Sprites[0];
        if (s.FrameAnimation) sprite.AddComponent<SpriteAnimation>().target = sr;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector2(MatchDefine.BoardWidth, MatchDefine.BoardHeight);
        var item = (Item)go.AddComponent(s.Class);
        Apply(item, s);
        go.SetActive(true);
    }

    /// <summary>Writes the template values onto a piece.</summary>
    public static void Apply(Item item, ItemSpec s)
    {
        item.m_TemplateType = s.Type;
        item.List_KindSprite.Clear();
        item.List_KindSprite.AddRange(s.Sprites);
        item.CreateScore = s.CreateScore;
        item.DestoryScore = s.DestoryScore;
        item.Match = s.Match;
        item.Switch = s.Switch;
        item.Drop = s.Drop;
        item.m_Brust = s.Brust;
        item.ArountBrust = s.ArountBrust;
        item.HaveNextItem = s.HaveNextItem;
        item.m_TemplateDestoryTime = s.DestoryTime;
        item.ItemDestoryTime = s.DestoryTime;
        item.m_BrustSoundName = s.BrustSound;
        s.Setup?.Invoke(item);
    }
}
