/*
 * Plays the screens through ScreensGame and judges the result by where elements lie, what a press
 * reaches and what the clock reads. Box reduces an element to its canvas bounds, Overlap compares
 * two such boxes, and AssertClear uses both to check that a message is shown clear of the tapped
 * element, its card and the banner's band. The canvas has its origin in the centre with y pointing
 * up, so its bottom edge is at minus half the reference height. Scenes need steps or seconds to
 * pass before positions and texts are read.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.UI;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>
/// Every press answers in sight: a video button with no video says so, a settings row flips from anywhere on
/// it, a popup's dim reaches the window's edges, a message keeps clear of the tap and the banner, and the
/// clock never reads 00:00 while time is left.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class NothingHiddenTests
{
    private static LevelTemplate[] Levels() => TimeUpAndFailureTests.MainLevels();

    /// <summary>Axis-aligned canvas box of an element.</summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        // The minimum and maximum are taken over all four corners, so the order in which they are
        // filled in does not matter.
        Span<Vector2> k = stackalloc Vector2[4];
        rt.GetCanvasCorners(k);
        return (Vector2.Min(Vector2.Min(k[0], k[1]), Vector2.Min(k[2], k[3])), Vector2.Max(Vector2.Max(k[0], k[1]), Vector2.Max(k[2], k[3])));
    }

    /// <summary>
    /// Strict comparisons let boxes touch: one spanning 0 to 10 and one spanning 10 to 20 do not
    /// overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>The message is on screen, clear of what was tapped (and of the card it is on) and of the banner's band.</summary>
    private static void AssertClear(ScreensGame game, UiMessage message, RectTransform tapped, RectTransform? card = null)
    {
        game.Step(2);
        Assert.True(game.Shown(message), $"{message.GameObject.Name} is not shown");
        var box = Box(message.RectTransform!);
        // The lower bound matters as well: a collapsed box of no height would pass the overlap
        // checks without showing anything.
        Assert.InRange(box.Max.Y - box.Min.Y, 1f, UiMessage.MaxHeight);
        foreach (var covered in card == null ? new[] { tapped } : new[] { tapped, card })
        {
            var target = Box(covered);
            Assert.False(Overlap(box, target), $"the message {box} covers {covered.GameObject.Name} at {target}");
        }
        // Half the height below the centre is the bottom edge, and the band rises from there. A
        // canvas 1000 high with a band of 100 would give -400.
        float bannerTop = -Canvas.ReferenceSize.Y / 2 + Theme.BannerHeight;
        Assert.True(box.Min.Y > bannerTop, $"the message {box} reaches into the banner's band (top {bannerTop})");
        Assert.True(box.Max.Y < Canvas.ReferenceSize.Y / 2, $"the message {box} is above the screen");
    }

    [Theory]
    [InlineData("add more time")]
    [InlineData("skip level")]
    [InlineData("gift")]
    [InlineData("hint")]
    public void AVideoButtonPressedWithNoVideoReadySaysSoAndChangesNothing(string button)
    {
        // These two cases start with no hints in stock. With hints left, the hint button would
        // have no need of a video.
        bool emptyStock = button is "gift" or "hint";
        // The gift case starts at level 3, where the gift popup is up after two steps; the others
        // reach their button by playing level 2.
        using var game = new ScreensGame(Levels(), currentLevel: button == "gift" ? 3 : 2,
            prefs: () => { if (emptyStock) Prefs.SetInt(StoredKeys.HintQtyKey, 0); });
        game.Step(2);
        Kestrix.Game.Foundation.Button pressed;
        switch (button)
        {
            case "gift":
                pressed = game.Ui.popupGift.buttonGetIt;
                break;
            case "hint":
                game.WaitForCountdown();
                game.Seconds(3f);
                pressed = game.Ui.gameScreen.buttonHint;
                Assert.True(game.Shown(game.Ui.gameScreen.hintVideoNode), "the hint button should show its video badge");
                break;
            // The failed popup comes when time runs out a second time, so the first time up is
            // answered with a watched video. No other video is made ready after it, which leaves
            // the skip button without one.
            case "skip level":
                game.WaitForCountdown();
                game.RunOutOfTime();
                game.VideoReady();
                game.Tap(game.Ui.popupTimeUp.addMoreTimeButton);
                game.FinishVideo(watched: true);
                game.RunOutOfTime();
                pressed = game.Ui.popupFailed.buttonSkipLevel;
                break;
            default:
                game.WaitForCountdown();
                game.RunOutOfTime();
                pressed = game.Ui.popupTimeUp.addMoreTimeButton;
                break;
        }
        // Compared as a difference, because the skip level case has already shown one video on the
        // way.
        int shows = game.Network.Count("show Rewarded");
        int level = LevelCreator.CurrentLevel, loads = SceneManager.LoadCount;
        var message = MessagesManager.Instance!.noAdsAvailable;
        // The message must be absent beforehand, or the check after the press would prove nothing.
        Assert.False(game.Shown(message));

        game.Tap(pressed);
        // On a popup the message keeps clear of the whole card, its title included.
        var card = button == "hint" ? null : pressed.GetComponentInParent<Popup>()!.RectTransform;
        AssertClear(game, message, pressed.RectTransform!, card);
        Assert.True(game.Shown(pressed), "the press should leave its popup or screen as it was");
        Assert.Equal(shows, game.Network.Count("show Rewarded"));
        Assert.Equal(level, LevelCreator.CurrentLevel);
        Assert.Equal(loads, SceneManager.LoadCount);
        // No shape was placed, so no hint was given without the video.
        if (button == "hint") Assert.All(game.Creator.shapes, s => Assert.False(s.IsPlaced));
        if (button == "gift") Assert.Equal(0, StoredKeys.HintQty.Value);
    }

    /// <summary>
    /// Names the row and the missing part on failure, so a renamed child does not end in a bare
    /// null reference.
    /// </summary>
    private static GameObject Child(Component row, string name) =>
        row.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"{row.GameObject.Name} has no {name}");

    [Theory]
    [InlineData("Label")]
    [InlineData("Icon")]
    [InlineData("switch")]
    public void ASettingsRowFlipsWhereverItIsPressed(string part)
    {
        using var game = new ScreensGame(Levels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Tap(game.Ui.gameScreen.buttonSettings);
        var popup = game.Ui.popupSettings;
        // Waits out the popup's entrance, so the taps go to rows that have stopped moving.
        game.Seconds(Popup.EntranceSeconds + 0.05f);
        // Pairs a toggle with the preference it writes. The fallback is what an unset key means:
        // on for sound, music and vibration, off for symbols.
        var rows = new (ToggleSetting Toggle, Func<bool> Stored)[]
        {
            (popup.toggleSound, () => Prefs.GetInt(StoredKeys.SoundOnKey, 1) == 1),
            (popup.toggleMusic, () => Prefs.GetInt(StoredKeys.MusicOnKey, 1) == 1),
            (popup.toggleVibration, () => Prefs.GetInt(StoredKeys.VibrateOnKey, 1) == 1),
            (popup.toggleSymbols, () => Prefs.GetInt(StoredKeys.SymbolsOnKey, 0) == 1),
        };
        foreach (var (toggle, stored) in rows)
        {
            bool before = toggle.IsOn;
            var target = Child(toggle, part).RectTransform!;
            game.Host.Tap(target);
            // Lets the first press finish its release before the same spot is tapped again.
            game.Seconds(Theme.ReleaseTime);
            Assert.True(toggle.IsOn != before, $"{toggle.GameObject.Name}: a press on its {part} did not flip it");
            Assert.Equal(toggle.IsOn, stored());
            // The second tap flips the row back, which shows that it works in both directions and
            // leaves the setting as it was found.
            game.Host.Tap(target);
            Assert.Equal(before, toggle.IsOn);
        }
        Assert.True(game.Shown(popup));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 1400)]
    public void APopupsDimCoversTheWholeWindowAndTakesTheTouchesInTheBars(int width, int height)
    {
        using var game = new ScreensGame(Levels(), currentLevel: 2);
        game.WaitForCountdown();
        game.Tap(game.Ui.gameScreen.buttonSettings);
        // The window changes shape while the popup is open: the dim follows it.
        Screen.SetSize(width, height);
        // The popup opened at the old window size, so these steps give the dim time to take on the
        // new one.
        game.Step(2);
        var dim = game.Ui.popupSettings.Transform.Find("Dim")!.GameObject;
        var (min, max) = Box(dim.RectTransform!);
        // The dim is measured in canvas units but has to cover the window, so its corners are
        // converted to pixels. Half a pixel is allowed for rounding.
        var low = Screen.CanvasToScreen(min);
        var high = Screen.CanvasToScreen(max);
        Assert.True(low.X <= 0.5f && low.Y <= 0.5f && high.X >= width - 0.5f && high.Y >= height - 0.5f,
            $"the dim spans {low}-{high} of a {width}x{height} window");
        // A corner of the window lies in a letterbox bar: the dim takes a press there.
        var corner = new Vector2(2, 2);
        Assert.True(Screen.ScreenToCanvas(corner).X < -Canvas.ReferenceSize.X / 2 || Screen.ScreenToCanvas(corner).Y < -Canvas.ReferenceSize.Y / 2, "the corner should be outside the canvas");
        // The hit must be the dim itself. A null here would mean that a press in the bar falls
        // past the popup.
        Assert.Same(dim, UiPointer.HitTest(corner));
    }

    [Fact]
    public void AMessageKeepsClearOfTheLockedCellTappedAtTheTopOrTheBottomOfTheList()
    {
        // Twenty levels with the current one at 0 leave the rest locked and fill more than enough
        // rows to reach both ends of the view.
        var normals = Enumerable.Range(0, 20).Select(i => Make("n" + i, new[] { "RY" }, 60, P((0, 0), (0, 1)))).ToArray();
        using var game = new ScreensGame(normals, currentLevel: 0, forcePlay: false, navigation: () =>
        {
            LevelStorage.GetMainCollection();
            LevelStorage.mainCollection = new LevelCollection { levelTemplates = normals.ToList() };
        });
        game.Step();
        game.Ui.homeScreen.OnCollectionButtonClicked();
        game.Step(2);
        var screen = game.Ui.collectionScreen;
        var view = Box(screen.list.RectTransform!);
        var message = MessagesManager.Instance!.playMore;
        var tapped = new List<float>();
        for (int row = 0; row < screen.list.NumberOfCells; row++)
        {
            var cellRow = screen.list.GetActiveCell(row);
            // Rows outside the view have no active cell and are passed over; the list is not
            // scrolled here.
            if (cellRow == null) continue;
            foreach (var cell in cellRow.GetComponent<LevelCellView>()!.rowCellViews)
            {
                // Hidden cells cannot be tapped, and the current level would start and leave the
                // list instead of showing the message.
                if (!cell.GameObject.ActiveInHierarchy || cell.IsCurrentLevel) continue;
                var rt = cell.container.RectTransform!;
                var box = Box(rt);
                var centre = (box.Min + box.Max) / 2;
                if (centre.Y < view.Min.Y || centre.Y > view.Max.Y) continue; // out of the list's view
                game.Host.Tap(rt);
                AssertClear(game, message, rt);
                tapped.Add(centre.Y);
                game.Seconds(3f); // the message has gone again
                Assert.False(game.Shown(message));
            }
        }
        // Guards against a loop that skipped everything and so checked nothing.
        Assert.True(tapped.Count >= 4, $"only {tapped.Count} locked cells were in view");
        // The tapped cells must reach into the lowest quarter of the canvas and above its middle,
        // since a message that dodges in one half may cover the cell in the other.
        Assert.True(tapped.Min() < -Canvas.ReferenceSize.Y / 4 && tapped.Max() > 0, $"the cells tapped lay from {tapped.Min()} to {tapped.Max()}");
        Assert.True(game.Shown(screen));
    }

    [Fact]
    public void TheRunningClockRoundsUpAndReads0000OnlyWhenTheTimeIsUp()
    {
        var level = Make("pair", new[] { "RR", "YY" }, 59.99f, P((0, 0), (0, 1)), P((1, 0), (1, 1)));
        // The level is given three times so that the current level, 2, has an entry.
        using var game = new ScreensGame(new[] { level, level, level }, currentLevel: 2);
        game.Step(2);
        var text = game.Ui.gameScreen.timeText;
        Assert.Equal("00:59", text.Shown); // before the countdown: whole seconds, truncated
        game.WaitForCountdown();
        game.Step();
        // Once running, the clock rounds up, so it can read a minute although it showed 00:59
        // before the countdown.
        Assert.Equal("01:00", text.Shown); // 59.97 s left
        var clock = game.Creator.countTime!;
        // Two frames to each value, so the screen has copied the clock whichever of them updates first.
        foreach (var (left, shown) in new[] { (30.5f, "00:31"), (0.9f, "00:01"), (0.4f, "00:01"), (0.05f, "00:01") })
        {
            // Two frames of 1/60 s are added in advance because the two steps below use them up.
            // The clock is then back at the listed value when the text is read: 0.9 is set as
            // about 0.933.
            clock.CurrentValue = left + 2f / 60;
            game.Step(2);
            Assert.Equal(shown, text.Shown);
        }
        Assert.False(game.Shown(game.Ui.popupTimeUp));
        // The 0.05 s left is three frames, so four steps take the clock to zero, and the popup
        // comes together with 00:00.
        game.Step(4);
        Assert.Equal("00:00", text.Shown);
        Assert.True(game.Shown(game.Ui.popupTimeUp));
    }
}
