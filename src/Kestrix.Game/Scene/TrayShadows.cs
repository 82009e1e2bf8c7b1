using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Play;

namespace Kestrix.Game.Scene;

/// <summary>
/// Soft dark spots on the tray floor under the cubes of the shapes in the tray, so a shape sits on the floor
/// instead of floating over it. One spot per cube, a disc whose rim fades out; a spot fades as its cube is
/// lifted and goes once the cube leaves the tray. All spots are one mesh, one draw call, built again only in a
/// frame in which a spot changed (a resting tray costs nothing), at a size set for every cube of the level so
/// that the renderer rewrites it in place; the object stays at the origin, so the
/// mesh is in world units.
/// </summary>
public sealed class TrayShadows : Behaviour
{
    private const float Darkness = 0.28f;
    private const float Radius = 0.8f;
    /// <summary>How high above its resting place a cube's spot has faded away.</summary>
    private const float FadeHeight = 3f;
    private const int Segments = 20;
    private const int VertsPerSpot = Segments + 1;

    /// <summary>One spot as drawn: its centre on the floor and how dark it is (0 to 1 of the full darkness).</summary>
    public readonly record struct Spot(Vector3 Centre, float Fade);

    private Spot[] _spots = Array.Empty<Spot>();
    private int _count;
    private Vector3[] _verts = Array.Empty<Vector3>();
    private Vector3[] _norms = Array.Empty<Vector3>();
    private Color32[] _colors = Array.Empty<Color32>();
    private static readonly Color32 Clear = new(255, 255, 255, 0);
    private int[] _tris = Array.Empty<int>();
    private readonly Mesh _mesh = new() { Name = "tray shadows" };
    private MeshRenderer _renderer = null!;

    /// <summary>The spots of the last frame.</summary>
    public ReadOnlySpan<Spot> Spots => _spots.AsSpan(0, _count);

    /// <summary>The one renderer that draws every spot.</summary>
    public MeshRenderer Renderer => _renderer;

    protected override void Awake()
    {
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        // The darkness is the material's; each spot's fade and the rim's are vertex alpha.
        _renderer.Material = new Material("tray shadow") { Lit = false, Color = new Color(0, 0, 0.05f, Darkness) };
        _renderer.Enabled = false;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        bool changed = false;
        int capacity = _spots.Length;
        var creator = LevelCreator.Instance;
        if (creator != null)
        {
            // Room for a spot under every cube of the level from its first frame: the mesh then keeps its size
            // and is rewritten in place, never sent to the GPU again while shapes fall or move.
            int cubes = 0;
            foreach (var shape in creator.shapes)
                if (shape != null) cubes += shape.shapeBlocks.Count;
            if (cubes > _spots.Length)
            {
                Grow(cubes);
                changed = true;
            }
            var min = GameSceneBuilder.TrayCenter - GameSceneBuilder.TraySize / 2;
            var max = GameSceneBuilder.TrayCenter + GameSceneBuilder.TraySize / 2;
            float resting = GameSceneBuilder.TrayTopZ - 0.5f; // a unit cube on the floor
            foreach (var shape in creator.shapes)
            {
                if (shape == null || shape.IsPlaced || !shape.GameObject.ActiveInHierarchy) continue;
                foreach (var block in shape.shapeBlocks)
                {
                    var p = block.Transform.Position;
                    if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
                    float fade = Math.Clamp(1 - (resting - p.Z) / FadeHeight, 0, 1);
                    if (fade <= 0.01f) continue;
                    // Just above the floor, a little down and to the right as the light falls.
                    var spot = new Spot(new Vector3(p.X + 0.12f, p.Y - 0.12f, GameSceneBuilder.TrayTopZ - 0.01f), fade);
                    if (used == _spots.Length) Grow(used + 1);
                    if (used >= _count || _spots[used] != spot)
                    {
                        _spots[used] = spot;
                        Write(used, spot);
                        changed = true;
                    }
                    used++;
                }
            }
        }
        for (int i = used; i < _count; i++)
        {
            Collapse(i);
            changed = true;
        }
        _count = used;
        bool grown = _spots.Length != capacity;
        if (changed) _mesh.Set(_verts, _norms, _tris, _colors);
        if (grown) Kestrix.Engine.Rendering.Renderer.Prepare(_mesh);
        _renderer.Enabled = used > 0;
    }

    /// <summary>Room for at least <paramref name="wanted"/> spots (a frame that needs it allocates; every later frame reuses it).</summary>
    private void Grow(int wanted)
    {
        int spots = Math.Max(32, _spots.Length * 2);
        while (spots < wanted) spots *= 2;
        Array.Resize(ref _spots, spots);
        Array.Resize(ref _verts, spots * VertsPerSpot);
        Array.Resize(ref _norms, spots * VertsPerSpot);
        Array.Resize(ref _colors, spots * VertsPerSpot);
        int oldTris = _tris.Length;
        Array.Resize(ref _tris, spots * Segments * 3);
        for (int s = oldTris / (Segments * 3); s < spots; s++)
        {
            int v = s * VertsPerSpot, t = s * Segments * 3;
            for (int i = 0; i < Segments; i++)
            {
                _tris[t + i * 3] = v;
                _tris[t + i * 3 + 1] = v + (i + 1) % Segments + 1;
                _tris[t + i * 3 + 2] = v + i + 1;
            }
            Collapse(s);
        }
    }

    private void Write(int s, Spot spot)
    {
        int v = s * VertsPerSpot;
        float radius = Radius * (1.6f - 0.6f * spot.Fade);
        _verts[v] = spot.Centre;
        _colors[v] = Color32.From(Color.White.WithAlpha(spot.Fade));
        _norms[v] = -Vector3.UnitZ;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * 2 * MathF.PI / Segments;
            _verts[v + i + 1] = spot.Centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            _colors[v + i + 1] = Clear;
            _norms[v + i + 1] = -Vector3.UnitZ;
        }
    }

    /// <summary>An unused spot: every vertex on one point, clear, so it covers no pixel.</summary>
    private void Collapse(int s)
    {
        int v = s * VertsPerSpot;
        for (int i = 0; i < VertsPerSpot; i++)
        {
            _verts[v + i] = Vector3.Zero;
            _colors[v + i] = Clear;
            _norms[v + i] = -Vector3.UnitZ;
        }
    }
}
