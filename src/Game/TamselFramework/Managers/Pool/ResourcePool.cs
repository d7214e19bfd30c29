namespace TamselFramework;

/// <summary>Loaded bundles or assets by name, released when idle.</summary>
public sealed class ResourcePool
{
    private readonly Dictionary<string, ResourceEntity> m_Entities = new(StringComparer.Ordinal);
    private readonly PoolManager m_Owner;

    public ResourcePool(string poolName, PoolManager owner)
    {
        PoolName = poolName;
        m_Owner = owner;
    }

    public string PoolName { get; }
    public int Count => m_Entities.Count;
    public IEnumerable<ResourceEntity> Entities => m_Entities.Values;

    /// <summary>Adds an entity under its name (touching it first); a name already present is an <see cref="ArgumentException"/>.</summary>
    public void Register(ResourceEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity.ResourceName);
        if (m_Entities.ContainsKey(entity.ResourceName))
            throw new ArgumentException($"{PoolName} already holds {entity.ResourceName}");
        entity.Owner = m_Owner;
        entity.Spawn(false);
        m_Entities.Add(entity.ResourceName, entity);
    }

    /// <summary>The entity of the name, touched; null when absent.</summary>
    public ResourceEntity? Spawn(string name)
    {
        if (!m_Entities.TryGetValue(name, out var e)) return null;
        e.Spawn(false);
        return e;
    }

    public void Unspawn(string name)
    {
        if (!m_Entities.TryGetValue(name, out var e)) return;
        e.LastUseTime = m_Owner.Now();
        if (!e.IsAssetBundle && e.ReferenceCount < 0) e.ReferenceCount = 0;
    }

    /// <summary>Releases every entity that can go, removing it in the walk (a dictionary allows removal while enumerated).</summary>
    public void Release()
    {
        foreach (var (name, e) in m_Entities)
        {
            if (!e.CanRelease()) continue;
            m_Entities.Remove(name);
            e.Release();
        }
    }
}
