namespace Kestrix.Engine;

/// <summary>Application-level facts and requests: identifier, quit, pause state, external addresses, network.</summary>
public static class Application
{
    /// <summary>The game's identifier, from its <see cref="Hosting.AppDefinition"/>.</summary>
    public static string Identifier { get; internal set; } = "";
    public static string Version { get; set; } = "1.0.0";
    public static bool IsPaused { get; internal set; }
    public static bool IsFocused { get; internal set; } = true;
    // Volatile: a quit may be asked for from a signal handler's thread.
    private static volatile bool _quitRequested;

    public static bool QuitRequested => _quitRequested;
    public static string DataPath { get; set; } = "";

    /// <summary>Opens an address outside the game; the host decides how (the desktop logs it and may open a browser).</summary>
    public static Action<string> UrlOpener { get; set; } = url => Storage.Log.Info($"open url: {url}");

    /// <summary>Network state, from the operating system by default; tests may replace it.</summary>
    public static Func<NetworkReachability> ReachabilityProbe { get; set; } = OsReachability.Get;

    public static NetworkReachability InternetReachability => ReachabilityProbe();

    public static void OpenUrl(string url) => UrlOpener(url);

    /// <summary>Who holds game time while the app is in the background (the window minimised).</summary>
    public static readonly object BackgroundPause = new BackgroundOwner();

    private sealed class BackgroundOwner
    {
        public override string ToString() => "the app in the background";
    }

    private static WindowRequest _windowRequest;

    /// <summary>
    /// Asks the host to minimise the window (send the app to the background) at the next frame, where the
    /// window allows: a desktop without a window manager keeps it on screen. Without a window the host acts as
    /// if it had been minimised.
    /// </summary>
    public static void Minimize() => _windowRequest = WindowRequest.Minimize;

    /// <summary>Asks the host to bring a minimised window back (the app to the foreground) at the next frame.</summary>
    public static void Restore() => _windowRequest = WindowRequest.Restore;

    /// <summary>The request made since the host last asked, once.</summary>
    internal static WindowRequest TakeWindowRequest()
    {
        var r = _windowRequest;
        _windowRequest = WindowRequest.None;
        return r;
    }

    /// <summary>Asks the frame loop to end after the current frame; safe from any thread.</summary>
    public static void Quit() => _quitRequested = true;

    /// <summary>
    /// Starts the operating system's first network answer on a pool thread, so the first frame that asks (a
    /// few seconds into the game) finds it ready instead of listing the interfaces itself.
    /// </summary>
    public static void BeginNetworkCheck() => OsReachability.Begin();

    /// <summary>
    /// The operating system's answer, asked on a pool thread: listing the network interfaces takes tens of
    /// kilobytes and a good part of a millisecond, too much for a frame that asks every few seconds. The first
    /// question waits for the answer (the one <see cref="BeginNetworkCheck"/> started, if any); later ones get
    /// the last answer and start a fresh one when it is over a second old.
    /// </summary>
    private sealed class OsReachability : System.Threading.IThreadPoolWorkItem
    {
        private static readonly OsReachability Refresh = new();
        private static volatile int _last = -1;
        private static long _askedAt;
        private static int _inFlight;
        private static Task<NetworkReachability>? _first;

        public static void Begin()
        {
            if (_last < 0 && _first == null) _first = Task.Run(DefaultReachability);
        }

        public static NetworkReachability Get()
        {
            int last = _last;
            if (last < 0)
            {
                last = (int)(_first?.GetAwaiter().GetResult() ?? DefaultReachability());
                _first = null;
                _last = last;
                Volatile.Write(ref _askedAt, Environment.TickCount64);
            }
            else if (Environment.TickCount64 - Volatile.Read(ref _askedAt) > 1000 && Interlocked.Exchange(ref _inFlight, 1) == 0)
            {
                Volatile.Write(ref _askedAt, Environment.TickCount64);
                ThreadPool.UnsafeQueueUserWorkItem(Refresh, preferLocal: false);
            }
            return (NetworkReachability)last;
        }

        public void Execute()
        {
            _last = (int)DefaultReachability();
            Volatile.Write(ref _inFlight, 0);
        }
    }

    private static NetworkReachability DefaultReachability()
    {
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is System.Net.NetworkInformation.NetworkInterfaceType.Loopback
                    or System.Net.NetworkInformation.NetworkInterfaceType.Tunnel) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return NetworkReachability.NotReachable;
    }

    static Application() => StaticReset.Register(Reset);

    private static void Reset()
    {
        IsPaused = false;
        IsFocused = true;
        _quitRequested = false;
        _windowRequest = WindowRequest.None;
        DataPath = "";
        ReachabilityProbe = OsReachability.Get;
        UrlOpener = url => Storage.Log.Info($"open url: {url}");
    }
}
