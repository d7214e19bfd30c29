namespace TamselScript.Data;

/// <summary>The features a player unlocks one by one; stored and sent as the integer value.</summary>
public enum FeatureSwitch
{
    Invalid = 0,
    EnableEquipEntry = 1,
    EnableTeleportEntry = 2,
    EnableTeamEntry = 3,
    EnableMemberMgrEntry = 4,
    EnableDrawCard = 5,
    EnableEnchant = 6,
    EnableEquipStore = 7,
    EnableEquipSplit = 8,
    EnableDailyTask = 9,
    EnableTranningCamp = 10,
    EnableDungeonType1 = 11,
    EnableDungeonType2 = 12,
    EnableWelcomerGift = 13,
    EnableStorePack = 14,
    EnableEvaluation = 15,
    EnableDownLoad = 16,
    EnableSevenDayPick = 17,
    EnableRanking = 18,
    EnableGem = 19,
}
