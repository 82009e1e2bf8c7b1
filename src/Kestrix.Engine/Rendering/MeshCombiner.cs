using System.Numerics;

namespace Kestrix.Engine.Rendering;

/// <summary>
/// Merges the meshes of a list of renderers into one mesh in the space of a target transform; each source's
/// material colour becomes its vertex colour, so the result draws in one call with a white material.
/// </summary>
public static class MeshCombiner
{
    public static Mesh Combine(IReadOnlyList<MeshRenderer> sources, Transform into, Mesh? reuse = null)
    {
        int vCount = 0, tCount = 0;
        foreach (var r in sources)
        {
            if (r.Mesh == null) continue;
            vCount += r.Mesh.VertexCount;
            tCount += r.Mesh.Triangles.Length;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var cols = new Color[vCount];
        var tris = new int[tCount];
        Matrix4x4 toLocal = into.WorldToLocalMatrix;
        int v = 0, t = 0;
        foreach (var r in sources)
        {
            var m = r.Mesh;
            if (m == null) continue;
            Matrix4x4 xf = r.Transform.LocalToWorldMatrix * toLocal;
            Color c = r.Material?.DrawColor ?? Color.White;
            var mc = m.Colors;
            for (int i = 0; i < m.VertexCount; i++)
            {
                verts[v + i] = Vector3.Transform(m.Vertices[i], xf);
                norms[v + i] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], xf));
                cols[v + i] = mc != null ? mc[i] * c : c;
            }
            for (int i = 0; i < m.Triangles.Length; i++) tris[t + i] = m.Triangles[i] + v;
            v += m.VertexCount;
            t += m.Triangles.Length;
        }
        var mesh = reuse ?? new Mesh();
        mesh.Set(verts, norms, tris, cols, "Combined");
        return mesh;
    }
}
