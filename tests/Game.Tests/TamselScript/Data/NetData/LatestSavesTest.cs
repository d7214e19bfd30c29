/*
 * Checks how LatestSaves orders saves that share a name: one is under way, and newer ones wait
 * behind it, merged into the latest value. The tests send through a real hub to the fixture's
 * server, then read the database to see what was stored. Until Settle runs, requests stay in
 * flight, which is how the tests observe the waiting state.
 */
using System.Text.Json.Nodes;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

public class LatestSavesTest
{
    [Fact]
    public async Task Quick_saves_of_one_value_land_in_order_and_every_caller_hears_the_outcome()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        var saves = new LatestSaves(world.Hub);
        var heard = new List<string>();

        for (var i = 1; i <= 5; i++)
        {
            // A for loop has a single variable shared by its lambdas, so without this copy the
            // callbacks would all report the final value of i.
            var n = i;
            // Each entry pairs the caller's number with the value in the request that was really
            // sent, so "2:5" means caller 2 was answered by the save of 5.
            saves.Send("team_max", NetDataConst.CmdUpdateString, new JsonObject { ["key"] = "team_max", ["value"] = n.ToString() },
                (_, request, _) => heard.Add($"{n}:{request!["body"]!["value"]}"));
        }
        saves.Send("red_lv", NetDataConst.CmdUpdateString, new JsonObject { ["key"] = "red_lv", ["value"] = "3" });
        // One request per name: the first team_max save and red_lv. Different names do not wait
        // for each other.
        Assert.Equal(2, world.Net.InFlightCount);
        Assert.True(saves.IsUnderWay("team_max"));
        world.Settle();

        // The first went alone; the four behind it became one save of the newest value.
        Assert.Equal(["1:1", "2:5", "3:5", "4:5", "5:5"], heard);
        Assert.False(saves.IsUnderWay("team_max"));
        Assert.Equal("\"5\"", world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'team_max'"));
        Assert.Equal("\"3\"", world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'red_lv'"));
    }

    [Fact]
    public async Task A_value_saved_again_after_its_last_save_ended_hears_only_its_own_callbacks_and_sends_its_own_text()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        var saves = new LatestSaves(world.Hub);
        var heard = new List<string>();
        // One builder is reused for several saves, so a save that kept a reference to it would
        // send whatever was written last.
        var text = new System.Text.StringBuilder();
        string Stored() => world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'team_max'")!;

        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", "1", (_, request, _) => heard.Add($"a:{request!["body"]!["value"]}"));
        // Waiting behind it, the text is the builder's as it was handed over, not as the caller writes it next.
        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", text.Append("22"));
        // The waiting save has not been sent yet, so this overwrites the builder at the moment
        // when a kept reference would do harm.
        text.Clear().Append("written after the call");
        world.Settle();
        Assert.Equal("\"22\"", Stored());

        // The next saves of the value are written into ones that ended: their callbacks and texts stay behind.
        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", "3", (_, request, _) => heard.Add($"b:{request!["body"]!["value"]}"));
        world.Settle();
        Assert.Equal("\"3\"", Stored());
        // Nothing is under way this time, so the same rule is checked for a save that goes out
        // directly.
        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", text.Clear().Append("44"));
        text.Clear().Append("written after the call");
        world.Settle();

        Assert.Equal("\"44\"", Stored());
        // Neither callback may run again for the later saves of the same name: a belongs to "1"
        // and b to "3".
        Assert.Equal(["a:1", "b:3"], heard);
    }

    [Fact]
    public async Task A_tower_score_goes_only_after_every_save_of_its_floor_and_the_server_takes_it()
    {
        await using var world = await WorldStateFixture.StartAsync();
        world.NewRun();
        var saves = new LatestSaves(world.Hub);
        const string key = DungeonMgr.Type4NewestKey;
        JsonObject? listAnswer = null;
        // The answer supplies both the week index and the list id that the score has to be sent
        // with.
        world.Hub.Request("ranking/query", new JsonObject { ["ranking_list_type"] = "dun_tower_ranking_list" }, (_, _, a) => listAnswer = a, null,
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Silence);
        world.Settle();
        var week = (int)listAnswer!["dun_weekly_index"]!;
        // Maps the week index onto 1 to 3. Adding 3 before the second remainder keeps negative
        // indexes in range: -1 gives 3, and 4 gives 2.
        var towerWeek = (week % 3 + 3) % 3 + 1;
        var heard = new List<string>();

        // Nothing under way: the score goes at once.
        saves.WhenSaved(key, () => heard.Add("at once"));
        Assert.Equal(["at once"], heard);

        // Floor 2's save under way and floor 3's waiting behind it: the score of floor 3 waits for both.
        saves.Send(key, NetDataConst.CmdUpdateString, new JsonObject { ["key"] = key, ["value"] = DungeonMgr.PackKey(towerWeek, 2) },
            (_, _, _) => heard.Add("saved"));
        saves.Send(key, NetDataConst.CmdUpdateString, new JsonObject { ["key"] = key, ["value"] = DungeonMgr.PackKey(towerWeek, 3) });
        saves.WhenSaved(key, () =>
        {
            heard.Add("score");
            // The score of 3 matches the floor saved just before. The refusal is written to the
            // same list, so a score the server rejects would show up in the final comparison.
            world.Hub.Request("ranking/update", new JsonObject
            {
                ["ranking_list_type"] = "dun_tower_ranking_list", ["ranking_list_score"] = 3, ["ranking_list_id"] = listAnswer["ranking_list_id"]!.GetValue<string>(),
            }, (_, _, _) => heard.Add("taken"), (_, _, a) => heard.Add("refused " + a?.ToJsonString()),
                global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Silence);
        });
        // Floor 2's save is the one request in flight; floor 3 and the score are both held back.
        Assert.Equal(1, world.Net.InFlightCount);
        world.Settle();

        // The save of floor 3 has no callback, so "saved" appears once, and the score starts only
        // after both saves.
        Assert.Equal(["at once", "saved", "score", "taken"], heard);
        Assert.Equal(3L, world.Query<long>("SELECT score FROM ranking_scores WHERE list_type = 'dun_tower_ranking_list'"));
    }
}
