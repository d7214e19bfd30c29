/*
 * Checks the background work queue: its items run one after another off the caller's thread, and a
 * failed or overlong item does not block those behind it. Each test makes its own TaskSystem and
 * steers the items with events, so that assertions meet a known moment, such as one item running
 * while another waits. The waits have generous limits, so a broken queue fails a test instead of
 * hanging it.
 */
using System.Collections.Concurrent;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule;

public class TaskSystemTest
{
    [Fact]
    public void Items_run_off_the_calling_thread_one_at_a_time_in_queue_order()
    {
        var queue = new TaskSystem();
        var log = new ConcurrentQueue<string>();
        var running = 0;
        var overlap = false;
        var caller = Environment.CurrentManagedThreadId;
        var done = new CountdownEvent(3);
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            queue.Enqueue(() =>
            {
                // The counter goes above 1 only if another item has entered and not yet left,
                // which is exactly an overlap.
                if (Interlocked.Increment(ref running) > 1) overlap = true;
                log.Enqueue($"start {n} {(Environment.CurrentManagedThreadId == caller ? "caller" : "other")}");
                // The pause keeps each item open long enough for a second one to be caught inside
                // it.
                Thread.Sleep(30);
                log.Enqueue($"end {n}");
                Interlocked.Decrement(ref running);
                // Signalled after the end entry is logged, so the log is complete once the wait
                // for three signals returns.
                done.Signal();
                return null;
            });
        }
        Assert.True(done.Wait(30_000));
        Assert.False(overlap);
        Assert.Equal(["start 0 other", "end 0", "start 1 other", "end 1", "start 2 other", "end 2"], log.ToArray());
    }

    [Fact]
    public void The_queue_is_idle_only_while_nothing_waits_or_runs()
    {
        var queue = new TaskSystem();
        Assert.True(queue.IsIdle, "a new queue has nothing");

        var release = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        // This item blocks until release is set, so the queue cannot drain before the busy state
        // is asserted.
        queue.Enqueue(() => { release.Wait(10_000); return null; });
        queue.Enqueue(() => { done.Set(); return null; });
        Assert.False(queue.IsIdle, "one item runs and one waits");
        release.Set();
        // The event is set from inside the second item, which may not have returned yet; that is
        // why idleness is polled for below and not asserted at once.
        Assert.True(done.Wait(10_000), "the second item ran");

        // Once the last item has ended the queue is idle again.
        var until = Environment.TickCount64 + 10_000;
        while (!queue.IsIdle && Environment.TickCount64 < until) Thread.Sleep(1);
        Assert.True(queue.IsIdle, "idle after the last item ended");
    }

    [Fact]
    public void An_item_that_throws_is_followed_by_the_next()
    {
        var queue = new TaskSystem();
        var ran = new ManualResetEventSlim();
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() => { ran.Set(); return null; });
        Assert.True(ran.Wait(30_000));
    }

    [Fact]
    public void An_item_past_the_time_out_no_longer_holds_up_the_next()
    {
        // With a time-out of 200 ms, the first item, which blocks for up to 10 seconds, is soon
        // overdue.
        var queue = new TaskSystem(taskTimeout: 200);
        var release = new ManualResetEventSlim();
        var second = new ManualResetEventSlim();
        queue.Enqueue(() => { release.Wait(10_000); return null; });
        queue.Enqueue(() => { second.Set(); return null; });
        Assert.True(second.Wait(30_000));
        Assert.False(release.IsSet); // the first is still running
        release.Set();
    }

    [Fact]
    public void Count_is_zero_once_the_last_item_was_taken_even_while_it_runs()
    {
        var queue = new TaskSystem();
        var started = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        queue.Enqueue(() => { started.Set(); release.Wait(30_000); return null; });
        Assert.True(started.Wait(30_000));
        // Count covers waiting items and leaves out the running one, so code that needs to know
        // whether work remains must ask IsBusy or IsIdle.
        Assert.Equal(0, queue.Count);
        Assert.True(queue.IsBusy);
        release.Set();
    }
}
