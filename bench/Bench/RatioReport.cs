using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// "--ratios": the one report of the performance goals. Runs every side-by-side pair (draw and empty frames against
/// raw raylib, tables against a bare reader, HTTP against a bare client, the socket client against a raw socket),
/// the budgets (the server's calls per second at 256 clients, the battle step of 1,000 creatures and 3,000 bullets, 300 agents, particles), the bytes per steady frame in the common
/// screens, the main thread's bytes per server call and the start-up of the built game, each in a fresh process, and prints one table: ours, the baseline
/// of the same run, their ratio (the baseline's time over ours) and the goal. Window measurements need a display;
/// without one they run under xvfb-run when it is installed.
/// </summary>
public static partial class RatioReport
{
    private sealed record Row(string What, string Ours, string Baseline, string Ratio, string Goal);

    private sealed record Job(string Name, string[] Args, bool Window, int Minutes = 5);

    public static int Run(string[] args)
    {
        var started = Stopwatch.StartNew();
        var root = RepositoryRoot();
        Console.Error.WriteLine("ratios: building the game's Release binary for the start-up figures");
        RunProcess("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(root, "src", "Desktop")], false, TimeSpan.FromMinutes(5));
        // The start-up is timed on what a player downloads: the published folder, outside the checkout.
        // A folder of this run's own: two reports at once on one machine must not publish over each other.
        var published = Path.Combine(Path.GetTempPath(), $"tamsel-ratios-publish-{Environment.ProcessId}");
        Console.Error.WriteLine($"ratios: publishing the game for linux-x64 to {published}");
        if (Directory.Exists(published)) Directory.Delete(published, recursive: true);
        RunProcess("dotnet", ["publish", "-c", "Release", "-r", "linux-x64", "-v", "q", "-nologo", "-o", published, Path.Combine(root, "src", "Desktop")], false, TimeSpan.FromMinutes(5));
        var exe = Path.Combine(published, "Desktop");
        // Weighed as published: the start-up runs below leave files of the player's own beside it (the compile profile).
        var bytes = Directory.Exists(published) ? new DirectoryInfo(published).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) : 0;
        Job[] jobs =
        [
            new("draw, empty frame", ["draw-ratio", "--count", "0", "--rounds", "16"], true),
            new("draw, 1,000 sprites", ["draw-ratio", "--count", "1000", "--rounds", "12"], true),
            // Frames of a millisecond, where a busy machine's hiccup is as long as the difference measured: more blocks.
            new("draw, 1,000 sprites of 4 px", ["draw-ratio", "--count", "1000", "--sprite-pixels", "4", "--rounds", "48"], true),
            new("draw, 10,000 sprites", ["draw-ratio", "--count", "10000", "--rounds", "12"], true),
            new("draw, 30,000 sprites", ["draw-ratio", "--count", "30000", "--rounds", "8"], true),
            new("render list", ["pairs", "render-build"], false),
            new("tables", ["pairs", "tables"], false),
            new("HTTP", ["pairs", "http", "http-bytes"], false),
            new("socket", ["pairs", "socket"], false),
            new("server", ["server-check", "--clients", "256", "--seconds", "10", "--kills", "1"], false),
            new("server, 1,024 clients", ["server-check", "--clients", "1024", "--seconds", "10", "--kills", "0"], false),
            new("battle", ["pairs", "battle"], false),
            new("battle curve", ["pairs", "battle-curve"], false),
            new("team crowd", ["team-crowd", "--frames", "600"], false),
            new("particles", ["effects"], true),
            // A boot and two map entries in a software-drawn window: minutes on a busy machine.
            new("hub against a dungeon in the window", ["hub-frame", "--rounds", "8", "--frames", "120"], true, Minutes: 10),
            // Half a minute a screen: the world's events behind it (spawns, fights, server calls) come every few seconds.
            new("frame bytes", ["frame-alloc", "--frames", "1800"], false),
            new("window bytes", ["window-alloc", "--frames", "1800"], true, Minutes: 10),
            new("call bytes", ["call-alloc"], false),
            new("battle bytes", ["frame-alloc", "--battle", "--frames", "6000"], false),
            // A kill, a body's removal, a respawn and a summon each on its own frame, and what a kill leaves for later ones.
            new("fight event bytes", ["frame-alloc", "--events", "20"], false),
            new("member fall bytes", ["member-falls", "--rounds", "8"], false),
            new("pool bytes", ["frame-alloc", "--pool"], false),
            new("start-up", ["startup", "--runs", "3", "--exe", exe], true),
            new("start-up of the checkout's build", ["startup", "--runs", "3", "--name", "the checkout's build (dotnet run)", "--exe", Path.Combine(root, "src", "Desktop", "bin", "Debug", "net10.0", "Desktop")], true),
        ];
        var rows = new List<Row>();
        var bench = typeof(RatioReport).Assembly.Location;
        foreach (var job in jobs)
        {
            Console.Error.WriteLine($"ratios: {job.Name} ({started.Elapsed.TotalSeconds:0} s)");
            var output = RunProcess("dotnet", [bench, .. job.Args], job.Window, TimeSpan.FromMinutes(job.Minutes));
            var found = Parse(output);
            if (found.Count == 0) rows.Add(new Row(job.Name, "no result", "—", "—", "—"));
            rows.AddRange(found);
        }
        rows.Add(new Row("a player's download: dotnet publish -r linux-x64, beside the shared runtime", bytes == 0 ? "not published" : Invariant($"{bytes / 1e6:0.0} MB"), "—", "—", "≤ 35 MB"));
        try { Directory.Delete(published, recursive: true); } catch (IOException) { }
        Print(rows, started.Elapsed);
        // A row that could not measure fails the report rather than dropping out of it.
        var failed = rows.Where(r => r.Ours.StartsWith("no result", StringComparison.Ordinal) || r.Ours.StartsWith("could not measure", StringComparison.Ordinal)).ToList();
        foreach (var r in failed) Console.Error.WriteLine($"ratios: \"{r.What}\" did not measure: {r.Ours}");
        return failed.Count == 0 ? 0 : 1;
    }

    private static List<Row> Parse(string output)
    {
        var rows = new List<Row>();
        foreach (var line in output.Split('\n'))
        {
            var l = line.TrimEnd('\r');
            if (l.StartsWith("RATIO|", StringComparison.Ordinal))
            {
                var p = l.Split('|');
                if (p.Length >= 6) rows.Add(new Row(p[1], p[2], p[3], p[4], p[5]));
            }
            else if (l.StartsWith("ALLOC ", StringComparison.Ordinal))
            {
                var p = l.Split(' ');
                var what = p[1] == "pooled_reuse" ? "bytes per pooled spawn and despawn"
                    : p[1].EndsWith("_reopened", StringComparison.Ordinal) ? "bytes per reopening of the pooled " + p[1][..^"_reopened".Length]
                    : p[1].StartsWith("call_", StringComparison.Ordinal) ? "main-thread bytes per server call, " + p[1]["call_".Length..].Replace('_', ' ')
                    : p[1].StartsWith("member_fall_", StringComparison.Ordinal) ? "bytes per team member's fall and rise, " + p[1]["member_fall_".Length..].Replace('_', ' ')
                    : "bytes per frame, " + p[1].Replace('_', ' ');
                // A map's first fall loads what falls need once; every later one is steady play.
                rows.Add(new Row(what, p[2] + " B", "—", "—", p[1] == "member_fall_first" ? "—" : "0 B"));
            }
            else if (CrowdPattern().Match(l) is { Success: true } crowd)
            {
                var withAi = double.Parse(crowd.Groups[1].Value, CultureInfo.InvariantCulture);
                var alone = double.Parse(crowd.Groups[2].Value, CultureInfo.InvariantCulture);
                // The agents alone are part of the same frame, not a baseline: both are budgets.
                rows.Add(new Row("300 agents with their trees on map 331", Invariant($"{withAi:0.000} ms"), "—", "—", "< 4 ms with the battle step"));
                rows.Add(new Row("300 agents alone on map 331", Invariant($"{alone:0.000} ms"), "—", "—", "—"));
            }
            else if (CrowdBytesPattern().Match(l) is { Success: true } bytes)
                rows.Add(new Row("bytes per frame, 300 agents", bytes.Groups[1].Value + " B", "—", "—", "0 B"));
            else if (ParticlePattern().Match(l) is { Success: true } particles)
            {
                var ratio = double.Parse(particles.Groups[1].Value, CultureInfo.InvariantCulture);
                rows.Add(new Row("5,000 particles against 5,000 sprites", "particles", "sprites", Invariant($"{1 / ratio:0.00}"), "—"));
            }
            else if (ColdStartupPattern().Match(l) is { Success: true } cold)
                rows.Add(new Row("start-up: a build's first start (no compile profile), to first map", cold.Groups[2].Value + " s", "—", "—", "—"));
            else if (StartupCpuPattern().Match(l) is { Success: true } cpu)
                rows.Add(new Row("start-up: CPU to the first map, main thread (whole process)", $"{cpu.Groups[1].Value} s ({cpu.Groups[2].Value} s)", "—", "—", "—"));
            else if (StartupPattern().Match(l) is { Success: true } start)
            {
                rows.Add(new Row("start-up: process start to first frame", start.Groups[1].Value + " s", "—", "—", "< 0.5 s"));
                rows.Add(new Row("start-up: process start to first map", start.Groups[2].Value + " s", "—", "—", "< 2 s"));
            }
        }
        return rows;
    }

    private static void Print(List<Row> rows, TimeSpan took)
    {
        string[] head = ["what", "ours", "baseline in the same run", "ratio", "goal"];
        var widths = head.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => Cell(r, i).Length))).ToArray();
        Console.WriteLine();
        Console.WriteLine($"Ratios (baseline time / our time; {took.TotalMinutes:0.0} min, {Environment.ProcessorCount} cores)");
        Console.WriteLine("| " + string.Join(" | ", head.Select((h, i) => h.PadRight(widths[i]))) + " |");
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var r in rows) Console.WriteLine("| " + string.Join(" | ", Enumerable.Range(0, head.Length).Select(i => Cell(r, i).PadRight(widths[i]))) + " |");
    }

    private static string Cell(Row r, int i) => i switch { 0 => r.What, 1 => r.Ours, 2 => r.Baseline, 3 => r.Ratio, _ => r.Goal };

    private static string RunProcess(string file, string[] args, bool window, TimeSpan timeout)
    {
        var headless = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var info = window && headless && File.Exists("/usr/bin/xvfb-run")
            ? new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", file } }
            : new ProcessStartInfo(file);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Console.Error.WriteLine($"ratios: {string.Join(' ', args)} ran past {timeout.TotalMinutes:0} min and was stopped");
        }
        p.WaitForExit();
        var text = stdout.GetAwaiter().GetResult();
        if (p.ExitCode != 0) Console.Error.WriteLine($"ratios: {string.Join(' ', args)} exited with {p.ExitCode}: {Tail(stderr.GetAwaiter().GetResult())}");
        return text;
    }

    private static string Tail(string text) => string.Join(" / ", text.Split('\n').Where(l => l.Trim().Length > 0).TakeLast(3));

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Game.slnx) was not found");
    }

    [GeneratedRegex(@"^300 creatures, trees \+ agents: ([\d.]+) ms/frame; agents alone: ([\d.]+) ms/frame")]
    private static partial Regex CrowdPattern();

    [GeneratedRegex(@"^allocated over \d+ warm frames: \d+ bytes \(([\d.]+) bytes/frame\)")]
    private static partial Regex CrowdBytesPattern();

    [GeneratedRegex(@"^first start of this build [^:]*: first frame ([\d.]+) s, end of start-up ([\d.]+) s")]
    private static partial Regex ColdStartupPattern();

    [GeneratedRegex(@"particles / sprites = ([\d.]+)")]
    private static partial Regex ParticlePattern();

    [GeneratedRegex(@"^CPU to the first map \(medians\): main thread ([\d.]+) s, whole process ([\d.]+) s")]
    private static partial Regex StartupCpuPattern();

    [GeneratedRegex(@"^median of \d+: process start -> first frame ([\d.]+) s .*-> end of start-up ([\d.]+) s")]
    private static partial Regex StartupPattern();
}
