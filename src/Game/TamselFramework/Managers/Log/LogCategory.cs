namespace TamselFramework;

/// <summary>Categories of the framework's log lines; the member name goes into the line.</summary>
public enum LogCategory
{
    Framework = 0,
    Procedure = 1,
    Resource = 2,
    NetWork = 3,
    Guide = 4,
    UI = 5,
    Audio = 6,
    Scene = 7,
    Actor = 8,
    Test = 9,
    World = 10,
    AI = 11,
    Item = 12,
    Mission = 13,
    Order = 14,
    Store = 15,
    DrawCard = 16,
    Dungeon = 17,
}
