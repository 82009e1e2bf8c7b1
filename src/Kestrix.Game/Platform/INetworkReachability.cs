using Kestrix.Engine;

namespace Kestrix.Game.Platform;

/// <summary>Whether the device has a network at all, as the operating system sees it.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
