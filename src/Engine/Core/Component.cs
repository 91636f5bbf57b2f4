using System.Collections;
using System.Reflection;

namespace Threematch.Engine;

/// <summary>
/// Base of everything attached to a scene object. Hooks fire in the documented order:
/// Awake (first activation), OnEnable/OnDisable (once per change of active-in-hierarchy, in pairs),
/// Start (once, before the first Update), Update, FixedUpdate, LateUpdate, OnDestroy,
/// OnApplicationPause, OnApplicationQuit.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    private bool _enabled = true;
    internal bool awoken, started, enabledFired, destroyed;
    internal HookMask hooks;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    /// <summary>Frame (or fixed step) of the last update of each kind: at most one per frame.</summary>
    internal long updatedFrame = -1, lateUpdatedFrame = -1, fixedStep = -1;
    // room for the few routines a piece or an effect runs at once, made with the component: a pooled piece's
    // first routine, perhaps long into play, would otherwise grow the list then
    internal readonly List<RoutineRecord> routines = new(4);

    protected Component() { hooks = HookMaskOf(GetType()); }

    /// <summary>A disabled component gets no update and fires OnDisable; its routines keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || !awoken) return;
            if (value) FireEnable(); else FireDisable();
        }
    }

    public bool isActiveAndEnabled => _enabled && enabledFired && gameObject.activeInHierarchy;

    // ---- hooks -------------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Pointer pressed on this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>While a press is held, the pointer entered this object's collider.</summary>
    protected internal virtual void OnPointerEnter() { }
    /// <summary>The press that began on this object was released (anywhere).</summary>
    protected internal virtual void OnPointerUp() { }
    /// <summary>Press and release both on this object.</summary>
    protected internal virtual void OnPointerClick() { }
    /// <summary>Any mouse button went down or up over this object (with its click count).</summary>
    protected internal virtual void OnPointerButton(PointerEvent e) { }

    // ---- look-ups ----------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- routines ----------------------------------------------------------------------------
    /// <summary>
    /// Starts a routine owned by this component's object: its first step runs before this returns.
    /// On an inactive object nothing starts and the result is null.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine, string? label = null)
    {
        if (!gameObject.activeInHierarchy || destroyed)
        {
            if (routine is RoutineBody body) body.EndUse(); // it never runs: back to its pool
            return null;
        }
        return Scheduler.Start(this, routine, label);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is { Live: true } r && r.record!.owner == this) r.Stop();
    }

    public void StopAllCoroutines()
    {
        // Stop removes the routine (and a nested one it waits for) from the list
        while (routines.Count > 0) Scheduler.Finish(routines[^1], stopped: true);
    }

    // ---- delayed calls -----------------------------------------------------------------------
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time; runs on while the object is inactive.</summary>
    public void Invoke(Action action, float seconds) => Scheduler.AddInvoke(this, action, seconds, -1f);
    public void InvokeRepeating(Action action, float seconds, float repeat) => Scheduler.AddInvoke(this, action, seconds, repeat);
    public void CancelInvoke() => Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => Scheduler.CancelInvokes(this, action);
    public bool IsInvoking() => Scheduler.IsInvoking(this);

    public static void Destroy(GameObject? go) => GameObject.Destroy(go);

    // ---- lifecycle plumbing ------------------------------------------------------------------
    internal void HierarchyActivated()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            try { Awake(); } catch (Exception e) { Log.Exception(e); }
            if (!gameObject.activeInHierarchyCached || destroyed) return;
        }
        if (_enabled) FireEnable();
    }

    internal void HierarchyDeactivated()
    {
        if (destroyed) return;
        // routines belong to the object: deactivating it stops them, even on a disabled component
        StopAllCoroutines();
        if (enabledFired) FireDisable();
    }

    private void FireEnable()
    {
        if (enabledFired) return;
        enabledFired = true;
        Scheduler.Register(this);
        try { OnEnable(); } catch (Exception e) { Log.Exception(e); }
    }

    private void FireDisable()
    {
        if (!enabledFired) return;
        enabledFired = false;
        Scheduler.Unregister(this);
        try { OnDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (enabledFired) FireDisable();
        StopAllCoroutines();
        CancelInvoke();
        bool wasAwake = awoken;
        destroyed = true;
        if (wasAwake) { try { OnDestroy(); } catch (Exception e) { Log.Exception(e); } }
    }

    [Flags]
    internal enum HookMask { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8 }

    private static readonly Dictionary<Type, HookMask> MaskCache = new();

    private static HookMask HookMaskOf(Type t)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, nameof(Update))) m |= HookMask.Update;
            if (Overrides(t, nameof(LateUpdate))) m |= HookMask.LateUpdate;
            if (Overrides(t, nameof(FixedUpdate))) m |= HookMask.FixedUpdate;
            if (Overrides(t, nameof(Start))) m |= HookMask.Start;
            MaskCache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    public override string ToString() => $"{gameObject?.name}:{GetType().Name}";
}
