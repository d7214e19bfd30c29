/*
 * Drives the map module's tile saves through a running server, and checks its tile key rule
 * directly. Each case posts "map/sync_tile" under a fresh random account, then logs in again and
 * reads "tile_data", so what is checked is what the server stored and not what the call answered.
 * xUnit builds a new instance per case, so _world is started before and disposed after each one. A
 * login has to come before the saves, because the request bodies carry no account of their own.
 */
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class MapModuleTest : IAsyncLifetime
{
    private WorldServer _world = null!;

    public async Task InitializeAsync() => _world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)));

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// A plain string passed as tiles converts to a JSON string value, so the same helper sends
    /// both the text form and a real list.
    /// </summary>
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
        // The restart makes the login below read what was kept on disk, not what the running
        // server still held in memory.
        await _world.RestartAsync();

        var data = await _world.LoginDataAsync(account);

        // Maps come back by id, 101 before 331 although 331 was saved first. The second save for
        // 331 repeats "3_4", which keeps its first place, and appends "5_6".
        Assert.Equal("""[{"wid":101,"tiles":["0_0"]},{"wid":331,"tiles":["3_4","-1_-21","5_6"]}]""", data["tile_data"]!.ToJsonString());
        Assert.Equal("[]", (await _world.LoginDataAsync("device-" + Guid.NewGuid()))["tile_data"]!.ToJsonString());
    }

    /// <summary>
    /// The rows are a wrong separator, three parts, a list item that is no string, text that is no
    /// JSON, a map id that is no number, and no map id.
    /// </summary>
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

    [Theory]
    // a tile key is two whole numbers joined by one underscore, at most 24 characters
    [InlineData("3_4", true)]
    [InlineData("-1_-21", true)]
    [InlineData("0_0", true)]
    [InlineData("000000000003_00000000004", true)]
    [InlineData("0000000000003_00000000004", false)]
    [InlineData("", false)]
    [InlineData("_4", false)]
    [InlineData("3_", false)]
    [InlineData("_", false)]
    [InlineData("34", false)]
    [InlineData("3 _4", false)]
    [InlineData("3.5_4", false)]
    [InlineData("x_4", false)]
    [InlineData("3_4_5", false)]
    public void A_tile_key_is_two_whole_numbers_joined_by_an_underscore(string key, bool valid) =>
        Assert.Equal(valid, Server.Modules.MapModule.IsTileKey(key));

    [Theory]
    [InlineData(4096, true)]
    [InlineData(4097, false)]
    public async Task One_save_carries_at_most_4096_tiles(int count, bool kept)
    {
        var account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(account);
        // The keys run from "0_0" to "4095_0" or "4096_0", all different, so merging drops none
        // and the stored total must equal count.
        var tiles = new JsonArray(Enumerable.Range(0, count).Select(i => (JsonNode)$"{i}_0").ToArray());
        var envelope = await _world.Client.BizAsync("map/sync_tile", Sync(331, tiles));
        Assert.Equal(kept ? 2000 : ResultCodes.BadRequest, WorldServer.Result(envelope));
        var saved = (await _world.LoginDataAsync(account))["tile_data"]!.AsArray();
        Assert.Equal(kept ? count : 0, saved.Sum(m => m!["tiles"]!.AsArray().Count));
    }
}
