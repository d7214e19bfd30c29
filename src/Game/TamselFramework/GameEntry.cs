using Engine.Diagnostics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Main;
using R3;
using TamselScript.DailyTask;
using TamselScript.Data;
using TamselScript.AnalyticsModule;
using TamselScript.FakeServerLogic;
using TamselScript.ItemModule;
using TamselScript.ServerModule;

namespace TamselFramework;

/// <summary>
/// The framework root: one component on the object the launcher creates from the root template. It owns the
/// framework managers in static properties for the life of the app, creates them in a fixed order, starts the
/// procedures, ticks the managers each frame and late in each frame unless paused, and follows application
/// pause, focus and quit.
/// </summary>
public sealed partial class GameEntry : Behaviour
{
    // Scene references of the root template.
    public SceneObjectPoolEntity[] SceneObjectPoolGroups = Array.Empty<SceneObjectPoolEntity>();
    public Camera? UICamera;
    public Camera? SceneCamera;
    public Camera? BloomCamera;
    public Camera? TeamCamera;
    public Camera? MainCamera;
    public List<SceneObject> SceneVCameras = new();
    public Transform? AudioGroup;
    /// <summary>The mixer of music and sounds (groups "Audio" and "BGM").</summary>
    public Engine.Audio.AudioMixer? MonsterMixer;
    public Transform? EffectGroup;
    public Transform? BulletGroup;
    public string[] LockedAssetBundle = Array.Empty<string>();
    public Language m_CurrLanguage = Language.English;
    public int WorldToolCreateSeed;
    public float TileUI_Pos_Factor;
    /// <summary>The UI groups: id, first sort order and the transform their forms are created under.</summary>
    public List<UIGroup> UIGroups = new();
    /// <summary>The canvas scaler of the UI root (its reference resolution gives the canvas ratio).</summary>
    public Engine.UI.CanvasScaler? UIRootScaler;

    private bool _battleServicesCreated;
    private readonly FocusTimeScale _focus = new();

    public static GameEntry? Instance { get; private set; }

    /// <summary>The current language; screens subscribe to it.</summary>
    public static ReactiveProperty<Language> CurrLanguage { get; } = new(Language.English);

    /// <summary>The pause flag: true while the application is paused.</summary>
    public static ReactiveProperty<bool> PauseEventProperty { get; } = new(false);

    /// <summary>The true-random pool's integers from 0 to 100 (<see cref="TrueRandomPool"/>).</summary>
    public static int[] Pick0To100IntegerList => TrueRandomPool.Values;

    public static WaitSeconds CommonWaitSecond001f { get; } = new(0.1f);

    /// <summary>The form manager; created first among the managers (tools and tests may set their own).</summary>
    public static UIManager? UI { get; set; }
    public static LoggerManager? Logger { get; private set; }
    public static EventManager? Event { get; private set; }
    public static TimeManager? Time { get; private set; }
    public static FsmManager? Fsm { get; private set; }
    public static ProcedureManager? Procedure { get; private set; }
    public static DataManager? Data { get; private set; }
    public static LocalizationManager? Localization { get; private set; }
    public static PoolManager? Pool { get; private set; }
    public static TamselSceneManager? Scene { get; private set; }
    public static ResourceLoaderManager? Resource { get; private set; }
    public static AudioManager? Audio { get; private set; }
    public static CrossPlatformInputManager? Input { get; private set; }
    public static InputEventMgr? InputEvent { get; private set; }
    /// <summary>The data tables; created with the battle services when Preload begins.</summary>
    public static DataTableManager? DataTable { get; private set; }
    /// <summary>The game constants (battle, parameter and map assets), loaded when the Game procedure starts.</summary>
    public static ConstConfig? Const { get; private set; }
    public static VibrationManager? Vibration { get; private set; }
    /// <summary>The analytics facade: the game's events with their parameters and the user properties.</summary>
    public static AnalyticsManager? Analytics { get; private set; }
    public static TaskManager? Task { get; private set; }
    public static HttpManager? Http { get; private set; }
    public static QualityManager? Quality { get; private set; }
    public static NetDataManager? NetData { get; private set; }
    /// <summary>The item facade: every count, grant and cost of an item.</summary>
    public static ItemFactory? Item { get; internal set; }
    /// <summary>The UI events of resource changes.</summary>
    public static ItemEventHandle? ItemEvent { get; internal set; }
    /// <summary>The daily and weekly tasks; created with the root.</summary>
    public static DailyTaskService? DailyTask { get; private set; }
    /// <summary>The player's bag, one of the synced modules of <see cref="NetData"/>.</summary>
    public static BagMgr? Bag { get; internal set; }
    public static TamselScript.Mail.MailMgr? Mail { get; private set; }
    /// <summary>The world: maps, their loading and the cameras.</summary>
    public static TamselScript.WorldModule.WorldManager? World { get; private set; }

    public static TamselScript.Mission.MissionService? Mission { get; private set; }

    public static TamselScript.WorldModule.SceneMission.DeliverMgr? Deliver { get; private set; }

    public static TamselScript.DungeonService.DungeonService? Dungeon { get; private set; }
    /// <summary>The pooled battle effects (one-shots and effects attached to actors).</summary>
    public static TamselScript.Battle.ActorEffectPoolService? ActorEffect { get; private set; }

    /// <summary>The scripted guides and the scene-movie triggers of the maps.</summary>
    public static GuideManager? Guide { get; private set; }

    public static bool IsQuiet { get; set; }

    /// <summary>The world's map state and scene hooks; the world manager replaces this when it runs.</summary>
    public static IWorldMap WorldMap { get; set; } = new NoWorldMap();

    /// <summary>Whether the battle services were created (by Preload).</summary>
    public bool BattleServicesCreated => _battleServicesCreated;

    protected override void OnCreate()
    {
        Instance = this;
        Application.RunInBackground = false;
        PauseEventProperty.Value = false;
        CurrLanguage.Value = m_CurrLanguage;
        // A new root starts without managers; its start creates them.
        ForgetManagers();
        // The crash reports and the installation-id header start with the root, in the game and the developer scenes alike.
        if (Engine.EngineRuntime.Current.Scenes.FindFirst<CrashReportInit>() is null)
            new SceneObject(nameof(CrashReportInit)).AddComponent<CrashReportInit>();
        // Load failures of the content code go through the framework error log.
        ContentLog.ErrorSink = static (category, message) => CrashReportInit.ReportError($"tamselLog=={category}=={message}");
        DailyTask = new DailyTaskService(NetDataManager.Instance.DailyTask, FakeServer.Instance.DailyTask, new DailyTaskEnvironment());
        DailyTaskService.Instance = DailyTask;
        TamselScript.DailyTask.DailyTaskGoTo.Register(DailyTask);
        Mail = new TamselScript.Mail.MailMgr(NetDataManager.Instance.Mail);
    }

    /// <summary>
    /// The start-up, phase by phase; each phase is in the file of its group. Where frames are watched (a window) its
    /// three parts take a frame each, under the splash: together they passed 50 ms in one. The root ticks nothing
    /// until the last has run.
    /// </summary>
    protected override void OnStart()
    {
        if (TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds > 0)
        {
            // The parts' frames show the splash as the version check's do: back to back, drawn at most 30 times a
            // second (each drew it again, ~2 ms a frame of the same picture).
            LoadingFrames.Unpaced();
            _starting = true;
            Engine.EngineRuntime.Current.Routines.Start(this, StartOverFrames());
            return;
        }
        foreach (var _ in StartParts()) { }
    }

    // True until the start-up's last part has run.
    private bool _starting;

    private System.Collections.IEnumerator StartOverFrames()
    {
        try
        {
            foreach (var part in StartParts()) yield return part;
        }
        finally { _starting = false; }
    }

    private IEnumerable<object?> StartParts()
    {
        GameNetworkSystem.Instance?.Init();
        CreateManagers();
        InitManagers();
        yield return null;
        InitNetData(NetData!);
        InitItems(Item!);
        _ = DateTimeMgr.Instance;
        GameWiring.Connect();
        yield return null;
        PlatformSdks.Track("game_entry_start");
        Procedure!.ChangeState(ProcedureState.Launch);
        RestoreSavedLanguage();
        FollowPauseWithTween();
        _battleServicesCreated = false;
    }

    public static void RestartApp(int code) => ServerRestartPrompt.RestartApp(code);
    public static void ShowNetworkWaitTips() => ServerRestartPrompt.ShowNetworkWaitTips();
    public static void OnNeedFullGameData(object? argument) => ServerRestartPrompt.OnNeedFullGameData(argument);

    protected override void OnUpdate()
    {
        if (_starting) return;
        var part = AllocationProbe.BeginPart();
        TickNetwork();
        AllocationProbe.EndPart("network", part);
        if (PauseEventProperty.Value) return;
        part = AllocationProbe.BeginPart();
        Time?.OnUpdate();
        AllocationProbe.EndPart("time", part);
        World?.Tick();
    }

    protected override void OnLateUpdate()
    {
        if (_starting || PauseEventProperty.Value) return;
        Scene?.OnUpdate();
        NetData?.Tick();
        Vibration?.OnUpdate();
        DailyTask?.Flush();
        UI?.OnLateUpdate();
        Procedure?.OnUpdate();
        Pool?.OnUpdate();
        Resource?.OnUpdate();
        Input?.OnUpdate();
        Task?.CheckTasks();
        InputEvent?.LateTick();
        ActorEffect?.LateTick();
        Guide?.LateTick();
        Dungeon?.LateTick();
        World?.LateTick();
        _focus.LateTick(Procedure?.CurrProcedureState ?? ProcedureState.None);
        Data?.Settings.SaveWhenSettled();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            // A paused app may be closed without another frame: the next start is where the team stands now.
            World?.KeepTeamPlace();
            Data?.SaveSettings();
            // A paused app may be closed without another frame: the bag's changes go out now.
            Bag?.FlushNow();
        }
        PauseEventProperty.Value = paused;
    }

    protected override void OnAppFocus(bool focused) => _focus.OnFocus(focused);

    /// <summary>Shows the boot splash, except while a store purchase runs (the store's own dialog is up then).</summary>
    public static void ShowSplashUnlessPurchasing()
    {
        if (TamselScript.Store.StoreMgr.Current?.IsPurchasing.CurrentValue == true) return;
        MainEntry.ShowSplash();
        // The splash's own camera draws below every screen: over the game the HUD would stand on it.
        if (Procedure?.CurrProcedureState == ProcedureState.Game) SetScreensShown(false);
    }

    /// <summary>Shows or hides (and takes no touch on) every screen of the game at once; the splash's hiding shows them again.</summary>
    public static void SetScreensShown(bool shown)
    {
        if (Instance?.UIRootScaler is not { } root || !EngineObject.IsAlive(root)) return;
        var group = root.SceneObject.GetComponent<Engine.UI.CanvasGroup>();
        if (group is null)
        {
            if (shown) return;
            group = root.SceneObject.AddComponent<Engine.UI.CanvasGroup>();
        }
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    protected override void OnAppQuit()
    {
        // The next start puts the team where it stands; then nothing of the world acts on its own while the app goes down.
        World?.KeepTeamPlace();
        World?.SetDirectorMode(true);
        Data?.SaveSettings();
        Bag?.FlushNow();
        Logger?.Flush();
        Logger?.ClearBuffer();
        Logger?.DetachFromEngineLog();
        Fsm?.Dispose();
        Vibration?.Close();
        Analytics?.Close();
    }

    protected override void OnDestroy()
    {
        _pauseSubscription?.Dispose();
        Audio?.Dispose();
        Scene?.Dispose();
        Logger?.DetachFromEngineLog();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Lets go of every manager (a new root, or the end of a run in the same process: tests).</summary>
    internal static void ForgetManagers()
    {
        DailyTask = null; DailyTaskService.Instance = null;
        // The log file stays open between batches: let go of it with the logger.
        Logger?.Dispose();
        UI = null; Logger = null; Event = null; Time = null; Fsm = null; Procedure = null; Data = null; Localization = null; Task = null; Quality = null; NetData = null; Http = null;
        Pool = null; Scene = null; Resource = null; DataTable = null; Audio = null; Input = null; InputEvent = null;
        Const = null; Vibration = null; Analytics = null;
        Item = null; ItemEvent = null; Bag = null;
        Mail = null;
        World = null;
        Mission?.Dispose();
        Mission = null;
        Deliver = null;
        Guide = null;
        GuideManager.Instance = null;
        Dungeon?.Dispose();
        Dungeon = null;
        ActorEffect = null;
        GameWiring.DisconnectLeases();
    }
}
