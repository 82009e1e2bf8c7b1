namespace Kestrix.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application-level facts and requests: identifier, quit, pause state, external addresses, network.</summary>
public static class Application
{
    public static string Identifier { get; set; } = "com.kestrix.blockpuzzle";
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
    public static Func<NetworkReachability> ReachabilityProbe { get; set; } = DefaultReachability;

    public static NetworkReachability InternetReachability => ReachabilityProbe();

    public static void OpenUrl(string url) => UrlOpener(url);

    /// <summary>Asks the frame loop to end after the current frame; safe from any thread.</summary>
    public static void Quit() => _quitRequested = true;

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
        DataPath = "";
        ReachabilityProbe = DefaultReachability;
        UrlOpener = url => Storage.Log.Info($"open url: {url}");
    }
}

/// <summary>The engine's seeded random generator; every game draw goes through it so a seed replays a run.</summary>
public static class Rng
{
    private const int DefaultSeed = 12345;
    private static System.Random _random = new(DefaultSeed);

    static Rng() => StaticReset.Register(static () => Seed(DefaultSeed));

    public static void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Uniform integer in [min, max) (max excluded), min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public static double NextDouble() => _random.NextDouble();
}
