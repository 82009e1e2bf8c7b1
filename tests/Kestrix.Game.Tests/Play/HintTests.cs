/*
 * Runs hints in the real scene and checks what each one costs, what is reported and where the
 * shape ends up. HintWorld prepares the saved stock and swaps in a scripted ad network and
 * recording analytics before the scene starts, then waits until the level is in play. Tests ask
 * for a hint through Creator.Hint or the H key, advance game time past the flight, and read the
 * stock, the placed shapes and the reports. Payment is tried in order: the free tutorial hint, the
 * stock, then a rewarded video. Preferences, platform services and events are static, so the
 * worlds must not overlap.
 */
using Kestrix.Game.Ads;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;
using Kestrix.Game.Platform;
using Kestrix.Game.Services;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Play;

/// <summary>Hints on the real scene: how each one is paid for, what it reports, and the flight that places a shape.</summary>
[Collection(GameCollection.Name)]
public sealed class HintTests
{
    /// <summary>
    /// The ad unit under which the scripted network is marked ready and raises its callbacks.
    /// </summary>
    private const string RewardedUnit = "house-rewarded";

    // Every cell of the 3x3 board but one corner, cut into four shapes.
    private static Kestrix.Game.Data.LevelTemplate Four() =>
        Make("four", new[] { "RRY", "BBG", "BG." }, 90, P((0, 0), (0, 1)), P((1, 0), (1, 1), (2, 0)), P((0, 2), (1, 2)), P((2, 1)));

    /// <summary>The level in play with a given stock, an ad network the test answers and analytics that record.</summary>
    private sealed class HintWorld : PlayGame
    {
        /// <summary>
        /// Tests play the network's part through this: they mark an ad as ready, then raise
        /// displayed, reward and hidden themselves.
        /// </summary>
        public ScriptedMediation Network { get; }
        public RecordingAnalytics Analytics { get; }

        /// <summary>
        /// Creates the fakes first and passes them on, because the base constructor's callbacks
        /// need them before this class's properties are set.
        /// </summary>
        public HintWorld(int? stock, bool tutorialHintDone = true) : this(stock, tutorialHintDone, new ScriptedMediation(), new RecordingAnalytics()) { }

        private HintWorld(int? stock, bool tutorialHintDone, ScriptedMediation network, RecordingAnalytics analytics)
            : base(new[] { Four() }, hintTutorialDone: tutorialHintDone,
                prefs: () =>
                {
                    // A null stock leaves the key unwritten, as on a new installation; zero is
                    // written and means an empty stock.
                    if (stock is int n) Prefs.SetInt("hint_qty", n);
                },
                platform: () =>
                {
                    PlatformServices.Mediation = network;
                    PlatformServices.AppMetrics = analytics;
                    // One recorder serves both analytics services.
                    PlatformServices.GameAnalytics = analytics;
                })
        {
            // The base constructor has already run here, so the callbacks above had to capture the
            // parameters and not these properties.
            Network = network;
            Analytics = analytics;
            Network.RaiseInitialized();
            WaitForPlay();
        }

        public int Stock => ApplicationManager.Instance!.HintQty;

        /// <summary>The hint and rewarded-video reports, in order (the win's hint_count summary is play's, in <see cref="PlayGame.Calls"/>).</summary>
        public List<string> Reports => Analytics.AppMetrics.Where(e => e == "hint" || e.StartsWith("rewarded", StringComparison.Ordinal)).ToList();

        public int Placed => Creator.shapes.Count(s => s.IsPlaced);
    }

    [Fact]
    public void TheFirstHintOfAnInstallationIsFreeAndFinishesTheHintTutorial()
    {
        using var w = new HintWorld(stock: null, tutorialHintDone: false);
        w.Creator.Hint();
        // A flight ends between 0.55 and 0.65 seconds, as the winning-hint test shows, so 0.7 is
        // enough for the shape to be placed.
        w.Seconds(0.7f);

        Assert.Equal(1, w.Placed);
        // The stock reads 1 although nothing is saved under hint_qty. The free hint leaves both as
        // they were, and is neither counted nor reported.
        Assert.Equal(1, w.Stock);
        Assert.False(Prefs.HasKey("hint_qty"));
        Assert.Equal(0, w.Creator.hintCount);
        Assert.Empty(w.Reports);
        Assert.Equal(1, Prefs.GetInt("IsTutHintDone", 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShapeHintedWhileItGrowsOrFliesBackToTheTrayStaysHomeAtFullSize(bool returning)
    {
        using var w = new HintWorld(stock: 3);
        // Hints take the first unplaced shape in list order, so this is the one the hint will pick
        // while its other animation is still running.
        var shape = w.Creator.shapes.First(s => !s.IsPlaced);
        if (returning)
        {
            // Dropped off the board: it flies back to the tray for 0.3 s.
            w.DragTo(shape, PlayGame.Shifted(shape, 0, 6));
            Assert.True(shape.IsReturning);
        }
        else
        {
            // As a shape that falls in late grows into the tray (on a level of many shapes, after the hint button came).
            shape.SetScale(0);
            shape.Sequence(shape.Scale(2, 0.8));
            w.Seconds(0.5f);
            // Proves the growth is under way but unfinished, so the hint really does interrupt it.
            Assert.InRange(shape.Transform.LocalScale.X, 0.05f, 0.79f);
        }
        w.Creator.Hint();
        // Past the end of the flight and of what it interrupted.
        w.Seconds(3f);

        // The interrupted animation must not win afterwards: a leftover return would pull the
        // shape off the board, and a leftover growth would leave it at the wrong size.
        Assert.True(shape.IsPlaced);
        Assert.False(shape.IsReturning);
        Assert.Equal(1f, shape.Transform.LocalScale.X, 3);
        Assert.Equal(1f, shape.Transform.LocalScale.Y, 3);
        Assert.Equal(new System.Numerics.Vector3(shape.originPosition, Shape.PlacedZ), shape.Transform.LocalPosition);
        Assert.False(shape.selectable!.Enabled);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void AHintFromTheStockTakesOneAndIsReportedOnce(int stock, int left)
    {
        using var w = new HintWorld(stock);
        int changes = 0;
        Kestrix.Game.Foundation.Events.HintQtyChanged += () => changes++;
        w.Creator.Hint();

        // No time has passed since the call, so the hint is paid for, saved and reported when
        // asked for, not when the shape lands.
        Assert.Equal(left, w.Stock);
        Assert.Equal(left, Prefs.GetInt("hint_qty", -1));
        Assert.Equal(1, changes);
        Assert.Equal(1, w.Creator.hintCount);
        Assert.Equal(new[] { "hint" }, w.Reports);
        Assert.DoesNotContain(w.Network.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithAnEmptyStockOnlyAWatchedVideoPlacesTheShape(bool watched)
    {
        using var w = new HintWorld(stock: 0);
        // Without this entry no video is offered, which is the case the next test covers.
        w.Network.Ready.Add((AdFormat.Rewarded, RewardedUnit));
        w.Creator.Hint();
        Assert.Contains("show Rewarded", w.Network.Calls);
        Assert.Equal(new[] { "rewarded_ad_showed {placement=use_hint:String}" }, w.Reports);
        // Showing the video does not start the hint; the flight has to wait for the outcome.
        Assert.False(w.Creator.IsHinting);

        w.Network.Rewarded.RaiseDisplayed(RewardedUnit);
        w.Seconds(1f); // game time stands still behind the video
        Assert.Equal(0, w.Placed);
        // The reward arrives before the video is hidden. Closing without it is the unwatched case
        // and must place nothing.
        if (watched) w.Network.Rewarded.RaiseRewardReceived(RewardedUnit);
        w.Network.Rewarded.RaiseHidden(RewardedUnit);
        w.Seconds(0.7f);

        Assert.Equal(watched ? 1 : 0, w.Placed);
        Assert.Equal(watched ? 1 : 0, w.Creator.hintCount);
        // A watched video pays for its hint directly, so the stock stays at 0 instead of going up
        // and down again.
        Assert.Equal(0, w.Stock);
        var expected = new List<string> { "rewarded_ad_showed {placement=use_hint:String}" };
        if (watched) expected.AddRange(new[] { "rewarded_ad_received {placement=use_hint:String}", "hint" });
        Assert.Equal(expected, w.Reports);
    }

    [Fact]
    public void WithAnEmptyStockAndNoVideoReadyAHintDoesNothing()
    {
        using var w = new HintWorld(stock: 0);
        w.Creator.Hint();
        // Waiting a full flight's length rules out a shape that is placed late.
        w.Seconds(0.7f);
        Assert.Equal(0, w.Placed);
        Assert.Empty(w.Reports);
        Assert.DoesNotContain("show Rewarded", w.Network.Calls);
    }

    [Fact]
    public void TwoQuickHintsPlaceTwoDifferentShapesAtTheirSolvedPositions()
    {
        using var w = new HintWorld(stock: 5);
        w.Creator.Hint();
        w.Step();
        // The first shape is still flying and not yet placed, so the second hint must pass over it
        // and take the next one. Both are paid for, 5 - 2 = 3.
        w.Creator.Hint();
        Assert.True(w.Creator.IsHinting);
        w.Seconds(0.7f);

        Assert.False(w.Creator.IsHinting);
        Assert.Equal(3, w.Stock);
        var placed = w.Creator.shapes.Where(s => s.IsPlaced).ToList();
        Assert.Equal(new[] { w.Creator.shapes[0], w.Creator.shapes[1] }, placed);
        foreach (var s in placed)
        {
            Assert.Equal(new System.Numerics.Vector3(s.originPosition, Shape.PlacedZ), s.Transform.LocalPosition);
            Assert.False(s.selectable!.Enabled);
        }
        // Counts shapes, not cells: the two placed here cover five cells between them.
        Assert.Equal(2, w.Creator.placedBlockNum);
        Assert.False(w.Creator.isWin);
    }

    [Fact]
    public void AHintThatPlacesTheLastShapeWinsWhenItsFlightEnds()
    {
        using var w = new HintWorld(stock: 9);
        // Three shapes are dragged home by hand, so the hint is left with the last one and the
        // summary below must still count a single hint.
        for (int i = 0; i < 3; i++) w.DragTo(w.Creator.shapes[i], w.Creator.shapes[i].originPosition);
        Assert.Equal(3, w.Placed);
        Assert.False(w.Creator.isWin);

        w.Creator.Hint();
        // The win waits for the landing: not yet at 0.55 seconds, done by 0.65.
        w.Seconds(0.55f);
        Assert.False(w.Creator.isWin);
        w.Seconds(0.1f);
        Assert.True(w.Creator.isWin);
        Assert.Contains(w.Calls, c => c.StartsWith("hint_count level=2 state=level_complete count=1", StringComparison.Ordinal));

        // Every shape placed: a further hint changes nothing.
        w.Creator.Hint();
        w.Seconds(0.7f);
        // Nine minus the one hint that placed a shape; the request with nothing left to place
        // costs nothing and is not reported.
        Assert.Equal(8, w.Stock);
        Assert.Equal(new[] { "hint" }, w.Reports);
        Assert.Equal(1, w.Creator.hintCount);
    }

    [Fact]
    public void TheHKeyAsksForAHintAndTellsTheBusButNotWhileAShapeIsHeld()
    {
        using var w = new HintWorld(stock: 2);
        int clicked = 0;
        Kestrix.Game.Foundation.Events.HintClicked += () => clicked++;

        // Holding a shape blocks the key: neither the event is raised nor the stock touched.
        var held = w.Pick(w.Creator.shapes[3]);
        Assert.NotNull(held);
        Keyboard.Press(Key.H);
        w.Step();
        Assert.Equal(0, clicked);
        Assert.Equal(2, w.Stock);
        w.Host.Release(Finger.Position);
        // Gives the released shape time to settle before the key is tried again.
        w.Seconds(1f);

        Keyboard.Press(Key.H);
        w.Step();
        // With nothing held, the same key raises the event once and takes one hint, from 2 to 1.
        Assert.Equal(1, clicked);
        Assert.Equal(1, w.Stock);
        w.Seconds(0.7f);
        Assert.True(w.Creator.shapes[0].IsPlaced);
    }
}
