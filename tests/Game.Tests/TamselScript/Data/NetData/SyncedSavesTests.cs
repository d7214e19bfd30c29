/*
 * Sends saves from the client's modules to a real game server and reads them back through a new
 * login. The usual path is to log in, save through FakeServer or the Hub, pump frames until the
 * answers are in, then replace Hub and log in again, so that what is checked comes from the server
 * and not from client memory. Other tests cover rapid saves under one name, names the server
 * refuses and values that expire with the server's day.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>The generic saves of the synced modules, sent by the client-side server logic, against the real server.</summary>
[Collection(LoginServerCollection.Name)]
public sealed class SyncedSavesTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    /// <summary>
    /// Raised by success callbacks while frames are pumped; Wait compares against it.
    /// </summary>
    private int _done;

    private void Wait(int count) => Pump(() => _done >= count);

    /// <summary>
    /// Covers the different ways in: the module helpers, the dictionary data on the Hub and a bare
    /// request. The two reborn_pos saves come from different callers and must merge into one
    /// dictionary.
    /// </summary>
    [Fact]
    public void Saves_of_the_server_logic_come_back_with_the_next_login()
    {
        LogIn();
        var uid = Hub.Login.AccountId;
        var logic = new FakeServer(Hub);
        logic.AD.SaveCumulativeMax(3001, 5);
        logic.AD.SaveCumulativeCurrent(3001, 2);
        logic.Teleport.SyncPoint(101, """{"map_id":101,"active":1,"world_pos":"[1500, -200]"}""");
        logic.TaskKillEnemy.SyncFinished([]);
        logic.AD.SyncString("map_id", "332");
        logic.Teleport.SyncDict("reborn_pos", "331", "17", onSuccess: () => _done++);
        Hub.NetDictData.SyncDict("reborn_pos", "332", "21");
        Hub.Request(NetDataConst.CmdUpdateStringArray, new JsonObject { ["key"] = "open_box", ["value"] = "12" }, (_, _, _) => _done++, null, RetryPolicy.AutoRetry);
        // Two of the saves report through _done: the Teleport one and the bare array request. The
        // others offer no callback here, so their log lines are counted next.
        Wait(2);
        // Five dictionary saves are the two ad counters, the teleport point and both reborn_pos
        // entries. The two string saves are map_id and the finished list. Logging in again before
        // all have succeeded could miss some.
        Pump(() => Log.Lines.Count(l => l.StartsWith("SyncDict 保存") && l.EndsWith("成功")) == 5
            && Log.Lines.Count(l => l.StartsWith("SyncString 保存") && l.EndsWith("成功")) == 2);

        Hub = NewHub(Fixture.BaseUrl);
        var data = LogIn();

        Assert.Equal(uid, Hub.Login.AccountId);
        Assert.Equal("332", data["map_id"]!.GetValue<string>());
        Assert.Equal("[]", data["task_kill_enemy_finish_uids"]!.GetValue<string>());
        // The array command was given a single value, 12, and the server keeps it as an element of
        // a list.
        Assert.Equal("""["12"]""", data["open_box"]!.ToJsonString());
        Assert.Equal("5", Hub.NetDictData.Get("ad_cumulative_max")!["3001"]!.GetValue<string>());
        Assert.Equal("2", Hub.NetDictData.Get("ad_cumulative_current")!["3001"]!.GetValue<string>());
        Assert.Equal("""{"map_id":101,"active":1,"world_pos":"[1500, -200]"}""", Hub.NetDictData.Get("teleport_point")!["101"]!.GetValue<string>());
        Assert.Equal("""{"331":"17","332":"21"}""", Hub.NetDictData.Get("reborn_pos")!.ToJsonString());
    }

    /// <summary>
    /// No frame is stepped inside the loop, so the saves pile up and later ones can replace those
    /// still waiting.
    /// </summary>
    [Fact]
    public void Saves_of_one_name_made_back_to_back_keep_the_last()
    {
        LogIn();
        var logic = new FakeServer(Hub);
        const int saves = 20;
        for (var i = 1; i <= saves; i++)
        {
            var n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            logic.AD.SaveCumulativeCurrent(3001, i);
            Hub.NetDictData.SyncDict("reborn_pos", "331", n);
            logic.AD.SyncString("map_id", n);
        }
        // Every save reports, the replaced ones with the outcome of the one that replaced them.
        Pump(() => Log.Lines.Count(l => l.StartsWith("SyncDict 保存") && l.EndsWith("成功")) == 2 * saves
            && Log.Lines.Count(l => l.StartsWith("SyncString 保存") && l.EndsWith("成功")) == saves);

        Hub = NewHub(Fixture.BaseUrl);
        var data = LogIn();

        Assert.Equal("20", data["map_id"]!.GetValue<string>());
        Assert.Equal("20", Hub.NetDictData.Get("ad_cumulative_current")!["3001"]!.GetValue<string>());
        Assert.Equal("20", Hub.NetDictData.Get("reborn_pos")!["331"]!.GetValue<string>());
    }

    /// <summary>
    /// These names hold data the server looks after itself, so a generic save must not overwrite
    /// them.
    /// </summary>
    [Theory]
    [InlineData(NetDataConst.CmdUpdateString, "privilege")]
    [InlineData(NetDataConst.CmdUpdateString, "uid")]
    [InlineData(NetDataConst.CmdUpdateStringArray, "bag")]
    public void A_save_under_a_name_the_client_does_not_own_is_refused_and_changes_nothing(string command, string key)
    {
        // Kept for comparing the uid after the refused save, since one of the cases tries to
        // overwrite exactly that.
        var before = LogIn();
        var (ok, answer) = Send(command, new JsonObject { ["key"] = key, ["value"] = """[{"a":1}]""" });

        Assert.False(ok);
        Assert.Equal(4003, answer!["errorCode"]!.GetValue<int>());
        Assert.Contains(Log.Errors, e => e.Contains("errorCode=4003"));
        Hub = NewHub(Fixture.BaseUrl);
        var after = LogIn();
        Assert.Equal(before["uid"]!.ToJsonString(), after["uid"]!.ToJsonString());
        Assert.Null(after["privilege"]);
        // The bag module's own member is there, untouched by the refused save.
        Assert.Equal("[]", after["bag"]!.ToJsonString());
    }

    /// <summary>
    /// The server holds this instance while it runs, so setting Now moves its time without a
    /// restart.
    /// </summary>
    private sealed class MovableClock(DateTimeOffset start, TimeZoneInfo zone) : TimeProvider
    {
        public DateTimeOffset Now = start;
        public override TimeZoneInfo LocalTimeZone => zone;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task A_daily_value_is_gone_on_the_servers_next_day()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8 test", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        // 23:30 of 2024-06-01 on the server's clock.
        var clock = new MovableClock(new DateTimeOffset(2024, 6, 1, 15, 30, 0, TimeSpan.Zero), zone);
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-daily-" + Guid.NewGuid().ToString("N"));
        await using (var server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = dir, PayloadKey = Fixture.Server.PayloadKey, Clock = clock, MinimumLogLevel = LogLevel.None,
        }))
        {
            Hub = NewHub(server.BaseUrl);
            LogIn();
            Assert.True(Send(NetDataConst.CmdUpdateDailyRedisString, new JsonObject { ["key"] = "box_drop_limit_daily", ["value"] = """{"1":2}""" }).Ok);

            // 23:59 on the server's clock, still the same day, so the value must come back.
            clock.Now = clock.Now.AddMinutes(29);
            Hub = NewHub(server.BaseUrl);
            Assert.Equal("""{"1":2}""", LogIn()["daily_redis_string"]!["box_drop_limit_daily"]!.GetValue<string>());

            // 00:01 of June 2 in the server's zone but 16:01 of June 1 in UTC: the value expires
            // by the server's local date.
            clock.Now = clock.Now.AddMinutes(2);
            Hub = NewHub(server.BaseUrl);
            Assert.Equal("{}", LogIn()["daily_redis_string"]!.ToJsonString());
        }
        Directory.Delete(dir, recursive: true);
    }
}
