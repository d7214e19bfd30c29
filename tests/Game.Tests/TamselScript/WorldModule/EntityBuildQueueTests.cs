using global::TamselScript.WorldModule;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule;

public class EntityBuildQueueTests
{
    [Theory]
    [InlineData(0, 6, new int[] { 0 })]
    [InlineData(4, 6, new[] { 4, 0 })]
    [InlineData(6, 6, new[] { 6, 0 })]
    [InlineData(14, 6, new[] { 6, 6, 2, 0 })]
    [InlineData(3, 1, new[] { 1, 1, 1, 0 })]
    public void Each_frame_builds_at_most_its_budget_in_queue_order(int queued, int perFrame, int[] perTick)
    {
        var q = new EntityBuildQueue { PerFrame = perFrame };
        var order = new List<int>();
        for (var i = 0; i < queued; i++) { var n = i; q.Enqueue(() => order.Add(n)); }
        Assert.Equal(perTick, perTick.Select(_ => q.Tick()).ToArray());
        Assert.Equal(Enumerable.Range(0, queued), order);
        Assert.Equal(queued, q.SpawnCount);
    }

    [Fact]
    public void A_build_queued_by_a_build_waits_a_frame_and_a_failing_one_does_not_stop_the_rest()
    {
        var q = new EntityBuildQueue();
        var ran = new List<string>();
        q.Enqueue(() => q.Enqueue(() => ran.Add("late")));
        q.Enqueue(() => throw new InvalidOperationException("broken"));
        q.Enqueue(() => ran.Add("after"));
        Assert.Equal(3, q.Tick());
        Assert.Equal(["after"], ran);
        q.Tick();
        Assert.Equal(["after", "late"], ran);
    }
}
