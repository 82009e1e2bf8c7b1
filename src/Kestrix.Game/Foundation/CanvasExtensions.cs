using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Foundation;

public static class CanvasExtensions
{
    /// <summary>A world point's position relative to the canvas centre, through <paramref name="camera"/> (the main camera when null).</summary>
    public static Vector2 WorldToCanvas(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null) return Vector2.Zero;
        var v = camera.WorldToViewportPoint(worldPosition);
        var size = canvas.RectTransform?.Size ?? Canvas.ReferenceSize;
        return new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2);
    }
}
