using Engine.Logging;
using Main;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;

namespace TamselScript.WorldModule;

/// <summary>
/// The controller of a dungeon scene: when its map is entered it loads the map's wave areas and starts the
/// current run's floor; deaths feed the clear check; a finished turn goes to the next floor or ends the run;
/// the player's leave takes the team back. The run logic itself belongs to the dungeon service.
/// </summary>
public class SceneCtrlDungeon : SceneCtrl
{
    /// <summary>The world's monster system as the waves use it.</summary>
    public static Func<IDungeonMonsters?> Monsters { get; set; } = [StandIn] static () => null;

    /// <summary>The world's collectibles as a resource floor places them; without them its trees and stones come as monsters.</summary>
    public static Func<IDungeonCollects?> Collects { get; set; } = [StandIn] static () => null;

    private DungeonWaves? _waves;
    private IDisposable? _entered;
    private IDisposable? _ready;
    private IDisposable? _restart;
    private OnEntityEventTrigger? _onDead;

    public DungeonWaves? Waves => _waves;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameEntry.Dungeon is not { } service) return;
        var monsters = Monsters();
        if (monsters is null)
        {
            // Without creatures on the map no floor can be fought: the run stays open until the player leaves it.
            GameEntry.LogError(LogCategory.Dungeon, "dungeon map {0}: no monster system on the map; the floor's monsters cannot be placed", _mapID);
            monsters = new UnplacedMonsters();
        }
        _waves ??= new DungeonWaves(service, monsters, service.Random,
            () => (World ?? WorldManager.Current)?.LeaderPosition ?? System.Numerics.Vector2.Zero, WorldTool.RebornPoint,
            () => (World ?? WorldManager.Current)?.Data.CurrentMapId == _mapID, Collects());
        _waves.Completed ??= ReportComplete;
        var counted = monsters;
        var collects = Collects();
        _onDead ??= uid => _waves?.OnEntityDead(collects?.IsCollect(uid) == true
            ? new DungeonDeath(uid, CreateType.Collect, false)
            : new DungeonDeath(uid, CreateType.Monster, DungeonNormalFactory.IsBossRole(counted.ConfigIdOf(uid))));
        GameEntry.Event?.WorldEvent.AddListener(WorldEventDefine.EntityDead, _onDead);
        _entered ??= (World ?? WorldManager.Current)?.MapEntered.Where(static e => e).Subscribe(_ => OnDungeonMapEntered());
        _ready ??= (World ?? WorldManager.Current)?.MapReady.Where(static r => r).Subscribe(_ => OnDungeonMapReady());
        _restart ??= (World ?? WorldManager.Current)?.DungeonRestart.Where(static r => r).Subscribe(_ =>
        {
            if ((World ?? WorldManager.Current)?.Data.CurrentMapId == _mapID) _waves?.OnDungeonRestart();
        });
    }

    protected override void OnDisable()
    {
        if (_minimap is not null && _minimap.IsActive()) _minimap.Close();
        _minimap = null;
        GameEntry.Event?.WorldEvent.RemoveListener(WorldEventDefine.EntityDead, _onDead);
        base.OnDisable();
    }

    /// <summary>Map units to minimap pixels.</summary>
    public const int MinimapScale = 4;

    private TamselScript.UI.FormDungeonMinimap? _minimap;
    private readonly HashSet<int> _onMinimap = new();

    protected override void OnUpdate()
    {
        _waves?.Step(Engine.Timing.Time.DeltaTime, Engine.Timing.Time.UnscaledDeltaTime);
        FeedMinimap();
    }

    /// <summary>
    /// While a run is on this map: the leader, the monsters and the bosses on the minimap; closed once the run is
    /// over. A roguelike run has none: its heroes' column stands where the minimap would.
    /// </summary>
    private void FeedMinimap()
    {
        var world = World ?? WorldManager.Current;
        var run = GameEntry.Dungeon?.CurrentRun;
        if (run is null || run.DungeonType == DungeonType.Type5_Roguelike || world is null || world.Data.CurrentMapId != _mapID || !world.MapEntered.CurrentValue || !(GameEntry.Dungeon?.InRun ?? false))
        {
            if (_minimap is not null && _minimap.IsActive()) _minimap.Close();
            _minimap = null;
            return;
        }
        if (_minimap is null || !_minimap.IsActive())
        {
            _minimap = GameEntry.UI?.OpenFormByName(nameof(TamselScript.UI.FormDungeonMinimap)) as TamselScript.UI.FormDungeonMinimap;
            _minimap?.SetScale(MinimapScale);
        }
        if (_minimap is null) return;
        _onMinimap.Clear();
        if (world.Captain is { } captain)
        {
            _onMinimap.Add(captain.Creature.Uid);
            _minimap.UpdateMarker(captain.Creature.Uid, TamselScript.UI.FormDungeonMinimap.ModeShow, TamselScript.UI.FormDungeonMinimap.KindMine, captain.Position);
        }
        var enemies = world.Comps.Find<Enemy.EnemySystem>()?.Enemies ?? [];
        // By index: a foreach over the list's interface would box its enumerator every frame.
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive) continue;
            _onMinimap.Add(enemy.Creature.Uid);
            _minimap.UpdateMarker(enemy.Creature.Uid, TamselScript.UI.FormDungeonMinimap.ModeShow,
                enemy.IsBossId ? TamselScript.UI.FormDungeonMinimap.KindBoss : TamselScript.UI.FormDungeonMinimap.KindEnemy, enemy.Position);
        }
        _minimap.RemoveAllBut(_onMinimap);
    }

    /// <summary>
    /// Whether the entry's work is spread over its frames (a window's, which a player watches): the run's team is made
    /// ready on the frame the map is ready, the run starts as it is entered, and its floor is laid out on the next
    /// frame, the one the loading screen starts to open on. Each is tens of milliseconds the first time.
    /// </summary>
    private static bool Spread => ProcedureEnterMap.EnterBudgetMilliseconds > 0;

    private void OnDungeonMapReady()
    {
        var world = World ?? WorldManager.Current;
        if (!Spread || world is null || world.Data.CurrentMapId != _mapID || GameEntry.Dungeon is not { CurrentRun: null } service) return;
        service.RoguelikeTeam?.PrepareTeam();
    }

    private void OnDungeonMapEntered()
    {
        var world = World ?? WorldManager.Current;
        if (world is null || _waves is null || world.Data.CurrentMapId != _mapID) return;
        var tables = DataTableManager.Instance;
        var resId = tables?.Map_WorldBasic?.Get(_mapID, log: false)?.DungeonDataResId ?? 0;
        var path = tables?.Sys_Res?.Get(resId, log: false)?.Path;
        if (string.IsNullOrEmpty(path))
        {
            GameEntry.LogError(LogCategory.Dungeon, "DungeonConfigData 文件不存在, map {0} names no wave areas", _mapID);
            return;
        }
        if (CurrentRun() is not { } entered) return;
        if (entered.DungeonType == DungeonType.Type4_Tower) HoldCoverForFirstWaves(entered);
        if (!Spread)
        {
            LoadFloor(world, path);
            return;
        }
        var run = GameEntry.Dungeon?.CurrentRun;
        WorldRoutines.NextFrame(() =>
        {
            // Left (or the run ended) in between: the floor is no longer wanted.
            if ((World ?? WorldManager.Current) is not { } w || w.Data.CurrentMapId != _mapID || GameEntry.Dungeon?.CurrentRun != run) return;
            LoadFloor(w, path);
        });
    }

    /// <summary>
    /// A tower floor's first waves come a little after it starts: the loading screen stays shut until they stand, so the
    /// floor does not open on an empty field; the camera then cuts to the framing of the team and the wave (which can
    /// stand past the view's edge) instead of sliding over to it. Leaving the run lets it open too.
    /// </summary>
    private void HoldCoverForFirstWaves(DungeonFactoryBase run)
    {
        if (_waves is not { } waves || GameEntry.UI?.GetForm<TamselScript.UI.FormLoading>(nameof(TamselScript.UI.FormLoading)) is not { } loading) return;
        var started = waves.FloorsStarted;
        var framed = false;
        loading.HoldHoleShut(() =>
        {
            if (GameEntry.Dungeon?.CurrentRun != run) return true;
            if (waves.FloorsStarted <= started || !waves.FirstWavesIn) return false;
            // One frame more: the camera's cut comes with the world's next step.
            if (framed) return true;
            framed = true;
            (World ?? WorldManager.Current)?.CamFollow?.Settle();
            return false;
        });
    }

    private void LoadFloor(WorldManager world, string path) =>
        world.ConfigData.LoadBytes(path, bytes => DungeonConfigData.ReadWriteHandler.LoadDungeonConfigData(path, _ => bytes, OnDungeonConfigLoaded));

    /// <summary>
    /// The run this map plays: the one entered, else (the game started on this map, so nobody entered one) the
    /// roguelike run started here; none when that cannot start either, and then the team is sent back.
    /// </summary>
    private DungeonFactoryBase? CurrentRun()
    {
        if (GameEntry.Dungeon is not { } service) return null;
        if ((service.CurrentRun ?? service.StartRoguelikeRun()) is { } run) return run;
        GameEntry.LogError(LogCategory.Dungeon, "地牢控制器进入地牢失败");
        // A dungeon map without a run has no way out of its own.
        if (DataTableManager.Instance?.Map_TeleportOneWay?.Get(DungeonService.DungeonService.RoguelikeReturnTeleportId) is { } back)
        {
            service.World.SetReturnPoint(back.TargetMapId, back.TargetPosValue);
            service.World.ReturnFromDungeon();
        }
        return null;
    }

    private void OnDungeonConfigLoaded(DungeonConfigData config)
    {
        if (_waves is null) return;
        _waves.SetWaveAreas(config);
        if (GameEntry.Dungeon is { CurrentRun.Config: { } row } service && DungeonService.DungeonService.IsRoguelikeConfig(row.Id)) service.BuildSceneEntrySteps(StartWaves);
        else StartWaves(true);
    }

    /// <summary>Starts the current floor's waves (the roguelike entry's last step calls it too).</summary>
    public void StartWaves(bool restart) => _waves?.StartWaves();

    /// <summary>The dungeon's end, with the entry it was entered through.</summary>
    private void ReportComplete()
    {
        if (GameEntry.Analytics is not { } analytics) return;
        analytics.SetParam(AnalyticsModule.AnalyticsProperty.DUNGEON_ENTRY_ID, (World ?? WorldManager.Current)?.CurrentDungeonEntryId ?? -1);
        analytics.SetEventTrigger(AnalyticsModule.AnalyticsEvent.DUNGEON_COMPLETE, "SceneCtrlDungeon/OverCurrDungeon");
        analytics.SendEvent(AnalyticsModule.AnalyticsEvent.DUNGEON_COMPLETE);
    }

    protected override void OnDestroy()
    {
        _entered?.Dispose();
        _ready?.Dispose();
        _restart?.Dispose();
        _waves?.Dispose();
        (World ?? WorldManager.Current)?.SetPauseAI(false, WorldDungeonTeleport.PauseReason);
        base.OnDestroy();
    }

    /// <summary>Keeps a floor's units unplaced and says so once per floor; nothing dies, so the floor is never cleared.</summary>
    private sealed class UnplacedMonsters : IDungeonMonsters
    {
        private int _uid;
        private int _pending;

        public int NextUid() => ++_uid;
        public void AddEnemy(int uid, int configId, int level, System.Numerics.Vector2 point) => _pending++;
        public void SpawnEnemy(int uid) { }

        public void ClearUnits()
        {
            if (_pending > 0) EngineLog.Info($"Dungeon: {_pending} monsters of the floor were not placed (no creatures on the map yet).");
            _pending = 0;
        }

        public int CountEnemies() => _pending;

        public int ConfigIdOf(int uid) => 0;
        public System.Numerics.Vector2? PositionOf(int uid) => null;
        public void SetHome(int uid, System.Numerics.Vector2 point) { }

        // Nothing is placed, so nothing is ever taken off.
        public event Action<int, int>? TakenOff { add { } remove { } }
    }
}
