using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using static Kestrix.Game.Analytics.AnalyticsManager;

namespace Kestrix.Game.Screens;

/// <summary>A challenge chapter ran out of its extended time: start the challenge over, or give up and go home.</summary>
public sealed class PopupChallengeFailed : PopupBase
{
    public override Foundation.Button? MainButton => buttonTryAgain;
    public override Foundation.Button? WayOut => buttonLoseIt;

    public Foundation.Button buttonLoseIt = null!;

    public Foundation.Button buttonTryAgain = null!;

    public const float LoseItDelay = 2f;

    protected override void Start() => ShowLater(buttonLoseIt, LoseItDelay);

    /// <summary>The whole challenge again, from its first chapter with its full time; no video is played.</summary>
    public void OnTryAgainButtonClicked()
    {
        var challenge = LevelManager.currentChallengeData;
        LevelManager.currentLevelMode = LevelMode.Challenge;
        if (challenge != null)
        {
            challenge.CurrentChapter = 0;
            LevelManager.challengeTime = challenge.time;
        }
        LevelCreator.ForcePlay = true;
        var analytics = AnalyticsManager.Instance;
        analytics.ReportEvent("challenge_retry", new Dictionary<string, object> { ["challenge"] = challenge?.name ?? "" });
        analytics.RewardedAdEvent(VideoAdAction.RewardReceived, "challenge_retry");
        UIManager.Instance!.ReloadGame();
    }

    public void OnLoseItButtonClicked()
    {
        LevelCreator.ForcePlay = false;
        LevelManager.currentLevelMode = LevelMode.Normal;
        UIManager.Instance!.ReloadGame();
    }

    public static PopupChallengeFailed Build(Transform root)
    {
        var (go, popup, card) = ScreenLayout.Popup<PopupChallengeFailed>(root, "popupChallengeFailed", TextKeys.ChallengeFailedTitle, TextKeys.ChallengeFailedBody);
        popup.buttonTryAgain = ScreenLayout.TryAgain(card, popup.OnTryAgainButtonClicked);
        popup.buttonLoseIt = ScreenLayout.SecondChoice(card, "buttonLoseIt", TextKeys.ChallengeFailedGiveUp, Icons.Home, ButtonKind.Neutral, popup.OnLoseItButtonClicked);
        go.SetActive(false);
        return popup;
    }
}
