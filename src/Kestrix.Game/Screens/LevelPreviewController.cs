using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// Owns the 3D previews of the lists: the solved picture of a finished level and the model of a finished
/// challenge, drawn by a perspective camera of their own into a render texture that the list screens show.
/// The camera sits under <see cref="container"/>, so it draws only while a preview is on screen.
/// </summary>
public sealed class LevelPreviewController : Singleton<LevelPreviewController>
{
    public Node rootTransform = null!;
    public Template<LevelPreview>? levelPreviewTemplate;
    public Template<ShapeBlock>? shapeBlockTemplate;
    public LevelPreview? level;
    public LevelTemplate? levelTemplate;
    public Camera previewCamera = null!;
    public Node container = null!;
    public ChallengeCollection? challengeCollection;
    public List<ChallengePreview> challengePreviews = new();
    /// <summary>What the preview camera draws into; released with this controller.</summary>
    public RenderTexture previewTexture = null!;
    public CameraPreviewPivot pivot = null!;

    /// <summary>World position of the preview stage, far from the board and the tray.</summary>
    public static readonly Vector3 StagePosition = new(500, 0, 0);
    public const int TextureSize = 768;
    public const float FieldOfView = 60f;
    /// <summary>Units the camera stands back beyond the distance at which the model fills the view.</summary>
    public const float Backoff = 5f;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        try
        {
            challengeCollection = LevelStorage.GetChallengeCollection();
        }
        catch (ResourceException e)
        {
            Log.Error(e.Message);
            return;
        }
        foreach (var data in challengeCollection.challengeDatas)
        {
            var model = ChallengePreview.Create(data, rootTransform.Transform);
            model.challengeData = data;
            model.SetPosition(Vector3.Zero);
            model.SetPreviewLayer();
            model.Deactivate();
            challengePreviews.Add(model);
        }
    }

    protected override void OnDestroy()
    {
        previewTexture?.Release();
        base.OnDestroy();
    }

    /// <summary>Distance at which <paramref name="n"/> units fill the height of a view with this vertical field of view.</summary>
    public static float FillDistance(float n, float fieldOfView)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return MathF.Abs(n * -0.5f / t);
    }

    /// <summary>Puts the camera back from the model so <paramref name="n"/> units fill the view, with room to turn.</summary>
    public void PlaceCamera(float n)
    {
        float d = FillDistance(n, previewCamera.FieldOfView);
        previewCamera.Transform.LocalPosition = new Vector3(0, 0, -d - Backoff);
    }

    /// <summary>The solved picture of a finished level, made of the cubes of all its shapes in one mesh.</summary>
    public void CreateLevelPreview(LevelTemplate template)
    {
        levelTemplate = template;
        DestroyLevel();
        var creator = LevelCreator.Instance;
        if (levelPreviewTemplate == null || shapeBlockTemplate == null || creator == null) return;
        level = levelPreviewTemplate.Instantiate(null);
        level.SetPosition(Vector3.Zero);
        var cubes = new List<ShapeBlock>();
        var colours = new List<Color>();
        foreach (var data in template.blockDatas)
        {
            foreach (var p in data.blockPositions)
            {
                int r = (int)p.X, c = (int)p.Y;
                if (r < 0 || c < 0 || r >= template.itemSlots.GetLength(0) || c >= template.itemSlots.GetLength(1)) continue;
                var cube = shapeBlockTemplate.Instantiate(level.Transform);
                cube.SetPosition(Vector3.Zero);
                cube.SetPositionX(c + 0.5);
                cube.SetPositionY(-0.5 - r);
                cube.Init(new Vector2(c + 0.5f, -0.5f - r), template.itemSlots[r, c].color);
                cube.Deactivate();
                cubes.Add(cube);
                colours.Add(template.itemSlots[r, c].color);
            }
        }
        var combiner = level.combiner!;
        // The glyphs of the colours, as in play, while the player has them on.
        var symbols = ColourSymbols.IsOn ? ColourSymbols.For(template) : null;
        combiner.DecalsShown = symbols != null;
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            if (cube.rendererBlock != null) combiner.Targets.Add(cube.rendererBlock.GameObject);
            if (symbols == null || cube.rendererSymbol == null) continue;
            LevelCreator.DressFace(cube.rendererSymbol, symbols.GlyphOf(colours[i]), colours[i]);
            combiner.Decals.Add(cube.rendererSymbol.GameObject);
        }
        combiner.Combine();
        level.Transform.SetParent(rootTransform.Transform, false);
        level.SetPosition(new Vector3(-template.col * 0.5f, template.row * 0.5f, 0));
        PlaceCamera(MathF.Max(template.row, template.col));
        container.Activate();
    }

    /// <summary>Shows the model of a finished challenge as authored; an unknown challenge shows an empty stage.</summary>
    public void ShowChallengePrevew(ChallengeData data)
    {
        DestroyLevel();
        foreach (var model in challengePreviews)
        {
            if (!ReferenceEquals(model.challengeData, data)) continue;
            foreach (var part in model.parts)
            {
                part.SetScale(1);
                part.Activate();
            }
            model.Activate();
            container.Activate();
            PlaceCamera(model.height);
            return;
        }
        container.Activate();
    }

    public void HideAllChallengePreviews()
    {
        foreach (var model in challengePreviews) model.Deactivate();
        Hide();
    }

    /// <summary>The level preview took colours from the run's table: give it back fresh, then take the stage away.</summary>
    public void Hide()
    {
        LevelCreator.Instance?.ClearMaterials();
        container.Deactivate();
    }

    public void Show() => container.Activate();

    private void DestroyLevel()
    {
        if (level == null) return;
        Destroy(level.GameObject);
        level = null;
    }

    /// <summary>The preview stage, its camera and render texture, and the level preview's templates.</summary>
    public static LevelPreviewController Build()
    {
        var go = new GameObject("LevelPreviewController");
        var stage = new GameObject("preview stage", go.Transform);
        stage.Transform.LocalPosition = StagePosition;
        var root = new GameObject("preview root", stage.Transform);
        var pivotGo = new GameObject("camera pivot", stage.Transform);
        var pivot = pivotGo.AddComponent<CameraPreviewPivot>();
        var camGo = new GameObject("preview camera", pivotGo.Transform);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = FieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.CullingMask = Layers.GetMask("Preview");
        cam.BackgroundColor = PlayPalette.PreviewBackTop;
        cam.BackgroundColorBottom = PlayPalette.PreviewBackBottom;
        cam.Depth = -1;
        cam.TargetTexture = new RenderTexture(TextureSize, TextureSize) { Name = "preview" };
        stage.SetActive(false);

        // Fields are set before the controller wakes: it builds the challenge models under the root.
        var controller = new LevelPreviewController
        {
            rootTransform = root.AddComponent<Node>(),
            container = stage.AddComponent<Node>(),
            previewCamera = cam,
            previewTexture = cam.TargetTexture,
            pivot = pivot,
            shapeBlockTemplate = PlayTemplates.ShapeBlock(),
            levelPreviewTemplate = new Template<LevelPreview>("level preview", parent =>
            {
                var p = new GameObject("level preview", parent);
                var preview = p.AddComponent<LevelPreview>();
                var merged = new GameObject("picture", p.Transform) { Layer = Layers.NameToLayer("Preview") };
                preview.combiner = merged.AddComponent<RuntimeMeshCombiner>();
                return preview;
            }),
        };
        return go.AddComponent(controller);
    }
}
