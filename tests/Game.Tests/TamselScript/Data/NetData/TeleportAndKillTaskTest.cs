/*
 * Saved teleport doors and finished kill tasks are checked here by writing them in one run and
 * reading them in the next. The world tests change data through one NewRun, call Settle so that no
 * save is still under way, and open another NewRun on the same world, which knows only what was
 * stored. Two of them also measure what MarkFinished allocates on the calling thread. The theories
 * need no stored world and hand text or JSON straight to Recover and ParsePoint.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

public class TeleportAndKillTaskTest
{
    [Fact]
    public async Task Doors_and_finished_kill_tasks_come_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var run = world.NewRun();
        run.NetDataTeleport.SavePoint(new TeleportPointInfo { MapId = WorldTables.FrostMap, Active = true, WorldPos = new Vector2(1, 1) });
        run.NetDataTeleport.SavePoint(new TeleportPointInfo { MapId = WorldTables.HomeMap, Active = true, WorldPos = new Vector2(4, -3) });
        // Empties the count of saves in flight, so the 2 asserted below belongs to the far door's
        // call alone.
        world.Settle();
        // A door on another map takes the old one down (saved first), the home door stays.
        run.NetDataTeleport.SavePoint(new TeleportPointInfo { MapId = WorldTables.FarMap, Active = true, WorldPos = new Vector2(1.2345f, -3.25f) });
        Assert.Equal(2, world.Net.InFlightCount);
        run.NetDataTaskKillEnemy.MarkFinished(3);
        run.NetDataTaskKillEnemy.MarkFinished(5);
        run.NetDataTaskKillEnemy.MarkFinished(3);
        // One save of the set is under way, the newest waits behind it.
        Assert.Equal(3, world.Net.InFlightCount);
        world.Settle();
        // Positions are stored in thousandths without a fraction: 1.2345 becomes 1234.0 and -3.25
        // becomes -3250.0. The fourth decimal is lost, which is why the next run reads 1.234.
        Assert.Equal("""{"map_id":205,"active":1,"world_pos":"[1234.0,-3250.0]"}""",
            world.Query<string>("SELECT value FROM misc_dicts WHERE dict = 'teleport_point' AND key = '205'"));

        var again = world.NewRun();
        var doors = again.NetDataTeleport;

        Assert.False(doors.IsActive(WorldTables.FrostMap));
        Assert.True(doors.IsActive(WorldTables.HomeMap));
        Assert.Equal(WorldTables.FarMap, doors.ActivePoint!.MapId);
        Assert.Equal(new Vector2(1.234f, -3.25f), doors.PointPosition(WorldTables.FarMap));
        // The frost door was saved at (1, 1), but a door that is no longer active answers with the
        // zero vector.
        Assert.Equal(Vector2.Zero, doors.PointPosition(WorldTables.FrostMap));
        // The home door stands on the first teleport point of map 101.
        Assert.Equal(new Vector2(4, -3), doors.PointPosition(WorldTables.HomeMap));
        // Task 3 was finished twice and comes back once. Sorting keeps this check free of the
        // stored order.
        Assert.Equal([3, 5], again.NetDataTaskKillEnemy.Finished.Order());

        // The change has to settle before the next run is made, since that run sees only what has
        // been stored.
        doors.DeactivateMap101Point();
        world.Settle();
        Assert.False(world.NewRun().NetDataTeleport.IsActive(WorldTables.HomeMap));
    }

    [Fact]
    public async Task A_kill_areas_finish_is_saved_from_kept_text_making_nothing_on_the_main_thread()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var kills = world.NewRun().NetDataTaskKillEnemy;
        // The code's first run and the value's first save apart, and the HTTP layer's kept requests made by its first
        // posts, as the game's earlier saves have made them when an area is finished.
        foreach (var uid in new[] { 3310190, 3310193, 3310194 })
        {
            kills.MarkFinished(uid);
            world.Settle();
        }
        var bytes = new List<long>();
        // The first two uids are new to the set and the last is already in it, so both paths
        // through MarkFinished must allocate nothing.
        foreach (var uid in new[] { 3310191, 3310192, 3310190 })
        {
            // Settle stays outside the measured call, so finishing the save does not count against
            // MarkFinished. It also leaves no earlier save for the next call to wait behind.
            bytes.Add(ThreadBytes.Of(() => kills.MarkFinished(uid)));
            world.Settle();
        }

        Assert.Equal([0L, 0L, 0L], bytes);
        // Compared unsorted: the uids come back in the order they were first finished, and the
        // repeated 3310190 keeps its first place.
        Assert.Equal([3310190, 3310193, 3310194, 3310191, 3310192], world.NewRun().NetDataTaskKillEnemy.Finished);
    }

    [Fact]
    public async Task A_runs_first_kill_area_finish_takes_a_save_made_with_the_store_making_nothing()
    {
        await using var world = await WorldStateFixture.StartAsync();
        // The code's own first run, in a run of its own.
        world.NewRun().NetDataTaskKillEnemy.MarkFinished(3310190);
        world.Settle();
        // This run starts with 3310190 already restored, so its first save must carry that uid
        // along with the new one.
        var kills = world.NewRun().NetDataTaskKillEnemy;

        var first = ThreadBytes.Of(() => kills.MarkFinished(3310191));
        world.Settle();

        Assert.Equal(0, first);
        Assert.Equal([3310190, 3310191], world.NewRun().NetDataTaskKillEnemy.Finished);
    }

    /// <summary>
    /// Entries that are no usable uid, here "x" and 0, are dropped while their neighbours stay. A
    /// list wrapped in a string is parsed a second time, and text or an object that yields no list
    /// leaves the set empty.
    /// </summary>
    [Theory]
    [InlineData("[3, \"x\", 0, 5]", "3,5")]
    [InlineData("\"[7, 8]\"", "7,8")]
    [InlineData("\"broken\"", "")]
    [InlineData("{}", "")]
    public void Finished_kill_tasks_read_from_a_list_or_its_text(string member, string expected)
    {
        var kills = new NetDataTaskKillEnemy(new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"));
        var data = new JsonObject { ["task_kill_enemy_finish_uids"] = JsonNode.Parse(member) };
        kills.Recover(ref data);
        Assert.Equal(expected, string.Join(",", kills.Finished.Order()));
    }

    /// <summary>
    /// Thousandths turn back into units, so 1500.0 reads as 1.5 and -250.0 as -0.25. Numbers may
    /// arrive as text, an active value of 2 does not count as active, and unreadable text gives a
    /// default door instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"map_id":7,"active":1,"world_pos":"[1500.0,-250.0]"}""", 7, true, 1.5f, -0.25f)]
    [InlineData("""{"map_id":"7","active":"1"}""", 7, true, 0f, 0f)]
    [InlineData("""{"active":2,"world_pos":"nope"}""", 0, false, 0f, 0f)]
    [InlineData("not json", 0, false, 0f, 0f)]
    public void A_saved_door_reads_with_defaults_for_what_it_lacks(string text, int map, bool active, float x, float y)
    {
        var door = NetDataTeleport.ParsePoint(text);
        Assert.Equal((map, active, new Vector2(x, y)), (door.MapId, door.Active, door.WorldPos));
    }
}
