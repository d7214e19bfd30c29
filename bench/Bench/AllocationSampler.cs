using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// The runtime's allocation samples (one per ~100 KB allocated) by type name, while it is alive: where a steady
/// trickle of bytes goes once a long run has sampled it often enough.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, int> _types = new();

    public IReadOnlyDictionary<string, int> Types => _types;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword (0x1) at verbose level carries the allocation tick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        _types.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }

    public void Print(TextWriter to, int most = 10)
    {
        foreach (var (type, n) in _types.OrderByDescending(t => t.Value).Take(most)) to.WriteLine($"  sampled {n}x: {type}");
    }
}
