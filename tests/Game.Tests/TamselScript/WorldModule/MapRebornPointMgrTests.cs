/*
 * Runs MapRebornPointMgr on a test world's map data: Refresh collects the points still to be
 * opened, and unlocking a watched tile makes its point the reborn point of that map. The manager
 * reaches the map data through a delegate, which may answer null. A second run then checks that
 * the choice was kept.
 */
using System.Numerics;
using Game.Tests.TamselScript.Data.NetData;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public class MapRebornPointMgrTests
{
    [Fact]
    public async Task A_reborn_point_opens_with_the_tile_of_its_own_map_and_is_kept_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var map = world.NewRun().MapDataMgr;
        map.AddUnlockedTiles(["1_1"], WorldTables.FirstMap, send: true);
        using var points = new MapRebornPointMgr(() => map);
        // The second call must not add the pairs again.
        points.Refresh();
        points.Refresh();

        // Open at login (11) and not a reborn point (14): not watched; the same key on two maps: two pairs, once each.
        Assert.Equal([(13, WorldTables.FirstMap, "3_4"), (22, WorldTables.FrostMap, "3_4")], points.Watched);

        map.AddUnlockedTiles(["3_4"], WorldTables.FrostMap, send: true);
        Assert.Equal(22, map.RebornPoints[WorldTables.FrostMap]);
        // Both maps watch the key "3_4", but unlocking it on the frost map leaves the first map at
        // its earlier point 12.
        Assert.Equal(12, map.RebornPoints[WorldTables.FirstMap]);
        Assert.Equal(new Vector2(6, 6), points.RebornPosition(WorldTables.FrostMap));

        map.AddUnlockedTiles(["3_4"], WorldTables.FirstMap, send: true);
        Assert.True(points.IsEmpty);
        Assert.Equal(13, map.RebornPoints[WorldTables.FirstMap]);
        world.Settle();

        var again = world.NewRun().MapDataMgr;
        // Nothing is unlocked in this run, so 13 can only come from what the first run kept.
        Assert.Equal(13, again.RebornPoints[WorldTables.FirstMap]);
        using var later = new MapRebornPointMgr(() => again);
        later.Refresh();
        Assert.True(later.IsEmpty);
    }

    [Fact]
    public void Without_the_world_state_nothing_is_watched()
    {
        using var points = new MapRebornPointMgr(() => null);
        points.Refresh();
        Assert.True(points.IsEmpty);
        // With no map data the position falls back to zero instead of throwing.
        Assert.Equal(Vector2.Zero, points.RebornPosition(331));
    }
}
