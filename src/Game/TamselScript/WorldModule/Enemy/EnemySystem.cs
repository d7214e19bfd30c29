using System.Numerics;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// The monsters of the current map. Each enemy unit of the map is a spawn point; a point spawns while no lock
/// holds it (its entity is out, a reborn wait, the death limit, a saved death, its area far from the leader), at
/// most <see cref="SpawnPerTick"/> a frame. Monsters fight in the team's map battle. A death is recorded against
/// the role's limit; under the limit the reborn wait starts, at the limit the point stays locked, and a role with a
/// dead-save key is saved dead so it never returns. <see cref="SpawnMonster"/> is the general entry for monsters
/// without a map unit (waves).
/// </summary>
public sealed class EnemySystem : IWorldEnter, IWorldUpdate, IWorldExit, DungeonService.IDungeonMonsters
{
    public const int SpawnPerTick = 6;
    /// <summary>Creatures a map's battle keeps ready beyond one for each spawn point.</summary>
    public const int CreaturesReady = 8;
    private BattleWorld? _readiedFor;

    private readonly Dictionary<int, EntitySpawner> _spawners = new();
    private readonly List<EntitySpawner> _spawnOrder = new();
    private readonly List<EnemyLogic> _live = new();
    private readonly Dictionary<int, EnemyLogic> _byUid = new();
    private readonly ReactiveProperty<int> _lastDeadUid = new();
    private Engine.Objects.SceneObject? _root;
    private int _mapId;
    private int _nextWaveUid = -1;
    private readonly Dictionary<int, (int ConfigId, int Level, Vector2 Point)> _units = new();
    private readonly FigurePool _figures = new();
    // One for every monster: a method group would make its delegate at each spawn.
    private readonly Action<EnemyLogic> _onDied;

    public EnemySystem() => _onDied = OnDied;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public static EnemySystem? Current { get; private set; }
    /// <summary>Deaths per spawn point, for the life of the app.</summary>
    public static EntityDeadRecordMgr DeadRecords => SpawnMemory.Current.EnemyDeaths;
    /// <summary>Reborn waits per map on the UTC clock, for the life of the app.</summary>
    public static RebornMgr Reborns
    {
        get => SpawnMemory.Current.EnemyReborns;
        set => SpawnMemory.Current.EnemyReborns = value;
    }

    public ReadOnlyReactiveProperty<int> LastDeadUid => _lastDeadUid;
    public IReadOnlyList<EnemyLogic> Enemies => _live;
    public IReadOnlyCollection<EntitySpawner> Spawners => _spawnOrder;
    /// <summary>The figures of monsters that went, waiting for the next monster of their look.</summary>
    public FigurePool Figures => _figures;
    /// <summary>The team's battle the monsters fight in; the team creates it on entering a map.</summary>
    public Func<TeamEntry?> Team { get; set; } = static () => WorldManager.Current?.Comps.GetOrCreate<TeamEntry>();
    /// <summary>Whether an area is one of the active areas around the leader.</summary>
    public Func<int, bool> IsAreaActive { get; set; } = static id => WorldManager.Current?.Areas is not { } a || id == 0 || a.IsActive(id);
    public Func<IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = CurrentMapUnits;
    public Func<int> CurrentMapId { get; set; } = static () => WorldManager.Current?.Data.CurrentMapId ?? 0;
    public Func<Vector3, int> AreaOf { get; set; } = static p => WorldManager.Current?.Areas.GetAreaId(p) ?? 0;
    /// <summary>Whether a unit waits for the tile it is linked to.</summary>
    public Func<int, bool> IsTileLocked { get; set; } = static uid => WorldManager.Current?.Data.IsTileLocked(uid) ?? false;

    /// <summary>The world's entity table the live monsters are entered in.</summary>
    public Func<Entity.WorldEntityTable?> EntityTable { get; set; } = static () => WorldManager.Current?.Data.Entities;
    private Entity.WorldEntityTable? Entities => EntityTable();

    public EnemyLogic? Get(int uid) => _byUid.GetValueOrDefault(uid);

    public event Action<int, int>? TakenOff;

    public EntitySpawner? GetSpawner(int uid) => _spawners.GetValueOrDefault(uid);

    public int CountEnemies()
    {
        var n = 0;
        foreach (var e in _live)
            if (e.IsAlive) n++;
        return n;
    }

    /// <summary>Adds, in update order, every monster the filter keeps (all of them without a filter).</summary>
    public void FindTargets(List<Entity.IRoleEntity> list, WorldManager.FindTargetFilter? filter)
    {
        foreach (var e in _live)
            if (filter is null || filter(e)) list.Add(e);
    }

    public int ConfigIdOf(int uid) => Get(uid)?.Pid ?? 0;

    public Vector2? PositionOf(int uid) => Get(uid) is { IsAlive: true } e ? e.Position : null;

    public void SetHome(int uid, Vector2 point)
    {
        if (Get(uid) is { IsAlive: true } e) e.SetHome(point);
    }

    private static IReadOnlyList<ResMapUnit> CurrentMapUnits() =>
        WorldManager.Current is { } w ? w.ConfigData.GetMapUnits(MapUnitType.Enemy, w.Data.CurrentMapId) : [];

    private static Proto_RoleEntity? Role(int pid) => DataTableManager.Instance?.Proto_Role?.Get(pid, log: false);

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        Clear();
        LoadMap(CurrentMapId());
    }

    /// <summary>The map's enemy units become spawn points; saved deaths lock theirs; the map's reborn waits go on.</summary>
    public void LoadMap(int mapId)
    {
        _mapId = mapId;
        foreach (var unit in MapUnits())
        {
            var spawner = new EntitySpawner(unit.Uid, unit.ConfigID, unit.WorldPoint, AreaOf(new Vector3(unit.WorldPoint, 0)), unit.Level);
            if (!_spawners.TryAdd(unit.Uid, spawner)) continue;
            _spawnOrder.Add(spawner);
            ApplySavedDeath(spawner);
        }
        Reborns.Enter(mapId, GetSpawner, _spawnOrder.Count);
        ReadyKills(mapId);
    }

    private readonly List<int> _kinds = new();
    private readonly List<int> _counted = new();
    private readonly List<int> _drops = new();

    // What the first kill of each of the map's kinds would make is made as it loads: the death event's boxed id,
    // room for the kind in the death counts and their save, and room in the bag for the resources it drops.
    private void ReadyKills(int mapId)
    {
        _kinds.Clear();
        _counted.Clear();
        _drops.Clear();
        Main.ValueBoxes.Of(mapId);
        for (var i = 0; i < _spawnOrder.Count; i++)
        {
            var pid = _spawnOrder[i].ConfigId;
            if (_kinds.Contains(pid)) continue;
            _kinds.Add(pid);
            Main.ValueBoxes.Of(pid);
            if (Role(pid) is not { } row) continue;
            if (row.Quality >= CmdEnemyDeadDrop.CountDeathsFrom) _counted.Add(row.Id);
            AddDrops(row.DropList);
            AddDrops(row.FirstDropList);
        }
        WorldStores.Instance.MapDataMgr.KeepRoomForDeaths(_counted);
        GameEntry.Item?.Bag.KeepRoomFor(_drops);
    }

    private void AddDrops(List<ItemModule.DropItemStruct>? list)
    {
        if (list is null) return;
        foreach (var drop in list)
            if (drop.DropType == ItemModule.DropHelper.TypeItem && !_drops.Contains(drop.DropItemId)) _drops.Add(drop.DropItemId);
    }

    private static void ApplySavedDeath(EntitySpawner spawner)
    {
        if (Role(spawner.ConfigId) is not { } row)
        {
            GameEntry.LogError(LogCategory.World, "Proto_Role has no row {0}; its unit is not spawned", spawner.ConfigId);
            spawner.SetLock(SpawnerLock.DeadSave, true);
            return;
        }
        if (row.DeadSaveKey.Length > 0 && WorldStores.Instance.MapDataMgr.IsRoleDead(row.DeadSaveKey, row.ConfigId, spawner.Uid, row.DeadMax))
            spawner.SetLock(SpawnerLock.DeadSave, true);
    }

    public void OnWorldUpdate(WorldData data)
    {
        var dt = WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
        Tick(dt, WorldManager.Current?.IsAIPaused(teamMember: false) ?? false);
    }

    /// <summary>One frame: area locks and reborn waits, the spawn pass, then every monster.</summary>
    public void Tick(float dt, bool aiPaused)
    {
        Reborns.Tick();
        for (var i = 0; i < _spawnOrder.Count; i++)
        {
            var s = _spawnOrder[i];
            s.SetLock(SpawnerLock.Area, !IsAreaActive(s.AreaId));
            s.SetLock(SpawnerLock.Tile, IsTileLocked(s.Uid));
        }
        SpawnPass();
        WearReadyOnce();
        for (var i = 0; i < _live.Count; i++) _live[i].LateTick(dt);
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var e = _live[i];
            if (e.Tick(dt, aiPaused)) continue;
            Remove(e);
        }
    }

    private void SpawnPass()
    {
        var made = 0;
        for (var i = 0; i < _spawnOrder.Count && made < SpawnPerTick; i++)
        {
            var s = _spawnOrder[i];
            if (!s.CanSpawn) continue;
            s.SetLock(SpawnerLock.CountMax, true);
            if (Create(s.ConfigId, s.Level, s.Position, s.Uid, s) is null) s.SetLock(SpawnerLock.DeadSave, true);
            made++;
        }
    }

    /// <summary>A fresh uid of the current map (a negative one off the map).</summary>
    public int NextUid() => WorldManager.Current is { } w ? w.Uids.Next(w.Data.CurrentMapId) : _nextWaveUid--;

    /// <summary>A wave unit kept until <see cref="SpawnEnemy"/>; it has no spawn point, so it never returns.</summary>
    public void AddEnemy(int uid, int configId, int level, Vector2 point)
    {
        _units[uid] = (configId, level, point);
        if (LookOf(configId) is { } look) _figures.Know(look);
    }

    private static string? LookOf(int pid) =>
        Role(pid) is { } row ? DataTableManager.Instance?.Proto_RoleConfig?.Get(row.ConfigId, log: false)?.AnimName : null;

    public void SpawnEnemy(int uid)
    {
        if (_units.Remove(uid, out var u)) Create(u.ConfigId, u.Level, u.Point, uid, null);
    }

    public void ClearUnits() => _units.Clear();

    /// <summary>A monster of a Proto_Role row at a point with a level, with no spawn point (dungeon waves); its uid.</summary>
    public int SpawnMonster(int protoRoleId, Vector2 at, int level) => Create(protoRoleId, level, at, _nextWaveUid--, null)?.Uid ?? 0;

    private EnemyLogic? Create(int pid, int level, Vector2 at, int uid, EntitySpawner? spawner)
    {
        if (Team()?.EnsureBattle() != true || Team()!.Battle is not { } battle) return null;
        var row = Role(pid);
        if (row is null) return null;
        _root ??= NewRoot();
        if (!ReferenceEquals(_readiedFor, battle))
        {
            // A map's first spawn readies a creature for each of its spawn points and a few more: the monsters
            // that come later (an area the leader walks into, a point's return, a wave) make none.
            _readiedFor = battle;
            battle.KeepCreaturesReady(pid, _spawnOrder.Count + CreaturesReady, asSummon: false);
            ReadyFigures();
            _toWear = true;
        }
        if (level <= 0) level = Math.Max(1, row.Level);
        var creature = CommonFactory.CreateCreature(battle, pid, uid, CreateType.Monster, at, _root.Transform, level, reusable: true);
        var config = DataTableManager.Instance?.Proto_RoleConfig?.Get(row.ConfigId, log: false);
        if (creature?.Object is not { } host || config is null)
        {
            if (creature is not null) battle.Remove(creature);
            GameEntry.LogError(LogCategory.Actor, "monster {0} has no role rows; it is not placed", pid);
            return null;
        }
        var place = PlaceOf(creature);
        var before = place.Entity;
        place.Entity = null;
        place.At = at;
        place.Area = spawner?.AreaId ?? AreaOf(new Vector3(at, 0));
        place.AIType = config.AIType;
        place.AI = Team()!.AIWorld!;
        var actor = CreatureAIActor.Of(creature, creature.Radius * 0.6f, Creature.AIHandlePriority(config.AIPriorityLevel, config.BasePriority), place.Leader);
        var profile = place.Profile;
        profile.SpawnPosition = at;
        profile.SightRadius = row.SightRadius;
        profile.MoveRadius = row.AwayDistance;
        profile.PatrolRadius = row.WanderRadius;
        profile.AIType = config.AIType;
        profile.RetreatPoint = null;
        actor.Monster = profile;
        place.Actor = actor;
        actor.Warp(at);
        var figure = _figures.Take(host.Transform, config.AnimName);
        if (creature.Body is { } clips) creature.Body = FigureBody.Wear(ref place.Body, creature, clips, figure);
        spawner ??= place.PointFor(uid, pid, at, level);
        // The gone monster of this creature comes back as this one, in a new generation: its holds stay gone.
        EnemyLogic entity;
        if (before is { CanComeBack: true })
        {
            before.Renew(spawner, actor, figure);
            entity = before;
        }
        else entity = new EnemyLogic(spawner, creature, actor, figure, place.BuildTree, before) { Died = _onDied };
        place.Entity = entity;
        _live.Add(entity);
        _byUid[uid] = entity;
        Entities?.Add(entity);
        entity.Unseen = _wearing;
        entity.Begin();
        return entity;
    }

    // The readied creatures wait to be worn once as monsters; while they are, nothing of them is shown or kept.
    private bool _toWear;
    private bool _wearing;
    private readonly List<EnemyLogic> _worn = new();
    private readonly Dictionary<string, int> _wornLooks = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _wornScripts = new();

    private static void KeepEffectReady(int effectId, int count)
    {
        // No more than its pool keeps parked: past that the pool would destroy them again.
        if (DataTableManager.Instance?.Sys_EffectId?.Get(effectId, log: false) is { } row)
            GameEntry.Pool?.SceneObjectPool?.KeepEffectReady(row, Math.Min(count, row.CullDespawned == 1 ? row.CullAbove : FigurePool.KeptPerLook));
    }

    /// <summary>
    /// The creatures the map readied become monsters of its points' kinds once, start, and go again, all in one call:
    /// the first spawns past any the map had at once (an area the team walks into, a crowd larger than before) then
    /// come as a gone monster does, on a place, entity, figure, body and tree made here. Called where no monster list
    /// is being walked (the map's ticks), never from inside a battle's step.
    /// </summary>
    private void WearReadyOnce()
    {
        if (!_toWear || _wearing || _spawnOrder.Count == 0 || Team()?.Battle is not { } battle) return;
        _toWear = false;
        _wearing = true;
        try
        {
            // No more than the battle keeps hosts for (a parked one is taken first), nor of a look or a script than the
            // figures' and trees' shelves keep: past that a gone one's would be destroyed again.
            var count = Math.Min(battle.SpareMonsters, BattleWorld.HostsKept);
            _wornLooks.Clear();
            _wornScripts.Clear();
            for (var i = 0; i < _spawnOrder.Count * FigurePool.KeptPerLook && _worn.Count < count; i++)
            {
                // The points' kinds in turn: each look the map shows gets figures in proportion to its points.
                var point = _spawnOrder[i % _spawnOrder.Count];
                if (Role(point.ConfigId) is not { } row || DataTableManager.Instance?.Proto_RoleConfig?.Get(row.ConfigId, log: false) is not { } config) continue;
                var looks = _wornLooks.GetValueOrDefault(config.AnimName);
                var trees = _wornScripts.GetValueOrDefault(config.AIType);
                if (looks >= FigurePool.KeptPerLook || trees >= BehaviorBuilder.TreesKeptPerScript) continue;
                if (Create(point.ConfigId, point.Level, point.Position, NextUid(), null) is not { } e) continue;
                _wornLooks[config.AnimName] = looks + 1;
                _wornScripts[config.AIType] = trees + 1;
                _worn.Add(e);
            }
            // Their starts together, step by step, as a spawn pass's monsters start: what many starting at once take is made too.
            for (var step = 0; step < 4; step++)
                foreach (var e in _worn)
                    if (!e.Start.IsDone && !e.StartFailed) e.Tick(0f, aiPaused: true);
            // Each comes in with a puff and goes with one: as many may show theirs at once.
            KeepEffectReady(EnemyLogic.AppearEffect, _worn.Count);
            KeepEffectReady(EnemyLogic.VanishEffect, _worn.Count);
            // Back in the turn's reverse: the shelf hands out its last first when no spare is of the kind asked (a member
            // coming in), and those are then the first points' kinds, the map's commonest.
            for (var i = _worn.Count - 1; i >= 0; i--)
            {
                var e = _worn[i];
                var uid = e.Uid;
                Remove(e);
                // It never was on the map: its uid is free again at once.
                if (WorldManager.Current is { } w && uid > 0) w.Uids.Release(w.Data.CurrentMapId, uid);
            }
        }
        finally
        {
            _wearing = false;
            _worn.Clear();
        }
    }

    // The looks of the map's monsters, found as it is readied.
    private readonly List<string> _looks = new();

    // The figure pool knows the map's looks and has its shelf: the first monster that goes parks its figure making nothing.
    private void ReadyFigures()
    {
        _looks.Clear();
        for (var i = 0; i < _spawnOrder.Count; i++)
            if (LookOf(_spawnOrder[i].ConfigId) is { } look && !_looks.Contains(look)) _looks.Add(look);
        _figures.MakeReady(_root?.Transform, _looks);
    }

    // Kept with each creature that has been a monster of this map: the next monster made of it takes them.
    private readonly Dictionary<Creature, MonsterPlace> _places = new(ReferenceEqualityComparer.Instance);

    private MonsterPlace PlaceOf(Creature creature)
    {
        if (!_places.TryGetValue(creature, out var place)) _places[creature] = place = new MonsterPlace(this);
        return place;
    }

    /// <summary>
    /// What a monster's actor, profile and start ask of where it stands, with the calls that ask it made once, and its
    /// profile: a monster made of a creature that was one before sets its own place in them, so its spawn makes none.
    /// </summary>
    private sealed class MonsterPlace
    {
        public Vector2 At;
        public int Area;
        public int AIType;
        public IBehaviorWorld? AI;
        public CreatureAIActor? Actor;
        public EnemyLogic? Entity;
        // Worn again by each monster made of the creature.
        public FigureBody? Body;
        private EntitySpawner? _point;
        public readonly Func<Vector2> Leader;
        public readonly Func<BehaviorTree?> BuildTree;
        public readonly MonsterProfile Profile;

        public MonsterPlace(EnemySystem system)
        {
            Leader = () => system.Team()?.LeaderPosition() ?? At;
            BuildTree = () => BehaviorBuilder.Build(AIType, Actor!, AI!);
            Profile = new MonsterProfile
            {
                InActiveArea = () => system.IsAreaActive(Area),
                IsReborning = () => Entity?.IsReborning ?? false,
                CameraTarget = Leader,
            };
        }

        /// <summary>The point of a monster without a map unit (a wave's), kept for each one made of the creature.</summary>
        public EntitySpawner PointFor(int uid, int pid, Vector2 at, int level)
        {
            if (_point is null) return _point = new EntitySpawner(uid, pid, at, Area, level);
            _point.SetFor(uid, pid, at, Area, level);
            return _point;
        }
    }

    private static Engine.Objects.SceneObject NewRoot()
    {
        var root = new Engine.Objects.SceneObject("Monsters");
        if (WorldManager.Current?.Data.RootEntities is { } entities) root.Transform.SetParent(entities, false);
        return root;
    }

    /// <summary>
    /// The world side of a death: the last dead uid, the death's analytics event, its loot, then for a monster of a spawn point its death record and either
    /// the locks of the limit (and the saved death) or the reborn wait.
    /// </summary>
    private void OnDied(EnemyLogic e)
    {
        // Named by part: a death runs inside the battle step, and its listeners' bytes are theirs.
        var part = Engine.Diagnostics.AllocationProbe.BeginPart();
        _lastDeadUid.Value = e.Uid;
        if (GameEntry.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsModule.AnalyticsProperty.ROLE_ID, Main.ValueBoxes.Of(e.ConfigId));
            // The death event's row names the map too (a hero's death needs it); a monster's is the current map.
            analytics.SetParam(AnalyticsModule.AnalyticsProperty.MAP_ID, Main.ValueBoxes.Of(WorldManager.Current?.Areas.CurrentMapId.CurrentValue ?? 0));
            analytics.SetEventTrigger(AnalyticsModule.AnalyticsEvent.ROLE_DEAD, "EntityMonster/OnMonsterDeadStart");
            analytics.SendEvent(AnalyticsModule.AnalyticsEvent.ROLE_DEAD);
        }
        WorldTool.RaiseEntityDead(e.Uid);
        GameEntry.Event?.WorldEvent.Dispatch(Main.WorldEventDefine.MonsterDie, e.Uid);
        Engine.Diagnostics.AllocationProbe.EndPartIfAny("monster death's listeners", part);
        part = Engine.Diagnostics.AllocationProbe.BeginPart();
        new CmdEnemyDeadDrop(new Vector3(e.Position, 0), e.Pid).Execute();
        Engine.Diagnostics.AllocationProbe.EndPartIfAny("monster drops", part);
        part = Engine.Diagnostics.AllocationProbe.BeginPart();
        RecordDeath(e);
        Engine.Diagnostics.AllocationProbe.EndPartIfAny("monster death record", part);
    }

    // For a monster of a spawn point: the death against its limit, then the locks of the limit or the reborn wait.
    private void RecordDeath(EnemyLogic e)
    {
        if (!_spawners.TryGetValue(e.Uid, out var spawner) || Role(e.Pid) is not { } row) return;
        DeadRecords.RecordDeath(e.Uid, row.DeadMax);
        if (DeadRecords.IsDeadMax(e.Uid))
        {
            spawner.SetLock(SpawnerLock.DeadMax, true);
            if (row.DeadSaveKey.Length > 0)
            {
                spawner.SetLock(SpawnerLock.DeadSave, true);
                WorldStores.Instance.MapDataMgr.MarkRoleDead(row.DeadSaveKey, row.ConfigId, e.Uid, row.DeadMax);
            }
        }
        else Reborns.StartReborn(e.Uid, row.RebornSeconds);
    }

    private void Remove(EnemyLogic e)
    {
        // Off the body before its host goes: the next monster of its look wears it.
        if (e.Figure is { } figure) _figures.Park(figure, _root?.Transform);
        var generation = e.Generation;
        var (pid, neverStarted) = (e.Pid, e.StartFailed);
        e.Release();
        Entities?.Remove(e.Uid, e, generation);
        // By reference: the list's own search makes the process's first comparer of monsters at the first that goes.
        for (var i = _live.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_live[i], e))
            {
                _live.RemoveAt(i);
                break;
            }
        _byUid.Remove(e.Uid);
        // It never died, so no death tells a dungeon floor it is gone.
        if (neverStarted && !_wearing) TakenOff?.Invoke(e.Uid, pid);
        if (_spawners.GetValueOrDefault(e.Uid) is not { } spawner) return;
        spawner.SetLock(SpawnerLock.CountMax, false);
        // One that could not start would fail the same way each time: its point spawns no more on this visit.
        if (e.StartFailed) spawner.SetLock(SpawnerLock.DeadSave, true);
    }

    public void OnWorldExit(WorldData data)
    {
        Reborns.Exit();
        Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Clear()
    {
        foreach (var e in _live)
        {
            var generation = e.Generation;
            e.Release();
            Entities?.Remove(e.Uid, e, generation);
        }
        _live.Clear();
        _byUid.Clear();
        _spawners.Clear();
        _spawnOrder.Clear();
        _units.Clear();
        _figures.Clear();
        _places.Clear();
        _readiedFor = null;
        _toWear = false;
        if (_root is not null && Engine.Objects.EngineObject.IsAlive(_root)) Engine.Objects.SceneObject.Destroy(_root);
        _root = null;
    }
}
