using System.Numerics;

namespace TamselScript.WorldModule.Entity;

/// <summary>
/// The base of every world entity: the fields the spawn table writes before <see cref="Spawn"/>, the destroy flag,
/// and the recycle order (the kind's release first, then the base fields, then the callback).
/// </summary>
public abstract class WorldEntity : IWorldEntity
{
    private Vector2 _position;

    public int Uid { get; set; }
    public int ConfigId { get; set; }
    public bool IsDestroyed { get; private set; }
    public bool IsRecycled { get; private set; }
    public int Generation { get; private set; }
    public Vector2 SpawnPosition { get; set; }
    /// <summary>One action, replaced by each write; kept across recycles.</summary>
    public Action? RecycleCallback { get; set; }

    public void Destroy() => IsDestroyed = true;

    public void Spawn(object? info)
    {
        IsRecycled = false;
        OnInit(info);
    }

    public void Recycle()
    {
        OnRelease();
        EndGeneration();
        Uid = 0;
        IsDestroyed = false;
        IsRecycled = true;
        RecycleCallback?.Invoke();
    }

    /// <summary>This turn is over: every hold taken in it reads the entity as gone from now on.</summary>
    protected void EndGeneration() => Generation++;

    /// <summary>A pooled entity set out again: no longer destroyed (its generation moved on when it went).</summary>
    protected void Undestroy() => IsDestroyed = false;

    public abstract void OnUpdate(float dt);

    protected virtual void OnInit(object? info) { }

    /// <summary>Gives the kind's actor and scene object back.</summary>
    protected virtual void OnRelease() { }

    public virtual void SetObjectName() { }

    public virtual void ApplySpawnPosition() { }

    public virtual Vector2 CurrentPosition() => _position;

    public virtual void SetCurrentPosition(Vector2 point) => _position = point;
}
