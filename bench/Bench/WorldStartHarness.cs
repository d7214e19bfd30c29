using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Server;
using TamselFramework;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "world-start [--window] [--rounds N] [--frames]": the whole start-up in this process against the local server, timed
/// from the boot scene to the frame the first map is entered, then a switch to the home map and back (headless on the
/// fixed 60 frames-per-second clock, or in the Raylib window). Content is built first so only the game is timed.
/// "--frames" lists the switches' frames of 3 ms or more of main-thread CPU with what they logged.
/// </summary>
public static class WorldStartHarness
{
    private const int MaxFrames = 20_000;

    public static int Run(string[] args)
    {
        var window = args.Contains("--window");
        var rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(int.Parse).FirstOrDefault(3);
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        if (args.Contains("--child"))
        {
            if (window)
            {
                // As the game's window enters its maps: spread over frames that are watched.
                TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
                TamselScript.WorldModule.EntityBuildQueue.DefaultBudgetMilliseconds = TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
            }
            var trace = args.SkipWhile(a => a != "--switch-trace").Skip(1).FirstOrDefault();
            var (b, h, k, f) = Once(content, window, args.Contains("--cpu-trace"), args.Contains("--frames"), trace, args.Contains("--gc-probe"));
            Console.WriteLine(FormattableString.Invariant($"RESULT {b} {h} {k} {f}"));
            return 0;
        }
        var boots = new List<double>();
        var switches = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            // Each round is a fresh process: a start-up is timed as a player meets it, statics and all.
            var (boot, toHome, back, bootFrames) = Child(window, args.Contains("--frames"), args.Contains("--gc-probe"));
            boots.Add(boot);
            switches.Add(toHome);
            switches.Add(back);
            Console.WriteLine($"round {i + 1}: boot to first map {boot:0} ms ({bootFrames} frames), switch to 101 {toHome:0} ms, back to 331 {back:0} ms");
        }
        Console.WriteLine($"{(window ? "window" : "headless")}: boot to first map median {Median(boots):0} ms; map switch median {Median(switches):0} ms");
        return 0;
    }

    private static (double, double, double, int) Child(bool window, bool frames, bool gcProbe)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WorldStartHarness).Assembly.Location, "world-start", "--child" }) start.ArgumentList.Add(a);
        if (window) start.ArgumentList.Add("--window");
        if (frames) start.ArgumentList.Add("--frames");
        if (gcProbe) start.ArgumentList.Add("--gc-probe");
        using var child = Process.Start(start)!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        foreach (var line in lines.Where(l => l.StartsWith("FRAME ", StringComparison.Ordinal) || l.StartsWith("GC ", StringComparison.Ordinal))) Console.WriteLine(line);
        var result = lines.LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
                     ?? throw new InvalidOperationException("the timed run gave no result:\n" + string.Join("\n", lines.TakeLast(20)));
        var v = result.Split(' ');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (double.Parse(v[1], inv), double.Parse(v[2], inv), double.Parse(v[3], inv), int.Parse(v[4], inv));
    }

    private static (double Boot, double ToHome, double Back, int Frames) Once(string content, bool window, bool cpuTrace, bool listFrames, string? switchTrace, bool gcProbe)
    {
        var data = Path.Combine(Path.GetTempPath(), "tamsel-worldbench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "world-start" };
        using GameHost host = window ? new RaylibHost(options) : new HeadlessHost(options);
        host.Initialize();
        var server = BenchGame.StartServer(data);
        var entered = 0;
        // A line sink, as the game's own are: a string sink would make each line's string in the frames measured.
        void OnLine(LogLine m) { if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered++; }
        EngineLog.LineLogged += OnLine;
        try
        {
            // "--child --cpu-trace": the main thread's stack samples of the boot, summed by method.
            var tracer = cpuTrace ? new CpuSampleTracer(Console.Out) : null;
            var watch = Stopwatch.StartNew();
            global::Main.BootScene.Load();
            var frames = StepUntil(host, () => entered >= 1);
            var boot = watch.Elapsed.TotalMilliseconds;
            tracer?.Dispose();
            var world = GameEntry.World!;
            watch.Restart();
            world.SwitchMap(101);
            StepUntil(host, () => entered >= 2, listFrames ? "to 101" : null);
            var toHome = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            world.SwitchMap(331);
            // "--child --switch-trace alloc|cpu": where the switch back to the hub allocates or spends the main thread's time.
            EventPipeTrace? switchTracer = switchTrace switch
            {
                "alloc" => new AllocationTracer(Console.Out),
                "cpu" => new CpuSampleTracer(Console.Out),
                _ => null,
            };
            StepUntil(host, () => entered >= 3, listFrames ? "to 331" : null);
            switchTracer?.Dispose();
            var back = watch.Elapsed.TotalMilliseconds;
            if (gcProbe) ProbeCollections(host, "331 after the switch");
            return (boot, toHome, back, frames);
        }
        finally
        {
            EngineLog.LineLogged -= OnLine;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>; with a <paramref name="label"/> each frame of 3 ms or more of the main
    /// thread's CPU or with a collection is printed with its bytes, its collections and the log lines it wrote (where a
    /// switch's work lands), up to the frame after the entry.
    /// </summary>
    private static int StepUntil(GameHost host, Func<bool> done, string? label = null)
    {
        var frames = 0;
        var lines = new List<string>();
        void OnLine(LogLine m) => lines.Add(new string(m.Text[..Math.Min(90, m.Text.Length)]));
        if (label is not null) EngineLog.LineLogged += OnLine;
        try
        {
            // A listed switch goes on to the frame after the entry, in which the loading cover starts to open.
            var after = label is null ? 0 : 2;
            while (!done() || after-- > 0)
            {
                if (++frames > MaxFrames) throw new TimeoutException("the world was not reached");
                var cpu = ThreadCpuClock.Seconds();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
                var paused = GC.GetTotalPauseDuration();
                var allThreads = GC.GetTotalAllocatedBytes();
                lines.Clear();
                host.RunFrame();
                if (label is null) continue;
                var ms = (ThreadCpuClock.Seconds() - cpu) * 1000;
                var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs;
                if (ms < 3 && collections == 0) continue;
                Console.WriteLine(FormattableString.Invariant($"FRAME {label} {frames}: {ms:0.0} ms CPU, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024:0} KB ({(GC.GetTotalAllocatedBytes() - allThreads) / 1024:0} KB all threads), {collections} collections ({(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms paused, gen2 {GC.CollectionCount(2)}){(collections > 0 ? LastCollection() : "")} | {string.Join(" / ", lines)}"));
            }
        }
        finally
        {
            if (label is not null) EngineLog.LineLogged -= OnLine;
        }
        return frames;
    }

    /// <summary>
    /// "--gc-probe": once the switch back has stood two seconds, young and then older collections between frames, each with
    /// its pause and what it kept: the first is what the switch left for whichever later frame a collection lands in.
    /// </summary>
    private static void ProbeCollections(GameHost host, string map)
    {
        for (var i = 0; i < 120; i++) host.RunFrame();
        foreach (var generation in new[] { 0, 0, 1, 0, 2, 0 })
        {
            for (var i = 0; i < 30; i++) host.RunFrame();
            var watch = Stopwatch.StartNew();
            GC.Collect(generation, GCCollectionMode.Forced, blocking: true);
            Console.WriteLine(FormattableString.Invariant($"GC {map}: gen{generation} forced, {watch.Elapsed.TotalMilliseconds:0.0} ms{LastCollection()}"));
        }
    }

    // What the frame's last collection kept: a young collection costs what survives it, not what it frees.
    private static string LastCollection()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = string.Join(" ", Enumerable.Range(0, Math.Min(3, info.GenerationInfo.Length)).Select(g =>
            FormattableString.Invariant($"gen{g} {info.GenerationInfo[g].SizeBeforeBytes / 1024}->{info.GenerationInfo[g].SizeAfterBytes / 1024} KB")));
        return FormattableString.Invariant($" [last: gen{info.Generation}{(info.Concurrent ? " background" : "")}, {info.PauseDurations[0].TotalMilliseconds:0.0} ms, promoted {info.PromotedBytes / 1024} KB, {gens}]");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
