namespace TamselFramework;

/// <summary>Forms opened by command; each value is the id of a Sys_Func row.</summary>
public enum UIOpenCommand
{
    OpenBag = 1001,
    OpenTraining = 1002,
    OpenTreasureBoxUI = 1003,
    OpenDrawCards = 1006,
    OpenTeleport = 1008,
    OpenSetting = 1010,
    OpenNewHero = 1011,
    OpenEquipStore = 1012,
    OpenDungeon = 1013,
    OpenDungeon1 = 1014,
    OpenDungeon2 = 1015,
    OpenEquipe = 1016,
    OpenEnchantList = 1017,
}
