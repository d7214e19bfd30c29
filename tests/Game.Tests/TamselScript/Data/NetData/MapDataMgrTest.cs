/*
 * Runs MapDataMgr in a test world and checks what a restart brings back: unlocked tiles, reborn
 * points, hero choices, dead roles and death counts. A test changes state through one run's
 * manager, calls Settle so the saves arrive, then calls NewRun, whose manager loads what was
 * saved. Several checks read the misc_strings table with SQL to pin the exact stored text. One
 * test measures the bytes a death allocates, and the last one works on a bare manager without a
 * world.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

public class MapDataMgrTest
{
    [Fact]
    public async Task Tiles_reborn_points_hero_choices_and_dead_roles_come_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var map = world.NewRun().MapDataMgr;

        // A new player starts on the first map, which is written back once.
        Assert.Equal(WorldTables.FirstMap, map.CurrentMap.Value);
        Assert.Equal(SceneId.Island, map.SceneGroup);
        // The column holds JSON, so the map id is expected as a quoted string and not as a number.
        Assert.Equal("\"331\"", world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'map_id'"));
        // Of the first map's reborn points the one with the smallest order is the default.
        Assert.Equal(12, map.RebornPoints[WorldTables.FirstMap]);

        map.AddUnlockedTiles(["3_4", "5_6"], WorldTables.FirstMap, send: true);
        map.AddUnlockedTiles(["0_0"], WorldTables.HomeMap, send: true);
        // This tile stays in the running manager: 9_9 is missing from the first map's tiles
        // expected after the restart.
        map.AddUnlockedTilesLocal(WorldTables.FirstMap, ["9_9"]);
        // The call names no map, and 13 is later expected under the first map, so it has to come
        // before the current map changes.
        map.SetRebornPoint(13);
        map.SetHeroChoice(WorldTables.FirstMap, WorldTables.HeroItem, null, null);
        map.MarkRoleDead("npc", 1, 2, 3);
        map.AddRoleDeath(44);
        map.AddRoleDeath(44);
        map.CurrentMap.Value = WorldTables.FrostMap;
        map.SetCurrentMap(WorldTables.FrostMap, save: true);
        // The next run sees only what was saved, so the changes above must have arrived first.
        world.Settle();

        // The hook knows one hero uid. The hero choice checks below are made with it in place.
        var again = world.NewRun(s => s.MapDataMgr.HasHero = uid => uid == WorldTables.HeroUid).MapDataMgr;

        Assert.Equal(["3_4", "5_6"], again.UnlockedTilesOf(WorldTables.FirstMap));
        Assert.True(again.IsTileUnlocked("0_0", WorldTables.HomeMap));
        Assert.Equal(13, again.RebornPoints[WorldTables.FirstMap]);
        Assert.Equal(new Vector2(3, 3), again.RebornPosition(WorldTables.FirstMap));
        // No reborn point was set for the frost map, so 21 is its default. The far map, with
        // nothing set, gives the zero vector.
        Assert.Equal(21, again.RebornPoints[WorldTables.FrostMap]);
        Assert.Equal(Vector2.Zero, again.RebornPosition(WorldTables.FarMap));
        Assert.Equal("5001", again.HeroChoice[WorldTables.FirstMap]);
        Assert.True(again.IsHeroItemChosen(WorldTables.HeroItem));
        Assert.True(again.HasChosenHero(WorldTables.FirstMap));
        Assert.False(again.HasChosenHero(WorldTables.HomeMap));
        Assert.True(again.IsRoleDead("npc", 1, 2, 3));
        // The key swaps the last two arguments: MarkRoleDead("npc", 1, 2, 3) is kept as npc_1_3_2.
        Assert.Contains("npc_1_3_2", again.DeadRoles);
        Assert.Equal(2, again.RoleDeathCount(44));
        Assert.Equal(WorldTables.FrostMap, again.CurrentMap.Value);
        Assert.Equal(WorldTables.FrostMap, again.SavedMapId);
        Assert.Equal(SceneId.FrostLand, again.SceneGroup);

        // A stored reborn point of another map is not taken: the map's default is.
        world.Hub.NetDictData.SyncDict(MapDataMgr.RebornPosKey, "331", "21");
        // 21 is the frost map's point, as checked above, so under map 331 it gives way to the
        // default 12 and not to the 13 set earlier.
        Assert.Equal(12, world.NewRun().MapDataMgr.RebornPoints[WorldTables.FirstMap]);
    }

    [Fact]
    public async Task Setting_the_saved_map_sends_nothing_and_the_first_map_reloads_the_team_once()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var leaders = new List<int>();
        var map = world.NewRun(s => s.MapDataMgr.ChangeLeaderByMapId = leaders.Add).MapDataMgr;

        // The first map is already the saved one, so saving it again has nothing to send.
        map.SetCurrentMap(WorldTables.FirstMap, save: true);
        Assert.Equal(0, world.Net.InFlightCount);
        map.CurrentMap.Value = WorldTables.HomeMap;
        // One entry covers the whole test: neither saving the first map again nor moving to the
        // home map adds another.
        Assert.Equal([WorldTables.FirstMap], leaders);
    }

    [Fact]
    public async Task A_save_that_names_map_0_starts_the_player_on_the_first_map_and_mends_the_save()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        // This writes the 0 past MapDataMgr, over the id that the first run saved. Settle lets it
        // land before the second run loads.
        world.Hub.Request(NetDataConst.CmdUpdateString, new JsonObject { ["key"] = "map_id", ["value"] = "0" }, null, null, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.AutoRetry);
        world.Settle();

        var map = world.NewRun().MapDataMgr;

        Assert.Equal(WorldTables.FirstMap, map.CurrentMap.Value);
        // No Settle comes between, so the mended id is already stored when NewRun returns.
        Assert.Equal("\"331\"", world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'map_id'"));
    }

    [Fact]
    public async Task Each_death_saves_every_roles_count_as_one_json_text_in_the_order_they_were_first_counted()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        // Counts saved by an earlier run come first, in their saved order.
        world.Hub.Request(NetDataConst.CmdUpdateString, new JsonObject { ["key"] = MapDataMgr.RoleDeadTimesKey, ["value"] = "{\"7\":3,\"-2\":1}" },
            null, null, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.AutoRetry);
        world.Settle();
        var map = world.NewRun().MapDataMgr;

        (int Role, string Saved)[] deaths =
        [
            (44, "{\"7\":3,\"-2\":1,\"44\":1}"),
            (44, "{\"7\":3,\"-2\":1,\"44\":2}"),
            (7, "{\"7\":4,\"-2\":1,\"44\":2}"),
            (2147483647, "{\"7\":4,\"-2\":1,\"44\":2,\"2147483647\":1}"),
        ];
        // A new role goes to the end and a known one is raised in its place: from 7:3 and -2:1,
        // role 44 is appended with 1 and then becomes 2, while 7 becomes 4 and stays first.
        foreach (var (role, saved) in deaths)
        {
            map.AddRoleDeath(role);
            world.Settle();
            // The counts are a JSON text stored inside a JSON string, so the expected text is
            // serialized once more to get the same escaped quotes.
            Assert.Equal(JsonSerializer.Serialize(saved), world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'role_dead_times'"));
        }

        var again = world.NewRun().MapDataMgr;
        Assert.Equal([(7, 4), (-2, 1), (44, 2), (2147483647, 1)], again.RoleDeathCounts.Select(p => (p.Key, p.Value)));
    }

    // The map's load makes room for its monsters' counts: the first death of each kind makes nothing on the main
    // thread, and the server gets every count as before.
    [Fact]
    public async Task The_first_deaths_of_roles_a_map_made_room_for_make_nothing_and_save_every_count()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        var map = world.NewRun().MapDataMgr;
        int[] roles = [44, 2001101, 2001102, 2002101, 2002102, 2003101, 2003102, 2004101, 2004102];
        // Room is made for all nine roles before the first death, so the measured calls need not
        // grow the table.
        map.KeepRoomForDeaths(roles);
        // The code's own first run apart, and the layer as a game's first minutes leave it: its kept requests have each
        // carried a body, and texts as long as the counts' have been escaped into it.
        map.AddRoleDeath(roles[0]);
        // The texts consist of quotes, which all need escaping, in lengths 20, 40, 80, 160 and
        // 320, then 20, 40 and 80 again.
        for (var i = 0; i < 8; i++) map.SaveString("warm" + i, new string('"', 20 << (i % 5)), null, null);
        world.Settle();

        var made = new List<long>();
        foreach (var role in roles[1..])
        {
            // Settle stays outside the measured call, so just the bytes of AddRoleDeath count.
            made.Add(ThreadBytes.Of(() => map.AddRoleDeath(role)));
            world.Settle();
        }
        Assert.True(made.All(b => b == 0), "bytes a death: " + string.Join(", ", made));
        var saved = "{" + string.Join(",", roles.Select(r => $"\"{r}\":1")) + "}";
        Assert.Equal(JsonSerializer.Serialize(saved), world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'role_dead_times'"));
    }

    [Fact]
    public void Normalizing_keeps_only_whole_groups_once_per_map()
    {
        using var host = new Support.TestHost();
        var map = new MapDataMgr(new NetDataManager(global::TamselScript.ServerModule.HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"));
        map.AddUnlockedTilesLocal(1, ["a", "b", "d", "e", "z", "g0"]);
        (string, int)[] records = [("g0", 0), ("a", 1), ("b", 1), ("c", 1), ("d", 2), ("e", 2)];

        // Group 1 lacks c, so a and b go; group 2 is whole, so d and e stay. z is in no record and
        // stays, while g0 of group 0 goes although it is present.
        map.NormalizeTileGroups(1, records);
        Assert.Equal(["d", "e", "z"], map.UnlockedTilesOf(1).Order());

        // The same rules would drop a and g0 again. That they stay shows that a second call for
        // the same map changes nothing.
        map.AddUnlockedTilesLocal(1, ["a", "g0"]);
        map.NormalizeTileGroups(1, records);
        Assert.Equal(["a", "d", "e", "g0", "z"], map.UnlockedTilesOf(1).Order());
    }
}
