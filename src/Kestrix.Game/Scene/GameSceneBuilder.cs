using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Scene;

/// <summary>
/// Builds the game scene: what an editor would have authored, wired in code. The world is left-handed, the
/// camera looks along +z and gravity pulls along +z onto the table: the board sits in the upper part of the
/// view, the tray (a floor with low walls) below it.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>World y of the camera rig; the camera's local y is -18 in play and -17 in the win view.</summary>
    public const float CameraRigY = 13f;
    /// <summary>Where the board's centre sits: low enough that a full-width board clears the top bar.</summary>
    public const float BoardY = -0.75f;
    public const float PlayCameraY = -18f;
    public const float CameraZ = -20f;

    /// <summary>
    /// Tray floor: centre and inner size in world x, y; its top face is at world z -2.5. The floor ends above
    /// the bottom strip of the view (about y -15.1 on a 9:16 window), where a banner advert sits.
    /// </summary>
    public static readonly Vector2 TrayCenter = new(0, -11.2f);
    public static readonly Vector2 TraySize = new(12.6f, 7.8f);
    public const float TrayTopZ = -2.5f;

    /// <summary>Six spawn points over the tray: three across, two down.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(-3.7f, -9.3f, -3f), new(0f, -9.3f, -3f), new(3.7f, -9.3f, -3f),
        new(-3.7f, -13.1f, -3f), new(0f, -13.1f, -3f), new(3.7f, -13.1f, -3f),
    };

    public static void Build()
    {
        AppObjects.Build();
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.6f, 1f));
        RenderSettings.LightColor = PlayPalette.LightColor;
        RenderSettings.Ambient = PlayPalette.Ambient;
        RenderSettings.Background = PlayPalette.Table;
        Kestrix.Engine.Physics.Physics.Gravity = new Vector3(0, 0, 25f);

        var mainCamera = BuildCamera();
        var tray = BuildTray();
        new GameObject("tray shadows").AddComponent<TrayShadows>();
        var spawns = BuildSpawnPoints();
        var confetti = BuildConfetti(mainCamera);
        BuildLevelCreator(mainCamera, tray, spawns, confetti);
        var ui = Screens.UIManager.Build();
        Services.TutorialsManager.Build(tray, ui);
        Screens.LevelPreviewController.Build();
        new GameObject("hint shortcut").AddComponent<HintShortcut>();
        new GameObject("keyboard play").AddComponent<KeyboardPlay>();
        if (GameBoot.Options.Autoplay) new GameObject("autoplay").AddComponent<Soak.Autoplay>();
        if (GameBoot.Options.Open is { } open) new GameObject("preview").AddComponent<Screens.ScreenPreview>().screen = open;
    }

    private static MainCamera BuildCamera()
    {
        var rig = new GameObject("camera rig");
        rig.Transform.LocalPosition = new Vector3(0, CameraRigY, 0);
        // Haptics on the desktop shake the rig; the camera itself moves for the win view.
        rig.AddComponent<CameraShaker>();
        var camGo = new GameObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        camGo.Transform.LocalPosition = new Vector3(0, PlayCameraY, CameraZ);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = MainCamera.HalfHeightFor(cam.Aspect);
        cam.NearClip = 0.1f;
        cam.FarClip = 60f;
        cam.BackgroundColor = PlayPalette.TableTop;
        cam.BackgroundColorBottom = PlayPalette.TableBottom;
        cam.CullingMask = ~Layers.GetMask("Preview"); // the previews have their own camera
        var main = camGo.AddComponent<MainCamera>();
        main.cam = cam;
        return main;
    }

    /// <summary>The tray: one merged mesh for floor and walls, solid boxes, and tall invisible walls that keep tumbling shapes in.</summary>
    private static Node BuildTray()
    {
        var tray = new GameObject("roster");
        var look = tray.AddComponent<RuntimeMeshCombiner>();
        var floorMat = new Material("tray floor") { Color = PlayPalette.TrayFloor };
        var wallMat = new Material("tray wall") { Color = PlayPalette.TrayWall };
        float floorDepth = 1f, wallHeight = 1.3f, wall = 0.4f;
        var c = new Vector3(TrayCenter, TrayTopZ + floorDepth / 2);
        Box(tray, look, "floor", c, new Vector3(TraySize.X + 2 * wall, TraySize.Y + 2 * wall, floorDepth), floorMat, true);
        float wz = TrayTopZ - wallHeight / 2;
        float hx = TraySize.X / 2 + wall / 2, hy = TraySize.Y / 2 + wall / 2;
        Box(tray, look, "wall left", new Vector3(TrayCenter.X - hx, TrayCenter.Y, wz), new Vector3(wall, TraySize.Y + 2 * wall, wallHeight), wallMat, true);
        Box(tray, look, "wall right", new Vector3(TrayCenter.X + hx, TrayCenter.Y, wz), new Vector3(wall, TraySize.Y + 2 * wall, wallHeight), wallMat, true);
        Box(tray, look, "wall top", new Vector3(TrayCenter.X, TrayCenter.Y + hy, wz), new Vector3(TraySize.X, wall, wallHeight), wallMat, true);
        Box(tray, look, "wall bottom", new Vector3(TrayCenter.X, TrayCenter.Y - hy, wz), new Vector3(TraySize.X, wall, wallHeight), wallMat, true);
        // Invisible: the same walls reaching far towards the viewer, and a lid, so nothing leaves the tray.
        float tall = 14f, tz = TrayTopZ - tall / 2;
        Box(tray, null, "fence left", new Vector3(TrayCenter.X - hx, TrayCenter.Y, tz), new Vector3(wall, TraySize.Y + 2 * wall, tall), null, false);
        Box(tray, null, "fence right", new Vector3(TrayCenter.X + hx, TrayCenter.Y, tz), new Vector3(wall, TraySize.Y + 2 * wall, tall), null, false);
        Box(tray, null, "fence top", new Vector3(TrayCenter.X, TrayCenter.Y + hy, tz), new Vector3(TraySize.X, wall, tall), null, false);
        Box(tray, null, "fence bottom", new Vector3(TrayCenter.X, TrayCenter.Y - hy, tz), new Vector3(TraySize.X, wall, tall), null, false);
        look.Combine();
        return tray.AddComponent<Node>();
    }

    private static void Box(GameObject tray, RuntimeMeshCombiner? look, string name, Vector3 center, Vector3 size, Material? material, bool visible)
    {
        var go = new GameObject(name, tray.Transform);
        go.Transform.LocalPosition = center;
        go.AddComponent<BoxCollider>().Size = size;
        if (!visible || look == null) return;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PlayMeshes.BevelBox(size, 0.12f, name);
        r.Material = material;
        look.Targets.Add(go);
    }

    private static Transform[] BuildSpawnPoints()
    {
        var root = new GameObject("spawn points");
        var list = new Transform[SpawnPoints.Length];
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var p = new GameObject("spawn " + (i + 1), root.Transform);
            p.Transform.Position = SpawnPoints[i];
            list[i] = p.Transform;
        }
        return list;
    }

    private static Node BuildConfetti(MainCamera camera)
    {
        var go = new GameObject("confetti");
        go.Transform.Position = new Vector3(0, 3.5f, -12f);
        var player = go.AddComponent<FeedbackPlayer>();
        player.PlayOnEnable = true;
        player.Feedbacks.Add(new ConfettiFeedback());
        var node = go.AddComponent<Node>();
        go.SetActive(false);
        return node;
    }

    private static void BuildLevelCreator(MainCamera camera, Node tray, Transform[] spawns, Node confetti)
    {
        var go = new GameObject("LevelCreator");
        go.Transform.LocalPosition = new Vector3(0, BoardY, 0);
        var selector = new GameObject("shape selector", go.Transform).AddComponent<TouchSelector>();
        selector.LayerMask = Layers.GetMask("Block");
        var timer = new GameObject("count time", go.Transform).AddComponent<CountdownTimer>();
        var creator = go.AddComponent<LevelCreator>();
        creator.shapeSelector = selector;
        creator.countTime = timer;
        creator.confetti = confetti;
        creator.roster = tray;
        creator.mainCamera = camera;
        creator.spawnTransforms = spawns;
        creator.boardBlockTemplate = PlayTemplates.BoardBlock();
        creator.shapeTemplate = PlayTemplates.Shape();
        creator.shapeBlockTemplate = PlayTemplates.ShapeBlock();
        creator.tutorialBlockTemplate = PlayTemplates.TutorialBlock();
        creator.tutorialShapeTemplate = PlayTemplates.TutorialShape();
        creator.boardCombinerTemplate = PlayTemplates.BoardCombiner();
        // Overshoots a little, then settles: the finished picture lands with a soft bounce.
        creator.endCurve = new AnimationCurve(new Keyframe(0, 0, 0, 2.2f), new Keyframe(0.7f, 1.06f, 0, 0), new Keyframe(1, 1, 0, 0));
    }
}
