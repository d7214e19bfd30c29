/*
 * Checks that the ad commands refuse a watch once the day limit is reached or while a cooldown
 * runs. xUnit starts a new world for each test with two offers: 1002 allows two watches and has no
 * cooldown, 1003 allows three with 300 seconds between them. Each test logs in with a new account,
 * sends watches and reads the offers back. The clock starts at noon UTC and is set by hand.
 */
using System.Text.Json.Nodes;
using Server.Handlers.Rewards;

namespace Server.Tests.Modules;

public sealed class AdModuleTest : IAsyncLifetime
{
    private static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly TestClock _clock = new(Noon);
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(_clock,
        new Dictionary<string, string[]> { ["Ad_GetItem"] = ["Id\tLimitTimes\tCoolDown", "1002\t2\t0", "1003\t3\t300"] });

    public async Task DisposeAsync() => await _world.DisposeAsync();

    [Fact]
    public async Task The_ad_exchange_commands_are_served_and_the_day_limit_holds()
    {
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        // showed_count is sent as 0 each time, yet the replies count 1 and 2, so the server goes
        // by its own count. The body is cloned per call because a JsonNode can have only one
        // parent.
        var watch = new JsonObject { ["config_id"] = 1002, ["showed_count"] = 0 };
        Assert.Equal(1, (await _world.OkAsync(AdWatchRule.UpdateCommand, watch.DeepClone()))["showed_count"]!.GetValue<int>());
        Assert.Equal(2, (await _world.OkAsync(AdWatchRule.UpdateCommand, watch.DeepClone()))["showed_count"]!.GetValue<int>());
        var third = await _world.Client.BizAsync(AdWatchRule.UpdateCommand, watch.DeepClone());
        Assert.Equal(AdWatchRule.LimitReached, WorldServer.Result(third));

        var got = await _world.OkAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = new JsonArray(1002, 5) });
        // Offer 5 is not in the table and is left out without failing the call.
        Assert.Equal($$"""[{"config_id":1002,"showed_count":2,"last_time":{{Noon.ToUnixTimeMilliseconds()}},"enable":false}]""", got["items"]!.ToJsonString());
    }

    [Fact]
    public async Task A_watch_inside_the_cooldown_is_refused_and_counts_once_it_has_passed()
    {
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        var watch = new JsonObject { ["config_id"] = 1003, ["showed_count"] = 0 };
        var before = await _world.OkAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = new JsonArray(1003) });
        Assert.Equal(0, before["items"]![0]!["last_time"]!.GetValue<long>());
        Assert.Equal(1, (await _world.OkAsync(AdWatchRule.UpdateCommand, watch.DeepClone()))["showed_count"]!.GetValue<int>());
        // Seconds since the accepted watch: 299 of 300 is still refused, while exactly 300, below,
        // is accepted.
        foreach (var (wait, result) in new[] { (0, AdWatchRule.CoolingDown), (299, AdWatchRule.CoolingDown) })
        {
            _clock.Set(Noon.AddSeconds(wait));
            Assert.Equal(result, WorldServer.Result(await _world.Client.BizAsync(AdWatchRule.UpdateCommand, watch.DeepClone())));
        }
        _clock.Set(Noon.AddSeconds(300));
        // The count goes from 1 to 2, so the two refused watches were not counted.
        Assert.Equal(2, (await _world.OkAsync(AdWatchRule.UpdateCommand, watch.DeepClone()))["showed_count"]!.GetValue<int>());
        var after = await _world.OkAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = new JsonArray(1003) });
        Assert.Equal(Noon.AddSeconds(300).ToUnixTimeMilliseconds(), after["items"]![0]!["last_time"]!.GetValue<long>());
    }
}
