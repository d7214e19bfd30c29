using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Main;
using R3;

namespace TamselFramework;

/// <summary>
/// The framework root: one component on the object the launcher creates from the root template. It owns the
/// framework managers in static properties for the life of the app, creates them in a fixed order, starts the
/// procedures, ticks the managers each frame and late in each frame unless paused, and follows application
/// pause, focus and quit.
/// </summary>
public sealed class GameEntry : Behaviour
{
    // Scene references of the root template.
    public Camera? UICamera;
    public Camera? SceneCamera;
    public Camera? BloomCamera;
    public Camera? TeamCamera;
    public Camera? MainCamera;
    public List<SceneObject> SceneVCameras = new();
    public Transform? AudioGroup;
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
    // Game time at which the time scale goes back to 1 after focus came back; 0 when none is due, -1 while focus is away.
    private float _focusRestoreMark;

    public static GameEntry? Instance { get; private set; }

    /// <summary>The current language; screens subscribe to it.</summary>
    public static ReactiveProperty<Language> CurrLanguage { get; } = new(Language.English);

    /// <summary>The pause flag: true while the application is paused.</summary>
    public static ReactiveProperty<bool> PauseEventProperty { get; } = new(false);

    public static int[] Pick0To100IntegerList { get; } = new int[1000];
    public static WaitSeconds CommonWaitSecond001f { get; } = new(0.1f);

    /// <summary>The form manager; created first among the managers (tools and tests may set their own).</summary>
    public static UIManager? UI { get; set; }
    public static LoggerManager? Logger { get; private set; }
    public static EventManager? Event { get; private set; }
    public static TimeManager? Time { get; private set; }
    public static FsmManager? Fsm { get; private set; }
    public static ProcedureManager? Procedure { get; private set; }
    public static LocalizationManager? Localization { get; private set; }
    public static TaskManager? Task { get; private set; }
    public static QualityManager? Quality { get; private set; }

    public static bool IsQuiet { get; set; }

    /// <summary>Whether the battle services were created (by Preload).</summary>
    public bool BattleServicesCreated => _battleServicesCreated;

    protected override void OnCreate()
    {
        Instance = this;
        Application.RunInBackground = false;
        PauseEventProperty.Value = false;
        CurrLanguage.Value = m_CurrLanguage;
        // A new root starts without managers; its start creates them.
        UI = null; Logger = null; Event = null; Time = null; Fsm = null; Procedure = null; Localization = null; Task = null; Quality = null;
        // Created here, in this order, once their subsystems land: DailyTaskService, AreaSpawnerMgr, MailMgr.
    }

    protected override void OnStart()
    {
        // The network module's set-up (GameNetworkSystem.Init) comes first once the network layer lands.
        CreateManagers();
        InitManagers();
        PlatformSdks.Track("game_entry_start");
        Procedure!.ChangeState(ProcedureState.Launch);
        // Then: a saved language wins (local settings), AreaSpawnerMgr.Init, and the tween player follows the pause flag.
        _battleServicesCreated = false;
    }

    /// <summary>
    /// The managers in their fixed creation order. Each subsystem that is not built yet gets its line in its
    /// place when it lands.
    /// </summary>
    private static void CreateManagers()
    {
        UI = new UIManager();
        Logger = new LoggerManager(Application.PersistentDataPath);
        Event = new EventManager();
        Time = new TimeManager();
        Fsm = new FsmManager();
        Procedure = new ProcedureManager();
        // HttpManager                 framework HTTP calls
        // DataManager                 local settings
        Localization = new LocalizationManager();
        // PoolManager                 resource pools
        // TamselSceneManager          scene groups
        // ResourceLoaderManager       resource loader
        // ConstConfig                 game constants
        // AudioManager                audio
        // CrossPlatformInputManager   input
        Task = new TaskManager();
        Quality = new QualityManager();
        // GuideManager, WorldManager, DeliverMgr, InputEventMgr, CameraManager, NetDataManager, ItemFactory,
        // MissionService, VibrationManager, AnalyticsManager, ItemEventHandle   game services
    }

    /// <summary>The managers' set-up, in its fixed order (steps of subsystems not built yet are left out).</summary>
    private static void InitManagers()
    {
        // ItemEventHandle.Init
        Procedure!.Init(Fsm!);
        UI!.Init();
        // WatchNetworkErrors, DataManager.LoadSettings
        Logger!.Init();
        Logger.AttachToEngineLog();
        // HttpManager.Init
        Localization!.Init();
        // PoolManager, TamselSceneManager, ResourceLoaderManager, AudioManager
        Task!.Init();
        // VibrationManager, InputEventMgr, CameraManager, GuideManager, AnalyticsManager, DateTimeMgr
    }

    protected override void OnUpdate()
    {
        if (PauseEventProperty.Value) return;
        Time?.OnUpdate();
        // WorldManager.Update
    }

    protected override void OnLateUpdate()
    {
        if (PauseEventProperty.Value) return;
        // Scene loader, net data, vibration, daily tasks
        UI?.OnLateUpdate();
        Procedure?.OnUpdate();
        // Pools, resource loader, input
        Task?.CheckTasks();
        // Input events, actor effect pools, dungeon runs
        RestoreTimeScaleAfterFocus();
    }

    private void RestoreTimeScaleAfterFocus()
    {
        if (_focusRestoreMark <= 0 || _focusRestoreMark >= Engine.Timing.Time.TimeSinceStart) return;
        Engine.Timing.Time.TimeScale = 1f;
        if (Procedure?.CurrProcedureState == ProcedureState.Game) MainEntry.HideSplash();
        // Restore once: later time-scale changes (speed-ups, cut-scenes) are not overridden every frame.
        _focusRestoreMark = 0;
    }

    protected override void OnAppPause(bool paused)
    {
        // The local settings are saved here on pause once they land.
        PauseEventProperty.Value = paused;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
        {
            Engine.Timing.Time.TimeScale = 0f;
            _focusRestoreMark = -1;
            ShowSplashUnlessPurchasing();
            return;
        }
        Engine.Timing.Time.TimeScale = 0.5f;
        _focusRestoreMark = Engine.Timing.Time.TimeSinceStart + 1f;
    }

    /// <summary>Shows the boot splash (not while a store purchase is in progress, once the store lands).</summary>
    public static void ShowSplashUnlessPurchasing() => MainEntry.ShowSplash();

    protected override void OnAppQuit()
    {
        // World director mode and the local settings are saved first once they land.
        Logger?.Flush();
        Logger?.ClearBuffer();
        Logger?.DetachFromEngineLog();
        Fsm?.Dispose();
        // Then vibration, AreaSpawnerMgr and analytics let go of their subscriptions.
    }

    protected override void OnDestroy()
    {
        Logger?.DetachFromEngineLog();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The framework error log: "tamselLog=={category}=={message}" to the engine log (and from there the log file) and the error reports.</summary>
    public static void LogError(LogCategory category, object? message, params object?[] args)
    {
        var line = $"tamselLog=={category}=={MainEntry.FormatMessage(message, args)}";
        ReportError(line);
    }

    /// <summary>An error line to the engine log, the crash report and the analytics error event.</summary>
    public static void ReportError(string line)
    {
        EngineLog.Error(line);
        PlatformSdks.CrashReport?.Log(line);
        // The account id comes with the login; until then the report carries none.
        PlatformSdks.Analytics?.Track("err_report_analytics", new Dictionary<string, object?> { ["uid"] = "", ["msg"] = line });
    }

    public static void Log(object? message, params object?[] args) { }
    public static void Log(LogCategory category, object? message, params object?[] args) { }
    public static void LogInfo(LogCategory category, object? message, params object?[] args) { }
    public static void LogDebug(LogCategory category, object? message, params object?[] args) { }
    public static void LogTrace(LogCategory category, object? message, params object?[] args) { }
    public static void LogAssetPath(string path) { }

    /// <summary>Two ints written "(a,b)"; (0, 0) without both parentheses or without the comma.</summary>
    public static (int X, int Y) ParseIntPair(string? text)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        var open = text.IndexOf('(');
        var close = text.IndexOf(')', open + 1);
        if (open < 0 || close < 0) return (0, 0);
        var inner = text.AsSpan(open + 1, close - open - 1);
        var comma = inner.IndexOf(',');
        if (comma < 0) return (0, 0);
        return (ToInt(inner[..comma]), ToInt(inner[(comma + 1)..]));

        static int ToInt(ReadOnlySpan<char> s) =>
            int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static void DestroyChildren(Transform transform) => SceneObject.DestroyChildren(transform);

    public static void SetLanguage(Language language)
    {
        if (CurrLanguage.Value == language) return;
        CurrLanguage.Value = language;
        // Stored under the local setting Language once the local settings land.
    }
}
