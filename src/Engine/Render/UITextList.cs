using System.Numerics;
using System.Text;

namespace Threematch.Engine;

/// <summary>
/// A scrolling list of text paragraphs drawn through one label. Paragraphs are wrapped to the label's width
/// (at spaces, and anywhere in scripts without spaces), and the label shows as many whole lines as fit its
/// height from the scroll position on. The wheel over the list and a drag on it scroll; <see cref="scrollValue"/>
/// runs from 0 (the top) to 1 (the last line at the bottom).
/// </summary>
public sealed class UITextList : Component
{
    /// <summary>The label that draws the visible lines. Its width wraps the text, its height is the visible area.</summary>
    public UILabel? textLabel;
    /// <summary>At most this many paragraphs are kept; the oldest go first.</summary>
    public int paragraphHistory = 100;
    /// <summary>Lines scrolled per wheel notch.</summary>
    public float linesPerNotch = 3f;

    private readonly List<string> _paragraphs = new();
    private readonly List<string> _lines = new();
    private readonly StringBuilder _sb = new();
    private UILabel? _meter;
    private float _scroll;
    private int _firstShown = -1, _shownCount = -1;
    private float _wrapWidth = -1, _fontSize = -1;
    private string? _font;
    private bool _dragging;
    private float _dragStartY, _dragStartScroll;

    public IReadOnlyList<string> Paragraphs => _paragraphs;
    /// <summary>The wrapped lines of every paragraph.</summary>
    public IReadOnlyList<string> Lines { get { Relayout(); return _lines; } }

    public float scrollValue
    {
        get => _scroll;
        set { _scroll = Math.Clamp(value, 0f, 1f); Show(); }
    }

    /// <summary>Lines that fit the label's height.</summary>
    public int VisibleLineCount
    {
        get
        {
            if (textLabel == null) return 0;
            float step = textLabel.fontSize * textLabel.lineSpacing;
            if (textLabel.height <= 0 || step <= 0) return int.MaxValue;
            return Math.Max(1, 1 + (int)MathF.Floor((textLabel.height - textLabel.fontSize) / step + 1e-3f));
        }
    }

    /// <summary>The index of the first line shown.</summary>
    public int FirstVisibleLine
    {
        get
        {
            Relayout();
            int hidden = Math.Max(0, _lines.Count - VisibleLineCount);
            return (int)MathF.Round(_scroll * hidden);
        }
    }

    protected internal override void Awake()
    {
        textLabel ??= GetComponentInChildren<UILabel>(true);
        if (GetComponent<BoxCollider>() == null) gameObject.AddComponent<BoxCollider>();
    }

    /// <summary>Adds a paragraph (it may hold line breaks) at the end.</summary>
    public void Add(string text)
    {
        _paragraphs.Add(text ?? "");
        while (_paragraphs.Count > Math.Max(1, paragraphHistory)) _paragraphs.RemoveAt(0);
        Fonts.AddText(text);
        _wrapWidth = -1; // lay out again
        Show();
    }

    public void Clear()
    {
        _paragraphs.Clear();
        _lines.Clear();
        _scroll = 0;
        _firstShown = -1;
        if (textLabel != null) textLabel.text = "";
    }

    protected internal override void Update()
    {
        if (textLabel == null) return;
        var wheel = Input.mouseWheel;
        if (wheel != 0 && Hovered()) ScrollLines(-wheel * linesPerNotch);

        if (_dragging)
        {
            if (Input.PressedObject != gameObject) _dragging = false;
            else
            {
                int hidden = Math.Max(0, _lines.Count - VisibleLineCount);
                float linePixels = textLabel.fontSize * textLabel.lineSpacing * Camera.UI.pixelsPerUnit * MathF.Abs(textLabel.transform.lossyScale.Y);
                if (hidden > 0 && linePixels > 0)
                {
                    // dragging up brings the later lines into view
                    float lines = (_dragStartY - Input.mousePosition.Y) / linePixels;
                    scrollValue = _dragStartScroll + lines / hidden;
                }
            }
        }
        if (textLabel.width != _wrapWidth || textLabel.fontSize != _fontSize || textLabel.font != _font) Show();
    }

    protected internal override void OnPointerDown()
    {
        _dragging = true;
        _dragStartY = Input.mousePosition.Y;
        _dragStartScroll = _scroll;
    }

    protected internal override void OnPointerUp() => _dragging = false;

    private void ScrollLines(float lines)
    {
        int hidden = Math.Max(0, _lines.Count - VisibleLineCount);
        if (hidden == 0) return;
        scrollValue = _scroll + lines / hidden;
    }

    private bool Hovered()
    {
        if (textLabel == null) return false;
        var local = textLabel.transform.InverseTransformPoint(Camera.ScreenToUI(Input.mousePosition));
        return textLabel.localRect.Contains(new Vector2(local.X, local.Y));
    }

    // ---- layout ------------------------------------------------------------------------------
    private void Relayout()
    {
        if (textLabel == null) return;
        if (textLabel.width == _wrapWidth && textLabel.fontSize == _fontSize && textLabel.font == _font) return;
        _wrapWidth = textLabel.width;
        _fontSize = textLabel.fontSize;
        _font = textLabel.font;
        _lines.Clear();
        _meter ??= new UILabel();
        _meter.font = textLabel.font;
        _meter.fontSize = textLabel.fontSize;
        _meter.spacingX = textLabel.spacingX;
        _meter.supportColorTags = textLabel.supportColorTags;
        foreach (var p in _paragraphs)
            foreach (var raw in p.Split('\n')) Wrap(raw.TrimEnd('\r'));
        _firstShown = -1;
    }

    /// <summary>Greedy wrap: break at the last space, or next to a character of a script that uses none.</summary>
    private void Wrap(string line)
    {
        if (_wrapWidth <= 0 || line.Length == 0 || Width(line) <= _wrapWidth) { _lines.Add(line); return; }
        int start = 0;
        while (start < line.Length)
        {
            if (Width(line[start..]) <= _wrapWidth) { _lines.Add(line[start..]); return; }
            int lastBreak = -1, end = start;
            while (end < line.Length)
            {
                int next = end + (char.IsHighSurrogate(line[end]) && end + 1 < line.Length ? 2 : 1);
                if (end > start && (line[end] == ' ' || IsBreakAnywhere(line[end]) || IsBreakAnywhere(line[end - 1]))) lastBreak = end;
                if (end > start && Width(line[start..next]) > _wrapWidth) break;
                end = next;
            }
            // one word wider than the list is cut where it overflows
            int cut = lastBreak > start ? lastBreak : Math.Max(end, start + 1);
            _lines.Add(line[start..cut].TrimEnd());
            start = cut;
            while (start < line.Length && line[start] == ' ') start++;
        }
    }

    private static bool IsBreakAnywhere(char c) => c >= 0x2E80 && !(c >= 0xFF01 && c <= 0xFF0F);

    private float Width(string s)
    {
        _meter!.text = s;
        return _meter.Measure().X;
    }

    private void Show()
    {
        if (textLabel == null) return;
        Relayout();
        int visible = VisibleLineCount;
        int hidden = Math.Max(0, _lines.Count - visible);
        int first = (int)MathF.Round(_scroll * hidden);
        int count = Math.Min(visible, _lines.Count - first);
        if (first == _firstShown && count == _shownCount) return;
        _firstShown = first;
        _shownCount = count;
        _sb.Clear();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) _sb.Append('\n');
            _sb.Append(_lines[first + i]);
        }
        textLabel.text = _sb.ToString();
    }
}
