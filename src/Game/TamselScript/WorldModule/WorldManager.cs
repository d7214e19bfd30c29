using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using R3;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The hub of the open world: owns the map files, the world data, the uid pools, the world components and the
/// map loader; ticks them once per frame from the framework root; runs a map switch from the call that asks for
/// another map to the start of the loader; and holds the flags that pause the creatures' AI.
/// </summary>
public sealed class WorldManager : IWorldMap
{
    /// <summary>The reason a caller pauses the AI with when it gives none.</summary>
    public const string DefaultPauseReason = "default";

    private readonly ReactiveProperty<bool> _mapReady = new(false);
    private readonly ReactiveProperty<bool> _mapEntered = new(false);
    private readonly ReactiveProperty<bool> _teleportFinished = new(true);
    private readonly ReactiveProperty<bool> _exitComplete = new(false);
    private readonly Subject<bool> _dungeonRestart = new();
    private readonly HashSet<string> _pauseReasons = new(StringComparer.Ordinal);
    private readonly CompositeDisposable _subscriptions = new();
    private bool _initialised;
    private bool _exiting;
    // The loading cover is closing over the map before a switch.
    private bool _covering;
    private const string CoverPauseReason = "map switch cover";
    private int _queuedTarget;

    public WorldManager()
    {
        ConfigData = new WorldConfigData();
        Data = new WorldData();
        Uids = new UidSpawner();
        Comps = new WorldCompMgr();
        // The first component: the team's movement asks it before anything else of the map moves.
        Obstacles = Comps.GetOrCreate(static () => new Obstacle.ObstacleSystem());
        MapSwitcher = new MapSwitcher();
        MapLoader = new MapLoader(this);
        Areas = new MapAreaMgr();
        Camera = new CameraManager(this);
        MapAction = new MapAction(this);
    }

    /// <summary>The running game's world (set by <see cref="Init"/>); scene controllers report to it.</summary>
    public static WorldManager? Current { get; private set; }

    public WorldConfigData ConfigData { get; }
    public WorldData Data { get; }
    public UidSpawner Uids { get; }
    public WorldCompMgr Comps { get; }
    /// <summary>The light blocking shapes of the entered map: its own shapes and the cloud-covered tiles.</summary>
    public Obstacle.ObstacleSystem Obstacles { get; }
    public MapSwitcher MapSwitcher { get; }
    public MapLoader MapLoader { get; }
    public MapAreaMgr Areas { get; }
    public CameraManager Camera { get; }
    /// <summary>The scripted actions of the current map (Map_Action).</summary>
    public MapAction MapAction { get; }
    /// <summary>Reward icons flying to the top bar.</summary>
    public ShowScreenRewardMgr ScreenRewards { get; } = new();
    public CamFollowTargetMgr? CamFollow { get; private set; }
    /// <summary>Reborn points that open with their tiles; refreshed each time the login data has been applied.</summary>
    public MapRebornPointMgr RebornPoints { get; } = new(static () => GameEntry.NetData is null ? null : WorldStores.Instance.MapDataMgr);
    /// <summary>Builds each map's land; the land drawing lives here.</summary>
    public MapLandBuilder Land { get; set; } = new();
    /// <summary>The loading screen, forms and scene groups as the loader uses them.</summary>
    public WorldScreens Screens { get; set; } = new();
    /// <summary>Seconds of game time of this frame.</summary>
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;

    public ReadOnlyReactiveProperty<bool> MapReady => _mapReady;
    public ReadOnlyReactiveProperty<bool> MapEntered => _mapEntered;
    public ReadOnlyReactiveProperty<bool> TeleportFinished => _teleportFinished;
    public ReadOnlyReactiveProperty<bool> TeleportIdle => _teleportFinished;
    public ReadOnlyReactiveProperty<bool> ExitComplete => _exitComplete;
    public Observable<bool> DungeonRestart => _dungeonRestart;
    public int TargetMapId { get; private set; }
    public int CurrentDungeonEntryId { get; set; } = -1;
    public int LastInteractBuildingId { get; set; }
    /// <summary>True from <see cref="SwitchMap"/> until the old map's exit has finished.</summary>
    public bool IsSwitchingMap => _exiting || _covering;

    public bool PauseAI => _pauseReasons.Count > 0;
    public IReadOnlyCollection<string> PauseReasons => _pauseReasons;
    public bool PauseEnemyAI { get; private set; }
    public bool DirectorModeOn => DirectorMode.Current.IsOn;
    public bool MoviePlaying { get; private set; }

    /// <summary>
    /// Whether a creature skips its AI this frame: director mode and a pause hold everyone, the enemy pause holds
    /// every creature that is not of the player's team. A playing cut-scene alone holds no one.
    /// </summary>
    public bool IsAIPaused(bool teamMember) => PauseAI || DirectorModeOn || (PauseEnemyAI && !teamMember);

    /// <summary>The Preload world step: the loader, the areas, the components, the map id watch.</summary>
    public void Init()
    {
        Current = this;
        if (_initialised) return;
        _initialised = true;
        MapLoader.Init();
        MapEntered.Where(static e => e).Subscribe(_ => Areas.OnMapEntered()).AddTo(_subscriptions);
        Comps.AddEnter(Camera);
        CamFollow = Comps.GetOrCreate(static () => new CamFollowTargetMgr());
        CamFollow.Init();
        if (GameEntry.NetData is not null)
            WorldStores.Instance.MapDataMgr.CurrentMap.Where(static id => id != 0).Subscribe(OnMapIdChanged).AddTo(_subscriptions);
        ExitComplete.Where(static done => done).Subscribe(_ => OnWorldExitComplete()).AddTo(_subscriptions);
        if (EngineObject.IsAlive(GameEntry.Instance)) DevKeys = WorldDevKeys.Attach(this);
    }

    /// <summary>The developer keys of the running game (none in tests that build a world alone).</summary>
    public WorldDevKeys? DevKeys { get; private set; }

    /// <summary>The world preload task: <see cref="Init"/>, then every map file, then <paramref name="done"/>.</summary>
    public void Preload(Action done)
    {
        Init();
        // The map files come in a frame of their own where frames are watched.
        ProcedurePreload.InFrameOfItsOwn(() => ConfigData.LoadAllMaps(done));
    }

    /// <summary>
    /// While the loading bar runs out: the first map's workers' share is started and its land built ahead, hidden,
    /// for its load to take in.
    /// </summary>
    public System.Collections.IEnumerator? PrebuildFirstMap()
    {
        if (MapLoader.TargetMapId == 0) return null;
        PrepareAhead(MapLoader.TargetMapId);
        return Land.Prebuild(MapLoader.TargetMapId, ConfigData.GetMapFile(MapLoader.TargetMapId));
    }

    /// <summary>
    /// What a map's load makes on workers: its navigation, its tile sprites, its buildings' looks and, before the team's
    /// first battle, the battle clips. Started again for the same map, what is under way goes on.
    /// </summary>
    public void PrepareAhead(int mapId)
    {
        var file = ConfigData.GetMapFile(mapId);
        // The position the map's pre-load gives it.
        var position = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false)?.OriginPos ?? Vector2.Zero;
        Data.NavAhead.Prepare(mapId, file, position);
        if (file?.Tilemap is { } tiles && Engine.EngineRuntime.Current.Rendering.Device is not null)
        {
            TileArt.Prepare(TileMapWorld.LayoutOf(tiles));
            StaticCover.Prepare();
        }
        Comps.Find<Role.TeamEntry>()?.PrepareBattle();
        Comps.Find<Building.BuildingSystem>()?.BuildAhead(mapId);
    }

    /// <summary>From the Game procedure: the first map loads from PreLoad, once its scene group comes in.</summary>
    public void StartFirstMap(IEnumerable<IFirstMapEnter> hooks)
    {
        MapLoader.SetupFirstMapEnter(hooks);
        if (MapLoader.TargetMapId == 0)
        {
            EngineLog.Info("World: the login named no map; no map is loaded.");
            return;
        }
        MapLoader.RunFrom(MapLoadState.PreLoad);
    }

    public void Tick()
    {
        var part = Engine.Diagnostics.AllocationProbe.BeginPart();
        MapLoader.Tick();
        Engine.Diagnostics.AllocationProbe.EndPart("map loader", part);
        if (!Data.IsReady) return;
        Comps.Tick(Data);
        part = Engine.Diagnostics.AllocationProbe.BeginPart();
        Areas.Tick(CamFollow?.LeaderPosition());
        Engine.Diagnostics.AllocationProbe.EndPart("areas", part);
    }

    /// <summary>After the frame's walking, before the camera steps: the camera's target catches up with the leader.</summary>
    public void LateTick()
    {
        if (Data.IsReady) CamFollow?.FollowLeaderNow();
    }


    /// <summary>Each system loads the units it places; the placed uids are taken from the map's pool.</summary>
    public void LoadSystemsMap(int mapId)
    {
        if (ConfigData.GetMapFile(mapId) is not { } file) return;
        foreach (var units in file.Units.Values)
            foreach (var unit in units)
                Uids.MarkUsed(mapId, unit.Uid);
    }

    public bool IsTileUnlocked(int mapId, string key) =>
        GameEntry.NetData is not null && WorldStores.Instance.MapDataMgr.IsTileUnlocked(key, mapId);

    internal void SetMapReady(bool ready) => _mapReady.Value = ready;
    internal void SetMapEntered(bool entered) => _mapEntered.Value = entered;
    public void SetTeleportFinished(bool finished) => _teleportFinished.Value = finished;
    public void RestartDungeon() => _dungeonRestart.OnNext(true);

    public void OnMapEntered()
    {
        _mapEntered.Value = true;
        EngineLog.Info($"World: entered map {Data.CurrentMapId}.");
        Main.StartupJitProfile.Stop();
        UnlockMemberEntryIfDue();
        if (_queuedTarget != 0)
        {
            var next = _queuedTarget;
            _queuedTarget = 0;
            SwitchMap(next);
        }
    }

    /// <summary>
    /// The hero entry opens once the draw card is open; the draw guide unlocks it after a delay, so an app that
    /// closed in between gets it on the next world map it enters.
    /// </summary>
    private void UnlockMemberEntryIfDue()
    {
        if (GameEntry.NetData is null || !WorldTool.IsInWorldScene(Data.CurrentMapId)) return;
        var progress = GameProgressDataMgr.Instance;
        // A chain the last run left waiting (the team not yet raised) goes on from here.
        if (progress.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry))
        {
            if (GameEntry.Guide is { } guide && !UI.FeatureUnlockActions.MemberChainRunning(guide))
                UI.FeatureUnlockActions.ResumeMemberChain(progress, guide, static () => GameEntry.UI);
            return;
        }
        if (DrawCard.DrawCardMgr.Instance is not { IsDrawCardOpen: true })
        {
            UI.FeatureUnlockActions.ResumeDrawCardGuide(progress, GameEntry.Guide);
            return;
        }
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
    }

    /// <summary>
    /// Starts the switch to another map. While a switch or a load runs, the latest target waits and is started
    /// once the map being loaded has been entered (so two exits never run over the same world data).
    /// </summary>
    public void SwitchMap(int nextMapId)
    {
        EngineLog.Info($"SwitchMap 前往 nextMapId >>{nextMapId}, CurmapID >>{Data.CurrentMapId}");
        if (_exiting || _covering || MapLoader.CurrentState is not MapLoadState.EnterFinish)
        {
            _queuedTarget = nextMapId;
            EngineLog.Info($"World: map {nextMapId} is next once the current load has finished.");
            return;
        }
        if (nextMapId == Data.CurrentMapId)
        {
            EngineLog.Info($"SwitchMap 当前正在 nextMapId >>{nextMapId}");
            return;
        }
        if (DataTableManager.Instance?.Map_WorldBasic?.Get(nextMapId, log: false) is null)
        {
            GameEntry.LogError(LogCategory.World, "SwitchMap: map {0} has no Map_WorldBasic row", nextMapId);
            return;
        }
        // The menus of the map being left go with it, as on a teleport: a run entered through a Go of the task list
        // was fought under that list.
        GameEntry.UI?.CloseAutoCloseForms();
        // The loading cover closes over the map first: the exit takes the team and the monsters away at once, and
        // the player watched an empty field until the cover came. Without a loading screen the exit starts now.
        // Nothing fights on under the closing cover: what it won would land in the next map's count.
        _covering = true;
        SetPauseAI(true, CoverPauseReason);
        Screens.CoverForSwitch(() =>
        {
            _covering = false;
            SetPauseAI(false, CoverPauseReason);
            BeginExit(nextMapId);
        });
    }

    private void BeginExit(int nextMapId)
    {
        if (MapLoader.CurrentState is not MapLoadState.EnterFinish || nextMapId == Data.CurrentMapId) return;
        _exiting = true;
        MapSwitcher.Record(Data.CurrentMapId, nextMapId);
        MapLoader.SetTargetMap(nextMapId);
        Data.IsReady = false;
        WorldRoutines.Start(ExitMap());
        // The next land is built under the closed cover while the old map goes, a piece a frame: its load then only
        // moves it in, instead of building it in the frames that also load the scene and enter the map.
        WorldRoutines.Start(Land.Prebuild(nextMapId, ConfigData.GetMapFile(nextMapId)));
    }

    private System.Collections.IEnumerator ExitMap()
    {
        var left = Data.CurrentMapId;
        EngineLog.Info("正在退出 MapId >>>" + left);
        Areas.Exit();
        var exit = WorldRoutines.Start(Comps.MapExit(Data));
        while (!exit.IsDone) yield return null;
        EngineLog.Info("正在退出 WorldCompMgr OnMapExit complete !!");
        Screens.DestroyDrops();
        Uids.ResetMap(left);
        Data.Clear();
        _exiting = false;
        _exitComplete.Value = true;
        _exitComplete.Value = false;
    }

    private void OnWorldExitComplete()
    {
        WorldAnalytics.Send("map_exit", MapLoader.LoadedMapId);
        var target = MapSwitcher.TargetMapId;
        if (GameEntry.NetData is not null)
        {
            var maps = WorldStores.Instance.MapDataMgr;
            maps.SetCurrentMap(target, save: true);
            maps.CurrentMap.Value = target;
        }
        TargetMapId = target;
        MapSwitcher.StartLoad(MapLoader);
    }

    private void OnMapIdChanged(int mapId)
    {
        // The loader keeps no per-map marks: its scene marks follow the scenes themselves.
        if (MapLoader.CurrentState is null or MapLoadState.Empty) MapLoader.SetTargetMap(mapId);
    }

    // ---- IWorldMap ----

    /// <summary>The first root object of the scene with a scene controller gets the id of its Sys_Scene row.</summary>
    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        EngineLog.Info($"OnSceneLoaded sceneName >>{scene.Name}");
        foreach (var root in scene.RootObjects.ToList())
        {
            if (root.GetComponent<SceneCtrl>() is not { } ctrl) continue;
            var row = DataTableManager.Instance?.Sys_Scene?.GetBySceneName(scene.Name);
            if (row is null)
            {
                GameEntry.LogError(LogCategory.World, "scene {0} has no Sys_Scene row; its map cannot load", scene.Name);
                return;
            }
            ctrl.World ??= this;
            ctrl.SetSceneId(row.Id);
            return;
        }
    }

    public void RefreshTargetMapId() =>
        TargetMapId = MapSwitcher.TargetMapId != 0 ? MapSwitcher.TargetMapId
            : GameEntry.NetData is not null ? WorldStores.Instance.MapDataMgr.CurrentMap.Value : Data.CurrentMapId;

    // ---- pause flags ----

    /// <summary>Pauses or resumes the AI for one reason; the AI runs again only when no reason is left.</summary>
    public void SetPauseAI(bool pause, string reason = DefaultPauseReason)
    {
        if (pause) _pauseReasons.Add(reason);
        else _pauseReasons.Remove(reason);
    }

    public void SetPauseEnemyAI(bool pause) => PauseEnemyAI = pause;

    public void SetDirectorMode(bool on) => DirectorMode.Current.SetDirectorMode(on);

    public void SetMoviePlaying(bool playing)
    {
        MoviePlaying = playing;
        DirectorMode.Current.TouchInputEnabled.Value = !playing;
    }

    /// <summary>Teleports the team to the point of a building (its map point plus the row's offset), switching map when needed.</summary>
    public bool TeleportByConfigId(int buildingId)
    {
        if (DataTableManager.Instance?.Sys_Building?.Get(buildingId) is not { } row) return false;
        var at = ConfigData.GetMapUnits(MapUnitType.Building, row.MapId).FirstOrDefault(u => u.ConfigID == buildingId) is { } unit ? unit.WorldPoint + row.PointOffset : (Vector2?)null;
        if (at is not { } point || Comps.Find<Teleport.TeleportSystem>() is not { } teleports)
        {
            GameEntry.LogError(LogCategory.World, "TeleportByConfigId: building {0} stands on no map", buildingId);
            return false;
        }
        teleports.Teleport(point, false, row.MapId != Data.CurrentMapId, row.MapId);
        teleports.World.ReportTeleport("TeleportMgr/TeleportByConfigId", point, false);
        return true;
    }

    /// <summary>Keeps a role entity of a search: true to keep it.</summary>
    public delegate bool FindTargetFilter(Entity.IRoleEntity entity);

    private readonly Dictionary<int, List<Entity.IRoleEntity>> _targetLists = new();

    /// <summary>
    /// Empties the list and fills it with the role entities of the kinds that pass the filter: team members (only
    /// with a filter), then the enemy system's monsters, then the collect system's trees and stones; other kinds
    /// (summons among them) add nothing. True when the list is given and not empty.
    /// </summary>
    public bool FindTargets(List<Entity.IRoleEntity>? list, Battle.CreateType kinds, FindTargetFilter? filter)
    {
        if (list is null) return false;
        list.Clear();
        if ((kinds & Battle.CreateType.Team) != 0 && filter is not null && Comps.Find<Role.TeamEntry>() is { } team)
            foreach (var member in team.Members)
                if (filter(member)) list.Add(member);
        if ((kinds & Battle.CreateType.Monster) != 0) (Comps.Find<Enemy.EnemySystem>() ?? Enemy.EnemySystem.Current)?.FindTargets(list, filter);
        if ((kinds & Battle.CreateType.Collect) != 0) (Comps.Find<Collect.CollectSystem>() ?? Collect.CollectSystem.Current)?.FindTargets(list, filter);
        return list.Count > 0;
    }

    /// <summary>The reusable result list of the key, created empty on first use; the caller clears and fills it.</summary>
    public List<Entity.IRoleEntity> TargetListBuffer(int key)
    {
        if (!_targetLists.TryGetValue(key, out var list)) _targetLists[key] = list = new List<Entity.IRoleEntity>();
        return list;
    }

    /// <summary>A battle actor's death has played out: its role entity turns dead.</summary>
    public void OnRoleDead(int uid)
    {
        if (Data.Entities.TryGetRoleEntity(uid, out var role)) role!.SetDead();
    }

    /// <summary>The team's leader on the map; none before the team is placed.</summary>
    public Role.HeroEntity? Captain => Comps.Find<Role.TeamEntry>()?.Captain;

    /// <summary>The world position of the leader, or of the camera's target while there is none.</summary>
    public Vector2 LeaderPosition => CamFollow?.TargetPosition ?? Vector2.Zero;

    /// <summary>
    /// The player leaves the game (quit, or the app sent to the background): where the living leader stands on a
    /// world map it has entered becomes that map's reborn point, so the next start is there. Nothing in a dungeon,
    /// during a teleport or a map switch, nor on a map other than the saved one.
    /// </summary>
    public void KeepTeamPlace()
    {
        if (GameEntry.NetData is null || !_mapEntered.Value || IsSwitchingMap || WorldTool.IsInDungeon()) return;
        var mapId = Data.CurrentMapId;
        if (!WorldTool.IsInWorldScene(mapId) || WorldStores.Instance.MapDataMgr.CurrentMap.CurrentValue != mapId) return;
        if (Comps.Find<Teleport.TeleportSystem>() is { CurrentState: not Teleport.TeleportState.None }) return;
        if (Captain is not { } leader || !leader.Creature.IsAlive) return;
        RebornPoints.KeepStandingPoint(mapId, leader.Position, NearShutLand);
    }

    // A start within a locked tile's pay reach would begin its pay bar unasked.
    private static bool NearShutLand(Vector2 p) =>
        Role.TeamEntry.InLockedLand(p) || (Current?.Comps.Find<TileMapWorld>()?.Manager is { } tiles && tiles.IsInPayReach(p));
}
