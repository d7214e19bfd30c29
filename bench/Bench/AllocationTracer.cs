using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Bench;

/// <summary>
/// Where the main thread's bytes come from, with call stacks: an event-pipe session on this process takes the
/// runtime's allocation samples (one per ~100 KB a thread allocates) with their stacks while it is open; on
/// <see cref="Dispose"/> the samples of the given thread are grouped by type and the first game frames of their
/// stacks. A steady trickle needs many frames to be sampled often: run the measured loop long.
/// </summary>
public sealed class AllocationTracer : IDisposable
{
    private readonly EventPipeSession _session;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"tamsel-alloc-{Guid.NewGuid():N}.nettrace");
    private readonly Task _copy;
    private readonly TextWriter _to;
    private readonly int _threadId;
    private readonly bool _mainOnly = OperatingSystem.IsLinux() && Environment.CurrentManagedThreadId == 1;

    public AllocationTracer(TextWriter to)
    {
        _to = to;
        _threadId = Environment.CurrentManagedThreadId;
        var client = new DiagnosticsClient(Environment.ProcessId);
        var providers = new[]
        {
            new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose, (long)(ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.GCSampledObjectAllocationHigh)),
        };
        _session = client.StartEventPipeSession(providers, requestRundown: true);
        var file = File.Create(_file);
        _copy = Task.Run(() => { using (file) _session.EventStream.CopyTo(file); });
    }

    public void Dispose()
    {
        _session.Stop();
        _copy.Wait();
        _session.Dispose();
        try { Print(); }
        finally
        {
            foreach (var f in new[] { _file, Path.ChangeExtension(_file, ".etlx") })
                try { File.Delete(f); } catch (IOException) { }
        }
    }

    private void Print()
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(_file);
        using var log = new TraceLog(etlx);
        var groups = new Dictionary<string, (int Count, long Bytes)>(StringComparer.Ordinal);
        var samples = 0;
        foreach (var e in log.Events)
        {
            string typeName; long amount;
            if (e is GCAllocationTickTraceData tick) { typeName = tick.TypeName; amount = tick.AllocationAmount64; }
            else if (e is GCSampledObjectAllocationTraceData so) { typeName = $"obj 0x{so.TypeID:x}"; amount = so.TotalSizeForTypeSample; }
            else continue;
            // On Linux the main thread's id is the process id; other threads' samples (the server's) are left out.
            if (_mainOnly && e.ThreadID != Environment.ProcessId) continue;
            samples++;
            var stack = new List<string>();
            for (var s = e.CallStack(); s is not null && stack.Count < 7; s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name) || name.StartsWith("System.", StringComparison.Ordinal) && stack.Count == 0) continue;
                stack.Add(name);
            }
            var key = typeName + "\n      " + string.Join("\n      ", stack);
            var g = groups.GetValueOrDefault(key);
            groups[key] = (g.Count + 1, g.Bytes + amount);
        }
        _to.WriteLine($"  allocation samples: {samples} {(_mainOnly ? "on the main thread" : $"thread {_threadId} and the rest of the process")}");
        foreach (var (key, (count, _)) in groups.OrderByDescending(g => g.Value.Count).Take(25))
            _to.WriteLine($"    {count}x {key}");
    }
}
