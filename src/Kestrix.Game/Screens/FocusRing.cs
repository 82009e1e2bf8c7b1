using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>
/// The ring round the button the keyboard has chosen: a white band between two dark edges, so it reads on the
/// light cards and on the dark screens alike. It hangs on the button itself (outside the button's layout), so
/// it follows the button's place, size and press animation, and it is drawn over the button's content.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>How far the ring stands out round the button, in reference units.</summary>
    public const float Gap = 14f;

    private const int TexturePixels = 96, Radius = 44, DarkEdge = 4, WhiteBand = 9;

    private static readonly RenderCached<Sprite> Ring = new(static () => new Sprite(Bake(), "focus ring")
    {
        Border = new Vector4(Radius + 2),
    });

    private Transform _home = null!;
    private UiImage _image = null!;

    /// <summary>The button the ring is round, or null while it is hidden.</summary>
    public Foundation.Button? Target { get; private set; }

    public static FocusRing Create(Transform home)
    {
        var go = GameObject.CreateUi("focus ring", home);
        var ring = go.AddComponent<FocusRing>();
        ring._home = home;
        ring._image = go.AddComponent<UiImage>();
        ring._image.Sprite = Ring.Value;
        ring._image.Type = ImageType.Sliced;
        ring._image.RaycastTarget = false;
        go.SetActive(false);
        return ring;
    }

    /// <summary>Puts the ring round <paramref name="button"/>, or hides it (null).</summary>
    public void Show(Foundation.Button? button)
    {
        if (button == Target && (button == null || GameObject.ActiveSelf)) return;
        Target = button;
        if (button == null)
        {
            GameObject.SetActive(false);
            // Back home, so it never goes down with a screen that is thrown away.
            Transform.SetParent(_home, false);
            return;
        }
        Transform.SetParent(button.Transform, false);
        Transform.SetAsLastSibling();
        RectTransform!.Placed(AnchorPreset.Stretch, default, new Vector2(-Gap, -Gap));
        GameObject.SetActive(true);
    }

    /// <summary>A rounded outline, four times sampled in each direction for smooth edges (rows from the top).</summary>
    private static Texture2D Bake()
    {
        var tex = new Texture2D(TexturePixels, TexturePixels) { Name = "focus ring" };
        const int n = 4;
        var dark = Theme.Ink;
        for (int y = 0; y < TexturePixels; y++)
            for (int x = 0; x < TexturePixels; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n);
                        float depth = -Distance(p);
                        if (depth < 0 || depth >= 2 * DarkEdge + WhiteBand) continue;
                        var c = depth < DarkEdge || depth >= DarkEdge + WhiteBand ? dark : Color.White;
                        r += c.r;
                        g += c.g;
                        b += c.b;
                        a += 1;
                    }
                // Colours averaged over the covered samples only, so the edges do not darken.
                tex.SetPixel(x, y, a == 0 ? Color.Clear : new Color(r / a, g / a, b / a, a / (n * n)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Signed distance to the texture's rounded square (negative inside).</summary>
    private static float Distance(Vector2 p)
    {
        float half = TexturePixels / 2f;
        var q = Vector2.Abs(p - new Vector2(half)) - new Vector2(half - Radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - Radius;
    }
}
