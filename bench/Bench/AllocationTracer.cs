using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Bench;

/// <summary>
/// Where the main thread's bytes come from, with call stacks: the runtime's allocation samples (one per ~100 KB a
/// thread allocates) with their stacks while the tracer is open; on <see cref="EventPipeTrace.Dispose"/> the main
/// thread's samples (Linux: other threads' too elsewhere) are grouped by type and the first game frames of their
/// stacks. A steady trickle needs many frames to be sampled often: run the measured loop long.
/// </summary>
public sealed class AllocationTracer(TextWriter to) : EventPipeTrace(
    [new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose, (long)ClrTraceEventParser.Keywords.GC)],
    Environment.ProcessId, "alloc")
{
    private readonly bool _mainOnly = OperatingSystem.IsLinux() && Environment.CurrentManagedThreadId == 1;

    protected override void Print(TraceLog log)
    {
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        var byCaller = new Dictionary<string, int>(StringComparer.Ordinal);
        var samples = 0;
        foreach (var e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick || (_mainOnly && !OnMainThread(e, Environment.ProcessId))) continue;
            samples++;
            var stack = new List<string>();
            string? caller = null;
            for (var s = e.CallStack(); s is not null && (stack.Count < 7 || caller is null); s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name) || name.StartsWith("System.", StringComparison.Ordinal) && stack.Count == 0) continue;
                // The first frame of the game's own code: where a fix would go, however deep the library's frames run.
                if (caller is null && (name.StartsWith("Tamsel", StringComparison.Ordinal) || name.StartsWith("Main.", StringComparison.Ordinal))) caller = name[..Math.Min(name.Length, 160)];
                if (stack.Count < 7) stack.Add(name);
            }
            var at = caller ?? "(no game frame) " + stack.FirstOrDefault();
            byCaller[at] = byCaller.GetValueOrDefault(at) + 1;
            var key = tick.TypeName + "\n      " + string.Join("\n      ", stack);
            groups[key] = groups.GetValueOrDefault(key) + 1;
        }
        to.WriteLine($"  allocation samples: {samples}{(_mainOnly ? " on the main thread" : " in the process")}");
        foreach (var (key, count) in groups.OrderByDescending(g => g.Value).Take(25)) to.WriteLine($"    {count}x {key}");
        to.WriteLine("  by the first game frame on the stack:");
        foreach (var (key, count) in byCaller.OrderByDescending(g => g.Value).Take(40)) to.WriteLine($"    {count}x {key}");
    }
}
