using Engine;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Procedure;

/// <summary>Preload and Game on the whole start-up, with the login and the world standing in as the tests say.</summary>
public sealed class PreloadAndGameTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly TestHost _host = new();
    private readonly List<string> _hub = new();
    private readonly List<string> _forms = new();
    private Action? _finishLogin;

    public PreloadAndGameTests()
    {
        ProcedurePreload.LoginTask = done => { _hub.Add("login task"); _finishLogin = done; };
        ProcedurePreload.WorldTask = done => { _hub.Add("world task"); done(); };
        ProcedureGame.OpenForm = name => _forms.Add(name);
        BootScene.Load();
        foreach (var e in new[] { CheckVersionEvent.PreloadBegin, CheckVersionEvent.PreloadUpdate, CheckVersionEvent.PreloadComplete, CheckVersionEvent.Login, CheckVersionEvent.HideFormCheckVersion })
            MainEntry.SysDataMgr.AddListener(e, p => _hub.Add(p is float f ? $"{e} {f:0.####}" : e.ToString()));
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    private static ProcedureState State => GameEntry.Procedure?.CurrProcedureState ?? ProcedureState.None;
    private static ProcedurePreload Preload => (ProcedurePreload)GameEntry.Procedure!.CurrFsm!.GetState((sbyte)ProcedureState.Preload)!;

    [Fact]
    public void With_every_task_done_at_once_the_bar_takes_one_and_a_quarter_seconds_at_the_last_pace()
    {
        ProcedurePreload.LoginTask = done => done();
        _host.Host.NextFrameDelta = 0;   // game time stands still until every task is done
        Assert.True(_host.StepUntil(() => State == ProcedureState.Preload && Preload.TargetProgress == 1f, 2000));
        Assert.Equal(0f, Preload.ShownProgress);

        _host.Host.NextFrameDelta = 1.0 / 60.0;
        var frames = 0;
        while (State == ProcedureState.Preload && frames < 200) { _host.Step(); frames++; }

        Assert.InRange(frames, 75, 76);
        var updates = _hub.Where(h => h.StartsWith("PreloadUpdate")).ToList();
        Assert.Equal("PreloadUpdate 0.0133", updates[0]);
        Assert.Equal("PreloadUpdate 1", updates[^1]);
        Assert.Single(_hub, "PreloadComplete");
        Assert.Equal(ProcedureState.Game, State);
        Assert.Empty(_log.Errors);
    }

    // A watched game (a window) collects the start-up's young objects once, on a pool thread: after the warm-ups while
    // the bar still runs, or once the bar is full (the warm-ups not done; the assets' reads run on pool threads, so
    // which comes first depends on the machine). The full bar waits
    // for the collection to end: the Game procedure's first frames would otherwise be stopped by it.
    [Theory]
    [InlineData(0, 0.001, false)]
    [InlineData(8, 0.001, true)]
    [InlineData(8, 1 / 60.0, true)]
    public void The_start_ups_young_objects_are_collected_once_off_the_main_thread_and_the_full_bar_waits_for_it(double budget, double frameSeconds, bool collects)
    {
        var before = (global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds, ProcedurePreload.CollectYoung, ProcedurePreload.WorldWarmup);
        using var gate = new ManualResetEventSlim(false);
        var runs = 0;
        (int Thread, float Progress, int WarmupsDone)? started = null;
        var warmups = 0;
        var mainThread = Environment.CurrentManagedThreadId;
        try
        {
            global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = budget;
            ProcedurePreload.CollectYoung = () =>
            {
                Interlocked.Increment(ref runs);
                started = (Environment.CurrentManagedThreadId, Preload.ShownProgress, Volatile.Read(ref warmups));
                // Held until the test lets go, where it cannot hold the frames themselves.
                if (Environment.CurrentManagedThreadId != mainThread) gate.Wait(TimeSpan.FromMinutes(2));
            };
            ProcedurePreload.WorldWarmup = () => CountedWarmupSteps(() => Interlocked.Increment(ref warmups));
            ProcedurePreload.LoginTask = done => done();
            // A slow bar: the warm-ups, one asset a frame, end well before it is full.
            _host.Host.NextFrameDelta = frameSeconds;
            if (!collects)
            {
                Assert.True(_host.StepUntil(() => State == ProcedureState.Game, 5000), "the start-up never reached the Game procedure");
                Assert.True(Volatile.Read(ref runs) == 0, "collected without watched frames");
                return;
            }
            Assert.True(_host.StepUntil(() => Volatile.Read(ref runs) > 0 || State == ProcedureState.Game, 5000),
                $"no collection began before the Game procedure (state {State})");
            Assert.True(SpinWait.SpinUntil(() => started is not null, TimeSpan.FromMinutes(1)), "the collection did not say where it ran");
            var at = started!.Value;
            Assert.True(at.Thread != mainThread, "the collection ran on the main thread");
            // The collection still runs: however long, the bar stays on Preload, full or not.
            Assert.True(_host.StepUntil(() => Preload.ShownProgress >= 1f, 5000), $"the bar did not fill while the collection ran (at {Preload.ShownProgress})");
            _host.Step(30);
            Assert.True(State == ProcedureState.Preload && !_hub.Contains("PreloadComplete"), $"the bar went on before the collection ended (state {State})");
            gate.Set();
            Assert.True(_host.StepUntil(() => State == ProcedureState.Game, 5000), "the start-up never reached the Game procedure after the collection");
            Assert.True(Volatile.Read(ref runs) == 1 && _hub.Count(h => h == "PreloadComplete") == 1, $"{runs} collections, {_hub.Count(h => h == "PreloadComplete")} completions");
            Assert.True(at.WarmupsDone == 4 || at.Progress >= 1f,
                $"the world's warm-up had not ended ({at.WarmupsDone} of 4 steps), yet the collection came before the full bar ({at.Progress})");
        }
        finally
        {
            gate.Set();
            (global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds, ProcedurePreload.CollectYoung, ProcedurePreload.WorldWarmup) = before;
        }
    }

    // Where frames are watched, the login's hand-over, the world's start-up and its end (where the bar's last stretch
    // starts its warm-ups) each take a frame of their own; elsewhere they share the login's frame, as before.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(8, 1, 2)]
    public void Where_frames_are_watched_the_worlds_start_up_and_its_end_take_frames_of_their_own(double budget, int worldAfter, int endAfter)
    {
        var before = global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds;
        try
        {
            global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = budget;
            int? login = null, world = null, end = null;
            ProcedurePreload.LoginTask = done =>
            {
                login = Engine.Timing.Time.FrameCount;
                done();
            };
            ProcedurePreload.WorldTask = done =>
            {
                world = Engine.Timing.Time.FrameCount;
                done();
            };
            _host.Host.NextFrameDelta = 1 / 60.0;
            Assert.True(_host.StepUntil(() => State == ProcedureState.Preload && Preload.TargetProgress >= 1f, 5000), "the preload tasks did not end");
            end = Engine.Timing.Time.FrameCount;
            Assert.True(login is not null && world - login == worldAfter && end - login == endAfter,
                $"budget {budget}: the login in frame {login}, the world task in {world}, the tasks' end in {end}");
            Assert.True(_host.StepUntil(() => State == ProcedureState.Game, 5000), "the start-up never reached the Game procedure");
            Assert.Empty(_log.Errors);
        }
        finally
        {
            global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = before;
        }
    }

    // The first map's land is built ahead beside the assets' warm-up: behind it, the bar's last stretch was over
    // before the land's first piece, and the first map built its land in one of its entry frames.
    [Fact]
    public void The_worlds_warm_up_starts_with_the_bars_last_stretch_not_after_the_assets()
    {
        var before = (global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds, ProcedurePreload.WorldWarmup);
        try
        {
            global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = 8;
            int? firstStep = null;
            ProcedurePreload.WorldWarmup = () => CountedWarmupSteps(() => firstStep ??= Engine.Timing.Time.FrameCount);
            ProcedurePreload.LoginTask = done => done();
            _host.Host.NextFrameDelta = 1 / 60.0;
            Assert.True(_host.StepUntil(() => State == ProcedureState.Preload && Preload.TargetProgress >= 1f, 5000), "the preload tasks did not end");
            var tasksDone = Engine.Timing.Time.FrameCount;
            Assert.True(_host.StepUntil(() => firstStep is not null || State == ProcedureState.Game, 5000), "neither a warm-up step nor the Game procedure came");
            Assert.True(firstStep is { } at && at - tasksDone <= 4,
                $"the world's warm-up began {(firstStep is { } f ? $"{f - tasksDone} frames after the tasks" : "never")}, the bar full at {Preload.ShownProgress}");
        }
        finally
        {
            (global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds, ProcedurePreload.WorldWarmup) = before;
        }
    }

    private static System.Collections.IEnumerator CountedWarmupSteps(Action stepDone)
    {
        for (var i = 0; i < 4; i++)
        {
            yield return null;
            stepDone();
        }
    }

    [Fact]
    public void No_progress_is_reported_during_the_login_and_the_last_stretch_runs_at_the_faster_pace()
    {
        Assert.True(_host.StepUntil(() => _finishLogin is not null, 2000));
        Assert.Equal(0.5f, Preload.TargetProgress);
        var before = _hub.Count(h => h.StartsWith("PreloadUpdate"));
        var shown = Preload.ShownProgress;
        _host.Step(30);
        Assert.True(Preload.ShownProgress > shown);
        Assert.Equal(before, _hub.Count(h => h.StartsWith("PreloadUpdate")));
        // Half a second at 0.5 per second, capped at the half-way target.
        Assert.InRange(Preload.ShownProgress, 0.25f, 0.5f);

        _host.Step(60);
        Assert.Equal(0.5f, Preload.ShownProgress);
        _finishLogin!();
        Assert.Equal(1f, Preload.TargetProgress);
        _host.Step();
        var first = Preload.ShownProgress;
        _host.Step();
        Assert.Equal(0.8f / 60f, Preload.ShownProgress - first, 4);
        Assert.True(_host.StepUntil(() => State == ProcedureState.Game, 200));

        var order = _hub.Where(h => !h.StartsWith("PreloadUpdate")).ToList();
        Assert.Equal(new[] { "PreloadBegin", "Login", "login task", "world task", "PreloadComplete", "HideFormCheckVersion" }, order);
    }

    [Fact]
    public void The_bars_last_stretch_keeps_the_frame_rate_while_the_version_check_the_preload_tasks_and_the_map_load_run_unpaced()
    {
        ProcedurePreload.LoginTask = done => done();
        var seen = new List<string>();
        var last = "";
        // The preload's reads run in the background: on a busy machine 2,000 frames can pass before they end, so
        // real time bounds only a hang, as StepUntil does.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; (frames < 2000 || watch.Elapsed.TotalSeconds < 60) && !(State == ProcedureState.Game && seen.Count >= 4); frames++)
        {
            _host.Step();
            var drawn = Engine.Platform.Application.MinDrawInterval > 0 ? $"drawn {1 / Engine.Platform.Application.MinDrawInterval:0} a second" : "every frame drawn";
            var rate = Engine.Platform.Application.MinFrameInterval > 0 ? $" at {1 / Engine.Platform.Application.MinFrameInterval:0} frames a second" : "";
            var now = $"{State} {(Engine.Platform.Application.UnpacedFrames > 0 ? "unpaced" : "paced" + rate)}, {drawn}";
            if (now != last) seen.Add(last = now);
        }
        // Until the first map stands the window draws at most 30 of those frames a second; the bar's last stretch runs
        // no more frames than it draws.
        Assert.Equal(["CheckVersion unpaced, drawn 30 a second", "Preload unpaced, drawn 30 a second", "Preload paced at 30 frames a second, drawn 30 a second", "Game unpaced, drawn 30 a second"], seen);
    }

    // A watched root (a window) spreads its start over frames under the splash: those frames are the version check's
    // kind, back to back and drawn at most 30 times a second, not each drawn again.
    [Fact]
    public void A_watched_roots_start_frames_show_the_splash_as_the_version_checks_do()
    {
        var before = global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds;
        try
        {
            global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = 8;
            var seen = new List<string>();
            for (var frames = 0; frames < 20 && State < ProcedureState.Launch; frames++)
            {
                _host.Step();
                var drawn = Engine.Platform.Application.MinDrawInterval > 0 ? $"drawn {1 / Engine.Platform.Application.MinDrawInterval:0} a second" : "every frame drawn";
                var state = State < ProcedureState.Launch ? "starting" : State.ToString();
                seen.Add($"{state} {(Engine.Platform.Application.UnpacedFrames > 0 ? "unpaced" : "paced")}, {drawn}");
            }
            // The start's parts, then the launch, which goes on to the version check.
            Assert.True(seen.Count >= 2, string.Join(" | ", seen));
            Assert.All(seen.SkipLast(1), s => Assert.Equal("starting unpaced, drawn 30 a second", s));
            Assert.Equal("CheckVersion unpaced, drawn 30 a second", seen[^1]);
        }
        finally
        {
            global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = before;
        }
    }

    [Fact]
    public void Game_opens_the_first_forms_loads_the_current_map_and_opens_the_hud_once_it_is_in()
    {
        ProcedurePreload.LoginTask = done => done();
        ProcedureGame.CurrentSceneGroup = () => SceneId.Test;
        Assert.True(_host.StepUntil(() => State == ProcedureState.Game, 2000));

        Assert.Equal(ProcedureGame.FirstForms, _forms);
        Assert.True(GameEntry.Scene!.IsLoading);
        Assert.Equal(SceneId.Test, GameEntry.Scene.CurrSceneGroup);
        Assert.True(_host.StepUntil(() => !GameEntry.Scene.IsLoading, 2000));

        Assert.Equal(ProcedureGame.FirstForms.Concat(ProcedureGame.HudForms), _forms);
        var paths = EngineRuntime.Current.Scenes.LoadedScenes.Select(s => s.Path).ToList();
        Assert.Contains("Assets/Game/Download0/Scenes/Test/TestGround.scene", paths);
        Assert.Contains("Assets/Game/Download0/Scenes/Test/TestProps.scene", paths);
        Assert.Equal("Assets/Game/Download0/Scenes/Test/TestGround.scene", EngineRuntime.Current.Scenes.ActiveScene.Path);
        Assert.NotNull(GameEntry.Pool!.SceneObjectPool.Root);
        Assert.Empty(_log.Errors);

        // The splash goes one second after Game began.
        Assert.True(_host.StepUntil(() => !MainEntry.Instance!.SplashScreen!.ActiveSelf, 120));
    }
}
