using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// "startup [--runs N] [--exe PATH]": starts the built game (Release build of src/Desktop, a fresh data folder each
/// run) and times, from the process start, its first drawn frame and the end of start-up (the first map entered). Needs a display (run under xvfb-run on a headless machine). Goals: first frame under 0.5 s, end of
/// start-up under 2 s. A first start without the build's compile profile is timed apart before the runs. Beside the
/// wall times, the main thread's and the whole process's CPU time up to the first map (Linux).
/// </summary>
public static class StartupBench
{
    // The log goes to standard error; the world logs this once the first map is in.
    private const string EndOfStartUp = "World: entered map";
    // Sent when the loading bar is full, just before the Game procedure.
    private const string BarFull = "analytics: game_scene_will_load";
    // How long a run may take after its first map to keep its compile profile.
    private static readonly TimeSpan ProfileWait = Main.StartupJitProfile.WriteDelay + TimeSpan.FromSeconds(5);

    // The log lines that end each phase of the start-up, in order (the first frame is the host's own line).
    private static readonly (string Phase, string Line)[] s_phases =
    [
        ("root start", "analytics: game_entry_start"),
        ("version check", "Procedure Preload==>> OnEnter()"),
        ("preload tasks", "analytics: game_preload_prepare"),
        ("rest of the bar", BarFull),
        ("first map after the bar", EndOfStartUp),
    ];

    // Within the first map after the bar: the lines that end each of its steps, in order.
    private static readonly (string Phase, string Line)[] s_mapPhases =
    [
        ("services, scene group and HUD", "analytics: map_load_scene"),
        ("ground", "analytics: map_load_land"),
        ("decorations, navigation and enter components", "analytics: map_enter"),
        ("enter finish", "analytics: map_enter_finish"),
        ("map shown", EndOfStartUp),
    ];

    private static readonly (string Phase, string Line)[] s_allMarks = [.. s_phases, .. s_mapPhases];

    public static int Run(string[] args)
    {
        var runs = 5;
        string? exe = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
            else if (args[i] == "--profile") s_profile = true;
        }
        exe ??= Path.Combine(RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Desktop.exe" : "Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"startup: {exe} is missing; build it first: dotnet build -c Release src/Desktop");
            return 2;
        }
        var first = new List<double>();
        var end = new List<double>();
        var phases = s_phases.Select(_ => new List<double>()).ToArray();
        var mapPhases = s_mapPhases.Select(_ => new List<double>()).ToArray();
        // A build's first start has no compile profile to play back (it records one); later starts do. The first
        // is timed on its own, so the medians are those of a player's usual start and do not depend on which
        // build last left a profile beside the executable.
        var profile = Path.Combine(Path.GetDirectoryName(exe)!, Main.StartupJitProfile.FileName);
        try { File.Delete(profile); } catch (IOException) { }
        var (coldFirst, coldEnd, _) = Once(exe);
        // The first start's CPU is not one of a usual start's.
        s_mainCpu.Clear();
        s_processCpu.Clear();
        if (coldFirst is null || coldEnd is null)
        {
            Console.Error.WriteLine("startup: the first start (no compile profile) did not reach the end of start-up");
            return 1;
        }
        Console.WriteLine($"first start of this build (no compile profile yet): first frame {coldFirst:F3} s, end of start-up {coldEnd:F3} s");
        if (!File.Exists(profile)) Console.WriteLine("startup: the first start kept no compile profile; the runs below start without one too");
        for (var r = 0; r < runs; r++)
        {
            var (f, e, marks) = Once(exe);
            if (f is null || e is null)
            {
                Console.Error.WriteLine($"startup: run {r + 1} did not reach {(f is null ? "its first frame" : "the end of start-up")}");
                return 1;
            }
            first.Add(f.Value);
            end.Add(e.Value);
            // A phase whose line did not show is left out of its median.
            var last = f.Value;
            for (var i = 0; i < s_phases.Length; i++)
            {
                if (marks[i] is not { } at) continue;
                phases[i].Add(at - last);
                last = at;
            }
            // The map's steps count from the full bar.
            if (marks[Array.FindIndex(s_allMarks, m => m.Line == BarFull)] is { } barFull)
            {
                last = barFull;
                for (var i = 0; i < s_mapPhases.Length; i++)
                {
                    if (marks[s_phases.Length + i] is not { } at) continue;
                    mapPhases[i].Add(at - last);
                    last = at;
                }
            }
            Console.WriteLine($"run {r + 1}: first frame {f:F3} s, end of start-up {e:F3} s");
        }
        first.Sort();
        end.Sort();
        Console.WriteLine($"median of {runs}: process start -> first frame {first[runs / 2]:F3} s (goal < 0.5 s), -> end of start-up {end[runs / 2]:F3} s (goal < 2 s); the loading bar's pace takes 1.25 s of it at least");
        Console.WriteLine("phases (medians): window and boot to the first frame " + first[runs / 2].ToString("F3", CultureInfo.InvariantCulture) + " s, "
            + string.Join(", ", s_phases.Select((p, i) => $"{p.Phase} {Median(phases[i]).ToString("F3", CultureInfo.InvariantCulture)} s"))
            + "; preload tasks and the rest of the bar are the loading bar (1.25 s at least, longer the longer the tasks take)");
        if (s_mainCpu.Count > 0)
            Console.WriteLine(FormattableString.Invariant($"CPU to the first map (medians): main thread {Median(s_mainCpu):F3} s, whole process {Median(s_processCpu):F3} s, beside {end[runs / 2]:F3} s of wall time"));
        Console.WriteLine("first map after the bar (medians): "
            + string.Join(", ", s_mapPhases.Select((p, i) => $"{p.Phase} {Median(mapPhases[i]).ToString("F3", CultureInfo.InvariantCulture)} s")));
        return 0;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }

    // The CPU time a thread (or, with the process id, the main thread) has run, from the scheduler's count in
    // nanoseconds (Linux); none elsewhere.
    private static double? ThreadCpu(int pid, int tid)
    {
        try
        {
            var text = File.ReadAllText($"/proc/{pid}/task/{tid}/schedstat");
            return long.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture) / 1e9;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    // The whole process's CPU time (user + system) in seconds, from /proc (Linux); none elsewhere.
    private static double? ProcessCpu(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    // "--profile": each run after the first samples the game's main thread to the first map (the runtime's stack
    // samples over its diagnostic port) and prints where the time went.
    private static bool s_profile;
    private static int s_runsProfiled;

    private static CpuSampleTracer? StartProfile(int pid)
    {
        // The port opens once the runtime is up: a few milliseconds after the process starts.
        for (var tries = 0; tries < 400; tries++)
        {
            try { return new CpuSampleTracer(Console.Out, pid); }
            catch (Exception e) when (e is Microsoft.Diagnostics.NETCore.Client.ServerNotAvailableException or IOException or TimeoutException or System.Net.Sockets.SocketException)
            {
                Thread.Sleep(5);
            }
        }
        Console.Error.WriteLine("startup: the game's diagnostic port did not open; no profile");
        return null;
    }

    private static void EndProfile(CpuSampleTracer profile)
    {
        Console.WriteLine($"main thread of run {s_runsProfiled - 1}, from its first milliseconds to the first map:");
        profile.Dispose();
    }

    private static readonly List<double> s_mainCpu = new();
    private static readonly List<double> s_processCpu = new();

    private static (double? FirstFrame, double? EndOfStartUp, double?[] Marks) Once(string exe)
    {
        var data = Directory.CreateTempSubdirectory("tamsel-startup-").FullName;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "600", "--data-dir", data }) info.ArgumentList.Add(a);
        double? first = null, end = null;
        var marks = new double?[s_allMarks.Length];
        var tail = new Queue<string>();
        TimeSpan? ended = null;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var profile = s_profile && s_runsProfiled++ > 0 ? StartProfile(p.Id) : null;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        while (p.StandardError.ReadLine() is { } line)
        {
            tail.Enqueue(line);
            if (tail.Count > 5) tail.Dequeue();
            if (first is null && line.Contains(Engine.Hosting.GameHost.FirstFrameMessage, StringComparison.Ordinal)) first = watch.Elapsed.TotalSeconds;
            for (var i = 0; i < s_allMarks.Length; i++)
                if (marks[i] is null && line.Contains(s_allMarks[i].Line, StringComparison.Ordinal)) marks[i] = watch.Elapsed.TotalSeconds;
            if (end is null && line.Contains(EndOfStartUp, StringComparison.Ordinal))
            {
                end = watch.Elapsed.TotalSeconds;
                // The main thread's CPU to here: the start-up's own work, apart from the time it waited.
                if (ThreadCpu(p.Id, p.Id) is { } main) s_mainCpu.Add(main);
                if (ProcessCpu(p.Id) is { } all) s_processCpu.Add(all);
                if (profile is not null) EndProfile(profile);
                profile = null;
                // The run's compile profile is written a few seconds after the map shows; the next run plays it back.
                ended = watch.Elapsed;
            }
            if (line.Contains(Main.StartupJitProfile.KeptMessage, StringComparison.Ordinal)) break;
            if (ended is { } at && watch.Elapsed - at > ProfileWait) break;
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (end is null) Console.Error.WriteLine("startup: the run's last lines:\n  " + string.Join("\n  ", tail));
        return (first, end, marks);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Game.slnx) was not found");
    }
}
