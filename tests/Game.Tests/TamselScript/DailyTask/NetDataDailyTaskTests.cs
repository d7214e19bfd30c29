/*
 * Checks how the task store loads a document and decides which tasks still count. ApplyDocument
 * replaces the records and box states with those of the new document, but keeps totals and reset
 * times whose keys are missing. IsSettled and RemoveSettled build on the loaded lists: before a
 * list is read an unknown task still counts, afterwards it does not.
 */
using System.Text.Json.Nodes;
using TamselScript.Data;
using static Game.Tests.TamselScript.DailyTask.DailyTaskFixture;

namespace Game.Tests.TamselScript.DailyTask;

public sealed class NetDataDailyTaskTests
{
    /// <summary>
    /// Mixes numbers with numbers written as text, and gives the weekly list as a JSON array inside
    /// a string. Id 2 is in both lists with different values, to show which one wins.
    /// </summary>
    private const string Document = """
        {"dailytask_refresh_time_daily": "1700000000", "dailytask_refresh_time_weekly": 1700500000,
         "dailytask_exp": "30", "dailytask_exp_weekly": 40,
         "dailytask_record": [{"config_id": 1, "current": 1, "state": 1}, {"config_id": "2", "current": "2", "state": "0"}],
         "dailytask_week_record": "[{\"config_id\": 2, \"current\": 5, \"state\": 2}]",
         "dailytask_progress_box": [{"config_id": 1, "state": 1}],
         "dailytask_week_progress_box": [{"config_id": 3, "state": 2}]}
        """;

    [Fact]
    public void A_document_loads_numbers_and_texts_alike_and_the_weekly_entry_wins_a_shared_id()
    {
        var data = new DailyTaskFixture().Data;
        data.ApplyDocument(Json(Document));
        Assert.Equal(1700000000, data.DailyRefreshTime);
        Assert.Equal(1700500000, data.WeeklyRefreshTime);
        Assert.Equal((30, 40), (data.DailyExp, data.WeeklyExp));
        Assert.Equal(new DailyTaskRecord(1, 1, DailyTaskState.Reward), data.Records[1]);
        // The daily list gives task 2 as 2 and open, the weekly one as 5 and claimed. The weekly
        // entry is the one kept.
        Assert.Equal(new DailyTaskRecord(2, 5, DailyTaskState.Finish), data.Records[2]);
        Assert.Equal(DailyTaskState.Reward, data.BoxState(1));
        Assert.Equal(DailyTaskState.Finish, data.BoxState(3));
        // Box 2 is in neither list and reads as Unfinish instead of throwing.
        Assert.Equal(DailyTaskState.Unfinish, data.BoxState(2));
    }

    /// <summary>
    /// Each row breaks another shape: a number or plain text in place of a list, entries that are
    /// no objects or have an unreadable id and an unknown state, and an object or a word in place
    /// of a number.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        """{"dailytask_record": 5, "dailytask_progress_box": "not json"}""",
        """{"dailytask_record": [7, null, "x", {"config_id": "abc", "state": 9}]}""",
        """{"dailytask_exp": {"a": 1}, "dailytask_refresh_time_daily": "soon"}""",
        """{}""",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_document_loads_what_it_can_and_never_throws(string text)
    {
        var data = new DailyTaskFixture().Data;
        // Loads a good document first, so claimable records left over from it would be seen after
        // the malformed one.
        data.ApplyDocument(Json(Document));
        data.ApplyDocument(Json(text));
        // Bad entries read as zero ids in state Unfinish: nothing becomes claimable by a bad value.
        Assert.DoesNotContain(data.Records.Values, r => r.State != DailyTaskState.Unfinish);
        // An unreadable time may give 0 or leave the earlier value, and both are accepted.
        Assert.True(data.DailyRefreshTime is 0 or 1700000000);
    }

    [Fact]
    public void A_document_without_some_keys_keeps_those_fields()
    {
        var data = new DailyTaskFixture().Data;
        data.ApplyDocument(Json(Document));
        data.ApplyDocument(Json("""{"dailytask_exp": 5}"""));
        Assert.Equal((5, 40, 1700500000L), (data.DailyExp, data.WeeklyExp, data.WeeklyRefreshTime));
        // Records are not kept like the totals: a document without lists empties them.
        Assert.Empty(data.Records);
    }

    /// <summary>
    /// Either the state or the count is enough. At 3 of 3 a task is settled although its state is
    /// still Unfinish, and a claimable one is settled even at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 3, false)] // no record: still counts
    [InlineData(DailyTaskState.Unfinish, 2, 3, false)]
    [InlineData(DailyTaskState.Unfinish, 3, 3, true)]
    [InlineData(DailyTaskState.Reward, 0, 3, true)]
    [InlineData(DailyTaskState.Finish, 0, 3, true)]
    public void A_task_is_settled_once_claimable_claimed_or_at_its_target(DailyTaskState? state, int current, int target, bool settled)
    {
        var data = new DailyTaskFixture().Data;
        // The null row stores nothing. No list has been read either, so the missing record does
        // not settle the task.
        if (state is { } s) data.StoreRecords([new DailyTaskRecord(2, current, s)]);
        Assert.Equal(settled, data.IsSettled(2, target));
    }

    [Fact]
    public void Once_todays_lists_are_read_a_task_not_on_them_counts_nothing_and_leaves_the_batch()
    {
        var data = new DailyTaskFixture().Data;
        var batch = new Dictionary<int, int> { [3] = 1, [8] = 1 };
        // Nothing has been loaded yet, so neither id can be ruled out and the batch stays whole.
        data.RemoveSettled(batch);
        Assert.Equal([3, 8], batch.Keys.Order());

        data.ApplyDocument(Json("""{"dailytask_record": [{"config_id": 3, "current": 0, "state": 0}], "dailytask_week_record": []}"""));
        Assert.False(data.IsSettled(3, 5));
        // Task 8 has no record, but now that the lists are known its absence means it is not one
        // of today's tasks.
        Assert.True(data.IsSettled(8, 5));
        data.RemoveSettled(batch);
        Assert.Equal([3], batch.Keys);
    }

    [Fact]
    public void A_finished_task_keeps_the_higher_totals_opens_its_boxes_and_marks_the_chain()
    {
        var f = new DailyTaskFixture([Task(9, DailyTaskKind.Collect, "(0,1)", chain: 1)]);
        f.Data.ApplyDocument(Json("""{"dailytask_exp": 50, "dailytask_record": [{"config_id": 9, "current": 1, "state": 1}]}"""));
        f.Data.ApplyFinishedTask(9, 20, 10, [1, 2]);
        // The larger total wins in each period: 50 against 20 stays 50, and 0 against 10 becomes
        // 10. An answer with an older total therefore cannot lower it.
        Assert.Equal((50, 10), (f.Data.DailyExp, f.Data.WeeklyExp));
        Assert.Equal(DailyTaskState.Finish, f.Data.Records[9].State);
        Assert.Equal([DailyTaskState.Reward, DailyTaskState.Reward], new[] { f.Data.BoxState(1), f.Data.BoxState(2) });
        // Task 9 has a chain position, so finishing it also records it as the last chain task.
        Assert.Equal(9, f.Data.LastChainTask);
    }

    /// <summary>
    /// One list is enough to know today's tasks, so the store must not wait for both before it
    /// settles task 8.
    /// </summary>
    [Theory]
    [InlineData("""{"dailytask_record": [{"config_id": 3, "current": 0, "state": 0}]}""")]
    [InlineData("""{"dailytask_week_record": [{"config_id": 3, "current": 0, "state": 0}]}""")]
    public void Either_list_alone_is_todays_list_and_a_task_not_on_it_counts_nothing(string document)
    {
        var data = new DailyTaskFixture().Data;
        data.ApplyDocument(Json(document));
        Assert.False(data.IsSettled(3, 5));
        Assert.True(data.IsSettled(8, 5));
    }

    [Fact]
    public void A_new_document_drops_the_box_states_of_the_last()
    {
        var data = new DailyTaskFixture().Data;
        data.ApplyDocument(Json(Document));
        data.ApplyDocument(Json("""{"dailytask_record": [], "dailytask_week_progress_box": [{"config_id": 4, "state": 1}]}"""));
        // Boxes 1 and 3 of the first document are gone, although the second never mentions them.
        Assert.Equal([4], data.BoxStates.Keys);
        Assert.Equal(DailyTaskState.Unfinish, data.BoxState(1));
    }
}
