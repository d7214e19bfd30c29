using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>What an ad treasure box (or another one-time offer) hands the one-time ad offer form.</summary>
public sealed class AdOnceOfferModel
{
    /// <summary>The Ad_GetItem row watched for the offer; 0 makes it free.</summary>
    public int AdId;
    /// <summary>A Rent_Config row the offer rents; 0 when it rents nothing.</summary>
    public int RentId;
    public int BoxConfigId;
    /// <summary>The box the offer belongs to (it opens itself when the form names it); 0 for none.</summary>
    public int BoxUid;
    /// <summary>The item and count shown, none for a rent.</summary>
    public (int ItemId, int Count)? RewardItem;
    /// <summary>Runs when the offer is taken (after the ad, or at once for a free one).</summary>
    public Action? OnReward;
    public List<DropItemStruct>? Rewards;

    /// <summary>A rent starts its lease; otherwise only the equipment among the rewards is granted here.</summary>
    public void BuildReward()
    {
        if (RentId != 0)
        {
            var rent = RentId;
            OnReward = () => LeaseMgr.Current?.StartLeaseByConfig(rent);
            return;
        }
        if (Rewards is not { Count: > 0 } rewards) return;
        var (_, equips, _) = ItemTools.RollDrops(rewards);
        if (equips.Count > 0) OnReward = () => ItemServices.Equip.AddEquips(equips);
    }

    /// <summary>
    /// The offer of an ad box: the box row's ad and, when that ad's first reward is an item drop, the box's ad drops
    /// with their first entry shown.
    /// </summary>
    public static AdOnceOfferModel ForBox(Sys_TreasureBoxEntity row, int boxUid)
    {
        var model = new AdOnceOfferModel { AdId = row.AdItemId };
        var ad = DataTableManager.Instance?.Ad_GetItem?.Get(row.AdItemId, log: false);
        if (ad?.RewardList is { Count: > 0 } adDrops && adDrops[0].DropType is 100 or 1 && row.AdRewardList is { Count: > 0 } drops)
        {
            model.RewardItem = (drops[0].DropItemId, drops[0].DropItemNum);
            model.Rewards = drops;
        }
        // No reward action: the box's own claim grants its ad drops, equipment included, so granting the equipment
        // here as well would give it twice.
        model.BoxUid = boxUid;
        model.BoxConfigId = row.Id;
        return model;
    }
}
