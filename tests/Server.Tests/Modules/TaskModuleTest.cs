/*
 * Sends task/update records to a running test server and checks the rewards it answers and the
 * missions it gives back at login. InitializeAsync starts a world with a small mission table and
 * logs one account in; Record builds the bodies of the well-formed cases. A scene mission is
 * rewarded when a record sets it to finished, and the server takes the reward from its table, not
 * from the client. Stored state is read through a fresh login, in some tests after a restart,
 * which shows that it was saved.
 */
using System.Text.Json.Nodes;
using Server.Protocol;

namespace Server.Tests.Modules;

public sealed class TaskModuleTest : IAsyncLifetime
{
    /// <summary>
    /// Mission 2 mixes reward kinds: 1 and 200 end up in item_dict and 2 in box_dict. Mission 3
    /// alone is repeatable, 9 has a reward that the server does not pay through this command, and 7
    /// has none.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_tables = new()
    {
        ["Sys_SceneMission"] =
        [
            "Id\tMissionTypeName\tReward\tRepeatable",
            "1\tMissionNPC\t1:(1,200,100)\tfalse",
            "2\tKillMonster\t1:(2,20,100)|200:(1001201,1,100)|2:(1003,1,100)\tfalse",
            "3\tKillMonster\t1:(1,30,100)\ttrue",
            "9\tPayBox\t1:(1,999,100)\tfalse",
            "7\tBuilding\t\tfalse",
        ],
    };

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test on a new instance, so
    /// missions finished in one test are open in the next.
    /// </summary>
    private WorldServer _world = null!;
    private string _account = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(new TestClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero)), s_tables);
        _account = "device-" + Guid.NewGuid();
        await _world.LoginDataAsync(_account);
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    /// <summary>
    /// The mission id goes under "mainline" for both kinds of mission; "is_mainline" tells them
    /// apart. Without progress pairs mainLine_count is an empty array, which the server accepts,
    /// while a record with an object there is refused.
    /// </summary>
    private static JsonObject Record(int id, int finish, bool mainline = false, params (int Key, int Value)[] progress) => new()
    {
        ["mainline"] = id,
        ["finish"] = finish,
        ["mainLine_count"] = new JsonArray(progress.Select(p => (JsonNode)new JsonObject { ["mainLine_key"] = p.Key, ["mainLine_value"] = p.Value }).ToArray()),
        ["is_mainline"] = mainline,
    };

    [Fact]
    public async Task Mission_records_come_back_at_the_next_login()
    {
        // Main line and scene missions are kept differently. The later main line record replaces
        // the earlier one, so only 5 remains, while scene missions keep one record per id. The
        // second record of mission 2 replaces its progress as a whole: 2001 goes from 3 to 4 and
        // 2002 is added.
        await _world.OkAsync("task/update", Record(4, 0, mainline: true, (0, 3)));
        await _world.OkAsync("task/update", Record(5, 1, mainline: true, (0, 8)));
        await _world.OkAsync("task/update", Record(2, 0, progress: (2001, 3)));
        await _world.OkAsync("task/update", Record(7, -1));
        await _world.OkAsync("task/update", Record(2, 0, progress: [(2001, 4), (2002, 1)]));
        await _world.RestartAsync();

        var data = await _world.LoginDataAsync(_account);

        Assert.Equal("""{"mainline":5,"finish":1,"mainLine_count":[{"mainLine_key":0,"mainLine_value":8}],"is_mainline":true}""", data["mainline_task"]!.ToJsonString());
        Assert.Equal(
            """[{"mainline":2,"finish":0,"mainLine_count":[{"mainLine_key":2001,"mainLine_value":4},{"mainLine_key":2002,"mainLine_value":1}],"is_mainline":false},"""
            + """{"mainline":7,"finish":-1,"mainLine_count":[],"is_mainline":false}]""",
            data["scene_mission"]!.ToJsonString());
        // An account without records has no mainline_task at all, but its scene_mission is an
        // empty array and not null.
        var fresh = await _world.LoginDataAsync("device-" + Guid.NewGuid());
        Assert.Null(fresh["mainline_task"]);
        Assert.Equal("[]", fresh["scene_mission"]!.ToJsonString());
    }

    /// <summary>
    /// Covers a plain reward, a mixed one, and three missions that finish with an empty reward
    /// instead of an error: 9, 7 with its empty cell, and 404, which the table lacks.
    /// </summary>
    [Theory]
    [InlineData(1, """{"item_dict":{"1":200},"equips_dict":{}}""")]
    [InlineData(2, """{"item_dict":{"2":20,"1001201":1},"equips_dict":{},"box_dict":{"1003":1}}""")]
    [InlineData(9, """{"item_dict":{},"equips_dict":{}}""")]
    [InlineData(7, """{"item_dict":{},"equips_dict":{}}""")]
    [InlineData(404, """{"item_dict":{},"equips_dict":{}}""")]
    public async Task Finishing_a_scene_mission_answers_the_reward_the_server_rolled_from_its_table(int mission, string reward)
    {
        // Stored as open first, so the finishing record changes a known mission.
        await _world.OkAsync("task/update", Record(mission, 0));
        Assert.Equal(reward, (await _world.OkAsync("task/update", Record(mission, 1))).ToJsonString());
    }

    [Fact]
    public async Task A_mission_finished_already_answers_6001_and_grants_nothing_again()
    {
        Assert.Equal(200, (await _world.OkAsync("task/update", Record(1, 1, progress: (5, 20))))["item_dict"]!["1"]!.GetValue<int>());

        // Sends other progress with the repeated finish: the 99 must not replace the stored 20, so
        // a refused record changes nothing.
        var again = await _world.Client.BizAsync("task/update", Record(1, 1, progress: (5, 99)));

        Assert.Equal(6001, WorldServer.Result(again));
        Assert.Null(again["data"]);
        var stored = (await _world.LoginDataAsync(_account))["scene_mission"]![0]!;
        Assert.Equal(20, stored["mainLine_count"]![0]!["mainLine_value"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_repeatable_mission_that_went_back_to_open_is_rewarded_when_finished_again()
    {
        await _world.OkAsync("task/update", Record(3, 1));
        // Without this step back to -1 the next record would repeat a finished state; with it,
        // mission 3 pays its 30 again because its row is marked repeatable.
        await _world.OkAsync("task/update", Record(3, -1));
        Assert.Equal("""{"1":30}""", (await _world.OkAsync("task/update", Record(3, 1)))["item_dict"]!.ToJsonString());
    }

    [Fact]
    public async Task Any_other_mission_is_paid_once_however_often_it_is_set_back_and_finished()
    {
        Assert.Equal("""{"1":200}""", (await _world.OkAsync("task/update", Record(1, 1)))["item_dict"]!.ToJsonString());
        for (var i = 0; i < 2; i++)
        {
            // Set back to open, the mission can be finished again without 6001, but the reward
            // stays empty. The restart shows that the note of the payment is stored and not merely
            // held in memory.
            await _world.OkAsync("task/update", Record(1, 0));
            await _world.RestartAsync();
            await _world.LoginDataAsync(_account);
            Assert.Equal("""{"item_dict":{},"equips_dict":{}}""", (await _world.OkAsync("task/update", Record(1, 1))).ToJsonString());
        }
        Assert.Equal(1, (await _world.LoginDataAsync(_account))["scene_mission"]![0]!["finish"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_main_line_record_is_stored_without_a_reward()
    {
        // Id 1 also exists as a scene mission with a reward of 200. The main line flag keeps that
        // reward out, and sending the same finished record twice does not give 6001.
        Assert.Equal("{}", (await _world.OkAsync("task/update", Record(1, 1, mainline: true))).ToJsonString());
        Assert.Equal("{}", (await _world.OkAsync("task/update", Record(1, 1, mainline: true))).ToJsonString());
    }

    [Fact]
    public async Task A_record_of_the_most_progress_pairs_is_kept_and_one_pair_more_is_refused()
    {
        // The keys run from 1 to the limit and are distinct, so merging equal keys could not hide
        // a lost pair.
        var most = Enumerable.Range(1, global::Server.Modules.TaskModule.MaxProgressPairs).Select(k => (k, 1)).ToArray();
        await _world.OkAsync("task/update", Record(2, 0, progress: most));
        var stored = (await _world.LoginDataAsync(_account))["scene_mission"]!.AsArray().Single()!;
        Assert.Equal(global::Server.Modules.TaskModule.MaxProgressPairs, stored["mainLine_count"]!.AsArray().Count);

        // Uses mission 3, which has no record yet: had the refused record been stored, the login
        // would show two missions and not one.
        var over = Record(3, 0, progress: [.. most, (global::Server.Modules.TaskModule.MaxProgressPairs + 1, 1)]);
        Assert.Equal(ResultCodes.BadRequest, WorldServer.Result(await _world.Client.BizAsync("task/update", over)));
        Assert.Single((await _world.LoginDataAsync(_account))["scene_mission"]!.AsArray());
    }

    /// <summary>
    /// One defect per case: a finish outside the values used above, an object in place of the
    /// array, a key that is text, an id that is text, and no is_mainline. The last case parses to a
    /// C# null, so no body object is passed at all.
    /// </summary>
    [Theory]
    [InlineData("""{"mainline":1,"finish":2,"mainLine_count":[],"is_mainline":false}""")]
    [InlineData("""{"mainline":1,"finish":0,"mainLine_count":{},"is_mainline":false}""")]
    [InlineData("""{"mainline":1,"finish":0,"mainLine_count":[{"mainLine_key":"a","mainLine_value":1}],"is_mainline":false}""")]
    [InlineData("""{"mainline":"one","finish":0,"mainLine_count":[],"is_mainline":false}""")]
    [InlineData("""{"mainline":1,"finish":0,"mainLine_count":[]}""")]
    [InlineData("null")]
    public async Task Malformed_records_are_refused_and_store_nothing(string body)
    {
        Assert.Equal(ResultCodes.BadRequest, WorldServer.Result(await _world.Client.BizAsync("task/update", JsonNode.Parse(body))));
        // The account is new, so an empty list proves that none of the refused record was kept.
        Assert.Equal("[]", (await _world.LoginDataAsync(_account))["scene_mission"]!.ToJsonString());
    }
}
