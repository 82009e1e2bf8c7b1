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

    public List<GameObject> Targets { get; } = new();

    /// <summary>Switch the targets' renderers off after merging.</summary>
    public bool DisableSources { get; set; } = true;

    /// <summary>The renderer that draws the merged mesh (created on first use).</summary>
    public MeshRenderer Renderer => GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    /// <summary>White lit material: the merged mesh carries its colours per vertex.</summary>
    public static Material VertexColorMaterial => White.Value;

    public Mesh Combine()
    {
        _sources.Clear();
        foreach (var go in Targets)
        {
            if (!go) continue;
            var r = go.GetComponent<MeshRenderer>();
            if (r != null && r.Mesh != null) _sources.Add(r);
        }
        var renderer = Renderer;
        var mesh = MeshCombiner.Combine(_sources, Transform, renderer.Mesh);
        renderer.Mesh = mesh;
        renderer.Material ??= VertexColorMaterial;
        if (DisableSources)
            foreach (var r in _sources) r.Enabled = false;
        return mesh;
    }
}
