namespace Threematch.Engine;

/// <summary>
/// Colour over 0..1 from colour keys and separate alpha keys, each blended linearly between its neighbours and
/// held beyond the first and last key. Without colour keys the colour is white; without alpha keys alpha is 1.
/// </summary>
public sealed class Gradient
{
    public readonly (float time, Color color)[] colorKeys;
    public readonly (float time, float alpha)[] alphaKeys;

    public Gradient((float time, Color color)[] colorKeys, (float time, float alpha)[] alphaKeys)
    {
        this.colorKeys = ((float, Color)[])colorKeys.Clone();
        this.alphaKeys = ((float, float)[])alphaKeys.Clone();
        Array.Sort(this.colorKeys, (a, b) => a.time.CompareTo(b.time));
        Array.Sort(this.alphaKeys, (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>One colour, fading by the alpha keys.</summary>
    public static Gradient Fade(Color color, params (float time, float alpha)[] alpha) => new(new[] { (0f, color) }, alpha);

    /// <summary>The same alpha keys under a new single colour (a tint that keeps the template's fade).</summary>
    public Gradient WithColor(Color color) => new(new[] { (0f, color) }, alphaKeys);

    public Color Evaluate(float t)
    {
        var c = Color.White;
        var ck = colorKeys;
        if (ck.Length > 0)
        {
            if (t <= ck[0].time) c = ck[0].color;
            else if (t >= ck[^1].time) c = ck[^1].color;
            else
            {
                int i = 0;
                while (t >= ck[i + 1].time) i++;
                float span = ck[i + 1].time - ck[i].time;
                c = Color.Lerp(ck[i].color, ck[i + 1].color, span > 0 ? (t - ck[i].time) / span : 1f);
            }
        }
        c.a = 1f;
        var ak = alphaKeys;
        if (ak.Length > 0)
        {
            if (t <= ak[0].time) c.a = ak[0].alpha;
            else if (t >= ak[^1].time) c.a = ak[^1].alpha;
            else
            {
                int i = 0;
                while (t >= ak[i + 1].time) i++;
                float span = ak[i + 1].time - ak[i].time;
                float f = span > 0 ? (t - ak[i].time) / span : 1f;
                c.a = ak[i].alpha + (ak[i + 1].alpha - ak[i].alpha) * f;
            }
        }
        return c;
    }
}
