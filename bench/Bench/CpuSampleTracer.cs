using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;

namespace Bench;

/// <summary>
/// Where a main thread's time goes: the runtime's stack samples (one a millisecond per thread, waiting ones too) of
/// a process while the tracer is open; on <see cref="EventPipeTrace.Dispose"/> its main thread's samples are summed by
/// method, the method on top (self) and every method on the stack (total, the game's and the engine's only).
/// </summary>
public sealed class CpuSampleTracer : EventPipeTrace
{
    private static readonly EventPipeProvider[] s_providers =
    [
        new("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational),
        new(ClrTraceEventParser.ProviderName, EventLevel.Informational, (long)(ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader)),
    ];

    private readonly TextWriter _to;
    private readonly int _pid;

    /// <summary>Samples a process (this one by default) from now until disposed.</summary>
    public CpuSampleTracer(TextWriter to, int? pid = null) : base(s_providers, pid ?? Environment.ProcessId, "cpu")
    {
        _to = to;
        _pid = pid ?? Environment.ProcessId;
    }

    private CpuSampleTracer(TextWriter to, string file, int pid) : base(file)
    {
        _to = to;
        _pid = pid;
    }

    /// <summary>Prints a trace file another process wrote with the sample profiler on.</summary>
    public static void PrintFile(string file, int pid, TextWriter to) => new CpuSampleTracer(to, file, pid).PrintFile();

    protected override void Print(TraceLog log)
    {
        var self = new Dictionary<string, int>(StringComparer.Ordinal);
        var total = new Dictionary<string, int>(StringComparer.Ordinal);
        var samples = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in log.Events)
        {
            if (e.ProviderName != "Microsoft-DotNETCore-SampleProfiler" || !OnMainThread(e, _pid) || e.CallStack() is not { } stack) continue;
            samples++;
            var top = stack.CodeAddress.FullMethodName;
            self[top] = self.GetValueOrDefault(top) + 1;
            seen.Clear();
            for (var s = stack; s is not null; s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (!string.IsNullOrEmpty(name) && seen.Add(name)) total[name] = total.GetValueOrDefault(name) + 1;
            }
        }
        _to.WriteLine($"  main-thread samples: {samples} (about a millisecond each; a blank name is native code)");
        _to.WriteLine("  self:");
        foreach (var (m, n) in self.OrderByDescending(x => x.Value).Take(25)) _to.WriteLine($"    {n,6} {m}");
        _to.WriteLine("  total (the game's and the engine's methods):");
        foreach (var (m, n) in total.Where(x => !x.Key.StartsWith("System.", StringComparison.Ordinal) && !x.Key.StartsWith("Microsoft.", StringComparison.Ordinal))
                     .OrderByDescending(x => x.Value).Take(60)) _to.WriteLine($"    {n,6} {m}");
    }
}
