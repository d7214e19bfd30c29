namespace TamselScript.ServerModule;

/// <summary>What a request manager runs on. The defaults are the app's own; tests pass a stepped clock and their own reachability.</summary>
public sealed class HttpNetworkOptions
{
    /// <summary>Seconds of the clock the retry delays follow (default: real time, so retries go on whatever the game's time scale).</summary>
    public Func<double>? Clock { get; init; }

    public IReachabilitySource? Reachability { get; init; }

    /// <summary>The worker queue every send runs on (default: <see cref="TaskSystem.Instance"/>).</summary>
    public TaskSystem? Worker { get; init; }

    public HttpClientService? Client { get; init; }
}
