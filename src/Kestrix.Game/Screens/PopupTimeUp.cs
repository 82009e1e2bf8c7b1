/*
 * Runs a short countdown in which the player can earn more time with a rewarded video or give the
 * run up. Build creates the widgets and subscribes to the timer; each OnEnable then rearms the
 * countdown, whose refreshes redraw the bar and number. A rewarded video stops the countdown, adds
 * time to the level and closes the popup. The restart button and the end of the countdown both
 * lead to OnRestartButtonClicked, where the _leaving flag lets only the first call through. That
 * path reports the failure, sets the static retry flags and reloads the game.
 */
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using static Kestrix.Game.Analytics.AnalyticsManager;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// The first time-up of a run: sixty more seconds for a rewarded video, or the same level again, which is
/// also what happens when the popup's own countdown runs out.
/// </summary>
public sealed class PopupTimeUp : PopupBase
{
    public override Foundation.Button? MainButton => addMoreTimeButton;

    public Node blockAll = null!;
    public Foundation.Button skipLevelButton = null!;
    public Foundation.Button addMoreTimeButton = null!;
    public Foundation.Button buttonLoseIt = null!;
    private CountdownTimer countdown = null!;
    private Foundation.Text timeText = null!;
    private Node progress = null!;

    /// <summary>Length of the popup's own countdown; the bar is full at 8 s.</summary>
    public const float CountdownSeconds = 8f;
    public const float LoseItDelay = 2f;
    public const float RestartDelay = 0.5f;
    public const string TimeTemplate = "{0}";

    /// <summary>
    /// Set by the first restart and cleared in OnEnable, so it guards one opening of the popup, not
    /// its whole life.
    /// </summary>
    private bool _leaving;

    public CountdownTimer Countdown => countdown;
    public Foundation.Text TimeText => timeText;
    public Node Progress => progress;

    protected override void OnEnable()
    {
        base.OnEnable();
        _leaving = false;
        // The popup object is reused, so the timer is put back to its full range on each opening
        // instead of going on from where it last stopped.
        countdown.StartValue = CountdownSeconds;
        countdown.CurrentValue = CountdownSeconds;
        countdown.EndValue = 0;
        countdown.CountingDown = true;
        countdown.StartCountdown();
        // Draws the full bar and the number at once, without waiting for the timer's first
        // refresh.
        OnCountdownRefresh();
        // The restart button stays hidden for the first 2 of the 8 seconds, so the video offer
        // stands alone at first.
        buttonLoseIt.Deactivate();
        Sequence(Delay(LoseItDelay), Complete(() => buttonLoseIt.Activate()));
    }

    public void OnCountdownRefresh()
    {
        float t = countdown.CurrentValue;
        // The factor is 1/8, the inverse of CountdownSeconds: 6 s left gives 0.75 of the bar.
        // Change the two together, or the bar no longer starts full.
        progress.SetProgress(t * 0.125);
        // Adding one before the cast cuts the fraction keeps a started second on show: 7.3 reads 8
        // and 0.4 reads 1, while 0 appears only once the time is gone.
        timeText.SetData(new[] { t > 0 ? (int)(t + 1) : 0 });
    }

    public void OnCountdownComplete()
    {
        timeText.SetData(new[] { 0 });
        // Covers the buttons during the half second before the restart, so that no tap can start a
        // video for a run that is about to end.
        blockAll.Activate();
        Sequence(Delay(RestartDelay), Complete(OnRestartButtonClicked));
    }

    public void OnButtonAddMoreTimeClicked()
    {
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.Show, "add_more_time");
        ads.ShowRewardedAd(this, success =>
        {
            // Without a reward no time is added and the popup is not closed here.
            if (!success) return;
            // Stopped before the time is added, so that the countdown cannot complete and restart
            // the level the player has just paid to continue.
            countdown.StopCountdown();
            LevelCreator.Instance?.AddMoreTime();
            Deactivate();
            AnalyticsManager.Instance.RewardedAdEvent(VideoAdAction.RewardReceived, "add_more_time");
        });
    }

    /// <summary>The skip of this popup leads nowhere; the failure popup's skip is the one that skips.</summary>
    public void OnButtonSkipLevelClicked() { }

    public void OnRestartButtonClicked()
    {
        // Lose-it and the end of the countdown can meet; the level restarts once.
        if (_leaving) return;
        _leaving = true;
        var creator = LevelCreator.Instance;
        var analytics = AnalyticsManager.Instance;
        // Names the failed level by mode; a Special or Challenge run without its data matches no
        // case and sends no failure event, yet still restarts.
        switch (LevelManager.currentLevelMode)
        {
            // Has to come before the plain Normal case: the player's own levels run in Normal mode
            // too and would otherwise be reported under the current level's number.
            case LevelMode.Normal when Data.Import.MyLevels.playing is { } mine:
                analytics.LevelFail(Data.Import.MyLevels.AnalyticsName(mine.name));
                break;
            case LevelMode.Normal:
                // CurrentLevel counts from zero, so index 0 is reported as level 1.
                analytics.LevelFail(LevelCreator.CurrentLevel + 1);
                break;
            case LevelMode.Special when LevelManager.currentSpecialLevelData != null:
                analytics.LevelFail("special_" + LevelManager.currentSpecialLevelData.name);
                break;
            case LevelMode.Challenge when LevelManager.currentChallengeData != null:
                analytics.LevelFail("challenge_" + (creator?.levelTemplate?.name ?? ""));
                break;
        }
        countdown.StopCountdown();
        blockAll.Activate();
        // Both flags are static and are set before ReloadGame, so they already hold when the
        // reload begins.
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        // Only Normal runs report hints, since the event identifies the level by CurrentLevel; a
        // missing creator counts as 0 hints.
        if (LevelManager.currentLevelMode == LevelMode.Normal) ReportHintCount(creator);
        UIManager.Instance!.ReloadGame();
        RetryInterstitial();
    }

    /// <summary>The hint use of a failed run.</summary>
    internal static void ReportHintCount(LevelCreator? creator) =>
        AnalyticsManager.Instance.ReportEvent("hint_count", new Dictionary<string, object>
        {
            ["level"] = LevelCreator.CurrentLevel + 1,
            ["state"] = "level_fail",
            ["count"] = creator?.hintCount ?? 0,
        });

    /// <summary>A retry after the first level may bring an interstitial.</summary>
    internal static void RetryInterstitial()
    {
        var ads = Advertisements.Instance;
        // Index 0 is the first level, so a retry there shows no advertisement; the analytics event
        // is sent from the callback, not on the request.
        if (LevelCreator.CurrentLevel > 0 && ads.IsInterstitialReady())
            ads.ShowInterstitial(() => AnalyticsManager.Instance.InterstitialAdEvent("level_retry"));
    }

    public static PopupTimeUp Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupTimeUp", TextKeys.TimeUpTitle);
        var popup = go.AddComponent<PopupTimeUp>();
        var timer = go.AddComponent<CountdownTimer>();
        popup.countdown = timer;
        // Subscribed once here and not in OnEnable, so reopening the popup does not add the
        // handlers a second time.
        timer.Refreshed += popup.OnCountdownRefresh;
        timer.Completed += popup.OnCountdownComplete;

        popup.timeText = card.Label("timeText", TimeTemplate, Theme.Display, Theme.Accent, bold: true);
        var track = card.Panel("progressTrack", Theme.SurfaceAlt, Theme.RadiusSmall).Sized(height: Theme.SpaceL);
        var bar = card.In(track).Panel("progress", Theme.Accent, Theme.RadiusSmall);
        bar.RectTransform!.Stretch();
        // A horizontally filled image can be drawn in part, which lets the bar shrink while its
        // rectangle stays stretched over the track.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        popup.progress = bar.GameObject.AddComponent<Node>();
        card.Body("Text", TextKeys.TimeUpBody);

        popup.addMoreTimeButton = card.Button("addMoreTimeButton", TextKeys.TimeUpAddTime, Icons.Video, ButtonKind.Accent);
        popup.addMoreTimeButton.GameObject.AddComponent<VideoButton>();
        popup.skipLevelButton = card.Button("skipLevelButton", TextKeys.SkipLevel, Icons.Arrow, ButtonKind.Secondary, height: Theme.ButtonHeightSmall);
        // Hidden from the start and not activated by this class; its handler does nothing.
        popup.skipLevelButton.GameObject.SetActive(false);
        popup.buttonLoseIt = card.Button("buttonLoseIt", TextKeys.Restart, Icons.Restart, ButtonKind.Neutral, height: Theme.ButtonHeightSmall);
        Bind(popup.addMoreTimeButton, popup.OnButtonAddMoreTimeClicked);
        Bind(popup.skipLevelButton, popup.OnButtonSkipLevelClicked);
        Bind(popup.buttonLoseIt, popup.OnRestartButtonClicked);
        // Created last because a blocker covers only what was built before it, here the whole card
        // with its buttons.
        popup.blockAll = ScreenLayout.Blocker(go.Transform);
        go.SetActive(false);
        return popup;
    }

    private static void Bind(Foundation.Button button, Action handler) => button.pointerClick.AddListener(handler);
}
