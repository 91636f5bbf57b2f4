using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is y-up;
/// a smaller z is nearer the viewer. Rotation is Euler degrees; an x (or y) rotation of 180 flips.
/// </summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.RootIndex();

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }
    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 localToWorld
    {
        get
        {
            if (_dirty)
            {
                var rot = Matrix4x4.CreateRotationZ(Deg(_localEuler.Z))
                        * Matrix4x4.CreateRotationX(Deg(_localEuler.X))
                        * Matrix4x4.CreateRotationY(Deg(_localEuler.Y));
                var local = Matrix4x4.CreateScale(_localScale) * rot * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        get { var m = localToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.localToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World z rotation in degrees (sum of the chain's z rotations, flips ignored).</summary>
    public float eulerZ
    {
        get { float z = 0; for (var t = this; t != null; t = t._parent) z += t._localEuler.Z; return z; }
    }

    /// <summary>Approximate world scale (product of the chain's local scales).</summary>
    public Vector3 lossyScale
    {
        get { var s = Vector3.One; for (var t = this; t != null; t = t._parent) s *= t._localScale; return s; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetLocalPositionAndRotation(Vector3 p, Vector3 euler) { _localPosition = p; _localEuler = euler; MarkDirty(); }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world position is kept (rotation and scale are not).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot be parented under its own child");
        var keep = worldPositionStays ? position : default;
        bool wasActive = gameObject.activeInHierarchy;
        if (_parent != null) _parent.children.Remove(this); else gameObject.RemoveRoot();
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this); else gameObject.AddRoot();
        MarkDirty();
        if (worldPositionStays) position = keep;
        gameObject.OnHierarchyChanged(wasActive);
    }

    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part && !c.gameObject.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // a dirty transform always has dirty descendants, so the walk can stop here
        if (_dirty) return;
        _dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private static float Deg(float d) => d * (MathF.PI / 180f);
}
