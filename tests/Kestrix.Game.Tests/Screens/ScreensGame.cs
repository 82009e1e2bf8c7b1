using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Platform;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.AdsAnalytics;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>A network whose reachability the test sets.</summary>
public sealed class ScriptedReachability : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>Keeps the addresses the game asked to open.</summary>
public sealed class RecordingPages : IExternalPages
{
    public readonly List<string> Opened = new();
    public void Open(string address) => Opened.Add(address);
}

/// <summary>
/// The real game scene, headless, with the real managers and screens: the ad network is scripted (the test
/// says when a video is ready and how it ends), analytics are recorded, reachability and the browser scripted.
/// </summary>
public sealed class ScreensGame : GameHarness
{
    public ScriptedMediation Network { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public ScriptedReachability Net { get; } = new();
    public RecordingPages Pages { get; } = new();
    private readonly LevelTemplate[]? _levels;
    private readonly bool _forcePlay;
    private readonly Action? _navigation;

    public ScreensGame(LevelTemplate[]? levels = null, int currentLevel = 1, bool forcePlay = true, Action? navigation = null, Action? prefs = null, GameOptions? options = null)
        : base(boot: false)
    {
        _levels = levels;
        _forcePlay = forcePlay;
        _navigation = navigation;
        Prefs.SetInt(StoredKeys.CurrentLevelKey, currentLevel);
        Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
        Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
        Prefs.SetInt(StoredKeys.TutHintDoneKey, 1);
        prefs?.Invoke();
        Boot(options, Inject);
        Network.RaiseInitialized();
    }

    private void Inject(GameOptions _)
    {
        PlatformServices.Mediation = Network;
        PlatformServices.GameAnalytics = Analytics;
        PlatformServices.AppMetrics = Analytics;
        PlatformServices.Reachability = Net;
        PlatformServices.Pages = Pages;
        if (_levels != null)
        {
            LevelCreator.levelCollection = new LevelCollection { levelTemplates = _levels.ToList() };
            LevelCreator.isLoadLevel = true;
        }
        LevelCreator.ForcePlay = _forcePlay;
        _navigation?.Invoke();
    }

    public UIManager Ui => UIManager.Instance!;
    public LevelCreator Creator => LevelCreator.Instance!;

    /// <summary>Until the countdown runs.</summary>
    public void WaitForCountdown()
    {
        Step();
        Assert.True(Host.RunUntil(() => LevelCreator.Instance is { IsStartCountdown: true }, 600), "the countdown never started");
    }

    /// <summary>Runs the level's countdown out.</summary>
    public void RunOutOfTime()
    {
        Creator.countTime!.CurrentValue = 0.02f;
        Step(3);
    }

    /// <summary>Taps a button the way a player does, once its popup has finished coming in.</summary>
    public void Tap(Component button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is not on screen");
        Seconds(Popup.EntranceSeconds + 0.05f);
        Host.Tap(button.RectTransform!);
    }

    /// <summary>Until the scene has been loaded again (the reload fades first).</summary>
    public void WaitForReload(int loadsBefore)
    {
        Assert.True(Host.RunUntil(() => SceneManager.LoadCount > loadsBefore, 120), "the scene was not reloaded");
        Step();
    }

    public void VideoReady(bool ready = true)
    {
        if (ready) Network.Ready.Add((AdFormat.Rewarded, AdsWorld.RewardedUnit));
        else Network.Ready.Remove((AdFormat.Rewarded, AdsWorld.RewardedUnit));
    }

    public void InterstitialReady() => Network.Ready.Add((AdFormat.Interstitial, AdsWorld.InterUnit));

    /// <summary>The rewarded video on screen plays and closes, watched to the end or not.</summary>
    public void FinishVideo(bool watched)
    {
        Assert.Contains("show Rewarded", Network.Calls);
        Network.Rewarded.RaiseDisplayed(AdsWorld.RewardedUnit);
        if (watched) Network.Rewarded.RaiseRewardReceived(AdsWorld.RewardedUnit);
        Network.Rewarded.RaiseHidden(AdsWorld.RewardedUnit);
        Step();
    }

    /// <summary>App-metrics events by name.</summary>
    public List<string> Events(string name) =>
        Analytics.AppMetrics.Where(e => e.StartsWith(name + " ", StringComparison.Ordinal) || e == name).ToList();

    public bool Shown(Component c) => c.GameObject.ActiveInHierarchy;
}
