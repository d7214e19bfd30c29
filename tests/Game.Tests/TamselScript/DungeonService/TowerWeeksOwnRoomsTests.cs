/*
 * Enters later tower floors through the shared entry helper and checks that the run has the
 * floor's own room and monsters, and that a wave then stands on that room's map.
 */
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>Each week's floors stand on their own rooms: the week's monsters on the room's map, not the first floor's slimes.</summary>
public class TowerWeeksOwnRoomsTests
{
    [Theory]
    [InlineData(4202, 2003101, 2004101)]
    [InlineData(4203, 2004101, 50002101)]
    [InlineData(4303, 2005101, 50001102)]
    public async Task A_later_weeks_floor_plays_its_own_monsters(int floor, int helper, int second)
    {
        await using var game = await TowerFloorOpensOnItsMonstersTests.EnterFirstFloorAsync(floor);
        var host = game.Host;
        var world = GameEntry.World!;

        var run = Assert.IsType<DungeonType4TowerFactory>(GameEntry.Dungeon!.CurrentRun);
        Assert.Equal(floor, run.Room?.DungeonId);
        // The order counts: the helper's id must come first in the pool, and no third monster may
        // follow.
        Assert.Equal([helper, second], run.MonsterPool.Select(m => m.MonsterId));
        var map = run.Room!.MapId;
        // Map, entry and monsters must all hold in the same frame; a missing enemy system counts
        // as not yet.
        Assert.True(host.StepUntil(() => world.Data.CurrentMapId == map && world.MapEntered.CurrentValue
            && world.Comps.Find<EnemySystem>()?.CountEnemies() > 0, 3600), $"the floor's first wave never stood on map {map}");
    }
}
