using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The match scene's effect service; the effects issue fills it.</summary>
public partial class EffectManager : Component
{
    public static EffectManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The plain burst effect of a piece of that colour at a world position.</summary>
    public virtual void PieceEffect(Vector3 position, ColorType color) { }

    /// <summary>The bomb explosion at a world position (the time bomb's failure uses it with None).</summary>
    public virtual void BombEffect(Vector3 position, ColorType color) { }

    /// <summary>The big blast at a world position.</summary>
    public virtual void BigBrustEffect(Vector3 position) { }

    /// <summary>A pooled overlay effect (swap highlight, shine); none until the effects issue.</summary>
    public virtual ItemEffect? GetDefaultEffect() => null;

    /// <summary>The flash where a piece changes into another (a special piece formed by a match); the effects issue fills it.</summary>
    public virtual void ItemChangeEffect(Vector3 position) { }
}
