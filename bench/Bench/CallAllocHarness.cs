using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "call-alloc [--calls N] [--trace [--trace-objects]]": what one server call costs the main thread in bytes, against the local server.
/// First the HTTP layer alone (a small "/usr/biz" post): the bytes of the post itself (request, JSON, cipher, the
/// hand-off of its send) and of the frames' drains until its reply has been handed to its callback. Then in the
/// booted game the two calls a fight makes: a kill's death-count save (a counted role's kill) and the daily tasks'
/// progress sent in the late update, each from its call to its reply (the progress with the red-dot counts its answer
/// queues); then the bag's save batch through its 3-second delay. Every row measures or fails the report.
/// With --trace the layer's calls run under the allocation tracer, which prints the main thread's stacks. The calls are
/// read with collections held off (see <see cref="CollectionHold"/>); one a collection paused all the same, with no more
/// than an allocation buffer's bytes from the call to its reply, is left out, and each row's line says how many were
/// ("--unheld" lets collections run).
/// </summary>
public static class CallAllocHarness
{
    public static int Run(string[] args)
    {
        var calls = args.SkipWhile(a => a != "--calls").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(2000);
        var trace = args.Contains("--trace");
        // "--trace-objects": every object the traced calls make, each with its stack (a child run with the events on).
        s_traceObjects = args.Contains("--trace-objects");
        if (trace && s_traceObjects && !AllocationTracer.HasObjectEventsAtStart) return AllocationTracer.RunAgainWithObjectEvents("call-alloc", args);
        CollectionHold.Unheld = args.Contains("--unheld");
        Layer(calls, trace);
        Game(Math.Max(20, calls / 10), trace);
        return 0;
    }

    private static bool s_traceObjects;

    private static AllocationTracer Tracer() => new(Console.Out, s_traceObjects);

    private static void Layer(int calls, bool trace)
    {
        var b = new HttpRoundTripBench();
        b.Setup();
        try
        {
            b.MainThreadBytes(200);
            var (send, reply, paused) = b.MainThreadBytes(calls);
            if (paused.TooMany(calls)) Fail("HTTP layer post", paused);
            else Row("HTTP layer post", send, reply, paused: paused);
            if (!trace) return;
            Console.WriteLine($"HTTP layer: {calls * 10} posts under the allocation tracer");
            using var tracer = Tracer();
            b.MainThreadBytes(calls * 10);
        }
        finally { b.Cleanup(); }
    }

    private static void Game(int calls, bool trace)
    {
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        var data = Path.Combine(Path.GetTempPath(), "tamsel-callalloc-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "call-alloc" };
        using var host = new HeadlessHost(options);
        host.Initialize();
        var server = BenchGame.StartServer(data);
        var entered = false;
        // A line sink, as the game's own are: a string sink would make each line's string in the frames measured.
        void OnLine(LogLine m) { if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered = true; }
        EngineLog.LineLogged += OnLine;
        try
        {
            global::Main.BootScene.Load();
            if (!host.StepUntil(() => entered, 20_000)) throw new TimeoutException("the first map was not entered");
            host.Step(900);
            var probe = new Engine.Diagnostics.AllocationProbe();
            host.Runtime.Allocations = probe;

            var maps = WorldStores.Instance.MapDataMgr;
            var role = DataTableManager.Instance?.Proto_Role?.GetList().FirstOrDefault(r => r.Quality >= TamselScript.WorldModule.Enemy.CmdEnemyDeadDrop.CountDeathsFrom);
            if (role is null) Console.WriteLine("RATIO|main-thread bytes per server call, death-count save|could not measure: no role counts its deaths|—|—|0 B");
            else
            {
                var measured = Calls(host, probe, calls, () => maps.AddRoleDeath(role.Id), () => !maps.IsSaving(MapDataMgr.RoleDeadTimesKey));
                if (measured is { } m) Row("death-count save", m.Send, m.Reply, m.Largest, m.Paused);
                else Console.WriteLine("RATIO|main-thread bytes per server call, death-count save|could not measure: a save did not end|—|—|0 B");
                if (trace)
                {
                    Console.WriteLine($"death-count save: {calls * 50} saves under the allocation tracer");
                    using var tracer = Tracer();
                    Calls(host, probe, calls * 50, () => maps.AddRoleDeath(role.Id), () => !maps.IsSaving(MapDataMgr.RoleDeadTimesKey));
                }
            }

            if (GameEntry.DailyTask is not { } daily) Console.WriteLine("RATIO|main-thread bytes per server call, daily-task progress|could not measure: no daily-task service|—|—|0 B");
            else
            {
                // A kill's progress, sent by the late update's flush; once every task of the kind is settled nothing goes out.
                void Progress()
                {
                    daily.AddProgress(DailyTaskKind.Enemy, 1, 0);
                    daily.Flush();
                }
                var measured = Calls(host, probe, calls, Progress, () => daily.BatchIdle && !TamselScript.UI.RedDotSystem.Instance.IsApplying, sent: () => !daily.BatchIdle, parts: RedDotParts);
                if (measured is { } m) Row("daily-task progress", m.Send, m.Reply, m.Largest, m.Paused);
                else Console.WriteLine("RATIO|main-thread bytes per server call, daily-task progress|could not measure: no progress went out (every kill task settled)|—|—|0 B");
                if (trace && measured is not null)
                {
                    Console.WriteLine($"daily-task progress: {calls * 50} sends under the allocation tracer");
                    using var tracer = Tracer();
                    Calls(host, probe, calls * 50, Progress, () => daily.BatchIdle && !TamselScript.UI.RedDotSystem.Instance.IsApplying, sent: () => !daily.BatchIdle, parts: RedDotParts);
                }
            }
            BagFlush(host, probe, calls, trace);
            host.Runtime.Allocations = null;
        }
        finally
        {
            EngineLog.LineLogged -= OnLine;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // The bag's delayed batch of three counts (what a kill's drops leave), from the changes through the bag's own
    // 3-second delay on the main thread to the batch's answer. A bag of its own on the game's hub.
    private static void BagFlush(HeadlessHost host, Engine.Diagnostics.AllocationProbe probe, int calls, bool trace)
    {
        if (GameEntry.NetData is not { } hub) { Console.WriteLine("RATIO|main-thread bytes per server call, bag save flush|could not measure: no hub|—|—|0 B"); return; }
        var bag = new BagMgr(hub);
        var n = 0;
        void Changes()
        {
            n++;
            bag.RecordMutation(1, 1, n % 500, 1, TamselScript.ItemModule.ItemChangeReason.Drops, false);
            bag.RecordMutation(2, 2, n % 500, 1, TamselScript.ItemModule.ItemChangeReason.Drops, false);
            bag.RecordMutation(3, 3, n % 500, 1, TamselScript.ItemModule.ItemChangeReason.Drops, false);
        }
        var measured = Calls(host, probe, calls, Changes, () => !bag.FlushScheduled, parts: LaterParts);
        if (measured is { } m) Row("bag save flush", m.Send, m.Reply, m.Largest, m.Paused);
        else Console.WriteLine("RATIO|main-thread bytes per server call, bag save flush|could not measure: a flush did not end, or its delay did not run|—|—|0 B");
        if (trace && measured is not null)
        {
            Console.WriteLine($"bag save flush: {calls * 5} flushes under the allocation tracer");
            using var tracer = Tracer();
            Calls(host, probe, calls * 5, Changes, () => !bag.FlushScheduled, parts: LaterParts);
        }
    }

    // The frame parts a call's work runs in: the network drain (answers), the main thread's later actions (the bag's
    // delay, named by the class that asked for it), the red-dot queue's routine (what an answer's checks queue).
    // Parts are named by the routine body's class.
    private static readonly string[] NetworkParts = ["network"];
    private static readonly string[] LaterParts = ["network", nameof(BagMgr)];
    private static readonly string[] RedDotParts = ["network", "ApplyQueue"];

    // Each call made between frames, then frames until it ended: the call's own bytes and the bytes of the named parts
    // of those frames (the work the call left to them), per call, over the calls that went out; collections held off
    // from the call to its reply, and a call one paused all the same left out when it may be the pause's alone. Null
    // when one never ended, or a named part never ran (a renamed body would measure nothing).
    private static (double Send, double Reply, long Largest, PausedTally Paused)? Calls(HeadlessHost host, Engine.Diagnostics.AllocationProbe probe, int calls, Action call, Func<bool> ended,
        Func<bool>? sent = null, string[]? parts = null)
    {
        parts ??= NetworkParts;
        long send = 0, reply = 0, largest = 0;
        var counted = 0;
        var paused = new PausedTally();
        for (var i = 0; i < calls + 10; i++)
        {
            CollectionHold.Renew();
            var pauses = CollectionHold.Pauses();
            var before = GC.GetAllocatedBytesForCurrentThread();
            call();
            var own = GC.GetAllocatedBytesForCurrentThread() - before;
            if (sent is not null && !sent()) continue;
            var drained = Sum(probe, parts);
            if (!host.StepUntil(ended, 2_000))
            {
                CollectionHold.Release();
                return null;
            }
            var pausedCall = CollectionHold.Pauses() != pauses;
            // Ten warm calls first, then the counted ones.
            if (i < 10) continue;
            if (!paused.Counts(own + Sum(probe, parts) - drained, pausedCall, $"call {i - 10}")) continue;
            counted++;
            send += own;
            var answered = Sum(probe, parts) - drained;
            reply += answered;
            largest = Math.Max(largest, own + answered);
        }
        CollectionHold.Release();
        foreach (var part in parts)
            if (!probe.Parts.ContainsKey(part)) return null;
        return counted == 0 ? null : (send / (double)counted, reply / (double)counted, largest, paused);
    }

    private static long Sum(Engine.Diagnostics.AllocationProbe probe, string[] parts)
    {
        long sum = 0;
        foreach (var part in parts) sum += probe.Parts.GetValueOrDefault(part);
        return sum;
    }

    // The largest single call shows a one-off (a task the call completed, a list that grew) apart from a steady cost.
    private static void Row(string what, double send, double reply, long largest = -1, PausedTally? paused = null)
    {
        if (paused is not null && paused.TooMany(paused.Readings))
        {
            Fail(what, paused);
            return;
        }
        var one = largest < 0 ? "" : FormattableString.Invariant($" (the largest one call: {largest} B)");
        Console.WriteLine(FormattableString.Invariant($"{what}: {send:0} B in the call, {reply:0} B in the frames' drains to its reply{one}"));
        if (paused is not null) Console.WriteLine("  " + paused.Line("calls"));
        Console.WriteLine(FormattableString.Invariant($"ALLOC call_{what.Replace(' ', '_')} {send + reply:0}"));
    }

    // A row whose calls a collection mostly paused fails rather than reading the few left.
    private static void Fail(string what, PausedTally paused)
    {
        Console.WriteLine($"RATIO|main-thread bytes per server call, {what}|could not measure: a collection paused {paused.LeftOut} of its {paused.Readings} calls|—|—|0 B");
        Console.WriteLine("  " + paused.Line("calls"));
    }
}

/// <summary>What <see cref="CallAllocHarness"/> reads of the HTTP round-trip bench.</summary>
public partial class HttpRoundTripBench
{
    /// <summary>
    /// <paramref name="calls"/> posts one after another, each drained until answered: the calling thread's bytes in the post and
    /// in the drains, per call.
    /// </summary>
    internal (double Send, double Reply, PausedTally Paused) MainThreadBytes(int calls)
    {
        long send = 0, reply = 0;
        var counted = 0;
        var paused = new PausedTally();
        var answered = false;
        Action<JsonObject> done = _ => answered = true;
        for (var i = 0; i < calls; i++)
        {
            answered = false;
            var body = (JsonObject)_callBody.DeepClone();
            // Collections held off from the post to its answer; a post one paused all the same is known.
            CollectionHold.Renew();
            var pauses = CollectionHold.Pauses();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _net.PostJson(_server.Server.BaseUrl, "/usr/biz", body, HttpNetworkSystem.RetryPolicy.Ignore, done, null);
            var posted = GC.GetAllocatedBytesForCurrentThread();
            while (!answered)
            {
                _net.Update();
                Thread.SpinWait(20);
            }
            var end = GC.GetAllocatedBytesForCurrentThread();
            if (!paused.Counts(end - before, CollectionHold.Pauses() != pauses, $"post {i}")) continue;
            send += posted - before;
            reply += end - posted;
            counted++;
        }
        CollectionHold.Release();
        return counted == 0 ? (0, 0, paused) : (send / (double)counted, reply / (double)counted, paused);
    }
}
