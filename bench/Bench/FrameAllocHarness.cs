using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;
using Server;
using TamselFramework;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "frame-alloc [--frames N] [--battle] [--detail] [--events N [--quick]] [--unheld]": what the main thread allocates per frame once a screen is steady, headless
/// against the local server: a fight (the leader walked up to the nearest monster on open land, the frames until
/// it falls, after one such fight to warm up, played on as a player plays on until what it set going has run its
/// course: its replies in, a feature's card flown in, the guide that follows it played, the screen it opened closed), the world idle after it, the team walking, the bag and settings screens open, a ranking list and
/// the daily tasks scrolling; with --battle the battle bench's step (1,000 creatures fighting, 3,000 bullets). Per scene the
/// bytes per frame, then where they went: the frame's steps and the behaviour classes whose callbacks allocated.
/// A frame in which one of the story's once-an-account events came (a kill-enemy area done, a guide step, the main
/// mission's step, a safe place opened, a feature unlock, a tile unlock, a level-up: the game's own signals, see <see cref="StoryEvents"/>)
/// is listed apart under its name with its bytes and parts and left out of the row's figure. The measured frames run
/// with collections held off (see <see cref="CollectionHold"/>); one a collection paused all the same, with no more than
/// an allocation buffer's bytes, is listed apart too (the row's line gives how many and their bytes); no other frame
/// is. "--unheld" lets collections run, to see what the hold keeps out.
/// With --detail each frame that allocated is listed with its steps and classes. With --events the team kills monster after
/// monster instead and each frame's bytes are filed by what happened in it (see <see cref="FightEvents"/>). Goal: 0 B per frame in every scene. The last line per scene ("ALLOC name bytes-per-frame") is for the ratio report.
/// </summary>
public static class FrameAllocHarness
{
    private const int Warm = 120;
    private static bool s_detail;
    private static bool s_measuring;
    private static string? s_trace;
    private static int s_traceFrames;
    private static int s_events;
    private static bool s_traceObjects;
    private static string? s_traceUnder;

    /// <summary>
    /// A measured frame's log line echoed under --detail, written from its characters: an echo made as a string was
    /// counted in the part that logged (120 B a daily-task answer's line in the "network" part).
    /// </summary>
    internal static void EchoLine(ReadOnlySpan<char> text)
    {
        Console.Out.Write("    log: ");
        Console.Out.WriteLine(text);
    }

    /// <summary>The tracer a "--trace" row runs under: every object as it is made with "--trace-objects", only those under "--trace-under NAME".</summary>
    internal static AllocationTracer Tracer() => new(Console.Out, s_traceObjects) { Under = s_traceUnder };

    public static int Run(string[] args)
    {
        var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(300);
        s_detail = args.Contains("--detail");
        // "--trace LABEL [--trace-frames N]": that row's frames run long under the allocation tracer, which prints stacks.
        s_trace = args.SkipWhile(a => a != "--trace").Skip(1).FirstOrDefault();
        s_traceObjects = args.Contains("--trace-objects");
        s_traceUnder = args.SkipWhile(a => a != "--trace-under").Skip(1).FirstOrDefault();
        // Every object with its stack (a 40 B one too) needs the runtime started for it: the run goes on in a child.
        if (s_traceObjects && !AllocationTracer.HasObjectEventsAtStart) return AllocationTracer.RunAgainWithObjectEvents("frame-alloc", args);
        s_traceFrames = args.SkipWhile(a => a != "--trace-frames").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(20_000);
        // "--events N": N kills one after another, each frame's bytes by what happened in it (see FightEvents).
        s_events = args.SkipWhile(a => a != "--events").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(0);
        CollectionHold.Unheld = args.Contains("--unheld");
        if (args.Contains("--pool")) return Pool();
        return args.Contains("--battle") ? Battle(frames) : Screens(frames);
    }

    private static int Screens(int frames)
    {
        var (headless, server, data) = BenchGame.StartHeadless("frame-alloc");
        using var host = headless;
        var entered = false;
        // A line sink, as the game's own are: a string sink would make each measured line's string.
        void OnLine(LogLine m)
        {
            if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered = true;
            if (s_detail && s_measuring) EchoLine(m.Text);
        }
        EngineLog.LineLogged += OnLine;
        var worst = 0.0;
        try
        {
            global::Main.BootScene.Load();
            if (!host.StepUntil(() => entered, 20_000)) throw new TimeoutException("the first map was not entered");
            // The story's once-an-account events are watched from here on: a frame one comes in is named and left out.
            SteadyRow.Story = new StoryEvents();
            SteadyRow.Detail = s_detail;
            Console.WriteLine($"frame-alloc: frames left out of the rows: the story events: {StoryEvents.Counted}");
            // Past the start-up's one-off work (the first ten seconds' analytics reports, the first syncs).
            host.Step(900);
            var input = host.SimulatedInput;
            // A fight as a player has it: the leader is walked (the arrow keys) up to the nearest monster and the
            // team fights it where it stands. The first fight warms what any fight first makes (its bullets, numbers,
            // pools); the second is measured, the frames while its monster lives. A row with no fight fails the report.
            var second = 0;
            // "--trace "first fight"": the process's first fight and the frames its drops take, under the tracer (what
            // a first kill makes for the first time, to be made at the map's load).
            bool fought;
            int first;
            using (var firstTrace = s_trace is not null && "first fight".StartsWith(s_trace, StringComparison.Ordinal) ? Tracer() : null)
            {
                var mapForms = new HashSet<UIBase>(GameEntry.UI!.OpenForms);
                fought = Fight(host, input, null, out first);
                // The first fight's drops fly in and its replies come back before the measured one starts.
                host.Step(600);
                // The kill rows keep their course: the unlock comes among their first kills, named as story events there.
                if (fought && s_events == 0) EndWarmUp(host, mapForms);
            }
            if (s_events > 0)
            {
                if (!fought) throw new InvalidOperationException("the warm-up fight found no monster");
                FightEvents.Run(host, input, s_events, s_trace is not null && "fight events".StartsWith(s_trace, StringComparison.Ordinal) ? s_traceFrames : 0, s_detail);
                return 0;
            }
            if (fought && s_trace is not null && "world fight".StartsWith(s_trace, StringComparison.Ordinal))
            {
                // Fights one after another under the tracer (each a few hundred frames), until the frames run out.
                Console.WriteLine($"world fight: fights for {s_traceFrames} frames under the allocation tracer");
                using var tracer = Tracer();
                var start = Engine.Timing.Time.FrameCount;
                var fights = 0;
                while (Engine.Timing.Time.FrameCount - start < s_traceFrames && Fight(host, input, null, out _)) fights++;
                Console.WriteLine($"world fight: {fights} fights traced");
            }
            fought = fought && Fight(host, input, "world fight", out second);
            if (!fought) Console.WriteLine("RATIO|bytes per frame, world fight|could not measure: the team fought no monster to its death|—|—|0 B");
            else Console.WriteLine($"world fight: monster {second} fell (the warm-up fight's {first} before it)");
            host.Step(600);
            Console.WriteLine(EnemyNear(12f) ? "world idle: a monster stands within 12 units of the leader" : "world idle: no monster within 12 units of the leader");
            worst = Math.Max(worst, Measure(host, "world idle", frames, null));
            // Right and back, so the team stays on open land.
            void Walk(int f)
            {
                var right = f / 90 % 2 == 0;
                input.Release(right ? Key.Left : Key.Right);
                input.Press(right ? Key.Right : Key.Left);
            }
            // The walk starts the story's first cut scene (once an account): it plays out, and its new hero is
            // acknowledged, before the walk and the forms are measured, so no row measures a cut scene.
            for (var f = 0; f < 120; f++)
            {
                Walk(f);
                host.Step();
            }
            WindowAllocHarness.PlayOut(host, Walk);
            // The walk is warmed over the same ground first: a box the team opens on its way, and its drops, come
            // before the measured frames.
            worst = Math.Max(worst, Measure(host, "team walking", frames, Walk, warm: 720));
            input.Release(Key.Left);
            input.Release(Key.Right);
            foreach (var form in new[] { "FormBag", "FormSetting" })
                worst = Math.Max(worst, WithForm(host, form, $"{form} open", frames, null));
            foreach (var f in new[] { "FormDevPopup", "FormSetting" }) worst = Math.Max(worst, Reopen(host, f));
            foreach (var form in new[] { "FormRankingList", "FormDailyTask" })
                worst = Math.Max(worst, WithForm(host, form, $"{form} scrolling", frames, root =>
                {
                    var lists = root.GetComponentsInChildren<ScrollRect>();
                    return f =>
                    {
                        foreach (var list in lists) list.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(f * 0.05f);
                    };
                }));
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

    // Frames in a row with nothing left of what the warm-up fight set going before the measured fight starts.
    private const int SettledFrames = 300;
    // A press every so many frames, as a player reads what the screen shows before pressing on.
    private const int PressFrames = 30;

    // The warm-up fight ends as a player's does: what it set going runs its course before the measured fight. Its
    // replies come in (a finished mission's reply can unlock a feature, whose card flies onto its button and starts the
    // feature's guide); a guide is followed as a player follows it, its line tapped on and what it lights pressed; a
    // screen the guide opened is closed by its close button; until nothing is asked of the server, no card flies, no
    // guide holds the screen and no screen of the guide's is open for SettledFrames frames in a row.
    private static void EndWarmUp(HeadlessHost host, HashSet<UIBase> mapForms)
    {
        var ui = GameEntry.UI!;
        var settled = 0;
        var frames = 0;
        var presses = new List<string>();
        for (; settled < SettledFrames && frames < 30_000; frames++)
        {
            var guide = GameEntry.Guide;
            var guiding = guide is not null && (guide.IsGuideRunning || guide.Overlay.TextShown);
            var opened = guiding ? null : ui.OpenForms.FirstOrDefault(f => !mapForms.Contains(f) && f.IsActive() && CloseButton(f) is not null);
            var busy = guiding || opened is not null || HttpNetworkSystem.Instance.InFlightCount > 0 || TamselScript.UI.FeatureUnlockActions.CardFlying(ui);
            settled = busy ? 0 : settled + 1;
            if (frames % PressFrames == PressFrames - 1)
            {
                if (guiding && GuidePress(ui) is { } next && PressDrawn(host, next)) presses.Add(Described(next));
                else if (opened is not null && CloseButton(opened) is { } close && PressDrawn(host, close)) presses.Add(Described(close));
            }
            host.Step();
        }
        Console.WriteLine(settled >= SettledFrames
            ? $"world fight: the warm-up ended {frames} frames after its drops; pressed on what the screen showed: {(presses.Count == 0 ? "nothing" : string.Join(", ", presses))}"
            : $"world fight: the warm-up's aftermath did not settle in {frames} frames (open: {string.Join(", ", ui.OpenForms.Select(f => f.GetType().Name))}); the fight measures what follows");
    }

    // What a guide asks to be pressed now: its line's next (once typed out), else what its hole lights.
    private static Selectable? GuidePress(UIManager ui)
    {
        if (ui.GetForm<TamselScript.UI.FormHollow>(nameof(TamselScript.UI.FormHollow)) is not { } hollow || !hollow.IsActive()) return null;
        if (hollow.fullScreenNxtBtn is { } line && line.SceneObject.ActiveInHierarchy) return hollow.IsTyping ? null : line;
        if (hollow is not { HasTarget: true, Target: { } lit }) return null;
        return lit.SceneObject.GetComponent<Selectable>() ?? lit.SceneObject.GetComponentInChildren<Selectable>();
    }

    // The close button drawn on a form: a shown, enabled button named for closing.
    private static Selectable? CloseButton(UIBase form)
    {
        foreach (var button in form.SceneObject.GetComponentsInChildren<Selectable>())
            if (button.SceneObject.ActiveInHierarchy && button.IsInteractable() && button.SceneObject.Name.Contains("close", StringComparison.OrdinalIgnoreCase)) return button;
        return null;
    }

    private static string Described(Selectable pressed)
    {
        for (var t = pressed.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIBase>() is { } form) return $"{form.GetType().Name}'s {pressed.SceneObject.Name}";
        return pressed.SceneObject.Name;
    }

    private static readonly List<RaycastResult> s_hits = new();

    // A tap on the middle of what is drawn, as the input path takes a finger's: only when nothing covers it.
    private static bool PressDrawn(HeadlessHost host, Selectable target)
    {
        if (!target.SceneObject.ActiveInHierarchy || !target.IsInteractable() || target.SceneObject.Transform is not RectTransform rect) return false;
        var point = rect.WorldBounds.Center;
        var system = UISystem.Current;
        system.RaycastAll(point, s_hits);
        var top = s_hits.Count > 0 ? s_hits[0].SceneObject : null;
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, target.SceneObject))
            {
                host.Runtime.InputInjector.Tap(system.ToWindow(point));
                return true;
            }
        return false;
    }

    // The frames while the condition holds (at most max): bytes per frame and where they went; whether it ended.
    private static bool MeasureWhile(HeadlessHost host, string label, Func<bool> holds, int max)
    {
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        s_measuring = true;
        var row = new SteadyRow(label, oneOffBytes: null, cutScenes: false);
        while (holds() && row.Count < max) row.Frame(host, probe);
        host.Runtime.Allocations = null;
        s_measuring = false;
        if (row.Count > 0) row.Report(probe, sides: false);
        else
        {
            CollectionHold.Release();
            SteadyRow.Fail(label, "no monster near the leader");
        }
        return row.Count < max;
    }

    // Walks the leader to the nearest live monster and lets the team fight it until it falls (measured under the label
    // when one is given): false when there is none or it still lives after the frames a fight may take.
    private static bool Fight(HeadlessHost host, SimulatedInput input, string? label, out int uid)
    {
        uid = 0;
        if (Nearest() is not { } target) return false;
        // Held by generation: a fallen monster's object comes back as another one.
        var held = TamselScript.WorldModule.Entity.WorldEntityRef.Of(target);
        bool Alive() => held.Entity is { IsAlive: true };
        uid = target.Uid;
        // As a player's thumb does it: toward the monster until the leader stands at it, so the team takes it on.
        void Chase() => Steer(input, Distance(target) > 1f ? target.Position - TamselScript.WorldModule.WorldManager.Current!.Captain!.Position : System.Numerics.Vector2.Zero);
        for (var f = 0; f < 3_000 && Alive() && Distance(target) > 1f; f++)
        {
            Chase();
            host.Step();
        }
        if (label is null)
            for (var f = 0; f < 20_000 && Alive(); f++)
            {
                Chase();
                host.Step();
            }
        else MeasureWhile(host, label, () =>
        {
            Chase();
            return Alive();
        }, 20_000);
        Steer(input, System.Numerics.Vector2.Zero);
        return !Alive();

        static float Distance(TamselScript.WorldModule.Enemy.EnemyLogic e) =>
            TamselScript.WorldModule.WorldManager.Current?.Captain is { } c ? System.Numerics.Vector2.Distance(e.Position, c.Position) : float.MaxValue;
    }

    internal static TamselScript.WorldModule.Enemy.EnemyLogic? Nearest()
    {
        if (TamselScript.WorldModule.Enemy.EnemySystem.Current is not { } enemies || TamselScript.WorldModule.WorldManager.Current?.Captain is not { } captain) return null;
        TamselScript.WorldModule.Enemy.EnemyLogic? nearest = null;
        var world = TamselScript.WorldModule.WorldManager.Current!;
        var tiles = world.Comps.Find<TamselScript.WorldModule.TileMapWorld>()?.Manager;
        // By index: the harness's own enumerators would be in a traced run's samples.
        for (var i = 0; i < enemies.Enemies.Count; i++)
        {
            var e = enemies.Enemies[i];
            // One on land still under its cloud is out of the team's reach until the player buys the tile.
            if (!e.IsAlive || tiles is { Loaded: true } && tiles.IsInLockedLand(e.Position) || world.Obstacles.IsInObstacle(e.Position)) continue;
            if (nearest is null || System.Numerics.Vector2.Distance(e.Position, captain.Position) < System.Numerics.Vector2.Distance(nearest.Position, captain.Position))
                nearest = e;
        }
        return nearest;
    }

    // The arrow keys held toward a direction (none for a zero one), eight ways as a thumb on the keys gives them.
    internal static void Steer(SimulatedInput input, System.Numerics.Vector2 toward)
    {
        var d = toward.LengthSquared() > 0 ? System.Numerics.Vector2.Normalize(toward) : System.Numerics.Vector2.Zero;
        Hold(Key.Right, d.X > 0.38f);
        Hold(Key.Left, d.X < -0.38f);
        Hold(Key.Up, d.Y > 0.38f);
        Hold(Key.Down, d.Y < -0.38f);

        void Hold(Key key, bool on)
        {
            if (on) input.Press(key);
            else input.Release(key);
        }
    }

    private static bool EnemyNear(float radius)
    {
        if (TamselScript.WorldModule.Enemy.EnemySystem.Current is not { } enemies || TamselScript.WorldModule.WorldManager.Current?.Captain is not { } captain) return false;
        foreach (var e in enemies.Enemies)
            if (e.IsAlive && System.Numerics.Vector2.Distance(e.Position, captain.Position) <= radius) return true;
        return false;
    }

    // A form closed and opened again from its pool, once warm: the bytes per reopening (open, a frame, close, a frame).
    private static double Reopen(HeadlessHost host, string name)
    {
        var ui = GameEntry.UI!;
        for (var i = 0; i < 5; i++) Cycle();
        const int cycles = 50;
        var probe = s_detail ? new AllocationProbe() : null;
        host.Runtime.Allocations = probe;
        // The probe's tables get their keys in a first opening of their own: the probe's bytes, not the form's.
        if (probe is not null)
        {
            Cycle();
            probe.Reset();
        }
        // Each opening read alone, collections held off: one a collection paused is left out with its parts.
        var paused = new PausedTally();
        var steps = new Dictionary<string, long>();
        var behaviours = new Dictionary<Type, long>();
        var parts = new Dictionary<string, long>();
        long total = 0;
        var counted = 0;
        Action cycle = Cycle;
        for (var i = 0; i < cycles; i++)
        {
            Dictionary<string, long>? stepsBefore = probe is null ? null : new(probe.Steps), partsBefore = probe is null ? null : new(probe.Parts);
            var behavioursBefore = probe is null ? null : new Dictionary<Type, long>(probe.Behaviours);
            var bytes = CollectionHold.Bytes(cycle, out var pausedCycle);
            if (!paused.Counts(bytes, pausedCycle, $"opening {i}")) continue;
            total += bytes;
            counted++;
            if (probe is null) continue;
            foreach (var (k, v) in probe.Steps) steps[k] = steps.GetValueOrDefault(k) + v - stepsBefore!.GetValueOrDefault(k);
            foreach (var (k, v) in probe.Behaviours) behaviours[k] = behaviours.GetValueOrDefault(k) + v - behavioursBefore!.GetValueOrDefault(k);
            foreach (var (k, v) in probe.Parts) parts[k] = parts.GetValueOrDefault(k) + v - partsBefore!.GetValueOrDefault(k);
        }
        CollectionHold.Release();
        host.Runtime.Allocations = null;
        if (paused.TooMany(cycles))
        {
            Console.WriteLine($"RATIO|bytes per reopening of the pooled {name}|could not measure: a collection paused {paused.LeftOut} of {cycles} openings|—|—|0 B");
            Console.WriteLine("  " + paused.Line("openings"));
            return 0;
        }
        var perCycle = total / (double)counted;
        Console.WriteLine($"{name} reopened from its pool: {perCycle:0.#} B per opening (two frames each, {counted} openings)");
        Console.WriteLine("  " + paused.Line("openings"));
        if (probe is not null)
        {
            foreach (var (step, bytes) in steps.Where(s => s.Value > 0)) Console.WriteLine($"  step {step}: {bytes / (double)counted:0.#} B per opening");
            foreach (var (type, bytes) in behaviours.Where(s => s.Value > 0)) Console.WriteLine($"    in {type.Name}: {bytes / (double)counted:0.#} B per opening");
            foreach (var (part, bytes) in parts.Where(s => s.Value > 0)) Console.WriteLine($"      part {part}: {bytes / (double)counted:0.#} B per opening");
        }
        Console.WriteLine(FormattableString.Invariant($"ALLOC {name}_reopened {perCycle:0.#}"));
        return 0;

        void Cycle()
        {
            var p = AllocationProbe.BeginPart();
            var form = ui.OpenFormByName(name);
            AllocationProbe.EndPart("open", p);
            host.Step();
            p = AllocationProbe.BeginPart();
            ui.CloseForm(form);
            AllocationProbe.EndPart("close", p);
            host.Step();
        }
    }

    private static double WithForm(HeadlessHost host, string name, string label, int frames, Func<Engine.Objects.SceneObject, Action<int>>? drive)
    {
        var ui = GameEntry.UI!;
        var form = ui.OpenFormByName(name);
        if (form is null)
        {
            Console.WriteLine($"{label}: the form could not be opened");
            return 0;
        }
        host.Step(30);
        var step = drive?.Invoke(form.SceneObject);
        var bytes = Measure(host, label, frames, step);
        ui.CloseForm(form);
        host.Step(30);
        return bytes;
    }

    private static double Measure(HeadlessHost host, string label, int frames, Action<int>? each, int warm = Warm)
    {
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        for (var f = 0; f < warm; f++)
        {
            each?.Invoke(f);
            host.Step();
        }
        if (s_trace is not null && label.StartsWith(s_trace, StringComparison.Ordinal))
        {
            Console.WriteLine($"{label}: {s_traceFrames} frames under the allocation tracer");
            using var tracer = Tracer();
            for (var f = 0; f < s_traceFrames; f++)
            {
                each?.Invoke(warm + f);
                host.Step();
            }
        }
        probe.Reset();
        s_measuring = true;
        // Every frame counts but one a story event came in (named in the row's lines).
        var row = new SteadyRow(label, oneOffBytes: null, cutScenes: false);
        for (var f = 0; f < frames; f++)
        {
            each?.Invoke(warm + f);
            row.Frame(host, probe);
        }
        host.Runtime.Allocations = null;
        s_measuring = false;
        row.Report(probe, sides: false);
        return row.Steady.Count == 0 ? 0 : row.Steady.Average();
    }

    // One frame under the probe, collections held off: its bytes, whether a collection paused it all the same and the
    // story events that came in it; with --detail a frame that allocated is listed with its steps and classes.
    internal static long StepCounted(HeadlessHost host, AllocationProbe probe, int f, out StoryEvents.Kind story, out bool paused)
    {
        var before = probe.Total;
        var steps = s_detail ? new Dictionary<string, long>(probe.Steps) : null;
        var behaviours = s_detail ? new Dictionary<Type, long>(probe.Behaviours) : null;
        var parts = s_detail ? new Dictionary<string, long>(probe.Parts) : null;
        CollectionHold.Renew();
        SteadyRow.Story?.Before();
        var pauses = CollectionHold.Pauses();
        host.Step();
        paused = CollectionHold.Pauses() != pauses;
        story = SteadyRow.Story?.After() ?? StoryEvents.Kind.None;
        var bytes = probe.Total - before;
        if (bytes > 0 && steps is not null && behaviours is not null && parts is not null)
            Console.WriteLine($"  frame {f}: {bytes} B{(story == StoryEvents.Kind.None ? "" : $" (story event: {StoryEvents.Name(story)})")}{(paused ? " (a collection paused it)" : "")}; " +
                string.Join(", ", probe.Steps.Where(s => s.Value != steps.GetValueOrDefault(s.Key)).Select(s => $"{s.Key} {s.Value - steps.GetValueOrDefault(s.Key)}")) + "; " +
                string.Join(", ", probe.Behaviours.Where(s => s.Value != behaviours.GetValueOrDefault(s.Key)).Select(s => $"{s.Key.Name} {s.Value - behaviours.GetValueOrDefault(s.Key)}")) + "; " +
                string.Join(", ", probe.Parts.Where(s => s.Value != parts.GetValueOrDefault(s.Key)).Select(s => $"{s.Key} {s.Value - parts.GetValueOrDefault(s.Key)}")));
        return bytes;
    }

    /// <summary>A row's bytes per frame over its steady frames (those left out taken out), by step, behaviour class and part, and its "ALLOC" line.</summary>
    internal static void Report(string label, IReadOnlyDictionary<string, long> steps, IReadOnlyDictionary<Type, long> behaviours, IReadOnlyDictionary<string, long> parts, long[] perFrame)
    {
        var average = perFrame.Average();
        Console.WriteLine($"{label}: {average:0.#} B/frame over {perFrame.Length} frames, {perFrame.Count(b => b > 0)} frames allocated, most {perFrame.Max()} B");
        foreach (var (step, bytes) in steps.Where(s => s.Value > 0).OrderByDescending(s => s.Value))
            Console.WriteLine($"  step {step}: {bytes / (double)perFrame.Length:0.#} B/frame");
        foreach (var (type, bytes) in behaviours.Where(s => s.Value > 0).OrderByDescending(s => s.Value).Take(12))
            Console.WriteLine($"    in {type.Name}: {bytes / (double)perFrame.Length:0.#} B/frame");
        foreach (var (part, bytes) in parts.Where(s => s.Value > 0).OrderByDescending(s => s.Value).Take(12))
            Console.WriteLine($"      part {part}: {bytes / (double)perFrame.Length:0.#} B/frame");
        Console.WriteLine(FormattableString.Invariant($"ALLOC {label.Replace(' ', '_')} {average:0.#}"));
    }

    // A parked instance taken out of the scene-object pool and put back, 10,000 times once warm.
    private static int Pool()
    {
        var bench = new PoolSpawnBenchmarks();
        bench.Setup();
        bench.ReuseOneInstance();
        // The same call again when a collection paused it: its reading may hold the pause's settled buffer.
        Action reuse = bench.ReuseOneInstance;
        var paused = new PausedTally();
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var bytes = CollectionHold.Bytes(reuse, out var pausedRun);
            if (!paused.Counts(bytes, pausedRun, $"run {attempt}")) continue;
            CollectionHold.Release();
            var perReuse = bytes / 10_000.0;
            Console.WriteLine($"pooled spawn and despawn: {perReuse:0.#} B per reuse");
            Console.WriteLine("  " + paused.Line("runs"));
            Console.WriteLine(FormattableString.Invariant($"ALLOC pooled_reuse {perReuse:0.#}"));
            return 0;
        }
        CollectionHold.Release();
        Console.WriteLine($"RATIO|bytes per pooled spawn and despawn|could not measure: a collection paused all {paused.LeftOut} runs|—|—|0 B");
        return 0;
    }

    private static int Battle(int steps)
    {
        // The battle bench's fight (casts at their cooldowns, deaths and rebirths, bullets of every kind ending and
        // fired again), counted over a long run so a rare step's bytes show in the average.
        var bench = new BattleStepBenchmark { Creatures = 1000, Bullets = 3000 };
        bench.Setup();
        using var sampler = new AllocationSampler();
        try
        {
            // Each step read alone, collections held off: one a collection paused is left out when it may be its alone.
            var perStep = new List<long>(steps);
            var paused = new PausedTally();
            Action step = () => bench.Step();
            for (var i = 0; i < steps; i++)
            {
                var bytes = CollectionHold.Bytes(step, out var pausedStep);
                if (paused.Counts(bytes, pausedStep, $"step {i}")) perStep.Add(bytes);
            }
            CollectionHold.Release();
            if (paused.TooMany(steps))
            {
                Console.WriteLine($"RATIO|bytes per frame, battle step over {steps} steps|could not measure: a collection paused {paused.LeftOut} of {steps} steps|—|—|0 B");
                Console.WriteLine("  " + paused.Line("steps"));
                return 0;
            }
            var average = perStep.Average();
            Console.WriteLine($"battle step (1,000 creatures casting, 3,000 bullets, {bench.Deaths} deaths): {average:0.#} B/step over {perStep.Count} steps, {perStep.Count(b => b > 0)} steps allocated, most {perStep.Max()} B");
            Console.WriteLine("  " + paused.Line("steps"));
            Console.WriteLine(FormattableString.Invariant($"ALLOC battle_step_over_{steps}_steps {average:0.#}"));
            sampler.Print(Console.Out);
            Console.WriteLine("  the most common sizes: " + string.Join(" ", perStep.Where(b => b > 0).GroupBy(b => b).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key} B × {g.Count()}")));
        }
        finally { bench.Cleanup(); }
        return 0;
    }
}
