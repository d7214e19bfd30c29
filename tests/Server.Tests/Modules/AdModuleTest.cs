using System.Text.Json.Nodes;
using Server.Handlers.Rewards;

namespace Server.Tests.Modules;

public sealed class AdModuleTest : IAsyncLifetime
{
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)),
        new Dictionary<string, string[]> { ["Ad_GetItem"] = ["Id\tLimitTimes", "1002\t2"] });

    public async Task DisposeAsync() => await _world.DisposeAsync();

    [Fact]
    public async Task The_ad_exchange_commands_are_served_and_the_day_limit_holds()
    {
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        var watch = new JsonObject { ["config_id"] = 1002, ["showed_count"] = 0 };
        Assert.Equal(1, (await _world.OkAsync(AdWatchRule.UpdateCommand, watch.DeepClone()))["showed_count"]!.GetValue<int>());
        Assert.Equal(2, (await _world.OkAsync(AdWatchRule.UpdateCommand, watch.DeepClone()))["showed_count"]!.GetValue<int>());
        var third = await _world.Client.BizAsync(AdWatchRule.UpdateCommand, watch.DeepClone());
        Assert.Equal(AdWatchRule.LimitReached, WorldServer.Result(third));

        var got = await _world.OkAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = new JsonArray(1002, 5) });
        Assert.Equal("""[{"config_id":1002,"showed_count":2,"enable":false}]""", got["items"]!.ToJsonString());
    }
}
