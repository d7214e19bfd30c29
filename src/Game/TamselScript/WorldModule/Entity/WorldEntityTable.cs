using TamselScript.Battle;

namespace TamselScript.WorldModule.Entity;

/// <summary>
/// The world's entities by uid. Adding replaces; a destroyed entity counts as absent, and the plain look-up
/// drops its entry when it meets it. Each entry keeps the generation its entity was entered in: a pooled entity that
/// has since gone (and maybe come back as another under another uid) is absent under the old uid.
/// </summary>
public sealed class WorldEntityTable
{
    private readonly Dictionary<int, (IWorldEntity Entity, int Generation)> _byUid = new();

    public int Count => _byUid.Count;

    public void Add(IWorldEntity entity) => _byUid[entity.Uid] = (entity, entity.Generation);

    /// <summary>Room for that many entities more than there are, so that their coming grows nothing.</summary>
    public void MakeRoom(int more) => _byUid.EnsureCapacity(_byUid.Count + more);

    /// <summary>Removes the uid only while it still names this entity in its present generation (a newer one under the uid stays).</summary>
    public void Remove(int uid, IWorldEntity entity) => Remove(uid, entity, entity.Generation);

    /// <summary>
    /// Removes the uid only while it names the entity in that generation: a monster of a spawn point comes back under
    /// its uid in the same object, and a late removal of the one that went must leave the new one in.
    /// </summary>
    public void Remove(int uid, IWorldEntity entity, int generation)
    {
        if (_byUid.TryGetValue(uid, out var known) && ReferenceEquals(known.Entity, entity) && known.Generation == generation) _byUid.Remove(uid);
    }

    public bool TryGetEntity(int uid, out IWorldEntity? entity)
    {
        if (_byUid.TryGetValue(uid, out var known))
        {
            if (IsCurrent(known) && !known.Entity.IsDestroyed)
            {
                entity = known.Entity;
                return true;
            }
            _byUid.Remove(uid);
        }
        entity = null;
        return false;
    }

    /// <summary>The role entity of the uid, destroyed or not (no repair); none once its generation has gone.</summary>
    public bool TryGetRoleEntity(int uid, out IRoleEntity? role)
    {
        role = _byUid.TryGetValue(uid, out var known) && IsCurrent(known) ? known.Entity as IRoleEntity : null;
        return role is not null;
    }

    public bool TryGetCreature(int uid, out Creature? creature)
    {
        creature = TryGetRoleEntity(uid, out var role) ? role!.Creature : null;
        return creature is not null;
    }

    public void Clear() => _byUid.Clear();

    private static bool IsCurrent((IWorldEntity Entity, int Generation) known) => known.Entity.Generation == known.Generation;
}
