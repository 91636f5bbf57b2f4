using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The match scene's effect service; the effects issue fills it.</summary>
public class EffectManager : Component
{
    public static EffectManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The plain burst effect of a piece of that colour at a world position.</summary>
    public virtual void PieceEffect(Vector3 position, ColorType color) { }

    /// <summary>A pooled overlay effect (swap highlight, shine); none until the effects issue.</summary>
    public virtual ItemEffect? GetDefaultEffect() => null;
}
