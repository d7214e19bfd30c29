/*
 * Ties a fund type to the store products and privileges of its two paid tracks, as four fixed
 * records. PanelFund builds one FundSource from each and calls Of again when a buy button is
 * pressed.
 */
using TamselScript.Data;
using PrivilegeType = TamselScript.Data.PrivilegeMgr.PrivilegeType;

namespace TamselScript.UI;

/// <summary>A growth fund as its panel shows it: the store goods that open its paid tracks and their privileges.</summary>
public readonly record struct FundDataSourceConfig(int ProductIDAdvance, int ProductIDSupreme, int FundType, PrivilegeType VipAdvance, PrivilegeType VipSupreme)
{
    public static readonly FundDataSourceConfig Level = new(3001, 3002, NetDataFund.LevelFund, PrivilegeType.FUND_PLAYER_LEVEL_ADVANCED, PrivilegeType.FUND_PLAYER_LEVEL_SUPREME);
    /// <summary>
    /// Nothing is sold for the supreme track here: product 0 gives an empty price and matches no
    /// purchase, and NONE keeps HasClaimable from counting that track.
    /// </summary>
    public static readonly FundDataSourceConfig Teleport = new(3011, 0, NetDataFund.TeleportFund, PrivilegeType.FUND_TELEPORT_ADVANCED, PrivilegeType.NONE);
    public static readonly FundDataSourceConfig DungeonEquip = new(3021, 0, NetDataFund.DungeonEquipFund, PrivilegeType.FUND_DUNGEON_EQUIP_ADVANCED, PrivilegeType.NONE);
    public static readonly FundDataSourceConfig DungeonEnchant = new(3031, 0, NetDataFund.DungeonEnchantFund, PrivilegeType.FUND_DUNGEON_ENCHANT_ADVANCED, PrivilegeType.NONE);

    /// <summary>
    /// An unknown type throws instead of falling back to a fund, which SelectFund uses as its
    /// argument check.
    /// </summary>
    public static FundDataSourceConfig Of(int fundType) => fundType switch
    {
        NetDataFund.LevelFund => Level,
        NetDataFund.TeleportFund => Teleport,
        NetDataFund.DungeonEquipFund => DungeonEquip,
        NetDataFund.DungeonEnchantFund => DungeonEnchant,
        _ => throw new ArgumentOutOfRangeException(nameof(fundType), fundType, "the fund panel shows funds 1 to 4"),
    };
}
