using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Presses on panels. A panel's hit box lies in front of the piece on its cell, and a marker (food arrival, warp
/// entrance and exit, jelly-bear start) sits half a cell off its centre, over the piece beside it too. So a panel
/// takes a press only while a booster is armed, when it hands the booster its own cell; otherwise its hit box is
/// off and presses and drags reach the pieces as if the panel were not there.
/// </summary>
public partial class Panel
{
    private BoxCollider? _hitBox;

    /// <summary>Turns the hit box on (centred on the panel's own cell, wherever the panel is drawn) or off.</summary>
    public void SetPressable(bool on)
    {
        _hitBox ??= GetComponent<BoxCollider>();
        if (_hitBox == null) return;
        if (on && m_Board != null)
        {
            var centre = transform.InverseTransformPoint(m_Board.transform.position);
            _hitBox.center = new Vector2(centre.X, centre.Y);
        }
        _hitBox.enabled = on;
    }

    /// <summary>Every panel on the field, shown or pooled under it.</summary>
    public static void SetAllPressable(GameObject? field, bool on)
    {
        if (field == null) return;
        foreach (var p in field.GetComponentsInChildren<Panel>(true)) p.SetPressable(on);
    }
}
