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
/// stacks. A steady trickle needs many frames to be sampled often: run the measured loop long. With
/// <c>everyObject</c> the runtime reports objects as they are made (up to ~100 per type a second, each with its
/// stack): a rare 40 B object is seen the first time it is made, at the cost of a slow allocation path while open.
/// </summary>
public sealed class AllocationTracer(TextWriter to, bool everyObject = false) : EventPipeTrace(
    [new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose,
        (long)(everyObject ? ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.GCSampledObjectAllocationHigh | ClrTraceEventParser.Keywords.Type : ClrTraceEventParser.Keywords.GC))],
    Environment.ProcessId, "alloc")
{
    private readonly bool _mainOnly = OperatingSystem.IsLinux() && Environment.CurrentManagedThreadId == 1;
    private readonly bool _everyObject = everyObject;

    /// <summary>
    /// Objects are reported as they are made only by a runtime that had the keyword on from its start (it then picks
    /// the allocation path that reports them): the environment a process needs for <c>everyObject</c>.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> ObjectEventsAtStart = new Dictionary<string, string>
    {
        ["DOTNET_EnableEventPipe"] = "1",
        ["DOTNET_EventPipeOutputPath"] = "/dev/null",
        ["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x200000:5",
    };

    public static bool HasObjectEventsAtStart => Environment.GetEnvironmentVariable("DOTNET_EnableEventPipe") == "1";

    /// <summary>Runs this bench's command again in a child started with <see cref="ObjectEventsAtStart"/>; answers its exit code.</summary>
    public static int RunAgainWithObjectEvents(string command, string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(typeof(AllocationTracer).Assembly.Location);
        start.ArgumentList.Add(command);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in ObjectEventsAtStart) start.Environment[name] = value;
        using var child = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("the traced run could not start");
        child.WaitForExit();
        return child.ExitCode;
    }

    // The event's type id is the type's handle in this very process.
    private static string TypeOf(ulong id)
    {
        try { return Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr((nint)id))?.FullName ?? $"type {id:x}"; }
        catch (ArgumentException) { return $"type {id:x}"; }
    }

    /// <summary>Only objects made under a method whose full name holds this (a frame step's, a class's), all listed.</summary>
    public string? Under { get; init; }

    private static bool Within(TraceCallStack? stack, string under)
    {
        for (var s = stack; s is not null; s = s.Caller)
            if (s.CodeAddress.FullMethodName?.Contains(under, StringComparison.Ordinal) == true) return true;
        return false;
    }

    protected override void Print(TraceLog log)
    {
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        var byCaller = new Dictionary<string, int>(StringComparer.Ordinal);
        var samples = 0;
        var typeNames = new Dictionary<ulong, string>();
        if (_everyObject)
            foreach (var e in log.Events)
                if (e is GCBulkTypeTraceData types)
                    for (var i = 0; i < types.Count; i++) typeNames[types.Values(i).TypeID] = types.Values(i).TypeName;
        foreach (var e in log.Events)
        {
            string typeName;
            if (e is GCAllocationTickTraceData tick && !_everyObject) typeName = tick.TypeName;
            else if (e is GCSampledObjectAllocationTraceData made && _everyObject) typeName = (typeNames.GetValueOrDefault(made.TypeID) ?? TypeOf(made.TypeID)) + $" ({made.TotalSizeForTypeSample} B)";
            else continue;
            if (_mainOnly && !OnMainThread(e, Environment.ProcessId)) continue;
            if (Under is { } under && !Within(e.CallStack(), under)) continue;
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
            // The harness's own bookkeeping between readings (a traced row's figures) is not the game's, and would
            // crowd the game's one-off objects out of the list.
            if (stack.Count > 0 && (stack[0].StartsWith("Bench.SteadyRow", StringComparison.Ordinal) || stack[0].StartsWith("Engine.Diagnostics.AllocationProbe", StringComparison.Ordinal)))
            {
                samples--;
                continue;
            }
            var at = caller ?? "(no game frame) " + stack.FirstOrDefault();
            byCaller[at] = byCaller.GetValueOrDefault(at) + 1;
            var key = typeName + "\n      " + string.Join("\n      ", stack);
            groups[key] = groups.GetValueOrDefault(key) + 1;
        }
        to.WriteLine($"  allocation samples: {samples}{(_mainOnly ? " on the main thread" : " in the process")}");
        foreach (var (key, count) in groups.OrderByDescending(g => g.Value).Take(Under is null && !_everyObject ? 25 : 1000)) to.WriteLine($"    {count}x {key}");
        to.WriteLine("  by the first game frame on the stack:");
        foreach (var (key, count) in byCaller.OrderByDescending(g => g.Value).Take(40)) to.WriteLine($"    {count}x {key}");
    }
}
