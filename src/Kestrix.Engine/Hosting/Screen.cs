using System.Numerics;

namespace Kestrix.Engine.Hosting;

/// <summary>The window's drawable size in pixels, set by the host.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;
    public static bool FullScreen { get; set; }
    public static int TargetFrameRate { get; set; } = 60;

    static Screen() => StaticReset.Register(static () =>
    {
        Width = 540;
        Height = 960;
        FullScreen = false;
        TargetFrameRate = 60;
    });

    public static void SetSize(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
    }

    /// <summary>Scale and offset that fit the reference canvas into the window with letterboxing.</summary>
    public static float CanvasScale => MathF.Min(Width / UI.Canvas.ReferenceSize.X, Height / UI.Canvas.ReferenceSize.Y);

    /// <summary>Window pixel (origin lower-left) of the canvas's lower-left corner.</summary>
    public static Vector2 CanvasOffset => new((Width - UI.Canvas.ReferenceSize.X * CanvasScale) / 2, (Height - UI.Canvas.ReferenceSize.Y * CanvasScale) / 2);

    /// <summary>Screen point (pixels, lower-left origin) to canvas space (reference units, centre origin, +y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) =>
        (screen - CanvasOffset) / CanvasScale - UI.Canvas.ReferenceSize / 2;

    public static Vector2 CanvasToScreen(Vector2 canvas) =>
        (canvas + UI.Canvas.ReferenceSize / 2) * CanvasScale + CanvasOffset;
}
