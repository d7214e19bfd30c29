using TamselScript.Battle;

namespace TamselScript.WorldModule.Entity;

/// <summary>
/// The world's entities by uid. Adding replaces; a destroyed entity counts as absent, and the plain look-up
/// drops its entry when it meets it.
/// </summary>
public sealed class WorldEntityTable
{
    private readonly Dictionary<int, IWorldEntity> _byUid = new();

    public int Count => _byUid.Count;

    public void Add(IWorldEntity entity) => _byUid[entity.Uid] = entity;

    /// <summary>Removes the uid only while it still names this entity (a newer one under the uid stays).</summary>
    public void Remove(int uid, IWorldEntity entity)
    {
        if (_byUid.TryGetValue(uid, out var known) && ReferenceEquals(known, entity)) _byUid.Remove(uid);
    }

    public bool TryGetEntity(int uid, out IWorldEntity? entity)
    {
        if (_byUid.TryGetValue(uid, out entity) && !entity.IsDestroyed) return true;
        if (entity is not null) _byUid.Remove(uid);
        entity = null;
        return false;
    }

    /// <summary>The role entity of the uid, destroyed or not (no repair).</summary>
    public bool TryGetRoleEntity(int uid, out IRoleEntity? role)
    {
        role = _byUid.GetValueOrDefault(uid) as IRoleEntity;
        return role is not null;
    }

    public bool TryGetCreature(int uid, out Creature? creature)
    {
        creature = TryGetRoleEntity(uid, out var role) ? role!.Creature : null;
        return creature is not null;
    }

    public void Clear() => _byUid.Clear();
}
