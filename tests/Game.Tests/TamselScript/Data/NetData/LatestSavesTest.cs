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
            var n = i;
            saves.Send("team_max", NetDataConst.CmdUpdateString, new JsonObject { ["key"] = "team_max", ["value"] = n.ToString() },
                (_, request, _) => heard.Add($"{n}:{request!["body"]!["value"]}"));
        }
        saves.Send("red_lv", NetDataConst.CmdUpdateString, new JsonObject { ["key"] = "red_lv", ["value"] = "3" });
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
        var text = new System.Text.StringBuilder();
        string Stored() => world.Query<string>("SELECT value_json FROM misc_strings WHERE name = 'team_max'")!;

        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", "1", (_, request, _) => heard.Add($"a:{request!["body"]!["value"]}"));
        // Waiting behind it, the text is the builder's as it was handed over, not as the caller writes it next.
        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", text.Append("22"));
        text.Clear().Append("written after the call");
        world.Settle();
        Assert.Equal("\"22\"", Stored());

        // The next saves of the value are written into ones that ended: their callbacks and texts stay behind.
        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", "3", (_, request, _) => heard.Add($"b:{request!["body"]!["value"]}"));
        world.Settle();
        Assert.Equal("\"3\"", Stored());
        saves.SendText("team_max", NetDataConst.CmdUpdateString, null, "team_max", text.Clear().Append("44"));
        text.Clear().Append("written after the call");
        world.Settle();

        Assert.Equal("\"44\"", Stored());
        Assert.Equal(["a:1", "b:3"], heard);
    }
}
