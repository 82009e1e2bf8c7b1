/*
 * Checks that AnalyticsManager sends each game event to the services that take it, and that the
 * desktop services write their files correctly. World installs one recording object as both
 * GameAnalytics and AppMetrics, or leaves the desktop ones in place when recording is false. The
 * routing tests pass an operation name to Call and compare the recorded lines. The failure tests
 * swap in a service that throws and check that the other still hears the event. The file tests
 * read back JSON lines from the harness's data folder, where app metrics are written at once and
 * game analytics in batches.
 */
using System.Text.Json;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class AnalyticsTests
{
    private sealed class World : GameHarness
    {
        public RecordingAnalytics Sdk { get; } = new();
        public AnalyticsManager Manager { get; }

        /// <summary>
        /// With recording off, the services that the harness set up stay in place, which the
        /// desktop file tests rely on. The same Sdk object fills both roles and keeps a separate
        /// list for each.
        /// </summary>
        public World(bool recording = true) : base(boot: false)
        {
            if (recording)
            {
                PlatformServices.GameAnalytics = Sdk;
                PlatformServices.AppMetrics = Sdk;
            }
            Manager = AnalyticsManager.Instance;
        }
    }

    /// <summary>
    /// Turns a row's text into the real call, because attribute arguments must be constants and
    /// cannot hold a dictionary. A new row needs a matching case here; an unknown name throws, so a
    /// typing mistake cannot pass as "nothing was sent".
    /// </summary>
    private static void Call(AnalyticsManager m, string operation)
    {
        switch (operation)
        {
            case "LevelStart(3)": m.LevelStart(3); break;
            case "LevelStart(special_castle)": m.LevelStart("special_castle"); break;
            case "LevelComplete(12)": m.LevelComplete(12); break;
            case "LevelComplete(challenge_castle)": m.LevelComplete("challenge_castle"); break;
            case "LevelFail(1)": m.LevelFail(1); break;
            case "LevelFail(challenge_castle_2)": m.LevelFail("challenge_castle_2"); break;
            case "RewardedAdEvent(Show, use_hint)": m.RewardedAdEvent(AnalyticsManager.VideoAdAction.Show, "use_hint"); break;
            case "RewardedAdEvent(RewardReceived, skip_level)": m.RewardedAdEvent(AnalyticsManager.VideoAdAction.RewardReceived, "skip_level"); break;
            // A raw 2 cast to the enum: the matching row expects neither service to hear of it.
            case "RewardedAdEvent(2, add_more_time)": m.RewardedAdEvent((AnalyticsManager.VideoAdAction)2, "add_more_time"); break;
            case "InterstitialAdEvent(middle_level)": m.InterstitialAdEvent("middle_level"); break;
            case "ReportEvent(hint_count, map)":
                m.ReportEvent("hint_count", new Dictionary<string, object> { ["level"] = 4, ["state"] = "level_complete", ["count"] = 2 });
                break;
            case "ReportEvent(time_play_to_complete, map)":
                m.ReportEvent("time_play_to_complete", new Dictionary<string, object> { ["level"] = 4, ["time"] = 12.5f });
                break;
            case "ReportEvent(hint, empty map)": m.ReportEvent("hint", new Dictionary<string, object>()); break;
            case "ReportEvent(open_app_by_notification)": m.ReportEvent("open_app_by_notification"); break;
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Null in a column means that service must hear nothing. The recorded text includes each
    /// parameter's type, so level 3 must arrive as an Int32 and "special_castle" as a String. Game
    /// analytics gets the level as "level_3", app metrics gets the bare value, and plain
    /// ReportEvent calls go to app metrics alone.
    /// </summary>
    [Theory]
    [InlineData("LevelStart(3)", "progression Start level_3", "level_start {level=3:Int32}")]
    [InlineData("LevelStart(special_castle)", "progression Start level_special_castle", "level_start {level=special_castle:String}")]
    [InlineData("LevelComplete(12)", "progression Complete level_12", "level_complete {level=12:Int32}")]
    [InlineData("LevelComplete(challenge_castle)", "progression Complete level_challenge_castle", "level_complete {level=challenge_castle:String}")]
    [InlineData("LevelFail(1)", "progression Fail level_1", "level_fail {level=1:Int32}")]
    [InlineData("LevelFail(challenge_castle_2)", "progression Fail level_challenge_castle_2", "level_fail {level=challenge_castle_2:String}")]
    [InlineData("RewardedAdEvent(Show, use_hint)", "ad Show RewardedVideo houseads use_hint", "rewarded_ad_showed {placement=use_hint:String}")]
    [InlineData("RewardedAdEvent(RewardReceived, skip_level)", "ad RewardReceived RewardedVideo houseads skip_level", "rewarded_ad_received {placement=skip_level:String}")]
    [InlineData("RewardedAdEvent(2, add_more_time)", null, null)]
    [InlineData("InterstitialAdEvent(middle_level)", "ad Show Interstitial houseads middle_level", "interstitial_ad_showed {placement=middle_level:String}")]
    [InlineData("ReportEvent(hint_count, map)", null, "hint_count {level=4:Int32,state=level_complete:String,count=2:Int32}")]
    [InlineData("ReportEvent(time_play_to_complete, map)", null, "time_play_to_complete {level=4:Int32,time=12.5:Single}")]
    [InlineData("ReportEvent(hint, empty map)", null, "hint {}")]
    [InlineData("ReportEvent(open_app_by_notification)", null, "open_app_by_notification")]
    public void EachOperationReachesExactlyTheServicesThatTakeIt(string operation, string? gameAnalytics, string? appMetrics)
    {
        using var w = new World();
        Call(w.Manager, operation);
        Assert.Equal(gameAnalytics == null ? Array.Empty<string>() : new[] { gameAnalytics }, w.Sdk.GameAnalytics);
        // Every app-metrics event is followed by exactly one send of the buffer.
        Assert.Equal(appMetrics == null ? Array.Empty<string>() : new[] { appMetrics, "flush" }, w.Sdk.AppMetrics);
    }

    /// <summary>
    /// Start-up succeeds and only the events throw, as with a service that breaks while the game is
    /// running.
    /// </summary>
    private sealed class FailingGameAnalytics : IGameAnalyticsSdk
    {
        public void Initialize() { }
        public void ProgressionEvent(ProgressionStatus status, string progression) => throw new InvalidOperationException("game analytics down");
        public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement) => throw new InvalidOperationException("game analytics down");
    }

    [Theory]
    [InlineData("LevelStart(3)", "level_start {level=3:Int32}")]
    [InlineData("LevelFail(challenge_castle_2)", "level_fail {level=challenge_castle_2:String}")]
    [InlineData("RewardedAdEvent(Show, use_hint)", "rewarded_ad_showed {placement=use_hint:String}")]
    [InlineData("InterstitialAdEvent(middle_level)", "interstitial_ad_showed {placement=middle_level:String}")]
    public void AFailingGameAnalyticsServiceNeitherReachesTheGameNorStopsAppMetrics(string operation, string appMetrics)
    {
        using var w = new World();
        w.Host.ExpectError("game analytics down");
        // Replaced after the manager was built, which works because the manager looks the service
        // up when it sends. World's Sdk remains the app-metrics service and records what still
        // gets through.
        PlatformServices.GameAnalytics = new FailingGameAnalytics();
        Call(w.Manager, operation);
        Assert.Equal(new[] { appMetrics, "flush" }, w.Sdk.AppMetrics);
    }

    /// <summary>
    /// Both report overloads and the buffer send throw, so each path the manager takes into this
    /// service is covered.
    /// </summary>
    private sealed class FailingAppMetrics : IAppMetricsSdk
    {
        public void ReportEvent(string message) => throw new IOException("app metrics down");
        public void ReportEvent(string message, IDictionary<string, object> parameters) => throw new IOException("app metrics down");
        public void SendEventsBuffer() => throw new IOException("app metrics down");
    }

    [Theory]
    [InlineData("LevelComplete(12)", "progression Complete level_12")]
    [InlineData("RewardedAdEvent(RewardReceived, skip_level)", "ad RewardReceived RewardedVideo houseads skip_level")]
    [InlineData("ReportEvent(hint, empty map)", null)]
    [InlineData("ReportEvent(open_app_by_notification)", null)]
    public void AFailingAppMetricsServiceNeitherReachesTheGameNorStopsGameAnalytics(string operation, string? gameAnalytics)
    {
        using var w = new World();
        w.Host.ExpectError("app metrics down");
        PlatformServices.AppMetrics = new FailingAppMetrics();
        Call(w.Manager, operation);
        // Null rows are plain ReportEvent calls, which game analytics does not take; for them the
        // test shows only that the exception stays inside the manager.
        Assert.Equal(gameAnalytics == null ? Array.Empty<string>() : new[] { gameAnalytics }, w.Sdk.GameAnalytics);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("secret-token-123", true)]
    public void InitializeStartsAttributionOnlyWithATokenAndTheOthersAlways(string token, bool attributionStarted)
    {
        using var w = new World();
        var attribution = new DesktopAttribution();
        var social = new DesktopSocial();
        // Set before Initialize, which is the call that starts these services.
        PlatformServices.Attribution = attribution;
        PlatformServices.Social = social;
        string content = CopyContentWithToken(token);
        try
        {
            // Points the engine at a folder holding just the analytics settings, so the token
            // comes from the test and not from the shipped file.
            Resources.SetContentRoot(content);
            w.Manager.Initialize();
            // Two frames pass before the checks, while the temporary content still exists.
            w.Host.Step(2);
        }
        finally { Directory.Delete(content, true); }

        Assert.Equal(attributionStarted ? 1 : 0, attribution.Starts);
        Assert.Equal(1, w.Sdk.Initializations);
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
        // Starting the services must not report an event of its own to either one.
        Assert.Empty(w.Sdk.AppMetrics);
        Assert.Empty(w.Sdk.GameAnalytics);
        // The rest reads the attribution settings, which exist only when attribution was started.
        if (!attributionStarted) return;
        var config = attribution.Config!;
        Assert.Equal(token, config.AppToken);
        Assert.Equal(AnalyticsManager.IsDebugBuild ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production, config.Environment);
        Assert.True(config.AllowSuppressLogLevel);
        Assert.Equal(AttributionLogLevel.Info, config.LogLevel);
        Assert.True(config.SendInBackground);
        // The token must not show up in any recent log line, so take care when logging the
        // attribution settings.
        Assert.DoesNotContain(Log.Recent, line => line.Contains(token, StringComparison.Ordinal));
        // Starting attribution also leaves a root object named "Attribution" that carries the
        // agent component.
        Assert.NotNull(Engine.Hosting.EngineLoop.Roots.FirstOrDefault(r => r.Name == "Attribution")?.GetComponent<AttributionAgent>());
    }

    /// <summary>
    /// The anonymous property's name becomes the JSON key, so it has to match the field the
    /// settings loader reads. The new Guid keeps runs from sharing a folder, and the caller deletes
    /// the folder.
    /// </summary>
    private static string CopyContentWithToken(string token)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        File.WriteAllText(Path.Combine(dir, "settings", "AnalyticSettingsData.json"), JsonSerializer.Serialize(new { attributionAppTokenAndroid = token }));
        return dir;
    }

    [Fact]
    public void AMissingSettingsAssetStartsSocialAndGameAnalyticsAllTheSame()
    {
        using var w = new World();
        var attribution = new DesktopAttribution();
        PlatformServices.Attribution = attribution;
        w.Host.ExpectError("missing asset \"settings/AnalyticSettingsData\"");
        string empty = Path.Combine(Path.GetTempPath(), "kestrix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Resources.SetContentRoot(empty);
            w.Manager.Initialize();
        }
        finally { Directory.Delete(empty, true); }
        // The settings stay null and attribution is skipped, but the failed load does not stop the
        // rest of start-up.
        Assert.Null(w.Manager.analyticSettings);
        Assert.Equal(0, attribution.Starts);
        Assert.Equal(1, w.Sdk.Initializations);
    }

    [Fact]
    public void TheSocialServiceHidingTheGameHoldsGameTimeUntilItShowsItAgain()
    {
        using var w = new World();
        var social = new DesktopSocial();
        PlatformServices.Social = social;
        w.Manager.Initialize();
        // A base speed other than 1 shows whether the service restores the old speed or merely
        // resets it to normal.
        Time.TimeScale = 0.5f;
        social.SimulateVisibility(false);
        Assert.True(Time.IsPausedBy(social));
        Assert.Equal(0f, Time.EffectiveScale);
        // Hidden twice but shown once: if each hide added its own hold, one would be left and the
        // game would stay frozen.
        social.SimulateVisibility(false);
        social.SimulateVisibility(true);
        // Shown again: its one hold ends, and the base speed it never owned is left alone.
        Assert.False(Time.IsPaused);
        Assert.Equal(0.5f, Time.EffectiveScale);
    }

    /// <summary>
    /// A file that does not exist yet gives an empty list, so a test can check that nothing has
    /// been written. Clone makes each element independent of the document it was parsed from.
    /// </summary>
    private static List<JsonElement> ReadLines(string dataDir, string file)
    {
        string path = Path.Combine(dataDir, file);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void DesktopAppMetricsWritesEachEventAsItIsSent()
    {
        using var w = new World(recording: false);
        // The 50 milliseconds check that the stamp is padded to three digits, ".050Z", and the
        // fixed clock makes the whole text predictable.
        var clock = new ManualClock { UtcNow = new DateTime(2026, 5, 4, 3, 2, 1, 50, DateTimeKind.Utc) };
        PlatformServices.Clock = clock;
        w.Manager.LevelStart(7);
        w.Manager.ReportEvent("time_play_to_complete", new Dictionary<string, object> { ["level"] = 7, ["time"] = 3.25f });
        w.Manager.ReportEvent("hint");

        // Read without a step or a shutdown in between, so all three events must already be on
        // disk. Initialize was not called either; this service writes without it.
        var lines = ReadLines(w.DataDir, DesktopAppMetrics.FileName);
        Assert.Equal(3, lines.Count);
        Assert.Equal("2026-05-04T03:02:01.050Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("level_start", lines[0].GetProperty("event").GetString());
        Assert.Equal(7, lines[0].GetProperty("params").GetProperty("level").GetInt32());
        // 3.25 has an exact binary form, so the float survives the trip through JSON and compares
        // equal as a double.
        Assert.Equal(3.25, lines[1].GetProperty("params").GetProperty("time").GetDouble());
        Assert.Equal("hint", lines[2].GetProperty("event").GetString());
        // An event sent without a map has no "params" key at all, rather than an empty one.
        Assert.False(lines[2].TryGetProperty("params", out _));
    }

    [Fact]
    public void DesktopGameAnalyticsWritesInBatchesAndOnQuit()
    {
        using var w = new World(recording: false);
        w.Manager.LevelStart(1); // before the service started: dropped
        w.Manager.Initialize();
        w.Manager.LevelStart(2);
        w.Manager.InterstitialAdEvent("level_complete");
        // Both events are still held in memory here, so the file has not been written.
        Assert.Empty(ReadLines(w.DataDir, DesktopGameAnalytics.FileName));
        // Runs just past the flush interval. Two lines are expected, not three, because the level
        // 1 start came before Initialize.
        w.Host.StepSeconds(DesktopGameAnalytics.FlushInterval + 0.05f);
        var lines = ReadLines(w.DataDir, DesktopGameAnalytics.FileName);
        Assert.Equal(2, lines.Count);
        Assert.Equal("level_2", lines[0].GetProperty("params").GetProperty("progression").GetString());
        Assert.Equal("Start", lines[0].GetProperty("params").GetProperty("status").GetString());
        Assert.Equal("Interstitial", lines[1].GetProperty("params").GetProperty("adType").GetString());
        Assert.Equal("houseads", lines[1].GetProperty("params").GetProperty("adSdkName").GetString());

        w.Manager.LevelFail(2);
        // No interval passes after the last event, so the third line can come only from the flush
        // at shutdown.
        EngineLoop.Shutdown();
        Assert.Equal(3, ReadLines(w.DataDir, DesktopGameAnalytics.FileName).Count);
    }

    /// <summary>
    /// Numbers run from "from" up to but not including "to", so calls with 0, 5 and then 5, 6 give
    /// 0 to 5 without a gap or a repeat.
    /// </summary>
    private static void ReportNumbered(AnalyticsManager m, int from, int to)
    {
        for (int i = from; i < to; i++) m.ReportEvent("numbered", new Dictionary<string, object> { ["n"] = i });
    }

    /// <summary>
    /// Returns the numbers in line order, which lets a test check the order of writing as well as
    /// the content.
    /// </summary>
    private static int[] Numbers(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("n").GetInt32()).ToArray();

    [Fact]
    public void AnAnalyticsFileAtItsCapMovesAsideKeepingTwoPreviousFilesAndEveryEventInOrder()
    {
        using var w = new World(recording: false);
        // A small cap makes 200 events roll the file over several times. It is static and shared
        // by the other tests, hence the reset in the finally block.
        JsonlFile.MaxFileBytes = 2048;
        try
        {
            ReportNumbered(w.Manager, 0, 200);
        }
        finally
        {
            JsonlFile.MaxFileBytes = JsonlFile.DefaultMaxFileBytes;
        }
        string path = Path.Combine(w.DataDir, DesktopAppMetrics.FileName);
        // The current file and both older ones must hold something and stay within the cap, so the
        // size is checked before a line goes over it and not after.
        foreach (string f in new[] { path, path + ".1", path + ".2" }) Assert.InRange(new FileInfo(f).Length, 1, 2048);
        Assert.False(File.Exists(path + ".3"));
        // Read from oldest to newest: ".2", then ".1", then the current file.
        int[] kept = [.. Numbers(path + ".2"), .. Numbers(path + ".1"), .. Numbers(path)];
        // Only the oldest events may be lost. If 90 were kept, they must be 110 to 199 in order; a
        // gap, a repeat or a swap at a file boundary fails.
        Assert.Equal(Enumerable.Range(200 - kept.Length, kept.Length), kept);
    }

    [Fact]
    public void AnAnalyticsFileThatCannotBeWrittenSaysSoOnceAndLosesNoEvent()
    {
        using var w = new World(recording: false);
        string folder = Path.Combine(w.DataDir, "analytics");
        // A plain file with the folder's name makes every write below it fail.
        File.WriteAllText(folder, "a file where the folder should be");
        ReportNumbered(w.Manager, 0, 5);
        // Gives the service 120 frames in which it might log again; the five failed events and
        // this wait together must leave one line.
        w.Host.Step(120);

        var lines = Log.Recent.Where(l => l.Contains("cannot write analytics events", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        File.Delete(folder);
        // The first write after the block is lifted must bring the five held events with it, ahead
        // of the new one, giving 0 to 5 in order.
        ReportNumbered(w.Manager, 5, 6);
        Assert.Equal(Enumerable.Range(0, 6), Numbers(Path.Combine(w.DataDir, DesktopAppMetrics.FileName)));
        // A failure after a success is news again.
        Directory.Delete(folder, true);
        File.WriteAllText(folder, "blocked again");
        ReportNumbered(w.Manager, 6, 7);
        // One line from each blocked spell: the successful write in between lets the next failure
        // be reported.
        Assert.Equal(2, Log.Recent.Count(l => l.Contains("cannot write analytics events", StringComparison.Ordinal)));
    }
}
