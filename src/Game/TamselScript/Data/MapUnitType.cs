namespace TamselScript.Data;

/// <summary>Kinds of units placed on a map; a unit's config id is a row id of its kind's table.</summary>
public enum MapUnitType
{
    Role = 0,
    Npc = 1,
    Building = 2,
    Dialogue = 3,
    MovieActor = 4,
    SafePlace = 5,
    TreasureBox = 6,
    Point = 7,
    SceneTxt = 8,
    Collect = 9,
    TeleportOneWay = 10,
    TaskKillEnemy = 11,
    RestoreField = 12,
    RentTrigger = 13,
}
