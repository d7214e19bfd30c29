/*
 * Builds a small in-memory rule set in which rows refer to one another by id: map points name a
 * map, maps name a scene group, and a hero card leads through a role row to a hero.
 * WorldStateFixture calls Install in its constructor, before any client run exists, and sets
 * DataTableManager.Instance to null when disposed. The constants are shared by the rows, so a
 * changed id stays consistent here, though not in tests that write the number out.
 */
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>The few table rows the world stores read, made current for a test.</summary>
internal static class WorldTables
{
    public const int HomeMap = 101;
    /// <summary>
    /// Some tests write 331 as a literal, so a new value here would not reach them.
    /// </summary>
    public const int FirstMap = 331;
    /// <summary>
    /// Shares scene 3 with FarMap, so two maps resolve to one group; FarMap has no point rows.
    /// </summary>
    public const int FrostMap = 204;
    public const int FarMap = 205;
    /// <summary>A hero card whose role is the hero <see cref="HeroUid"/>.</summary>
    public const int HeroItem = 5001;
    /// <summary>
    /// Reached in two steps: item 5001 has TargetId 7001, and role row 7001 carries this uid. Both
    /// rows must keep the same 7001.
    /// </summary>
    public const int HeroUid = 9001;

    /// <summary>
    /// FirstMap's points of type 1 are listed out of Order: ids 11, 12, 13 have 5, 2, 7, so sorting
    /// by Order gives 12, 11, 13. TileKey "3_4" is on both FirstMap and FrostMap, so a tile key
    /// identifies a point only together with its map.
    /// </summary>
    public static DataTableManager Install() => TableFixture.Manager(
        (typeof(Sys_SceneDBModel), [
            new Sys_SceneEntity { Id = 1, GroupName = "Main" },
            new Sys_SceneEntity { Id = 2, GroupName = "Island" },
            new Sys_SceneEntity { Id = 3, GroupName = "FrostLand" },
        ]),
        (typeof(Map_WorldBasicDBModel), [
            new Map_WorldBasicEntity { Id = HomeMap, SceneConfigId = 1 },
            new Map_WorldBasicEntity { Id = FirstMap, SceneConfigId = 2 },
            new Map_WorldBasicEntity { Id = FrostMap, SceneConfigId = 3 },
            new Map_WorldBasicEntity { Id = FarMap, SceneConfigId = 3 },
        ]),
        (typeof(Map_PointSpecificDBModel), [
            new Map_PointSpecificEntity { Id = 1, MapId = HomeMap, PointType = 1, Order = 1, Position = "(0,-2)" },
            new Map_PointSpecificEntity { Id = 2, MapId = HomeMap, PointType = 2, Order = 1, Position = "(4,-3)" },
            new Map_PointSpecificEntity { Id = 3, MapId = HomeMap, PointType = 2, Order = 2, Position = "(9,9)" },
            new Map_PointSpecificEntity { Id = 11, MapId = FirstMap, PointType = 1, Order = 5, Position = "(1,1)", TileKey = "1_1" },
            new Map_PointSpecificEntity { Id = 12, MapId = FirstMap, PointType = 1, Order = 2, Position = "(2,2)" },
            new Map_PointSpecificEntity { Id = 13, MapId = FirstMap, PointType = 1, Order = 7, Position = "(3,3)", TileKey = "3_4" },
            new Map_PointSpecificEntity { Id = 14, MapId = FirstMap, PointType = 2, Order = 1, Position = "(4,4)", TileKey = "4_4" },
            new Map_PointSpecificEntity { Id = 21, MapId = FrostMap, PointType = 1, Order = 1, Position = "(5,5)" },
            new Map_PointSpecificEntity { Id = 22, MapId = FrostMap, PointType = 1, Order = 2, Position = "(6,6)", TileKey = "3_4" },
        ]),
        (typeof(Sys_ItemIdDBModel), [new Sys_ItemIdEntity { Id = HeroItem, TargetId = 7001 }]),
        (typeof(Proto_RoleDBModel), [new Proto_RoleEntity { Id = 7001, HeroUid = HeroUid }]),
        (typeof(Sys_TreasureBoxDBModel), [
            new Sys_TreasureBoxEntity { Id = 1001, SubType = 0 },
            new Sys_TreasureBoxEntity { Id = 1003, SubType = 2, LimitRule = "(1,3)" },
        ]));
}
