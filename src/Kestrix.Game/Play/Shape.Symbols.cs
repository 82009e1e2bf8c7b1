using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Play;

// The tray look carries its glyphs only on the faces turned towards the camera: a cube never shows more than
// three faces, and a shape lying flat shows one, so merging all six would draw most glyphs for nobody.
public partial class Shape
{
    /// <summary>Faces of the tray look whose glyphs are merged in now (bits in <see cref="SymbolMeshes.FaceNormals"/> order).</summary>
    public int symbolFaces = SymbolMeshes.AllFaces;

    // A face joins once turned this far towards the camera and leaves only once it is edge-on, so a shape
    // rocking on the line does not merge again every frame.
    public const float FaceShownFrom = 0.08f;
    public const float FaceHiddenBelow = 0.01f;

    protected override void LateUpdate() => FaceSymbolsToCamera();

    /// <summary>Merges the tray look again when a face of it turned towards the camera or away (or when told to).</summary>
    public void FaceSymbolsToCamera(bool always = false)
    {
        var tray = blockRuntimeCombiner;
        if (tray == null || !tray.DecalsShown || shapeBlocks.Count == 0 || shapeBlocks[0].blockSymbol == null) return;
        if (!always && !tray.GameObject.ActiveInHierarchy) return;
        var cam = Camera.Main;
        var mark = shapeBlocks[0].blockSymbol!.Transform;
        Vector3 toCamera = cam == null ? -Vector3.UnitZ
            : cam.Orthographic ? -cam.Transform.Forward
            : Vector3.Normalize(cam.Transform.Position - mark.Position);
        int faces = FacingFaces(mark.Rotation, toCamera, always ? 0 : symbolFaces);
        if (faces == symbolFaces && !always) return;
        symbolFaces = faces;
        foreach (var cube in shapeBlocks)
        {
            var r = cube.blockSymbol?.GetComponent<MeshRenderer>();
            if (r != null) r.Mesh = SymbolMeshes.Cube(cube.symbolGlyph, faces);
        }
        tray.Recombine();
    }

    /// <summary>The faces of a cube turned by <paramref name="rotation"/> that face <paramref name="toCamera"/>; <paramref name="shown"/> are those shown so far.</summary>
    public static int FacingFaces(Quaternion rotation, Vector3 toCamera, int shown)
    {
        int faces = 0;
        for (int i = 0; i < SymbolMeshes.FaceNormals.Length; i++)
        {
            float facing = Vector3.Dot(Vector3.Transform(SymbolMeshes.FaceNormals[i], rotation), toCamera);
            if (facing > ((shown & (1 << i)) != 0 ? FaceHiddenBelow : FaceShownFrom)) faces |= 1 << i;
        }
        return faces;
    }
}
