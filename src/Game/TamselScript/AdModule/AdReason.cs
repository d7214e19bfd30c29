/*
 * Ties each ad show to a numbered reason and turns that reason into the text the ad calls use.
 * AdButton copies the reason from the offer's row, and AdModule passes its placement text to the
 * facade when reporting and showing. Renaming a member therefore changes the text sent.
 */
namespace TamselScript.AdModule;

/// <summary>Why an ad is shown. A member's name is the ad's placement text; a value outside the members gives its number.</summary>
public enum AdReason
{
    /// <summary>
    /// As the zero value this is also the default, so AdModule's pending reason reads as this
    /// before any show.
    /// </summary>
    ResultDouble = 0,
    GetResources = 1,
    RefreshDrawCard = 2,
    DrawCard = 3,
    EquipRemake = 4,
    GetAllBuff = 5,
    ExtraRewardBox = 6,
    ExtraRewardDungeon = 7,
    Reborn = 8,
    StorePurchase = 9,
    GetResources_Meat_From_HeroList = 101,
    GetResources_Meat_From_HeroInfo = 102,
    GetResources_Crystal_Blue_From_TraningCamp = 103,
    GetResources_Crystal_Red_From_TraningCamp = 104,
    GetResources_Iron_From_SmithShop = 105,
    GetResources_Ticket_From_Dungeon_Equip = 106,
    GetResources_Ticket_From_Dungeon_Resource = 107,
    GetResources_Gold_From_FormDrawCard = 108,
    GetResources_Diamond_From_FormDrawCard = 109,
    GetResources_Wood_100_From_Box = 110,
    GetResources_Wood_50_From_Box = 111,
    GetResources_Ore_100_From_Box = 112,
    GetResources_Ore_50_From_Box = 113,
    GetResources_Gold_From_Topbar = 114,
    GetResources_Diamond_From_Topbar = 115,
    ExtraRewardDungeon_Equip = 201,
    ExtraRewardDungeon_Enchant = 202,
    ExtraRewardDungeon_Resource = 203,
    TreasureBox_Extra_Wild = 204,
    TreasureBox_Extra_BOSS_Wild = 205,
    Lease_Dog = 301,
    Lease_Axe = 302,
    /// <summary>
    /// 303 has no member, so a reason cast from it yields the placement "303".
    /// </summary>
    Lease_Pickaxe = 304,
    Lease_Enchant_SpeedUp = 305,
    EnchantSlot_Unlock = 401,
    Store_Daily_Gold = 501,
    Recruit_Draw = 601,
    Recruit_Refresh = 602,
    Other = 9999,
}

/// <summary>
/// Distinct member values keep the value-to-name lookup unambiguous; two names sharing a number
/// could yield either text.
/// </summary>
public static class AdReasonExtensions
{
    /// <summary>The placement text of the reason: its member name, or its number.</summary>
    public static string Placement(this AdReason reason) =>
        Enum.IsDefined(reason) ? reason.ToString() : ((int)reason).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
