using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Play;

namespace Kestrix.Game.Scene;

/// <summary>
/// Soft dark spots on the tray floor under the cubes of the shapes in the tray, so a shape sits on the floor
/// instead of floating over it. One disc mesh whose rim fades out, one spot per cube, reused frame to frame;
/// a spot fades as its cube is lifted and is hidden once the cube leaves the tray.
/// </summary>
public sealed class TrayShadows : Behaviour
{
    private const float Darkness = 0.28f;
    private const float Radius = 0.8f;
    /// <summary>How high above its resting place a cube's spot has faded away.</summary>
    private const float FadeHeight = 3f;

    private readonly List<MeshRenderer> _spots = new();
    private Mesh _disc = null!;

    protected override void Awake() => _disc = Disc(20);

    protected override void LateUpdate()
    {
        int used = 0;
        var creator = LevelCreator.instance;
        if (creator != null)
        {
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
                    var spot = Spot(used++);
                    // Just above the floor, a little down and to the right as the light falls.
                    spot.Transform.Position = new Vector3(p.X + 0.12f, p.Y - 0.12f, GameSceneBuilder.TrayTopZ - 0.01f);
                    spot.Transform.LocalScale = new Vector3(Radius * (1.6f - 0.6f * fade));
                    spot.Material!.Color = new Color(0, 0, 0.05f, Darkness * fade);
                    if (!spot.GameObject.ActiveSelf) spot.GameObject.SetActive(true);
                }
            }
        }
        for (int i = used; i < _spots.Count; i++)
            if (_spots[i].GameObject.ActiveSelf) _spots[i].GameObject.SetActive(false);
    }

    private MeshRenderer Spot(int i)
    {
        if (i < _spots.Count) return _spots[i];
        var go = new GameObject("tray shadow " + i, Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = _disc;
        r.Material = new Material("tray shadow") { Lit = false, Color = new Color(0, 0, 0.05f, Darkness) };
        _spots.Add(r);
        return r;
    }

    /// <summary>A unit disc facing the camera, opaque at the centre and clear at the rim (vertex alpha).</summary>
    private static Mesh Disc(int segments)
    {
        var verts = new Vector3[segments + 1];
        var norms = new Vector3[segments + 1];
        var colors = new Color[segments + 1];
        var tris = new int[segments * 3];
        colors[0] = Color.White;
        for (int i = 0; i <= segments; i++) norms[i] = -Vector3.UnitZ;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2 * MathF.PI / segments;
            verts[i + 1] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            colors[i + 1] = Color.White.WithAlpha(0);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = (i + 1) % segments + 1;
            tris[i * 3 + 2] = i + 1;
        }
        return new Mesh(verts, norms, tris, colors, "tray shadow");
    }
}
