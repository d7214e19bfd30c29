namespace TamselScript.AdModule;

/// <summary>
/// Where a rewarded-ad offer stands for the player: ads left today of the daily limit, whether it can be watched,
/// and whether the last watch's cooldown still runs (until the deadline, server unix seconds).
/// </summary>
public sealed record AdOfferState(int Left, int Limit, bool Available, bool Cooling, long Deadline)
{
    /// <param name="record">The server's watch record; none when it has not answered (nothing can be watched).</param>
    public static AdOfferState Of(AdExchangeRecord? record, int dailyLimit, int cooldownSeconds, long serverNow)
    {
        if (record is null) return new AdOfferState(0, dailyLimit, false, false, 0);
        var left = Math.Max(0, dailyLimit - record.ShowedCount);
        // A record without a watch today never cools down. The server times the wait in milliseconds: the deadline is
        // rounded up to the second, so the whole seconds of the client's clock never open the button early.
        var deadline = record.LastMs > 0 ? (record.LastMs + cooldownSeconds * 1000L + 999) / 1000
            : record.LastTime >= 1 ? record.LastTime + cooldownSeconds : 0;
        return new AdOfferState(left, dailyLimit, record.Enabled && record.ShowedCount < dailyLimit, deadline > serverNow, deadline);
    }

    /// <summary>The ad button is pressable: not cooling and ads left.</summary>
    public bool CanWatch => !Cooling && Left > 0;
}
