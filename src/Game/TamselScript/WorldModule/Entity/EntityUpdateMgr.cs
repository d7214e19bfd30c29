using Main;

namespace TamselScript.WorldModule.Entity;

/// <summary>
/// A world system's update list: ticks its entities in order, enters them in the world's entity table, and takes
/// a destroyed one out (removal callback, list, table), recycles it and gives it to the class-object pool.
/// </summary>
public sealed class EntityUpdateMgr(WorldEntityTable table, ClassObjectPool? pool = null)
{
    private readonly List<IWorldEntity> _entities = new();

    public IReadOnlyList<IWorldEntity> Entities => _entities;
    /// <summary>Told the uid of every entity that leaves through a tick.</summary>
    [Main.OptionalSeam("an owner that keeps no list of its own beside the table needs no word of a removal")]
    public Action<int>? OnEntityRemoved { get; set; }

    public void Add(IWorldEntity entity)
    {
        _entities.Add(entity);
        table.Add(entity);
    }

    /// <summary>An entity destroyed in its own tick leaves in the same pass; one destroyed between ticks gets one more tick.</summary>
    public void Tick(float dt)
    {
        for (var i = 0; i < _entities.Count;)
        {
            var e = _entities[i];
            e.OnUpdate(dt);
            if (!e.IsDestroyed)
            {
                i++;
                continue;
            }
            var uid = e.Uid;
            OnEntityRemoved?.Invoke(uid);
            _entities.RemoveAt(i);
            table.Remove(uid, e);
            Release(e);
        }
    }

    public IWorldEntity? FindByConfigId(int configId)
    {
        foreach (var e in _entities)
            if (e.ConfigId == configId) return e;
        return null;
    }

    /// <summary>Map exit: every entity recycled and pooled; the table is cleared by its owner.</summary>
    public void Clear()
    {
        foreach (var e in _entities) Release(e);
        _entities.Clear();
    }

    private void Release(IWorldEntity e)
    {
        e.Recycle();
        pool?.Enqueue(e);
    }
}
