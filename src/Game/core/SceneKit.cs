/*
 * Builds scene objects in code: Spawn fills in one component before its object becomes active,
 * while Sprite and Label add UI children to a parent and set their values after the component is
 * added.
 */
using Threematch.Engine;

namespace Threematch;

/// <summary>Scene building: objects get their values before their creation hook runs, as authored scene objects do.</summary>
public static class SceneKit
{
    public static T Spawn<T>(string name, Transform? parent = null, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        // Inactive while the component is added and setup runs, so Awake finds the fields filled;
        // activating earlier would run it on defaults.
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    public static UISprite Sprite(Transform parent, string name, string sprite, float w, float h, float x = 0, float y = 0, int depth = 0)
    {
        var s = new GameObject(name, parent).AddComponent<UISprite>();
        s.spriteName = sprite;
        s.SetSize(w, h);
        s.depth = depth;
        s.transform.localPosition = new System.Numerics.Vector3(x, y, 0);
        return s;
    }

    /// <summary>
    /// The default depth of 1 puts text above a Sprite left at its default of 0.
    /// </summary>
    public static UILabel Label(Transform parent, string name, string text, float size, Color color, float x = 0, float y = 0, int depth = 1)
    {
        var l = new GameObject(name, parent).AddComponent<UILabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.depth = depth;
        l.transform.localPosition = new System.Numerics.Vector3(x, y, 0);
        return l;
    }
}
