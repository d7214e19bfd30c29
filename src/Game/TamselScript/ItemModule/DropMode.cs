namespace TamselScript.ItemModule;

/// <summary>Whether drops are granted at once or collected into the current dungeon run and granted when it ends.</summary>
public enum DropMode
{
    Normal = 0,
    Dungeon = 1,
}
