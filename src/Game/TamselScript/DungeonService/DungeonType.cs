namespace TamselScript.DungeonService;

/// <summary>The dungeon modes; the values are stored and sent, so they never change.</summary>
public enum DungeonType
{
    Normal = 0,
    Type2_Fumo = 1,
    Type_Res = 2,
    Type_Boss = 3,
    Type4_Tower = 4,
    Type5_Roguelike = 5,
}
