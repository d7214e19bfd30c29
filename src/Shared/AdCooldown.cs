namespace Shared;

/// <summary>
/// The wait after a watched rewarded ad, on the server's clock in milliseconds. The server refuses a watch by this
/// rule and the client offers the next ad by the same one, so the two agree to the millisecond at the wait's end.
/// </summary>
public static class AdCooldown
{
    /// <param name="lastMs">The last counted watch (0: none yet).</param>
    public static bool IsCooling(long nowMs, long lastMs, int cooldownSeconds) => RemainingMs(nowMs, lastMs, cooldownSeconds) > 0;

    /// <summary>Milliseconds until the next watch counts; 0 when it counts now.</summary>
    public static long RemainingMs(long nowMs, long lastMs, int cooldownSeconds) =>
        cooldownSeconds <= 0 || lastMs <= 0 ? 0 : Math.Max(0, lastMs + cooldownSeconds * 1000L - nowMs);
}
