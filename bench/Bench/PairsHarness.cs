using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// "pairs tables|http|http-bytes|socket|socket-profile|battle": side-by-side timings for the ratio report, each pair in one process with
/// its two paths timed in alternating blocks (A B B A ...), so a change of machine load hits both alike. Prints one
/// "RATIO|what|ours|baseline|ratio|goal" line per pair; the ratio is the baseline's time over ours (1.0: ours
/// costs what the baseline does), the median over the rounds.
/// </summary>
public static class PairsHarness
{
    public static int Run(string[] args)
    {
        foreach (var which in args)
        {
            switch (which)
            {
                case "tables": Tables(); break;
                case "http": Http(); break;
                case "http-bytes": HttpBytes(); break;
                case "socket": Socket(); break;
                case "socket-profile": SocketProfile(); break;
                case "socket-hops": SocketHops(); break;
                case "socket-batches": SocketBatches(args); return 0;
                case "socket-receive": SocketReceive(); break;
                case "socket-serve": SocketServe(); break;
                case "battle": Battle(); break;
                case "battle-curve": BattleCurve(); break;
                case "render-build": RenderBuild(); break;
                default: Console.Error.WriteLine($"pairs: unknown pair {which}"); return 2;
            }
        }
        return 0;
    }

    private static void Tables()
    {
        var b = new TableLoadBenchmarks { Rows = 20_000 };
        b.Setup();
        // Both sides are warmed past their tier-up first: three calls caught the emitted readers, compiled in tiers
        // like any method, before their optimised code while the span loop already had it.
        var (ours, span, ratio) = Interleave(() => b.SchemaReader(), () => b.SpanLoop(), rounds: 24, perBlock: 3, settle: true, warmCalls: 60);
        Line("tables, 43,000 rows in 43 files, against a span loop", Ms(ours), Ms(span), ratio, "≥ 0.95");
        foreach (var scale in new[] { 1, 2, 100 })
        {
            var c = new ContentTableBenchmarks { Scale = scale };
            c.Setup();
            var (rows, every, r) = Interleave(c.ReadAllRows, () => c.SpanLoop(), rounds: scale == 100 ? 10 : 20, perBlock: scale == 100 ? 1 : 20, settle: true);
            var times = scale == 1 ? "" : $" ×{scale}";
            Line($"the game's tables{times}: rows and indexes, against a span loop", Ms(rows), Ms(every), r, "≥ 0.95");
            var whole = Time(() => c.LoadAllTables(), scale == 100 ? 5 : 40);
            Line($"the game's tables{times}: the whole load with the post-load steps", Ms(whole), "—", double.NaN, scale == 1 ? "< 10 ms" : "—");
        }
    }

    private static double Time(Action run, int calls)
    {
        run();
        var times = new List<double>();
        for (var i = 0; i < calls; i++) times.Add(Block(run, 1));
        return Median(times);
    }

    private static void Http()
    {
        var b = new HttpRoundTripBench();
        b.Setup();
        try
        {
            foreach (var clients in new[] { 1, 8, 64 })
            {
                var perBlock = clients == 1 ? 40 : clients == 8 ? 10 : 3;
                // One client is the noisiest pair (a round trip is a few scheduler wake-ups), so it gets the most rounds.
                var (ours, bare, ratio) = Interleave(() => b.ClientStackPosts(clients), () => b.BarePosts(clients), rounds: clients == 1 ? 30 : 12, perBlock);
                Line($"HTTP round trip, {clients} client{(clients == 1 ? "" : "s")}, against a bare client (encrypt, decrypt, parse)", Ms(ours), Ms(bare), ratio, clients == 1 ? "≥ 0.9" : "—");
            }
        }
        finally { b.Cleanup(); }
    }

    // Bytes and CPU per call on each road, of the whole process (the server's share is the same on both roads, so
    // the difference is the client's own). Bytes do not depend on load; the CPU figure does, a little.
    private static void HttpBytes()
    {
        var b = new HttpRoundTripBench();
        b.Setup();
        try
        {
            const int calls = 2000;
            long Per(Action call)
            {
                for (var i = 0; i < 200; i++) call();
                var before = GC.GetTotalAllocatedBytes(precise: true);
                for (var i = 0; i < calls; i++) call();
                return (GC.GetTotalAllocatedBytes(precise: true) - before) / calls;
            }
            var ours = Per(() => b.ClientStackPosts(1));
            var bare = Per(() => b.BarePosts(1));
            // CPU of the whole process per call, each road waited for by a sleeping poll, so waiting costs next to nothing
            // and the same on both.
            double Cpu(Func<Func<bool>> start)
            {
                var process = Process.GetCurrentProcess();
                var before = process.TotalProcessorTime;
                for (var i = 0; i < calls; i++)
                {
                    var done = start();
                    while (!done()) Thread.Sleep(1);
                }
                process.Refresh();
                return (process.TotalProcessorTime - before).TotalMicroseconds / calls;
            }
            // A first pass each, so the figures hold no compiling of code only this way of waiting reaches.
            Cpu(b.StartClientStackPost);
            Cpu(b.StartBarePost);
            var oursCpu = Cpu(b.StartClientStackPost);
            var bareCpu = Cpu(b.StartBarePost);
            Line("CPU per HTTP round trip, whole process, 1 client, against a bare client", $"{oursCpu:0} µs", $"{bareCpu:0} µs", bareCpu / oursCpu, "—");
            Line("bytes per HTTP round trip, whole process, 1 client, against a bare client", $"{ours} B", $"{bare} B", (double)bare / ours, "—");
        }
        finally { b.Cleanup(); }
    }

    private static void Socket()
    {
        var b = new SocketRoundTripBench();
        b.Setup();
        try
        {
            const int oneByOne = 200;
            // Against the bare client and server doing the same work (the goals), and against a raw echo of the same
            // bytes that does none of it (framing, JSON, ids, a client's receive thread), to show what that work costs.
            // Under load a batch takes whole scheduler ticks (4 ms here), so the loaded rows take more rounds.
            // The CPU per message beside each side's rate; beside busy threads, without their spinning.
            void Rows(string load, string goal, int rounds, Func<double>? cpuClock = null)
            {
                var (ours, bare, ratio) = InterleaveCpu(b.SocketClientRequests, b.BareRequests, rounds, 1000, cpuClock);
                Line($"socket messages, pipelined{load}, against a bare client doing the same work", Rate(ours, 1000), Rate(bare, 1000), ratio, goal);
                var (oursRaw, raw, rawRatio) = Interleave(b.SocketClientRequests, b.RawSocketEcho, rounds, perBlock: 1);
                Line($"socket messages, pipelined{load}, against a raw echo of the bytes", Rate(oursRaw, 1000), Rate(raw, 1000), rawRatio, "—");
            }
            void OneRows(string load, int rounds, Func<double>? cpuClock = null)
            {
                var (one, bareOne, oneRatio) = InterleaveCpu(() => b.SocketClientOneAtATime(oneByOne), () => b.BareOneAtATime(oneByOne), rounds, oneByOne, cpuClock);
                Line($"socket messages, one at a time{load}, against a bare client doing the same work", Rate(one, oneByOne), Rate(bareOne, oneByOne), oneRatio, "≥ 0.9");
                var (oneRaw, rawOne, rawRatio) = Interleave(() => b.SocketClientOneAtATime(oneByOne), () => b.RawSocketOneAtATime(oneByOne), rounds, perBlock: 1);
                Line($"socket messages, one at a time{load}, against a raw echo of the bytes", Rate(oneRaw, oneByOne), Rate(rawOne, oneByOne), rawRatio, "—");
            }
            // The rounds' ratios spread wide (a middle half of 0.7-1.2 in one run at load 30-60), so the median takes many.
            OneRows("", 120);
            Rows("", "≥ 1.0", 160);
            // The same with every core kept busy by threads of this process: a loaded machine, whatever else runs.
            using (var busy = new BusyThreads(Environment.ProcessorCount))
            {
                OneRows($", {Environment.ProcessorCount} busy threads beside", 40, busy.OthersSeconds);
                Rows($", {Environment.ProcessorCount} busy threads beside", "≥ 1.0", 100, busy.OthersSeconds);
            }
            // What each road costs the machine, waiting included (spinning shows here, not in the times), the roads'
            // batches in turns so that a change of load falls on both alike.
            (double Ours, double Bare) Cpu(Action ours, Action bare, int messages)
            {
                var (oursCount, bareCount) = (new CpuCount(ours), new CpuCount(bare));
                for (var i = 0; i < 50; i++)
                    if (i % 2 == 0) { oursCount.Run(); bareCount.Run(); }
                    else { bareCount.Run(); oursCount.Run(); }
                return (oursCount.MicrosPer(messages), bareCount.MicrosPer(messages));
            }
            var (oneCpu, bareOneCpu) = Cpu(() => b.SocketClientOneAtATime(oneByOne), () => b.BareOneAtATime(oneByOne), oneByOne);
            Line("CPU per socket message one at a time, whole process, against the bare client", $"{oneCpu:0.0} µs", $"{bareOneCpu:0.0} µs", bareOneCpu / oneCpu, "—");
            var (oursCpu, bareCpu) = Cpu(b.SocketClientRequests, b.BareRequests, 1000);
            Line("CPU per pipelined socket message, whole process, against the bare client", $"{oursCpu:0.0} µs", $"{bareCpu:0.0} µs", bareCpu / oursCpu, "—");
        }
        finally { b.Cleanup(); }
    }

    /// <summary>
    /// <see cref="Interleave"/> with each side's CPU time per message beside its time (the whole process's, waiting
    /// and spinning included, counted over that side's blocks only), so a side that buys its time with cores shows;
    /// read off <paramref name="cpuClock"/> where given (the process's threads but the ones that only load the machine).
    /// </summary>
    private static ((double Seconds, double CpuMicros) Ours, (double Seconds, double CpuMicros, string Spread) Baseline, double Ratio) InterleaveCpu(Action ours, Action baseline, int rounds, int messages, Func<double>? cpuClock = null)
    {
        var (oursCpu, baseCpu) = (new CpuCount(ours, cpuClock), new CpuCount(baseline, cpuClock));
        var (o, b, ratios) = InterleaveRounds(oursCpu.Run, baseCpu.Run, rounds, perBlock: 1);
        var none = ThreadCpuClock.Available ? 0 : double.NaN;
        return ((o, oursCpu.MicrosPer(messages) + none), (b, baseCpu.MicrosPer(messages) + none, Spread(ratios)), Median(ratios));
    }

    // The rounds' ratios around their median (the middle half and the extremes), and the machine's load as the row
    // ends: one run's median says little where the same build swings from round to round.
    private static string Spread(List<double> ratios)
    {
        var s = ratios.Order().ToList();
        var load = File.Exists("/proc/loadavg") ? ", load " + File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";
        return FormattableString.Invariant($"ratio {s[s.Count / 4]:0.00}–{s[s.Count * 3 / 4]:0.00} middle half of {s.Count} rounds (all {s[0]:0.00}–{s[^1]:0.00}){load}");
    }

    // The CPU over the calls of one side: the process's, or what the given clock counts.
    private sealed class CpuCount(Action run, Func<double>? cpuClock = null)
    {
        private double _seconds;
        private int _calls;

        public void Run()
        {
            var clock = cpuClock ?? ThreadCpuClock.ProcessSeconds;
            var before = clock();
            run();
            _seconds += clock() - before;
            _calls++;
        }

        public double MicrosPer(int messages) => _seconds * 1e6 / (_calls * (double)messages);
    }

    private static string Rate((double Seconds, double CpuMicros, string Spread) side, int messages) =>
        Rate((side.Seconds, side.CpuMicros), messages) + "; " + side.Spread;

    private static string Rate((double Seconds, double CpuMicros) side, int messages) =>
        Rate(side.Seconds, messages) + (double.IsNaN(side.CpuMicros) ? "" : $", CPU {side.CpuMicros.ToString("0.0", CultureInfo.InvariantCulture)} µs/msg");

    // How long each hop of a round trip one at a time takes on either road: sent → answered (the server's wake-up and
    // read) and answered → called back (the reply's write, the client's wake-up and read), in alternating blocks.
    private static void SocketHops()
    {
        var b = new SocketRoundTripBench();
        b.Setup();
        try
        {
            var hops = new[] { (Out: new List<double>(), Back: new List<double>()), (Out: new List<double>(), Back: new List<double>()) };
            for (var round = 0; round < 40; round++)
                foreach (var side in round % 2 == 0 ? new[] { 0, 1 } : [1, 0])
                    for (var i = 0; i < 100; i++)
                    {
                        var (sent, served, back) = b.TraceOne(bare: side == 1);
                        if (round < 2) continue;
                        hops[side].Out.Add(Stopwatch.GetElapsedTime(sent, served).TotalMicroseconds);
                        hops[side].Back.Add(Stopwatch.GetElapsedTime(served, back).TotalMicroseconds);
                    }
            static string Spread(List<double> x)
            {
                x.Sort();
                return FormattableString.Invariant($"median {x[x.Count / 2],6:0.0} p90 {x[x.Count * 9 / 10],7:0.0} p99 {x[x.Count * 99 / 100],7:0.0} mean {x.Average(),7:0.0} µs");
            }
            foreach (var (name, side) in new[] { ("ours", 0), ("bare", 1) })
            {
                Console.WriteLine($"socket hops, {name}: sent → answered {Spread(hops[side].Out)}");
                Console.WriteLine($"socket hops, {name}: answered → back {Spread(hops[side].Back)}");
            }
        }
        finally { b.Cleanup(); }
    }

    // "socket-batches [one] [ROUNDS]": ours and the bare pair's batches (pipelined, or one at a time) in turns and nothing
    // else, for a sampling profiler run from outside; prints each road's CPU per message of the whole process.
    private static void SocketBatches(string[] args)
    {
        var one = args.Contains("one");
        var rounds = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 1500);
        var b = new SocketRoundTripBench();
        b.Setup();
        try
        {
            // The sending thread's own CPU while it sends (a pipelined batch's requests and flush), apart from its wait.
            double oursSend = 0, bareSend = 0;
            void Sent(Action send, ref double total)
            {
                var before = ThreadCpuClock.Seconds();
                send();
                total += ThreadCpuClock.Seconds() - before;
            }
            var (ours, bare) = one
                ? (new CpuCount(() => b.SocketClientOneAtATime(200)), new CpuCount(() => b.BareOneAtATime(200)))
                : (new CpuCount(() => { Sent(b.SendClientBatch, ref oursSend); b.AwaitClientBatch(); }), new CpuCount(() => { Sent(b.SendBareBatch, ref bareSend); b.AwaitBareBatch(); }));
            for (var i = 0; i < 20; i++)
            {
                ours.Run();
                bare.Run();
            }
            (oursSend, bareSend) = (0, 0);
            (ours, bare) = one
                ? (new CpuCount(() => b.SocketClientOneAtATime(200)), new CpuCount(() => b.BareOneAtATime(200)))
                : (new CpuCount(() => { Sent(b.SendClientBatch, ref oursSend); b.AwaitClientBatch(); }), new CpuCount(() => { Sent(b.SendBareBatch, ref bareSend); b.AwaitBareBatch(); }));
            Console.WriteLine($"socket-batches: start {Environment.ProcessId}");
            var wall = new List<double>[] { [], [] };
            var (bytes, collections) = (new long[2], new int[2]);
            for (var i = 0; i < rounds; i++)
            {
                foreach (var side in i % 2 == 0 ? new[] { 0, 1 } : [1, 0])
                {
                    var (allocated, collected) = (GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0));
                    var start = Stopwatch.GetTimestamp();
                    (side == 0 ? ours : bare).Run();
                    wall[side].Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
                    bytes[side] += GC.GetTotalAllocatedBytes(precise: false) - allocated;
                    collections[side] += GC.CollectionCount(0) - collected;
                }
            }
            var messages = one ? 200 : 1000;
            Console.WriteLine(FormattableString.Invariant($"socket-batches: CPU per message, whole process: ours {ours.MicrosPer(messages):0.00} µs, bare {bare.MicrosPer(messages):0.00} µs; median batch ours {Median(wall[0]) * 1e3:0.000} ms, bare {Median(wall[1]) * 1e3:0.000} ms, bare/ours {Median(wall[1]) / Median(wall[0]):0.00}"));
            Console.WriteLine(FormattableString.Invariant($"socket-batches: whole process per message: ours {bytes[0] / ((double)rounds * messages):0} B, bare {bytes[1] / ((double)rounds * messages):0} B; collections ours {collections[0]}, bare {collections[1]}"));
            if (!one) Console.WriteLine(FormattableString.Invariant($"socket-batches: sending thread while sending: ours {oursSend * 1e6 / (rounds * 1000.0):0.000} µs/msg, bare {bareSend * 1e6 / (rounds * 1000.0):0.000} µs/msg"));
            // Each thread's user and system time (Linux), per message of one road: the receive threads are one road's each.
            if (Directory.Exists("/proc/self/task"))
                foreach (var task in Directory.GetDirectories("/proc/self/task"))
                {
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    var name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')];
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    var (user, system) = (long.Parse(fields[11], CultureInfo.InvariantCulture), long.Parse(fields[12], CultureInfo.InvariantCulture));
                    if (user + system < 5) continue;
                    // Its sleeps (voluntary switches: a wait in the socket, a poll or a lock) and preemptions, per message.
                    var status = File.ReadAllLines(Path.Combine(task, "status"));
                    long Switches(string key) => long.Parse(status.First(l => l.StartsWith(key, StringComparison.Ordinal))[key.Length..].Trim(), CultureInfo.InvariantCulture);
                    var perMessage = (double)rounds * messages;
                    Console.WriteLine(FormattableString.Invariant($"socket-batches: thread {name,-16} user {user * 1e4 / perMessage,6:0.00} µs/msg, system {system * 1e4 / perMessage,6:0.00} µs/msg, sleeps {Switches("voluntary_ctxt_switches:") / perMessage,7:0.0000}/msg, preempted {Switches("nonvoluntary_ctxt_switches:") / perMessage,7:0.0000}/msg"));
                }
        }
        finally { b.Cleanup(); }
    }

    // "socket-receive": the receive path alone, no socket and no other thread: 1,000 replies cut, decoded and called
    // back on this thread, ours (transporter, protocol, message layer, both id maps, the strict check) and the bare
    // pair's, in turns; the ids are registered before each side's timed part, as the sending thread would have.
    private static void SocketReceive()
    {
        var b = new SocketRoundTripBench();
        b.Setup();
        try
        {
            var protocol = b.Client.protocol ?? throw new InvalidOperationException("the socket client is not connected");
            // The receive thread's own entry and the client's callbacks, reached as that thread reaches them (it sits idle
            // in its poll meanwhile: nothing is sent).
            var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
            var consume = typeof(TamselScript.ServerModule.Transporter).GetMethod("consume", flags)!.CreateDelegate<Action<byte[], int, int>>(protocol.transporter);
            var events = (TamselScript.ServerModule.SocketEventManager)typeof(TamselScript.ServerModule.SocketClient).GetProperty("eventManager", flags)!.GetValue(b.Client)!;
            const int replies = 1000;
            // Far above the client's own ids, so none is taken by a stray reply.
            const uint firstId = 1u << 30;
            var bytes = MessagePackages((int)TamselScript.ServerModule.MessageType.MSG_RESPONSE << 1, firstId, replies, [], """{"seq":1,"text":"hello"}"""u8.ToArray());
            var called = 0;
            Action<System.Text.Json.Nodes.JsonObject> onReply = _ => called++;
            double Take(bool bare)
            {
                called = 0;
                for (var i = 0u; i < replies; i++)
                {
                    if (bare) b.Bare.Expect(firstId + i, onReply);
                    else
                    {
                        protocol.messageProtocol!.pendingRoutes.Set(firstId + i, "echo");
                        events.addCallback(firstId + i, onReply);
                    }
                }
                var start = Stopwatch.GetTimestamp();
                if (bare) b.Bare.TakeReplies(bytes);
                else consume(bytes, 0, bytes.Length);
                var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (called != replies) throw new InvalidOperationException($"the receive path called back {called} of {replies} replies");
                return seconds * 1e9 / replies;
            }
            AlternatedRow("socket receive path alone, 1,000 replies on one thread, against the bare client's", Take);
        }
        finally { b.Cleanup(); }
    }

    // One side's time per message and then the other's, in turns that start with either (after a warm-up of both),
    // printed as one row of medians with the rounds' spread.
    private static void AlternatedRow(string what, Func<bool, double> nanosPerMessage)
    {
        for (var i = 0; i < 300; i++)
        {
            nanosPerMessage(false);
            nanosPerMessage(true);
        }
        var (ours, bare, ratios) = (new List<double>(), new List<double>(), new List<double>());
        for (var round = 0; round < 3000; round++)
        {
            double o, r;
            if (round % 2 == 0) (o, r) = (nanosPerMessage(false), nanosPerMessage(true));
            else (r, o) = (nanosPerMessage(true), nanosPerMessage(false));
            ours.Add(o);
            bare.Add(r);
            ratios.Add(r / o);
        }
        Line(what, FormattableString.Invariant($"{Median(ours):0} ns/msg"), FormattableString.Invariant($"{Median(bare):0} ns/msg; {Spread(ratios)}"), Median(ratios), "—");
    }

    private delegate void TakePackage(byte type, ReadOnlySpan<byte> body);

    // "socket-serve": the serving path alone, no socket and no other thread: 1,000 requests cut from one chunk,
    // answered by the echo route and queued as one write, ours (the local peer's connection: message reading, the
    // route's handler, the JSON both ways, the queued reply) and the bare server's, in turns.
    private static void SocketServe()
    {
        var b = new SocketRoundTripBench();
        b.Setup();
        try
        {
            // The peer's connection is reached as its receive loop reaches it (the loop sits idle in its receive meanwhile:
            // nothing is sent); its queued replies are dropped between rounds, as its write would take them.
            var connection = b.Peer.Connections.Single();
            var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
            var take = typeof(Server.Socket.SocketPeerConnection).GetMethod("TakePackage", flags)!.CreateDelegate<TakePackage>(connection);
            var queued = typeof(Server.Socket.SocketPeerConnection).GetField("_repliesLength", flags)!;
            const int requests = 1000;
            var bytes = MessagePackages(0, 1, requests, [4, .. "echo"u8], """{"seq":1,"text":"hello"}"""u8.ToArray());
            var answers = new System.Buffers.ArrayBufferWriter<byte>(64 * 1024);
            double Serve(bool bare)
            {
                answers.ResetWrittenCount();
                queued.SetValue(connection, 0);
                var start = Stopwatch.GetTimestamp();
                if (bare) BareSocketPair.Serve(bytes, answers);
                else
                {
                    for (var at = 0; at < bytes.Length;)
                    {
                        var length = (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
                        take(bytes[at], bytes.AsSpan(at + 4, length));
                        at += 4 + length;
                    }
                }
                var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                var answered = bare ? answers.WrittenCount : (int)queued.GetValue(connection)!;
                if (answered < requests * 4) throw new InvalidOperationException($"the serving path answered only {answered} bytes for {requests} requests");
                return seconds * 1e9 / requests;
            }
            AlternatedRow("socket serving path alone, 1,000 requests on one thread, against the bare server's", Serve);
        }
        finally { b.Cleanup(); }
    }

    // Data packages of one kind of message with the ids from firstId on: flag, id, then what follows the id in every
    // one (a request's route with its length; nothing for a response) and the same body.
    private static byte[] MessagePackages(byte flag, uint firstId, int count, byte[] afterId, byte[] body)
    {
        var all = new List<byte>();
        for (var i = 0u; i < count; i++)
        {
            var message = new List<byte> { flag };
            var v = firstId + i;
            for (; v >= 0x80; v >>= 7) message.Add((byte)(v | 0x80));
            message.Add((byte)v);
            message.AddRange(afterId);
            message.AddRange(body);
            all.AddRange(TamselScript.ServerModule.PackageProtocol.encode(TamselScript.ServerModule.PackageType.PKG_DATA, [.. message]));
        }
        return [.. all];
    }

    // Where a pipelined batch's time goes, every thread of the process (client and peer), by method.
    private static void SocketProfile()
    {
        var b = new SocketRoundTripBench();
        b.Setup();
        try
        {
            for (var i = 0; i < 50; i++) b.SocketClientRequests();
            using var profile = new CpuSampleTracer(Console.Out, allThreads: true);
            for (var i = 0; i < 400; i++) b.SocketClientRequests();
        }
        finally { b.Cleanup(); }
    }

    // Not a pair: the step has no baseline that does the same work, so it is a budget.
    private static void Battle()
    {
        var bench = new BattleStepBenchmark { Creatures = 1000, Bullets = 3000 };
        bench.Setup();
        try
        {
            var (median, p99, longest) = StepTimes(bench, 1200);
            // The step's own CPU time beside its wall time: on a busy machine the scheduler's ticks given to others
            // land inside some steps; and what the slowest steps hold (deaths, rebirths) beside the rest.
            var steps = new List<(double Wall, double Cpu, int Deaths, int Rebirths)>();
            for (var i = 0; i < 1200; i++)
            {
                var (d, r) = (bench.Deaths, bench.Rebirths);
                var cpu = ThreadCpuClock.Seconds();
                var wall = Block(() => bench.Step(), 1);
                steps.Add((wall, ThreadCpuClock.Seconds() - cpu, bench.Deaths - d, bench.Rebirths - r));
            }
            var slow = steps.OrderByDescending(x => x.Cpu).Take(steps.Count / 100).ToList();
            Console.WriteLine(FormattableString.Invariant($"battle: slowest 1% of steps by CPU {slow.Average(x => x.Cpu) * 1e3:0.00} ms with {slow.Average(x => x.Deaths):0.0} deaths, {slow.Average(x => x.Rebirths):0.0} rebirths; all steps {steps.Average(x => x.Cpu) * 1e3:0.00} ms with {steps.Average(x => x.Deaths):0.0} deaths, {steps.Average(x => x.Rebirths):0.0} rebirths"));
            if (ThreadCpuClock.Available)
            {
                var cpus = steps.Select(x => x.Cpu).Order().ToList();
                var (cpuMedian, cpuP99) = (Median(cpus), cpus[(int)(cpus.Count * 0.99)]);
                Line("battle step's own CPU time, 1,000 creatures + 3,000 bullets: median (p99 ÷ median)", Ms(cpuMedian), $"p99 {Ms(cpuP99)}", cpuP99 / cpuMedian, "p99 ≤ 2× median");
            }
            var kinds = bench.World.Bullets.Active.GroupBy(x => x.Type).Count();
            Line($"battle step, 1,000 creatures + 3,000 bullets ({kinds} flight kinds, {bench.Deaths} deaths, {bench.Rebirths} rebirths, {bench.World.Bullets.Active.Count} in flight)",
                Ms(median), $"p99 {Ms(p99)}, longest {Ms(longest)}", double.NaN, "< 4 ms");
            Line("battle: the most bullet requests waiting", bench.MostPending.ToString(CultureInfo.InvariantCulture), "—", double.NaN, $"each ≤ {TamselScript.Battle.BulletGenerator.MaxWaitFrames} frames");
        }
        finally { bench.Cleanup(); }
    }

    /// <summary>The battle step's time from 100 to 3,000 creatures, with 3,000 bullets in flight.</summary>
    public static int BattleCurve()
    {
        foreach (var n in new[] { 100, 300, 1000, 2000, 3000 })
        {
            var bench = new BattleStepBenchmark { Creatures = n, Bullets = 3000 };
            bench.Setup();
            try
            {
                var (median, p99, _) = StepTimes(bench, 600);
                Line($"battle step, {n:N0} creatures + 3,000 bullets", Ms(median), $"p99 {Ms(p99)}", double.NaN, n == 1000 ? "< 4 ms" : "—");
            }
            finally { bench.Cleanup(); }
        }
        return 0;
    }

    private static (double Median, double P99, double Longest) StepTimes(BattleStepBenchmark bench, int steps)
    {
        var times = new List<double>(steps);
        for (var i = 0; i < steps; i++) times.Add(Block(() => bench.Step(), 1));
        times.Sort();
        return (Median(times), times[(int)(times.Count * 0.99)], times[^1]);
    }

    // The CPU side of drawing alone: 10,000 sprite renderers into the sorted command list, in one layer and y-sorted.
    private static void RenderBuild()
    {
        foreach (var ySorted in new[] { false, true })
        {
            var b = new RenderListBenchmark { YSorted = ySorted };
            b.Setup();
            try
            {
                var t = Time(() => b.Build(), 300);
                Line($"building the render list, 10,000 sprites{(ySorted ? ", y-sorted" : "")}", Ms(t), "—", double.NaN, "—");
            }
            finally { b.Cleanup(); }
        }
    }

    /// <summary>Threads that spin until disposed: the load of a machine whose cores are all taken.</summary>
    private sealed class BusyThreads : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly List<Thread> _spinners;
        private readonly int[] _ids;

        public BusyThreads(int threads)
        {
            _ids = new int[threads];
            using var started = new CountdownEvent(threads);
            _spinners = Enumerable.Range(0, threads).Select(i => new Thread(() =>
            {
                _ids[i] = ThreadCpuClock.OwnId();
                started.Signal();
                var x = 0UL;
                while (!_stop.IsCancellationRequested) x = x * 6364136223846793005UL + 1442695040888963407UL;
                GC.KeepAlive(x);
            })
            { IsBackground = true, Name = "busy" }).ToList();
            foreach (var t in _spinners) t.Start();
            started.Wait();
        }

        /// <summary>
        /// The CPU time so far of the process's other threads, each read off its own clock: the process's clock less
        /// the spinners' went below zero, as it counts a running thread's time only at the scheduler's ticks.
        /// </summary>
        public double OthersSeconds() => ThreadCpuClock.ThreadsSeconds(id => Array.IndexOf(_ids, id) < 0);

        public void Dispose()
        {
            _stop.Cancel();
            foreach (var t in _spinners) t.Join();
            _stop.Dispose();
        }
    }

    private static string Ms(double seconds) => (seconds * 1000).ToString("0.000", CultureInfo.InvariantCulture) + " ms";

    private static string Rate(double seconds, int messages) => (messages / seconds).ToString("N0", CultureInfo.InvariantCulture) + " msg/s";

    public static void Line(string what, string ours, string baseline, double ratio, string goal) =>
        Console.WriteLine($"RATIO|{what}|{ours}|{baseline}|{(double.IsNaN(ratio) ? "—" : ratio.ToString("0.00", CultureInfo.InvariantCulture))}|{goal}");

    /// <summary>Median seconds per call of each path and the median over rounds of baseline ÷ ours.</summary>
    /// <param name="settle">Collect before each block, so both paths start each block on the same heap (for paths that allocate much).</param>
    /// <param name="warmCalls">Calls of each path before the rounds (at least two, and a block's worth).</param>
    public static (double Ours, double Baseline, double Ratio) Interleave(Action ours, Action baseline, int rounds, int perBlock, bool settle = false, int warmCalls = 0)
    {
        var (o, b, ratios) = InterleaveRounds(ours, baseline, rounds, perBlock, settle, warmCalls);
        return (o, b, Median(ratios));
    }

    /// <summary><see cref="Interleave"/> with every round's ratio, for the spread beside the median.</summary>
    public static (double Ours, double Baseline, List<double> Ratios) InterleaveRounds(Action ours, Action baseline, int rounds, int perBlock, bool settle = false, int warmCalls = 0)
    {
        for (var i = 0; i < Math.Max(Math.Max(2, perBlock), warmCalls); i++)
        {
            ours();
            baseline();
        }
        var o = new List<double>();
        var b = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var oursFirst = round % 2 == 0;
            if (settle) GC.Collect();
            var first = Block(oursFirst ? ours : baseline, perBlock);
            if (settle) GC.Collect();
            var second = Block(oursFirst ? baseline : ours, perBlock);
            var (to, tb) = oursFirst ? (first, second) : (second, first);
            o.Add(to);
            b.Add(tb);
            ratios.Add(tb / to);
        }
        return (Median(o), Median(b), ratios);
    }

    private static double Block(Action run, int calls)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < calls; i++) run();
        return Stopwatch.GetElapsedTime(start).TotalSeconds / calls;
    }

    public static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
