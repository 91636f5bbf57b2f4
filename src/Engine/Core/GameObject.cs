namespace Threematch.Engine;

/// <summary>
/// A scene object: name, transform, own active flag, parent and children, components.
/// It is active in the hierarchy when it and every ancestor are active.
/// </summary>
public sealed class GameObject
{
    public string name;
    public Transform transform { get; }
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    internal bool activeInHierarchyCached;
    /// <summary>Set when destroyed; a destroyed object is gone for look-ups and pools.</summary>
    public bool destroyed { get; internal set; }
    internal bool pendingDestroy;
    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool dontDestroyOnLoad;
    /// <summary>Free tag for the game.</summary>
    public string tag = "";

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        Scene.Roots.Add(this);
        activeInHierarchyCached = true;
        if (parent != null) transform.SetParent(parent);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    /// <summary>Alive and not destroyed: what a look-up or a pool may still use.</summary>
    public static bool Alive(GameObject? go) => go != null && !go.destroyed;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyCached;
        bool now = value && parentActive;
        if (now != activeInHierarchyCached) Propagate(now);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyCached;
        bool now = _activeSelf && parentActive;
        if (now != wasActive) Propagate(now);
        else activeInHierarchyCached = now;
    }

    /// <summary>
    /// Children being walked, as a stack of snapshots: a hook that moves or destroys a child changes the child
    /// list, never the walk, and the shared list means no allocation once it has grown.
    /// </summary>
    private static readonly List<GameObject> Walk = new(64);

    /// <summary>Pushes a snapshot of the children (in order, or last first) and returns where it starts.</summary>
    private int PushChildren(bool lastFirst)
    {
        int from = Walk.Count;
        var kids = transform.children;
        if (lastFirst) for (int i = kids.Count - 1; i >= 0; i--) Walk.Add(kids[i].gameObject);
        else for (int i = 0; i < kids.Count; i++) Walk.Add(kids[i].gameObject);
        return from;
    }

    private static void PopChildren(int from) => Walk.RemoveRange(from, Walk.Count - from);

    /// <summary>Still one of our children (a hook may have moved or destroyed it since the snapshot).</summary>
    private bool StillChild(GameObject c) => !c.destroyed && c.transform.parent == transform;

    /// <summary>Walks the subtree whose active-in-hierarchy changes, firing each hook once.</summary>
    private void Propagate(bool now)
    {
        activeInHierarchyCached = now;
        // a component added by a hook is appended and handled by its own adding; none is ever removed
        for (int i = 0; i < components.Count; i++)
        {
            if (activeInHierarchyCached != now) return; // a hook turned us the other way again
            if (now) components[i].HierarchyActivated(); else components[i].HierarchyDeactivated();
        }
        int from = PushChildren(lastFirst: false);
        int to = Walk.Count;
        try
        {
            for (int i = from; i < to; i++)
            {
                var c = Walk[i];
                if (activeInHierarchyCached != now) return;
                // a child moved away by a hook got its state from its move
                if (!StillChild(c)) continue;
                if (now ? c._activeSelf && !c.activeInHierarchyCached : c.activeInHierarchyCached) c.Propagate(now);
            }
        }
        finally { PopChildren(from); }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.gameObject = this;
        components.Add(c);
        if (activeInHierarchyCached) c.HierarchyActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IReadOnlyList<Component> Components => components;

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        GetComponents(into);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Child by name or by "a/b/c" path.</summary>
    public GameObject? Find(string path) => transform.Find(path)?.gameObject;

    internal void RemoveRoot() => Scene.Roots.Remove(this);
    internal void AddRoot() => Scene.Roots.Add(this);
    internal int RootIndex() => Scene.Roots.IndexOf(this);

    /// <summary>Marks the object destroyed at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.destroyed || go.pendingDestroy) return;
        go.pendingDestroy = true;
        Scene.PendingDestroy.Add(go);
    }

    /// <summary>Destroys now: disable hooks, destroy hooks, routines and timers stopped, detached.</summary>
    public static void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        go.SetActive(false);
        go.DestroyTree();
        if (go.transform.parent != null) go.transform.parent.children.Remove(go.transform);
        else go.RemoveRoot();
    }

    private void DestroyTree()
    {
        int from = PushChildren(lastFirst: true);
        int to = Walk.Count;
        try
        {
            for (int i = from; i < to; i++) if (StillChild(Walk[i])) Walk[i].DestroyTree();
        }
        finally { PopChildren(from); }
        for (int i = 0; i < components.Count; i++) components[i].DestroyNow();
        destroyed = true;
        Tweening.TweenRunner.KillTree(this, false);
    }

    /// <summary>
    /// Cancels the delayed calls of every component in this subtree and kills every tween whose target
    /// lies in it: what a pool does when it takes an object back, so nothing stale acts on the reused object.
    /// </summary>
    public void CancelTimersInTree()
    {
        Tweening.TweenRunner.KillTree(this, false);
        CancelInvokesInTree();
    }

    private void CancelInvokesInTree()
    {
        for (int i = 0; i < components.Count; i++) components[i].CancelInvoke();
        for (int i = 0; i < transform.children.Count; i++) transform.children[i].gameObject.CancelInvokesInTree();
    }

    public override string ToString() => name;
}
