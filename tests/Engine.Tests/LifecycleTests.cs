/*
 * Pins down when component hooks fire, in which order and how often, as objects are created,
 * toggled, moved, destroyed or replaced by a scene load. The first test class adds a component
 * that writes "object.hook" lines into a static list and compares the list with the expected
 * order. The second counts hooks in fields and lets the hooks themselves change the hierarchy
 * while it is being walked. Changes made through SetActive and SetParent show their hooks as soon
 * as the call returns, while Start, Update, Destroy and Scene.Load take effect in the next stepped
 * frame.
 */
using System.Collections;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>Records every hook it gets, in order, into a shared list.</summary>
internal sealed class Probe : Component
{
    /// <summary>Where every probe notes its hooks (set before the probe is added, since Awake fires at once).</summary>
    public static List<string>? Sink;
    private void Note(string hook) => Sink?.Add(gameObject.name + "." + hook);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests : HeadlessTest
{
    private readonly List<string> _hooks = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one begins with an empty list. The static
    /// sink must point at it before a probe is added, or the Awake line is lost.
    /// </summary>
    public LifecycleTests() { Probe.Sink = _hooks; }
    /// <summary>
    /// Lets go of the static list, so a probe that outlives its test cannot write into it.
    /// </summary>
    public override void Dispose() { Probe.Sink = null; base.Dispose(); }

    private static Probe Make(GameObject go) => go.AddComponent<Probe>();

    [Fact]
    public void Adding_to_an_active_object_awakes_and_enables_at_once_and_starts_before_the_first_update()
    {
        var go = new GameObject("a");
        Make(go);
        // No frame has been stepped yet, so both hooks came from within AddComponent.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _hooks);
        Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update" }, _hooks);
    }

    [Fact]
    public void Creation_on_an_inactive_object_waits_for_its_first_activation()
    {
        var parent = new GameObject("p");
        // The child's own flag is untouched; it counts as inactive because its parent is.
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        Make(child);
        Frame();
        Assert.Empty(_hooks);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _hooks);
    }

    [Fact]
    public void Every_creation_hook_of_a_scene_runs_before_any_start_hook()
    {
        Scene.Register("s", () =>
        {
            Make(new GameObject("x"));
            Make(new GameObject("y"));
        });
        Scene.LoadNow("s");
        Frame();
        var starts = _hooks.FindIndex(h => h.EndsWith(".Start"));
        var lastAwake = _hooks.FindLastIndex(h => h.EndsWith(".Awake"));
        // Compares the last Awake with the first Start, which covers both objects. Had no Start
        // run, its index would be -1 and the check would fail.
        Assert.True(lastAwake < starts, string.Join(",", _hooks));
    }

    [Fact]
    public void Deactivating_a_parent_disables_each_child_once_stops_their_routines_and_reactivation_enables_once()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var grandchild = new GameObject("g", child.transform);
        var pc = Make(child);
        Make(grandchild);
        int ticks = 0;
        // The routine belongs to the child's probe, so it is the child's deactivation that has to
        // stop it.
        pc.StartCoroutine(Forever(() => ticks++));
        Frame();
        _hooks.Clear();

        child.SetActive(false);      // child off on its own first
        parent.SetActive(false);     // then the parent: nothing more to fire below
        // The child's hook comes before the grandchild's. The parent's later deactivation adds no
        // lines, since both were already inactive.
        Assert.Equal(new[] { "c.OnDisable", "g.OnDisable" }, _hooks);
        int before = ticks;
        Frame(3);
        Assert.Equal(before, ticks);

        _hooks.Clear();
        parent.SetActive(true);      // child still off by itself
        Assert.Empty(_hooks);
        child.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable", "g.OnEnable" }, _hooks);
        Frame(2);
        Assert.Equal(before, ticks); // a stopped routine stays stopped
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_fires_disable_once()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        Make(go);
        _hooks.Clear();
        // No frame is stepped here: the hooks come from the moves themselves. Going under an
        // inactive parent switches the object off, and going back to the root switches it on
        // again.
        go.transform.SetParent(off.transform);
        go.transform.SetParent(null);
        Assert.Equal(new[] { "go.OnDisable", "go.OnEnable" }, _hooks);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_the_object_is_gone_for_lookups()
    {
        var go = new GameObject("d");
        Make(go);
        _hooks.Clear();
        GameObject.Destroy(go);
        // Destroy only marks the object for the end of the frame. Until then it lives on, which is
        // why the list below still opens with its Start and Update.
        Assert.False(go.destroyed);
        Frame();
        Assert.True(go.destroyed);
        Assert.Null(Scene.Find("d"));
        // Inactive objects are included, so a null here shows the component is gone and not merely
        // switched off.
        Assert.Null(Scene.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Equal(new[] { "d.Start", "d.Update", "d.OnDisable", "d.OnDestroy" }, _hooks);
    }

    [Fact]
    public void A_scene_load_at_the_end_of_the_frame_keeps_objects_marked_to_survive()
    {
        var keep = new GameObject("keep") { dontDestroyOnLoad = true };
        var lose = new GameObject("lose");
        Scene.Register("next", () => new GameObject("fresh"));
        Scene.Load("next");
        // The load is put off to the end of the frame, like Destroy, so the old scene's object is
        // still alive here.
        Assert.False(lose.destroyed);
        Frame();
        Assert.True(lose.destroyed);
        Assert.False(keep.destroyed);
        Assert.NotNull(Scene.Find("fresh"));
        Assert.Equal("next", Scene.CurrentName);
        // An unregistered name throws from the call itself, not later when the frame ends.
        Assert.Throws<ArgumentException>(() => Scene.Load("nowhere"));
    }

    private static IEnumerator Forever(Action tick)
    {
        // Ticks once per frame and has no end of its own, so a tick count that stands still proves
        // the routine was stopped.
        while (true) { tick(); yield return null; }
    }
}

/// <summary>Hierarchy walks and the update pass stay exact when hooks move, destroy or toggle objects.</summary>
public class HierarchyWalkTests : HeadlessTest
{
    /// <summary>Counts its hooks; runs an optional action from its enable or disable hook.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Enables minus Disables is 1 while the component is on and 0 while it is off, as long as
        /// the hooks come in strict pairs.
        /// </summary>
        public int Enables, Disables, Updates;
        public Action<Counter>? OnEnableDo, OnDisableDo;
        protected internal override void OnEnable() { Enables++; OnEnableDo?.Invoke(this); }
        protected internal override void OnDisable() { Disables++; OnDisableDo?.Invoke(this); }
        protected internal override void Update() => Updates++;
    }

    private sealed class Toggler : Component
    {
        public Component? Target;
        protected internal override void Update()
        {
            if (Target == null) return;
            // Fires both hooks of the target in the middle of the update pass; coming back on must
            // not earn it a second Update in that pass.
            Target.enabled = false;
            Target.enabled = true;
        }
    }

    [Theory]
    [InlineData(false, "reparent")]
    [InlineData(false, "destroy")]
    [InlineData(true, "reparent")]
    [InlineData(true, "destroy")]
    public void A_child_whose_hook_moves_or_destroys_it_leaves_its_next_sibling_handled(bool activating, string what)
    {
        var pool = new GameObject("pool");
        pool.SetActive(false);
        var elsewhere = new GameObject("elsewhere");
        var parent = new GameObject("parent");
        // In the activating cases the children are made under an inactive parent, so their first
        // OnEnable comes from the SetActive call under test.
        if (activating) parent.SetActive(false);
        var a = new GameObject("a", parent.transform).AddComponent<Counter>();
        var b = new GameObject("b", parent.transform).AddComponent<Counter>();
        var c = new GameObject("c", parent.transform).AddComponent<Counter>();
        // Each action takes "a" out of the parent's children during the walk. A plain index walk
        // would then skip a sibling: with "a" gone from slot 0, "b" slides into it and slot 1
        // already holds "c". The deactivating reparent switches "a" off by itself before parking
        // it in the inactive pool.
        Action<Counter> act = what == "destroy"
            ? self => GameObject.DestroyImmediate(self.gameObject)
            : activating ? self => self.transform.SetParent(elsewhere.transform)
                         : self => { self.gameObject.SetActive(false); self.transform.SetParent(pool.transform); };
        if (activating) a.OnEnableDo = act; else a.OnDisableDo = act;
        Frame();
        // The frame before may have updated the siblings once, so the counts restart and cover
        // only the frame after the toggle.
        b.Updates = c.Updates = 0;

        parent.SetActive(activating);
        Frame();

        foreach (var sibling in new[] { b, c })
        {
            Assert.Equal(activating ? 1 : 0, sibling.Enables - sibling.Disables);
            Assert.Equal(activating ? 1 : 0, sibling.Updates);
        }
    }

    [Fact]
    public void Toggling_a_subtree_in_a_steady_state_allocates_nothing()
    {
        var parent = new GameObject("parent");
        for (int i = 0; i < 4; i++) new GameObject("child" + i, parent.transform).AddComponent<Counter>();
        // Warm-up rounds, so that whatever is allocated on first use is there before the reading.
        // After it, a single byte allocated on this thread fails the test.
        for (int i = 0; i < 3; i++) { parent.SetActive(false); parent.SetActive(true); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { parent.SetActive(false); parent.SetActive(true); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_component_disabled_and_enabled_again_after_its_update_ran_updates_once_that_frame()
    {
        var go = new GameObject("go");
        var counted = go.AddComponent<Counter>();
        // Added after the counter, so that its Update comes later in the pass and toggles a
        // component that has already had its turn.
        go.AddComponent<Toggler>().Target = counted;
        Frame(3);
        Assert.Equal(3, counted.Updates);
    }
}
