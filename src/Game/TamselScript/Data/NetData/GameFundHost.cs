/*
 * Answers the fund service from live game state looked up on each call, so nothing is cached here,
 * and the hub supplies only the clock for the same-day test.
 */
using System.Text.Json.Nodes;
using TamselFramework;
using TamselScript.ItemModule;
using PrivilegeType = TamselScript.Data.PrivilegeMgr.PrivilegeType;

namespace TamselScript.Data;

/// <summary>The running game as the fund service reads it: tables, progress, privileges, the store, red dots and the reward grant.</summary>
public sealed class GameFundHost(NetDataManager hub) : NetDataFund.IHost
{
    public Mall_FundDBModel? Table => GameEntry.DataTable?.Mall_Fund;

    /// <summary>
    /// A missing service, table or row reads as 0. The enchant fund counts stages, not levels: a
    /// passed level of 1 or more is looked up for its row's Stage, while 0 skips the lookup.
    /// </summary>
    public int Progress(int fundType) => fundType switch
    {
        NetDataFund.LevelFund => GameEntry.Item?.PlayerLevel ?? 0,
        NetDataFund.TeleportFund => WorldModule.Building.BuildingSystem.CountBuilt(),
        NetDataFund.DungeonEquipFund => GameEntry.Dungeon?.GetPassedLevel(DungeonService.DungeonType.Normal) ?? 0,
        NetDataFund.DungeonEnchantFund => GameEntry.Dungeon?.GetPassedLevel(DungeonService.DungeonType.Type2_Fumo) is >= 1 and var level
            ? GameEntry.DataTable?.Dungeon_Type2_Enter?.Get(level, log: false)?.Stage ?? 0 : 0,
        _ => 0,
    };

    public bool HasPrivilege(PrivilegeType privilege) => PrivilegeMgr.Instance.HasPrivilege(privilege);

    /// <summary>
    /// Compares calendar dates on the hub's clock, not elapsed hours: a purchase at 23:59 no longer
    /// counts at 00:01.
    /// </summary>
    public bool WasPurchasedToday(int configId)
    {
        if (!HasPrivilege(PrivilegeType.FUND_SEVENDAYS_ADVANCE) || Store.StoreMgr.Current is not { } store) return false;
        var last = store.GetLastPurchaseTime(configId);
        return last > 0 && hub.SyncTime.FromUnixSeconds(last).Date == hub.SyncTime.Now().Date;
    }

    public IRedDotChecks? RedDots => UI.RedDotCheckMgr.Instance;

    public void Dispatch(string eventKey) => GameEntry.Event?.CommonEvent.DispatchNoParam(eventKey);

    public bool Grant(JsonObject answer)
    {
        // Either key is enough; with both absent or JSON null, nothing is granted.
        if (answer["item_dict"] is null && answer["equips_dict"] is null) return false;
        ItemTools.GrantServerReward(answer);
        return true;
    }
}
