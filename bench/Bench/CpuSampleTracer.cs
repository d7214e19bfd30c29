using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;

namespace Bench;

/// <summary>
/// Where the main thread's time goes while it is open: the runtime's stack samples (one a millisecond per thread) of
/// this process; on <see cref="Dispose"/> the main thread's samples are summed by method, the method on top
/// (self) and every method on the stack (total), the game's own methods only in the second list.
/// </summary>
public sealed class CpuSampleTracer : IDisposable
{
    private readonly EventPipeSession _session;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"tamsel-cpu-{Guid.NewGuid():N}.nettrace");
    private readonly Task _copy;
    private readonly TextWriter _to;

    private readonly int _thread = Environment.ProcessId;

    private CpuSampleTracer(TextWriter to, string file, int thread)
    {
        _to = to;
        _file = file;
        _thread = thread;
        _session = null!;
        _copy = Task.CompletedTask;
    }

    /// <summary>
    /// Prints the profile of a trace another process wrote (DOTNET_EnableEventPipe=1 with the sample profiler on);
    /// on Linux its main thread's id is its process id.
    /// </summary>
    public static void PrintFile(string file, int mainThread, TextWriter to) => new CpuSampleTracer(to, file, mainThread).Print();

    public CpuSampleTracer(TextWriter to)
    {
        _to = to;
        var client = new DiagnosticsClient(Environment.ProcessId);
        EventPipeProvider[] providers =
        [
            new("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational),
            new(ClrTraceEventParser.ProviderName, EventLevel.Informational, (long)(ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader)),
        ];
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
        var self = new Dictionary<string, int>(StringComparer.Ordinal);
        var total = new Dictionary<string, int>(StringComparer.Ordinal);
        var samples = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in log.Events)
        {
            if (e.ProviderName != "Microsoft-DotNETCore-SampleProfiler" || e.ThreadID != _thread) continue;
            var stack = e.CallStack();
            if (stack is null) continue;
            // A thread waiting in managed code is sampled too; only samples that ran count.
            var top = stack.CodeAddress.FullMethodName;
            samples++;
            self[top] = self.GetValueOrDefault(top) + 1;
            seen.Clear();
            for (var s = stack; s is not null; s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name) || !seen.Add(name)) continue;
                total[name] = total.GetValueOrDefault(name) + 1;
            }
        }
        _to.WriteLine($"  main-thread samples: {samples} (about a millisecond each)");
        _to.WriteLine("  self:");
        foreach (var (m, n) in self.OrderByDescending(x => x.Value).Take(25)) _to.WriteLine($"    {n,6} {m}");
        _to.WriteLine("  total (the game's and the engine's methods):");
        foreach (var (m, n) in total.Where(x => !x.Key.StartsWith("System.", StringComparison.Ordinal) && !x.Key.StartsWith("Microsoft.", StringComparison.Ordinal) && x.Key.Length > 0)
                     .OrderByDescending(x => x.Value).Take(60)) _to.WriteLine($"    {n,6} {m}");
    }
}
