using BenchmarkDotNet.Attributes;
using Main;

namespace Bench;

/// <summary>
/// One take and one give-back of a pooled record, 1,000 per operation batch: the class-object pool (with its check
/// against a second give-back) beside the same per-type queue without that check.
/// </summary>
[MemoryDiagnoser]
public class ClassObjectPoolBench
{
    private const int Count = 1000;
    private sealed class Record { }

    private readonly ClassObjectPool _pool = new();
    private readonly Dictionary<Type, Queue<object?>> _queues = new();
    private readonly Record[] _taken = new Record[Count];

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Count; i++) _taken[i] = _pool.Dequeue<Record>();
        foreach (var r in _taken) _pool.Enqueue(r);
        _queues[typeof(Record)] = new Queue<object?>(_taken);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void UncheckedQueues()
    {
        for (var i = 0; i < Count; i++)
            lock (_queues) _taken[i] = _queues.TryGetValue(typeof(Record), out var q) && q.Count > 0 ? (Record)q.Dequeue()! : new Record();
        for (var i = 0; i < Count; i++)
            lock (_queues) if (_queues.TryGetValue(_taken[i].GetType(), out var q)) q.Enqueue(_taken[i]);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void ClassObjectPool()
    {
        for (var i = 0; i < Count; i++) _taken[i] = _pool.Dequeue<Record>();
        for (var i = 0; i < Count; i++) _pool.Enqueue(_taken[i]);
    }
}
