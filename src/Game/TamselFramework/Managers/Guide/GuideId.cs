/*
 * Identifies each guide by an explicit number, which GuideGroup carries as its run's id and writes
 * in its error logs. Because saves hold the number, renumbering or reusing one would make old
 * records point to a different guide, while renaming a member leaves them intact.
 */
namespace TamselFramework;

/// <summary>The scripted guides; the value is what the guide save data records.</summary>
public enum GuideId
{
    FormTeleportGuide = 1000,
    FormEquipGuide = 1001,
    FormEquipEnchantGuide = 1002,
    FormTrainingGuide = 1003,
    FormDrawCard = 1004,
    EnablePartners = 1005,
    FormHeroList = 1006,
    FormTeam = 1007,
    FormTeleportList = 1008,
    FormTeleportList_BackHome = 1009,
    FormTeleportList_BackBuilding2102 = 1010,
    FormEquipStoreFirstOpen = 1011,
    FormEquipSplit = 1012,
    FormTrade = 1013,
    FirstEnterSpace = 1014,
    /// <summary>
    /// Not adjacent to 1008 to 1010, so a value range cannot select the FormTeleportList guides.
    /// </summary>
    FormTeleportList_BackHomeSecTime = 1015,
    AfterFirstDungeonFinish = 1016,
    EnterFormDungeon1Entrance = 1017,
    HighLightTeleportGuide = 1018,
    TeachAutoAttack = 1019,
    FormTrainingEnter = 1020,
    FormDrawCardEnter = 1021,
    FormNewFeature = 1022,
    FormGemGuide = 1023,
}
