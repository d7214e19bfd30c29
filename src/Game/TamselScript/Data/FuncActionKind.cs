namespace TamselScript.Data;

/// <summary>What a Sys_Func row does, from its action name.</summary>
public enum FuncActionKind
{
    OpenUI = 0,
    Teleport = 1,
    EnterDungeon = 2,
    MissionDeliver = 3,
    Heal = 4,
}
