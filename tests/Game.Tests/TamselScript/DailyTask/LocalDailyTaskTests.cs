/*
 * Plays the daily task store as its own server: FillLocalData stands for a login that lists the
 * day, and HandleCommand answers the daily_task commands from that document. The constructor
 * points the static Prefs at a temporary file, and Wire ties the store's clock, tables and chain
 * mark to this test. Moving _now and filling again, or sending a command, is how a test reaches a
 * new day or week. Lists are compared as id:state pairs, with 0 for open, 1 for claimable and 2
 * for claimed.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using TamselScript.Data;
using static Game.Tests.TamselScript.DailyTask.DailyTaskFixture;
using Handler = TamselScript.Data.LocalStorageMgr.ILocalStorageHandler;

namespace Game.Tests.TamselScript.DailyTask;

/// <summary>The local road of the tasks: the copy in the preference store answers the commands as the server does.</summary>
public sealed class LocalDailyTaskTests : IDisposable
{
    // Saturday 2024-05-04 22:00 UTC.
    private const long Saturday = 1714860000;
    /// <summary>
    /// The Guid gives each test instance a file of its own, so no test reads the copy saved by
    /// another.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "tamsel-local-tasks-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly DailyTaskFixture _f;
    /// <summary>
    /// Id, as text, of the chain task reached so far, or null when there is none. The store reads
    /// and writes it through the delegates set in Wire.
    /// </summary>
    private string? _chain;
    /// <summary>
    /// The clock in Unix seconds, which tests move forward by adding to it.
    /// </summary>
    private long _now = Saturday;

    public LocalDailyTaskTests()
    {
        // Comes before the fixture is built, so the preferences it may touch are those of the
        // temporary file.
        Prefs.Use(new PreferenceStore(_file));
        // Tasks 2, 3 and 4 form a chain in that order, and task 5 is weekly. The box arguments are
        // id, points needed and period: daily boxes at 10 and 20 points, a weekly one at 10.
        _f = new DailyTaskFixture(
        [
            Task(1, DailyTaskKind.Login, "(0,1)"),
            Task(2, DailyTaskKind.Collect, "(0,2)", chain: 1),
            Task(3, DailyTaskKind.Collect, "(0,2)", chain: 2),
            Task(4, DailyTaskKind.Collect, "(0,2)", chain: 3),
            Task(5, DailyTaskKind.TreasureBox, "(0,1)", period: 1),
        ], [Box(1, 10, 0), Box(2, 20, 0), Box(3, 10, 1)]);
        Wire(_f);
    }

    /// <summary>The local road of a fixture on this test's clock and chain record.</summary>
    private DailyTaskFixture Wire(DailyTaskFixture f)
    {
        var d = f.Data;
        // The lambda reads the field on each call, so a later change of _now takes effect without
        // wiring again.
        d.LocalNowSeconds = () => _now;
        d.LocalTasks = () => f.Tasks.GetList();
        d.LocalBoxes = () => f.Boxes.GetList();
        // The chain mark lives in a field and not in Prefs, so a test can preset it and it
        // outlasts a change of the preference store.
        d.ReadChainTask = () => _chain;
        d.WriteChainTask = v => _chain = v;
        return f;
    }

    public void Dispose()
    {
        // A temporary file that is still in use must not fail a test that has passed. A missing
        // file needs no care, since File.Delete ignores it.
        try { File.Delete(_file); } catch (IOException) { }
    }

    private Handler H => _f.Data;

    /// <summary>
    /// Plays a login: the store lists the day, or moves to a new one if the clock has passed a
    /// reset. The tests then look at the store rather than at the returned object.
    /// </summary>
    private JsonObject Fill()
    {
        var data = new JsonObject();
        H.FillLocalData(ref data);
        return data;
    }

    /// <summary>
    /// Returns the answer only because the handler calls back before HandleCommand returns. Without
    /// a callback the result stays null.
    /// </summary>
    private JsonObject? Run(string cmd, JsonObject body)
    {
        JsonObject? answer = null;
        H.HandleCommand(cmd, body, (_, _, a) => answer = a, null);
        return answer;
    }

    /// <summary>
    /// Reads the stored document and not the Records dictionary, so it shows the order of a list
    /// and keeps daily and weekly apart. An empty list gives an empty string.
    /// </summary>
    private string Ids(string key) => string.Join(",", NetDataDailyTask.Entries(_f.Data.Document[key]).Select(e => $"{e["config_id"]}:{e["state"]}"));

    [Fact]
    public void A_first_local_login_lists_the_day_with_the_first_chain_pair_and_resets_at_utc_midnight_and_monday()
    {
        Fill();
        // Of the chain only its first two tasks are listed, and task 4 has to wait.
        Assert.Equal("1:0,2:0,3:0", Ids(NetDataDailyTask.KeyRecord));
        Assert.Equal("5:0", Ids(NetDataDailyTask.KeyWeekRecord));
        Assert.Equal(Saturday + 2 * 3600, _f.Data.DailyRefreshTime);
        // Saturday 22:00 plus 26 hours is Monday 00:00 UTC, while the daily reset above is only 2
        // hours away.
        Assert.Equal(Saturday + 26 * 3600, _f.Data.WeeklyRefreshTime);
    }

    [Fact]
    public void Claims_need_a_complete_task_or_open_box_and_count_once()
    {
        Fill();
        // Task 1 has no progress yet. The claim is still answered, with empty rewards instead of
        // an error.
        Assert.Equal("{}", Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!["rewards"]!.ToJsonString());
        Run("daily_task/update", new JsonObject { ["1"] = new JsonObject { ["0"] = 1 } });
        var claim = Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!;
        // The 10 points of task 1 reach the first daily box exactly, so the threshold itself
        // counts as reached. The text is compared whole, which also fixes the order of the keys.
        Assert.Equal("""{"reward_boxes":[{"config_id":1,"state":1}],"dailytask_exp":10,"dailytask_exp_weekly":0,"rewards":{"1":10}}""", claim.ToJsonString());
        var again = Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!;
        // The total stays at 10: a second claim adds no points.
        Assert.Equal(10, again["dailytask_exp"]!.GetValue<int>());
        Assert.Equal("{}", again["rewards"]!.ToJsonString());

        // Box 2 needs 20 points and only 10 are there. A refused box claim has no rewards key at
        // all, unlike a refused task claim.
        Assert.Equal("{}", Run("daily_task/finish_box", new JsonObject { ["config_id"] = 2 })!.ToJsonString());
        Assert.Equal("""{"rewards":{"2":5}}""", Run("daily_task/finish_box", new JsonObject { ["config_id"] = 1 })!.ToJsonString());
        Assert.Equal("{}", Run("daily_task/finish_box", new JsonObject { ["config_id"] = 1 })!.ToJsonString());
    }

    [Fact]
    public void A_new_day_moves_the_chain_and_keeps_the_week_and_the_copy_survives_a_restart()
    {
        Fill();
        Run("daily_task/update", new JsonObject { ["5"] = new JsonObject { ["0"] = 1 }, ["3"] = new JsonObject { ["0"] = 2 } });
        Run("daily_task/finish_task", new JsonObject { ["config_id"] = 5 });
        // Progress on task 3 moves the mark to 3 although task 2 was never worked on.
        Assert.Equal("3", _chain);

        _now += 2 * 3600; // Sunday 00:00 UTC
        // Only the preference store is replaced here, and the fixture with its data stays the
        // same.
        Prefs.Use(new PreferenceStore(_file));
        Fill();
        // The new day starts the pair at task 3 and sets its progress back, although it was
        // complete yesterday.
        Assert.Equal("1:0,3:0,4:0", Ids(NetDataDailyTask.KeyRecord));
        Assert.Equal("5:2", Ids(NetDataDailyTask.KeyWeekRecord));
        Assert.Equal(10, _f.Data.WeeklyExp);
        // The 10 weekly points had opened box 3, which stays claimable over the daily reset.
        Assert.Equal("3:1", Ids(NetDataDailyTask.KeyWeekBox));

        _now += 24 * 3600; // Monday
        Fill();
        Assert.Equal("5:0", Ids(NetDataDailyTask.KeyWeekRecord));
        Assert.Equal(0, _f.Data.WeeklyExp);
    }

    [Fact]
    public void A_broken_local_copy_starts_afresh_instead_of_failing_the_login()
    {
        // The copy is not valid JSON, so the login has to list a new day as if there were none.
        Prefs.SetString(NetDataDailyTask.LocalKey, "{not json");
        Fill();
        Assert.Equal("1:0,2:0,3:0", Ids(NetDataDailyTask.KeyRecord));
    }

    [Theory]
    // the chain task kept from yesterday -> the day's list after the reset
    [InlineData(null, "1:0,2:0,3:0")]
    [InlineData("2", "1:0,2:0,3:0")]
    [InlineData("3", "1:0,3:0,4:0")]
    [InlineData("4", "1:0,3:0,4:0")] // the last of the chain: the one before it and that one
    [InlineData("9", "1:0,2:0,3:0")] // no chain row of that id
    public void A_new_day_lists_the_chain_pair_from_the_task_reached_yesterday(string? chain, string day)
    {
        // Has to be set before Fill, which chooses the pair while building the day. After 4 there
        // is no next task, so the pair moves back to 3 and 4.
        _chain = chain;
        Fill();
        Assert.Equal(day, Ids(NetDataDailyTask.KeyRecord));
    }

    [Fact]
    public void An_update_counts_only_positive_amounts_of_listed_tasks_and_never_moves_the_chain_back()
    {
        Fill();
        Run("daily_task/update", new JsonObject { ["3"] = new JsonObject { ["0"] = 1 } });
        Assert.Equal("3", _chain);
        var answer = Run("daily_task/update", new JsonObject
        {
            ["2"] = new JsonObject { ["0"] = -5 },
            ["4"] = new JsonObject { ["0"] = 1 }, // in the chain, not on today's list
            ["77"] = new JsonObject { ["0"] = 1 }, // no such task
            ["x"] = new JsonObject { ["0"] = 1 },
        })!;
        // Task 4 is not listed today, so it gets no record, but its progress still moves the chain
        // mark forward.
        Assert.Equal("4", _chain);
        Assert.Equal("""{"records":[]}""", answer.ToJsonString());
        Run("daily_task/update", new JsonObject { ["2"] = new JsonObject { ["0"] = 1 } });
        Assert.Equal("4", _chain);
        // Task 2 stands at 1 and not at -4: the -5 was ignored before the 1 was added.
        Assert.Equal([new DailyTaskRecord(2, 1, DailyTaskState.Unfinish), new DailyTaskRecord(3, 1, DailyTaskState.Unfinish)],
            NetDataDailyTask.Entries(_f.Data.Document[NetDataDailyTask.KeyRecord]).Select(NetDataDailyTask.ReadRecord).Where(r => r.ConfigID is 2 or 3));
    }

    [Fact]
    public void Each_claim_opens_only_the_boxes_of_its_own_period_that_its_total_newly_reached()
    {
        Fill();
        // Tasks 1 and 2 give 10 points each; the day's boxes open at 10 and 20, the week's at 10.
        Run("daily_task/update", new JsonObject { ["1"] = new JsonObject { ["0"] = 1 }, ["2"] = new JsonObject { ["0"] = 2 } });
        Assert.Equal("[{\"config_id\":1,\"state\":1}]", Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!["reward_boxes"]!.ToJsonString());
        var second = Run("daily_task/finish_task", new JsonObject { ["config_id"] = 2 })!;
        // The total goes from 10 to 20. Box 1 was opened by the claim before, so only box 2 is
        // reported.
        Assert.Equal("[{\"config_id\":2,\"state\":1}]", second["reward_boxes"]!.ToJsonString());
        Assert.Equal((20, 0), (second["dailytask_exp"]!.GetValue<int>(), second["dailytask_exp_weekly"]!.GetValue<int>()));
        Assert.Equal("1:1,2:1", Ids(NetDataDailyTask.KeyBox));
        // Daily points do not count for the week: 20 of them leave the weekly box at 10 closed.
        Assert.Equal("", Ids(NetDataDailyTask.KeyWeekBox));
    }

    /// <summary>
    /// Day 0 is a Thursday, so the first Monday is day 4. A time exactly on that Monday gives day
    /// 11, as a result of day 4 would make the new week end the moment it starts.
    /// </summary>
    [Theory]
    // now (seconds since 1970, a Thursday) -> the next Monday 00:00 UTC
    [InlineData(0L, 4 * 86_400L)] // Thursday 1970-01-01 00:00
    [InlineData(4 * 86_400L - 1, 4 * 86_400L)] // Sunday 23:59:59
    [InlineData(4 * 86_400L, 11 * 86_400L)] // Monday 00:00: the week that starts now ends a week later
    public void A_week_ends_on_the_monday_after_today(long now, long monday) =>
        Assert.Equal(monday, NetDataDailyTask.NextMondaySeconds(now));

    [Fact]
    public void A_restarted_game_reads_the_saved_copy_and_a_command_after_midnight_starts_the_new_day_first()
    {
        Fill();
        Run("daily_task/update", new JsonObject { ["1"] = new JsonObject { ["0"] = 1 }, ["5"] = new JsonObject { ["0"] = 1 } });
        Run("daily_task/finish_task", new JsonObject { ["config_id"] = 5 });
        // Writes the copy to the file, from which the new store below has to read it.
        Prefs.Save();

        // A new run: a new task store on the same preference file, the same day.
        Prefs.Use(new PreferenceStore(_file));
        // The new fixture shares the tables, the clock and the chain mark but has no task data of
        // its own, so what it shows after the login comes from the saved copy.
        var again = Wire(new DailyTaskFixture(_f.Tasks.GetList().ToArray(), _f.Boxes.GetList().ToArray()));
        var data = new JsonObject();
        ((Handler)again.Data).FillLocalData(ref data);
        Assert.Equal(new DailyTaskRecord(1, 1, DailyTaskState.Reward), again.Data.Records[1]);
        Assert.Equal(DailyTaskState.Finish, again.Data.Records[5].State);
        // Task 1 is complete but was not claimed, so the day has no points. The claimed task 5
        // gave the week its 10.
        Assert.Equal((0, 10), (again.Data.DailyExp, again.Data.WeeklyExp));

        // Midnight passes with the game running: the next command sees the new day, not yesterday's claimable task.
        _now += 2 * 3600;
        JsonObject? day = null;
        ((Handler)again.Data).HandleCommand("daily_task/get", new JsonObject(), (_, _, a) => day = a, null);
        // Built by hand because Ids reads the document of the first fixture.
        Assert.Equal("1:0,2:0,3:0", string.Join(",", NetDataDailyTask.Entries(day![NetDataDailyTask.KeyRecord]).Select(e => $"{e["config_id"]}:{e["state"]}")));
    }

    [Fact]
    public void A_chain_of_two_is_listed_whole_and_each_box_pays_its_own_reward_in_its_own_period()
    {
        // The boxes pay different items, so a mix-up between them would show: the reward text
        // 1:(3,7,100) of box 3 pays 7 of item 3.
        var f = Wire(new DailyTaskFixture(
            [Task(2, DailyTaskKind.Collect, "(0,1)", chain: 1), Task(3, DailyTaskKind.Collect, "(0,1)", chain: 2), Task(5, DailyTaskKind.TreasureBox, "(0,1)", period: 1)],
            [new() { Id = 1, Num = 10, PeriodType = 0, Reward = "1:(2,5,100)" }, new() { Id = 3, Num = 10, PeriodType = 1, Reward = "1:(3,7,100)" }]));
        var h = (Handler)f.Data;
        var data = new JsonObject();
        h.FillLocalData(ref data);
        Assert.Equal([2, 3], f.Data.Records.Values.Where(r => f.Tasks.Get(r.ConfigID)!.Period == DailyTaskPeriod.Daily).Select(r => r.ConfigID));
        // Does the same as Run, but for this test's own fixture.
        JsonObject? Cmd(string cmd, JsonObject body)
        {
            JsonObject? answer = null;
            h.HandleCommand(cmd, body, (_, _, a) => answer = a, null);
            return answer;
        }
        Cmd("daily_task/update", new JsonObject { ["5"] = new JsonObject { ["0"] = 1 } });
        Assert.Equal("[{\"config_id\":3,\"state\":1}]", Cmd("daily_task/finish_task", new JsonObject { ["config_id"] = 5 })!["reward_boxes"]!.ToJsonString());
        // The 10 points went to the week, so the daily box with the same threshold stays closed.
        Assert.Equal("{}", Cmd("daily_task/finish_box", new JsonObject { ["config_id"] = 1 })!.ToJsonString());
        Assert.Equal("""{"rewards":{"3":7}}""", Cmd("daily_task/finish_box", new JsonObject { ["config_id"] = 3 })!.ToJsonString());
        // An unknown box id is answered like a closed box, with an empty object.
        Assert.Equal("{}", Cmd("daily_task/finish_box", new JsonObject { ["config_id"] = 9 })!.ToJsonString());
    }
}
