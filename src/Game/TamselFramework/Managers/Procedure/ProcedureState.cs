namespace TamselFramework;

/// <summary>The start-up procedures, as state ids of the procedure machine.</summary>
public enum ProcedureState : sbyte
{
    None = 0,
    Launch = 1,
    CheckVersion = 2,
    Preload = 3,
    Game = 4,
}
