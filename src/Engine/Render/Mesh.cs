using System.Numerics;

namespace Threematch.Engine;

/// <summary>Triangles over vertices with texture coordinates, in local units; built by code (the board outline).</summary>
public sealed class Mesh
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public (Vector3 min, Vector3 max) bounds;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = (min, max);
    }

    /// <summary>One mesh of several, their triangles kept apart (no transforms applied).</summary>
    public static Mesh Combine(IReadOnlyList<Mesh> meshes)
    {
        int nv = 0, nt = 0;
        foreach (var m in meshes) { nv += m.vertices.Length; nt += m.triangles.Length; }
        var r = new Mesh { vertices = new Vector3[nv], uv = new Vector2[nv], triangles = new int[nt] };
        int v = 0, t = 0;
        foreach (var m in meshes)
        {
            Array.Copy(m.vertices, 0, r.vertices, v, m.vertices.Length);
            Array.Copy(m.uv, 0, r.uv, v, Math.Min(m.uv.Length, m.vertices.Length));
            for (int i = 0; i < m.triangles.Length; i++) r.triangles[t + i] = m.triangles[i] + v;
            v += m.vertices.Length;
            t += m.triangles.Length;
        }
        r.RecalculateBounds();
        return r;
    }
}

/// <summary>
/// Draws a mesh in the world sprite pass at its object's z, tinted, with a sprite as its texture. Texture
/// coordinates run across the sprite in v; along u a strip repeats, so u samples the sprite's middle column
/// (sprites for strips are painted the same along their width).
/// </summary>
public sealed class MeshRenderer : Component, IWorldDrawable
{
    internal readonly long serial = Renderer.NextSerial();
    long IWorldDrawable.Serial => serial;

    public Mesh? mesh;
    public string? spriteName;
    public Color color = Color.White;

    void IWorldDrawable.Emit(in EmitContext ctx, in Affine2 worldToScreen)
    {
        var m = mesh;
        if (m == null || m.triangles.Length < 3) return;
        var info = spriteName != null ? Atlas.Resolve(spriteName) : null;
        var col = color * ctx.tint;
        float um = info != null ? (info.u0 + info.u1) * 0.5f : 0.5f;
        float v0 = info?.v0 ?? 0f, v1 = info?.v1 ?? 1f;
        var tris = m.triangles;
        var verts = m.vertices;
        var uvs = m.uv;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verts[tris[i]]; var b = verts[tris[i + 1]]; var c = verts[tris[i + 2]];
            Vector2 UV(int k) => new(um, v0 + (v1 - v0) * (k < uvs.Length ? Math.Clamp(uvs[k].Y, 0f, 1f) : 0f));
            var pc = ctx.m.Apply(c.X, c.Y);
            // a triangle is a quad whose last two corners meet
            Renderer.EmitQuad(ctx, info?.texture, ctx.m.Apply(a.X, a.Y), ctx.m.Apply(b.X, b.Y), pc, pc,
                UV(tris[i]), UV(tris[i + 1]), UV(tris[i + 2]), UV(tris[i + 2]), col, col, this);
        }
    }
}
