using BenchmarkDotNet.Attributes;
using Main;

namespace Bench;

/// <summary>One dispatch to 10,000 handlers on one key of the common bus; goal: no allocation per dispatch.</summary>
[MemoryDiagnoser]
public class EventDispatchBench
{
    private const string Key = CommonEventDefine.HpChange;
    private readonly CommonEvent _bus = new();
    private readonly object _arg = new();
    private int _calls;

    [Params(10_000)]
    public int Handlers;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Handlers; i++) _bus.AddListener(Key, OnEvent);
        // Other keys in the map, as in a running game.
        for (var i = 0; i < 100; i++) _bus.AddListener("Other" + i, OnEvent);
    }

    private void OnEvent(object? userData) => _calls++;

    [Benchmark]
    public int Dispatch()
    {
        _bus.Dispatch(Key, _arg);
        return _calls;
    }
}
