/*
 * Checks how RemoteConfigManager starts, fetches and logs, and which values GetIntValue gives
 * afterwards. World puts a manual clock and a config client into PlatformServices before the
 * manager is initialized: either the real HttpRemoteConfig, pointed at a loopback server, or a
 * ScriptedRemoteConfig that records what it is asked. The HTTP tests go through StartAndFetch,
 * which runs frames until an outcome is logged; the scripted ones step a few frames themselves.
 * Throughout, a fetch that fails leaves the asset's defaults in force.
 */
using System.Globalization;
using System.Numerics;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.Tests.Support;
using Kestrix.Game.RemoteConfig;

namespace Kestrix.Game.Tests.AdsAnalytics;

[Collection(GameCollection.Name)]
public sealed class RemoteConfigTests
{
    private const int DefaultTimer = 30; // content/settings/RemoteConfigSettingsData.json

    /// <summary>
    /// The beginnings of the lines that end a fetch, cut before any time stamp. The pending status
    /// is not among them, so a test of it cannot wait with StartAndFetch.
    /// </summary>
    private static readonly string[] EndLines = { "Remote data loaded and ready", "Fetch throttled until", "Fetch failed for unknown reason" };

    private sealed class World : GameHarness
    {
        public ManualClock Clock { get; } = new();

        /// <summary>
        /// The game is not booted, so both services can be replaced before anything uses them. A
        /// given sdk wins; otherwise a real HTTP client is made, which shares the manual clock.
        /// </summary>
        public World(IRemoteConfigSdk? sdk = null, string? url = null, double timeoutSeconds = 2, int cap = 1024) : base(boot: false)
        {
            PlatformServices.Clock = Clock;
            PlatformServices.RemoteConfig = sdk ?? new HttpRemoteConfig(url, TimeSpan.FromSeconds(timeoutSeconds), cap, Clock);
        }

        /// <summary>Starts the manager and runs frames until the fetch outcome has been logged.</summary>
        public void StartAndFetch()
        {
            RemoteConfigManager.Instance.Initialize();
            Assert.True(Host.StepUntilReal(() => Log.Recent.Any(l => EndLines.Any(e => l.StartsWith(e, StringComparison.Ordinal)))),
                "no fetch outcome was logged; log: " + string.Join(" | ", Log.Recent));
        }
    }

    public enum Script { Success, Throttled, Failing, Unavailable, Timeout, Garbage, NotAnObject, TooLarge, HugeNumber, Fraction, Text }

    /// <summary>
    /// A null status line is simply not checked. An accepted answer overrides the default even when
    /// its value is no whole number, so 3.5 and the quoted "7" read as 0 and not as 30.
    /// </summary>
    [Theory]
    [InlineData(Script.Success, "Fetch completed successfully!", "Remote data loaded and ready (last fetch time 03/01/2026 12:00:00).", 7)]
    [InlineData(Script.Throttled, "Fetch encountered an error.", "Fetch throttled until 03/01/2026 12:02:00", DefaultTimer)]
    [InlineData(Script.Failing, "Fetch encountered an error.", "Fetch failed for unknown reason", DefaultTimer)]
    [InlineData(Script.Unavailable, "Fetch encountered an error.", "Fetch failed for unknown reason", DefaultTimer)]
    [InlineData(Script.Timeout, "Fetch encountered an error.", "Fetch failed for unknown reason", DefaultTimer)]
    [InlineData(Script.Garbage, "Fetch encountered an error.", "Fetch failed for unknown reason", DefaultTimer)]
    [InlineData(Script.NotAnObject, "Fetch encountered an error.", "Fetch failed for unknown reason", DefaultTimer)]
    [InlineData(Script.TooLarge, "Fetch encountered an error.", "Fetch failed for unknown reason", DefaultTimer)]
    [InlineData(Script.HugeNumber, "Fetch completed successfully!", null, 7)]
    [InlineData(Script.Fraction, "Fetch completed successfully!", null, 0)]
    [InlineData(Script.Text, "Fetch completed successfully!", null, 0)]
    public void AFetchFromALoopbackServerActivatesOnlyAGoodAnswer(Script script, string taskLine, string? statusLine, int expectedTimer)
    {
        using var server = new LoopbackServer();
        switch (script)
        {
            case Script.Success: server.Body = "{\"interstitialTimer\": 7}"; break;
            case Script.Throttled:
                // The 120 s are added to the manual clock's 12:00:00, which gives the 12:02:00
                // expected in the log.
                server.Status = 429;
                server.Headers["Retry-After"] = "120";
                break;
            case Script.Failing: server.Status = 500; break;
            case Script.Unavailable: server.Status = 503; break;
            case Script.Timeout:
                // The body is a good one, so only the 3 s delay against the 0.3 s limit makes this
                // fetch fail.
                server.Body = "{\"interstitialTimer\": 7}";
                server.Delay = TimeSpan.FromSeconds(3);
                break;
            case Script.Garbage: server.Body = "<html>oops"; break;
            case Script.NotAnObject: server.Body = "[7]"; break;
            // The padding of 2000 characters takes the answer over the cap of 1024. It holds a
            // valid 7, so keeping the default proves that the whole answer was refused.
            case Script.TooLarge: server.Body = "{\"interstitialTimer\": 7, \"pad\": \"" + new string('x', 2000) + "\"}"; break;
            // This is 2^32 + 7, and its low 32 bits are 7.
            case Script.HugeNumber: server.Body = "{\"interstitialTimer\": 4294967303}"; break;
            case Script.Fraction: server.Body = "{\"interstitialTimer\": 3.5}"; break;
            case Script.Text: server.Body = "{\"interstitialTimer\": \"7\"}"; break;
        }
        // Only the timeout case gets a short limit; five seconds keep a slow machine from failing
        // the others.
        using var w = new World(url: server.Url, timeoutSeconds: script == Script.Timeout ? 0.3 : 5);
        w.StartAndFetch();

        Assert.True(Log.Contains("RemoteConfig configured and ready!"));
        Assert.True(Log.Contains("Fetching Data..."));
        Assert.True(Log.Contains(taskLine), string.Join(" | ", Log.Recent));
        if (statusLine != null) Assert.True(Log.Contains(statusLine), string.Join(" | ", Log.Recent));
        Assert.Equal(expectedTimer, RemoteConfigManager.GetIntValue("interstitialTimer"));
        // No answer mentions this key, so its default of 1 must survive an activated fetch as well
        // as a failed one.
        Assert.Equal(1, RemoteConfigManager.GetIntValue("enableInterMiddleLevel"));
        // One request in total: a failed fetch is not repeated at once. It also has to ask for an
        // uncached answer.
        Assert.Single(server.Requests);
        Assert.Contains("no-cache", server.Requests[0], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void NoServerAddressMeansTheDefaultsStay()
    {
        using var w = new World(url: "");
        w.StartAndFetch();
        Assert.True(Log.Contains("Fetch encountered an error."));
        Assert.True(Log.Contains("Fetch failed for unknown reason"));
        Assert.Equal(DefaultTimer, RemoteConfigManager.GetIntValue("interstitialTimer"));
        // A key with neither a default nor a fetched value reads as 0.
        Assert.Equal(0, RemoteConfigManager.GetIntValue("a_key_nobody_set"));
    }

    [Fact]
    public void ARefusedConnectionMeansTheDefaultsStay()
    {
        string url;
        // The server is disposed before its address is used, so nothing listens there any more and
        // the connection fails at once instead of timing out.
        using (var gone = new LoopbackServer()) url = gone.Url;
        using var w = new World(url: url);
        w.StartAndFetch();
        Assert.True(Log.Contains("Fetch failed for unknown reason"));
        Assert.Equal(DefaultTimer, RemoteConfigManager.GetIntValue("interstitialTimer"));
    }

    /// <summary>
    /// The cut keeps the low 32 bits as a signed number: 2147483648 is 2^31 and becomes
    /// int.MinValue, and 4294967303 - 4294967296 leaves 7. Fractions, exponents, empty text and
    /// null are not read as integers and give 0.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-1", -1)]
    [InlineData("2147483648", int.MinValue)]
    [InlineData("4294967303", 7)]
    [InlineData("99999999999999999999999", 0)] // checked against BigInteger below
    [InlineData("3.5", 0)]
    [InlineData("1e3", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ValuesAreReadAsIntegersCutToTheirLow32Bits(string? text, int expected)
    {
        // This number does not fit into 64 bits, so its low 32 bits are worked out here with
        // BigInteger.
        if (text == "99999999999999999999999")
            expected = unchecked((int)(uint)(BigInteger.Parse(text, CultureInfo.InvariantCulture) & uint.MaxValue));
        Assert.Equal(expected, unchecked((int)new ConfigValue(text).LongValue));
    }

    [Fact]
    public void UnavailableDependenciesStopTheStartUpWithOneErrorLine()
    {
        var sdk = new ScriptedRemoteConfig { Dependencies = DependencyStatus.UnavailableMissing };
        using var w = new World(sdk);
        w.Host.ExpectError("Could not resolve all remote config dependencies");
        RemoteConfigManager.Instance.Initialize();
        w.Host.Step(2);
        Assert.Equal(new[] { "Could not resolve all remote config dependencies: UnavailableMissing" }, w.Host.Errors);
        // The start-up stops before the defaults are handed over and before any fetch, so the
        // service is left untouched.
        Assert.Null(sdk.Defaults);
        Assert.Equal(0, sdk.Fetches);
        Assert.False(RemoteConfigManager.Instance.isRemoteConfigReady);
        Assert.Equal(DependencyStatus.UnavailableMissing, RemoteConfigManager.Instance.dependencyStatus);
    }

    [Fact]
    public void DefaultsGoToTheServiceInListOrder()
    {
        var sdk = new ScriptedRemoteConfig();
        using var w = new World(sdk);
        RemoteConfigManager.Instance.Initialize();
        w.Host.Step(3);
        // Keys and values are compared as sequences, so the order of the settings list matters and
        // not just its content.
        Assert.Equal(new[] { "interstitialTimer", "enableInterMiddleLevel" }, sdk.Defaults!.Keys);
        Assert.Equal(new object[] { 30, 1 }, sdk.Defaults.Values);
        Assert.True(RemoteConfigManager.Instance.isRemoteConfigReady);
        Assert.Equal(1, sdk.Fetches);
    }

    [Fact]
    public void MissingSettingsMakeNoFetchButMessagingIsStillLogged()
    {
        var sdk = new ScriptedRemoteConfig();
        string empty = Path.Combine(Path.GetTempPath(), "kestrix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        using var w = new World(sdk);
        w.Host.ExpectError("missing asset \"settings/RemoteConfigSettingsData\"");
        w.Host.ExpectError("Not properly configured");
        try
        {
            // The content root changes only after World has been built, so it is the manager's own
            // load of its settings that finds nothing.
            Resources.SetContentRoot(empty);
            RemoteConfigManager.Instance.Initialize();
            w.Host.Step(2);
        }
        finally { Directory.Delete(empty, true); }
        Assert.True(Log.Contains("Not properly configured"));
        Assert.Null(sdk.Defaults);
        Assert.Equal(0, sdk.Fetches);

        // Messaging does not depend on the settings: token and message are still logged after the
        // failed start. Only the token's arrival is written, never its value.
        sdk.RaiseToken("tok-SECRET-42");
        sdk.RaiseMessage("news@kestrix");
        Assert.True(Log.Contains("Received Registration Token"));
        Assert.True(Log.Contains("Received a new message from: news@kestrix"));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("tok-SECRET-42", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePendingStatusIsReported()
    {
        var sdk = new ScriptedRemoteConfig { Info = new ConfigInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default) };
        using var w = new World(sdk);
        RemoteConfigManager.Instance.Initialize();
        // Frames are stepped by hand because a pending status writes none of the lines
        // StartAndFetch waits for. The task line reports that the call ended, the status line what
        // Info says, so both appear together.
        w.Host.Step(4);
        Assert.True(Log.Contains("Fetch completed successfully!"));
        Assert.True(Log.Contains("Latest Fetch call still pending."));
    }
}
