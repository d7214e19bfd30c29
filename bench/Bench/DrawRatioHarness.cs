using System.Diagnostics;

namespace Bench;

/// <summary>
/// The draw ratio measured the robust way on a shared machine: both paths in one window, frames timed one by
/// one in alternating blocks (raw, engine, engine, raw, ...), so a change of machine load hits both alike.
/// The figure is the median over blocks of raw / engine.
/// </summary>
public static class DrawRatioHarness
{
    public static int Run(string[] args)
    {
        var pixels = 32;
        var rounds = 24;
        var count = DrawBenchmark.DefaultSpriteCount;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--sprite-pixels") pixels = int.Parse(args[i + 1]);
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
            if (args[i] == "--count") count = int.Parse(args[i + 1]);
        }
        var ySorted = args.Contains("--ysort");
        const int framesPerBlock = 8;
        const int warmup = 30;
        // Long enough for the runtime to have compiled both paths' frames at their last tier: a young process runs
        // the engine's frame at first from code compiled ahead and then counting its calls (twice the time of the
        // final code for a screen of small sprites), and a figure taken then says nothing of play.
        var warmupTime = TimeSpan.FromSeconds(2);

        var bench = new DrawBenchmark { SpritePixels = pixels, YSorted = ySorted, SpriteCount = count };
        var host = bench.SetupBoth();
        try
        {
            var warmed = Stopwatch.GetTimestamp();
            for (var i = 0; i < warmup || Stopwatch.GetElapsedTime(warmed) < warmupTime; i++)
            {
                bench.Raw();
                bench.Ours();
            }
            var (raw, ours, ratios) = Interleave(bench.Raw, bench.Ours, rounds, framesPerBlock);
            Console.WriteLine($"Draw ratio, {count:N0} {(ySorted ? "y-sorted " : "")}sprites of {pixels} px, {rounds} rounds of {framesPerBlock} frames per path, interleaved:");
            Console.WriteLine($"  raw raylib     median {Median(raw):F2} ms per frame (min {raw.Min():F2})");
            Console.WriteLine($"  engine render  median {Median(ours):F2} ms per frame (min {ours.Min():F2})");
            Console.WriteLine($"  raw / engine = {Median(ratios):F2} (median of blocks; quartiles {Quantile(ratios, 0.25):F2}..{Quantile(ratios, 0.75):F2})");
            // Small sprites leave the engine's own CPU work in view (the GPU's share is small): their goal is higher.
            PairsHarness.Line(count == 0 ? "empty frame through the render list" : $"sprites through the render list, {count:N0} of {pixels} px",
                FormattableString.Invariant($"{Median(ours):0.00} ms"), FormattableString.Invariant($"{Median(raw):0.00} ms raw"), Median(ratios), pixels <= 4 ? "≥ 0.9" : "≥ 0.8");

            // The whole engine frame (input, updates, transforms, render) beside the same raw frame.
            var (_, whole, wholeRatios) = Interleave(bench.Raw, bench.OursWholeFrame, rounds, framesPerBlock);
            PairsHarness.Line(count == 0 ? "whole engine frame, empty" : $"whole engine frame (input, updates, transforms, render), {count:N0} sprites",
                FormattableString.Invariant($"{Median(whole):0.00} ms"), "raw frame as above", Median(wholeRatios), "—");
            return 0;
        }
        finally
        {
            bench.CleanupBoth();
        }
    }

    // ABBA order cancels a steady drift within the pair of blocks.
    private static (List<double> Raw, List<double> Ours, List<double> Ratios) Interleave(Action rawFrame, Action oursFrame, int rounds, int framesPerBlock)
    {
        var raw = new List<double>();
        var ours = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var rawFirst = round % 2 == 0;
            var a = Block(rawFirst ? rawFrame : oursFrame, framesPerBlock);
            var b = Block(rawFirst ? oursFrame : rawFrame, framesPerBlock);
            var (r, o) = rawFirst ? (a, b) : (b, a);
            raw.Add(r);
            ours.Add(o);
            ratios.Add(r / o);
        }
        return (raw, ours, ratios);
    }

    // Median frame time of a block, in milliseconds.
    private static double Block(Action frame, int frames)
    {
        var times = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return Median(times);
    }

    private static double Median(List<double> xs) => Quantile(xs, 0.5);

    private static double Quantile(List<double> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToList();
        var pos = q * (s.Count - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, s.Count - 1);
        return s[lo] + (s[hi] - s[lo]) * (pos - lo);
    }
}
