using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Play;

/// <summary>
/// Records what play reports and asks of the ad layer, in the words of play's own calls ("level start 2",
/// "time_play_to_complete level=2 time=45", "interstitial"), by standing in front of the platform's analytics,
/// remote configuration and ad network. Everything goes on to the services behind it. The middle-level
/// interstitial is off unless <see cref="InterstitialOn"/>: then one is always ready and closes at once.
/// </summary>
public sealed class RecordingServices : IGameAnalyticsSdk, IAppMetricsSdk
{
    public readonly List<string> Calls = new();
    public bool InterstitialOn;
    private IGameAnalyticsSdk? _gameAnalytics;
    private IAppMetricsSdk? _appMetrics;

    /// <summary>Puts the recorder in front of the roles as they stand (a test's own sinks included).</summary>
    public void Install()
    {
        _gameAnalytics = PlatformServices.GameAnalytics;
        _appMetrics = PlatformServices.AppMetrics;
        PlatformServices.GameAnalytics = this;
        PlatformServices.AppMetrics = this;
        PlatformServices.RemoteConfig = new MiddleInterstitialSwitch(PlatformServices.RemoteConfig, this);
        if (InterstitialOn) PlatformServices.Mediation = new ReadyInterstitials(PlatformServices.Mediation, this);
    }

    public void Initialize() => _gameAnalytics!.Initialize();

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        if (status != ProgressionStatus.Complete) Calls.Add($"level {status.ToString().ToLowerInvariant()} {progression["level_".Length..]}");
        _gameAnalytics!.ProgressionEvent(status, progression);
    }

    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        if (adType == AdType.Interstitial) Calls.Add($"interstitial event {placement}");
        _gameAnalytics!.AdEvent(action, adType, adSdkName, placement);
    }

    public void ReportEvent(string message)
    {
        Calls.Add(message);
        _appMetrics!.ReportEvent(message);
    }

    public void ReportEvent(string message, IDictionary<string, object> parameters)
    {
        var parts = parameters.Select(kv => FormattableString.Invariant($"{kv.Key}={kv.Value}"));
        Calls.Add($"{message} {string.Join(' ', parts)}");
        _appMetrics!.ReportEvent(message, parameters);
    }

    public void SendEventsBuffer() => _appMetrics!.SendEventsBuffer();

    /// <summary>The remote switch of the middle-level interstitial follows the test; other values come from behind.</summary>
    private sealed class MiddleInterstitialSwitch(IRemoteConfigSdk inner, RecordingServices owner) : IRemoteConfigSdk
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => inner.CheckAndFixDependenciesAsync();
        public Task SetDefaultsAsync(IDictionary<string, object> defaults) => inner.SetDefaultsAsync(defaults);
        public Task FetchAsync(TimeSpan cacheExpiration) => inner.FetchAsync(cacheExpiration);
        public Task<bool> ActivateAsync() => inner.ActivateAsync();
        public ConfigInfo Info => inner.Info;

        public ConfigValue GetValue(string key) =>
            key == "enableInterMiddleLevel" ? new ConfigValue(owner.InterstitialOn ? "1" : "0") : inner.GetValue(key);

        public event Action<string>? TokenReceived { add => inner.TokenReceived += value; remove => inner.TokenReceived -= value; }
        public event Action<string>? MessageReceived { add => inner.MessageReceived += value; remove => inner.MessageReceived -= value; }
    }

    /// <summary>An interstitial is always ready and closes as soon as it shows; the rest is the network's behind.</summary>
    private sealed class ReadyInterstitials(IMediationNetwork inner, RecordingServices owner) : IMediationNetwork
    {
        public event Action? Initialized { add => inner.Initialized += value; remove => inner.Initialized -= value; }
        public AdCallbacks Interstitial => inner.Interstitial;
        public AdCallbacks Rewarded => inner.Rewarded;
        public AdCallbacks Banner => inner.Banner;
        public void SetSdkKey(string key) => inner.SetSdkKey(key);
        public void InitializeSdk() => inner.InitializeSdk();
        public void Load(AdFormat format, string unitId) => inner.Load(format, unitId);
        public bool IsReady(AdFormat format, string unitId) => format == AdFormat.Interstitial || inner.IsReady(format, unitId);

        public void Show(AdFormat format, string unitId)
        {
            if (format != AdFormat.Interstitial)
            {
                inner.Show(format, unitId);
                return;
            }
            owner.Calls.Add("interstitial");
            inner.Interstitial.RaiseDisplayed(unitId);
            inner.Interstitial.RaiseHidden(unitId);
        }

        public void CreateBanner(string unitId, BannerPosition position) => inner.CreateBanner(unitId, position);
        public void SetBannerBackgroundColor(string unitId, Color color) => inner.SetBannerBackgroundColor(unitId, color);
        public void ShowBanner(string unitId) => inner.ShowBanner(unitId);
        public void HideBanner(string unitId) => inner.HideBanner(unitId);
    }
}

/// <summary>Levels drawn as rows: a letter is an active cell of that colour, '.' an inactive cell.</summary>
public static class Levels
{
    private static readonly Dictionary<char, Color> Palette = new()
    {
        ['R'] = Color.FromHex("#E53935"), ['Y'] = Color.FromHex("#FDD835"), ['B'] = Color.FromHex("#1E88E5"),
        ['G'] = Color.FromHex("#43A047"), ['P'] = Color.FromHex("#8E24AA"), ['O'] = Color.FromHex("#FB8C00"),
    };

    public static Color ColorOf(char c) => Palette[c];

    /// <summary>A template; each shape is a list of (row, column) points.</summary>
    public static LevelTemplate Make(string name, string[] rows, float time, params (int R, int C)[][] shapes)
    {
        var t = new LevelTemplate { name = name, row = rows.Length, col = rows[0].Length, time = time };
        t.itemSlots = new ItemSlot[t.row, t.col];
        for (int r = 0; r < t.row; r++)
            for (int c = 0; c < t.col; c++)
                t.itemSlots[r, c] = rows[r][c] == '.' ? default : new ItemSlot(true, Palette[rows[r][c]]);
        foreach (var s in shapes) t.blockDatas.Add(new BlockData(s.Select(p => new Vector2(p.R, p.C)).ToList()));
        return t;
    }

    public static (int, int)[] P(params (int, int)[] points) => points;
}

/// <summary>
/// The real game scene, headless, playing the given levels from the given stored level index, with recorded
/// services, an audio backend and haptics that record, and the finger driven like a person's.
/// </summary>
public class PlayGame : GameHarness
{
    public RecordingServices Services { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public LevelCreator Creator => LevelCreator.Instance!;
    private readonly LevelTemplate[] _levels;
    private readonly bool _forcePlay;
    private readonly bool _retry;
    private readonly Action? _navigation;
    private readonly Action? _platform;

    public PlayGame(LevelTemplate[] levels, int currentLevel = 1, bool tutorialDone = true, bool hintTutorialDone = true, bool forcePlay = true, bool retry = false, Action<RecordingServices>? setup = null, Action? navigation = null, Action? prefs = null, Action? platform = null)
        : base(boot: false)
    {
        _navigation = navigation;
        _platform = platform;
        _levels = levels;
        _forcePlay = forcePlay;
        _retry = retry;
        setup?.Invoke(Services);
        Prefs.SetInt("current_level", currentLevel);
        Prefs.SetInt("game_first_open", 0);
        if (tutorialDone) Prefs.SetInt("IsTutPlaceDone", 1);
        if (hintTutorialDone) Prefs.SetInt("IsTutHintDone", 1);
        prefs?.Invoke();
        Kestrix.Engine.Audio.AudioPlayer.Backend = Audio;
        Boot(new GameOptions(), Inject);
    }

    private void Inject(GameOptions _)
    {
        LevelCreator.levelCollection = new LevelCollection { levelTemplates = _levels.ToList() };
        LevelCreator.isLoadLevel = true;
        LevelCreator.ForcePlay = _forcePlay;
        LevelCreator.isRetry = _retry;
        PlatformServices.Haptics = Haptics;
        _platform?.Invoke();
        Services.Install();
        _navigation?.Invoke();
    }

    public Camera Cam => Camera.Main!;

    /// <summary>Until selection is on and the shapes have settled in the tray.</summary>
    public void WaitForPlay()
    {
        Step(); // the controller's start switches selection off first
        Assert.True(Host.RunUntil(() => Creator.shapeSelector!.Enabled, 600), "selection never came on");
        Seconds(1.5f);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The finger point that makes a held shape settle at level-local (x, y).</summary>
    public Vector2 FingerFor(Shape shape, Vector2 local)
    {
        var cell = Creator.level!.Transform.TransformPoint(new Vector3(local, 0));
        return ScreenOf(new Vector3(cell.X, cell.Y - shape.height * 0.5f - Shape.FingerLift, 0));
    }

    /// <summary>Presses on the shape's first cube; returns the shape the finger took, or null.</summary>
    public Shape? Pick(Shape shape)
    {
        Host.Press(ScreenOf(shape.shapeBlocks[0].Transform.Position));
        Step();
        return Creator.shapeSelector!.Held?.GetComponent<Shape>();
    }

    /// <summary>Picks the shape, carries it to level-local (x, y), holds until it settles, and lets go there.</summary>
    public void DragTo(Shape shape, Vector2 local, Vector2? releaseAt = null, Action? whileHeld = null)
    {
        var held = Pick(shape);
        Assert.True(held == shape, $"the finger took {held?.shapeID.ToString() ?? "nothing"} instead of shape {shape.shapeID}");
        var to = FingerFor(shape, local);
        var from = Kestrix.Engine.Input.Finger.Position;
        for (int i = 1; i <= 20; i++)
        {
            Host.MoveTo(Vector2.Lerp(from, to, i / 20f));
            Step();
        }
        for (int i = 0; i < 60; i++)
        {
            Host.MoveTo(to);
            Step();
        }
        whileHeld?.Invoke();
        Host.Release(releaseAt ?? to);
        Step();
    }

    /// <summary>Level-local position of a shape moved by whole cells (dc right, dr down) from its solution.</summary>
    public static Vector2 Shifted(Shape shape, int dc, int dr) => shape.originPosition + new Vector2(dc, -dr);

    public List<string> Calls => Services.Calls;

    public Kestrix.Game.Screens.UIManager Ui => Kestrix.Game.Screens.UIManager.Instance!;

    /// <summary>The win screen is up.</summary>
    public bool WinShown => Kestrix.Game.Screens.UIManager.Instance?.winScreen.GameObject.ActiveSelf == true;

    /// <summary>The popups of a level run that are open, by name.</summary>
    public IEnumerable<string> OpenPopups
    {
        get
        {
            var ui = Ui;
            foreach (var (name, node) in new (string, Kestrix.Game.Foundation.Node)[]
                     { ("popupTimeUp", ui.popupTimeUp), ("popupFailed", ui.popupFailed), ("popupChallengeFailed", ui.popupChallengeFailed), ("popupGift", ui.popupGift) })
                if (node.GameObject.ActiveSelf) yield return name;
        }
    }
}
