/*
 * Each test gets a new ObjectPool, since xUnit builds the class anew per test, and drives it with
 * three templates whose instances carry a Pooled probe or a Board. The pool keeps one list per
 * template that holds free and taken instances together, and an instance counts as free when its
 * own activeSelf is off. The tests follow instances from creation through GetObject to the three
 * ways back: Restore, Restore_Obj and Restore_All.
 */
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch.Game.Tests;

/// <summary>Counts its delayed calls and enable/disable hooks.</summary>
internal sealed class Pooled : Component
{
    /// <summary>
    /// enables and disables show how often an instance was switched on and off, and fired shows
    /// whether a delayed call outlived its return to the pool.
    /// </summary>
    public int fired, enables, disables;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}

public class PoolTests : HeadlessTest
{
    private readonly ObjectPool _pool;
    private readonly Template _piece = new("Piece", go => go.AddComponent<Pooled>(), typeof(Pooled));
    /// <summary>
    /// Made without a component type, unlike the other two templates, so Restore_All is also tried
    /// on a template that names none.
    /// </summary>
    private readonly Template _effect = new("Effect", go => go.AddComponent<Pooled>());
    private readonly Template _cell = new("Cell", go => go.AddComponent<Board>(), typeof(Board));

    public PoolTests()
    {
        _pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
    }

    /// <summary>
    /// This is the pool's live list, not a copy, and it has an entry only once the template has a
    /// pool.
    /// </summary>
    private List<GameObject> ListOf(Template t) => _pool.objectPools[t];

    [Fact]
    public void The_pool_is_the_instance_of_its_scene_while_it_lives()
    {
        Assert.Same(_pool, ObjectPool.Instance);
        // DestroyImmediate takes effect without a frame, so Instance must already be null on the
        // next line.
        GameObject.DestroyImmediate(_pool.gameObject);
        Assert.Null(ObjectPool.Instance);
    }

    [Fact]
    public void CreatePool_makes_free_instances_under_the_pool_and_refuses_null_and_a_second_pool()
    {
        Assert.True(_pool.CreatePool(_piece, 3));
        var list = ListOf(_piece);
        Assert.Equal(3, list.Count);
        Assert.All(list, go =>
        {
            Assert.False(go.activeSelf);
            Assert.Same(_pool.transform, go.transform.parent);
            Assert.Equal(Vector3.Zero, go.transform.position);
        });
        // each went through its creation and was turned off again
        Assert.All(list, go => Assert.Equal((1, 1), (go.GetComponent<Pooled>()!.enables, go.GetComponent<Pooled>()!.disables)));

        Assert.False(_pool.CreatePool(null, 2));
        // A second pool for the same template is refused outright: the list stays the same object
        // with 3 instances, neither 5 nor 8.
        Assert.False(_pool.CreatePool(_piece, 5));
        Assert.Same(list, ListOf(_piece));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void GetObject_on_a_template_never_pooled_makes_a_pool_of_one_and_hands_out_that_instance()
    {
        var parent = new GameObject("parent").transform;
        var go = _pool.GetObject(_piece, parent);
        // The list holds the handed-out instance itself, so a taken object stays listed and can be
        // found again when it is returned.
        Assert.Equal(new[] { go }, ListOf(_piece));
        Assert.True(go.activeInHierarchy);
        Assert.Same(parent, go.transform.parent);
    }

    [Fact]
    public void A_pool_of_two_hands_out_both_then_grows_by_a_new_instance()
    {
        _pool.CreatePool(_piece, 2);
        // Copied because the pool's own list grows with the third request; the copy still holds
        // just the first two.
        var made = new List<GameObject>(ListOf(_piece));
        var parent = new GameObject("parent").transform;

        var a = _pool.GetObject(_piece, parent);
        var b = _pool.GetObject(_piece, parent);
        var c = _pool.GetObject(_piece, parent);

        Assert.Equal(made, new[] { a, b });
        Assert.DoesNotContain(c, made);
        Assert.Equal(new[] { a, b, c }, ListOf(_piece));
        Assert.All(ListOf(_piece), go => Assert.True(go.activeSelf));
    }

    /// <summary>
    /// Under an inactive parent the instance has activeInHierarchy false but activeSelf true. If
    /// the pool judged by the hierarchy, it would take the first one for free and hand it out
    /// twice.
    /// </summary>
    [Fact]
    public void GetObject_under_an_inactive_parent_still_counts_the_instance_as_taken()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var a = _pool.GetObject(_piece, hidden.transform);
        var b = _pool.GetObject(_piece, null);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_restored_instance_is_inactive_under_the_pool_at_scale_one_and_is_reused_next()
    {
        var parent = new GameObject("parent").transform;
        var go = _pool.GetObject(_piece, parent);
        go.transform.localScale = new Vector3(2, 3, 1);

        _pool.Restore(go);
        Assert.False(go.activeSelf);
        Assert.Same(_pool.transform, go.transform.parent);
        Assert.Equal(Vector3.One, go.transform.localScale);

        Assert.Same(go, _pool.GetObject(_piece, parent));
        Assert.Single(ListOf(_piece));
    }

    [Fact]
    public void Destroyed_instances_are_dropped_from_the_list_on_the_way()
    {
        _pool.CreatePool(_piece, 2);
        var a = _pool.GetObject(_piece, null);
        var b = _pool.GetObject(_piece, null);
        GameObject.Destroy(a);
        // Destroy takes effect with the frame, so without this step the list would still hold a
        // live object.
        Frame();
        _pool.Restore(b);

        // The dead instance stands ahead of b in the list, so this request has to pass it and
        // remove it before it reaches b.
        Assert.Same(b, _pool.GetObject(_piece, null));
        Assert.Equal(new[] { b }, ListOf(_piece));
    }

    /// <summary>
    /// Restore_All only switches objects off: parent and scale stay as they were, unlike Restore,
    /// which moves the object under the pool and sets its scale to one. The piece sits inside cell
    /// 40 at half scale to make both visible.
    /// </summary>
    [Fact]
    public void Restore_All_turns_off_pieces_and_effects_where_they_are_and_leaves_the_cells_on()
    {
        var board = new GameObject("board").transform;
        var cells = new List<GameObject>();
        for (int i = 0; i < 81; i++) cells.Add(_pool.GetObject(_cell, board));
        var piece = _pool.GetObject(_piece, cells[40].transform);
        var effect = _pool.GetObject(_effect, board);
        var half = new Vector3(0.5f, 0.5f, 1);
        piece.transform.localScale = half;

        _pool.Restore_All();

        Assert.All(cells, c => Assert.True(c.activeSelf));
        Assert.False(piece.activeSelf);
        Assert.False(effect.activeSelf);
        Assert.Same(cells[40].transform, piece.transform.parent);
        Assert.Same(board, effect.transform.parent);
        Assert.Equal(half, piece.transform.localScale);
    }

    [Fact]
    public void GetObject_names_the_missing_template()
    {
        Assert.Equal("template", Assert.Throws<ArgumentNullException>(() => _pool.GetObject(null!, null)).ParamName);
        Assert.Equal("template", Assert.Throws<ArgumentNullException>(() => _pool.GetObject<Pooled>(null!, null)).ParamName);
        // A failed request must not leave an empty pool entry behind.
        Assert.Empty(_pool.objectPools);
    }

    [Fact]
    public void GetObject_of_T_gives_the_component_or_null()
    {
        Assert.NotNull(_pool.GetObject<Pooled>(_piece, null));
        Assert.Null(_pool.GetObject<Board>(_piece, null));
    }

    /// <summary>
    /// The three ways back into the pool; each has to cancel pending calls and tweens.
    /// </summary>
    public enum Return { One, Template, All }

    [Theory]
    [InlineData(Return.One)]
    [InlineData(Return.Template)]
    [InlineData(Return.All)]
    public void A_delayed_call_or_tween_on_a_returned_object_never_acts_even_after_it_is_taken_again(Return how)
    {
        var parent = new GameObject("parent").transform;
        var go = _pool.GetObject(_piece, parent);
        var probe = go.GetComponent<Pooled>()!;
        // The call is due after 30 frames and the tween ends after 60, so both are still pending
        // when the object goes back after 5.
        probe.Invoke(() => probe.fired++, 0.5f);
        go.transform.DOLocalMove(new Vector3(5, 0, 0), 1f);
        Frame(5);

        switch (how)
        {
            case Return.One: _pool.Restore(go); break;
            case Return.Template: _pool.Restore_Obj(_piece); break;
            case Return.All: _pool.Restore_All(); break;
        }
        Assert.False(go.activeSelf);
        // Only Restore_All leaves the object under its old parent.
        Assert.Same(how == Return.All ? parent : _pool.transform, go.transform.parent);

        Assert.Same(go, _pool.GetObject(_piece, parent));
        // The tween had already moved the object for 5 frames, so the position is zeroed to make
        // any further movement show.
        go.transform.localPosition = Vector3.Zero;
        // 60 frames outlast the 25 left for the call and the 55 left for the tween, so anything
        // not cancelled would have acted by now.
        Frame(60);
        Assert.Equal(0, probe.fired);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    [Fact]
    public void Restore_Obj_of_a_template_without_a_pool_does_nothing()
    {
        var go = _pool.GetObject(_piece, null);
        _pool.Restore_Obj(_effect);
        _pool.Restore_Obj(null);
        Assert.True(go.activeSelf);
        // Asking to restore an unknown template must not create a pool for it as a side effect.
        Assert.False(_pool.objectPools.ContainsKey(_effect));
    }
}
