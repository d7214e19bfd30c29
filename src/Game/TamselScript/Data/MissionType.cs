namespace TamselScript.Data;

/// <summary>Kinds of scene missions, from the keyword of their Sys_SceneMission row.</summary>
public enum MissionType
{
    MissionType0 = 0,
    MissionNPC = 1,
    UnlockArea = 2,
    KillMonster = 3,
    Building = 4,
    UnlockSafeArea = 5,
    WaitMainline = 6,
    ReleaseNpc = 7,
    Dungeon = 8,
    PayBox = 9,
    MissionType1 = 10,
    /// <summary>The main-line record; every value from here addresses it whatever the id.</summary>
    MainlineMission = 11,
}
