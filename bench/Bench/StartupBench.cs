using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// "startup [--runs N] [--exe PATH] [--beside EXE]... [--name TEXT] [--profile [--profile-phase PHASE] [--profile-each]] [--write-type-list FILE]": starts the built game (Release build of src/Desktop, a fresh data folder each
/// run) and times, from the process start, its first drawn frame and the end of start-up (the first map entered). Needs a display (run under xvfb-run on a headless machine). Goals: first frame under 0.5 s, end of
/// start-up under 2 s. A first start without the build's compile profile is timed apart before the runs. Beside the
/// wall times, the main thread's and the whole process's CPU time up to the first map (Linux). Each "--beside EXE" starts
/// another build in turns with this one and prints them side by side, with this one's ratio against each.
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
        // "--beside EXE" may be given more than once: every build takes its turn in each round.
        var besides = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
            else if (args[i] == "--beside" && i + 1 < args.Length) besides.Add(args[++i]);
            else if (args[i] == "--name" && i + 1 < args.Length) s_name = args[++i];
            else if (args[i] == "--profile") s_profile = true;
            else if (args[i] == "--profile-each") s_profile = s_profileEach = true;
            else if (args[i] == "--write-type-list" && i + 1 < args.Length)
            {
                s_profile = s_profileEach = true;
                s_typeList = args[++i];
            }
            else if (args[i] == "--profile-phase" && i + 1 < args.Length)
            {
                s_profile = true;
                s_profilePhase = args[i + 1] == FirstFramePhase ? ToFirstFrame : Array.FindIndex(s_allMarks, m => m.Phase == args[i + 1]);
                if (s_profilePhase == -1)
                {
                    Console.Error.WriteLine($"startup: no phase \"{args[i + 1]}\"; the phases: {FirstFramePhase}, {string.Join(", ", s_allMarks.Select(m => m.Phase))}");
                    return 2;
                }
                i++;
            }
        }
        exe ??= Path.Combine(RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Desktop.exe" : "Desktop");
        // A list beside the executable would have its types loaded off the main thread: the runs that write one go
        // without it, and it is put back after.
        var shipped = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(exe))!, Main.StartupTypeList.FileName);
        var aside = shipped + ".aside";
        if (s_typeList is not null && File.Exists(shipped)) File.Move(shipped, aside, overwrite: true);
        try { return Runs(runs, exe, besides); }
        finally
        {
            if (File.Exists(aside)) File.Move(aside, shipped, overwrite: true);
        }
    }

    private static int Runs(int runs, string exe, List<string> besides)
    {
        // Other builds (today's, say) start in turns with this one, so all see the same load.
        var builds = besides.Select(b => new Build(b)).Append(new Build(exe)).ToList();
        foreach (var b in builds)
            if (!File.Exists(b.Exe))
            {
                Console.Error.WriteLine($"startup: {b.Exe} is missing; build it first: dotnet build -c Release src/Desktop");
                return 2;
            }
        // A build's first start has no compile profile to play back (it records one); later starts do. The first
        // is timed on its own, so the medians are those of a player's usual start and do not depend on which
        // build last left a profile beside the executable.
        foreach (var b in builds)
        {
            var profile = Path.Combine(Path.GetDirectoryName(b.Exe)!, Main.StartupJitProfile.FileName);
            try { File.Delete(profile); } catch (IOException) { }
            var cold = Once(b.Exe);
            if (cold.FirstFrame is null || cold.EndOfStartUp is null)
            {
                Console.Error.WriteLine($"startup: the first start of {b.Exe} (no compile profile) did not reach the end of start-up");
                return 1;
            }
            Console.WriteLine($"{Label(b, builds)}first start of this build (no compile profile yet): first frame {cold.FirstFrame:F3} s, end of start-up {cold.EndOfStartUp:F3} s");
            if (!File.Exists(profile)) Console.WriteLine($"startup: the first start of {b.Exe} kept no compile profile; the runs below start without one too");
        }
        for (var r = 0; r < runs; r++)
        {
            var round = new StartRun[builds.Count];
            for (var i = 0; i < builds.Count; i++)
            {
                var b = builds[i];
                var run = Once(b.Exe);
                if (run.FirstFrame is not { } f || run.EndOfStartUp is not { } e)
                {
                    Console.Error.WriteLine($"startup: run {r + 1} of {b.Exe} did not reach {(run.FirstFrame is null ? "its first frame" : "the end of start-up")}");
                    return 1;
                }
                b.Add(run);
                round[i] = run;
                Console.WriteLine(FormattableString.Invariant($"{Label(b, builds)}run {r + 1}: first frame {f:F3} s, end of start-up {e:F3} s; main thread's CPU {run.MainCpuAtFirstFrame:F3} s to the first frame, {run.MainCpu:F3} s to the first map (load {Load()})"));
            }
            if (builds.Count > 1) Console.WriteLine(RoundRatios(r, builds, round));
        }
        foreach (var b in builds) b.Print(Label(b, builds), runs);
        if (s_typeList is not null)
        {
            // The trace's own event types are loaded only because it is taken.
            var kept = Main.StartupTypeList.Loadable(s_typesLoaded.Where(static n => !n.StartsWith("System.Diagnostics.Tracing.", StringComparison.Ordinal)));
            File.WriteAllLines(s_typeList, kept);
            Console.WriteLine($"startup: {kept.Count} of the {s_typesLoaded.Count} types loaded on the main thread written to {s_typeList}");
        }
        if (s_name is not null && besides.Count == 0)
        {
            var b = builds[0];
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|start-up of {s_name}: CPU to the first map, main thread (whole process)|{Median(b.MainCpu):0.000} s ({Median(b.ProcessCpu):0.000} s)|—|—|—"));
            Console.WriteLine(FormattableString.Invariant($"RATIO|start-up of {s_name}: process start to first map|{Median(b.End):0.000} s|—|—|< 2 s"));
        }
        var now = builds[^1];
        foreach (var old in builds.Take(builds.Count - 1))
        {
            var beside = old.Exe;
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|start-up: the main thread's CPU to the first map, {runs} runs in turns with {beside} (median)|{Median(now.MainCpu):0.000} s|{Median(old.MainCpu):0.000} s|{Median(now.MainCpu) / Median(old.MainCpu):0.00}|≤ 0.5"));
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|start-up: the main thread's CPU to the first frame, {runs} runs in turns with {beside} (median)|{Median(now.MainCpuAtFirstFrame):0.000} s|{Median(old.MainCpuAtFirstFrame):0.000} s|{Median(now.MainCpuAtFirstFrame) / Median(old.MainCpuAtFirstFrame):0.00}|—"));
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|start-up: process start to the first map, {runs} runs in turns with {beside} (median)|{Median(now.End):0.000} s|{Median(old.End):0.000} s|{Median(now.End) / Median(old.End):0.00}|—"));
        }
        return 0;
    }

    /// <summary>
    /// One round's ratios of the build last in turn against each other: the main thread's CPU and the wall time to the
    /// first map. The medians below hide how the ratio moves with the load, which differs from round to round.
    /// </summary>
    internal static string RoundRatios(int round, IReadOnlyList<Build> builds, IReadOnlyList<StartRun> runs)
    {
        var now = runs[^1];
        var parts = new List<string>();
        for (var i = 0; i < builds.Count - 1; i++)
        {
            var old = runs[i];
            var cpu = now.MainCpu is { } a && old.MainCpu is { } b && b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) : "?";
            var wall = now.EndOfStartUp is { } c && old.EndOfStartUp is { } d && d > 0 ? (c / d).ToString("0.00", CultureInfo.InvariantCulture) : "?";
            parts.Add($"against {builds[i].Exe}: CPU {cpu}, wall {wall}");
        }
        return $"round {round + 1}, {builds[^1].Exe} to the first map: " + string.Join("; ", parts);
    }

    // "--name TEXT": the build's name in its lines, and its rows in the ratio report's table.
    private static string? s_name;

    private static string Label(Build b, List<Build> builds) => builds.Count > 1 ? b.Exe + ": " : s_name is null ? "" : s_name + ": ";

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    // One build's runs.
    internal sealed class Build(string exe)
    {
        public string Exe { get; } = exe;
        public List<double> First { get; } = new();
        public List<double> End { get; } = new();
        public List<double> MainCpu { get; } = new();
        public List<double> MainCpuAtFirstFrame { get; } = new();
        public List<double> ProcessCpu { get; } = new();
        public List<double> MainSystemCpu { get; } = new();
        private readonly List<double>[] m_Phases = s_phases.Select(_ => new List<double>()).ToArray();
        private readonly List<double>[] m_MapPhases = s_mapPhases.Select(_ => new List<double>()).ToArray();
        private readonly List<double>[] m_PhaseCpu = s_allMarks.Select(_ => new List<double>()).ToArray();

        public void Add(StartRun run)
        {
            First.Add(run.FirstFrame!.Value);
            End.Add(run.EndOfStartUp!.Value);
            if (run.MainCpu is { } main) MainCpu.Add(main);
            if (run.MainCpuAtFirstFrame is { } atFirst) MainCpuAtFirstFrame.Add(atFirst);
            if (run.ProcessCpu is { } all) ProcessCpu.Add(all);
            if (run.MainSystemCpu is { } system) MainSystemCpu.Add(system);
            // The main thread's CPU per phase, as the wall times below: the bar's phases from the first frame, the
            // map's steps from the full bar.
            var lastCpu = run.MainCpuAtFirstFrame;
            for (var i = 0; i < s_allMarks.Length; i++)
            {
                if (i == s_phases.Length) lastCpu = run.MarkCpu[Array.FindIndex(s_allMarks, m => m.Line == BarFull)];
                if (run.MarkCpu[i] is not { } cpu) continue;
                if (lastCpu is { } before) m_PhaseCpu[i].Add(cpu - before);
                lastCpu = cpu;
            }
            // A phase whose line did not show is left out of its median.
            var last = run.FirstFrame.Value;
            for (var i = 0; i < s_phases.Length; i++)
            {
                if (run.Marks[i] is not { } at) continue;
                m_Phases[i].Add(at - last);
                last = at;
            }
            // The map's steps count from the full bar.
            if (run.Marks[Array.FindIndex(s_allMarks, m => m.Line == BarFull)] is { } barFull)
            {
                last = barFull;
                for (var i = 0; i < s_mapPhases.Length; i++)
                {
                    if (run.Marks[s_phases.Length + i] is not { } at) continue;
                    m_MapPhases[i].Add(at - last);
                    last = at;
                }
            }
        }

        public void Print(string label, int runs)
        {
            Console.WriteLine($"{label}median of {runs}: process start -> first frame {Median(First):F3} s (goal < 0.5 s), -> end of start-up {Median(End):F3} s (goal < 2 s); the loading bar's pace takes 1.25 s of it at least");
            Console.WriteLine(label + "phases (medians): window and boot to the first frame " + Median(First).ToString("F3", CultureInfo.InvariantCulture) + " s, "
                + string.Join(", ", s_phases.Select((p, i) => $"{p.Phase} {Median(m_Phases[i]).ToString("F3", CultureInfo.InvariantCulture)} s"))
                + "; preload tasks and the rest of the bar are the loading bar (1.25 s at least, longer the longer the tasks take)");
            if (MainCpu.Count > 0)
                Console.WriteLine(label + FormattableString.Invariant($"CPU to the first map (medians): main thread {Median(MainCpu):F3} s, whole process {Median(ProcessCpu):F3} s, beside {Median(End):F3} s of wall time; the main thread's to the first frame {Median(MainCpuAtFirstFrame):F3} s"));
            // The kernel's part (system calls, page faults, the driver's waits) is counted in 10 ms ticks.
            if (MainSystemCpu.Count > 0)
                Console.WriteLine(label + FormattableString.Invariant($"the main thread's CPU to the first map in the kernel (median): {Median(MainSystemCpu):F2} s"));
            Console.WriteLine(label + "first map after the bar (medians): "
                + string.Join(", ", s_mapPhases.Select((p, i) => $"{p.Phase} {Median(m_MapPhases[i]).ToString("F3", CultureInfo.InvariantCulture)} s")));
            if (MainCpuAtFirstFrame.Count > 0)
                Console.WriteLine(label + "main thread's CPU by phase (medians): to the first frame " + Median(MainCpuAtFirstFrame).ToString("F3", CultureInfo.InvariantCulture) + " s, "
                    + string.Join(", ", s_allMarks.Select((p, i) => $"{p.Phase} {Median(m_PhaseCpu[i]).ToString("F3", CultureInfo.InvariantCulture)} s")));
        }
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
    private static double? ProcessCpu(int pid) => UserAndSystem($"/proc/{pid}/stat") is { } t ? t.User + t.System : null;

    // The part of the main thread's CPU time spent in the kernel (system calls, page faults), in seconds.
    private static double? MainSystemCpu(int pid) => UserAndSystem($"/proc/{pid}/task/{pid}/stat")?.System;

    // A process's or thread's user and system CPU time from its stat file, in the kernel's clock ticks of 10 ms.
    private static (double User, double System)? UserAndSystem(string statPath)
    {
        try
        {
            var stat = File.ReadAllText(statPath);
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) / 100.0, long.Parse(fields[12], CultureInfo.InvariantCulture) / 100.0);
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
    // "--profile-each": the profile also lists each method compiled on the main thread with its callers, and the
    // types loaded there with their times.
    private static bool s_profileEach;
    // "--write-type-list FILE": the types the profiled runs' main threads loaded, as the game's start-up type list
    // (src/Desktop/startup.typelist), the names this process can make a type of, in the order first loaded.
    private static string? s_typeList;
    private static readonly List<string> s_typesLoaded = new();
    // "--profile-phase PHASE": only that phase's samples count, with their call tree (-1: all to the first map).
    private static int s_profilePhase = -1;
    // The phase before the others: from the process start to the first drawn frame.
    private const string FirstFramePhase = "first frame";
    private const int ToFirstFrame = -2;

    private static CpuSampleTracer? StartProfile(int pid)
    {
        // The port opens once the runtime is up: a few milliseconds after the process starts.
        for (var tries = 0; tries < 400; tries++)
        {
            try { return new CpuSampleTracer(Console.Out, pid) { ListCompiled = true, ListEach = s_profileEach }; }
            catch (Exception e) when (e is Microsoft.Diagnostics.NETCore.Client.ServerNotAvailableException or IOException or TimeoutException or System.Net.Sockets.SocketException)
            {
                Thread.Sleep(5);
            }
        }
        Console.Error.WriteLine("startup: the game's diagnostic port did not open; no profile");
        return null;
    }

    // A phase runs from the mark before it (the bar's full line for the map's first step, the first frame for the
    // first phase) to its own mark.
    private static (DateTime From, DateTime To)? PhaseSpan(int phase, DateTime?[] markAt, DateTime? firstAt)
    {
        var from = phase == 0 ? firstAt
            : phase == s_phases.Length ? markAt[Array.FindIndex(s_allMarks, m => m.Line == BarFull)]
            : markAt[phase - 1];
        return from is { } a && markAt[phase] is { } b ? (a, b) : null;
    }

    private static void EndProfile(CpuSampleTracer profile)
    {
        Console.WriteLine(s_profilePhase == -1 ? $"main thread of run {s_runsProfiled - 1}, from its first milliseconds to the first map:"
            : $"main thread of run {s_runsProfiled - 1}, the phase \"{(s_profilePhase == ToFirstFrame ? FirstFramePhase : s_allMarks[s_profilePhase].Phase)}\":");
        profile.Dispose();
        foreach (var name in profile.TypesLoaded)
            if (!s_typesLoaded.Contains(name)) s_typesLoaded.Add(name);
    }

    internal sealed record StartRun(double? FirstFrame, double? EndOfStartUp, double?[] Marks, double?[] MarkCpu, double? MainCpuAtFirstFrame, double? MainCpu, double? MainSystemCpu, double? ProcessCpu);

    private static StartRun Once(string exe)
    {
        var data = Directory.CreateTempSubdirectory("tamsel-startup-").FullName;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "600", "--data-dir", data }) info.ArgumentList.Add(a);
        double? first = null, end = null, mainAtFirst = null, mainCpu = null, mainSystem = null, processCpu = null;
        var marks = new double?[s_allMarks.Length];
        var markCpu = new double?[s_allMarks.Length];
        // The local time of each mark, for a profile of one phase (from the mark before it, or the first frame).
        var markAt = new DateTime?[s_allMarks.Length];
        DateTime? firstAt = null;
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
            if (first is null && line.Contains(Engine.Hosting.GameHost.FirstFrameMessage, StringComparison.Ordinal))
            {
                first = watch.Elapsed.TotalSeconds;
                mainAtFirst = ThreadCpu(p.Id, p.Id);
                firstAt = DateTime.Now;
            }
            for (var i = 0; i < s_allMarks.Length; i++)
                if (marks[i] is null && line.Contains(s_allMarks[i].Line, StringComparison.Ordinal))
                {
                    marks[i] = watch.Elapsed.TotalSeconds;
                    markCpu[i] = ThreadCpu(p.Id, p.Id);
                    markAt[i] = DateTime.Now;
                }
            if (end is null && line.Contains(EndOfStartUp, StringComparison.Ordinal))
            {
                end = watch.Elapsed.TotalSeconds;
                // The main thread's CPU to here: the start-up's own work, apart from the time it waited.
                mainCpu = ThreadCpu(p.Id, p.Id);
                mainSystem = MainSystemCpu(p.Id);
                processCpu = ProcessCpu(p.Id);
                if (profile is not null)
                {
                    if (s_profilePhase >= 0 && PhaseSpan(s_profilePhase, markAt, firstAt) is { } span) profile.KeepSpan(span.From, span.To, s_allMarks[s_profilePhase].Phase);
                    if (s_profilePhase == ToFirstFrame && firstAt is { } shown) profile.KeepSpan(p.StartTime, shown, FirstFramePhase);
                    EndProfile(profile);
                }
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
        return new StartRun(first, end, marks, markCpu, mainAtFirst, mainCpu, mainSystem, processCpu);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Game.slnx) was not found");
    }
}
