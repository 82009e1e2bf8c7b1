namespace Kestrix.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, for cameras whose mask holds its layer.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> All = new();
    private int _index = -1;

    private Mesh? _mesh;

    /// <summary>The mesh drawn; a new one goes to the GPU at the next frame, while the object may still be hidden.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (value != null && !ReferenceEquals(value, _mesh)) Renderer.Prepare(value);
            _mesh = value;
        }
    }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// The axis-aligned box in world space that holds the mesh as drawn (its bounds through the object's
    /// transform); a point at the object's position when there is no mesh.
    /// </summary>
    public (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (Mesh == null || Mesh.VertexCount == 0)
            {
                var p = Transform.Position;
                return (p, p);
            }
            System.Numerics.Vector3 lo = Mesh.BoundsMin, hi = Mesh.BoundsMax;
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = System.Numerics.Vector3.Transform(corner, m);
                min = System.Numerics.Vector3.Min(min, w);
                max = System.Numerics.Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    /// <summary>Every enabled renderer on an active object, in the order they were shown.</summary>
    public static IReadOnlyList<MeshRenderer> Active => All;

    protected override void OnEnable()
    {
        _index = All.Count;
        All.Add(this);
    }

    protected override void OnDisable()
    {
        if (_index < 0) return;
        int last = All.Count - 1;
        var moved = All[last];
        All[_index] = moved;
        moved._index = _index;
        All.RemoveAt(last);
        _index = -1;
    }

    static MeshRenderer() => StaticReset.Register(Reset);

    private static void Reset() => All.Clear();
}
