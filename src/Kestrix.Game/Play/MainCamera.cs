using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

/// <summary>
/// Sizes the game camera so the view is always at least 13.5 units wide, and 24 units high on screens wider
/// than 9:16. A desktop window can be resized, so the size follows the window too.
/// </summary>
public class MainCamera : Node
{
    public Camera? cam;
    private int _sizedFor;

    public const float ViewWidth = 13.5f;
    public const float PortraitAspect = 0.5625f;

    public static float HalfHeightFor(float aspect) => ViewWidth / MathF.Min(aspect, PortraitAspect) * 0.5f;

    protected override void Start() => Fit();

    protected override void Update()
    {
        if (Screen.Width * 100_000 + Screen.Height != _sizedFor) Fit();
    }

    private void Fit()
    {
        _sizedFor = Screen.Width * 100_000 + Screen.Height;
        if (cam != null) cam.OrthographicSize = HalfHeightFor(cam.Aspect);
    }
}
