using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The building blocks of the window templates: the sliced frame with its title ribbon and close button,
/// labels in the font of the current language (with a text-table row when they show a fixed text), buttons,
/// and the close animations. Every window looks alike because every template is made from these.
/// </summary>
public static class WindowKit
{
    public static readonly Color TextBrown = Color.Hex("#6b3f1d");
    public static readonly Color TitleOutline = Color.Hex("#8c1d2b");
    public static readonly Color ButtonOutline = Color.Hex("#1d5e12");

    // draw order inside a window's panel
    public const int FrameDepth = 0, InnerDepth = 1, ContentDepth = 3, RibbonDepth = 6, TitleDepth = 7, ButtonDepth = 8, ButtonTextDepth = 9, CloseDepth = 10;

    /// <summary>What <see cref="Frame"/> made.</summary>
    public sealed class FrameParts
    {
        public required UISprite frame;
        public UISprite? ribbon;
        public UILabel? title;
        public UIButton? close;
        public float width, height;
        /// <summary>Local y of the frame's top and bottom edges.</summary>
        public float Top => height * 0.5f;
        public float Bottom => -height * 0.5f;
    }

    /// <summary>
    /// A window template under <paramref name="id"/>'s name: a root with a UI panel (depth 0 until opened) and
    /// the window component, built while inactive so every value is set before the first creation hook.
    /// </summary>
    public static Template Define<T>(WindowIds id, Action<GameObject, T> build) where T : BaseWindow, new() =>
        new(id.ToString(), go =>
        {
            go.SetActive(false);
            go.AddComponent<UIPanel>();
            var window = go.AddComponent<T>();
            build(go, window);
        }, typeof(T));

    /// <summary>
    /// The window's frame: a sliced panel of <paramref name="w"/> x <paramref name="h"/> units centred on the
    /// root, a ribbon across its top with the title (text-table row <paramref name="titleIndex"/>, none when
    /// negative) and a close button at the top right when <paramref name="onClose"/> is given.
    /// </summary>
    public static FrameParts Frame(GameObject root, float w, float h, int titleIndex, Action? onClose)
    {
        var frame = Sprite(root.transform, "Frame", "Win_Frame", w, h, 0, 0, FrameDepth, SpriteDrawType.Sliced);
        // the frame catches presses, so a press on the window never reaches the dimmer below it
        frame.gameObject.AddComponent<BoxCollider>();
        var parts = new FrameParts { frame = frame, width = w, height = h };
        if (titleIndex >= 0 || titleIndex == NoTitleText)
        {
            float rw = MathF.Min(w - 40, 520);
            parts.ribbon = Sprite(root.transform, "Ribbon", "Win_Ribbon", rw, 112, 0, h * 0.5f - 6, RibbonDepth, SpriteDrawType.Sliced);
            parts.title = Title(parts.ribbon.transform, titleIndex, rw - 170);
        }
        if (onClose != null)
            parts.close = Button(root.transform, "Btn_Exit", "Btn_Close", 84, 84, w * 0.5f - 26, h * 0.5f - 26, CloseDepth, -1, onClose);
        return parts;
    }

    /// <summary>A title whose text the window sets itself (no text-table row).</summary>
    public const int NoTitleText = -2;

    /// <summary>The white title on the ribbon.</summary>
    public static UILabel Title(Transform ribbon, int textIndex, float maxWidth)
    {
        var title = Label(ribbon, "Title", textIndex, 50, Color.White, 0, 14, TitleDepth, maxWidth);
        title.outlineColor = TitleOutline;
        title.outlineWidth = 4.5f;
        title.gradient = true;
        title.gradientTop = Color.White;
        title.gradientBottom = Color.Hex("#ffe6b8");
        return title;
    }

    /// <summary>A sunk area inside the frame for a list or a long text.</summary>
    public static UISprite Inner(Transform parent, float w, float h, float x, float y) =>
        Sprite(parent, "Inner", "Win_Inner", w, h, x, y, InnerDepth, SpriteDrawType.Sliced);

    public static UISprite Sprite(Transform parent, string name, string sprite, float w, float h, float x, float y, int depth,
        SpriteDrawType type = SpriteDrawType.Simple)
    {
        var s = new GameObject(name, parent).AddComponent<UISprite>();
        s.spriteName = string.IsNullOrEmpty(sprite) ? null : sprite;
        s.SetSize(w, h);
        s.depth = depth;
        s.type = type;
        s.transform.localPosition = new Vector3(x, y, 0);
        return s;
    }

    /// <summary>
    /// A label drawn in the font of the current language. With a text-table row (<paramref name="textIndex"/> 0
    /// or more) it shows that row in the current language whenever it is shown; with <paramref name="maxWidth"/>
    /// it shrinks to fit that width when its text is longer.
    /// </summary>
    public static UILabel Label(Transform parent, string name, int textIndex, float size, Color color, float x, float y, int depth,
        float maxWidth = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        var label = go.AddComponent<UILabel>();
        label.fontSize = size;
        label.color = color;
        label.depth = depth;
        go.AddComponent<FontManager>().Text = label;
        if (textIndex >= 0)
        {
            var loc = go.AddComponent<TextLocalization>();
            loc.Text = label;
            loc.TextIndex = textIndex;
        }
        if (maxWidth > 0) go.AddComponent<LabelFit>().maxWidth = maxWidth;
        return label;
    }

    /// <summary>A body text in the windows' brown.</summary>
    public static UILabel Body(Transform parent, string name, int textIndex, float x, float y, float maxWidth, float size = 38) =>
        Label(parent, name, textIndex, size, TextBrown, x, y, ContentDepth, maxWidth);

    /// <summary>A raised button of a sliced sprite with a caption (text-table row, none when negative).</summary>
    public static UIButton Button(Transform parent, string name, string sprite, float w, float h, float x, float y, int depth,
        int textIndex, Action onClick)
    {
        var s = Sprite(parent, name, sprite, w, h, x, y, depth, SpriteDrawType.Sliced);
        var button = s.gameObject.AddComponent<UIButton>();
        button.onClick += onClick;
        if (textIndex >= 0) ButtonText(s, textIndex);
        return button;
    }

    /// <summary>The white caption of a button, with an outline in the button's dark colour.</summary>
    public static UILabel ButtonText(UISprite button, int textIndex)
    {
        var label = Label(button.transform, "Label", textIndex, 44, Color.White, 0, 4, button.depth + 1, button.width - 40);
        label.outlineColor = OutlineOf(button.spriteName);
        label.outlineWidth = 3.5f;
        return label;
    }

    private static Color OutlineOf(string? sprite) => sprite switch
    {
        "Btn_Blue" => Color.Hex("#0d3366"),
        "Btn_Red" => Color.Hex("#6e0b16"),
        "Btn_Yellow" => Color.Hex("#7a4300"),
        "Btn_Purple" => Color.Hex("#3b1066"),
        _ => ButtonOutline,
    };

    // ---- close animations ------------------------------------------------------------------------
    /// <summary>Pops in on open and lifts away on close ("TO_TOP", ending in <see cref="Child.Popup_pop"/>).</summary>
    public static void RiseAway(GameObject root)
    {
        var ani = root.AddComponent<SwitchAnimator>();
        ani.entryClip = SwitchAnimator.PopIn;
        ani.AddClip("TO_TOP", SwitchAnimator.RiseOut, nameof(Child.Popup_pop));
        root.AddComponent<Child>().ani = ani;
    }

    /// <summary>Pops in on open and drops down on close ("TO_BOTTOM", ending in <paramref name="endEvent"/>).</summary>
    public static void DropAway(GameObject root, string endEvent = nameof(Banner.Popup_pop))
    {
        var ani = root.AddComponent<SwitchAnimator>();
        ani.entryClip = SwitchAnimator.PopIn;
        ani.AddClip("TO_BOTTOM", SwitchAnimator.DropOut, endEvent);
        root.AddComponent<Banner>().ani = ani;
    }

    /// <summary>
    /// The pause window's kind: drops down towards the map ("TO_BOTTOM") or lifts back into the game
    /// ("COMEBACK_GAME"), each ending in its own event of <see cref="Parent"/>.
    /// </summary>
    public static void DropOrReturn(GameObject root)
    {
        var ani = root.AddComponent<SwitchAnimator>();
        ani.entryClip = SwitchAnimator.PopIn;
        ani.AddClip("TO_BOTTOM", SwitchAnimator.DropOut, nameof(Parent.Popup_pop_WorldMap));
        ani.AddClip("COMEBACK_GAME", SwitchAnimator.RiseOut, nameof(Parent.Popup_pop_Game));
        root.AddComponent<Parent>().ani = ani;
    }
}

/// <summary>Shrinks its label (by scale) when the text is wider than <see cref="maxWidth"/>, so no language overflows its box.</summary>
public sealed class LabelFit : Component
{
    public float maxWidth;
    private UILabel? _label;
    private string? _fitted;
    private float _fittedSize;
    private string? _fittedFont;
    private System.Numerics.Vector3 _rest = System.Numerics.Vector3.One;

    protected override void Awake()
    {
        _label = GetComponent<UILabel>();
        _rest = transform.localScale;
    }

    protected override void LateUpdate()
    {
        var l = _label;
        if (l == null || maxWidth <= 0) return;
        // measured again only when something it depends on changed
        if (ReferenceEquals(l.text, _fitted) && l.fontSize == _fittedSize && ReferenceEquals(l.font, _fittedFont)) return;
        Fit();
    }

    /// <summary>Fits now (also done by itself after every change of text or font).</summary>
    public void Fit()
    {
        var l = _label ??= GetComponent<UILabel>();
        if (l == null) return;
        _fitted = l.text;
        _fittedSize = l.fontSize;
        _fittedFont = l.font;
        float w = l.Measure().X;
        float k = w > maxWidth && w > 0 ? maxWidth / w : 1f;
        transform.localScale = _rest * k;
    }
}
