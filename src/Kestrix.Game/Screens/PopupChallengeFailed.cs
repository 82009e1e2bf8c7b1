using System.Numerics;
using Kestrix.Analytics;
using Kestrix.Engine;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using static Kestrix.Analytics.AnalyticsManager;

namespace Kestrix.Game.Screens;

/// <summary>A challenge chapter ran out of its extended time: start the challenge over, or give up and go home.</summary>
public sealed class PopupChallengeFailed : Node
{
    public Foundation.Button buttonLoseIt = null!;

    public Foundation.Button buttonTryAgain = null!;

    public const float LoseItDelay = 2f;

    protected override void Start()
    {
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
            challenge.CurrentChapter = 0;
            LevelManager.challengeTime = challenge.time;
        }
        LevelCreator.ForcePlay = true;
        var analytics = AnalyticsManager.Instance;
        analytics.ReportEvent("challenge_retry", new Dictionary<string, object> { ["challenge"] = challenge?.name ?? "" });
        analytics.RewardedAdEvent(VideoAdAction.RewardReceived, "challenge_retry");
        UIManager.instance!.ReloadGame();
    }

    public void OnLoseItButtonClicked()
    {
        LevelCreator.ForcePlay = false;
        LevelManager.currentLevelMode = LevelMode.Normal;
        UIManager.instance!.ReloadGame();
    }

    public static PopupChallengeFailed Build(Transform root)
    {
        var (go, card) = ScreenParts.PopupShell(root, "popupChallengeFailed", "Challenge failed", new Vector2(900, 900));
        var popup = go.AddComponent<PopupChallengeFailed>();
        ScreenParts.Label(card, "Text", "Start the challenge over?", 52, new Vector2(800, 100), new Vector2(0, 180), ScreenParts.Ink);
        popup.buttonTryAgain = ScreenParts.Button(card, "buttonTryAgain", "Try again", new Vector2(640, 150), new Vector2(0, 0), ScreenParts.Go, () => popup.OnTryAgainButtonClicked());
        popup.buttonLoseIt = ScreenParts.Button(card, "buttonLoseIt", "Give up", new Vector2(420, 110), new Vector2(0, -190), ScreenParts.Muted, () => popup.OnLoseItButtonClicked());
        go.SetActive(false);
        return popup;
    }
}
