using System.Collections;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using static Kestrix.Game.Soak.AutoplayCounts;

namespace Kestrix.Game.Soak;

/// <summary>
/// A built-in player for soak tests and demonstrations. Once selection is on it takes each unplaced shape with
/// the simulated finger and drags it, at a human pace, to the point where it snaps onto its own cells, through
/// the same input path a person uses. Now and then (drawn from the seeded random numbers) it lets a level's
/// time run out: on the time-up it buys the extension through the rewarded video and finishes the level, or
/// it dawdles on and takes the failure popup's retry or, for a video, its skip. Popups are pressed with the
/// finger like any button. It starts from the home screen's Play; on a win it answers the review dialog, takes
/// an announced special level or challenge (whichever kind it has taken less often) for its video, and
/// otherwise presses Next level or Next stage. Now and then it goes to the lists instead (see
/// <see cref="AutoplayLists"/>): it scrolls, turns a finished level's or challenge's preview, and starts the
/// next level from the home screen or from its cell in the level list. With a level limit it quits after that
/// many main levels won (special levels and challenge stages do not count), logging the paths it took. With
/// hints on, it presses H instead of dragging for a seeded share of the shapes, so long runs spend the free
/// hint, the stock and rewarded videos.
/// <para>
/// This file is the driving loop: a level from its start to its win. The lists, the popups and the win
/// screen have files of their own; the finger's moves are <see cref="Gestures"/> and <see cref="FingerStroke"/>,
/// the counts <see cref="AutoplayCounts"/>.
/// </para>
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>The stored level the autoplayer last let run out, so a retry is played, not dawdled again.</summary>
    private static int lastDawdled = -1;

    static Autoplay() => StaticReset.Register(ResetStatics);

    private readonly FingerStroke _stroke = new();

    public const float PressHold = 0.15f;
    public const float DragSeconds = 0.7f;
    public const float SettleSeconds = 0.6f;
    public const float PauseSeconds = 0.35f;
    /// <summary>Chances per level of letting the time run out once (then buying time) and twice (then failing).</summary>
    public const float ExtendChance = 0.12f, FailChance = 0.08f;
    /// <summary>Share of the shapes the player leaves to a hint, with hints on.</summary>
    public const float HintShare = 0.3f;
    /// <summary>Longest wait for a hint (a rewarded video included) before the player goes on dragging.</summary>
    public const float HintWaitSeconds = 20f;

    private enum Pace { Play, UntilExtension, UntilFailure }

    public static void ResetStatics() => lastDawdled = -1;

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        // Half a second of game time, or less when a picture to import stops the time at once.
        for (float waited = 0; waited < 0.5f && !(UIManager.Instance is { } shown && Shown(shown.popupImport)); waited += Time.DeltaTime)
            yield return null;
        var creator = LevelCreator.Instance;
        if (creator == null) yield break;
        if (UIManager.Instance is { } screens0 && Shown(screens0.popupImport))
        {
            // A picture to import: keep it with the default choices and play it (the reload starts it).
            var import = screens0.popupImport;
            bool played = false;
            // An ad over the popup (the welcome-back one) takes taps until it has closed itself.
            while (Shown(import))
            {
                if (Ads.Advertisements.Instance.IsShowingAd)
                {
                    yield return null;
                    continue;
                }
                played = Shown(import.buttonPlay);
                if (played) Log.Info("autoplay: playing the imported picture");
                yield return Tap(played ? import.buttonPlay : import.buttonDiscard);
            }
            // Play reloads into the level; the player of the next scene takes it on.
            if (played) yield break;
        }
        if (creator.level == null && UIManager.Instance is { } home) yield return AutoplayLists.PlayFromHome(home, creator);
        var pace = ChoosePace();
        bool timeUpSeen = false;
        while (!creator.isWin)
        {
            var ui = UIManager.Instance;
            switch (ui?.TopPopup)
            {
                case PopupGift gift:
                    yield return Tap(gift.buttonClose);
                    continue;
                case PopupTimeUp timeUp:
                    if (!timeUpSeen) timeUps++;
                    timeUpSeen = true;
                    yield return AutoplayPopups.BuyTime(timeUp);
                    continue;
                case PopupFailed failed:
                    yield return AutoplayPopups.LeaveFailed(failed);
                    yield break;
                case PopupChallengeFailed challengeFailed:
                    failures++;
                    retries++;
                    Log.Info("autoplay: challenge failed, trying again");
                    yield return Tap(challengeFailed.buttonTryAgain);
                    yield break;
            }
            var tutorials = Services.TutorialsManager.Instance;
            if (tutorials != null && tutorials.isRegister && tutorials.IsTutorialPlaceDone && !creator.IsStartCountdown && !Shown(tutorials.tapToContinue))
            {
                // The lesson's first shape is placed: its tap-to-continue is on the way.
                yield return null;
                continue;
            }
            if (tutorials != null && Shown(tutorials.tapToContinue))
            {
                Log.Info("autoplay: tap to continue");
                yield return Tap(tutorials.tapToContinue);
                continue;
            }
            if (tutorials != null && tutorials.isRegisterTut2 && tutorials.highlight.IsShown && !tutorials.highlight.IsDismissing && tutorials.buttonHint != null)
            {
                // The hint lesson points at the button: press it through the overlay, as it asks.
                Log.Info("autoplay: hint lesson, pressing the hint button");
                int placed = creator.placedBlockNum;
                yield return Tap(tutorials.buttonHint);
                yield return Wait.Until(() => !creator.IsHinting);
                if (creator.placedBlockNum > placed) hints++;
                continue;
            }
            bool dawdle = pace == Pace.UntilFailure || (pace == Pace.UntilExtension && !creator.isAddMoreTime);
            if (creator.isTimeUp || dawdle || creator.shapeSelector == null || !creator.shapeSelector.Enabled || creator.level == null)
            {
                yield return null;
                continue;
            }
            var shape = NextShape(creator);
            if (shape == null)
            {
                yield return Wait.Seconds(0.2f);
                continue;
            }
            if (GameBoot.Options.AutoplayHints && Rng.Value < HintShare)
            {
                yield return AskForHint(creator);
                continue;
            }
            yield return Drag(shape);
            yield return Wait.Seconds(PauseSeconds);
        }
        var mode = LevelManager.currentLevelMode;
        bool mine = Data.Import.MyLevels.playing != null;
        if (mine) myLevelWins++;
        else if (mode == LevelMode.Normal) wins++;
        else if (mode == LevelMode.Special) specialWins++;
        else stageWins++;
        Log.Info(mine ? "autoplay: my level won" : mode switch
        {
            LevelMode.Normal => $"autoplay: level won ({wins})",
            LevelMode.Special => "autoplay: special level won",
            _ => "autoplay: challenge stage won",
        });
        var screens = UIManager.Instance;
        if (screens == null) yield break;
        yield return Wait.Until(() => Shown(screens.winScreen));
        yield return null; // its start-up has run: the win is stored and reported
        int limit = GameBoot.Options.Levels;
        if (mode == LevelMode.Normal && !mine && limit > 0 && wins >= limit)
        {
            Log.Notice("autoplay: paths: " + AutoplayCounts.PathsTaken());
            if (GameBoot.Options.SoakReport) SoakReport.Summarize();
            Log.Notice($"autoplay: {wins} level(s) won, quitting");
            Application.Quit();
            yield break;
        }
        yield return AutoplayPopups.LeaveWin(screens, mode);
    }

    private static Pace ChoosePace()
    {
        if (LevelManager.currentLevelMode != LevelMode.Normal || Data.Import.MyLevels.playing != null || LevelCreator.CurrentLevel == lastDawdled) return Pace.Play;
        // The first level's countdown waits for the lesson's tap, which waits for a placed shape.
        if (!Services.TutorialsManager.PlaceDone) return Pace.Play;
        float r = Rng.Value;
        var pace = r < FailChance ? Pace.UntilFailure : r < FailChance + ExtendChance ? Pace.UntilExtension : Pace.Play;
        if (pace == Pace.Play) return pace;
        lastDawdled = LevelCreator.CurrentLevel;
        Log.Info(pace == Pace.UntilFailure ? "autoplay: dawdling until the level fails" : "autoplay: dawdling until the time is up");
        return pace;
    }

    internal static bool Shown(Component c) => c.GameObject.ActiveInHierarchy;

    /// <summary>A finger tap on the middle of a button, after its popup's entrance.</summary>
    internal static IEnumerator Tap(Component button)
    {
        yield return Wait.SecondsUnscaled(Screens.Popup.EntranceSeconds + 0.3f);
        if (!button.GameObject.ActiveInHierarchy || button.RectTransform is null) yield break;
        yield return Gestures.Tap(Gestures.Centre(button), PressHold);
    }

    /// <summary>Presses H as a person would and waits for the flight (and a rewarded video before it) to end.</summary>
    private static IEnumerator AskForHint(LevelCreator creator)
    {
        int placed = creator.placedBlockNum;
        Keyboard.Press(Key.H);
        yield return null;
        float waited = 0;
        // Game time stands still while a rewarded video plays, so wait on real time.
        while (waited < HintWaitSeconds && (creator.IsHinting || Ads.Advertisements.Instance.IsShowingAd))
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        if (creator.placedBlockNum > placed)
        {
            hints++;
            Log.Info("autoplay: hint placed a shape");
        }
        yield return Wait.Seconds(PauseSeconds);
    }

    private static Shape? NextShape(LevelCreator creator)
    {
        foreach (var s in creator.shapes)
        {
            if (!s || s.IsPlaced || s.IsReturning || !s.GameObject.ActiveInHierarchy) continue;
            var sel = s.Selectable;
            if (sel == null || !sel.Enabled) continue;
            return s;
        }
        return null;
    }

    /// <summary>
    /// Takes a shape with the finger and carries it, eased, to the point where it snaps onto its own cells; holds
    /// still there a moment and lets go.
    /// </summary>
    private IEnumerator Drag(Shape wanted)
    {
        var cam = Camera.Main;
        if (cam == null) yield break;
        var from = Gestures.GrabPoint(wanted, cam);
        _stroke.Press(from);
        yield return null;
        // Shapes lie on each other in the tray: carry home whichever one the finger took.
        var held = LevelCreator.Instance?.shapeSelector?.Held?.GetComponent<Shape>();
        if (held == null)
        {
            _stroke.Release(from);
            yield return Wait.Seconds(PressHold);
            yield break;
        }
        yield return Wait.Seconds(PressHold);
        _stroke.Aim(Gestures.HomeFingerPoint(held, cam), DragSeconds, Ease.InOutSine);
        while (!_stroke.Arrived)
        {
            Finger.MoveTo(_stroke.Advance(Time.DeltaTime));
            yield return null;
        }
        float settle = 0;
        while (settle < SettleSeconds)
        {
            settle += Time.DeltaTime;
            Finger.MoveTo(_stroke.To);
            yield return null;
        }
        _stroke.Release(_stroke.To);
        yield return null;
    }
}
