namespace TamselFramework;

/// <summary>Fixed templates by their template name in the object-template table.</summary>
public enum SpawnKey : uint
{
    Player = 0,
    Monster = 1,
    UIGlobal_HUD = 2,
    UIGlobal_HeaderBar = 3,
    Buff_xuanyun = 4,
    EmptyItem = 5,
}
