using System.Numerics;

namespace Kestrix.Engine.Rendering;

/// <summary>
/// Merges the meshes of its target objects into one mesh drawn by the renderer on its own object, so many
/// cubes cost one draw call. The targets' renderers are switched off; the objects themselves stay active
/// (their colliders keep working).
/// </summary>
public sealed class RuntimeMeshCombiner : Component
{
    private static readonly RenderCached<Material> White = new(static () => new Material("Combined"));
    private readonly List<MeshRenderer> _sources = new();
    private readonly HashSet<GameObject> _left = new();

    public List<GameObject> Targets { get; } = new();

    /// <summary>
    /// Markings merged over the targets while <see cref="DecalsShown"/> is on; their own renderers never draw.
    /// Switching them costs a <see cref="Recombine"/>, never a draw call.
    /// </summary>
    public List<GameObject> Decals { get; } = new();

    public bool DecalsShown { get; set; }

    private bool _merged;
    private Vector3 _mergedPosition;
    private Quaternion _mergedRotation;
    private Vector3 _mergedScale;

    /// <summary>
    /// The way to the viewer in the world, for a merged mesh that never turns and is only ever seen by a camera
    /// that looks straight against it (an orthographic camera that never turns): only the triangles that face it
    /// are kept, the same pixels drawn from a fraction of the vertices. Null keeps every triangle.
    /// </summary>
    public Vector3? TowardsViewer { get; set; }

    /// <summary>
    /// Leaves <paramref name="target"/> (a target or a decal) out of every later merge, for a part that can no
    /// longer show (something opaque now lies over it for good); its renderer stays off.
    /// </summary>
    public void Leave(GameObject target) => _left.Add(target);

    /// <summary>Takes a target or decal that was left out (<see cref="Leave"/>) into later merges again.</summary>
    public void Rejoin(GameObject target) => _left.Remove(target);

    /// <summary>Switch the targets' renderers off after merging.</summary>
    public bool DisableSources { get; set; } = true;

    /// <summary>The renderer that draws the merged mesh (created on first use).</summary>
    public MeshRenderer Renderer => GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    /// <summary>White lit material: the merged mesh carries its colours per vertex.</summary>
    public static Material VertexColorMaterial => White.Value;

    public Mesh Combine()
    {
        _merged = true;
        _mergedPosition = Transform.LocalPosition;
        _mergedRotation = Transform.LocalRotation;
        _mergedScale = Transform.LocalScale;
        return Merge();
    }

    /// <summary>
    /// Merges again (decals switched, a target changed) as if the combiner still stood where it was first
    /// merged, so a combiner moved afterwards keeps its offset from the targets.
    /// </summary>
    public Mesh Recombine()
    {
        if (!_merged) return Combine();
        var t = Transform;
        Vector3 p = t.LocalPosition, s = t.LocalScale;
        Quaternion q = t.LocalRotation;
        t.LocalPosition = _mergedPosition;
        t.LocalRotation = _mergedRotation;
        t.LocalScale = _mergedScale;
        try { return Merge(); }
        finally
        {
            t.LocalPosition = p;
            t.LocalRotation = q;
            t.LocalScale = s;
        }
    }

    private Mesh Merge()
    {
        _sources.Clear();
        // Decals first: drawn before the surfaces under them, they hide those pixels from the depth test, so a
        // marking costs next to no extra shading.
        Collect(Decals);
        // A decal never draws by itself, shown or not.
        foreach (var r in _sources) r.Enabled = false;
        if (!DecalsShown) _sources.Clear();
        Collect(Targets);
        var renderer = Renderer;
        var mesh = MeshCombiner.Combine(_sources, Transform, renderer.Mesh, TowardsViewer);
        renderer.Mesh = mesh;
        renderer.Material ??= VertexColorMaterial;
        if (DisableSources)
            foreach (var r in _sources) r.Enabled = false;
        return mesh;
    }

    private void Collect(List<GameObject> objects)
    {
        foreach (var go in objects)
        {
            if (!go || _left.Contains(go)) continue;
            var r = go.GetComponent<MeshRenderer>();
            if (r != null && r.Mesh != null) _sources.Add(r);
        }
    }
}
