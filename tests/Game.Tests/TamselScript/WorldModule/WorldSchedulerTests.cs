using Game.Tests.Support;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public class WorldSchedulerTests
{
    // A kept timer runs once a start, after its delay, in the order things were started; started again while it waits
    // it waits anew; cancelled, a start brings it back; the scheduler's clearing forgets it. Once warm, none of it makes anything.
    [Fact]
    public void A_kept_timer_runs_once_a_start_and_starts_again_without_making_anything()
    {
        var scheduler = new WorldScheduler();
        var ran = new List<string>();
        var a = new WorldScheduler.Timer(() => ran.Add("a"));
        var b = new WorldScheduler.Timer(() => ran.Add("b"));
        scheduler.Start(a, 0f);
        scheduler.Start(b, 0f);
        scheduler.Tick(0.1f);
        scheduler.Tick(0.1f);
        Assert.Equal(["a", "b"], ran);

        // Twice over: the second makes nothing.
        var made = new long[2];
        ThreadBytes.Held(() =>
        {
            for (var pass = 0; pass < 2; pass++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                ran.Clear();
                scheduler.Start(a, 1f);
                scheduler.Start(b, 0.5f);
                scheduler.Tick(0.6f);
                // Started again while it waits: from now, and after b.
                scheduler.Start(a, 0.2f);
                scheduler.Tick(0.1f);
                Assert.True(a.Waiting);
                scheduler.Tick(0.1f);
                Assert.False(a.Waiting);
                a.Dispose();
                scheduler.Start(b, 0f);
                b.Dispose();
                scheduler.Tick(0.1f);
                scheduler.Start(b, 0f);
                scheduler.Tick(0.1f);
                scheduler.Start(a, 0f);
                scheduler.Clear();
                scheduler.Tick(0.1f);
                made[pass] = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(["b", "a", "b"], ran);
                Assert.Equal(0, scheduler.Count);
            }
        });
        Assert.Equal(0, made[1]);
    }

    // One due timer starting another that is due in the same step: the started one waits for its new delay.
    [Fact]
    public void A_timer_started_again_by_one_that_runs_before_it_waits_its_new_delay()
    {
        var scheduler = new WorldScheduler();
        var ran = new List<string>();
        WorldScheduler.Timer? second = null;
        var first = new WorldScheduler.Timer(() =>
        {
            ran.Add("first");
            scheduler.Start(second!, 1f);
        });
        second = new WorldScheduler.Timer(() => ran.Add("second"));
        scheduler.Start(first, 0f);
        scheduler.Start(second, 0f);
        scheduler.Tick(0.1f);
        Assert.Equal(["first"], ran);
        scheduler.Tick(1f);
        Assert.Equal(["first", "second"], ran);
    }
}
