using Kestrix.Engine;

namespace Kestrix.Game.Platform;

/// <summary>The desktop answer: any interface that is up and is neither loopback nor a tunnel counts as a local network.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability => Application.InternetReachability;
}
