using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>Sends its object back to the pool a while after it was taken (the low-moves alarm).</summary>
public class HudSelfReturn : Component
{
    public float m_Time = 1.5f;
    private Action? _back;

    protected override void OnEnable()
    {
        _back ??= () => ObjectPool.Instance?.Restore(gameObject);
        Invoke(_back, m_Time);
    }
}
