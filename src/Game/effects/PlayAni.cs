using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// A character's one-shot animations by name. The frame-by-frame clips come with the small animation behaviours;
/// until then a clip is a short squash of the character, so its reactions can be seen.
/// </summary>
public class PlayAni : Component
{
    public const string Wingk = "Wingk";

    /// <summary>The clip started last (for checks from outside).</summary>
    public string? LastClip { get; private set; }

    public void StartAniNoLoop(string clip)
    {
        LastClip = clip;
        var t = transform;
        Tweens.Kill(t);
        t.localScale = Vector3.One;
        Tweens.Sequence()
            .Append(t.DOScale(new Vector3(1.08f, 0.9f, 1f), 0.08f))
            .Append(t.DOScale(Vector3.One, 0.12f).SetEase(Ease.OutBack))
            .SetTarget(t);
    }
}
