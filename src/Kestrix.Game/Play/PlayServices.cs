using Kestrix.Engine.Storage;
using Kestrix.Engine;

namespace Kestrix.Game.Play;

/// <summary>Haptic presets play asks for.</summary>
public enum HapticPreset
{
    LightImpact,
    Failure,
}

/// <summary>
/// Everything play asks of sound, haptics, tutorials, screens, ads, analytics and remote configuration, in
/// those services' own terms. The game wires the real managers in at start-up; until then (and in tests that
/// want a quiet world) <see cref="LoggedPlayServices"/> answers: it logs each call and reads stored values.
/// </summary>
public interface IPlayServices
{
    // Sound manager
    void OnHoldBrick();
    void OnPlaced();
    void OnFailPlaced();
    void OnDropBrick();
    void OnBrickFall();

    // Vibration manager
    void Haptic(HapticPreset preset);

    // Tutorials manager
    bool IsTutorialPlaceDone { get; }
    void ShowHighlightTray();

    // Application manager
    int HintQty { get; }
    bool showGift { get; set; }

    // Analytics
    void LevelStart(int level);
    void LevelStart(string levelName);
    void LevelFail(int level);
    void LevelFail(string levelName);
    void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters);
    void InterstitialAdEvent(string placement);

    // Remote configuration
    int GetIntValue(string key);

    // Ads
    bool IsInterstitialReady();
    bool canShowInterstitial { get; }
    void ShowInterstitial(Action onSuccess);

    // Screens
    void ShowLoading(Action onComplete);
    void ShowGiftPopup(Action closed);
    void HideRestartButton();
    void ShowPopupTimeUp();
    /// <summary>A run that does not start a level at once opens the home screen (or one of its lists).</summary>
    void ShowHomeScreen();
    void ShowPopupFailed();
    void ShowPopupChallengeFailed();
    void ShowWinScreen();
}

public static class PlayServices
{
    public static IPlayServices Current { get; set; } = new LoggedPlayServices();

    static PlayServices() => StaticReset.Register(ResetStatics);

    /// <summary>Back to the logging stand-in (a fresh process).</summary>
    public static void ResetStatics() => Current = new LoggedPlayServices();
}

/// <summary>
/// The stand-in for services that are not wired: every call leaves one line in the log, stored values are read
/// from the preference store with their defaults, no advert is ever ready, and popups that would hand back
/// control (loading overlay, gift) do so at once.
/// </summary>
public class LoggedPlayServices : IPlayServices
{
    private Data.SoundCollection? _sounds;
    private bool _soundsLoaded;

    public virtual void OnHoldBrick() => Play("holdBrick", s => s.holdBrick);
    public virtual void OnPlaced() => Play("placed", s => s.placed);
    public virtual void OnFailPlaced() => Play("failPlaced", s => s.failPlaced);
    public virtual void OnDropBrick() => Play("dropBrick", s => s.dropBrick);
    public virtual void OnBrickFall() => Play("fallBrick", s => s.fallBrick);

    /// <summary>Logs the sound and plays its clip from the sound collection while sound effects are on.</summary>
    private void Play(string name, Func<Data.SoundCollection, Kestrix.Engine.Audio.AudioClip?> pick)
    {
        Log.Info("sound: " + name);
        if (!Data.StoredKeys.SoundOn.IsSet) return;
        if (!_soundsLoaded)
        {
            _soundsLoaded = true;
            _sounds = Resources.TryLoad<Data.SoundCollection>(Data.ContentPaths.SoundCollection);
        }
        if (_sounds != null) Kestrix.Engine.Audio.AudioPlayer.PlayOneShot(pick(_sounds));
    }
    public virtual void Haptic(HapticPreset preset) => Log.Info($"haptic: {preset}");

    public virtual bool IsTutorialPlaceDone => Data.StoredKeys.TutPlaceDone.IsSet;

    /// <summary>Without the guided tutorial, the tray highlight stands for its tap-to-continue: the countdown starts at once.</summary>
    public virtual void ShowHighlightTray()
    {
        Log.Info("tutorial: highlight tray");
        LevelCreator.instance?.StartCountDown();
    }

    public virtual int HintQty => Data.StoredKeys.HintQty.Value;
    public virtual bool showGift { get; set; }

    public virtual void LevelStart(int level) => Log.Info($"analytics: level start {level}");
    public virtual void LevelStart(string levelName) => Log.Info($"analytics: level start {levelName}");
    public virtual void LevelFail(int level) => Log.Info($"analytics: level fail {level}");
    public virtual void LevelFail(string levelName) => Log.Info($"analytics: level fail {levelName}");

    public virtual void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var parts = new List<string>();
        foreach (var kv in parameters) parts.Add(FormattableString.Invariant($"{kv.Key}={kv.Value}"));
        Log.Info($"analytics: {eventName} {string.Join(' ', parts)}");
    }

    public virtual void InterstitialAdEvent(string placement) => Log.Info($"analytics: interstitial {placement}");
    public virtual int GetIntValue(string key) => 0;
    public virtual bool IsInterstitialReady() => false;
    public virtual bool canShowInterstitial => false;

    public virtual void ShowInterstitial(Action onSuccess) => Log.Info("ads: interstitial not available");

    public virtual void ShowLoading(Action onComplete)
    {
        Log.Info("screen: loading");
        onComplete();
    }

    public virtual void ShowGiftPopup(Action closed)
    {
        Log.Info("screen: would open popupGift");
        closed();
    }

    public virtual void HideRestartButton() => Log.Info("screen: hide buttonRestart");
    // Until the screens exist, each one that would hand the player a choice logs itself and takes the choice
    // that keeps the game going, a moment later: so a person in the window can play on from level to level.

    /// <summary>Seconds a stand-in screen "shows" before it leads on.</summary>
    public const float StandInSeconds = 3f;

    public virtual void ShowPopupTimeUp()
    {
        Log.Info("screen: would open popupTimeUp");
        LeadOn("restart (time-up stand-in)", retry: true);
    }

    /// <summary>Logs the screen that would open and, a moment later, starts the current main level as its play button would.</summary>
    public virtual void ShowHomeScreen()
    {
        Log.Info(Data.LevelManager.goChallenges ? "screen: would open challenge list"
            : Data.LevelManager.goCollection ? "screen: would open level list" : "screen: would open home screen");
        Data.LevelManager.goChallenges = false;
        Data.LevelManager.goCollection = false;
        var creator = LevelCreator.instance;
        creator?.Invoke(() =>
        {
            if (creator.level != null) return;
            Log.Info("screen: play (home screen stand-in)");
            creator.StartLevel();
        }, StandInSeconds);
    }

    public virtual void ShowPopupFailed()
    {
        Log.Info("screen: would open popupFailed");
        LeadOn("retry (failure stand-in)", retry: true);
    }

    public virtual void ShowPopupChallengeFailed()
    {
        Log.Info("screen: would open popupChallengeFailed");
        LeadOn("main level (challenge-failed stand-in)", retry: false);
    }

    /// <summary>
    /// Logs the screen that would open and then plays on as its next button would. Winning the first main level
    /// also counts as finishing the placing tutorial, so later levels let a wrongly dropped shape rest on the board.
    /// </summary>
    public virtual void ShowWinScreen()
    {
        Log.Info("screen: would open win screen");
        if (LevelCreator.CurrentLevel == 0 && Data.LevelManager.currentLevelMode == Data.LevelMode.Normal && !Data.StoredKeys.TutPlaceDone.IsSet)
        {
            Data.StoredKeys.TutPlaceDone.Mark();
            Log.Info("tutorial: placing tutorial done");
        }
        LeadOn("next level (win screen stand-in)", retry: false, advance: true);
    }

    /// <summary>After <see cref="StandInSeconds"/>: reload into the next main level, or the same level again as a retry.</summary>
    private static void LeadOn(string what, bool retry, bool advance = false)
    {
        var creator = LevelCreator.instance;
        if (creator == null) return;
        // Owned by the controller, so a reload made by something else first cancels it.
        creator.Invoke(() =>
        {
            Log.Info("screen: " + what);
            var mode = Data.LevelManager.currentLevelMode;
            if (advance && mode == Data.LevelMode.Normal) LevelCreator.CurrentLevel += 1;
            if (retry && mode != Data.LevelMode.Challenge) LevelCreator.isRetry = true;
            else Data.LevelManager.currentLevelMode = Data.LevelMode.Normal;
            LevelCreator.ForcePlay = true;
            Foundation.Events.OnReloadGame();
            Kestrix.Engine.SceneManager.ReloadScene();
        }, StandInSeconds);
    }
}
