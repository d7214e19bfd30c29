using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;

namespace Bench;

/// <summary>
/// Where a main thread's time goes: the runtime's stack samples (one a millisecond per thread, waiting ones too) of
/// a process while the tracer is open; on <see cref="EventPipeTrace.Dispose"/> its main thread's samples are summed by
/// method, the method on top (self) and every method on the stack (total, the game's and the engine's only).
/// A thread is sampled where it stops for the runtime, so a call out to native code (a clock read, a draw call)
/// gathers more samples than its time: small parts are better timed than sampled.
/// </summary>
public sealed class CpuSampleTracer : EventPipeTrace
{
    private static readonly EventPipeProvider[] s_providers =
    [
        new("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational),
        new(ClrTraceEventParser.ProviderName, EventLevel.Verbose, (long)(ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader | ClrTraceEventParser.Keywords.TypeDiagnostic)),
    ];

    private readonly TextWriter _to;
    private readonly int _pid;
    private readonly bool _allThreads;
    private readonly List<(DateTime From, DateTime To, string Label)> _spans = new();

    /// <summary>
    /// Counts only the samples taken between these local times (a slow frame's start and end, say); none given, all
    /// samples count.
    /// </summary>
    public void KeepSpan(DateTime from, DateTime to, string label) => _spans.Add((from, to, label));

    /// <summary>
    /// With spans kept, each call tree starts at this method (a sample without it on its stack is left out) and shows
    /// branches down to 1 % of its samples: a frame's small parts beside the device's wait.
    /// </summary>
    public string? Root { get; init; }

    /// <summary>Also lists the methods compiled on the main thread while the tracer was open, with no spans kept too.</summary>
    public bool ListCompiled { get; init; }

    /// <summary>
    /// With <see cref="ListCompiled"/>: each compiled method by its full name, how it was compiled and the calls that
    /// reached it, and the types the runtime loaded on the main thread with the time each took.
    /// </summary>
    public bool ListEach { get; init; }

    /// <summary>With <see cref="ListEach"/>, once printed: the names of the types loaded on the main thread, in the order first loaded.</summary>
    public IReadOnlyList<string> TypesLoaded { get; private set; } = [];

    private bool InSpans(DateTime at) => _spans.Count == 0 || SpanOf(at) >= 0;

    private int SpanOf(DateTime at)
    {
        for (var i = 0; i < _spans.Count; i++)
            if (at >= _spans[i].From && at <= _spans[i].To) return i;
        return -1;
    }

    /// <summary>Samples a process (this one by default) from now until disposed; its main thread, or with <paramref name="allThreads"/> every thread.</summary>
    public CpuSampleTracer(TextWriter to, int? pid = null, bool allThreads = false) : base(s_providers, pid ?? Environment.ProcessId, "cpu")
    {
        _to = to;
        _pid = pid ?? Environment.ProcessId;
        _allThreads = allThreads;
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
        // Spans of one label share a tree (the timed frames of one map, say).
        var byLabel = new Dictionary<string, Node>(StringComparer.Ordinal);
        var trees = _spans.Select(sp => byLabel.TryGetValue(sp.Label, out var n) ? n : byLabel[sp.Label] = new Node(sp.Label)).ToArray();
        var jitted = new List<string>();
        var each = new List<string>();
        var typeLoads = new TypeLoads();
        var startedStacks = new Dictionary<long, TraceCallStack>();
        var startedAt = new Dictionary<long, DateTime>();
        var compileMs = 0.0;
        var path = new List<string>();
        foreach (var e in log.Events)
        {
            if ((_spans.Count > 0 || ListCompiled) && e is Microsoft.Diagnostics.Tracing.Parsers.Clr.MethodLoadUnloadVerboseTraceData jit && OnMainThread(e, _pid) && InSpans(e.TimeStamp))
            {
                jitted.Add(jit.MethodNamespace + "." + jit.MethodName);
                if (ListEach)
                {
                    var ms = startedAt.Remove(jit.MethodID, out var from) ? (e.TimeStamp - from).TotalMilliseconds : double.NaN;
                    if (!double.IsNaN(ms)) compileMs += ms;
                    each.Add(Compiled(jit, ms, e.CallStack() ?? startedStacks.GetValueOrDefault(jit.MethodID)));
                }
            }
            // The load event comes without a stack; the start of its compile has the calls that reached it.
            if (ListEach && e is Microsoft.Diagnostics.Tracing.Parsers.Clr.MethodJittingStartedTraceData started && OnMainThread(e, _pid))
            {
                startedAt[started.MethodID] = e.TimeStamp;
                if (e.CallStack() is { } startStack) startedStacks[started.MethodID] = startStack;
            }
            if (ListEach && OnMainThread(e, _pid) && InSpans(e.TimeStamp)) typeLoads.Add(e);
            if (e.ProviderName != "Microsoft-DotNETCore-SampleProfiler" || !(_allThreads || OnMainThread(e, _pid)) || !InSpans(e.TimeStamp) || e.CallStack() is not { } stack) continue;
            samples++;
            if (trees.Length > 0)
            {
                path.Clear();
                for (var s = stack; s is not null; s = s.Caller) path.Add(Short(s.CodeAddress.FullMethodName));
                var from = Root is null ? path.Count - 1 : path.LastIndexOf(Root);
                if (from >= 0)
                {
                    var node = trees[SpanOf(e.TimeStamp)];
                    node.Count++;
                    for (var i = from; i >= 0; i--) node = node.Child(path[i]);
                }
            }
            var top = stack.CodeAddress.FullMethodName;
            self[top] = self.GetValueOrDefault(top) + 1;
            seen.Clear();
            for (var s = stack; s is not null; s = s.Caller)
            {
                var name = s.CodeAddress.FullMethodName;
                if (!string.IsNullOrEmpty(name) && seen.Add(name)) total[name] = total.GetValueOrDefault(name) + 1;
            }
        }
        _to.WriteLine($"  {(_allThreads ? "all threads'" : "main-thread")} samples: {samples} (about a millisecond each; a blank name is native code)");
        _to.WriteLine("  self:");
        foreach (var (m, n) in self.OrderByDescending(x => x.Value).Take(25)) _to.WriteLine($"    {n,6} {m}");
        _to.WriteLine("  total (the game's and the engine's methods):");
        foreach (var (m, n) in total.Where(x => !x.Key.StartsWith("System.", StringComparison.Ordinal) && !x.Key.StartsWith("Microsoft.", StringComparison.Ordinal))
                     .OrderByDescending(x => x.Value).Take(60)) _to.WriteLine($"    {n,6} {m}");
        if (_spans.Count == 0)
        {
            if (ListCompiled) PrintCompiled(jitted, 40);
            if (ListEach) PrintEach(each, compileMs, typeLoads);
            TypesLoaded = typeLoads.Names;
            return;
        }
        // Within chosen spans (a few slow frames) the calls as a tree, the branches of at least 3 % of the samples.
        foreach (var tree in byLabel.Values)
        {
            _to.WriteLine("  call tree (samples):");
            tree.Print(_to, Math.Max(2, tree.Count * (Root is null ? 4 : 1) / 100), 0);
        }
        PrintCompiled(jitted, 15);
    }

    private void PrintCompiled(List<string> jitted, int groups)
    {
        _to.WriteLine($"  methods compiled on the main thread{(_spans.Count > 0 ? " in the spans" : "")}: {jitted.Count}");
        foreach (var (ns, n) in jitted.GroupBy(m => m[..Math.Max(0, m.LastIndexOf('.'))]).Select(g => (g.Key, g.Count())).OrderByDescending(x => x.Item2).Take(groups))
            _to.WriteLine($"    {n,6} in {ns}");
    }

    private void PrintEach(List<string> each, double compileMs, TypeLoads types)
    {
        _to.WriteLine(FormattableString.Invariant($"  each method compiled on the main thread, {compileMs:F1} ms from the start of each compile to its end (tier, flags; the calls that reached it, nearest first):"));
        foreach (var m in each) _to.WriteLine("    " + m);
        types.Print(_to);
    }

    // One compiled method: its full name, how it was compiled, and the first managed callers on its stack.
    private static string Compiled(Microsoft.Diagnostics.Tracing.Parsers.Clr.MethodLoadUnloadVerboseTraceData jit, double ms, TraceCallStack? stack)
    {
        var name = FormattableString.Invariant($"{ms,6:F2} ms {jit.MethodNamespace}.{jit.MethodName} {jit.MethodSignature} [{jit.OptimizationTier}; {jit.MethodFlags}]");
        var callers = new List<string>();
        for (var s = stack; s is not null && callers.Count < 4; s = s.Caller)
        {
            var frame = s.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(frame)) continue;
            var shortName = Short(frame);
            if (callers.Count == 0 || callers[^1] != shortName) callers.Add(shortName);
        }
        if (stack is null) return name + " (no stack)";
        return callers.Count == 0 ? name + " (no managed caller)" : name + "\n        <- " + string.Join("\n        <- ", callers);
    }

    // The runtime's type loads on one thread, timed from start to stop; a load inside another counts apart from it.
    private sealed class TypeLoads
    {
        private readonly Dictionary<long, DateTime> _started = new();
        private readonly Dictionary<string, (int Count, double Ms)> _byType = new(StringComparer.Ordinal);
        private int _count;
        private double _totalMs;

        public List<string> Names => [.. _byType.Keys];
        private int _depth;
        private DateTime _outerFrom;

        public void Add(Microsoft.Diagnostics.Tracing.TraceEvent e)
        {
            if (e is Microsoft.Diagnostics.Tracing.Parsers.Clr.TypeLoadStartTraceData start)
            {
                if (_depth++ == 0) _outerFrom = e.TimeStamp;
                _started[start.TypeLoadStartID] = e.TimeStamp;
            }
            else if (e is Microsoft.Diagnostics.Tracing.Parsers.Clr.TypeLoadStopTraceData stop && _started.Remove(stop.TypeLoadStartID, out var from))
            {
                var ms = (e.TimeStamp - from).TotalMilliseconds;
                var (n, t) = _byType.GetValueOrDefault(stop.TypeName);
                _byType[stop.TypeName] = (n + 1, t + ms);
                _count++;
                if (--_depth == 0) _totalMs += (e.TimeStamp - _outerFrom).TotalMilliseconds;
            }
        }

        public void Print(TextWriter to)
        {
            to.WriteLine(FormattableString.Invariant($"  types loaded on the main thread: {_count} loads of {_byType.Count} types, {_totalMs:F1} ms outermost (each timed with the loads inside it):"));
            var generic = _byType.Where(static x => x.Key.Contains('`', StringComparison.Ordinal)).ToList();
            to.WriteLine(FormattableString.Invariant($"    of them generic instantiations: {generic.Count} types, {generic.Sum(static x => x.Value.Ms):F1} ms; arrays: {_byType.Count(static x => x.Key.EndsWith(']'))}"));
            foreach (var (type, (n, ms)) in _byType.OrderByDescending(x => x.Value.Ms).Take(80))
                to.WriteLine(FormattableString.Invariant($"    {ms,7:F2} ms {n,3}x {type}"));
        }
    }

    // A method's name without its parameter list.
    private static string Short(string name)
    {
        var paren = name.IndexOf('(');
        return string.IsNullOrEmpty(name) ? "(native)" : paren > 0 ? name[..paren] : name;
    }

    private sealed class Node(string name)
    {
        public int Count;
        public string Name => name;
        private readonly Dictionary<string, Node> _children = new(StringComparer.Ordinal);

        public Node Child(string child)
        {
            if (!_children.TryGetValue(child, out var node)) _children[child] = node = new Node(child);
            node.Count++;
            return node;
        }

        public void Print(TextWriter to, int least, int depth)
        {
            // A chain of single callers is printed flat: only where the samples split does the tree indent.
            var node = this;
            while (node._children.Count == 1 && node._children.Values.First().Count == node.Count) node = node._children.Values.First();
            to.WriteLine($"    {new string(' ', depth * 2)}{Count,5} {(ReferenceEquals(node, this) ? name : name + " … " + node.Name)}");
            foreach (var c in node._children.Values.Where(c => c.Count >= least).OrderByDescending(c => c.Count)) c.Print(to, least, depth + 1);
        }

    }
}
