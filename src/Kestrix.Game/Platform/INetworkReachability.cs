using Kestrix.Engine;

namespace Kestrix.Game.Platform;

/// <summary>Whether the device has a network at all, as the operating system sees it.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>The desktop answer: any interface that is up and is neither loopback nor a tunnel counts as a local network.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability => Application.InternetReachability;
}
