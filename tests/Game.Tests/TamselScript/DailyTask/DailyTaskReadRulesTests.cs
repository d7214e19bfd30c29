/*
 * Pins down the task service's rules through DailyTaskFixture, where replies and timers come only
 * when a test supplies them. Most tests follow one path: trigger a read, a claim or a game event,
 * flush if counts are pending, answer the recorded request with JSON, then compare the requests,
 * timers and announcements that result. The two table-driven tests hold their cases in TheoryData,
 * whose first column names the case in failure messages.
 */
using System.Numerics;
using R3;
using TamselScript.DailyTask;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using static Game.Tests.TamselScript.DailyTask.DailyTaskFixture;

namespace Game.Tests.TamselScript.DailyTask;

/// <summary>
/// The rules of the task service that decide when the day's data is read again, what a read counts as a login,
/// what a whole-camp upgrade counts, what a claim hands on, and which task rows offer a way to their screen.
/// </summary>
public sealed class DailyTaskReadRulesTests
{
    /// <summary>
    /// Counts reads sent, answered or not, so a repeated read shows up before anyone replies to it.
    /// </summary>
    private static int Reads(DailyTaskFixture f) => f.Requests.Count(r => r.Command == FakeServerDailyTask.CmdGet);

    /// <summary>
    /// Replies to the newest read, which matters once the service has repeated one.
    /// </summary>
    private static void Answer(DailyTaskFixture f, string document) => f.Last(FakeServerDailyTask.CmdGet).Ok(Json(document));

    public static TheoryData<string, long?, float[], int, bool> ResetTimes => new()
    {
        // case, the reset's distance from now (none: no reset time), the timers started, the reads sent, whether the
        // read scheduled the next (the list rebuilds, and the screen's wait ends as scheduled)
        { "no reset time: nothing scheduled, no second read", null, [], 1, false },
        { "a reset an hour away", 3600, [3600f], 1, true },
        { "a reset exactly one second away is still waited for", 1, [1f], 1, true },
        { "a reset this very second is read again at once", 0, [], 2, false },
    };

    /// <summary>
    /// The clock stands still at 1,000,000, so a distance of 3600 is sent as 1,003,600 and must
    /// start one timer of 3600 seconds. A distance of 0 starts none and sends a second read, which
    /// this test leaves unanswered.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResetTimes))]
    public void A_read_waits_for_the_daily_reset_unless_it_is_less_than_a_second_away(string name, long? inSeconds, float[] timers, int reads, bool scheduled)
    {
        var f = new DailyTaskFixture();
        var refreshed = Record(f.Data.DataRefreshed);
        var answered = new List<bool>();
        using var sub = f.Service.DataAnswered.Subscribe(answered.Add);
        f.Service.RequestData();
        Answer(f, inSeconds is { } s ? $$"""{"dailytask_refresh_time_daily": {{f.Now + s}}}""" : "{}");
        Assert.True(timers.SequenceEqual(f.Timers.Select(t => t.Seconds)), $"{name}: timers [{string.Join(",", f.Timers.Select(t => t.Seconds))}]");
        Assert.True(reads == Reads(f), $"{name}: {Reads(f)} reads");
        // A scheduled reset pulses true and then false; in the other cases the list is not told to
        // rebuild.
        Assert.True((scheduled ? [true, false] : Array.Empty<bool>()).SequenceEqual(refreshed), $"{name}: refresh pulses [{string.Join(",", refreshed)}]");
        // Every answer ends a screen's wait once; a read that must be repeated says it scheduled nothing.
        bool[] wait = [inSeconds is null || scheduled];
        // A reply without a reset time also announces true although no timer runs; only the reset
        // that is already due gives false.
        Assert.True(wait.SequenceEqual(answered), $"{name}: answers announced [{string.Join(",", answered)}]");
    }

    /// <summary>
    /// The first past reset is read again at once, and the second starts the pauses. Each turn of
    /// the loop notes the pending pause, fires it and answers with the same past time, so the next
    /// pause is already waiting when the turn ends.
    /// </summary>
    [Fact]
    public void A_server_that_keeps_sending_a_past_reset_is_asked_ever_more_slowly_up_to_a_minute_and_a_good_read_starts_over()
    {
        var f = new DailyTaskFixture();
        var past = $$"""{"dailytask_refresh_time_daily": {{f.Now - 10}}}""";
        var answered = new List<bool>();
        using var sub = f.Service.DataAnswered.Subscribe(answered.Add);
        f.Service.RequestData();
        Answer(f, past);
        Answer(f, past);
        Assert.Equal([false, false], answered);
        var pauses = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            pauses.Add(f.Timers.Last().Seconds);
            f.Timers.Last().Action();
            Answer(f, past);
        }
        // The pause doubles from 5 seconds; after 40 it would be 80, but it is held at 60.
        Assert.Equal([5f, 10f, 20f, 40f, 60f, 60f], pauses);
        Assert.DoesNotContain(true, answered);
        // Two reads came before the first pause and one after each of the six, eight in all.
        Assert.True(pauses.Count + 2 == Reads(f), $"{Reads(f)} reads for {pauses.Count} pauses");

        // A good answer, then a past one again: read again at once, as the first time.
        f.Timers.Last().Action();
        // Fires the pause still left from the loop; the good answer replaces it with a wait of 100
        // seconds.
        Answer(f, $$"""{"dailytask_refresh_time_daily": {{f.Now + 100}}}""");
        Assert.Equal(100f, f.Timers.Last().Seconds);
        var before = Reads(f);
        f.Timers.Last().Action();
        Answer(f, past);
        // One read comes from the timer and one from the immediate retry: had the slowdown
        // survived the good answer, there would be only one.
        Assert.Equal(before + 2, Reads(f));
    }

    /// <summary>
    /// In the records, state 0 is open, 1 claimable and 2 claimed. In an update, the outer key is
    /// the task's id and the innermost number the amount counted.
    /// </summary>
    public static TheoryData<string, string, string?> Logins => new()
    {
        // case, the read's task lists, the update sent after it (none: nothing sent)
        { "the day's login task still open", """{"dailytask_record": [{"config_id": 1, "current": 0, "state": 0}]}""", """{"1":{"0":1}}""" },
        { "the login task already claimable", """{"dailytask_record": [{"config_id": 1, "current": 1, "state": 1}]}""", null },
        { "only a weekly login task", """{"dailytask_week_record": [{"config_id": 6, "current": 0, "state": 0}]}""", null },
        { "a claimable task of another kind first", """{"dailytask_record": [{"config_id": 2, "current": 3, "state": 1}, {"config_id": 1, "current": 0, "state": 0}]}""", """{"1":{"0":1}}""" },
        { "the first daily login task claimed: the second is not looked at", """{"dailytask_record": [{"config_id": 1, "current": 1, "state": 2}, {"config_id": 7, "current": 0, "state": 0}]}""", null },
    };

    /// <summary>
    /// Tasks 1 and 7 are daily logins, 6 is a weekly one and 2 is of another kind, so each document
    /// can put a different record in the way of the login count. With no update sent the body is
    /// null, which matches the cases expecting none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Logins))]
    public void A_read_counts_a_login_only_for_the_first_daily_login_task_while_it_is_open(string name, string document, string? update)
    {
        var f = new DailyTaskFixture(
        [
            Task(1, DailyTaskKind.Login, "(0,1)"),
            Task(2, DailyTaskKind.Enemy, "(0,3)"),
            Task(6, DailyTaskKind.Login, "(0,1)", period: 1),
            Task(7, DailyTaskKind.Login, "(0,1)"),
        ]);
        f.Service.RequestData();
        Answer(f, document);
        // Sends what the read counted; without it a pending login would not show among the
        // requests.
        f.Service.Flush();
        var sent = f.Requests.LastOrDefault(r => r.Command == FakeServerDailyTask.CmdUpdate)?.Body.ToJsonString();
        Assert.True(update == sent, $"{name}: sent {sent ?? "nothing"}");
    }

    /// <summary>
    /// The event carries the levels from before the upgrade, and the gain is measured against the
    /// camp's present ones. Blue 3 and red 2 equal what was loaded, so nothing was gained; a string
    /// or null is not a level table and is passed over.
    /// </summary>
    [Fact]
    public void A_whole_camp_upgrade_that_gained_no_level_or_came_with_another_argument_counts_nothing()
    {
        var f = new DailyTaskFixture([Task(5, DailyTaskKind.UpgradeCamp, "(0,10)")]);
        var camp = new global::TamselScript.TrainingCamp.TrainingCampManager(new Game.Tests.TamselScript.UI.Hero.CampHost());
        camp.Load(3, 2);
        // The fixture has no parameter for a camp, so it goes through this static, which the
        // finally block clears to keep it from later tests.
        global::TamselScript.TrainingCamp.TrainingCampManager.Current = camp;
        try
        {
            f.Events.Dispatch(global::Main.CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = 3, ["red"] = 2 });
            f.Events.Dispatch(global::Main.CommonEventDefine.TrainingCampLvUpAll, "blue");
            f.Events.Dispatch(global::Main.CommonEventDefine.TrainingCampLvUpAll, null);
            f.Service.Flush();
            Assert.Equal(0, f.Service.PendingCount);
            // An empty pending count alone could also mean the flush had sent something, so the
            // requests are checked as well.
            Assert.DoesNotContain(f.Requests, r => r.Command == FakeServerDailyTask.CmdUpdate);

            // One track's level gained counts once, whatever the other did not.
            f.Events.Dispatch(global::Main.CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = 2 });
            // Blue went from 2 to 3 and red is absent from the table, giving one count for task 5.
            f.Service.Flush();
            Assert.Equal("""{"5":{"0":1}}""", f.Last(FakeServerDailyTask.CmdUpdate).Body.ToJsonString());
        }
        finally { global::TamselScript.TrainingCamp.TrainingCampManager.Current = null; }
    }

    /// <summary>
    /// Task 2 starts out claimable. The reply names box 1 without a state, and the box must still
    /// become claimable while the task becomes finished.
    /// </summary>
    [Fact]
    public void A_claim_answered_with_boxes_and_no_rewards_opens_the_boxes_and_plays_no_fly_out()
    {
        var f = new DailyTaskFixture();
        f.Data.ApplyDocument(Json("""{"dailytask_record": [{"config_id": 2, "current": 3, "state": 1}]}"""));
        var boxes = Record(f.Service.BoxChanged);
        var flown = 0;
        f.Service.FinishTask(2, Vector2.Zero, (_, _, _) => flown++);
        f.Last(FakeServerDailyTask.CmdFinishTask).Ok(Json("""{"rewards": {}, "reward_boxes": [{"config_id": 1}], "dailytask_exp": 20}"""));
        Assert.Equal(0, flown);
        // The box's id is pulsed and then reset to 0.
        Assert.Equal([1, 0], boxes);
        Assert.Equal(DailyTaskState.Reward, f.Data.BoxState(1));
        Assert.Equal(DailyTaskState.Finish, f.Data.Records[2].State);
        // Grant is still called once, with null in place of an empty reward table.
        Assert.Null(Assert.Single(f.Grants));
    }

    /// <summary>
    /// Task 1 has an action behind a gate, task 2 an action with no gate, task 3 no action, and 99
    /// is not in the table. Only task 2 may go at first.
    /// </summary>
    [Fact]
    public void A_row_offers_its_go_only_while_its_screen_can_open_and_a_kind_without_a_screen_offers_none()
    {
        var f = new DailyTaskFixture(
        [
            Task(1, DailyTaskKind.Drawcard, "(0,1)"),
            Task(2, DailyTaskKind.Dungeon, "(0,1)"),
            Task(3, DailyTaskKind.Enemy, "(0,1)"),
        ]);
        var open = false;
        var went = new List<string>();
        f.Service.GoToActions[DailyTaskKind.Drawcard] = () => went.Add("draw");
        f.Service.GoToOpen[DailyTaskKind.Drawcard] = () => open;
        f.Service.GoToActions[DailyTaskKind.Dungeon] = () => went.Add("dungeon");

        Assert.Equal((false, true, false, false), (f.Service.CanGoTo(1), f.Service.CanGoTo(2), f.Service.CanGoTo(3), f.Service.CanGoTo(99)));
        // GoTo is called for all four regardless of CanGoTo, to show that it applies the same rule
        // itself and ignores an unknown id.
        foreach (var id in new[] { 1, 2, 3, 99 }) f.Service.GoTo(id);
        Assert.Equal(["dungeon"], went);
        // The gate is asked at each call, so opening it takes effect without registering again.
        open = true;
        f.Service.GoTo(1);
        Assert.Equal(["dungeon", "draw"], went);
    }

    /// <summary>
    /// The fixture hands over the hook the service uses to register its read, and the test keeps
    /// that read to play the login itself. Starting the service must send nothing until then.
    /// </summary>
    [Fact]
    public void A_started_service_answers_the_three_task_dots_and_reads_the_tasks_after_every_login()
    {
        Action? afterLogin = null;
        var f = new DailyTaskFixture(afterLogin: read => afterLogin = read);
        foreach (var kind in new[] { DailyTaskService.CheckDailyTask, DailyTaskService.CheckDailyTaskDaily, DailyTaskService.CheckDailyTaskWeekly })
            Assert.Same(f.Service, f.RedDotCheckers.GetValueOrDefault(kind));
        Assert.Equal(0, Reads(f));
        afterLogin!();
        Assert.Equal(1, Reads(f));
    }

    /// <summary>
    /// Records compare by value, so a stream that dropped equal neighbours would deliver one entry
    /// here, not two.
    /// </summary>
    [Fact]
    public void The_same_record_answered_twice_is_announced_twice()
    {
        var f = new DailyTaskFixture();
        var changed = new List<DailyTaskRecord?>();
        // Skips the value already held when subscribing.
        using var sub = f.Service.RecordChanged.Skip(1).Subscribe(changed.Add);
        for (var i = 0; i < 2; i++)
        {
            f.WorldEvents.Dispatch(global::Main.WorldEventDefine.MonsterDie, 1);
            f.Service.Flush();
            f.Last(FakeServerDailyTask.CmdUpdate).Ok(Json("""{"records": [{"config_id": 2, "current": 1, "state": 0}]}"""));
        }
        Assert.Equal([new DailyTaskRecord(2, 1, DailyTaskState.Unfinish), new DailyTaskRecord(2, 1, DailyTaskState.Unfinish)], changed);
    }

    /// <summary>
    /// A reply may succeed and still carry null. For a read, that ends the wait with false and
    /// starts no timer; for an update, it must empty the batch, or later counts would be held up
    /// behind it.
    /// </summary>
    [Fact]
    public void Answers_without_data_free_the_batch_and_end_the_screens_wait()
    {
        var f = new DailyTaskFixture();
        var answered = new List<bool>();
        using var sub = f.Service.DataAnswered.Subscribe(answered.Add);
        f.Service.RequestData();
        f.Last(FakeServerDailyTask.CmdGet).Ok(null);
        Assert.Equal([false], answered);
        Assert.Empty(f.Timers);

        f.WorldEvents.Dispatch(global::Main.WorldEventDefine.MonsterDie, 1);
        f.Service.Flush();
        f.Last(FakeServerDailyTask.CmdUpdate).Ok(null);
        Assert.True(f.Service.BatchIdle);
        Assert.Empty(f.Service.Batch);
        Assert.Empty(f.Data.Records);
    }

    /// <summary>
    /// Box 3 is a weekly box set claimable. An empty reward reply and a failed request both run the
    /// failure callback, once per claim.
    /// </summary>
    [Fact]
    public void A_box_claim_names_its_box_and_a_claim_that_grants_nothing_says_so_once()
    {
        var f = new DailyTaskFixture();
        f.Data.ApplyDocument(Json("""{"dailytask_week_progress_box": [{"config_id": 3, "state": 1}]}"""));
        var failed = 0;
        f.Service.FinishBox(3, null, () => failed++);
        var claim = f.Last(FakeServerDailyTask.CmdFinishBox);
        Assert.Equal("""{"config_id":3}""", claim.Body.ToJsonString());
        claim.Ok(Json("""{"rewards": {}}"""));
        Assert.Equal(1, failed);
        f.Service.FinishBox(3, null, () => failed++);
        f.Last(FakeServerDailyTask.CmdFinishBox).Fail();
        Assert.Equal(2, failed);
        // Neither outcome uses the box up: it stays claimable, and nothing was granted.
        Assert.Equal(DailyTaskState.Reward, f.Data.BoxState(3));
        Assert.Empty(f.Grants);
    }
}
