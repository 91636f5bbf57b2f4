using System.Numerics;

namespace Threematch.Engine;

/// <summary>One character of a <see cref="TextMesh"/>: visible or not (spaces), its baseline and its quad's first vertex.</summary>
public struct TextCharInfo
{
    public int codepoint;
    public bool isVisible;
    /// <summary>The y of the character's line baseline, in local units.</summary>
    public float baseLine;
    /// <summary>Index of the first of its four vertices: bottom left, top left, top right, bottom right.</summary>
    public int vertexIndex;
}

/// <summary>
/// Text laid out as one quad per character that the game can read and rewrite: the flat layout is rebuilt on
/// request (or when a property changed), the corners may then be moved and written back, and the text draws
/// from its corners. Sized and centred by its pivot like a label; one line per '\n'. Headless no font loads and
/// the glyph boxes are approximated from the font size, so layouts can be checked without a window.
/// </summary>
public sealed class TextMesh : UIWidget
{
    private string _text = "";
    private string? _font;
    private float _fontSize = 48f;
    public TextAlignment alignment = TextAlignment.Center;
    public Color outlineColor = Color.Black;
    public float outlineWidth;
    public bool gradient;
    public Color gradientTop = Color.White, gradientBottom = new(0.75f, 0.75f, 0.75f, 1f);

    private TextCharInfo[] _chars = Array.Empty<TextCharInfo>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector4[] _uvs = Array.Empty<Vector4>();
    private int _count;
    private Texture? _texture;
    private Vector2 _min, _max;
    private object? _builtFace;

    public TextMesh() { width = 0; height = 0; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Fonts.AddText(value);
            havePropertiesChanged = true;
        }
    }

    public string? font { get => _font; set { if (_font == value) return; _font = value; havePropertiesChanged = true; } }
    public float fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; havePropertiesChanged = true; } }

    /// <summary>A property changed since the last rebuild: the corners no longer match the text.</summary>
    public bool havePropertiesChanged { get; set; } = true;

    /// <summary>Characters laid out by the last rebuild (line breaks excluded).</summary>
    public int characterCount => _count;
    public Span<TextCharInfo> characterInfo => new(_chars, 0, _count);
    /// <summary>Four corners per character, in local units, as last built or written.</summary>
    public Span<Vector3> vertices => new(_vertices, 0, _count * 4);
    /// <summary>The x and y bounds of the mesh as last built.</summary>
    public (Vector2 min, Vector2 max) bounds => (_min, _max);
    /// <summary>Times the corners were written back (tests).</summary>
    public int vertexWrites { get; private set; }

    /// <summary>Lays the text out flat now and clears the changed flag.</summary>
    public void ForceMeshUpdate()
    {
        havePropertiesChanged = false;
        var face = Fonts.Get(_font);
        _builtFace = face;
        _texture = face?.texture;
        var s = _text;
        EnsureCapacity(s.Length);
        _count = 0;
        float scale = face != null ? _fontSize / face.baseSize : 0f;
        float lineAdvance = _fontSize * 1.15f, ascent = _fontSize * 0.8f;

        // line widths first, for the alignment
        int lines = 1;
        Span<float> widths = stackalloc float[Math.Min(64, s.Length + 1)];
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') { if (lines - 1 < widths.Length) widths[lines - 1] = w; lines++; w = 0; continue; }
            w += Advance(face, scale, s[i]);
        }
        if (lines - 1 < widths.Length) widths[lines - 1] = w;
        float blockW = 0;
        for (int i = 0; i < Math.Min(lines, widths.Length); i++) blockW = MathF.Max(blockW, widths[i]);
        float blockH = _fontSize + (lines - 1) * lineAdvance;
        float boxW = width > 0 ? width : blockW, boxH = height > 0 ? height : blockH;
        float left = -pivot.X * boxW, bottom = -pivot.Y * boxH;
        float top = bottom + blockH + (boxH - blockH) * pivot.Y;

        int line = 0;
        float x = LineStart(left, boxW, widths, 0), lineTop = top;
        _min = new Vector2(float.MaxValue, float.MaxValue);
        _max = new Vector2(float.MinValue, float.MinValue);
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { line++; lineTop = top - line * lineAdvance; x = LineStart(left, boxW, widths, line); continue; }
            if (ch == '\r') continue;
            float baseLine = lineTop - ascent;
            float adv = Advance(face, scale, ch);
            float x0, x1, y0, y1;
            Vector4 uv = default;
            bool visible = !char.IsWhiteSpace(ch);
            if (face != null && face.TryGet(ch, out var g))
            {
                x0 = x + g.offsetX * scale; x1 = x0 + g.width * scale;
                y1 = lineTop - g.offsetY * scale; y0 = y1 - g.height * scale;
                uv = new Vector4(g.u0, g.v0, g.u1, g.v1);
                visible &= g.width > 0 && g.height > 0;
            }
            else
            {
                x0 = x; x1 = x + adv;
                y0 = baseLine; y1 = baseLine + _fontSize * 0.7f;
            }
            int k = _count++;
            int vi = k * 4;
            _chars[k] = new TextCharInfo { codepoint = ch, isVisible = visible, baseLine = baseLine, vertexIndex = vi };
            _vertices[vi] = new Vector3(x0, y0, 0);
            _vertices[vi + 1] = new Vector3(x0, y1, 0);
            _vertices[vi + 2] = new Vector3(x1, y1, 0);
            _vertices[vi + 3] = new Vector3(x1, y0, 0);
            _uvs[k] = uv;
            _min = Vector2.Min(_min, new Vector2(x0, MathF.Min(y0, baseLine)));
            _max = Vector2.Max(_max, new Vector2(x1, y1));
            x += adv;
        }
        if (_count == 0) { _min = _max = Vector2.Zero; }
    }

    /// <summary>Takes the corners as they now stand as the ones to draw.</summary>
    public void UpdateVertexData() => vertexWrites++;

    private float Advance(FontFace? face, float scale, char ch)
    {
        if (face != null) return face.TryGet(ch, out var g) ? g.advance * scale : _fontSize * 0.5f;
        return _fontSize * UILabel.ApproxAdvance(ch);
    }

    private float LineStart(float left, float boxW, Span<float> widths, int line)
    {
        float lw = line < widths.Length ? widths[line] : 0;
        return alignment switch
        {
            TextAlignment.Left => left,
            TextAlignment.Right => left + boxW - lw,
            _ => left + (boxW - lw) * 0.5f,
        };
    }

    private void EnsureCapacity(int n)
    {
        if (_chars.Length >= n) return;
        int cap = Math.Max(n, 16);
        _chars = new TextCharInfo[cap];
        _vertices = new Vector3[cap * 4];
        _uvs = new Vector4[cap];
    }

    public override Rect localRect
    {
        get
        {
            if (havePropertiesChanged) ForceMeshUpdate();
            float w = width > 0 ? width : _max.X - _min.X, h = height > 0 ? height : _max.Y - _min.Y;
            return new Rect(-pivot.X * w, -pivot.Y * h, w, h);
        }
    }

    internal override void Emit(in EmitContext ctx)
    {
        var face = Fonts.Get(_font);
        if (face == null) return; // headless: nothing to draw with
        if (havePropertiesChanged || !ReferenceEquals(face, _builtFace)) ForceMeshUpdate();
        var col = color * ctx.tint;
        if (col.a <= 0f || _count == 0) return;
        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            var oc = new Color(outlineColor.r * ctx.tint.r, outlineColor.g * ctx.tint.g, outlineColor.b * ctx.tint.b, outlineColor.a * col.a);
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.Tau / 8;
                EmitQuads(ctx, MathF.Cos(ang) * outlineWidth, MathF.Sin(ang) * outlineWidth, oc, oc);
            }
        }
        if (gradient) EmitQuads(ctx, 0, 0, col * gradientTop, col * gradientBottom);
        else EmitQuads(ctx, 0, 0, col, col);
    }

    private void EmitQuads(in EmitContext ctx, float dx, float dy, Color top, Color bottom)
    {
        for (int k = 0; k < _count; k++)
        {
            if (!_chars[k].isVisible) continue;
            int vi = _chars[k].vertexIndex;
            var bl = _vertices[vi]; var tl = _vertices[vi + 1]; var tr = _vertices[vi + 2]; var br = _vertices[vi + 3];
            var uv = _uvs[k];
            Renderer.EmitQuad(ctx, _texture,
                ctx.m.Apply(tl.X + dx, tl.Y + dy), ctx.m.Apply(tr.X + dx, tr.Y + dy), ctx.m.Apply(br.X + dx, br.Y + dy), ctx.m.Apply(bl.X + dx, bl.Y + dy),
                new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.Y), new Vector2(uv.Z, uv.W), new Vector2(uv.X, uv.W), top, bottom, this);
        }
    }
}
