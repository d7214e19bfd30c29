/*
 * Fixes each building kind's number explicitly; an unset field reads Common.
 */
namespace TamselScript.Data;

public enum BuildingType
{
    Common = 0,
    Teleport = 1,
    ToolHouse = 2,
    Dungeon = 3,
    HeroChoice = 4,
}
