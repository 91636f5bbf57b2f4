using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The scene-wide pool of pieces, panels, effects, score texts and icons, one list per template.
/// An inactive instance is free, an active one is in use; the pool never destroys anything,
/// so nothing is created or destroyed during play once every kind has been used once.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>The single pool of the scene; set when it awakes, cleared when it is destroyed.</summary>
    public static ObjectPool Instance { get; private set; } = null!;

    // Templates are compared by reference, whatever a subclass might do with Equals.
    internal readonly Dictionary<Template, List<GameObject>> objectPools = new(ReferenceEqualityComparer.Instance);
    /// <summary>The list walked by the last GetObject.</summary>
    internal List<GameObject>? tempPool;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null!;
    }

    /// <summary>Makes <paramref name="count"/> free instances of the template; false for a null template or one that already has a pool.</summary>
    public bool CreatePool(Template? template, int count)
    {
        if (template == null || objectPools.ContainsKey(template)) return false;
        var list = new List<GameObject>(Math.Max(count, 1));
        for (int i = 0; i < count; i++)
        {
            var go = MakeAtOrigin(template);
            go.SetActive(false);
            go.transform.SetParent(transform);
            list.Add(go);
        }
        objectPools.Add(template, list);
        return true;
    }

    /// <summary>A free instance of the template (made when none is free), placed under <paramref name="parent"/> and activated.</summary>
    public GameObject GetObject(Template template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!objectPools.TryGetValue(template, out var list))
        {
            CreatePool(template, 1);
            list = objectPools[template];
        }
        tempPool = list;

        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!GameObject.Alive(go))
            {
                list.RemoveAt(i);
                i--;
                continue;
            }
            if (go.activeSelf) continue;
            go.transform.SetParent(parent);
            go.SetActive(true);
            return go;
        }

        var made = MakeAtOrigin(template);
        made.transform.SetParent(parent);
        made.SetActive(true);
        list.Add(made);
        return made;
    }

    /// <summary><see cref="GetObject(Template, Transform?)"/>, then the instance's component of type T (null when it has none).</summary>
    public T? GetObject<T>(Template template, Transform? parent) where T : class
        => GetObject(template, parent).GetComponent<T>();

    /// <summary>Takes one object back: inactive, under the pool, local scale 1. Any object is accepted, pooled or not.</summary>
    public void Restore(GameObject? go)
    {
        if (!GameObject.Alive(go)) return;
        go!.SetActive(false);
        go.transform.SetParent(transform);
        go.transform.localScale = Vector3.One;
        go.CancelTimersInTree();
    }

    /// <summary>Takes back every instance of the template's pool; nothing when it has none.</summary>
    public void Restore_Obj(Template? template)
    {
        if (template == null || !objectPools.TryGetValue(template, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!GameObject.Alive(go)) continue;
            go.SetActive(false);
            go.transform.SetParent(transform);
            go.CancelTimersInTree();
        }
    }

    /// <summary>
    /// Deactivates every instance in use, except the cells, which live for the whole scene.
    /// Parents and scales stay as they are.
    /// </summary>
    public void Restore_All()
    {
        foreach (var pair in objectPools)
        {
            if (pair.Key.Carries<Board>()) continue;
            var list = pair.Value;
            for (int i = 0; i < list.Count; i++)
            {
                var go = list[i];
                if (!GameObject.Alive(go) || !go.activeSelf) continue;
                go.SetActive(false);
                go.CancelTimersInTree();
            }
        }
    }

    private static GameObject MakeAtOrigin(Template template)
    {
        var go = template.Instantiate();
        go.transform.position = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        return go;
    }
}
