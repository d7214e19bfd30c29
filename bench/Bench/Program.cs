using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the BenchmarkDotNet suites, each benchmark in a child process.
/// Pass a name to pick benchmarks (e.g. "Draw", "FrameLoop", "RenderList"), or any BenchmarkDotNet option such as --filter.
/// "draw-ratio [--sprite-pixels N] [--rounds N] [--ysort]" runs the interleaved draw measurement instead (see DrawRatioHarness);
/// "monster-fight [--frames N] [--window]" times 100 monsters fighting the team with bars and numbers, headless or in a window (see MonsterFightHarness);
/// "tile-unlock [--rounds N]" times the frames of a 13-tile unlock with its clouds and navigation (see TileUnlockHarness);
/// "team-crowd [--frames N]" times 300 creatures with their trees and agents on map 331 (see TeamCrowdHarness);
/// "world-alloc" counts what navigation and physics queries allocate once warm (see WorldEngineBenchmarks);
/// "world-start [--window] [--rounds N] [--frames]" times the boot to the first map and a map switch (see WorldStartHarness);
/// "console-shot FILE" saves a picture of the log console and the frame-rate overlay (see ConsoleShot);
/// "effects" times particles against sprites and a render-texture camera, and counts effect allocations (see EffectsHarness);
/// "frame-alloc [--frames N] [--battle]" counts the main thread's bytes per steady frame in the common screens and where they go (see FrameAllocHarness);
/// "alloc-check" shows that the allocation rows' hold on collections hides no real allocation (see AllocCheck);
/// "member-falls [--rounds N]" counts the bytes of a team member's fall and rise, first and later (see MemberFallsHarness);
/// "rogue-wave [--window] [--exe PATH]" times the frames of the roguelike run's densest wave in the play-through (see RogueWaveHarness);
/// "startup [--runs N]" times the built game's first frame and end of start-up (see StartupBench);
/// "fuzz-long [--inputs N] [--jobs J]" runs the long fuzz pass, a million inputs on every parser (see FuzzPassHarness).
/// "frame-stats FILE [--skip N]" sums up per scene what the game wrote with --frame-stats (see FrameStatsSummary).
/// "cpu-profile FILE TID" prints a trace file's stack samples of one thread by method (see CpuSampleTracer).
/// "long-session [--minutes N] [--sample M]" plays the hub and dungeons headless for an hour of game time and prints the live objects, pooled objects and memory every few minutes (see LongSessionHarness).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "world-start") return WorldStartHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-ratio") return DrawRatioHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "console-shot") return ConsoleShot.Run(args[1..]);
        if (args.Length > 0 && args[0] == "server-check") return ServerCheck.Run(args[1..]);
        if (args.Length > 0 && args[0] == "effects") return EffectsHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "tile-unlock") return TileUnlockHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "team-crowd") return TeamCrowdHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "monster-fight") return MonsterFightHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "world-alloc") return WorldEngineBenchmarks.CheckAllocations();
        if (args.Length > 0 && args[0] == "rogue-wave") return RogueWaveHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "startup") return StartupBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fuzz-long") return FuzzPassHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frame-alloc") return FrameAllocHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "alloc-check") return AllocCheck.Run(args[1..]);
        if (args.Length > 0 && args[0] == "member-falls") return MemberFallsHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "call-alloc") return CallAllocHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-alloc") return WindowAllocHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "pairs") return PairsHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frame-stats") return FrameStatsSummary.Run(args[1..]);
        if (args.Length > 0 && args[0] == "hub-frame") return HubFrameHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--ratios") return RatioReport.Run(args[1..]);
        if (args.Length > 1 && args[0] == "cpu-profile")
        {
            CpuSampleTracer.PrintFile(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "long-session") return LongSessionHarness.Run(args[1..]);

        // Each benchmark in a process of its own, so one that crashes ends only itself; a class that names its own
        // job (the server's load) runs that job alone.
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.AsDefault())
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(ToSwitcherArgs(args), config).ToList();
        PrintDrawRatio(summaries);
        DownloadThroughputBench.Print(summaries);
        AesPayloadBench.Print(summaries);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }

    // A bare word selects benchmarks whose name contains it.
    private static string[] ToSwitcherArgs(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-')) return args;
        var filters = args.TakeWhile(a => !a.StartsWith('-')).Select(a => a.Contains('*') ? a : $"*{a}*");
        return ["--filter", .. filters, .. args.SkipWhile(a => !a.StartsWith('-'))];
    }

    private static void PrintDrawRatio(IEnumerable<Summary> summaries)
    {
        var reports = summaries.SelectMany(s => s.Reports)
            .Where(r => r.BenchmarkCase.Descriptor.Type == typeof(DrawBenchmark) && r.ResultStatistics is not null).ToList();
        foreach (var group in reports.GroupBy(r => r.BenchmarkCase.Parameters.DisplayInfo))
        {
            double? Mean(string method) => group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method)?.ResultStatistics!.Mean;
            var raw = Mean(nameof(DrawBenchmark.Raw));
            var ours = Mean(nameof(DrawBenchmark.Ours));
            var whole = Mean(nameof(DrawBenchmark.OursWholeFrame));
            if (raw is null || ours is null) continue;
            Console.WriteLine();
            Console.WriteLine($"Draw, {DrawBenchmark.DefaultSpriteCount:N0} sprites, {group.Key}: raw {raw / 1e6:F2} ms, engine render {ours / 1e6:F2} ms per frame; raw / engine = {raw / ours:F2}");
            if (whole is not null) Console.WriteLine($"  whole engine frame {whole / 1e6:F2} ms; raw / whole frame = {raw / whole:F2}");
        }
    }
}
