namespace TamselScript.WorldModule;

/// <summary>The kinds of units a map places, as the map file names them under "units".</summary>
public enum MapUnitType
{
    Enemy,
    Collect,
    Npc,
    Building,
    TreasureBox,
    TeleportOneWay,
    SceneTxt,
    RentTrigger,
    SafePlace,
    RestoreField,
    Dialogue,
    TaskKillEnemy,
    GuideTrigger,
}
