using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// A short number drawn on a piece (the time bomb's moves left) from the board's digit sprites, centred on the
/// object, in front of the piece's own sprite.
/// </summary>
public class CounterText : Component
{
    public const int MaxDigits = 3;
    public const float DigitWidth = 0.16f;
    public const float DigitHeight = 0.24f;

    private readonly SpriteRenderer[] _digits = new SpriteRenderer[MaxDigits];
    private string _text = "";

    /// <summary>A counter child under <paramref name="parent"/> at local <paramref name="offset"/>.</summary>
    public static CounterText Create(Transform parent, Vector3 offset)
    {
        var go = new GameObject("Counter", parent);
        go.transform.localPosition = offset;
        var counter = go.AddComponent<CounterText>();
        for (int i = 0; i < MaxDigits; i++)
        {
            var d = new GameObject("Digit" + i, go.transform);
            var sr = d.AddComponent<SpriteRenderer>();
            sr.size = new Vector2(DigitWidth, DigitHeight);
            d.SetActive(false);
            counter._digits[i] = sr;
        }
        return counter;
    }

    /// <summary>The digits shown; other characters are left out, at most three digits.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            int n = 0;
            for (int i = 0; i < value.Length && n < MaxDigits; i++)
                if (value[i] is >= '0' and <= '9') _digits[n++].spriteName = BoardArt.DigitSprite(value[i] - '0');
            float left = -(n - 1) * DigitWidth * 0.5f;
            for (int i = 0; i < MaxDigits; i++)
            {
                var go = _digits[i].gameObject;
                go.SetActive(i < n);
                if (i < n) go.transform.localPosition = new Vector3(left + i * DigitWidth, 0, 0);
            }
        }
    }
}
