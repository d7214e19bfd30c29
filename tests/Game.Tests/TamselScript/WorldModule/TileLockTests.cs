/*
 * Covers how a locked tile holds back the units linked to it, from the lock table in WorldData to
 * the spawner flag in EnemySystem. The first two tests give ApplyTileLocks a small tile map and a
 * rule for what is unlocked, then read IsTileLocked and TileLocks. The last one hands EnemySystem
 * a plain set as its lock rule and checks that the spawners follow it from tick to tick.
 */
using System.Numerics;
using global::TamselScript.WorldModule;
using global::TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class TileLockTests
{
    /// <summary>
    /// 1_0 is open through UnlockTileIdList; 0_0 and 2_0 depend on the rule passed to
    /// ApplyTileLocks.
    /// </summary>
    private static ResDataTilemap Tiles() => new()
    {
        GameTileDatas = ["0_0", "1_0", "2_0"],
        UnitLinkTileDatas = [(3310001, "0_0"), (3310002, "1_0"), (3310003, "2_0")],
        UnlockTileIdList = ["1_0"],
    };

    [Fact]
    public void A_unit_linked_to_a_locked_tile_waits_until_that_tile_is_unlocked()
    {
        var unlocked = new HashSet<string> { "2_0" };
        var data = new WorldData();
        // The rule is a delegate on the live set, so later changes to the set are seen without
        // applying the locks again.
        data.ApplyTileLocks(331, Tiles(), unlocked.Contains);
        // uid -> locked: a locked tile, an open-from-the-start tile, a tile the player bought, a unit with no link
        foreach (var (uid, locked) in new[] { (3310001, true), (3310002, false), (3310003, false), (3310004, false) })
            Assert.Equal(locked, data.IsTileLocked(uid));
        Assert.Equal(new[] { 3310001 }, data.TileLocks.Keys);

        unlocked.Add("0_0");
        Assert.False(data.IsTileLocked(3310001));
        Assert.Empty(data.TileLocks);
        // A tile locked again later does not bring the link back: it went with the unlock.
        unlocked.Remove("0_0");
        Assert.False(data.IsTileLocked(3310001));
    }

    [Fact]
    public void A_map_whose_tiles_are_all_unlocked_sets_no_lock()
    {
        var data = new WorldData();
        data.ApplyTileLocks(331, Tiles(), static _ => true);
        Assert.Empty(data.TileLocks);
        // A map without tile data is accepted and gives no locks, even though this rule calls
        // every tile locked.
        data.ApplyTileLocks(331, null, static _ => false);
        Assert.Empty(data.TileLocks);
    }

    [Fact]
    public void An_enemy_spawn_point_carries_the_tile_lock_while_its_tile_is_locked()
    {
        var locked = new HashSet<int> { 3310001 };
        var system = new EnemySystem
        {
            MapUnits = static () => [new ResMapUnit { Uid = 3310001, ConfigID = 2001101, WorldPoint = new Vector2(1, 1) }, new ResMapUnit { Uid = 3310002, ConfigID = 2001101, WorldPoint = new Vector2(2, 1) }],
            IsAreaActive = static _ => true,
            AreaOf = static _ => 0,
            IsTileLocked = locked.Contains,
            EntityTable = static () => null,
        };
        system.LoadMap(331);
        try
        {
            // A tick of zero seconds is enough to refresh the lock flags.
            system.Tick(0f, false);
            Assert.True(system.GetSpawner(3310001)!.Locks.HasFlag(SpawnerLock.Tile));
            Assert.False(system.GetSpawner(3310002)!.Locks.HasFlag(SpawnerLock.Tile));
            locked.Clear();
            system.Tick(0f, false);
            Assert.False(system.GetSpawner(3310001)!.Locks.HasFlag(SpawnerLock.Tile));
        }
        finally { system.OnWorldExit(new WorldData()); }
    }
}
