namespace Threematch.Engine;

/// <summary>
/// Scenes by name with a builder. A load happens at the end of the frame: every object not marked
/// to survive is destroyed, scene statics are reset through <see cref="Loading"/>, the builder runs.
/// </summary>
public static class Scene
{
    internal static readonly List<GameObject> Roots = new(64);
    internal static readonly List<GameObject> PendingDestroy = new(16);
    private static readonly Dictionary<string, Action> Builders = new();
    private static string? _pending;

    public static string CurrentName { get; private set; } = "";
    /// <summary>Raised just before a scene's builder runs; classes with per-scene statics reset them here.</summary>
    public static event Action<string>? Loading;
    /// <summary>Raised after a scene's builder ran.</summary>
    public static event Action<string>? Loaded;

    public static IReadOnlyList<GameObject> RootObjects => Roots;

    public static void Register(string name, Action builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of this frame.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Loads at once (start-up and tests).</summary>
    public static void LoadNow(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = null;
        for (int i = Roots.Count - 1; i >= 0; i--)
        {
            if (i >= Roots.Count) continue;
            var go = Roots[i];
            if (!go.dontDestroyOnLoad) GameObject.DestroyImmediate(go);
        }
        CurrentName = name;
        Loading?.Invoke(name);
        build();
        Loaded?.Invoke(name);
    }

    internal static void EndOfFrame()
    {
        for (int i = 0; i < PendingDestroy.Count; i++) GameObject.DestroyImmediate(PendingDestroy[i]);
        PendingDestroy.Clear();
        if (_pending != null) LoadNow(_pending);
    }

    internal static void Reset()
    {
        Roots.Clear();
        PendingDestroy.Clear();
        Builders.Clear();
        _pending = null;
        CurrentName = "";
        Loading = null;
        Loaded = null;
    }

    /// <summary>The first component of that type on an object in the scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < Roots.Count; i++)
        {
            var found = Roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of that type in the scene.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < Roots.Count; i++) Roots[i].CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>A root or nested object by name ("a" or "a/b").</summary>
    public static GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in Roots)
        {
            if (r.name != head || r.destroyed) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }
}
