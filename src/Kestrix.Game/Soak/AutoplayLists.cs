using System.Collections;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using static Kestrix.Game.Soak.AutoplayCounts;

namespace Kestrix.Game.Soak;

/// <summary>
/// The autoplayer's visits to the lists: now and then, after a win, it goes to the level list (or, after a
/// challenge, to its list) instead of on (see <see cref="ListChance"/>); there it scrolls, turns a finished
/// level's or challenge's preview, and starts the next level from the home screen or from its cell in the level
/// list. The first visit takes every way through them once.
/// </summary>
internal static class AutoplayLists
{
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

    static AutoplayLists() => StaticReset.Register(ResetStatics);

    public static void ResetStatics()
    {
        toured = false;
        listDraws = null;
    }

    /// <summary>A finished challenge: whether the player goes to the challenge list to see the model.</summary>
    public static bool LooksAtModel() => ListDraw < ModelLookChance;

    /// <summary>A win: whether the player goes to the list instead of on.</summary>
    public static bool GoesToList() => wins >= FirstListVisitAfter && (!toured || ListDraw < ListChance);

    /// <summary>
    /// The home screen's stay: a list the last win asked for is looked through first; then, now and then, the
    /// challenge list; the next level starts from its cell in the level list or from Play.
    /// </summary>
    public static IEnumerator PlayFromHome(UIManager ui, LevelCreator creator)
    {
        bool full = !toured && wins >= FirstListVisitAfter;
        toured |= full;
        bool challengesSeen = false;
        if (Autoplay.Shown(ui.collectionScreen)) yield return BrowseLevels(ui, full, start: false);
        if (Autoplay.Shown(ui.challenges))
        {
            challengesSeen = true;
            yield return BrowseChallenges(ui, full);
        }
        if (Autoplay.Shown(ui.homeScreen) && !challengesSeen && (full || (toured && ListDraw < ChallengeListChance)))
        {
            yield return Autoplay.Tap(ui.homeScreen.challengeButton);
            if (Autoplay.Shown(ui.challenges)) yield return BrowseChallenges(ui, full);
        }
        if (Autoplay.Shown(ui.homeScreen) && (full || (toured && ListDraw < ListStartChance)))
        {
            yield return Autoplay.Tap(ui.homeScreen.collectionButton);
            if (Autoplay.Shown(ui.collectionScreen)) yield return BrowseLevels(ui, look: false, start: true);
        }
        if (creator.level != null || !Autoplay.Shown(ui.homeScreen)) yield break;
        Log.Info("autoplay: play from the home screen");
        // An app-open ad that comes up over the screen as the finger goes down takes the press, as it would a
        // person's: press again once the screen is back.
        while (creator.level == null)
        {
            if (Autoplay.Shown(ui.homeScreen)) yield return Autoplay.Tap(ui.homeScreen.playButton);
            yield return Wait.SecondsUnscaled(1f);
        }
    }

    /// <summary>
    /// The level list: a scroll and a finished level's preview, each for a seeded share of the visits (always
    /// with <paramref name="look"/>); with <paramref name="start"/> the finger then finds the current level's
    /// cell and plays it, and goes back home when there is none to play.
    /// </summary>
    private static IEnumerator BrowseLevels(UIManager ui, bool look, bool start)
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
                yield return Autoplay.Tap(done[ListPick(done.Count)].container);
                if (Autoplay.Shown(levels.preview))
                {
                    yield return TurnPreview(levels.PreviewImage);
                    previews++;
                    Log.Info("autoplay: level preview turned");
                    yield return Autoplay.Tap(levels.previewBackButton);
                }
            }
        }
        if (start)
        {
            var creator = LevelCreator.Instance!;
            yield return BringIntoView(levels.list, CurrentLevelRow());
            var cell = VisibleLevelCells(levels.list).FirstOrDefault(c => c.IsCurrentLevel && InView(levels.list, c));
            if (cell != null)
            {
                yield return Autoplay.Tap(cell.container);
                if (creator.level != null)
                {
                    listStarts++;
                    Log.Info("autoplay: level started from the level list");
                    yield break;
                }
            }
        }
        if (Autoplay.Shown(levels)) yield return Autoplay.Tap(levels.BackButton);
    }

    /// <summary>The challenge list: a complete challenge's model for a seeded share of the visits (always with <paramref name="look"/>), then back home.</summary>
    private static IEnumerator BrowseChallenges(UIManager ui, bool look)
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
            yield return Autoplay.Tap(complete[ListPick(complete.Count)]);
            if (Autoplay.Shown(challenges.preview))
            {
                yield return TurnPreview(challenges.PreviewImage);
                previews++;
                Log.Info("autoplay: challenge preview turned");
                yield return Autoplay.Tap(challenges.previewBackButton);
            }
        }
        yield return Autoplay.Tap(challenges.BackButton);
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
    private static IEnumerator ScrollAround(UiListView list)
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
        var current = LevelCreator.Instance?.GetCurrentLevelData();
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
        yield return Gestures.Drag(from, to, moves: 24, holdFrames: 12);
        float waited = 0;
        while (waited < 2f && (list.Scroller.Velocity != Vector2.Zero || list.Scroller.IsDragging))
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        yield return Wait.SecondsUnscaled(0.2f);
    }

    /// <summary>A finger drags across the preview picture and lets go; the model springs back.</summary>
    private static IEnumerator TurnPreview(RawImage picture)
    {
        yield return Wait.SecondsUnscaled(0.3f);
        if (!picture.GameObject.ActiveInHierarchy || picture.RectTransform is not { } rt) yield break;
        var from = Screen.CanvasToScreen(rt.LocalToCanvas(Vector2.Zero));
        var to = Screen.CanvasToScreen(rt.LocalToCanvas(new Vector2(260, 120)));
        yield return Gestures.Drag(from, to, moves: 30, holdFrames: 0);
        yield return Wait.SecondsUnscaled(1f);
    }
}
