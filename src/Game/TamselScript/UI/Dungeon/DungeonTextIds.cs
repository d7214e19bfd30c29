/*
 * Holds text row ids as compile-time constants, so screens name a text instead of repeating its
 * number.
 */
namespace TamselScript.UI;

/// <summary>Sys_StringId rows of the dungeon screens.</summary>
public static class DungeonTextIds
{
    /// <summary>
    /// The ids run from 31001 to 31019 without a gap; only LeaveAsk, 156, lies outside that block.
    /// </summary>
    public const int Title = 31001, Enter = 31002, Tickets = 31003, AutoClear = 31004, NotCleared = 31005, Cleared = 31006,
        Power = 31007, MonstersLeft = 31008, BossesLeft = 31009, Leave = 31010, Passed = 31011, Loot = 31012,
        ReturnToMap = 31013, AskTicket = 31014, UseTicket = 31015, Yes = 31016, No = 31017, LevelName = 31018,
        NoLoot = 31019, LeaveAsk = 156;
}
