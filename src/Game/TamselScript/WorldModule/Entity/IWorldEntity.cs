using System.Numerics;

namespace TamselScript.WorldModule.Entity;

/// <summary>
/// Anything that lives on the world map: known by its uid in the world's entity table, ticked by an update list,
/// destroyed by a flag and recycled for reuse.
/// </summary>
public interface IWorldEntity
{
    int Uid { get; }
    int ConfigId { get; }
    /// <summary>Set by <see cref="Destroy"/>; the update list drops the entity at its next tick.</summary>
    bool IsDestroyed { get; }
    /// <summary>True between <see cref="Recycle"/> and the next <see cref="Spawn"/>.</summary>
    bool IsRecycled { get; }
    /// <summary>
    /// Counts the entity's turns: a pooled entity comes back as another one under the same object, so a holder
    /// across frames keeps the generation it saw (<see cref="WorldEntityRef{T}"/>) and reads a later one as gone.
    /// </summary>
    int Generation { get; }
    Vector2 SpawnPosition { get; }
    Action? RecycleCallback { get; set; }

    void Destroy();
    void OnUpdate(float dt);
    void Recycle();
    /// <summary>Sets the entity up from its unit record (the record type depends on the kind).</summary>
    void Spawn(object? info);
}
