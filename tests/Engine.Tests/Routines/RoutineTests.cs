using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Engine.Tests.Support;
using Engine.Timing;
using Game.Tests.Support;

namespace Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    private readonly TestHost _t = new(fixedDelta: 0.1);
    private readonly Host _host;
    private readonly List<string> _log = new();

    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();
    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour { }

    private IEnumerator Waiter(object wait, string name)
    {
        _log.Add($"{name}:begin@{Time.FrameCount}");
        yield return wait;
        _log.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void Next_frame_yield_resumes_exactly_one_frame_later()
    {
        _t.Step(); // frame 1
        _host.StartRoutine(Waiter(null!, "r"));
        _t.Step(); // frame 2
        Assert.Equal(new[] { "r:begin@1", "r:end@2" }, _log);
    }

    // Frames are 0.1 s; a 0.25 s wait started on frame 1 (t=0.1) ends on the first frame with t >= 0.35: frame 4.
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.0f, 2)]
    [InlineData(1.0f, 11)]
    public void Seconds_waits_end_on_the_first_frame_past_their_time(float seconds, int endFrame)
    {
        _t.Step();
        var r = _host.StartRoutine(Waiter(new WaitSeconds(seconds), "w"));
        _t.Host.StepUntil(() => r.IsDone, 100);
        Assert.Equal($"w:end@{endFrame}", _log[^1]);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_time_waits()
    {
        _t.Step();
        Time.TimeScale = 0;
        var scaled = _host.StartRoutine(Waiter(new WaitSeconds(0.2f), "scaled"));
        var real = _host.StartRoutine(Waiter(new WaitRealSeconds(0.2f), "real"));
        _t.Step(10);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Time.TimeScale = 1;
        _t.Step(3);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Nested_routines_and_async_operations_are_waited_for()
    {
        var op = new Op();
        IEnumerator Outer()
        {
            yield return Waiter(null!, "inner");     // runs in place
            var child = _host.StartRoutine(Waiter(new WaitSeconds(0.15f), "child"));
            yield return child;
            _log.Add("after-child");
            yield return op;
            _log.Add("after-op");
        }
        var r = _host.StartRoutine(Outer());
        _t.Step(5);
        Assert.Contains("after-child", _log);
        Assert.DoesNotContain("after-op", _log);
        op.IsDone = true;
        _t.Step();
        Assert.True(r.IsDone);
        Assert.Equal("after-op", _log[^1]);
    }

    private sealed class Op : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    [Fact]
    public void Destroying_the_host_stops_its_routines_and_runs_their_clean_up()
    {
        IEnumerator Forever()
        {
            try { while (true) yield return null; }
            finally { _log.Add("cleaned"); }
        }
        var r = _host.StartRoutine(Forever());
        _t.Step(3);
        SceneObject.Destroy(_host.SceneObject);
        _t.Step(2);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        Assert.Equal(new[] { "cleaned" }, _log);
    }

    [Fact]
    public void A_throwing_routine_ends_without_harming_the_others()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        var bad = _host.StartRoutine(Bad());
        var good = _host.StartRoutine(Waiter(new WaitSeconds(0.3f), "good"));
        _t.Step(6);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
    }

    [Fact]
    public void A_routine_that_stops_itself_while_it_runs_ends_there()
    {
        Routine? self = null;
        IEnumerator StopsItself()
        {
            yield return null;
            self!.Stop();
            _log.Add("stopped");
        }
        self = _host.StartRoutine(StopsItself());
        var other = _host.StartRoutine(Waiter(new WaitSeconds(0.3f), "other"));
        _t.Step(6);
        Assert.True(self.IsDone);
        Assert.True(other.IsDone);
        Assert.Contains("stopped", _log);
    }

    [Fact]
    public void An_inactive_host_cannot_start_a_routine()
    {
        _host.SceneObject.SetActive(false);
        var r = _host.StartRoutine(Waiter(null!, "x"));
        Assert.True(r.IsDone);
        Assert.Empty(_log);
    }

    private IEnumerator Throws(string name)
    {
        _log.Add($"{name}:begin@{Time.FrameCount}");
        yield return null;
        throw new InvalidOperationException(name);
    }

    // Routines nobody holds are made over: one that ended any way (run out, stopped with its host, thrown) starts the next
    // user's body as a fresh routine would, and a handle a caller kept from Start stays its own routine's.
    [Fact]
    public void A_made_over_routine_runs_as_a_fresh_one_and_a_kept_handle_stays_its_own()
    {
        var routines = _t.Host.Runtime.Routines;
        _t.Step(); // frame 1
        var kept = _host.StartRoutine(Waiter(null!, "kept"));
        var doomed = new SceneObject("doomed").AddComponent<Host>();
        Assert.True(routines.Run(doomed, Waiter(new WaitRealSeconds(5), "stopped")));
        Assert.True(routines.Run(null, Waiter(null!, "ran")));
        Assert.True(routines.Run(_host, Throws("threw")));
        _t.Step(); // frame 2
        SceneObject.Destroy(doomed.SceneObject);
        _t.Step(2); // frames 3, 4
        Assert.True(kept.IsDone);
        _log.Clear();

        // Frames are 0.1 s: a 0.25 s wait started on frame 4 ends on frame 7, a next-frame yield on frame 5.
        foreach (var name in new[] { "a", "b", "c", "d" }) routines.Run(name == "a" ? _host : null, Waiter(name == "a" ? new WaitRealSeconds(0.25f) : null!, name));
        kept.Stop();
        _t.Step(4); // frames 5 .. 8
        Assert.False(kept.WasStopped);
        Assert.Equal(new[] { "a:begin@4", "b:begin@4", "c:begin@4", "d:begin@4", "b:end@5", "c:end@5", "d:end@5", "a:end@7" }, _log);
        Assert.False(routines.Run(doomed, Waiter(null!, "never")));
    }

    // A body kept by its caller, stepped once a frame, as a form keeps its line's typing.
    private sealed class Kept : IEnumerator
    {
        public int Steps;
        public object? Current => null;
        public IEnumerator Begin()
        {
            Steps = 0;
            return this;
        }
        public bool MoveNext() => ++Steps < 1_000;
        public void Reset() => Steps = 0;
    }

    // A caller that starts the same routine again and again hands back its own handle: the old body is stopped (its
    // clean-up runs), the new one runs to its first yield in the call and then once a frame, whether the handle was still
    // running, just stopped (still in the list) or long ended; the handle stays the caller's and the start makes nothing.
    [Fact]
    public void A_kept_handle_started_again_runs_its_new_body_once_a_frame_and_makes_nothing()
    {
        IEnumerator Forever()
        {
            try { while (true) yield return null; }
            finally { _log.Add("cleaned"); }
        }
        var body = new Kept();
        var r = _host.StartRoutine(Forever());
        _t.Step(2);
        var cases = new (string Name, Action Before)[]
        {
            ("running", () => { }),
            ("just stopped", () => r.Stop()),
            ("ended and dropped", () => { r.Stop(); _t.Step(2); }),
            ("running again", () => { }),
        };
        foreach (var (name, before) in cases)
        {
            before();
            Assert.Same(r, _host.StartRoutine(body.Begin(), r));
            Assert.Equal(1, body.Steps);
            _t.Step(5);
            Assert.True(body.Steps == 6, $"{name}: {body.Steps} steps in 5 frames after the start");
            Assert.False(r.IsDone);
        }
        Assert.Equal(new[] { "cleaned" }, _log);

        var bytes = new long[40];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                if (i % 2 == 1) r.Stop();
                var at = GC.GetAllocatedBytesForCurrentThread();
                _host.StartRoutine(body.Begin(), r);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - at;
                _t.Step();
            }
        });
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    // Later calls are made over too: the handle of one that ended (ran, cancelled, thrown), disposed afterwards, cancels
    // none of the calls asked for after it.
    // Frames are 0.1 s: a 0.1 s wait of game time asked on frame N ends on frame N + 1, of real time on N + 2.
    [Theory]
    [InlineData("ran", false, "first@3 next@5 x@6 y@6")]
    [InlineData("cancelled", false, "next@5 x@6 y@6")]
    [InlineData("threw", false, "first@3 next@5 x@6 y@6")]
    [InlineData("ran", true, "first@2 x@5 y@5 next@5")]
    [InlineData("cancelled", true, "x@5 y@5 next@5")]
    public void A_later_calls_handle_kept_after_it_ended_cancels_no_later_call(string end, bool gameTime, string expected)
    {
        var routines = _t.Host.Runtime.Routines;
        DelayedCall After(float seconds, Action action) => gameTime ? routines.AfterSeconds(seconds, action) : routines.AfterRealSeconds(seconds, action);
        _t.Step(); // frame 1
        var first = After(0.1f, () =>
        {
            _log.Add($"first@{Time.FrameCount}");
            if (end == "threw") throw new InvalidOperationException("first");
        });
        if (end == "cancelled") first.Dispose();
        _t.Step(3); // frames 2 .. 4
        foreach (var name in new[] { "x", "y" }) After(0.1f, () => _log.Add($"{name}@{Time.FrameCount}"));
        routines.NextFrame(() => _log.Add($"next@{Time.FrameCount}"));
        first.Dispose();
        _t.Step(3); // frames 5 .. 7
        first.Dispose();
        Assert.Equal(expected.Split(' '), _log);
    }

    // Later calls come a few at a time, then many at once (a burst of drops, a dialogue's lines): the frames that
    // run them hand their calls back to the spares without growing the spares' tables, up to their limit.
    [Fact]
    public void Ever_more_later_calls_at_once_run_and_go_back_to_the_spares_making_nothing()
    {
        var ran = 0;
        Action call = () => ran++;
        var routines = EngineRuntime.Current.Routines;
        routines.NextFrame(call);
        _t.Step(2);
        var bytes = new List<long>();
        ThreadBytes.Held(() =>
        {
            foreach (var count in new[] { 3, 9, 30, 100 })
            {
                for (var i = 0; i < count; i++) routines.NextFrame(call);
                var before = GC.GetAllocatedBytesForCurrentThread();
                _t.Step();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        Assert.Equal(1 + 3 + 9 + 30 + 100, ran);
        Assert.Equal([0L, 0L, 0L, 0L], bytes);
    }

    // A host's next-frame call runs as a routine of one yield on it would: one frame later, not at all when the host
    // is inactive or destroyed first. The first calls of a run make nothing, as later ones do.
    [Theory]
    [InlineData("active", "ran@2")]
    [InlineData("inactive", "")]
    [InlineData("destroyed", "")]
    [InlineData("no host", "ran@2")]
    public void A_hosts_next_frame_call_runs_a_frame_later_while_the_host_lives_and_the_first_makes_nothing(string host, string expected)
    {
        _t.Step(); // frame 1
        var on = host == "no host" ? null : _host;
        if (host == "inactive") _host.SceneObject.SetActive(false);
        Action call = () => _log.Add($"ran@{Time.FrameCount}");
        var bytes = ThreadBytes.Of(() => EngineRuntime.Current.Routines.NextFrame(on, call));
        if (host == "destroyed") SceneObject.DestroyImmediate(_host.SceneObject);
        _t.Step(3);
        Assert.Equal(expected, string.Join(" ", _log));
        if (host != "inactive") Assert.Equal(0, bytes);
    }

    // A routine body that waits a frame and ends; armed again for the next start of its kept routine.
    private sealed class OneFrame : System.Collections.IEnumerator
    {
        private bool _moved;
        public object? Current => null;
        public bool MoveNext() => !_moved && (_moved = true);
        public void Reset() => _moved = false;
    }

    // Each routine ran alone before; then all run at once, a new high of running routines: the list holding them
    // already has the room.
    [Fact]
    public void Many_kept_routines_started_at_once_for_the_first_time_make_nothing()
    {
        var routines = EngineRuntime.Current.Routines;
        var bodies = Enumerable.Range(0, 100).Select(_ => new OneFrame()).ToArray();
        var kept = new Routine[bodies.Length];
        for (var i = 0; i < bodies.Length; i++)
        {
            kept[i] = routines.Start(null, bodies[i], null);
            _t.Step(2);
            Assert.True(kept[i].IsDone);
        }
        var running = 0;
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < bodies.Length; i++)
            {
                bodies[i].Reset();
                routines.Start(null, bodies[i], kept[i]);
            }
            running = routines.Count;
            _t.Step(2);
        });
        Assert.Equal(bodies.Length, running);
        Assert.Equal(0, bytes);
        Assert.All(kept, r => Assert.True(r.IsDone));
    }
}
