using Engine.Logging;
using Engine.Objects;

namespace TamselFramework;

/// <summary>Called with a spawn pool when a pool of its name registers.</summary>
public delegate void OnCreatedDelegate(SpawnPool pool);

/// <summary>
/// Every registered spawn pool by name, and the callbacks waiting for pools of a name. One registry per running
/// engine (the app has one), so pools of an earlier run never answer for this one.
/// </summary>
public sealed class SpawnPoolsDict
{
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OnCreatedDelegate?> _onCreated = new(StringComparer.Ordinal);

    public int Count => _pools.Count;
    public SpawnPool this[string name] => _pools[name];
    public IEnumerable<string> Keys => _pools.Keys;

    public bool TryGetValue(string name, out SpawnPool pool) => _pools.TryGetValue(name, out pool!);
    public bool ContainsKey(string name) => _pools.ContainsKey(name);
    public bool ContainsValue(SpawnPool pool) => _pools.ContainsValue(pool);

    /// <summary>Registers a pool under its name and calls the callbacks waiting for that name; a taken name is an error.</summary>
    public void Add(SpawnPool pool)
    {
        if (_pools.ContainsKey(pool.poolName))
        {
            EngineLog.Error($"A pool with the name '{pool.poolName}' already exists. This should only happen if a SpawnPool with this name is added to a scene twice.");
            return;
        }
        _pools.Add(pool.poolName, pool);
        if (_onCreated.TryGetValue(pool.poolName, out var callbacks)) callbacks?.Invoke(pool);
    }

    /// <summary>Removes a registered pool; false (with an error) when this very pool is not the one registered.</summary>
    public bool Remove(SpawnPool pool)
    {
        if (!_pools.TryGetValue(pool.poolName, out var registered) || !ReferenceEquals(registered, pool))
        {
            EngineLog.Error($"PoolManager: Unable to remove '{pool.poolName}'. Pool not in PoolManager");
            return false;
        }
        _pools.Remove(pool.poolName);
        return true;
    }

    /// <summary>A new object named <paramref name="name"/> + "Pool" with a spawn pool, which registers itself.</summary>
    public SpawnPool Create(string name)
    {
        var owner = new SceneObject(name + "Pool");
        return owner.AddComponent<SpawnPool>();
    }

    public void AddOnCreatedDelegate(string name, OnCreatedDelegate callback)
    {
        if (!_onCreated.TryGetValue(name, out var existing))
        {
            _onCreated[name] = callback;
            EngineLog.Info($"Added onCreatedDelegates for pool '{name}': {callback.Target}");
            return;
        }
        _onCreated[name] = existing + callback;
    }

    public void RemoveOnCreatedDelegate(string name, OnCreatedDelegate callback)
    {
        if (!_onCreated.TryGetValue(name, out var existing))
            throw new KeyNotFoundException("No OnCreatedDelegates found for pool name '" + name + "'.");
        _onCreated[name] = existing - callback;
        EngineLog.Info($"Removed onCreatedDelegates for pool '{name}': {callback.Target}");
    }
}
