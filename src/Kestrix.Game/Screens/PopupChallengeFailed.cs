/*
 * Lets the player restart a lost challenge or leave it, by setting static run state before a
 * reload. Build creates the popup hidden and wires its two buttons; each handler writes the mode
 * in LevelManager and LevelCreator.ForcePlay first and calls ReloadGame last, because the new run
 * is started from those values. Start holds the give-up button back for a moment.
 */
using System.Numerics;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using static Kestrix.Game.Analytics.AnalyticsManager;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>A challenge chapter ran out of its extended time: start the challenge over, or give up and go home.</summary>
public sealed class PopupChallengeFailed : PopupBase
{
    public override Foundation.Button? MainButton => buttonTryAgain;
    public override Foundation.Button? WayOut => buttonLoseIt;

    public Foundation.Button buttonLoseIt = null!;

    public Foundation.Button buttonTryAgain = null!;

    public const float LoseItDelay = 2f;

    protected override void Start()
    {
        // Hidden first and shown again when the sequence completes, so for 2 seconds trying again
        // is the one button on the card.
        buttonLoseIt.Deactivate();
        Sequence(Delay(LoseItDelay), Complete(() => buttonLoseIt.Activate()));
    }

    /// <summary>The whole challenge again, from its first chapter with its full time; no video is played.</summary>
    public void OnTryAgainButtonClicked()
    {
        var challenge = LevelManager.currentChallengeData;
        LevelManager.currentLevelMode = LevelMode.Challenge;
        if (challenge != null)
        {
            // A challenge with a time of 300 that failed in chapter 2 goes back to chapter 0 with
            // challengeTime 300. Without a current challenge this is skipped and the event below
            // carries an empty name.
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
        // ForcePlay off together with normal mode makes the reload end at home; the challenge data
        // itself is left untouched.
        LevelCreator.ForcePlay = false;
        LevelManager.currentLevelMode = LevelMode.Normal;
        UIManager.Instance!.ReloadGame();
    }

    public static PopupChallengeFailed Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupChallengeFailed", TextKeys.ChallengeFailedTitle);
        var popup = go.AddComponent<PopupChallengeFailed>();
        card.Body("Text", TextKeys.ChallengeFailedBody);
        popup.buttonTryAgain = card.Button("buttonTryAgain", TextKeys.TryAgain, Icons.Restart, ButtonKind.Primary);
        popup.buttonTryAgain.pointerClick.AddListener(popup.OnTryAgainButtonClicked);
        popup.buttonLoseIt = card.Button("buttonLoseIt", TextKeys.ChallengeFailedGiveUp, Icons.Home, ButtonKind.Neutral, height: Theme.ButtonHeightSmall);
        popup.buttonLoseIt.pointerClick.AddListener(popup.OnLoseItButtonClicked);
        go.SetActive(false);
        return popup;
    }
}
