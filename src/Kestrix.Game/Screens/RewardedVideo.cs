using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using static Kestrix.Game.Analytics.AnalyticsManager;

namespace Kestrix.Game.Screens;

/// <summary>The screens' one way to buy something with a rewarded video.</summary>
internal static class RewardedVideo
{
    /// <summary>
    /// Shows a rewarded video for <paramref name="placement"/> on behalf of <paramref name="asker"/> and runs
    /// <paramref name="watched"/> once it was watched to the end; the shown and rewarded events frame it. No
    /// video ready: the message says so and nothing is shown.
    /// </summary>
    public static void Play(Component asker, string placement, Action watched)
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.Show, placement);
        ads.ShowRewardedAd(asker, success =>
        {
            if (!success) return;
            watched();
            AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.RewardReceived, placement);
        });
    }
}
