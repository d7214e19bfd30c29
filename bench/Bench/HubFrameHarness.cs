using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Server;
using TamselFramework;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "hub-frame [--frames N] [--rounds N] [--headless] [--shot PREFIX] [--overdraw] [--split [--split-only TEXT] [--split-rounds N]]
/// [--trace MAP] [--profile-switch] [--profile-frames [--profile-under METHOD]]": the hub's frames against a dungeon map's in one
/// window run (with --shot a picture of each map after its first timed frames as the window's buffer holds it,
/// PREFIX-331.png and PREFIX-901.png).
/// The game boots to the hub against the local server, then the hub (map 331) and the dungeon map (901) take turns,
/// each entered afresh, warmed, then timed over the same number of frames, so both see the same machine load. Each frame
/// plays a 60th of a second of game and the random sources take one seed, so every block plays the same stretch of
/// play in every run (a line per block says what it drew).
/// Per map: the frame's own time (without the pacing wait) median and p99, the part inside the graphics device,
/// and the main thread's bytes per frame (steady play in the window: a timed frame in which one of the story's
/// once-an-account events came, known from the game's own signals, is named in the row and left out of its bytes; see
/// <see cref="StoryEvents"/>; collections are not held off, as the frames are timed, and a timed frame a collection
/// paused, with no more than an allocation buffer's bytes, is named in the row and left out of its bytes too: see
/// <see cref="CollectionHold"/>). The ratio is the dungeon's median over the hub's
/// for each two blocks side by side in time, the median of those.
/// </summary>
public static class HubFrameHarness
{
    private const int Hub = 331;
    private const int Dungeon = 901;
    // Per map, the timed frames (by their index in the map's samples) a story event came in, with its name.
    private static readonly Dictionary<int, List<(int Sample, string Story)>> s_storyFrames = new() { [Hub] = new(), [Dungeon] = new() };
    // Per map, the timed frames a collection paused (their bytes may hold its settled buffer).
    private static readonly Dictionary<int, HashSet<int>> s_pausedFrames = new() { [Hub] = new(), [Dungeon] = new() };

    public static int Run(string[] args)
    {
        var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(300);
        var rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(3);
        var window = !args.Contains("--headless");
        var shot = args.SkipWhile(a => a != "--shot").Skip(1).FirstOrDefault();
        var overdraw = args.Contains("--overdraw");
        // "--split": the last frame's commands drawn again in parts, to see where the device's time goes.
        var split = args.Contains("--split");
        // "--split-only TEXT": only the parts whose name holds TEXT, beside the whole; "--split-rounds N": N turns, not 40
        // (a small difference between two parts needs many turns on a busy machine).
        var splitOnly = args.SkipWhile(a => a != "--split-only").Skip(1).FirstOrDefault();
        var splitRounds = args.SkipWhile(a => a != "--split-rounds").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(40);
        // "--logic-extra MS": each timed frame's update also spins that long, to show how much of the logic the frame waits on.
        var logicExtra = args.SkipWhile(a => a != "--logic-extra").Skip(1).Select(a => double.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault();
        // "--trace MAP": that map's timed frames run under the allocation tracer, which prints where the bytes came from.
        var trace = args.SkipWhile(a => a != "--trace").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault();
        // "--trace-objects": the traced frames report every object as it is made (a run started for it).
        var traceObjects = args.Contains("--trace-objects");
        if (traceObjects && !AllocationTracer.HasObjectEventsAtStart) return AllocationTracer.RunAgainWithObjectEvents("hub-frame", args);
        // "--profile-switch": the main thread's stack samples of the switches' frames over 12 ms of own work, by method.
        var profileSwitch = args.Contains("--profile-switch");
        // "--profile-over MS": the switch frames sampled are those over that much own work (12 by default).
        s_profileOver = args.SkipWhile(a => a != "--profile-over").Skip(1).Select(a => double.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(12);
        // "--profile-frames": the main thread's stack samples of each map's timed frames, a call tree per map.
        var profileFrames = args.Contains("--profile-frames");
        // "--profile-under METHOD": the call trees start at that method (a short name, "Engine.Hosting.GameHost.RunFrame" say).
        var profileUnder = args.SkipWhile(a => a != "--profile-under").Skip(1).FirstOrDefault();
        // "--alloc-detail": the timed frames run under the allocation probe and each frame that allocated is listed
        // with its steps and parts (the probe's own work is in the frames: not a run for timing figures).
        var allocDetail = args.Contains("--alloc-detail");
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        var data = Path.Combine(Path.GetTempPath(), "tamsel-hubframe-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "hub-frame", KeepsFrameCopy = false,
            WindowWidth = 540, WindowHeight = 960,
            FontFiles = BenchGame.GameFontFiles(source),
        };
        // The frames run back to back, unpaced: each plays a 60th of a second of game, as a paced frame does, so a
        // block plays the same stretch of the game (the dungeon's fight as far along) whatever the machine's load.
        s_clock = window ? new Engine.Timing.ManualClockSource() : null;
        options.Clock = s_clock;
        // One seed for every run, as headless runs have: the monsters stand and walk alike from run to run.
        options.RandomSeed = HeadlessHost.FixedSeed;
        // The boot's first reads on a pool thread while the window opens, as the game does it.
        _ = Task.Run(() => global::Main.StartupWarmup.Run(content));
        using GameHost host = window ? new RaylibHost(options) : new HeadlessHost(options);
        // A window's map entry is spread over its frames, as the game in a window does it.
        if (window)
        {
            TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
            TamselScript.WorldModule.EntityBuildQueue.DefaultBudgetMilliseconds = TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
        }
        host.Initialize();
        var server = BenchGame.StartServer(data);
        var entered = 0;
        // A line sink, as the game's own are: a string sink would make each line's string in the frames measured.
        void OnLine(LogLine m) { if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered++; }
        EngineLog.LineLogged += OnLine;
        var switches = new List<(int Map, double Own, int Over, int Gen2, double Cpu, double MostCpu)>();
        var phases = new Dictionary<int, List<(double Scene, double Post, double Ui, double Swap)>> { [Hub] = new(), [Dungeon] = new() };
        var breaks = new Dictionary<int, List<double>> { [Hub] = new(), [Dungeon] = new() };
        var samples = new Dictionary<int, List<(double Ms, double Present, long Bytes, double Cpu, double MainCpu, double Update, double Build)>> { [Hub] = new(frames * rounds), [Dungeon] = new(frames * rounds) };
        var blockMedians = new List<(int Map, double Median, double Cpu)>();
        // The block (its round, whether the kill fell inside it, bytes and frames) first timed with or after the process's first kill.
        var firstKill = new Dictionary<int, (int Round, bool Within, int First, int Frames)>();
        // The screen's post pass of each block: the two maps are compared under the same one.
        var posts = new HashSet<(int Map, Engine.Effects.PostEffectSettings Post)>();
        try
        {
            global::Main.BootScene.Load();
            StepUntil(host, () => entered >= 1);
            // Past the start-up's one-off work (first syncs, the delayed compile profile).
            Step(host, 600);
            var world = GameEntry.World!;
            // Deaths of the process so far: the block that holds the first is named in its row (that kill's first
            // uses across systems are no steady play's).
            GameEntry.Event!.WorldEvent.AddListener(global::Main.WorldEventDefine.EntityDead, s_onDead);
            // The story's once-an-account events in the timed frames: named in the bytes row, left out of its figure.
            using var story = new StoryEvents();
            using var profile = profileSwitch || profileFrames ? new CpuSampleTracer(Console.Out) { Root = profileUnder } : null;
            s_profile = profile;
            s_profileSwitch = profileSwitch;
            // A kill before the first block (in the start's frames) is in no row.
            var killsAtLastEnd = s_kills;
            for (var r = 0; r < rounds; r++)
                foreach (var map in new[] { Dungeon, Hub })
                {
                    var before = entered;
                    // The switch and its settling: the longest frame of the game's own work (update and build).
                    s_worst = (0, 0, 0, 0, 0);
                    s_switchName = $"switch {switches.Count + 1} to map {map}";
                    var gen2 = GC.CollectionCount(2);
                    // As a player goes: into the normal dungeon's first level through the entrance's own call, and
                    // back to the hub through the dungeon's way out, so each map shows its own HUD.
                    if (map == Dungeon)
                    {
                        if (!GameEntry.Dungeon!.EnterDungeonById(TamselScript.DungeonService.DungeonType.Normal, 1, ""))
                            throw new InvalidOperationException("the normal dungeon's first level was not entered");
                    }
                    else GameEntry.Event!.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
                    StepUntil(host, () => entered > before && world.Data.CurrentMapId == map);
                    // With --alloc-detail the frames between the entry and the first timed block are listed too: the
                    // process's first kill falls in them, and what it starts runs on into the block.
                    if (allocDetail && r == 0) host.Runtime.Allocations = s_settleProbe = new Engine.Diagnostics.AllocationProbe();
                    // The entry's spread work and first uses settle before the timed frames, and a cut scene's lines
                    // (the first entries' stories speak over the map with letterbox bars) end as they do for a player.
                    Step(host, 240);
                    var talking = 0;
                    for (; talking < 20_000 && Talking(); talking++) Frame(host);
                    if (Talking()) throw new TimeoutException($"a cut scene's dialogue still stood over map {map} after {talking} frames");
                    if (talking > 0) Step(host, 60);
                    // The dungeon is timed with its room's monsters standing, as a player meets it at the start.
                    if (map == Dungeon)
                    {
                        var waited = 0;
                        for (; waited < 20_000 && Monsters() == 0; waited++) Frame(host);
                        if (Monsters() == 0) throw new TimeoutException($"no monster stood in the dungeon after {waited} frames");
                    }
                    host.Runtime.Allocations = s_settleProbe = null;
                    switches.Add((map, s_worst!.Value.Own, s_worst.Value.Over, GC.CollectionCount(2) - gen2, s_worst.Value.Cpu, s_worst.Value.MostCpu));
                    s_worst = null;
                    var stats = host.Runtime.FrameStats;
                    var first = samples[map].Count;
                    var standing = Monsters();
                    var killsBefore = s_kills;
                    var views = new List<(int Count, int Scene, float Cx, float Cy)>(frames);
                    // A hit's flash is play, not another pass.
                    posts.Add((map, Engine.Rendering.CameraTargetPass.PostOf(host.Runtime.Rendering.MainCamera) with { FlashAmount = 0, FlashColor = default }));
                    // Said before the block, so a profiler outside can start on it.
                    Console.WriteLine($"round {r + 1}, map {map}: timing {frames} frames");
                    var spinner = logicExtra > 0 ? new Engine.Objects.SceneObject("LogicExtra").AddComponent<Spinner>() : null;
                    if (spinner is not null) spinner.Milliseconds = logicExtra;
                    var probe = allocDetail ? new Engine.Diagnostics.AllocationProbe() : null;
                    host.Runtime.Allocations = probe;
                    using (var tracer = trace == map && r == 0 ? new AllocationTracer(Console.Out, traceObjects) : null)
                        for (var f = 0; f < frames; f++)
                        {
                            var parts = probe is null ? null : new Dictionary<string, long>(probe.Parts);
                            var steps = probe is null ? null : new Dictionary<string, long>(probe.Steps);
                            var behaviours = probe is null ? null : new Dictionary<Type, long>(probe.Behaviours);
                            var from = DateTime.Now;
                            var cpu = ThreadCpuClock.ProcessSeconds();
                            var mainCpu = ThreadCpuClock.Seconds();
                            s_clock?.Advance(GameFrameSeconds);
                            story.Before();
                            var pauses = CollectionHold.Pauses();
                            host.RunFrame();
                            if (CollectionHold.Pauses() != pauses) s_pausedFrames[map].Add(samples[map].Count);
                            if (story.After() is var happened and not StoryEvents.Kind.None) s_storyFrames[map].Add((samples[map].Count, StoryEvents.Name(happened)));
                            mainCpu = (ThreadCpuClock.Seconds() - mainCpu) * 1000;
                            cpu = (ThreadCpuClock.ProcessSeconds() - cpu) * 1000;
                            if (profileFrames) profile!.KeepSpan(from, DateTime.Now, $"the timed frames of map {map}");
                            views.Add(ViewOf(host));
                            samples[map].Add((stats.LastMilliseconds, stats.LastPresentMilliseconds, stats.LastBytes, cpu, mainCpu, stats.LastUpdateMilliseconds, stats.LastBuildMilliseconds));
                            if (host is RaylibHost raylib)
                            {
                                phases[map].Add(raylib.Device.LastPhases);
                                breaks[map].Add(raylib.Device.LastDrawBreaks);
                            }
                            // A fallen team's defeat screen over the map is not the map a player plays on.
                            if (Fallen()) throw new InvalidOperationException($"the team fell on map {map} in its timed frame {f + 1} of {frames}: the row would time the defeat screen (use fewer frames)");
                            if (probe is not null && stats.LastBytes > 0)
                                Console.WriteLine($"  round {r + 1}, map {map}, frame {f}: {stats.LastBytes} B; " +
                                    string.Join(", ", probe.Steps.Where(x => x.Value != steps!.GetValueOrDefault(x.Key)).Select(x => $"{x.Key} {x.Value - steps!.GetValueOrDefault(x.Key)}")) + "; " +
                                    string.Join(", ", probe.Behaviours.Where(x => x.Value != behaviours!.GetValueOrDefault(x.Key)).Select(x => $"in {x.Key.Name} {x.Value - behaviours!.GetValueOrDefault(x.Key)}")) + "; " +
                                    string.Join(", ", probe.Parts.Where(x => x.Value != parts!.GetValueOrDefault(x.Key)).Select(x => $"{x.Key} {x.Value - parts!.GetValueOrDefault(x.Key)}")));
                        }
                    host.Runtime.Allocations = null;
                    if (spinner is not null) Engine.Objects.SceneObject.Destroy(spinner.SceneObject);
                    // The first block timed with or after the process's first kill: the kill, or its drops landing and
                    // the first uses it starts, are in its frames.
                    if (killsAtLastEnd == 0 && s_kills > 0) firstKill[map] = (r + 1, killsBefore == 0, first, samples[map].Count - first);
                    killsAtLastEnd = s_kills;
                    Console.WriteLine($"round {r + 1}, map {map}: {standing} monsters stood as the timed frames began, {Monsters()} after them");
                    // What the block drew: a view that moved or changed its commands between blocks would time other work.
                    {
                        var block = samples[map].Skip(first).ToArray();
                        var travel = views.Zip(views.Skip(1), (x, y) => MathF.Sqrt((y.Cx - x.Cx) * (y.Cx - x.Cx) + (y.Cy - x.Cy) * (y.Cy - x.Cy))).Sum();
                        Console.WriteLine(FormattableString.Invariant(
                            $"round {r + 1}, map {map}: frame median {Pct(block.Select(x => x.Ms).Order().ToArray(), 50):0.00} ms, CPU {Pct(block.Select(x => x.Cpu).Order().ToArray(), 50):0.00} ms; {views.Min(v => v.Count)}-{views.Max(v => v.Count)} commands ({views.Min(v => v.Scene)}-{views.Max(v => v.Scene)} in the scene), the camera moved {travel:0.00} units"));
                    }
                    blockMedians.Add((map, Pct(samples[map].Skip(first).Select(x => x.Ms).Order().ToArray(), 50), Pct(samples[map].Skip(first).Select(x => x.Cpu).Order().ToArray(), 50)));
                    if (shot is not null && r == 0) Shoot(host, $"{shot}-{map}.png");
                    if (overdraw && r == 0) Overdraw(host, map);
                    if (split && r == 0) Split(host, map, splitOnly, splitRounds);
                }
        }
        finally
        {
            EngineLog.LineLogged -= OnLine;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        var where = window ? "window" : "headless";
        foreach (var (map, post) in posts)
            Console.WriteLine(FormattableString.Invariant($"map {map}: post pass bloom {post.Bloom} (threshold {post.BloomThreshold}, amount {post.BloomAmount}, softness {post.BloomSoftness}, iterations {post.BloomIterations}, diffusion {post.BloomDiffusion}, colour {post.BloomColor}), filter {post.ColorFilter}, contrast {post.Contrast}, flash {post.FlashColor} {post.FlashAmount}"));
        foreach (var (map, s) in samples)
        {
            var ms = s.Select(x => x.Ms).Order().ToArray();
            var present = s.Select(x => x.Present).Order().ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"map {map} ({where}): frame median {Pct(ms, 50):0.00} ms, p99 {Pct(ms, 99):0.00} ms; inside the device median {Pct(present, 50):0.00} ms; the process's CPU per frame median {Pct(s.Select(x => x.Cpu).Order().ToArray(), 50):0.00} ms, the main thread's {Pct(s.Select(x => x.MainCpu).Order().ToArray(), 50):0.00} ms; bytes per frame mean {s.Average(x => x.Bytes):0.#}, median {Pct(s.Select(x => (double)x.Bytes).Order().ToArray(), 50):0}, {s.Count(x => x.Bytes > 0)} of {s.Count} frames allocated"));
        }
        // The frame's own work outside the device: the game's update and the render list's build.
        foreach (var (map, s) in samples)
            Console.WriteLine(FormattableString.Invariant(
                $"map {map}: the game's update median {Pct(s.Select(x => x.Update).Order().ToArray(), 50):0.00} ms, the render list's build median {Pct(s.Select(x => x.Build).Order().ToArray(), 50):0.00} ms"));
        // Where the device's wall time goes: handing the scene over, the post pass (its first flush waits for the
        // scene's pixels), the UI, the swap (the last pixels and the copy to the window).
        foreach (var (map, p) in phases)
            if (p.Count > 0)
                Console.WriteLine(FormattableString.Invariant(
                    $"map {map}: the device's wall by phase, median: scene handed over {Median(p.Select(x => x.Scene).ToList()):0.00} ms, post pass {Median(p.Select(x => x.Post).ToList()):0.00} ms, UI handed over {Median(p.Select(x => x.Ui).ToList()):0.00} ms, swap {Median(p.Select(x => x.Swap).ToList()):0.00} ms"));
        // Each change of texture or draw mode between the frame's draws is a draw call the driver sets up.
        foreach (var (map, b) in breaks)
            if (b.Count > 0)
                Console.WriteLine(FormattableString.Invariant($"map {map}: draw calls a frame (changes of texture or draw mode), median {Median(b):0}"));
        var hub = samples[Hub].Select(x => x.Ms).Order().ToArray();
        var dungeon = samples[Dungeon].Select(x => x.Ms).Order().ToArray();
        // The ratio of each two blocks side by side in time (dungeon then hub, hub then the next dungeon), then their
        // median: the machine's load moves between blocks far more than within two, and a load that rises or falls
        // through the run weighs on the pairs of either order the other way.
        var ratios = blockMedians.Zip(blockMedians.Skip(1), (a, b) => a.Map == Dungeon ? a.Median / b.Median : b.Median / a.Median).Order().ToArray();
        var ratio = MedianOf(ratios);
        // The same with the CPU all of the process's threads spent on a frame (the software rasteriser's among them):
        // the work of a frame, which a busy machine stretches far less than its wall time.
        var cpuRatios = blockMedians.Zip(blockMedians.Skip(1), (a, b) => a.Map == Dungeon ? a.Cpu / b.Cpu : b.Cpu / a.Cpu).Order().ToArray();
        Console.WriteLine(FormattableString.Invariant($"hub against dungeon, blocks side by side (dungeon's median over the hub's): {string.Join(", ", ratios.Select(x => x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}"));
        Console.WriteLine(FormattableString.Invariant($"the same by the CPU of all threads: {string.Join(", ", cpuRatios.Select(x => x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}"));
        Console.WriteLine(FormattableString.Invariant(
            $"RATIO|hub frame ({where}, 540x960, {(s_clock is null ? "" : "each frame a 60th of a second of game, ")}one seed, {(posts.Select(p => p.Post).Distinct().Count() == 1 ? "the same post pass" : "other post passes")}) against dungeon map {Dungeon}'s, median (p99); ratio: median of {ratios.Length} side-by-side blocks' ratios|{Pct(hub, 50):0.00} ms ({Pct(hub, 99):0.00})|{Pct(dungeon, 50):0.00} ms ({Pct(dungeon, 99):0.00})|{ratio:0.00}|≥ 0.91 (hub within 1.1×)"));
        if (ThreadCpuClock.Available)
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|hub frame's CPU, all threads ({where}) against dungeon map {Dungeon}'s, median; ratio as above|{Pct(samples[Hub].Select(x => x.Cpu).Order().ToArray(), 50):0.00} ms|{Pct(samples[Dungeon].Select(x => x.Cpu).Order().ToArray(), 50):0.00} ms|{MedianOf(cpuRatios):0.00}|≥ 0.91"));
        // On a busy machine a frame's wall time is mostly the time the main thread waited for a core: the CPU it took
        // stands beside it (the whole frame's, drawing included).
        foreach (var (map, own, over, gen2, cpu, mostCpu) in switches)
            Console.WriteLine(FormattableString.Invariant($"switch to map {map}: longest frame of own work {own:0.0} ms (the main thread's CPU in it {cpu:0.0} ms), {over} frames over 25 ms, {gen2} full collections; the most CPU a frame took {mostCpu:0.0} ms"));
        if (switches.Count > 0)
        {
            var worst = switches.MaxBy(x => x.Own);
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|map switch ({where}), the longest frame of the game's own work (update + build) of {switches.Count} switches|{worst.Own:0.0} ms (to {worst.Map}, {switches.Sum(x => x.Over)} frames over 25 ms; main-thread CPU in it {worst.Cpu:0.0} ms, most in any switch frame {switches.Max(x => x.MostCpu):0.0} ms)|—|—|≤ 25 ms"));
        }
        foreach (var (map, name) in new[] { (Hub, "hub"), (Dungeon, "dungeon map") })
        {
            // A story event's frame is named and left out; every other timed frame counts.
            var told = s_storyFrames[map].ToDictionary(x => x.Sample, x => x.Story);
            // Then a frame a collection paused, with no more than a buffer: its bytes may be the pause's alone.
            var paused = new PausedTally(held: false);
            foreach (var (x, i) in samples[map].Select((x, i) => (x, i)))
                if (!told.ContainsKey(i) && !paused.Counts(x.Bytes, s_pausedFrames[map].Contains(i), $"frame {i}")) told[i] = SteadyRow.Paused;
            Console.WriteLine($"map {map}: timed frames, {paused.Line()}");
            if (paused.TooMany(samples[map].Count))
            {
                SteadyRow.Fail($"{where} steady play, {name}", $"a collection paused {paused.LeftOut} of its {samples[map].Count} timed frames");
                continue;
            }
            var steady = samples[map].Select((x, i) => (x.Bytes, i)).Where(x => !told.ContainsKey(x.i)).ToList();
            foreach (var (i, what) in told) Console.WriteLine($"map {map}: timed frame {i} left out of the bytes row, {what}: {samples[map][i].Bytes:N0} B");
            var leftOut = told.Count == 0 ? "" : FormattableString.Invariant($"; {told.Count} frames left out: {string.Join(", ", told.Select(t => $"{t.Value} {samples[map][t.Key].Bytes:N0} B"))}");
            if (steady.Count == 0)
            {
                SteadyRow.Fail($"{where} steady play, {name}", $"every timed frame was left out ({string.Join(", ", told.Values.Distinct())})");
                continue;
            }
            var mean = steady.Average(x => x.Bytes);
            if (!firstKill.TryGetValue(map, out var kill))
            {
                if (told.Count == 0) Console.WriteLine(FormattableString.Invariant($"ALLOC {where}_steady_play,_{name.Replace(' ', '_')} {mean:0.#}"));
                else Console.WriteLine(FormattableString.Invariant($"RATIO|bytes per frame, {where} steady play, {name} ({steady.Count} frames{leftOut})|{mean:0.#} B|—|—|0 B"));
                continue;
            }
            // The row keeps every other frame it measured; its line says which block holds the process's first kill.
            var inBlock = steady.Where(x => x.i >= kill.First && x.i < kill.First + kill.Frames).ToList();
            var others = steady.Count - inBlock.Count;
            var rest = others == 0 ? 0 : (steady.Sum(x => x.Bytes) - inBlock.Sum(x => x.Bytes)) / (double)others;
            Console.WriteLine(FormattableString.Invariant(
                $"RATIO|bytes per frame, {where} steady play, {name} (round {kill.Round}'s block is the first {(kill.Within ? "holding" : "after")} the process's first kill, whose drops and first uses land in it: {inBlock.Sum(x => x.Bytes):N0} B in its {inBlock.Count} frames; the other blocks {rest:0.#} B/frame{leftOut})|{mean:0.#} B|—|—|0 B"));
        }
        return 0;
    }

    // The last frame's commands: how many of each kind and how many screens of pixels they cover, the largest by texture.
    private static void Overdraw(GameHost host, int map)
    {
        var list = host.Runtime.Rendering.LastFrame.Commands;
        var (w, h) = (540f, 960f);
        double Area(in Engine.Rendering.RenderCommand c)
        {
            var d = c.Dest;
            var x0 = Math.Max(0, d.X - c.Origin.X);
            var y0 = Math.Max(0, d.Y - c.Origin.Y);
            var x1 = Math.Min(w, d.X - c.Origin.X + d.Width);
            var y1 = Math.Min(h, d.Y - c.Origin.Y + d.Height);
            if (c.Kind == Engine.Rendering.RenderCommandKind.Circle) return MathF.PI * c.Thickness * c.Thickness;
            return x1 > x0 && y1 > y0 ? (x1 - x0) * (y1 - y0) : 0;
        }
        var byKind = new Dictionary<string, (int N, double A)>();
        var byTexture = new Dictionary<string, (int N, double A)>();
        foreach (ref readonly var c in list)
        {
            var a = Area(c) / (w * h);
            var k = c.Kind.ToString();
            var g = byKind.GetValueOrDefault(k);
            byKind[k] = (g.N + 1, g.A + a);
            if (c.Texture is { } t)
            {
                var key = $"{t.GetHashCode():x8} {t.Width}x{t.Height}";
                var tg = byTexture.GetValueOrDefault(key);
                byTexture[key] = (tg.N + 1, tg.A + a);
            }
        }
        // Each change of texture between commands (shapes draw with the device's white one) ends a batch.
        var switches = 0;
        object? last = null;
        foreach (ref readonly var c in list)
        {
            object now = c.Kind is Engine.Rendering.RenderCommandKind.Texture or Engine.Rendering.RenderCommandKind.TextureRadial && c.Texture is { } t ? t : c.Kind == Engine.Rendering.RenderCommandKind.Text ? (object?)c.Font ?? "text" : "white";
            if (!ReferenceEquals(now, last) && !Equals(now, last)) switches++;
            last = now;
        }
        Console.WriteLine($"map {map}: {list.Length} commands covering {byKind.Values.Sum(v => v.A):0.00} screens, {switches} texture changes, {byTexture.Count} textures");
        if (host.Runtime.Rendering.Device is RaylibGraphicsDevice shown)
            Console.WriteLine(FormattableString.Invariant($"map {map}: {shown.LastCutPixels} px ({shown.LastCutPixels / (w * h):0.000} screens) of the scene's large quads left out under opaque pictures drawn over them"));
        // The render list's build: every live renderer is visited each frame, in view or not.
        {
            var live = host.Runtime.Rendering.Renderers;
            var rs = host.Runtime.Rendering;
            var drew = live.Count(rs.DrewInView);
            var builds = new List<double>();
            for (var i = 0; i < 200; i++)
            {
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                rs.BuildFrame(rs.Device!.Width, rs.Device.Height);
                builds.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            Console.WriteLine(FormattableString.Invariant($"map {map}: {live.Count} live renderers, {drew} drew in view, {rs.LastPassedOver} passed over by their boxes; the render list's build median {Median(builds):0.000} ms of 200"));
            foreach (var g in live.GroupBy(r => r.GetType().Name).OrderByDescending(g => g.Count()).Take(12))
                Console.WriteLine($"  {g.Key}: {g.Count()} live, {g.Count(r => r.DrawnBy is not null)} drawn by another, {g.Count(rs.DrewInView)} drew in view");
            list = rs.LastFrame.Commands;
        }
        var sceneCount = host.Runtime.Rendering.LastFrame.SceneCount;
        var sceneArea = 0.0;
        for (var i = 0; i < sceneCount; i++) sceneArea += Area(list[i]) / (w * h);
        Console.WriteLine($"  the scene {sceneCount} commands, {sceneArea:0.00} screens; the UI {list.Length - sceneCount} commands, {byKind.Values.Sum(v => v.A) - sceneArea:0.00} screens");
        // The software rasteriser works in 64-pixel tiles on its threads: a frame's wall time waits on its busiest tile.
        {
            var (tw, th) = ((int)w / 64 + 1, (int)h / 64 + 1);
            var load = new double[tw * th];
            var count = new int[tw * th];
            foreach (ref readonly var c in list)
            {
                var d = c.Dest;
                float x0, y0, x1, y1;
                if (c.Kind == Engine.Rendering.RenderCommandKind.Circle) (x0, y0, x1, y1) = (d.X - c.Thickness, d.Y - c.Thickness, d.X + c.Thickness, d.Y + c.Thickness);
                else (x0, y0, x1, y1) = (d.X - c.Origin.X, d.Y - c.Origin.Y, d.X - c.Origin.X + MathF.Abs(d.Width), d.Y - c.Origin.Y + MathF.Abs(d.Height));
                for (var ty = Math.Max(0, (int)(y0 / 64)); ty <= Math.Min(th - 1, (int)(y1 / 64)); ty++)
                    for (var tx = Math.Max(0, (int)(x0 / 64)); tx <= Math.Min(tw - 1, (int)(x1 / 64)); tx++)
                    {
                        var a = Math.Max(0, Math.Min(x1, tx * 64 + 64) - Math.Max(x0, tx * 64)) * Math.Max(0, Math.Min(y1, ty * 64 + 64) - Math.Max(y0, ty * 64));
                        if (a <= 0) continue;
                        load[ty * tw + tx] += a / 4096.0;
                        count[ty * tw + tx]++;
                    }
            }
            var top = Enumerable.Range(0, load.Length).OrderByDescending(i => load[i]).Take(5).Select(i => FormattableString.Invariant($"({i % tw},{i / tw}) {load[i]:0.0} tiles of pixels in {count[i]} commands"));
            Console.WriteLine(FormattableString.Invariant($"  busiest 64-px tiles (mean {load.Average():0.00}, commands mean {count.Average():0.0}, most {count.Max()}): {string.Join("; ", top)}"));
        }
        // The UI's largest commands: an opaque one hides the scene under it.
        for (var i = sceneCount; i < list.Length; i++)
            if (Area(list[i]) / (w * h) >= 0.02)
                Console.WriteLine(FormattableString.Invariant($"  UI command {i}: {list[i].Kind} {list[i].Dest} colour {list[i].Color} texture {list[i].Texture?.Width}x{list[i].Texture?.Height} source {list[i].Source}, {Area(list[i]) / (w * h):0.00} screens"));
        // Who drew the scene's pixels: renderers by kind and object name, with the screens their commands cover.
        var rendering = host.Runtime.Rendering;
        var added = rendering.LastFrame.Added;
        var byRenderer = new Dictionary<string, (int N, double A)>();
        foreach (var r in rendering.Renderers)
        {
            // A shape drawn in another's baked picture counts there, not again as its own.
            if (!rendering.DrewInView(r) || r.DrawnBy is not null) continue;
            var area = 0.0;
            for (var n = 0; n < r.LastDrawnCount && r.LastDrawnFirst + n < added.Length; n++) area += Area(added[r.LastDrawnFirst + n]) / (w * h);
            var name = new string(r.SceneObject.Name.TakeWhile(ch => !char.IsDigit(ch) && ch != '(').ToArray()).Trim();
            var key = $"{r.GetType().Name} \"{name}\" layer {r.SortingLayer}/{r.SortingOrder}";
            var g = byRenderer.GetValueOrDefault(key);
            byRenderer[key] = (g.N + r.LastDrawnCount, g.A + area);
        }
        foreach (var (k, (n, a)) in byRenderer.OrderByDescending(x => x.Value.A).Take(80)) Console.WriteLine($"  drawn by {k}: {n} commands, {a:0.00} screens");
        // Cameras that draw into a texture every frame add their own passes (and post passes) before the screen's.
        foreach (var cam in host.Runtime.Rendering.Cameras)
            if (cam.TargetTexture is { } target)
                Console.WriteLine($"  camera {cam.SceneObject.Name} draws into a {target.Width}x{target.Height} texture each frame (post pass: {Engine.Rendering.CameraTargetPass.PostOf(cam).IsActive})");
        foreach (var (k, (n, a)) in byKind.OrderByDescending(x => x.Value.A)) Console.WriteLine($"  {k}: {n} commands, {a:0.00} screens");
        foreach (var (k, (n, a)) in byTexture.OrderByDescending(x => x.Value.A).Take(10)) Console.WriteLine($"  texture {k}: {n} commands, {a:0.00} screens");
    }

    // The last frame's commands drawn again whole, without the post pass, and each without one part (a kind, a
    // texture, the scene or the UI), in turns, so each part's share of the device's time shows beside the whole.
    private static unsafe void Split(GameHost host, int map, string? only, int rounds)
    {
        var rendering = host.Runtime.Rendering;
        if (rendering.Device is not Engine.Rendering.IRenderTargetDevice device) return;
        var all = rendering.LastFrame.Commands.ToArray();
        var scene = rendering.LastFrame.SceneCount;
        var post = Engine.Rendering.CameraTargetPass.PostOf(rendering.MainCamera);
        var clear = rendering.MainCamera?.BackgroundColor ?? rendering.ClearColor;
        // A contrast too small to see keeps the pass on: its copy and composite without the bloom's passes.
        var noBloom = post with { Bloom = false, Contrast = post.Contrast == 0f ? 0.001f : post.Contrast };
        var narrow = post with { BloomIterations = 1, BloomDiffusion = 0.25f };
        var none = Engine.Effects.PostEffectSettings.None;
        var parts = new List<(string Name, Func<Engine.Rendering.RenderCommand, int, bool> Drop, Engine.Effects.PostEffectSettings Post)>
        {
            ("whole", (_, _) => false, post),
            ("whole without the post pass", (_, _) => false, none),
            ("whole, the post pass without its bloom", (_, _) => false, noBloom),
            ("whole, the bloom's narrowest kernel", (_, _) => false, narrow),
            ("whole, drawn in the list's own order (not grouped)", (_, _) => false, post),
            ("without the scene", (_, i) => i < scene, post),
            ("without the UI", (_, i) => i >= scene, post),
            ("without the UI's texts", (c, i) => i >= scene && c.Kind == Engine.Rendering.RenderCommandKind.Text, post),
            // A bold label is its text drawn again a pixel or less to the right: the most drawing each text once could save.
            ("the UI's texts each drawn once, the copies overstruck for weight left out (wrong picture)", (_, i) => i > scene && WeightCopy(all[i - 1], all[i]), post),
        };
        // The scene in eighths of its sorted order (layers back to front), each named by its commands' kinds.
        for (var e = 0; e < 8; e++)
        {
            var (from, to) = (scene * e / 8, scene * (e + 1) / 8);
            var what = string.Join(", ", all[from..to].GroupBy(c => c.Kind == Engine.Rendering.RenderCommandKind.Texture && c.Texture is { } t ? $"{t.Width}x{t.Height}" : c.Kind.ToString())
                .OrderByDescending(g => g.Count()).Take(4).Select(g => $"{g.Count()} {g.Key}"));
            parts.Add(($"without scene commands {from}..{to} ({what})", (_, i) => i >= from && i < to, post));
        }
        foreach (var kind in all.Select(c => c.Kind).Distinct())
            parts.Add(($"without {kind}", (c, _) => c.Kind == kind, post));
        // The scene's renderers by kind and object name, the ten with the most commands: each group left out.
        var groups = new Dictionary<string, HashSet<int>>();
        foreach (var r in rendering.Renderers)
        {
            if (!rendering.DrewInView(r) || r.DrawnBy is not null) continue;
            var name = new string(r.SceneObject.Name.TakeWhile(ch => !char.IsDigit(ch) && ch != '(').ToArray()).Trim();
            var key = $"{r.GetType().Name} \"{name}\"";
            if (!groups.TryGetValue(key, out var slots)) groups[key] = slots = new HashSet<int>();
            for (var n = 0; n < r.LastDrawnCount; n++)
                if (rendering.LastFrame.SortedSlotOf(r.LastDrawnFirst + n) is var slot and >= 0) slots.Add(slot);
        }
        foreach (var (key, slots) in groups.OrderByDescending(g => g.Value.Count).Take(30))
            parts.Add(($"without the scene's {key} ({slots.Count})", (_, i) => slots.Contains(i), post));
        // The same by the renderer's kind alone: every picture, every label, every figure's shape.
        foreach (var kind in groups.Keys.Select(k => k.Split(' ')[0]).Distinct())
        {
            var slots = groups.Where(g => g.Key.Split(' ')[0] == kind).SelectMany(g => g.Value).ToHashSet();
            parts.Add(($"without every {kind} of the scene ({slots.Count})", (_, i) => slots.Contains(i), post));
        }
        foreach (var t in all.Where(c => c.Texture is not null).GroupBy(c => c.Texture!).OrderByDescending(g => g.Count() * g.Key.Width * g.Key.Height).Take(8).Select(g => g.Key))
            parts.Add(($"without texture {t.GetHashCode():x8} {t.Width}x{t.Height} ({all.Count(c => ReferenceEquals(c.Texture, t))})", (c, _) => ReferenceEquals(c.Texture, t), post));
        (Engine.Rendering.RenderCommand[] Commands, int Scene)[] lists = parts.Select(p =>
        {
            var kept = new List<Engine.Rendering.RenderCommand>();
            var sceneKept = 0;
            for (var i = 0; i < all.Length; i++)
            {
                if (p.Drop(all[i], i)) continue;
                kept.Add(all[i]);
                if (i < scene) sceneKept++;
            }
            return (Commands: kept.ToArray(), Scene: sceneKept);
        }).ToArray();
        // The same commands grouped by texture (a wrong picture): what the frame's texture changes cost the device.
        object Key(in Engine.Rendering.RenderCommand c) => c.Kind is Engine.Rendering.RenderCommandKind.Texture && c.Texture is { } t ? t : c.Kind == Engine.Rendering.RenderCommandKind.Text ? (object?)c.Font ?? "text" : "white";
        var grouped = all[..scene].GroupBy(c => Key(c)).SelectMany(g => g).Concat(all[scene..].GroupBy(c => Key(c)).SelectMany(g => g)).ToArray();
        parts.Add(("grouped by texture (wrong picture)", (_, _) => false, post));
        lists = [.. lists, (grouped, scene)];
        // The same frame built again with one of the render list's ways turned off, then on again.
        (Engine.Rendering.RenderCommand[], int) BuiltWithout(Action<bool> way)
        {
            way(false);
            var frame = rendering.BuildFrame(rendering.Device.Width, rendering.Device.Height);
            var built = (frame.Commands.ToArray(), frame.SceneCount);
            way(true);
            rendering.BuildFrame(rendering.Device.Width, rendering.Device.Height);
            return built;
        }
        // Each baked picture drawn whole instead of as the pieces its shapes cover.
        var wholePictures = BuiltWithout(on => Engine.Rendering.BakedShapes.DrawsPieces = on);
        parts.Add(($"the baked pictures whole, not in pieces ({wholePictures.Item1.Length} commands)", (_, _) => false, post));
        lists = [.. lists, wholePictures];
        // The pictures' cost by what they are: their pixels, their textures, their place among the other commands.
        {
            var pictureSlots = groups.Where(g => g.Key.StartsWith("BakedShapes", StringComparison.Ordinal)).SelectMany(g => g.Value).ToHashSet();
            var plain = all.Select((c, i) => pictureSlots.Contains(i) ? c with { Kind = Engine.Rendering.RenderCommandKind.Rectangle, Texture = null, Origin = System.Numerics.Vector2.Zero } : c).ToArray();
            parts.Add(("the pictures as plain boxes of their size (wrong picture)", (_, _) => false, post));
            lists = [.. lists, (plain, scene)];
            var one = all.Where((_, i) => pictureSlots.Contains(i)).Select(c => c.Texture).FirstOrDefault();
            var oneTexture = all.Select((c, i) => pictureSlots.Contains(i) ? c with { Texture = one } : c).ToArray();
            parts.Add(("the pictures all from one of their textures (wrong picture)", (_, _) => false, post));
            lists = [.. lists, (oneTexture, scene)];
            var last = all[..scene].Where((_, i) => !pictureSlots.Contains(i)).Concat(all[..scene].Where((_, i) => pictureSlots.Contains(i))).Concat(all[scene..]).ToArray();
            parts.Add(("the pictures drawn last in the scene (wrong order)", (_, _) => false, post));
            lists = [.. lists, (last, scene)];
        }
        // The ground's baked tiles as one picture over their bounds: what the seams between tiles cost.
        if (groups.FirstOrDefault(g => g.Key.StartsWith("ShapeBatch", StringComparison.Ordinal)).Value is { Count: > 1 } groundSlots)
        {
            var tiles = groundSlots.Select(i => all[i].Dest).ToArray();
            var (x0, y0) = (tiles.Min(d => d.X), tiles.Min(d => d.Y));
            var (x1, y1) = (tiles.Max(d => d.X + d.Width), tiles.Max(d => d.Y + d.Height));
            var firstSlot = groundSlots.Min();
            var oneGround = all.Select((c, i) => i == firstSlot ? c with { Dest = new Engine.Rendering.RectF(x0, y0, x1 - x0, y1 - y0) } : c).Where((_, i) => i == firstSlot || !groundSlots.Contains(i)).ToArray();
            parts.Add(($"the ground as one picture over its {groundSlots.Count} tiles (wrong picture)", (_, _) => false, post));
            lists = [.. lists, (oneGround, scene - groundSlots.Count + 1)];
        }
        // The UI's nine-piece panels each as one quad over their box: what their pieces' seams cost the rasteriser.
        {
            var merged = new List<Engine.Rendering.RenderCommand>(all.Length);
            var panels = 0;
            for (var i = 0; i < all.Length; i++)
            {
                if (i >= scene && i + 9 <= all.Length && Enumerable.Range(i, 9).All(j => all[j].Kind == Engine.Rendering.RenderCommandKind.Texture
                        && ReferenceEquals(all[j].Texture, all[i].Texture) && all[j].Color == all[i].Color && all[j].Rotation == 0f))
                {
                    var d = all[i..(i + 9)].Select(c => c.Dest).ToArray();
                    var (x0, y0) = (d.Min(r => r.X), d.Min(r => r.Y));
                    var (x1, y1) = (d.Max(r => r.X + r.Width), d.Max(r => r.Y + r.Height));
                    merged.Add(all[i + 4] with { Dest = new Engine.Rendering.RectF(x0, y0, x1 - x0, y1 - y0) });
                    panels++;
                    i += 8;
                    continue;
                }
                merged.Add(all[i]);
            }
            parts.Add(($"the UI's {panels} nine-piece panels each one quad (wrong picture)", (_, _) => false, post));
            lists = [.. lists, (merged.ToArray(), scene)];
        }
        // Small textures drawn each from itself, not from its copy on a shared page.
        parts.Add(("small textures from their own textures, not their page copies (as before)", (_, _) => false, post));
        lists = [.. lists, (all, scene)];
        var fromOwn = parts.Count - 1;
        // The scene drawn whole, also where an opaque box of the UI covers it.
        parts.Add(("the scene also under the UI's opaque boxes (as before)", (_, _) => false, post));
        lists = [.. lists, (all, scene)];
        var everything = parts.Count - 1;
        // The scene's large quads (the ground's tiles) drawn whole, also under the opaque boxes of pictures drawn over them.
        parts.Add(("the ground also under opaque pictures (as before)", (_, _) => false, post));
        lists = [.. lists, (all, scene)];
        var underSolid = parts.Count - 1;
        // Each plain quad through raylib's own call, not written into the device's own batch.
        parts.Add(("plain quads each through raylib's call (as before)", (_, _) => false, post));
        lists = [.. lists, (all, scene)];
        var throughRaylib = parts.Count - 1;
        var listed = parts.FindIndex(p => p.Name.StartsWith("whole, drawn in the list's own order", StringComparison.Ordinal));
        // The parts drawn and timed: all, or the whole and those asked for.
        var kept = Enumerable.Range(0, parts.Count).Where(k => k == 0 || only is null || parts[k].Name.Contains(only, StringComparison.Ordinal)).ToArray();
        // What each part shows: the pixels that change on the screen when it is left out (0: drawn where nothing shows).
        var shown = new int[parts.Count];
        var calls = new int[parts.Count];
        byte[]? Screen()
        {
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try { return image.Data == null ? null : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        device.SetScreenPostEffects(parts[0].Post, lists[0].Scene);
        rendering.Device.Render(clear, lists[0].Commands);
        var raylibDevice = rendering.Device as RaylibGraphicsDevice;
        var reference = Screen();
        foreach (var k in kept)
        {
            if (reference is null) break;
            RaylibGraphicsDevice.SkipsHidden = k != everything;
            RaylibGraphicsDevice.GroupsDraws = k != listed;
            RaylibGraphicsDevice.DrawsCopies = k != fromOwn;
            RaylibGraphicsDevice.CutsUnderSolid = k != underSolid;
            RaylibGraphicsDevice.WritesQuads = k != throughRaylib;
            device.SetScreenPostEffects(parts[k].Post, lists[k].Scene);
            rendering.Device.Render(clear, lists[k].Commands);
            calls[k] = raylibDevice?.LastDrawBreaks ?? 0;
            var other = Screen();
            if (other is null || other.Length != reference.Length) { shown[k] = -1; continue; }
            for (var i = 0; i < other.Length; i += 4)
                if (other[i] != reference[i] || other[i + 1] != reference[i + 1] || other[i + 2] != reference[i + 2]) shown[k]++;
        }
        var times = parts.Select(_ => new List<double>()).ToArray();
        var cpus = parts.Select(_ => new List<double>()).ToArray();
        var mains = parts.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < rounds; round++)
            foreach (var k in kept)
            {
                RaylibGraphicsDevice.SkipsHidden = k != everything;
                RaylibGraphicsDevice.GroupsDraws = k != listed;
                RaylibGraphicsDevice.DrawsCopies = k != fromOwn;
                RaylibGraphicsDevice.CutsUnderSolid = k != underSolid;
                RaylibGraphicsDevice.WritesQuads = k != throughRaylib;
                device.SetScreenPostEffects(parts[k].Post, lists[k].Scene);
                // The part before goes up first, untimed: a frame left waiting would be timed with the next part.
                raylibDevice?.Present();
                var cpu = ThreadCpuClock.ProcessSeconds();
                var main = ThreadCpuClock.Seconds();
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                rendering.Device.Render(clear, lists[k].Commands);
                raylibDevice?.Present();
                times[k].Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                mains[k].Add((ThreadCpuClock.Seconds() - main) * 1000);
                cpus[k].Add((ThreadCpuClock.ProcessSeconds() - cpu) * 1000);
            }
        RaylibGraphicsDevice.SkipsHidden = true;
        RaylibGraphicsDevice.GroupsDraws = true;
        RaylibGraphicsDevice.DrawsCopies = true;
        RaylibGraphicsDevice.CutsUnderSolid = true;
        RaylibGraphicsDevice.WritesQuads = true;
        var whole = Median(times[0]);
        var wholeCpu = Median(cpus[0]);
        var wholeMain = Median(mains[0]);
        Console.WriteLine(FormattableString.Invariant($"map {map}: the device's time by part ({all.Length} commands, {scene} in the scene), median of {rounds}; post pass: bloom {post.Bloom} (threshold {post.BloomThreshold}, amount {post.BloomAmount}, iterations {post.BloomIterations}, diffusion {post.BloomDiffusion}), filter {post.ColorFilter}, contrast {post.Contrast}"));
        foreach (var k in kept)
            Console.WriteLine(FormattableString.Invariant($"  {parts[k].Name}: {Median(times[k]):0.00} ms ({Median(times[k]) - whole:+0.00;-0.00}); CPU {Median(cpus[k]):0.00} ms ({Median(cpus[k]) - wholeCpu:+0.00;-0.00}), the main thread's {Median(mains[k]):0.00} ms ({Median(mains[k]) - wholeMain:+0.00;-0.00}); {shown[k]} px differ from the whole; {calls[k]} draw calls"));
    }

    // The same text, font, size, colour and line as the text drawn just before it, at most a few pixels to its right.
    private static bool WeightCopy(in Engine.Rendering.RenderCommand before, in Engine.Rendering.RenderCommand c) =>
        c.Kind == Engine.Rendering.RenderCommandKind.Text && before.Kind == Engine.Rendering.RenderCommandKind.Text
        && ReferenceEquals(c.Font, before.Font) && c.FontSize == before.FontSize && c.Color == before.Color && c.Dest.Y == before.Dest.Y
        && c.Dest.X > before.Dest.X && c.Dest.X - before.Dest.X <= 4f && c.DrawnText.SequenceEqual(before.DrawnText);

    /// <summary>Spins the given time in each update: logic a frame adds on purpose.</summary>
    public sealed class Spinner : Engine.Objects.Behaviour
    {
        public double Milliseconds;

        protected internal override void OnUpdate()
        {
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(Milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000);
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        }
    }

    // The last frame's commands and where the camera stood.
    private static (int Count, int Scene, float Cx, float Cy) ViewOf(GameHost host)
    {
        var rendering = host.Runtime.Rendering;
        var camera = rendering.MainCamera?.Transform.Position ?? default;
        return (rendering.LastFrame.Count, rendering.LastFrame.SceneCount, camera.X, camera.Y);
    }

    private static double Median(List<double> v) => Pct(v.Order().ToArray(), 50);

    private static double MedianOf(double[] sorted) =>
        sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    // What the window shows, read from its buffer (the frame is not kept, so the picture is the one a player sees).
    private static unsafe void Shoot(GameHost host, string path)
    {
        if (host is not RaylibHost) return;
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(path + "\0")) Raylib_cs.Raylib.ExportImage(image, (sbyte*)name);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private static double Pct(double[] sorted, int p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];

    // The switch's longest frame of own work (wall), with the main thread's CPU time in that frame; the most CPU any frame took.
    private static (double Own, int Over, int Frames, double Cpu, double MostCpu)? s_worst;
    private static CpuSampleTracer? s_profile;
    private static Engine.Timing.ManualClockSource? s_clock;
    private const double GameFrameSeconds = 1.0 / 60;
    private static bool s_profileSwitch;
    private static double s_profileOver = 12;
    private static string s_switchName = "";

    private static Engine.Diagnostics.AllocationProbe? s_settleProbe;
    private static int s_settleFrame;

    private static void Frame(GameHost host)
    {
        var from = DateTime.Now;
        var cpu = ThreadCpuClock.Seconds();
        s_clock?.Advance(GameFrameSeconds);
        var settle = s_settleProbe;
        var parts = settle is null ? null : new Dictionary<string, long>(settle.Parts);
        host.RunFrame();
        cpu = (ThreadCpuClock.Seconds() - cpu) * 1000;
        if (settle is not null && parts is not null)
        {
            var bytes = host.Runtime.FrameStats.LastBytes;
            if (bytes > 0)
                Console.WriteLine($"  settling frame {s_settleFrame} (kills so far {s_kills}): {bytes} B; " +
                    string.Join(", ", settle.Parts.Where(x => x.Value != parts.GetValueOrDefault(x.Key)).Select(x => $"{x.Key} {x.Value - parts.GetValueOrDefault(x.Key)}")));
            s_settleFrame++;
        }
        if (s_worst is not { } w) return;
        var stats = host.Runtime.FrameStats;
        var own = stats.LastUpdateMilliseconds + stats.LastBuildMilliseconds;
        if (own > s_profileOver && s_profile is not null && s_profileSwitch)
        {
            s_profile.KeepSpan(from, DateTime.Now, FormattableString.Invariant(
                $"{s_switchName}: a frame of {own:0.0} ms own work (update {stats.LastUpdateMilliseconds:0.0}, build {stats.LastBuildMilliseconds:0.0}, present {stats.LastPresentMilliseconds:0.0})"));
        }
        s_worst = (Math.Max(w.Own, own), w.Over + (own > 25 ? 1 : 0), w.Frames + 1, own > w.Own ? cpu : w.Cpu, Math.Max(w.MostCpu, cpu));
    }

    private static int s_kills;
    private static readonly global::Main.OnEntityEventTrigger s_onDead = static _ => s_kills++;

    private static int Monsters() => GameEntry.World?.Comps.Find<TamselScript.WorldModule.Enemy.EnemySystem>()?.CountEnemies() ?? 0;

    private static bool Fallen() =>
        GameEntry.World?.Captain is null
        || GameEntry.UI?.GetForm<TamselScript.UI.FormTeamDead>(nameof(TamselScript.UI.FormTeamDead)) is { } form && form.IsActive();

    private static bool Talking() =>
        GameEntry.UI?.GetForm<TamselScript.UI.FormDialogFullScreen>(nameof(TamselScript.UI.FormDialogFullScreen)) is { } form && form.IsActive();

    private static void Step(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++) Frame(host);
    }

    private static void StepUntil(GameHost host, Func<bool> done)
    {
        // Until the first map stands the window skips drawing most frames, which then take next to no time: the
        // wait is bounded by the clock too.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 20_000 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > 120) throw new TimeoutException("the map was not entered");
            Frame(host);
        }
    }
}
