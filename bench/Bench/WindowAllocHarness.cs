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
/// "window-alloc [--frames N] [--detail] [--trace LABEL [--trace-frames N] [--trace-objects] [--trace-under NAME]] [--trace-measured] [--shots DIR] [--unheld]":
/// the main thread's bytes per frame in the real window (raylib's device, its input poll, text through the window's
/// fonts) against the local server, in steady play: the team standing on the first map, walking on it (the arrow keys
/// held through the input path a player's keys take), the bag open, a cut scene's dialogue typing its lines, and a
/// fight on the hub (the leader walked up to the nearest monster, the frames while it lives). Every run takes the same
/// course: the story's first cut scene, which the walk starts, plays out (its new hero acknowledged) before the walk is
/// measured. A frame that does what a player meets once is listed apart under what it was, with its bytes and the parts
/// that made them, and left out of the row's figure: a cut scene, over 16 KB at once (a first load of art or of a
/// form), or one of the story's once-an-account events, known from the game's own signals: a kill-enemy area done, a
/// guide step, a mission's step, a safe place opened, a feature unlock, a tile unlock, a level-up (see <see cref="StoryEvents"/>).
/// The measured frames run with collections held off (see <see cref="CollectionHold"/>); one a collection paused all the
/// same, with no more than an allocation buffer's bytes, is listed apart too, and the row's line says how many and their
/// bytes ("--unheld" lets collections run, to see what the hold keeps out). No other frame is left out. Per row the bytes per steady frame, then by
/// frame step (input poll, the frame's logic, render) and the named parts inside them, then the row in its two shares,
/// each its own figure: the screen's own code and the world's systems behind it (the team's fights, monsters, summons,
/// whose bytes move with what the world does in the frames measured); with --detail each frame that
/// allocated (steps, behaviour classes, parts); with --trace a row's frames run long under the allocation tracer first
/// (stacks of the sampled allocations; --trace-objects: every object as it is made, a 40 B one too, in a run started
/// for it; --trace-under: only those made under a method whose name holds NAME). Every row measures or fails the
/// report ("ALLOC window_... B" or a RATIO line that says why it could not). Run under a display (xvfb-run).
/// </summary>
public static class WindowAllocHarness
{
    private const int Hub = 331;
    private static bool s_detail;
    private static bool s_measuring;
    private static string? s_trace;
    private static int s_traceFrames;
    private static bool s_traceObjects;
    private static string? s_traceUnder;
    private static string? s_shots;
    private static bool s_traceMeasured;

    public static int Run(string[] args)
    {
        var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(600);
        s_detail = args.Contains("--detail");
        SteadyRow.Detail = s_detail;
        CollectionHold.Unheld = args.Contains("--unheld");
        // "--trace LABEL [--trace-frames N]": that row's frames run long under the allocation tracer first, which prints stacks.
        s_trace = args.SkipWhile(a => a != "--trace").Skip(1).FirstOrDefault();
        s_traceObjects = args.Contains("--trace-objects");
        // "--trace-measured": the measured frames themselves run under the tracer (every row, or the --trace one), so what
        // it lists is what the row's figures counted; its start and stop fall outside them.
        s_traceMeasured = args.Contains("--trace-measured");
        s_traceUnder = args.SkipWhile(a => a != "--trace-under").Skip(1).FirstOrDefault();
        // Every object with its stack (a 40 B one too) needs the runtime started for it: the run goes on in a child.
        if (s_traceObjects && !AllocationTracer.HasObjectEventsAtStart) return RunWithObjectEvents(args);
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
        // Taken as the line's characters: a string sink would make every line's string in the frames measured.
        void OnLine(LogLine m)
        {
            if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered++;
            // Where the story's cut scenes fall says whether two runs took the same course.
            if (m.Text.StartsWith("Cut-scene:", StringComparison.Ordinal)) Console.WriteLine($"  at frame {Engine.Timing.Time.FrameCount}{(s_measuring ? " (measured)" : "")}: {m.Text}");
            else if (s_detail && s_measuring) FrameAllocHarness.EchoLine(m.Text);
        }
        EngineLog.LineLogged += OnLine;
        try
        {
            global::Main.BootScene.Load();
            Until(host, () => entered >= 1, "the first map was not entered");
            // The story's once-an-account events are watched from here on: a frame one comes in is named and left out.
            SteadyRow.Story = new StoryEvents();
            Console.WriteLine($"window-alloc: frames left out of the rows: a cut scene, over {OneOffBytes / 1024} KB, and the story events: {StoryEvents.Counted}");
            // Past the start-up's one-off work (first syncs, the delayed compile profile, the first seconds' play-time
            // reports: a window that draws fast runs 900 frames in less than their ten seconds).
            Steps(host, 900, null);
            Until(host, () => GameEntry.Analytics is not { ReportsPlayTime: true }, "the first seconds' play-time reports did not end");
            var keys = host.Runtime.InputInjector;

            Measure(host, "window standing", frames, null);
            // Right and back, so the team stays on open land; the walk is warmed over the same ground first.
            void Walk(int f) => keys.TapKey(f / 90 % 2 == 0 ? Key.Right : Key.Left);
            // The walk starts the story's first cut scene (once an account): it plays out, and its new hero is
            // acknowledged as a player does, before the walk is measured, so every run measures the same course.
            Steps(host, 120, Walk);
            PlayOut(host, Walk);
            Measure(host, "window walking", frames, Walk, warm: 720);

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
            EngineLog.LineLogged -= OnLine;
            SteadyRow.Story?.Dispose();
            SteadyRow.Story = null;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    // Until no cut scene has played and no new hero has waited for 120 frames: a shown hero is acknowledged by its
    // close button, tapped where it is drawn. Given up after 20,000 frames once three minutes have passed too: on a busy
    // machine a frame can race ahead of the loads a cut scene waits for, and a count of frames alone ran out first.
    internal static void PlayOut(GameHost host, Action<int> each)
    {
        var quiet = 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var f = 0; quiet < 120 && (f < 20_000 || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < 180); f++)
        {
            var hero = GameEntry.UI?.GetForm<TamselScript.UI.FormNewHero>(nameof(TamselScript.UI.FormNewHero));
            var busy = TamselScript.Battle.CommonFactory.PlayingMovieId != -1 || hero is not null && hero.IsActive();
            quiet = busy ? 0 : quiet + 1;
            if (hero is not null && hero.IsActive() && TamselScript.Battle.CommonFactory.PlayingMovieId == -1 && f % 60 == 0 && hero._CloseBtn is { } close)
            {
                var at = ((Engine.UI.RectTransform)close.Transform).WorldBounds.Center;
                host.Runtime.InputInjector.Tap(new Vector2(at.X, host.Runtime.Rendering.Device!.Height - at.Y));
            }
            each(f);
            host.RunFrame();
        }
        if (quiet < 120) Console.WriteLine($"{host.Options.Title}: the story's cut scene or its new hero did not end; the rows measure what follows");
    }

    private static int RunWithObjectEvents(string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(typeof(WindowAllocHarness).Assembly.Location);
        start.ArgumentList.Add("window-alloc");
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in AllocationTracer.ObjectEventsAtStart) start.Environment[name] = value;
        using var child = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("the traced run could not start");
        child.WaitForExit();
        return child.ExitCode;
    }

    // A cut scene's dialogue as a player reads it: two lines typed a character a frame, line after line, over the map.
    private static void DialogTyping(GameHost host, int frames)
    {
        const string label = "window dialog typing";
        var ui = GameEntry.UI!;
        // A cut scene of the walk may still be speaking through the form: its lines end first.
        var waited = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var f = 0; (f < 6_000 || System.Diagnostics.Stopwatch.GetElapsedTime(waited).TotalSeconds < 120) &&
                        ui.GetForm<TamselScript.UI.FormDialogFullScreen>(nameof(TamselScript.UI.FormDialogFullScreen)) is { } busy && busy.IsActive(); f++)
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
        if (!s_traceMeasured && s_trace is not null && label.StartsWith(s_trace, StringComparison.Ordinal))
        {
            Console.WriteLine($"{label}: lines typed for {s_traceFrames} frames under the allocation tracer");
            using var tracer = new AllocationTracer(Console.Out, s_traceObjects) { Under = s_traceUnder };
            for (var start = Engine.Timing.Time.FrameCount; Engine.Timing.Time.FrameCount - start < s_traceFrames;) Type();
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var row = NewRow(label);
        // Each dialogue starts inside a measured frame, as the cut scene's timeline starts its lines in play.
        void Start()
        {
            form.SetTypeSpeed(3);
            form.ShowDialogue("9111", "9112", "head_knight", "head_owl", "9113");
            form.SetContentLayout(3);
        }
        Action startLines = Start;
        var measuredTracer = MeasuredTracer(label);
        while (row.Count < frames)
        {
            host.Runtime.Routines.NextFrame(startLines);
            Counted(host, probe, row);
            for (var f = 1; f < 2_000 && !form.TypingFinished && row.Count < frames; f++)
            {
                Counted(host, probe, row);
                if (f == 12 && row.Count < 400) Shot(host, $"dialog-typing-{row.Count}");
            }
            if (row.Count < 400) Shot(host, $"dialog-typed-{row.Count}");
        }
        host.Runtime.Allocations = null;
        measuredTracer?.Dispose();
        Report(probe, row);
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
        // A monster the team felled from afar before the leader reached it gave no frames: the next nearest is fought.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            s_measuredFight = 0;
            if (!Fight(host, keys, "window hub fight"))
            {
                Fail("window hub fight", s_fightEnd);
                return;
            }
            if (s_measuredFight > 0) return;
            Steps(host, 120, null);
        }
        Fail("window hub fight", "three monsters in a row fell before the leader reached them");
    }

    private static int s_measuredFight;
    // How the last fight that did not end its monster went instead, for the row's message.
    private static string s_fightEnd = "";

    private static bool Fight(GameHost host, InputInjector keys, string? label)
    {
        // The hub's monsters felled so far come back after a while, as a player waiting on the hub meets them: a
        // window that draws fast reaches the next fight long before that.
        var waited = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var f = 0; Nearest() is null && (f < 6_000 || System.Diagnostics.Stopwatch.GetElapsedTime(waited).TotalSeconds < 60); f++) host.RunFrame();
        if (Nearest() is not { } target)
        {
            s_fightEnd = "no living monster was left within the team's reach on the hub, so no fight was measured";
            return false;
        }
        // Held by generation: a fallen monster's object comes back as another one.
        var held = TamselScript.WorldModule.Entity.WorldEntityRef.Of(target);
        bool Alive() => held.Entity is { IsAlive: true };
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
        for (var f = 0; f < 3_000 && Alive() && Distance(target) > 1f; f++)
        {
            Chase();
            host.RunFrame();
        }
        if (label is null)
        {
            // The warming fight is the traced one: the measured fight is over too soon for the tracer to open.
            using var tracer = !s_traceMeasured && s_trace is not null && "window hub fight".StartsWith(s_trace, StringComparison.Ordinal) ? new AllocationTracer(Console.Out, s_traceObjects) { Under = s_traceUnder } : null;
            for (var f = 0; f < 20_000 && Alive(); f++)
            {
                Chase();
                host.RunFrame();
            }
            return !Alive();
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var row = NewRow(label);
        using (MeasuredTracer(label))
        {
            while (Alive() && row.Count < 20_000)
            {
                Chase();
                Counted(host, probe, row);
            }
            host.Runtime.Allocations = null;
        }
        s_measuredFight = row.Count;
        if (row.Count > 0) Report(probe, row);
        if (Alive())
            s_fightEnd = FormattableString.Invariant(
                $"monster {target.Pid} at ({target.Position.X:0.#},{target.Position.Y:0.#}) still had {target.Creature.CurHp} HP, {Distance(target):0.#} from the leader, when the row stopped after {row.Count} frames; the row above measured that unfinished fight");
        return !Alive();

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
        if (!s_traceMeasured && s_trace is not null && label.StartsWith(s_trace, StringComparison.Ordinal))
        {
            Console.WriteLine($"{label}: {s_traceFrames} frames under the allocation tracer");
            using var tracer = new AllocationTracer(Console.Out, s_traceObjects) { Under = s_traceUnder };
            Steps(host, s_traceFrames, f => each?.Invoke(warm + f));
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var row = NewRow(label);
        using (MeasuredTracer(label))
        {
            s_measuring = true;
            for (var f = 0; f < frames; f++)
            {
                each?.Invoke(warm + f);
                Counted(host, probe, row);
            }
            s_measuring = false;
            host.Runtime.Allocations = null;
        }
        Report(probe, row);
    }

    // Opened before a row's first measured frame and closed after its last, when the measured frames are traced.
    private static AllocationTracer? MeasuredTracer(string label)
    {
        if (!s_traceMeasured || s_trace is not null && !label.StartsWith(s_trace, StringComparison.Ordinal)) return null;
        Console.WriteLine($"{label}: its measured frames under the allocation tracer");
        return new AllocationTracer(Console.Out, s_traceObjects) { Under = s_traceUnder };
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

    private const int OneOffBytes = 16 * 1024;

    // A frame that did something a player meets once (a story event, a cut scene of the story, a first load of art or a
    // form: over 16 KB at once) is listed apart, with what it did, and left out of the row's steady figure.
    private static SteadyRow NewRow(string label) => new(label, OneOffBytes, cutScenes: true);

    private static void Counted(GameHost host, AllocationProbe probe, SteadyRow row) => row.Frame(host, probe);

    private static void Report(AllocationProbe probe, SteadyRow row) => row.Report(probe, sides: true);

    private static void Shot(GameHost host, string name)
    {
        if (s_shots is null || host.Runtime.Rendering.CaptureScreen() is not { } png) return;
        Directory.CreateDirectory(s_shots);
        File.WriteAllBytes(Path.Combine(s_shots, name + ".png"), png);
    }

    private static void Fail(string label, string why) => SteadyRow.Fail(label, why);
}
