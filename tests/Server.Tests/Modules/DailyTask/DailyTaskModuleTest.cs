/*
 * Tests the daily task commands from reading the lists to claiming tasks and boxes, and the resets
 * at the server's midnight and on Monday. Most tests run against a server started on the tables
 * below: Progress fills a task, a claim command turns it into rewards and points, and Get shows
 * what is stored. Refused sends a command with an id and returns the result code for the test to
 * compare. The last two theories need no command and call ChainPair and NextMonday directly. Since
 * the clock starts two hours before midnight on a Saturday, a short advance changes the day and
 * one day more changes the week.
 */
using System.Text.Json.Nodes;
using Server.Modules.DailyTask;

namespace Server.Tests.Modules.DailyTask;

public sealed class DailyTaskModuleTest : IAsyncLifetime
{
    /// <summary>
    /// Target holds the filter and the amount needed, so (2001,3) asks for three of 2001.
    /// ChainOrder 0 marks a task outside the chain. PeriodType 0 is daily and 1 weekly, for tasks
    /// and boxes alike, and a box opens when the points of its own period reach Num.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_tables = new()
    {
        ["DailyTask_Basic"] =
        [
            "Id\tPeriodType\tTaskType\tTarget\tChainOrder\tSortOrder\tReward\tActivityPoints",
            "1\t0\t1\t(0,1)\t0\t100\t1:(1,100,100)\t20",
            "2\t0\t7\t(2001,3)\t0\t90\t1:(2,10,100)\t30",
            "3\t0\t5\t(0,5)\t1\t80\t1:(1,5,100)\t10",
            "4\t0\t5\t(0,5)\t2\t80\t1:(1,6,100)\t10",
            "5\t0\t5\t(0,5)\t3\t80\t1:(1,7,100)\t10",
            "6\t1\t6\t(0,2)\t0\t60\t1:(2,50,100)\t40",
        ],
        ["DailyTask_Progress"] =
        [
            "Id\tNum\tPeriodType\tReward",
            "1\t20\t0\t1:(1,200,100)",
            "2\t50\t0\t1:(2,20,100)",
            "3\t40\t1\t1:(2,50,100)",
        ],
    };

    // Saturday 2024-05-04 22:00 in the server's zone (UTC+9).
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 4, 13, 0, 0, TimeSpan.Zero), TestClock.FixedZone(9));
    private WorldServer _world = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock, s_tables);
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private Task<JsonObject> Get() => _world.OkAsync(DailyTaskModule.CmdGet, new JsonObject());

    private Task<JsonObject> Progress(int id, int filter, int amount) =>
        _world.OkAsync(DailyTaskModule.CmdUpdate, new JsonObject { [id.ToString()] = new JsonObject { [filter.ToString()] = amount } });

    private async Task<int> Refused(string cmd, int id) =>
        WorldServer.Result(await _world.Client.BizAsync(cmd, new JsonObject { ["config_id"] = id }));

    private static string Ids(JsonNode? list) => string.Join(",", list!.AsArray().Select(e => e!["config_id"]!.ToString()));

    /// <summary>
    /// Writes each record as id:current:state, where state goes from 0 (unfinished) through 1
    /// (waiting for its claim) to 2 (claimed).
    /// </summary>
    private static string States(JsonNode? list) => string.Join(",", list!.AsArray().Select(e => $"{e!["config_id"]}:{e["current"]}:{e["state"]}"));

    [Fact]
    public async Task A_first_read_lists_the_days_tasks_with_two_of_the_chain_and_the_next_resets_of_the_servers_clock()
    {
        var doc = await Get();
        // Tasks 3, 4 and 5 form the chain. With none claimed yet only the first two are listed, so
        // 5 is absent.
        Assert.Equal("1,2,3,4", Ids(doc["dailytask_record"]));
        Assert.Equal("6", Ids(doc["dailytask_week_record"]));
        // Midnight of Sunday 2024-05-05 and Monday 2024-05-06 00:00 in UTC+9.
        Assert.Equal(new DateTimeOffset(2024, 5, 4, 15, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), doc["dailytask_refresh_time_daily"]!.GetValue<long>());
        Assert.Equal(new DateTimeOffset(2024, 5, 5, 15, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), doc["dailytask_refresh_time_weekly"]!.GetValue<long>());
    }

    [Fact]
    public async Task Progress_counts_toward_the_target_only_under_the_tasks_filter_and_stops_at_the_target()
    {
        // Amounts under another target are no error: the command succeeds and lists no record,
        // because none changed.
        Assert.Equal("", States((await Progress(2, 999, 5))["records"]));
        Assert.Equal("2:2:0", States((await Progress(2, 2001, 2))["records"]));
        // 2 + 7 would be 9, but the count stops at the target of 3 and the state turns to 1.
        Assert.Equal("2:3:1", States((await Progress(2, 2001, 7))["records"]));
        // A task waiting for its claim counts nothing more.
        Assert.Equal("", States((await Progress(2, 2001, 1))["records"]));
        // An id without a row and a negative amount are refused with different codes.
        Assert.Equal(DailyTaskModule.UnknownId, WorldServer.Result(await _world.Client.BizAsync(DailyTaskModule.CmdUpdate,
            new JsonObject { ["99"] = new JsonObject { ["0"] = 1 } })));
        Assert.Equal(4002, WorldServer.Result(await _world.Client.BizAsync(DailyTaskModule.CmdUpdate,
            new JsonObject { ["1"] = new JsonObject { ["0"] = -1 } })));
    }

    [Fact]
    public async Task A_task_is_claimed_once_when_complete_and_opens_the_boxes_its_points_reach()
    {
        // Before any progress the task is known but unfinished, which is a different refusal from
        // an id that is not in the table.
        Assert.Equal(DailyTaskModule.NotComplete, await Refused(DailyTaskModule.CmdFinishTask, 1));
        Assert.Equal(DailyTaskModule.UnknownId, await Refused(DailyTaskModule.CmdFinishTask, 99));
        Assert.Equal(DailyTaskModule.UnknownId, await Refused(DailyTaskModule.CmdFinishTask, 5)); // not today's chain pair
        await Progress(1, 0, 1);

        var claim = await _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = 1 });
        // The whole text is compared, so the order of the fields matters as well. 20 points open
        // daily box 1 and leave the weekly points at 0.
        Assert.Equal("""{"reward_boxes":[{"config_id":1,"state":1}],"dailytask_exp":20,"dailytask_exp_weekly":0,"rewards":{"1":100}}""", claim.ToJsonString());
        Assert.Equal(DailyTaskModule.AlreadyClaimed, await Refused(DailyTaskModule.CmdFinishTask, 1));

        // Box 2 exists but needs 50 points and the day has 20, so it is not complete; box 77 does
        // not exist at all.
        Assert.Equal(DailyTaskModule.NotComplete, await Refused(DailyTaskModule.CmdFinishBox, 2));
        Assert.Equal(DailyTaskModule.UnknownId, await Refused(DailyTaskModule.CmdFinishBox, 77));
        Assert.Equal("""{"rewards":{"1":200}}""", (await _world.OkAsync(DailyTaskModule.CmdFinishBox, new JsonObject { ["config_id"] = 1 })).ToJsonString());
        Assert.Equal(DailyTaskModule.AlreadyClaimed, await Refused(DailyTaskModule.CmdFinishBox, 1));
        // A claimed box stays in the list with state 2, which lets a second claim be told from a
        // first.
        Assert.Equal("1:2", string.Join(",", (await Get())["dailytask_progress_box"]!.AsArray().Select(e => $"{e!["config_id"]}:{e["state"]}")));
    }

    [Fact]
    public async Task The_servers_midnight_resets_the_day_and_moves_the_chain_while_monday_resets_the_week()
    {
        // Each task is filled exactly to its target, since a claim is refused before that. Task 3
        // is claimed so that the chain has a place to move on from.
        await Progress(1, 0, 1);
        await Progress(3, 0, 5);
        await Progress(6, 0, 2);
        await _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = 1 });
        await _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = 3 });
        await _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = 6 });

        // Sunday 00:00 in UTC+9: a new day, the same week.
        _clock.Advance(TimeSpan.FromHours(2));
        var sunday = await Get();
        // Task 3 was claimed, so the pair is now 4 and 5. Task 1 is back at 0 and unclaimed.
        Assert.Equal("1:0:0,2:0:0,4:0:0,5:0:0", States(sunday["dailytask_record"]));
        Assert.Equal(0, sunday["dailytask_exp"]!.GetValue<int>());
        Assert.Empty(sunday["dailytask_progress_box"]!.AsArray());
        // The weekly task keeps its count and its claimed state over a midnight that is not
        // Monday's.
        Assert.Equal("6:2:2", States(sunday["dailytask_week_record"]));
        Assert.Equal(40, sunday["dailytask_exp_weekly"]!.GetValue<int>());

        // Monday 00:00: the week starts again too.
        _clock.Advance(TimeSpan.FromDays(1));
        var monday = await Get();
        Assert.Equal("6:0:0", States(monday["dailytask_week_record"]));
        Assert.Equal(0, monday["dailytask_exp_weekly"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_weekly_task_adds_weekly_points_and_opens_only_weekly_boxes()
    {
        await Progress(6, 0, 2);
        var claim = await _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = 6 });
        // 40 weekly points reach weekly box 3 (40) and not daily box 1 (20).
        Assert.Equal("""{"reward_boxes":[{"config_id":3,"state":1}],"dailytask_exp":0,"dailytask_exp_weekly":40,"rewards":{"2":50}}""", claim.ToJsonString());
        // The 40 weekly points would be enough for box 1, which needs 20, but that box looks at
        // the daily points, still 0.
        Assert.Equal(DailyTaskModule.NotComplete, await Refused(DailyTaskModule.CmdFinishBox, 1));
        Assert.Equal("3:1", string.Join(",", (await Get())["dailytask_week_progress_box"]!.AsArray().Select(e => $"{e!["config_id"]}:{e["state"]}")));
        // The weekly box is claimed from the weekly list.
        Assert.Equal("""{"rewards":{"2":50}}""", (await _world.OkAsync(DailyTaskModule.CmdFinishBox, new JsonObject { ["config_id"] = 3 })).ToJsonString());
        Assert.Equal("3:2", string.Join(",", (await Get())["dailytask_week_progress_box"]!.AsArray().Select(e => $"{e!["config_id"]}:{e["state"]}")));
    }

    [Fact]
    public async Task An_update_names_at_most_64_tasks_and_an_amount_of_0_changes_nothing()
    {
        // Builds n entries with ids from 100 up, none of which is in the table. With 64 the
        // command gets as far as looking up the ids and answers UnknownId; with 65 the answer is
        // 4002 instead, so the two codes show on which side of the limit a request fell.
        JsonObject Many(int n) => new(Enumerable.Range(100, n).Select(i => KeyValuePair.Create(i.ToString(), (JsonNode?)new JsonObject { ["0"] = 1 })));
        Assert.Equal(DailyTaskModule.UnknownId, WorldServer.Result(await _world.Client.BizAsync(DailyTaskModule.CmdUpdate, Many(64))));
        Assert.Equal(4002, WorldServer.Result(await _world.Client.BizAsync(DailyTaskModule.CmdUpdate, Many(65))));
        Assert.Equal("", States((await Progress(1, 0, 0))["records"]));
        // A JsonNode can have only one parent, so the record is cloned before it goes into a new
        // array; adding it directly would throw.
        Assert.Equal("1:0:0", States(new JsonArray((await Get())["dailytask_record"]![0]!.DeepClone())));
    }

    /// <summary>
    /// The first value describes the case and is used as the message when the assertion fails.
    /// </summary>
    public static TheoryData<string, string, JsonObject> ClaimsWithoutAnId => new()
    {
        { "a task claim without its id", DailyTaskModule.CmdFinishTask, new JsonObject() },
        { "a task claim naming its id in words", DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = "one" } },
        { "a box claim without its id", DailyTaskModule.CmdFinishBox, new JsonObject { ["id"] = 1 } },
        { "a box claim with a list for its id", DailyTaskModule.CmdFinishBox, new JsonObject { ["config_id"] = new JsonArray(1) } },
    };

    [Theory]
    [MemberData(nameof(ClaimsWithoutAnId))]
    public async Task A_claim_without_a_whole_number_id_is_a_bad_request_and_claims_nothing(string what, string cmd, JsonObject body)
    {
        // After this claim box 1 is open and unclaimed. A server that accepted "id" or the list
        // [1] as the box's id would therefore have a reward to give, and the comparison at the end
        // would show it.
        await Progress(1, 0, 1);
        await _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = 1 });
        var before = (await Get()).ToJsonString();
        Assert.True(WorldServer.Result(await _world.Client.BizAsync(cmd, body)) == 4002, what);
        // Comparing the whole answer before and after covers points, records and boxes at once.
        Assert.Equal(before, (await Get()).ToJsonString());
    }

    [Theory]
    // the last chain task claimed -> the day's pair: the two after it, the first two before any, the last two once done
    [InlineData(0, "3,4")]
    [InlineData(99, "3,4")]
    [InlineData(3, "4,5")]
    [InlineData(4, "5,6")]
    [InlineData(5, "5,6")]
    [InlineData(6, "5,6")]
    public void The_days_chain_pair_follows_the_last_claimed_task(int last, string pair)
    {
        // Makes a daily row in which only the id and the chain order vary. Row 1 has order 0 and
        // must not appear in a pair; rows 3 to 6 are the chain.
        DailyTaskRow Row(int id, int order) => new(id, DailyTaskTables.Daily, 0, 5, order, 10, "");
        var tables = new DailyTaskTables([Row(1, 0), Row(3, 1), Row(4, 2), Row(5, 3), Row(6, 4)], []);
        // After 5 only task 6 is left, so the pair stays at the last two instead of shrinking to
        // one. An id that is not in the chain, such as 0 or 99, gives the first two.
        Assert.Equal(pair, string.Join(",", tables.ChainPair(last).Select(r => r.Id)));
        // A chain of one task cannot make a pair, so the result is empty, not a single row.
        Assert.Empty(new DailyTaskTables([Row(1, 0), Row(3, 1)], []).ChainPair(0));
        // With exactly two chain tasks the pair stays the same even after the last one is claimed.
        Assert.Equal("3,4", string.Join(",", new DailyTaskTables([Row(3, 1), Row(4, 2)], []).ChainPair(4).Select(r => r.Id)));
    }

    /// <summary>
    /// The time passed in is 15:00 and the result is midnight, so the time of day is dropped. A
    /// Monday gives the Monday seven days later, never itself: 6 May leads to 13 May.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 4, 2024, 5, 6)] // Saturday
    [InlineData(2024, 5, 5, 2024, 5, 6)] // Sunday
    [InlineData(2024, 5, 6, 2024, 5, 13)] // Monday: the next one
    public void The_week_ends_at_the_next_monday(int y, int m, int d, int ey, int em, int ed) =>
        Assert.Equal(new DateTime(ey, em, ed), DailyTaskModule.NextMonday(new DateTime(y, m, d, 15, 0, 0)));
}
