/*
 * Measures and draws a block of text as glyph quads, from either a string or a whole number kept
 * as bare digits. Both forms are read through one span, so layout never needs to know which is
 * showing. A measuring pass first records the width of each line; the drawing pass then walks the
 * same characters again and uses those widths to align lines. The two passes must therefore agree
 * on tags, line breaks and advances, and measuring must come first. Outlines are extra copies of
 * the glyphs, shifted around a circle and emitted before the fill.
 */
using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// Places each line within the label's box; where the box itself sits comes from the pivot.
/// </summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in a font at a size in UI units: colour, outline, optional vertical gradient, alignment of lines,
/// several lines with \n, and <c>&lt;color=#rrggbb&gt;..&lt;/color&gt;</c> tags when <see cref="supportColorTags"/> is on.
/// A width or height of zero (the default) sizes the widget to its text, so the pivot places the text block.
/// </summary>
public class UILabel : UIWidget
{
    private string _text = "";
    public string? font;
    public float fontSize = 32f;
    public Color outlineColor = Color.Black;
    /// <summary>Outline thickness in UI units; zero for none.</summary>
    public float outlineWidth;
    public bool gradient;
    public Color gradientTop = Color.White;
    public Color gradientBottom = new(0.75f, 0.75f, 0.75f, 1f);
    public TextAlignment alignment = TextAlignment.Center;
    public bool supportColorTags;
    /// <summary>Distance between line tops, in font sizes.</summary>
    public float lineSpacing = 1.15f;
    /// <summary>Extra space between characters, in UI units.</summary>
    public float spacingX;

    /// <summary>
    /// Scratch widths, one per line, refilled by MeasureLines and read by Measure, Emit and
    /// LineStart. They describe the text, font and size of the latest measuring only.
    /// </summary>
    private readonly List<float> _lineWidths = new(4);
    /// <summary>
    /// Colours of the tags open at the current character while glyphs are emitted. Opening tags
    /// beyond eight levels are skipped over but not stored.
    /// </summary>
    private readonly Color[] _tagStack = new Color[8];

    public UILabel() { width = 0; height = 0; }

    public string text
    {
        get
        {
            // a number set without a string becomes one only when someone reads it
            if (_numberShown)
            {
                _text = new string(_number, 0, _numberLength);
                _numberShown = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            // While a number is showing, _text is out of date, so an equal string proves nothing.
            // With text "5", then SetNumber(7), setting "5" again must still go through.
            if (!_numberShown && (ReferenceEquals(_text, value) || _text == value)) return;
            _numberShown = false;
            _text = value;
            Fonts.AddText(value);
        }
    }

    // a whole number shown from its own digits (a score that changes with every burst): no string per change
    private readonly char[] _number = new char[24];
    private int _numberLength;
    /// <summary>
    /// True while _number holds what is shown and _text is stale; reading or setting the text turns
    /// it off.
    /// </summary>
    private bool _numberShown;
    private static bool _digitsAdded;

    /// <summary>Shows <paramref name="value"/> as <c>value.ToString()</c> would write it, without making a string for it.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[24];
        // A long needs at most 20 characters with a one-character minus sign, so 24 is normally
        // enough. If formatting does not fit, the ordinary string path takes over.
        if (!value.TryFormat(digits, out int n)) { text = value.ToString(); return; }
        digits = digits[..n];
        // Compares with whatever is showing, string or digits, so repeating the same value costs
        // no copy and no font call.
        if (Chars.SequenceEqual(digits)) return;
        digits.CopyTo(_number);
        _numberLength = n;
        _numberShown = true;
        // The usual digits and minus are registered once for all labels, not at each change of a
        // number.
        if (!_digitsAdded)
        {
            _digitsAdded = true;
            Fonts.AddText("0123456789-");
        }
        // A culture may write the minus with another character, which the shared set lacks.
        // Reading text here builds the string and ends number mode, with the same characters still
        // showing.
        for (int i = 0; i < n; i++)
            if (digits[i] is not ((>= '0' and <= '9') or '-')) { Fonts.AddText(text); break; }
    }

    /// <summary>What is shown: the text, or the digits of the number set last.</summary>
    private ReadOnlySpan<char> Chars => _numberShown ? _number.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>Width and height of the text block in UI units (approximate headless, where no font loads).</summary>
    public Vector2 Measure()
    {
        var face = Fonts.Get(font);
        MeasureLines(face);
        float w = 0;
        for (int i = 0; i < _lineWidths.Count; i++) w = MathF.Max(w, _lineWidths[i]);
        return new Vector2(w, BlockHeight(_lineWidths.Count));
    }

    /// <summary>
    /// The last line adds only its font size, not a full line step: three lines at size 32 and
    /// spacing 1.15 give 32 + 2 x 36.8 = 105.6.
    /// </summary>
    private float BlockHeight(int lines) => lines <= 0 ? 0 : fontSize + (lines - 1) * fontSize * lineSpacing;

    public override Rect localRect
    {
        get
        {
            float w = width, h = height;
            // Each unset side is measured on its own, so a fixed width can go with a height that
            // follows the text. Nothing is cached: each read measures again while a side is unset.
            if (w <= 0 || h <= 0)
            {
                var m = Measure();
                if (w <= 0) w = m.X;
                if (h <= 0) h = m.Y;
            }
            return new Rect(-pivot.X * w, -pivot.Y * h, w, h);
        }
    }

    // ---- layout ------------------------------------------------------------------------------
    private void MeasureLines(FontFace? face)
    {
        _lineWidths.Clear();
        float scale = face != null ? fontSize / face.baseSize : 0;
        float lineW = 0;
        int n = 0;
        var s = Chars;
        for (int i = 0; i < s.Length; i++)
        {
            // Tags take no width. The index lands on the closing '>', and the loop's own increment
            // steps past it.
            if (supportColorTags && s[i] == '<' && TrySkipTag(s, i, out int end, out _, out _)) { i = end; continue; }
            int cp = NextCodepoint(s, ref i);
            if (cp == '\n') { _lineWidths.Add(Trim(lineW, n)); lineW = 0; n = 0; continue; }
            if (cp == '\r') continue;
            lineW += Advance(face, scale, cp) + spacingX;
            n++;
        }
        // The last line has no newline to close it, so it is added here. Empty text thus counts as
        // one line of zero width and full font height.
        _lineWidths.Add(Trim(lineW, n));
    }

    /// <summary>
    /// Spacing was added after each character, including the last, where it would push centred and
    /// right-aligned lines off. Three characters with spacing 2 keep 4 of the 6 units.
    /// </summary>
    private float Trim(float w, int n) => n > 0 ? w - spacingX : 0;

    private float Advance(FontFace? face, float scale, int cp)
    {
        // A glyph missing from the face counts as half the font size; EmitGlyphs steps by the same
        // amount, and the two must stay equal.
        if (face != null) return face.TryGet(cp, out var g) ? g.advance * scale : fontSize * 0.5f;
        return fontSize * ApproxAdvance(cp);
    }

    /// <summary>Rough advance in font sizes, for measuring without a loaded font.</summary>
    internal static float ApproxAdvance(int cp)
    {
        if (cp == ' ') return 0.28f;
        // Hangul, CJK and full-width forms count as a full font size. The first comparison lets
        // lower code points skip the range tests.
        if (cp >= 0x1100 && (cp <= 0x11FF || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFF60))) return 1f;
        if (cp >= '0' && cp <= '9') return 0.58f;
        if (cp is 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|') return 0.28f;
        if (cp is 'm' or 'w' or 'M' or 'W') return 0.85f;
        if (cp >= 'A' && cp <= 'Z') return 0.66f;
        return 0.54f;
    }

    /// <summary>
    /// Reads one code point and leaves the index on its last char, so a surrogate pair moves it one
    /// extra step. An unpaired surrogate is returned as it is.
    /// </summary>
    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    /// <summary>Recognises &lt;color=#rrggbb(aa)&gt; and &lt;/color&gt; at <paramref name="at"/>.</summary>
    private static bool TrySkipTag(ReadOnlySpan<char> s, int at, out int end, out bool close, out Color color)
    {
        end = at; close = false; color = default;
        var span = s[at..];
        if (span.StartsWith("</color>", StringComparison.OrdinalIgnoreCase)) { end = at + 7; close = true; return true; }
        if (!span.StartsWith("<color=", StringComparison.OrdinalIgnoreCase)) return false;
        int gt = span.IndexOf('>');
        if (gt < 0) return false;
        var val = span[7..gt];
        if (val.Length > 0 && val[0] == '#') val = val[1..];
        if (val.Length is not (6 or 8)) return false;
        uint v = 0;
        foreach (char ch in val)
        {
            int d = ch >= '0' && ch <= '9' ? ch - '0' : ch >= 'a' && ch <= 'f' ? ch - 'a' + 10 : ch >= 'A' && ch <= 'F' ? ch - 'A' + 10 : -1;
            if (d < 0) return false;
            v = (v << 4) | (uint)d;
        }
        // Six digits get full alpha: ff8000 becomes 0xFF8000FF, matching the eight-digit layout
        // with red in the top byte.
        if (val.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        end = at + gt;
        return true;
    }

    // ---- drawing -----------------------------------------------------------------------------
    internal override void Emit(in EmitContext ctx)
    {
        if (Chars.Length == 0) return;
        var face = Fonts.Get(font);
        if (face == null) return; // headless: nothing to draw with
        var baseCol = color * ctx.tint;
        if (baseCol.a <= 0f) return;

        // Must run before EmitGlyphs, whose LineStart reads these widths.
        MeasureLines(face);
        float blockW = 0;
        for (int i = 0; i < _lineWidths.Count; i++) blockW = MathF.Max(blockW, _lineWidths[i]);
        float blockH = BlockHeight(_lineWidths.Count);
        float boxW = width > 0 ? width : blockW, boxH = height > 0 ? height : blockH;
        float left = -pivot.X * boxW, bottom = -pivot.Y * boxH;
        // the block sits in the box as the pivot says: top-pivot labels hang down from the top, and so on
        float top = bottom + blockH + (boxH - blockH) * pivot.Y;

        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            // The square root of the transform's determinant gives its average scale, in target
            // pixels per local unit. An outline of 2 units at scale 1.5 is 3 pixels, above 2.5, so
            // it gets 16 copies to keep the ring from showing gaps.
            float pxPerUnit = MathF.Sqrt(MathF.Abs(ctx.m.a * ctx.m.d - ctx.m.b * ctx.m.c));
            int dirs = outlineWidth * pxPerUnit > 2.5f ? 16 : 8;
            // Multiplying by the fill's alpha makes the outline fade together with the label.
            var oc = new Color(outlineColor.r * ctx.tint.r, outlineColor.g * ctx.tint.g, outlineColor.b * ctx.tint.b, outlineColor.a * baseCol.a);
            for (int k = 0; k < dirs; k++)
            {
                float ang = k * MathF.Tau / dirs;
                EmitGlyphs(ctx, face, left, top, boxW, MathF.Cos(ang) * outlineWidth, MathF.Sin(ang) * outlineWidth, oc, true);
            }
        }
        EmitGlyphs(ctx, face, left, top, boxW, 0, 0, baseCol, false);
    }

    private void EmitGlyphs(in EmitContext ctx, FontFace face, float left, float top, float boxW, float dx, float dy, Color col, bool outline)
    {
        float scale = fontSize / face.baseSize;
        float lineAdvance = fontSize * lineSpacing;
        int line = 0;
        float x = LineStart(left, boxW, 0), y = top;
        int tagDepth = 0;
        var s = Chars;
        for (int i = 0; i < s.Length; i++)
        {
            if (supportColorTags && s[i] == '<' && TrySkipTag(s, i, out int end, out bool close, out var tagCol))
            {
                // A closing tag with nothing open is swallowed without effect.
                if (close) { if (tagDepth > 0) tagDepth--; }
                else if (tagDepth < _tagStack.Length) _tagStack[tagDepth++] = tagCol;
                i = end;
                continue;
            }
            int cp = NextCodepoint(s, ref i);
            if (cp == '\n')
            {
                line++;
                x = LineStart(left, boxW, line);
                y = top - line * lineAdvance;
                continue;
            }
            if (cp == '\r') continue;
            if (!face.TryGet(cp, out var g)) { x += fontSize * 0.5f + spacingX; continue; }
            if (g.width > 0 && g.height > 0 && cp != ' ')
            {
                // Here y is the top of the line and grows upward, so the glyph's offset down from
                // it is subtracted.
                float gx0 = x + g.offsetX * scale + dx, gy1 = y - g.offsetY * scale + dy;
                float gx1 = gx0 + g.width * scale, gy0 = gy1 - g.height * scale;
                Color cTop, cBottom;
                if (outline) { cTop = cBottom = col; }
                else
                {
                    var c = col;
                    // A tag replaces the label's own colour, so the tint, already part of col, has
                    // to be applied again. Alpha still multiplies, so tagged text fades with the
                    // label.
                    if (tagDepth > 0) { var t = _tagStack[tagDepth - 1]; c = new Color(t.r * ctx.tint.r, t.g * ctx.tint.g, t.b * ctx.tint.b, col.a * t.a); }
                    if (gradient)
                    {
                        // The gradient restarts on each line, measured down from its top in font
                        // sizes: at size 32, a glyph edge 8 units down gets 0.25.
                        float t0 = Math.Clamp((y - gy1) / fontSize, 0f, 1f), t1 = Math.Clamp((y - gy0) / fontSize, 0f, 1f);
                        cTop = c * Color.Lerp(gradientTop, gradientBottom, t0);
                        cBottom = c * Color.Lerp(gradientTop, gradientBottom, t1);
                    }
                    else cTop = cBottom = c;
                }
                Renderer.EmitRect(ctx, face.texture, gx0, gy0, gx1, gy1, g.u0, g.v0, g.u1, g.v1, cTop, cBottom, this);
            }
            x += g.advance * scale + spacingX;
        }
    }

    /// <summary>
    /// With left -100, a box 200 wide and a line of 120, centring starts at -60 and right alignment
    /// at -20. A centred line wider than the box overhangs both sides equally.
    /// </summary>
    private float LineStart(float left, float boxW, int line)
    {
        float lw = line < _lineWidths.Count ? _lineWidths[line] : 0;
        return alignment switch
        {
            TextAlignment.Left => left,
            TextAlignment.Right => left + boxW - lw,
            _ => left + (boxW - lw) * 0.5f,
        };
    }
}
