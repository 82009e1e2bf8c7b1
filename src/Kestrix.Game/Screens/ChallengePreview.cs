using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// A challenge's 3D model: one part per chapter, each merged into one mesh, grown into place as its chapter
/// is won. The model stands centred on its own position, turned three-quarters so it reads as a solid.
/// </summary>
public sealed class ChallengePreview : Node
{
    public float height;
    public ChallengeData? challengeData;
    public List<Node> parts = new();
    public List<Node> grounds = new();

    /// <summary>The stage animation's timing: a pause, then the new part shrinks into place from this many times its size.</summary>
    public const float GrowDelay = 0.5f, GrowSeconds = 0.8f, GrowFrom = 3f;
    /// <summary>How the model is turned inside its root (pitch, yaw in degrees): a three-quarter view.</summary>
    public static readonly Vector3 ViewAngles = new(-20, -32, 0);

    /// <summary>Shows the chapters finished before <paramref name="currentChapter"/> and grows the part of that chapter.</summary>
    public void PlayCurrentStageAnim(int currentChapter)
    {
        foreach (var p in parts) p.Deactivate();
        for (int i = 0; i < currentChapter && i < parts.Count; i++)
        {
            parts[i].SetScale(1);
            parts[i].Activate();
        }
        if (currentChapter < 0 || currentChapter >= parts.Count) return;
        var current = parts[currentChapter];
        current.SetScale(GrowFrom);
        var curve = LevelCreator.Instance?.endCurve;
        Sequence(Delay(GrowDelay), Complete(() =>
        {
            current.Activate();
            var grow = current.Scale(GrowSeconds, 1);
            if (curve != null) grow.SetEase(curve);
            current.Sequence();
        }));
    }

    /// <summary>Moves the model and everything under it to the layer the preview camera draws.</summary>
    public void SetPreviewLayer() => SetLayer(Transform, Layers.NameToLayer("Preview"));

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Builds the model of <paramref name="data"/> under <paramref name="parent"/>: every part shown, at full size.</summary>
    public static ChallengePreview Create(ChallengeData data, Transform? parent)
    {
        var model = data.challengePreviewTemplate;
        var root = new GameObject("challenge preview " + data.name, parent);
        var preview = root.AddComponent<ChallengePreview>();
        preview.challengeData = data;
        preview.height = model.height;
        var turned = new GameObject("model", root.Transform);
        turned.Transform.LocalEulerAngles = ViewAngles;
        // Cubes stand on y 0 and go up to the height: the middle of the model is the root's position.
        var body = new GameObject("body", turned.Transform);
        body.Transform.LocalPosition = new Vector3(0, -model.height / 2, 0);
        var materials = new Dictionary<Color, Material>();
        for (int i = 0; i < model.parts.Count; i++) preview.parts.Add(BuildPart(model.parts[i], i, body.Transform, materials));
        return preview;
    }

    private static Node BuildPart(ChallengePreviewPart part, int index, Transform parent, Dictionary<Color, Material> materials)
    {
        var go = new GameObject($"part {index} {part.name}", parent);
        var cubes = part.Cubes;
        // The part grows about its own middle, so it lands where it belongs.
        var centre = Vector3.Zero;
        foreach (var c in cubes) centre += c.position;
        if (cubes.Count > 0) centre /= cubes.Count;
        go.Transform.LocalPosition = centre;
        var combiner = go.AddComponent<RuntimeMeshCombiner>();
        foreach (var c in cubes)
        {
            var cube = new GameObject("cube", go.Transform);
            cube.Transform.LocalPosition = c.position - centre;
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = PlayMeshes.PlacedCube;
            if (!materials.TryGetValue(c.color, out var m)) materials[c.color] = m = new Material("preview " + c.color) { Color = c.color };
            r.Material = m;
            combiner.Targets.Add(cube);
        }
        combiner.Combine();
        foreach (var t in combiner.Targets) t.SetActive(false);
        return go.AddComponent<Node>();
    }
}
