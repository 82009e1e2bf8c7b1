/*
 * Keeps one app-open ad loaded and shows it when no other full-screen ad is up. Initialize reads
 * the settings, starts the first load and, except on the first launch, a routine that waits
 * briefly for the ad. Later shows come from OnApplicationPause. Both routes go through CanShowAd,
 * which also consults Advertisements, so the two ad layers share one view of what is on screen.
 * Once an ad closes or fails to present, its handlers drop it and load the next.
 */
using System.Collections;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Ads;

/// <summary>
/// App-open ads: one ad kept loaded in advance, shown shortly after launch (never on the installation's first
/// launch) and when the app comes back from the background, unless it left while another full-screen ad was
/// on screen. A loaded ad goes stale after 4 hours. One instance per process.
/// </summary>
public sealed class AppOpenAds : Component
{
    public const double StaleAfterHours = 4;
    public const float LaunchWindowSeconds = 3f;

    private static AppOpenAds? _instance;
    public static GameObject? go;
    public static bool initialized;

    static AppOpenAds() => StaticReset.Register(ResetStatics);

    public AdSettings? adSettings;
    public string AD_UNIT_ID = "";
    public IAppOpenAd? ad;
    public DateTime loadTime;
    public bool isPauseByAds;
    public bool isAd;

    public static AppOpenAds Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = CreateKept<AppOpenAds>("AppOpenAds");
            go = _instance.GameObject;
            return _instance;
        }
    }

    private static IClock Clock => PlatformServices.Clock;

    private bool isFirstOpen
    {
        get => Kestrix.Game.Data.StoredKeys.AdsFirstOpen.Value == 1;
        set => Kestrix.Game.Data.StoredKeys.AdsFirstOpen.Value = value ? 1 : 0;
    }

    /// <summary>
    /// Age counts from the ad's arrival: one loaded at 08:00 is available at 11:59 and no longer at
    /// 12:00.
    /// </summary>
    public bool IsAdAvailable => ad != null && (Clock.UtcNow - loadTime).TotalHours < StaleAfterHours;

    public bool isShowingAd => Advertisements.Instance.IsShowingAd || isAd;

    public void Initialize()
    {
        if (initialized) return;
        // Set before the settings are read, so a missing asset is not tried again until
        // ResetStatics.
        initialized = true;
        adSettings = Resources.TryLoad<AdSettings>(Advertisements.SettingsPath);
        if (adSettings == null)
        {
            Log.Error("Not properly configured");
            return;
        }
        AD_UNIT_ID = adSettings.appOpenAdsUnitIdAndroid;
        LoadAd();
        // The first launch only skips the launch show; the ad is already loading and can still
        // appear on a return from the background.
        if (isFirstOpen)
        {
            isFirstOpen = false;
            return;
        }
        StartRoutine(ShowAtLaunch());
    }

    /// <summary>Shows the ad if it is ready within the first seconds of real time after start-up.</summary>
    private IEnumerator ShowAtLaunch()
    {
        float elapsed = 0;
        while (true)
        {
            // Tested before the frame's time is added: with one-second frames the ad is tried
            // three times, then the routine ends.
            if (elapsed >= LaunchWindowSeconds) yield break;
            elapsed += Time.UnscaledDeltaTime;
            if (CanShowAd())
            {
                Show();
                yield break;
            }
            yield return null;
        }
    }

    public void LoadAd()
    {
        PlatformServices.AppOpen.LoadAppOpenAd(AD_UNIT_ID, ScreenOrientation.Portrait, new AdRequest(), (loaded, error) =>
        {
            if (error != null || loaded == null)
            {
                Log.Info($"Failed to load the ad. (reason: {error})");
                Invoke(LoadAd, 10f);
                return;
            }
            ad = loaded;
            loadTime = Clock.UtcNow;
        });
    }

    public bool CanShowAd() => IsAdAvailable && !isShowingAd;

    public void Show()
    {
        // The handlers set the field to null, so this local keeps hold of the ad being shown. They
        // are attached before Show so that no event is missed.
        var shown = ad;
        if (shown == null) return;
        shown.Closed += () =>
        {
            Log.Info("Closed app open ad");
            ad = null;
            isAd = false;
            LoadAd();
        };
        shown.FailedToPresent += reason =>
        {
            Log.Info($"Failed to present the ad (reason: {reason})");
            ad = null;
            LoadAd();
        };
        shown.Presented += () =>
        {
            Log.Info("Displayed app open ad");
            isAd = true;
        };
        shown.ImpressionRecorded += () => Log.Info("Recorded ad impression");
        shown.Paid += (currency, value) => Log.Info($"Received paid event. (currency: {currency}, value: {value}");
        shown.Show();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // Remembered on leaving, because that ad may have closed by the time the app returns;
            // the return then clears the flag and shows nothing.
            if (isShowingAd) isPauseByAds = true;
            return;
        }
        if (!CanShowAd() || isPauseByAds)
        {
            isPauseByAds = false;
            return;
        }
        Show();
    }

    public static void ResetStatics()
    {
        _instance = null;
        go = null;
        initialized = false;
    }
}
