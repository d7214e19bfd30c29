namespace TamselScript.ServerModule;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The device's internet reachability, read by the request manager every frame.</summary>
public interface IReachabilitySource
{
    NetworkReachability Reachability { get; }
}
