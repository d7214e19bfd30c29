using System.Globalization;

namespace Bench;

/// <summary>
/// "frame-stats FILE [--skip N] [--over MS] [--log LOG]": sums up a file the game wrote with --frame-stats. Per scene: frames,
/// median, p99 and longest frame, frames over 16.7 and 25 ms, bytes per frame (mean and median) and the frames that
/// allocated, and the collections. Where the file splits each frame (update, render-list build, time inside the
/// graphics device), a second table gives the split per scene: the game's own work (update + build) apart from the
/// driver's (a test driver's own checks, written as "driver", count in neither). Then every frame over 25 ms (or MS) with its split, collections and clock, so a hitch can be found in
/// the play-through's log. Files that have the main thread's CPU per frame ("cpu", "present cpu") show the own work's
/// CPU beside its wall time, so a frame that waited for a core on a busy machine is told from one that worked. With the play-through's log (its lines stamped like the file's clock), each slow frame is
/// put with the event it falls in: the start-up (the log's first line until the first map is entered), a scene change (a group unloading until its successor's first map is entered and a
/// second more), a map entry (the second before and two after "World: entered map"), a result screen (the two seconds
/// before the autoplay reports one until a second after it reports it closed), or none. The first N frames (the
/// start-up, default 0) are left out. Older files without the split are read too.
/// </summary>
public static class FrameStatsSummary
{
    private sealed record Frame(int Number, double Ms, long Bytes, int Gen0, int Gen1, int Gen2, string Scene,
        double Update, double Build, double Present, string Clock, double? Cpu, double? PresentCpu, double? DriverCpu)
    {
        public double Own => Update + Build;

        // The main thread's CPU in the frame less what it spent inside the graphics device and on a driver's checks:
        // the own work's CPU. A frame whose own wall time is far above it waited for a core.
        public double? OwnCpu => Cpu is { } all ? Math.Max(0, all - (PresentCpu ?? 0) - (DriverCpu ?? 0)) : null;
    }

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("frame-stats: give the file the game wrote with --frame-stats");
            return 2;
        }
        var c = CultureInfo.InvariantCulture;
        var skip = args.SkipWhile(a => a != "--skip").Skip(1).Select(a => int.Parse(a, c)).FirstOrDefault();
        var over = args.SkipWhile(a => a != "--over").Skip(1).Select(a => double.Parse(a, c)).DefaultIfEmpty(25).First();
        var lines = File.ReadLines(args[0]).ToList();
        if (lines.Count == 0)
        {
            Console.Error.WriteLine("frame-stats: the file is empty");
            return 2;
        }
        var columns = lines[0].Split('\t').Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);
        var split = columns.ContainsKey("update") && columns.ContainsKey("build") && columns.ContainsKey("present");
        var cpu = split && columns.ContainsKey("cpu");
        var frames = lines.Skip(1).Select(l => Parse(l, columns)).Where(f => f is not null && f.Number > skip).Select(f => f!).ToList();
        Console.WriteLine($"{frames.Count} frames from frame {skip + 1}");
        var groups = frames.GroupBy(f => f.Scene).Append(frames.GroupBy(_ => "(all)").First()).ToList();
        Console.WriteLine("| scene | frames | median ms | p99 ms | longest ms | > 16.7 ms | > 25 ms | B/frame mean | B/frame median | frames that allocated | gen0/1/2 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var g in groups)
        {
            var ms = g.Select(f => f.Ms).Order().ToList();
            var bytes = g.Select(f => f.Bytes).Order().ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"| {g.Key} | {ms.Count} | {ms[ms.Count / 2]:0.00} | {P99(ms):0.00} | {ms[^1]:0.00} | {ms.Count(m => m > 16.7)} | {ms.Count(m => m > 25)} | {bytes.Average():0} | {bytes[bytes.Count / 2]} | {bytes.Count(b => b > 0)} | {g.Sum(f => f.Gen0)}/{g.Sum(f => f.Gen1)}/{g.Sum(f => f.Gen2)} |"));
        }
        if (split)
        {
            Console.WriteLine();
            Console.WriteLine("Own work (update + render-list build) apart from the time inside the graphics device (present):");
            Console.WriteLine("| scene | own median ms | own p99 ms | own longest ms | own > 16.7 ms | own > 25 ms | update p99 | build p99 | present median | present p99 | present longest |"
                + (cpu ? " own CPU median ms | own CPU p99 ms | own CPU longest ms | own CPU > 25 ms |" : ""));
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|" + (cpu ? "---|---|---|---|" : ""));
            foreach (var g in groups)
            {
                var own = g.Select(f => f.Own).Order().ToList();
                var present = g.Select(f => f.Present).Order().ToList();
                var ownCpu = g.Select(f => f.OwnCpu ?? 0).Order().ToList();
                Console.WriteLine(FormattableString.Invariant(
                    $"| {g.Key} | {own[own.Count / 2]:0.00} | {P99(own):0.00} | {own[^1]:0.00} | {own.Count(m => m > 16.7)} | {own.Count(m => m > 25)} | {P99(g.Select(f => f.Update).Order().ToList()):0.00} | {P99(g.Select(f => f.Build).Order().ToList()):0.00} | {present[present.Count / 2]:0.00} | {P99(present):0.00} | {present[^1]:0.00} |")
                    + (cpu ? FormattableString.Invariant($" {ownCpu[ownCpu.Count / 2]:0.00} | {P99(ownCpu):0.00} | {ownCpu[^1]:0.00} | {ownCpu.Count(m => m > 25)} |") : ""));
            }
        }
        var slow = frames.Where(f => f.Ms > over).ToList();
        var log = args.SkipWhile(a => a != "--log").Skip(1).FirstOrDefault();
        var events = log is not null && split ? Events(log) : [];
        // A frame in which the driver wrote a picture (its log line falls inside the frame) is the driver's work, whatever
        // event it falls in: the PNG is encoded on the main thread.
        var pictures = log is not null && split ? Pictures(log) : [];
        string At(Frame f)
        {
            if (events.Count == 0 || !TryClock(f.Clock, out var t)) return "";
            foreach (var p in pictures)
                if (p >= t && p <= t + f.Ms / 1000 + 0.003) return "driver's picture";
            return events.FirstOrDefault(e => e.From <= t && t <= e.To)?.Kind ?? "no event";
        }
        if (events.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine(FormattableString.Invariant($"Frames over {over} ms by event (own = update + build, beside present):"));
            Console.WriteLine("| event | windows | frames | frames over | own over | own longest ms | present longest ms | longest ms |" + (cpu ? " own CPU over | own CPU longest ms |" : ""));
            Console.WriteLine("|---|---|---|---|---|---|---|---|" + (cpu ? "---|---|" : ""));
            foreach (var kind in new[] { "start-up", "scene change", "map entry", "result screen", "no event", "driver's picture" })
            {
                var all = frames.Where(f => At(f) == kind).ToList();
                if (all.Count == 0) continue;
                Console.WriteLine(FormattableString.Invariant(
                    $"| {kind} | {(kind == "driver's picture" ? pictures.Count : events.Count(e => e.Kind == kind))} | {all.Count} | {all.Count(f => f.Ms > over)} | {all.Count(f => f.Own > over)} | {all.Max(f => f.Own):0.0} | {all.Max(f => f.Present):0.0} | {all.Max(f => f.Ms):0.0} |")
                    + (cpu ? FormattableString.Invariant($" {all.Count(f => f.OwnCpu > over)} | {all.Max(f => f.OwnCpu ?? 0):0.0} |") : ""));
            }
        }
        if (split)
        {
            var ownSlow = frames.Where(f => f.Own > over).ToList();
            Console.WriteLine(FormattableString.Invariant($"frames whose own work (update + build) is over {over} ms: {ownSlow.Count}"));
            if (cpu)
                Console.WriteLine(FormattableString.Invariant($"frames whose own work's CPU is over {over} ms: {frames.Count(f => f.OwnCpu > over)} (of those over in wall time: {ownSlow.Count(f => f.OwnCpu > over)})"));
            foreach (var f in ownSlow.Take(60))
                Console.WriteLine(FormattableString.Invariant($"  frame {f.Number} at {f.Clock}: own {f.Own:0.0} ms (update {f.Update:0.0}, build {f.Build:0.0}){(f.OwnCpu is { } oc ? $", own CPU {oc:0.0}" : "")}, present {f.Present:0.0}, {f.Bytes} B, gen0/1/2 {f.Gen0}/{f.Gen1}/{f.Gen2}, {f.Scene}{(events.Count > 0 ? ", " + At(f) : "")}"));
        }
        Console.WriteLine(FormattableString.Invariant($"frames over {over} ms: {slow.Count}"));
        foreach (var f in slow.Take(60))
            Console.WriteLine(split
                ? FormattableString.Invariant($"  frame {f.Number} at {f.Clock}: {f.Ms:0.0} ms (update {f.Update:0.0}, build {f.Build:0.0}, present {f.Present:0.0}), {f.Bytes} B, gen0/1/2 {f.Gen0}/{f.Gen1}/{f.Gen2}, {f.Scene}{(events.Count > 0 ? ", " + At(f) : "")}")
                : FormattableString.Invariant($"  frame {f.Number}: {f.Ms:0.0} ms, {f.Bytes} B, gen0/1/2 {f.Gen0}/{f.Gen1}/{f.Gen2}, {f.Scene}"));
        return 0;
    }

    private sealed record Window(string Kind, double From, double To);

    // Seconds of the day from "HH:mm:ss.fff"; a run past midnight is not expected of these logs.
    private static bool TryClock(string text, out double seconds)
    {
        seconds = 0;
        var parts = text.Split(':');
        if (parts.Length != 3) return false;
        var c = CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], NumberStyles.None, c, out var h) || !int.TryParse(parts[1], NumberStyles.None, c, out var m)
            || !double.TryParse(parts[2], NumberStyles.Float, c, out var s)) return false;
        seconds = h * 3600 + m * 60 + s;
        return true;
    }

    // The windows of the log's events, the start-up and scene changes first (a map entry inside one counts for it).
    private static List<Window> Events(string path)
    {
        var windows = new List<Window>();
        double? unloading = null, resultFrom = null, started = null;
        var pendingChange = false;
        var firstMap = true;
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length < 14 || line[0] != '[' || !TryClock(line[1..13], out var t)) continue;
            started ??= t;
            var text = line[14..];
            // Everything up to the first map standing is the start-up (the splash and the loading bar).
            if (firstMap && text.Contains("World: entered map", StringComparison.Ordinal))
            {
                windows.Add(new Window("start-up", started.Value, t));
                firstMap = false;
            }
            if (text.Contains("Scene group", StringComparison.Ordinal) && text.Contains(": unloading", StringComparison.Ordinal))
            {
                unloading = t;
                pendingChange = true;
            }
            else if (text.Contains("World: entered map", StringComparison.Ordinal))
            {
                if (pendingChange && unloading is { } from)
                {
                    windows.Add(new Window("scene change", from, t + 1));
                    pendingChange = false;
                }
                else windows.Add(new Window("map entry", t - 1, t + 2));
            }
            else if (text.Contains("autoplay:", StringComparison.Ordinal) && text.Contains("result", StringComparison.Ordinal))
            {
                if (text.Contains("closed", StringComparison.Ordinal) || text.Contains("counts down", StringComparison.Ordinal))
                {
                    windows.Add(new Window("result screen", resultFrom ?? t - 2, t + 1));
                    resultFrom = null;
                }
                else resultFrom ??= t - 2;
            }
        }
        return windows.OrderBy(w => w.Kind switch { "start-up" => 0, "scene change" => 1, "map entry" => 2, _ => 3 }).ToList();
    }

    // The times of the driver's "NAME written to PATH" lines.
    private static List<double> Pictures(string path)
    {
        var times = new List<double>();
        foreach (var line in File.ReadLines(path))
            if (line.Length >= 14 && line[0] == '[' && line.Contains("autoplay: ", StringComparison.Ordinal) && line.Contains(" written to ", StringComparison.Ordinal) && TryClock(line[1..13], out var t))
                times.Add(t);
        return times;
    }

    private static double P99(List<double> sorted) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))];

    private static Frame? Parse(string line, Dictionary<string, int> columns)
    {
        var p = line.Split('\t');
        if (p.Length < 7) return null;
        var c = CultureInfo.InvariantCulture;
        string Text(string name) => columns.TryGetValue(name, out var i) && i < p.Length ? p[i] : "";
        double Number(string name) => double.TryParse(Text(name), NumberStyles.Float, c, out var v) ? v : 0;
        double? Maybe(string name) => double.TryParse(Text(name), NumberStyles.Float, c, out var v) ? v : null;
        return new Frame(int.Parse(p[0], c), double.Parse(p[1], c), long.Parse(p[2], c), int.Parse(p[3], c), int.Parse(p[4], c), int.Parse(p[5], c), p[6],
            Number("update"), Number("build"), Number("present"), Text("clock"), Maybe("cpu"), Maybe("present cpu"), Maybe("driver cpu"));
    }
}
