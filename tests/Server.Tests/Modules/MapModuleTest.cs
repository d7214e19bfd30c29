using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class MapModuleTest : IAsyncLifetime
{
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)));

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private static JsonObject Sync(int map, JsonNode tiles) => new() { ["map_id"] = map, ["tiles"] = tiles };

    [Fact]
    public async Task Tiles_merge_per_map_and_come_back_in_the_order_they_were_first_unlocked()
    {
        var account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(account);
        // The client sends the keys as the JSON text of a list; a list itself is taken too.
        await _world.OkAsync("map/sync_tile", Sync(331, """["3_4","-1_-21"]"""));
        await _world.OkAsync("map/sync_tile", Sync(101, new JsonArray("0_0")));
        await _world.OkAsync("map/sync_tile", Sync(331, """["3_4","5_6"]"""));
        await _world.RestartAsync();

        var data = await _world.LoginDataAsync(account);

        Assert.Equal("""[{"wid":101,"tiles":["0_0"]},{"wid":331,"tiles":["3_4","-1_-21","5_6"]}]""", data["tile_data"]!.ToJsonString());
        Assert.Equal("[]", (await _world.LoginDataAsync("device-" + Guid.NewGuid()))["tile_data"]!.ToJsonString());
    }

    [Theory]
    [InlineData("""{"map_id":331,"tiles":"[\"1_1\",\"3-4\"]"}""")]
    [InlineData("""{"map_id":331,"tiles":"[\"1_1\",\"3_4_5\"]"}""")]
    [InlineData("""{"map_id":331,"tiles":"[\"1_1\",5]"}""")]
    [InlineData("""{"map_id":331,"tiles":"not json"}""")]
    [InlineData("""{"map_id":"x","tiles":"[]"}""")]
    [InlineData("""{"tiles":"[\"1_1\"]"}""")]
    public async Task Malformed_tile_saves_are_refused_and_store_nothing(string body)
    {
        var account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(account);
        // A bad key refuses the whole call, the good keys before it too.
        var envelope = await _world.Client.BizAsync("map/sync_tile", JsonNode.Parse(body));
        Assert.Equal(ResultCodes.BadRequest, WorldServer.Result(envelope));
        Assert.Equal("[]", (await _world.LoginDataAsync(account))["tile_data"]!.ToJsonString());
    }
}
