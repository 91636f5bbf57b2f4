using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// Marks a UI tree. UI units are virtual pixels of a 1280-high design: the root scales its object so that
/// 1280 units are 2 UI-camera units (a UI camera of size 1 shows exactly 1280 units of height).
/// Everything under it is drawn by the UI camera, after the world.
/// </summary>
public sealed class UIRoot : Component
{
    public const float DesignHeight = 1280f;
    /// <summary>UI-camera units per UI unit.</summary>
    public const float UnitScale = 2f / DesignHeight;

    protected internal override void Awake() => transform.localScale = new Vector3(UnitScale, UnitScale, UnitScale);

    /// <summary>Window pixels per UI unit at the current window size.</summary>
    public static float PixelsPerUnit => Camera.UI.pixelsPerUnit * UnitScale;

    /// <summary>The visible UI area in UI units (root space), e.g. about 745 x 1324 at the default camera size.</summary>
    public static Vector2 VisibleSize
    {
        get
        {
            var r = Camera.UI.viewRect;
            return new Vector2(r.width / UnitScale, r.height / UnitScale);
        }
    }

    /// <summary>A window point to this root's local units.</summary>
    public Vector3 ScreenToLocal(Vector2 screen) => transform.InverseTransformPoint(Camera.ScreenToUI(screen));
    /// <summary>A point in this root's local units to window pixels.</summary>
    public Vector2 LocalToScreen(Vector3 local) => Camera.UIToScreen(transform.TransformPoint(local));
}

/// <summary>
/// Groups widgets for drawing: panels draw in order of depth, their widgets by widget depth. Alpha multiplies
/// every widget of the panel (and nested panels); an optional clipping rectangle (local units) cuts them off.
/// </summary>
public sealed class UIPanel : Component
{
    public int depth;
    public float alpha = 1f;
    public bool clipping;
    /// <summary>Clipping rectangle in this object's local units (only with <see cref="clipping"/>).</summary>
    public Rect clipRect;

    /// <summary>Clips to a rectangle of that size centred at <paramref name="center"/> (local units).</summary>
    public void SetClip(Vector2 center, Vector2 size) { clipping = true; clipRect = Rect.FromCenter(center, size); }

    /// <summary>Shifts the depth of every panel on and under <paramref name="root"/> (inactive ones too).</summary>
    public static void ShiftDepth(GameObject root, int delta)
    {
        if (delta == 0) return;
        Shift(root.transform, delta);
    }

    private static void Shift(Transform t, int delta)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++) if (list[i] is UIPanel p && !p.destroyed) p.depth += delta;
        for (int i = 0; i < t.children.Count; i++) Shift(t.children[i], delta);
    }
}
