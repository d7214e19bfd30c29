/*
 * Checks how the daily task service turns game events into progress requests and how it handles
 * the answers. A test builds its own fixture, dispatches events, calls Flush to send what was
 * counted as one update, and then answers the captured request by hand with Ok, Fail or Failure.
 * While an update is unanswered further flushes hold their counts back, so the order of dispatch,
 * flush and answer matters. Last(command) gives the newest request of that command and has to be
 * called again after a flush that sends another.
 */
using R3;
using System.Numerics;
using TamselScript.DailyTask;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using static Game.Tests.TamselScript.DailyTask.DailyTaskFixture;

namespace Game.Tests.TamselScript.DailyTask;

public sealed class DailyTaskServiceTests
{
    /// <summary>
    /// The uid is the event's payload and decides which tasks count: 2001 counts for tasks 2 and 3
    /// of the default fixture, the other ids used here for task 2 alone.
    /// </summary>
    private static void Kill(DailyTaskFixture f, int uid) => f.WorldEvents.Dispatch(global::Main.WorldEventDefine.MonsterDie, uid);

    [Fact]
    public void Kills_while_a_batch_waits_go_out_together_in_the_next_one_summed_per_task()
    {
        var f = new DailyTaskFixture();
        Kill(f, 7);
        f.Service.Flush();
        var first = f.Last(FakeServerDailyTask.CmdUpdate);
        // The body maps a task id to its condition key and amount. Task 2 takes a kill of whatever
        // monster and reports it under key 0, while the filtered task 3 reports under the
        // monster's id.
        Assert.Equal("""{"2":{"0":1}}""", first.Body.ToJsonString());

        // Three kills on three frames, one of them of the filtered monster: nothing goes out while the first waits.
        Kill(f, 2001); f.Service.Flush();
        Kill(f, 5); f.Service.Flush();
        Kill(f, 5); f.Service.Flush();
        // The three flushes did run, so it is the unanswered batch that holds the kills back.
        Assert.Single(f.Requests);

        // State 0 keeps task 2 open. A claimable state here would settle it, and its waiting kills
        // would be dropped instead of sent.
        first.Ok(Json("""{"records": [{"config_id": 2, "current": 1, "state": 0}]}"""));
        Assert.True(f.Service.BatchIdle);
        f.Service.Flush();
        Assert.Equal(2, f.Requests.Count);
        // The kills 2001, 5 and 5 give 3 for task 2, and only the first gives 1 for task 3. The
        // keys are sorted because their order in the batch is not what is tested.
        Assert.Equal("""{"2":{"0":3},"3":{"2001":1}}""", Sorted(f.Requests[1].Body));
    }

    [Fact]
    public void Upgrading_the_whole_camp_counts_every_level_gained_on_both_tracks()
    {
        var f = new DailyTaskFixture([Task(5, DailyTaskKind.UpgradeCamp, "(0,10)")]);
        var camp = new global::TamselScript.TrainingCamp.TrainingCampManager(new Game.Tests.TamselScript.UI.Hero.CampHost());
        // The camp holds the levels after the upgrade and the event below carries those before it.
        // With 3 and 2 now and 1 and 1 before, the gain is 2 + 1 = 3, which stays under the target
        // of 10.
        camp.Load(3, 2);
        // Current is static, so the finally block has to clear it even when an assertion fails, or
        // later tests would see this camp.
        global::TamselScript.TrainingCamp.TrainingCampManager.Current = camp;
        try
        {
            f.Events.Dispatch(global::Main.CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = 1, ["red"] = 1 });
            f.Service.Flush();
            Assert.Equal("""{"5":{"0":3}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
        }
        finally { global::TamselScript.TrainingCamp.TrainingCampManager.Current = null; }
    }

    /// <summary>
    /// Each row pairs an event with the one kind it may feed. The fixture holds a task of every
    /// kind, so a count that reached a second kind would add a key to the body and break the exact
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(global::Main.CommonEventDefine.TrainingCampLvUp, DailyTaskKind.UpgradeCamp)]
    [InlineData(global::Main.CommonEventDefine.DungeonEnterCostTicket, DailyTaskKind.Dungeon)]
    [InlineData(global::Main.CommonEventDefine.CollectExecuteDrop, DailyTaskKind.Collect)]
    [InlineData(global::Main.CommonEventDefine.BoxOpenForDailyTask, DailyTaskKind.TreasureBox)]
    [InlineData(global::Main.CommonEventDefine.DrawCardSuccess, DailyTaskKind.Drawcard)]
    [InlineData(global::Main.CommonEventDefine.WatchAdSuccess, DailyTaskKind.Ad)]
    [InlineData(global::Main.CommonEventDefine.HeroUpgradeSuccess, DailyTaskKind.UpgradeHero)]
    public void Each_game_event_counts_one_for_the_tasks_of_its_kind_only(string gameEvent, DailyTaskKind kind)
    {
        // One task of every kind: task 10 + kind.
        var f = new DailyTaskFixture(Enum.GetValues<DailyTaskKind>().Select(k => Task(10 + (int)k, k, "(0,5)")).ToArray());
        // The payload is null, so these events have to count as one without any data.
        f.Events.Dispatch(gameEvent, null);
        f.Service.Flush();
        Assert.Equal("{\"" + (10 + (int)kind) + "\":{\"0\":1}}", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
    }

    /// <summary>
    /// State 1 is claimable and state 2 is claimed. Task 2 is daily and task 4 weekly, so the last
    /// row, with both already claimed, must light nothing.
    /// </summary>
    [Theory]
    [InlineData("""{}""", false, false)]
    [InlineData("""{"dailytask_record": [{"config_id": 2, "current": 3, "state": 1}]}""", true, false)]
    [InlineData("""{"dailytask_week_record": [{"config_id": 4, "current": 5, "state": 1}]}""", false, true)]
    [InlineData("""{"dailytask_record": [{"config_id": 2, "current": 3, "state": 2}], "dailytask_week_record": [{"config_id": 4, "current": 5, "state": 2}]}""", false, false)]
    public void A_claimable_task_lights_the_dot_of_its_own_period_and_the_total_one_nothing_claimable_lights_none(string document, bool daily, bool weekly)
    {
        var f = new DailyTaskFixture();
        f.Data.ApplyDocument(Json(document));
        Assert.Equal(daily ? 1 : 0, f.Service.ReadyTaskCount(DailyTaskPeriod.Daily));
        Assert.Equal(weekly ? 1 : 0, f.Service.ReadyTaskCount(DailyTaskPeriod.Weekly));
        Assert.Equal(daily, f.Service.HasRedDot(DailyTaskService.CheckDailyTaskDaily));
        Assert.Equal(weekly, f.Service.HasRedDot(DailyTaskService.CheckDailyTaskWeekly));
        Assert.Equal(daily || weekly, f.Service.HasRedDot(DailyTaskService.CheckDailyTask));
    }

    [Fact]
    public void A_claim_checks_the_dot_of_the_tasks_own_period()
    {
        var f = new DailyTaskFixture();
        f.Data.ApplyDocument(Json("""{"dailytask_week_record": [{"config_id": 4, "current": 5, "state": 1}]}"""));
        // Drops the checks recorded while the document was loaded, so that only those caused by
        // the claim are compared.
        f.RedDotChecks.Clear();
        f.Service.FinishTask(4, Vector2.Zero, null);
        f.Last(FakeServerDailyTask.CmdFinishTask).Ok(Json("""{"rewards": {"1": 10}, "dailytask_exp_weekly": 20}"""));
        // The comparison is exact: a claim of weekly task 4 that also checked the daily dot would
        // fail here.
        Assert.Equal([DailyTaskService.CheckDailyTaskWeekly], f.RedDotChecks);
    }

    [Fact]
    public void Progress_counted_before_the_task_was_reached_on_the_server_is_not_sent_once_it_is()
    {
        var f = new DailyTaskFixture();
        // One kill of 2001 is pending for both task 2 and task 3 before the document arrives,
        // which then settles only task 2.
        Kill(f, 2001);
        // The answer of an earlier read: the kill task is reached, the filtered one still counts.
        f.Data.ApplyDocument(Json("""{"dailytask_record": [{"config_id": 2, "current": 3, "state": 1}, {"config_id": 3, "current": 0, "state": 0}]}"""));
        // The count for task 2 was taken while the task was still open, so it has to be dropped
        // between the count and this request.
        f.Service.Flush();
        Assert.Equal("""{"3":{"2001":1}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
    }

    /// <summary>
    /// Orders the outer keys as text, so the expected string does not depend on which task was
    /// counted first. Each value is cloned because a JsonNode can have only one parent, and adding
    /// it to a second object would throw.
    /// </summary>
    private static string Sorted(System.Text.Json.Nodes.JsonObject o) =>
        new System.Text.Json.Nodes.JsonObject(o.OrderBy(p => p.Key).Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone()))).ToJsonString();

    [Fact]
    public void A_failed_update_keeps_its_progress_for_the_next_batch_and_an_answer_without_records_still_frees_the_batch()
    {
        var f = new DailyTaskFixture();
        Kill(f, 1);
        f.Service.Flush();
        f.Last(FakeServerDailyTask.CmdUpdate).Fail();
        // A failure has to free the batch as well, otherwise no later flush could send anything.
        Assert.True(f.Service.BatchIdle);
        Kill(f, 1);
        f.Service.Flush();
        // The kill of the failed update and the new one are merged: 1 + 1 = 2.
        Assert.Equal("""{"2":{"0":2}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
        // An answer without records still means the update was accepted, so its counts are cleared
        // rather than kept for another try.
        f.Last(FakeServerDailyTask.CmdUpdate).Ok(Json("{}"));
        Assert.True(f.Service.BatchIdle);
        Assert.Empty(f.Service.Batch);
    }

    [Fact]
    public void A_failed_batch_goes_out_again_as_it_was_sent_with_nothing_of_the_batch_before_it()
    {
        var f = new DailyTaskFixture();
        // The first batch covers two tasks and the next one only task 2. A leftover from the first
        // would therefore show up as a key 3 in the second body or in its repeat.
        Kill(f, 2001);
        f.Service.Flush();
        Assert.Equal("""{"2":{"0":1},"3":{"2001":1}}""", Sorted(f.Last(FakeServerDailyTask.CmdUpdate).Body));
        f.Last(FakeServerDailyTask.CmdUpdate).Ok(Json("{}"));
        Kill(f, 7);
        f.Service.Flush();
        var failed = f.Last(FakeServerDailyTask.CmdUpdate);
        Assert.Equal("""{"2":{"0":1}}""", failed.Body.ToJsonString());
        failed.Fail();

        // No kill comes in between, so this flush has only the failed batch to send.
        f.Service.Flush();
        var again = f.Last(FakeServerDailyTask.CmdUpdate);
        // Last would return the failed request if nothing new had gone out, so the bodies alone
        // would not prove the repeat.
        Assert.NotSame(failed, again);
        Assert.Equal("""{"2":{"0":1}}""", again.Body.ToJsonString());
        again.Ok(Json("{}"));
        f.Service.Flush();
        // After the accepted repeat the batch is empty, and a flush of an empty batch creates no
        // request.
        Assert.Same(again, f.Last(FakeServerDailyTask.CmdUpdate));
        Assert.Empty(f.Service.Batch);
    }

    [Fact]
    public void A_refused_update_is_not_sent_again()
    {
        var f = new DailyTaskFixture();
        Kill(f, 1);
        f.Service.Flush();
        var refused = f.Last(FakeServerDailyTask.CmdUpdate);
        // This is an answer that carries an error code, unlike Fail() in the tests above. The
        // refusal drops the counted progress, where a plain failure keeps it.
        refused.Failure(refused.Command, refused.Body, Json("""{"errorCode": 4250}"""));
        Assert.True(f.Service.BatchIdle);
        f.Service.Flush();
        Assert.Same(refused, f.Last(FakeServerDailyTask.CmdUpdate));
        Kill(f, 1);
        f.Service.Flush();
        // The amount is 1 and not 2: the refused kill has not been carried over.
        Assert.Equal("""{"2":{"0":1}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
    }

    [Fact]
    public void Records_of_an_answer_are_stored_and_announced_and_a_claimable_task_counts_no_more()
    {
        var f = new DailyTaskFixture();
        var changed = new List<DailyTaskRecord?>();
        using var sub = f.Service.RecordChanged.Subscribe(changed.Add);
        Kill(f, 1);
        f.Service.Flush();
        f.Last(FakeServerDailyTask.CmdUpdate).Ok(Json("""{"records": [{"config_id": 2, "current": 3, "state": 1}]}"""));
        // Only the last value is compared, so whatever the subscription delivered earlier does not
        // matter.
        Assert.Equal(new DailyTaskRecord(2, 3, DailyTaskState.Reward), changed.Last());
        Assert.Contains(DailyTaskService.CheckDailyTaskDaily, f.RedDotChecks);

        Kill(f, 1);
        // Task 2 is claimable now and monster 1 does not match the filter of task 3, so this kill
        // leaves nothing to send.
        Assert.Equal(0, f.Service.PendingCount);
    }

    [Fact]
    public void A_read_schedules_the_next_at_the_daily_reset_and_counts_the_login_once()
    {
        var f = new DailyTaskFixture();
        var refreshed = Record(f.Data.DataRefreshed);
        f.Service.RequestData();
        // Task 1 is listed with state 0, so it can still count the login. The reset lies 3600
        // seconds after the fixture's clock, which is the delay expected of the timer.
        f.Last(FakeServerDailyTask.CmdGet).Ok(Json($$"""{"dailytask_refresh_time_daily": {{f.Now + 3600}}, "dailytask_record": [{"config_id": 1, "current": 0, "state": 0}]}"""));
        Assert.Equal(3600f, f.Timers.Single().Seconds);
        // One answered read announces true and then false.
        Assert.Equal([true, false], refreshed);
        f.Service.Flush();
        // No event was dispatched: the read itself counted the login for task 1.
        Assert.Equal("""{"1":{"0":1}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());

        // The timer's read replaces the timer.
        f.Timers[0].Action();
        f.Last(FakeServerDailyTask.CmdGet).Ok(Json($$"""{"dailytask_refresh_time_daily": {{f.Now + 60}}}"""));
        // The timer that fired is cancelled when the new time arrives, so two scheduled reads
        // cannot stand side by side.
        Assert.True(f.Timers[0].Cancelled);
        Assert.Equal(60f, f.Timers[1].Seconds);
    }

    [Fact]
    public void A_reset_time_in_the_past_reads_again_at_once_then_only_after_a_growing_pause()
    {
        var f = new DailyTaskFixture();
        // The same answer is used three times. The first leads to a read at once, the second to a
        // timer of MinRetrySeconds, the third to one of twice that.
        var past = Json($$"""{"dailytask_refresh_time_daily": {{f.Now - 10}}}""");
        f.Service.RequestData();
        f.Last(FakeServerDailyTask.CmdGet).Ok(past);
        Assert.Equal(2, f.Requests.Count(r => r.Command == FakeServerDailyTask.CmdGet));
        f.Last(FakeServerDailyTask.CmdGet).Ok(past);
        // The count stays at 2. If each passed reset time led to a read at once, a server that
        // keeps giving one would be asked without end.
        Assert.Equal(2, f.Requests.Count(r => r.Command == FakeServerDailyTask.CmdGet));
        Assert.Equal(DailyTaskService.MinRetrySeconds, f.Timers.Last().Seconds);
        f.Timers.Last().Action();
        f.Last(FakeServerDailyTask.CmdGet).Ok(past);
        Assert.Equal(DailyTaskService.MinRetrySeconds * 2, f.Timers.Last().Seconds);
    }

    [Fact]
    public void A_claim_that_opens_two_boxes_announces_each_box_then_the_task_and_grants_the_rewards()
    {
        var f = new DailyTaskFixture();
        f.Data.ApplyDocument(Json("""{"dailytask_record": [{"config_id": 2, "current": 3, "state": 1}]}"""));
        var boxes = Record(f.Service.BoxChanged);
        var tasks = Record(f.Service.TaskFinished);
        var order = new List<string>();
        using var a = f.Service.BoxChanged.Subscribe(v => order.Add("box" + v));
        using var b = f.Service.TaskFinished.Subscribe(v => order.Add("task" + v));
        // Forgets anything the two subscriptions delivered on subscribing, so the list starts with
        // the claim.
        order.Clear();
        var granted = new List<int>();
        f.Service.FinishTask(2, new Vector2(3, 4), (id, _, _) => granted.Add(id));
        Assert.Equal("""{"config_id":2}""", f.Last(FakeServerDailyTask.CmdFinishTask).Body.ToJsonString());
        f.Last(FakeServerDailyTask.CmdFinishTask).Ok(Json("""{"rewards": {"1": 10}, "reward_boxes": [{"config_id": 1}, {"config_id": 2}], "dailytask_exp": 60}"""));

        // Both boxes are announced before the task, and each of the two signals ends on 0, so a
        // listener has to ignore that value.
        Assert.Equal(["box1", "box2", "box0", "task2", "task0"], order);
        Assert.Equal([2], granted);
        Assert.Equal(10, f.Grants.Single()![1]);
        Assert.Equal(DailyTaskState.Finish, f.Data.Records[2].State);
        Assert.Equal(60, f.Data.DailyExp);
        // Task 2 is claimed, yet the daily dot stays lit because the claim opened boxes 1 and 2,
        // which now wait to be claimed themselves.
        Assert.True(f.Service.HasRedDot(DailyTaskService.CheckDailyTaskDaily));
        Assert.False(f.Service.HasRedDot(DailyTaskService.CheckDailyTaskWeekly));
    }

    [Fact]
    public void A_failed_or_empty_claim_changes_nothing_and_the_task_stays_claimable()
    {
        var f = new DailyTaskFixture();
        // One claimable task and one claimable box make the ReadyCount of 2 that has to be
        // unchanged at the end.
        f.Data.ApplyDocument(Json("""{"dailytask_record": [{"config_id": 2, "current": 3, "state": 1}], "dailytask_progress_box": [{"config_id": 1, "state": 1}]}"""));
        f.Service.FinishTask(2, Vector2.Zero, null);
        f.Last(FakeServerDailyTask.CmdFinishTask).Fail();
        f.Service.FinishTask(2, Vector2.Zero, null);
        // Covers an answer that arrives without a body. The box below gets one whose rewards are
        // empty, and neither may mark anything as claimed.
        f.Last(FakeServerDailyTask.CmdFinishTask).Ok(null);
        f.Service.FinishBox(1, null);
        f.Last(FakeServerDailyTask.CmdFinishBox).Ok(Json("""{"rewards": {}}"""));
        Assert.Equal(DailyTaskState.Reward, f.Data.Records[2].State);
        Assert.Equal(DailyTaskState.Reward, f.Data.BoxState(1));
        Assert.Empty(f.Grants);
        Assert.Equal(2, f.Service.ReadyCount);
    }

    /// <summary>
    /// The weekly box 3 is claimable and the daily box 1 already claimed, so the daily dot stays
    /// dark. An unknown kind such as 999 gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData(DailyTaskService.CheckDailyTask, true)]
    [InlineData(DailyTaskService.CheckDailyTaskDaily, false)]
    [InlineData(DailyTaskService.CheckDailyTaskWeekly, true)]
    [InlineData(999, false)]
    public void Only_a_claimable_weekly_box_lights_the_weekly_and_total_dots(int kind, bool dot)
    {
        var f = new DailyTaskFixture();
        f.Data.ApplyDocument(Json("""{"dailytask_week_progress_box": [{"config_id": 3, "state": 1}], "dailytask_progress_box": [{"config_id": 1, "state": 2}]}"""));
        Assert.Equal(dot, f.Service.HasRedDot(kind));
    }

    [Fact]
    public void A_finish_task_answer_with_empty_rewards_still_passes_boxes_and_totals()
    {
        var f = new DailyTaskFixture();
        (Dictionary<int, int>? Rewards, List<int>? Boxes, int Daily, int Weekly) got = default;
        // The send function answers at once with a fixed document, so the callback has run when
        // FinishTask returns. One total is a text and the other a number, and both have to be
        // read.
        var server = new FakeServerDailyTask((cmd, body, ok, _, _) => ok(cmd, body, Json("""{"rewards": {}, "reward_boxes": [{"config_id": 4}], "dailytask_exp": "7", "dailytask_exp_weekly": 9}""")), null);
        server.FinishTask(1, (r, b, d, w) => got = (r, b, d, w));
        // Empty rewards reach the callback as null, which lets the caller tell a claim that paid
        // nothing from one that paid, while boxes and totals still arrive.
        Assert.Null(got.Rewards);
        Assert.Equal([4], got.Boxes!);
        Assert.Equal((7, 9), (got.Daily, got.Weekly));
    }

    [Theory]
    // the box claimed (1 daily, 3 weekly), the dot it checks
    [InlineData(1, DailyTaskService.CheckDailyTaskDaily)]
    [InlineData(3, DailyTaskService.CheckDailyTaskWeekly)]
    public void A_claimed_box_grants_its_rewards_once_is_marked_claimed_and_checks_the_dot_of_its_period(int box, int dot)
    {
        var f = new DailyTaskFixture();
        // Both boxes are claimable at first. Claiming one leaves the other, hence the ReadyCount
        // of 1 at the end.
        f.Data.ApplyDocument(Json("""{"dailytask_progress_box": [{"config_id": 1, "state": 1}], "dailytask_week_progress_box": [{"config_id": 3, "state": 1}]}"""));
        var changed = Record(f.Service.BoxChanged);
        var granted = new List<(int Box, int Gold)>();
        f.RedDotChecks.Clear();
        // rewards is keyed by item id, so rewards[1] is the amount of item 1 and not the second
        // entry.
        f.Service.FinishBox(box, (id, rewards) => granted.Add((id, rewards[1])));
        f.Last(FakeServerDailyTask.CmdFinishBox).Ok(Json("""{"rewards": {"1": 7}}"""));

        Assert.Equal([(box, 7)], granted);
        Assert.Equal(7, f.Grants.Single()![1]);
        Assert.Equal(DailyTaskState.Finish, f.Data.BoxState(box));
        Assert.Equal([dot], f.RedDotChecks);
        Assert.Equal([box, 0], changed);
        Assert.Equal(1, f.Service.ReadyCount);
    }

    [Fact]
    public void A_second_start_of_the_service_counts_each_kill_once()
    {
        // The fixture has already started the service, as the other tests count kills without
        // calling Init. The call below is therefore the second start.
        var f = new DailyTaskFixture();
        // The next login starts it again.
        f.Service.Init();
        Kill(f, 7);
        f.Service.Flush();
        // If the second Init added its handlers to the first ones, this kill would count as 2.
        Assert.Equal("""{"2":{"0":1}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
    }
}
