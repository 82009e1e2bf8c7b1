using System.Numerics;

namespace Kestrix.Engine.Rendering;

/// <summary>
/// Merges the meshes of a list of renderers into one mesh in the space of a target transform; each source's
/// material colour becomes its vertex colour, so the result draws in one call with a white material.
/// </summary>
public static class MeshCombiner
{
    /// <summary>
    /// Merges <paramref name="sources"/>; with <paramref name="towardsViewer"/>, only the triangles that face that
    /// way are kept (see <see cref="RuntimeMeshCombiner.TowardsViewer"/>).
    /// </summary>
    public static Mesh Combine(IReadOnlyList<MeshRenderer> sources, Transform into, Mesh? reuse = null, Vector3? towardsViewer = null)
    {
        if (towardsViewer is { } towards) return CombineFacing(sources, into, reuse, towards);
        int vCount = 0, tCount = 0;
        foreach (var r in sources)
        {
            if (r.Mesh == null) continue;
            vCount += r.Mesh.VertexCount;
            tCount += r.Mesh.Triangles.Length;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var cols = new Color32[vCount];
        var tris = new int[tCount];
        Matrix4x4 toLocal = into.WorldToLocalMatrix;
        int v = 0, t = 0;
        foreach (var r in sources)
        {
            var m = r.Mesh;
            if (m == null) continue;
            Matrix4x4 xf = r.Transform.LocalToWorldMatrix * toLocal;
            Color c = r.Material?.DrawColor ?? Color.White;
            var c32 = Color32.From(c);
            var mc = m.Colors;
            for (int i = 0; i < m.VertexCount; i++)
            {
                verts[v + i] = Vector3.Transform(m.Vertices[i], xf);
                norms[v + i] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], xf));
                cols[v + i] = mc != null ? mc[i].Times(c) : c32;
            }
            for (int i = 0; i < m.Triangles.Length; i++) tris[t + i] = m.Triangles[i] + v;
            v += m.VertexCount;
            t += m.Triangles.Length;
        }
        var mesh = reuse ?? new Mesh();
        // Positions differ from shape to shape; what comes out the same is kept once.
        mesh.Set(verts, SharedArrays<Vector3>.Intern(norms), SharedArrays<int>.Intern(tris), SharedArrays<Color32>.Intern(cols), "Combined");
        return mesh;
    }

    /// <summary>The triangles of one source that face the viewer, and the vertices they use.</summary>
    internal sealed class Facing
    {
        public required int[] Vertices;
        public required int[] Triangles;
    }

    private static Mesh CombineFacing(IReadOnlyList<MeshRenderer> sources, Transform into, Mesh? reuse, Vector3 towards)
    {
        Matrix4x4 toLocal = into.WorldToLocalMatrix;
        Matrix4x4 toWorld = into.LocalToWorldMatrix;
        // Sources that share a mesh and a turn and scale share the answer: a board's cells are two meshes.
        var cache = new Dictionary<(Mesh, Matrix3x3), Facing>();
        var picks = new Facing?[sources.Count];
        var transforms = new Matrix4x4[sources.Count];
        int vCount = 0, tCount = 0;
        for (int s = 0; s < sources.Count; s++)
        {
            var m = sources[s].Mesh;
            if (m == null) continue;
            var xf = sources[s].Transform.LocalToWorldMatrix * toLocal;
            transforms[s] = xf;
            var drawn = xf * toWorld;
            var key = (m, new Matrix3x3(drawn));
            if (!cache.TryGetValue(key, out var pick)) cache[key] = pick = Pick(m, drawn, towards);
            picks[s] = pick;
            vCount += pick.Vertices.Length;
            tCount += pick.Triangles.Length;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var cols = new Color32[vCount];
        var tris = new int[tCount];
        int v = 0, t = 0;
        for (int s = 0; s < sources.Count; s++)
        {
            var pick = picks[s];
            if (pick == null) continue;
            var r = sources[s];
            var m = r.Mesh!;
            var xf = transforms[s];
            Color c = r.Material?.DrawColor ?? Color.White;
            var c32 = Color32.From(c);
            var mc = m.Colors;
            var keep = pick.Vertices;
            for (int i = 0; i < keep.Length; i++)
            {
                int k = keep[i];
                verts[v + i] = Vector3.Transform(m.Vertices[k], xf);
                norms[v + i] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[k], xf));
                cols[v + i] = mc != null ? mc[k].Times(c) : c32;
            }
            var pt = pick.Triangles;
            for (int i = 0; i < pt.Length; i++) tris[t + i] = pt[i] + v;
            v += keep.Length;
            t += pt.Length;
        }
        var mesh = reuse ?? new Mesh();
        mesh.Set(verts, norms, tris, cols, "Combined");
        return mesh;
    }

    /// <summary>
    /// A triangle stays when one of its corners' normals, turned as drawn by <paramref name="xf"/> (to the world),
    /// faces <paramref name="towards"/>: the rest lie edge-on or face away under a camera that looks straight
    /// along it, and cover no pixel.
    /// </summary>
    internal static Facing Pick(Mesh m, Matrix4x4 xf, Vector3 towards)
    {
        const float edgeOn = 1e-3f;
        var faces = new bool[m.VertexCount];
        for (int i = 0; i < faces.Length; i++)
            faces[i] = Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], xf)), towards) > edgeOn;
        var remap = new int[m.VertexCount];
        Array.Fill(remap, -1);
        var keptVerts = new List<int>();
        var keptTris = new List<int>();
        var src = m.Triangles;
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            if (!faces[src[i]] && !faces[src[i + 1]] && !faces[src[i + 2]]) continue;
            for (int j = 0; j < 3; j++)
            {
                int k = src[i + j];
                if (remap[k] < 0)
                {
                    remap[k] = keptVerts.Count;
                    keptVerts.Add(k);
                }
                keptTris.Add(remap[k]);
            }
        }
        return new Facing { Vertices = keptVerts.ToArray(), Triangles = keptTris.ToArray() };
    }

    /// <summary>The turn and scale of a matrix, without its move: what a triangle's facing depends on.</summary>
    private readonly record struct Matrix3x3(float M11, float M12, float M13, float M21, float M22, float M23, float M31, float M32, float M33)
    {
        public Matrix3x3(Matrix4x4 m) : this(m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33) { }
    }
}
