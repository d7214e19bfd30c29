/*
 * Builds the linked tables that hero tests need in one call to Load, with small private helpers
 * that fill in a row each. The tables refer to one another by id: a hero names its fragment item,
 * a card its hero, and hero and role rows meet on the config id.
 */
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>
/// The hero tables of the tests, as the shipped tables have them: five heroes, five levels (fragments 0, 10, 15,
/// 20, 25: T(3) = 10, T(4) = 25, T(5) = 45), the starter hero cards and the hero red-dot node.
/// </summary>
internal static class HeroContent
{
    /// <summary>
    /// The last three digits are cut off to get the role config id: 1002201 / 1000 = 1002.
    /// </summary>
    public const int Leader = 1001201, Knight = 1002201, Mage = 1004201, Archer = 1005201, Dog = 1003201;
    public const int KnightFragments = 21002;

    public static DataTableManager Load() => TableFixture.Manager(
        (typeof(Sys_AttendantUpgradeDBModel), [
            Level(1, "(1,1)", true, 0), Level(2, "(2,1)", false, 10), Level(3, "(3,2)", true, 15), Level(4, "(3,2)", false, 20), Level(5, "(3,2)", true, 25),
        ]),
        (typeof(Hero_ConfigDBModel), [Hero(Leader, 0), Hero(Knight, KnightFragments), Hero(Mage, 21004), Hero(Archer, 21005), Hero(Dog, 0)]),
        (typeof(Proto_RoleDBModel), [Role(Leader, 1), Role(Knight, 2), Role(Mage, 3), Role(Archer, 2), Role(Dog, 1, shown: false)]),
        (typeof(Sys_ItemIdDBModel), [
            Card(20005, Knight), Card(20006, Mage), Card(20009, Archer),
            new Sys_ItemIdEntity { Id = KnightFragments, Kind = 1, InitialCount = 9999 },
            new Sys_ItemIdEntity { Id = 1, Kind = 1, InitialCount = 99999999 },
        ]),
        (typeof(RedDot_CheckDBModel), [new RedDot_CheckEntity { Id = 101, NodeKey = "Hero" }]));

    /// <summary>
    /// The three costs grow with the level: level 3 asks for 300, 450 and 600.
    /// </summary>
    private static Sys_AttendantUpgradeEntity Level(int id, string skills, bool pool, int fragments) =>
        new() { Id = id, UpgradeCost = $"(1,1,{id * 100})(2,1,{id * 150})(3,1,{id * 200})", SkillLevels = skills, TeamBonus = "(10001,20)", RefreshTeamBonus = pool, Fragments = fragments };

    /// <summary>
    /// A fragment id of 0 means that the hero has no fragment item.
    /// </summary>
    private static Hero_ConfigEntity Hero(int id, int fragments) => new() { Id = id, RoleConfigId = id / 1000, UnlockHeroId = id, FragmentItemId = fragments };

    private static Proto_RoleEntity Role(int id, int quality, bool shown = true) => new() { Id = id, ConfigId = id / 1000, HeroUid = id, Quality = quality, ShowInHeroList = shown };

    /// <summary>
    /// TargetId ties the card to the hero it stands for.
    /// </summary>
    private static Sys_ItemIdEntity Card(int id, int hero) => new() { Id = id, Kind = 200, TargetId = hero, InitialCount = 9999 };
}
