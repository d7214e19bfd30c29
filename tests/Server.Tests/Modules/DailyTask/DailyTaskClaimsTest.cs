/*
 * Tests how claims of daily and weekly tasks feed the points, the reward boxes and the chain, on a
 * server with small tables of its own. A test first fills a task with Update, then takes its
 * reward with Claim, and reads the result from the claim's answer or from a later Get. In the
 * short strings compared here, state 0 is unfinished, 1 is ready to claim and 2 is claimed. Days
 * and weeks change only as _clock is advanced, in the server's zone.
 */
using System.Text.Json.Nodes;
using Server.Modules.DailyTask;

namespace Server.Tests.Modules.DailyTask;

public sealed class DailyTaskClaimsTest : IAsyncLifetime
{
    // Task 1 counts anything (filter 0), task 2 only kills of 2001; 3 to 5 are the chain; 6 and 7 are weekly. Box 1
    // opens at 20 daily points, box 2 at 50; weekly boxes 3 and 4 at 40 and 60.
    private static readonly Dictionary<string, string[]> s_tables = new()
    {
        ["DailyTask_Basic"] =
        [
            "Id\tPeriodType\tTaskType\tTarget\tChainOrder\tSortOrder\tReward\tActivityPoints",
            "1\t0\t1\t(0,3)\t0\t100\t1:(1,100,100)\t20",
            "2\t0\t7\t(2001,3)\t0\t90\t1:(2,10,100)\t30",
            "3\t0\t5\t(0,1)\t1\t80\t1:(1,5,100)\t10",
            "4\t0\t5\t(0,1)\t2\t80\t1:(1,6,100)\t10",
            "5\t0\t5\t(0,1)\t3\t80\t1:(1,7,100)\t10",
            "6\t1\t6\t(0,1)\t0\t60\t1:(2,50,100)\t40",
            "7\t1\t6\t(0,1)\t0\t60\t1:(2,60,100)\t20",
        ],
        ["DailyTask_Progress"] =
        [
            "Id\tNum\tPeriodType\tReward",
            "1\t20\t0\t1:(1,200,100)",
            "2\t50\t0\t1:(2,20,100)",
            "3\t40\t1\t1:(2,50,100)",
            "4\t60\t1\t1:(2,70,100)",
        ],
    };

    // Wednesday 2024-05-01 20:00 in the server's zone (UTC+9).
    private readonly TestClock _clock = new(new DateTimeOffset(2024, 5, 1, 11, 0, 0, TimeSpan.Zero), TestClock.FixedZone(9));
    private WorldServer _world = null!;

    public async Task InitializeAsync()
    {
        _world = await WorldServer.StartAsync(_clock, s_tables);
        await _world.LoginDataAsync("device-" + Guid.NewGuid());
    }

    public async Task DisposeAsync() => await _world.DisposeAsync();

    private Task<JsonObject> Get() => _world.OkAsync(DailyTaskModule.CmdGet, new JsonObject());

    /// <summary>
    /// Sends amounts for one task, keyed by the target they were earned on, and returns each record
    /// of the answer as id:current:state.
    /// </summary>
    private async Task<string> Update(int id, JsonObject pairs) =>
        string.Join(",", (await _world.OkAsync(DailyTaskModule.CmdUpdate, new JsonObject { [id.ToString()] = pairs }))["records"]!.AsArray()
            .Select(e => $"{e!["config_id"]}:{e["current"]}:{e["state"]}"));

    private Task<JsonObject> Claim(int id) => _world.OkAsync(DailyTaskModule.CmdFinishTask, new JsonObject { ["config_id"] = id });

    private static string Boxes(JsonNode? list) => string.Join(",", list!.AsArray().Select(e => $"{e!["config_id"]}:{e["state"]}"));

    [Fact]
    public async Task A_task_without_a_filter_counts_every_target_and_a_filtered_one_only_its_own()
    {
        // With filter 0 the amounts for 2001 and 7 are added together: 1 + 1 = 2 of 3.
        Assert.Equal("1:2:0", await Update(1, new JsonObject { ["2001"] = 1, ["7"] = 1 }));
        Assert.Equal("1:3:1", await Update(1, new JsonObject { ["0"] = 1 }));
        // Only the 2 for 2001 counts. Neither the 5 for 2002 nor the 4 for target 0 is added, so 0
        // is a wildcard in the task's filter but not in the target sent.
        Assert.Equal("2:2:0", await Update(2, new JsonObject { ["2002"] = 5, ["2001"] = 2, ["0"] = 4 }));
    }

    [Theory]
    // two tasks of a period and what they fill in: the second passes the second box, the first box is claimed already
    [InlineData(1, "{\"0\":3}", 2, "{\"2001\":3}", "dailytask_exp", "dailytask_progress_box", 50, 1, 2)]
    [InlineData(6, "{\"0\":1}", 7, "{\"0\":1}", "dailytask_exp_weekly", "dailytask_week_progress_box", 60, 3, 4)]
    public async Task Each_box_opens_once_as_its_periods_points_pass_it(int first, string firstCounts, int second, string secondCounts,
        string pointsKey, string boxesKey, int points, int firstBox, int secondBox)
    {
        await Update(first, JsonNode.Parse(firstCounts)!.AsObject());
        await Update(second, JsonNode.Parse(secondCounts)!.AsObject());
        // The first task's points reach the first box exactly: 20 of 20 for the day, 40 of 40 for
        // the week.
        Assert.Equal($"{firstBox}:1", Boxes((await Claim(first))["reward_boxes"]));
        // The first box is claimed before more points arrive, so the next claim would show it
        // again if passed boxes were opened anew.
        await _world.OkAsync(DailyTaskModule.CmdFinishBox, new JsonObject { ["config_id"] = firstBox });

        var claim = await Claim(second);
        // The points are now 20 + 30 = 50 or 40 + 20 = 60. The claim lists just the box it newly
        // opened, not the first one, which those points also cover.
        Assert.Equal((points, $"{secondBox}:1"), (claim[pointsKey]!.GetValue<int>(), Boxes(claim["reward_boxes"])));
        Assert.Equal($"{firstBox}:2,{secondBox}:1", Boxes((await Get())[boxesKey]));
        Assert.Equal(DailyTaskModule.AlreadyClaimed,
            WorldServer.Result(await _world.Client.BizAsync(DailyTaskModule.CmdFinishBox, new JsonObject { ["config_id"] = firstBox })));
    }

    [Fact]
    public async Task A_task_outside_the_chain_claimed_after_a_chain_task_leaves_the_chains_place()
    {
        // Task 3 is the first of the chain. Task 1, claimed after it, has chain order 0 and so is
        // no part of the chain.
        await Update(3, new JsonObject { ["0"] = 1 });
        await Claim(3);
        await Update(1, new JsonObject { ["0"] = 3 });
        await Claim(1);

        // The server's midnight: the chain goes on after task 3.
        _clock.Advance(TimeSpan.FromHours(4));
        // Had the claim of task 1 replaced task 3 as the chain's place, the pair would start over
        // as 3,4 instead of 4,5.
        var ids = string.Join(",", (await Get())["dailytask_record"]!.AsArray().Select(e => e!["config_id"]!.ToString()));
        Assert.Equal("1,2,4,5", ids);
    }

    [Fact]
    public async Task The_weeks_boxes_go_on_monday_and_the_new_weeks_points_open_them_again()
    {
        await Update(6, new JsonObject { ["0"] = 1 });
        Assert.Equal("3:1", Boxes((await Claim(6))["reward_boxes"]));
        Assert.Equal("3:1", Boxes((await Get())["dailytask_week_progress_box"]));

        // Monday 00:00 in the server's zone.
        _clock.Advance(TimeSpan.FromDays(4) + TimeSpan.FromHours(4));
        // Wednesday 20:00 plus four hours is Thursday 00:00, and four days more make it Monday.
        var monday = await Get();
        Assert.Equal(("", 0), (Boxes(monday["dailytask_week_progress_box"]), monday["dailytask_exp_weekly"]!.GetValue<int>()));
        // The task's own progress was reset with the week, so it has to be filled again before it
        // can be claimed.
        await Update(6, new JsonObject { ["0"] = 1 });
        Assert.Equal("3:1", Boxes((await Claim(6))["reward_boxes"]));
    }
}
