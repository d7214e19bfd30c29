using Engine.Logging;
using Main;

namespace TamselFramework;

/// <summary>
/// Third procedure: creates the data tables and battle services, then runs four preload tasks one after another
/// (the asset list, every data table, the login with the player's data, the world's start-up) while the shown
/// progress moves toward the share of finished tasks at 0.5 per second (0.8 for the last stretch). Goes on to
/// Game once the shown progress reaches 1.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    public const float Pace = 0.5f;
    public const float LastStepPace = 0.8f;

    /// <summary>
    /// The login task: signs in, gives every synced module its data, then calls the action it gets. Set by the
    /// framework root (a stand-in set before it starts is kept).
    /// </summary>
    public static Action<Action>? LoginTask { get; set; }

    /// <summary>The world's start-up task; calls the action it gets when done. Set by the framework root from its world.</summary>
    public static Action<Action>? WorldTask { get; set; }

    /// <summary>
    /// The world's part of the warm-up: a frame routine that builds what the first map shows, hidden, while the bar
    /// runs out; one step a frame, beside the assets' warm-up. Set by the world.
    /// </summary>
    public static Func<System.Collections.IEnumerator?>? WorldWarmup { get; set; }

    private float m_TargetProgress;
    private float m_ShownProgress;
    private bool m_LoggingIn;
    private bool m_Completed;
    private GameAssetWarmup? m_Warmup;
    private System.Collections.IEnumerator? m_WorldWarmup;
    private bool m_WarmupsStarted;
    private bool m_CollectedYoung;
    private Task? m_Collection;

    /// <summary>Seconds of game time of this frame (stands still while the time scale is 0).</summary>
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;

    public float TargetProgress => m_TargetProgress;
    public float ShownProgress => m_ShownProgress;
    public bool IsLoggingIn => m_LoggingIn;

    public override void OnEnter()
    {
        base.OnEnter();
        // The tasks' frames mostly look whether a read or a reply arrived: back to back until all four are done.
        LoadingFrames.Unpaced();
        MainEntry.SysDataMgr.DispatchNoParam(CheckVersionEvent.PreloadBegin);
        m_ShownProgress = 0f;
        m_TargetProgress = 0f;
        m_Completed = false;
        m_Warmup = null;
        m_WorldWarmup = null;
        m_WarmupsStarted = false;
        m_CollectedYoung = false;
        m_Collection = null;
        GameEntry.Instance?.CreateBattleServices();
        GameEntry.DataTable?.PrefetchBundle();
        StartTasks();
        PlatformSdks.Track("procedure_preload");
    }

    private void StartTasks()
    {
        var group = GameEntry.Task!.CreateTaskGroup();
        group.AddTask(LoadAssetInfo);
        group.AddTask(LoadDataTables);
        group.AddTask(Login);
        group.AddTask(PreloadWorld);
        var total = group.TotalCount;
        group.OnTaskComplete = () =>
        {
            m_TargetProgress = (float)group.CompleteCount / total;
            if (group.CompleteCount != total) return;
            // The bar's last stretch keeps the frame rate.
            LoadingFrames.Paced();
            StartWarmup();
        };
        group.Run();
    }

    private static void LoadAssetInfo(TaskRoutine routine)
    {
        var loader = GameEntry.Resource;
        if (loader is null) { StartUpFailed("there is no resource loader"); return; }
        loader.InitAssetInfo().OnCompleted(op =>
        {
            if (!op.Succeeded) StartUpFailed(op.Error!);
            else routine.Complete();
        });
    }

    private static void LoadDataTables(TaskRoutine routine)
    {
        var tables = GameEntry.DataTable;
        if (tables is null) { StartUpFailed("there are no data tables"); return; }
        tables.LoadDataTable().OnCompleted(op =>
        {
            // Tables that failed are named in the error; the game does not run on them, the player is told.
            if (!op.Succeeded) StartUpFailed(op.Error!);
            else routine.Complete();
        });
    }

    private void Login(TaskRoutine routine)
    {
        m_LoggingIn = true;
        GameEntry.DailyTask?.Init();
        MainEntry.SysDataMgr.DispatchNoParam(CheckVersionEvent.Login);
        WarmWorldStep();
        // The framework root sets it when it builds its request hub; a root that did not cannot start.
        if (LoginTask is not { } login) { WiringMissing(nameof(LoginTask), "its request hub"); return; }
        login(() =>
        {
            m_LoggingIn = false;
            routine.Complete();
        });
    }

    /// <summary>The login waits for the server: meanwhile the bundles that the world step reads at once come in.</summary>
    private static void WarmWorldStep()
    {
        if (GameEntry.Resource is not { } loader) return;
        if (TamselScript.AnalyticsModule.FrameworkAnalytics.EventParamsPath is { } eventParams) loader.PrefetchBundleOf(eventParams);
        foreach (var path in TamselScript.WorldModule.WorldConfigData.AllMapPaths()) loader.PrefetchBundleOf(path);
    }

    private static void PreloadWorld(TaskRoutine routine)
    {
        GameEntry.Analytics?.LoadEventParams();
        if (WorldTask is not { } world) { WiringMissing(nameof(WorldTask), "its world"); return; }
        // Where frames are watched, the world's start-up and the bar's last stretch that its end starts each take
        // a frame of their own, apart from the login's hand-over: in one they passed 30 ms under load.
        InFrameOfItsOwn(() => world(() => InFrameOfItsOwn(() =>
        {
            PlatformSdks.Track("game_preload_prepare");
            routine.Complete();
        })));
    }

    /// <summary>Runs <paramref name="step"/> on the next frame where frames are watched (a window), else now.</summary>
    internal static void InFrameOfItsOwn(Action step)
    {
        if (TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds > 0) TamselScript.WorldModule.WorldRoutines.NextFrame(step);
        else step();
    }

    /// <summary>The bar still has its pace to run: the Game procedure's first assets come in meanwhile.</summary>
    private void StartWarmup()
    {
        m_WarmupsStarted = true;
        m_WorldWarmup = WorldWarmup?.Invoke();
        if (GameEntry.Resource is not { } loader) return;
        var group = ProcedureGame.CurrentSceneGroup?.Invoke() ?? SceneId.Main;
        m_Warmup = new GameAssetWarmup(loader, GameAssetWarmup.PathsForGame(group));
    }

    // Whether the collection began now (once, and only where frames are watched).
    private bool CollectYoungOnce()
    {
        if (m_CollectedYoung || TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds <= 0) return false;
        m_CollectedYoung = true;
        // On a pool thread: the collector works on the thread that asks for it, and the bar's main thread mostly
        // sleeps out its pace meanwhile (stopped only while it runs managed code).
        m_Collection = Task.Run(CollectYoung);
        return true;
    }

    // The collection is under way: the full bar waits for it.
    private bool Collecting => m_Collection is { IsCompleted: false };

    /// <summary>
    /// Run once in a game whose frames are watched, when the warm-ups are done while the bar still runs out (else once
    /// the bar is full, which then waits for it), on a pool thread: collects the start-up's young objects (~8 MB that
    /// live on: tables, the login's data, what the warm-ups built). Left young, the first map's collection under its
    /// cover copied them with the map's own, 16-23 ms in one frame at a load of 30; taken here, that one is a few
    /// milliseconds.
    /// </summary>
    public static Action CollectYoung { get; set; } = static () => GC.Collect(1, GCCollectionMode.Forced, blocking: false);

    /// <summary>A task the framework root hands this procedure is missing: said on screen, not waited for.</summary>
    private static void WiringMissing(string task, string what) =>
        StartupStop.Stop($"The start-up has no {task}: the framework root sets ProcedurePreload.{task} when it builds {what}.");

    /// <summary>
    /// A start-up step failed: logged, and the start-up stops on the check-version screen with the reason (a damaged
    /// file that was found first keeps its own message). Preload does not go on behind it.
    /// </summary>
    private static void StartUpFailed(string reason)
    {
        GameEntry.LogError(LogCategory.Procedure, "preload failed: {0}", reason);
        StartupStop.Stop($"Some game files are damaged or missing: {reason}. {StartupStop.ReinstallHint}", logged: true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        m_Warmup?.Step();
        // Beside the assets, not after them: at the bar's 30 frames a second the assets took its whole last stretch,
        // and the first map built its land on the spot in one of its entry frames.
        if (m_WorldWarmup is not null && !m_WorldWarmup.MoveNext()) m_WorldWarmup = null;
        if (m_WarmupsStarted && m_Warmup?.IsDone != false && m_WorldWarmup is null) CollectYoungOnce();
        if (m_TargetProgress > m_ShownProgress)
        {
            var before = m_ShownProgress;
            m_ShownProgress += DeltaTime() * (m_TargetProgress < 1f ? Pace : LastStepPace);
            if (m_ShownProgress > m_TargetProgress) m_ShownProgress = m_TargetProgress;
            // Nothing is reported in a frame without growth (time scale 0), nor while the login runs.
            if (m_ShownProgress > before && !m_LoggingIn) MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.PreloadUpdate, m_ShownProgress);
        }
        if (m_ShownProgress < 1f || m_Completed) return;
        // Warm-ups still running on a busy machine: the full bar waits for the collection they left to begin here.
        if (CollectYoungOnce() || Collecting) return;
        m_Completed = true;
        m_Warmup = null;
        m_WorldWarmup = null;
        MainEntry.SysDataMgr.DispatchNoParam(CheckVersionEvent.PreloadComplete);
        PlatformSdks.Track("game_scene_will_load");
        LoadingFrames.Unpaced();
        Owner.ChangeState(ProcedureState.Game);
    }
}
