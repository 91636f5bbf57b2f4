using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// A hit area for picking. Size and centre are in local units; with no size set it takes the rectangle of the
/// widget (or world sprite) on the same object. <see cref="coversScreen"/> makes it hit everywhere (dimmers).
/// </summary>
public sealed class BoxCollider : Component
{
    internal readonly long serial = Renderer.NextSerial();
    public Vector2 size;
    public Vector2 center;
    /// <summary>Hits every window point, whatever the window size.</summary>
    public bool coversScreen;

    protected internal override void OnEnable() => Renderer.EnsureFresh();

    /// <summary>The hit rectangle in local units, if it has one.</summary>
    public bool TryGetLocalRect(out Rect rect)
    {
        if (size.X > 0 && size.Y > 0) { rect = Rect.FromCenter(center, size); return true; }
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].destroyed) continue;
            if (list[i] is UIWidget w) { rect = w.localRect; rect.x += center.X; rect.y += center.Y; return true; }
            if (list[i] is SpriteRenderer sr) { rect = sr.localRect; rect.x += center.X; rect.y += center.Y; return true; }
        }
        rect = default;
        return false;
    }
}

/// <summary>
/// A clickable UI object: press and click handlers, a darker tint over its whole subtree while held.
/// A disabled button (<see cref="isEnabled"/> false) still blocks presses but ignores them.
/// </summary>
public class UIButton : Component
{
    /// <summary>Press and release on the button.</summary>
    public event Action? onClick;
    /// <summary>True when a press begins on the button, false when that press ends.</summary>
    public event Action<bool>? onPress;

    public Color pressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    /// <summary>Tint while disabled (white: no change, so blocking input briefly does not flash the button).</summary>
    public Color disabledTint = Color.White;

    private bool _enabled = true;
    public bool isPressed { get; private set; }

    public bool isEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value && isPressed) { isPressed = false; Fire(false); }
        }
    }

    internal Color currentTint => !_enabled ? disabledTint : isPressed ? pressedTint : Color.White;

    protected internal override void Awake()
    {
        if (GetComponent<BoxCollider>() == null) gameObject.AddComponent<BoxCollider>();
    }

    protected internal override void OnDisable() => isPressed = false;

    protected internal override void OnPointerDown()
    {
        if (!_enabled) return;
        isPressed = true;
        Fire(true);
    }

    protected internal override void OnPointerUp()
    {
        if (!isPressed) return;
        isPressed = false;
        Fire(false);
    }

    protected internal override void OnPointerClick()
    {
        if (_enabled) Click();
    }

    /// <summary>Runs the click handlers as a click would (ignores the enabled state).</summary>
    public void Click()
    {
        try { onClick?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    private void Fire(bool down)
    {
        try { onPress?.Invoke(down); } catch (Exception e) { Log.Exception(e); }
    }
}

public enum AnchorSide { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Keeps an object at a screen edge, corner or the centre, plus an offset (UI units under a UIRoot, world
/// units otherwise). Applied at start and again whenever the window or the camera changes.
/// </summary>
public sealed class UIAnchor : Component
{
    private AnchorSide _side = AnchorSide.Center;
    private Vector2 _offset;
    private bool _dirty = true;
    private int _lastW, _lastH;
    private float _lastSize;
    private Vector3 _lastCam;

    public AnchorSide side { get => _side; set { _side = value; _dirty = true; } }
    public Vector2 offset { get => _offset; set { _offset = value; _dirty = true; } }

    protected internal override void Start() => Apply();

    protected internal override void Update()
    {
        var cam = CameraFor();
        if (_dirty || _lastW != Screen.windowWidth || _lastH != Screen.windowHeight || _lastSize != cam.orthographicSize || _lastCam != cam.center)
            Apply();
    }

    private Camera CameraFor() => GetComponentInParent<UIRoot>() != null ? Camera.UI : Camera.World;

    /// <summary>Places the object now.</summary>
    public void Apply()
    {
        var root = GetComponentInParent<UIRoot>();
        var cam = root != null ? Camera.UI : Camera.World;
        var view = cam.viewRect;
        (float fx, float fy) = _side switch
        {
            AnchorSide.TopLeft => (0f, 1f), AnchorSide.Top => (0.5f, 1f), AnchorSide.TopRight => (1f, 1f),
            AnchorSide.Left => (0f, 0.5f), AnchorSide.Center => (0.5f, 0.5f), AnchorSide.Right => (1f, 0.5f),
            AnchorSide.BottomLeft => (0f, 0f), AnchorSide.Bottom => (0.5f, 0f), _ => (1f, 0f),
        };
        float unit = root != null ? MathF.Abs(root.transform.lossyScale.X) : 1f;
        var p = transform.position;
        transform.position = new Vector3(view.x + view.width * fx + _offset.X * unit, view.y + view.height * fy + _offset.Y * unit, p.Z);
        _dirty = false;
        _lastW = Screen.windowWidth;
        _lastH = Screen.windowHeight;
        _lastSize = cam.orthographicSize;
        _lastCam = cam.center;
    }
}
