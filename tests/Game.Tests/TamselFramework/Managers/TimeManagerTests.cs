using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers;

/// <summary>Timers on the headless host's stepped clock (60 frames a second), ticked by a small driver component.</summary>
public class TimeManagerTests
{
    private sealed class Driver : Behaviour
    {
        public TimeManager Timers = new();
        protected override void OnUpdate() => Timers.OnUpdate();
    }

    private static (TestHost Host, TimeManager Timers) Start()
    {
        var host = new TestHost();
        var timers = new SceneObject("timers").AddComponent<Driver>().Timers;
        host.Step(1);
        return (host, timers);
    }

    [Fact]
    public void Timers_due_together_fire_in_registration_order()
    {
        var (host, timers) = Start();
        using var _ = host;
        var log = new List<string>();
        timers.CreateDelayAction(0.5f, () => log.Add("b"));
        timers.CreateDelayAction(0.25f, () => log.Add("a"));
        timers.CreateDelayAction(0.5f, () => log.Add("c"));
        host.Step(60);
        Assert.Equal(new[] { "a", "b", "c" }, log);
    }

    [Fact]
    public void A_repeating_timer_fires_an_interval_apart_from_its_first_firing()
    {
        var (host, timers) = Start();
        using var _ = host;
        var log = new List<string>();
        timers.CreateTimeAction(0.11f, () => log.Add($"start@{Frame()}"), 0.99f, 3, left => log.Add($"{left}@{Frame()}"), () => log.Add($"done@{Frame()}"));

        host.Step(200);

        // Frame 1 was the set-up frame; due 0.11 s later is frame 8, then 0.99 s apart (the next frame on: 60 frames).
        Assert.Equal(new[] { "start@8", "2@8", "1@68", "0@128", "done@128" }, log);
    }

    private static int Frame() => Engine.Timing.Time.FrameCount;

    [Fact]
    public void Unscaled_timers_run_while_time_stands_still()
    {
        var (host, timers) = Start();
        using var _ = host;
        var fired = new List<string>();
        timers.CreateDelayAction(0.5f, () => fired.Add("scaled"));
        timers.CreateDelayAction(0.5f, () => fired.Add("unscaled"), unscaled: true);
        timers.SetTimeScale(0);
        host.Step(60);
        Assert.Equal(new[] { "unscaled" }, fired);
        timers.SetTimeScale(1);
        host.Step(60);
        Assert.Equal(new[] { "unscaled", "scaled" }, fired);
    }

    [Fact]
    public void A_timer_whose_owner_is_destroyed_logs_and_stops()
    {
        var (host, timers) = Start();
        using var _ = host;
        using var log = new LogCapture();
        var owner = new SceneObject("owner");
        var calls = 0;
        var timer = timers.CreateTimeAction(0.1f, () => calls++, 0.1f, -1, _ => calls++, () => calls++, owner: owner)!;
        SceneObject.DestroyImmediate(owner);
        host.Step(60);

        Assert.Equal(0, calls);
        Assert.Equal(new[] { "tamselLog==Framework==TimeAction.OnStartAction.Target==null" }, log.Errors);
        Assert.Equal(0, timer.DueTime);
    }

    [Fact]
    public void Delay_and_yield_complete_on_the_frames_they_promise()
    {
        var (host, timers) = Start();
        using var _ = host;
        var log = new List<string>();
        async ETVoid Run()
        {
            var start = Frame();
            await timers.Yield();
            log.Add($"yield+{Frame() - start}");
            await timers.Delay(0);
            log.Add($"delay0+{Frame() - start}");
            await timers.Delay(0.99f);
            log.Add($"delay1+{Frame() - start}");
        }
        Run().Detach();
        host.Step(120);
        Assert.Equal(new[] { "yield+1", "delay0+2", "delay1+62" }, log);
        // The delays' own timers went back to the pool; none is left scheduled.
        Assert.Equal(2, timers.PooledCount);
    }

    // Every form's first frame asks for one (its buttons' arrow-key moves taken off): the first asks of a run, a few
    // in one frame too, make nothing and each runs on the next frame.
    [Fact]
    public void Calls_run_next_frame_make_nothing_from_the_first_and_each_runs_one_frame_later()
    {
        var (host, timers) = Start();
        using var _ = host;
        var ran = new List<int>(16);
        Action call = () => ran.Add(Frame());
        var bytes = new List<long>(3);
        var asked = new List<int>(3);
        ThreadBytes.Held(() =>
        {
            foreach (var count in new[] { 1, 3, 8 })
            {
                asked.Add(Frame());
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < count; i++) timers.RunNextFrame(call);
                host.Step();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        Assert.Equal([0L, 0L, 0L], bytes);
        Assert.Equal(asked.SelectMany((f, i) => Enumerable.Repeat(f + 1, new[] { 1, 3, 8 }[i])), ran);
    }

    [Fact]
    public void A_stopped_timer_leaves_a_frame_later_and_is_never_handed_to_someone_else()
    {
        var (host, timers) = Start();
        using var _ = host;
        var fired = 0;
        var held = timers.CreateTimeAction(5f, null, 1f, -1, _ => fired++, null)!;
        held.Stop();
        Assert.True(held.ShouldStop);
        host.Step(2);
        Assert.Equal(0, held.DueTime);

        var next = timers.CreateDelayAction(0.1f, () => fired += 10)!;
        Assert.NotSame(held, next);
        held.Stop();
        held.Pause();
        host.Step(30);
        Assert.Equal(10, fired);
    }

    [Fact]
    public void A_paused_timer_keeps_its_remaining_time()
    {
        var (host, timers) = Start();
        using var _ = host;
        var fired = -1;
        var timer = timers.CreateDelayAction(1.005f, () => fired = Frame())!;
        host.Step(30);
        timer.Pause();
        host.Step(60);
        timer.Resume();
        Assert.NotNull(timers.CreateDelayAction(0.1f, () => { }));
        host.Step(20);
        Assert.Equal(-1, fired);
        host.Step(20);
        // Half a second was left at the pause, an idle second later: due at 2.02 s, frame 122.
        Assert.Equal(122, fired);
    }

    [Fact]
    public void Arming_a_scheduled_timer_is_refused()
    {
        var (host, timers) = Start();
        using var _ = host;
        using var log = new LogCapture();
        var timer = timers.CreateDelayAction(1f, () => { })!;
        Assert.Null(timer.Init(1f, null, 0, 1, null, null, false));
        Assert.Equal(new[] { "tamselLog==Framework==定时器正在使用中" }, log.Errors);
    }

    private static int s_fired;
    private static object? s_kept;

    [Fact]
    public void Many_timers_due_in_one_pass_for_the_first_time_fire_making_nothing_and_a_firings_bytes_go_by_its_askers_name()
    {
        var (host, timers) = Start();
        using var _ = host;
        // One firing first: the manager's own first use in the process (its kept naming call) is not the pass's.
        timers.CreateDelayAction(0f, static () => { });
        host.Step(2);
        // Not driven by the frames: its one pass is the one measured.
        var due = new TimeManager();
        s_fired = 0;
        for (var i = 0; i < 40; i++) due.CreateDelayAction(0.25f, static () => s_fired++);
        host.Step(30);
        Assert.Equal(0, ThreadBytes.Of(() => due.OnUpdate()));
        Assert.Equal(40, s_fired);

        // A tool counting a frame's bytes finds a firing's under the class whose callback it ran.
        timers.CreateDelayAction(0.1f, static () => s_kept = new byte[1000]);
        var probe = new Engine.Diagnostics.AllocationProbe();
        ThreadBytes.Held(() =>
        {
            host.Host.Runtime.Allocations = probe;
            host.Step(12);
            host.Host.Runtime.Allocations = null;
        });
        Assert.NotNull(s_kept);
        Assert.InRange(probe.Parts.GetValueOrDefault(nameof(TimeManagerTests)), 1000, 1000 + 128);
    }
}
