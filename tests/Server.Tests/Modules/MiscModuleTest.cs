/*
 * Tests the four "misc/update_*" saves end to end: strings, lists, dictionaries and daily values.
 * Cases log in, send saves through _client, and mostly read them back from the data of a later
 * login, where strings and lists sit at the top level, dictionaries under "dict_data" and daily
 * values under "daily_redis_string". The server runs on _clock, which a test can move to cross
 * midnight, and stores into _dir, which outlives a server so that a restart can be tested. A login
 * must come first in each case, because the request bodies name no account.
 */
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class MiscModuleTest : IAsyncLifetime
{
    /// <summary>
    /// The random suffix gives each test case its own store, since xUnit makes a new instance per
    /// case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsel-misc-" + Guid.NewGuid().ToString("N"));
    // 2024-05-01 22:00 in the server's zone (UTC+9).
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 13, 0, 0, TimeSpan.Zero), TestClock.FixedZone(9));
    /// <summary>
    /// Not readonly, because the restart test replaces both the server and its client halfway.
    /// </summary>
    private LocalGameServer _server = null!;
    private ServerTestClient _client = null!;

    public async Task InitializeAsync()
    {
        _server = await StartAsync();
        _client = new ServerTestClient(_server);
    }

    public async Task DisposeAsync()
    {
        // The client goes first, then the server, and the directory last, once the server no
        // longer works in it. A directory that still cannot be deleted is left behind rather than
        // failing a test that passed.
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Uses the same _dir and _clock on each call, so a second start opens the store the first one
    /// left.
    /// </summary>
    private Task<LocalGameServer> StartAsync() => LocalGameServer.StartAsync(new ServerSettings { DataPath = _dir, Clock = _clock });

    private static int Result(JsonObject envelope) => envelope["result"]!.GetValue<int>();

    /// <summary>
    /// For saves that must succeed: any result but 2000 fails the test and prints the whole
    /// envelope. Tests that expect a refusal call BizAsync themselves.
    /// </summary>
    private async Task<JsonObject> Ok(string cmd, JsonObject body)
    {
        var envelope = await _client.BizAsync(cmd, body);
        Assert.True(Result(envelope) == 2000, envelope.ToJsonString());
        return envelope["data"]!.AsObject();
    }

    /// <summary>
    /// Logs in anew each time, as the saves are read from the login's answer. A name not seen
    /// before gives a new account.
    /// </summary>
    private async Task<JsonObject> LoginData(string account) => (await _client.LoginAsync(account))["data"]!.AsObject();

    // The shipped camp has blue steps 1 to 30 and red steps 1001 to 1008.
    [Theory]
    [InlineData("blue_lv", "2", "3", 2000)]
    [InlineData("blue_lv", "2", "1", 4150)]   // never lowered
    [InlineData("blue_lv", "2", "30", 2000)]   // up to the last blue step
    [InlineData("blue_lv", "2", "31", 4151)]   // past the last blue step
    [InlineData("red_lv", "4", "4", 2000)]
    [InlineData("red_lv", "4", "8", 2000)]   // up to the last red step
    [InlineData("red_lv", "1", "9", 4151)]   // past the last red step
    [InlineData("red_lv", "1", "x", 4151)]
    public async Task The_camp_levels_only_grow_and_stay_within_their_track(string key, string first, string next, int result)
    {
        await _client.LoginAsync("device-" + Guid.NewGuid());
        await Ok("misc/update_string", new JsonObject { ["key"] = key, ["value"] = first });
        // Levels count within their own track, so red level 8 stands for step 1008 and 9 runs past
        // it. Sending the same level again, 4 after 4, is accepted; going from 2 back to 1 gives
        // 4150, while a level past the end or one that is no number gives 4151.
        Assert.Equal(result, Result(await _client.BizAsync("misc/update_string", new JsonObject { ["key"] = key, ["value"] = next })));
    }

    [Fact]
    public async Task Every_kind_of_save_comes_back_in_the_next_login_with_the_type_it_was_sent_with()
    {
        var account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(account);
        await Ok("misc/update_string", new JsonObject { ["key"] = "map_id", ["value"] = "332" });
        await Ok("misc/update_string", new JsonObject { ["key"] = "DungeonType1.NewestKey", ["value"] = 7 });
        await Ok("misc/update_string", new JsonObject { ["key"] = "EnchatDrawCard_3", ["value"] = new JsonObject { ["ts"] = 5, ["drawcount"] = 1 } });
        // Saves "map_id" a second time: a string save replaces the old value, so "333" is what
        // comes back.
        await Ok("misc/update_string", new JsonObject { ["key"] = "map_id", ["value"] = "333" });
        // A list save sends one item at a time and appends it. The third item repeats the first,
        // so the list stays at two, in the order of first arrival.
        foreach (var v in new[] { "a_1_2_3", "b_1_2_3", "a_1_2_3" })
            await Ok("misc/update_string_array", new JsonObject { ["key"] = "dead_role", ["value"] = v });
        // List items are kept as text: the number 12 comes back as "12", unlike the string save of
        // 7 above, which stays a number.
        await Ok("misc/update_string_array", new JsonObject { ["key"] = "open_box", ["value"] = 12 });
        await Ok("misc/update_dict", new JsonObject { ["dict"] = "teleport_point", ["key"] = "101", ["value"] = "{\"active\":1}" });
        // Two saves to the same dictionary and key: the later value, "6", replaces "5".
        await Ok("misc/update_dict", new JsonObject { ["dict"] = "ad_cumulative_max", ["key"] = "3001", ["value"] = "5" });
        await Ok("misc/update_dict", new JsonObject { ["dict"] = "ad_cumulative_max", ["key"] = "3001", ["value"] = "6" });
        await Ok("misc/update_daily_redis_string", new JsonObject { ["key"] = "box_drop_limit_daily", ["value"] = "{\"1\":2}" });

        var data = await LoginData(account);

        Assert.Equal("\"333\"", data["map_id"]!.ToJsonString());
        Assert.Equal("7", data["DungeonType1.NewestKey"]!.ToJsonString());
        Assert.Equal("""{"ts":5,"drawcount":1}""", data["EnchatDrawCard_3"]!.ToJsonString());
        Assert.Equal("""["a_1_2_3","b_1_2_3"]""", data["dead_role"]!.ToJsonString());
        Assert.Equal("""["12"]""", data["open_box"]!.ToJsonString());
        Assert.Equal("""{"ad_cumulative_max":{"3001":"6"},"teleport_point":{"101":"{\u0022active\u0022:1}"}}""", data["dict_data"]!.ToJsonString());
        Assert.Equal("""{"box_drop_limit_daily":"{\u00221\u0022:2}"}""", data["daily_redis_string"]!.ToJsonString());

        // Another account sees none of it.
        var other = await LoginData("device-" + Guid.NewGuid());
        Assert.Null(other["map_id"]);
        Assert.Equal("{}", other["dict_data"]!.ToJsonString());
    }

    /// <summary>
    /// The rows are a negative count, a time far past the server's clock, a missing time, and a
    /// JSON string holding "{}" where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("""{"ts":5,"drawcount":-1}""")]
    [InlineData("""{"ts":99999999999,"drawcount":1}""")]
    [InlineData("""{"drawcount":1}""")]
    [InlineData("\"{}\"")]
    public async Task A_draw_record_that_cannot_be_true_is_refused(string value)
    {
        await _client.LoginAsync("device-" + Guid.NewGuid());
        var envelope = await _client.BizAsync("misc/update_string", new JsonObject { ["key"] = "EnchatDrawCard_1", ["value"] = JsonNode.Parse(value) });
        Assert.Equal(4002, envelope["result"]!.GetValue<int>());
    }

    /// <summary>
    /// The names fall into three groups: members the login data fills itself, such as "uid" or
    /// "dict_data"; names allowed for another kind of save, such as "dead_role" sent as a string;
    /// and numbered names with no digits or with a letter after them.
    /// </summary>
    [Theory]
    [InlineData("misc/update_string", "uid")]
    [InlineData("misc/update_string", "token")]
    [InlineData("misc/update_string", "privilege")]
    [InlineData("misc/update_string", "bag")]
    [InlineData("misc/update_string", "server_time")]
    [InlineData("misc/update_string", "dict_data")]
    [InlineData("misc/update_string", "dead_role")]
    [InlineData("misc/update_string", "EnchatDrawCard_")]
    [InlineData("misc/update_string", "EnchatDrawCard_1x")]
    [InlineData("misc/update_string_array", "map_id")]
    [InlineData("misc/update_string_array", "gem_list")]
    [InlineData("misc/update_dict", "privilege")]
    [InlineData("misc/update_daily_redis_string", "map_id")]
    public async Task A_name_outside_the_whitelist_is_refused_and_nothing_is_stored(string cmd, string name)
    {
        var account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(account);
        // The dictionary save is checked by its "dict" member, the others by "key", so the name
        // under test has to go into a different member.
        var body = cmd == "misc/update_dict"
            ? new JsonObject { ["dict"] = name, ["key"] = "1", ["value"] = "2" }
            : new JsonObject { ["key"] = name, ["value"] = "[1]" };

        var envelope = await _client.BizAsync(cmd, body);

        Assert.Equal(ResultCodes.KeyNotAllowed, Result(envelope));
        // The refusal has to say which name was turned down.
        Assert.Contains(name, envelope["detail"]!.GetValue<string>());
        var data = await LoginData(account);
        Assert.NotEqual("[1]", data[name]?.ToJsonString() ?? "");
        Assert.Equal("{}", data["dict_data"]!.ToJsonString());
        Assert.Equal("{}", data["daily_redis_string"]!.ToJsonString());
    }

    /// <summary>
    /// Missing and null values count alike, and an empty dictionary key is as bad as none. These
    /// names are on the whitelist, so what is refused here is the shape of the body.
    /// </summary>
    [Theory]
    [InlineData("misc/update_string", """{"value":"1"}""")]
    [InlineData("misc/update_string", """{"key":"map_id"}""")]
    [InlineData("misc/update_string", """{"key":"map_id","value":null}""")]
    [InlineData("misc/update_string", """{"key":5,"value":"1"}""")]
    [InlineData("misc/update_string_array", """{"key":"dead_role"}""")]
    [InlineData("misc/update_dict", """{"dict":"reborn_pos","value":"1"}""")]
    [InlineData("misc/update_dict", """{"dict":"reborn_pos","key":"","value":"1"}""")]
    [InlineData("misc/update_daily_redis_string", "null")]
    public async Task Malformed_saves_are_refused_as_bad_requests(string cmd, string body)
    {
        await _client.LoginAsync("device-" + Guid.NewGuid());
        // Parsing the text "null" gives a C# null, so the last row sends a call with no body
        // object at all.
        Assert.Equal(ResultCodes.BadRequest, Result(await _client.BizAsync(cmd, JsonNode.Parse(body))));
    }

    [Fact]
    public async Task A_daily_value_lasts_until_the_servers_midnight()
    {
        var account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(account);
        await Ok("misc/update_daily_redis_string", new JsonObject { ["key"] = "box_drop_limit_daily", ["value"] = "{\"1\":2}" });

        // The clock starts at 22:00 local time, so 119 minutes lead to the last minute of the same
        // day.
        _clock.Advance(TimeSpan.FromMinutes(119)); // 23:59 local
        Assert.Equal("{\"1\":2}", (await LoginData(account))["daily_redis_string"]!["box_drop_limit_daily"]!.GetValue<string>());

        _clock.Advance(TimeSpan.FromMinutes(2)); // 00:01 of the next local day (still 2024-05-01 in UTC)
        // The member itself remains as an empty object; only the expired value is gone. A day
        // counted in UTC would still have it here, nine hours short of its own midnight.
        Assert.Equal("{}", (await LoginData(account))["daily_redis_string"]!.ToJsonString());

        // A new day's value is that day's only.
        await Ok("misc/update_daily_redis_string", new JsonObject { ["key"] = "box_drop_limit_daily", ["value"] = "{\"1\":1}" });
        Assert.Equal("{\"1\":1}", (await LoginData(account))["daily_redis_string"]!["box_drop_limit_daily"]!.GetValue<string>());
    }

    [Fact]
    public async Task Saves_survive_a_restart_of_the_server()
    {
        var account = "device-" + Guid.NewGuid();
        await _client.LoginAsync(account);
        await Ok("misc/update_string", new JsonObject { ["key"] = "team_max", ["value"] = "4" });
        await Ok("misc/update_dict", new JsonObject { ["dict"] = "reborn_pos", ["key"] = "331", ["value"] = "17" });
        // The first server has to be fully closed before the second opens the same directory.
        _client.Dispose();
        await _server.DisposeAsync();

        // Both fields are assigned again so that DisposeAsync closes the new pair. The new client
        // holds no session, so it logs in before reading.
        _server = await StartAsync();
        _client = new ServerTestClient(_server);
        var data = await LoginData(account);
        Assert.Equal("4", data["team_max"]!.GetValue<string>());
        Assert.Equal("17", data["dict_data"]!["reborn_pos"]!["331"]!.GetValue<string>());
    }
}
