using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// A caption that pops in, holds and fades, then goes back to the pool (combo praise and the shuffle notice).
/// The effects issue may replace the animation; the HUD only calls <see cref="SetTextAni"/>.
/// </summary>
public class Text_Ani : Component
{
    public static readonly string[] Captions =
        { "Well Done!", "Perfect!", "Victory!", "Fantastic!", "Amazing!", "Follow Me!", "Shuffle!" };

    public UILabel? m_Label;
    private Action? _back;

    public void SetTextAni(int n)
    {
        if (m_Label == null) return;
        m_Label.text = n >= 0 && n < Captions.Length ? Captions[n] : "";
        m_Label.alpha = 1f;
        var t = transform;
        t.localPosition = new Vector3(0, 120, 0);
        t.localScale = Vector3.Zero;
        _back ??= () => ObjectPool.Instance?.Restore(gameObject);
        Tweens.Sequence()
            .Append(t.DOScale(1f, 0.35f).SetEase(Ease.OutBack))
            .AppendInterval(0.6f)
            .Append(m_Label.DOFade(0f, 0.3f))
            .SetTarget(t)
            .OnComplete(_back);
    }
}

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
