using System.Globalization;
using Engine.Logging;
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
using TamselScript.UI;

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
        Mail = new TamselScript.Mail.MailMgr(NetDataManager.Instance.Mail);
    }

    protected override void OnStart()
    {
        GameNetworkSystem.Instance?.Init();
        CreateManagers();
        InitManagers();
        PlatformSdks.Track("game_entry_start");
        Procedure!.ChangeState(ProcedureState.Launch);
        // A language the player chose wins over the system's and the root's default.
        var saved = Data!.Settings.GetInt(LocalPrefsDataMgr.PrefKey.Language, -1);
        if (saved != -1) CurrLanguage.Value = (Language)saved;
        FollowPauseWithTween();
        _battleServicesCreated = false;
    }

    /// <summary>
    /// The managers in their fixed creation order. The world's managers (WorldManager, CameraManager and the
    /// others named below) take the places marked for them.
    /// </summary>
    private void CreateManagers()
    {
        UI = new UIManager();
        Logger = new LoggerManager(Application.PersistentDataPath);
        Event = new EventManager();
        Time = new TimeManager();
        Fsm = new FsmManager();
        Procedure = new ProcedureManager();
        Http = new HttpManager();
        Data = new DataManager();
        Localization = new LocalizationManager();
        Pool = new PoolManager { ReleaseClassObjects = MainEntry.ClassObjectPool.Release, IsMapReady = static () => WorldMap.MapReady.CurrentValue };
        Scene = new TamselSceneManager();
        Resource = new ResourceLoaderManager(Pool, VersionLists()) { ScrambleKey = ScrambleKey() };
        UI.Resources = Resource;
        Const = new ConstConfig(path => Resource.LoadMainAsset<object>(path));
        Audio = new AudioManager(new PrefsAudioSettings(Data.Settings));
        Input = new CrossPlatformInputManager(Fsm!);
        Task = new TaskManager();
        Quality = new QualityManager(Data);
        // GuideManager   game services
        World = new TamselScript.WorldModule.WorldManager();
        WorldMap = World;
        Deliver = new TamselScript.WorldModule.SceneMission.DeliverMgr(static () => Mission);
        InputEvent = new InputEventMgr();
        NetData = NetDataManager.Instance;
        Bag = new BagMgr(NetData);
        Item = new ItemFactory(Bag);
        Mission = new TamselScript.Mission.MissionService(WorldStores.Instance.TaskMgr, new TamselScript.Mission.GameMissionWorld(), Event.CommonEvent, Event.WorldEvent);
        Guide = GameWiring.CreateGuide(NetData);
        Vibration = new VibrationManager(new PrefsVibrationSetting(Data.Settings));
        Analytics = new AnalyticsManager(new FrameworkAnalytics(), new GameAnalyticsState());
        ItemEvent = new ItemEventHandle();
    }

    /// <summary>The managers' set-up, in its fixed order (steps of subsystems not built yet are left out).</summary>
    private void InitManagers()
    {
        ItemEvent!.Init();
        Procedure!.Init(Fsm!);
        UI!.Init();
        NetworkErrorPrompts.Watch();
        Data!.LoadSettings();
        Logger!.Init();
        Logger.AttachToEngineLog();
        Http!.Init();
        Localization!.Init();
        Pool!.Init(key => MainEntry.ParamsSettings.GetGradeParamData(key, MainEntry.CurrDeviceGrade), LockedAssetBundle);
        PoolManager.SetResideCounts(MainEntry.ClassObjectPool);
        Scene!.Init();
        Resource!.Init();
        Audio!.Init(Transform);
        Task!.Init();
        Vibration!.Init();
        World!.Camera.Init(MainCamera, SceneCamera, UICamera, BloomCamera, TeamCamera);
        InputEvent!.Init();
        Guide!.Init();
        Analytics!.Init();
        InitNetData(NetData!);
        InitItems(Item!);
        _ = DateTimeMgr.Instance;
        GameWiring.Connect();
    }

    /// <summary>The synced modules built so far take their slots for the login data; the features reach the hub.</summary>
    private static void InitNetData(NetDataManager hub)
    {
        hub.RegisterRecovery(NetDataSlot.BagMgr, Bag!);
        LocalStorageMgr.Instance.Register(BagMgr.Head, Bag!);
        LocalStorageMgr.Instance.Register(NetDataDailyTask.Head, hub.DailyTask);
        hub.RegisterRecovery(NetDataSlot.PrivilegeMgr, PrivilegeMgr.Instance);
        TamselScript.Equip.EquipSetup.Install(hub);
        HeroSetup.Install(hub);
        WorldStores.Instance.Register();
        // The draw opens with its feature switch and its guide, as the player's progress says.
        TamselScript.DrawCard.DrawCardSetup.Install(hub, new TamselScript.DrawCard.DrawCardEnvironment
        {
            IsFeatureUnlocked = static id => TamselScript.Data.GameProgressDataMgr.Instance.IsFeatureUnlocked((TamselScript.Data.FeatureSwitch)id),
            IsGuideFinished = static id => Guide?.IsGuideFinished((GuideId)id) ?? true,
        });
        NetServicesBridge.Install(hub);
        // The client-side server logic's waits show the waiting overlay (a hook set before the root starts is kept).
        hub.UI.waitingHook ??= new WaitNetworkScreen().SetWaiting;
        TamselScript.UI.FormSetting.Account = new TamselScript.UI.GameSettingsAccount(hub);
        // A stand-in login set before the root starts (a tool or a test) is kept.
        ProcedurePreload.LoginTask ??= PreloadLoginTask.Run;
        ProcedurePreload.WorldTask ??= World!.Preload;
        ProcedurePreload.WorldWarmup ??= World!.PrebuildFirstMap;
        ProcedureGame.OpenForm ??= World!.Screens.OpenForm;
    }

    /// <summary>
    /// After the last frame: lets the requests still out (the saves sent when quitting) reach the server and
    /// be answered, for at most <paramref name="limit"/>.
    /// </summary>
    public static void FinishPendingRequests(TimeSpan limit)
    {
        var http = HttpNetworkSystem.Instance;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (http.InFlightCount > 0 && watch.Elapsed < limit)
        {
            http.Update();
            Thread.Sleep(5);
        }
    }

    /// <summary>The item facade answers the other subsystems' counts and grants; its screens are the form system's.</summary>
    private static void InitItems(ItemFactory items)
    {
        GameServices.Rewards = items;
        UIExtension.GetItemCount = id => items.GetItemCount(id);
        ItemServices.Screens = new UIItemScreens();
        GameServices.ShowFormattedTips = static (id, argument) => UIExtension.ShowFormattedTips(id, argument);
    }

    public static void RestartApp(int code) => ServerRestartPrompt.RestartApp(code);
    public static void ShowNetworkWaitTips() => ServerRestartPrompt.ShowNetworkWaitTips();
    public static void OnNeedFullGameData(object? argument) => ServerRestartPrompt.OnNeedFullGameData(argument);

    private IDisposable? _pauseSubscription;

    /// <summary>For as long as the root lives, the pause flag pauses and resumes every running tween.</summary>
    private void FollowPauseWithTween()
    {
        _pauseSubscription?.Dispose();
        _pauseSubscription = PauseEventProperty.Subscribe(static paused =>
        {
            if (paused) Engine.Tweening.Tweens.PauseAll();
            else Engine.Tweening.Tweens.ResumeAll();
        });
    }

    /// <summary>The boot's version lists, which the loader reads bundle records from.</summary>
    private static ResourceManager VersionLists()
    {
        if (MainEntry.ResourceManager is ResourceManager boot) return boot;
        var lists = new ResourceManager();
        lists.Init();
        return lists;
    }

    private static byte[]? ScrambleKey()
    {
        try { return ContentSettings.Load(Application.ContentPath).BundleScrambleKey; }
        catch (ContentFileException e)
        {
            LogError(LogCategory.Resource, "content settings unreadable: {0}", e.Message);
            return null;
        }
    }

    /// <summary>The data tables and the battle services, once (Preload calls it).</summary>
    public void CreateBattleServices()
    {
        if (_battleServicesCreated) return;
        _battleServicesCreated = true;
        DataTable = new DataTableManager(Resource!);
        DataTable.Init();
        ActorEffect ??= new TamselScript.Battle.ActorEffectPoolService();
        ActorEffect.Init();
        Dungeon ??= GameWiring.CreateDungeonService();
        TrueRandomPool.Request();
        EnsureAdModule();
    }

    protected override void OnUpdate()
    {
        TickNetwork();
        if (PauseEventProperty.Value) return;
        Time?.OnUpdate();
        World?.Tick();
    }

    protected override void OnLateUpdate()
    {
        if (PauseEventProperty.Value) return;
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
        _focus.LateTick(Procedure?.CurrProcedureState ?? ProcedureState.None);
    }

    /// <summary>
    /// The network module's own per-frame ticks, paused or not: results of the worker and socket threads reach
    /// the main thread here.
    /// </summary>
    private static void TickNetwork()
    {
        HttpNetworkSystem.Instance.Update();
        WebsocketNetworkSystem.Instance?.Tick();
        HttpTransferClient.Shared.Update();
    }


    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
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
    }

    protected override void OnAppQuit()
    {
        // Nothing of the world acts on its own while the app goes down.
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

    /// <summary>The framework error log: "tamselLog=={category}=={message}" down the one error-report path (engine log, crash report, analytics).</summary>
    public static void LogError(LogCategory category, object? message, params object?[] args) =>
        CrashReportInit.ReportError($"tamselLog=={category}=={MainEntry.FormatMessage(message, args)}");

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
    }

    /// <summary>The ad module on a copy of the bullet group's object under the root (a plain object without one).</summary>
    private void EnsureAdModule()
    {
        if (TamselScript.AdModule.AdModule.Instance is { } existing && existing) return;
        var model = BulletGroup?.SceneObject;
        var obj = model is not null ? SceneObject.Instantiate(model, Transform) : new SceneObject();
        if (model is null) obj.Transform.SetParent(Transform, keepWorldPosition: false);
        obj.Name = "AdMediation";
        obj.AddComponent<TamselScript.AdModule.AdModule>();
    }


    public static void DestroyChildren(Transform transform) => SceneObject.DestroyChildren(transform);

    public static void SetLanguage(Language language)
    {
        if (CurrLanguage.Value == language) return;
        CurrLanguage.Value = language;
        Data?.Settings.SetInt(LocalPrefsDataMgr.PrefKey.Language, (int)language, null);
    }
}
