namespace Kestrix.Game.Platform;

/// <summary>The social network's app SDK: initialised once and told about app activations.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary><paramref name="onVisibilityChanged"/> gets true when the SDK shows the game again, false when it hides it.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    void ActivateApp();
}
