/*
 * Queues seven numbered builds and drains the queue tick by tick, checking how many each tick
 * runs, their order and the final total.
 */
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class EntityBuildQueueTests
{
    // Each build here outlasts the budget, or none comes near it, so the frames do not depend on the machine's speed.
    [Theory]
    [InlineData(0, 0, new[] { 3, 3, 1 })]
    [InlineData(1e9, 0, new[] { 3, 3, 1 })]
    [InlineData(1, 2, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    public void A_tick_runs_builds_in_order_up_to_its_count_or_until_its_budget_is_spent(double budget, double spin, int[] perTick)
    {
        var ran = new List<int>();
        // A budget of 0 is expected to leave only the count of three per tick; 2 ms builds against
        // a 1 ms budget still get one each tick.
        var queue = new EntityBuildQueue { PerFrame = 3, BudgetMilliseconds = budget };
        for (var i = 0; i < 7; i++)
        {
            // The loop shares one i, so without this copy every build would record 7.
            var id = i;
            queue.Enqueue(() =>
            {
                ran.Add(id);
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < spin) Thread.SpinWait(20);
            });
        }
        var ticks = new List<int>();
        while (queue.Count > 0) ticks.Add(queue.Tick());
        Assert.Equal(perTick, ticks);
        Assert.Equal(Enumerable.Range(0, 7), ran);
        Assert.Equal(7, queue.SpawnCount);
    }
}
