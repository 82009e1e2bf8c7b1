/*
 * Classifies network access by link type; `NotReachable` is 0, so an unset value means offline.
 */
namespace Kestrix.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
