/*
 * Runs map action rows by id against a building in the world's data and checks the delayed board
 * change or the logged error. World installs the table and makes 331 the current map, then each
 * test adds its building before running an action. Host steps let the delay pass, and the log
 * capture shows which runs failed.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class MapActionTests : IDisposable
{
    private const int Map = 331, BuildingUid = 7;
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The manager is static, so it is cleared to keep these rows out of later tests.
        DataTableManager.Instance = null;
        _log.Dispose();
        _host.Dispose();
    }

    private static Map_ActionEntity Row(int id, int map, int uid, int unitType, int kind, bool flag) =>
        new() { Id = id, MapID = map, EntityUid = uid, UnitType = unitType, ActionType = kind, BoolParam = flag };

    /// <summary>
    /// Row 1 hides the board and row 2 shows it. Rows 3 to 6 each differ from row 2 in one field:
    /// action kind, unit type, map and uid. Carried out wrongly, they would show a hidden board.
    /// </summary>
    private WorldManager World()
    {
        TableFixture.Manager((typeof(Map_ActionDBModel), [
            Row(1, Map, BuildingUid, MapAction.BuildingUnitType, MapAction.SetBoardHiddenKind, true),
            Row(2, Map, BuildingUid, MapAction.BuildingUnitType, MapAction.SetBoardHiddenKind, false),
            Row(3, Map, BuildingUid, MapAction.BuildingUnitType, 2, false),
            Row(4, Map, BuildingUid, 1, MapAction.SetBoardHiddenKind, false),
            Row(5, 101, BuildingUid, MapAction.BuildingUnitType, MapAction.SetBoardHiddenKind, false),
            Row(6, Map, 99, MapAction.BuildingUnitType, MapAction.SetBoardHiddenKind, false),
        ]));
        var world = new WorldManager();
        // Gives the world its current map id, which a row's MapID is compared with; empty area
        // data is enough.
        world.Areas.BuildAreas(Map, new AreaResData());
        return world;
    }

    [Fact]
    public void A_building_action_hides_or_shows_the_board_one_second_later_and_other_kinds_do_nothing()
    {
        var world = World();
        var building = new BuildingOwner { Uid = BuildingUid };
        world.Data.Entities.Add(building);

        world.MapAction.Run(1);
        // The change must come after step 30 and by step 70.
        _host.Step(30);
        Assert.False(building.BoardHidden);
        _host.Step(40);
        Assert.True(building.BoardHidden);

        // Building kind 2 and the Npc unit type have no handler: the board stays hidden.
        world.MapAction.Run(3);
        world.MapAction.Run(4);
        _host.Step(70);
        Assert.True(building.BoardHidden);

        world.MapAction.Run(2);
        _host.Step(70);
        Assert.False(building.BoardHidden);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(5, "MapAction的MapID (101) 与当前地图 (331) 不一致！")]
    [InlineData(6, "MapAction找不到实体 uid (99)")]
    public void A_row_of_another_map_or_a_missing_entity_ends_with_its_error_and_changes_nothing(int actionId, string error)
    {
        var world = World();
        var building = new BuildingOwner { Uid = BuildingUid };
        world.Data.Entities.Add(building);
        // Hidden first because both rows carry false: on a shown board a wrong change would go
        // unseen.
        building.SetBoardHidden(true);
        world.MapAction.Run(actionId);
        _host.Step(70);
        Assert.True(building.BoardHidden);
        Assert.Contains(_log.Errors, e => e.EndsWith(error, StringComparison.Ordinal));
    }
}
