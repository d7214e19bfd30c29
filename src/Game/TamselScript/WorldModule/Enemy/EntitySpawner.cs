using System.Numerics;

namespace TamselScript.WorldModule.Enemy;

/// <summary>One fixed spawn point of a map unit: its uid (the entity's uid too), prototype, point, area, level and locks.</summary>
public sealed class EntitySpawner(int uid, int configId, Vector2 position, int areaId, int level)
{
    public int Uid { get; } = uid;
    public int ConfigId { get; } = configId;
    public Vector2 Position { get; } = position;
    public int AreaId { get; } = areaId;
    public int Level { get; } = level;
    public SpawnerLock Locks { get; private set; }

    public bool CanSpawn => Locks == SpawnerLock.None;

    public bool Has(SpawnerLock flag) => (Locks & flag) != 0;

    public void SetLock(SpawnerLock flag, bool on) => Locks = on ? Locks | flag : Locks & ~flag;
}
