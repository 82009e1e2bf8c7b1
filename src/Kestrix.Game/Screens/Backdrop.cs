using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>
/// The full-screen background of the screens away from play (home and the lists): the sky gradient of the
/// theme with a few faint tiles tumbling across it, covering the empty play table.
/// </summary>
internal static class Backdrop
{
    private const int GradientSteps = 64;

    private static readonly (Vector2 At, float Size, float Turn)[] Tiles =
    {
        (new(-400, 760), 150, 14), (new(380, 620), 110, -22), (new(-330, 120), 90, 31),
        (new(420, -80), 170, 8), (new(-420, -560), 130, -17), (new(300, -760), 100, 26),
    };

    public static UiImage Build(GameUi ui)
    {
        var sky = ui.Image("Backdrop", Gradient(Theme.BackgroundTop, Theme.BackgroundBottom));
        sky.PreserveAspect = false;
        sky.RectTransform!.Stretch();
        var inSky = ui.In(sky);
        foreach (var (at, size, turn) in Tiles)
        {
            var tile = inSky.Panel("Tile", Theme.OnColor.WithAlpha(0.07f), size * 0.22f).Placed(AnchorPreset.Center, new Vector2(size, size), at);
            tile.RaycastTarget = false;
            tile.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        }
        return sky;
    }

    /// <summary>A one-pixel-wide picture from <paramref name="top"/> down to <paramref name="bottom"/>.</summary>
    private static Sprite Gradient(Color top, Color bottom)
    {
        var tex = new Texture2D(1, GradientSteps) { Name = "backdrop gradient" };
        for (int y = 0; y < GradientSteps; y++)
        {
            float t = y / (float)(GradientSteps - 1);
            tex.SetPixel(0, y, new Color(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, 1));
        }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }
}
