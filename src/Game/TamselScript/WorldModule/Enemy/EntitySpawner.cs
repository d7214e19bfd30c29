using System.Numerics;

namespace TamselScript.WorldModule.Enemy;

/// <summary>One fixed spawn point of a map unit: its uid (the entity's uid too), prototype, point, area, level and locks.</summary>
public sealed class EntitySpawner(int uid, int configId, Vector2 position, int areaId, int level)
{
    public int Uid { get; private set; } = uid;
    public int ConfigId { get; private set; } = configId;
    public Vector2 Position { get; private set; } = position;
    public int AreaId { get; private set; } = areaId;
    public int Level { get; private set; } = level;
    public SpawnerLock Locks { get; private set; }

    /// <summary>
    /// The point of a monster without a map unit (a wave's), set for the next monster made of the same creature; a
    /// map unit's point is never set again.
    /// </summary>
    internal void SetFor(int uid, int configId, Vector2 position, int areaId, int level)
    {
        (Uid, ConfigId, Position, AreaId, Level) = (uid, configId, position, areaId, level);
        Locks = SpawnerLock.None;
    }

    public bool CanSpawn => Locks == SpawnerLock.None;

    public bool Has(SpawnerLock flag) => (Locks & flag) != 0;

    public void SetLock(SpawnerLock flag, bool on) => Locks = on ? Locks | flag : Locks & ~flag;
}
