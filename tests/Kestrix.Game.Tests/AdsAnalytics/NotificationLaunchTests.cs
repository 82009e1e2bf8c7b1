/*
 * Checks that a launch counts as opened from a notification only when its extra "message" is
 * exactly "notif", and that this is reported once per process. NotificationsManager asks the
 * launch bridge for an activity, that for an intent and that for the extra; activity and intent
 * are handles that must be given back. The tests count intent reads and open handles on the
 * bridge, and events in the metrics file. FailingBridge breaks the chain at a chosen step to show
 * that a failed lookup ends as a normal launch.
 */
using System.Text.Json;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Services;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class NotificationLaunchTests
{
    /// <summary>
    /// Counts the events in a file that holds one JSON object per line. No file means that nothing
    /// was recorded and counts as zero; a line that is not valid JSON throws and fails the test.
    /// </summary>
    private static int NotificationEvents(string dataDir)
    {
        string path = Path.Combine(dataDir, DesktopAppMetrics.FileName);
        if (!File.Exists(path)) return 0;
        return File.ReadAllLines(path).Count(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString() == "open_app_by_notification");
    }

    /// <summary>
    /// The match is exact: another case, a space on either side or a different key is not reported.
    /// A null extra means that the launch carries none.
    /// </summary>
    [Theory]
    [InlineData("message", "notif", true)]
    [InlineData("message", "Notif", false)]
    [InlineData("message", "notif ", false)]
    [InlineData("message", " notif", false)]
    [InlineData("message", "", false)]
    [InlineData("msg", "notif", false)]
    [InlineData(null, null, false)]
    public void OnlyTheExactMarkerIsReportedAsALaunchFromANotification(string? extra, string? value, bool reported)
    {
        var options = new GameOptions();
        if (extra != null) options.LaunchExtras[extra] = value!;
        using var game = new GameHarness(options);
        game.Host.StepSeconds(0.5f);

        Assert.Equal(reported ? 1 : 0, NotificationEvents(game.DataDir));
        Assert.Equal(reported, Log.Contains("Open by notification"));
        var bridge = Assert.IsType<DesktopLaunchBridge>(PlatformServices.Launch);
        // The intent is read once and its handles are returned in every case, whether or not the
        // marker was there.
        Assert.Equal(1, bridge.IntentReads);
        Assert.Equal(0, bridge.OpenHandles);
    }

    /// <summary>A launch bridge whose native calls fail at a chosen step; it counts the handles still held.</summary>
    private sealed class FailingBridge : ILaunchBridge, ILaunchActivity, ILaunchIntent
    {
        /// <summary>
        /// Empty matches none of the steps, so without a choice nothing fails.
        /// </summary>
        public string FailAt = "";
        public int OpenHandles;

        /// <summary>
        /// One object plays all the roles, so each successful lookup adds one and each Dispose
        /// takes one off. The throw comes before the count: failing at "extra" leaves two handles
        /// to release, at "intent" one, at "activity" none.
        /// </summary>
        public ILaunchActivity? CurrentActivity()
        {
            if (FailAt == "activity") throw new InvalidOperationException("no activity");
            OpenHandles++;
            return this;
        }

        public ILaunchIntent? GetIntent()
        {
            if (FailAt == "intent") throw new InvalidOperationException("no intent");
            OpenHandles++;
            return this;
        }

        public string? GetStringExtra(string name) => FailAt == "extra" ? throw new InvalidOperationException("no extra") : "notif";

        public void Dispose() => OpenHandles--;
    }

    [Theory]
    [InlineData("activity")]
    [InlineData("intent")]
    [InlineData("extra")]
    public void AFailingNativeLookupIsANormalLaunchAndReleasesEveryHandle(string failAt)
    {
        var bridge = new FailingBridge { FailAt = failAt };
        using var game = new GameHarness(boot: false);
        game.Host.ExpectError("Launch intent not readable: ");
        // The bridge must be in place before the manager is added, which is why the harness does
        // not boot the game.
        PlatformServices.Launch = bridge;
        new GameObject("NotificationsManager").AddComponent<NotificationsManager>();
        game.Host.StepSeconds(0.5f);

        Assert.Equal(0, bridge.OpenHandles);
        Assert.Equal(0, NotificationEvents(game.DataDir));
        Assert.False(Log.Contains("Open by notification"));
        // The whole list is compared, so the failure is logged once, with the exception's own text
        // at the end.
        Assert.Equal(new[] { "Launch intent not readable: no " + failAt }, game.Host.Errors);
    }

    [Fact]
    public void TheMarkerIsReadOncePerProcess()
    {
        var options = new GameOptions();
        options.LaunchExtras["message"] = "notif";
        using var game = new GameHarness(options);
        game.Host.Step(3);
        for (int i = 0; i < 2; i++)
        {
            EngineLoop.SetPaused(true);
            game.Host.Step();
            EngineLoop.SetPaused(false);
            game.Host.Step();
        }
        Assert.True(Log.Contains("Application Paused"));
        // The loop resumes twice but the count is three, so one of the lines comes from outside
        // the loop.
        Assert.Equal(3, Log.Recent.Count(l => l == "Application Resumed"));

        // A reloaded scene's copy of the manager gives way to the first one and checks nothing.
        var copy = new GameObject("NotificationsManager").AddComponent<NotificationsManager>();
        game.Host.Step(2);
        // The variable still holds a reference, so this relies on the engine's own ==, which
        // treats a destroyed component as null. Assert.Null would look at the reference and fail.
        Assert.True(copy == null);
        // The scene is built anew, and the manager's Instance must still be there afterwards
        // without a second read of the intent.
        SceneManager.LoadNow(GameBoot.GameSceneName, Scene.GameSceneBuilder.Build);
        game.Host.Step(2);
        Assert.NotNull(NotificationsManager.Instance);

        var bridge = (DesktopLaunchBridge)PlatformServices.Launch;
        Assert.Equal(1, bridge.IntentReads);
        Assert.Equal(1, NotificationEvents(game.DataDir));
    }
}
