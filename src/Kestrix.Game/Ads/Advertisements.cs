using Kestrix.Engine.Input;
using System.Collections;
using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;
using Kestrix.Game.RemoteConfig;

namespace Kestrix.Game.Ads;

/// <summary>
/// The game's door to the ad network: paced interstitials, rewarded ads and one banner. It flags a full-screen
/// ad on screen (<see cref="IsShowingAd"/>) and freezes game time while a rewarded ad plays. It reports no
/// analytics of its own; callers report from their completion callbacks. One instance per process.
/// </summary>
public sealed class Advertisements : Component
{
    /// <summary>Resource path of the settings asset.</summary>
    public const string SettingsPath = "settings/AdSettingsData";

    /// <summary>Short name of the ad network, passed with the game-analytics ad events.</summary>
    public const string MediationSdkName = "houseads";

    private static Advertisements? _instance;
    public static GameObject? go;
    public static bool initialized;

    static Advertisements() => StaticReset.Register(ResetStatics);

    public AdSettings? adSettings;
    public string MediationSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public Action? onInterstitialSuccess;
    public Engine.Timing.Routine? waitInter;
    public Action<bool>? onSucceed;
    public bool isRewarded;

    private IMediationNetwork? _network;

    public static Advertisements Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = CreateKept<Advertisements>("Advertisements");
            go = _instance.GameObject;
            return _instance;
        }
    }

    /// <summary>A full-screen ad of this layer, or the review dialog, is on screen.</summary>
    /// <remarks>While it is, the ad layer holds the keyboard: no key reaches the screen under the ad.</remarks>
    public bool IsShowingAd
    {
        get => _showingAd;
        set
        {
            _showingAd = value;
            if (value) Keyboard.Hold(this);
            else Keyboard.Release(this);
        }
    }

    private bool _showingAd;

    private Component? rewardAsker;

    /// <summary>A rewarded video begins to show (watchers of the run: the monkey's rules).</summary>
    public static event Action? RewardedStarted;

    /// <summary>A rewarded video closed: whether it earned its reward, and whether the answer reached its asker.</summary>
    public static event Action<bool, bool>? RewardedClosed;


    /// <summary>The pacing gate: an interstitial may be shown.</summary>
    public bool canShowInterstitial { get; set; }

    private IMediationNetwork Network => _network ??= PlatformServices.Mediation;

    // Start-up --------------------------------------------------------------

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        StartRoutine(ConsentRoutine(ContinueInitialization));
    }

    // This build shows no consent prompt and reads no stored consent: the start-up goes on at once.
    private static IEnumerator ConsentRoutine(Action onDone)
    {
        onDone();
        yield return null;
    }

    private void ContinueInitialization()
    {
        adSettings = Resources.TryLoad<AdSettings>(SettingsPath);
        if (adSettings == null)
        {
            Log.Error("Not properly configured");
            return;
        }
        AppOpenAds.Instance.Initialize();
        InitMediationSdk();
    }

    private void InitMediationSdk()
    {
        MediationSdkKey = adSettings!.mediationSdkKeyAndroid;
        InterstitialAdUnitId = adSettings.interstitialUnitIdAndroid;
        RewardedAdUnitId = adSettings.rewardedUnitIdAndroid;
        BannerAdUnitId = adSettings.bannerUnitIdAndroid;
        Network.Initialized += OnSdkInitialized;
        Network.SetSdkKey(MediationSdkKey);
        Network.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        Network.Initialized -= OnSdkInitialized;
        Log.Info("Mediation SDK initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    public void SetUserConsent(bool accept) => Kestrix.Game.Data.StoredKeys.UserConsent.Value = accept ? (int)UserConsent.Accept : (int)UserConsent.Deny;

    // Interstitials ---------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        var ads = Network.Interstitial;
        ads.Loaded += _ => Log.Info("Interstitial loaded");
        ads.LoadFailed += OnInterstitialLoadFailed;
        ads.DisplayFailed += OnInterstitialDisplayFailed;
        ads.Hidden += OnInterstitialHidden;
        ads.RevenuePaid += (_, _) => Log.Info("Interstitial revenue paid");
        ads.Displayed += OnInterstitialDisplayed;
        LoadInterstitial();
        canShowInterstitial = true;
    }

    private void LoadInterstitial() => Network.Load(AdFormat.Interstitial, InterstitialAdUnitId);

    public bool IsInterstitialReady() => adSettings != null && Network.IsReady(AdFormat.Interstitial, InterstitialAdUnitId);

    public void ShowInterstitial(Action? onSuccess)
    {
        if (!canShowInterstitial) return;
        if (!IsInterstitialReady())
        {
            Log.Info("Ad not ready");
            return;
        }
        onInterstitialSuccess = onSuccess;
        IsShowingAd = true;
        Network.Show(AdFormat.Interstitial, InterstitialAdUnitId);
    }

    private void OnInterstitialLoadFailed(string unit, AdErrorCode code)
    {
        Log.Info("Interstitial failed to load with error code: " + code);
        Invoke(LoadInterstitial, 10f);
    }

    private void OnInterstitialDisplayed(string unit)
    {
        canShowInterstitial = false;
        Log.Info("Interstitial displayed");
    }

    private void OnInterstitialDisplayFailed(string unit, AdErrorCode code)
    {
        Log.Info("Interstitial failed to display with error code: " + code);
        canShowInterstitial = true;
        LoadInterstitial();
        onInterstitialSuccess = null;
        IsShowingAd = false;
    }

    private void OnInterstitialHidden(string unit)
    {
        Log.Info("Interstitial dismissed");
        LoadInterstitial();
        var callback = onInterstitialSuccess;
        onInterstitialSuccess = null;
        // A caller's failing callback must not leave the gate shut and the full-screen flag up for good.
        try { callback?.Invoke(); }
        finally
        {
            RestartPacing();
            IsShowingAd = false;
        }
    }

    private void RestartPacing()
    {
        StopRoutine(waitInter);
        waitInter = StartRoutine(WaitForShowInterstitial());
    }

    /// <summary>Keeps the interstitial gate shut for the remote "interstitialTimer" seconds of game time.</summary>
    private IEnumerator WaitForShowInterstitial()
    {
        float timer = RemoteConfigManager.GetIntValue("interstitialTimer");
        Log.Info("interstitial timer: " + timer.ToString(CultureInfo.InvariantCulture));
        while (timer > 0)
        {
            timer -= Time.DeltaTime;
            yield return null;
        }
        canShowInterstitial = true;
    }

    // Rewarded --------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        var ads = Network.Rewarded;
        ads.Loaded += _ => Log.Info("Rewarded ad loaded");
        ads.LoadFailed += (_, _) => Invoke(LoadRewardedAd, 10f);
        ads.Displayed += OnRewardedDisplayed;
        ads.Clicked += _ => Log.Info("Rewarded ad clicked");
        ads.RewardReceived += OnRewardReceived;
        ads.DisplayFailed += OnRewardedDisplayFailed;
        ads.Hidden += OnRewardedHidden;
        ads.RevenuePaid += (_, _) => Log.Info("Rewarded ad revenue paid");
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => Network.Load(AdFormat.Rewarded, RewardedAdUnitId);

    public bool IsRewardedVideoReady() => adSettings != null && Network.IsReady(AdFormat.Rewarded, RewardedAdUnitId);

    public void ShowRewardedAd(Action<bool>? onSucceed) => ShowRewardedAd(null, onSucceed);

    /// <summary>
    /// Plays a rewarded video for <paramref name="asker"/>: if that screen is gone by the time the video closes
    /// (the scene was loaded again behind the ad), the answer goes nowhere instead of to whatever came next.
    /// </summary>
    public void ShowRewardedAd(Component? asker, Action<bool>? onSucceed)
    {
        if (!IsRewardedVideoReady())
        {
            Log.Info("Ad not ready");
            return;
        }
        rewardAsker = asker;
        this.onSucceed = onSucceed;
        isRewarded = false;
        IsShowingAd = true;
        RewardedStarted?.Invoke();
        Network.Show(AdFormat.Rewarded, RewardedAdUnitId);
    }

    private void OnRewardedDisplayed(string unit)
    {
        Time.Pause(this);
        Log.Info("Rewarded ad displayed");
        canShowInterstitial = false;
    }

    private void OnRewardReceived(string unit)
    {
        Log.Info("Rewarded ad received reward");
        isRewarded = true;
    }

    private void OnRewardedDisplayFailed(string unit, AdErrorCode code)
    {
        Log.Info("Rewarded ad failed to display with error code: " + code);
        onSucceed = null;
        rewardAsker = null;
        LoadRewardedAd();
        IsShowingAd = false;
        Time.Resume(this);
    }

    private void OnRewardedHidden(string unit)
    {
        Log.Info("Rewarded ad dismissed");
        // Let go of the caller once answered: kept, its closure would hold the scene that asked alive.
        var answer = onSucceed;
        var asker = rewardAsker;
        onSucceed = null;
        rewardAsker = null;
        if (answer != null && asker is not null && !asker)
        {
            Log.Info("Rewarded ad: the screen that asked for it is gone; nothing is given");
            answer = null;
        }
        // A caller's failing callback must not leave game time stopped.
        try
        {
            answer?.Invoke(isRewarded);
            RewardedClosed?.Invoke(isRewarded, answer != null);
        }
        finally
        {
            LoadRewardedAd();
            IsShowingAd = false;
            Time.Resume(this);
            RestartPacing();
        }
    }

    // Banner ----------------------------------------------------------------

    private void InitializeBannerAds()
    {
        var ads = Network.Banner;
        ads.Loaded += _ =>
        {
            Log.Info("Banner ad loaded");
            ShowBanner();
        };
        ads.LoadFailed += (_, code) => Log.Info("Banner ad failed to load with error code: " + code);
        ads.Clicked += _ => Log.Info("Banner ad clicked");
        ads.RevenuePaid += (_, _) => Log.Info("Banner ad revenue paid");
        Network.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        Network.SetBannerBackgroundColor(BannerAdUnitId, new Color(0, 0, 0, 1));
    }

    public void ShowBanner() => Network.ShowBanner(BannerAdUnitId);

    public void HideBanner() => Network.HideBanner(BannerAdUnitId);

    public static void ResetStatics()
    {
        _instance = null;
        go = null;
        initialized = false;
        RewardedStarted = null;
        RewardedClosed = null;
    }
}
