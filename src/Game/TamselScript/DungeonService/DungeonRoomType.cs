namespace TamselScript.DungeonService;

/// <summary>Room kinds of a roguelike run; the tens digit is the family (1 fight, 2 rest, 3 market, 4 exit).</summary>
public enum DungeonRoomType
{
    Fight_Base = 10,
    Fight_Normal = 11,
    Fight_Middle = 12,
    Fight_Boss = 13,
    Rest_Base = 20,
    Rest_Normal = 21,
    Market_Base = 30,
    Market_Normal = 31,
    Market_Middle = 32,
    Market_Legend = 33,
    ExitDungeon = 40,
}
