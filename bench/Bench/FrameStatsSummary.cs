using System.Globalization;

namespace Bench;

/// <summary>
/// "frame-stats FILE [--skip N]": sums up a file the game wrote with --frame-stats. Per scene: frames, median, p99 and
/// longest frame, frames over 16.7 and 25 ms, bytes per frame (mean and median) and the frames that allocated, and
/// the collections; then every frame over 25 ms with its neighbours' scenes, so a hitch can be found in the
/// play-through's log. The first N frames (the start-up, default 0) are left out.
/// </summary>
public static class FrameStatsSummary
{
    private sealed record Frame(int Number, double Ms, long Bytes, int Gen0, int Gen1, int Gen2, string Scene);

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("frame-stats: give the file the game wrote with --frame-stats");
            return 2;
        }
        var skip = args.SkipWhile(a => a != "--skip").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault();
        var frames = File.ReadLines(args[0]).Skip(1).Select(Parse).Where(f => f is not null && f.Number > skip).Select(f => f!).ToList();
        Console.WriteLine($"{frames.Count} frames from frame {skip + 1}");
        Console.WriteLine("| scene | frames | median ms | p99 ms | longest ms | > 16.7 ms | > 25 ms | B/frame mean | B/frame median | frames that allocated | gen0/1/2 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var g in frames.GroupBy(f => f.Scene).Append(frames.GroupBy(_ => "(all)").First()))
        {
            var ms = g.Select(f => f.Ms).Order().ToList();
            var bytes = g.Select(f => f.Bytes).Order().ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"| {g.Key} | {ms.Count} | {ms[ms.Count / 2]:0.00} | {ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))]:0.00} | {ms[^1]:0.00} | {ms.Count(m => m > 16.7)} | {ms.Count(m => m > 25)} | {bytes.Average():0} | {bytes[bytes.Count / 2]} | {bytes.Count(b => b > 0)} | {g.Sum(f => f.Gen0)}/{g.Sum(f => f.Gen1)}/{g.Sum(f => f.Gen2)} |"));
        }
        var slow = frames.Where(f => f.Ms > 25).ToList();
        Console.WriteLine($"frames over 25 ms: {slow.Count}");
        foreach (var f in slow.Take(40))
            Console.WriteLine(FormattableString.Invariant($"  frame {f.Number}: {f.Ms:0.0} ms, {f.Bytes} B, gen0/1/2 {f.Gen0}/{f.Gen1}/{f.Gen2}, {f.Scene}"));
        return 0;
    }

    private static Frame? Parse(string line)
    {
        var p = line.Split('\t');
        if (p.Length < 7) return null;
        var c = CultureInfo.InvariantCulture;
        return new Frame(int.Parse(p[0], c), double.Parse(p[1], c), long.Parse(p[2], c), int.Parse(p[3], c), int.Parse(p[4], c), int.Parse(p[5], c), p[6]);
    }
}
