/*
 * Plays the placing lesson of the first level and the hint lesson of the second on a running game,
 * and checks what is highlighted, held back and stored. PlayGame is given small levels, a level
 * number and the two lesson flags; the tests then drag shapes, tap buttons or raise events, and
 * read TutorialsManager, LevelCreator and the stored keys. WaitForPlay or a step comes first,
 * because the manager and the level exist only once the scene is running. The lessons work through
 * static events, so one test also counts the subscribers across a scene reload.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Services;
using Kestrix.Game.Tests.Play;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.AppServices;

/// <summary>The two lessons on the real scene: the placing lesson of the first level and the hint lesson of the second.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialTests
{
    /// <summary>
    /// All eight filled cells belong to a shape: two R, three B, two Y and the single G, in that
    /// order. Placing all four therefore clears the board and wins, which the hint lesson's last
    /// check relies on.
    /// </summary>
    private static Kestrix.Game.Data.LevelTemplate FourShapes() =>
        Make("four", new[] { "RRY", "BBY", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2)), P((2, 1)));

    /// <summary>
    /// Level numbers count from zero, so 0 is the first level and 1 the second.
    /// </summary>
    private static PlayGame FirstLevel() => new(new[] { FourShapes(), FourShapes() }, currentLevel: 0, tutorialDone: false, hintTutorialDone: false);
    private static PlayGame SecondLevel() => new(new[] { FourShapes(), FourShapes() }, currentLevel: 1, tutorialDone: true, hintTutorialDone: false);

    private static TutorialsManager Tutorials => TutorialsManager.Instance!;

    /// <summary>
    /// Entry i belongs to shape i of the level, so the position of the true value tells which
    /// shape's ghost is up.
    /// </summary>
    private static bool[] GhostsShown(LevelCreator c) => c.tutorialShapes.Select(g => g.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void TheFirstLevelHoldsItsCountdownUntilThePlayerTapsToContinueAfterTheFirstPlacement()
    {
        using var play = FirstLevel();
        play.WaitForPlay();
        var c = play.Creator;
        var t = Tutorials;
        Assert.True(t.highlight.IsShown);
        Assert.Equal("Press and hold a piece", t.highlight.Caption);
        Assert.False(t.highlight.CenterCatchesTouches); // the pick goes through to the tray
        // The countdown waits for the lesson, and the settings button stays hidden for as long.
        Assert.False(c.countTime!.IsRunning);
        Assert.False(play.Ui.gameScreen.buttonSettings.GameObject.ActiveSelf);

        var shape = c.shapes[0];
        play.DragTo(shape, shape.originPosition);
        Assert.True(shape.IsPlaced);
        // The flag is stored by the placement, before the tap that ends the lesson.
        Assert.Equal(1, Prefs.GetInt("IsTutPlaceDone", 0));
        Assert.False(t.tapToContinue.GameObject.ActiveSelf);
        // The prompt comes only after its delay; the extra 0.05 s takes the clock safely past it.
        play.Seconds(TutorialsManager.TapToContinueDelay + 0.05f);
        Assert.True(t.tapToContinue.GameObject.ActiveSelf);
        play.Seconds(3f);
        Assert.False(c.countTime.IsRunning); // still held: the lesson is not over until the tap
        // More than three seconds have gone by and the full 90 are still there, so the wait costs
        // the player nothing.
        Assert.Equal(90f, c.countTime.CurrentValue);

        play.Host.Tap(t.tapToContinue.RectTransform!);
        Assert.False(t.tapToContinue.GameObject.ActiveSelf);
        Assert.True(c.countTime.IsRunning);
        Assert.True(c.IsStartCountdown);
        Assert.True(play.Ui.gameScreen.buttonSettings.GameObject.ActiveSelf);
        play.Seconds(1f);
        // One second after the tap the clock reads about 89, which shows that it started from 90
        // with the tap.
        Assert.InRange(c.countTime.CurrentValue, 88.9f, 89.1f);
    }

    [Fact]
    public void TheGhostAndArrowShowOnlyForTheHeldShapeAndTheTrayHighlightGoesOnTheFirstPickOnly()
    {
        using var play = FirstLevel();
        play.WaitForPlay();
        var c = play.Creator;
        var t = Tutorials;
        Assert.All(GhostsShown(c), Assert.False);

        // A wrong drop: the ghost shows while held, and everything hides on release.
        var first = c.shapes[1];
        // The callback runs while the shape is still held, the only moment at which ghost and
        // arrow can be seen. Once DragTo returns, the shape has been released.
        play.DragTo(first, PlayGame.Shifted(first, 1, 0), whileHeld: () =>
        {
            Assert.Equal(new[] { false, true, false, false }, GhostsShown(c));
            Assert.True(t.arrow.GameObject.ActiveSelf);
            Assert.True(t.holdAndDragText.GameObject.ActiveSelf);
            // The arrow stands under the ghost on the screen.
            var ghost = c.tutorialShapes[1].Transform.GetChild(0).Position;
            // Screen pixels become canvas units: dividing by the screen size gives 0 to 1, taking
            // off 0.5 puts the origin in the middle, and the reference size scales it. A point at
            // half the width and height becomes (0, 0), one at a quarter of the width -0.25 of the
            // reference width.
            var ghostOnCanvas = Kestrix.Engine.UI.Canvas.ReferenceSize * (new Vector2(play.ScreenOf(ghost).X / Screen.Width, play.ScreenOf(ghost).Y / Screen.Height) - new Vector2(0.5f));
            Assert.InRange(ghostOnCanvas.Y - t.arrow.RectTransform!.AnchoredPosition.Y, TutorialsManager.ArrowOffset - 80, TutorialsManager.ArrowOffset + 80);
        });
        Assert.False(first.IsPlaced);
        Assert.All(GhostsShown(c), Assert.False);
        Assert.False(t.arrow.GameObject.ActiveSelf);
        Assert.False(t.isHighlightTray);
        // The overlay may still be fading or already be gone right after the release; a second
        // later it has to be gone.
        Assert.True(t.highlight.IsDismissing || !t.highlight.IsShown);
        play.Seconds(1f);
        Assert.False(t.highlight.IsShown);

        // Something else put up the overlay: a later pick leaves it alone.
        t.highlight.Show(play.Ui.gameScreen.buttonHint.RectTransform!, t.defaultOptions.ToHighlight());
        play.Seconds(2f); // the shape is back in the tray
        // Raised directly instead of by a drag, so no release follows and the ghost of shape 2
        // stays up to be checked.
        Events.OnShapeSelected(2);
        Assert.Equal(new[] { false, false, true, false }, GhostsShown(c));
        Assert.True(t.highlight.IsShown);
        Assert.False(t.highlight.IsDismissing);
        Assert.Equal(0, Prefs.GetInt("IsTutPlaceDone", 0)); // nothing placed yet: the lesson comes back next launch
    }

    [Fact]
    public void TheSecondLevelPointsAtTheHintButtonAfterEveryPlacedShapeUntilItIsPressed()
    {
        using var play = SecondLevel();
        play.WaitForPlay();
        var c = play.Creator;
        var t = Tutorials;
        var hint = play.Ui.gameScreen.buttonHint;
        Assert.True(t.isRegisterTut2);
        // The hint button is hidden until the first shape has been placed.
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.False(t.highlight.IsShown);

        play.DragTo(c.shapes[0], c.shapes[0].originPosition);
        Assert.True(hint.GameObject.ActiveSelf);
        Assert.True(t.highlight.IsShown);
        Assert.Equal("Tap here when you need help", t.highlight.Caption);
        Assert.False(t.highlight.CenterCatchesTouches);
        var (min, size) = t.highlight.Hole;
        Span<Vector2> corners = stackalloc Vector2[4];
        hint.RectTransform!.GetCanvasCorners(corners);
        // Strict comparisons: the hole must leave some room on all four sides of the button.
        foreach (var p in corners) Assert.True(p.X > min.X && p.Y > min.Y && p.X < min.X + size.X && p.Y < min.Y + size.Y, $"{p} outside the hole");

        // A tap on the dim puts it away; the next placement brings it back.
        play.Host.Tap(Screen.CanvasToScreen(new Vector2(0, -200)));
        // Leaves time for the overlay to finish going away before the next placement has to bring
        // it back.
        play.Seconds(0.5f);
        Assert.False(t.highlight.IsShown);
        play.DragTo(c.shapes[1], c.shapes[1].originPosition);
        Assert.True(t.highlight.IsShown);

        // The button pressed through the hole: the free hint, the flag, and no more highlights.
        int placed = c.shapes.Count(s => s.IsPlaced);
        Assert.Equal(0, Prefs.GetInt("IsTutHintDone", 0));
        play.Seconds(0.5f);
        play.Host.Tap(hint.RectTransform!);
        // The press ends the lesson at once, before the hint itself has finished its work.
        Assert.True(t.highlight.IsDismissing);
        Assert.False(t.isRegisterTut2);
        play.Seconds(1.5f);
        // Two shapes were placed by hand and the hint adds the third, so the first unplaced shape
        // below is also the last one.
        Assert.Equal(placed + 1, c.shapes.Count(s => s.IsPlaced));
        Assert.Equal(1, Prefs.GetInt("IsTutHintDone", 0));
        Assert.False(t.highlight.IsShown);
        var last = c.shapes.First(s => !s.IsPlaced);
        play.DragTo(last, last.originPosition);
        Assert.False(t.highlight.IsShown);
        // The fourth placement brings no highlight, since the lesson has stopped listening, and it
        // completes the board.
        Assert.True(c.isWin);
    }

    [Theory]
    [InlineData(0, true, false)]   // first level, lesson pending: placing handlers only
    [InlineData(1, false, true)]   // second level, hint lesson pending: hint handlers only
    [InlineData(2, false, false)]
    public void EachLessonListensOnlyInItsOwnLevelAndLetsGoWithTheScene(int level, bool placing, bool hint)
    {
        // Both lessons are pending in each case, so the level number alone decides which of them
        // listens.
        using (var play = new PlayGame(new[] { FourShapes(), FourShapes(), FourShapes() }, currentLevel: level, tutorialDone: false, hintTutorialDone: false))
        {
            play.Step();
            Assert.Equal(placing, Tutorials.isRegister);
            Assert.Equal(hint, Tutorials.isRegisterTut2);
            Assert.Equal(placing ? 1 : 0, Events.SubscriberCount("ShapeSelected"));
            Assert.Equal(hint ? 1 : 0, Events.SubscriberCount("HintClicked"));
            // The old scene's manager has to unsubscribe when it goes; otherwise the count would
            // rise to 2 and one pick would be handled twice.
            Kestrix.Engine.SceneManager.ReloadScene();
            play.Step(2);
            Assert.Equal(placing ? 1 : 0, Events.SubscriberCount("ShapeSelected")); // the new scene's manager, not two
        }
    }

    [Fact]
    public void OnlySettingAFlagTrueStoresIt()
    {
        using var play = new PlayGame(new[] { FourShapes() }, currentLevel: 3);
        play.Step();
        var t = Tutorials;
        // Removes the key so that a write of false would show up as a key that exists.
        Prefs.DeleteKey("IsTutPlaceDone");
        t.IsTutorialPlaceDone = false;
        t.IsTutorialHintDone = false;
        Assert.False(Prefs.HasKey("IsTutPlaceDone"));
        // Setting false does not take back a finished lesson: the stored 1 is left as it was.
        Assert.Equal(1, Prefs.GetInt("IsTutHintDone", 0)); // stored earlier stays
        t.IsTutorialPlaceDone = true;
        Assert.Equal(1, Prefs.GetInt("IsTutPlaceDone", 0));
    }
}
