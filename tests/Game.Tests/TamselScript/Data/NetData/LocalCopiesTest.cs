/*
 * Copies a server save into the map, task and treasure-box stores, changes them through locally
 * handled commands, and checks that a local login returns the merged state. The order counts: the
 * handlers are registered first, the save is applied next, and the commands then build on those
 * copies before LocalLogin reads them back.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Storage;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

public class LocalCopiesTest
{
    [Fact]
    public void The_local_road_keeps_tiles_missions_and_boxes_and_a_local_login_gives_them_back()
    {
        using var host = new TestHost();
        WorldTables.Install();
        var hub = new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1");
        var local = new LocalStorageMgr();
        var stores = new WorldStores(hub, () => 0);
        stores.Register(local);
        local.RegisterHandlers();

        // A server save copied into the local copies.
        var save = JsonNode.Parse("""
            {"map_id":"101","tile_data":[{"wid":101,"tiles":"[\"1_1\"]"}],
             "mainline_task":{"mainline":4,"finish":0,"mainLine_count":[],"is_mainline":true},
             "scene_mission":[{"mainline":9,"finish":1,"mainLine_count":[],"is_mainline":false}],
             "treasure_box":[{"tid":1001,"has_claimed":true,"worldpos":"(1.00, 2.00)","mapid":101}]}
            """)!.AsObject();
        LocalStorageMgr.ILocalStorageHandler[] handlers = [stores.MapDataMgr, stores.TaskMgr, stores.TreasureBoxNetData];
        foreach (var handler in handlers) handler.ApplyServerData(save);
        // The save carries the tiles as a JSON string, while the local copy holds them as a real
        // array.
        Assert.Equal("""[{"wid":101,"tiles":["1_1"]}]""", Prefs.GetString("tile_data"));

        // Commands handled locally write the copies; the map and box handlers never answer, the task handler does.
        var answered = new List<string>();
        stores.MapDataMgr.AddUnlockedTilesLocal(101, ["2_2"]);
        local.Request("map/sync_tile", new JsonObject { ["map_id"] = 101, ["tiles"] = "[\"2_2\"]" }, (c, _, _) => answered.Add(c), (c, _, _) => answered.Add(c), default);
        stores.TreasureBoxNetData.AddUnclaimed(1001, 101, new Vector2(5, 5));
        local.Request("boxopen/update", new JsonObject(), (c, _, _) => answered.Add(c), null, default);
        // Mission 10 joins mission 9 from the save, and its own JSON then serves as the body of
        // task/update.
        stores.TaskMgr.UpdateSceneMission(new TaskMgr.TaskData { Id = 10, Finish = 0 }, local: false);
        local.Request("task/update", stores.TaskMgr.SceneMissions[10].ToJson(), (c, _, _) => answered.Add(c), null, default);
        Assert.Equal(["task/update"], answered);

        JsonObject? login = null;
        local.LocalLogin((_, _, data) => login = data, null);
        Assert.Equal("""[{"wid":101,"tiles":["1_1","2_2"]}]""", login!["tile_data"]!.ToJsonString());
        Assert.Equal(4, login["mainline_task"]!["mainline"]!.GetValue<int>());
        Assert.Equal([9, 10], login["scene_mission"]!.AsArray().Select(r => r!["mainline"]!.GetValue<int>()));
        // Both boxes have tid 1001 on map 101: the claimed one from the save at (1, 2) and the
        // unclaimed one added at (5, 5). The second must not replace the first.
        Assert.Equal(2, login["treasure_box"]!.AsArray().Count);
        // The static instance outlives this test, so it is emptied for whatever runs next.
        global::TamselFramework.DataTableManager.Instance = null;
    }
}
