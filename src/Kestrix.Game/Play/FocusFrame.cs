using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Play;

/// <summary>
/// The outline of the shape the keyboard has chosen: a white band with a dark inner edge around the shape as
/// the camera sees it, in front of everything, so it reads on the dark tray and on light cells alike. One mesh,
/// one draw call, rebuilt only when the outlined size changes.
/// </summary>
public sealed class FocusFrame : Component
{
    /// <summary>Depth of the frame: nearer the camera than any held shape.</summary>
    public const float FrameZ = -8f;
    public const float Gap = 0.08f;
    public const float InnerBand = 0.07f;
    public const float OuterBand = 0.1f;

    private static readonly Color Inner = Color.FromHex("#1B1F24");
    private static readonly Color Outer = Color.FromHex("#FFFFFF");

    private MeshRenderer? _renderer;
    private readonly Mesh _mesh = new() { Name = "focus frame" };
    private Vector2 _builtSize = new(-1);

    /// <summary>The outlined shape, or null (the frame hides).</summary>
    public Shape? Target { get; set; }

    protected override void Awake()
    {
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.Material = new Material("focus frame") { Lit = false };
        _renderer.CastShadows = false;
        _renderer.Enabled = false;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the frame round the target as it stands now.</summary>
    public void Follow()
    {
        if (_renderer == null) return;
        var shape = Target;
        if (shape == null || !shape || !shape.GameObject.ActiveInHierarchy || !Bounds(shape, out var min, out var max))
        {
            _renderer.Enabled = false;
            return;
        }
        var size = max - min;
        if (Vector2.DistanceSquared(size, _builtSize) > 1e-4f) Build(size);
        var centre = (min + max) / 2;
        Transform.Position = new Vector3(centre, FrameZ);
        _renderer.Enabled = true;
    }

    /// <summary>The world-space box (x, y) round every corner of the shape's cubes.</summary>
    public static bool Bounds(Shape shape, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        const float h = 0.47f;
        foreach (var cube in shape.shapeBlocks)
        {
            var m = (cube.block ?? cube).Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
                var w = Vector3.Transform(corner, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
        }
        return shape.shapeBlocks.Count > 0;
    }

    private void Build(Vector2 size)
    {
        _builtSize = size;
        var verts = new List<Vector3>();
        var cols = new List<Color32>();
        var tris = new List<int>();
        var half = size / 2 + new Vector2(Gap);
        Ring(verts, cols, tris, half, half + new Vector2(InnerBand), Inner);
        Ring(verts, cols, tris, half + new Vector2(InnerBand), half + new Vector2(InnerBand + OuterBand), Outer);
        var normals = Enumerable.Repeat(-Vector3.UnitZ, verts.Count).ToArray();
        _mesh.Set(verts.ToArray(), normals, tris.ToArray(), cols.ToArray());
    }

    /// <summary>The band between two centred rectangles, as four quads facing the viewer.</summary>
    private static void Ring(List<Vector3> v, List<Color32> c, List<int> t, Vector2 inner, Vector2 outer, Color colour)
    {
        Vector2[] i = { new(-inner.X, -inner.Y), new(inner.X, -inner.Y), new(inner.X, inner.Y), new(-inner.X, inner.Y) };
        Vector2[] o = { new(-outer.X, -outer.Y), new(outer.X, -outer.Y), new(outer.X, outer.Y), new(-outer.X, outer.Y) };
        for (int k = 0; k < 4; k++)
        {
            int n = (k + 1) % 4, b = v.Count;
            v.Add(new Vector3(i[k], 0)); v.Add(new Vector3(o[k], 0)); v.Add(new Vector3(o[n], 0)); v.Add(new Vector3(i[n], 0));
            for (int j = 0; j < 4; j++) c.Add(Color32.From(colour));
            // Seen from -z with the renderer's mirrored X, this order is the front face (as the unit quad winds).
            t.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
    }
}
