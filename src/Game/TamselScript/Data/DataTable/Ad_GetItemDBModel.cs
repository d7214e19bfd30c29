using Main;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One rewarded-ad offer: what watching gives, how often it may be taken, the cool-down.</summary>
public sealed class Ad_GetItemEntity : DataTableEntityBase
{
    /// <summary>Reason code reported with each ad shown for the offer.</summary>
    [Column] public int AdReason;
    /// <summary>1: the offer form shows the first reward entry as an item cell.</summary>
    [Column] public int ShowRewardItem;
    [Column] public int Param3;
    /// <summary>Drop text of the reward.</summary>
    [Column] public string Reward = "";
    /// <summary>How many times the offer can be taken.</summary>
    [Column] public int LimitTimes;
    /// <summary>Seconds after the last watch before the offer is available again.</summary>
    [Column] public int CoolDown;
    /// <summary>Maximum of the offer's cumulative-ad counter.</summary>
    [Column] public int CumulativeMax;
    [Column] public int Param8;
    [Column] public int Param9;
    [Column] public bool Param10;

    /// <summary><see cref="Reward"/> parsed; null when it is empty.</summary>
    public List<DropItemStruct>? RewardList;
}

/// <summary>Rewarded-ad offers.</summary>
public sealed class Ad_GetItemDBModel : DataTableDBModelBase<Ad_GetItemDBModel, Ad_GetItemEntity>
{
    public override string DataTableName => "Ad_GetItem";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.Drops);
    }

    /// <summary>
    /// Asks the ad-exchange service whether the offer may be watched (its record is enabled and below the offer's
    /// limit), answers <paramref name="callback"/> on a later frame, and then opens the offer form when it may.
    /// </summary>
    public void OfferAdExchange(int offerId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var service = AdModule.AdServices.Exchange;
        service.GetExchangeItem(offerId, record =>
        {
            var row = record is null ? null : Get(offerId);
            var available = record is { } r && row is not null && r.Enabled && r.ShowedCount < row.LimitTimes;
            callback(available);
            if (available) service.ShowOfferForm(offerId);
        });
    }
}
