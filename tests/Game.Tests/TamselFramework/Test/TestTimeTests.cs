/*
 * Checks on a component in a test host that Stop without a timer leaves Timer null, and that
 * StartLoop creates a 100-loop, one-second timer whose IsStarted is still false.
 */
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Test;

public class TestTimeTests
{
    [Fact]
    public void Stop_before_a_start_stops_nothing_and_a_start_arms_one_timer_of_100_one_second_runs()
    {
        using var host = new TestHost();
        var component = new Engine.Objects.SceneObject("test").AddComponent<TestTime>();
        component.Stop();
        Assert.Null(component.Timer);

        component.StartLoop(new TimeManager());
        var timer = component.Timer!;
        Assert.Equal((100, 1f), (timer.LoopCount, timer.Interval));
        Assert.False(timer.IsStarted);
    }
}
