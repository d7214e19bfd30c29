/*
 * Caches one pooled actor per hero config id: Take spawns only on a miss, Park keeps the actor
 * spawned, and ReleaseAll hands the live ones back to the pool.
 */
using System.Numerics;
using Engine.Objects;
using TamselFramework;

namespace TamselScript.CameraModule;

/// <summary>The team display's actors by hero config id: taken again when alive, parked far away when they leave.</summary>
public sealed class TeamViewObjMgr
{
    public static readonly Vector3 ParkPoint = new(2000f, 2000f, 2000f);

    private readonly Dictionary<int, PoolObj> _actors = new();

    public int Count => _actors.Count;

    public PoolObj? Take(int heroConfigId, Transform? parent)
    {
        // The parent matters only for a spawn; a kept actor is returned unmoved, so after a Park
        // the caller has to place it.
        if (_actors.TryGetValue(heroConfigId, out var kept) && EngineObject.IsAlive(kept)) return kept;
        var tables = DataTableManager.Instance;
        var config = tables?.Proto_Role?.Get(heroConfigId, log: false) is { } role ? tables.Proto_RoleConfig?.Get(role.ConfigId, log: false) : null;
        if (config is null || GameEntry.Pool?.SceneObjectPool.Spawn(config.RenderId, parent) is not { } actor) return null;
        _actors[heroConfigId] = actor;
        return actor;
    }

    public void Park(int heroConfigId, PoolObj actor)
    {
        // A live entry stays; the given actor is stored only when the id has none or a dead one.
        if (!_actors.TryGetValue(heroConfigId, out var kept) || !EngineObject.IsAlive(kept)) _actors[heroConfigId] = actor;
        actor.SceneObject.Transform.Position = ParkPoint;
    }

    public void ReleaseAll()
    {
        foreach (var actor in _actors.Values)
            if (EngineObject.IsAlive(actor)) GameEntry.Pool?.SceneObjectPool.Despawn(actor);
        // Entries of dead actors go too, so the next Take spawns anew.
        _actors.Clear();
    }
}
