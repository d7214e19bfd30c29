using Engine.Timing;

namespace Engine.Tests.Timing;

public class DelaySchedulerTests
{
    [Fact]
    public void A_delay_never_runs_inside_the_call_and_due_ones_fire_by_time_then_by_order()
    {
        var s = new DelayScheduler();
        var log = new List<string>();
        s.Delay(0.5f, () => log.Add("b"));
        s.Delay(0f, () => log.Add("a"));
        s.Delay(0.5f, () => log.Add("c"));
        Assert.Empty(log);
        s.Advance(0);
        Assert.Equal(["a"], log);
        s.Advance(0.5);
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void An_action_scheduled_while_firing_waits_for_the_next_advance()
    {
        var s = new DelayScheduler();
        var log = new List<string>();
        s.Delay(0f, () => { log.Add("first"); s.Delay(0f, () => log.Add("second")); });
        s.Advance(1);
        Assert.Equal(["first"], log);
        s.Advance(0);
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void Cancelled_and_stale_handles_do_nothing_to_other_actions()
    {
        var s = new DelayScheduler();
        var fired = 0;
        var h = s.Delay(1f, () => fired += 100);
        h.Cancel();
        h.Cancel();
        Assert.False(h.IsPending);
        var fires = s.Delay(0.5f, () => fired++);
        s.Advance(2);
        Assert.Equal(1, fired);
        // The slot is reused; the old handles must not reach the new action.
        var next = s.Delay(1f, () => fired += 10);
        h.Cancel();
        fires.Cancel();
        Assert.True(next.IsPending);
        s.Advance(1);
        Assert.Equal(11, fired);
        Assert.Equal(0, s.Pending);
        default(DelayHandle).Cancel();
    }

    [Theory]
    [InlineData(40)]
    [InlineData(200)]
    public void More_actions_than_ever_before_firing_together_give_their_slots_back_growing_nothing(int count)
    {
        var s = new DelayScheduler();
        var fired = 0;
        Action act = () => fired++;
        // Their slots are made as they first wait (past the first 64 the tables grow then).
        for (var i = 0; i < count; i++) s.Delay(1f, act);
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Advance(1);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(count, fired);
        Assert.Equal(0, bytes);
        // And the same crowd again takes the slots back.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++) s.Delay(1f, act);
        s.Advance(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2 * count, fired);
    }
}
