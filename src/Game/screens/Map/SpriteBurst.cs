using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>A one-shot flash of a sprite: it swells and fades, then hides (the map's arrival and the result stars' landings).</summary>
public sealed class SpriteBurst : Component
{
    public UISprite? sprite;
    public float duration = 0.5f;
    public float fromScale = 0.4f, toScale = 1.6f;

    public bool IsPlaying => gameObject.activeSelf && sprite != null && Tweens.IsTweening(sprite);

    protected override void Awake() => sprite ??= GetComponent<UISprite>();

    public void Play()
    {
        Stop();
        gameObject.SetActive(true);
        if (sprite == null) return;
        sprite.alpha = 1f;
        transform.localScale = new Vector3(fromScale, fromScale, 1f);
        transform.DOScale(toScale, duration).SetEase(Ease.OutQuad);
        sprite.DOFade(0f, duration).SetEase(Ease.InQuad).OnComplete(Stop);
    }

    public void Stop()
    {
        if (sprite != null) Tweens.Kill(sprite);
        Tweens.Kill(transform);
        gameObject.SetActive(false);
    }
}
