using System.Numerics;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;

namespace TamselScript.WorldModule.Collect;

/// <summary>
/// The trees and stones of the current map. Each collect unit is a spawn point, spawned while no lock holds it (its
/// entity is out, the death limit, a saved death, its area far from the leader), up to <see cref="SpawnPerTick"/>
/// a frame. A gathered resource drops its loot; under its role's death limit it comes back after the reborn
/// seconds, at the limit it is retired (saved dead when the role has a dead-save key). Units added without a spawn
/// point (dungeons) never return.
/// </summary>
public sealed class CollectSystem : IWorldEnter, IWorldUpdate, IWorldExit, DungeonService.IDungeonCollects
{
    public const int SpawnPerTick = 10;

    private readonly Dictionary<int, EntitySpawner> _spawners = new();
    private readonly List<EntitySpawner> _spawnOrder = new();
    private readonly List<CollectLogic> _live = new();
    private readonly Dictionary<int, (int Pid, Vector2 Point)> _units = new();
    private Engine.Objects.SceneObject? _root;
    private int _mapId;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public static CollectSystem? Current { get; private set; }
    /// <summary>Gatherings per spawn point, for the life of the app.</summary>
    public static EntityDeadRecordMgr DeadRecords => SpawnMemory.Current.CollectDeaths;

    public IReadOnlyList<CollectLogic> Collects => _live;
    public Func<int, bool> IsAreaActive { get; set; } = static id => WorldManager.Current?.Areas is not { } a || id == 0 || a.IsActive(id);
    public Func<IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static () =>
        WorldManager.Current is { } w ? w.ConfigData.GetMapUnits(MapUnitType.Collect, w.Data.CurrentMapId) : [];
    public Func<int> CurrentMapId { get; set; } = static () => WorldManager.Current?.Data.CurrentMapId ?? 0;
    public Func<Vector3, int> AreaOf { get; set; } = static p => WorldManager.Current?.Areas.GetAreaId(p) ?? 0;
    /// <summary>Whether a unit waits for the tile it is linked to.</summary>
    public Func<int, bool> IsTileLocked { get; set; } = static uid => WorldManager.Current?.Data.IsTileLocked(uid) ?? false;
    public Func<Entity.WorldEntityTable?> EntityTable { get; set; } = static () => WorldManager.Current?.Data.Entities;
    /// <summary>The loot of a gathered resource at its point.</summary>
    public Action<int, Vector2> DropAt { get; set; } = static (pid, at) => ItemModule.ItemTools.DropOnKill(pid, at);
    public bool DrawArt { get; set; } = true;

    public EntitySpawner? GetSpawner(int uid) => _spawners.GetValueOrDefault(uid);
    // Looked up by the leader's focus every frame: a plain loop, no closure.
    public CollectLogic? Get(int uid)
    {
        foreach (var c in _live)
            if (c.Uid == uid) return c;
        return null;
    }

    public int CountCollects() => _live.Count(c => c.IsAlive);

    /// <summary>Adds, in registry order, every collectible the filter keeps (all of them, gathered ones too, without a filter).</summary>
    public void FindTargets(List<Entity.IRoleEntity> list, WorldManager.FindTargetFilter? filter)
    {
        foreach (var c in _live)
            if (filter is null || filter(c)) list.Add(c);
    }

    /// <summary>The battle the resources stand in: the team's map battle.</summary>
    public Func<BattleWorld?> Battle { get; set; } = static () =>
        WorldManager.Current?.Comps.GetOrCreate<TeamEntry>() is { } team && team.EnsureBattle() ? team.Battle : null;
    public Func<int, Proto_RoleEntity?> RoleRow { get; set; } = static pid => DataTableManager.Instance?.Proto_Role?.Get(pid, log: false);

    private Proto_RoleEntity? Role(int pid) => RoleRow(pid);

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        Clear();
        LoadMap(CurrentMapId());
    }

    public void LoadMap(int mapId)
    {
        _mapId = mapId;
        foreach (var unit in MapUnits())
        {
            var spawner = new EntitySpawner(unit.Uid, unit.ConfigID, unit.WorldPoint, AreaOf(new Vector3(unit.WorldPoint, 0)), 1);
            if (!_spawners.TryAdd(unit.Uid, spawner)) continue;
            _spawnOrder.Add(spawner);
            ApplySavedDeath(spawner);
        }
    }

    private void ApplySavedDeath(EntitySpawner spawner)
    {
        if (Role(spawner.ConfigId) is not { } row)
        {
            GameEntry.LogError(LogCategory.World, "Proto_Role表找不到ID == {0}", spawner.ConfigId);
            return;
        }
        if (row.DeadSaveKey.Length > 0 && WorldStores.Instance.MapDataMgr.IsRoleDead(row.DeadSaveKey, row.ConfigId, spawner.Uid, row.DeadMax))
            spawner.SetLock(SpawnerLock.DeadSave, true);
    }

    /// <summary>A resource without a spawn point (dungeon use), kept until <see cref="SpawnCollect"/>.</summary>
    public void AddUnit(int uid, int pid, Vector2 point) => _units[uid] = (pid, point);

    public void SpawnCollect(int uid)
    {
        if (_units.Remove(uid, out var u)) Create(u.Pid, u.Point, uid, null);
    }

    public void ClearUnits() => _units.Clear();

    public void AddCollect(int uid, int configId, Vector2 point) => AddUnit(uid, configId, point);

    public bool IsCollect(int uid) => Get(uid) is not null;

    public void OnWorldUpdate(WorldData data) => Tick(WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime);

    public void Tick(float dt)
    {
        for (var i = 0; i < _spawnOrder.Count; i++)
        {
            _spawnOrder[i].SetLock(SpawnerLock.Area, !IsAreaActive(_spawnOrder[i].AreaId));
            _spawnOrder[i].SetLock(SpawnerLock.Tile, IsTileLocked(_spawnOrder[i].Uid));
        }
        var made = 0;
        for (var i = 0; i < _spawnOrder.Count && made < SpawnPerTick; i++)
        {
            var s = _spawnOrder[i];
            if (!s.CanSpawn) continue;
            s.SetLock(SpawnerLock.CountMax, true);
            if (Create(s.ConfigId, s.Position, s.Uid, s) is null) s.SetLock(SpawnerLock.DeadSave, true);
            made++;
        }
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var c = _live[i];
            if (c.Tick(dt)) continue;
            Remove(c);
        }
    }

    private CollectLogic? Create(int pid, Vector2 at, int uid, EntitySpawner? spawner)
    {
        if (Battle() is not { } battle) return null;
        if (Role(pid) is not { } row) return null;
        var creature = battle.Spawn(CreateType.Collect, pid, 1, at, uid: uid);
        if (creature?.Object is not { } host)
        {
            GameEntry.LogError(LogCategory.World, "resource {0} has no role rows; it is not placed", pid);
            return null;
        }
        _root ??= NewRoot();
        CommonFactory.Place(host, CreateType.Collect, _root.Transform);
        var config = battle.Tables.RoleConfig.Get(row.ConfigId, log: false);
        var art = DrawArt ? new CollectArt(host.Transform, config?.AnimName != "Mineral", at.Y) : null;
        var entity = new CollectLogic(creature, art, _mapId) { Died = OnDied };
        _live.Add(entity);
        EntityTable()?.Add(entity);
        entity.Begin();
        return entity;
    }

    private static Engine.Objects.SceneObject NewRoot()
    {
        var root = new Engine.Objects.SceneObject("Collects");
        if (WorldManager.Current?.Data.RootEntities is { } entities) root.Transform.SetParent(entities, false);
        return root;
    }

    /// <summary>The loot, the death events, then for a map resource its death record and either the reborn wait or retirement.</summary>
    private void OnDied(CollectLogic c)
    {
        DropAt(c.Pid, c.Position);
        GameEntry.Event?.CommonEvent.DispatchNoParam(Main.CommonEventDefine.CollectExecuteDrop);
        WorldTool.RaiseEntityDead(c.Uid);
        if (!_spawners.TryGetValue(c.Uid, out var spawner) || Role(c.Pid) is not { } row) return;
        DeadRecords.RecordDeath(c.Uid, row.DeadMax);
        if (DeadRecords.IsDeadMax(c.Uid))
        {
            spawner.SetLock(SpawnerLock.DeadSave, true);
            if (row.DeadSaveKey.Length > 0) WorldStores.Instance.MapDataMgr.MarkRoleDead(row.DeadSaveKey, row.ConfigId, c.Uid, row.DeadMax);
            c.DestroyLater(CollectLogic.RetireSeconds);
        }
        else c.ScheduleRevive(row.RebornSeconds);
    }

    private void Remove(CollectLogic c)
    {
        c.Release();
        EntityTable()?.Remove(c.Uid, c);
        _live.Remove(c);
        _spawners.GetValueOrDefault(c.Uid)?.SetLock(SpawnerLock.CountMax, false);
    }

    public void OnWorldExit(WorldData data)
    {
        Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Clear()
    {
        foreach (var c in _live)
        {
            c.Release();
            EntityTable()?.Remove(c.Uid, c);
        }
        _live.Clear();
        _spawners.Clear();
        _spawnOrder.Clear();
        _units.Clear();
        if (_root is not null && Engine.Objects.EngineObject.IsAlive(_root)) Engine.Objects.SceneObject.Destroy(_root);
        _root = null;
    }
}
