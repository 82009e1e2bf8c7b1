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
        _ => (0.06f, 0.12f),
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
