using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.RentTrigger;

/// <summary>
/// The rental spots of the current map: one fixed spawn point per unit, up to <see cref="SpawnPerTick"/> spawned a
/// frame while no lock holds them; a spot sent away by a lease waits for its reborn time, kept per map.
/// </summary>
public sealed class RentTriggerSystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    public const int SpawnPerTick = 3;

    private readonly Dictionary<int, EntitySpawner> _spawners = new();
    private readonly List<EntitySpawner> _spawnOrder = new();
    private readonly Dictionary<int, ResMapUnit> _units = new();
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    /// <summary>Reborn waits of the spots per map, on the UTC clock, for the life of the app.</summary>
    public static RebornMgr Reborns
    {
        get => SpawnMemory.Current.RentReborns;
        set => SpawnMemory.Current.RentReborns = value;
    }

    public IRentTriggerWorld World { get; set; } = new GameRentTriggerWorld();
    public Func<float> DeltaTime { get; set; } = static () => WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
    public bool DrawArt { get; set; } = true;
    public WorldEntityTable Table
    {
        get => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
        set => _table = value;
    }
    public EntityUpdateMgr Updates => _updates ??= new EntityUpdateMgr(Table) { OnEntityRemoved = OnTriggerRemoved };
    public IEnumerable<RentTriggerOwner> Triggers => Updates.Entities.OfType<RentTriggerOwner>().Where(static t => !t.IsDestroyed);

    public EntitySpawner? GetSpawner(int uid) => _spawners.GetValueOrDefault(uid);

    public void OnWorldEnter(WorldData data)
    {
        Clear();
        var mapId = World.CurrentMapId;
        LoadMap(mapId);
        Reborns.Enter(mapId, GetSpawner);
    }

    public void OnWorldUpdate(WorldData data) => Tick(DeltaTime());

    public void OnWorldExit(WorldData data)
    {
        Reborns.Exit();
        Clear();
    }

    /// <summary>Every rent trigger unit of the map becomes a spawn point.</summary>
    public void LoadMap(int mapId)
    {
        foreach (var unit in World.MapUnits(mapId))
        {
            var spawner = new EntitySpawner(unit.Uid, unit.ConfigID, unit.WorldPoint, 0, 1);
            if (!_spawners.TryAdd(unit.Uid, spawner)) continue;
            _units[unit.Uid] = unit;
            _spawnOrder.Add(spawner);
        }
    }

    /// <summary>One frame: the reborn waits, the spawn pass, then every spot.</summary>
    public void Tick(float dt)
    {
        Reborns.Tick();
        var spawned = 0;
        foreach (var s in _spawnOrder)
        {
            if (spawned == SpawnPerTick) break;
            if (!s.CanSpawn || !_units.TryGetValue(s.Uid, out var unit)) continue;
            s.SetLock(SpawnerLock.CountMax, true);
            var trigger = new RentTriggerOwner(this) { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint };
            Updates.Add(trigger);
            trigger.Spawn(unit);
            trigger.ApplySpawnPosition();
            spawned++;
        }
        Updates.Tick(dt);
    }

    public void StartReborn(int uid, float seconds) => Reborns.StartReborn(uid, seconds);

    private void OnTriggerRemoved(int uid) => _spawners.GetValueOrDefault(uid)?.SetLock(SpawnerLock.CountMax, false);

    /// <summary>The map is left: spawn points and every spot go; the reborn waits stay.</summary>
    public void Clear()
    {
        foreach (var e in Updates.Entities) Table.Remove(e.Uid, e);
        Updates.Clear();
        _spawners.Clear();
        _spawnOrder.Clear();
        _units.Clear();
    }
}
