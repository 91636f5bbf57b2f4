using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// An orthographic camera. Its object's position is the centre of the view; <see cref="orthographicSize"/> is
/// half the visible height in its units. The match camera shows world objects; the UI camera (a camera under a
/// <see cref="UIRoot"/>, or one with <see cref="isUI"/> set) shows UI trees. Screen points are window pixels, y down.
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultWorldSize = 6f;
    public const float DefaultUISize = 1.0344827f;

    public float orthographicSize = DefaultWorldSize;
    /// <summary>Shows UI trees instead of the world. A camera under a UIRoot is one on enable.</summary>
    public bool isUI;
    /// <summary>What the match camera clears to; masks redraw it.</summary>
    public Color backgroundColor = new(0.05f, 0.06f, 0.1f, 1f);
    /// <summary>Optional atlas sprite stretched over the whole view behind the world; masks redraw it too.</summary>
    public string? backgroundSprite;

    private static readonly List<Camera> Enabled = new(4);
    private static readonly Camera DefaultWorld = new() { orthographicSize = DefaultWorldSize };
    private static readonly Camera DefaultUI = new() { orthographicSize = DefaultUISize, isUI = true };

    /// <summary>The match camera: the last enabled world camera, else a default of size 6 at the origin.</summary>
    public static Camera World
    {
        get
        {
            Renderer.EnsureFresh();
            for (int i = Enabled.Count - 1; i >= 0; i--) if (!Enabled[i].isUI) return Enabled[i];
            return DefaultWorld;
        }
    }

    /// <summary>The UI camera: the last enabled UI camera, else a default of size 1.0344827 at the origin.</summary>
    public static Camera UI
    {
        get
        {
            Renderer.EnsureFresh();
            for (int i = Enabled.Count - 1; i >= 0; i--) if (Enabled[i].isUI) return Enabled[i];
            return DefaultUI;
        }
    }

    internal static void ResetRegistry()
    {
        Enabled.Clear();
        DefaultWorld.orthographicSize = DefaultWorldSize;
        DefaultUI.orthographicSize = DefaultUISize;
    }

    protected internal override void OnEnable()
    {
        Renderer.EnsureFresh();
        if (GetComponentInParent<UIRoot>() != null) isUI = true;
        Enabled.Add(this);
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    /// <summary>Centre of the view in camera units.</summary>
    public Vector3 center => gameObject == null ? Vector3.Zero : transform.position;

    /// <summary>Window pixels per camera unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * MathF.Max(1e-6f, orthographicSize));

    /// <summary>The visible area in camera units.</summary>
    public Rect viewRect
    {
        get
        {
            var vp = Screen.viewport;
            float halfH = orthographicSize, halfW = orthographicSize * vp.width / vp.height;
            var c = center;
            return new Rect(c.X - halfW, c.Y - halfH, halfW * 2, halfH * 2);
        }
    }

    internal Affine2 ToScreen()
    {
        var vp = Screen.viewport;
        var c = center;
        return Affine2.CameraToScreen(c.X, c.Y, pixelsPerUnit, vp.x + vp.width * 0.5f, vp.y + vp.height * 0.5f);
    }

    /// <summary>A window point (pixels, y down) to this camera's units (y up), z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var vp = Screen.viewport;
        var c = center;
        float ppu = pixelsPerUnit;
        return new Vector3(c.X + (screen.X - (vp.x + vp.width * 0.5f)) / ppu, c.Y - (screen.Y - (vp.y + vp.height * 0.5f)) / ppu, 0f);
    }

    /// <summary>A point in this camera's units to window pixels (y down).</summary>
    public Vector2 WorldToScreenPoint(Vector3 point)
    {
        var vp = Screen.viewport;
        var c = center;
        float ppu = pixelsPerUnit;
        return new Vector2(vp.x + vp.width * 0.5f + (point.X - c.X) * ppu, vp.y + vp.height * 0.5f - (point.Y - c.Y) * ppu);
    }

    /// <summary>A point in UI camera space (what UI transforms report as position) to window pixels.</summary>
    public static Vector2 UIToScreen(Vector3 uiPoint) => UI.WorldToScreenPoint(uiPoint);
    /// <summary>A window point to UI camera space.</summary>
    public static Vector3 ScreenToUI(Vector2 screen) => UI.ScreenToWorldPoint(screen);
    /// <summary>A world point to UI camera space (e.g. to fly a UI icon from a piece on the board).</summary>
    public static Vector3 WorldToUI(Vector3 world) => ScreenToUI(World.WorldToScreenPoint(world));
    /// <summary>A UI camera space point to the world.</summary>
    public static Vector3 UIToWorld(Vector3 ui) => World.ScreenToWorldPoint(UIToScreen(ui));
}
