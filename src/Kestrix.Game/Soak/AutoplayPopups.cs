using System.Collections;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Game.Data;
using Kestrix.Game.Screens;
using static Kestrix.Game.Soak.AutoplayCounts;

namespace Kestrix.Game.Soak;

/// <summary>
/// The autoplayer's answers to the popups and the win screen, pressed with the finger like any button: it buys
/// the extension on a time-up, retries or (for a video) skips a failed level, answers the review dialog, takes
/// an announced special level or challenge for its video, and otherwise presses Next level or Next stage.
/// </summary>
internal static class AutoplayPopups
{
    /// <summary>Share of failed levels the player skips for a video (when one is ready) rather than retries.</summary>
    public const float SkipChance = 0.5f;
    /// <summary>How long an announced level waits for its video before the player lets it go.</summary>
    public const float VideoWaitSeconds = 10f;

    /// <summary>The way on from the win screen: an announced level for its video, or Next level / Next stage.</summary>
    public static IEnumerator LeaveWin(UIManager ui, LevelMode mode)
    {
        var win = ui.winScreen;
        yield return AnswerReview();
        if (mode == LevelMode.Normal && !Autoplay.Shown(win.playButton))
        {
            // An announcement is on its way.
            yield return Wait.Seconds(Win.AnnounceDelay + 0.2f);
            yield return TakeAnnouncement(ui);
            if (Autoplay.Shown(ui.blockAll)) yield break;
        }
        if (mode == LevelMode.Challenge && Autoplay.Shown(win.challengeButton))
        {
            challengesCompleted++;
            Log.Info("autoplay: challenge completed");
            if (AutoplayLists.LooksAtModel())
            {
                // To see the model just finished.
                Log.Info("autoplay: to the challenge list");
                yield return Autoplay.Tap(win.challengeButton);
                yield break;
            }
        }
        bool lists = AutoplayLists.GoesToList();
        if (mode != LevelMode.Challenge && Autoplay.Shown(win.collectionButton) && lists)
        {
            Log.Info("autoplay: to the level list");
            yield return Autoplay.Tap(win.collectionButton);
            yield break;
        }
        var next = Autoplay.Shown(win.nextStageButton) ? win.nextStageButton : win.playButton;
        yield return Wait.Until(() => Autoplay.Shown(next));
        Log.Info(next == win.nextStageButton ? "autoplay: next stage" : "autoplay: next level");
        yield return Autoplay.Tap(next);
    }

    /// <summary>The desktop review dialog, asked for after the third level, gets five stars.</summary>
    private static IEnumerator AnswerReview()
    {
        yield return Wait.SecondsUnscaled(0.3f);
        if (Platform.PlatformServices.Review is Platform.DesktopReviewDialog { IsOpen: true } dialog && dialog.StarButtons.Count > 0)
            yield return Autoplay.Tap(dialog.StarButtons[^1]);
    }

    /// <summary>
    /// Plays the announced special level or challenge (when both were announced, the kind taken less often so
    /// far) for its video; the other one, and both when no video comes, are let go. The two come one after the
    /// other: the special level first, the challenge once it has been let go.
    /// </summary>
    private static IEnumerator TakeAnnouncement(UIManager ui)
    {
        var special = ui.popupSpecialLevel;
        var challenge = ui.popupChallengeUnlocked;
        bool hasSpecial = Autoplay.Shown(special), hasChallenge = Autoplay.Shown(challenge) || (hasSpecial && ui.WaitingPopups > 0);
        if (!hasSpecial && !hasChallenge) yield break;
        bool takeSpecial = hasSpecial && (!hasChallenge || specialsTaken <= challengesTaken);
        if (!takeSpecial && hasSpecial)
        {
            yield return LetGo(special.buttonLoseIt);
            yield return Wait.Until(() => Autoplay.Shown(challenge) || Autoplay.Shown(ui.blockAll));
        }
        var play = takeSpecial ? special.buttonPlay : challenge.buttonPlay;
        float waited = 0;
        while (waited < VideoWaitSeconds && !Autoplay.Shown(ui.blockAll))
        {
            if (Ads.Advertisements.Instance.IsRewardedVideoReady())
            {
                Log.Info(takeSpecial ? "autoplay: playing the new special level" : "autoplay: playing the new challenge");
                yield return Autoplay.Tap(play);
                yield return Wait.Until(() => !Ads.Advertisements.Instance.IsShowingAd);
                yield return Wait.Seconds(0.2f);
                waited += 1;
                continue;
            }
            waited += 1;
            yield return Wait.SecondsUnscaled(1);
        }
        if (Autoplay.Shown(ui.blockAll))
        {
            if (takeSpecial) specialsTaken++;
            else challengesTaken++;
            yield break;
        }
        Log.Info("autoplay: no video came, letting the announcement go");
        if (Autoplay.Shown(special)) yield return LetGo(special.buttonLoseIt);
        // A challenge announced with it comes up once the special level is let go.
        yield return null;
        yield return null;
        if (Autoplay.Shown(challenge)) yield return LetGo(challenge.buttonLoseIt);
    }

    private static IEnumerator LetGo(Foundation.Button loseIt)
    {
        yield return Wait.Until(() => Autoplay.Shown(loseIt));
        yield return Autoplay.Tap(loseIt);
    }

    /// <summary>Presses the extension once its popup has come in; a video that is not ready yet is asked for again.</summary>
    public static IEnumerator BuyTime(PopupTimeUp popup)
    {
        yield return Autoplay.Tap(popup.addMoreTimeButton);
        // The video plays with game time stopped; once it closed, the popup is gone if the time was bought.
        yield return Wait.Until(() => !Ads.Advertisements.Instance.IsShowingAd);
        yield return Wait.Seconds(0.1f);
        if (!Autoplay.Shown(popup))
        {
            extensions++;
            Log.Info("autoplay: bought more time");
        }
        else yield return Wait.Seconds(0.5f);
    }

    public static IEnumerator LeaveFailed(PopupFailed popup)
    {
        failures++;
        bool skip = Rng.Value < SkipChance && Ads.Advertisements.Instance.IsRewardedVideoReady();
        Log.Info(skip ? "autoplay: level failed, skipping it" : "autoplay: level failed, trying again");
        if (skip)
        {
            yield return Autoplay.Tap(popup.buttonSkipLevel);
            yield return Wait.Until(() => !Ads.Advertisements.Instance.IsShowingAd);
            // A watched video has the popup block the screen while the scene reloads into the next level.
            if (Autoplay.Shown(popup.blockAll))
            {
                skips++;
                yield break;
            }
            yield return Wait.Seconds(0.5f);
        }
        retries++;
        yield return Autoplay.Tap(popup.buttonTryAgain);
    }
}
