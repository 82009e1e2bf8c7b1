using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Services;

/// <summary>Plays haptic presets while the player's vibration switch is on. Lives for the whole process.</summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    private bool isEnable;

    public bool IsEnable
    {
        get => isEnable;
        set
        {
            isEnable = value;
            StoredKeys.VibrateOn.Write(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad();
        isEnable = StoredKeys.VibrateOn.IsSet;
    }

    public void Haptic(HapticPreset preset)
    {
        if (!isEnable) return;
        PlatformServices.Haptics.Play(preset);
    }
}
