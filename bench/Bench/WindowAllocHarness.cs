using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Raylib;
using TamselFramework;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;

namespace Bench;

/// <summary>
/// "window-alloc [--frames N] [--detail] [--trace LABEL [--trace-frames N]] [--shots DIR]": the main thread's bytes per frame in the real window (raylib's device, its
/// input poll, text through the window's fonts) against the local server, in steady play: the team standing on the
/// first map, walking on it (the arrow keys held through the input path a player's keys take), the bag open, a cut
/// scene's dialogue typing its lines, and a fight on the hub (the leader walked up to the nearest monster, the frames
/// while it lives). Per row the bytes per frame, then by frame step (input poll, the frame's logic, render) and the named parts inside them; with --detail
/// each frame that allocated (steps, behaviour classes, parts); with --trace a row's frames run long under the
/// allocation tracer first (stacks of the sampled allocations). Every row measures or fails the report ("ALLOC window_... B" or a RATIO line that says
/// why it could not). Run under a display (xvfb-run).
/// </summary>
public static class WindowAllocHarness
{
    private const int Hub = 331;
    private static bool s_detail;
    private static bool s_measuring;
    private static string? s_trace;
    private static int s_traceFrames;
    private static string? s_shots;

    public static int Run(string[] args)
    {
        var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(600);
        s_detail = args.Contains("--detail");
        // "--trace LABEL [--trace-frames N]": that row's frames run long under the allocation tracer first, which prints stacks.
        s_trace = args.SkipWhile(a => a != "--trace").Skip(1).FirstOrDefault();
        s_traceFrames = args.SkipWhile(a => a != "--trace-frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(20_000);
        // "--shots DIR": the forms' screens written as PNG files to look at (the window keeps a copy of its frames then:
        // not a run for figures).
        s_shots = args.SkipWhile(a => a != "--shots").Skip(1).FirstOrDefault();
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        var data = Path.Combine(Path.GetTempPath(), "tamsel-windowalloc-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "window-alloc", KeepsFrameCopy = s_shots is not null,
            WindowWidth = 540, WindowHeight = 960,
            FontFiles = BenchGame.GameFontFiles(source),
        };
        _ = Task.Run(() => global::Main.StartupWarmup.Run(content));
        using var host = new RaylibHost(options);
        TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
        TamselScript.WorldModule.EntityBuildQueue.DefaultBudgetMilliseconds = TamselScript.WorldModule.ProcedureEnterMap.WindowEnterBudgetMilliseconds;
        host.Initialize();
        if (host.Runtime.Rendering.Device?.DefaultFont is not Engine.Raylib.Fonts.RaylibFont)
            Console.WriteLine("window-alloc: the game's font faces did not load; text is drawn with the fallback font");
        var server = BenchGame.StartServer(data);
        var entered = 0;
        void OnLine(LogMessage m)
        {
            if (m.Message.StartsWith("World: entered map", StringComparison.Ordinal)) entered++;
            if (s_detail && s_measuring) Console.WriteLine($"    log: {m.Message}");
        }
        EngineLog.MessageLogged += OnLine;
        try
        {
            global::Main.BootScene.Load();
            Until(host, () => entered >= 1, "the first map was not entered");
            // Past the start-up's one-off work (first syncs, the delayed compile profile).
            Steps(host, 900, null);
            var keys = host.Runtime.InputInjector;

            Measure(host, "window standing", frames, null);
            // Right and back, so the team stays on open land; the walk is warmed over the same ground first.
            Measure(host, "window walking", frames, f => keys.TapKey(f / 90 % 2 == 0 ? Key.Right : Key.Left), warm: 720);

            var ui = GameEntry.UI!;
            // The pictures show the forms themselves: a hero the walk's cut scene announced is acknowledged first.
            if (s_shots is not null) ui.CloseFormByName("FormNewHero");
            if (ui.OpenFormByName("FormBag") is not { } bag) Fail("window FormBag open", "the form could not be opened");
            else
            {
                Steps(host, 30, null);
                Measure(host, "window FormBag open", frames, null);
                Shot(host, "bag");
                ui.CloseForm(bag);
                Steps(host, 30, null);
            }
            if (s_shots is not null)
                foreach (var name in new[] { "FormDailyTask", "FormRankingList" })
                {
                    if (ui.OpenFormByName(name) is not { } form) continue;
                    Steps(host, 60, null);
                    Shot(host, name);
                    ui.CloseForm(form);
                    Steps(host, 30, null);
                }

            DialogTyping(host, frames);

            // A fresh account starts on the hub; otherwise it is entered.
            try
            {
                if (WorldManager.Current?.Data.CurrentMapId != Hub)
                {
                    var before = entered;
                    GameEntry.World!.SwitchMap(Hub);
                    Until(host, () => entered > before, "the hub was not entered");
                    Steps(host, 600, null);
                }
                HubFight(host, keys);
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                // A row that cannot measure says why in the report; it never drops out of it.
                Fail("window hub fight", $"{e.GetType().Name}: {e.Message}");
            }
        }
        finally
        {
            EngineLog.MessageLogged -= OnLine;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    // A cut scene's dialogue as a player reads it: two lines typed a character a frame, line after line, over the map.
    private static void DialogTyping(GameHost host, int frames)
    {
        const string label = "window dialog typing";
        var ui = GameEntry.UI!;
        // A cut scene of the walk may still be speaking through the form: its lines end first.
        for (var f = 0; f < 6_000 && ui.GetForm<TamselScript.UI.FormDialogFullScreen>(nameof(TamselScript.UI.FormDialogFullScreen)) is { } busy && busy.IsActive(); f++)
            host.RunFrame();
        if (ui.OpenFormOfType<TamselScript.UI.FormDialogFullScreen>() is not { } form)
        {
            Fail(label, "the dialogue form could not be opened");
            return;
        }
        Steps(host, 30, null);
        void Type()
        {
            form.SetTypeSpeed(3);
            form.ShowDialogue("9111", "9112", "head_knight", "head_owl", "9113");
            form.SetContentLayout(3);
            for (var f = 0; f < 2_000 && !form.TypingFinished; f++) host.RunFrame();
        }
        Type();
        if (s_trace is not null && label.StartsWith(s_trace, StringComparison.Ordinal))
        {
            Console.WriteLine($"{label}: lines typed for {s_traceFrames} frames under the allocation tracer");
            using var tracer = new AllocationTracer(Console.Out);
            for (var start = Engine.Timing.Time.FrameCount; Engine.Timing.Time.FrameCount - start < s_traceFrames;) Type();
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var perFrame = new List<long>();
        while (perFrame.Count < frames)
        {
            form.SetTypeSpeed(3);
            form.ShowDialogue("9111", "9112", "head_knight", "head_owl", "9113");
            form.SetContentLayout(3);
            for (var f = 0; f < 2_000 && !form.TypingFinished && perFrame.Count < frames; f++)
            {
                perFrame.Add(Counted(host, probe, perFrame.Count));
                if (f == 12 && perFrame.Count < 400) Shot(host, $"dialog-typing-{perFrame.Count}");
            }
            if (perFrame.Count < 400) Shot(host, $"dialog-typed-{perFrame.Count}");
        }
        host.Runtime.Allocations = null;
        FrameAllocHarness.Report(label, probe, [.. perFrame]);
        ui.CloseForm(form);
        Steps(host, 30, null);
    }

    // A fight as a player has it: the first one warms what any fight first makes; the second is measured while its monster lives.
    private static void HubFight(GameHost host, InputInjector keys)
    {
        if (!Fight(host, keys, null))
        {
            Fail("window hub fight", "the team fought no monster to its death on the hub");
            return;
        }
        Steps(host, 600, null);
        if (!Fight(host, keys, "window hub fight")) Fail("window hub fight", "the measured monster did not fall");
    }

    private static bool Fight(GameHost host, InputInjector keys, string? label)
    {
        if (Nearest() is not { } target) return false;
        void Chase()
        {
            if (WorldManager.Current?.Captain is not { } c) return;
            var to = target.Position - c.Position;
            if (to.Length() <= 1f) return;
            to = Vector2.Normalize(to);
            if (to.X > 0.38f) keys.TapKey(Key.Right);
            if (to.X < -0.38f) keys.TapKey(Key.Left);
            if (to.Y > 0.38f) keys.TapKey(Key.Up);
            if (to.Y < -0.38f) keys.TapKey(Key.Down);
        }
        for (var f = 0; f < 3_000 && target.IsAlive && Distance(target) > 1f; f++)
        {
            Chase();
            host.RunFrame();
        }
        if (label is null)
        {
            for (var f = 0; f < 20_000 && target.IsAlive; f++)
            {
                Chase();
                host.RunFrame();
            }
            return !target.IsAlive;
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var perFrame = new List<long>();
        while (target.IsAlive && perFrame.Count < 20_000)
        {
            Chase();
            perFrame.Add(Counted(host, probe, perFrame.Count));
        }
        host.Runtime.Allocations = null;
        if (perFrame.Count > 0) FrameAllocHarness.Report(label, probe, [.. perFrame]);
        return !target.IsAlive;

        static float Distance(EnemyLogic e) => WorldManager.Current?.Captain is { } c ? Vector2.Distance(e.Position, c.Position) : float.MaxValue;
    }

    private static EnemyLogic? Nearest()
    {
        if (EnemySystem.Current is not { } enemies || WorldManager.Current is not { Captain: { } captain } world) return null;
        var tiles = world.Comps.Find<TileMapWorld>()?.Manager;
        EnemyLogic? nearest = null;
        foreach (var e in enemies.Enemies)
        {
            // One under its cloud or inside an obstacle is out of the team's reach.
            if (!e.IsAlive || tiles is { Loaded: true } && tiles.IsInLockedLand(e.Position) || world.Obstacles.IsInObstacle(e.Position)) continue;
            if (nearest is null || Vector2.Distance(e.Position, captain.Position) < Vector2.Distance(nearest.Position, captain.Position)) nearest = e;
        }
        return nearest;
    }

    private static void Measure(GameHost host, string label, int frames, Action<int>? each, int warm = 120)
    {
        Steps(host, warm, each);
        if (s_trace is not null && label.StartsWith(s_trace, StringComparison.Ordinal))
        {
            Console.WriteLine($"{label}: {s_traceFrames} frames under the allocation tracer");
            using var tracer = new AllocationTracer(Console.Out);
            Steps(host, s_traceFrames, f => each?.Invoke(warm + f));
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var perFrame = new long[frames];
        s_measuring = true;
        for (var f = 0; f < frames; f++)
        {
            each?.Invoke(warm + f);
            perFrame[f] = Counted(host, probe, f);
        }
        s_measuring = false;
        host.Runtime.Allocations = null;
        FrameAllocHarness.Report(label, probe, perFrame);
    }

    private static void Steps(GameHost host, int frames, Action<int>? each)
    {
        for (var f = 0; f < frames; f++)
        {
            each?.Invoke(f);
            host.RunFrame();
        }
    }

    private static void Until(GameHost host, Func<bool> done, string what)
    {
        // Until the first map stands the window skips drawing most frames, which then take next to no time: the
        // wait is bounded by the clock too.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 20_000 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > 120) throw new TimeoutException(what);
            host.RunFrame();
        }
    }

    private static long Counted(GameHost host, AllocationProbe probe, int f)
    {
        var before = probe.Total;
        var steps = s_detail ? new Dictionary<string, long>(probe.Steps) : null;
        var parts = s_detail ? new Dictionary<string, long>(probe.Parts) : null;
        var behaviours = s_detail ? new Dictionary<Type, long>(probe.Behaviours) : null;
        host.RunFrame();
        var bytes = probe.Total - before;
        if (bytes > 0 && steps is not null && parts is not null && behaviours is not null)
            Console.WriteLine($"  frame {f}: {bytes} B; " +
                string.Join(", ", probe.Steps.Where(s => s.Value != steps.GetValueOrDefault(s.Key)).Select(s => $"{s.Key} {s.Value - steps.GetValueOrDefault(s.Key)}")) + "; " +
                string.Join(", ", probe.Behaviours.Where(s => s.Value != behaviours.GetValueOrDefault(s.Key)).Select(s => $"{s.Key.Name} {s.Value - behaviours.GetValueOrDefault(s.Key)}")) + "; " +
                string.Join(", ", probe.Parts.Where(s => s.Value != parts.GetValueOrDefault(s.Key)).Select(s => $"{s.Key} {s.Value - parts.GetValueOrDefault(s.Key)}")));
        return bytes;
    }

    private static void Shot(GameHost host, string name)
    {
        if (s_shots is null || host.Runtime.Rendering.CaptureScreen() is not { } png) return;
        Directory.CreateDirectory(s_shots);
        File.WriteAllBytes(Path.Combine(s_shots, name + ".png"), png);
    }

    private static void Fail(string label, string why) => Console.WriteLine($"RATIO|bytes per frame, {label}|could not measure: {why}|—|—|0 B");
}
