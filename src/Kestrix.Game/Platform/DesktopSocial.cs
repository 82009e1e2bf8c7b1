using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// The social role on the desktop: it initialises on the next frame (as the SDK answers later) and logs each app
/// activation. It never hides the game, so the visibility callback is kept but not called.
/// </summary>
public sealed class DesktopSocial : ISocialSdk
{
    private Action<bool>? _visibilityChanged;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        _visibilityChanged = onVisibilityChanged;
        PlatformHost.Ensure();
        MainThread.Post(() =>
        {
            IsInitialized = true;
            Log.Info("social: initialised");
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        Activations++;
        Log.Info("social: app activation reported");
    }

    /// <summary>What the SDK does when it covers the game with its own screen (and uncovers it).</summary>
    public void SimulateVisibility(bool shown) => _visibilityChanged?.Invoke(shown);
}
