using System.Runtime.CompilerServices;

namespace TamselScript.WorldModule.Entity;

/// <summary>
/// A hold on one entity across frames: the object and the generation it was in when taken. Monsters and summons
/// come back out of their pools as new ones under the same object, so a hold of an earlier generation reads as gone
/// and never reaches the new one.
/// </summary>
public readonly struct WorldEntityRef<T> : IEquatable<WorldEntityRef<T>> where T : class, IWorldEntity
{
    private readonly T? _entity;

    public WorldEntityRef(T entity)
    {
        _entity = entity;
        Generation = entity.Generation;
    }

    public int Generation { get; }

    /// <summary>The entity while it is still the one taken; null once it has gone, or for an empty hold.</summary>
    public T? Entity => _entity is { } e && e.Generation == Generation ? e : null;

    public bool IsHeld => Entity is not null;

    /// <summary>Whether this holds that very entity in its present generation.</summary>
    public bool Holds(T? entity) => entity is not null && ReferenceEquals(_entity, entity) && entity.Generation == Generation;

    public bool Equals(WorldEntityRef<T> other) => ReferenceEquals(_entity, other._entity) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is WorldEntityRef<T> other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_entity is null ? 0 : RuntimeHelpers.GetHashCode(_entity), Generation);
    public static bool operator ==(WorldEntityRef<T> a, WorldEntityRef<T> b) => a.Equals(b);
    public static bool operator !=(WorldEntityRef<T> a, WorldEntityRef<T> b) => !a.Equals(b);
}

public static class WorldEntityRef
{
    /// <summary>A hold on the entity in its present generation.</summary>
    public static WorldEntityRef<T> Of<T>(T entity) where T : class, IWorldEntity => new(entity);
}
