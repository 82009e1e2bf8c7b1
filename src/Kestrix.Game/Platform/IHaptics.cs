namespace Kestrix.Game.Platform;

/// <summary>Named haptic patterns of the haptics service.</summary>
public enum HapticPreset
{
    LightImpact,
    Failure,
}

/// <summary>The device's haptics: plays a named preset.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
