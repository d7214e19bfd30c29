/*
 * Checks how TaskMgr queues mission records, sends them to the server and follows up on the
 * answers. Most tests start a WorldStateFixture, take a TaskMgr from a new run, hand it records
 * through UpdateTaskData, then advance time or pump frames and read the result from the server's
 * database. Unfinished records wait in Pending and go out singly after a pause, while finished
 * ones and main-line records go at once. Some tests also measure allocated bytes, after warm-up
 * rounds, to show that frequent saves allocate nothing on the calling thread.
 */
using Game.Tests.Support;
using R3;
using System.Collections;
using System.Text.Json.Nodes;
using TamselScript.Data;
using static TamselScript.Data.TaskMgr;

namespace Game.Tests.TamselScript.Data.NetData;

public class TaskMgrTest
{
    /// <summary>The mission service's side of a confirmed mission, as calls.</summary>
    private sealed class Missions : IMissionFollowUp
    {
        /// <summary>
        /// One list for all the calls, so that a comparison checks their order as well as their
        /// number.
        /// </summary>
        public readonly List<string> Calls = new();
        public void AfterMissionCommitHandle(int missionId) => Calls.Add("commit " + missionId);
        public IEnumerator CheckKillMissionsRoutine(int missionId)
        {
            // An iterator's body runs only when it is stepped, so this entry proves that the
            // routine was really run, not merely requested.
            Calls.Add("kill check " + missionId);
            yield break;
        }
        public void NotifyMissionFinished(int missionId) => Calls.Add("finished " + missionId);
    }

    /// <summary>
    /// A finish of 0 is an unfinished mission and 1 a finished one. The initializer adds one pair,
    /// with key 2001, to the record's own Progress list.
    /// </summary>
    private static TaskData Scene(int id, int finish, int value = 1) => new() { Id = id, Finish = finish, Progress = { (2001, value) } };

    /// <summary>
    /// Asks the server's database rather than the manager, so a result here means the save has
    /// arrived.
    /// </summary>
    private static long Stored(WorldStateFixture world, string sql) => world.Query<long>(sql);

    private static long SceneRows(WorldStateFixture world) => Stored(world, "SELECT COUNT(*) FROM task_scene");

    /// <summary>
    /// The updates come at 0, 1 and 2 s. Nothing is sent at 2.9 s but one record is at 3.1 s: the
    /// wait runs from the first update and later ones do not restart it.
    /// </summary>
    [Fact]
    public async Task Unfinished_records_gather_for_3_seconds_and_go_one_at_a_time()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var tasks = world.NewRun().TaskMgr;

        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(11, 0), false);
        world.Wait(1);
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(12, 0), false);
        world.Wait(1);
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(13, 0), false);
        world.Wait(0.9);
        Assert.Equal(0, world.Net.InFlightCount);
        Assert.True(tasks.IsDelaying);

        world.Wait(0.2); // 3 s after the first update
        Assert.Equal(1, world.Net.InFlightCount);
        Assert.True(tasks.Sending);
        // The next pause counts from the answer, so the answer has to be in before time is
        // advanced again.
        world.Pump(() => !tasks.Sending);
        Assert.Equal(11, Stored(world, "SELECT mission_id FROM task_scene"));

        // The next one goes 3 s after the answer, and only one is ever under way.
        world.Wait(2.9);
        Assert.Equal(1, SceneRows(world));
        Assert.Equal(0, world.Net.InFlightCount);
        world.Wait(0.2);
        Assert.Equal(1, world.Net.InFlightCount);
        world.Pump(() => !tasks.Sending);
        // Lets the third record's pause pass as well, after which the queue must be empty.
        world.Wait(3.1);
        world.Pump(() => !tasks.Sending && tasks.Pending.Count == 0);
        world.Settle();
        Assert.Equal(3, SceneRows(world));
    }

    /// <summary>
    /// Saving must copy the counts into the stored record's own list. If the two shared a list, a
    /// kill not yet saved would show up in the record.
    /// </summary>
    [Fact]
    public async Task A_kill_missions_saves_one_after_another_write_into_its_stored_record_each_holding_its_own_count()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var tasks = world.NewRun().TaskMgr;
        var mission = new global::TamselScript.Mission.SceneMissionData { Id = 11, State = global::TamselScript.Mission.MissionState.Deliver, Remaining = [(2001, 5)] };
        // As the mission service saves a mission: its stored record, filled anew, handed back.
        void Save()
        {
            // Null before the first save, when a new record is made; afterwards this is the stored
            // record, reused in place.
            var data = tasks.GetTaskData(MissionKind.SceneMission, 11) ?? new TaskData { Id = 11 };
            global::TamselScript.Mission.MissionModel.FillSaved(mission, data);
            tasks.UpdateTaskData(MissionKind.SceneMission, data, false);
        }
        // The first save creates the record and its list, so the measured saves below have nothing
        // left to create.
        Save();
        var stored = tasks.GetTaskData(MissionKind.SceneMission, 11)!;
        Assert.NotSame(mission.Remaining, stored.Progress);
        var saves = new List<string>();
        for (var left = 4; left >= 1; left--)
        {
            mission.Remaining[0] = (2001, left);
            // Runs one whole save and gives the bytes it allocated, which go into the text
            // compared below together with the count.
            var bytes = ThreadBytes.Of(Save);
            saves.Add($"{string.Join(",", tasks.GetTaskData(MissionKind.SceneMission, 11)!.Progress)} {bytes} B");
        }
        // A count not saved yet is the mission's alone.
        mission.Remaining[0] = (2001, 0);
        Assert.Equal(["(2001, 4) 0 B", "(2001, 3) 0 B", "(2001, 2) 0 B", "(2001, 1) 0 B"], saves);
        Assert.Equal([(2001, 1)], stored.Progress);
        // All the saves fell within one wait, so the record goes out with its latest saved count
        // of 1, not the unsaved 0.
        world.Wait(3.1);
        world.Settle();
        Assert.Equal(1, Stored(world, "SELECT json_extract(progress, '$[0].mainLine_value') FROM task_scene WHERE mission_id = 11"));
    }

    /// <summary>
    /// The text holds key:value pairs parted by commas. The cases cover an empty list, negative
    /// numbers and both ends of the int range, where two ways of writing JSON could differ.
    /// </summary>
    [Theory]
    [InlineData(11, -1, false, "")]
    [InlineData(7, 1, false, "2001:5")]
    [InlineData(0, 0, true, "2001:5,2002:-3,1:2147483647,-2147483648:0")]
    public void A_record_is_written_as_the_bytes_its_tree_gives(int id, int finish, bool mainline, string progress)
    {
        var record = new TaskData { Id = id, Finish = finish, IsMainline = mainline };
        foreach (var pair in progress.Split(',', StringSplitOptions.RemoveEmptyEntries))
            record.Progress.Add((int.Parse(pair[..pair.LastIndexOf(':')], System.Globalization.CultureInfo.InvariantCulture), int.Parse(pair[(pair.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the writer flushes it; without that the buffer read on the next line could be
        // incomplete.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer)) record.WriteTo(writer);
        Assert.Equal(record.ToJson().ToJsonString(), System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    // The stored record goes on changing with the kills while its save is under way: the save is of the record as it
    // was sent (an unfinished one's answer is no finish), the next one carries the change, and a send makes nothing.
    [Fact]
    public async Task A_record_changed_while_its_save_is_under_way_is_saved_as_sent_and_its_send_makes_nothing()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var missions = new Missions();
        var tasks = world.NewRun(s => s.TaskMgr.Missions = missions).TaskMgr;
        var record = Scene(11, 0, value: 1);
        // Two full send rounds let one-time allocations happen before the measured send.
        for (var warm = 0; warm < 2; warm++)
        {
            tasks.UpdateTaskData(MissionKind.SceneMission, record, false);
            world.Wait(3.1);
            world.Pump(() => !tasks.Sending);
        }
        var stored = tasks.GetTaskData(MissionKind.SceneMission, 11)!;
        stored.Progress[0] = (2001, 4);
        tasks.UpdateTaskData(MissionKind.SceneMission, stored, false);
        // Called directly instead of waiting 3 s, so that the measurement covers the send alone.
        // The record leaves with a count of 4 and unfinished.
        var bytes = ThreadBytes.Of(() => tasks.SendNext(false));
        Assert.True(tasks.Sending);
        // Finished in place before the answer: as the mission service fills the stored record and saves it again.
        stored.Progress[0] = (2001, 5);
        stored.Finish = 1;
        // The answer belongs to the unfinished version, so no follow-up may run although the
        // stored record now says finished.
        world.Pump(() => !tasks.Sending && world.Net.InFlightCount == 0);
        Assert.Empty(missions.Calls);

        // Only this save carries the finish, and its answer sets off the follow-up calls with the
        // count at 5.
        tasks.UpdateTaskData(MissionKind.SceneMission, stored, false);
        world.Pump(() => !tasks.Sending && tasks.Pending.Count == 0);
        world.Settle();
        Assert.Equal(["commit 11", "kill check 11", "finished 11"], missions.Calls);
        Assert.Equal(5, Stored(world, "SELECT json_extract(progress, '$[0].mainLine_value') FROM task_scene WHERE mission_id = 11"));
        Assert.Equal(0, bytes);
    }

    // A main-line step counting kills saves its record at every kill, a save often under way: once warm none makes
    // anything, and the last count lands.
    [Fact]
    public async Task Main_line_progress_saved_at_every_kill_makes_nothing_once_warm_and_the_last_count_lands()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var tasks = world.NewRun().TaskMgr;
        // GetTaskData hands out the manager's own main-line record, which is then changed in place
        // and passed back at each kill.
        var main = tasks.GetTaskData(MissionKind.MainLine, 0)!;
        (main.Id, main.Finish, main.Progress) = (3, 0, [(0, 0)]);
        var kills = 0;
        void Kill()
        {
            main.Progress[0] = (0, ++kills);
            tasks.UpdateTaskData(MissionKind.MainLine, main, false);
        }
        // Six kills in two rounds, each round settled, so that both queueing and sending have run
        // before anything is measured.
        for (var warm = 0; warm < 2; warm++)
        {
            for (var i = 0; i < 3; i++) Kill();
            world.Settle();
        }
        var bytes = new List<long>();
        for (var round = 0; round < 3; round++)
        {
            ThreadBytes.Held(() =>
            {
                for (var i = 0; i < 4; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    Kill();
                    // The difference is worked out before Add is called, so growth of this list is
                    // not charged to the kill.
                    bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                }
            });
            // Lets the round's saves finish, so that the next round again starts with a kill that
            // has no save under way.
            world.Settle();
        }
        // Kills number 18 by now: two warm rounds of three and three measured rounds of four. The
        // last of them must be the stored count.
        Assert.Equal(kills, Stored(world, "SELECT json_extract(progress, '$[0].mainLine_value') FROM task_mainline WHERE mission_id = 3"));
        Assert.Equal(Enumerable.Repeat(0L, 12), bytes);
    }

    /// <summary>
    /// Pending is keyed by mission id: the second update takes the place of the first, and a single
    /// save stores the count of 5.
    /// </summary>
    [Fact]
    public async Task A_newer_record_of_the_same_mission_replaces_the_waiting_one()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var tasks = world.NewRun().TaskMgr;

        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(11, 0, value: 1), false);
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(11, 0, value: 5), false);
        Assert.Single(tasks.Pending);
        world.Wait(3.1);
        world.Settle();

        Assert.Equal(5, Stored(world, "SELECT json_extract(progress, '$[0].mainLine_value') FROM task_scene WHERE mission_id = 11"));
        Assert.Empty(tasks.Pending);
    }

    /// <summary>
    /// Mission 11 is already waiting when the finished mission 1 arrives. The finish ends the delay
    /// and goes first, while 11 stays in Pending.
    /// </summary>
    [Fact]
    public async Task A_finished_mission_goes_at_once_and_its_follow_up_gets_the_servers_reward()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var missions = new Missions();
        var rewards = new List<(int Id, string? Answer)>();
        var tasks = world.NewRun(s =>
        {
            s.TaskMgr.Missions = missions;
            s.TaskMgr.CheckSceneMissionDrops = (id, answer) => rewards.Add((id, answer?.ToJsonString()));
        }).TaskMgr;
        var synced = new List<int>();
        // Synced can carry null, which is passed over; the list then holds the ids of confirmed
        // records.
        using var watch = tasks.Synced.Subscribe(r => { if (r is not null) synced.Add(r.Id); });

        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(11, 0), false);
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(1, 1), false);
        Assert.False(tasks.IsDelaying);
        Assert.Equal(1, world.Net.InFlightCount);
        world.Pump(() => !tasks.Sending);

        // The drop check receives the server's answer as it came, and mission 11 has caused no
        // entry.
        Assert.Equal([(1, """{"item_dict":{"1":200},"equips_dict":{}}""")], rewards);
        Assert.Equal(["commit 1", "kill check 1", "finished 1"], missions.Calls);
        Assert.Equal([1], synced);

        // The server has it finished already (6001): the follow-up runs again without a reward to grant.
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(1, 1), false);
        // Waits for the second answer and also shows that mission 11 is still queued, not lost
        // behind the two finishes.
        world.Pump(() => !tasks.Sending && tasks.Pending.ContainsKey(11));
        Assert.Equal((1, """{"errorCode":6001}"""), rewards[1]);
        Assert.Equal([1, 1], synced);
        // The unfinished record waits its 3 s behind them.
        world.Wait(3.1);
        world.Settle();
        Assert.Equal(2, SceneRows(world));
    }

    /// <summary>
    /// A wrong token makes the server refuse the saves. A lost unfinished record is replaced by the
    /// next progress save, but a finish has no later save to carry it, so it must stay queued.
    /// </summary>
    [Fact]
    public async Task A_finished_mission_whose_save_fails_is_kept_and_sent_again()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var rewards = new List<(int Id, string? Answer)>();
        var tasks = world.NewRun(s => s.TaskMgr.CheckSceneMissionDrops = (id, answer) => rewards.Add((id, answer?.ToJsonString()))).TaskMgr;
        // Kept so that the same session can go on once the refusals have been seen.
        var token = world.Net.CommonHeaders["token"];
        world.Net.CommonHeaders["token"] = "not-the-token";

        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(11, 0), false);
        world.Wait(3.1);
        world.Pump(() => !tasks.Sending);
        // An unfinished record that failed is not kept.
        Assert.Empty(tasks.Pending);

        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(1, 1), false);
        world.Pump(() => !tasks.Sending);
        Assert.True(tasks.IsWaitingToRetry);
        Assert.True(tasks.Pending.ContainsKey(1));
        Assert.Empty(rewards);

        // Still refused after the first pause: the pause grows.
        world.Wait(3.1);
        world.Pump(() => !tasks.Sending && tasks.IsWaitingToRetry);
        // Restored during the second pause, so the next attempt is the first that can succeed.
        world.Net.CommonHeaders["token"] = token;
        // The first retry came within 3.1 s. This one has not started after 5.9 s but has by 6.1
        // s, so the pause has doubled to about 6 s.
        world.Wait(5.9);
        Assert.Equal(0, world.Net.InFlightCount);
        world.Wait(0.2);
        world.Pump(() => !tasks.Sending && !tasks.IsWaitingToRetry && tasks.Pending.Count == 0);

        // One entry in spite of the refused attempts: the follow-up runs on success, not on each
        // try.
        Assert.Equal([(1, """{"item_dict":{"1":200},"equips_dict":{}}""")], rewards);
        Assert.Equal(1, Stored(world, "SELECT finish FROM task_scene WHERE mission_id = 1"));
    }

    // A finished mission's confirmation tells the analytics its id in the box the missions' load made for it (a
    // number given as an object would be boxed anew at each finish).
    [Fact]
    public async Task A_finished_missions_confirmation_once_warm_makes_nothing_on_the_main_thread()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var tasks = world.NewRun(s =>
        {
            s.TaskMgr.Missions = new Missions();
            s.TaskMgr.Analytics = new global::TamselScript.AnalyticsModule.AnalyticsManager();
        }).TaskMgr;
        // Makes the box for id 7722 ahead of the measurement, as loading the missions would.
        _ = global::Main.ValueBoxes.Of(7722);
        // The code's own first run.
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(7721, 1), local: true);
        world.Pump(() => !tasks.Sending);
        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(7722, 1), local: true);

        long bytes = 0;
        ThreadBytes.Held(() =>
        {
            var until = Environment.TickCount64 + 60_000;
            // Frames are pumped by hand so that the bytes of Frame alone are added up, without the
            // sleep or the time check. The deadline turns a missing answer into a failure instead
            // of an endless loop.
            while (tasks.Sending)
            {
                if (Environment.TickCount64 > until) throw new TimeoutException("the finish's save got no answer in time");
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Frame(0);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Thread.Sleep(1);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(1, Stored(world, "SELECT finish FROM task_scene WHERE mission_id = 7722"));
    }

    /// <summary>
    /// With local set, the follow-up calls are made inside UpdateTaskData, before any answer. The
    /// reward still has to wait for the server.
    /// </summary>
    [Fact]
    public async Task A_local_commit_is_confirmed_at_once_still_saved_and_the_main_line_is_sent_at_once()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var missions = new Missions();
        var rewards = new List<(int Id, string? Answer)>();
        var tasks = world.NewRun(s =>
        {
            s.TaskMgr.Missions = missions;
            s.TaskMgr.CheckSceneMissionDrops = (id, answer) => rewards.Add((id, answer?.ToJsonString()));
        }).TaskMgr;

        tasks.UpdateTaskData(MissionKind.SceneMission, Scene(2, 1), local: true);
        Assert.Equal(["commit 2", "kill check 2", "finished 2"], missions.Calls);
        // The finish still reaches the server, so the next login has it; its answer only brings the reward.
        Assert.Equal(1, world.Net.InFlightCount);
        Assert.Empty(rewards);
        world.Pump(() => !tasks.Sending);
        Assert.Equal(1, Stored(world, "SELECT finish FROM task_scene WHERE mission_id = 2"));
        Assert.Equal([2], rewards.Select(r => r.Id));
        // Still the three calls from the local commit: the server's answer must not run the
        // follow-up a second time.
        Assert.Equal(3, missions.Calls.Count);

        var main = tasks.GetTaskData(MissionKind.MainLine, 0)!;
        main.Id = 3;
        main.Finish = 1;
        main.Progress = [(0, 4)];
        tasks.UpdateTaskData(MissionKind.MainLine, main, false);
        // No time has been advanced, so the main-line record skipped the 3 s wait.
        Assert.Equal(1, world.Net.InFlightCount);
        world.Settle();
        Assert.Equal(3, Stored(world, "SELECT mission_id FROM task_mainline"));
        // A finished main-line record is saved without calling the mission service, so the count
        // stays at three.
        Assert.Equal(3, missions.Calls.Count);
    }

    [Fact]
    public async Task Mission_records_and_world_facts_come_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var tasks = world.NewRun().TaskMgr;
        // The state of a new account: a main-line record is there from the start, with id 0 and a
        // finish of -1.
        Assert.Equal((0, -1, true), (tasks.MainLine!.Id, tasks.MainLine.Finish, tasks.MainLine.IsMainline));

        var main = tasks.MainLine;
        main.Id = 6;
        main.Finish = 0;
        main.Progress = [(0, 2)];
        tasks.UpdateTaskData(MissionKind.MainLine, main, false);
        tasks.UpdateTaskData(MissionKind.SceneMission, new TaskData { Id = 1, Finish = 1, Progress = { (5, 1), (6, 2) } }, false);
        tasks.MarkBoxOpened(1001);
        // The main-line record, the finished scene mission and the opened box are all under way
        // together. Marking the same box again below sends nothing.
        Assert.Equal(3, world.Net.InFlightCount);
        tasks.MarkBoxOpened(1001);
        Assert.Equal(3, world.Net.InFlightCount);
        tasks.MarkDungeonEntered("2_7");
        tasks.MarkOneWayTeleportUsed("1_3");
        // Sends a bare 7 past the manager, to see how a dungeon entry without a prefix is read
        // back.
        world.Hub.Request(NetDataConst.CmdUpdateStringArray, new JsonObject { ["key"] = "enter_dungeon", ["value"] = "7" }, null, null, global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.AutoRetry);
        world.Settle();

        // A new run gets its records from the server's login data, so what follows was really
        // stored.
        var again = world.NewRun().TaskMgr;

        Assert.Equal((6, 0), (again.MainLine!.Id, again.MainLine.Finish));
        Assert.Equal([(0, 2)], again.MainLine.Progress);
        Assert.Equal([(5, 1), (6, 2)], again.SceneMissions[1].Progress);
        Assert.Equal(1, again.SceneMissions[1].Finish);
        Assert.Equal([1001], again.OpenedBoxes);
        // The bare 7 comes back as 1_7, next to the 2_7 that was marked in full.
        Assert.Equal(["1_7", "2_7"], again.EnteredDungeons.Order());
        Assert.Equal(["1_3"], again.UsedOneWayTeleports);
    }

    /// <summary>
    /// Load is handed its JSON directly, so no server is needed; the address only fills the
    /// constructor's argument.
    /// </summary>
    [Fact]
    public void Records_of_one_mission_in_the_login_data_add_up_their_progress()
    {
        var tasks = new TaskMgr(new NetDataManager(global::TamselScript.ServerModule.HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"));
        tasks.Load(JsonNode.Parse("""
            {"scene_mission":[{"mainline":4,"finish":0,"mainLine_count":[{"mainLine_key":1,"mainLine_value":2}]},
                              {"mainline":4,"finish":1,"mainLine_count":[{"mainLine_key":3,"mainLine_value":4}]},
                              {"mainline":5,"finish":0,"mainLine_count":"not a list"}],
             "open_box":["12",13,"x"]}
            """)!.AsObject());

        // The second record of mission 4 adds its progress to the first, but its finish of 1 does
        // not replace the 0 already read.
        Assert.Equal([(1, 2), (3, 4)], tasks.SceneMissions[4].Progress);
        Assert.Equal(0, tasks.SceneMissions[4].Finish);
        // A progress value that is not a list gives an empty one, and the mission itself is kept.
        Assert.Empty(tasks.SceneMissions[5].Progress);
        // Box ids may be numbers or numeric texts; the entry "x" is left out without spoiling the
        // rest.
        Assert.Equal([12, 13], tasks.OpenedBoxes);
    }
}
