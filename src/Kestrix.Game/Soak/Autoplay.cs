using System.Collections;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;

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
/// <see cref="ListChance"/>): it scrolls, turns a finished level's or challenge's preview, and starts the
/// next level from the home screen or from its cell in the level list. With a level limit it quits after that
/// many main levels won (special levels and challenge stages do not count), logging the paths it took. With
/// hints on, it presses H instead of dragging for a seeded share of the shapes, so long runs spend the free
/// hint, the stock and rewarded videos.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>Main levels won by the autoplayer in this process.</summary>
    public static int wins;
    /// <summary>Special levels and challenge stages won, challenges finished, announcements taken.</summary>
    public static int specialWins, stageWins, challengesCompleted, specialsTaken, challengesTaken;
    /// <summary>Time-up popups met, extensions bought, failure popups met, retries pressed, levels skipped.</summary>
    public static int timeUps, extensions, failures, retries, skips;
    /// <summary>Levels of the player's own won (an imported picture).</summary>
    public static int myLevelWins;
    /// <summary>Hints that placed a shape.</summary>
    public static int hints;
    /// <summary>Lists opened, previews turned, lists scrolled, levels started from their cell in the level list.</summary>
    public static int listVisits, previews, scrolls, listStarts;
    /// <summary>The stored level the autoplayer last let run out, so a retry is played, not dawdled again.</summary>
    private static int lastDawdled = -1;
    /// <summary>The first visit to the lists, the one that takes every way through them, is behind.</summary>
    private static bool toured;
    /// <summary>The lists' choices, drawn apart: a run's time-ups, failures and hints stay those of its seed.</summary>
    private static System.Random? listDraws;
    private static float ListDraw => (float)(listDraws ??= Rng.Stream(17)).NextDouble();
    private static float ListRange(float min, float max) => min + (max - min) * ListDraw;
    private static int ListPick(int count) => Math.Min(count - 1, (int)(ListDraw * count));
    /// <summary>
    /// Main levels won before the first look at the lists. The first visit takes every way through them once
    /// (a scroll, a preview of each kind there is, a start from the list), so even a short run covers them.
    /// </summary>
    public const int FirstListVisitAfter = 2;
    /// <summary>Share of the wins after which the player goes to the level list (or, after a challenge, to its list) instead of on.</summary>
    public const float ListChance = 0.15f;
    /// <summary>Share of finished challenges after which the player goes to the challenge list to see the model.</summary>
    public const float ModelLookChance = 0.3f;
    /// <summary>On a list: shares of scrolling it and of opening a preview.</summary>
    public const float ScrollChance = 0.5f, PreviewChance = 0.6f;
    /// <summary>Back on the home screen: shares of a look at the challenge list, and of starting from the level list rather than Play.</summary>
    public const float ChallengeListChance = 0.4f, ListStartChance = 0.4f;

    static Autoplay() => StaticReset.Register(ResetStatics);

    public const float PressHold = 0.15f;
    public const float DragSeconds = 0.7f;
    public const float SettleSeconds = 0.6f;
    public const float PauseSeconds = 0.35f;
    /// <summary>Chances per level of letting the time run out once (then buying time) and twice (then failing).</summary>
    public const float ExtendChance = 0.12f, FailChance = 0.08f, SkipChance = 0.5f;
    /// <summary>Share of the shapes the player leaves to a hint, with hints on.</summary>
    public const float HintShare = 0.3f;
    /// <summary>How long an announced level waits for its video before the player lets it go.</summary>
    public const float VideoWaitSeconds = 10f;
    /// <summary>Longest wait for a hint (a rewarded video included) before the player goes on dragging.</summary>
    public const float HintWaitSeconds = 20f;

    private enum Pace { Play, UntilExtension, UntilFailure }

    public static void ResetStatics()
    {
        wins = myLevelWins = timeUps = extensions = failures = retries = skips = hints = 0;
        specialWins = stageWins = challengesCompleted = specialsTaken = challengesTaken = 0;
        listVisits = previews = scrolls = listStarts = 0;
        lastDawdled = -1;
        toured = false;
        listDraws = null;
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        // Half a second of game time, or less when a picture to import stops the time at once.
        for (float waited = 0; waited < 0.5f && !(UIManager.instance is { } shown && Shown(shown.popupImport)); waited += Time.DeltaTime)
            yield return null;
        var creator = LevelCreator.instance;
        if (creator == null) yield break;
        if (UIManager.instance is { } screens0 && Shown(screens0.popupImport))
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
        if (creator.level == null && UIManager.instance is { } home) yield return PlayFromHome(home, creator);
        var pace = ChoosePace();
        bool timeUpSeen = false;
        while (!creator.isWin)
        {
            var ui = UIManager.instance;
            switch (ui?.TopPopup)
            {
                case PopupGift gift:
                    yield return Tap(gift.buttonClose);
                    continue;
                case PopupTimeUp timeUp:
                    if (!timeUpSeen) timeUps++;
                    timeUpSeen = true;
                    yield return BuyTime(timeUp);
                    continue;
                case PopupFailed failed:
                    yield return LeaveFailed(failed);
                    yield break;
                case PopupChallengeFailed challengeFailed:
                    failures++;
                    retries++;
                    Log.Info("autoplay: challenge failed, trying again");
                    yield return Tap(challengeFailed.buttonTryAgain);
                    yield break;
            }
            var tutorials = Services.TutorialsManager.instance;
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
        var screens = UIManager.instance;
        if (screens == null) yield break;
        yield return Wait.Until(() => Shown(screens.winScreen));
        yield return null; // its start-up has run: the win is stored and reported
        int limit = GameBoot.Options.Levels;
        if (mode == LevelMode.Normal && !mine && limit > 0 && wins >= limit)
        {
            Log.Notice("autoplay: paths: " + PathsTaken());
            if (GameBoot.Options.SoakReport) SoakReport.Summarize();
            Log.Notice($"autoplay: {wins} level(s) won, quitting");
            Application.Quit();
            yield break;
        }
        yield return LeaveWin(screens, mode);
    }

    /// <summary>
    /// The home screen's stay: a list the last win asked for is looked through first; then, now and then, the
    /// challenge list; the next level starts from its cell in the level list or from Play.
    /// </summary>
    private IEnumerator PlayFromHome(UIManager ui, LevelCreator creator)
    {
        bool full = !toured && wins >= FirstListVisitAfter;
        toured |= full;
        bool challengesSeen = false;
        if (Shown(ui.collectionScreen)) yield return BrowseLevels(ui, full, start: false);
        if (Shown(ui.challenges))
        {
            challengesSeen = true;
            yield return BrowseChallenges(ui, full);
        }
        if (Shown(ui.homeScreen) && !challengesSeen && (full || (toured && ListDraw < ChallengeListChance)))
        {
            yield return Tap(ui.homeScreen.challengeButton);
            if (Shown(ui.challenges)) yield return BrowseChallenges(ui, full);
        }
        if (Shown(ui.homeScreen) && (full || (toured && ListDraw < ListStartChance)))
        {
            yield return Tap(ui.homeScreen.collectionButton);
            if (Shown(ui.collectionScreen)) yield return BrowseLevels(ui, look: false, start: true);
        }
        if (creator.level != null || !Shown(ui.homeScreen)) yield break;
        Log.Info("autoplay: play from the home screen");
        // An app-open ad that comes up over the screen as the finger goes down takes the press, as it would a
        // person's: press again once the screen is back.
        while (creator.level == null)
        {
            if (Shown(ui.homeScreen)) yield return Tap(ui.homeScreen.playButton);
            yield return Wait.SecondsUnscaled(1f);
        }
    }

    /// <summary>
    /// The level list: a scroll and a finished level's preview, each for a seeded share of the visits (always
    /// with <paramref name="look"/>); with <paramref name="start"/> the finger then finds the current level's
    /// cell and plays it, and goes back home when there is none to play.
    /// </summary>
    private IEnumerator BrowseLevels(UIManager ui, bool look, bool start)
    {
        var levels = ui.collectionScreen;
        listVisits++;
        Log.Info("autoplay: level list");
        yield return Wait.SecondsUnscaled(0.3f);
        if (look || ListDraw < ScrollChance) yield return ScrollAround(levels.list);
        if (look || ListDraw < PreviewChance)
        {
            var done = DoneCells(levels.list);
            if (done.Count == 0)
            {
                // Scrolled past them: back to the last finished level.
                int last = LevelStorage.GetMainCollection().levelTemplates.FindLastIndex(t => t.IsUnlocked());
                if (last >= 0) yield return BringIntoView(levels.list, last / Collection.CellsPerRow);
                done = DoneCells(levels.list);
            }
            if (done.Count > 0)
            {
                yield return Tap(done[ListPick(done.Count)].container);
                if (Shown(levels.preview))
                {
                    yield return TurnPreview(levels.PreviewImage);
                    previews++;
                    Log.Info("autoplay: level preview turned");
                    yield return Tap(levels.previewBackButton);
                }
            }
        }
        if (start)
        {
            var creator = LevelCreator.instance!;
            yield return BringIntoView(levels.list, CurrentLevelRow());
            var cell = VisibleLevelCells(levels.list).FirstOrDefault(c => c.IsCurrentLevel && InView(levels.list, c));
            if (cell != null)
            {
                yield return Tap(cell.container);
                if (creator.level != null)
                {
                    listStarts++;
                    Log.Info("autoplay: level started from the level list");
                    yield break;
                }
            }
        }
        if (Shown(levels)) yield return Tap(levels.BackButton);
    }

    /// <summary>The challenge list: a complete challenge's model for a seeded share of the visits (always with <paramref name="look"/>), then back home.</summary>
    private IEnumerator BrowseChallenges(UIManager ui, bool look)
    {
        var challenges = ui.challenges;
        listVisits++;
        Log.Info("autoplay: challenge list");
        yield return Wait.SecondsUnscaled(0.3f);
        if (ListDraw < ScrollChance) yield return ScrollAround(challenges.list);
        var complete = new List<ChallengeCellView>();
        var (first, last) = challenges.list.VisibleRange;
        for (int i = first; i <= last; i++)
            if (challenges.list.GetActiveCell(i)?.GetComponent<ChallengeCellView>() is { Data.IsComplete: true } cell && InView(challenges.list, cell))
                complete.Add(cell);
        if (complete.Count > 0 && (look || ListDraw < PreviewChance))
        {
            yield return Tap(complete[ListPick(complete.Count)]);
            if (Shown(challenges.preview))
            {
                yield return TurnPreview(challenges.PreviewImage);
                previews++;
                Log.Info("autoplay: challenge preview turned");
                yield return Tap(challenges.previewBackButton);
            }
        }
        yield return Tap(challenges.BackButton);
    }

    private static List<LevelRowCellView> DoneCells(UiListView list) =>
        VisibleLevelCells(list).Where(c => c.Data != null && c.Data.IsUnlocked()).ToList();

    private static List<LevelRowCellView> VisibleLevelCells(UiListView list)
    {
        var cells = new List<LevelRowCellView>();
        var (first, last) = list.VisibleRange;
        for (int i = first; i <= last; i++)
        {
            if (list.GetActiveCell(i)?.GetComponent<LevelCellView>() is not { } row) continue;
            foreach (var c in row.rowCellViews)
                if (c.GameObject.ActiveInHierarchy && InView(list, c)) cells.Add(c);
        }
        return cells;
    }

    /// <summary>The middle of <paramref name="c"/> lies inside the list's viewport, where a tap reaches it.</summary>
    private static bool InView(UiListView list, Component c)
    {
        if (c.RectTransform is not { } rt || list.RectTransform is not { } view) return false;
        var (min, size) = rt.Rect;
        float y = rt.LocalToCanvas(min + size / 2).Y;
        var (vmin, vsize) = view.Rect;
        float top = view.LocalToCanvas(vmin).Y, bottom = view.LocalToCanvas(vmin + vsize).Y;
        return y > MathF.Min(top, bottom) && y < MathF.Max(top, bottom);
    }

    /// <summary>A drag down the list by a seeded distance, and sometimes part of the way back.</summary>
    private IEnumerator ScrollAround(UiListView list)
    {
        if (list.Scroller.MaxOffset.Y <= 0) yield break;
        scrolls++;
        Log.Info("autoplay: scrolling the list");
        yield return Swipe(list, ListRange(150f, 900f));
        if (ListDraw < 0.5f) yield return Swipe(list, -ListRange(100f, 500f));
    }

    /// <summary>The level list's row of the level to play, or -1 when it is not listed.</summary>
    private static int CurrentLevelRow()
    {
        var current = LevelCreator.instance?.GetCurrentLevelData();
        int index = current == null ? -1 : LevelStorage.GetMainCollection().levelTemplates.FindIndex(t => ReferenceEquals(t, current) || t.name == current.name);
        return index < 0 ? -1 : index / Collection.CellsPerRow;
    }

    /// <summary>Drags the list until <paramref name="row"/> is in view (a few tries).</summary>
    private static IEnumerator BringIntoView(UiListView list, int row)
    {
        if (row < 0) yield break;
        for (int tries = 0; tries < 40; tries++)
        {
            var (first, last) = list.VisibleRange;
            if (row > first && row < last) yield break;
            if (row >= first && row <= last && list.GetActiveCell(row) is { } cell && InView(list, cell.GetComponent<LevelCellView>()!)) yield break;
            yield return Swipe(list, row >= last ? 350f : -350f);
            var after = list.VisibleRange;
            if (after == (first, last)) yield break; // at an end
        }
    }

    /// <summary>
    /// A finger drag over the list that takes it <paramref name="further"/> canvas units further down (negative:
    /// back up), held still before it lets go so the list stops where it was taken; then the list settles.
    /// </summary>
    private static IEnumerator Swipe(UiListView list, float further)
    {
        if (list.RectTransform is not { } rt) yield break;
        var (min, size) = rt.Rect;
        var middle = rt.LocalToCanvas(min + size / 2);
        var from = Screen.CanvasToScreen(middle - new Vector2(0, further / 2));
        var to = Screen.CanvasToScreen(middle + new Vector2(0, further / 2));
        yield return FingerDrag(from, to, moves: 24, holdFrames: 12);
        float waited = 0;
        while (waited < 2f && (list.Scroller.Velocity != Vector2.Zero || list.Scroller.IsDragging))
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        yield return Wait.SecondsUnscaled(0.2f);
    }

    /// <summary>A finger drags across the preview picture and lets go; the model springs back.</summary>
    private static IEnumerator TurnPreview(Kestrix.Engine.UI.RawImage picture)
    {
        yield return Wait.SecondsUnscaled(0.3f);
        if (!picture.GameObject.ActiveInHierarchy || picture.RectTransform is not { } rt) yield break;
        var from = Screen.CanvasToScreen(rt.LocalToCanvas(Vector2.Zero));
        var to = Screen.CanvasToScreen(rt.LocalToCanvas(new Vector2(260, 120)));
        yield return FingerDrag(from, to, moves: 30, holdFrames: 0);
        yield return Wait.SecondsUnscaled(1f);
    }

    /// <summary>
    /// The finger goes down at <paramref name="from"/>, moves to <paramref name="to"/> a step a frame over
    /// <paramref name="moves"/> frames, rests there <paramref name="holdFrames"/> frames and lets go.
    /// </summary>
    private static IEnumerator FingerDrag(Vector2 from, Vector2 to, int moves, int holdFrames)
    {
        Finger.Press(from);
        yield return null;
        for (int i = 1; i <= moves; i++)
        {
            Finger.MoveTo(Vector2.Lerp(from, to, i / (float)moves));
            yield return null;
        }
        for (int i = 0; i < holdFrames; i++)
        {
            Finger.MoveTo(to);
            yield return null;
        }
        Finger.Release(to);
    }

    /// <summary>The way on from the win screen: an announced level for its video, or Next level / Next stage.</summary>
    private IEnumerator LeaveWin(UIManager ui, LevelMode mode)
    {
        var win = ui.winScreen;
        yield return AnswerReview();
        if (mode == LevelMode.Normal && !Shown(win.playButton))
        {
            // An announcement is on its way.
            yield return Wait.Seconds(Win.AnnounceDelay + 0.2f);
            yield return TakeAnnouncement(ui);
            if (Shown(ui.blockAll)) yield break;
        }
        if (mode == LevelMode.Challenge && Shown(win.challengeButton))
        {
            challengesCompleted++;
            Log.Info("autoplay: challenge completed");
            if (ListDraw < ModelLookChance)
            {
                // To see the model just finished.
                Log.Info("autoplay: to the challenge list");
                yield return Tap(win.challengeButton);
                yield break;
            }
        }
        bool lists = wins >= FirstListVisitAfter && (!toured || ListDraw < ListChance);
        if (mode != LevelMode.Challenge && Shown(win.collectionButton) && lists)
        {
            Log.Info("autoplay: to the level list");
            yield return Tap(win.collectionButton);
            yield break;
        }
        var next = Shown(win.nextStageButton) ? win.nextStageButton : win.playButton;
        yield return Wait.Until(() => Shown(next));
        Log.Info(next == win.nextStageButton ? "autoplay: next stage" : "autoplay: next level");
        yield return Tap(next);
    }

    /// <summary>The ways the run went, counted, for its closing line.</summary>
    public static string PathsTaken() =>
        $"{timeUps} time-up(s), {extensions} extension(s), {failures} failure(s), {retries} retry(ies), {skips} skip(s), "
        + $"{specialWins} special level(s), {stageWins} challenge stage(s), {challengesCompleted} challenge(s) completed, "
        + $"{listVisits} list visit(s), {scrolls} scroll(s), {previews} preview(s), {listStarts} start(s) from the level list, {hints} hint(s)";

    /// <summary>The desktop review dialog, asked for after the third level, gets five stars.</summary>
    private IEnumerator AnswerReview()
    {
        yield return Wait.SecondsUnscaled(0.3f);
        if (Platform.PlatformServices.Review is Platform.DesktopReviewDialog { IsOpen: true } dialog && dialog.StarButtons.Count > 0)
            yield return Tap(dialog.StarButtons[^1]);
    }

    /// <summary>
    /// Plays the announced special level or challenge (when both were announced, the kind taken less often so
    /// far) for its video; the other one, and both when no video comes, are let go. The two come one after the
    /// other: the special level first, the challenge once it has been let go.
    /// </summary>
    private IEnumerator TakeAnnouncement(UIManager ui)
    {
        var special = ui.popupSpecialLevel;
        var challenge = ui.popupChallengeUnlocked;
        bool hasSpecial = Shown(special), hasChallenge = Shown(challenge) || (hasSpecial && ui.WaitingPopups > 0);
        if (!hasSpecial && !hasChallenge) yield break;
        bool takeSpecial = hasSpecial && (!hasChallenge || specialsTaken <= challengesTaken);
        if (!takeSpecial && hasSpecial)
        {
            yield return LetGo(special.buttonLoseIt);
            yield return Wait.Until(() => Shown(challenge) || Shown(ui.blockAll));
        }
        var play = takeSpecial ? special.buttonPlay : challenge.buttonPlay;
        float waited = 0;
        while (waited < VideoWaitSeconds && !Shown(ui.blockAll))
        {
            if (Ads.Advertisements.Instance.IsRewardedVideoReady())
            {
                Log.Info(takeSpecial ? "autoplay: playing the new special level" : "autoplay: playing the new challenge");
                yield return Tap(play);
                yield return Wait.Until(() => !Ads.Advertisements.Instance.IsShowingAd);
                yield return Wait.Seconds(0.2f);
                waited += 1;
                continue;
            }
            waited += 1;
            yield return Wait.SecondsUnscaled(1);
        }
        if (Shown(ui.blockAll))
        {
            if (takeSpecial) specialsTaken++;
            else challengesTaken++;
            yield break;
        }
        Log.Info("autoplay: no video came, letting the announcement go");
        if (Shown(special)) yield return LetGo(special.buttonLoseIt);
        // A challenge announced with it comes up once the special level is let go.
        yield return null;
        yield return null;
        if (Shown(challenge)) yield return LetGo(challenge.buttonLoseIt);
    }

    private IEnumerator LetGo(Foundation.Button loseIt)
    {
        yield return Wait.Until(() => Shown(loseIt));
        yield return Tap(loseIt);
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

    private static bool Shown(Component c) => c.GameObject.ActiveInHierarchy;

    /// <summary>Presses the extension once its popup has come in; a video that is not ready yet is asked for again.</summary>
    private IEnumerator BuyTime(PopupTimeUp popup)
    {
        yield return Tap(popup.addMoreTimeButton);
        // The video plays with game time stopped; once it closed, the popup is gone if the time was bought.
        yield return Wait.Until(() => !Ads.Advertisements.Instance.IsShowingAd);
        yield return Wait.Seconds(0.1f);
        if (!Shown(popup))
        {
            extensions++;
            Log.Info("autoplay: bought more time");
        }
        else yield return Wait.Seconds(0.5f);
    }

    private IEnumerator LeaveFailed(PopupFailed popup)
    {
        failures++;
        bool skip = Rng.Value < SkipChance && Ads.Advertisements.Instance.IsRewardedVideoReady();
        Log.Info(skip ? "autoplay: level failed, skipping it" : "autoplay: level failed, trying again");
        if (skip)
        {
            yield return Tap(popup.buttonSkipLevel);
            yield return Wait.Until(() => !Ads.Advertisements.Instance.IsShowingAd);
            // A watched video has the popup block the screen while the scene reloads into the next level.
            if (Shown(popup.blockAll))
            {
                skips++;
                yield break;
            }
            yield return Wait.Seconds(0.5f);
        }
        retries++;
        yield return Tap(popup.buttonTryAgain);
    }

    /// <summary>A finger tap on the middle of a button, after its popup's entrance.</summary>
    private IEnumerator Tap(Component button)
    {
        yield return Wait.SecondsUnscaled(Screens.Popup.EntranceSeconds + 0.3f);
        if (!button.GameObject.ActiveInHierarchy || button.RectTransform is not { } rt) yield break;
        var (min, size) = rt.Rect;
        var p = Screen.CanvasToScreen(rt.LocalToCanvas(min + size / 2));
        Finger.Press(p);
        yield return null;
        yield return Wait.SecondsUnscaled(PressHold);
        Finger.Release(p);
        yield return null;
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

    /// <summary>Where the finger must be for the held shape to snap onto its own cells.</summary>
    public static Vector2 HomeFingerPoint(Shape shape, Camera cam)
    {
        var creator = LevelCreator.instance!;
        var home = creator.level != null ? creator.level.Transform.TransformPoint(new Vector3(shape.originPosition, 0)) : new Vector3(shape.originPosition, 0);
        var world = new Vector3(home.X, home.Y - shape.height * 0.5f - Shape.FingerLift, 0);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point on one of the shape's cubes.</summary>
    public static Vector2 GrabPoint(Shape shape, Camera cam)
    {
        var target = shape.shapeBlocks.Count > 0 ? shape.shapeBlocks[0].Transform.Position : shape.Transform.Position;
        var p = cam.WorldToScreenPoint(target);
        return new Vector2(p.X, p.Y);
    }

    private IEnumerator Drag(Shape wanted)
    {
        var cam = Camera.Main;
        if (cam == null) yield break;
        var from = GrabPoint(wanted, cam);
        Finger.Press(from);
        yield return null;
        // Shapes lie on each other in the tray: carry home whichever one the finger took.
        var held = LevelCreator.instance?.shapeSelector?.Held?.GetComponent<Shape>();
        if (held == null)
        {
            Finger.Release(from);
            yield return Wait.Seconds(PressHold);
            yield break;
        }
        yield return Wait.Seconds(PressHold);
        var to = HomeFingerPoint(held, cam);
        float t = 0;
        while (t < DragSeconds)
        {
            t += Time.DeltaTime;
            float k = Easing.Evaluate(Ease.InOutSine, MathF.Min(1, t / DragSeconds));
            Finger.MoveTo(Vector2.Lerp(from, to, k));
            yield return null;
        }
        float settle = 0;
        while (settle < SettleSeconds)
        {
            settle += Time.DeltaTime;
            Finger.MoveTo(to);
            yield return null;
        }
        Finger.Release(to);
        yield return null;
    }
}
