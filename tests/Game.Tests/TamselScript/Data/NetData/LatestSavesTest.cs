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
}
