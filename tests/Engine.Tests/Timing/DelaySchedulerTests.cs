/*
 * Exercises a scheduler that holds delayed actions and fires the due ones when its clock is
 * advanced. Time moves through Advance alone, so each test schedules, advances by a chosen amount
 * and looks at what ran. Delay returns a handle that can cancel its action, and slots are reused
 * after an action has fired or been cancelled.
 */
using Engine.Timing;
using Game.Tests.Support;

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
        // Advancing by zero still fires what is already due, here the action with no delay.
        s.Advance(0);
        Assert.Equal(["a"], log);
        // b and c fall due together and run in the order they were scheduled.
        s.Advance(0.5);
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void An_action_scheduled_while_firing_waits_for_the_next_advance()
    {
        var s = new DelayScheduler();
        var log = new List<string>();
        // The inner delay is due at once, yet must wait; otherwise an action that reschedules
        // itself with no delay would keep one Advance going for ever.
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
        // Cancelling twice must be harmless.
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
        // 1 from the action that fired plus 10 from the new one; the cancelled 100 never arrives.
        Assert.Equal(11, fired);
        Assert.Equal(0, s.Pending);
        // A default handle came from no Delay call, and cancelling it must not throw.
        default(DelayHandle).Cancel();
    }

    [Theory]
    [InlineData(40)]
    [InlineData(100)]
    public void More_actions_firing_in_one_advance_than_ever_before_make_nothing_once_their_slots_are_made(int count)
    {
        var s = new DelayScheduler();
        var fired = 0;
        // One delegate is shared by all the delays, so no closure is made per action.
        Action fire = () => fired++;
        // The slots exist once so many have waited together; their first firing all at once is the one counted.
        for (var i = 0; i < count; i++) s.Delay(1f, fire);
        Assert.Equal(0, ThreadBytes.Of(() => s.Advance(1)));
        Assert.Equal(count, fired);
    }
}
