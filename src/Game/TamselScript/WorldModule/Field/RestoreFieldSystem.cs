/*
 * Builds a RestoreFieldOwner for each healing field when a map is entered, ticks them with the
 * world and removes them on exit. It also stores the restore amounts: healing fields and safe
 * places write them, and FieldModel reads them for its own heal, so the last writer for a uid
 * wins.
 */
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Field;

/// <summary>The healing fields of the map and the map's restore centre (one amount per actor uid, kept across maps).</summary>
public sealed class RestoreFieldSystem : IWorldEnter, IWorldUpdate, IWorldExit, IRestoreCentral
{
    private readonly Dictionary<int, int> _amounts = new(4);
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public IFieldWorld World { get; set; } = new GameFieldWorld();
    public Func<float> DeltaTime { get; set; } = static () => WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
    public bool DrawArt { get; set; } = true;
    public WorldEntityTable Table
    {
        // Resolved on first use and then kept; set a different table before Entities is first
        // read, because the manager is built with it.
        get => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
        set => _table = value;
    }
    public EntityUpdateMgr Entities => _updates ??= new EntityUpdateMgr(Table);

    public void OnWorldEnter(WorldData data) => LoadMap(World.CurrentMapId);

    public void OnWorldUpdate(WorldData data) => Entities.Tick(DeltaTime());

    public void OnWorldExit(WorldData data) => Clear();

    public void LoadMap(int mapId)
    {
        foreach (var unit in World.Units(MapUnitType.RestoreField, mapId))
        {
            var field = new RestoreFieldOwner(this) { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint, Central = this };
            Entities.Add(field);
            field.Spawn(unit);
        }
    }

    /// <summary>The fields go; the amounts stay.</summary>
    public void Clear()
    {
        // The table entries go first, while the manager still lists the fields.
        foreach (var e in Entities.Entities) Table.Remove(e.Uid, e);
        Entities.Clear();
    }

    public void Unregister(int uid) => _amounts.Remove(uid);
    public void SetRestoreAmount(int uid, int amount) => _amounts[uid] = amount;
    /// <summary>
    /// An unknown uid yields 0, which FieldModel treats as nothing to heal.
    /// </summary>
    public int GetRestoreAmount(int uid) => _amounts.GetValueOrDefault(uid);
}
