using System.Collections;
using Kestrix.Game.Analytics;
using Kestrix.Engine.Storage;
using Kestrix.Engine.Timing;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;
using Kestrix.Engine;

namespace Kestrix.Game.Services;

/// <summary>
/// Finds out, once per process, whether the app was opened from one of the game's notifications (the launch
/// carries the string extra "message" = "notif") and reports it. The check runs at the first entry into the
/// foreground, the launch included, so a cold start from a notification is seen.
/// </summary>
public sealed class NotificationsManager : Singleton<NotificationsManager>
{
    public const string ExtraName = "message";
    public const string NotificationMarker = "notif";

    public bool isOnAndroid;
    public bool isCheck;

    // Process-wide like the native launch it reads: a second manager (a reloaded scene's) does not check again.
    private static bool _checkedThisProcess;

    static NotificationsManager() => StaticReset.Register(static () => _checkedThisProcess = false);

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad();
        isOnAndroid = true;
        isCheck = _checkedThisProcess;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        // The launch counts as the first return to the foreground.
        OnApplicationPause(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!isOnAndroid) return;
        if (paused)
        {
            Log.Info("Application Paused");
            return;
        }
        Log.Info("Application Resumed");
        if (isCheck) return;
        isCheck = true;
        _checkedThisProcess = true;
        StartRoutine(CheckFromNotification());
    }

    private IEnumerator CheckFromNotification()
    {
        string? message = null;
        ILaunchActivity? activity = null;
        ILaunchIntent? intent = null;
        // A native lookup that fails is a normal launch; whatever handles were obtained are released all the same.
        try
        {
            activity = PlatformServices.Launch.CurrentActivity();
            intent = activity?.GetIntent();
            message = intent?.GetStringExtra(ExtraName);
        }
        catch (Exception e)
        {
            Log.Error("Launch intent not readable: " + e.Message);
            message = null;
        }
        finally
        {
            intent?.Dispose();
            activity?.Dispose();
        }
        if (string.IsNullOrEmpty(message) || !string.Equals(message, NotificationMarker, StringComparison.Ordinal)) yield break;
        Log.Info("Open by notification");
        AnalyticsManager.Instance.ReportEvent("open_app_by_notification");
        yield return Wait.Seconds(0.1f);
    }

}
