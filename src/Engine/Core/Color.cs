/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Hex unpacks its
 * digits into bytes and hands them to FromBytes, which divides by 255; R8 to A8 go the other way.
 * Nothing is clamped on construction or in arithmetic, so components may leave [0, 1] until those
 * byte getters limit them.
 */
namespace Threematch.Engine;

/// <summary>Linear RGBA colour, components in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>From 0xRRGGBB or 0xRRGGBBAA written as a hex string ("#ff8800", "ff8800cc").</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        uint v = Convert.ToUInt32(s, 16);
        // Six digits carry no alpha, so they move up a byte and get 0xff: "ff8800" becomes
        // 0xff8800ff, which is 255, 136, 0, 255.
        if (s.Length <= 6) v = (v << 8) | 0xff;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// t is not clamped: values outside 0 to 1 extrapolate past x or y.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Rounding, not truncating, lets a byte from FromBytes come back unchanged; 0.5 gives 127.5,
    /// then 128.
    /// </summary>
    public readonly byte R8 => (byte)Math.Clamp((int)MathF.Round(r * 255f), 0, 255);
    public readonly byte G8 => (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
    public readonly byte B8 => (byte)Math.Clamp((int)MathF.Round(b * 255f), 0, 255);
    public readonly byte A8 => (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);

    /// <summary>
    /// Compares floats exactly, so colours with equal bytes can still differ.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>Anything whose tint a colour tween can drive (sprites, widgets).</summary>
public interface IColored
{
    /// <summary>
    /// Color is a struct, so changing one component means reading a copy, editing it and assigning
    /// it back.
    /// </summary>
    Color Color { get; set; }
}
