using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using TamselFramework;

namespace Bench;

/// <summary>
/// One pass of the timer manager with 10,000 timers: all of them due every frame (endless, one frame apart),
/// or none due (the cost of a frame without due timers).
/// </summary>
[MemoryDiagnoser]
public class TimerTickBench
{
    private const double Frame = 1.0 / 60.0;
    private HeadlessHost _host = null!;
    private TimeManager _timers = null!;
    private double _now;
    private int _fired;

    [Params(10_000)]
    public int Timers;

    [Params(true, false)]
    public bool AllDue;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "tamsel-bench") });
        _timers = new TimeManager();
        Action<int> onUpdate = _ => _fired++;
        for (var i = 0; i < Timers; i++)
            _timers.CreateTimeAction(AllDue ? 0f : 3600f, null, AllDue ? (float)Frame : 3600f, -1, onUpdate, null);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Tick()
    {
        _now += Frame;
        EngineRuntime.Current.Clock.BeginFrame(Frame, _now);
        _timers.OnUpdate();
        return _fired;
    }
}
