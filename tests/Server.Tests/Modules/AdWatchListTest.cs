using System.Text.Json.Nodes;
using Server.Handlers.Rewards;

namespace Server.Tests.Modules;

/// <summary>The offer list the ad screen reads: the server's own counts, per offer and account, of the offers it knows.</summary>
public sealed class AdWatchListTest : IAsyncLifetime
{
    // 1001 has no day limit, 1002 allows two watches a day, 1003 one.
    private static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly TestClock _clock = new(Noon);
    private WorldServer _world = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock,
            new Dictionary<string, string[]> { ["Ad_GetItem"] = ["Id\tLimitTimes\tCoolDown", "1001\t0\t0", "1002\t2\t0", "1003\t1\t0"] });
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private async Task Watch(int configId, int times)
    {
        for (var i = 0; i < times; i++)
            await _world.OkAsync(AdWatchRule.UpdateCommand, new JsonObject { ["config_id"] = configId, ["showed_count"] = 0 });
    }

    private async Task<string> List(JsonArray ids) =>
        (await _world.OkAsync(AdWatchRule.GetCommand, new JsonObject { ["items"] = ids }))["items"]!.ToJsonString();

    [Fact]
    public async Task The_list_answers_the_known_offers_asked_for_in_their_order_and_leaves_out_the_rest()
    {
        await Watch(1001, 3);
        await Watch(1002, 2);
        var at = Noon.ToUnixTimeMilliseconds();
        // Junk first: an id that is no number, an unknown offer, nothing, a list, a fraction; a text id is the same offer.
        var ids = new JsonArray("x", 9, 1002, null, "1001", new JsonArray(1001), 1003, 1.5);
        Assert.Equal($$"""[{"config_id":1002,"showed_count":2,"last_time":{{at}},"enable":false},""" +
            $$"""{"config_id":1001,"showed_count":3,"last_time":{{at}},"enable":true},""" +
            """{"config_id":1003,"showed_count":0,"last_time":0,"enable":true}]""", await List(ids));
        Assert.Equal("[]", await List([]));
    }

    [Fact]
    public async Task Another_account_lists_its_own_counts()
    {
        await Watch(1003, 1);
        Assert.Equal($$"""[{"config_id":1003,"showed_count":1,"last_time":{{Noon.ToUnixTimeMilliseconds()}},"enable":false}]""", await List([1003]));
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Equal("""[{"config_id":1003,"showed_count":0,"last_time":0,"enable":true}]""", await List([1003]));
    }
}
