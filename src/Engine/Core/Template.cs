namespace Threematch.Engine;

/// <summary>
/// A code-defined builder plus its data. Instantiating builds a fresh object tree under a parent.
/// Templates are compared by reference, so they serve as pool keys, and their data is readable without instancing.
/// </summary>
public class Template
{
    public string Name { get; }
    /// <summary>The component that makes the template what it is (a cell, a piece kind...); null for plain objects.</summary>
    public Type? MainComponent { get; }
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, Type? mainComponent = null)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
        MainComponent = mainComponent;
    }

    /// <summary>Makes a new object at the parent's origin, with no rotation, and runs the builder on it.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = new GameObject(Name, parent);
        _build(go);
        return go;
    }

    public bool Carries<T>() => MainComponent != null && typeof(T).IsAssignableFrom(MainComponent);

    public override string ToString() => Name;
}

/// <summary>A template with typed data (rule flags, scores, sprite names, durations).</summary>
public class Template<TData> : Template
{
    public TData Data { get; }
    public Template(string name, TData data, Action<GameObject, TData> build, Type? mainComponent = null)
        : base(name, go => build(go, data), mainComponent)
    {
        Data = data;
    }
}
