using Kestrix.Engine;

namespace Kestrix.Game.Platform;

public enum AdFormat { Interstitial, Rewarded, Banner }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>Error codes of the ad network; the layer logs their names.</summary>
public enum AdErrorCode { NoFill, NetworkError, Timeout, AdNotReady, DisplayFailed }

/// <summary>What the ad layer needs of an ad mediation network: start with a key, load, ask, show, banner.</summary>
public interface IMediationNetwork
{
    /// <summary>Raised once the network has started (on the main thread).</summary>
    event Action? Initialized;

    AdCallbacks Interstitial { get; }
    AdCallbacks Rewarded { get; }
    AdCallbacks Banner { get; }

    void SetSdkKey(string key);
    void InitializeSdk();

    void Load(AdFormat format, string unitId);
    bool IsReady(AdFormat format, string unitId);
    void Show(AdFormat format, string unitId);

    void CreateBanner(string unitId, BannerPosition position);
    void SetBannerBackgroundColor(string unitId, Color color);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);
}
