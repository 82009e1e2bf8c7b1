/*
 * Defines how callers report progression and ad events; PlatformServices.GameAnalytics hands out
 * the implementation, creating a desktop one on first read if none was set.
 */
namespace Kestrix.Game.Platform;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Show, RewardReceived }

public enum AdType { RewardedVideo, Interstitial }

/// <summary>Game analytics: progression and ad events.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression);
    void AdEvent(AdAction action, AdType adType, string adSdkName, string placement);
}
