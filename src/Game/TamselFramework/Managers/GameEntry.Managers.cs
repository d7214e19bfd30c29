/*
 * Builds the root's managers and then sets them up, in two separate passes. CreateManagers passes
 * earlier managers into the constructors of later ones, so its order follows those dependencies;
 * where a manager needs one that is made further down, it gets a lambda that looks it up when
 * called. InitManagers then runs on the filled properties and assumes that each one it touches is
 * set. VersionLists and ScrambleKey supply the resource loader's inputs during the first pass.
 */
using Engine.Platform;
using Main;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselFramework;

/// <summary>The root's managers: their creation and their set-up, each in its fixed order.</summary>
public sealed partial class GameEntry
{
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
        // The map check reads WorldMap only when it is called. WorldMap is assigned further down,
        // so calling the check before then would hit null.
        Pool = new PoolManager { ReleaseClassObjects = MainEntry.ClassObjectPool.Release, IsMapReady = static () => WorldMap.MapReady.CurrentValue };
        Scene = new TamselSceneManager();
        // Needs Pool to exist already, and is itself needed by the UI on the next line.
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
        // Mission is created a few lines below, so it is passed as a lambda; passing the value
        // here would hand over null.
        Deliver = new TamselScript.WorldModule.SceneMission.DeliverMgr(static () => Mission);
        InputEvent = new InputEventMgr();
        NetData = NetDataManager.Instance;
        Bag = new BagMgr(NetData);
        Item = new ItemFactory(Bag);
        // Takes the two buses Event holds at this moment, so Event must come first.
        Mission = new TamselScript.Mission.MissionService(WorldStores.Instance.TaskMgr, new TamselScript.Mission.GameMissionWorld(), Event.CommonEvent, Event.WorldEvent);
        Guide = GameWiring.CreateGuide(NetData);
        Vibration = new VibrationManager(new PrefsVibrationSetting(Data.Settings));
        Analytics = new AnalyticsManager(new FrameworkAnalytics(), new GameAnalyticsState());
        ItemEvent = new ItemEventHandle();
    }

    /// <summary>The managers' set-up, in its fixed order.</summary>
    private void InitManagers()
    {
        ItemEvent!.Init();
        Procedure!.Init(Fsm!);
        UI!.Init();
        NetworkErrorPrompts.Watch();
        Data!.LoadSettings();
        Logger!.Init();
        // Follows Logger.Init, so the logger is set up before engine messages reach it.
        Logger.AttachToEngineLog();
        Http!.Init();
        Localization!.Init();
        // The device grade is read at each lookup, not captured here.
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
    }

    /// <summary>The boot's version lists, which the loader reads bundle records from.</summary>
    private static ResourceManager VersionLists()
    {
        // Reuses the boot's lists when they are there; otherwise a new manager is made and
        // initialised before the loader gets it.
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
            // Unreadable settings leave the key null and creation carries on; other exception
            // types still propagate.
            LogError(LogCategory.Resource, "content settings unreadable: {0}", e.Message);
            return null;
        }
    }
}
