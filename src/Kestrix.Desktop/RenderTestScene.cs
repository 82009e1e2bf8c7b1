using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Desktop;

/// <summary>
/// The window test's scene (--scene render-test), laid out for a 540 x 960 window so a test can check
/// known pixels: an orthographic camera at z -20 with half-height 5 (96 pixels a unit, origin at pixel
/// (270, 480) from the top-left); the canvas maps one reference unit to half a pixel.
/// <list type="bullet">
/// <item>red cube at x +1.6 and green cube at x -1.6 (y 2.5): +X must be right of centre;</item>
/// <item>at (0, 0.5) a small blue cube at z -2 in front of a large yellow one at z +2: the near one hides the far one;</item>
/// <item>a ghost cube (white, alpha 0.25) at (-1.6, -1.5);</item>
/// <item>a perspective camera on the "Preview" layer renders a magenta cube into a render texture, shown by a
/// raw image at canvas (-250, -600), 400 x 400;</item>
/// <item>the label "关卡完成" on a dark blue panel at canvas (0, 800), 900 x 160;</item>
/// <item>an orange rounded square at canvas (250, -600), 300 x 300, with a white radial fill of 0.75 from the top, clockwise;</item>
/// <item>a sprite of an 8 x 8 readable texture at canvas (380, -200), 200 x 200: red, green / blue, white quarters;</item>
/// <item>a mask at canvas (400, 0), 200 x 200, clipping a cyan bar of 400 x 100 to its own width.</item>
/// </list>
/// </summary>
public static class RenderTestScene
{
    public const string Label = "关卡完成";

    public static void Build()
    {
        int preview = Layers.NameToLayer("Preview");
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.BackgroundColor = new Color(0.15f, 0.15f, 0.18f);
        cam.CullingMask = ~(1 << preview);
        camGo.Transform.LocalPosition = new Vector3(0, 0, -20);

        Cube("Right (red)", new Vector3(1.6f, 2.5f, 0), 1, new Color(0.9f, 0.1f, 0.1f));
        Cube("Left (green)", new Vector3(-1.6f, 2.5f, 0), 1, new Color(0.1f, 0.8f, 0.1f));
        Cube("Far (yellow)", new Vector3(0, 0.5f, 2), 2, new Color(0.9f, 0.85f, 0.1f));
        Cube("Near (blue)", new Vector3(0, 0.5f, -2), 1, new Color(0.1f, 0.2f, 0.9f));
        Cube("Ghost", new Vector3(-1.6f, -1.5f, -1), 1, new Color(1, 1, 1, 0.25f));

        var rt = new RenderTexture(256, 256) { Name = "Preview" };
        var pcGo = new GameObject("Preview Camera");
        var pc = pcGo.AddComponent<Camera>();
        pc.Orthographic = false;
        pc.FieldOfView = 40;
        pc.TargetTexture = rt;
        pc.CullingMask = 1 << preview;
        pc.BackgroundColor = new Color(0, 0.35f, 0.4f);
        pc.Depth = -1;
        pcGo.Transform.LocalPosition = new Vector3(100, 0, -4);
        var turned = Cube("Preview cube", new Vector3(100, 0, 0), 1.2f, new Color(0.9f, 0.1f, 0.9f));
        turned.GameObject.Layer = preview;
        turned.LocalEulerAngles = new Vector3(30, 45, 0);

        var canvas = Canvas.Create("Canvas");
        var panel = Ui("Preview Panel", canvas.Transform, new Vector2(-250, -600), new Vector2(400, 400));
        panel.GameObject.AddComponent<RawImage>().Texture = rt;

        var labelBack = Ui("Label Panel", canvas.Transform, new Vector2(0, 800), new Vector2(900, 160));
        labelBack.GameObject.AddComponent<UiImage>().Color = new Color(0.1f, 0.1f, 0.35f);
        var label = Ui("Label", labelBack, Vector2.Zero, Vector2.Zero);
        label.Stretch();
        var text = label.GameObject.AddComponent<UiText>();
        text.Text = Label;
        text.FontSize = 100;
        text.Color = Color.White;

        var square = Ui("Rounded", canvas.Transform, new Vector2(250, -600), new Vector2(300, 300));
        var back = square.GameObject.AddComponent<UiImage>();
        back.Color = new Color(0.95f, 0.55f, 0.1f);
        back.CornerRadius = 40;
        var pie = Ui("Radial", square, Vector2.Zero, new Vector2(240, 240));
        var fill = pie.GameObject.AddComponent<UiImage>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.75f;
        fill.Color = Color.White;

        var quarters = new Texture2D(8, 8) { Name = "Quarters" };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                quarters.SetPixel(x, y, (x < 4, y < 4) switch
                {
                    (true, true) => Color.Red,
                    (false, true) => Color.Green,
                    (true, false) => Color.Blue,
                    _ => Color.White,
                });
        quarters.Apply();
        var sprite = Ui("Sprite", canvas.Transform, new Vector2(380, -200), new Vector2(200, 200));
        sprite.GameObject.AddComponent<UiImage>().Sprite = new Sprite(quarters, "Quarters");

        var mask = Ui("Mask", canvas.Transform, new Vector2(400, 0), new Vector2(200, 200));
        mask.GameObject.AddComponent<UiMask>();
        var bar = Ui("Bar", mask, Vector2.Zero, new Vector2(400, 100));
        bar.GameObject.AddComponent<UiImage>().Color = new Color(0.1f, 0.9f, 0.9f);
    }

    private static Transform Cube(string name, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Material = new Material(name) { Color = color };
        return go.Transform;
    }

    private static RectTransform Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = GameObject.CreateUi(name, parent).RectTransform!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
