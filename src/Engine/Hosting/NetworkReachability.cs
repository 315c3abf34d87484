/*
 * Names the kinds of network connection that IPlatformServices.Reachability can report.
 */
namespace Kagemi.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
