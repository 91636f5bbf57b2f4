using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Moves a widget's bottom anchor down by the screen's top inset (a notch), so a bar anchored under the top
/// edge clears it. On a screen whose safe area is the whole screen it leaves the anchor as authored.
/// </summary>
public class HightController : Component
{
    /// <summary>The safe area in pixels: its bottom y and its height. The desktop window has no inset.</summary>
    public static Func<(float y, float height)> SafeArea = () => (0f, Screen.height);

    /// <summary>The anchor whose offset it moves (its y is the bottom-anchor offset).</summary>
    public UIAnchor? m_target;
    public int m_bottomAnchorAbsolute;
    public bool m_init;

    protected override void Awake() => TakeAuthored();

    protected override void OnEnable()
    {
        TakeAuthored();
        Apply();
    }

    private void TakeAuthored()
    {
        if (m_init || m_target == null) return;
        m_bottomAnchorAbsolute = (int)MathF.Round(m_target.offset.Y);
        m_init = true;
    }

    private void Apply()
    {
        if (m_target == null) return;
        var (safeY, safeH) = SafeArea();
        int safeHeight = (int)MathF.Round(safeH), safeBottom = (int)MathF.Round(safeY);
        int screenHeight = Screen.height;
        if (safeHeight >= screenHeight) return;
        int inset = screenHeight - safeHeight - safeBottom;
        int units = (int)MathF.Round(inset * (1136f / screenHeight) * Camera.UI.orthographicSize);
        int absolute = -(Math.Abs(m_bottomAnchorAbsolute) + units);
        m_target.offset = new Vector2(m_target.offset.X, absolute);
        Util.Debug.Log("K_DEV - HightController safeArea: " + safeHeight);
        Util.Debug.Log("K_DEV - HightController screen: " + screenHeight);
        Util.Debug.Log("K_DEV - HightController absolute: " + absolute);
    }
}
