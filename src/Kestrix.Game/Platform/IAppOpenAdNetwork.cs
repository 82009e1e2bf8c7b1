namespace Kestrix.Game.Platform;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>An ad request; the desktop network needs no targeting, the type keeps the call shape.</summary>
public sealed class AdRequest
{
}

/// <summary>Loads app-open ads; the completion runs on the main thread with the ad or an error message.</summary>
public interface IAppOpenAdNetwork
{
    void LoadAppOpenAd(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, string?> completion);
}
