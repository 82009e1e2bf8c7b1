using Kestrix.Engine.Feedback;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// A desktop has no vibrator, so the game camera takes the knock instead: a light impact is a short, subtle
/// shake, a failure a stronger and longer one. Without a shaker in the scene the preset is only logged.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    /// <summary>Shake size in world units (the view is 13.5 units wide) and length in seconds, per preset.</summary>
    public static (float Amplitude, float Seconds) ShakeOf(HapticPreset preset) => preset switch
    {
        HapticPreset.Failure => (0.3f, 0.35f),
        // Under 5 px in the 540 x 960 window, dying out over a quarter of a second: small, but seen.
        _ => (0.12f, 0.25f),
    };

    public void Play(HapticPreset preset)
    {
        var shaker = CameraShaker.Main;
        if (shaker == null)
        {
            Log.Info($"haptic: {preset} (no camera to shake)");
            return;
        }
        var (amplitude, seconds) = ShakeOf(preset);
        shaker.Shake(amplitude, seconds);
    }
}
