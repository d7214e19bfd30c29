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
    private readonly string _file = Path.Combine(Path.GetTempPath(), "tamsel-local-tasks-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly DailyTaskFixture _f;
    private string? _chain;
    private long _now = Saturday;

    public LocalDailyTaskTests()
    {
        Prefs.Use(new PreferenceStore(_file));
        _f = new DailyTaskFixture(
        [
            Task(1, DailyTaskKind.Login, "(0,1)"),
            Task(2, DailyTaskKind.Collect, "(0,2)", chain: 1),
            Task(3, DailyTaskKind.Collect, "(0,2)", chain: 2),
            Task(4, DailyTaskKind.Collect, "(0,2)", chain: 3),
            Task(5, DailyTaskKind.TreasureBox, "(0,1)", period: 1),
        ], [Box(1, 10, 0), Box(2, 20, 0), Box(3, 10, 1)]);
        var d = _f.Data;
        d.LocalNowSeconds = () => _now;
        d.LocalTasks = () => _f.Tasks.GetList();
        d.LocalBoxes = () => _f.Boxes.GetList();
        d.ReadChainTask = () => _chain;
        d.WriteChainTask = v => _chain = v;
    }

    public void Dispose()
    {
        try { File.Delete(_file); } catch (IOException) { }
    }

    private Handler H => _f.Data;

    private JsonObject Fill()
    {
        var data = new JsonObject();
        H.FillLocalData(ref data);
        return data;
    }

    private JsonObject? Run(string cmd, JsonObject body)
    {
        JsonObject? answer = null;
        H.HandleCommand(cmd, body, (_, _, a) => answer = a, null);
        return answer;
    }

    private string Ids(string key) => string.Join(",", NetDataDailyTask.Entries(_f.Data.Document[key]).Select(e => $"{e["config_id"]}:{e["state"]}"));

    [Fact]
    public void A_first_local_login_lists_the_day_with_the_first_chain_pair_and_resets_at_utc_midnight_and_monday()
    {
        Fill();
        Assert.Equal("1:0,2:0,3:0", Ids(NetDataDailyTask.KeyRecord));
        Assert.Equal("5:0", Ids(NetDataDailyTask.KeyWeekRecord));
        Assert.Equal(Saturday + 2 * 3600, _f.Data.DailyRefreshTime);
        Assert.Equal(Saturday + 26 * 3600, _f.Data.WeeklyRefreshTime);
    }

    [Fact]
    public void Claims_need_a_complete_task_or_open_box_and_count_once()
    {
        Fill();
        Assert.Equal("{}", Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!["rewards"]!.ToJsonString());
        Run("daily_task/update", new JsonObject { ["1"] = new JsonObject { ["0"] = 1 } });
        var claim = Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!;
        Assert.Equal("""{"reward_boxes":[{"config_id":1,"state":1}],"dailytask_exp":10,"dailytask_exp_weekly":0,"rewards":{"1":10}}""", claim.ToJsonString());
        var again = Run("daily_task/finish_task", new JsonObject { ["config_id"] = 1 })!;
        Assert.Equal(10, again["dailytask_exp"]!.GetValue<int>());
        Assert.Equal("{}", again["rewards"]!.ToJsonString());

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
        Assert.Equal("3", _chain);

        _now += 2 * 3600; // Sunday 00:00 UTC
        Prefs.Use(new PreferenceStore(_file));
        Fill();
        Assert.Equal("1:0,3:0,4:0", Ids(NetDataDailyTask.KeyRecord));
        Assert.Equal("5:2", Ids(NetDataDailyTask.KeyWeekRecord));
        Assert.Equal(10, _f.Data.WeeklyExp);
        Assert.Equal("3:1", Ids(NetDataDailyTask.KeyWeekBox));

        _now += 24 * 3600; // Monday
        Fill();
        Assert.Equal("5:0", Ids(NetDataDailyTask.KeyWeekRecord));
        Assert.Equal(0, _f.Data.WeeklyExp);
    }

    [Fact]
    public void A_broken_local_copy_starts_afresh_instead_of_failing_the_login()
    {
        Prefs.SetString(NetDataDailyTask.LocalKey, "{not json");
        Fill();
        Assert.Equal("1:0,2:0,3:0", Ids(NetDataDailyTask.KeyRecord));
    }
}
