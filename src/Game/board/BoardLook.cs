using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The scene values of the board's own visuals: the outline object and the match background.</summary>
public static class BoardLook
{
    /// <summary>Behind the pieces and panels, so only the half of the line outside the played cells shows over the background.</summary>
    public const float BorderZ = 0.9f;
    public const float BackgroundZ = 50f;

    /// <summary>The outline under the field: one cell per 0.72 units, rows growing downwards.</summary>
    public static Border AddBorder(GameObject field)
    {
        var go = new GameObject("Border", field.transform);
        go.transform.localPosition = new Vector3(0, 0, BorderZ);
        go.transform.localScale = new Vector3(1, -1, 1);
        var mr = go.AddComponent<MeshRenderer>();
        mr.spriteName = "Border_Line";
        var border = go.AddComponent<Border>();
        border.BlockPixel = MatchDefine.BoardWidth * 100f;
        border.lineWidth = 16f;
        border.round = 12f;
        return border;
    }

    /// <summary>The match background far behind the field; the match controller picks its picture per stage.</summary>
    public static SpriteRenderer AddBackground()
    {
        var go = new GameObject("Background");
        go.transform.localPosition = new Vector3(0, 0, BackgroundZ);
        var sr = go.AddComponent<SpriteRenderer>();
        go.AddComponent<Background>();
        return sr;
    }
}
