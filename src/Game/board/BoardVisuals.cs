using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The gravity arrows over the field; drawn with the board-visuals issue.</summary>
public class GravityDisplayer : Component
{
    public static GravityDisplayer? Instance { get; private set; }
    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public virtual void ClearData() { }
}

/// <summary>The outline around the field cells; its mesh comes with the board-visuals issue.</summary>
public class Border : Component
{
    public static Border? Instance { get; private set; }
    /// <summary>The points of the outline last asked for.</summary>
    public readonly List<Vector2> Points = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public virtual void SetBorderMesh(List<Vector2> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }
}
