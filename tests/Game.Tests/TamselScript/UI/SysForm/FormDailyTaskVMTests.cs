/*
 * Checks the daily task list's view model and the countdown and progress texts without opening a
 * form. The view model finds its tasks through a lookup into a small table built by the fixture,
 * and the tests feed it records directly. The countdown tests give TimerDisplayer a clock that
 * reads a local variable, so time moves only when the test changes it and shows only after Start
 * or Tick. Two tests also measure the bytes made on the thread, after a first call has warmed the
 * path.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using TamselScript.Data;
using TamselScript.UI;
using static Game.Tests.TamselScript.DailyTask.DailyTaskFixture;

namespace Game.Tests.TamselScript.UI.SysForm;

public sealed class FormDailyTaskVMTests
{
    private static FormDailyTaskVM Vm(out DailyTask_BasicDBModel tasks)
    {
        // The weights run against the id order, so sorting by weight and sorting by id give
        // different lists. Only task 5 has period 1, which makes it the one weekly row.
        var t = TableFixture.Load<DailyTask_BasicDBModel>(
            Task(1, DailyTaskKind.Login, "(0,1)", sort: 10),
            Task(2, DailyTaskKind.Enemy, "(0,3)", sort: 90),
            Task(3, DailyTaskKind.Collect, "(0,3)", sort: 50),
            Task(4, DailyTaskKind.Ad, "(0,3)", sort: 70),
            Task(5, DailyTaskKind.TreasureBox, "(0,3)", period: 1, sort: 1));
        tasks = t;
        return new FormDailyTaskVM(id => t.Get(id, log: false));
    }

    [Fact]
    public void Rows_sort_claimable_first_then_open_then_claimed_and_by_weight_within_each_and_split_by_period()
    {
        var vm = Vm(out _);
        // Recording starts before the loading flag is set and the rows are rebuilt, so no value
        // published in between is missed.
        var reloaded = Record(vm.Reloaded);
        vm.Loading.Value = true;
        vm.Rebuild([
            new DailyTaskRecord(1, 1, DailyTaskState.Reward),
            new DailyTaskRecord(2, 3, DailyTaskState.Finish),
            new DailyTaskRecord(3, 0, DailyTaskState.Unfinish),
            new DailyTaskRecord(4, 3, DailyTaskState.Reward),
            new DailyTaskRecord(5, 0, DailyTaskState.Unfinish),
        ]);
        // Tasks 4 and 1 are claimable and go by falling weight, 70 before 10; the open task 3
        // follows. Task 2 is claimed and comes last although its weight of 90 is the highest.
        Assert.Equal([4, 1, 3, 2], vm.DailyCells.Select(c => c.TaskId));
        Assert.Equal([5], vm.WeeklyCells.Select(c => c.TaskId));
        Assert.Equal([true, false], reloaded);
        Assert.False(vm.Loading.Value);
    }

    [Fact]
    public void The_claim_takes_the_first_claimable_task_of_the_shown_period_in_map_order_or_none()
    {
        var vm = Vm(out _);
        DailyTaskRecord[] records = [new(3, 0, DailyTaskState.Unfinish), new(5, 3, DailyTaskState.Reward), new(4, 3, DailyTaskState.Reward), new(1, 1, DailyTaskState.Reward)];
        // Going through the records in order, 3 is unfinished and 5 is weekly, so 4 is the first
        // daily match, ahead of 1. With nothing to claim the answer is 0, as the last assertion
        // shows.
        Assert.Equal(4, vm.NextClaimable(records, DailyTaskPeriod.Daily));
        Assert.Equal(5, vm.NextClaimable(records, DailyTaskPeriod.Weekly));
        Assert.Equal(0, vm.NextClaimable([new DailyTaskRecord(3, 0, DailyTaskState.Unfinish)], DailyTaskPeriod.Daily));
    }

    [Fact]
    public void A_record_change_updates_its_row_and_says_where_it_is_shown()
    {
        var vm = Vm(out _);
        vm.Rebuild([new DailyTaskRecord(2, 0, DailyTaskState.Unfinish), new DailyTaskRecord(5, 0, DailyTaskState.Unfinish)]);
        // The result is the row's index in the shown period's list, and task 2 is the only daily
        // row. A result of -1 does not mean the change was dropped: the weekly row below is
        // updated all the same.
        Assert.Equal(0, vm.Update(new DailyTaskRecord(2, 2, DailyTaskState.Unfinish)));
        Assert.Equal(2, vm.DailyCells[0].Current);
        Assert.Equal(-1, vm.Update(new DailyTaskRecord(5, 1, DailyTaskState.Unfinish))); // weekly, not shown
        Assert.Equal(1, vm.WeeklyCells[0].Current);
        Assert.Equal(-1, vm.Update(new DailyTaskRecord(9, 1, DailyTaskState.Unfinish))); // no row

        // Every kill's progress answer comes here while the form is up: once warm it makes nothing.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 3; i < 8; i++) vm.Update(new DailyTaskRecord(2, i, DailyTaskState.Unfinish));
        }));
        // The last value of the loop, which proves that the measured updates were applied and not
        // skipped.
        Assert.Equal(7, vm.DailyCells[0].Current);
    }

    /// <summary>
    /// The lead is not even: 20 and 25 gain 3 and 45 gains 10, while 0, 35 and 95 come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(25, 100, 28f)]
    [InlineData(20, 100, 23f)]
    [InlineData(35, 100, 35f)]
    [InlineData(45, 100, 55f)]
    [InlineData(95, 100, 95f)]
    [InlineData(0, 100, 0f)]
    public void The_activity_bar_runs_a_little_ahead_in_the_middle(int points, int max, float value) =>
        Assert.Equal(value, FormDailyTaskVM.BarValue(points, max));

    /// <summary>
    /// With hours on, 1 day and 2 hours read as 24 + 2 = 26, and 4 days and 12 hours as 96 + 12 =
    /// 108. With hours off, days and hours are left out and not added to the minutes, so the same
    /// first span reads 3:04.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, true, "", "26:03:04")]
    [InlineData(1, 2, 3, 4, false, "", "3:04")]
    [InlineData(0, 0, 0, 9, true, "Ends in ", "Ends in 0:00:09")]
    [InlineData(4, 12, 6, 40, true, "", "108:06:40")]
    public void Countdown_texts_carry_whole_days_in_the_hours(int d, int h, int m, int s, bool hours, string extra, string text) =>
        Assert.Equal(text, TimerDisplayer.Format(new TimeSpan(d, h, m, s), extra, hours));

    [Fact]
    public void The_countdown_empties_and_runs_its_end_action_once()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        var timer = new TimerDisplayer(() => now);
        var label = new Engine.UI.Label();
        var ended = 0;
        // Start writes the first text itself; the label is checked before any Tick.
        timer.Start(label, now.AddSeconds(2), "", true, () => ended++);
        Assert.Equal("0:00:02", label.Text);
        now = now.AddSeconds(3);
        // The end lies at 2 s and the three ticks fall at 3, 3 and 4 s, so the count would be 3 if
        // every late tick ran the action.
        timer.Tick();
        timer.Tick();
        now = now.AddSeconds(1);
        timer.Tick();
        Assert.Equal("", label.Text);
        Assert.Equal(1, ended);
    }

    // The daily tasks' reset, a gift's end on the side bar: open for minutes, each second shows a new text.
    [Theory]
    [InlineData("", true, "0:58:59")]
    [InlineData("Ends in ", false, "Ends in 58:59")]
    public void A_countdown_shows_each_second_making_nothing_once_started(string extra, bool hours, string last)
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        var timer = new TimerDisplayer(() => now);
        var label = new Engine.UI.Label();
        timer.Start(label, now.AddHours(1), extra, hours, null);
        now = now.AddSeconds(1);
        // One tick outside the measurement takes the cost of first use. With the 60 measured ones,
        // 61 s have gone by, and 3600 - 61 = 3539 s reads 58:59.
        timer.Tick();
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                now = now.AddSeconds(1);
                timer.Tick();
            }
        }));
        Assert.Equal(last, label.Text);
    }

    /// <summary>
    /// A count of 9 is capped at the target of 5, and a finished task shows the full target even
    /// when its record says 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, DailyTaskState.Unfinish, "2/5")]
    [InlineData(9, 5, DailyTaskState.Unfinish, "5/5")]
    [InlineData(0, 5, DailyTaskState.Finish, "5/5")]
    public void Row_progress_never_reads_past_its_target(int current, int target, DailyTaskState state, string text) =>
        Assert.Equal(text, FormDailyTaskCellView.ProgressText(current, target, state));
}
