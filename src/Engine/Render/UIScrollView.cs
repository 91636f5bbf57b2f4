using System.Numerics;

namespace Threematch.Engine;

public enum ScrollMovement { Vertical, Horizontal }

/// <summary>
/// Scrolls a clipping panel by moving the panel's object: a drag that starts anywhere inside the clip (on
/// the panel's own drag area or on any widget under it) and the mouse wheel over the clip move it along one
/// axis, and the clip is shifted back the other way so it stays put on screen. Content under the panel thus
/// slides through a fixed window. A drag past <see cref="dragThreshold"/> pixels cancels the click the press
/// would have made, so dragging over a button does not press it. Releasing a drag glides on for a moment, and
/// the wheel moves by whole notches, both through a <see cref="SpringPosition"/> on the panel's object; with
/// <see cref="restrictWithinBounds"/> the position stays within <see cref="minPosition"/>..<see cref="maxPosition"/>.
/// </summary>
public sealed class UIScrollView : Component
{
    public ScrollMovement movement = ScrollMovement.Vertical;
    public bool dragEnabled = true;
    public bool wheelEnabled = true;
    /// <summary>UI units per wheel notch; a notch towards the user (negative) moves the content up.</summary>
    public float unitsPerNotch = 160f;
    /// <summary>Window pixels a press must travel before it becomes a drag.</summary>
    public float dragThreshold = 10f;
    /// <summary>Strength of the spring for the wheel and the glide after a drag.</summary>
    public float springStrength = 13f;
    /// <summary>Seconds of the release speed the glide carries on.</summary>
    public float momentum = 0.12f;
    public bool restrictWithinBounds;
    /// <summary>Bounds of the panel object's local position along the axis.</summary>
    public float minPosition, maxPosition;

    private UIPanel? _panel;
    private Vector2 _clipCenterParent;
    private GameObject? _dragArea;
    private BoxCollider? _dragCollider;
    private bool _pressed, _dragging;
    private Vector2 _pressScreen;
    private float _pressPointer, _pressPosition, _lastPosition, _velocity;

    /// <summary>The panel's object moves along this axis: 1 for vertical, 0 for horizontal.</summary>
    private int Axis => movement == ScrollMovement.Vertical ? 1 : 0;

    public UIPanel? panel => _panel ??= GetComponent<UIPanel>();
    /// <summary>A drag is under way (the press has travelled past the threshold).</summary>
    public bool isDragging => _dragging;

    /// <summary>The panel object's position along the axis.</summary>
    public float position
    {
        get => Get(transform.localPosition);
        set
        {
            var p = transform.localPosition;
            transform.localPosition = With(p, restrictWithinBounds ? Clamp(value) : value);
            UpdateClip();
        }
    }

    /// <summary>The centre of the visible area in the panel object's local units (follows the scrolling).</summary>
    public Vector2 clipCenterLocal
    {
        get
        {
            var p = transform.localPosition;
            return _clipCenterParent - new Vector2(p.X, p.Y);
        }
    }

    protected internal override void Awake()
    {
        var p = panel;
        var pos = transform.localPosition;
        _clipCenterParent = (p != null && p.clipping ? p.clipRect.center : Vector2.Zero) + new Vector2(pos.X, pos.Y);
        // presses between the content's widgets still start a drag: a widget-less area under everything
        _dragArea = new GameObject("DragArea", transform);
        var w = _dragArea.AddComponent<UIWidget>();
        w.depth = int.MinValue / 2;
        _dragCollider = _dragArea.AddComponent<BoxCollider>();
        UpdateClip();
    }

    /// <summary>Takes the clip's current place as the fixed window (after the scene changed it).</summary>
    public void ResetClip()
    {
        var p = panel;
        var pos = transform.localPosition;
        _clipCenterParent = (p != null && p.clipping ? p.clipRect.center : Vector2.Zero) + new Vector2(pos.X, pos.Y);
        UpdateClip();
    }

    public float Clamp(float v) => restrictWithinBounds ? Math.Clamp(v, MathF.Min(minPosition, maxPosition), MathF.Max(minPosition, maxPosition)) : v;

    /// <summary>Springs the panel's object to a local position (clamped to the bounds along the axis).</summary>
    public SpringPosition SpringTo(Vector3 local)
    {
        local = With(local, Clamp(Get(local)));
        return SpringPosition.Begin(gameObject, local, springStrength);
    }

    private SpringPosition? Spring => GetComponent<SpringPosition>();

    protected internal override void Update()
    {
        if (dragEnabled) TrackDrag();
        if (wheelEnabled && !_dragging)
        {
            float wheel = Input.mouseWheel;
            if (wheel != 0 && Hovered(Input.mousePosition))
            {
                var sp = Spring;
                float from = sp != null && sp.enabled ? Get(sp.target) : position;
                SpringTo(With(transform.localPosition, from - wheel * unitsPerNotch));
            }
        }
    }

    protected internal override void LateUpdate() => UpdateClip();

    private void TrackDrag()
    {
        if (Input.GetMouseButtonDown(0) && !_pressed && PressIsMine())
        {
            _pressed = true;
            _dragging = false;
            _pressScreen = Input.mousePosition;
            _pressPointer = PointerInParent();
            _pressPosition = _lastPosition = position;
            _velocity = 0;
        }
        if (!_pressed) return;
        if (!Input.GetMouseButton(0))
        {
            _pressed = false;
            if (!_dragging) return;
            _dragging = false;
            // glide on with the release speed, then settle inside the bounds
            SpringTo(With(transform.localPosition, position + _velocity * momentum));
            return;
        }
        if (!_dragging && Vector2.Distance(_pressScreen, Input.mousePosition) >= dragThreshold)
        {
            _dragging = true;
            Input.CancelClick();
            var sp = Spring;
            if (sp != null) sp.enabled = false;
        }
        if (!_dragging) return;
        position = _pressPosition + PointerInParent() - _pressPointer;
        float dt = Time.deltaTime;
        if (dt > 0) _velocity = Lerp(_velocity, (position - _lastPosition) / dt, 0.5f);
        _lastPosition = position;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private bool PressIsMine()
    {
        var pressed = Input.PressedObject;
        if (pressed == null) return false;
        return pressed == gameObject || pressed.transform.IsChildOf(transform);
    }

    /// <summary>The pointer along the axis in the units of the panel object's parent.</summary>
    private float PointerInParent()
    {
        var ui = Camera.ScreenToUI(Input.mousePosition);
        var parent = transform.parent;
        var local = parent != null ? parent.InverseTransformPoint(ui) : ui;
        return Get(local);
    }

    /// <summary>Whether a window point lies inside the visible area.</summary>
    public bool Hovered(Vector2 screen)
    {
        var p = panel;
        if (p == null || !p.clipping) return false;
        var local = transform.InverseTransformPoint(Camera.ScreenToUI(screen));
        return p.clipRect.Contains(new Vector2(local.X, local.Y));
    }

    private void UpdateClip()
    {
        var p = panel;
        if (p == null || !p.clipping) return;
        var c = clipCenterLocal;
        var size = p.clipRect.size;
        p.clipRect = Rect.FromCenter(c, size);
        if (_dragArea == null) return;
        _dragArea.transform.localPosition = new Vector3(c.X, c.Y, 0);
        if (_dragCollider != null) _dragCollider.size = size;
    }

    private float Get(Vector3 v) => Axis == 1 ? v.Y : v.X;
    private Vector3 With(Vector3 v, float a) => Axis == 1 ? new Vector3(v.X, a, v.Z) : new Vector3(a, v.Y, v.Z);
}
