using Engine.Logging;

namespace TamselScript.AdModule;

/// <summary>The watch record of an ad offer (AdExchangeItemData).</summary>
/// <param name="LastTime">Server time in unix seconds of the day's last watched ad; 0 when none.</param>
/// <param name="LastMs">The same in milliseconds, as the server keeps it (0 when none or unknown).</param>
public sealed record AdExchangeRecord(int ConfigId, int ShowedCount, bool Enabled, long LastTime = 0, long LastMs = 0)
{
    /// <summary>Milliseconds until the next watch of the offer counts (0: now), by the server's own rule.</summary>
    public long WaitMs(int cooldownSeconds, long serverNowMs) => Shared.AdCooldown.RemainingMs(serverNowMs, LastMs > 0 ? LastMs : LastTime * 1000, cooldownSeconds);
}

/// <summary>An offer row of the Ad_GetItem table as the ad button reads it.</summary>
public sealed record AdOfferRow(int Id, AdReason Reason, int LimitTimes);

/// <summary>The ad-exchange service (AdEntry): watch records of the offers.</summary>
public interface IAdExchange
{
    /// <summary>Answers the record of the offer on a later main-thread tick, or none when the server has no record of it.</summary>
    void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord);

    /// <summary>Records one watch of the offer (nothing for 0), answering the new showed count, and reports it to analytics.</summary>
    void RecordAdShown(int configId, Action<int> onCount);

    /// <summary>
    /// Records one watch of the offer and waits for the server's word: the count it recorded, or the error code of its
    /// refusal (<see cref="TamselScript.Data.NetDataManager.NoResponseCode"/> when no answer came). An exchange
    /// without a server counts at once.
    /// </summary>
    void RecordAdWatch(int configId, Action<int> onCounted, Action<int> onRefused) => RecordAdShown(configId, onCounted);

    /// <summary>Opens the rewarded-ad resource offer form showing the offer.</summary>
    void ShowOfferForm(int offerId);

    // The cumulative counters: an exchange without them knows none (0 of 1).

    /// <summary>Ads watched toward the offer's cumulative target; 0 when unknown.</summary>
    int GetCumulativeCurrent(int id) => 0;

    /// <summary>The offer's cumulative target; 1 when unknown.</summary>
    int GetCumulativeMax(int id) => 1;

    /// <summary>Whether a cumulative target is known for the offer (set here or read from the login).</summary>
    bool HasCumulativeMax(int id) => false;

    /// <summary>Stores the count and saves it on the server.</summary>
    void SetCumulativeCurrent(int id, int value) { }

    /// <summary>Stores the target and saves it on the server.</summary>
    void SetCumulativeMax(int id, int value) { }

    /// <summary>Starts the count again: the target from the offer's row, the count 0.</summary>
    void ResetCumulativeCount(int id) { }
}

[Main.StandIn]
public sealed class NoAdExchange : IAdExchange
{
    public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord) { }
    public void RecordAdShown(int configId, Action<int> onCount) { }
    public void RecordAdWatch(int configId, Action<int> onCounted, Action<int> onRefused) => onRefused(TamselScript.Data.NetDataManager.NoResponseCode);
    public void ShowOfferForm(int offerId) { }
}

/// <summary>
/// The services the ad module and buttons call in other subsystems: the ad-exchange service and the offer rows
/// of the Ad_GetItem table. The framework root wires both; until then no offer has a record or a row.
/// </summary>
public static class AdServices
{
    public static IAdExchange Exchange { get; set; } = new NoAdExchange();

    /// <summary>Ad_GetItem row by id, or none.</summary>
    public static Func<int, AdOfferRow?> FindOffer { get; set; } = [Main.StandIn] (_) => null;

    /// <summary>The row of the offer, with the missing-row log on.</summary>
    public static AdOfferRow? GetOffer(int configId)
    {
        var row = FindOffer(configId);
        if (row is null) EngineLog.Error($"Ad_GetItem has no row {configId}.");
        return row;
    }

    public static void Reset()
    {
        Exchange = new NoAdExchange();
        FindOffer = [Main.StandIn] (_) => null;
    }
}
